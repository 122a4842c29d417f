using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>
/// A reward remembered by a marker key: the marker is checked when the button is pressed, written
/// together with the new balance in the wallet's one save, and taken back when the wallet refuses, so
/// a double press never pays twice and a refused payout leaves no marker behind.
/// </summary>
public static class MarkedPayout
{
    /// <summary>Pays <paramref name="amount"/> of <paramref name="priceType"/> unless <paramref name="marker"/> is stored.</summary>
    public static WalletResult Pay(World world, IntKey marker, string priceType, long amount, int markerValue = 1)
    {
        var store = world.Store;
        if (store.Has(marker)) return WalletResult.AlreadyPaid;
        store.Set(marker, markerValue);
        var result = Wallet.Add(world, priceType, amount);
        if (result != WalletResult.Done) store.Delete(marker);
        return result;
    }

    /// <summary>Whether <paramref name="amount"/> more of <paramref name="priceType"/> fits the wallet (0 always fits).</summary>
    public static bool Fits(World world, string priceType, long amount) =>
        Wallet.Balance(world.Store, priceType) is { } balance && (amount == 0 || (amount > 0 && balance + amount <= SaveKeys.BalanceCap));
}
