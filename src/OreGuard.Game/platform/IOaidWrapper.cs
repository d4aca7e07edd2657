namespace OreGuard.Game;

/// <summary>The application's Android side that reads the device's advertising identifier
/// ("com.custom.OaidWrapper"); it exists only on Android.</summary>
public interface IOaidWrapper
{
    void requestOaidPermission();
    string getOAID();
}
