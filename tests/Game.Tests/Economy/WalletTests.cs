/*
 * Checks that Wallet is the one path by which balances change, and that the screens follow it. The
 * theory calls it on a bare store and compares result code, balances and saved state; the later
 * tests run the HUD and the menu in a FrontEndFixture world, where a Step is needed before the
 * texts show a new balance. The stored value is the truth, and the counters in PersonResources
 * only mirror it. OncePayout adds a guard against paying twice.
 */
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Meta;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Economy;

public class WalletTests
{
    private static SettingsStore Store(int coins, int crystals)
    {
        var store = new SettingsStore();
        store.Set(SaveKeys.Coins, coins);
        store.Set(SaveKeys.Crystals, crystals);
        // Saving here clears the unsaved flag. Without it, the refused payments, which write
        // nothing, would fail the theory's last assertion.
        store.Save();
        return store;
    }

    /// <summary>
    /// The ceiling is 999999999: 100 + 999999899 just reaches it, and one more is refused whole,
    /// not cut down to fit. Amounts are long, so 5000000000 reaches the check without wrapping to
    /// an int. Price types match by exact case, which is why "coin" is unknown.
    /// </summary>
    [Theory]
    [InlineData("spend", "Coin", 40, 100, WalletResult.Done, 60, 7)]
    [InlineData("spend", "Coin", 100, 100, WalletResult.Done, 0, 7)]
    [InlineData("spend", "Coin", 101, 100, WalletResult.NotEnough, 100, 7)]
    [InlineData("spend", "Crystal", 7, 100, WalletResult.Done, 100, 0)]         // crystals never touch the coins
    [InlineData("spend", "Coin", 0, 100, WalletResult.BadAmount, 100, 7)]
    [InlineData("spend", "Coin", -50, 100, WalletResult.BadAmount, 100, 7)]     // a negative price must not pay the buyer
    [InlineData("spend", "Gold", 10, 100, WalletResult.UnknownPriceType, 100, 7)]
    [InlineData("spend", "coin", 10, 100, WalletResult.UnknownPriceType, 100, 7)]
    [InlineData("spend", "", 10, 100, WalletResult.UnknownPriceType, 100, 7)]
    [InlineData("add", "Coin", 37, 100, WalletResult.Done, 137, 7)]
    [InlineData("add", "Crystal", 3, 100, WalletResult.Done, 100, 10)]
    [InlineData("add", "Coin", 999999899, 100, WalletResult.Done, 999999999, 7)]
    [InlineData("add", "Coin", 999999900, 100, WalletResult.Overflow, 100, 7)]
    [InlineData("add", "Coin", 5000000000, 100, WalletResult.Overflow, 100, 7)]
    [InlineData("add", "Coin", -100, 100, WalletResult.BadAmount, 100, 7)]      // a negative payout must not spend
    [InlineData("add", "Crystals", 5, 100, WalletResult.UnknownPriceType, 100, 7)]
    public void Payments_and_payouts_change_the_stored_balance_only_when_they_are_sound(
        string op, string priceType, long amount, int coins, WalletResult expected, int coinsAfter, int crystalsAfter)
    {
        // Crystals start at 7 in each row, so a payment that touches the wrong currency shows up
        // in crystalsAfter.
        var store = Store(coins, 7);
        var result = op == "spend" ? Wallet.TrySpend(store, priceType, amount) : Wallet.Add(store, priceType, amount);
        Assert.Equal(expected, result);
        Assert.Equal(coinsAfter, store.Get(SaveKeys.Coins));
        Assert.Equal(crystalsAfter, store.Get(SaveKeys.Crystals));
        Assert.False(store.HasUnsavedChanges); // saved at once, or nothing was written
    }

    [Fact]
    public void Points_balances_are_paid_from_their_own_keys()
    {
        // PVP ends at 30 - 12 = 18. The PVE payment of 1 fails although PVP has enough, so the two
        // never cover for each other.
        var store = Store(0, 0);
        Assert.Equal(WalletResult.Done, Wallet.Add(store, "PVP", 30));
        Assert.Equal(WalletResult.Done, Wallet.TrySpend(store, "PVP", 12));
        Assert.Equal(WalletResult.NotEnough, Wallet.TrySpend(store, "PVE", 1));
        Assert.Equal(18, store.Get(SaveKeys.PvpPoints));
        Assert.Equal(0, store.Get(SaveKeys.PvePoints));
    }

    [Fact]
    public void A_balance_saved_after_the_hud_read_it_is_never_overwritten_and_the_hud_follows_it()
    {
        var f = new FrontEndFixture();
        f.Store.SetString("charSpawnCode", "warrior");
        f.Store.SetInt("PersonResourcesCoins", 10);
        f.Store.SetInt("PersonResourcesCrystals", 4);
        f.Load(3);
        f.Step(2);
        Assert.Equal("10", f.TextAt("Canvas/Wallet/Coins/Coins Text"));

        // Another screen saves a newer balance; the HUD's counter still holds 10.
        f.Store.SetAndSave(SaveKeys.Coins, 50);
        // Succeeds only if the wallet reads the store: 50 - 20 leaves 30, while the HUD's 10 would
        // not cover the price.
        Assert.Equal(WalletResult.Done, Wallet.TrySpend(f.World, "Coin", 20));
        Assert.Equal(WalletResult.Done, Wallet.Add(f.World, "Crystal", 2));
        Assert.Equal(30, f.Store.Get(SaveKeys.Coins));
        // Whatever the HUD saves afterwards, it cannot put its old counter back.
        PersonResources.Shared(f.World).personResourcesCoins = 10;
        PersonResources.SaveRes(f.World);
        f.Step();
        Assert.Equal(30, f.Store.Get(SaveKeys.Coins));
        Assert.Equal("30", f.TextAt("Canvas/Wallet/Coins/Coins Text"));
        // The crystal counter has picked up 4 + 2 from the store, although only the wallet changed
        // it.
        Assert.Equal(6, PersonResources.Shared(f.World).personResourcesCrystal);
    }

    [Fact]
    public void The_menus_top_bar_follows_the_stored_balance_live()
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Store.SetInt("PersonResourcesCoins", 120);
        f.Load(1);
        f.Step();
        var bar = f.World.Objects.FindComponent<MenuStartView>()!;
        Assert.Equal("120", bar.coins!.Content);
        // Crystals were never stored in this profile, and a missing balance shows as "0", not as
        // an empty label.
        Assert.Equal("0", bar.crystals!.Content);
        Wallet.Add(f.World, "Crystal", 15);
        Wallet.TrySpend(f.World, "Coin", 100);
        // The bar is found once and not reloaded, so this step alone must bring it to 120 - 100 =
        // 20 coins and 15 crystals.
        f.Step();
        Assert.Equal("20", bar.coins.Content);
        Assert.Equal("15", bar.crystals.Content);
    }

    [Fact]
    public void A_once_only_payout_pays_the_first_time_only()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var payout = new OncePayout();
        // The refusal comes first on purpose: if it marked the payout as paid, the valid call
        // after it would return AlreadyPaid and the player would get nothing.
        Assert.Equal(WalletResult.UnknownPriceType, payout.Pay(world, "Gems", 5));
        Assert.False(payout.Paid); // a refused payout is not used up
        Assert.Equal(WalletResult.Done, payout.Pay(world, "Coin", 5));
        Assert.Equal(WalletResult.AlreadyPaid, payout.Pay(world, "Coin", 5));
        Assert.Equal(5, world.Store.Get(SaveKeys.Coins));
    }
}
