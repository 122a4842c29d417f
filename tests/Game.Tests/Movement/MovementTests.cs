/*
 * Steers a hero through the same stick, buttons and drag field a player uses and checks how its
 * body and camera respond. Each test sets an input on a TrainingFixture, steps whole frames of
 * 1/60 second so that physics and animation can act on it, and then reads velocity, position,
 * animator state or camera angles. Inputs stay held until they are released or reset, so several
 * tests rely on a stick or button that is still down from an earlier step. Step counts are part of
 * the checks: too few and the effect has not begun, too many and it may be over.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Movement;

public class MovementTests
{
    /// <summary>
    /// The share is four times the pull, capped at 1: 0.2 gives 0.8, while 0.3 would give 1.2 and
    /// becomes 1. A pull of 0.005 counts as no pull at all, not as 0.02, and the diagonal 0.9, 0.9
    /// is also held to length 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(0.2f, 0f, 0.8f)]
    [InlineData(0f, 0.2f, 0.8f)]
    [InlineData(0.005f, 0f, 0f)]
    [InlineData(0.9f, 0.9f, 1f)]
    public void The_stick_runs_at_full_speed_beyond_a_quarter_pull_and_at_four_times_a_light_pull(float x, float y, float share)
    {
        Assert.Equal(share, New_CC_Controller.ReadStick(new Vector2(x, y)).Length(), 4);

        var t = new TrainingFixture();
        t.ClearDummies();
        t.Stick(x, y);
        t.Step(20);
        Assert.Equal(share * t.Body.Speed, t.Flat(t.Rigidbody.Velocity).Length(), 2);
    }

    [Fact]
    public void The_run_follows_the_camera_yaw()
    {
        var t = new TrainingFixture();
        t.ClearDummies();
        // The yaw gained is drag x 10 x 0.02, so the value passed is 450. The exact 90 after three
        // frames also shows that one scripted drag is applied once and not again in each frame.
        t.Drag(90f / (10f * 0.02f), 0); // one physics step of this drag turns the camera by 90 degrees
        t.Step(3);
        Assert.Equal(90f, t.Controller.InputRotationX, 1);
        t.Stick(0, 1);
        t.Step(10);
        var v = Vector3.Normalize(t.Flat(t.Rigidbody.Velocity));
        Assert.Equal(1f, v.X, 3); // forward is now world right
    }

    [Fact]
    public void Pitch_stops_at_minus_10_and_45_degrees_however_far_the_drag()
    {
        var t = new TrainingFixture();
        // Dragging by a negative y raises InputRotationY to its upper limit of 45; the second loop
        // starts from there and brings it down to -10.
        for (var i = 0; i < 20; i++)
        {
            t.Drag(0, -5000);
            t.Step(2);
        }
        Assert.Equal(45f, t.Controller.InputRotationY);
        for (var i = 0; i < 20; i++)
        {
            t.Drag(0, 5000);
            t.Step(2);
        }
        Assert.Equal(-10f, t.Controller.InputRotationY);
    }

    [Fact]
    public void The_camera_settles_behind_and_above_the_hero()
    {
        var t = new TrainingFixture();
        t.Step(120);
        var cam = t.World.Objects.FindWithTag(Tags.MainCamera)!.Transform.Position;
        var hero = t.Hero.Transform.Position;
        var c = t.Controller;
        // The camera's resting place is the hero's position plus the pivot, moved back along the
        // look direction by the camera distance. It gets two seconds to come within 0.05 of it.
        var goal = hero + c.CharacterPivot - c.LookDirection * c.CameraDistance;
        Assert.True(Vector3.Distance(goal, cam) < 0.05f, $"camera at {cam}, expected {goal}");
        Assert.True(cam.Z < hero.Z && cam.Y > hero.Y);
    }

    [Fact]
    public void Jump_lifts_a_grounded_hero()
    {
        var t = new TrainingFixture();
        Assert.True(t.Body.Grounded);
        t.Hold("Jump");
        // Eight frames, about 0.13 seconds, catch the hero while it is still in the air.
        t.Step(8);
        Assert.True(t.Hero.Transform.Position.Y > 0.5f);
        Assert.False(t.Body.Grounded);
    }

    [Fact]
    public void A_hero_standing_on_something_outside_layer_0_is_airborne_but_still_rolls()
    {
        var t = new TrainingFixture("rogue");
        t.ClearDummies();
        var crate = t.World.Create("Crate");
        crate.Layer = 5;
        // With its centre at -0.45 and a height of 2, the crate's top is at 0.55. The hero is let
        // go at 1.2 and comes to rest there, hence the range 0.5 to 0.6 below.
        crate.Transform.Position = new Vector3(0, -0.45f, -8);
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 2, 4));
        t.Hero.Transform.Position = new Vector3(0, 1.2f, -8);
        t.Step(60);
        Assert.False(t.Body.Grounded);
        Assert.InRange(t.Hero.Transform.Position.Y, 0.5f, 0.6f); // resting on the crate

        t.Hold("Jump");
        t.Stick(0, 1);
        t.Step(10);
        // The height is unchanged, so the held jump did nothing because the hero does not count as
        // grounded.
        Assert.InRange(t.Hero.Transform.Position.Y, 0.5f, 0.6f);
        Assert.True(t.Flat(t.Rigidbody.Velocity).Length() < 0.01f, "the stick must not steer an airborne hero");
        t.Hold("Jump", false);

        t.Hold("Roll");
        t.Step(6);
        Assert.Equal(t.Body.RollForce, t.Flat(t.Rigidbody.Velocity).Length(), 1);
    }

    [Fact]
    public void A_berserk_dash_in_the_air_pushes_20_per_step_whatever_the_dash_force()
    {
        // Runs one dash in a fresh world and returns the sideways speed gained. At 60 up the hero
        // stays airborne for the whole half second, and zeroing the velocity first means X holds
        // nothing but the dash.
        float Sideways(float dashForce)
        {
            var t = new TrainingFixture("berserk");
            t.Body.DashForce = dashForce;
            t.Hero.Transform.Position = new Vector3(0, 60, 0);
            t.Rigidbody.Velocity = Vector3.Zero;
            t.Hold("Roll");
            t.Step(30);
            return t.Rigidbody.Velocity.X;
        }
        var a = Sideways(900);
        var b = Sideways(5);
        Assert.Equal(a, b, 4);
        // Each push adds 20 x 0.02 = 0.4, so a speed of 4 would mean 10 pushes. Requiring more
        // than 5 rules out a dash that never happened, since zero is a whole number too.
        var steps = a / (New_CC_Player.AirDashForce * 0.02f);
        Assert.True(steps > 5 && Math.Abs(steps - MathF.Round(steps)) < 0.01f, $"{a} is not a whole number of 0.4 pushes");
    }

    [Fact]
    public void A_berserk_dash_on_the_ground_uses_its_dash_force_and_sets_the_side()
    {
        var t = new TrainingFixture("berserk");
        t.ClearDummies();
        t.Hold("Roll");
        t.Step(3);
        Assert.True(t.Rigidbody.Velocity.X > 10f, $"ground dash speed {t.Rigidbody.Velocity.X}");
        Assert.True(t.Animator.GetBool("dashRight"));
        t.Hold("Roll", false);
        t.Step(3);
        Assert.False(t.Animator.GetBool("dashRight"));
    }

    [Fact]
    public void A_mage_blinks_to_the_wall_ahead_or_ten_units_and_only_once_per_press()
    {
        var t = new TrainingFixture("mage");
        t.ClearDummies();
        var start = t.Hero.Transform.Position;
        t.Hold("Roll");
        // The button stays down for all 40 frames, so a blink that repeated while held would show
        // up in the final position.
        t.Step(40);
        var wallFace = t.World.Objects.Find("BlinkWall")!.Transform.Position.Z - 0.25f;
        var z = t.Hero.Transform.Position.Z;
        // The blink may stop up to a twentieth of its range short of the wall's near face, but
        // must not end beyond it.
        Assert.InRange(z, wallFace - New_CC_Player.BlinkRange * 0.05f, wallFace + 0.01f);
        Assert.True(z - start.Z > 7f);
        Assert.NotNull(t.World.Objects.Find(HeroTemplates.BlinkEffect[(HeroTemplates.BlinkEffect.LastIndexOf('/') + 1)..] + "(Clone)"));
        t.Hold("Roll", false);
        t.Step(70);
        Assert.Null(t.World.Objects.Find("MageBlink(Clone)")); // the effect is gone after a second

        // Facing the open yard there is nothing within ten.
        t.Drag(180f / (10f * 0.02f), 0);
        t.Step(3);
        t.Stick(0, 0.02f); // a touch of the stick so the body turns to the camera
        t.Step(90);
        t.Stick(0, 0);
        // Lets the hero come to a stop, so that the distance measured from here is the blink
        // alone.
        t.Step(10);
        var before = t.Hero.Transform.Position;
        t.Hold("Roll");
        t.Step(40);
        var moved = t.Flat(t.Hero.Transform.Position - before);
        Assert.Equal(New_CC_Player.BlinkRange, moved.Length(), 1);
        Assert.True(moved.Z < -9f);
    }

    [Theory]
    [InlineData("warrior", "UltimateMagic", "WarriorUltimate")]
    [InlineData("rogue", "ThirdMagic", "ThirdMagicRogue")]
    [InlineData("mage", "ThirdMagic", "MageThirdMagic")]
    [InlineData("berserk", "UltimateMagic", "BerserkUltimate")]
    public void During_a_rooted_state_the_hero_cannot_run_with_the_stick_held(string code, string button, string state)
    {
        var t = new TrainingFixture(code);
        t.ClearDummies();
        t.Stick(0, 1);
        t.Step(15);
        // Proves the hero was running before the button press, so the standstill below is caused
        // by the state. The stick stays pushed throughout, and once the state ends the speed is
        // back at 6.
        Assert.True(t.Flat(t.Rigidbody.Velocity).Length() > 5f);
        t.Hold(button);
        t.Step(12);
        Assert.Equal(state, t.Animator.GetCurrentStateName(0));
        Assert.Equal(0f, t.Body.Speed);
        Assert.True(t.Flat(t.Rigidbody.Velocity).Length() < 0.01f);
        t.Hold(button, false);
        t.Step(90);
        Assert.Equal(6f, t.Body.Speed);
    }

    [Fact]
    public void A_stunned_hero_stands_and_its_camera_stays()
    {
        var t = new TrainingFixture();
        t.ClearDummies();
        t.Stick(0, 1);
        t.Step(10);
        t.Body.Input.Stunned = true;
        // At 0.2 degrees per unit this drag would turn the camera by 100 degrees, so a yaw of
        // exactly 0 shows it was ignored.
        t.Drag(500, 0);
        t.Step(15);
        Assert.Equal("Stunned", t.Animator.GetCurrentStateName(0));
        Assert.True(t.Flat(t.Rigidbody.Velocity).Length() < 0.01f);
        Assert.Equal(0f, t.Controller.InputRotationX);
    }
}
