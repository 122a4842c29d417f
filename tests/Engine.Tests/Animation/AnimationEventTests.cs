/*
 * Checks when events placed on animation clips call methods on the animated model, and when they
 * must stay silent. A test builds a controller, hands it to AnimationFixture, advances that
 * fixture's world by a chosen number and length of frames, then reads what CallRecorder or
 * RootReceiver noted. Long frames matter here: they make several events or whole loops fall due in
 * one update, where order and duplicates could go wrong.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Animation;

public class AnimationEventTests
{
    private static AnimatorController Looping(float length, params AnimationEvent[] events) =>
        new("loop", [],
        [
            new AnimatorLayer("Base")
            {
                States = [new AnimatorState("walk", new AnimationClip("walk", length) { Loop = true, Events = events })],
            },
        ]);

    [Theory]
    [InlineData(1f / 60f, 10f)]
    [InlineData(1f / 7f, 10f)]   // a slow machine
    [InlineData(0.35f, 10.15f)]  // frames far longer than the gap between steps
    [InlineData(2.5f, 10f)]      // one frame covers two and a half loops
    public void Each_pass_over_an_event_fires_it_exactly_once_at_any_frame_rate(float dt, float seconds)
    {
        var f = new AnimationFixture(Looping(1f, new AnimationEvent(0f, "Step"), new AnimationEvent(0.5f, "Step")));
        // Rounded, since a plain cast would drop a frame when the quotient lands just under a
        // whole number.
        var frames = (int)MathF.Round(seconds / dt);
        f.Step(frames, dt);
        // With 0.35 s frames, 29 * 0.35 = 10.15 s were played; 10.15 / 0.5 = 20.3 floors to 20,
        // and the event at 0 makes 21. The 1e-4 below keeps a product just under a step from
        // losing one.
        var played = frames * dt;
        // Steps at 0, 0.5, 1, 1.5, … up to the time played (the one at 0 fires as the state starts).
        var expected = (int)MathF.Floor(played / 0.5f + 1e-4f) + 1;
        Assert.Equal(expected, f.Recorder.Calls.Count);
    }

    [Fact]
    public void Events_fire_in_time_order_within_a_frame_and_once_at_the_end_of_a_clip()
    {
        // The later event is listed first, so the firing order has to come from the times and not
        // from the array.
        var clip = new AnimationClip("swing", 1f)
        {
            Events = [new AnimationEvent(1f, "Close"), new AnimationEvent(0.2f, "Open")],
        };
        var order = new List<string>();
        var c = new AnimatorController("c", [], [new AnimatorLayer("Base") { States = [new AnimatorState("swing", clip)] }]);
        var f = new AnimationFixture(c);
        // Runs inside Open, so Closes still being 0 shows that Close, due in the same 3 s frame,
        // has not fired yet.
        f.Recorder.OnOpen = () => order.Add(f.Recorder.Closes == 0 ? "open first" : "open after close");
        f.Step(1, 3f);
        Assert.Equal(["open first"], order);
        Assert.Equal(1, f.Recorder.Closes);
        f.Step(60);
        Assert.Equal((1, 1), (f.Recorder.Opens, f.Recorder.Closes)); // a finished clip holds and fires nothing more
    }

    [Fact]
    public void Events_carry_their_argument_and_reach_the_parent_when_the_model_lacks_the_operation()
    {
        var clip = new AnimationClip("talk", 1f)
        {
            Events =
            [
                new AnimationEvent(0.1f, "Say") { Text = "hello" },
                new AnimationEvent(0.2f, "Volume") { Number = 0.5f },
                new AnimationEvent(0.3f, "Sound") { Integer = 2 },
                new AnimationEvent(0.4f, "ResetGetHit"),
                new AnimationEvent(0.5f, "Step") { Text = "ignored" },
            ],
        };
        var c = new AnimatorController("c", [], [new AnimatorLayer("Base") { States = [new AnimatorState("talk", clip)] }]);
        var f = new AnimationFixture(c);
        f.Step(40);
        Assert.Equal(["Say:hello", "Volume:0.5", "Sound:2", "Step"], f.Recorder.Calls);
        // CallRecorder has no ResetGetHit, so the call goes to the root's receiver and leaves no
        // entry in Calls.
        Assert.Equal(1, f.Root.GetComponent<RootReceiver>()!.Resets);
    }

    [Fact]
    public void Events_of_a_state_fading_out_still_fire()
    {
        // The swing's closing moment falls inside the fade to idle; the hit volume must still close.
        var attack = new AnimationClip("attack", 1f) { Events = [new AnimationEvent(0.3f, "Open"), new AnimationEvent(0.95f, "Close")] };
        var c = AnimationFixture.Creep(attack);
        // Copies the creep controller and changes just the transition leaving attack: its fade
        // runs from 0.9 to 1.1 s, around Close at 0.95.
        var controller = new AnimatorController(c.Name, c.Parameters,
            [c.Layers[0] with { Transitions = [.. c.Layers[0].Transitions.Select(t => t.From == "attack" ? t with { ExitTime = 0.9f, Duration = 0.2f } : t)] }]);
        var f = new AnimationFixture(controller);
        f.Animator.SetTrigger("attack");
        // The first frame enters attack at time 0 and the other 59 play 0.983 s, past Close. The
        // fade is still running, but the current state is already its target, idle.
        f.Step(60);
        Assert.Equal("idle", f.Animator.GetCurrentStateName(0));
        Assert.Equal((1, 1), (f.Recorder.Opens, f.Recorder.Closes));
    }

    [Fact]
    public void An_event_that_changes_state_or_switches_the_animator_off_stops_the_rest_of_the_frame()
    {
        var clip = new AnimationClip("a", 1f) { Events = [new AnimationEvent(0.2f, "Open"), new AnimationEvent(0.4f, "Close")] };
        var c = new AnimatorController("c", [],
            [new AnimatorLayer("Base") { States = [new AnimatorState("a", clip), new AnimatorState("b", (Motion?)null)] }]);

        var jump = new AnimationFixture(c);
        jump.Recorder.OnOpen = () => jump.Animator.Play("b");
        // Half a second covers both events, so the jump made by Open at 0.2 must drop Close at
        // 0.4.
        jump.Step(1, 0.5f);
        Assert.Equal("b", jump.Animator.GetCurrentStateName(0));
        Assert.Equal(0, jump.Recorder.Closes);

        var off = new AnimationFixture(c);
        off.Recorder.OnOpen = () => off.Animator.Enabled = false;
        off.Step(1, 0.5f);
        Assert.Equal((1, 0), (off.Recorder.Opens, off.Recorder.Closes));
        Assert.Equal(0, off.World.Animation.AnimatorCount);

        var gone = new AnimationFixture(c);
        gone.Recorder.OnOpen = () => gone.World.Destroy(gone.Root);
        gone.Step(1, 0.25f);
        // Ten more frames would reach 0.25 + 0.167 = 0.417 s and fire Close at 0.4 if the
        // destroyed animator were still played.
        gone.Step(10);
        Assert.Equal((1, 0), (gone.Recorder.Opens, gone.Recorder.Closes));
        Assert.Equal(0, gone.World.Animation.AnimatorCount);
    }

    [Fact]
    public void Blend_trees_fire_the_events_of_their_leading_clip_only()
    {
        var forward = new AnimationClip("fwd", 1f) { Loop = true, Events = [new AnimationEvent(0.5f, "Step")] };
        // Has its event at the same moment as fwd, so a Close would be counted if the weaker clip
        // fired too.
        var left = new AnimationClip("left", 1f) { Loop = true, Events = [new AnimationEvent(0.5f, "Close")] };
        var c = new AnimatorController("c", [AnimatorParameter.Float("PosX"), AnimatorParameter.Float("PosY")],
        [
            new AnimatorLayer("Base")
            {
                States = [new AnimatorState("run", new BlendTree2D("PosX", "PosY", [new(forward, new(0, 1)), new(left, new(-1, 0))]))],
            },
        ]);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("PosY", 0.8f);
        f.Animator.SetFloat("PosX", -0.2f);
        f.Step(60);
        Assert.Single(f.Recorder.Calls);
        Assert.Equal(0, f.Recorder.Closes);
    }

    [Fact]
    public void A_layer_at_weight_zero_fires_no_events()
    {
        var clip = new AnimationClip("swing", 1f) { Loop = true, Events = [new AnimationEvent(0.5f, "Open")] };
        var c = new AnimatorController("c", [],
        [
            new AnimatorLayer("Base") { States = [new AnimatorState("idle", (Motion?)null)] },
            new AnimatorLayer("Attack") { DefaultWeight = 0f, States = [new AnimatorState("swing", clip)] },
        ]);
        var f = new AnimationFixture(c);
        f.Step(60);
        Assert.Equal(0, f.Recorder.Opens);
        f.Animator.SetLayerWeight(1, 1f);
        // The pass missed at weight 0 is not made up: these 60 frames cross 0.5 once and give one
        // Open.
        f.Step(60);
        Assert.Equal(1, f.Recorder.Opens);
    }
}
