using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// Leaves a fading strip behind a moving object: the positions of the last <see cref="time"/> seconds
/// of game time, drawn by the backend from <see cref="startColor"/>/<see cref="startWidth"/> at the
/// head to <see cref="endColor"/>/<see cref="endWidth"/> at the tail.
/// </summary>
public class TrailRenderer : Component
{
    public float time = 0.3f;
    public float startWidth = 0.15f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>New points are added only after the object moved this far.</summary>
    public float minVertexDistance = 0.05f;
    public bool emitting = true;

    public struct Point
    {
        public Vector3 position;
        public float time;
    }

    readonly List<Point> points = new();

    static readonly RenderList<TrailRenderer> enabledList = new(static t => ref t.renderSlot);
    int renderSlot = -1;
    public static IReadOnlyList<TrailRenderer> all => enabledList.Items;

    /// <summary>Points from the oldest to the newest.</summary>
    public IReadOnlyList<Point> positions => points;

    /// <summary>Forgets the trail (a pooled projectile calls it when it is fired again).</summary>
    public void Clear() => points.Clear();

    /// <summary>Age fraction of a point: 0 at the head, 1 when it is about to vanish.</summary>
    public float AgeOf(in Point p) => time > 0 ? Mathf.Clamp01((Time.time - p.time) / time) : 1f;

    protected internal override void Update() => Sample(transform.position, Time.time);

    /// <summary>Records the head at <paramref name="position"/> and drops points older than <see cref="time"/>.</summary>
    public void Sample(Vector3 position, float now)
    {
        int drop = 0;
        while (drop < points.Count && now - points[drop].time > time) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (!emitting) return;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].position, position) >= minVertexDistance * minVertexDistance)
            points.Add(new Point { position = position, time = now });
        else
            points[^1] = new Point { position = points[^1].position, time = now };
    }

    protected internal override void OnEnable() { enabledList.Add(this); Clear(); }
    protected internal override void OnDisable() { enabledList.Remove(this); Clear(); }

    internal static void ResetAll() => enabledList.Clear();
}
