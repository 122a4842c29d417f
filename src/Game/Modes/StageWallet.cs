using FourBanners.Engine;
using FourBanners.Game.Economy;

namespace FourBanners.Game.Modes;

/// <summary>Pays a stage's gold into the coins: the whole part of the gold found and the time bonus, once per stage run.</summary>
public static class StageWallet
{
    public static WalletResult PayGold(World world)
    {
        var stats = StageStatistics.Shared(world);
        var whole = StageNumbers.WholeGold(stats.BonusGoldForTime + stats.GoldFound);
        var s = StageProcessing.Shared(world);
        var result = s.GoldPayout.Pay(world, Arsenal.Coin, whole);
        if (result == WalletResult.Done) s.GoldPaid = whole;
        return result;
    }

    /// <summary>
    /// The doubled gold's extra coins: what the stage's gold comes to when doubled, less what the stage
    /// already paid; 0 before the stage paid or once the doubling was paid.
    /// </summary>
    public static long DoubledGoldExtra(World world)
    {
        var s = StageProcessing.Shared(world);
        if (!s.GoldPayout.Paid || s.DoubledGoldPayout.Paid) return 0;
        var stats = StageStatistics.Shared(world);
        return Math.Max(0, StageNumbers.WholeGold(2 * (stats.BonusGoldForTime + stats.GoldFound)) - s.GoldPaid);
    }

    /// <summary>Pays the doubled gold's extra once per stage run; null when there is nothing to pay or the wallet refused.</summary>
    public static long? PayDoubledGold(World world)
    {
        var extra = DoubledGoldExtra(world);
        if (extra == 0) return null;
        return StageProcessing.Shared(world).DoubledGoldPayout.Pay(world, Arsenal.Coin, extra) == WalletResult.Done ? extra : null;
    }
}
