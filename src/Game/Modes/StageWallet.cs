using FourBanners.Engine;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Modes;

/// <summary>Pays a stage's gold into the wallet: the whole part of it, saved at once.</summary>
public static class StageWallet
{
    public static int PayGold(World world, float gold)
    {
        var whole = StageNumbers.WholeGold(gold);
        PersonResources.AddCoins(world, whole);
        return whole;
    }
}
