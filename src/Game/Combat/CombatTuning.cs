using FourBanners.Game.Content;

namespace FourBanners.Game.Combat;

/// <summary>
/// <c>content/combat.json</c>: the numbers set on the damage intakes of heroes and creeps that do not
/// belong to one creep kind — per-level skill damage, the hero's poison, shuriken and stun, how long a
/// hit shows, the defeat pop-up's countdown and how the floating numbers look.
/// </summary>
[ContentFile("combat.json")]
public sealed record CombatTuning(
    SkillDamage skills,
    HeroIntake hero,
    [Range(0.01, 60)] float creepRemoveAfterDeath,
    [Range(0.01, 10)] float getHitSoundDelay,
    FloatingNumbers numbers,
    [Range(0, 5)] float cameraShakeDuration,
    [Range(0, 5)] float cameraShakeAmount,
    [NotEmpty] IReadOnlyList<EffectLook> effects) : IContentCheck
{
    /// <summary>Every effect template the intakes and the feet place, by the name of the field that holds it.</summary>
    public static readonly string[] EffectNames =
    [
        "weapon", "shurikenGetHitEffect", "RogueFirstMagicGetHitParticle", "RogueThirdMagicGetHitParticle",
        "mageNovaExplosion_HitEffect", "mageNova_HitEffect", "mageFireball_HitEffect", "berserkFirstMagic_HitEffect",
        "mageSecondMagic_HitEffect", "magicShieldHitEffect", "particle", "landParticle",
    ];

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "effects");
        check.Unique(effects, list, "name", e => e.name);
        foreach (var name in EffectNames)
        {
            var found = false;
            foreach (var e in effects) found |= e.name == name;
            if (!found) check.Error(list, $"the effect '{name}' is missing");
        }
    }
}

/// <summary>A burst of particles: how many, how fast, how big, how long they live, their colours.</summary>
public sealed record EffectLook(
    [NotEmpty] string name,
    [Range(1, 500)] int burst,
    [Range(0, 50)] float speed,
    [Range(0.01, 10)] float size,
    [Range(0.01, 10)] float lifetime,
    [Range(-50, 50)] float gravity,
    [Color] string startColor,
    [Color] string endColor,
    bool additive = true);

/// <summary>Per-level damage that the intakes add for the skills (the same on heroes and creeps).</summary>
public sealed record SkillDamage(
    [Range(0, 100000)] float warriorSecondMagicStaticDamage,
    [Range(0, 100000)] float mageFirstMagicDamagePerSecond,
    [Range(0, 100000)] float mageSecondMagicDamage,
    [Range(0, 100000)] float mageUltimateDamage);

public sealed record HeroIntake(
    CreepPoison poison,
    CreepShuriken shuriken,
    [Range(0, 60)] float stunnedDuration,
    [Range(0.01, 10)] float getHitDuration,
    [Range(0.01, 600)] float defeatCountdown,
    [Range(0.01, 600)] float defeatCountdownCrystal);

/// <param name="creep">Colour of a number over a creep, a bot or another player's hero.</param>
/// <param name="ownHero">Colour of a number over the player's own hero.</param>
public sealed record FloatingNumbers(
    [Color] string creep,
    [Color] string ownHero,
    [Range(0.01, 10)] float lifetime,
    [Range(0, 10)] float height,
    [Range(0, 500)] float rise,
    [Range(4, 200)] float fontSize);
