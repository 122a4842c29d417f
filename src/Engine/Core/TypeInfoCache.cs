/*
 * Answers reflection questions about component types, searching once and keeping the answer by
 * type, or by type and name. Each lookup tries its dictionary first and fills it on a miss;
 * entries stay valid because a loaded type's methods do not change. The dictionaries are not
 * locked, so calls must not overlap across threads.
 */
using System.Reflection;

namespace FourBanners.Engine;

/// <summary>Per-world cache of what each component type overrides and which operations it has.</summary>
internal sealed class TypeInfoCache
{
    private readonly Dictionary<Type, ComponentHooks> hooks = new();
    /// <summary>
    /// A null value records a search that found nothing usable, so it is not repeated.
    /// </summary>
    private readonly Dictionary<(Type, string), MethodInfo?> operations = new();
    private readonly Dictionary<Type, RequiresAttribute[]> partners = new();

    public RequiresAttribute[] PartnersOf(Type type)
    {
        if (!partners.TryGetValue(type, out var p)) partners[type] = p = Partners.Of(type);
        return p;
    }

    public ComponentHooks HooksOf(Type type)
    {
        if (hooks.TryGetValue(type, out var h)) return h;
        h = ComponentHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) h |= ComponentHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) h |= ComponentHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) h |= ComponentHooks.LateUpdate;
        // One flag covers three callbacks: overriding only OnTriggerExit is enough to set it.
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)) || Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))
            || Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider)))
            h |= ComponentHooks.Triggers;
        hooks[type] = h;
        return h;
    }

    /// <summary>A parameterless instance operation by name, public or not, on the type or its bases.</summary>
    public MethodInfo? FindOperation(Type type, string name)
    {
        if (operations.TryGetValue((type, name), out var m)) return m;
        // Climbs one type at a time because GetMethod on a derived type leaves out its bases'
        // private methods; the nearest declaration wins.
        for (var t = type; t != null && m == null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        // Tested after the climb, so a nearest match returning int gives null even if a base
        // declares a void one.
        if (m != null && m.ReturnType != typeof(void)) m = null;
        operations[(type, name)] = m;
        return m;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // An override inherited from an intermediate base class counts too, since that class is
        // then the declaring type.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
