namespace OreGuard.Engine;

/// <summary>A call raised by a state at a time of its clip: the public method <see cref="function"/>
/// of the components on the animator's object, given the parameter its signature takes.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;
    public string function = "";
    public string? stringParameter;
    public float floatParameter;
    public int intParameter;
}
