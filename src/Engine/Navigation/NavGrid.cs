using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// The walkable grid of a scene over the ground plane. A cell is walkable where static geometry gives
/// it a floor and nothing solid stands within the agent radius of its centre, from step height up to
/// the agent's height. Neighbouring cells connect when their floors differ by no more than a step.
/// </summary>
internal sealed class NavGrid
{
    public float CellSize;
    public float AgentRadius;
    public float AgentHeight;
    public float MaxClimb;
    public float OriginX, OriginZ;
    public int Width, Depth;
    public bool[] Walkable = [];
    public float[] Height = [];
    /// <summary>Connected region of each walkable cell (0 for none); two cells in different regions have no path.</summary>
    public int[] Region = [];

    public int Count => Width * Depth;

    public int Index(int x, int z) => z * Width + x;
    public int X(int i) => i % Width;
    public int Z(int i) => i / Width;
    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public int CellX(float wx) => (int)MathF.Floor((wx - OriginX) / CellSize);
    public int CellZ(float wz) => (int)MathF.Floor((wz - OriginZ) / CellSize);

    public Vector3 Center(int i) => new(OriginX + (X(i) + 0.5f) * CellSize, Height[i], OriginZ + (Z(i) + 0.5f) * CellSize);

    /// <summary>Whether a step from cell a to its neighbour b is allowed.</summary>
    public bool Connected(int a, int b) => Walkable[b] && MathF.Abs(Height[a] - Height[b]) <= MaxClimb;

    public void Bake(PhysicsWorld physics, List<Collider> statics, List<Collider> scratch, int maxCells)
    {
        statics.Clear();
        scratch.Clear();
        physics.CollectStaticGeometry(statics, PhysicsWorld.AllLayers);
        if (statics.Count == 0)
        {
            Width = Depth = 0;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in statics)
        {
            if (!float.IsFinite(c.shape.Min.X) || !float.IsFinite(c.shape.Max.X)) continue;
            min = Vector3.Min(min, c.shape.Min);
            max = Vector3.Max(max, c.shape.Max);
        }
        OriginX = min.X;
        OriginZ = min.Z;
        var w = (long)MathF.Ceiling((max.X - min.X) / CellSize);
        var d = (long)MathF.Ceiling((max.Z - min.Z) / CellSize);
        if (w <= 0 || d <= 0 || w * d > maxCells)
            throw new InvalidOperationException(
                $"the level spans {max.X - min.X:0.#} × {max.Z - min.Z:0.#} m, {w * d} cells of {CellSize} m; the most a bake takes is {maxCells} (raise the cell size)");
        Width = (int)w;
        Depth = (int)d;
        Walkable = new bool[Width * Depth];
        Height = new float[Width * Depth];
        Region = new int[Width * Depth];

        var top = max.Y + 1f;
        var span = top - min.Y + 1f;
        var r = AgentRadius;
        for (var i = 0; i < Count; i++)
        {
            var c = Center(i);
            var origin = new Vector3(c.X, top, c.Z);
            if (!FloorUnder(physics, statics, scratch, origin, span, out var floor)) continue;
            Height[i] = floor;
            var probeMin = new Vector3(c.X - r, floor + MaxClimb, c.Z - r);
            var probeMax = new Vector3(c.X + r, floor + MathF.Max(AgentHeight, MaxClimb + 0.01f), c.Z + r);
            Walkable[i] = !Blocked(physics, scratch, probeMin, probeMax);
        }
        LabelRegions();
    }

    private static bool IsStatic(Collider c) => c.IsRegistered && !c.IsTrigger && c.AttachedRigidbody == null;

    private static bool FloorUnder(PhysicsWorld physics, List<Collider> statics, List<Collider> scratch, Vector3 origin, float span, out float floor)
    {
        floor = 0;
        scratch.Clear();
        physics.Broad.Query(origin - new Vector3(0, span, 0), origin, scratch);
        var best = float.MaxValue;
        var found = false;
        foreach (var c in scratch)
        {
            if (!IsStatic(c)) continue;
            if (!Geometry.Raycast(c.shape, origin, -Axis.Up, span, out var t, out var n) || t >= best) continue;
            best = t;
            // A steep face is no floor.
            found = n.Y > 0.7f;
        }
        if (!found) return false;
        floor = origin.Y - best;
        return true;
    }

