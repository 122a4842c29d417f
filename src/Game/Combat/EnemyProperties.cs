using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>A creep's base stats, set on its template and turned into the live record once, when the creep is created.</summary>
[Requires(typeof(Enemy))]
public sealed class EnemyProperties : Component, IPoolable
{
    public string Class = "";
    public Enemy? playerManagerObject;
    public int str, agi, intl;
    public float hp, mp;
    public int physDmg, magDmg, armor;
    public int level;
    public int moveSpeed, attackSpeed;
    public int exp;

    // Before any start of the same creation, so the behaviour starts with its live stats in place.
    protected override void Awake()
    {
        playerManagerObject = GetComponent<Enemy>();
        HandOver();
    }

    /// <summary>A pooled creep taken again gets its kind's stats back, whatever its last wave made of them.</summary>
    void IPoolable.OnReuse() => HandOver();

    private void HandOver()
    {
        CalcChar();
        CalcPhysDmg();
        CalcHpMpByLevel();
        SumbitChar();
    }

    public void CalcChar()
    {
        if (str == 0) str = 5;
        if (agi == 0) agi = 5;
        if (intl == 0) intl = 5;
        if (level == 0) level = 1;
        magDmg = intl * 2 + 30;
        hp = str * 50 + 500;
        mp = intl * 30 + 300;
        armor = agi / 2 + 5;
        moveSpeed = 1;
        attackSpeed = 1;
    }

    public void CalcPhysDmg()
    {
        physDmg = Class switch
        {
            "Warrior" => str * 2 + 10,
            "Rogue" => agi * 2 + 10,
            "Mage" => intl * 2 + 10,
            _ => physDmg,
        };
    }

    public void CalcHpMpByLevel()
    {
        if (level < 2) return;
        hp += (level - 1) * 50;
        mp += (level - 1) * 30;
    }

    public void SumbitChar()
    {
        var e = playerManagerObject;
        if (e == null) return;
        e.str = str;
        e.agi = agi;
        e.intl = intl;
        e.Level = level;
        e.maxHealth = e.Health = hp;
        e.maxMana = e.Mana = mp;
        e.physDmg = physDmg;
        e.magDmg = magDmg;
        e.armor = armor;
        e.exp = exp;
    }
}
