using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMesh = FourBanners.Engine.Mesh;

namespace FourBanners.Desktop;

/// <summary>
/// Large flat surfaces (the ground, a lava pool) lit once per vertex instead of once per pixel. On a
/// flat face under a directional light the diffuse term is the same everywhere, and the rim and the
/// fog change slowly with distance, so on a mesh cut into modest cells they are computed at the
/// corners and blended: the pixel is left with a texture read and a multiply-add. Half the screen is
/// ground, and on a software rasteriser that is where most of a frame's shading goes.
/// </summary>
internal sealed class FlatSurfaces
{
    /// <summary>
    /// No triangle edge of a surface lit per vertex is longer than this in the world, in metres. The fog
    /// and rim blend smoothly enough over it; finer cells (4 m were tried) cost the rasteriser more in
    /// small triangles than the pixels save.
    /// </summary>
    public const float CellSize = 16f;
    private const int MostCuts = 64;

    private sealed class Entry
    {
        public int Version = -1;
        public bool Flat;
        public float LongestEdge;
        public readonly EngineMesh?[] ByLevel = new EngineMesh?[7];
    }

    private readonly ConditionalWeakTable<EngineMesh, Entry> entries = new();

    /// <summary>
    /// The mesh to draw in place of <paramref name="mesh"/> placed by <paramref name="gameWorld"/>, cut
    /// finely enough to be lit per vertex, or null when it is lit per pixel: not flat, or smaller than a cell.
    /// </summary>
    public EngineMesh? PerVertexLit(EngineMesh mesh, in Matrix4x4 gameWorld)
    {
        var e = entries.GetValue(mesh, _ => new Entry());
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            e.Flat = IsFlat(mesh);
            e.LongestEdge = LongestEdge(mesh);
            Array.Clear(e.ByLevel);
        }
        if (!e.Flat) return null;
        var scale = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(gameWorld.M11, gameWorld.M12, gameWorld.M13).LengthSquared(),
            new Vector3(gameWorld.M21, gameWorld.M22, gameWorld.M23).LengthSquared()),
            new Vector3(gameWorld.M31, gameWorld.M32, gameWorld.M33).LengthSquared()));
        var needed = e.LongestEdge * scale / CellSize;
        // A small face covers few pixels for each corner, and a software rasteriser shades corners one
        // thread at a time but pixels on all of them: there, lighting the pixels costs less.
        if (needed < 1) return null;
        // Cuts go up in powers of two, so a surface that grows a little keeps its mesh.
        var level = 0;
        while (level < e.ByLevel.Length - 1 && (1 << level) < needed) level++;
        var cuts = 1 << level;
        while (cuts > 1 && VerticesAfter(mesh, cuts) > ushort.MaxValue + 1) { cuts >>= 1; level--; }
        return e.ByLevel[level] ??= cuts == 1 ? mesh : Subdivide(mesh, cuts);
    }

    /// <summary>Each triangle flat: its three corners share one normal (a plane, a box, any faceted shape).</summary>
    public static bool IsFlat(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
        var normals = mesh.Normals;
        var ix = mesh.Indices;
        for (var t = 0; t + 2 < ix.Length; t += 3)
        {
            var n = normals[ix[t]];
            if (n.LengthSquared() < 1e-12f) return false;
            n = Vector3.Normalize(n);
            for (var k = 1; k < 3; k++)
            {
                var m = normals[ix[t + k]];
                if (m.LengthSquared() < 1e-12f || Vector3.Dot(Vector3.Normalize(m), n) < 0.9999f) return false;
            }
        }
        return true;
    }

    private static float LongestEdge(EngineMesh mesh)
    {
        var longest = 0f;
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (var t = 0; t + 2 < ix.Length; t += 3)
        {
            longest = MathF.Max(longest, Vector3.DistanceSquared(p[ix[t]], p[ix[t + 1]]));
            longest = MathF.Max(longest, Vector3.DistanceSquared(p[ix[t + 1]], p[ix[t + 2]]));
            longest = MathF.Max(longest, Vector3.DistanceSquared(p[ix[t + 2]], p[ix[t]]));
        }
        return MathF.Sqrt(longest);
    }

    private static int VerticesAfter(EngineMesh mesh, int cuts) => mesh.TriangleCount * (cuts + 1) * (cuts + 2) / 2;

    /// <summary>
    /// Each triangle cut into <paramref name="cuts"/>² smaller ones, with the same winding, the same
    /// outline and texture coordinates and colours blended as the rasteriser blends them. A point on an
    /// edge two triangles share is computed from that edge's two ends alone, in the same order on both
    /// sides, so the cut mesh is exactly as closed as the original.
    /// </summary>
    public static EngineMesh Subdivide(EngineMesh mesh, int cuts)
    {
        if (cuts < 1 || cuts > MostCuts) throw new ArgumentOutOfRangeException(nameof(cuts), cuts, $"mesh '{mesh.Name}': cuts run from 1 to {MostCuts}");
        var perTriangle = (cuts + 1) * (cuts + 2) / 2;
        var count = mesh.TriangleCount * perTriangle;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = mesh.UVs != null ? new Vector2[count] : null;
        var colors = mesh.Colors != null ? new Vector4[count] : null;
        var indices = new int[mesh.TriangleCount * cuts * cuts * 3];
        var next = 0;
        var written = 0;
        var src = mesh.Indices;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int a = src[t * 3], b = src[t * 3 + 1], c = src[t * 3 + 2];
            var first = next;
            // Row i runs from the a–b edge (j = 0) towards c; weights are whole steps over cuts.
            for (var i = 0; i <= cuts; i++)
                for (var j = 0; j <= cuts - i; j++)
                {
                    var k = cuts - i - j;
                    float wa = k / (float)cuts, wb = i / (float)cuts, wc = j / (float)cuts;
                    var p = Blend(v => new Vector4(mesh.Positions[v], 0), a, wa, b, wb, c, wc);
                    positions[next] = new Vector3(p.X, p.Y, p.Z);
                    normals[next] = mesh.Normals[a];
                    if (uvs != null)
                    {
                        var uv = Blend(v => new Vector4(mesh.UVs![v], 0, 0), a, wa, b, wb, c, wc);
                        uvs[next] = new Vector2(uv.X, uv.Y);
                    }
                    if (colors != null) colors[next] = Blend(v => mesh.Colors![v], a, wa, b, wb, c, wc);
                    next++;
                }
            int At(int i, int j) => first + i * (cuts + 1) - i * (i - 1) / 2 + j;
            for (var i = 0; i < cuts; i++)
                for (var j = 0; j < cuts - i; j++)
                {
                    // Upright: (i, j) → (i + 1, j) → (i, j + 1) keeps a → b → c's turn.
                    indices[written++] = At(i, j);
                    indices[written++] = At(i + 1, j);
                    indices[written++] = At(i, j + 1);
                    if (j + 1 < cuts - i)
                    {
                        indices[written++] = At(i + 1, j);
                        indices[written++] = At(i + 1, j + 1);
                        indices[written++] = At(i, j + 1);
                    }
                }
        }
        return new EngineMesh(mesh.Name + " cut " + cuts, positions, normals, indices, uvs, colors);
    }

    // Terms are summed in the order of the vertices' indices, and a zero weight adds nothing exactly:
    // two triangles sharing an edge then agree to the last bit on every point along it.
    private static Vector4 Blend(Func<int, Vector4> v, int a, float wa, int b, float wb, int c, float wc)
    {
        Span<(int Index, float Weight)> terms = [(a, wa), (b, wb), (c, wc)];
        if (terms[0].Index > terms[1].Index) (terms[0], terms[1]) = (terms[1], terms[0]);
        if (terms[1].Index > terms[2].Index) (terms[1], terms[2]) = (terms[2], terms[1]);
        if (terms[0].Index > terms[1].Index) (terms[0], terms[1]) = (terms[1], terms[0]);
        var sum = Vector4.Zero;
        foreach (var (index, weight) in terms)
            if (weight != 0) sum += v(index) * weight;
        return sum;
    }
}
