using FourBanners.Engine;

namespace FourBanners.Game.Fight;

// The small contracts between the hero's body and the fight. The hero's components implement or call
// them; the fight's intakes and creeps find them on the objects they meet. Neither side names the
// other's types through here, so the fight can know the hero while the hero does not know the fight.

/// <summary>A mage's fireball, nova or blast: the damage it carries and the caster's root object.</summary>
public interface ISkillDamageSource
{
    int Damage { get; set; }
    GameObject? Caster { get; set; }
}

/// <summary>A thrown object that records its caster's root object (the berserk's axe).</summary>
public interface ISkillCaster
{
    GameObject? Caster { get; }
}

/// <summary>A trap volume and the damage it deals.</summary>
public interface ITrapDamage
{
    float TrapDamage { get; }
}

/// <summary>A flying shuriken's motion; switched off when the shuriken sticks in its target.</summary>
public interface IShurikenFlight
{
}

/// <summary>Where a kill's experience goes on the killer's body (its level-up controller).</summary>
public interface IExperienceReceiver
{
    void GetExp(int exp);
}

/// <summary>The mage's shield skill on a body; dropped when a hit drains the mana.</summary>
public interface IMagicShieldSkill
{
    void ShieldDown();
}

/// <summary>The main camera's shake, started by a hit on the player's hero.</summary>
public interface ICameraShake
{
    void Shake(float duration);
}

/// <summary>A body's damage intake as a swing ray reaches it: the attacker's root capsule and the kind ("axe").</summary>
public interface IMeleeIntake
{
    void CheckTrigger(Collider other, string _tag);
}

/// <summary>A creep's damage intake (a creep, a training dummy).</summary>
public interface ICreepIntake : IMeleeIntake
{
}

/// <summary>A hero's damage intake; it holds the mage's shield state, which its hits drain.</summary>
public interface IHeroIntake : IMeleeIntake
{
    bool magicShieldState { get; set; }
}

/// <summary>
/// Puts the damage intake on a hero body. The fight registers how when a world is made, so the hero's
/// templates build a fighting body without naming the fight's intake; a body built in a world without
/// the fight is an error that names it.
/// </summary>
public sealed class HeroIntakes
{
    private Func<GameObject, IHeroIntake>? add;

    public static HeroIntakes Of(World world) => world.Services.Shared<HeroIntakes>();

    public void Use(Func<GameObject, IHeroIntake> make) => add = make;

    public IHeroIntake AddTo(GameObject body) =>
        (add ?? throw new InvalidOperationException($"'{body.Name}' needs a damage intake, and this world has no fight installed"))(body);
}

/// <summary>Where the fight's effect templates live: this prefix and the effect's name ("effects/particle").</summary>
public static class FightEffects
{
    public const string Prefix = "effects/";
}

/// <summary>
/// A level object a swing breaks (a chest, a pot). It takes a blow when an "Axe" volume enters it, and
/// from a hero's swing that reaches it right ahead; either way one opening of a hand's volume is one blow.
/// </summary>
public interface ISwingBreakable
{
    /// <summary>A blow of <paramref name="opening"/> (none: a volume without a typed hit) landing at <paramref name="at"/>.</summary>
    void TakeBlow(HitVolume? opening, System.Numerics.Vector3 at);
}

/// <summary>A body that has fallen (its death sequence may still be playing): nobody targets it any more.</summary>
public interface IFallen
{
    bool Fallen { get; }
}
