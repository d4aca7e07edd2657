using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// A burst of small particles simulated on game time (they freeze while the game is paused) and drawn
/// by the backend as small cubes. <see cref="Play"/> emits <see cref="burstCount"/> particles from the
/// object's position; each flies out at <see cref="speed"/>, falls with <see cref="gravity"/>, fades
/// from <see cref="startColor"/> to <see cref="endColor"/> and shrinks from <see cref="size"/> to
/// <see cref="endSize"/> over its <see cref="lifetime"/>.
/// </summary>
public class ParticleSystem : Component
{
    public int burstCount = 12;
    public float lifetime = 0.6f;
    /// <summary>Random spread of each particle's lifetime, as a fraction (0.2 = ±20 %).</summary>
    public float lifetimeJitter = 0.2f;
    public float speed = 3f;
    public float speedJitter = 0.3f;
    public float size = 0.12f;
    public float endSize = 0.04f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity = 6f;
    public ParticleShape shape = ParticleShape.Sphere;
    /// <summary>Half-angle of the cone in degrees; the cone opens along the object's up axis.</summary>
    public float coneAngle = 30f;
    public bool playOnEnable = true;

    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
    }

    readonly List<Particle> particles = new();
    bool emitting;
    readonly Random rng = new();

    static readonly RenderList<ParticleSystem> enabledList = new(static p => ref p.renderSlot);
    int renderSlot = -1;
    public static IReadOnlyList<ParticleSystem> all => enabledList.Items;

    /// <summary>Particles alive now (the backend reads them).</summary>
    public IReadOnlyList<Particle> liveParticles => particles;

    /// <summary>True from <see cref="Play"/> until its last particle has died or <see cref="Stop"/>.</summary>
    public bool isPlaying => emitting || particles.Count > 0;

    /// <summary>Emits one burst (a second call adds another).</summary>
    public void Play()
    {
        emitting = true;
        var origin = transform.position;
        var up = transform.up;
        var rot = transform.rotation;
        for (int i = 0; i < Math.Max(0, burstCount); i++)
        {
            Vector3 dir;
            if (shape == ParticleShape.Cone)
            {
                float half = Mathf.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad;
                float cosT = 1f - (float)rng.NextDouble() * (1f - MathF.Cos(half));
                float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                float phi = (float)rng.NextDouble() * MathF.Tau;
                dir = Vector3.Transform(new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi)), rot);
                if (dir.LengthSquared() < 1e-8f) dir = up;
            }
            else dir = RandomDirection();
            float s = speed * (1f + Jitter(speedJitter));
            float life = MathF.Max(0.01f, lifetime * (1f + Jitter(lifetimeJitter)));
            particles.Add(new Particle { position = origin, velocity = Vector3.Normalize(dir) * s, age = 0f, lifetime = life });
        }
        if (particles.Count == 0) emitting = false;
    }

    /// <summary>Stops and clears every particle at once.</summary>
    public void Stop()
    {
        emitting = false;
        particles.Clear();
    }

    float Jitter(float amount) => ((float)rng.NextDouble() * 2f - 1f) * amount;

    Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0, -gravity, 0);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            particles[i] = p;
        }
        if (particles.Count == 0) emitting = false;
    }

    /// <summary>Colour and size of a particle at its age.</summary>
    public (Color color, float size) Look(in Particle p)
    {
        float t = p.lifetime > 0 ? Mathf.Clamp01(p.age / p.lifetime) : 1f;
        return (Color.Lerp(startColor, endColor, t), size + (endSize - size) * t);
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    protected internal override void OnEnable()
    {
        enabledList.Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        enabledList.Remove(this);
        Stop();
    }

    internal static void ResetAll() => enabledList.Clear();
}
