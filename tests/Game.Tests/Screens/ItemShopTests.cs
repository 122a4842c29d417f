/*
 * Covers the shop for books and potions: what a first run holds, paying for an item, and using a
 * book on the selected class. Most steps go through the menu's cards and the item pop-up, while
 * Consumables is called directly for keys that have no card. The settings store is the shared
 * state: the shop reads balances and counts from it and writes results back, and the tests check
 * it next to the labels. One test runs the same experience through a fight and expects identical
 * progress, and the last one feeds a damaged items file to the loader.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy.Items;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;
using static FourBanners.Game.Tests.Screens.ScreensFixture;

namespace FourBanners.Game.Tests.Screens;

/// <summary>The books and potions shop, bought from and used through the real menu.</summary>
public class ItemShopTests
{
    private static FrontEndFixture OpenShop(Action<SettingsStore>? stored = null, string code = "warrior")
    {
        var f = Menu(stored, code);
        f.Click(Hub + "Items");
        return f;
    }

    /// <summary>
    /// A key that is not a book name is taken for a potion, so a misspelt book leads to a path
    /// under Potions.
    /// </summary>
    private static string Card(string key) => ItemCards + (SaveKeys.BookNames.Contains(key) ? "Books/" : "Potions/") + "ItemCard_" + key + "/";

    [Fact]
    public void A_first_run_holds_five_of_every_item_and_a_stored_count_is_kept_or_read_as_zero_when_negative()
    {
        var f = OpenShop(store =>
        {
            store.SetInt("bookOfMana", 0);
            store.SetInt("msPotion", -7);
        });
        foreach (var key in SaveKeys.BookNames.Concat(SaveKeys.PotionNames))
        {
            var expected = key switch { "bookOfMana" => 0, "msPotion" => 0, _ => 5 };
            // The starting five must really be stored, not just displayed as a fallback for a
            // missing key.
            Assert.True(f.Store.HasKey(key), key);
            Assert.Equal("count: " + expected, f.TextAt(Card(key) + "Count"));
        }
        // A stored zero means used up and is not refilled to five, unlike a missing key.
        Assert.Equal(0, f.Store.GetInt("bookOfMana"));
        Assert.False(f.Store.HasUnsavedChanges);
    }

    /// <summary>
    /// The offsets test the edge: one short is refused, and the exact price is enough and leaves 0.
    /// </summary>
    public static TheoryData<string, int, bool> Purchases => new()
    {
        // item, balance relative to its price, bought
        { "bookOfKnowledge", -1, false },
        { "bookOfKnowledge", 0, true },
        { "bookOfPhysAttack", -1, false },
        { "bookOfPhysAttack", 0, true },
        { "asPotion", 250, true },
        { "physAttackPotion", -5, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_pays_the_cards_price_in_its_type_and_adds_one_or_shows_the_not_enough_money_pop_up(string key, int over, bool bought)
    {
        // The price is needed to work out the balance before the menu is built, so this first
        // fixture serves just to read it; f is then replaced by the one under test.
        var f = new FrontEndFixture();
        var item = Consumables.Items(f.World).ShopItemOf(key)!;
        var balance = item.price + over;
        f = OpenShop(store =>
        {
            store.SetInt(item.priceType == "Coin" ? "PersonResourcesCoins" : "PersonResourcesCrystals", balance);
            // The other currency holds 1000 so that paying from the wrong balance would be
            // noticed.
            store.SetInt(item.priceType == "Coin" ? "PersonResourcesCrystals" : "PersonResourcesCoins", 1000);
        });
        // The shop opens on the books, so a potion's card needs its tab first.
        if (!SaveKeys.BookNames.Contains(key)) f.Click(ItemCards + "PotionsTab");
        f.Click(Card(key) + "Buy");

        var paidFrom = item.priceType == "Coin" ? Coins(f) : Crystals(f);
        var other = item.priceType == "Coin" ? Crystals(f) : Coins(f);
        Assert.Equal(bought ? balance - item.price : balance, paidFrom);
        Assert.Equal(1000, other);
        // Every item starts at five, so one purchase makes six.
        Assert.Equal(bought ? 6 : 5, f.Store.GetInt(key));
        Assert.Equal("count: " + (bought ? 6 : 5), f.TextAt(Card(key) + "Count"));
        Assert.Equal(!bought, f.Object("Canvas/NotEnoughMoney").ActiveSelf);
        Assert.False(f.Store.HasUnsavedChanges);
        // The top bar follows the stored balance.
        Assert.Equal(Coins(f).ToString(System.Globalization.CultureInfo.InvariantCulture), f.TextAt("Canvas/MainMenu/TopBar/Coins/Value"));
    }

    [Fact]
    public void The_price_is_checked_when_the_button_is_pressed_not_when_the_shop_opened()
    {
        var f = OpenShop(store => store.SetInt("PersonResourcesCoins", 10000));
        f.Store.SetInt("PersonResourcesCoins", 10); // spent elsewhere while the shop stood open
        // Use the stored balance of 10 at this moment: neither the money nor the count of five may
        // change.
        f.Click(Card("bookOfKnowledge") + "Buy");
        Assert.Equal(10, Coins(f));
        Assert.Equal(5, f.Store.GetInt("bookOfKnowledge"));
        Assert.True(f.Object("Canvas/NotEnoughMoney").ActiveSelf);
        f.Click("Canvas/NotEnoughMoney/Box/Close");
        Assert.False(f.Object("Canvas/NotEnoughMoney").ActiveSelf);
    }

    [Fact]
    public void An_unknown_item_is_refused_before_anything_is_paid()
    {
        var f = Menu(store => store.SetInt("PersonResourcesCoins", 5000));
        // No card exists for this key, hence the direct calls. A potion is a known item but still
        // gets a result of its own when used as a book.
        Assert.Equal(ItemResult.UnknownItem, Consumables.Buy(f.World, "bookOfFlying"));
        Assert.Equal(ItemResult.UnknownItem, Consumables.UseBook(f.World, "bookOfFlying", "Warrior"));
        Assert.Equal(ItemResult.NotABook, Consumables.UseBook(f.World, "healthPotion", "Warrior"));
        Assert.Equal(5000, Coins(f));
        // Refusing must not leave an entry for the unknown key behind.
        Assert.False(f.Store.HasKey("bookOfFlying"));
        Assert.Equal(5, f.Store.GetInt("healthPotion"));
    }

    /// <summary>
    /// Marks a key that should not exist. In the "before" list it deletes the key; in the "after"
    /// list the same number is the fallback of GetInt, so it matches only a missing key.
    /// </summary>
    private const int Absent = int.MinValue;

    /// <summary>
    /// A book of knowledge gives 100 experience and a level needs 100 times its number. Rogue: 250
    /// + 100 = 350, minus 300 for level 3, gives level 4 with 50 left, three points, +3 on agility
    /// and +1 on the other two. The warrior lands exactly on 200 and is left with 0; the berserk's
    /// 120 is short of 500, so nothing but experience changes and no points key appears.
    /// </summary>
    public static TheoryData<string, string, (string Key, int Value)[], (string Key, int Value)[]> Books => new()
    {
        // class code, book, stored before, stored after
        { "rogue", "bookOfKnowledge", [("Roguelevel", 3), ("Rogueexp", 250), ("Roguestr", 10), ("Rogueagi", 10), ("Rogueintl", 10)],
            [("Roguelevel", 4), ("Rogueexp", 50), ("levelupPointsRogue", 3), ("Roguestr", 11), ("Rogueagi", 13), ("Rogueintl", 11)] },
        { "warrior", "bookOfKnowledge", [("Warriorlevel", 2), ("Warriorexp", 100), ("levelupPointsWarrior", 2)],
            [("Warriorlevel", 3), ("Warriorexp", 0), ("levelupPointsWarrior", 5), ("Warriorstr", 13), ("Warrioragi", 11), ("Warriorintl", 11)] },
        { "mage", "bookOfKnowledge", [("Magelevel", 1), ("Mageexp", 10)], [("Magelevel", 2), ("Mageexp", 10), ("Mageintl", 13)] },
        { "berserk", "bookOfKnowledge", [("Berserklevel", 5), ("Berserkexp", 20)], [("Berserklevel", 5), ("Berserkexp", 120), ("Berserkstr", 10), ("levelupPointsBerserk", int.MinValue)] },
        // A characteristic read the way the fight reads it: a book raises an absent strength from 10.
        { "mage", "bookOfStrength", [("Magestr", Absent)], [("Magestr", 12)] },
        { "warrior", "bookOfHealth", [("Warriorhp", 5)], [("Warriorhp", 30)] },
        { "berserk", "bookOfMagicAttack", [], [("BerserkmagDmg", 5)] },
        { "rogue", "bookOfMana", [], [("Roguemp", 25)] },
    };

    [Theory]
    [MemberData(nameof(Books))]
    public void Using_a_book_raises_the_selected_class_for_good_and_takes_one_book(string code, string book, (string Key, int Value)[] before, (string Key, int Value)[] after)
    {
        var f = OpenShop(code: code);
        // The shop is already open when the profile is written, so using a book has to read the
        // store at that moment.
        foreach (var (k, v) in before)
            if (v == Absent) f.Store.DeleteKey(k);
            else f.Store.SetInt(k, v);
        f.Click(Card(book) + "Info");
        Assert.True(f.Object("Canvas/ItemInfoPopUp").ActiveSelf);
        Assert.Equal("count: 5", f.TextAt(ItemPopUp + "Count"));
        Assert.True(f.Object(ItemPopUp + "Alert").ActiveSelf);
        f.Click(ItemPopUp + "Use");

        // With this fallback a missing key cannot pass for a stored 0.
        foreach (var (k, v) in after) Assert.Equal(v, f.Store.GetInt(k, int.MinValue));
        var cls = HeroClass.FromCode(code)!.Name;
        // True only when the row lists the level on both sides and it rises; the berserk row lists
        // 5 twice and so expects the plain message.
        var leveled = before.Any(b => b.Key == cls + "level" && after.Any(a => a.Key == b.Key && a.Value > b.Value));
        Assert.Equal(leveled ? $"The {cls} reached a new level!" : $"Used on the {cls}.", f.TextAt(ItemPopUp + "Result"));
        Assert.Equal(4, f.Store.GetInt(book));
        Assert.Equal("count: 4", f.TextAt(ItemPopUp + "Count"));
        Assert.Equal("count: 4", f.TextAt(Card(book) + "Count"));
        Assert.False(f.Store.HasUnsavedChanges);
        // The other classes are untouched.
        foreach (var other in HeroClass.All.Where(c => c.Code != code)) Assert.Equal(1, f.Store.GetInt(other.Name + "level"));
    }

    /// <summary>
    /// With 100 experience added, warrior and rogue pass a level with some left over (350 of 300,
    /// 220 of 200), the mage hits it exactly (100 of 100) and the berserk falls short (110 of 400).
    /// </summary>
    [Theory]
    [InlineData("warrior", 3, 250)]
    [InlineData("mage", 1, 0)]
    [InlineData("rogue", 2, 120)]
    [InlineData("berserk", 4, 10)]
    public void The_book_of_knowledge_stores_what_the_same_experience_won_in_a_fight_stores(string code, int level, int exp)
    {
        var cls = HeroClass.FromCode(code)!.Name;
        string[] keys = [cls + "level", cls + "exp", cls + "str", cls + "agi", cls + "intl", "levelupPoints" + cls];
        // Shared by both fixtures, so the book and the fight start from the same numbers.
        void Profile(SettingsStore s)
        {
            s.SetInt(cls + "level", level);
            s.SetInt(cls + "exp", exp);
            s.SetInt(cls + "str", 14);
            s.SetInt(cls + "agi", 12);
            s.SetInt(cls + "intl", 11);
        }

        var book = OpenShop(Profile, code);
        book.Click(Card("bookOfKnowledge") + "Info");
        book.Click(ItemPopUp + "Use");

        var fight = new FrontEndFixture();
        // There is no menu on this side, so the class is chosen through the store before the stage
        // loads.
        fight.Store.SetString("charSpawnCode", code);
        Profile(fight.Store);
        fight.Load(3);
        fight.Step(3);
        var hero = FourBanners.Game.Hero.PlayerManager.Shared(fight.World).LocalPlayerInstance!;
        // The amount comes from the book's own entry, so the comparison survives a change to it in
        // the content.
        hero.GetComponent<FourBanners.Game.Hero.LevelUp.LevelUpController>()!.GetExp(Consumables.Items(fight.World).ShopItemOf("bookOfKnowledge")!.amount);

        // Keys are compared in order; one missing on both sides reads as the same default and
        // counts as equal.
        Assert.Equal(keys.Select(k => fight.Store.GetInt(k)), keys.Select(k => book.Store.GetInt(k)));
    }

    [Fact]
    public void A_book_with_none_left_disables_use_until_shown_again_and_a_potion_shows_its_count_without_use()
    {
        var f = OpenShop(store => { store.SetInt("bookOfAgility", 0); store.SetInt("msPotion", 3); });
        f.Click(Card("bookOfAgility") + "Info");
        // Pressing Use with a count of zero must leave agility at 10, and the button is disabled
        // afterwards.
        f.Click(ItemPopUp + "Use");
        Assert.Equal(10, f.Store.GetInt("Warrioragi"));
        Assert.False(f.Object(ItemPopUp + "Use").GetComponent<Button>()!.IsInteractable());
        f.Click(ItemPopUp + "Close");

        // The pop-up is one object reused for all items, so the disabled state must not carry over
        // to a book that is still in stock.
        f.Click(Card("bookOfStrength") + "Info");
        Assert.True(f.Object(ItemPopUp + "Use").GetComponent<Button>()!.IsInteractable());
        f.Click(ItemPopUp + "Close");

        f.Click(ItemCards + "PotionsTab");
        Assert.False(f.Object(ItemCards + "Books").ActiveSelf);
        f.Click(Card("msPotion") + "Info");
        Assert.Equal("count: 3", f.TextAt(ItemPopUp + "Count"));
        Assert.False(f.Object(ItemPopUp + "Use").ActiveSelf);
        Assert.False(f.Object(ItemPopUp + "Alert").ActiveSelf);
    }

    [Fact]
    public void The_items_file_must_list_every_stored_item_once_in_order_with_a_known_price_type()
    {
        // Plants two faults in the real file. The colour in the second pattern narrows it to one
        // entry, reported below as battleItems[2]. Replace changes nothing when its text is not
        // found, so reformatting the file or recolouring that item means updating these patterns.
        var json = File.ReadAllText(Path.Combine(ContentFolder.Find(), "items.json"))
            .Replace("\"key\": \"bookOfMana\"", "\"key\": \"bookOfFlying\"")
            .Replace("\"priceType\": \"Crystal\", \"color\": \"#8A8AA0\"", "\"priceType\": \"crystal\", \"color\": \"#8A8AA0\"");
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<ItemsContent>(json, "items.json"));
        Assert.All(e.Errors, x => Assert.Equal("items.json", x.File));
        // Both faults have to come back from one parse, so the loader collects errors rather than
        // stopping at the first.
        Assert.True(e.Errors.Count >= 2, string.Join("\n", e.Errors));
        Assert.Contains(e.Errors, x => x.Path.EndsWith(".books") && x.Message.Contains("bookOfFlying"));
        Assert.Contains(e.Errors, x => x.Path.Contains("battleItems[2]") && x.Path.EndsWith("priceType"));
    }
}
