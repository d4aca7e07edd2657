using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Placeholder surface of the floating hints until they are built: hints go to the log.</summary>
public class HintManager : Component
{
    public static HintManager? instance;

    protected override void Awake() => instance = this;

    public void ShowText(string text) => Log.Info("[hint] " + text);
    public void ShowWarningText(string text) => Log.Info("[warning hint] " + text);
    public void ShowADHint() => Log.Info("[ad hint]");
    public void ShowNegaBonusHint() => Log.Info("[curse relics hint]");
    public void ShowFourthEquipPosHint() => Log.Info("[fourth slot hint]");
}
