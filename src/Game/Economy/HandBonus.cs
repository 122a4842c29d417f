using FourBanners.Engine;

namespace FourBanners.Game.Economy;

/// <summary>The ten numbers a weapon in one hand adds to its hero (health and mana are floats).</summary>
public sealed class HandBonus
{
    public int str, agi, intl;
    public float hp, mp;
    public int physDmg, magDmg, armor, moveSpeed, attackSpeed;

    /// <summary>Takes the numbers of a weapon record.</summary>
    public void CopyFrom(Weapon w)
    {
        str = w.weaponStr;
        agi = w.weaponAgi;
        intl = w.weaponIntl;
        hp = w.weaponHp;
        mp = w.weaponMp;
        physDmg = w.weaponPhysDmg;
        magDmg = w.weaponMagDmg;
        armor = w.weaponArmor;
        moveSpeed = w.weaponMs;
        attackSpeed = w.weaponAs;
    }

    public void CopyFrom(HandBonus other)
    {
        str = other.str;
        agi = other.agi;
        intl = other.intl;
        hp = other.hp;
        mp = other.mp;
        physDmg = other.physDmg;
        magDmg = other.magDmg;
        armor = other.armor;
        moveSpeed = other.moveSpeed;
        attackSpeed = other.attackSpeed;
    }

    public void Clear()
    {
        str = agi = intl = physDmg = magDmg = armor = moveSpeed = attackSpeed = 0;
        hp = mp = 0f;
    }
}

/// <summary>
/// The hand bonus record shared by the whole game: each hand holds the numbers of the weapon most
/// recently attached to that hand of any hero; the receiving body's stats record reads it right after
/// the attachment. One per world (<see cref="Shared"/>), all zero at start.
/// </summary>
public sealed class HandBonusRecord
{
    public HandBonus LeftHand { get; } = new();
    public HandBonus RightHand { get; } = new();

    public HandBonus Of(WeaponHand hand) => hand == WeaponHand.LeftHand ? LeftHand : RightHand;

    public static HandBonusRecord Shared(World world) => world.Services.Shared<HandBonusRecord>();
}
