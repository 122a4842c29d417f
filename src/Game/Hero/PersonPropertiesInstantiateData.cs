using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.State;
using static FourBanners.Game.Hero.HeroFormulas;

namespace FourBanners.Game.Hero;

/// <summary>
/// The stats of the player's class derived without a hero body, for the creation data the online
/// managers send with the player's networked hero. Book bonuses and weapons are not part of it.
/// </summary>
public sealed class PersonPropertiesInstantiateData : Component
{
    public string Class = "";
    public int str, strWithoutWeapon;
    public int agi, agiWithoutWeapon;
    public int intl, intlWithoutWeapon;
    public float hp;
    public float mp;
    public int physDmg;
    public int magDmg;
    public int armor;
    public int level;
    public int moveSpeed;
    public int attackSpeed;
    public int exp;

    /// <summary>Fills the record for a class code ("warrior" …); any other text is taken as the class name itself.</summary>
    public void CharacteristicPrepare(string classCode)
    {
        Class = HeroClass.NameForCode(classCode);
        var store = World.Store;
        str = store.Get(SaveKeys.Str(Class));
        agi = store.Get(SaveKeys.Agi(Class));
        intl = store.Get(SaveKeys.Intl(Class));
        level = store.Get(SaveKeys.Level(Class));
        exp = store.Get(SaveKeys.Exp(Class));
        strWithoutWeapon = str;
        agiWithoutWeapon = agi;
        intlWithoutWeapon = intl;

        var tuning = World.Content().Load<HeroTuning>().ForClass(Class);
        magDmg = MagDmgOf(intl) + BaseMagDmg;
        hp = BaseHp + HpOf(str) + LevelHp(level);
        mp = BaseMp + MpOf(intl) + LevelMp(level);
        armor = BaseArmor + ArmorOf(agi);
        moveSpeed = 1;
        // Unlike a body's record, the prepared record does not derive attack speed from agility.
        attackSpeed = 1;
        physDmg = PhysTerm(tuning, str, agi, intl) + BasePhysDmg;
    }
}
