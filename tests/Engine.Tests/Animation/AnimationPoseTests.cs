/*
 * Checks the rotations and positions the animator writes to the rig: layer weights and masks, the
 * rest pose, cross-fades, key interpolation and blend trees. Most clips hold one fixed rotation,
 * so the expected pose follows from the blend weights and not from the playing time. Parameters
 * and weights are set first, Step applies them, and Angle measures how far a part is from the
 * expected rotation. The last test instead measures the memory allocated by running frames.
 */
using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Animation.AnimationFixture;

namespace FourBanners.Engine.Tests.Animation;

public class AnimationPoseTests
{
    /// <summary>Base: both arms at 10°. Upper layer: right arm (and head) at 90°.</summary>
    private static AnimatorController Layered(IReadOnlyList<string>? mask = null) =>
        new("layered", [],
        [
            new AnimatorLayer("Base") { States = [new AnimatorState("stand", Hold("stand", 1f, 10, true, "ArmL", "ArmR"))] },
            new AnimatorLayer("Attack")
            {
                DefaultWeight = 0f,
                Mask = mask,
                States = [new AnimatorState("swing", Hold("swing", 1f, 90, true, "ArmR", "Head"))],
            },
        ]);

    /// <summary>
    /// At weight 0.5 the right arm goes half the way from 10 to 90, 10 + 80 * 0.5 = 50. The base
    /// layer does not move the head, so it blends from its rest pose: 90 * 0.5 = 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0.5f, 50f, 45f)]
    [InlineData(1f, 90f, 90f)]
    public void A_layer_blends_over_the_base_pose_by_its_weight_and_only_where_it_animates(float weight, float armR, float head)
    {
        var f = new AnimationFixture(Layered());
        f.Animator.SetLayerWeight(1, weight);
        f.Step();
        // One decimal and not an exact match, since Acos near 1 turns an error in the last bit
        // into about 0.04 degrees.
        Assert.Equal(0f, Angle(f.Part("ArmL").LocalRotation, Euler(10, 0, 0)), 1);
        Assert.Equal(0f, Angle(f.Part("ArmR").LocalRotation, Euler(armR, 0, 0)), 1);
        Assert.Equal(0f, Angle(f.Part("Head").LocalRotation, Euler(head, 0, 0)), 1);
        Assert.Equal(Quaternion.Identity, f.Part("Body").LocalRotation); // nobody animates it: left alone
        Assert.Equal(("stand", "swing"), (f.Animator.GetCurrentStateName(0), f.Animator.GetCurrentStateName(1)));
    }

    [Fact]
    public void A_mask_keeps_a_layer_off_the_parts_it_does_not_list()
    {
        // The weight is full and swing has a curve for Head, so only the mask can keep the head at
        // rest.
        var f = new AnimationFixture(Layered(mask: ["ArmR"]));
        f.Animator.SetLayerWeight(1, 1f);
        f.Step();
        Assert.Equal(0f, Angle(f.Part("ArmR").LocalRotation, Euler(90, 0, 0)), 1);
        Assert.Equal(0f, Angle(f.Part("Head").LocalRotation, Quaternion.Identity), 1);
    }

