/*
 * Opens the weapons or heroes screen for tests and gives them short ways to its widgets. Menu
 * builds the fixture and loads the menu scene, OpenWeapons and OpenHeroes press the hub button on
 * top of it, and the path constants and extension methods find cards, panels and pop-ups from
 * there. The lookups need the screen's objects to exist and fail on the spot where one is missing.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Meta.Screens;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Screens;

/// <summary>The main menu of a played-in profile, with the weapons or heroes screen opened from its button.</summary>
internal static class ScreenFixture
{
    public const string WeaponsPanel = "Canvas/WeaponsPanel";
    public const string HeroesPanel = "Canvas/HeroesPanel";

    /// <summary>
    /// Cards are named after the weapon's weaponName, not its store name or its id.
    /// </summary>
    public static string Card(string weaponName) => WeaponsPanel + "/WeaponList/Scroll/Content/WeaponCard_" + weaponName;
    public static string Skin(string skinName) => HeroesPanel + "/SkinList/Scroll/Content/SkinCard_" + skinName;
    public const string Buy = WeaponsPanel + "/Details/BuyButton", PutOn = WeaponsPanel + "/Details/PutOnButton";

    /// <summary>A menu whose first run has happened; <paramref name="setUp"/> then changes the store as a played profile would be.</summary>
    public static FrontEndFixture Menu(Action<SettingsStore>? setUp = null)
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Load(1);
        // Runs after the scene has loaded, so it overrides whatever the first run wrote.
        // ScreensFixture.Menu runs its callback before the load instead.
        setUp?.Invoke(f.Store);
        // Saves the prepared values, so a later check of HasUnsavedChanges speaks only of what the
        // test itself did.
        f.Store.Save();
        return f;
    }

    public static FrontEndFixture OpenWeapons(Action<SettingsStore>? setUp = null)
    {
        var f = Menu(setUp);
        f.Click("Canvas/MainMenu/Hub/Weapons");
        f.Step();
        return f;
    }

    public static FrontEndFixture OpenHeroes(Action<SettingsStore>? setUp = null)
    {
        var f = Menu(setUp);
        f.Click("Canvas/MainMenu/Hub/Heroes");
        f.Step();
        return f;
    }

    public static ListOfCharacteristics Details(this FrontEndFixture f) => f.Object(WeaponsPanel).GetComponent<ListOfCharacteristics>()!;
    public static WeaponListMenu List(this FrontEndFixture f) => f.Object(WeaponsPanel).GetComponent<WeaponListMenu>()!;
    public static OneWeaponMenu CardOf(this FrontEndFixture f, string weaponName) => f.Object(Card(weaponName)).GetComponent<OneWeaponMenu>()!;
    public static NotEnoughMoneyPopUp NoMoney(this FrontEndFixture f, string screen) => f.World.Objects.FindPath(screen + "/NotEnoughMoneyPopUp")!.GetComponent<NotEnoughMoneyPopUp>()!;
    public static Weapon Weapon(this FrontEndFixture f, string weaponName) => f.World.Content().Load<WeaponCatalogue>().ByName(weaponName)!;
}
