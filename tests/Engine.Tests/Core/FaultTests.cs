/*
 * Breaks one piece of code inside a frame and checks what its neighbours still get to do. Most
 * tests turn FaultsFailStep off and read the fault from the log, matching the start of the line,
 * which names the hook, the component and its object. The last two keep the default, where Step
 * runs the frame and then throws FaultLoggedException with the faults gathered. Start differs from
 * the other hooks: its exception leaves Step even with the setting off.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Engine.Tests.Animation;
using FourBanners.Engine.Tests.Physics;

namespace FourBanners.Engine.Tests.Core;

/// <summary>
/// A component whose hook throws is logged, named, and kept; every other object's frame goes on.
/// Setting up (Start) still fails loudly, but loses nobody's start.
/// </summary>
public class FaultTests
{
    /// <summary>
    /// Throws from the one hook whose name is in Throws and counts calls to all of them. Open is no
    /// engine hook but the target of a clip event.
    /// </summary>
    private sealed class Faulty : Component
    {
        public string Throws = "";
        public int Calls;
        private void Maybe(string hook)
        {
            // Counted before the throw, so a call that fails is included.
            Calls++;
            if (Throws == hook) throw new InvalidOperationException("broken " + hook);
        }
        protected internal override void Start() => Maybe("Start");
        protected internal override void FixedUpdate() => Maybe("FixedUpdate");
        protected internal override void Update() => Maybe("Update");
        protected internal override void LateUpdate() => Maybe("LateUpdate");
        public override void OnTriggerStay(Collider other) => Maybe("OnTriggerStay");
        public void Open() => Maybe("Open");
    }

    /// <summary>
    /// A bystander with one count for each hook, so a test can tell which part of a frame was lost.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Fixed, Frames, Late;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Frames++;
        protected internal override void LateUpdate() => Late++;
    }

    // These cases expect their faults, so their worlds log them and go on rather than fail the step.
    private static World QuietWorld() => new(new WorldOptions { Log = new Log { Echo = null }, FaultsFailStep = false });

    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_throwing_frame_hook_is_logged_with_its_object_and_the_others_still_run(string hook)
    {
        // One bystander is created before the faulty object and one after it, so a fault that cut
        // short either side of the walk would show.
        var w = QuietWorld();
        var before = w.Create("before").AddComponent<Counter>();
        var bad = w.Create("Hero").AddComponent<Faulty>(f => f.Throws = hook);
        var after = w.Create("after").AddComponent<Counter>();

        // At 0.02 seconds a frame the fixed update runs once a frame, which is why all three
        // counts are expected to be 3.
        w.StepFrames(3, 0.02f);

        Assert.All(new[] { before, after }, c => Assert.Equal((3, 3, 3), (c.Fixed, c.Frames, c.Late)));
        var lines = w.Log.Lines.Where(l => l.StartsWith(hook + " of")).ToList();
        // One line for each throw, three in all: the first carries the stack trace, while the
        // second is the short form.
        Assert.Equal(3, lines.Count);
        Assert.Contains("Faulty on 'Hero' threw: System.InvalidOperationException: broken " + hook, lines[0]);
        Assert.Contains("   at ", lines[0]); // the first time with where it happened
        Assert.EndsWith("threw again: InvalidOperationException: broken " + hook, lines[1]);
        Assert.Equal(1 + 3 * 3, bad.Calls); // Start, then every hook each frame: it is kept, not dropped
    }

    [Fact]
    public void A_throwing_trigger_call_leaves_the_other_side_and_the_step_whole()
    {
        var w = QuietWorld();
        PhysicsFixture.Floor(w);
        var trap = PhysicsFixture.Block(w, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), 0, "trap");
        trap.IsTrigger = true;
        // The trap's side of the contact throws, so the hero's own trigger calls show whether the
        // pair was handled to the end.
        trap.GameObject.AddComponent<Faulty>().Throws = "OnTriggerStay";
        var hero = PhysicsFixture.Character(w, Vector3.Zero);
        var heroLog = hero.GameObject.AddComponent<TriggerLog>();
        var counter = hero.GameObject.AddComponent<Counter>();

        w.StepFrames(10, 0.02f);

        Assert.Equal(["Enter trap", "Stay trap"], heroLog.Folded());
        // LateUpdate comes after physics, so ten calls mean the fault cut none of the ten frames
        // short.
        Assert.Equal(10, counter.Late);
        Assert.Contains(w.Log.Lines, l => l.StartsWith("OnTriggerStay of Faulty on 'trap' threw"));
    }

    /// <summary>
    /// Done is one list shared by the delayed call and both routines, so it records their order as
    /// well as their number.
    /// </summary>
    private sealed class Timed : Component
    {
        public readonly List<string> Done = new();
        public void Boom() => throw new InvalidOperationException("boom");
        public void Ring() => Done.Add("ring");
        public System.Collections.IEnumerator Breaks()
        {
            Done.Add("breaks:1");
            // The yield puts the throw into a later resume, where the scheduler runs the routine,
            // and not into the first stretch.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        public System.Collections.IEnumerator Ticks()
        {
            for (var i = 0; i < 3; i++)
            {
                Done.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Delayed_calls_and_routines_that_throw_are_logged_and_the_rest_still_fire()
    {
        var w = QuietWorld();
        var t = w.Create("clock").AddComponent<Timed>();
        // Boom is scheduled ahead of Ring with the same delay, so it throws first and could take
        // Ring down with it.
        t.Invoke(nameof(Timed.Boom), 0.01f);
        t.Invoke(nameof(Timed.Ring), 0.01f);
        t.InvokeRepeating(nameof(Timed.Boom), 0.01f, 0.05f);
        var broken = t.StartCoroutine(t.Breaks());
        t.StartCoroutine(t.Ticks());

        w.StepFrames(10);

        // The 0.01 second delay is shorter than a frame, so Ring falls between the first and
        // second tick.
        Assert.Equal(["breaks:1", "tick", "ring", "tick", "tick"], t.Done);
        Assert.False(broken.IsRunning);
        // The single Boom is spent by now, so only the repeating one can still make this true.
        Assert.True(t.IsInvoking(nameof(Timed.Boom)), "a repeating call that threw keeps its schedule");
        Assert.Contains(w.Log.Lines, l => l.StartsWith("delayed call 'Boom' of Timed on 'clock' threw"));
        Assert.Contains(w.Log.Lines, l => l.StartsWith("routine of Timed on 'clock' threw") && l.Contains("routine broke"));
    }

    [Fact]
    public void A_clip_event_that_throws_is_logged_and_the_animation_plays_on()
    {
        // Faulty sits on the model beside the fixture's recorder, so the same clip event reaches
        // both.
        var f = new AnimationFixture(AnimationFixture.Creep(), model => model.AddComponent<Faulty>().Throws = "Open");
        // The fixture builds its own world, so the setting is changed on that world afterwards.
        f.World.FaultsFailStep = false;
        f.Animator.SetTrigger("attack");
        f.Step(90);

        Assert.Equal(1, f.Recorder.Opens);  // the recorder beside it still got the call
        Assert.Equal(1, f.Recorder.Closes); // and the clip went on to its next event
        Assert.Contains(f.World.Log.Lines, l => l.StartsWith("clip event 'Open' of Faulty on 'Model' threw"));
    }

    [Fact]
    public void A_click_listener_that_throws_does_not_stick_the_button()
    {
        var w = QuietWorld();
        var canvas = Canvas.Create(w);
        var rect = w.Create("attack", canvas.Transform).AddComponent<UiRect>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        var clicks = 0;
        // Throws on the first click alone, so the second shows whether the button still works.
        button.OnClick.AddListener(() => { clicks++; if (clicks == 1) throw new InvalidOperationException("listener broke"); });
        w.Step(1f / 60f);

        for (var i = 0; i < 2; i++)
        {
            // Press and release each get their own step; set within one step, the release would
            // simply overwrite the press.
            w.Input.SetPointer(0, new Vector2(50, 50), true);
            w.Step(1f / 60f);
            w.Input.SetPointer(0, new Vector2(50, 50), false);
            w.Step(1f / 60f);
        }

        // The second click can count only if the first release was carried through although the
        // listener threw.
        Assert.Equal(2, clicks);
        Assert.False(button.IsPressed);
        Assert.Contains(w.Log.Lines, l => l.StartsWith("OnPointerClick of Button on 'attack' threw"));
    }

    [Fact]
    public void Posted_work_that_throws_does_not_drop_the_work_behind_it()
    {
        var w = QuietWorld();
        var ran = new List<int>();
        w.Post(() => ran.Add(1));
        w.Post(() => throw new InvalidOperationException("callback broke"));
        // Posted work runs in the order it was posted, so this item waits behind the one that
        // throws.
        w.Post(() => ran.Add(3));

        w.Step(1f / 60f);

        Assert.Equal([1, 3], ran);
        Assert.Contains(w.Log.Lines, l => l.StartsWith("posted work threw") && l.Contains("callback broke"));
    }

    [Fact]
    public void A_start_that_throws_fails_the_frame_but_the_others_still_start_next_frame()
    {
        var w = QuietWorld();
        w.Create("bad").AddComponent<Faulty>().Throws = "Start";
        var late = w.Create("late").AddComponent<Counter>();

        // Faults are not set to fail the step here, and still the exception of Start comes out, as
        // its own type.
        Assert.Throws<InvalidOperationException>(() => w.Step(1f / 60f));
        w.Step(1f / 60f);

        // One frame, not two: the failed step did not reach this object's Update, and the next one
        // did.
        Assert.Equal(1, late.Frames);
    }

    [Fact]
    public void By_default_a_fault_fails_its_step_after_the_frame_has_finished_and_names_the_component()
    {
        var w = new World(new WorldOptions { Log = new Log { Echo = null } });
        var bad = w.Create("Hero").AddComponent<Faulty>(f => f.Throws = "Update");
        var after = w.Create("after").AddComponent<Counter>();

        var e = Assert.Throws<FaultLoggedException>(() => w.Step(0.02f));
        // Assert.Single both checks that there is one fault and returns it for the text check.
        Assert.Contains("Update of Faulty on 'Hero' threw", Assert.Single(e.Faults));
        Assert.Equal((1, 1, 1), (after.Fixed, after.Frames, after.Late)); // the frame still ran to its end

        // Faults already reported must not be raised again, so a step without new ones passes.
        bad.Throws = "";
        w.Step(0.02f); // nothing new: the next step passes
        // Posted work belongs to no component, but its fault fails the step all the same.
        w.Post(() => throw new InvalidOperationException("callback broke"));
        Assert.Throws<FaultLoggedException>(() => w.Step(0.02f));
    }

    [Fact]
    public void A_fault_logged_between_steps_fails_the_next_step()
    {
        var w = new World(new WorldOptions { Log = new Log { Echo = null } });
        w.Step(0.02f);
        w.Log.Write("a note is not a fault");
        w.Step(0.02f);
        // Logged outside any step, the fault is held until the next Step, while the plain Write
        // above did not fail its step.
        w.Log.Fault("content is missing");
        var e = Assert.Throws<FaultLoggedException>(() => w.Step(0.02f));
        Assert.Equal(["content is missing"], e.Faults);
    }
}
