namespace OreGuard.Engine;

/// <summary>A declared parameter with its starting value (bools and triggers: non-zero is set).</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultValue;
}
