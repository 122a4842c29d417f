/*
 * Checks how InstanceBatches turns single renderers into instanced draws. Each test adds a
 * DrawState with a world matrix and a colour, calls Pack, and only then reads Groups, whose Start
 * and Count select a slice of Instances. Unordered batches gather equal states and sort them by
 * size and distance, while ordered ones keep the sequence given. Clear begins the next frame on
 * the same object.
 */
using System.Numerics;
using FourBanners.Desktop;
using FourBanners.Engine;

namespace FourBanners.Desktop.Tests;

public class InstanceBatchesTests
{
    /// <summary>
    /// Shared by the tests so that states built separately refer to the same mesh, which grouping
    /// and the mesh comparisons rely on.
    /// </summary>
    private static readonly Mesh Box = Primitives.Box();
    private static readonly Mesh Ball = Primitives.Sphere();

    /// <summary>
    /// Makes a new Material on every call, so two states can only match through their values, not
    /// through a shared material. The time matters to materials with a scrolling texture.
    /// </summary>
    private static DrawState State(Mesh mesh, Action<Material>? change = null, double time = 0)
    {
        var m = new Material("m", Color.Red);
        change?.Invoke(m);
        return DrawState.Of(mesh, m, time);
    }

    [Fact]
    public void Renderers_sharing_a_mesh_and_surface_share_one_draw_whatever_their_colour()
    {
        var b = new InstanceBatches(ordered: false);
        b.Add(State(Box), Matrix4x4.CreateTranslation(1, 0, 0), Color.Red);
        b.Add(State(Ball), Matrix4x4.Identity, Color.White);
        b.Add(State(Box), Matrix4x4.CreateTranslation(2, 0, 0), Color.Blue);
        b.Pack();

        Assert.Equal(2, b.Groups.Count);
        var box = b.Groups.Single(g => g.State.Mesh == Box);
        Assert.Equal(2, box.Count);
        var items = b.Instances.Slice(box.Start, box.Count).ToArray();
        // The packed colour holds red in the lowest byte and alpha in the highest: opaque red is
        // 0xFF0000FF and opaque blue 0xFFFF0000. The two boxes keep the order they were added in,
        // as their size and distance are equal.
        Assert.Equal(new[] { 0xFF0000FFu, 0xFFFF0000u }, items.Select(i => i.Rgba));
        Assert.Equal(3, b.InstanceCount);
    }

    /// <summary>
    /// Each entry changes one surface property of the plain material, so a failure points to the
    /// property that DrawState ignores.
    /// </summary>
    public static TheoryData<string, Action<Material>> SurfaceChanges => new()
    {
        { "texture", m => m.ProceduralTexture = ProceduralTexture.Checker },
        { "named texture", m => m.TextureName = "stone" },
        { "unlit", m => m.Unlit = true },
        { "glow", m => m.Emissive = new Color(0.2f, 0, 0) },
        { "tiling", m => m.TextureScale = new Vector2(4, 4) },
        { "offset", m => m.TextureOffset = new Vector2(0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(SurfaceChanges))]
    public void A_different_surface_is_a_separate_draw(string what, Action<Material> change)
    {
        var b = new InstanceBatches(ordered: false);
        b.Add(State(Box), Matrix4x4.Identity, Color.White);
        b.Add(State(Box, change), Matrix4x4.Identity, Color.White);
        b.Pack();
        // Assert.True is used instead of Assert.Equal so that the failure message names the
        // surface change.
        Assert.True(b.Groups.Count == 2, what);
    }

    [Fact]
    public void A_named_texture_wins_over_a_procedural_one_as_when_drawn()
    {
        var a = State(Box, m => { m.TextureName = "stone"; m.ProceduralTexture = ProceduralTexture.Lava; });
        var c = State(Box, m => m.TextureName = "stone");
        Assert.Equal(a, c);
    }

    [Fact]
    public void Ordered_batches_keep_the_order_and_merge_only_neighbours()
    {
        var b = new InstanceBatches(ordered: true);
        var glass = State(Box);
        var water = State(Ball);
        b.Add(glass, Matrix4x4.CreateTranslation(0, 0, 30), Color.White);
        b.Add(glass, Matrix4x4.CreateTranslation(0, 0, 20), Color.White);
        b.Add(water, Matrix4x4.CreateTranslation(0, 0, 10), Color.White);
        b.Add(glass, Matrix4x4.CreateTranslation(0, 0, 5), Color.White);
        b.Pack();

        // Each tuple is mesh, start and count. The last box has the same state as the first two
        // but stays a group of its own, since joining them would draw it before the ball that lies
        // between.
        Assert.Equal(new[] { (Box, 0, 2), (Ball, 2, 1), (Box, 3, 1) }, b.Groups.Select(g => (g.State.Mesh, g.Start, g.Count)));
        // The translation row of each instance, farthest first as given.
        Assert.Equal(new[] { 30f, 20f, 10f, 5f }, b.Instances.ToArray().Select(i => i.Translation.Z));
    }

    [Fact]
    public void The_model_rows_are_the_mirrored_world_matrix_the_old_path_drew_with()
    {
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 4, 5);
        var item = InstanceData.Of(world, new Color(1, 0.5f, 0, 0.25f));
        Assert.Equal(RaylibSpace.Model(world), item.Model);
        // Channels are cut down, not rounded: 0.5 × 255 = 127.5 gives 7F and 0.25 × 255 = 63.75
        // gives 3F, with red FF in the lowest byte and blue 00.
        Assert.Equal(0x3F007FFFu, item.Rgba);
    }

