/*
 * Follows the reward advert offered on the cup's end panels and the periodic interstitial that can
 * cut into a battle. A test ends a battle through CupFixture, clicks Bonus or waits for the timer,
 * and then plays the advert out or breaks it off. Adverts is shared by both kinds and shows one at
 * a time, so several tests make the two meet. What is checked is that the bonus pays once or not
 * at all, that the clock runs again afterwards, and that the end panel can still be used.
 */
using FourBanners.Engine;
using FourBanners.Game.Modes.Cup;
using FourBanners.Game.Platform;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Modes.Cup;

/// <summary>The advert bonus of the cup's end panels, and the cup's adverts around it.</summary>
public class CupBonusTests
{
    private const string Win = "CupCanvas/WinPanel/Box/", Lost = "CupCanvas/DefeatPanel/Box/";
    private const string AdvertClose = "AdvertCanvas/AdvertScreen/AdvertClose";

    /// <summary>
    /// Brings the battle to the wanted end and confirms it. WinBattle steps a frame itself but
    /// HeroFalls does not, so the step here is what lets a defeat be noticed.
    /// </summary>
    private static void End(CupFixture c, CupOutcome end)
    {
        if (end == CupOutcome.Won) c.WinBattle();
        else c.HeroFalls();
        c.Step();
        Assert.Equal(end, c.Mode.Outcome);
    }

    /// <summary>
    /// Pairs the panel of this end with the path of its own Retry button, so that one test body
    /// serves both ends.
    /// </summary>
    private static (WinMode Panel, string Retry) EndPanel(CupFixture c, CupOutcome end) =>
        end == CupOutcome.Won ? (c.WinPanel, Win + "Retry") : (c.DefeatPanel, Lost + "Retry");

    [Fact]
    public void A_watched_bonus_doubles_the_shown_win_pays_the_formula_from_its_own_numbers_once_and_says_so()
    {
        var c = new CupFixture(bots: 1);
        c.WinBattle();
        Assert.Equal((500, 25), (c.Coins, c.Crystals));
        // What the label says is only what the player sees: the payout never reads it.
        c.World.Objects.FindPath(Win + "Coins")!.GetComponent<Text>()!.Content = "999999";

        c.F.Click(Win + "Bonus");
        // Asking stays true while the advert is pending and drops again when it closes early or
        // none is ready.
        Assert.True(c.WinPanel.Asking);
        AdvertSteps.WatchToTheEnd(c.F);
        Assert.Equal(("1000", "50"), (c.Text(Win + "Coins"), c.Text(Win + "Crystals")));
        // The win's 500 and 25 are in the store already, and the doubled 1000 and 50 come on top:
        // 1500 and 75.
        Assert.Equal((1500, 75), (c.Coins, c.Crystals));
        Assert.False(c.World.Objects.FindPath(Win + "Bonus")!.ActiveSelf);
        Assert.Equal("Reward x2: +1000 coins, +50 crystals", c.Text(Win + "BonusPaid"));

        // Once paid, a new request is refused and a repeated payout changes neither store nor
        // label.
        Assert.False(c.WinPanel.GetDoubleBonus(2));
        c.WinPanel.GiveDoubleBonus(); // a late second call of the advert's payout
        c.Step();
        Assert.Null(Adverts.Of(c.World).Showing);
        Assert.Equal((1500, 75), (c.Coins, c.Crystals));
        Assert.Equal("1000", c.Text(Win + "Coins"));
    }

    [Fact]
    public void The_defeat_panels_bonus_shows_and_pays_double_its_consolation()
    {
        var c = new CupFixture(bots: 1);
        c.HeroFalls();
        c.Step();
        c.F.Click(Lost + "Bonus");
        AdvertSteps.WatchToTheEnd(c.F);
        Assert.Equal(("200", "20"), (c.Text(Lost + "Coins"), c.Text(Lost + "Crystals")));
        // A defeat stores nothing by itself, so the doubled 100 and 10 are the whole balance,
        // unlike after a win.
        Assert.Equal((200, 20), (c.Coins, c.Crystals));
    }

