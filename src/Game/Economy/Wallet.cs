using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy;

/// <summary>What a payment or payout came to; anything but <see cref="Done"/> changed nothing.</summary>
public enum WalletResult
{
    Done,
    /// <summary>The price type names no balance.</summary>
    UnknownPriceType,
    /// <summary>Zero or a negative amount.</summary>
    BadAmount,
    /// <summary>The balance is below the price.</summary>
    NotEnough,
    /// <summary>The balance would pass the largest one the game keeps.</summary>
    Overflow,
    /// <summary>A once-only payout that has already been paid.</summary>
    AlreadyPaid,
}

/// <summary>
/// The one way money moves: every payment and payout reads the stored balance, checks it, writes the
/// new one and saves at once. Nothing keeps a balance of its own between calls, so a screen that read
/// an older balance can never write it back over a newer one; displays read the store.
/// </summary>
public static class Wallet
{
    /// <summary>The stored balance of a price type ("Coin", "Crystal", "PVP", "PVE"), or null for an unknown type.</summary>
    public static int? Balance(SettingsStore store, string priceType) =>
        Arsenal.BalanceKey(priceType) is { } key ? store.Get(key) : null;

    public static WalletResult TrySpend(World world, string priceType, long amount) => TrySpend(world.Store, priceType, amount);

    /// <summary>
    /// Pays <paramref name="amount"/>; <paramref name="alsoSet"/> writes what the payment bought (an
    /// ownership key) before the one save, so a purchase is never saved paid but not delivered.
    /// </summary>
    public static WalletResult TrySpend(SettingsStore store, string priceType, long amount, Action<SettingsStore>? alsoSet = null)
    {
        if (Arsenal.BalanceKey(priceType) is not { } key) return WalletResult.UnknownPriceType;
        if (amount <= 0) return WalletResult.BadAmount;
        var balance = store.Get(key);
        if (balance < amount) return WalletResult.NotEnough;
        store.Set(key, (int)(balance - amount));
        alsoSet?.Invoke(store);
        store.Save();
        return WalletResult.Done;
    }

    public static WalletResult Add(World world, string priceType, long amount) => Add(world.Store, priceType, amount);

    public static WalletResult Add(SettingsStore store, string priceType, long amount)
    {
        if (Arsenal.BalanceKey(priceType) is not { } key) return WalletResult.UnknownPriceType;
        if (amount <= 0) return WalletResult.BadAmount;
        var balance = (long)store.Get(key);
        if (balance + amount > SaveKeys.BalanceCap) return WalletResult.Overflow;
        Write(store, key, balance + amount);
        return WalletResult.Done;
    }

    /// <summary>
    /// Pays several balances at once (a battle's coins and crystals): every amount is checked first, then all
    /// are written with what <paramref name="alsoSet"/> sets, and saved once, so a crash never keeps half a
    /// reward. Amounts of 0 are skipped; any refusal pays nothing and sets nothing.
    /// </summary>
    public static WalletResult AddAll(SettingsStore store, IReadOnlyList<(string PriceType, long Amount)> payouts, Action<SettingsStore>? alsoSet = null)
    {
        foreach (var (type, amount) in payouts)
        {
            if (Arsenal.BalanceKey(type) is not { } key) return WalletResult.UnknownPriceType;
            if (amount < 0) return WalletResult.BadAmount;
            if ((long)store.Get(key) + amount > SaveKeys.BalanceCap) return WalletResult.Overflow;
        }
        foreach (var (type, amount) in payouts)
            if (amount > 0) store.Set(Arsenal.BalanceKey(type)!.Value, store.Get(Arsenal.BalanceKey(type)!.Value) + (int)amount);
        alsoSet?.Invoke(store);
        store.Save();
        return WalletResult.Done;
    }

    /// <summary>How much more of <paramref name="priceType"/> the wallet can take (0 for an unknown type).</summary>
    public static long Room(SettingsStore store, string priceType) =>
        Arsenal.BalanceKey(priceType) is { } key ? Math.Max(0, SaveKeys.BalanceCap - (long)store.Get(key)) : 0;

    private static void Write(SettingsStore store, IntKey key, long value)
    {
        store.Set(key, (int)value);
        store.Save();
    }
}

/// <summary>
/// A payout that may run only once (a stage's finish, a defeat's gold): the first call pays, every later
/// call is refused without touching the balance.
/// </summary>
public sealed class OncePayout
{
    public bool Paid { get; private set; }

    /// <summary>Pays <paramref name="amount"/> unless paid before; nothing to pay (0) still counts as the payout.</summary>
    public WalletResult Pay(World world, string priceType, long amount)
    {
        if (Paid) return WalletResult.AlreadyPaid;
        var result = amount == 0 && Wallet.Balance(world.Store, priceType) != null ? WalletResult.Done : Wallet.Add(world, priceType, amount);
        if (result == WalletResult.Done) Paid = true;
        return result;
    }
}
