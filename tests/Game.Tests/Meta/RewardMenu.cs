using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

/// <summary>The real main menu on a clock the test sets, for the daily rules.</summary>
internal sealed class RewardMenu
{
    public RewardMenu(DateTime utc, TimeSpan? utcOffset = null, SettingsStore? store = null)
    {
        Clock = new ManualClock(DateTime.SpecifyKind(utc + (utcOffset ?? TimeSpan.Zero), DateTimeKind.Local)) { UtcOffset = utcOffset ?? TimeSpan.Zero };
        F = new FrontEndFixture(store);
        F.World.Clock = Clock;
        if (!F.Store.HasKey(SaveKeys.PlayerName.Name)) F.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
    }

    public FrontEndFixture F { get; }
    public ManualClock Clock { get; }
    public SettingsStore Store => F.Store;

    /// <summary>Sets the clock to a universal time (the local one follows the offset) and opens the menu afresh.</summary>
    public RewardMenu At(DateTime utc, TimeSpan? utcOffset = null)
    {
        if (utcOffset is { } o) Clock.UtcOffset = o;
        Clock.Now = DateTime.SpecifyKind(utc + Clock.UtcOffset, DateTimeKind.Local);
        F.Load(1);
        F.Step();
        return this;
    }

    public RewardMenu Open()
    {
        F.Load(1);
        F.Step();
        return this;
    }

    public int Coins => Store.Get(SaveKeys.Coins);
    public int Crystals => Store.Get(SaveKeys.Crystals);

    public static long Seconds(DateTime utc) => utc.Ticks / TimeSpan.TicksPerSecond;
}
