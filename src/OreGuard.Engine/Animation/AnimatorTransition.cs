namespace OreGuard.Engine;

/// <summary>A switch from <see cref="from"/> (a state name, or "Any") to <see cref="to"/> when all
/// conditions hold and, with an <see cref="exitTime"/>, once the state has played that many passes.</summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string from = AnyState;
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public float? exitTime;
}
