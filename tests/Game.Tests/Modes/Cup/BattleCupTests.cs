/*
 * Plays short cup battles in the whole game's world and checks how they end: the last bot goes,
 * the hero falls, or the player leaves by the menu. A test builds a CupFixture, deals blows
 * through it and steps frames so that the mode, HUD and panels can react. It then reads the
 * outcome, the panel texts and the save store, where a win's pay and league progress end up.
 * Progress writes a save at a chosen league, map and stage; the fixture runs it before the
 * battle's scene loads.
 */
using FourBanners.Engine;
using FourBanners.Game.Modes.Cup;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Modes.Cup;

/// <summary>A battle of the cup from its first frame to its end panel, with the game's own heroes as bots.</summary>
public class BattleCupTests
{
    private const string Hud = "Canvas/CupCounts/";

    [Fact]
    public void The_hud_counts_the_living_and_the_heros_kills_and_the_last_bot_down_wins_and_pays_once()
    {
        // Three bots and the hero make four alive, while enemies holds the bots alone.
        var c = new CupFixture(bots: 3);
        c.Seconds(0.6f);
        Assert.Equal(3, c.Mode.enemies.Count);
        Assert.Equal("Alive: 4", c.Text(Hud + "AliveCount"));
        Assert.Equal("Kills: 0", c.Text(Hud + "KillsCount"));
        Assert.Equal("Bronze - map 1 - stage 1", c.Text("Canvas/CupBattle/Text"));

        // Bots searches the world anew on each call, so the list is kept here and its indices go
        // on meaning the same fighters after some have fallen.
        var bots = c.Bots;
        // HeroFells passes the hero's collider and PlayerManager with the blow, which is how the
        // kill is credited; NobodyFells passes null for both.
        c.HeroFells(bots[0]);
        c.Step();
        Assert.Equal(("Alive: 3", "Kills: 1"), (c.Text(Hud + "AliveCount"), c.Text(Hud + "KillsCount")));
        Assert.Equal(CupOutcome.Fighting, c.Mode.Outcome);

        // The two last fall in one frame, and the win is asked for again besides.
        CupFixture.NobodyFells(bots[1]);
        c.HeroFells(bots[2]);
        c.Mode.CheckWin();
        c.Mode.Win();
        c.Step();
        Assert.Equal(CupOutcome.Won, c.Mode.Outcome);
        // Three bots are down but the count is 2, since the one felled by nobody adds no kill.
        Assert.Equal("Kills: 2", c.Text(Hud + "KillsCount"));
        Assert.True(c.WinPanel.GameObject.ActiveInHierarchy);
        Assert.False(c.DefeatPanel.GameObject.ActiveSelf);
        Assert.Equal(("500", "25"), (c.Text("CupCanvas/WinPanel/Box/Coins"), c.Text("CupCanvas/WinPanel/Box/Crystals")));
        // Stage 1 pays 500 and 25. A second payment from the extra CheckWin or Win would show here
        // as 1000 and 50.
        Assert.Equal((500, 25), (c.Coins, c.Crystals));
        // The win moves the save from stage 1 to stage 2, both as the stage played next and as the
        // one reached on Bronze map 0.
        Assert.Equal(2, c.Store.Get(SaveKeys.CurrentLeagueStage));
        Assert.Equal(2, c.Store.Get(SaveKeys.LeagueMapStages("Bronze", 0)));

        // The hero falling after the win changes nothing.
        c.HeroFalls();
        c.Step();
        Assert.Equal(CupOutcome.Won, c.Mode.Outcome);
        Assert.False(c.DefeatPanel.GameObject.ActiveSelf);
        Assert.Equal((500, 25), (c.Coins, c.Crystals));
    }

