namespace FourBanners.Engine;

/// <summary>
/// Runs the component hooks in order. Components added while a tree is being built (a template copy,
/// a scene) wake only when the whole tree is finished, so Awake can find its siblings and children.
/// </summary>
/// <remarks>
/// Faults: an exception from a hook that recurs while the game runs (FixedUpdate, Update, LateUpdate,
/// trigger calls, delayed calls, routine steps, clip events, pointer events, posted work) is that
/// component's fault, not the frame's. It is logged with the hook, the component and its object, and
/// the frame goes on for everyone else; the component keeps getting its hooks (a routine that threw
/// is over). Setting up is different: an exception from Awake or Start is a broken object or broken
/// content, and it leaves World.Step so that tests and the runner fail loudly; the components still
/// waiting to start in that frame start at the next one. Systems are engine code and are not caught.
/// </remarks>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Component> pendingWake = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    internal readonly List<Component> fixedUpdaters = new();
    internal readonly List<Component> updaters = new();
    internal readonly List<Component> lateUpdaters = new();
    private int buildDepth;

    public Lifecycle(World world) => this.world = world;

    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        // The whole tree exists now: every declared partner must be in it, woken or not.
        string? missing = null;
        for (var i = 0; i < pendingWake.Count && missing == null; i++) missing = CheckPartners(pendingWake[i]);
        if (missing != null)
        {
            pendingWake.Clear();
            throw new MissingPartnerException(missing);
        }
        // Wake in attach order; components attached by an Awake join the same flush.
        for (var i = 0; i < pendingWake.Count; i++) Refresh(pendingWake[i]);
        pendingWake.Clear();
    }

    public void Attached(Component c)
    {
        c.hooks = world.Reflection.HooksOf(c.GetType());
        if (buildDepth > 0) pendingWake.Add(c);
        else Refresh(c);
    }

    /// <summary>Brings one component's live state in line with its enabled flag and its object's activity.</summary>
    public void Refresh(Component c)
    {
        if (c.destroyed || (buildDepth > 0 && !c.awoken && pendingWake.Contains(c))) return;
        var active = c.GameObject.ActiveInHierarchy;
        if (active && !c.awoken)
        {
            // A component added to a live object is checked when it wakes, after its adder had its say.
            if (CheckPartners(c) is { } missing) throw new MissingPartnerException(missing);
            c.awoken = true;
            c.Awake();
            if (c.destroyed) return;
        }
        var shouldRun = active && c.Enabled;
        if (shouldRun && !c.liveEnabled)
        {
            c.liveEnabled = true;
            Register(c);
            c.OnEnable();
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                pendingStart.Add(c);
            }
        }
        else if (!shouldRun && c.liveEnabled)
        {
            c.liveEnabled = false;
            Unregister(c);
            c.OnDisable();
        }
    }

    private string? CheckPartners(Component c)
    {
        if (c.partnersChecked || c.destroyed) return null;
        c.partnersChecked = true;
        var needs = world.Reflection.PartnersOf(c.GetType());
        return needs.Length == 0 ? null : Partners.Missing(c, needs);
    }

    public void RefreshTree(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++) Refresh(list[i]);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) RefreshTree(children[i].GameObject);
    }

    /// <summary>
    /// A pooled copy's component taken again: it has been told (<see cref="IPoolable"/>) and does not
    /// start twice, but it waits for the next round of starts before its first step, as a fresh one does.
    /// </summary>
    public void Restart(Component c)
    {
        c.started = false;
        c.restarting = true;
        if (c.startQueued) return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    /// <summary>Starts every component enabled since the last flush, before its first step.</summary>
    public void FlushStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            var next = 0;
            try
            {
                while (next < startBatch.Count)
                {
                    var c = startBatch[next++];
                    c.startQueued = false;
                    if (c.started || c.destroyed) continue;
                    if (!c.liveEnabled) continue; // starts when it is enabled again
                    c.started = true;
                    if (c.restarting)
                    {
                        c.restarting = false;
                        continue;
                    }
                    c.Start();
                }
            }
            finally
            {
                // A Start that threw leaves the frame; whoever had not started yet starts next time.
                for (var i = next; i < startBatch.Count; i++) pendingStart.Add(startBatch[i]);
            }
        }
    }

    /// <summary>Logs an exception from a component's recurring hook; the frame goes on.</summary>
    public void Fault(Component c, string hook, Exception e)
    {
        if (c.faulted)
        {
            world.Log.Fault($"{hook} of {c} threw again: {e.GetType().Name}: {e.Message}");
            return;
        }
        c.faulted = true;
        world.Log.Fault($"{hook} of {c} threw: {e}");
    }

    public void Destroyed(Component c)
    {
        if (c.liveEnabled)
        {
            c.liveEnabled = false;
            Unregister(c);
            c.OnDisable();
        }
        c.destroyed = true;
        if (c.awoken) c.OnDestroy();
        world.Scheduler.StopAll(c);
        world.Scheduler.Cancel(c, null);
    }

    private void Register(Component c)
    {
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.hooks & ComponentHooks.Update) != 0) updaters.Add(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    private void Unregister(Component c)
    {
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdaters.Remove(c);
        if ((c.hooks & ComponentHooks.Update) != 0) updaters.Remove(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateUpdaters.Remove(c);
    }

    /// <summary>Calls one hook on a snapshot-free list; entries removed mid-loop are skipped safely.</summary>
    public void Run(List<Component> list, ComponentHooks hook)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.liveEnabled || c.GameObject.destroyQueued && c.destroyed) continue;
            if (!c.started) continue; // Start runs first, at the next flush
            try
            {
                switch (hook)
                {
                    case ComponentHooks.FixedUpdate: c.FixedUpdate(); break;
                    case ComponentHooks.Update: c.Update(); break;
                    case ComponentHooks.LateUpdate: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Fault(c, hook.ToString(), e);
            }
            // A component that removed itself or an earlier entry shifts the list left.
            if (i < list.Count && list[i] != c)
            {
                var at = list.IndexOf(c);
                i = at < 0 ? i - 1 : at;
            }
        }
    }
}
