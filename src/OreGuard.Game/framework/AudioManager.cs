using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Placeholder until the game's sound manager is built: sounds go to the log.</summary>
public class AudioManager : Component
{
    public static AudioManager? instance;

    protected override void Awake() => instance = this;

    public void PlayAudio(string audioName) => Log.Info("[sound] " + audioName);
}
