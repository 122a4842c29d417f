using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Gifts;

/// <summary>
/// What pays a gift day: coins and crystals through the wallet, hero looks and weapons through the
/// game's reward actions (names of no look or weapon are skipped). The calendar decides whether a gift
/// is due and records the claim; this only grants.
/// </summary>
public interface IGiftRewardActions
{
    /// <summary>Grants <paramref name="day"/>'s reward; anything but Done granted nothing.</summary>
    WalletResult Grant(World world, GiftDay day);
}

/// <summary>The reward actions the calendar uses unless the world holds others (<see cref="Of"/>).</summary>
public sealed class GiftRewardActions : IGiftRewardActions
{
    public static IGiftRewardActions Of(World world) =>
        world.Services.TryGet<IGiftRewardActions>(out var actions) ? actions : new GiftRewardActions();

    /// <summary>The menu's own reward actions (the heroes and weapons screens give the same way).</summary>
    public WalletResult Grant(World world, GiftDay day)
    {
        switch (day.kind)
        {
            case "Coin":
                return Rewards.GiveCoins(world, day.amount);
            case "Crystal":
                return Rewards.GiveCrystals(world, day.amount);
            case "Skins":
                return Rewards.GiveSkins(world, day.ids) > 0 ? WalletResult.Done : WalletResult.BadAmount;
            case "Weapons":
                return Rewards.GiveWeapons(world, day.ids) > 0 ? WalletResult.Done : WalletResult.BadAmount;
            default:
                return WalletResult.UnknownPriceType;
        }
    }
}
