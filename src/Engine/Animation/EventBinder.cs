using System.Reflection;

namespace FourBanners.Engine;

/// <summary>
/// Resolves every clip event of a controller to calls on the animated object's components, once, when the
/// animator binds. The operation is looked for on the animator's own object first; if no component there
/// has it, on the nearest parent that does. Every component of that object with the operation is called.
/// An operation nobody has is an error at bind time, never a silent no-op at play time.
/// </summary>
internal static class EventBinder
{
    public static Action[]?[] Bind(Animator animator, AnimatorController c, AnimationSystem system)
    {
        var calls = new Action[]?[c.events.Length];
        var found = new List<Action>();
        for (var i = 0; i < c.events.Length; i++)
        {
            var e = c.events[i];
            found.Clear();
            for (var t = animator.Transform; t != null && found.Count == 0; t = t.Parent)
                foreach (var component in t.GameObject.Components)
                {
                    if (component.IsDestroyed) continue;
                    var call = CallFor(component, e, system);
                    if (call != null) found.Add(call);
                }
            if (found.Count == 0)
            {
                var arg = e.ArgumentType == null ? "no argument" : $"one {e.ArgumentType.Name} argument";
                throw new InvalidOperationException(
                    $"{animator.Describe()}: clip '{c.eventClip[i]}' calls '{e.Operation}' at {e.Time} s, but no component on '{animator.Name}' " +
                    $"or its parents has an operation '{e.Operation}' taking {arg}");
            }
            calls[i] = found.ToArray();
        }
        return calls;
    }

    private static Action? CallFor(Component component, AnimationEvent e, AnimationSystem system)
    {
        var type = component.GetType();
        var argType = e.ArgumentType;
        // An event with an argument may also call an operation that takes none (it just ignores the value).
        var method = argType != null ? system.FindOperation(type, e.Operation, argType) : null;
        method ??= system.FindOperation(type, e.Operation, null);
        if (method == null) return null;
        return Guarded(component, e.Operation, Bound(component, method, e));
    }

    private static Action Bound(Component component, MethodInfo method, AnimationEvent e)
    {
        if (method.GetParameters().Length == 0) return (Action)Delegate.CreateDelegate(typeof(Action), component, method);
        if (e.ArgumentType == typeof(string))
        {
            var call = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), component, method);
            var value = e.Text!;
            return () => call(value);
        }
        if (e.ArgumentType == typeof(float))
        {
            var call = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), component, method);
            var value = e.Number!.Value;
            return () => call(value);
        }
        var callInt = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), component, method);
        var number = e.Integer!.Value;
        return () => callInt(number);
    }

    // A destroyed component misses its events; one whose operation throws is logged and the clip plays on.
    private static Action Guarded(Component component, string operation, Action call) => () =>
    {
        if (component.IsDestroyed) return;
        try { call(); }
        catch (Exception ex) { component.World.Lifecycle.Fault(component, $"clip event '{operation}'", ex); }
    };
}

/// <summary>Finds instance operations by name and argument type on component types, cached per world.</summary>
internal sealed class OperationCache
{
    private readonly Dictionary<(Type, string, Type?), MethodInfo?> cache = new();

    public MethodInfo? Find(Type type, string name, Type? argument)
    {
        if (cache.TryGetValue((type, name, argument), out var m)) return m;
        var args = argument == null ? Type.EmptyTypes : new[] { argument };
        // The engine's own hooks on Component are not event targets.
        for (var t = type; t != null && t != typeof(Component) && m == null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
        if (m != null && (m.ReturnType != typeof(void) || m.ContainsGenericParameters)) m = null;
        cache[(type, name, argument)] = m;
        return m;
    }
}
