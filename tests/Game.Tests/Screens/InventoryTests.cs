/*
 * Walks through the inventory of battle items as a player would: open it from the hub, look at the
 * boxes, enter the shop from a box, buy, and go back. Counts and balances are put into the
 * settings store before the menu is built, and results are checked both there and in the texts on
 * screen. Prices and the number of slots come from the loaded item content.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta.Screens;
using FourBanners.Game.Tests.Meta;
using static FourBanners.Game.Tests.Screens.ScreensFixture;

namespace FourBanners.Game.Tests.Screens;

/// <summary>The battle items' boxes, their counter and their shop, through the real menu.</summary>
public class InventoryTests
{
    private static FrontEndFixture Open(Action<SettingsStore>? stored = null)
    {
        var f = Menu(stored);
        f.Click(Hub + "Inventory");
        return f;
    }

    /// <summary>
    /// Ends with a slash so that child names can be appended; a click on the box itself has to trim
    /// it.
    /// </summary>
    private static string Box(string key) => Inventory + "Boxes/InventoryBox_" + key + "/";

    [Fact]
    public void Held_items_are_opaque_the_others_dim_with_a_plus_and_the_counter_does_not_grow_on_each_showing()
    {
        // Covers a positive, a zero and a negative count, while HealingPotion is left unset. The
        // negative one must read as 0 and look like an item that is not held.
        var f = Open(store => { store.SetInt("Bomb", 3); store.SetInt("ManaPotion", 0); store.SetInt("Clover", -4); });
        var slots = Items(f).inventorySlots;
        foreach (var (key, count, held) in new[] { ("HealingPotion", 0, false), ("ManaPotion", 0, false), ("Bomb", 3, true), ("Clover", 0, false) })
        {
            Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), f.TextAt(Box(key) + "Count"));
            Assert.Equal(held ? 1f : InventoryScreen.EmptyAlpha, f.Object(Box(key) + "Icon").GetComponent<Image>()!.Color.A, 3);
            Assert.Equal(!held, f.Object(Box(key) + "Plus").ActiveSelf);
        }
        // The counter counts kinds of item held, not pieces: three bombs make 1.
        Assert.Equal("1 / " + slots, f.TextAt(Inventory + "InventoryCount"));

        // A counter that added to its old value on each showing would read 4 after three more
        // openings.
        for (var i = 0; i < 3; i++)
        {
            f.Click(Inventory + "Close");
            f.Click(Hub + "Inventory");
        }
        Assert.Equal("1 / " + slots, f.TextAt(Inventory + "InventoryCount"));
    }

    /// <summary>
    /// 499 fails and 500 succeeds, which pins the healing potion's price at exactly 500; a new
    /// price in the content means new rows here.
    /// </summary>
    public static TheoryData<string, string, int, bool> Purchases => new()
    {
        // item, balance key, balance, bought
        { "Clover", "PersonResourcesCrystals", 20, true },
        { "HealingPotion", "PersonResourcesCoins", 499, false },
        { "HealingPotion", "PersonResourcesCoins", 500, true },
        { "Bomb", "PersonResourcesCrystals", -50, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_box_opens_the_shop_and_buying_pays_and_adds_one_or_shows_the_pop_up(string key, string balanceKey, int balance, bool bought)
    {
        var f = Open(store => store.SetInt(balanceKey, balance));
        var item = Items(f).BattleItemOf(key)!;
        f.Click(Box(key).TrimEnd('/'));
        Assert.False(f.Object(Inventory + "Boxes").ActiveSelf);
        Assert.True(f.Object(Inventory + "ItemShop").ActiveSelf);
        f.Click(Inventory + "ItemShop/BattleItemBuy_" + key + "/Buy");

        // A refused purchase leaves the stored balance as it was, so -50 stays -50 and is not
        // raised to 0.
        Assert.Equal(bought ? balance - item.price : balance, f.Store.GetInt(balanceKey));
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt(key));
        Assert.Equal(!bought, f.Object("Canvas/InventoryNotEnoughMoney").ActiveSelf);
        Assert.False(f.Store.HasUnsavedChanges);

        if (!bought) f.Click("Canvas/InventoryNotEnoughMoney/Box/Close");
        f.Click(Inventory + "ShopBack");
        Assert.True(f.Object(Inventory + "Boxes").ActiveSelf);
        // Read after returning from the shop, so the boxes have to follow a purchase made since
        // they were first shown.
        Assert.Equal(bought ? "1" : "0", f.TextAt(Box(key) + "Count"));
        Assert.Equal((bought ? "1" : "0") + " / " + Items(f).inventorySlots, f.TextAt(Inventory + "InventoryCount"));
        // A negative stored balance reads as none on the top bar.
        var shown = f.TextAt("Canvas/MainMenu/TopBar/" + (balanceKey.EndsWith("Coins") ? "Coins" : "Crystals") + "/Value");
        Assert.Equal(Math.Max(0, f.Store.GetInt(balanceKey)).ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
    }
}
