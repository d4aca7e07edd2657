namespace OreGuard.Engine;

/// <summary>Plays sounds for the engine; the desktop plays through its device, headless is silent.
/// (Placeholder surface until the audio module lands.)</summary>
public interface IAudioBackend
{
    /// <summary>False when no device opened; the game runs silent.</summary>
    bool available { get; }
}
