namespace OreGuard.Game;

/// <summary>A device location as the ad SDK takes it.</summary>
public readonly record struct AdLocation(float latitude, float longitude, float accuracy);
