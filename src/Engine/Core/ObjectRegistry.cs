namespace FourBanners.Engine;

/// <summary>The root objects of a world in order, and deferred destruction.</summary>
public sealed class ObjectRegistry
{
    private readonly World world;
    internal readonly List<Transform> RootList = new();
    private readonly List<(GameObject obj, double at)> timed = new();
    private List<GameObject> queued = new();
    private List<Component> queuedComponents = new();
    // What the end of the frame works through while new destructions queue up behind it.
    private List<GameObject> draining = new();
    private List<Component> drainingComponents = new();

    internal ObjectRegistry(World world) => this.world = world;

    public IReadOnlyList<Transform> Roots => RootList;

    internal void AddRoot(GameObject go) => RootList.Add(go.Transform);
    internal void RemoveRoot(GameObject go) => RootList.Remove(go.Transform);

    /// <summary>Every live object in hierarchy order (roots in order, each followed by its subtree).</summary>
    public IEnumerable<GameObject> All()
    {
        foreach (var root in RootList.ToArray())
            foreach (var go in Walk(root))
                yield return go;
    }

    private static IEnumerable<GameObject> Walk(Transform t)
    {
        yield return t.GameObject;
        foreach (var c in t.Children.ToArray())
            foreach (var go in Walk(c))
                yield return go;
    }

    /// <summary>First active object with this name anywhere (depth-first, roots in order).</summary>
    public GameObject? Find(string name) => First(Match.ActiveName, name);

    /// <summary>An object by a path of names from a root ("Canvas/Panel/Button"); inactive objects count.</summary>
    public GameObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in RootList)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r.GameObject;
            var t = r.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>Any object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name) => First(Match.AnyName, name);

    public GameObject? FindWithTag(string tag) => First(Match.ActiveTag, tag);

    private enum Match { ActiveName, AnyName, ActiveTag }

    // The single searches walk with index loops, not the All() iterator: components that look for a partner
    // each frame until it appears (the camera for the hero) must not make garbage while they wait.
    private GameObject? First(Match match, string key)
    {
        for (var i = 0; i < RootList.Count; i++)
        {
            var found = First(RootList[i], match, key);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? First(Transform t, Match match, string key)
    {
        var go = t.GameObject;
        if (!go.destroyQueued)
        {
            var hit = match switch
            {
                Match.AnyName => go.Name == key,
                Match.ActiveName => go.Name == key && go.ActiveInHierarchy,
                _ => go.Tag == key && go.ActiveInHierarchy,
            };
            if (hit) return go;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = First(children[i], match, key);
            if (found != null) return found;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in All())
            if (go.Tag == tag && go.ActiveInHierarchy && !go.destroyQueued) list.Add(go);
        return list;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var go in All())
        {
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in All())
            if (go.ActiveInHierarchy) go.GetComponents(list);
        return list;
    }

    /// <summary>Destroys the object (and its subtree) at the end of this frame, or after <paramref name="seconds"/>.</summary>
    public void Destroy(GameObject go, float seconds = 0f)
    {
        if (go.IsDestroyed || go.destroyQueued) return;
        if (seconds > 0f)
        {
            timed.Add((go, world.Time.Time + seconds));
            return;
        }
        go.destroyQueued = true;
        queued.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.destroyed || queuedComponents.Contains(c)) return;
        queuedComponents.Add(c);
    }

    /// <summary>Persistent objects survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.Persistent = true;
    }

    internal void EndOfFrame()
    {
        if (timed.Count > 0)
        {
            var now = world.Time.Time;
            for (var i = timed.Count - 1; i >= 0; i--)
            {
                if (timed[i].at > now + 1e-9) continue;
                var go = timed[i].obj;
                timed.RemoveAt(i);
                Destroy(go);
            }
        }
        // Destroying may queue more (OnDestroy destroying others); keep going until settled.
        while (queued.Count > 0 || queuedComponents.Count > 0)
        {
            if (queuedComponents.Count > 0)
            {
                (drainingComponents, queuedComponents) = (queuedComponents, drainingComponents);
                foreach (var c in drainingComponents)
                {
                    if (c.destroyed) continue;
                    world.Lifecycle.Destroyed(c);
                    c.GameObject.RemoveComponentEntry(c);
                }
                drainingComponents.Clear();
            }
            if (queued.Count > 0)
            {
                (draining, queued) = (queued, draining);
                foreach (var go in draining) DestroyNow(go);
                draining.Clear();
            }
        }
    }

    /// <summary>Destroys at once, children first; used by scene loads and the end of the frame.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.gone) return;
        if (go.pooledFrom != null && !unloading)
        {
            Release(go);
            return;
        }
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.Components.ToArray())
            if (!c.destroyed) world.Lifecycle.Destroyed(c);
        if (go.Transform.Parent == null) RemoveRoot(go);
        go.Transform.DetachForDestroy();
        go.IsDestroyed = true;
        go.destroyQueued = true;
    }

    internal void DestroySceneObjects()
    {
        unloading = true;
        try
        {
            foreach (var root in RootList.ToArray())
                if (!root.GameObject.Persistent) DestroyNow(root.GameObject);
        }
        finally
        {
            unloading = false;
        }
        timed.RemoveAll(t => t.obj.gone);
        queued.RemoveAll(g => g.gone);
        world.Pools.ForgetDestroyed();
    }

    private bool unloading; // a scene load destroys pooled copies for good

    private void Release(GameObject go)
    {
        go.destroyQueued = false;
        // A copy destroyed before its timer ran out must not be taken back by that old timer once reused.
        for (var i = timed.Count - 1; i >= 0; i--)
            if (timed[i].obj == go) timed.RemoveAt(i);
        world.Pools.Release(go);
    }

    public int Count => All().Count();
}
