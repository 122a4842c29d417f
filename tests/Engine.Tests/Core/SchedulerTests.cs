/*
 * Checks delayed calls and coroutines, which a component starts and the world advances as it is
 * stepped. Timed writes what ran into Calls, and the tests step a known number of frames, 1/60 s
 * each unless given, and compare that list. NamedCallReuseTests runs a call that keeps rearming
 * itself and measures the memory allocated meanwhile.
 */
using System.Collections;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

public class SchedulerTests
{
    private sealed class Timed : Component
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add($"ping@{World.Time.FrameCount}");

        /// <summary>
        /// Passes through a timed wait, a one-frame wait and a nested routine, leaving a mark after
        /// each so a test can see how far it has come.
        /// </summary>
        public IEnumerator Routine()
        {
            Calls.Add("begin");
            yield return Wait.Seconds(0.5f);
            Calls.Add("after half a second");
            yield return null;
            Calls.Add("next frame");
            yield return Inner();
            Calls.Add("end");
        }

        private IEnumerator Inner()
        {
            yield return Wait.Frames(2);
            Calls.Add("inner");
        }
    }

    [Fact]
    public void A_delayed_call_by_name_fires_once_after_its_delay()
    {
        var world = new World();
        var t = world.Create("t").AddComponent<Timed>();
        t.Invoke("Ping", 0.1f);
        Assert.True(t.IsInvoking("Ping"));
        world.StepFrames(5); // 0.083 s
        Assert.Empty(t.Calls);
        // The delay of 0.1 s is six frames; the seventh leaves room for rounding, and the recorded
        // frame number pins the exact moment.
        world.StepFrames(2);
        Assert.Equal(new[] { "ping@6" }, t.Calls);
        world.StepFrames(30);
        Assert.Single(t.Calls);
        Assert.False(t.IsInvoking("Ping"));
    }

    [Fact]
    public void An_unknown_operation_name_is_an_error_at_the_call()
    {
        var world = new World();
        var t = world.Create("t").AddComponent<Timed>();
        // The name is looked up when the call is made, not when it falls due, so a misspelt one
        // fails where it was written.
        var e = Assert.Throws<ArgumentException>(() => t.Invoke("Pong", 1f));
        Assert.Contains("Pong", e.Message);
    }

    [Fact]
    public void Time_scale_zero_holds_delayed_calls_and_scaled_waits_but_not_real_time()
    {
        var world = new World();
        var t = world.Create("t").AddComponent<Timed>();
        t.Invoke(() => t.Calls.Add("scaled"), 0.1f);
        t.StartCoroutine(RealWait(t));
        world.Time.TimeScale = 0;
        // Sixty frames are one second of real time, past both delays, yet only the real-time wait
        // may end while game time stands at 0.
        world.StepFrames(60);
        Assert.Equal(new[] { "real" }, t.Calls);
        Assert.Equal(0, world.Time.Time);
        world.Time.TimeScale = 1;
        world.StepFrames(7);
        Assert.Equal(new[] { "real", "scaled" }, t.Calls);

        static IEnumerator RealWait(Timed t)
        {
            yield return Wait.RealSeconds(0.5f);
            t.Calls.Add("real");
        }
    }

    [Fact]
    public void A_routine_steps_through_its_waits_and_nested_routines()
    {
        var world = new World();
        var t = world.Create("t").AddComponent<Timed>();
        var r = t.StartCoroutine(t.Routine());
        Assert.Equal(new[] { "begin" }, t.Calls); // runs to its first yield at once
        // After 29 frames 0.483 s have passed, so the wait of 0.5 s is still on; the thirtieth
        // frame ends it.
        world.StepFrames(29);
        Assert.Single(t.Calls);
        world.StepFrames(1);
        Assert.Equal("after half a second", t.Calls[^1]);
        world.StepFrames(1);
        Assert.Equal("next frame", t.Calls[^1]);
        // Three frames cover the inner wait of two frames and the return to the outer routine,
        // which then runs to its end.
        world.StepFrames(3);
        Assert.Equal(new[] { "begin", "after half a second", "next frame", "inner", "end" }, t.Calls);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Calls_and_routines_die_with_their_component()
    {
        var world = new World();
        var t = world.Create("t").AddComponent<Timed>();
        t.Invoke("Ping", 0.1f);
        t.StartCoroutine(t.Routine());
        world.Destroy(t.GameObject);
        // Two seconds are well past both the 0.1 s call and the 0.5 s wait, so anything still
        // pending would have shown up.
        world.StepFrames(120);
        Assert.Equal(new[] { "begin" }, t.Calls);
        // Invoke on a destroyed component does not throw; the call is simply never made.
        t.Invoke("Ping", 0f);
        world.StepFrames(2);
        Assert.Equal(new[] { "begin" }, t.Calls);
    }
}

/// <summary>Delayed calls by name reuse their delegate and their bookkeeping: a call on every hit makes no garbage.</summary>
public class NamedCallReuseTests
{
    private sealed class Rearm : Component
    {
        public int Fired;
        public void Arm() => Invoke(nameof(Hit), 0.1f);
        private void Hit()
        {
            Fired++;
            // Cancelling and arming again from inside the call: the finished entry may be reused only after the pass.
            CancelInvoke();
            Invoke(nameof(Hit), 0.1f);
            Invoke(nameof(Noop), 0.05f);
            CancelInvoke(nameof(Noop));
        }
        /// <summary>
        /// The large step makes a cancelled call that still fires push the count far outside the
        /// expected ranges.
        /// </summary>
        private void Noop() => Fired += 1000;
    }

    [Fact]
    public void A_call_that_cancels_and_rearms_itself_fires_once_a_period_with_no_garbage()
    {
        var w = new World(new WorldOptions { Log = new Log { Echo = null } });
        var r = w.Create("r").AddComponent<Rearm>();
        r.Arm();
        w.StepFrames(120, 0.05f); // warm: 6 s, a call every 0.1 s
        // 6 s at one call per 0.1 s gives at most 60; the lower bound allows for rearming that
        // slips by a frame now and then.
        var fired = r.Fired;
        Assert.InRange(fired, 55, 60);
        // The first 120 frames have let buffers grow and code compile, so what is counted from
        // here on is the steady cost.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.StepFrames(60, 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 60 frames of 0.05 s are 3 s, hence 30 calls, give or take one at the edges.
        Assert.InRange(r.Fired - fired, 29, 31);
    }
}
