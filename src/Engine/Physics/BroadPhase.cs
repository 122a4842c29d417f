using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// A uniform grid over the ground plane: each collider sits in the cells its bounds cover, so a query
/// looks only at its neighbourhood. Colliders wider than a few cells (floors) live in a short list that
/// every query checks. Each collider knows its index in every list it is in, so removal is a swap with
/// the last entry: switching a hit volume off in a crowd costs the same as on open ground.
/// </summary>
internal sealed class BroadPhase
{
    public const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const int CoordLimit = 1 << 20;
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> oversize = new();
    // Cells a collider left empty go back here, so a body crossing open ground neither allocates a list
    // per new cell nor grows the table with every cell it ever passed.
    private readonly Stack<List<Collider>> spareCells = new();
    private int stamp;

    public int MinX { get; private set; } = int.MaxValue;
    public int MinZ { get; private set; } = int.MaxValue;
    public int MaxX { get; private set; } = int.MinValue;
    public int MaxZ { get; private set; } = int.MinValue;

    public IReadOnlyList<Collider> Oversize => oversize;

    public static int Cell(float v)
    {
        if (float.IsNaN(v)) return 0;
        var c = MathF.Floor(v / CellSize);
        return (int)Math.Clamp(c, -CoordLimit, CoordLimit);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Puts the collider where its current bounds say; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        ref var s = ref c.shape;
        var finite = float.IsFinite(s.Min.X) && float.IsFinite(s.Min.Z) && float.IsFinite(s.Max.X) && float.IsFinite(s.Max.Z);
        int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
        var big = !finite || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (big)
        {
            if (c.oversize) return;
            Remove(c);
            c.oversize = true;
            c.oversizeSlot = oversize.Count;
            oversize.Add(c);
            return;
        }
        if (c.inCells && x0 == c.cellMinX && z0 == c.cellMinZ && x1 == c.cellMaxX && z1 == c.cellMaxZ) return;
        Remove(c);
        c.cellMinX = x0;
        c.cellMinZ = z0;
        c.cellMaxX = x1;
        c.cellMaxZ = z1;
        var count = (x1 - x0 + 1) * (z1 - z0 + 1);
        if (c.cellSlots.Length < count) c.cellSlots = new int[Math.Max(count, c.cellSlots.Length * 2)];
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = spareCells.Count > 0 ? spareCells.Pop() : new List<Collider>(4);
                    cells[key] = list;
                }
                c.cellSlots[SlotOf(c, x, z)] = list.Count;
                list.Add(c);
            }
        c.inCells = true;
        if (x0 < MinX) MinX = x0;
        if (z0 < MinZ) MinZ = z0;
        if (x1 > MaxX) MaxX = x1;
        if (z1 > MaxZ) MaxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (c.oversize)
        {
            var last = oversize[^1];
            oversize[c.oversizeSlot] = last;
            last.oversizeSlot = c.oversizeSlot;
            oversize.RemoveAt(oversize.Count - 1);
            c.oversize = false;
            c.oversizeSlot = -1;
        }
        if (!c.inCells) return;
        for (var x = c.cellMinX; x <= c.cellMaxX; x++)
            for (var z = c.cellMinZ; z <= c.cellMaxZ; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) continue;
                var at = c.cellSlots[SlotOf(c, x, z)];
                var last = list[^1];
                list[at] = last;
                last.cellSlots[SlotOf(last, x, z)] = at;
                list.RemoveAt(list.Count - 1);
                if (list.Count > 0) continue;
                cells.Remove(key);
                spareCells.Push(list);
            }
        c.inCells = false;
    }

    // The index of cell (x, z) among the cells a collider covers, row by row.
    private static int SlotOf(Collider c, int x, int z) => (x - c.cellMinX) * (c.cellMaxZ - c.cellMinZ + 1) + (z - c.cellMinZ);

    /// <summary>Starts a query: every collider is reported at most once until the next call.</summary>
    public int NextStamp() => ++stamp;

    /// <summary>
    /// Adds every collider whose cells touch the box to <paramref name="into"/>, each once; only those on
    /// the layers of <paramref name="layers"/>, so pairs the layer matrix forbids are never found.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into, uint layers = uint.MaxValue)
    {
        var st = NextStamp();
        foreach (var c in oversize)
        {
            if (c.queryStamp == st) continue;
            c.queryStamp = st;
            if ((layers & (1u << c.GameObject.Layer)) != 0) into.Add(c);
        }
        int x0 = Math.Max(Cell(min.X), MinX), z0 = Math.Max(Cell(min.Z), MinZ);
        int x1 = Math.Min(Cell(max.X), MaxX), z1 = Math.Min(Cell(max.Z), MaxZ);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                AddCell(x, z, st, into, layers);
    }

    public List<Collider>? GetCell(int x, int z) => cells.TryGetValue(Key(x, z), out var list) ? list : null;

    /// <summary>Adds the colliders of one cell not yet seen under <paramref name="st"/>.</summary>
    public void AddCell(int x, int z, int st, List<Collider> into, uint layers = uint.MaxValue)
    {
        if (!cells.TryGetValue(Key(x, z), out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.queryStamp == st) continue;
            c.queryStamp = st;
            if ((layers & (1u << c.GameObject.Layer)) != 0) into.Add(c);
        }
    }
}
