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
        return StageProcessing.Shared(world).GoldPayout.Pay(world, Arsenal.Coin, whole);
    }
}
