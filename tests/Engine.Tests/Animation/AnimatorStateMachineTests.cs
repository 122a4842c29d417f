/*
 * Checks how an animator moves between states: triggers, bools, number conditions, exit times,
 * speed, pausing and direct jumps. Most tests use the creep controller from AnimationFixture;
 * those about a single rule build a tiny controller of their own. Parameters set between calls to
 * Step take effect in the next frame, and the frame that enters a state leaves its time at 0. The
 * frame counts rely on that: a 1 s clip entered by a trigger needs one frame to enter and 60 more
 * to finish.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    [Fact]
    public void Creep_triggers_move_the_state_machine_and_are_consumed()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        f.Step();
        Assert.Equal("idle", f.Animator.GetCurrentStateName(0));

        f.Animator.SetTrigger("run");
        f.Step();
        Assert.True(f.Animator.IsInState(0, "run"));
        Assert.False(f.Animator.GetBool("run")); // used up by the transition

        // A trigger no transition of the current state tests stays set until one does.
        f.Animator.SetTrigger("run");
        // run is the current state now, and its transitions test idle and attack, so nothing uses
        // the trigger up.
        f.Step(3);
        Assert.True(f.Animator.GetBool("run"));
        // Left set, it would send the creep back to run the next time idle is current.
        f.Animator.ResetTrigger("run");

        f.Animator.SetTrigger("attack");
        f.Step();
        Assert.Equal("attack", f.Animator.GetCurrentStateName(0));

        f.Animator.SetTrigger("die");
        // An any-state transition leads from attack to die, so the attack does not have to finish
        // first.
        f.Step();
        Assert.Equal("die", f.Animator.GetCurrentStateName(0));
        f.Step(120);
        Assert.Equal("die", f.Animator.GetCurrentStateName(0)); // the clip holds its end; no way out
    }

    [Fact]
    public void Exit_time_returns_an_attack_to_idle_after_one_play()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        f.Step();
        f.Animator.SetTrigger("attack");
        f.Step(); // enters attack at time 0
        // 58 / 60 = 0.967, still short of the exit point at the clip's end.
        f.Step(58);
        Assert.Equal("attack", f.Animator.GetCurrentStateName(0));
        f.Step(2); // 60 frames of 1/60 s played: the 1 s clip is over
        Assert.Equal("idle", f.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Bool_conditions_hold_a_state_while_true_and_any_state_does_not_restart_itself()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        f.Step();
        // Unlike a trigger, a bool is not used up by the transition it allows, so the any-state
        // condition stays true in each following frame.
        f.Animator.SetBool("stunned", true);
        f.Step();
        Assert.Equal("stunned", f.Animator.GetCurrentStateName(0));
        f.Step(30);
        Assert.Equal("stunned", f.Animator.GetCurrentStateName(0));
        // 30 frames are 0.5 s, and a state without a clip counts time as well. Entering it again
        // each frame would hold the value at 0.
        Assert.True(f.Animator.GetCurrentStateNormalizedTime(0) > 0.45f); // kept playing, not re-entered each frame
        f.Animator.SetBool("stunned", false);
        f.Step();
        Assert.Equal("idle", f.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void A_self_transition_from_any_state_restarts_the_state()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        f.Animator.SetTrigger("gethit");
        f.Step();
        // 10 frames make 0.167 s, a third of the 0.5 s clip and so just above 0.3.
        f.Step(10);
        Assert.True(f.Animator.GetCurrentStateNormalizedTime(0) > 0.3f);
        f.Animator.SetTrigger("gethit");
        f.Step();
        Assert.Equal("gethit", f.Animator.GetCurrentStateName(0));
        Assert.Equal(0f, f.Animator.GetCurrentStateNormalizedTime(0));
    }

    /// <summary>
    /// The rows where value equals threshold tell a strict comparison from a loose one; 0.5 is
    /// exact in binary, so rounding cannot blur them.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(ConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(ConditionMode.Less, 0.5f, 0.5f, false)]
    public void Float_conditions_compare_strictly(ConditionMode mode, float threshold, float value, bool moves)
    {
        var c = new AnimatorController("c", [AnimatorParameter.Float("speed")],
        [
            new AnimatorLayer("Base")
            {
                States = [new AnimatorState("a", (Motion?)null), new AnimatorState("b", (Motion?)null)],
                Transitions = [AnimatorTransition.Between("a", "b", new AnimatorCondition("speed", mode, threshold))],
            },
        ]);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("speed", value);
        f.Step();
        Assert.Equal(moves ? "b" : "a", f.Animator.GetCurrentStateName(0));
    }

    [Theory]
    [InlineData(2, "two")]
    [InlineData(3, "other")]
    [InlineData(0, "start")]
    public void Int_conditions_pick_by_value_and_the_first_ready_transition_wins(int value, string expected)
    {
        var c = new AnimatorController("c", [AnimatorParameter.Int("combo")],
        [
            new AnimatorLayer("Base")
            {
                // 2 meets both conditions, equal to 2 and not 0, and goes to "two" because that
                // transition is listed first. 3 meets only the second, and 0 meets neither, so
                // "start" stays.
                States = [new AnimatorState("start", (Motion?)null), new AnimatorState("two", (Motion?)null), new AnimatorState("other", (Motion?)null)],
                Transitions =
                [
                    AnimatorTransition.Between("start", "two", AnimatorCondition.IntEquals("combo", 2)),
                    AnimatorTransition.Between("start", "other", AnimatorCondition.IntNotEqual("combo", 0)),
                ],
            },
        ]);
        var f = new AnimationFixture(c);
        f.Animator.SetInteger("combo", value);
        f.Step();
        Assert.Equal(expected, f.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_comes_round_every_loop_even_when_a_frame_jumps_it()
    {
        var loop = AnimationFixture.Hold("loop", 1f, 0, true, "Body");
        var c = new AnimatorController("c", [AnimatorParameter.Bool("go")],
        [
            new AnimatorLayer("Base")
            {
                // Leaving needs both in the same frame: the exit point crossed and "go" set.
                States = [new AnimatorState("loop", loop), new AnimatorState("next", (Motion?)null)],
                Transitions = [new AnimatorTransition("loop", "next") { HasExitTime = true, ExitTime = 0.8f, Conditions = [AnimatorCondition.If("go")] }],
            },
        ]);
        var f = new AnimationFixture(c);
        f.Step(1, 0.5f); // 0.5 of the first loop
        f.Animator.SetBool("go", true);
        f.Animator.Speed = 1f;
        f.Step(1, 0.2f); // 0.7: not yet
        Assert.Equal("loop", f.Animator.GetCurrentStateName(0));
        f.Animator.SetBool("go", false);
        f.Step(1, 0.4f); // 1.1: passed 0.8 while "go" was off
        // The exit point comes round at 0.8, 1.8 and so on. Having passed 0.8 with "go" off is not
        // remembered, so setting it now does not end the loop at once.
        f.Animator.SetBool("go", true);
        f.Step(1, 0.5f); // 1.6: not at the exit point of the second loop yet
        Assert.Equal("loop", f.Animator.GetCurrentStateName(0));
        // The frame runs from 1.6 to 1.95 without landing on 1.8, so crossing the point has to be
        // enough.
        f.Step(1, 0.35f); // 1.95 is past 1.8
        Assert.Equal("next", f.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Speed_scales_time_and_the_speed_parameter_scales_its_state()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        f.Animator.Speed = 2f;
        // 15 frames at double speed play 15 * 2 / 60 = 0.5 s of the 1 s idle clip.
        f.Step(15);
        Assert.Equal(0.5f, f.Animator.GetCurrentStateNormalizedTime(0), 3);

        f.Animator.Speed = 1f;
        f.Animator.SetFloat("attackSpeed", 2f);
        f.Animator.SetTrigger("attack");
        // Only enters the attack, which is why the sum below has 29 frames: 29 * 2 / 60 = 0.967.
        // One more frame brings it to 1 and ends it.
        f.Step();
        f.Step(29);
        Assert.Equal("attack", f.Animator.GetCurrentStateName(0));
        Assert.Equal(29 * 2 / 60f, f.Animator.GetCurrentStateNormalizedTime(0), 3);
        f.Step();
        Assert.Equal("idle", f.Animator.GetCurrentStateName(0)); // a 1 s attack at double speed lasts half a second

        f.Animator.Speed = 0f;
        var before = f.Animator.GetCurrentStateNormalizedTime(0);
        f.Step(30);
        Assert.Equal(before, f.Animator.GetCurrentStateNormalizedTime(0));
    }

    [Fact]
    public void A_paused_world_pauses_animation()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        f.Step(10);
        var before = f.Animator.GetCurrentStateNormalizedTime(0);
        // Frames still run but carry no scaled time, so the normalized time has to stay exactly
        // equal.
        f.World.Time.TimeScale = 0f;
        f.Step(30);
        Assert.Equal(before, f.Animator.GetCurrentStateNormalizedTime(0));
    }

    [Fact]
    public void Play_and_cross_fade_jump_to_named_states()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        f.Step();
        // Takes effect at once, without a Step. The 0 is the layer and 0.25 the normalized time to
        // start from.
        f.Animator.Play("run", 0, 0.25f);
        Assert.Equal("run", f.Animator.GetCurrentStateName(0));
        Assert.Equal(0.25f, f.Animator.GetCurrentStateNormalizedTime(0));
        f.Animator.CrossFade("idle", 0.2f);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("run", f.Animator.GetTransitionSourceStateName(0));
        // During a fade the target already counts as current, and the state being left is the
        // source.
        Assert.Equal("idle", f.Animator.GetCurrentStateName(0));
        // The 0.2 s fade lasts 12 frames; the 13th leaves room for rounding.
        f.Step(13);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Null(f.Animator.GetTransitionSourceStateName(0));
    }

    [Fact]
    public void Parameters_start_at_their_defaults_and_layers_at_their_weights()
    {
        var c = new AnimatorController("c",
            [AnimatorParameter.Float("f", 1.5f), AnimatorParameter.Int("i", 3), AnimatorParameter.Bool("b", true)],
            [
                new AnimatorLayer("Base") { States = [new AnimatorState("s", (Motion?)null)] },
                new AnimatorLayer("Upper") { DefaultWeight = 0.25f, States = [new AnimatorState("s", (Motion?)null)] },
            ]);
        var f = new AnimationFixture(c);
        // Nothing has been stepped yet, so the defaults must be in place as soon as the fixture is
        // built.
        Assert.Equal(1.5f, f.Animator.GetFloat("f"));
        Assert.Equal(3, f.Animator.GetInteger("i"));
        Assert.True(f.Animator.GetBool("b"));
        Assert.Equal(0.25f, f.Animator.GetLayerWeight(1));
        Assert.Equal(1, f.Animator.GetLayerIndex("Upper"));
        // Weights are capped at 1, so 7 reads back as 1.
        f.Animator.SetLayerWeight(1, 7f);
        Assert.Equal(1f, f.Animator.GetLayerWeight(1));
        f.Animator.SetLayerWeight(0, 0f);
        Assert.Equal(1f, f.Animator.GetLayerWeight(0)); // the base layer always plays fully
    }

    [Fact]
    public void One_controller_serves_many_animators_with_their_own_values()
    {
        // The controller is only the shared definition. Triggers and the current state belong to
        // each Animator, so run set on a must not move b.
        var controller = AnimationFixture.Creep();
        var a = new AnimationFixture(controller);
        var b = new AnimationFixture(controller);
        a.Animator.SetTrigger("run");
        a.Step();
        b.Step();
        Assert.Equal("run", a.Animator.GetCurrentStateName(0));
        Assert.Equal("idle", b.Animator.GetCurrentStateName(0));
    }
}
