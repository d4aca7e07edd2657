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

/// <summary>One named state: a clip of <see cref="length"/> seconds and its events.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    public List<AnimationEvent> events = new();
}

public enum AnimatorParameterType { Bool, Float, Int, Trigger }

/// <summary>A declared parameter with its starting value (bools and triggers: non-zero is set).</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultValue;
}

public enum AnimatorConditionMode { True, False, Greater, Less, Equal, NotEqual, Trigger }

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    /// <summary>The value compared against for Greater, Less, Equal and NotEqual.</summary>
    public float threshold;
}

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

public enum AnimatorUpdateMode { Normal, UnscaledTime }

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
