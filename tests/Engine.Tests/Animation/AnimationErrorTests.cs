/*
 * Checks that animation mistakes are reported early and by name. Faults within a controller throw
 * ArgumentException while it is being built; faults that need the rig or its components, such as a
 * missing part or an unknown event operation, throw InvalidOperationException at the first Step of
 * an AnimationFixture. The last tests cover wrong calls on a working Animator and the change of
 * its controller while running.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Animation;

public class AnimationErrorTests
{
    [Fact]
    public void An_event_no_component_has_fails_when_the_animator_starts_naming_object_clip_and_operation()
    {
        var clip = new AnimationClip("swing", 1f) { Events = [new AnimationEvent(0.5f, "AttackTriggerSetActive")] };
        var c = new AnimatorController("hero", [], [new AnimatorLayer("Base") { States = [new AnimatorState("swing", clip)] }]);
        // Built outside Assert.Throws on purpose: creating the fixture must succeed, and only the
        // first Step, which starts the animator, may fail.
        var f = new AnimationFixture(c);
        // The event lies at 0.5 s, but the error has to come at the start and not when playback
        // reaches it.
        var e = Assert.Throws<InvalidOperationException>(() => f.Step());
        Assert.Contains("'Model'", e.Message);
        Assert.Contains("'swing'", e.Message);
        Assert.Contains("'AttackTriggerSetActive'", e.Message);
    }

    [Fact]
    public void An_event_argument_must_fit_the_operation()
    {
        // The event carries an integer, and the message must name that argument's type, Int32.
        var clip = new AnimationClip("talk", 1f) { Events = [new AnimationEvent(0.5f, "Say") { Integer = 3 }] };
        var c = new AnimatorController("c", [], [new AnimatorLayer("Base") { States = [new AnimatorState("talk", clip)] }]);
        var e = Assert.Throws<InvalidOperationException>(() => new AnimationFixture(c).Step());
        Assert.Contains("Int32", e.Message);
    }

    [Fact]
    public void A_part_missing_from_the_rig_fails_when_the_animator_starts()
    {
        // The curve moves a part called Tail, which the fixture's rig lacks. The controller itself
        // is valid, so the fault only shows when it is bound to the rig.
        var c = new AnimatorController("c", [],
            [new AnimatorLayer("Base") { States = [new AnimatorState("wag", AnimationFixture.Hold("wag", 1f, 10, true, "Tail"))] }]);
        var e = Assert.Throws<InvalidOperationException>(() => new AnimationFixture(c).Step());
        Assert.Contains("'Tail'", e.Message);
        Assert.Contains("'wag'", e.Message);
    }

    /// <summary>
    /// Pairs a piece of the expected message with a function that builds the controller. The
    /// function delays the exception until the test calls it; building here would fail while the
    /// test data is being collected.
    /// </summary>
    public static TheoryData<string, Func<AnimatorController>> BadControllers()
    {
        var clip = AnimationFixture.Hold("a", 1f, 0, true, "Body");
        // Gives a sound layer with states a and b, so that a case using it differs only in its
        // transitions, its parameters or the default state it overrides.
        AnimatorLayer Layer(params AnimatorTransition[] t) =>
            new("Base") { States = [new AnimatorState("a", clip), new AnimatorState("b", clip)], Transitions = t };
        // The first case also lacks the parameter go, yet expects the missing state to be named,
        // so a transition's states are checked before its conditions. Other cases break one rule
        // by numbers: keys at 0.5 then 0.2, an event at 1.5 in a clip of length 1, thresholds 1
        // then 0.
        return new()
        {
            { "no state 'c'", () => new("x", [], [Layer(AnimatorTransition.Between("a", "c", AnimatorCondition.If("go")))]) },
            { "no parameter 'go'", () => new("x", [], [Layer(AnimatorTransition.Between("a", "b", AnimatorCondition.If("go")))]) },
            { "does not apply to Float", () => new("x", [AnimatorParameter.Float("go")], [Layer(AnimatorTransition.Between("a", "b", AnimatorCondition.If("go")))]) },
            { "does not apply to Bool", () => new("x", [AnimatorParameter.Bool("go")], [Layer(AnimatorTransition.Between("a", "b", AnimatorCondition.Greater("go", 1)))]) },
            { "fire every frame", () => new("x", [], [Layer(AnimatorTransition.Between("a", "b"))]) },
            { "declared twice", () => new("x", [AnimatorParameter.Bool("go"), AnimatorParameter.Float("go")], [Layer()]) },
            { "no layers", () => new("x", [], []) },
            { "has no states", () => new("x", [], [new AnimatorLayer("Base")]) },
            { "default state 'z'", () => new("x", [], [Layer() with { DefaultState = "z" }]) },
            { "is Bool, not Float", () => new("x", [AnimatorParameter.Bool("s")], [new AnimatorLayer("Base") { States = [new AnimatorState("a", clip) { SpeedParameter = "s" }] }]) },
            { "length must be a positive", () => new("x", [], [new AnimatorLayer("Base") { States = [new AnimatorState("a", new AnimationClip("zero", 0f))] }]) },
            { "rising times", () => new("x", [], [new AnimatorLayer("Base") { States = [new AnimatorState("a", new AnimationClip("k", 1f)
                { Curves = [new PartCurve("Body") { Rotation = [RotationKey.Euler(0.5f, 0, 0, 0), RotationKey.Euler(0.2f, 0, 0, 0)] }] })] }]) },
            { "outside the clip", () => new("x", [], [new AnimatorLayer("Base") { States = [new AnimatorState("a", new AnimationClip("e", 1f)
                { Events = [new AnimationEvent(1.5f, "Step")] })] }]) },
            { "thresholds must rise", () => new("x", [AnimatorParameter.Float("v")], [new AnimatorLayer("Base") { States = [new AnimatorState("a",
                new BlendTree1D("v", [new(clip, 1f), new(clip, 0f)]))] }]) },
            { "same point", () => new("x", [AnimatorParameter.Float("x"), AnimatorParameter.Float("y")], [new AnimatorLayer("Base") { States = [new AnimatorState("a",
                new BlendTree2D("x", "y", [new(clip, new(0, 1)), new(clip, new(0, 1))]))] }]) },
        };
    }

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_broken_controller_is_refused_as_it_is_built(string expected, Func<AnimatorController> build)
    {
        // Assert.Throws accepts only this exact type, so a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(build);
        Assert.Contains(expected, e.Message);
        // Every case must name its controller x for this prefix to match.
        Assert.StartsWith("animator controller 'x'", e.Message);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_and_layers_are_clear_errors()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        // Names are case-sensitive: the creep controller has the trigger run, used on the next
        // line, but no Run.
        Assert.Contains("no parameter 'Run'", Assert.Throws<ArgumentException>(() => f.Animator.SetTrigger("Run")).Message);
        Assert.Contains("is Trigger, not Bool", Assert.Throws<ArgumentException>(() => f.Animator.SetBool("run", true)).Message);
        Assert.Throws<ArgumentException>(() => f.Animator.SetFloat("attackSpeed", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Animator.SetLayerWeight(3, 1f));
        Assert.Throws<ArgumentException>(() => f.Animator.Play("fly"));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Animator.Speed = -1f);
        // The NaN passed to SetFloat must be refused before it is stored, so the value is still 1.
        Assert.Equal(1f, f.Animator.GetFloat("attackSpeed")); // nothing changed by the refused calls

        // A second fixture, because removing the controller would spoil the animator used above.
        var bare = new AnimationFixture(AnimationFixture.Creep());
        bare.Animator.Controller = null;
        Assert.Contains("has no controller", Assert.Throws<InvalidOperationException>(() => bare.Animator.SetTrigger("run")).Message);
        bare.Step(); // an animator without a controller simply stands
    }

    [Fact]
    public void A_controller_set_after_start_binds_at_once()
    {
        var f = new AnimationFixture(AnimationFixture.Creep());
        // Starts the animator with the first controller, so that the change below meets one that
        // is already bound.
        f.Step();
        var other = new AnimatorController("other", [], [new AnimatorLayer("Base") { States = [new AnimatorState("pose", AnimationFixture.Hold("pose", 1f, 45, true, "Head"))] }]);
        f.Animator.Controller = other;
        // Checked before the next Step, which would otherwise hide a binding put off until the
        // following frame.
        Assert.True(f.Animator.IsBound);
        f.Step();
        Assert.Equal("pose", f.Animator.GetCurrentStateName(0));
        // Compares by the angle between the two rotations, which is zero when the head stands at
        // 45° about X.
        Assert.Equal(0f, AnimationFixture.Angle(f.Part("Head").LocalRotation, AnimationFixture.Euler(45, 0, 0)), 1);

        // Back to the creep set mid-pose: the head returns to its true rest, not to the 45° it was left at.
        f.Animator.Controller = AnimationFixture.Creep();
        f.Step();
        Assert.Equal(0f, AnimationFixture.Angle(f.Part("Head").LocalRotation, System.Numerics.Quaternion.Identity), 1);
    }
}
