using FourBanners.Game.Combat;

namespace FourBanners.Game.Modes.Defense;

/// <summary>
/// The waves' arithmetic. The difficulty grows by a factor at every boss wave and never goes back, so it
/// passes any 32-bit number within a few hundred waves: every product here is 64-bit and saturates at the
/// largest value instead of wrapping, and what lands in a creep's whole-number stats stops at the
/// largest whole number.
/// </summary>
public static class WaveStrength
{
    public static bool IsBossWave(long wave, int bossEvery) => wave > 0 && wave % bossEvery == 0;

    /// <summary>How many ordinary creeps a wave brings: one per wave number, up to the most a wave holds.</summary>
    public static int CreepCount(long wave, int maxCreeps) => (int)Math.Clamp(wave, 1, maxCreeps);

    /// <summary>The difficulty a run holds before wave <paramref name="wave"/> starts when every boss wave before it was passed.</summary>
    public static long MultiplierBefore(long wave, DefenseWaves tuning)
    {
        var bossesPassed = Math.Max(0, (wave - 1) / tuning.bossEvery);
        long m = 1;
        for (long i = 0; i < bossesPassed && m < long.MaxValue; i++) m = Multiply(m, tuning.bossMultiplier);
        return m;
    }

    public static long Multiply(long a, long b)
    {
        if (a == 0 || b == 0) return 0;
        var product = (Int128)a * b;
        return product > long.MaxValue ? long.MaxValue : product < long.MinValue ? long.MinValue : (long)product;
    }

    public static int AddToInt(int value, long bonus)
    {
        var sum = (long)value + Math.Max(0, bonus);
        return sum > int.MaxValue ? int.MaxValue : (int)sum;
    }

    /// <summary>Adds the wave's growth to a creep's live record: growth × difficulty × wave number, each stat saturating.</summary>
    public static void Strengthen(Enemy creep, WaveGrowth growth, long multiplier, long wave)
    {
        var unit = Multiply(multiplier, wave);
        creep.physDmg = AddToInt(creep.physDmg, Multiply(growth.physDmg, unit));
        creep.armor = AddToInt(creep.armor, Multiply(growth.armor, unit));
        var health = (float)Multiply(growth.health, unit);
        creep.maxHealth += health;
        creep.Health += health;
    }
}
