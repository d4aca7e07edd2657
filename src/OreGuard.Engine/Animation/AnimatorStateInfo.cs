namespace OreGuard.Engine;

/// <summary>What the animator is playing on a layer.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    /// <summary>Passes played: 0.5 is half-way through the first, 2.25 a quarter into the third
    /// (a clip that does not loop stops at 1).</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly bool loop;
    public readonly float speed;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; this.speed = speed;
    }

    public bool IsName(string stateName) => name == stateName;
}
