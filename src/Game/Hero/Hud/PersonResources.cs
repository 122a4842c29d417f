using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero.Hud;

/// <summary>The wallet's class-wide counters, one set per world for the whole run.</summary>
public sealed class PersonResourcesShared
{
    public int personResourcesCoins, personResourcesCrystal, personResourcesPVP, personResourcesPVE;
}

/// <summary>
/// A display of the wallet: every screen that shows money has one. Its counters follow the stored
/// balance (capped at 999999999) for every balance it has a text for, live: a payment made anywhere
/// shows here on the next frame. Money moves only through <see cref="Economy.Wallet"/>.
/// </summary>
public sealed class PersonResources : Component
{
    public Text? coins, crystals;
    private int shownCoins = int.MinValue, shownCrystals = int.MinValue;

    public static PersonResourcesShared Shared(World world) => world.Services.Shared<PersonResourcesShared>();

    protected override void Awake() => Follow();

    protected override void Update()
    {
        Follow();
        var wallet = Shared(World);
        Show(coins, wallet.personResourcesCoins, ref shownCoins);
        Show(crystals, wallet.personResourcesCrystal, ref shownCrystals);
    }

    // A display without a coin text leaves the coin counter alone (and the same for crystals).
    private void Follow()
    {
        var store = World.Store;
        var wallet = Shared(World);
        if (coins != null && store.Has(SaveKeys.Coins)) wallet.personResourcesCoins = store.Get(SaveKeys.Coins);
        if (crystals != null && store.Has(SaveKeys.Crystals)) wallet.personResourcesCrystal = store.Get(SaveKeys.Crystals);
    }

    private static void Show(Text? text, int value, ref int shown)
    {
        if (text == null || value == shown) return;
        shown = value;
        text.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes all four counters from the settings store, which always holds the newest balance.</summary>
    public static PersonResourcesShared Reload(World world)
    {
        var wallet = Shared(world);
        var store = world.Store;
        wallet.personResourcesCoins = store.Get(SaveKeys.Coins);
        wallet.personResourcesCrystal = store.Get(SaveKeys.Crystals);
        wallet.personResourcesPVP = store.Get(SaveKeys.PvpPoints);
        wallet.personResourcesPVE = store.Get(SaveKeys.PvePoints);
        return wallet;
    }

    /// <summary>Flushes the balances. The counters are brought in line with the store first, never written over it.</summary>
    public void SaveRes() => SaveRes(World);

    public static void SaveRes(World world)
    {
        Reload(world);
        world.Store.Save();
    }
}
