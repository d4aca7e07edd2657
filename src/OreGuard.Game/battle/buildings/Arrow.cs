using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A pooled projectile. It is steered anew every frame toward its aim point along an arc that
/// flattens as it closes in, and damages one target through <see cref="IHurt"/> when it arrives.
/// </summary>
public class Arrow : Component, IUpdate
{
    /// <summary>Below this horizontal flight time (seconds) the projectile has arrived.</summary>
    const float ArriveTime = 0.1f;

    public Transform? target;
    public Vector3 targetPos;
    public IHurt? unit;
    public float atk;
    public float speed = 1f;
    public Vector3 volecity;
    public bool hasTarget = true;
    public bool hasHit;
    public TrailRenderer? trail;
    public event Action? onHit;
    public List<Enemy> enemies = new();

    bool started;
    bool flying;
    Enemy? watched;
    Action? unloadHandler;
    LevelManager? unloadFrom;

    protected override void Start() => StartUp();

    void StartUp()
    {
        if (started) return;
        started = true;
        trail = GetComponentInChildren<TrailRenderer>(true);
        unloadFrom = LevelManager.instance;
        if (unloadFrom is null) return;
        unloadHandler = () =>
        {
            UpdateManager.instance?.RemoveUpdate(this);
            flying = false;
            Unwatch();
        };
        unloadFrom.OnLevelUnload += unloadHandler;
    }

    protected override void OnDestroy()
    {
        if (unloadFrom is not null && unloadHandler is not null) unloadFrom.OnLevelUnload -= unloadHandler;
    }

    /// <summary>Launches a projectile already taken from its pool at the shooter's position.</summary>
    public virtual void Spawn(Transform to, float atk, float speed, IHurt? hurt, float gravityFactor)
    {
        StartUp();
        target = to;
        targetPos = to.position;
        UpdateManager.instance?.AddUpdate(this);
        flying = true;
        if (trail)
        {
            trail!.time = 0f;
            trail.Clear();
            trail.time = 0.3f;
        }
        unit = hurt;
        this.atk = atk;
        this.speed = speed;
        hasTarget = true;
        hasHit = false;
        enemies.Clear();
        Unwatch();
        if (hurt is Enemy e)
        {
            e.WatchDeath(this);
            watched = e;
        }
        var d = to.position - transform.position;
        var p = new Vector3(d.X, 0f, d.Z);
        float t = speed > 0f ? p.Length() / speed : 0f;
        // With no horizontal gap the shot goes straight at the aim point; the first frame lands it.
        volecity = t > 1e-5f
            ? p * speed + new Vector3(0f, d.Y / t, 0f) - 0.5f * gravityFactor * t * Physics.gravity
            : d * MathF.Max(speed, 0f);
        onHit = null;
    }

    public virtual void MyUpdate()
    {
        if (!flying) { UpdateManager.instance?.RemoveUpdate(this); return; }
        // One frame never carries the projectile past its aim point: the step is at most the whole gap.
        float dt = Time.deltaTime;
        if (speed > 0f && speed * dt > 1f) dt = 1f / speed;
        var pos = transform.position + volecity * dt;
        transform.position = pos;
        if (pos.Y < 0f)
        {
            if (hasTarget) Hit(); else Vanish();
            return;
        }
        Vector3 aim;
        if (hasTarget && target.IsAlive() && target.gameObject.activeInHierarchy)
        {
            aim = target.position;
            targetPos = aim;
        }
        else aim = targetPos;
        var d = aim - pos;
        var p = new Vector3(d.X, 0f, d.Z);
        float t = speed > 0f ? p.Length() / speed : 0f;
        if (t < ArriveTime)
        {
            if (hasTarget) Hit(); else Vanish();
            return;
        }
        volecity = p * speed + new Vector3(0f, d.Y / t, 0f) - 0.75f * t * Physics.gravity;
        transform.rotation = QuaternionUtil.LookRotation(volecity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!flying || hasHit) return;
        if (unit is Enemy)
        {
            // Only an enemy's body counts: its wide attack sensor is no part of it.
            if (!other.CompareTag("Enemy")) return;
            var e = other.GetComponentInParent<Enemy>();
            if (e is null) return;
            if (!hasTarget)
            {
                unit = e;
                hasTarget = true;
                Hit();
            }
            else if (ReferenceEquals(e, unit)) Hit();
            else if (!enemies.Contains(e)) enemies.Add(e);
        }
        else if (target && other.transform == target) Hit();
    }

    /// <summary>The enemy this flight was launched at died before the hit.</summary>
    public void TargetDead(Enemy enemy)
    {
        if (hasHit) return;
        hasTarget = false;
        targetPos = enemy.transform.position;
        if (enemies.Count == 0) return;
        unit = enemies[0];
        hasTarget = true;
        Hit();
    }

    /// <summary>Ends the flight with the damage.</summary>
    public virtual void Hit()
    {
        if (!flying) return;
        hasHit = true;
        onHit?.Invoke();
        unit?.Hurt(atk);
        Land();
    }

    /// <summary>The flight ends without damage (its target died and it touched no one).</summary>
    void Vanish() => Land();

    void Land()
    {
        flying = false;
        Unwatch();
        UpdateManager.instance?.RemoveUpdate(this);
        var back = GetComponent<ReturnPoolSelf>();
        if (back.IsAlive()) back.Kill();
        else gameObject.SetActive(false);
    }

    void Unwatch()
    {
        watched?.UnwatchDeath(this);
        watched = null;
    }
}