    [Fact]
    public void Parts_start_from_the_rest_pose_they_had_when_the_animator_started()
    {
        // The two states move different arms, so once b plays no clip touches ArmL.
        var c = new AnimatorController("c", [],
            [new AnimatorLayer("Base") { States = [new AnimatorState("a", Hold("a", 1f, 30, true, "ArmL")), new AnimatorState("b", Hold("b", 1f, 0, true, "ArmR"))] }]);
        var f = new AnimationFixture(c, model => model.Transform.FindDeep("ArmL")!.LocalRotation = Euler(0, 45, 0));
        f.Step();
        // The clip replaces the rest rotation and is not added to it: nothing is left of the 45
        // degrees about Y.
        Assert.Equal(0f, Angle(f.Part("ArmL").LocalRotation, Euler(30, 0, 0)), 1);
        f.Animator.Play("b");
        f.Step();
        Assert.Equal(0f, Angle(f.Part("ArmL").LocalRotation, Euler(0, 45, 0)), 1); // back to rest once no clip moves it
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_over_its_duration()
    {
        var f = new AnimationFixture(Creep(fade: 0.5f)); // idle holds Body at 0°, run at 20°
        f.Step();
        f.Animator.SetTrigger("run");
        // The frame that takes the transition starts the fade at 0, so the next 15 frames make
        // exactly half of it.
        f.Step();
        Assert.True(f.Animator.IsInTransition(0));
        f.Step(15); // a quarter of a second into a half-second fade
        // Whole degrees still catch a slip of one frame, which is worth 20 / 30 = 0.67 degrees and
        // would round to 1.
        Assert.Equal(0f, Angle(f.Part("Body").LocalRotation, Euler(10, 0, 0)), 0);
        f.Step(15);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(0f, Angle(f.Part("Body").LocalRotation, Euler(20, 0, 0)), 1);
    }

    [Fact]
    public void Keys_interpolate_rotation_and_position_linearly_or_smoothly()
    {
        AnimationClip Move(KeyInterpolation how) => new("move", 1f)
        {
            Curves =
            [
                new PartCurve("Body")
                {
                    Interpolation = how,
                    Rotation = [RotationKey.Euler(0, 0, 0, 0), RotationKey.Euler(1, 0, 80, 0)],
                    Position = [new PositionKey(0, Vector3.Zero), new PositionKey(1, new Vector3(0, 0, 4))],
                },
            ],
        };
        // "at" is the share of the way covered at t = 0.25. Smooth gives 3 * t^2 - 2 * t^3 =
        // 0.1875 - 0.03125 = 0.15625, so 12.5 of 80 degrees; Constant keeps the first key's value
        // until the next key.
        foreach (var (how, at) in new[] { (KeyInterpolation.Linear, 0.25f), (KeyInterpolation.Smooth, 0.15625f), (KeyInterpolation.Constant, 0f) })
        {
            var c = new AnimatorController("c", [], [new AnimatorLayer("Base") { States = [new AnimatorState("move", Move(how))] }]);
            var f = new AnimationFixture(c);
            f.Step(1, 0.25f); // the first frame already plays a quarter of a second
            Assert.Equal(0f, Angle(f.Part("Body").LocalRotation, Euler(0, 80 * at, 0)), 1);
            Assert.Equal(4 * at, f.Part("Body").LocalPosition.Z, 3);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]     // straight ahead: the forward run alone
    [InlineData(1f, 0f, 90f)]    // right
    [InlineData(0f, -1f, 180f)]  // back
    [InlineData(0.5f, 0.5f, 45f)] // between forward and right: halfway
    public void A_run_blend_follows_PosX_and_PosY(float x, float y, float yaw)
    {
        AnimationClip Dir(string n, float deg) => new(n, 1f) { Loop = true, Curves = [new PartCurve("Body") { Rotation = [RotationKey.Euler(0, 0, deg, 0)] }] };
        // Each clip sits at distance 1 on an axis, and an input on that point plays it alone.
        // (0.5, 0.5) lies evenly between fwd and right, which mixes 0 and 90 degrees into 45.
        var tree = new BlendTree2D("PosX", "PosY",
        [
            new(Dir("fwd", 0), new Vector2(0, 1)), new(Dir("right", 90), new Vector2(1, 0)),
            new(Dir("back", 180), new Vector2(0, -1)), new(Dir("left", -90), new Vector2(-1, 0)),
        ]);
        var c = new AnimatorController("run", [AnimatorParameter.Float("PosX"), AnimatorParameter.Float("PosY")],
            [new AnimatorLayer("Base") { States = [new AnimatorState("run", tree)] }]);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("PosX", x);
        f.Animator.SetFloat("PosY", y);
        f.Step();
        Assert.Equal(0f, Angle(f.Part("Body").LocalRotation, Euler(0, yaw, 0)), 1);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0.75f, 45f)]
    [InlineData(3f, 60f)]
    public void A_1D_blend_mixes_the_two_nearest_clips(float value, float degrees)
    {
        // 0.75 is halfway between the thresholds 0.5 and 1, so 30 and 60 degrees give 45; -1 and 3
        // lie outside and take the end clips. The shorter jog changes nothing, as its rotation is
        // constant.
        var tree = new BlendTree1D("speed", [new(Hold("walk", 1f, 0, true, "Body"), 0f), new(Hold("jog", 0.5f, 30, true, "Body"), 0.5f), new(Hold("run", 1f, 60, true, "Body"), 1f)]);
        var c = new AnimatorController("c", [AnimatorParameter.Float("speed")], [new AnimatorLayer("Base") { States = [new AnimatorState("move", tree)] }]);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("speed", value);
        f.Step();
        Assert.Equal(0f, Angle(f.Part("Body").LocalRotation, Euler(degrees, 0, 0)), 1);
    }

    [Fact]
    public void Once_warm_a_frame_of_animation_allocates_nothing()
    {
        var f = new AnimationFixture(Creep(fade: 0.2f));
        f.Step(5);
        f.Animator.SetTrigger("run");
        f.Step(30);
        f.Animator.SetTrigger("attack");
        f.Step(90); // through the attack's events and back to idle: every path once
        var system = f.World.Animation;
        // Counts what this thread has allocated in total; a garbage collection does not lower it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            // Sets run at 0, idle at 80 and run at 160. The 0.2 s fade begun at 80 takes 12
            // frames, so idle has settled when attack is set at 100.
            if (i % 80 == 0) f.Animator.SetTrigger(i % 160 == 0 ? "run" : "idle");
            if (i == 100) f.Animator.SetTrigger("attack");
            f.Animator.SetFloat("attackSpeed", 1f + i * 0.001f);
            // Calls the animation system directly, so the rest of a world step cannot add to the
            // count.
            system.Frame(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One Open comes from the warm-up and one from the loop; without this check an animator
        // that did nothing would pass too.
        Assert.Equal(2, f.Recorder.Opens); // the measured frames did swing
    }
}
