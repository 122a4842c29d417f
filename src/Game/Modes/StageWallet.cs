using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes;

/// <summary>Pays a stage's gold into the saved coin balance, written whole and flushed at once.</summary>
public static class StageWallet
{
    public static int PayGold(SettingsStore store, float gold)
    {
        var whole = StageNumbers.WholeGold(gold);
        var coins = (long)store.Get(SaveKeys.Coins) + whole;
        store.Set(SaveKeys.Coins, (int)Math.Min(coins, SaveKeys.BalanceCap));
        store.Save();
        return whole;
    }
}
