using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy;

/// <summary>
/// The weapon catalogue on the menu object "Arsenal", and the rules every weapon screen and hero
/// body goes by: ownership, availability, which hand a weapon fits, what a hand holds. The rules are
/// also callable without the component, on any settings store.
/// </summary>
public sealed class Arsenal : Component
{
    public const string Sword = "Sword", Axe = "Axe", Shield = "Shield", Staff = "Staff";
    public const string Coin = "Coin", Crystal = "Crystal", Pvp = "PVP", Pve = "PVE";
    public const string Common = "common", Uncommon = "uncommon", Rare = "rare", Mythtical = "mythtical", Legendary = "legendary";

    /// <summary>Rarities in ascending order, the order of the shop list.</summary>
    public static readonly IReadOnlyList<string> Rarities = [Common, Uncommon, Rare, Mythtical, Legendary];

    /// <summary>The rarities a bot league can ask for.</summary>
    public static readonly IReadOnlyList<string> BotRarities = [Common, Rare, Mythtical, Legendary];

    public static readonly IReadOnlyList<string> PriceTypes = [Coin, Crystal, Pvp, Pve];

    /// <summary>Resource folder of the weapon templates.</summary>
    public const string TemplateFolder = "weapons/";

    /// <summary>The weapons on sale, in shop order within each rarity; from content unless set before the object wakes.</summary>
    public IReadOnlyList<Weapon> weaponArray = [];

    public WeaponCatalogue? Catalogue { get; private set; }

    protected override void Awake()
    {
        if (weaponArray.Count > 0) return;
        Catalogue = World.Content().Load<WeaponCatalogue>();
        weaponArray = Catalogue.weapons;
    }

    public Weapon? ByName(string weaponName) => weaponArray.FirstOrDefault(w => w.weaponName == weaponName);
    public Weapon? ByUniqueId(string weaponUniqueId) => weaponArray.FirstOrDefault(w => w.weaponUniqueId == weaponUniqueId);

    /// <summary>The shop list: rarity groups in ascending order, catalogue order inside each; other rarity words get no place.</summary>
    public IEnumerable<Weapon> ShopOrder() => Rarities.SelectMany(r => weaponArray.Where(w => w.weaponPower == r));

    // The rules

    /// <summary>1-based place of a rarity word, 0 for a word that is none (matched exactly).</summary>
    public static int RarityOrder(string weaponPower)
    {
        for (var i = 0; i < Rarities.Count; i++)
            if (Rarities[i] == weaponPower) return i + 1;
        return 0;
    }

    /// <summary>The rarity a bot of the league draws; any league other than the three named draws common.</summary>
    public static string BotRarity(string league) => league switch
    {
        "Legendary" => Legendary,
        "Gold" => Mythtical,
        "Argent" => Rare,
        _ => Common,
    };

    /// <summary>The balance a price type is paid from, or null for a type that costs nothing.</summary>
    public static IntKey? BalanceKey(string priceType) => priceType switch
    {
        Coin => SaveKeys.Coins,
        Crystal => SaveKeys.Crystals,
        Pvp => SaveKeys.PvpPoints,
        Pve => SaveKeys.PvePoints,
        _ => null,
    };

    public static string TemplatePath(string weaponName) => TemplateFolder + weaponName;

    /// <summary>Owned only when the ownership key holds exactly 1.</summary>
    public static bool IsOwned(SettingsStore store, Weapon w) => store.GetInt(SaveKeys.BoughtWeapon(w.weaponUniqueId).Name, 0) == 1;

    /// <summary>Available when the class's level is stored and reaches the required level; never when it is not stored.</summary>
    public static bool IsAvailable(SettingsStore store, Weapon w)
    {
        var key = SaveKeys.Level(w.weaponClassType);
        return store.Has(key) && store.Get(key) >= w.weaponRequiredLevel;
    }

    /// <summary>Marks a weapon owned (set only; the caller saves once after all its changes).</summary>
    public static void MarkOwned(SettingsStore store, string weaponUniqueId) => store.Set(SaveKeys.BoughtWeapon(weaponUniqueId), 1);

    /// <summary>A free weapon becomes owned the first time its card is shown; true when it did just now.</summary>
    public static bool ClaimIfFree(SettingsStore store, Weapon w)
    {
        if (w.weaponPrice != 0 || IsOwned(store, w)) return false;
        MarkOwned(store, w.weaponUniqueId);
        store.Save();
        return true;
    }

    /// <summary>The hand key of a class, or null when the class has no such hand (Mage and Berserk have no left hand).</summary>
    public static TextKey? HandKey(string className, WeaponHand hand) => (className, hand) switch
    {
        ("Warrior" or "Mage" or "Rogue" or "Berserk", WeaponHand.RightHand) => SaveKeys.RightHandWeapon(className),
        ("Warrior" or "Rogue", WeaponHand.LeftHand) => SaveKeys.LeftHandWeapon(className),
        _ => null,
    };

    /// <summary>Whether the weapon can sit in that hand of its class.</summary>
    public static bool Fits(Weapon w, WeaponHand hand) => (w.weaponClassType, hand) switch
    {
        ("Warrior", WeaponHand.RightHand) => w.weaponType is Sword or Axe,
        ("Warrior", WeaponHand.LeftHand) => w.weaponType == Shield,
        ("Mage" or "Berserk", WeaponHand.RightHand) => true,
        ("Rogue", _) => true,
        _ => false,
    };

    /// <summary>For a bot of the class: the shield condition of each hand's draw (null: any kind).</summary>
    public static IReadOnlyList<bool?> BotHandsOf(string className) => className switch
    {
        "Warrior" => [true, false],
        _ => [null],
    };

    /// <summary>The weapon name stored for that hand of the class, "" when none is stored.</summary>
    public static string Held(SettingsStore store, string className, WeaponHand hand) =>
        HandKey(className, hand) is { } key ? store.Get(key) : "";

    /// <summary>
    /// Puts an owned, available weapon into a hand it fits and flushes; the previous weapon of that hand
    /// is replaced. Anything else changes nothing and answers false.
    /// </summary>
    public static bool PutOn(SettingsStore store, Weapon w, WeaponHand hand)
    {
        if (!Fits(w, hand) || !IsOwned(store, w) || !IsAvailable(store, w)) return false;
        if (HandKey(w.weaponClassType, hand) is not { } key) return false;
        store.SetAndSave(key, w.weaponName);
        return true;
    }
}
