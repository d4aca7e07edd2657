using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>How one number starts and grows by one level.</summary>
public sealed class RegularProperty
{
    public IncreaseType valueIncreaseType;
    public float iniValue;
    public float valAddition;
    public float valFactor;
    public List<float> valueArr = new();
}
