namespace OreGuard.Engine;

/// <summary>
/// A key-framed curve evaluated with cubic Hermite segments. Keys are kept sorted by time.
/// Data form: <c>{ "keys": [ { "time": 0, "value": 0, "inTangent": 0, "outTangent": 1 }, ... ],
/// "preWrapMode": "Clamp", "postWrapMode": "Loop" }</c>.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] sorted = Array.Empty<Keyframe>();

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { this.keys = keys; }

    /// <summary>The keys in time order (a copy; assign to replace them).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])sorted.Clone();
        set
        {
            sorted = value is null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => sorted.Length;

    public Keyframe this[int index] => sorted[index];

    /// <summary>Adds a key with flat slopes; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < sorted.Length && sorted[i].time <= key.time) i++;
        var next = new Keyframe[sorted.Length + 1];
        Array.Copy(sorted, next, i);
        next[i] = key;
        Array.Copy(sorted, i, next, i + 1, sorted.Length - i);
        sorted = next;
        return i;
    }

    public float Evaluate(float t)
    {
        var k = sorted;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        if (span <= 0f) return t < start ? k[0].value : k[^1].value;
        if (t < start) t = Wrap(t, start, span, preWrapMode);
        else if (t > end) t = Wrap(t, start, span, postWrapMode);

        int i = 1;
        while (i < k.Length - 1 && k[i].time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return t >= b.time ? b.value : a.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static float Wrap(float t, float start, float span, WrapMode mode) => mode switch
    {
        WrapMode.Loop => start + Mathf.Repeat(t - start, span),
        WrapMode.PingPong => start + Mathf.PingPong(t - start, span),
        _ => t < start ? start : start + span,
    };

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
