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
    /// already paid. Only after the stage paid its gold and only once per stage run; null when nothing
    /// was paid (not finished yet, doubled before, or the wallet refused).
    /// </summary>
    public static long? PayDoubledGold(World world)
    {
        var s = StageProcessing.Shared(world);
        if (!s.GoldPayout.Paid || s.DoubledGoldPayout.Paid) return null;
        var stats = StageStatistics.Shared(world);
        var extra = StageNumbers.WholeGold(2 * (stats.BonusGoldForTime + stats.GoldFound)) - s.GoldPaid;
        return s.DoubledGoldPayout.Pay(world, Arsenal.Coin, Math.Max(0, extra)) == WalletResult.Done ? Math.Max(0, extra) : null;
    }
}
