/*
 * Plays stage 1 in its real scene to check that bonuses and payouts survive the ways a stage can
 * end. Each test starts from StageRun with a stored profile, sets the gold found, and fells the
 * hero with a huge hit. From there the countdown runs out, the player goes home, or an advert
 * brings the hero back. Coins are read after each step, because several endings can follow one
 * another and the gold may be paid just once between them.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>How a stage in the real scene ends and pays: the bonuses brought in, the fallen hero's countdown, the payouts once only.</summary>
public class StageOutcomeTests
{
    private static FrontEndFixture Stage1(int coins = 0, Action<SettingsStore>? profile = null) => StageRun.Start(coins: coins, profile: profile);

    // The defeat pop-up's buttons, found by their unique names.
    private static void Press(FrontEndFixture f, string name)
    {
        // The name lookup is followed by checks that the button is visible and accepts the click,
        // so a hidden or disabled one fails here and not later.
        var go = f.World.Objects.Find(name)!;
        Assert.True(go.ActiveInHierarchy);
        Assert.True(go.GetComponent<Button>()!.Click());
        f.Step();
    }

    private static PlayerManager Record(FrontEndFixture f) => PlayerManager.Shared(f.World).LocalPlayerInstance!.GetComponent<PlayerManager>()!;

    [Fact]
    public void The_stages_attack_bonuses_reach_the_spawned_hero_and_stay_through_a_level_up()
    {
        // The run without bonuses is the baseline, so the test does not depend on the warrior's
        // own attack numbers. The stored 12.7 and 5.5 must add 12 and 5 to them.
        var plain = Stage1();
        var bonus = Stage1(profile: s => { s.SetFloat("PhysAttackBonus", 12.7f); s.SetFloat("MagicAttackBonus", 5.5f); });
        Assert.Equal(Record(plain).physDmg + 12, Record(bonus).physDmg);
        Assert.Equal(Record(plain).magDmg + 5, Record(bonus).magDmg);

        foreach (var f in new[] { plain, bonus })
        {
            var hero = PlayerManager.Shared(f.World).LocalPlayerInstance!;
            hero.GetComponent<LevelUpController>()!.GetExp(1000);
            f.Step(2);
        }
        // Makes sure the experience really raised the level; without that the two checks below
        // would prove nothing new.
        Assert.True(Record(bonus).Level > 1);
        Assert.Equal(Record(plain).Level, Record(bonus).Level);
        Assert.Equal(Record(plain).physDmg + 12, Record(bonus).physDmg);
        Assert.Equal(Record(plain).magDmg + 5, Record(bonus).magDmg);
    }

    [Fact]
    public void A_fallen_heros_countdown_says_the_stage_is_lost_and_at_zero_the_summary_keeps_the_gold_once()
    {
        var f = Stage1(coins: 5);
        StageStatistics.Shared(f.World).GoldFound = 12.9f;
        // The damage is far beyond the hero's health, so a single hit fells him.
        PlayerManager.Shared(f.World).LocalPlayerInstance!.GetComponent<GetDamage>()!.GetDamageVoronka(null, 999999, null);
        f.Step(2);
        var popUp = f.World.Objects.FindComponent<DeathPopUp>()!;
        Assert.Equal("The stage is lost in", f.World.Objects.Find("CountdownText")!.GetComponent<Text>()!.Content);
        Assert.Equal("The stage is lost in", popUp.CountdownMeaning);
        // Two frames after the fall slightly less than five seconds remain, which is cut to 4.
        Assert.Equal("4", popUp.timerText!.Content); // the whole part of what is left
        Assert.Equal(5, f.Store.Get(SaveKeys.Coins)); // nothing paid while the player may still respawn

        // Long enough for the countdown to run out, which replaces the death pop-up with the
        // defeat summary and pays 12 of the 12.9 gold: 5 + 12 = 17.
        f.Seconds(5.2f);
        Assert.Null(f.World.Objects.FindComponent<DeathPopUp>());
        var summary = f.World.Objects.FindIncludingInactive("DefeatPopUp")!;
        Assert.True(summary.ActiveInHierarchy);
        Assert.Equal("12.9", f.TextAt("StageCanvas/DefeatPopUp/Box/GoldFound"));
        Assert.Equal(17, f.Store.Get(SaveKeys.Coins));
        Assert.True(StageProcessing.Shared(f.World).PauseGame);
        // The summary is on top: its button takes the press, not the fight controls under it.
        f.Step();
        var toMenu = f.Object("StageCanvas/DefeatPopUp/Box/ToMenu").GetComponent<UiRect>()!.ScreenRect;
        // The hit may land on a child of the button, such as its label, so the button is looked up
        // through the parents.
        Assert.Same(f.Object("StageCanvas/DefeatPopUp/Box/ToMenu"), f.World.Ui.HitTest(toMenu.Center)!.GetComponentInParent<Button>()!.GameObject);

        // Giving up, or the portal, afterwards pays nothing more.
        f.World.Objects.FindComponent<StageProcessing>()!.DefeatPopUpShow();
        StageRun.EnterPortal(f);
        Assert.Equal(17, f.Store.Get(SaveKeys.Coins));
    }

    [Fact]
    public void A_fallen_hero_who_goes_home_keeps_the_gold_once_and_one_who_respawns_keeps_playing()
    {
        var f = Stage1(coins: 5);
        StageStatistics.Shared(f.World).GoldFound = 8;
        // Kept for both falls, which works because the respawn revives the same hero object.
        var intake = PlayerManager.Shared(f.World).LocalPlayerInstance!.GetComponent<GetDamage>()!;
        intake.GetDamageVoronka(null, 999999, null);
        f.Step(2);
        Press(f, "RespawnButton");
        AdvertSteps.WatchToTheEnd(f); // the respawn's rewarded advert
        Assert.Null(f.World.Objects.FindComponent<DeathPopUp>());
        Assert.Equal(5, f.Store.Get(SaveKeys.Coins));
        Assert.False(StageProcessing.Shared(f.World).PauseGame);

        intake.GetDamageVoronka(null, 999999, null);
        f.Step(2);
        var popUp = f.World.Objects.FindComponent<DeathPopUp>()!;
        Press(f, "HomeButton");
        // Called directly after the button press to stand for a second request to go home: 8 gold
        // on 5 coins gives 13, not 21.
        popUp.GoHomeButton();
        Assert.Equal(13, f.Store.Get(SaveKeys.Coins));
        f.StepUntilScene(1);
        // Checked again in the menu, because leaving the stage must not pay a second time.
        Assert.Equal(13, f.Store.Get(SaveKeys.Coins));
    }
}
