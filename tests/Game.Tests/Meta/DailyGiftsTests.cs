/*
 * Exercises the seven-day gift calendar on a clock the tests set themselves. The calendar's state
 * is small: the time of the last claim, stored as text in seconds, and a flag for the day last
 * taken. Tests plant those keys or make a real claim, move the clock with At, reopen the panel
 * through OpenGifts and read the card labels, buttons and marker. The claim time decides whether a
 * card is open, and the flag decides which card is next. A separate class checks the shipped
 * calendar against the looks and weapons that exist.
 */
using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Meta.Gifts;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

/// <summary>The gift calendar through the real menu: the Gifts button, the day cards and the marker, on a set clock.</summary>
public class DailyGiftsTests
{
    private static readonly DateTime T = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private const string Cards = "Canvas/DailyGiftsPanel/Box/";

    private static string Label(RewardMenu m, int day) => m.F.TextAt(Cards + $"GiftDay{day}/GiftDay{day}Claim/Text");
    private static bool Clickable(RewardMenu m, int day) => m.F.Object(Cards + $"GiftDay{day}/GiftDay{day}Claim").GetComponent<Button>()!.IsInteractable();
    /// <summary>
    /// The alert sits on the main menu's Gifts button, not in the panel, so it can be read while
    /// the calendar is open.
    /// </summary>
    private static bool Marker(RewardMenu m) => m.F.Object("Canvas/MainMenu/Gifts/Alert").ActiveSelf;
    private static DailyGifts Calendar(RewardMenu m) => m.F.World.Objects.FindComponent<DailyGifts>()!;

    /// <summary>
    /// Returns the same menu so calls can be chained. It is called again after each Open or At, so
    /// that the cards are read from a newly opened panel.
    /// </summary>
    private static RewardMenu OpenGifts(RewardMenu m)
    {
        m.F.Click("Canvas/MainMenu/Gifts");
        return m;
    }

    [Fact]
    public void A_first_claim_pays_day_one_once_and_starts_the_24_hours_on_day_two()
    {
        var m = OpenGifts(new RewardMenu(T).Open());
        // Before any claim the marker stays off, even though day one can already be taken.
        Assert.False(Marker(m));
        Assert.Equal("get gift", Label(m, 1));
        Assert.All(Enumerable.Range(2, 6), d => Assert.Equal("blocked", Label(m, d)));

        m.F.Click(Cards + "GiftDay1/GiftDay1Claim");
        // A second press that reaches the calendar before the card is redrawn must not pay again.
        Calendar(m).GetGift(1);
        // One payment of 500 for two requests: the second finds day one already taken.
        Assert.Equal(500, m.Coins);
        Assert.Equal(1, m.Store.Get(SaveKeys.DailyGiftDay(1)));
        // The invariant culture keeps the stored number readable whatever language the device
        // uses.
        Assert.Equal(RewardMenu.Seconds(T).ToString(CultureInfo.InvariantCulture), m.Store.Get(SaveKeys.DailyGifts));
        // The countdown moves to the next day's card, while the claimed card goes back to
        // "blocked".
        Assert.Equal("24 hours", Label(m, 2));
        Assert.False(Clickable(m, 2));
        Assert.Equal("blocked", Label(m, 1));
        Assert.False(Clickable(m, 1));
    }

    /// <summary>
    /// Hours left are rounded down. After 3599 seconds 82801 remain, just over 23 hours; after
    /// 86399 one second remains, shown as "0 hours" with the card still shut. At exactly 86400 it
    /// opens, and coming back ten days later does not send the player back to day one.
    /// </summary>
    [Theory]
    [InlineData(3599, "23 hours", false)]
    [InlineData(86399, "0 hours", false)]
    [InlineData(86400, "get gift", true)]
    [InlineData(10 * 86400, "get gift", true)]
    public void Day_two_waits_24_hours_counted_from_the_claim(int later, string label, bool open)
    {
        var m = OpenGifts(new RewardMenu(T).Open());
        m.F.Click(Cards + "GiftDay1/GiftDay1Claim");
        OpenGifts(m.At(T.AddSeconds(later)));
        Assert.Equal(label, Label(m, 2));
        Assert.Equal(open, Clickable(m, 2));
        Assert.Equal(open, Marker(m));
    }

