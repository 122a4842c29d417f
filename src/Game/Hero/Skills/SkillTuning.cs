/*
 * Typed form of the skill numbers, with the rules that the data has to keep. Attributes bound
 * single values, while Check covers what spans several entries: one skill set per class, unique
 * animations, and events that fit their clip and name a real method. Readers go from ForClass to a
 * class's entries and then through Of to one skill, as the HUD does for its buttons, or take a
 * class's own record, as the effect templates do. Parameter names are lower case to match the
 * content they describe.
 */
using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero.Skills;

/// <summary><c>content/skills.json</c>: mana costs, cooldowns and the numbers of every class's skill effects.</summary>
[ContentFile("skills.json")]
public sealed record SkillTuning(
    [Range(0, 100)] float manaFactor,
    [Range(0, 10)] float pressHold,
    [Range(0, 60)] float alertLiveTime,
    [Range(0, 60)] float cooldownAlertLifetime,
    [Range(0, 600)] float rollCooldown,
    [NotEmpty] IReadOnlyList<ClassSkills> classes,
    WarriorSkillTuning warrior,
    MageSkillTuning mage,
    RogueSkillTuning rogue,
    BerserkSkillTuning berserk,
    [NotEmpty] IReadOnlyList<SkillAnimation> animations) : IContentCheck
{
    /// <summary>The skills of a class name, or null for a name that is no class.</summary>
    public ClassSkills? ForClass(string className)
    {
        // Matches exactly, including case, and returns the first hit; Check's uniqueness rule is
        // what makes that the only one. SkillHud skips a class for which this gives null.
        foreach (var c in classes)
            if (c.name == className) return c;
        return null;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "classes");
        check.Unique(classes, list, "name", c => c.name);
        // Catches a class left out of the content, which would otherwise only show up as a missing
        // button group.
        foreach (var c in HeroClass.All)
            if (ForClass(c.Name) == null) check.Error(list, $"the class '{c.Name}' has no skills");
        var anims = ContentChecker.Field(path, "animations");
        // The key joins class and skill, so "Mage/Ultimate" and "Rogue/Ultimate" can coexist but a
        // second "Mage/Ultimate" is reported.
        check.Unique(animations, anims, "className and skill", a => a.className + "/" + a.skill);
        // The index goes into the error path to point at the faulty entry. Operations are resolved
        // by reflection among public methods without parameters, so renaming such a method on
        // PersonAttack or WarriorSounds, or giving it a parameter, makes the events that name it
        // fail.
        for (var i = 0; i < animations.Count; i++)
            foreach (var e in animations[i].events)
            {
                // An event exactly at the end passes: with a length of 1.2, a time of 1.2 is
                // accepted and 1.3 is an error.
                if (e.time > animations[i].length)
                    check.Error(ContentChecker.Item(anims, i), $"'{e.operation}' at {e.time} s lies past the clip's end ({animations[i].length} s)");
                // The skill effects put the melee component and the warrior's skill sounds on every model.
                if (typeof(PersonAttack).GetMethod(e.operation, Type.EmptyTypes) == null && typeof(Hud.WarriorSounds).GetMethod(e.operation, Type.EmptyTypes) == null)
                    check.Error(ContentChecker.Item(anims, i), $"the melee component and the warrior's sounds have no operation '{e.operation}'");
            }
    }
}

public sealed record ClassSkills(
    [OneOf("Warrior", "Mage", "Rogue", "Berserk")] string name,
    SkillEntry firstMagic,
    SkillEntry secondMagic,
    SkillEntry thirdMagic,
    SkillEntry ultimate)
{
    /// <summary>The skill behind a button's skill name ("FirstMagic" … "Ultimate"), or null.</summary>
    public SkillEntry? Of(string magicType) => magicType switch
    {
        SkillNames.FirstMagic => firstMagic,
        SkillNames.SecondMagic => secondMagic,
        SkillNames.ThirdMagic => thirdMagic,
        SkillNames.Ultimate => ultimate,
        _ => null,
    };
}

