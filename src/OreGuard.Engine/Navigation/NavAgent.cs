using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// Walks its object over the active navigation grid toward <see cref="destination"/>, on game time,
/// in its own Update. It follows the corners of its path at <see cref="speed"/> (reached with
/// <see cref="acceleration"/> when that is above 0), turns toward its motion at
/// <see cref="angularSpeed"/> degrees per second and stops within <see cref="stoppingDistance"/> of
/// the end. When the grid changes it plans its path again.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;
    public float angularSpeed = 120f;
    /// <summary>Units per second squared; 0 starts and stops at once.</summary>
    public float acceleration;
    public float stoppingDistance;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    readonly NavMeshPath pathData = new();
    int corner;
    int gridVersion;
    NavGrid? pathGrid;
    float currentSpeed;
    bool stopped;
    /// <summary>The last plan fell short of the destination: try again when the grid changes.</summary>
    bool shortOfGoal;

    public bool hasPath { get; private set; }
    Vector3 destinationValue;

    /// <summary>Where the agent is going; setting it plans a path there.</summary>
    public Vector3 destination { get => destinationValue; set => SetDestination(value); }
    public Vector3 velocity { get; private set; }
    public NavMeshPathStatus pathStatus => hasPath ? pathData.status : NavMeshPathStatus.PathInvalid;
    public NavMeshPath path => pathData;

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool isStopped
    {
        get => stopped;
        set { stopped = value; if (value) { velocity = Vector3.Zero; currentSpeed = 0f; } }
    }

    /// <summary>The corner the agent is heading for (its own position without a path).</summary>
    public Vector3 steeringTarget => hasPath && corner < pathData.cornerList.Count ? pathData.cornerList[corner] : transform.position;

    /// <summary>Whether the agent stands on a walkable cell of the active grid.</summary>
    public bool isOnNavMesh
    {
        get
        {
            var g = NavMesh.activeGrid;
            return g is not null && g.CellOf(transform.position, out int x, out int z) && g.IsWalkable(x, z);
        }
    }

    /// <summary>Distance left along the path (0 without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var list = pathData.cornerList;
            var p = transform.position;
            float s = 0f;
            for (int i = corner; i < list.Count; i++)
            {
                s += (list[i] - p).Flat().Length();
                p = list[i];
            }
            return s;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when no path can be planned (no grid,
    /// the agent off the grid or disabled).</summary>
    public bool SetDestination(Vector3 target)
    {
        destinationValue = target;
        if (!isActiveAndEnabled) return false;
        return Plan();
    }

    bool Plan()
    {
        var grid = NavMesh.activeGrid;
        pathGrid = grid;
        gridVersion = grid?.version ?? 0;
        if (!NavMesh.CalculatePath(transform.position, destination, areaMask, pathData))
        {
            hasPath = false;
            shortOfGoal = grid is not null;
            return false;
        }
        hasPath = true;
        shortOfGoal = pathData.status != NavMeshPathStatus.PathComplete;
        corner = pathData.cornerList.Count > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        hasPath = false;
        shortOfGoal = false;
        pathData.ClearCorners();
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once and drops its path; true when
    /// that point is on a walkable cell.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        ResetPath();
        return isOnNavMesh;
    }

    protected internal override void OnDisable() => ResetPath();

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        var grid = NavMesh.activeGrid;
        bool gridChanged = grid != pathGrid || (grid is not null && grid.version != gridVersion);
        if (gridChanged && (hasPath || shortOfGoal) && !Plan())
        {
            velocity = Vector3.Zero;
            return;
        }
        if (!hasPath || stopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }

        float remaining = remainingDistance;
        if (remaining <= stoppingDistance || remaining < 1e-4f)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            if (remaining < 1e-4f) hasPath = false;
            return;
        }

        float target = speed;
        if (acceleration > 0f)
        {
            // Brake so as to come to rest at the stopping distance.
            float brake = MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance));
            target = MathF.Min(speed, MathF.Max(brake, speed * 0.1f));
            currentSpeed = Mathf.MoveTowards(currentSpeed, target, acceleration * dt);
        }
        else currentSpeed = target;

        float travel = MathF.Min(currentSpeed * dt, remaining - stoppingDistance);
        var pos = transform.position;
        var start = pos;
        var list = pathData.cornerList;
        while (travel > 0f && corner < list.Count)
        {
            var c = list[corner];
            var to = (c - pos).Flat();
            float d = to.Length();
            if (d <= travel)
            {
                pos = new Vector3(c.X, pos.Y, c.Z);
                travel -= d;
                corner++;
            }
            else
            {
                pos += to / d * travel;
                travel = 0f;
            }
        }
        if (corner >= list.Count) hasPath = false;
        transform.position = pos;
        var moved = pos - start;
        velocity = moved / dt;

        if (updateRotation && moved.LengthSquared() > 1e-10f)
        {
            var look = QuaternionUtil.LookRotation(Vector3.Normalize(moved));
            transform.rotation = QuaternionUtil.RotateTowards(transform.rotation, look, angularSpeed * dt);
        }
    }
}