    [Theory]
    // Spring forward and fall back: the local clock jumps an hour, the wait stays 24 real hours.
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void A_daylight_saving_change_neither_shortens_nor_stretches_the_wait(int offsetBefore, int offsetAfter)
    {
        var m = OpenGifts(new RewardMenu(T, TimeSpan.FromHours(offsetBefore)).Open());
        m.F.Click(Cards + "GiftDay1/GiftDay1Claim");
        // One second short of 24 real hours under the new offset. A wait measured in local time
        // would be an hour out here, in one direction or the other.
        OpenGifts(m.At(T.AddHours(24).AddSeconds(-1), TimeSpan.FromHours(offsetAfter)));
        Assert.Equal("0 hours", Label(m, 2));
        OpenGifts(m.At(T.AddHours(24)));
        Assert.Equal("get gift", Label(m, 2));
    }

    [Fact]
    public void A_clock_set_back_keeps_the_card_waiting_for_one_wait_from_now_not_for_ever()
    {
        var m = OpenGifts(new RewardMenu(T).Open());
        m.F.Click(Cards + "GiftDay1/GiftDay1Claim");
        // The stored claim now lies 30 days ahead. Taken literally the card would stay shut for 31
        // days, so the wait is cut to 24 hours from the new present.
        var back = T.AddDays(-30);
        OpenGifts(m.At(back));
        Assert.Equal("24 hours", Label(m, 2));
        Assert.False(Clickable(m, 2));
        // The count has to run down from the moment the clock was seen set back: 23 hours later 1
        // is left, and after 24 the card opens.
        OpenGifts(m.At(back.AddHours(23)));
        Assert.Equal("1 hours", Label(m, 2));
        OpenGifts(m.At(back.AddHours(24)));
        Assert.True(Clickable(m, 2));
        m.F.Click(Cards + "GiftDay2/GiftDay2Claim");
        Assert.Equal(10, m.Crystals);
    }

    /// <summary>
    /// With no flag the last claimed day counts as zero, so day one is next, but the stored time
    /// still applies: an hour ago leaves 23 hours, two days ago leaves none.
    /// </summary>
    [Theory]
    [InlineData(-2 * 86400, "get gift")]
    [InlineData(-3600, "23 hours")]
    public void A_stored_time_without_its_day_flag_counts_as_before_day_one(int ago, string label)
    {
        var m = new RewardMenu(T);
        m.Store.SetString(SaveKeys.DailyGifts.Name, RewardMenu.Seconds(T.AddSeconds(ago)).ToString(CultureInfo.InvariantCulture));
        OpenGifts(m.Open());
        Assert.Equal(label, Label(m, 1));
        Assert.All(Enumerable.Range(2, 6), d => Assert.Equal("blocked", Label(m, d)));
    }

    /// <summary>
    /// Day 7 is followed by day 1, so the calendar runs in a circle.
    /// </summary>
    [Theory]
    [InlineData(6, 7)]
    [InlineData(7, 1)]
    [InlineData(3, 4)]
    public void The_day_after_the_last_claimed_one_is_claimed_and_only_its_flag_stays(int last, int next)
    {
        var m = new RewardMenu(T);
        m.Store.SetInt(SaveKeys.DailyGiftDay(last).Name, 1);
        // Exactly one day back is the earliest moment at which the next card is open.
        m.Store.SetString(SaveKeys.DailyGifts.Name, RewardMenu.Seconds(T.AddDays(-1)).ToString(CultureInfo.InvariantCulture));
        OpenGifts(m.Open());
        Assert.Equal("get gift", Label(m, next));
        m.F.Click(Cards + $"GiftDay{next}/GiftDay{next}Claim");
        // The claim must clear the previous day's flag; two flags together would leave it unclear
        // which day came last.
        for (var d = 1; d <= 7; d++) Assert.Equal(d == next ? 1 : 0, m.Store.Get(SaveKeys.DailyGiftDay(d)));
        // The card after next: 7 % 7 + 1 gives 1, and 1 % 7 + 1 gives 2.
        Assert.Equal("24 hours", Label(m, next % 7 + 1));
    }

