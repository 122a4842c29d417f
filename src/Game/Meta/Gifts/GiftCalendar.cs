using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Gifts;

/// <summary>
/// The rules of the seven-day gift calendar, shared by the calendar screen and the menu marker.
/// Times are whole seconds since the start of year 1 in universal time, so a daylight-saving change
/// never shortens or stretches the 24 hours. A claim is owned here: check, grant, record, save.
/// </summary>
public static class GiftCalendar
{
    public const int Days = 7;

    public static long Now(World world) => world.Clock.UtcNow.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The day that may be claimed next: the one after the last claimed day, day 1 after day 7.
    /// With no day flag stored (a fresh profile, or a time stored without its flag) it is day 1.</summary>
    public static int CurrentDay(SettingsStore store)
    {
        for (var d = 1; d <= Days; d++)
            if (store.Get(SaveKeys.DailyGiftDay(d)) == 1) return d % Days + 1;
        return 1;
    }

    public static bool HasClaimed(SettingsStore store) => store.Has(SaveKeys.DailyGifts);

    /// <summary>
    /// Seconds until the current day opens, 0 when it is open. A last claim later than now (the clock was
    /// set back) or one that cannot be read restarts the wait from now, so the card neither opens at once
    /// nor stays shut for longer than one wait.
    /// </summary>
    public static long SecondsLeft(World world, long waitSeconds)
    {
        var store = world.Store;
        if (!HasClaimed(store)) return 0;
        var now = Now(world);
        if (!long.TryParse(store.Get(SaveKeys.DailyGifts), NumberStyles.None, CultureInfo.InvariantCulture, out var last) || last > now)
        {
            store.SetAndSave(SaveKeys.DailyGifts, Text(now));
            last = now;
        }
        return Math.Max(0, last + waitSeconds - now);
    }

    /// <summary>Whole hours left, rounded down, as the waiting card shows them.</summary>
    public static long HoursLeft(long secondsLeft) => secondsLeft / 3600;

    /// <summary>
    /// Claims <paramref name="day"/> when it is the current day and open: the reward is granted and the
    /// claim recorded in one save. A day that is not due (a second press, a card drawn before the wait
    /// ran out) is refused with <see cref="WalletResult.AlreadyPaid"/> and changes nothing.
    /// </summary>
    public static WalletResult Claim(World world, GiftDay day, long waitSeconds, IGiftRewardActions actions)
    {
        var store = world.Store;
        if (day.day != CurrentDay(store) || SecondsLeft(world, waitSeconds) > 0) return WalletResult.AlreadyPaid;
        var before = Snapshot(store);
        // The record is set first so the wallet's save carries it with the payout.
        store.Set(SaveKeys.DailyGifts, Text(Now(world)));
        for (var d = 1; d <= Days; d++)
            if (store.Has(SaveKeys.DailyGiftDay(d))) store.Set(SaveKeys.DailyGiftDay(d), 0);
        store.Set(SaveKeys.DailyGiftDay(day.day), 1);
        var result = actions.Grant(world, day);
        if (result != WalletResult.Done)
        {
            Restore(store, before);
            return result;
        }
        if (store.HasUnsavedChanges) store.Save();
        return WalletResult.Done;
    }

    private static string Text(long seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private static (string? time, int?[] flags) Snapshot(SettingsStore store)
    {
        var flags = new int?[Days + 1];
        for (var d = 1; d <= Days; d++) flags[d] = store.Has(SaveKeys.DailyGiftDay(d)) ? store.Get(SaveKeys.DailyGiftDay(d)) : null;
        return (HasClaimed(store) ? store.Get(SaveKeys.DailyGifts) : null, flags);
    }

    private static void Restore(SettingsStore store, (string? time, int?[] flags) before)
    {
        if (before.time is { } t) store.Set(SaveKeys.DailyGifts, t);
        else store.Delete(SaveKeys.DailyGifts);
        for (var d = 1; d <= Days; d++)
        {
            if (before.flags[d] is { } v) store.Set(SaveKeys.DailyGiftDay(d), v);
            else store.Delete(SaveKeys.DailyGiftDay(d));
        }
    }
}
