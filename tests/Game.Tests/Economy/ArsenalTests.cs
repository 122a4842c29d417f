/*
 * Covers the weapon rules of Arsenal: who owns a weapon, who may use it, which hand takes it, how
 * the shop sorts it and which ones bots draw. Most tests build a weapon with Of and a fresh
 * SettingsStore, then call the static Arsenal methods, which keep their state as keys in that
 * store. Putting a weapon on needs three things first: a fitting hand, an ownership mark and a
 * high enough stored level for the weapon's class. The catalogue tests run on the real content, so
 * an edit to the weapon data can fail them.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Economy;

public class ArsenalTests
{
    /// <summary>
    /// Loaded once from the real content and shared by the tests of this class, so they must only
    /// read it.
    /// </summary>
    private static readonly WeaponCatalogue Catalogue = ContentLoader.FromDefaultFolder().Load<WeaponCatalogue>();

    /// <summary>
    /// The unique id is built from class, kind, rarity and price, and the name from the first
    /// three. Level is in neither, so two weapons that differ only in level share one ownership
    /// key.
    /// </summary>
    private static Weapon Of(string cls, string kind, string power = Arsenal.Common, float price = 100, int level = 1) =>
        new(cls, $"{cls}-{kind}-{power}-{price}", kind, level, $"{cls}{kind}{power}", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, price, Arsenal.Coin, power, kind,
            new WeaponModel([new WeaponPart("blade", "blade", "box", [1, 1, 1], [0, 0, 0], "#FFFFFF")], "blade"));

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_exactly_one_means_owned(int? stored, bool owned)
    {
        // A null row leaves the key unwritten, which must read as not owned. The key is spelled
        // out here, so renaming the prefix in the game would break this test along with existing
        // profiles.
        var store = new SettingsStore();
        var w = Of("Warrior", Arsenal.Sword);
        if (stored is { } v) store.SetInt("boughtWeapon" + w.weaponUniqueId, v);
        Assert.Equal(owned, Arsenal.IsOwned(store, w));
    }

    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(4, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(9, 5, true)]
    public void Available_only_from_the_stored_level_of_the_weapons_class(int? level, int required, bool available)
    {
        var store = new SettingsStore();
        var w = Of("Mage", Arsenal.Staff, level: required);
        if (level is { } l) store.Set(SaveKeys.Level("Mage"), l);
        // A high level on another class acts as a decoy: if the check read the wrong class, the
        // rows with no stored level and with 4 against 5 would pass as available.
        store.Set(SaveKeys.Level("Warrior"), 50);
        Assert.Equal(available, Arsenal.IsAvailable(store, w));
    }

    /// <summary>
    /// The Rogue takes swords and shields in either hand, while the Warrior's shield goes left
    /// only. A Warrior's staff and a class the game does not know fit neither hand.
    /// </summary>
    [Theory]
    [InlineData("Warrior", Arsenal.Sword, true, false)]
    [InlineData("Warrior", Arsenal.Axe, true, false)]
    [InlineData("Warrior", Arsenal.Shield, false, true)]
    [InlineData("Warrior", Arsenal.Staff, false, false)]
    [InlineData("Mage", Arsenal.Staff, true, false)]
    [InlineData("Mage", Arsenal.Sword, true, false)]
    [InlineData("Berserk", Arsenal.Axe, true, false)]
    [InlineData("Rogue", Arsenal.Sword, true, true)]
    [InlineData("Rogue", Arsenal.Shield, true, true)]
    [InlineData("Paladin", Arsenal.Sword, false, false)]
    public void Which_hand_a_weapon_fits(string cls, string kind, bool right, bool left)
    {
        var w = Of(cls, kind);
        Assert.Equal((right, left), (Arsenal.Fits(w, WeaponHand.RightHand), Arsenal.Fits(w, WeaponHand.LeftHand)));
    }

    [Fact]
    public void Putting_on_writes_the_hand_key_and_refuses_what_does_not_fit_is_not_owned_or_not_available()
    {
        var store = new SettingsStore();
        // Stored levels come first, since a class without one has no weapon available, not even at
        // level 1.
        store.Set(SaveKeys.Level("Rogue"), 1);
        store.Set(SaveKeys.Level("Warrior"), 1);
        var blade = Of("Rogue", Arsenal.Sword);
        Arsenal.MarkOwned(store, blade.weaponUniqueId);

        Assert.True(Arsenal.PutOn(store, blade, WeaponHand.LeftHand));
        Assert.True(Arsenal.PutOn(store, blade, WeaponHand.RightHand));
        Assert.Equal((blade.weaponName, blade.weaponName),
            (Arsenal.Held(store, "Rogue", WeaponHand.LeftHand), Arsenal.Held(store, "Rogue", WeaponHand.RightHand)));

        // Each refused weapon breaks one rule only: the staff is owned and within level but fits
        // no hand, the sword is not owned, and the axe needs level 10 while 1 is stored. A refusal
        // therefore points to the rule that caused it.
        var staff = Of("Warrior", Arsenal.Staff);
        Arsenal.MarkOwned(store, staff.weaponUniqueId);
        var notOwned = Of("Warrior", Arsenal.Sword);
        var tooHigh = Of("Warrior", Arsenal.Axe, level: 10);
        Arsenal.MarkOwned(store, tooHigh.weaponUniqueId);
        // Taken after the last MarkOwned, so the comparison below shows that the refused calls
        // wrote nothing.
        var before = store.Entries.ToDictionary(e => e.Key, e => e.Value);
        Assert.False(Arsenal.PutOn(store, staff, WeaponHand.RightHand));
        Assert.False(Arsenal.PutOn(store, staff, WeaponHand.LeftHand));
        Assert.False(Arsenal.PutOn(store, notOwned, WeaponHand.RightHand));
        Assert.False(Arsenal.PutOn(store, tooHigh, WeaponHand.RightHand));
        Assert.Equal(before, store.Entries.ToDictionary(e => e.Key, e => e.Value));

        Assert.Null(Arsenal.HandKey("Mage", WeaponHand.LeftHand));
        // A hand that holds nothing reads as an empty string, not null, whereas HandKey above
        // returns null for a hand the class does not use.
        Assert.Equal("", Arsenal.Held(store, "Berserk", WeaponHand.LeftHand));
    }

    [Fact]
    public void A_free_weapon_becomes_owned_once_when_its_card_is_shown()
    {
        var store = new SettingsStore();
        var free = Of("Mage", Arsenal.Staff, price: 0);
        Assert.True(Arsenal.ClaimIfFree(store, free));
        Assert.True(Arsenal.IsOwned(store, free));
        // The second claim returns false because the weapon is already owned, so true marks only
        // the moment of the change.
        Assert.False(Arsenal.ClaimIfFree(store, free));
        Assert.False(Arsenal.ClaimIfFree(store, Of("Mage", Arsenal.Staff, price: 10)));
    }

    [Fact]
    public void The_shop_lists_rarity_groups_in_order_and_a_misspelled_rarity_gets_no_place()
    {
        var f = new World(new WorldOptions { Log = new Log { Echo = null } });
        // The rarity constant is spelled "mythtical", so the usual spelling is the unknown one
        // here. It ranks 0, which keeps the weapon out of ShopOrder: four weapons go in and three
        // come out.
        var odd = Of("Rogue", Arsenal.Sword, power: "mythical");
        var weapons = new[] { Of("Rogue", Arsenal.Sword, Arsenal.Legendary), odd, Of("Mage", Arsenal.Staff, Arsenal.Common), Of("Rogue", Arsenal.Sword, Arsenal.Mythtical) };
        var arsenal = f.Create("Arsenal", g => g.AddComponent<Arsenal>(a => a.weaponArray = weapons)).GetComponent<Arsenal>()!;
        Assert.Equal([Arsenal.Common, Arsenal.Mythtical, Arsenal.Legendary], arsenal.ShopOrder().Select(w => w.weaponPower));
        Assert.Equal(0, Arsenal.RarityOrder(odd.weaponPower));
        Assert.Equal(4, Arsenal.RarityOrder("mythtical"));

        // With no weaponArray set, the component fills it from the content and keeps the
        // catalogue's order.
        var fromContent = f.Create("Arsenal", g => g.AddComponent<Arsenal>()).GetComponent<Arsenal>()!;
        Assert.Equal(Catalogue.weapons.Select(w => w.weaponUniqueId), fromContent.weaponArray.Select(w => w.weaponUniqueId));
    }

    [Fact]
    public void The_catalogue_sells_every_class_rarity_and_price_type()
    {
        Assert.Equal(HeroClass.All.Select(c => c.Name).Order(), Catalogue.weapons.Select(w => w.weaponClassType).Distinct().Order());
        Assert.Equal(Arsenal.Rarities.Order(), Catalogue.weapons.Select(w => w.weaponPower).Distinct().Order());
        Assert.Equal(Arsenal.PriceTypes.Order(), Catalogue.weapons.Select(w => w.weaponTypeOfPrice).Distinct().Order());
        // A class must have a free weapon for each hand it has a key for, and none for a hand
        // without one. The Mage's left hand has no key, so a free weapon there would fail too.
        foreach (var c in HeroClass.All)
            foreach (var hand in new[] { WeaponHand.LeftHand, WeaponHand.RightHand })
                Assert.Equal(Arsenal.HandKey(c.Name, hand) != null, Catalogue.ForHand(c.Name, hand).Any(w => w.weaponPrice == 0));
        Assert.Equal("weapons/WarriorCommonSword", Arsenal.TemplatePath(Catalogue.ByUniqueId("w_common_blade")!.weaponName));
    }

    [Theory]
    [InlineData("Bronze", Arsenal.Common)]
    [InlineData("Argent", Arsenal.Rare)]
    [InlineData("Gold", Arsenal.Mythtical)]
    [InlineData("Legendary", Arsenal.Legendary)]
    [InlineData("Silver", Arsenal.Common)]
    public void Bots_of_every_league_and_class_draw_weapons_of_the_leagues_rarity(string league, string rarity)
    {
        Assert.Equal(rarity, Arsenal.BotRarity(league));
        // A fixed seed makes the draws repeatable, so a failure shows up again on the next run.
        var random = new RandomSource(7);
        foreach (var c in HeroClass.All)
        {
            var table = Catalogue.BotTable(c.Name);
            // The shield value is nullable: true or false asks for a shield or for anything else,
            // and null leaves the kind open, so the check on the kind is skipped.
            foreach (var shield in Arsenal.BotHandsOf(c.Name))
                for (var i = 0; i < 20; i++)
                {
                    // Draw returns an index into the table's parallel lists, or -1 when nothing
                    // matches, so the sign must be checked before the lists are read.
                    var at = table.Draw(rarity, shield, random);
                    Assert.True(at >= 0, $"{c.Name} found no {rarity} weapon");
                    Assert.Equal(rarity, table.AI_weaponPowerList[at]);
                    if (shield is { } s) Assert.Equal(s, table.AI_weaponType[at] == "shield");
                    Assert.Equal(c.Name, Catalogue.ByName(table.AI_weaponNameList[at])!.weaponClassType);
                }
        }
        // An unknown rarity yields -1 and an unknown class an empty table; neither throws.
        Assert.Equal(-1, Catalogue.BotTable("Mage").Draw("mythical", null, random));
        Assert.Equal(0, Catalogue.BotTable("Paladin").Count);
    }

    [Fact]
    public void Balances_by_price_type()
    {
        // Compared in sequence, so the order of PriceTypes matters here: coins, crystals, PVP
        // points, PVE points.
        Assert.Equal([SaveKeys.Coins, SaveKeys.Crystals, SaveKeys.PvpPoints, SaveKeys.PvePoints], Arsenal.PriceTypes.Select(p => Arsenal.BalanceKey(p)!.Value));
        Assert.Null(Arsenal.BalanceKey("Gems"));
    }
}