    [Fact]
    public void A_bonus_advert_closed_early_pays_nothing_and_the_bonus_can_be_asked_again()
    {
        var c = new CupFixture(bots: 1);
        c.WinBattle();
        var ads = Adverts.Of(c.World);
        // This setting makes the advert end before its reward is earned.
        ads.Availability = AdvertAvailability.CloseEarly;
        c.F.Click(Win + "Bonus");
        c.World.StepUntil(() => ads.Showing == null, 60 * 20, CupFixture.Frame);
        c.Step();
        Assert.Equal(1, ads.ClosedEarly);
        // Asking must be cleared here, since the second click below has to start a new advert.
        Assert.False(c.WinPanel.Asking);
        Assert.Equal((500, 25), (c.Coins, c.Crystals));
        Assert.Equal("500", c.Text(Win + "Coins"));
        Assert.Equal(1f, c.World.Time.TimeScale);

        ads.Availability = AdvertAvailability.Ready;
        c.F.Click(Win + "Bonus");
        AdvertSteps.WatchToTheEnd(c.F);
        Assert.Equal((1500, 75), (c.Coins, c.Crystals));
    }

    [Fact]
    public void With_no_advert_ready_the_loading_panel_shows_for_a_moment_and_nothing_is_paid()
    {
        var c = new CupFixture(bots: 1);
        c.WinBattle();
        // Set before the click, because the panel finds out whether an advert is ready when the
        // bonus is asked for.
        Adverts.Of(c.World).Availability = AdvertAvailability.None;
        c.F.Click(Win + "Bonus");
        var loading = c.World.Objects.FindPath(Win + "AdsIsLoading")!;
        Assert.True(loading.ActiveInHierarchy);
        Assert.Equal("The advert is still loading...", c.Text(Win + "AdsIsLoading/Box/Text"));
        c.Seconds(1.3f);
        // The notice is still up after 1.3 seconds and gone by 1.6, so its duration may change
        // only within that span without breaking the test.
        Assert.True(loading.ActiveSelf);
        c.Seconds(0.3f);
        Assert.False(loading.ActiveSelf);
        Assert.False(c.WinPanel.Asking);
        // The button stays for another try, whereas a paid bonus hides it.
        Assert.True(c.World.Objects.FindPath(Win + "Bonus")!.ActiveSelf);
        Assert.Equal((500, 25), (c.Coins, c.Crystals));
    }

    [Fact]
    public void The_periodic_interstitial_freezes_the_battle_and_gives_the_clock_back_and_one_asked_over_another_advert_is_dropped_on_purpose()
    {
        // The fixture's scene gets interstitials only when periodic is set; the other battles here
        // run without them.
        var c = new CupFixture(bots: 1, periodic: true);
        var ads = Adverts.Of(c.World);
        var timer = c.World.Objects.FindComponent<AdTime>()!;
        c.World.StepUntil(() => ads.Showing != null, 60 * 70, CupFixture.Frame);
        // Being unrewarded is what tells the interstitial from the bonus advert on the same
        // Showing property.
        Assert.False(ads.Showing!.rewarded);
        c.Seconds(0.5f);
        Assert.Equal(0f, c.World.Time.TimeScale);
        AdvertSteps.WatchToTheEnd(c.F);
        Assert.Equal(1f, c.World.Time.TimeScale);
        // The frozen battle has not been decided meanwhile: the bot still lives and can be felled
        // next.
        Assert.Equal(CupOutcome.Fighting, c.Mode.Outcome);

        // The battle is won and the bonus advert is on screen when the next interstitial is asked for.
        c.WinBattle();
        c.F.Click(Win + "Bonus");
        // Asked for directly instead of waiting for the timer, so that it surely meets the bonus
        // advert. The rewarded one keeps the screen, and the dropped one is counted and logged.
        ads.RequestInterstitial();
        Assert.Equal(1, ads.InterstitialsDropped);
        Assert.Contains(c.World.Log.Lines, l => l.Contains("interstitial dropped", StringComparison.Ordinal));
        Assert.True(ads.Showing!.rewarded);
        AdvertSteps.WatchToTheEnd(c.F);
        Assert.Null(ads.Showing);
        Assert.Equal(1f, c.World.Time.TimeScale);
        Assert.Equal((1500, 75), (c.Coins, c.Crystals));
        // The dropped request does not count as shown; the one here is the interstitial from the
        // start of the battle.
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.True(timer.timer < 60);
    }

