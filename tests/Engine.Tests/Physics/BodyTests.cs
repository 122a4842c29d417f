/*
 * Runs rigid bodies through the physics step and compares where they end up with hand-worked
 * mechanics. Most tests build a floor and a character, let time pass with Seconds or World.Step,
 * then check position and velocity within a narrow range. Tests that depend on an exact number of
 * steps call Physics.Step with 0.02 instead. A character's position is at its feet, so standing on
 * the floor reads as y = 0. Drive gives a body a steady run velocity and also counts physics
 * steps.
 */
using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Physics.PhysicsFixture;

namespace FourBanners.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_falls_by_gravity_lands_on_the_floor_and_rests_there()
    {
        var w = new World();
        Floor(w);
        var hero = Character(w, new Vector3(0, 5, 0));
        var steps = hero.GameObject.AddComponent<Drive>();

        Seconds(w, 0.5f);
        // Takes the time from the steps that really ran, since half a second of frames need not
        // hold a matching number of fixed steps.
        var t = steps.Steps * WorldTime.DefaultFixedDelta;
        // Agreement to three decimals requires a step that is exact under constant gravity. Moving
        // by the already updated velocity would drift by half of g × t × step length.
        Assert.Equal(5 - 0.5f * 9.81f * t * t, hero.Transform.Position.Y, 3);
        Assert.Equal(-9.81f * t, hero.Velocity.Y, 3);

        Seconds(w, 2f);
        Assert.InRange(hero.Transform.Position.Y, -0.01f, 0.01f);
        Assert.InRange(hero.Velocity.Y, -0.25f, 0f);

        Seconds(w, 2f); // resting is stable, not sinking
        Assert.InRange(hero.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(12f)]
    public void A_jump_peaks_at_the_height_its_speed_gives(float speed)
    {
        var w = new World();
        Floor(w);
        var hero = Character(w, Vector3.Zero);
        // Lets the body settle on the floor first, so that the jump starts from rest at height 0.
        Seconds(w, 0.2f);
        hero.Velocity = new Vector3(0, speed, 0);

        var peak = 0f;
        for (var i = 0; i < 200; i++)
        {
            w.Step(Frame);
            peak = MathF.Max(peak, hero.Transform.Position.Y);
        }
        // Rising until gravity has used up the speed gives v² / 2g: about 2.5 m for 7 and 7.3 m
        // for 12.
        Assert.Equal(speed * speed / (2 * 9.81f), peak, 1);
        Assert.InRange(hero.Transform.Position.Y, -0.01f, 0.01f); // and comes back down
    }

    [Fact]
    public void A_body_stands_on_a_box_and_does_not_sink_through_it()
    {
        var w = new World();
        Floor(w);
        Block(w, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), name: "crate");
        var hero = Character(w, new Vector3(0.3f, 6, 0));

        Seconds(w, 4f);
        Assert.InRange(hero.Transform.Position.Y, 0.99f, 1.01f);
        Assert.Equal(0.3f, hero.Transform.Position.X, 3);
    }

    /// <summary>
    /// The wall is 0.2 thick. At 80 m/s a step of 0.02 s covers 1.6 m, eight times that, so testing
    /// for overlap only at the end of each step would let the body through.
    /// </summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(30f)]
    [InlineData(80f)]
    public void A_fast_roll_into_a_thin_wall_stops_at_the_wall(float speed)
    {
        var w = new World();
        Floor(w);
        Block(w, new Vector3(5, 1.5f, 0), new Vector3(0.2f, 3, 10), name: "wall");
        var hero = Character(w, Vector3.Zero);
        hero.GameObject.AddComponent<Drive>().Velocity = new Vector3(speed, 0, 0);

        Seconds(w, 1f);
        // Wall face at 4.9, capsule radius 0.5.
        Assert.InRange(hero.Transform.Position.X, 4.35f, 4.401f);
        Assert.InRange(hero.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_body_running_diagonally_into_a_wall_slides_along_it()
    {
        var w = new World();
        Floor(w);
        Block(w, new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 40), name: "wall");
        var hero = Character(w, Vector3.Zero);
        hero.GameObject.AddComponent<Drive>().Velocity = new Vector3(6, 0, 6);

        Seconds(w, 1f);
        var p = hero.Transform.Position;
        // The wall's near face is at x = 2.9, and the capsule's radius of 0.5 stops its centre at
        // 2.4.
        Assert.InRange(p.X, 2.35f, 2.401f);
        Assert.InRange(p.Z, 5.9f, 6.1f); // the along-wall part of the run is kept in full
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        var w = new World();
        Floor(w, layer: 9);
        var hero = Character(w, new Vector3(0, 1, 0));
        w.Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped: the setting belongs to the pair, whatever the order.
        Assert.True(w.Physics.GetIgnoreLayerCollision(9, 8));

        Seconds(w, 1f);
        // One second of free fall is about 4.9 m, which takes the hero from y = 1 to roughly −3.9,
        // well below the floor.
        Assert.True(hero.Transform.Position.Y < -2f);

        w.Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(w.Physics.GetIgnoreLayerCollision(8, 9));
    }

    /// <summary>
    /// Force and Acceleration are multiplied by the step time, Impulse and VelocityChange are not;
    /// Force and Impulse are divided by the mass. The expected speeds are thus 0.6, 1.2, 30 and 60.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Pushes => new()
    {
        // mode, mass, speed after one step from a push of 60 along +Z
        { ForceMode.Force, 2f, 60f / 2f * 0.02f },
        { ForceMode.Acceleration, 2f, 60f * 0.02f },
        { ForceMode.Impulse, 2f, 60f / 2f },
        { ForceMode.VelocityChange, 2f, 60f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_acts_once_in_its_mode_and_does_not_keep_acting(ForceMode mode, float mass, float expected)
    {
        var w = new World();
        var go = w.Create("shot");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;
        go.AddComponent<SphereCollider>().IsTrigger = true;

        body.AddForce(new Vector3(0, 0, 60), mode);
        Assert.Equal(Vector3.Zero, body.Velocity); // takes effect at the physics step
        w.Physics.Step(0.02f);
        Assert.Equal(expected, body.Velocity.Z, 4);
        w.Physics.Step(0.02f);
        // The push was used up by the first step, so a second step without a new one leaves the
        // speed as it is.
        Assert.Equal(expected, body.Velocity.Z, 4);
    }

    [Fact]
    public void Drag_slows_a_body_and_bad_settings_are_refused()
    {
        var w = new World();
        var body = w.Create("b").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 2f;
        body.Velocity = new Vector3(10, 0, 0);
        for (var i = 0; i < 50; i++) w.Physics.Step(0.02f);
        // Fifty steps make one second. Ideal decay leaves 10 × e⁻², about 1.35; the wide range
        // accepts different ways of applying drag per step.
        Assert.InRange(body.Velocity.X, 0.1f, 2f);

        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1);
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(0, float.PositiveInfinity, 0));
        // A refused value must not be stored: the mass is still the default 1 after the attempt to
        // set 0.
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_moves_only_when_told()
    {
        var w = new World();
        Floor(w);
        var body = Character(w, new Vector3(0, 3, 0));
        body.IsKinematic = true;
        body.AddForce(new Vector3(0, 0, 1000), ForceMode.Impulse);
        Seconds(w, 1f);
        Assert.Equal(new Vector3(0, 3, 0), body.Transform.Position);

        body.MovePosition(new Vector3(2, 3, 0));
        Seconds(w, 0.1f);
        Assert.Equal(new Vector3(2, 3, 0), body.Transform.Position);
    }

    [Fact]
    public void A_kinematic_platform_moving_into_a_body_pushes_it_aside()
    {
        var w = new World();
        Floor(w);
        var hero = Character(w, Vector3.Zero);
        var pusher = Character(w, new Vector3(-3, 0, 0), name: "pusher");
        pusher.IsKinematic = true;
        // The pusher travels from x = −3 to −0.05 and touches the hero once it passes −1, where
        // the two radii of 0.5 meet. From there the hero has to keep 1 m ahead.
        for (var i = 0; i < 60; i++)
        {
            pusher.MovePosition(new Vector3(-3 + i * 0.05f, 0, 0));
            w.Step(Frame);
        }
        Assert.True(hero.Transform.Position.X >= pusher.Transform.Position.X + 0.99f, $"hero {hero.Transform.Position} pusher {pusher.Transform.Position}");
    }

    [Fact]
    public void Frozen_axes_hold_while_free_ones_move()
    {
        var w = new World();
        var go = w.Create("piece");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Without this, angular drag would slow the spin and the 90° expected below would not be
        // reached.
        body.AngularDrag = 0;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.Velocity = new Vector3(1, 5, 0);
        body.AngularVelocity = new Vector3(3, MathF.PI, 3);
        for (var i = 0; i < 25; i++) w.Physics.Step(0.02f);

        Assert.Equal(0.5f, go.Transform.Position.X, 3);
        Assert.Equal(0f, go.Transform.Position.Y);
        var e = go.Transform.EulerAngles;
        Assert.Equal(90f, e.Y, 1); // half a second at half a turn per second
        // Wrapping puts an angle just below 360 next to 0, so 359.99 compares as −0.01 instead of
        // failing.
        Assert.Equal(0f, MathX.Wrap180(e.X), 2);
        Assert.Equal(0f, MathX.Wrap180(e.Z), 2);
    }

    [Fact]
    public void A_falling_box_lands_on_a_resting_box_and_both_stay_stacked()
    {
        var w = new World();
        Floor(w);
        var lower = w.Create("lower");
        lower.Transform.Position = new Vector3(0, 0.5f, 0);
        lower.AddComponent<BoxCollider>();
        var lowerBody = lower.AddComponent<Rigidbody>();
        var upper = w.Create("upper");
        // Set off-centre by 0.2, so the stack holds without perfect alignment; frozen rotation
        // keeps the boxes from tipping.
        upper.Transform.Position = new Vector3(0.2f, 3, 0);
        upper.AddComponent<BoxCollider>();
        upper.AddComponent<Rigidbody>().FreezeRotation = true;
        lowerBody.FreezeRotation = true;

        Seconds(w, 3f);
        Assert.InRange(lower.Transform.Position.Y, 0.45f, 0.51f);
        // Resting centres are 0.5 and 1.5. The upper box gets twice the slack below, because any
        // sinking of the lower one adds to its own.
        Assert.InRange(upper.Transform.Position.Y, 1.4f, 1.51f);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body()
    {
        var w = new World();
        Floor(w);
        var root = w.Create("hero", go =>
        {
            go.Transform.Position = new Vector3(0, 4, 0);
            go.AddComponent<Rigidbody>().FreezeRotation = true;
            var model = w.Create("model", go.Transform);
            // The sphere sits 0.5 above the root, so the root comes to rest at y = 0 only if the
            // child's collider carries the parent's body.
            model.AddComponent<SphereCollider>().Center = new Vector3(0, 0.5f, 0);
        });
        Seconds(w, 2f);
        Assert.InRange(root.Transform.Position.Y, -0.01f, 0.01f);
        Assert.Same(root.GetComponent<Rigidbody>(), root.Transform.GetChild(0).GameObject.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }
}
