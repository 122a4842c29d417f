using FourBanners.Engine;

namespace FourBanners.Game.Combat;

// Partners of the damage intakes and creeps that other parts of the game provide. Each is looked up
// once (a component on the object at start, or a world service when needed) and skipped when absent.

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

/// <summary>
/// The arena statistics of a body in an online room. Players are room numbers (0 for nobody): the
/// attacker or killer, and the local player.
/// </summary>
public interface IArenaStatistics
{
    void DealDamage(float damage, int attacker, int local);
    void Kills(int killer, int local);
}

/// <summary>The kill feed of an online room (the object named "DeathList").</summary>
public interface IKillFeed
{
    /// <summary>Shows that <paramref name="victim"/> fell to <paramref name="killer"/> (empty: nobody of the room).</summary>
    void CreateNewItemInList(string killer, string victim);
}

/// <summary>The hero-defense crystal (tagged "Crystal").</summary>
public interface ICrystal
{
    void RespawnCrystal();
}

