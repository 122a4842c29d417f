namespace FourBanners.Engine;

/// <summary>
/// Finds a widget the way an input script names it: by object name or by the end of its path
/// ("Card3/Buy"), a leading '/' starting at a root. Only active objects count.
/// </summary>
public static class WidgetPath
{
    /// <summary>The one active object whose path ends with <paramref name="target"/> and that has a <typeparamref name="T"/>.</summary>
    public static T Resolve<T>(World world, long frame, string verb, string target) where T : class
    {
        var rooted = target.StartsWith('/');
        var parts = target.Trim('/').Split('/');
        var found = new List<(GameObject go, T control)>();
        var named = 0;
        GameObject? hidden = null;
        foreach (var go in world.Objects.All())
        {
            if (go.destroyQueued || !PathEndsWith(go.Transform, parts, rooted)) continue;
            if (!go.ActiveInHierarchy) { hidden ??= go; continue; }
            named++;
            if (go.GetComponent<T>() is { } control) found.Add((go, control));
        }
        if (found.Count == 1) return found[0].control;
        var problem = found.Count > 1
            ? $"{found.Count} active objects match ({Paths(found.Select(f => f.go))}); give more of the path"
            : named > 0 ? $"the object there is not something to {verb}"
            : hidden != null ? $"no active object has that name or path ({PathOf(hidden.Transform)} is inactive)"
            : "no active object has that name or path";
        throw new InvalidOperationException($"at frame {frame}, {verb} \"{target}\": {problem}");
    }

    private static string Paths(IEnumerable<GameObject> objects)
    {
        var list = objects.Select(go => PathOf(go.Transform)).ToList();
        return string.Join(", ", list.Take(4)) + (list.Count > 4 ? ", …" : "");
    }

    private static bool PathEndsWith(Transform t, string[] parts, bool rooted)
    {
        Transform? at = t;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (at == null || at.Name != parts[i]) return false;
            at = at.Parent;
        }
        return !rooted || at == null;
    }

    public static string PathOf(Transform t) => t.Parent == null ? t.Name : PathOf(t.Parent) + "/" + t.Name;
}
