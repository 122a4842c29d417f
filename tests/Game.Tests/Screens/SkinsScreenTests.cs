/*
 * Tests the heroes screen, where looks are previewed, bought and chosen. Each test opens it with a
 * prepared store, presses a look's card and then compares three places that must agree: the stored
 * index of the look for its class, the card's own state and the model on the display. A purchase
 * goes through the buy panel, which appears only for a look not yet owned, and a refused one must
 * leave the store as it was.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Screens;
using FourBanners.Game.State;
using static FourBanners.Game.Tests.Screens.ScreenFixture;

namespace FourBanners.Game.Tests.Screens;

public class SkinsScreenTests
{
    private static HeroesList List(Meta.FrontEndFixture f) => f.Object(HeroesPanel).GetComponent<HeroesList>()!;
    private static HeroOne CardOf(Meta.FrontEndFixture f, string skin) => f.Object(Skin(skin)).GetComponent<HeroOne>()!;
    private const string BuyPanel = HeroesPanel + "/HeroInfo/HeroBuy";

    [Fact]
    public void Every_look_has_a_card_and_a_free_look_is_chosen_at_once_without_a_buy_panel()
    {
        var f = OpenHeroes(s => s.SetInt("charSpawnRogueIndex", 17));
        // Looks are stored by their position in the catalogue, so with 18 of them the index 17 set
        // above is the last valid one.
        Assert.Equal(18, List(f)._list.Count);
        Assert.Equal("Mercenary", List(f).Pressed!.heroName);   // the played class's look stands on the display at once
        Assert.False(f.Object("Canvas/MainMenu").ActiveSelf);

        var display = f.World.Objects.FindIncludingInactive("HeroesSpawnPoint")!.Transform;
        // Turns the display first, so the check for Identity below proves that a new look resets
        // the rotation.
        display.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Up, 1.2f);
        f.Click(Skin("Brigand"));
        f.Step();
        Assert.Equal(3, f.Store.GetInt("charSpawnRogueIndex"));
        Assert.False(f.Store.HasUnsavedChanges);
        Assert.False(f.Object(BuyPanel).ActiveSelf);
        // Single also proves that the model of the look shown before has been removed.
        Assert.Equal("Brigand(Clone)", Assert.Single(display.Children).GameObject.Name);
        Assert.Equal(Quaternion.Identity, display.LocalRotation);
        Assert.True(CardOf(f, "Brigand").Chosen);
        Assert.Equal(HeroOne.Highlight, f.Object(Skin("Brigand") + "/Highlight").GetComponent<Image>()!.Color);
        // The shown look holds the weapons its class holds.
        Assert.Equal("RogueCommonDagger", display.GetChild(0).GameObject.GetComponent<WeaponsPropertiesList>()!.LeftHandWeaponName);
    }

    public static TheoryData<string, string, int, bool, int> Purchases => new()
    {
        // look, price type, balance, bought, balance after
        { "Barbarian", "Coin", 4999, false, 4999 },
        { "Barbarian", "Coin", 5000, true, 0 },
        { "BattleMage", "Crystal", 150, true, 0 },
        { "BattleMage", "Crystal", 149, false, 149 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_look_not_owned_is_bought_in_its_price_type_and_chosen_or_nothing_changes(string skin, string priceType, int balance, bool bought, int after)
    {
        var key = Arsenal.BalanceKey(priceType)!.Value.Name;
        // The balance of the other currency is set to 321, which shows at the end that the price
        // was taken from the right one.
        var other = priceType == "Coin" ? "PersonResourcesCrystals" : "PersonResourcesCoins";
        var f = OpenHeroes(s => { s.SetInt(key, balance); s.SetInt(other, 321); });
        // An unknown name gives -1, and the indexing on the next line then throws, so a mistyped
        // row cannot pass.
        var look = f.World.Content().Load<HeroBodies>().skins.ToList().FindIndex(s => s.name == skin);
        var classKey = "charSpawn" + f.World.Content().Load<HeroBodies>().skins[look].heroClass + "Index";
        // Read after opening, so anything the screen itself stores is already included. The
        // default of -1 tells a missing key from look 0.
        var before = f.Store.GetInt(classKey, -1);

        f.Click(Skin(skin));
        Assert.True(f.Object(BuyPanel).ActiveSelf);
        Assert.Equal(HeroOne.Silhouette, f.Object(Skin(skin) + "/IconHead").GetComponent<Image>()!.Color);
        f.Click(BuyPanel + "/BuyHero");

        Assert.Equal(bought, f.Store.HasKey(skin + "-hero"));
        Assert.Equal(after, f.Store.GetInt(key));
        Assert.Equal(321, f.Store.GetInt(other));
        // A purchase also puts the look on, by writing its index under its class. A refusal keeps
        // the former value, even if that was no value.
        Assert.Equal(bought ? look : before, f.Store.GetInt(classKey, -1));
        Assert.Equal(bought ? 0 : 1, f.NoMoney(HeroesPanel).Shown);
        // The buy panel closes after a purchase and stays open after a refusal, behind the pop-up
        // that is counted above.
        Assert.Equal(!bought, f.Object(BuyPanel).ActiveSelf);
        Assert.Equal(bought, CardOf(f, skin).Chosen);
        Assert.False(f.Store.HasUnsavedChanges);
        Assert.Equal(bought, f.Object(Skin(skin) + "/IconHead").GetComponent<Image>()!.Color != HeroOne.Silhouette);
    }

    [Fact]
    public void A_look_given_as_a_gift_shows_in_colour_and_is_chosen_by_a_press()
    {
        var f = Menu();
        var gift = f.World.Create("Gift").AddComponent<GetSkins>(g => { g.firstSkinUniqueId = "Ranger"; g.numberGift = 3; });
        // Starts at -1, so a callback that never ran cannot be mistaken for a gift number.
        var taken = -1;
        gift.GiftTaken = n => taken = n;
        gift.Get();
        Assert.Equal(3, taken);
        // The screen is opened only after the gift, so its cards must read the new owner state
        // from the store.
        f.Click("Canvas/MainMenu/Hub/Heroes");
        var card = CardOf(f, "Ranger");
        Assert.True(card.heroBought);
        Assert.False(f.Object(Skin("Ranger") + "/PriceBox").ActiveSelf);
        f.Click(Skin("Ranger"));
        Assert.False(f.Object(BuyPanel).ActiveSelf);
        Assert.Equal(10, f.Store.GetInt("charSpawnRogueIndex"));
    }

    [Theory]
    [InlineData("charSpawnWarriorIndex", 99, "Mercenary")]   // past the end
    [InlineData("charSpawnWarriorIndex", -3, "Mercenary")]   // negative
    [InlineData("charSpawnMageIndex", 1, "Cleric")]          // a warrior's look under the mage's key
    public void A_broken_stored_look_marks_the_class_default_as_worn(string key, int stored, string worn)
    {
        // The stored index is bad in one of three ways: too high, negative, or a look of another
        // class. Each time the class's default look must count as worn.
        var f = OpenHeroes(s => s.SetInt(key, stored));
        Assert.True(CardOf(f, worn).Chosen);
        var cls = f.World.Content().Load<HeroBodies>().skins.First(s => s.name == worn).heroClass;
        // Each class has its own worn look, so the count is taken within the one class.
        Assert.Single(List(f)._list, c => c.Chosen && c.Class == cls);
    }

    [Fact]
    public void Closing_shows_the_menu_hero_in_the_look_just_chosen()
    {
        var f = OpenHeroes(s => s.SetInt("PersonResourcesCoins", 1500));
        f.Click(Skin("Soldier"));
        f.Click(BuyPanel + "/BuyHero");
        f.PressBack();
        f.Step();
        // The menu hero is another object than the display's model, so it has to pick up the
        // stored look when the screen closes.
        Assert.Equal("Soldier(Clone)", CharacterSpawn.Shared(f.World)._this!.Shown!.Name);
        Assert.True(f.Object("Canvas/MainMenu").ActiveSelf);
        Assert.False(f.World.Objects.FindIncludingInactive("HeroesSpawnPoint")!.ActiveInHierarchy);
    }
}
