namespace OreGuard.Game;

/// <summary>The device's location service. A desktop has none.</summary>
public interface ILocationService
{
    /// <summary>The user has switched the device's location service on.</summary>
    bool isEnabledByUser { get; }
    LocationServiceStatus status { get; }
    /// <summary>The last reading: latitude, longitude and horizontal accuracy.</summary>
    (float latitude, float longitude, float horizontalAccuracy) lastData { get; }
    void Start(float desiredAccuracyInMeters, float updateDistanceInMeters);
    void Stop();
}