    private static bool Blocked(PhysicsWorld physics, List<Collider> scratch, Vector3 min, Vector3 max)
    {
        scratch.Clear();
        physics.Broad.Query(min, max, scratch);
        if (scratch.Count == 0) return false;
        var probe = WorldShape.Box((min + max) * 0.5f, Quaternion.Identity, (max - min) * 0.5f);
        foreach (var c in scratch)
            if (IsStatic(c) && Geometry.Overlaps(c.shape, probe)) return true;
        return false;
    }

    private void LabelRegions()
    {
        var queue = new int[Count];
        var region = 0;
        for (var seed = 0; seed < Count; seed++)
        {
            if (!Walkable[seed] || Region[seed] != 0) continue;
            region++;
            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            Region[seed] = region;
            while (head < tail)
            {
                var i = queue[head++];
                int x = X(i), z = Z(i);
                for (var dir = 0; dir < 8; dir++)
                {
                    if (!Step(i, x, z, dir, out var j) || Region[j] != 0) continue;
                    Region[j] = region;
                    queue[tail++] = j;
                }
            }
        }
    }

    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The neighbour of cell i in direction dir, if it can be walked to (diagonals may not cut corners).</summary>
    public bool Step(int i, int x, int z, int dir, out int j)
    {
        int nx = x + Dx[dir], nz = z + Dz[dir];
        j = -1;
        if (!InBounds(nx, nz)) return false;
        var n = Index(nx, nz);
        if (!Connected(i, n)) return false;
        if (dir >= 4 && (!Connected(i, Index(nx, z)) || !Connected(i, Index(x, nz)))) return false;
        j = n;
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to a world point, height included (in <paramref name="region"/> when it
    /// is above 0), searched in growing rings around it; -1 when there is none.
    /// </summary>
    public int Nearest(Vector3 p, int region)
    {
        if (Count == 0) return -1;
        var cx = Math.Clamp(CellX(p.X), 0, Width - 1);
        var cz = Math.Clamp(CellZ(p.Z), 0, Depth - 1);
        var maxRing = Math.Max(Width, Depth);
        var best = -1;
        var bestD = float.MaxValue;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring and beyond is at least this far away across the ground.
            var reach = Math.Max(0, ring - 1) * CellSize;
            if (best >= 0 && reach * reach >= bestD) return best;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                var edgeRow = z == cz - ring || z == cz + ring;
                for (var x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (InBounds(x, z))
                    {
                        var i = Index(x, z);
                        if (Walkable[i] && (region <= 0 || Region[i] == region))
                        {
                            var c = Center(i);
                            var dd = (c.X - p.X) * (c.X - p.X) + (c.Y - p.Y) * (c.Y - p.Y) + (c.Z - p.Z) * (c.Z - p.Z);
                            if (dd < bestD) { bestD = dd; best = i; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>Floor height under a world point, from its cell (the point's own y off the grid).</summary>
    public float FloorAt(Vector3 p)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        if (!InBounds(x, z)) return p.Y;
        var i = Index(x, z);
        return Walkable[i] ? Height[i] : p.Y;
    }

    /// <summary>True when the straight line between two points crosses only cells an agent can walk in a row.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        int x = CellX(a.X), z = CellZ(a.Z);
        if (!InBounds(x, z) || !InBounds(CellX(b.X), CellZ(b.Z))) return false;
        var prev = Index(x, z);
        if (!Walkable[prev]) return false;
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        var tDeltaZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        var tMaxX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : (OriginX + (x + (stepX > 0 ? 1 : 0)) * CellSize - a.X) / dx;
        var tMaxZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : (OriginZ + (z + (stepZ > 0 ? 1 : 0)) * CellSize - a.Z) / dz;
        // Walk the crossings in order until the next one lies past the end point (t = 1).
        while (MathF.Min(tMaxX, tMaxZ) < 1f - 1e-6f)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open, or the line would graze an obstacle.
                if (!InBounds(x + stepX, z) || !Connected(prev, Index(x + stepX, z))) return false;
                if (!InBounds(x, z + stepZ) || !Connected(prev, Index(x, z + stepZ))) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!InBounds(x, z)) return false;
            var i = Index(x, z);
            if (!Connected(prev, i)) return false;
            prev = i;
        }
        return true;
    }
}
