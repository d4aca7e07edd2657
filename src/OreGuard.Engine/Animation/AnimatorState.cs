namespace OreGuard.Engine;

/// <summary>One named state: a clip of <see cref="length"/> seconds and its events.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    public List<AnimationEvent> events = new();
}
