namespace OreGuard.Engine;

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    /// <summary>The value compared against for Greater, Less, Equal and NotEqual.</summary>
    public float threshold;
}
