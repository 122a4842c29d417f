using System.Collections;

namespace FourBanners.Engine;

/// <summary>What a routine may yield: wait seconds (scaled or real), frames, or until a condition holds.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);
    public static Wait Frames(int frames) => new WaitFrames(frames);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal abstract void Begin(WorldTime time);
    internal abstract bool Done(WorldTime time);

    private sealed class WaitSeconds(float seconds, bool real) : Wait
    {
        private double until;
        internal override void Begin(WorldTime time) => until = (real ? time.UnscaledTime : time.Time) + seconds;
        internal override bool Done(WorldTime time) => (real ? time.UnscaledTime : time.Time) >= until - 1e-9;
    }

    private sealed class WaitFrames(int frames) : Wait
    {
        private long until;
        internal override void Begin(WorldTime time) => until = time.FrameCount + Math.Max(1, frames);
        internal override bool Done(WorldTime time) => time.FrameCount >= until;
    }

    private sealed class WaitUntil(Func<bool> condition) : Wait
    {
        internal override void Begin(WorldTime time) { }
        internal override bool Done(WorldTime time) => condition();
    }
}

/// <summary>A running routine; stops by itself when its component is destroyed.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal Wait? waiting;
    internal long resumeFrame;
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }
}

/// <summary>Delayed calls and routines of components, run once per frame after the updates.</summary>
internal sealed class Scheduler
{
    private readonly World world;
    private readonly List<Invocation> invocations = new();
    private readonly List<Routine> routines = new();
    private readonly List<Invocation> dueInvocations = new();

    public Scheduler(World world) => this.world = world;

    private static readonly Comparison<Invocation> ByDue = (a, b) => a.Due.CompareTo(b.Due);

    private sealed class Invocation
    {
        public Component Owner = null!;
        public Action Action = null!;
        public string? Name;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    // Finished calls are kept for the next one, so a delayed call on every hit makes no garbage.
    private readonly Stack<Invocation> spare = new();
    private bool firing; // while due calls fire, finished ones stay put until the pass is over

    public void Invoke(Component owner, Action action, float seconds, float repeat, string? name = null)
    {
        if (owner.destroyed) return;
        var inv = spare.Count > 0 ? spare.Pop() : new Invocation();
        inv.Owner = owner;
        inv.Action = action;
        inv.Name = name;
        inv.Due = world.Time.Time + Math.Max(0f, seconds);
        inv.Repeat = repeat;
        inv.Cancelled = false;
        invocations.Add(inv);
    }

    public void Cancel(Component owner, string? name)
    {
        var any = false;
        foreach (var inv in invocations)
            if (inv.Owner == owner && (name == null || inv.Name == name) && !inv.Cancelled) any = inv.Cancelled = true;
        if (any && !firing) RemoveCancelled();
    }

    private void RemoveCancelled()
    {
        var kept = 0;
        for (var i = 0; i < invocations.Count; i++)
        {
            var inv = invocations[i];
            if (!inv.Cancelled)
            {
                invocations[kept++] = inv;
                continue;
            }
            inv.Owner = null!;
            inv.Action = null!;
            spare.Push(inv);
        }
        invocations.RemoveRange(kept, invocations.Count - kept);
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (var inv in invocations)
            if (inv.Owner == owner && inv.Name == name && !inv.Cancelled) return true;
        return false;
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.destroyed) { r.IsRunning = false; return r; }
        Advance(r); // a routine runs up to its first yield at once
        if (r.IsRunning) routines.Add(r);
        return r;
    }

    public void Stop(Routine r) => r.IsRunning = false;

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == owner) r.IsRunning = false;
    }

    public int PendingCount => invocations.Count + routines.Count;

    /// <summary>Fires due delayed calls (in due order), then resumes routines whose wait is over.</summary>
    public void Run()
    {
        if (invocations.Count > 0)
        {
            var now = world.Time.Time;
            dueInvocations.Clear();
            foreach (var inv in invocations)
                if (inv.Due <= now + 1e-9) dueInvocations.Add(inv);
            if (dueInvocations.Count > 1) dueInvocations.Sort(ByDue);
            firing = true;
            try
            {
                foreach (var inv in dueInvocations)
                {
                    if (inv.Cancelled || inv.Owner.destroyed) { inv.Cancelled = true; continue; }
                    if (!inv.Owner.IsActiveAndEnabled && inv.Owner.GameObject.IsDestroyed) { inv.Cancelled = true; continue; }
                    if (inv.Repeat > 0) inv.Due += inv.Repeat;
                    else inv.Cancelled = true;
                    // Read before the call: a call that cancels and invokes again may not change them under us.
                    var (owner, action, name) = (inv.Owner, inv.Action, inv.Name);
                    try { action(); }
                    catch (Exception e) { world.Lifecycle.Fault(owner, name == null ? "delayed call" : $"delayed call '{name}'", e); }
                }
            }
            finally
            {
                firing = false;
            }
            dueInvocations.Clear();
            RemoveCancelled();
        }

        if (routines.Count > 0)
        {
            var count = routines.Count; // routines started during this pass wait for the next frame
            for (var i = 0; i < count; i++)
            {
                var r = routines[i];
                if (!r.IsRunning) continue;
                if (r.owner.destroyed || !r.owner.GameObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
                if (r.resumeFrame > world.Time.FrameCount) continue;
                if (r.waiting != null && !r.waiting.Done(world.Time)) continue;
                r.waiting = null;
                try { Advance(r); }
                catch (Exception e)
                {
                    r.IsRunning = false; // its iterator is finished once it has thrown
                    world.Lifecycle.Fault(r.owner, "routine", e);
                }
            }
            routines.RemoveAll(r => !r.IsRunning);
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            if (!top.MoveNext())
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.resumeFrame = world.Time.FrameCount + 1;
                    return;
                case Wait w:
                    w.Begin(world.Time);
                    r.waiting = w;
                    r.resumeFrame = world.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Routine other:
                    r.waiting = UntilFinished(other);
                    r.resumeFrame = world.Time.FrameCount + 1;
                    return;
                default:
                    r.resumeFrame = world.Time.FrameCount + 1;
                    return;
            }
        }
        r.IsRunning = false;
    }

    // Kept out of Advance: a lambda capturing a switch's pattern variable makes its closure on every
    // entry to the switch, so every resume of every routine would allocate.
    private static Wait UntilFinished(Routine other) => Wait.Until(() => !other.IsRunning);
}
