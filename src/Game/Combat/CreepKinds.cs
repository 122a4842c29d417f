using FourBanners.Game.Content;

namespace FourBanners.Game.Combat;

/// <summary>
/// <c>content/creeps.json</c>: every kind of creep a level can place — its base stats, how far it sees
/// and when it chases or swings, its poison and shuriken tuning, its sounds and its look.
/// </summary>
[ContentFile("creeps.json")]
public sealed record CreepKinds([NotEmpty] IReadOnlyList<CreepKind> kinds) : IContentCheck
{
    /// <summary>The kind of that name, or null.</summary>
    public CreepKind? Find(string name)
    {
        foreach (var k in kinds)
            if (k.name == name) return k;
        return null;
    }

    public CreepKind Get(string name) =>
        Find(name) ?? throw new ArgumentException($"no creep kind named '{name}' in creeps.json", nameof(name));

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "kinds");
        check.Unique(kinds, list, "name", k => k.name);
        for (var i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            var at = ContentChecker.Item(list, i);
            if (!(k.attackDistanceMin <= k.attackDistanceMax))
                check.Error(ContentChecker.Field(at, "attackDistanceMin"), "must not be above attackDistanceMax");
            if (!(k.crystalAttackDistanceMin <= k.crystalAttackDistanceMax))
                check.Error(ContentChecker.Field(at, "crystalAttackDistanceMin"), "must not be above crystalAttackDistanceMax");
            k.look.CheckRig(check, ContentChecker.Field(at, "look"));
            for (var v = 0; v < k.attack.volumes.Count; v++)
                if (!k.look.HasPart(k.attack.volumes[v].part))
                    check.Error(ContentChecker.Field(ContentChecker.Item(ContentChecker.Field(ContentChecker.Field(at, "attack"), "volumes"), v), "part"),
                        $"'{k.attack.volumes[v].part}' is no part of the look");
            if (!(k.attack.openAt < k.attack.closeAt && k.attack.closeAt <= k.attack.length))
                check.Error(ContentChecker.Field(at, "attack"), "the volumes must open before they close, within the swing");
        }
    }
}

/// <param name="name">The kind's name; also the intake's creepName ("ogre" walks back faster after a stun).</param>
/// <param name="class">"Warrior", "Rogue", "Mage" take physical damage from an attribute; any other keeps physDmg.</param>
/// <param name="str">0 means not set (becomes 5); likewise agi, intl, and level (becomes 1).</param>
public sealed record CreepKind(
    [NotEmpty] string name,
    [NotEmpty] string @class,
    [Range(0, 10000)] int str,
    [Range(0, 10000)] int agi,
    [Range(0, 10000)] int intl,
    [Range(0, 1000)] int level,
    [Range(0, 100000)] int physDmg,
    [Range(0, 100000)] int exp,
    [Range(0, 100)] float moveSpeed,
    [Range(0, 1000)] float radius,
    [Range(0, 100)] float attackDistanceMax,
    [Range(0, 100)] float attackDistanceMin,
    [Range(0, 100)] float crystalAttackDistanceMax,
    [Range(0, 100)] float crystalAttackDistanceMin,
    [Range(0, 60)] float stunnedDuration,
    CreepPoison poison,
    CreepShuriken shuriken,
    CreepSounds sounds,
    CreepLook look,
    CreepAttack attack,
    bool boss = false);

public sealed record CreepPoison([Range(0, 60)] float duration, [Range(0, 100000)] float damage, [Range(0.01, 60)] float tick);

public sealed record CreepShuriken([Range(0, 100000)] float staticDamage, [Range(0, 100)] float percentOfMaxHealth);

/// <summary>Clip names of the audio library (see combat-sounds.json and the engine's game sounds).</summary>
public sealed record CreepSounds(
    [NotEmpty] string getHitFromWeapon,
    [NotEmpty] string getHitReaction,
    [NotEmpty] string die,
    [NotEmpty] string findPlayerReaction,
    [NotEmpty] IReadOnlyList<string> footsteps);

/// <summary>The swing: its length in seconds and when its volumes open and close.</summary>
public sealed record CreepAttack(
    [Range(0.1, 10)] float length,
    [Range(0, 10)] float openAt,
    [Range(0, 10)] float closeAt,
    [NotEmpty] IReadOnlyList<AttackVolume> volumes);

/// <summary>A box-shaped attack volume on one part of the rig (the weapon arm, the horns).</summary>
public sealed record AttackVolume([NotEmpty] string part, [Count(3)] IReadOnlyList<float> center, [Count(3), Positive] IReadOnlyList<float> size);