    [Fact]
    public void A_bonus_advert_whose_battle_goes_meanwhile_pays_nothing_later_and_gives_the_clock_back()
    {
        var c = new CupFixture(bots: 1);
        c.WinBattle();
        // Kept in a local because c.WinPanel goes through the battle's mode, which can no longer
        // be found once the menu has loaded.
        var panel = c.WinPanel;
        c.F.Click(Win + "Bonus");
        Assert.NotNull(Adverts.Of(c.World).Showing);
        c.F.Load(Game.Meta.SceneTable.MenuIndex);
        // Long enough for a payout still pending to arrive, if leaving the battle had not
        // cancelled it.
        c.Seconds(6);
        Assert.True(panel.IsDestroyed);
        Assert.Null(Adverts.Of(c.World).Showing);
        Assert.Equal(1f, c.World.Time.TimeScale);
        // The win itself was paid before the advert was asked for, so 500 and 25 remain and just
        // the bonus is lost.
        Assert.Equal((500, 25), (c.Coins, c.Crystals));
        Assert.Equal(0, Adverts.Of(c.World).RewardsPaid);
    }

    [Theory]
    [InlineData(CupOutcome.Won, false)]
    [InlineData(CupOutcome.Lost, false)]
    [InlineData(CupOutcome.Won, true)]
    [InlineData(CupOutcome.Lost, true)]
    public void No_periodic_advert_comes_over_an_ended_battle_and_a_warning_already_up_goes_without_one(CupOutcome end, bool duringWarning)
    {
        var c = new CupFixture(bots: 1, periodic: true);
        var ads = Adverts.Of(c.World);
        var timer = c.World.Objects.FindComponent<AdTime>()!;
        if (duringWarning)
        {
            // The end then falls between the warning and its advert, the case where the request is
            // already on its way.
            c.World.StepUntil(() => timer.Warning, 60 * 70, CupFixture.Frame);
            Assert.True(c.Object("AdTimeCanvas/AdsAlert").ActiveSelf);
        }
        End(c, end);

        // Two and a half minutes on the end panel, so that a timer still running would have time
        // to ask again.
        c.Seconds(150);
        Assert.Equal(0, ads.InterstitialRequests);
        Assert.Null(ads.Showing);
        Assert.False(timer.Warning);
        Assert.False(c.Object("AdTimeCanvas/AdsAlert").ActiveSelf);
        Assert.Equal(1f, c.World.Time.TimeScale);
        var (panel, retry) = EndPanel(c, end);
        // PointAndClick presses at a screen position and the topmost widget takes it, so an alert
        // or advert left over the panel would make this fail.
        c.PointAndClick(retry);
        Assert.Equal(CupFixture.Scene, panel.Chosen);
    }

    [Theory]
    [InlineData(CupOutcome.Won)]
    [InlineData(CupOutcome.Lost)]
    public void An_end_panel_that_comes_up_while_an_advert_shows_stays_under_it_and_the_adverts_close_takes_the_mouse(CupOutcome end)
    {
        var c = new CupFixture(bots: 1, periodic: true);
        var ads = Adverts.Of(c.World);
        c.World.StepUntil(() => ads.Showing != null, 60 * 70, CupFixture.Frame);
        // The card is held because Showing turns null when the advert closes, while Finished is
        // read from the card itself.
        var card = ads.Showing!;
        // The last blow of the battle lands in the frame the advert comes up.
        End(c, end);
        Assert.NotNull(ads.Showing);

        c.World.StepUntil(() => card.Finished, 60 * 10, CupFixture.Frame);
        c.Step();
        // The name returned is what the press landed on, which shows the advert lying above the
        // end panel.
        Assert.Equal("AdvertClose", c.PointAndClick(AdvertClose));
        Assert.Null(ads.Showing);
        Assert.Equal(1f, c.World.Time.TimeScale);
        var (panel, retry) = EndPanel(c, end);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        // With the advert gone the same kind of press must reach the panel beneath it.
        c.PointAndClick(retry);
        Assert.Equal(CupFixture.Scene, panel.Chosen);
    }
}
