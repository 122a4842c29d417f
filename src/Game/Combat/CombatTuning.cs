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
    [Range(0, 5)] float cameraShakeAmount);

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
    [Range(0, 20)] float rise,
    [Range(4, 200)] float fontSize);