    [Fact]
    public void A_fallen_hero_loses_and_later_bot_deaths_do_not_turn_it_into_a_win()
    {
        var c = new CupFixture(bots: 2);
        c.HeroFalls();
        c.Step();
        Assert.Equal(CupOutcome.Lost, c.Mode.Outcome);
        Assert.True(c.DefeatPanel.GameObject.ActiveInHierarchy);
        // The panel's amounts are the base that the bonus advert doubles; the store is checked
        // separately below.
        Assert.Equal(("100", "10"), (c.Text("CupCanvas/DefeatPanel/Box/Coins"), c.Text("CupCanvas/DefeatPanel/Box/Crystals")));
        foreach (var bot in c.Bots) CupFixture.NobodyFells(bot);
        c.Step();
        Assert.Equal(CupOutcome.Lost, c.Mode.Outcome);
        Assert.False(c.WinPanel.GameObject.ActiveSelf);
        Assert.Equal((0, 0), (c.Coins, c.Crystals)); // a defeat stores nothing by itself
        Assert.Equal(1, c.Store.Get(SaveKeys.CurrentLeagueStage));
    }

    [Fact]
    public void The_last_bot_felled_by_another_hand_still_wins_with_no_kill_counted_and_the_jingle_plays_once()
    {
        var c = new CupFixture(bots: 1);
        var sink = new RecordingAudioSink();
        // The sink has to be in place before the bot falls, or the jingle would go unrecorded.
        c.World.Audio.Sink = sink;
        var sound = c.WinPanel.GetComponent<BattleCup_WinModeSound>()!;
        CupFixture.NobodyFells(c.Bots[0]);
        c.Step();
        Assert.Equal(CupOutcome.Won, c.Mode.Outcome);
        Assert.Equal(0, c.Mode.killsCount);
        // The jingle comes with a delay: none in the frame of the win, one within the next 0.15
        // seconds.
        Assert.Equal(0, sink.CountOf(CupSounds.WinJingle));
        c.Seconds(0.15f);
        Assert.Equal(1, sink.CountOf(CupSounds.WinJingle));
        Assert.NotNull(sound.GetComponent<AudioSource>());
        c.Seconds(3.1f);
        // The AudioSource is there for the jingle and is gone by 3.25 seconds after the win (0.15
        // + 3.1).
        Assert.Null(sound.GetComponent<AudioSource>());
        Assert.Equal(1, sink.CountOf(CupSounds.WinJingle));
    }

    [Fact]
    public void A_bot_gone_without_falling_leaves_the_living_too()
    {
        var c = new CupFixture(bots: 2);
        c.World.Destroy(c.Bots[0]);
        c.Step(2);
        Assert.Single(c.Mode.enemies);
        Assert.Equal(CupOutcome.Fighting, c.Mode.Outcome);
        // Bots is searched again, so index 0 is now the bot that was left. With it gone no enemy
        // remains, and the win comes without a blow.
        c.World.Destroy(c.Bots[0]);
        c.Step(2);
        Assert.Equal(CupOutcome.Won, c.Mode.Outcome);
    }

