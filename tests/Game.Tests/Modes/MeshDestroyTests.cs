/*
 * Cuts a unit box into pieces and checks their number, their surface, their game objects and how
 * long they last. Breakable builds the box in its own world and hands back the cutter, on which a
 * test calls DestroyMesh or sets the break flag. The results are then read from the cutter's
 * Pieces list, which stays readable after the box itself is gone. Fixed seeds make the random cuts
 * repeat from run to run.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Modes.Level;

namespace FourBanners.Game.Tests.Modes;

public class MeshDestroyTests
{
    private static (World World, MeshDestroy Cutter, Material Material) Breakable(int cascades, int seed = 3, float force = 0)
    {
        var world = new World(new WorldOptions { Seed = seed, Log = new Log { Echo = null } });
        var material = new Material("Clay", Color.White);
        var go = world.Create("Pot", g =>
        {
            g.Transform.Position = new Vector3(1, 2, 3);
            g.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(); r.Material = material; });
        });
        var cutter = go.AddComponent<MeshDestroy>(m => { m.CutCascades = cascades; m.ExplodeForce = force; });
        // One frame runs before any cut, so the component has had its start by the time a test
        // uses it.
        world.Step(1 / 60f);
        return (world, cutter, material);
    }

    /// <summary>
    /// Half the length of the cross product of two edges is the triangle's area.
    /// </summary>
    private static float Area(Vector3[] v, int a, int b, int c) => Vector3.Cross(v[b] - v[a], v[c] - v[a]).Length() / 2;

    private static bool AxisAligned(Vector3 n) =>
        MathF.Abs(MathF.Abs(n.X) - 1) < 1e-4f || MathF.Abs(MathF.Abs(n.Y) - 1) < 1e-4f || MathF.Abs(MathF.Abs(n.Z) - 1) < 1e-4f;

    /// <summary>
    /// The count is 2 to the power of the cascades, so none at all still replaces the object with
    /// one whole piece.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    public void Each_cascade_doubles_the_pieces(int cascades, int pieces)
    {
        var (world, cutter, _) = Breakable(cascades);
        cutter.DestroyMesh();
        Assert.Equal(pieces, cutter.Pieces.Count);
        world.Step(1 / 60f);
        Assert.True(cutter.GameObject.IsDestroyed);
        // After the frame the box's own cutter is gone, so the components found belong to the
        // pieces alone.
        Assert.Equal(pieces, world.Objects.FindComponents<MeshDestroy>().Count);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 5)]
    [InlineData(3, 11)]
    public void The_pieces_keep_the_whole_surface_of_the_object_and_close_their_cuts(int cascades, int seed)
    {
        var (_, cutter, _) = Breakable(cascades, seed);
        cutter.DestroyMesh();
        var outer = 0f;
        var caps = 0;
        foreach (var piece in cutter.Pieces)
        {
            var v = piece.Vertices;
            Assert.Equal(v.Length, piece.Normals.Length);
            Assert.Equal(v.Length, piece.UV.Length);
            // Pieces keep the box's local coordinates, so no corner may lie more than 0.5 from the
            // middle along X.
            foreach (var p in v) Assert.InRange(MathF.Abs(p.X), 0, 0.5f + 1e-4f);
            var t = piece.AllTriangles();
            for (var i = 0; i < t.Length; i += 3)
            {
                // Faces of the box have normals along an axis, while a slanted cut does not; this
                // is what tells old surface from caps. A seed whose cut ran square to an axis
                // would count its cap as outer area and spoil the sum of 6.
                if (AxisAligned(piece.Normals[t[i]]) && AxisAligned(piece.Normals[t[i + 1]])) outer += Area(v, t[i], t[i + 1], t[i + 2]);
                else caps++;
            }
        }
        // A unit box has six faces of area 1: cutting moves none of it, it only adds the caps.
        Assert.Equal(6f, outer, 3);
        Assert.True(caps > 0, "no cut was capped");
    }

    [Fact]
    public void Each_piece_is_a_falling_trigger_with_the_object_look_that_vanishes_after_two_seconds()
    {
        var (world, cutter, material) = Breakable(1, force: 10);
        cutter.DestroyMesh();
        foreach (var piece in cutter.Pieces)
        {
            var go = piece.GameObject!;
            Assert.Equal("Pot", go.Name);
            Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
            var r = go.GetComponent<MeshRenderer>()!;
            Assert.Same(material, r.Material);
            Assert.Equal("Box", r.Mesh!.Name);
            Assert.True(go.GetComponent<BoundsCollider>()!.IsTrigger);
            Assert.NotNull(go.GetComponent<Rigidbody>());
            Assert.Equal(1, go.GetComponent<MeshDestroy>()!.CutCascades);
        }
        // 121 frames are just over the two seconds that a piece lasts.
        world.StepFrames(121);
        Assert.All(cutter.Pieces, p => Assert.True(p.GameObject!.IsDestroyed));
    }

    [Fact]
    public void Setting_the_break_flag_breaks_on_the_next_frame_once()
    {
        var (world, cutter, _) = Breakable(1);
        cutter.Destroy = true;
        world.Step(1 / 60f);
        // The flag has to clear itself, or the break would be asked for again on the following
        // frame.
        Assert.False(cutter.Destroy);
        Assert.Equal(2, cutter.Pieces.Count);
    }
}
