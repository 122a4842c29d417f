using FourBanners.Engine;
using FourBanners.Game.Economy.Items;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Screens;

/// <summary>The main menu with a prepared profile, and the paths of the equipment screens' widgets.</summary>
internal static class ScreensFixture
{
    public const string Hub = "Canvas/MainMenu/Hub/";
    public const string ItemCards = "Canvas/ItemsPanel/Box/";
    public const string ItemPopUp = "Canvas/ItemInfoPopUp/Box/";
    public const string Inventory = "Canvas/InventoryPanel/Box/";
    public const string CharPanel = "Canvas/CharacteristicsPanel/Box/";

    /// <summary>The menu after a first run, with what the test stores on top (before the menu opens).</summary>
    public static FrontEndFixture Menu(Action<SettingsStore>? stored = null, string code = "warrior")
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Store.SetString(SaveKeys.CharSpawnCode.Name, code);
        stored?.Invoke(f.Store);
        f.Load(1);
        f.Step(2);
        return f;
    }

    public static ItemsContent Items(FrontEndFixture f) => Consumables.Items(f.World);

    public static int Coins(FrontEndFixture f) => f.Store.Get(SaveKeys.Coins);
    public static int Crystals(FrontEndFixture f) => f.Store.Get(SaveKeys.Crystals);
}