    [Fact]
    public void Look_and_weapon_gifts_grant_what_the_calendar_names()
    {
        var gifts = new Game.Content.ContentLoader(Game.Content.ContentFolder.Find()).Load<DailyGiftsContent>();
        var m = new RewardMenu(T);
        foreach (var day in gifts.days.Where(d => !d.PaysMoney))
        {
            // Plants the flag of the day before, which for day 1 is day 7, so that the day under
            // test is the one on offer.
            m.Store.SetInt(SaveKeys.DailyGiftDay(day.day == 1 ? 7 : day.day - 1).Name, 1);
            m.Store.SetString(SaveKeys.DailyGifts.Name, RewardMenu.Seconds(T.AddDays(-1)).ToString(CultureInfo.InvariantCulture));
            OpenGifts(m.Open());
            m.F.Click(Cards + $"GiftDay{day.day}/GiftDay{day.day}Claim");
            foreach (var id in day.ids)
                Assert.True(day.kind == "Skins" ? m.Store.Has(SaveKeys.SkinOwned(id)) : m.Store.Get(SaveKeys.BoughtWeapon(id)) == 1, $"day {day.day}: {id}");
            // The store is shared by all rounds, so the flag this claim left is removed before the
            // next round plants its own.
            m.Store.DeleteKey(SaveKeys.DailyGiftDay(day.day).Name);
        }
        Assert.Equal(0, m.Coins);
    }

    [Fact]
    public void A_gift_the_purse_cannot_hold_is_not_recorded_as_taken()
    {
        var m = new RewardMenu(T);
        // Only 10 coins fit below the cap while day one pays 500. The claim must be refused whole,
        // with no part payment, no time and no flag, so that the player can take it later.
        m.Store.SetInt(SaveKeys.Coins.Name, SaveKeys.BalanceCap - 10);
        OpenGifts(m.Open());
        m.F.Click(Cards + "GiftDay1/GiftDay1Claim");
        Assert.Equal(SaveKeys.BalanceCap - 10, m.Coins);
        Assert.False(m.Store.Has(SaveKeys.DailyGifts));
        Assert.False(m.Store.Has(SaveKeys.DailyGiftDay(1)));
        Assert.Equal("get gift", Label(m, 1));
        // Only the presence of a message is required, not its wording.
        Assert.NotEqual("", m.F.TextAt(Cards + "GiftMessage"));
    }
}

/// <summary>The calendar's gifts name looks and weapons that exist, or a claim would grant nothing a player can use.</summary>
public class DailyGiftsContentTests
{
    [Fact]
    public void Every_look_and_weapon_a_gift_names_exists()
    {
        var content = new Game.Content.ContentLoader(Game.Content.ContentFolder.Find());
        var bodies = content.Load<Game.Hero.HeroBodies>();
        var weapons = content.Load<Game.Economy.WeaponCatalogue>();
        // Every day's ids are checked, including money days. For any kind but "Skins" an id is
        // looked up as a weapon, so a stray id on a money day fails too.
        foreach (var day in content.Load<DailyGiftsContent>().days)
            foreach (var id in day.ids)
                Assert.True(day.kind == "Skins" ? bodies.IndexOfSkin(id) >= 0 : weapons.weapons.Any(w => w.weaponUniqueId == id), $"day {day.day}: '{id}'");
    }
}
