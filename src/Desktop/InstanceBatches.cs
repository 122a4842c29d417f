using System.Numerics;
using System.Runtime.InteropServices;
using FourBanners.Engine;
using EngineMesh = FourBanners.Engine.Mesh;

namespace FourBanners.Desktop;

/// <summary>
/// Everything a draw shares besides where it stands and its colour: the mesh and what the surface
/// shader is given once per draw. Renderers with equal states are drawn together as one instanced draw.
/// A state lit per vertex carries a flat mesh cut into cells (see <see cref="FlatSurfaces"/>).
/// </summary>
internal readonly record struct DrawState(EngineMesh Mesh, string? TextureName, ProceduralTexture Procedural, bool Unlit, Color Emissive, Vector2 TextureOffset, Vector2 TextureScale, bool LitPerVertex = false)
{
    public static DrawState Of(EngineMesh mesh, Material m, double time, bool litPerVertex = false) =>
        new(mesh, m.TextureName, m.TextureName != null ? ProceduralTexture.None : m.ProceduralTexture, m.Unlit, m.Emissive, m.OffsetAt(time), m.TextureScale, litPerVertex);
}

/// <summary>
/// One drawn copy of a mesh as the graphics card reads it: the top three rows of the library's
/// column-vector model matrix (already mirrored into its axes; the fourth row of a placement is always
/// 0 0 0 1), then the colour as four bytes. Three rows instead of four columns are a quarter less for
/// every vertex to fetch.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct InstanceData
{
    public Vector4 Row0, Row1, Row2;
    public uint Rgba;

    public const int Size = 52;

    /// <summary>Where the copy stands, in the library's axes.</summary>
    public readonly Vector3 Translation => new(Row0.W, Row1.W, Row2.W);

    /// <summary>The whole model matrix again, as the library writes it.</summary>
    public readonly Matrix4x4 Model => new(Row0.X, Row0.Y, Row0.Z, Row0.W, Row1.X, Row1.Y, Row1.Z, Row1.W, Row2.X, Row2.Y, Row2.Z, Row2.W, 0, 0, 0, 1);

    public static InstanceData Of(in Matrix4x4 gameWorld, Color c)
    {
        static uint B(float v) => (uint)(byte)(Math.Clamp(v, 0, 1) * 255);
        // The game's row-vector matrix, mirrored, is the transpose of the library's: its columns are the rows wanted.
        var m = gameWorld * RaylibSpace.Mirror;
        return new InstanceData
        {
            Row0 = new Vector4(m.M11, m.M21, m.M31, m.M41),
            Row1 = new Vector4(m.M12, m.M22, m.M32, m.M42),
            Row2 = new Vector4(m.M13, m.M23, m.M33, m.M43),
            Rgba = B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24,
        };
    }
}

/// <summary>A run of instances in <see cref="InstanceBatches.Instances"/> drawn with one state.</summary>
internal readonly record struct InstanceGroup(DrawState State, int Start, int Count);

/// <summary>
/// Collects a frame's draws into groups of equal <see cref="DrawState"/>, so hundreds of renderers
/// sharing a mesh cost a handful of draws. Unordered batches merge every equal state (opaque
/// surfaces); ordered ones keep the order they were given and merge only neighbours (back-to-front
/// transparent surfaces). Unordered groups are drawn smallest first, and each group nearest first:
/// what stands on the ground and in front then hides the pixels behind it before they are shaded,
/// which a software rasteriser feels in full. Nothing is allocated once the frame's sizes have been seen.
/// </summary>
internal sealed class InstanceBatches
{
    private sealed class Bucket
    {
        public DrawState State;
        public InstanceData[] Items = new InstanceData[8];
        public float[] Distances = new float[8];
        public int Count;
        public float Size;
    }

    private readonly bool ordered;
    private readonly Dictionary<DrawState, Bucket> byState = new();
    private readonly List<Bucket> used = new();
    private readonly List<InstanceGroup> groups = new();
    private InstanceData[] packed = new InstanceData[64];
    private int packedCount;
    private DrawState lastState;
    private bool any;
    private static readonly Comparison<Bucket> SmallestFirst = (a, b) => a.Size.CompareTo(b.Size);

    public InstanceBatches(bool ordered) => this.ordered = ordered;

    /// <summary>Instances of every group, back to back, valid after <see cref="Pack"/>.</summary>
    public ReadOnlySpan<InstanceData> Instances => packed.AsSpan(0, packedCount);
    public IReadOnlyList<InstanceGroup> Groups => groups;
    public int InstanceCount => packedCount;

    /// <summary>States remembered for reuse; the unused ones are dropped when they pile up.</summary>
    public int RememberedStates => byState.Count;

    public void Clear()
    {
        foreach (var b in used) b.Count = 0;
        used.Clear();
        groups.Clear();
        packedCount = 0;
        any = false;
    }

    /// <param name="size">How large the instance stands in the world (its bounds' diagonal, say); a group is as large as its largest.</param>
    /// <param name="distance">How far it is from the eye (any measure that grows with distance), for unordered batches.</param>
    public void Add(in DrawState state, in Matrix4x4 gameWorld, Color color, float size = 0, float distance = 0)
    {
        var item = InstanceData.Of(gameWorld, color);
        if (ordered)
        {
            if (!any || !state.Equals(lastState)) groups.Add(new InstanceGroup(state, packedCount, 0));
            lastState = state;
            any = true;
            Push(ref packed, ref packedCount, item);
            var g = groups[^1];
            groups[^1] = g with { Count = g.Count + 1 };
            return;
        }
        if (!byState.TryGetValue(state, out var bucket))
        {
            bucket = new Bucket { State = state };
            byState.Add(state, bucket);
        }
        if (bucket.Count == 0)
        {
            used.Add(bucket);
            bucket.Size = size;
        }
        else bucket.Size = MathF.Max(bucket.Size, size);
        if (bucket.Count == bucket.Distances.Length) Array.Resize(ref bucket.Distances, bucket.Distances.Length * 2);
        bucket.Distances[bucket.Count] = distance;
        Push(ref bucket.Items, ref bucket.Count, item);
    }

    /// <summary>Lays the groups out back to back, ready to upload in one go.</summary>
    public void Pack()
    {
        if (ordered) return;
        groups.Clear();
        packedCount = 0;
        used.Sort(SmallestFirst);
        foreach (var b in used)
        {
            groups.Add(new InstanceGroup(b.State, packedCount, b.Count));
            if (packed.Length < packedCount + b.Count) Array.Resize(ref packed, Math.Max(packed.Length * 2, packedCount + b.Count));
            var items = b.Items.AsSpan(0, b.Count);
            b.Distances.AsSpan(0, b.Count).Sort(items);
            items.CopyTo(packed.AsSpan(packedCount));
            packedCount += b.Count;
        }
        // A state seen once (a mesh since dropped, a texture offset that moved) must not be kept for ever.
        if (byState.Count > 64 && byState.Count > used.Count * 4)
        {
            foreach (var (key, b) in byState)
                if (b.Count == 0) byState.Remove(key);
        }
    }

    private static void Push(ref InstanceData[] items, ref int count, in InstanceData item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }
}
