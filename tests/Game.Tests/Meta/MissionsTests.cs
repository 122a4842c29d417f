/*
 * Checks how the daily mission gains progress, pays out and resets when the UTC date changes.
 * RewardMenu supplies the real game on a clock the test sets, and Mission opens the mission panel
 * on it. The state lives in two stored numbers, the kill count and a day marker written as year,
 * month and day in one integer. Tests seed both before opening the menu, because loading the menu
 * is what compares the marker with today.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

/// <summary>The daily mission: progress from the player's own kills in a real stage, one claim per UTC day.</summary>
public class MissionsTests
{
    /// <summary>
    /// Noon leaves room on both sides of midnight: eleven hours later is 23:00 on the same day,
    /// twelve hours later is 00:00 on 2 June.
    /// </summary>
    private static readonly DateTime T = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private const string Panel = "Canvas/MissionsPanel/Box/";

    /// <summary>
    /// Returns the same menu so that it can wrap Open or At in one expression. The menu must
    /// already be loaded, since the button is clicked at once.
    /// </summary>
    private static RewardMenu Mission(RewardMenu m)
    {
        m.F.Click("Canvas/MainMenu/Missions");
        return m;
    }

    /// <summary>
    /// The kill is credited through lastAttacker: creep 0 names the hero and counts, creep 1 names
    /// another creep and does not, so two deaths leave a progress of 1.
    /// </summary>
    [Fact]
    public void Monsters_the_players_hero_defeats_in_a_stage_advance_the_mission_and_others_do_not()
    {
        var m = new RewardMenu(T);
        m.Store.SetString("charSpawnCode", "warrior");
        m.F.Load(9);
        m.F.Seconds(1);
        var hero = PlayerManager.Shared(m.F.World).LocalPlayerInstance!;
        var creeps = m.F.World.Objects.FindComponents<Enemy>();
        Assert.True(creeps.Count >= 3);
        creeps[0].lastAttacker = hero;
        creeps[0].Die();
        creeps[1].lastAttacker = creeps[2].GameObject; // a blow the hero had no part in
        creeps[1].Die();
        m.F.Step();
        Assert.Equal(1, m.Store.Get(SaveKeys.FirstMission));
    }

    [Fact]
    public void The_goal_reached_pays_once_per_day_and_the_next_day_starts_afresh()
    {
        var m = new RewardMenu(T);
        m.Store.SetInt(SaveKeys.FirstMission.Name, 9);
        m.Store.SetInt(SaveKeys.MissionUpdateTime.Name, 20260601);
        Mission(m.Open());
        Assert.Equal("9 / 10", m.F.TextAt(Panel + "MissionBar/MissionProgress"));
        Assert.Equal(0.9f, m.F.Object(Panel + "MissionBar/Fill").GetComponent<Image>()!.FillAmount, 3);
        Assert.False(m.F.Object(Panel + "MissionClaim").ActiveSelf);
        Assert.False(m.F.Object("Canvas/MainMenu/Missions/Alert").ActiveSelf);

        m.Store.SetInt(SaveKeys.FirstMission.Name, 10);
        m.F.Step();
        Assert.True(m.F.Object("Canvas/MainMenu/Missions/Alert").ActiveSelf);
        m.F.Click(Panel + "MissionClaim");
        // Calls the claim directly because its button may no longer take a click. A second payment
        // would show as 1000 coins and 10 crystals.
        m.F.World.Objects.FindComponent<Game.Meta.Missions.Missions>()!.ClaimOn();
        Assert.Equal((500, 5), (m.Coins, m.Crystals));
        Assert.True(m.F.Object(Panel + "Claimed").ActiveSelf);

        // Reopened the same day: still claimed, nothing more to take.
        Mission(m.At(T.AddHours(11)));
        Assert.True(m.F.Object(Panel + "Claimed").ActiveSelf);
        Assert.Equal(500, m.Coins);

        // The new day clears the count, moves the marker from 20260601 to 20260602 and shows
        // ClaimOff in place of Claimed.
        Mission(m.At(T.AddHours(12)));
        Assert.Equal(0, m.Store.Get(SaveKeys.FirstMission));
        Assert.Equal(20260602, m.Store.Get(SaveKeys.MissionUpdateTime));
        Assert.True(m.F.Object(Panel + "ClaimOff").ActiveSelf);
    }

    /// <summary>
    /// A marker that differs from today in either direction starts a new day; 20270105 is later
    /// than 20270101 and still resets. In the rows, -1 means that no marker is stored, and then the
    /// progress of 7 is kept.
    /// </summary>
    [Theory]
    // stored marker, today (UTC), whether a new day began
    [InlineData(20261231, "2027-01-01T00:00:01Z", true)]
    [InlineData(365, "2027-01-01T00:00:01Z", true)] // a day of the year an older version stored
    [InlineData(20270101, "2027-01-01T23:59:59Z", false)]
    [InlineData(20270105, "2027-01-01T08:00:00Z", true)] // the clock was set back
    [InlineData(-1, "2027-01-01T08:00:00Z", false)] // the first start ever
    public void The_day_marker_compares_whole_dates(int stored, string now, bool newDay)
    {
        // AdjustToUniversal keeps the parsed time in UTC; the default would convert it to the
        // machine's zone and could move it to another date.
        var utc = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var m = new RewardMenu(utc);
        if (stored >= 0) m.Store.SetInt(SaveKeys.MissionUpdateTime.Name, stored);
        m.Store.SetInt(SaveKeys.FirstMission.Name, 7);
        m.Open();
        Assert.Equal(newDay ? 0 : 7, m.Store.Get(SaveKeys.FirstMission));
        Assert.Equal(newDay, m.F.World.Services.Shared<Game.Meta.Missions.MissionsShared>().MissionNeedToBeUpdate);
        // Today's marker is stored in all the cases, including the first start, so that the next
        // day can be recognised.
        Assert.Equal(utc.Year * 10000 + utc.Month * 100 + utc.Day, m.Store.Get(SaveKeys.MissionUpdateTime));
    }
}
