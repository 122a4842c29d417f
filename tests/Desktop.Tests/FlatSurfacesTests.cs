using System.Numerics;
using FourBanners.Desktop;
using FourBanners.Engine;

namespace FourBanners.Desktop.Tests;

public class FlatSurfacesTests
{
    public static TheoryData<string, int> CutMeshes => new()
    {
        { "ground", 1 }, { "ground", 3 }, { "ground", 8 },
        { "box", 2 }, { "box", 16 },
        { "tinted square", 4 },
    };

    private static Mesh Named(string name) => name switch
    {
        "ground" => Primitives.Plane(80, 4),
        "box" => Primitives.Box(new Vector3(2, 10, 40)),
        // A square with a colour at each corner, as a mesh with vertex colours brings them.
        _ => new Mesh("tinted square",
            [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)],
            [Axis.Up, Axis.Up, Axis.Up, Axis.Up],
            [0, 1, 2, 0, 2, 3],
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 1, 0)]),
    };

    private static Vector3 Corner(Mesh m, int t, int k) => m.Positions[m.Indices[t * 3 + k]];
    private static Vector3 Turn(Mesh m, int t) => Vector3.Cross(Corner(m, t, 1) - Corner(m, t, 0), Corner(m, t, 2) - Corner(m, t, 0));

    [Theory]
    [MemberData(nameof(CutMeshes))]
    public void A_cut_mesh_covers_the_same_faces_with_the_same_texture_coordinates_colours_and_winding(string name, int cuts)
    {
        var mesh = Named(name);
        var cut = FlatSurfaces.Subdivide(mesh, cuts);

        Assert.Equal(mesh.TriangleCount * cuts * cuts, cut.TriangleCount);
        Assert.Equal(mesh.Bounds, cut.Bounds);
        var perTriangle = cuts * cuts;
        var verticesPer = (cuts + 1) * (cuts + 2) / 2;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var turn = Turn(mesh, t);
            var small = Vector3.Zero;
            for (var s = t * perTriangle; s < (t + 1) * perTriangle; s++)
            {
                var st = Turn(cut, s);
                // Facing the same way as the face it was cut from: the same side is culled and lit.
                Assert.True(Vector3.Dot(st, turn) > 0, $"{name}: piece {s} of triangle {t} is turned round");
                small += st;
            }
            Assert.True(Vector3.Distance(small, turn) <= 1e-3f * turn.Length(), $"{name}: triangle {t}'s pieces cover {small.Length() / 2} for {turn.Length() / 2}");

            // Every new corner lies on its face and carries what the rasteriser would have blended there.
            var a = mesh.Indices[t * 3];
            var b = mesh.Indices[t * 3 + 1];
            var c = mesh.Indices[t * 3 + 2];
            for (var v = t * verticesPer; v < (t + 1) * verticesPer; v++)
            {
                var w = Barycentric(cut.Positions[v], mesh.Positions[a], mesh.Positions[b], mesh.Positions[c]);
                Assert.True(w.X >= -1e-5f && w.Y >= -1e-5f && w.Z >= -1e-5f, $"{name}: corner {v} lies outside triangle {t}");
                Assert.Equal(mesh.Normals[a], cut.Normals[v]);
                if (mesh.UVs != null)
                {
                    var uv = mesh.UVs[a] * w.X + mesh.UVs[b] * w.Y + mesh.UVs[c] * w.Z;
                    Assert.True(Vector2.Distance(uv, cut.UVs![v]) < 1e-5f, $"{name}: corner {v} has UV {cut.UVs![v]}, wanted {uv}");
                }
                else Assert.Null(cut.UVs);
                if (mesh.Colors != null)
                {
                    var colour = mesh.Colors[a] * w.X + mesh.Colors[b] * w.Y + mesh.Colors[c] * w.Z;
                    Assert.True(Vector4.Distance(colour, cut.Colors![v]) < 1e-5f, $"{name}: corner {v} has colour {cut.Colors![v]}, wanted {colour}");
                }
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(16)]
    public void Triangles_sharing_an_edge_are_cut_at_the_very_same_points_so_no_crack_opens(int cuts)
    {
        // The ground is 4 × 4 squares of two triangles each; cut, its corners make a grid of
        // (4·cuts + 1)² points, each one met to the last bit by every piece that touches it.
        var cut = FlatSurfaces.Subdivide(Primitives.Plane(80, 4), cuts);
        var side = 4 * cuts + 1;
        Assert.Equal(side * side, cut.Positions.Distinct().Count());

        // Inside, every edge is walked once each way by its two neighbours; only the outline is walked once.
        var edges = new HashSet<(Vector3, Vector3)>();
        for (var t = 0; t < cut.TriangleCount; t++)
            for (var k = 0; k < 3; k++)
                Assert.True(edges.Add((Corner(cut, t, k), Corner(cut, t, (k + 1) % 3))), "an edge walked twice the same way");
        var outline = edges.Where(e => !edges.Contains((e.Item2, e.Item1))).Sum(e => Vector3.Distance(e.Item1, e.Item2));
        Assert.Equal(320f, outline, 2);
    }

    [Fact]
    public void Only_meshes_whose_triangles_are_flat_are_lit_per_vertex()
    {
        Assert.True(FlatSurfaces.IsFlat(Primitives.Plane(10, 2)));
        Assert.True(FlatSurfaces.IsFlat(Primitives.Box()));
        Assert.False(FlatSurfaces.IsFlat(Primitives.Sphere()));
        Assert.False(FlatSurfaces.IsFlat(Primitives.Capsule()));
        Assert.False(FlatSurfaces.IsFlat(Primitives.Cylinder()));
        Assert.False(FlatSurfaces.IsFlat(new Mesh("empty", [], [], [])));
    }

    [Fact]
    public void A_surface_is_cut_into_cells_no_longer_than_the_cell_size_in_the_world_and_kept_while_its_size_holds()
    {
        var surfaces = new FlatSurfaces();
        var ground = Primitives.Plane(1);
        // A stage's ground: one square scaled to 100 by 60 metres, turned and moved.
        var place = Matrix4x4.CreateScale(100, 1, 60) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, -3);
        var cut = surfaces.PerVertexLit(ground, place)!;

        var longest = 0f;
        for (var t = 0; t < cut.TriangleCount; t++)
            for (var k = 0; k < 3; k++)
                longest = MathF.Max(longest, Vector3.Distance(Vector3.Transform(Corner(cut, t, k), place), Vector3.Transform(Corner(cut, t, (k + 1) % 3), place)));
        Assert.InRange(longest, FlatSurfaces.CellSize / 4, FlatSurfaces.CellSize);
        Assert.Same(cut, surfaces.PerVertexLit(ground, Matrix4x4.CreateScale(99, 1, 60)));

        // A wall a little longer than a cell is cut in two each way; a crate smaller than one, or anything round, is lit per pixel.
        var box = Primitives.Box();
        Assert.Equal(box.TriangleCount * 4, surfaces.PerVertexLit(box, Matrix4x4.CreateScale(1, 14, 14) * Matrix4x4.CreateTranslation(3, 0, 3))!.TriangleCount);
        Assert.Null(surfaces.PerVertexLit(box, Matrix4x4.CreateTranslation(3, 0, 3)));
        Assert.Null(surfaces.PerVertexLit(Primitives.Sphere(), Matrix4x4.CreateScale(50)));

        // A mesh edited in place is looked at again.
        for (var i = 0; i < ground.Normals.Length; i++) ground.Normals[i] = Vector3.Normalize(new Vector3(i, 1, 0));
        ground.MarkChanged();
        Assert.Null(surfaces.PerVertexLit(ground, place));
    }

    private static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var area = n.LengthSquared();
        var wb = Vector3.Dot(Vector3.Cross(p - a, c - a), n) / area;
        var wc = Vector3.Dot(Vector3.Cross(b - a, p - a), n) / area;
        return new Vector3(1 - wb - wc, wb, wc);
    }
}
