namespace OreGuard.Engine;

/// <summary>Plays named animation states. (Placeholder until the animation module lands.)</summary>
public class Animator : Component
{
    public void Play(string state, int layer = 0, float normalizedTime = 0f) { }
    public void Update(float dt) { }
}
