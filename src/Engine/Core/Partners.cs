using System.Reflection;

namespace FourBanners.Engine;

/// <summary>Where a declared partner must be found, seen from the component that needs it.</summary>
public enum PartnerPlace
{
    /// <summary>On the same object.</summary>
    Self,
    /// <summary>On the same object or one of its parents.</summary>
    SelfOrParent,
    /// <summary>On the same object or anywhere below it, inactive children included.</summary>
    SelfOrChildren,
}

/// <summary>
/// Declares a partner a component cannot work without. The tree is checked when it is built: a missing
/// partner is a <see cref="MissingPartnerException"/> naming the object and the component, so broken
/// content fails where it is made instead of doing nothing later. Optional partners are not declared;
/// the component looks for them and skips what is absent.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(Type partner, PartnerPlace where = PartnerPlace.Self) : Attribute
{
    public Type Partner { get; } = partner;
    public PartnerPlace Where { get; } = where;
}

public sealed class MissingPartnerException(string message) : InvalidOperationException(message);

/// <summary>Checks the declared partners of a component against its tree.</summary>
internal static class Partners
{
    public static RequiresAttribute[] Of(Type type) => type.GetCustomAttributes<RequiresAttribute>(inherit: true).ToArray();

    public static string? Missing(Component c, RequiresAttribute[] needs)
    {
        foreach (var need in needs)
        {
            if (Has(c.GameObject, need)) continue;
            var place = need.Where switch
            {
                PartnerPlace.SelfOrParent => "on it or a parent",
                PartnerPlace.SelfOrChildren => "on it or below it",
                _ => "on the same object",
            };
            return $"'{PathOf(c.GameObject)}': {c.GetType().Name} needs a {need.Partner.Name} {place}";
        }
        return null;
    }

    private static bool Has(GameObject go, RequiresAttribute need) => need.Where switch
    {
        PartnerPlace.SelfOrParent => InParents(go, need.Partner),
        PartnerPlace.SelfOrChildren => InTree(go, need.Partner),
        _ => OnObject(go, need.Partner),
    };

    private static bool OnObject(GameObject go, Type type)
    {
        foreach (var c in go.Components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return true;
        return false;
    }

    private static bool InParents(GameObject go, Type type)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (OnObject(t.GameObject, type)) return true;
        return false;
    }

    private static bool InTree(GameObject go, Type type)
    {
        if (OnObject(go, type)) return true;
        for (var i = 0; i < go.Transform.ChildCount; i++)
            if (InTree(go.Transform.GetChild(i).GameObject, type)) return true;
        return false;
    }

    internal static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}
