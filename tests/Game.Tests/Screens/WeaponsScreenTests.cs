/*
 * Tests the weapons screen: its list and tabs, the preview model, buying, putting on and steering
 * by keys or pad. A test prepares level, balances and owned weapons in the store, presses a card
 * and then works with the details panel, whose Action tells which step the pressed weapon allows.
 * Results are checked in the store as well as on the cards. Ownership is stored under the weapon's
 * id, as in boughtWeaponw_uncommon_blade, while the hands store its weaponName, as in
 * WarriorUncommonSword, and mixing the two up makes a setup silently useless.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Screens;
using FourBanners.Game.State;
using static FourBanners.Game.Tests.Screens.ScreenFixture;

namespace FourBanners.Game.Tests.Screens;

public class WeaponsScreenTests
{
    [Fact]
    public void Opening_presses_the_first_card_shows_its_model_and_closing_brings_the_menu_back()
    {
        var f = OpenWeapons();
        Assert.False(f.Object("Canvas/MainMenu").ActiveSelf);
        Assert.False(CharacterSpawn.Shared(f.World)._this!.GameObject.ActiveSelf);
        var list = f.List();
        // Nothing has been clicked in the list yet, so the screen itself pressed this card when it
        // opened.
        Assert.Equal("WarriorCommonSword", list.Pressed!.weapon!.weaponName);
        Assert.Equal("Iron Sword", f.TextAt(WeaponsPanel + "/Details/TextWeaponName"));
        Assert.Equal(" + 8", f.TextAt(WeaponsPanel + "/Details/TextWeaponPhysDmg"));
        // Looked up including inactive objects, because the preview is hidden while the screen is
        // closed. The same reference is used again after closing.
        var preview = f.World.Objects.FindIncludingInactive("weaponRTspawnCube")!.Transform;
        Assert.Equal("WarriorCommonSword(Clone)", Model(preview));
        // Free weapons are owned once their cards have been shown.
        Assert.All(f.World.Content().Load<WeaponCatalogue>().weapons.Where(w => w.weaponPrice == 0), w => Assert.True(Arsenal.IsOwned(f.Store, w)));

        // Rarity groups in ascending order, catalogue order inside each.
        var order = list._listings.Select(c => Arsenal.RarityOrder(c.weapon!.weaponPower)).ToList();
        // A list equals its sorted copy only if it was in ascending order already.
        Assert.Equal(order.OrderBy(x => x), order);
        Assert.Equal(f.World.Content().Load<WeaponCatalogue>().weapons.Count, list._listings.Count);

        f.PressBack();
        Assert.False(f.Object(WeaponsPanel).ActiveSelf);
        Assert.True(f.Object("Canvas/MainMenu").ActiveSelf);
        Assert.True(CharacterSpawn.Shared(f.World)._this!.GameObject.ActiveSelf);
        Assert.False(preview.GameObject.ActiveInHierarchy);   // the model does not stay in front of the menu

        // A weapon given while the screen was closed shows owned when it opens again.
        Rewards.GiveWeapons(f.World, ["w_rare_blade"]);
        // Level 8 is enough for the rare sword, so no level lock hides whether the card shows it
        // as owned.
        f.Store.SetInt("Warriorlevel", 8);
        f.Click("Canvas/MainMenu/Hub/Weapons");
        // The gift was named by its id, w_rare_blade, and the card is found by weaponName. Both
        // mean the same catalogue entry.
        Assert.True(f.CardOf("WarriorRareSword").weaponBought);
        Assert.False(f.Object(Card("WarriorRareSword") + "/PriceOverlay").ActiveSelf);
    }

    /// <summary>
    /// Counts only children with a WeaponItem, so other objects under the preview do not matter,
    /// and fails if an earlier model was left beside the new one.
    /// </summary>
    private static string Model(Transform preview) =>
        Assert.Single(preview.Children, c => c.GameObject.GetComponent<WeaponItem>() != null).GameObject.Name;

    [Fact]
    public void Tabs_narrow_the_list_to_a_class_and_a_new_card_replaces_the_preview()
    {
        var f = OpenWeapons();
        f.Click(WeaponsPanel + "/WeaponList/TabRogue");
        f.Step();
        // The tab keeps the rising order of rarity, from common to legendary.
        Assert.Equal(["RogueCommonDagger", "RogueUncommonDagger", "RogueRareDagger", "RogueMythticalDagger", "RogueLegendaryDagger"],
            f.List()._listings.Select(c => c.weapon!.weaponName));
        f.Click(Card("RogueRareDagger"));
        f.Step();
        var preview = f.World.Objects.FindIncludingInactive("weaponRTspawnCube")!.Transform;
        Assert.Equal("RogueRareDagger(Clone)", Model(preview));
        f.Click(WeaponsPanel + "/WeaponList/TabMage");
        f.Step();
        Assert.All(f.List()._listings, c => Assert.Equal("Mage", c.weapon!.weaponClassType));
        // Counts the children of the content object itself, so cards of the former tab must be
        // gone and not merely hidden.
        Assert.Equal(5, f.World.Objects.FindPath(WeaponsPanel + "/WeaponList/Scroll/Content")!.Transform.ChildCount);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 2500 coins buy the uncommon sword and 2499 do not,
    /// level 4 may buy it and level 3 may not. PVE and PVP weapons are refused however high the
    /// balance is.
    /// </summary>
    public static TheoryData<string, int, string, int, WeaponAction, bool, int> Purchases => new()
    {
        // weapon, class level, price type, balance, action shown, owned after pressing buy, balance after
        { "WarriorUncommonSword", 4, "Coin", 2500, WeaponAction.Buy, true, 0 },
        { "WarriorUncommonSword", 4, "Coin", 2499, WeaponAction.Buy, false, 2499 },
        { "WarriorRareSword", 8, "Crystal", 150, WeaponAction.Buy, true, 0 },
        { "WarriorRareSword", 8, "Crystal", -40, WeaponAction.Buy, false, -40 },  // a broken balance buys nothing
        { "WarriorUncommonSword", 3, "Coin", 9999, WeaponAction.LevelRequired, false, 9999 },
        { "WarriorMythticalAxe", 15, "PVE", 9999, WeaponAction.NotForSale, false, 9999 },
        { "WarriorLegendarySword", 30, "PVP", 9999, WeaponAction.NotForSale, false, 9999 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_pays_marks_and_saves_once_or_changes_nothing(string weapon, int level, string priceType, int balance, WeaponAction shown, bool bought, int after)
    {
        // Value throws for a price type that has no balance, so each row must name one that has.
        var key = Arsenal.BalanceKey(priceType)!.Value;
        // Coins are written last. For a coin weapon this repeats the row's balance, and for the
        // others it sets 777, which must still be there after the purchase.
        var f = OpenWeapons(s => { s.SetInt("Warriorlevel", level); s.SetInt(key.Name, balance); s.SetInt("PersonResourcesCoins", priceType == "Coin" ? balance : 777); });
        f.Click(Card(weapon));
        var panel = f.Details();
        Assert.Equal(shown, panel.Action);
        Assert.Equal(shown == WeaponAction.Buy, f.Object(Buy).ActiveSelf);

        // The press re-checks the rules itself, whatever the panel shows.
        panel.Buy();
        f.Step();
        var w = f.Weapon(weapon);
        Assert.Equal(bought, Arsenal.IsOwned(f.Store, w));
        Assert.Equal(after, f.Store.GetInt(key.Name));
        if (priceType != "Coin") Assert.Equal(777, f.Store.GetInt("PersonResourcesCoins"));
        Assert.False(f.Store.HasUnsavedChanges);
        // The pop-up belongs to a lack of money alone. A level too low or a weapon not for sale is
        // refused without it.
        Assert.Equal(shown == WeaponAction.Buy && !bought ? 1 : 0, f.NoMoney(WeaponsPanel).Shown);
        if (bought)
        {
            Assert.Equal(WeaponAction.PutOn, panel.Action);
            Assert.False(f.Object(Card(weapon) + "/PriceOverlay").ActiveSelf);
        }
        if (shown == WeaponAction.LevelRequired)
        {
            Assert.False(f.Object(WeaponsPanel + "/Details/RequireLevelButton").GetComponent<Button>()!.IsInteractable());
            // The lock shows the level the weapon asks for, 4, not the player's level of 3.
            Assert.Equal("4lvl", f.TextAt(Card(weapon) + "/LevelLock/Text"));
            // A locked card shows its level in place of the price.
            Assert.False(f.Object(Card(weapon) + "/PriceOverlay").ActiveSelf);
        }
    }

    [Fact]
    public void A_weapon_bought_elsewhere_after_the_panel_showed_its_price_is_not_paid_for_twice()
    {
        var f = OpenWeapons(s => { s.SetInt("Warriorlevel", 4); s.SetInt("PersonResourcesCoins", 6000); });
        f.Click(Card("WarriorUncommonSword"));
        f.Click(Buy);
        // 6000 less the sword's 2500 leaves 3500, the balance the second purchase must not touch.
        Assert.Equal(3500, f.Store.GetInt("PersonResourcesCoins"));
        f.Click(Card("WarriorUncommonShield"));
        f.Store.SetInt("boughtWeaponw_uncommon_shield", 1);   // a gift lands while the buy button shows
        // Calls Buy directly while the panel still offers the shield, so ownership has to be read
        // again from the store at the press.
        f.Details().Buy();
        Assert.Equal(3500, f.Store.GetInt("PersonResourcesCoins"));
    }

    [Fact]
    public void The_whole_price_must_be_there_and_only_its_whole_part_is_taken()
    {
        // The shop is tried on a store of its own. The opened screen serves only to get a weapon
        // from the catalogue.
        var store = new SettingsStore();
        store.SetInt("Warriorlevel", 10);
        var f = OpenWeapons();
        // The copy made by with gets a broken price and leaves the catalogue's entry alone. At
        // 99.9, a balance of 99 is too little, while 100 is enough and pays 99, which leaves 1.
        var w = f.Weapon("WarriorRareSword") with { weaponPrice = 99.9f };
        store.SetInt("PersonResourcesCrystals", 99);
        Assert.Equal(WeaponBuyResult.NotEnoughMoney, WeaponShop.Buy(store, w));
        store.SetInt("PersonResourcesCrystals", 100);
        Assert.Equal(WeaponBuyResult.Bought, WeaponShop.Buy(store, w));
        Assert.Equal(1, store.GetInt("PersonResourcesCrystals"));
        // Only 1 crystal is left, yet the answer is AlreadyOwned, so ownership is checked before
        // money.
        Assert.Equal(WeaponBuyResult.AlreadyOwned, WeaponShop.Buy(store, w));
    }

    [Fact]
    public void Putting_on_writes_the_hand_of_its_kind_and_the_cards_show_which_hand_holds_what()
    {
        var f = OpenWeapons(s =>
        {
            s.SetInt("Warriorlevel", 4);
            s.SetInt("boughtWeaponw_uncommon_blade", 1);
            s.SetInt("boughtWeaponw_uncommon_shield", 1);
        });
        // The two texts differ in their capitals, and the tests expect them exactly so.
        Assert.Equal("Right Hand", f.TextAt(Card("WarriorCommonSword") + "/InUse/Text"));
        Assert.Equal("left Hand", f.TextAt(Card("WarriorCommonShield") + "/InUse/Text"));
        // The common sword is the card pressed on opening and is worn by default, so the marker
        // shows at once.
        Assert.True(f.Object(WeaponsPanel + "/Details/WornMarker").ActiveSelf);

        f.Click(Card("WarriorUncommonSword"));
        f.Click(PutOn);
        Assert.Equal("WarriorUncommonSword", f.Store.GetString("RightHandWeaponWarrior"));
        // Putting on saves by itself and does not wait for the screen to close.
        Assert.False(f.Store.HasUnsavedChanges);
        Assert.Equal(WeaponAction.Worn, f.Details().Action);
        // The hand holds one weapon, so the sword worn before must lose its mark when the new one
        // gains it.
        Assert.False(f.Object(Card("WarriorCommonSword") + "/InUse").ActiveSelf);
        Assert.Equal("Right Hand", f.TextAt(Card("WarriorUncommonSword") + "/InUse/Text"));

        f.Click(Card("WarriorUncommonShield"));
        f.Click(PutOn);
        Assert.Equal("WarriorUncommonShield", f.Store.GetString("LeftHandWeaponWarrior"));
        // The shield goes to the left hand and must leave the sword in the right one alone.
        Assert.Equal("WarriorUncommonSword", f.Store.GetString("RightHandWeaponWarrior"));

        // The menu hero wears what was put on once the screen closes.
        f.PressBack();
        f.Step();
        var hero = CharacterSpawn.Shared(f.World)._this!.Shown!;
        Assert.Equal("WarriorUncommonSword", hero.GetComponent<WeaponsPropertiesList>()!.RightHandWeaponName);
        Assert.Equal("WarriorUncommonShield", hero.GetComponent<WeaponsPropertiesList>()!.LeftHandWeaponName);
    }

    [Fact]
    public void The_rogue_chooses_a_hand_and_one_weapon_in_both_reads_two_hands()
    {
        var f = OpenWeapons(s => { s.SetInt("Roguelevel", 4); s.SetInt("boughtWeaponr_uncommon_dagger", 1); });
        f.Click(WeaponsPanel + "/WeaponList/TabRogue");
        // A rogue starts with the common dagger in both hands, which the card reads as one text
        // instead of two.
        Assert.Equal("Two Hands", f.TextAt(Card("RogueCommonDagger") + "/InUse/Text"));
        f.Click(Card("RogueUncommonDagger"));
        f.Click(PutOn);
        // A dagger fits either hand, so the press on the button only opens the chooser and the
        // store is written by the choice that follows.
        Assert.True(f.Object(WeaponsPanel + "/Details/RogueChooseHand").ActiveSelf);
        Assert.False(f.Object(PutOn).ActiveSelf);   // the chooser stands in for the button
        Assert.Equal("RogueCommonDagger", f.Store.GetString("LeftHandWeaponRogue"));   // choosing nothing writes nothing

        f.Click(WeaponsPanel + "/Details/RogueChooseHand/LeftHandRogue");
        Assert.Equal("RogueUncommonDagger", f.Store.GetString("LeftHandWeaponRogue"));
        Assert.Equal("left Hand", f.TextAt(Card("RogueUncommonDagger") + "/InUse/Text"));
        Assert.Equal("Right Hand", f.TextAt(Card("RogueCommonDagger") + "/InUse/Text"));
        Assert.True(f.Object(WeaponsPanel + "/Details/WornLeftMarker").ActiveSelf);
        // Only the left hand holds the new dagger so far, so the panel still offers to put it on.
        // It turns to Worn once the right hand has it as well.
        Assert.Equal(WeaponAction.PutOn, f.Details().Action);

        f.Click(WeaponsPanel + "/Details/RogueChooseHand/RightHandRogue");
        Assert.Equal("RogueUncommonDagger", f.Store.GetString("RightHandWeaponRogue"));
        Assert.Equal("Two Hands", f.TextAt(Card("RogueUncommonDagger") + "/InUse/Text"));
        // The common dagger has now left both hands, so its mark disappears.
        Assert.False(f.Object(Card("RogueCommonDagger") + "/InUse").ActiveSelf);
        Assert.Equal(WeaponAction.Worn, f.Details().Action);
        Assert.True(f.Object(WeaponsPanel + "/Details/WornMarker").ActiveSelf);
        // With both hands filled there is nothing left to choose, and the chooser closes.
        Assert.False(f.Object(WeaponsPanel + "/Details/RogueChooseHand").ActiveSelf);
    }

    [Fact]
    public void Broken_saved_values_give_a_sane_screen()
    {
        var f = OpenWeapons(s =>
        {
            s.SetString("RightHandWeaponWarrior", "NoSuchBlade");
            s.SetInt("PersonResourcesCoins", -500);
            s.SetInt("PersonResourcesCrystals", int.MaxValue);
            s.SetInt("Warriorlevel", 4);
        });
        // The header shows a negative balance as 0 and caps a huge one at 999999999. Only the text
        // is limited, as the stored -500 further down proves.
        Assert.Equal("0", f.TextAt(WeaponsPanel + "/Header/Coins/Value"));
        Assert.Equal("999999999", f.TextAt(WeaponsPanel + "/Header/Crystals/Value"));
        Assert.False(f.Object(Card("WarriorCommonSword") + "/InUse").ActiveSelf);   // the hand holds nothing we sell
        // The first card is still pressed on opening, but the hand names an unknown weapon, so the
        // common sword counts as owned and not worn.
        Assert.Equal(WeaponAction.PutOn, f.Details().Action);
        f.Click(Card("WarriorUncommonSword"));
        f.Click(Buy);
        Assert.Equal(1, f.NoMoney(WeaponsPanel).Shown);
        Assert.True(f.Object(WeaponsPanel + "/NotEnoughMoneyPopUp").ActiveSelf);
        Assert.Equal(-500, f.Store.GetInt("PersonResourcesCoins"));
        f.PressBack();
        Assert.False(f.Object(WeaponsPanel + "/NotEnoughMoneyPopUp").ActiveSelf);
        Assert.True(f.Object(WeaponsPanel).ActiveSelf);   // the back key closed the pop-up only
    }

    [Fact]
    public void A_weapon_without_a_model_still_shows_its_numbers()
    {
        var f = OpenWeapons();
        // The copy has a weaponName that no model goes by, while its other values stay those of
        // the common sword.
        var w = f.Weapon("WarriorCommonSword") with { weaponName = "Unmade", weaponNameForStore = "Unmade Blade" };
        f.Details().Show(w);
        f.Step();
        Assert.Equal("Unmade Blade", f.TextAt(WeaponsPanel + "/Details/TextWeaponName"));
        Assert.True(f.Object(WeaponsPanel + "/NoModel").ActiveSelf);
        // The model shown on opening must be cleared as well, or the new name would stand beside
        // the old weapon.
        Assert.Equal(0, f.World.Objects.FindIncludingInactive("weaponRTspawnCube")!.Transform.ChildCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_or_the_pad_move_between_cards_and_tabs_and_press_the_action(bool pad)
    {
        // 2500 coins are the exact price of the uncommon sword, so one press of the action key
        // must empty the balance.
        var f = OpenWeapons(s => { s.SetInt("Warriorlevel", 4); s.SetInt("PersonResourcesCoins", 2500); });
        // Sends one press through the chosen device, held for a step and released for a step, so
        // both runs of the theory share the same route and expectations.
        void Press(Key key, GamepadButton button)
        {
            if (pad) f.World.Input.SetGamepadButton(button, true); else f.World.Input.SetKey(key, true);
            f.Step();
            if (pad) f.World.Input.SetGamepadButton(button, false); else f.World.Input.SetKey(key, false);
            f.Step();
        }
        Press(Engine.Key.Right, GamepadButton.DPadRight);
        Assert.Equal("WarriorCommonShield", f.List().Pressed!.weapon!.weaponName);
        Press(Engine.Key.E, GamepadButton.RightBumper);
        // The screen opens on a list of all classes, so one move to the next tab lands on the
        // warrior's.
        Assert.Equal("Warrior", f.List().tab);
        Press(Engine.Key.Down, GamepadButton.DPadDown);
        Assert.Equal("WarriorUncommonSword", f.List().Pressed!.weapon!.weaponName);
        Press(Engine.Key.Enter, GamepadButton.South);
        Assert.True(Arsenal.IsOwned(f.Store, f.Weapon("WarriorUncommonSword")));
        Assert.Equal(0, f.Store.GetInt("PersonResourcesCoins"));

        // Walking down the list keeps the pressed card in the scroll window.
        var scroll = f.Object(WeaponsPanel + "/WeaponList/Scroll").GetComponent<ScrollRect>()!;
        for (var i = 0; i < 7; i++) Press(Engine.Key.Right, GamepadButton.DPadRight);
        var card = f.List().Pressed!.GetComponent<UiRect>()!;
        Assert.True(scroll.Offset.Y > 0);
        // The card's lower edge must lie between the scroll offset and 538 below it. The offset
        // above zero, checked first, shows that the list really moved.
        Assert.InRange(card.AnchoredPosition.Y + card.SizeDelta.Y, scroll.Offset.Y, scroll.Offset.Y + 538);

        // Under the not-enough-money pop-up the keys move nothing.
        f.Details().NoMoneyPopUp!.Show();
        // Taken with the pop-up already shown, so the comparison covers only the key press that
        // follows.
        var pressed = f.List().Pressed!.weapon!.weaponName;
        Press(Engine.Key.Right, GamepadButton.DPadRight);
        Assert.Equal(pressed, f.List().Pressed!.weapon!.weaponName);
    }

    [Fact]
    public void The_menu_keys_open_the_screens_only_while_nothing_covers_their_buttons()
    {
        var f = Menu();
        f.Click("Canvas/MainMenu/Stages");
        Tap(f, Engine.Key.W);
        // A menu key must respect what covers its button, just as a click would.
        Assert.False(f.Object(WeaponsPanel).ActiveSelf);   // the stage list lies over the button
        f.PressBack();
        Tap(f, Engine.Key.W);
        // The same key works as soon as the back key has closed the stage list, so the refusal
        // above came from the cover and not from the key.
        Assert.True(f.Object(WeaponsPanel).ActiveSelf);
        f.PressBack();
        Tap(f, Engine.Key.H);
        Assert.True(f.Object(HeroesPanel).ActiveSelf);
    }

    /// <summary>
    /// The released step lets the next tap of the same key, as with W here, count as a new press.
    /// </summary>
    private static void Tap(Meta.FrontEndFixture f, Key key)
    {
        f.World.Input.SetKey(key, true);
        f.Step();
        f.World.Input.SetKey(key, false);
        f.Step();
    }
}