    [Fact]
    public void Clearing_starts_a_new_frame_and_states_no_longer_drawn_are_forgotten()
    {
        var b = new InstanceBatches(ordered: false);
        // Scrolling lava gives a new offset, so a new state, every frame.
        for (var frame = 0; frame < 1000; frame++)
        {
            b.Clear();
            b.Add(State(Box, m => m.TextureScroll = new Vector2(0.1f, 0), frame / 60.0), Matrix4x4.Identity, Color.White);
            b.Add(State(Ball), Matrix4x4.Identity, Color.White);
            b.Pack();
            Assert.Equal(2, b.Groups.Count);
            Assert.Equal(2, b.InstanceCount);
        }
        // A thousand frames of moving offsets must not leave a thousand states behind; the lower
        // bound is the two drawn in the last frame.
        Assert.InRange(b.RememberedStates, 2, 65);
    }

    [Fact]
    public void Large_groups_grow_without_losing_instances()
    {
        var b = new InstanceBatches(ordered: false);
        for (var i = 0; i < 1000; i++) b.Add(State(i % 2 == 0 ? Box : Ball), Matrix4x4.CreateTranslation(i, 0, 0), Color.White);
        b.Pack();
        // The model matrix mirrors X, so the sign is turned back. Sorting is needed because even
        // numbers sit in one group and odd ones in the other; the result must hold each of 0 to
        // 999 exactly once.
        var xs = b.Groups.SelectMany(g => b.Instances.Slice(g.Start, g.Count).ToArray()).Select(i => -i.Translation.X).OrderBy(x => x);
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => (float)i), xs);
    }

    [Fact]
    public void Opaque_groups_are_drawn_smallest_first_and_each_nearest_first()
    {
        var ground = Primitives.Plane(80);
        var b = new InstanceBatches(ordered: false);
        // Given ground first and the far box before the near one, as a scene's list may hold them.
        b.Add(State(ground), Matrix4x4.Identity, Color.White, size: 80, distance: 900);
        // Distances here are squared: a box at Z 40 gets 1600 and one at Z 10 gets 100.
        b.Add(State(Box), Matrix4x4.CreateTranslation(0, 0, 40), Color.White, size: 1.7f, distance: 1600);
        b.Add(State(Ball), Matrix4x4.CreateTranslation(0, 0, 20), Color.White, size: 0.5f, distance: 400);
        b.Add(State(Box), Matrix4x4.CreateTranslation(0, 0, 10), Color.White, size: 1.7f, distance: 100);
        b.Add(State(Box), Matrix4x4.CreateTranslation(0, 0, 25), Color.White, size: 1.7f, distance: 625);
        b.Pack();

        // Size decides between groups: the ball at 400 comes before the boxes although one box is
        // nearer at 100, and the ground comes last although it is nearer than the far box.
        // Distance only orders instances inside a group.
        Assert.Equal(new[] { Ball, Box, ground }, b.Groups.Select(g => g.State.Mesh));
        var box = b.Groups[1];
        Assert.Equal(new[] { 10f, 25f, 40f }, b.Instances.Slice(box.Start, box.Count).ToArray().Select(i => i.Translation.Z));
    }
}
