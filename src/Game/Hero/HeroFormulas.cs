using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero;

/// <summary>The fighting numbers of one class as the stats record holds them.</summary>
public struct FightNumbers
{
    public int str, agi, intl;
    public float hp, mp;
    public int physDmg, magDmg, armor, level, moveSpeed, attackSpeed, exp;
}

/// <summary>
/// How characteristics and level turn into fighting numbers. All divisions drop the remainder. The fight's
/// stats record and the characteristics screen both go through <see cref="LoadProfile"/>,
/// <see cref="Derive"/> and <see cref="AddHand"/>, so the screen cannot show other numbers than the fight uses.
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

    /// <summary>The class's saved profile: book bonuses in hp, mp, magDmg and physDmg, characteristics, level, experience.</summary>
    public static FightNumbers LoadProfile(SettingsStore store, string className)
    {
        var n = LoadPermanentBonuses(store, className);
        n.str = store.Get(SaveKeys.Str(className));
        n.agi = store.Get(SaveKeys.Agi(className));
        n.intl = store.Get(SaveKeys.Intl(className));
        n.level = store.Get(SaveKeys.Level(className));
        n.exp = store.Get(SaveKeys.Exp(className));
        return n;
    }

    /// <summary>Only the book bonuses, the start of every derivation.</summary>
    public static FightNumbers LoadPermanentBonuses(SettingsStore store, string className) => new()
    {
        hp = store.Get(SaveKeys.BonusHp(className)),
        mp = store.Get(SaveKeys.BonusMp(className)),
        magDmg = store.Get(SaveKeys.BonusMagDmg(className)),
        physDmg = store.Get(SaveKeys.BonusPhysDmg(className)),
    };

    /// <summary>Derives the fighting numbers on top of the bonuses already in hp, mp, magDmg and physDmg.</summary>
    public static void Derive(ref FightNumbers n, ClassTuning? tuning)
    {
        n.magDmg += MagDmgOf(n.intl) + BaseMagDmg;
        n.hp += BaseHp + HpOf(n.str);
        n.mp += BaseMp + MpOf(n.intl);
        n.armor = BaseArmor + ArmorOf(n.agi);
        n.moveSpeed = 1;
        n.attackSpeed = 1 + AttackSpeedOf(n.agi);
        AddPhysDmg(ref n, tuning);
        AddLevelBonus(ref n);
    }

    public static void AddPhysDmg(ref FightNumbers n, ClassTuning? tuning) => n.physDmg += PhysTerm(tuning, n.str, n.agi, n.intl) + BasePhysDmg;

    public static void AddLevelBonus(ref FightNumbers n)
    {
        n.hp += LevelHp(n.level);
        n.mp += LevelMp(n.level);
    }

    /// <summary>Adds what a weapon in one hand gives: its own numbers and what its characteristics are worth.</summary>
    public static void AddHand(ref FightNumbers n, ClassTuning? tuning, HandBonus w)
    {
        n.physDmg += w.physDmg + PhysTerm(tuning, w.str, w.agi, w.intl);
        n.magDmg += w.magDmg + MagDmgOf(w.intl);
        n.hp += w.hp + HpOf(w.str);
        n.mp += w.mp + MpOf(w.intl);
        n.armor += w.armor + ArmorOf(w.agi);
        n.moveSpeed += w.moveSpeed;
        n.attackSpeed += w.attackSpeed + AttackSpeedOf(w.agi);
        n.str += w.str;
        n.agi += w.agi;
        n.intl += w.intl;
    }
}
