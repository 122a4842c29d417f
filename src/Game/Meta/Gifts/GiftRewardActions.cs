using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Gifts;

/// <summary>
/// What pays a gift day: coins and crystals through the wallet, hero looks and weapons as ownership
/// keys. The calendar decides whether a gift is due and records the claim; this only grants. Money
/// goes through the wallet's own save; looks and weapons are set for the calendar's save.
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

    public WalletResult Grant(World world, GiftDay day)
    {
        switch (day.kind)
        {
            case "Coin":
            case "Crystal":
                return Wallet.Add(world, day.kind, day.amount);
            case "Skins":
                foreach (var skin in day.ids) world.Store.Set(SaveKeys.SkinOwned(skin), 1);
                return WalletResult.Done;
            case "Weapons":
                foreach (var weapon in day.ids) Arsenal.MarkOwned(world.Store, weapon);
                return WalletResult.Done;
            default:
                return WalletResult.UnknownPriceType;
        }
    }
}
