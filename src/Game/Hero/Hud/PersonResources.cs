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
/// A display of the wallet: every screen that shows money has one. When created it loads the coin and
/// crystal counters it has a text for (capped at 999999999); each frame its texts show the counters.
/// </summary>
public sealed class PersonResources : Component
{
    public Text? coins, crystals;
    private int shownCoins = int.MinValue, shownCrystals = int.MinValue;

    public static PersonResourcesShared Shared(World world) => world.Services.Shared<PersonResourcesShared>();

    protected override void Awake()
    {
        var store = World.Store;
        var wallet = Shared(World);
        // The keys' cap cuts a stored value above 999999999.
        if (coins != null && store.Has(SaveKeys.Coins)) wallet.personResourcesCoins = store.Get(SaveKeys.Coins);
        if (crystals != null && store.Has(SaveKeys.Crystals)) wallet.personResourcesCrystal = store.Get(SaveKeys.Crystals);
    }

    protected override void Update()
    {
        var wallet = Shared(World);
        Show(coins, wallet.personResourcesCoins, ref shownCoins);
        Show(crystals, wallet.personResourcesCrystal, ref shownCrystals);
    }

    private static void Show(Text? text, int value, ref int shown)
    {
        if (text == null || value == shown) return;
        shown = value;
        text.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes the counters from the settings store, which always holds the newest balance (a stage, a shop or
    /// another screen may have saved since this world last read it).
    /// </summary>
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

    /// <summary>
    /// Adds coins (a negative amount spends them, never below 0): reads the stored balance, changes it,
    /// writes the whole balance back and saves, so a cached counter can never overwrite a newer one.
    /// </summary>
    public static int AddCoins(World world, long amount)
    {
        var wallet = Reload(world);
        wallet.personResourcesCoins = (int)Math.Clamp(wallet.personResourcesCoins + amount, 0, SaveKeys.BalanceCap);
        SaveRes(world);
        return wallet.personResourcesCoins;
    }

    /// <summary>Writes both counters to the settings store and flushes.</summary>
    public void SaveRes() => SaveRes(World);

    public static void SaveRes(World world)
    {
        var wallet = Shared(world);
        world.Store.Set(SaveKeys.Coins, wallet.personResourcesCoins);
        world.Store.Set(SaveKeys.Crystals, wallet.personResourcesCrystal);
        world.Store.Save();
    }
}
