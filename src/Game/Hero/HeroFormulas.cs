namespace FourBanners.Game.Hero;

/// <summary>
/// How characteristics and level turn into fighting numbers. All divisions drop the remainder.
/// </summary>
public static class HeroFormulas
{
    public const int BaseHp = 500, HpPerStr = 50, BaseMp = 300, MpPerIntl = 30;
    public const int BaseMagDmg = 10, BasePhysDmg = 10, BaseArmor = 5;
    public const int HpPerLevel = 50, MpPerLevel = 30;

    public static int MagDmgOf(int intl) => intl / 2;
    public static int HpOf(int str) => HpPerStr * str;
    public static int MpOf(int intl) => MpPerIntl * intl;
    public static int ArmorOf(int agi) => agi / 2;
    public static int AttackSpeedOf(int agi) => agi / 10;

    /// <summary>The class's physical damage term on these characteristics (its own or a weapon's).</summary>
    public static int PhysTerm(ClassTuning? tuning, int str, int agi, int intl) =>
        tuning == null ? 0 : tuning.physDmgPerPoint.str * str + tuning.physDmgPerPoint.agi * agi + tuning.physDmgPerPoint.intl * intl;

    /// <summary>Extra maximum health from levels above the first.</summary>
    public static int LevelHp(int level) => level >= 2 ? HpPerLevel * (level - 1) : 0;
    public static int LevelMp(int level) => level >= 2 ? MpPerLevel * (level - 1) : 0;
}
