using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// The walkable grid of the active scene and the agents that move on it. The grid is baked from the
/// static colliders on demand (<see cref="Bake"/>), and again before the first plan after a scene
/// load. Each frame it plans the destinations asked since the last one, then walks every agent.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    private readonly World world;
    private readonly NavGrid grid = new();
    private readonly PathFinder finder = new();
    private readonly List<NavMeshAgent?> agents = new();
    private readonly Stack<int> freeSlots = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> scratch = new();
    private bool stale = true;

    public NavigationSystem(World world)
    {
        this.world = world;
        world.Scenes.Loaded += _ => stale = true;
    }

    /// <summary>Grid cell size in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Cells closer than this to an obstacle are not walkable.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>The highest step between neighbouring floors an agent walks up.</summary>
    public float MaxClimb { get; set; } = 0.4f;

    /// <summary>Upper bound on the cells of one bake, so a stray far-off collider cannot exhaust memory.</summary>
    public int MaxCells { get; set; } = 4_000_000;

    public bool IsBaked => !stale;
    public int GridWidth => grid.Width;
    public int GridDepth => grid.Depth;
    public int AgentCount => agents.Count - freeSlots.Count;

    /// <summary>Rebuilds the walkable grid from the static colliders now in the world.</summary>
    public void Bake()
    {
        if (!(CellSize > 0) || !float.IsFinite(CellSize)) throw new InvalidOperationException($"cell size must be above 0, is {CellSize}");
        if (!(AgentRadius >= 0) || !(AgentHeight > 0) || !(MaxClimb >= 0))
            throw new InvalidOperationException($"agent radius {AgentRadius}, height {AgentHeight} and climb {MaxClimb} must be positive");
        grid.CellSize = CellSize;
        grid.AgentRadius = AgentRadius;
        grid.AgentHeight = AgentHeight;
        grid.MaxClimb = MaxClimb;
        grid.Bake(world.Physics, statics, scratch, MaxCells);
        statics.Clear();
        scratch.Clear();
        stale = false;
    }

    /// <summary>Marks the grid out of date; the next plan bakes it again.</summary>
    public void Invalidate() => stale = true;

    private void EnsureBaked()
    {
        if (stale) Bake();
    }

    /// <summary>True when an agent can stand at the point's cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBaked();
        int x = grid.CellX(point.X), z = grid.CellZ(point.Z);
        return grid.InBounds(x, z) && grid.Walkable[grid.Index(x, z)];
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        EnsureBaked();
        nearest = point;
        var i = grid.Nearest(point, 0);
        if (i < 0) return false;
        var c = grid.Center(i);
        int x = grid.CellX(point.X), z = grid.CellZ(point.Z);
        if (grid.InBounds(x, z) && grid.Index(x, z) == i) c = new Vector3(point.X, c.Y, point.Z);
        if (Vector3.Distance(c, point) > maxDistance) return false;
        nearest = c;
        return true;
    }

    /// <summary>Plans a path between two points into <paramref name="corners"/> (cleared first).</summary>
    public PathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        EnsureBaked();
        return finder.Plan(grid, from, to, corners);
    }

    internal void Register(NavMeshAgent a)
    {
        if (a.slot >= 0) return;
        a.slot = freeSlots.Count > 0 ? freeSlots.Pop() : agents.Count;
        if (a.slot == agents.Count) agents.Add(a);
        else agents[a.slot] = a;
    }

    internal void Unregister(NavMeshAgent a)
    {
        if (a.slot < 0) return;
        agents[a.slot] = null;
        freeSlots.Push(a.slot);
        a.slot = -1;
    }

    void IWorldSystem.Frame(float delta)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a == null) continue;
            if (a.pending) Plan(a);
            Walk(a, delta);
        }
    }

    private void Plan(NavMeshAgent a)
    {
        EnsureBaked();
        a.pending = false;
        a.PathStatus = finder.Plan(grid, a.Transform.Position, a.Destination, a.corners);
        a.nextCorner = a.corners.Count > 1 ? 1 : 0;
        if (a.PathStatus == PathStatus.Invalid) a.corners.Clear();
        else a.SetPlannedEnd(a.corners[^1]);
        a.RemainingDistance = Remaining(a, a.Transform.Position);
    }

    private void Walk(NavMeshAgent a, float delta)
    {
        var t = a.Transform;
        var pos = t.Position;
        if (!a.HasPath)
        {
            a.Velocity = Vector3.Zero;
            return;
        }
        var left = Remaining(a, pos);
        if (a.IsStopped || delta <= 0 || left <= a.StoppingDistance)
        {
            a.Velocity = Vector3.Zero;
            a.currentSpeed = 0;
            a.RemainingDistance = left;
            return;
        }
        a.currentSpeed = a.Acceleration > 0 ? MathX.MoveTowards(a.currentSpeed, a.Speed, a.Acceleration * delta) : a.Speed;
        var budget = MathF.Min(a.currentSpeed * delta, left - a.StoppingDistance);
        var start = pos;
        var corners = a.corners;
        while (budget > 1e-6f && a.nextCorner < corners.Count)
        {
            var target = corners[a.nextCorner];
            var d = new Vector2(target.X - pos.X, target.Z - pos.Z);
            var len = d.Length();
            if (len <= budget)
            {
                pos = new Vector3(target.X, pos.Y, target.Z);
                budget -= len;
                a.nextCorner++;
            }
            else
            {
                d /= len;
                pos += new Vector3(d.X, 0, d.Y) * budget;
                budget = 0;
            }
        }
        pos.Y = grid.FloorAt(pos);
        var moved = pos - start;
        a.Velocity = moved / delta;
        if (a.UpdateRotation && moved.X * moved.X + moved.Z * moved.Z > 1e-10f)
        {
            var want = MathX.LookRotation(new Vector3(moved.X, 0, moved.Z));
            var angle = MathX.Angle(Vector3.Transform(Vector3.UnitZ, t.Rotation), new Vector3(moved.X, 0, moved.Z));
            var maxTurn = a.AngularSpeed * delta;
            t.Position = pos;
            t.Rotation = angle <= maxTurn || angle < 1e-3f ? want : Quaternion.Slerp(t.Rotation, want, maxTurn / angle);
        }
        else t.Position = pos;
        a.RemainingDistance = Remaining(a, pos);
    }

    private static float Remaining(NavMeshAgent a, Vector3 pos)
    {
        var corners = a.corners;
        if (corners.Count == 0) return 0;
        var total = 0f;
        var from = new Vector2(pos.X, pos.Z);
        for (var i = Math.Max(a.nextCorner, 0); i < corners.Count; i++)
        {
            var c = new Vector2(corners[i].X, corners[i].Z);
            total += Vector2.Distance(from, c);
            from = c;
        }
        return total;
    }
}
