using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>
/// Writes a fresh profile's defaults when its object is created: nickname, balances, the four classes at
/// level 1, five of each book and potion, and the starting weapons. Only what is absent is written, except the one-time weapon reset.
/// </summary>
public sealed class IsFirstlyInGame : Component
{
    public const int GuestNumberLimit = 10000;

    public string Warrior_WeaponName = "", Warrior_ShieldName = "", Mage_WeaponName = "";
    public string Rogue_WeaponNameLeftHand = "", Rogue_WeaponNameRightHand = "", Berserk_WeaponName = "";
    public string MageClass = "Mage", WarriorClass = "Warrior", RogueClass = "Rogue", BerserkClass = "Berserk";

    public void TakeWeapons(StartingWeapons w)
    {
        Warrior_WeaponName = w.warriorWeapon;
        Warrior_ShieldName = w.warriorShield;
        Mage_WeaponName = w.mageWeapon;
        Rogue_WeaponNameLeftHand = w.rogueLeftHand;
        Rogue_WeaponNameRightHand = w.rogueRightHand;
        Berserk_WeaponName = w.berserkWeapon;
    }

    protected override void Awake()
    {
        var store = World.Store;
        SetIfAbsent(store, SaveKeys.PlayerName, SaveKeys.GuestName(World.Random.Range(0, GuestNumberLimit)));
        foreach (var balance in new[] { SaveKeys.Coins, SaveKeys.Crystals, SaveKeys.PvpPoints, SaveKeys.PvePoints })
            if (!store.Has(balance)) store.Set(balance, 0);
        foreach (var c in new[] { MageClass, WarriorClass, RogueClass, BerserkClass })
        {
            foreach (var key in new[] { SaveKeys.Str(c), SaveKeys.Agi(c), SaveKeys.Intl(c) })
                if (!store.Has(key)) store.Set(key, SaveKeys.FreshCharacteristic);
            if (!store.Has(SaveKeys.Level(c))) store.Set(SaveKeys.Level(c), 1);
        }
        // Every book and potion starts at five; a count already stored (even 0) is the player's own.
        foreach (var item in SaveKeys.BookNames.Concat(SaveKeys.PotionNames))
            if (!store.HasKey(item)) store.Set(SaveKeys.ShopItemCount(item), SaveKeys.ShopStartingCount);
        var hands = Hands();
        foreach (var (key, weapon) in hands) SetIfAbsent(store, key, weapon);
        if (!store.Has(SaveKeys.ResetAllWeapon))
        {
            foreach (var (key, weapon) in hands) store.Set(key, weapon);
            store.Set(SaveKeys.ResetAllWeapon, 1);
        }
        store.Save();
    }

    private (TextKey, string)[] Hands() =>
    [
        (SaveKeys.RightHandWeapon(WarriorClass), Warrior_WeaponName),
        (SaveKeys.LeftHandWeapon(WarriorClass), Warrior_ShieldName),
        (SaveKeys.RightHandWeapon(RogueClass), Rogue_WeaponNameRightHand),
        (SaveKeys.LeftHandWeapon(RogueClass), Rogue_WeaponNameLeftHand),
        (SaveKeys.RightHandWeapon(MageClass), Mage_WeaponName),
        (SaveKeys.RightHandWeapon(BerserkClass), Berserk_WeaponName),
    ];

    private static void SetIfAbsent(SettingsStore store, TextKey key, string value)
    {
        if (!store.Has(key)) store.Set(key, value);
    }
}
