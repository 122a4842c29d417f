/*
 * Checks the physics queries of a World: rays that report one hit or every hit, sphere overlaps
 * and swept balls, along with layer names and fitted bounds. Every test builds its own World, so
 * tests share no state and can run in any order. Several start from Row, which lines up a trigger,
 * a box, a ball and a wall along +Z. Expected distances are worked out by hand from collider
 * centres and sizes, so changing a scene means reworking the numbers in its tests. Many scenes are
 * queried before any step has run, so a query must see colliders as they stand at the call.
 */
using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Physics.PhysicsFixture;

namespace FourBanners.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void The_ground_ray_on_layer_0_misses_a_box_on_layer_8_and_finds_the_floor_below()
    {
        var w = new World();
        Floor(w);
        Block(w, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), layer: 8, name: "creep box");
        var feet = new Vector3(0, 1, 0); // standing on the layer-8 box

        // The ray starts at y = 1.1 and is 0.5 long, so it ends at 0.6, well above the floor. Only
        // the layer-8 box, whose top is at y = 1, is in reach, and this mask leaves it out.
        Assert.False(w.Physics.Raycast(feet + new Vector3(0, 0.1f, 0), Axis.Up * -1, 0.5f, 1 << 0, out _));
        Assert.True(w.Physics.Raycast(feet + new Vector3(0, 0.1f, 0), -Axis.Up, 0.5f, 1 << 8, out var onBox));
        Assert.Equal(0.1f, onBox.Distance, 4);
        // With 5 m of length the same ray passes through the layer-8 box and meets the floor 1.1 m
        // down.
        Assert.True(w.Physics.Raycast(feet + new Vector3(0, 0.1f, 0), -Axis.Up, 5f, 1 << 0, out var floor));
        Assert.Equal("floor", floor.Collider.Name);
        Assert.Equal(new Vector3(0, 0, 0), floor.Point);
        Assert.Equal(Axis.Up, floor.Normal);
    }

    /// <summary>
    /// The shared scene for the ray and overlap tests. The trigger spans z = 0.5 to 1.5, ahead of
    /// the near box, so a query that wrongly counted triggers would report it first.
    /// </summary>
    private static World Row()
    {
        // Along +Z from the origin: a layer-0 box at 3, a layer-8 sphere at 6, a "Wall" box at 9, and a trigger at 1.
        var w = new World();
        // The name has to be registered before NameToLayer looks it up below, because an unknown
        // name gives -1.
        w.Physics.SetLayerName(12, "Wall");
        Block(w, new Vector3(0, 0, 3), Vector3.One, 0, "near box");
        var ball = w.Create("ball");
        ball.Layer = 8;
        ball.Transform.Position = new Vector3(0, 0, 6);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Block(w, new Vector3(0, 0, 9), new Vector3(4, 4, 0.2f), w.Physics.NameToLayer("Wall"), "wall");
        Block(w, new Vector3(0, 0, 1), Vector3.One, 0, "zone").IsTrigger = true;
        return w;
    }

    /// <summary>
    /// Each distance is the centre less the half depth or radius: 3 - 0.5 = 2.5, 6 - 0.5 = 5.5 and
    /// 9 - 0.1 = 8.9. The leading text only labels the case; the test discards it.
    /// </summary>
    public static TheoryData<string, int, string, float> NearestCases => new()
    {
        { "all layers", PhysicsWorld.AllLayers, "near box", 2.5f },
        { "layer 8", 1 << 8, "ball", 5.5f },
        { "wall layer", 1 << 12, "wall", 8.9f },
        { "layers 8 and wall", (1 << 8) | (1 << 12), "ball", 5.5f },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void A_ray_reports_the_nearest_hit_among_the_masked_layers(string _, int mask, string expected, float distance)
    {
        var w = Row();
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, mask, out var hit));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
        // The ray leaves the origin along +Z, so the hit's z equals its distance, and the normal
        // points back at the ray.
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void A_ray_stops_at_its_length_skips_triggers_unless_asked_and_refuses_nonsense()
    {
        var w = Row();
        // A length of 2.4 ends 0.1 short of the near box's face at 2.5. The trigger at 0.5 lies
        // within reach, but is left out unless QueryTriggers.Collide is passed.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.4f, PhysicsWorld.AllLayers, out _));
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.4f, PhysicsWorld.AllLayers, out var zone, QueryTriggers.Collide));
        Assert.Equal("zone", zone.Collider.Name);
        // A zero direction and a NaN length count as a miss and do not throw, so callers need no
        // check of their own.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.Zero, 20f, PhysicsWorld.AllLayers, out _));
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN, PhysicsWorld.AllLayers, out _));
        Assert.False(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out _));
        // Starting inside a shape does not hit that shape, only what lies beyond.
        Assert.True(w.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, 20f, PhysicsWorld.AllLayers, out var beyond));
        Assert.Equal("ball", beyond.Collider.Name);
    }

    [Fact]
    public void All_hits_come_nearest_first_into_the_callers_list()
    {
        var w = Row();
        // The list starts with a leftover entry. A count of 3 and exactly three names show that
        // the call replaces the contents and does not append.
        var hits = new List<RaycastHit> { default };
        Assert.Equal(3, w.Physics.RaycastAll(new Vector3(0, 0, 20), -Vector3.UnitZ, 30f, PhysicsWorld.AllLayers, hits));
        Assert.Equal(["wall", "ball", "near box"], hits.Select(h => h.Collider.Name));
        // The ray comes from z = 20 and meets the far faces: 20 - 9.1 = 10.9, 20 - 6.5 = 13.5 and
        // 20 - 3.5 = 16.5. Rounding keeps float noise out of the exact comparison.
        Assert.Equal([10.9f, 13.5f, 16.5f], hits.Select(h => MathF.Round(h.Distance, 3)));

        Assert.Equal(4, w.Physics.RaycastAll(new Vector3(0, 0, 20), -Vector3.UnitZ, 30f, PhysicsWorld.AllLayers, hits, QueryTriggers.Collide));
        // The list holds four hits from the call before and must shrink to two, the layer-0 box
        // and trigger.
        Assert.Equal(2, w.Physics.RaycastAll(new Vector3(0, 0, 20), -Vector3.UnitZ, 30f, 1 << 0, hits, QueryTriggers.Collide));
        Assert.Equal(["near box", "zone"], hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Rays_meet_rotated_boxes_capsules_and_spheres_at_their_surfaces()
    {
        var w = new World();
        var turned = Block(w, new Vector3(0, 0, 10), Vector3.One, name: "turned");
        // Turned by 45 degrees, the unit box points an edge at the origin. Half its diagonal is
        // the square root of 0.5, about 0.707, so the hit comes at about 9.293 and not 9.5.
        turned.Transform.EulerAngles = new Vector3(0, 45, 0);
        var lying = w.Create("lying");
        lying.Transform.Position = new Vector3(20, 0, 0);
        var cap = lying.AddComponent<CapsuleCollider>();
        cap.Direction = CapsuleDirection.X;
        cap.Height = 4;
        cap.Radius = 0.5f;
        var scaled = w.Create("scaled");
        scaled.Transform.Position = new Vector3(0, 0, -10);
        scaled.Transform.LocalScale = new Vector3(2, 2, 2);
        scaled.AddComponent<SphereCollider>().Radius = 0.5f;

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var a));
        Assert.Equal(10 - MathF.Sqrt(0.5f), a.Distance, 3); // the box's edge faces us
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var b));
        Assert.Equal(18f, b.Distance, 3); // the round end: 4 m end to end around x = 20
        Assert.Equal(-Vector3.UnitX, b.Normal);
        // At x = 21 the ray is over the straight part, which runs from 18.5 to 21.5, so it meets
        // the side at y = 0.5.
        Assert.True(w.Physics.Raycast(new Vector3(21, 5, 0), -Axis.Up, out var c));
        Assert.Equal(4.5f, c.Distance, 3); // the side of the lying capsule
        Assert.True(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var d));
        // The scale of 2 doubles the 0.5 radius, which puts the surface at z = -9.
        Assert.Equal(9f, d.Distance, 3);
        // This asks one collider directly, not the whole world. The far end is at x = 22, 8 m from
        // the start.
        Assert.True(cap.Raycast(new Vector3(30, 0, 0), -Vector3.UnitX, 20, out var own));
        Assert.Equal(8f, own.Distance, 3);
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_physics_step()
    {
        var w = Row();
        w.Step(Frame);
        // The ball moves after the step and no step follows. The ray must find it at 1.5 - 0.5 =
        // 1; stale data would still give 5.5.
        w.Objects.Find("ball")!.Transform.Position = new Vector3(0, 0, 1.5f);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, 1 << 8, out var hit));
        Assert.Equal(1f, hit.Distance, 4);
    }

    [Fact]
    public void A_long_ray_crosses_many_grid_cells_and_still_finds_far_and_near_hits()
    {
        var w = new World();
        for (var i = 0; i < 40; i++) Block(w, new Vector3(i * 5f, 0, 30), Vector3.One, name: "b" + i);
        Block(w, new Vector3(150, 0, -200), Vector3.One, name: "far");
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(150, 0, -200);
        // The direction is the full 250 m offset, not a unit vector, and the box must still be
        // found within the 1000 limit.
        Assert.True(w.Physics.Raycast(from, to - from, out var hit, 1000f));
        Assert.Equal("far", hit.Collider.Name);
        Assert.True(w.Physics.Raycast(new Vector3(-10, 0, 30), Vector3.UnitX, out var first, 1000f));
        Assert.Equal("b0", first.Collider.Name);
        var all = new List<RaycastHit>();
        // Each of the 40 boxes may be reported only once, even if the ray meets it in more than
        // one grid cell.
        Assert.Equal(40, w.Physics.RaycastAll(new Vector3(-10, 0, 30), Vector3.UnitX, 1000f, PhysicsWorld.AllLayers, all));
    }

    [Fact]
    public void OverlapSphere_finds_touching_colliders_of_the_masked_layers()
    {
        var w = Row();
        var found = new List<Collider>();
        // A radius of 0.6 around z = 5 reaches 5.6 and touches the ball, which starts at 5.5. A
        // radius of 1.6 also reaches back to 3.4, inside the near box that ends at 3.5, but not
        // the wall at 8.9.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0, 0, 5f), 0.6f, found));
        Assert.Equal("ball", found[0].Name);
        Assert.Equal(2, w.Physics.OverlapSphere(new Vector3(0, 0, 5f), 1.6f, found));
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0, 0, 5f), 1.6f, found, 1 << 12));
        Assert.Equal(2, w.Physics.OverlapSphere(new Vector3(0, 0, 2f), 1.0f, found, PhysicsWorld.AllLayers, QueryTriggers.Collide));
        // A negative radius throws, unlike the bad ray input above, which is a plain miss.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.OverlapSphere(Vector3.Zero, -1, found));
    }

    [Fact]
    public void Layer_names_are_unique_and_an_unknown_name_is_an_error()
    {
        var w = new World();
        w.Physics.SetLayerName(12, "Wall");
        Assert.Equal(1 << 12, w.Physics.GetMask("Wall"));
        // The two lookups differ on an unknown name: NameToLayer returns -1 and GetMask throws. A
        // caller that shifts by the result must check it first, since 1 << -1 is bit 31 in C#.
        Assert.Equal(-1, w.Physics.NameToLayer("Lava"));
        Assert.Throws<ArgumentException>(() => w.Physics.GetMask("Lava"));
        Assert.Throws<ArgumentException>(() => w.Physics.SetLayerName(13, "Wall"));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_bounds_collider_fits_the_points_it_is_given()
    {
        var w = new World();
        var piece = w.Create("piece");
        piece.Transform.Position = new Vector3(0, 0, 5);
        var bounds = piece.AddComponent<BoundsCollider>();
        // The points span -1 to 1, 0 to 2 and -0.5 to 0.5, giving the centre and size below. They
        // are local to the object at z = 5, so the ray meets the near face at 4.5.
        bounds.FitPoints([new Vector3(-1, 0, 0), new Vector3(1, 2, 0.5f), new Vector3(0, 1, -0.5f)]);
        Assert.Equal(new Vector3(0, 1, 0), bounds.Center);
        Assert.Equal(new Vector3(2, 2, 1), bounds.Size);
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Throws<ArgumentException>(() => bounds.FitPoints([]));
    }
    [Fact]
    public void A_swept_ball_stops_its_radius_short_of_what_it_would_touch()
    {
        var w = new World();
        Block(w, new Vector3(0, 1, 5.5f), new Vector3(4, 2, 1), layer: 9, name: "wall");   // face at z = 5
        Block(w, new Vector3(0.7f, 1, 3), new Vector3(0.2f, 2, 0.2f), layer: 3, name: "post"); // beside the line
        var pillar = w.Create("pillar");
        pillar.Transform.Position = new Vector3(-3, 0, 0);
        pillar.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4; });
        w.Step(Frame);
        var from = new Vector3(0, 1, 0);

        Assert.True(w.Physics.SphereCast(from, 0.3f, Axis.Forward, 10, 1 << 9, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        // The distance is how far the ball's centre travels: the face at 5 less the radius of 0.3.
        Assert.Equal(4.7f, hit.Distance, 3);
        // A plain ray passes the post; a ball wide enough to brush it stops there.
        Assert.False(w.Physics.Raycast(from, Axis.Forward, 10, 1 << 3, out _));
        // The post's near side is at x = 0.6, so a ball of radius 0.65 brushes it while one of 0.3
        // passes.
        Assert.True(w.Physics.SphereCast(from, 0.65f, Axis.Forward, 10, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("post", hit.Collider.Name);
        Assert.False(w.Physics.SphereCast(from, 0.3f, Axis.Forward, 10, 1 << 3, out _));
        // Round shapes grow by the ball's radius exactly.
        Assert.True(w.Physics.SphereCast(from, 0.25f, -Vector3.UnitX, 10, 1, out hit));
        // The pillar's side is at x = -2.5, and 2.5 - 0.25 = 2.25.
        Assert.Equal(2.25f, hit.Distance, 3);
        // Too short, or starting already touching: nothing.
        Assert.False(w.Physics.SphereCast(from, 0.3f, Axis.Forward, 4.6f, 1 << 9, out _));
        // At z = 4.8 the ball already reaches 5.1, past the face. The 4.6 sweep above ends just
        // before the contact at 4.7.
        Assert.False(w.Physics.SphereCast(new Vector3(0, 1, 4.8f), 0.3f, Axis.Forward, 10, 1 << 9, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.SphereCast(from, -1, Axis.Forward, 10, 1, out _));
    }
}
