using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// Walks its object along paths on the scene's walkable grid at <see cref="Speed"/>. A destination is
/// planned at the next frame (<see cref="PathPending"/> until then); an unreachable one is replaced by
/// the nearest point that can be reached. A stopped or disabled agent does not move; disabling also
/// drops the path, as a creep that stops to swing picks a fresh one when it chases again.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private float speed = 3.5f;
    private float stoppingDistance;
    private Vector3 destination;
    internal readonly List<Vector3> corners = new();
    internal int nextCorner;
    internal bool pending;
    internal int slot = -1;
    internal float currentSpeed;

    /// <summary>Metres per second along the path; 0 holds the agent where it is.</summary>
    public float Speed
    {
        get => speed;
        set => speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>Degrees per second the agent turns towards where it walks.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Metres per second squared to reach <see cref="Speed"/>; 0 starts and stops at once.</summary>
    public float Acceleration { get; set; }

    /// <summary>The agent stops this far short of the end of its path.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Asked destination; once planned, the end of the path (the nearest reachable point when the asked one is not).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool IsStopped { get; set; }
    public bool PathPending => pending;
    public bool HasPath => corners.Count > 0;
    public PathStatus PathStatus { get; internal set; } = PathStatus.Invalid;

    /// <summary>Distance left along the path (0 with no path).</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>World velocity of the last frame's walk.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The path's corners from the start of the path to its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Asks for a path; false when the agent is disabled or the point is not a number.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        pending = true;
        return true;
    }

    internal void SetPlannedEnd(Vector3 end) => destination = end;

    /// <summary>Drops the path; the agent stands until it gets a new destination.</summary>
    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        pending = false;
        RemainingDistance = 0;
        Velocity = Vector3.Zero;
        currentSpeed = 0;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
    }

    protected internal override void OnEnable() => World.Navigation.Register(this);

    protected internal override void OnDisable()
    {
        World.Navigation.Unregister(this);
        ResetPath();
    }

    private static float NonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(what, value, $"{what} is finite and not negative");
        return value;
    }
}
