using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy;

/// <summary>What pressing a weapon's buy button came to; anything but <see cref="Bought"/> changed nothing.</summary>
public enum WeaponBuyResult
{
    Bought,
    AlreadyOwned,
    /// <summary>The class's level is below the weapon's (or not stored).</summary>
    LevelLocked,
    /// <summary>Priced in points nothing in the game grants yet.</summary>
    NotForSale,
    NotEnoughMoney,
}

/// <summary>
/// The purchase rule of the weapon shop, checked again at the press whatever the screen showed: a weapon
/// is bought only while not owned, available and paid for in full from its price type's balance.
/// </summary>
public static class WeaponShop
{
    /// <summary>Coins and crystals can be earned; PVP and PVE points cannot yet, so those weapons are not offered.</summary>
    public static bool ForSale(Weapon w) => w.weaponTypeOfPrice is Arsenal.Coin or Arsenal.Crystal;

    /// <summary>What is taken from the balance: the price with the fraction dropped.</summary>
    public static long Charge(Weapon w) => (long)MathF.Floor(w.weaponPrice);

    public static WeaponBuyResult Buy(SettingsStore store, Weapon w)
    {
        if (Arsenal.IsOwned(store, w)) return WeaponBuyResult.AlreadyOwned;
        if (!Arsenal.IsAvailable(store, w)) return WeaponBuyResult.LevelLocked;
        if (!ForSale(w)) return WeaponBuyResult.NotForSale;
        // The whole price must be there (99.9 needs 100) even though only its whole part is taken.
        var balance = Wallet.Balance(store, w.weaponTypeOfPrice) ?? 0;
        if (balance < w.weaponPrice) return WeaponBuyResult.NotEnoughMoney;
        var charge = Charge(w);
        if (charge <= 0)
        {
            Arsenal.MarkOwned(store, w.weaponUniqueId);
            store.Save();
            return WeaponBuyResult.Bought;
        }
        return Wallet.TrySpend(store, w.weaponTypeOfPrice, charge, s => Arsenal.MarkOwned(s, w.weaponUniqueId)) == WalletResult.Done
            ? WeaponBuyResult.Bought
            : WeaponBuyResult.NotEnoughMoney;
    }

    /// <summary>Which hand of the Warrior, Mage or Berserk a weapon goes into when put on; the Rogue chooses.</summary>
    public static WeaponHand? OnlyHand(Weapon w) =>
        w.weaponClassType == "Rogue" ? null
        : Arsenal.Fits(w, WeaponHand.RightHand) ? WeaponHand.RightHand
        : Arsenal.Fits(w, WeaponHand.LeftHand) ? WeaponHand.LeftHand
        : null;

    /// <summary>The hands of its class that hold this weapon now.</summary>
    public static (bool Left, bool Right) HeldIn(SettingsStore store, Weapon w) =>
        (Arsenal.Held(store, w.weaponClassType, WeaponHand.LeftHand) == w.weaponName,
         Arsenal.Held(store, w.weaponClassType, WeaponHand.RightHand) == w.weaponName);
}
