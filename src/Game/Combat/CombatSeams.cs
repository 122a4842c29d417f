using FourBanners.Engine;

namespace FourBanners.Game.Combat;

// Partners of the damage intakes and creeps that other parts of the game provide. Each is looked up
// once (a component on the object at start, or a world service when needed) and skipped when absent.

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

/// <summary>The stats of a creep that a level sets when it places one (the tutorial's practice creep).</summary>
public interface ICreepStats
{
    void SetStats(int physDmg, float maxHealth, float health, int armor);
}

/// <summary>A fight scene's list of targets the hero turns to (the training ground's); placed creeps join it.</summary>
public interface ICreepTargets
{
    void AddTarget(GameObject creep);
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

/// <summary>The running stage's pause flag (a world service of the stage controller): creeps idle while it is set.</summary>
public interface IStagePause
{
    bool Paused { get; }
}

/// <summary>The running hero-defense mode (a world service).</summary>
public interface IHeroDefenseMode
{
    /// <summary>The damage counter feeding the damage achievement, in tenths of the damage dealt.</summary>
    void AddDamageCounter(int tenths);

    /// <summary>Makes the creeps cheer once the hero has fallen.</summary>
    void WinModeOn();

    /// <summary>Activates the mode's death-pop-up scene loader; false when it has none.</summary>
    bool ActivateDeathPopUpLoader();
}

/// <summary>The running battle cup's side of a hero's death (a world service).</summary>
public interface IBattleCupFight
{
    void Defeat();
    void RemoveLivingEnemy(GameObject bot);
    void AddKill();
}

/// <summary>The rewarded adverts (a world service): false when no advert is ready to show.</summary>
public interface IRewardedAds
{
    bool WatchAdsForRespawn(DeathPopUp popUp);
}

/// <summary>The loading object of the menus (a world service): loads a scene behind the loading screen.</summary>
public interface ISceneLoading
{
    void LoadScene(int buildIndex);
}

/// <summary>A healing rune's effect on a body; any damage ends its healing mode.</summary>
public interface IHealingRune
{
    void EndHealing();
}

/// <summary>The mage's shield skill on a body; dropped when a hit drains the mana.</summary>
public interface IMagicShieldSkill
{
    void ShieldDown();
}

/// <summary>The arena statistics of a body in an online room.</summary>
public interface IArenaStatistics
{
    void DealDamage(float damage, string attacker, string local);
    void Kills(string killer, string local);
}

/// <summary>The kill feed of an online room (the object named "DeathList").</summary>
public interface IKillFeed
{
    void AddLine(string line);
}

/// <summary>The hero-defense crystal (tagged "Crystal").</summary>
public interface ICrystal
{
    void RespawnCrystal();
}

/// <summary>The main camera's shake, started by a hit on the player's hero.</summary>
public interface ICameraShake
{
    void Shake(float duration);
}