    /// <summary>Where each choice of the panel goes after winning a stage (the stage read when the battle started).</summary>
    [Theory]
    [InlineData("Gold", 1, 3, "Next", CupFixture.Scene, 700, 35)]
    [InlineData("Gold", 1, 3, "Retry", CupFixture.Scene, 700, 35)]
    [InlineData("Bronze", 0, 5, "Next", 6, 900, 45)]
    [InlineData("Argent", 2, 5, "Next", 8, 900, 45)]
    [InlineData("Gold", 3, 5, "Next", 1, 600, 40)]
    [InlineData("Bronze", 1, 2, "Home", 1, 600, 30)]
    public void Each_way_on_loads_its_scene_once(string league, int map, int stage, string choice, int scene, int coins, int crystals)
    {
        var c = new CupFixture(bots: 1, stored: s => Progress(s, league, map, stage));
        CupFixture.NobodyFells(c.Bots[0]);
        c.Step();
        // Pay depends on tier and stage. Stage 3 gives 700 and 35 and stage 5 gives 900 and 45,
        // but stage 5 of Gold's map 3 finishes the league and pays that tier instead, 600 and 40.
        Assert.Equal((coins, crystals), (c.Coins, c.Crystals));
        c.F.Click("CupCanvas/WinPanel/Box/" + choice);
        // Next stays in the same scene while the map has stages left. After stage 5 it opens the
        // following map, so map 0 leads to scene 6 and map 2 to scene 8; after map 3 it goes to
        // scene 1, as Home does.
        Assert.Equal(scene, c.WinPanel.Chosen);
        Assert.False(c.WinPanel.GameObject.ActiveSelf);
        var loader = c.World.Objects.FindComponent<Game.Meta.SceneLoadingBgloader>()!;
        Assert.Equal(scene, loader.SceneID);
        // The click settles the choice and the loader's target at once, but the scene changes
        // later, so frames are stepped until it arrives.
        c.F.StepUntilScene(scene);
        Assert.Equal(scene, c.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_defeat_panel_retries_and_goes_home_but_has_no_next()
    {
        var c = new CupFixture(bots: 1);
        c.HeroFalls();
        c.Step();
        Assert.Null(c.World.Objects.FindPath("CupCanvas/DefeatPanel/Box/Next"));
        c.F.Click("CupCanvas/DefeatPanel/Box/Retry");
        Assert.Equal(CupFixture.Scene, c.DefeatPanel.Chosen);
    }

    [Fact]
    public void The_fight_menu_stops_the_battle_and_leaving_by_it_gives_the_clock_back_to_the_menu()
    {
        var c = new CupFixture(bots: 1);
        c.F.Click("CupCanvas/MenuCallBtn");
        Assert.Equal(0f, c.World.Time.TimeScale);
        c.F.Click("CupCanvas/MenuPause/Box/Resume");
        Assert.Equal(1f, c.World.Time.TimeScale);
        c.F.Click("CupCanvas/MenuCallBtn");
        // The menu is left with the clock standing at 0, so the next scene would start frozen if
        // leaving did not restore it.
        c.F.Click("CupCanvas/MenuPause/Box/ToMenu");
        c.F.StepUntilScene(Game.Meta.SceneTable.MenuIndex);
        Assert.Equal(1f, c.World.Time.TimeScale);
        Assert.Equal((0, 0, 1), (c.Coins, c.Crystals, c.Store.Get(SaveKeys.CurrentLeagueStage))); // leaving is no win
    }

    /// <summary>
    /// Writes the save of a player who has reached this spot, in the same keys the game reads. For
    /// Gold, 1, 3 that is Bronze and Argent finished with four maps each, Gold open with map 0
    /// finished, and map 1 open at stage 3.
    /// </summary>
    internal static void Progress(SettingsStore s, string league, int map, int stage)
    {
        var index = Game.Modes.Leagues.LeagueProgress.IndexOf(league);
        // Leagues are finished in LeagueWords order up to, but not including, the chosen one; for
        // the first league the loop does nothing.
        for (var i = 0; i < index; i++)
        {
            s.Set(SaveKeys.LeagueStatus(SaveKeys.LeagueWords[i]), SaveKeys.LeagueFinished);
            for (var m = 0; m < 4; m++) s.Set(SaveKeys.LeagueMap(SaveKeys.LeagueWords[i], m), SaveKeys.MapFinished);
        }
        s.Set(SaveKeys.LeagueStatus(league), SaveKeys.LeagueOpen);
        for (var m = 0; m < map; m++) s.Set(SaveKeys.LeagueMap(league, m), SaveKeys.MapFinished);
        s.Set(SaveKeys.LeagueMap(league, map), SaveKeys.MapOpen);
        // A map still at stage 1 gets no stage entry, as nothing on it has been won.
        if (stage > 1) s.Set(SaveKeys.LeagueMapStages(league, map), stage);
        s.Set(SaveKeys.CurrentLeague, league);
        s.Set(SaveKeys.CurrentLeagueMap, map);
        s.Set(SaveKeys.CurrentLeagueStage, stage);
    }
}
