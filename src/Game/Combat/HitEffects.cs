using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Combat;

/// <summary>What both damage intakes share: placing effect copies and reading the attacker's numbers.</summary>
internal static class HitEffects
{
    /// <summary>Effects with no lifetime of their own are gone after this long.</summary>
    public const float DefaultLifetime = 1f;

    public static GameObject? Place(World world, Template? effect, Vector3 at, float lifetime = DefaultLifetime)
    {
        if (effect == null) return null;
        var copy = world.Instantiate(effect, at, Quaternion.Identity);
        world.Destroy(copy, lifetime);
        return copy;
    }

    public static GameObject RootOf(Collider other) => other.Transform.Root.GameObject;

    /// <summary>The attacker's physical damage: a creep's own, else the hero's fight record; null when it has neither.</summary>
    public static float? AttackerPhysDmg(GameObject root)
    {
        if (root.CompareTag(Enemy.CreepTag))
            return root.GetComponent<Enemy>()?.physDmg;
        return root.GetComponent<PlayerManager>()?.physDmg;
    }

    /// <summary>The shuriken sticks in the target: its flight stops, its body goes still, and it rides along.</summary>
    public static void StickShuriken(World world, Collider volume, Transform target, Template? sparks)
    {
        Place(world, sparks, volume.Transform.Position);
        // Only a flying shuriken sticks: a volume hanging under anything else leaves its parent alone.
        var shuriken = volume.Transform.Parent?.GameObject;
        if (shuriken?.GetComponent<IShurikenFlight>() == null) return;
        foreach (var c in shuriken.Components)
            if (c is IShurikenFlight) c.Enabled = false;
        var body = shuriken.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        shuriken.Transform.SetParent(target, true);
    }
}
