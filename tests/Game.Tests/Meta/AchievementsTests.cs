/*
 * Plays the achievements list as a player would and checks its texts, bars and payouts. Opened
 * seeds the settings store, opens the menu and clicks through to the panel; Row then fetches one
 * row's component by its number, and Claim presses that row's button. Progress lives in the store
 * as counters plus one key for each claimed milestone, so a test sets up any state by writing
 * those keys before the menu opens. Some tests also call the row's own Claim method, to show that
 * payment is guarded by the row and not by the button alone.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta.Achievements;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

/// <summary>The achievements screen through the real menu: rows from the content table, claims through the wallet.</summary>
public class AchievementsTests
{
    private static readonly DateTime T = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private const string List = "Canvas/AchievementsPanel/Box/AchievementsList/Content/";

    /// <summary>
    /// The profile is written before Open so that the screen's first drawing already meets those
    /// counters. The extra step lets one frame run before a test reads the rows.
    /// </summary>
    private static RewardMenu Opened(Action<SettingsStore> profile)
    {
        var m = new RewardMenu(T);
        profile(m.Store);
        m.Open();
        m.F.Click("Canvas/MainMenu/Achievements");
        m.F.Step();
        return m;
    }

    private static AchievementsRow Row(RewardMenu m, int n) => m.F.Object(List + "Achievement" + n).GetComponent<AchievementsRow>()!;
    /// <summary>
    /// Goes through the UI by path, unlike a direct call to the row's own Claim method.
    /// </summary>
    private static void Claim(RewardMenu m, int n) => m.F.Click(List + $"Achievement{n}/Achievement{n}Claim");

    /// <summary>
    /// At level 17 the milestones 5, 10 and 15 are all due at once. The row offers the lowest
    /// unclaimed one first and caps the count at it, hence "5 / 5" and not "17 / 5". Three presses
    /// pay 125 each, 375 in all.
    /// </summary>
    [Fact]
    public void A_warrior_at_level_17_is_paid_for_5_10_and_15_in_turn_then_heads_for_20()
    {
        var m = Opened(s => s.SetInt("Warriorlevel", 17));
        var row = Row(m, 4);
        Assert.Equal("Dude! you forgot reward!", row.description!.Content);
        Assert.Equal("5 / 5", row.statusText!.Content);
        for (var i = 1; i <= 3; i++)
        {
            Claim(m, 4);
            Assert.Equal(125 * i, m.Coins);
        }
        // Each paid milestone leaves its own key, and those keys are what moves the row on to 20.
        Assert.All(new[] { 5, 10, 15 }, n => Assert.True(m.Store.HasKey("achievementslevelsWarrior" + n)));
        Assert.Equal("You need to level up to 20 level", row.description.Content);
        Assert.Equal("17 / 20", row.statusText.Content);
        Assert.False(row.receiveGoldsButton!.IsInteractable());

        // A press that reaches the row with nothing due pays nothing and writes nothing.
        var keys = m.Store.Entries.Count();
        row.Claim();
        Assert.Equal(375, m.Coins);
        Assert.Equal(keys, m.Store.Entries.Count());
    }

    /// <summary>
    /// A row aims at its lowest unclaimed milestone, so with 100 to 2100 claimed a count of 2150
    /// heads for 2200. The shown count is capped at the target (30 against 25 reads "25 / 25"), and
    /// an absent wave counter reads as 1, not 0. Once the last milestone is claimed the row stays
    /// full, as with 100000 damage.
    /// </summary>
    public static TheoryData<int, string, int, string, string, float> Progress => new()
    {
        // row, counter key (int), value or -1 for absent, claimed milestones (comma list), status, bar
        { 5, "achievementswaves", -1, "", "1 / 10", 0.1f },
        { 6, "achievementsGoldSingle", 12345, "10000", "12345 / 20000", 12345f / 20000 },
        { 6, "achievementsGoldSingle", 20000, "10000,20000", "20000 / 30000", 20000f / 30000 },
        { 7, "achievementskillscreep", 2150, string.Join(",", Enumerable.Range(1, 21).Select(i => i * 100)), "2150 / 2200", 2150f / 2200 },
        { 8, "achievementsdealdamage", 100000, "50000,100000", "100000 / 100000", 1f },
        { 9, "Warriorstr", 30, "25", "30 / 50", 0.6f },
        { 10, "Mageintl", 30, "", "25 / 25", 1f },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Each_row_heads_for_its_next_milestone(int n, string key, int value, string claimed, string status, float bar)
    {
        // Rows 9 and 10 keep their claims under a different prefix from the hero stat they count.
        // The others append the milestone to the counter's key, as in
        // "achievementsGoldSingle10000".
        var prefix = n switch { 9 => "achievementswarstr", 10 => "achievementsmageint", _ => key };
        var m = Opened(s =>
        {
            // A value of -1 leaves the key unwritten, which tests the row's default and not a
            // stored number.
            if (value >= 0) s.SetInt(key, value);
            foreach (var c in claimed.Split(',', StringSplitOptions.RemoveEmptyEntries)) s.SetInt(prefix + c, 1);
        });
        var row = Row(m, n);
        Assert.Equal(status, row.statusText!.Content);
        Assert.Equal(bar, row.statusImage!.FillAmount, 3);
    }

    [Fact]
    public void Arena_kills_of_12_pay_two_milestones_of_crystals_one_after_the_other()
    {
        var m = Opened(s => s.SetInt("arenakills", 12));
        Claim(m, 16);
        // The button has to stay live after the first payment, because 12 kills cover a second
        // milestone. The two pay 200 crystals together, and the row then heads for 15.
        Assert.True(Row(m, 16).receiveGoldsButton!.IsInteractable());
        Claim(m, 16);
        Assert.Equal(200, m.Crystals);
        Assert.Equal("12 / 15", Row(m, 16).statusText!.Content);
        Assert.Equal(0, m.Coins);
    }

    [Fact]
    public void Arena_damage_keeps_counting_small_hits_past_a_float_and_reads_an_old_float_total()
    {
        var store = new SettingsStore();
        // 16777216 is 2 to the power 24, where neighbouring floats lie 2 apart, so adding 1 to a
        // float total would change nothing. Ten hits of 1 reach 16777226 only if the sum is kept
        // in a wider type.
        store.SetFloat("arenadealdamage", 16777216f);
        for (var i = 0; i < 10; i++) ArenaDamageTotal.Add(store, 1);
        Assert.Equal(16777226d, ArenaDamageTotal.Read(store));
        // A NaN would spoil the total for good and a negative hit would lower it, so both must
        // leave it unchanged.
        ArenaDamageTotal.Add(store, double.NaN);
        ArenaDamageTotal.Add(store, -5);
        Assert.Equal(16777226d, ArenaDamageTotal.Read(store));

        var m = Opened(s => s.SetString("arenadealdamage", "100000.5"));
        var row = (AchievementsArenaDealDamage)Row(m, 17);
        // The counter drops the fraction: 100000.5 counts as 100000, which still reaches both the
        // 50000 and the 100000 milestone.
        Assert.Equal(100000, row.Counter);
        Claim(m, 17);
        Claim(m, 17);
        Assert.Equal(200, m.Crystals);
        Assert.True(m.Store.HasKey("arenadealdamage50000") && m.Store.HasKey("arenadealdamage100000"));
    }

    [Fact]
    public void A_look_counts_only_for_its_own_class_and_its_row_pays_once()
    {
        // "Ranger" is a Rogue look: it must not complete the warrior's row.
        var m = Opened(s => s.SetInt("Ranger-hero", 1));
        var war = Row(m, 13);
        var rogue = Row(m, 15);
        Assert.Equal("You should buy at least one skin of war", war.description!.Content);
        Assert.Equal("nothing bought", war.statusText!.Content);
        Assert.Equal(0f, war.statusImage!.FillAmount);
        Assert.Equal("get your rewards!", rogue.description!.Content);

        Claim(m, 15);
        // The direct call comes after the click has already paid, so the balance stays at 5000
        // only if the row itself refuses.
        rogue.Claim();
        Assert.Equal(5000, m.Coins);
        Assert.Equal("achievement completed", rogue.description.Content);
        Assert.Equal("Good job!", rogue.statusText!.Content);
        Assert.False(rogue.receiveGoldsButton!.IsInteractable());

        // Reopening the panel shows that completion is remembered and does not pay again.
        m.F.Click("Canvas/AchievementsPanel/Box/Close");
        m.F.Click("Canvas/MainMenu/Achievements");
        Assert.Equal("achievement completed", Row(m, 15).description!.Content);
        Assert.Equal(5000, m.Coins);
    }
}
