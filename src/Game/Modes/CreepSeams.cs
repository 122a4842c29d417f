namespace FourBanners.Game.Modes;

/// <summary>The stats of a creep that a level sets when it places one (the tutorial's practice creep).</summary>
public interface ICreepStats
{
    void SetStats(int physDmg, float maxHealth, float health, int armor);
}
