using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// A component of a pooled template's copy that keeps state between uses: when the copy is taken again,
/// the pool calls <see cref="OnReuse"/> so it starts from its fresh state, as <c>Start</c> left it on
/// the copy's first use. Only components that have started are told; one that has not yet started
/// starts as usual. It is told at once, as the copy is handed out (where a fresh copy would wake), and
/// like a fresh copy it gets its first update only after the next round of starts.
/// </summary>
public interface IPoolable
{
    void OnReuse();
}

/// <summary>
/// Idle copies of pooled templates (<see cref="Template.Pooled"/>). Destroying a pooled copy, at once or
/// after a delay, does not destroy it: at the end of that frame it is switched off, its delayed calls
/// and routines stop, and it waits at the root for the next copy of its template. A scene load destroys
/// idle copies like any other object, and the pool forgets them.
/// </summary>
public sealed class TemplatePools
{
    private readonly World world;
    private readonly Dictionary<Template, Stack<GameObject>> idle = new();

    internal TemplatePools(World world) => this.world = world;

    /// <summary>Idle copies of <paramref name="template"/> waiting to be reused.</summary>
    public int IdleCount(Template template)
    {
        if (!idle.TryGetValue(template, out var stack)) return 0;
        var n = 0;
        foreach (var go in stack)
            if (!go.gone) n++;
        return n;
    }

    internal bool TryTake(Template template, out GameObject copy)
    {
        copy = null!;
        if (!idle.TryGetValue(template, out var stack)) return false;
        while (stack.Count > 0)
        {
            copy = stack.Pop();
            if (!copy.gone) return true;
        }
        return false;
    }

    /// <summary>Puts an idle copy where a fresh one would be, switches it on and tells its components.</summary>
    internal void Reuse(GameObject copy, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        copy.idleInPool = false;
        var t = copy.Transform;
        if (parent != null) t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = copy.pooledScale;
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        copy.SetActive(true);
        TellReused(copy);
    }

    private void TellReused(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.started || c.destroyed) continue;
            if (c is IPoolable p) p.OnReuse();
            world.Lifecycle.Restart(c);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) TellReused(t.GetChild(i).GameObject);
    }

    /// <summary>What destroying a pooled copy does instead: off, quiet, back at the root, and idle.</summary>
    internal void Release(GameObject copy)
    {
        copy.SetActive(false);
        Quiet(copy);
        if (copy.Transform.Parent != null) copy.Transform.SetParent(null, false);
        copy.idleInPool = true;
        if (!idle.TryGetValue(copy.pooledFrom!, out var stack)) idle[copy.pooledFrom!] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    // Delayed calls and routines stop when a component dies; a copy going idle is its end of life.
    private void Quiet(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            world.Scheduler.StopAll(list[i]);
            world.Scheduler.Cancel(list[i], null);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Quiet(t.GetChild(i).GameObject);
    }

    internal void ForgetDestroyed()
    {
        foreach (var stack in idle.Values)
        {
            if (stack.Count == 0) continue;
            var live = stack.Where(g => !g.gone).Reverse().ToArray();
            stack.Clear();
            foreach (var g in live) stack.Push(g);
        }
    }
}