/// <summary>
/// The HUD puts the name on the button and passes the cooldown to its gate.
/// </summary>
public sealed record SkillEntry([Range(0, 10000)] float cost, [Range(0, 600)] float cooldown, [NotEmpty] string name, [NotEmpty] string desc);

public sealed record WarriorSkillTuning([Range(0, 600)] float ultimateDuration, [Range(0, 10000)] int ultimateStrCountUp, [Range(0, 10000)] int ultimateArmorCountUp);

/// <summary>Projectile damage: level × perLevel + intl × perIntl + the caster's magic damage.</summary>
public sealed record SpellDamage([Range(0, 10000)] int perLevel, [Range(0, 10000)] int perIntl)
{
    /// <summary>
    /// Plain integer sum with no upper limit: level 5, perLevel 10, intl 12, perIntl 2 and magDmg 7
    /// give 50 + 24 + 7 = 81.
    /// </summary>
    public int Of(int level, int intl, int magDmg) => level * perLevel + intl * perIntl + magDmg;
}

/// <summary>
/// Copied onto the projectile's component when its template is built, for the fireball and the nova
/// alike.
/// </summary>
public sealed record ProjectileTuning([Range(0, 60)] float destroyTime, [Range(0, 60)] float explosionDestroyTime, bool isExplosionNeed);

public sealed record MageSkillTuning(
    SpellDamage fireballDamage,
    SpellDamage novaDamage,
    [Range(0, 100000)] float projectileForce,
    ProjectileTuning fireball,
    ProjectileTuning nova,
    [Range(0, 60)] float secondMagicTime,
    [Range(0, 60)] float shieldEffectTime);

/// <summary>
/// The spin in degrees is the one value here whose range goes below zero, so the shuriken can turn
/// either way.
/// </summary>
public sealed record RogueSkillTuning(
    [Range(0, 100000)] int shurikenForce,
    [Range(0, 20)] int shurikenCount,
    [Range(0, 600)] float durationThirdMagic,
    [Range(-360, 360)] float shurikenDegrees,
    [Range(0, 60)] float shurikenLifetime,
    [Range(0, 100)] float ultimateLengthening);

/// <summary>
/// The axe's lifetime also sets that of its spin, which the effect template makes one second
/// longer.
/// </summary>
public sealed record BerserkSkillTuning(
    [Range(0, 10000)] int thirdMagicAttackSpeed,
    [Range(0, 600)] float thirdMagicDuration,
    [Range(0, 60)] float thirdMagicEffectTime,
    [Range(0, 600)] float ultimateDuration,
    [Range(0, 100000)] float axeForce,
    [Range(0, 60)] float axeLifetime,
    [Range(0, 60)] float axeParticleTime);

/// <summary>A skill's animation: its state and layer, its length, and the operations it calls on the way.</summary>
public sealed record SkillAnimation(
    [OneOf("Warrior", "Mage", "Rogue", "Berserk")] string className,
    [OneOf("FirstMagic", "SecondMagic", "ThirdMagic", "Ultimate")] string skill,
    [NotEmpty] string state,
    [Range(0, 5)] int layer,
    [Range(0.05, 60)] float length,
    IReadOnlyList<SkillEvent> events);

/// <summary>
/// The time is in seconds from the clip's start. Its own range allows up to 60 whatever the clip's
/// length, so Check compares the two.
/// </summary>
public sealed record SkillEvent([Range(0, 60)] float time, [NotEmpty] string operation);

/// <summary>The class and skill words of the skill buttons.</summary>
public static class SkillNames
{
    /// <summary>
    /// These words serve as button names, animator bools and switch cases, and the OneOf lists
    /// repeat them as literals, so a change has to reach those too. The ultimate's button is the
    /// exception, with a name of its own in SkillHud.
    /// </summary>
    public const string FirstMagic = "FirstMagic", SecondMagic = "SecondMagic", ThirdMagic = "ThirdMagic", Ultimate = "Ultimate";
    /// <summary>
    /// Not a class skill: ClassSkills.Of returns null for it, and its cooldown comes from
    /// rollCooldown.
    /// </summary>
    public const string Roll = "Roll";
    public const string Warrior = "Warrior", Mage = "Mage", Rogue = "Rogue", Berserk = "Berserk";
}
