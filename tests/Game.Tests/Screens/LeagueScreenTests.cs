/*
 * Opens the battle cup panel through the menu and compares what it shows with the progress in the
 * store. Most tests store a profile through Open, which presses the menu's button, then read the
 * panel back with Leagues and Cards, which fold four league tiles and four map cards into
 * comma-joined strings so one assertion covers a row. Progress goes into the store before the
 * panel opens. Further tests follow a card into its arena, reach it by keys alone, match the map
 * scenes to the scene table and check that the labels are readable.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Modes.Cup;
using FourBanners.Game.Modes.Leagues;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;
using FourBanners.Game.Tests.Modes.Cup;
using static FourBanners.Game.Tests.Screens.ScreensFixture;

namespace FourBanners.Game.Tests.Screens;

/// <summary>The battle cup's screen in the menu: the leagues' markers, the map cards' texts and states, and the start of a map.</summary>
public class LeagueScreenTests
{
    private const string Box = "Canvas/LeaguePanel/Box/";

    /// <summary>
    /// The callback fills the store before the menu scene loads, since Menu runs it ahead of its
    /// Load, so the panel opens on that progress. The last step gives the opened panel a frame
    /// before a test reads it.
    /// </summary>
    private static FrontEndFixture Open(Action<SettingsStore>? stored = null)
    {
        var f = Menu(stored);
        // The four cup scenes, so an open card can start (the game's own arenas where they are built).
        foreach (var row in f.World.Content().Load<Game.Meta.SceneTable>().WithRole("battleCup"))
            if (f.World.Scenes.Find(row.buildIndex) == null) f.World.Scenes.Add(row.buildIndex, row.name, w => CupFixture.Arena(w, 1));
        f.Click("Canvas/MainMenu/BattleCup");
        f.Step();
        return f;
    }

    /// <summary>
    /// The string runs bronze, argent, gold, legend. Bronze passes null where the others pass their
    /// block object, so its marker is judged from the done mark and the text alone.
    /// </summary>
    private static string Leagues(FrontEndFixture f)
    {
        // Box ends in a slash so child names can be appended. Trimmed, it is the path of the box
        // itself, which carries the League component.
        var l = f.Object(Box.TrimEnd('/')).GetComponent<League>()!;
        return string.Join(",", League.Marker(l.bronzeDone, null, l.bronzeText), League.Marker(l.argentDone, l.argentBlock, l.argentText),
            League.Marker(l.goldDone, l.goldBlock, l.goldText), League.Marker(l.legendDone, l.legendBlock, l.legendText));
    }

    /// <summary>
    /// Maps count from zero, so the four cards are LeagueMap0 to LeagueMap3.
    /// </summary>
    private static LeagueMap Card(FrontEndFixture f, int map) => f.Object(Box + "LeagueMap" + map).GetComponent<LeagueMap>()!;

    private static string Cards(FrontEndFixture f) => string.Join(",", Enumerable.Range(0, 4).Select(m => Card(f, m).State));

    [Fact]
    public void A_fresh_profile_sees_bronze_open_the_rest_locked_and_only_the_first_map_to_fight()
    {
        var f = Open();
        Assert.Equal("open,locked,locked,locked", Leagues(f));
        Assert.Equal(SaveKeys.LeagueOpen, f.Store.Get(SaveKeys.LeagueStatus("Bronze")));
        // The key is spelled out, so a change of the stored name fails here even if SaveKeys
        // changes with it.
        Assert.True(f.Store.HasKey("bronzeLeague"));
        Assert.Equal("open,locked,locked,locked", Cards(f));
        // The text has four spaces before a zero count and a single one before the other counts,
        // as the theory's rows below also expect.
        Assert.Equal("Stages completed    0 / 5", f.TextAt(Box + "LeagueMap0/Steps"));
        Assert.Equal("Map 1", f.TextAt(Box + "LeagueMap0/Title"));
        Assert.Equal("Bronze league: maps", f.TextAt(Box + "MapsTitle"));
        Assert.True(Card(f, 0).CanStart);
        // An open card with nothing won lights 0 pips, while a locked one reports -1, which keeps
        // the two states apart.
        Assert.Equal((0, -1), (Card(f, 0).PipsLit, Card(f, 1).PipsLit));
        Assert.True(f.Object(Box + "LeagueMap0/Fight").ActiveSelf);
        foreach (var m in new[] { 1, 2, 3 })
        {
            Assert.False(f.Object(Box + "LeagueMap" + m).GetComponent<Button>()!.Interactable);
            // The locked card is also asked directly, so the refusal has to come from the card and
            // not only from its disabled button.
            Assert.False(Card(f, m).OnClick());
        }
        // Maps count from zero but stages from one, so a fresh profile stands at map 0, stage 1.
        Assert.Equal(("Bronze", 0, 1), (f.Store.Get(SaveKeys.CurrentLeague), f.Store.Get(SaveKeys.CurrentLeagueMap), f.Store.Get(SaveKeys.CurrentLeagueStage)));
    }

    /// <summary>The progress stored, what the tiles and cards show, and the words on the open card.</summary>
    [Theory]
    [InlineData("Bronze", 0, 3, "open,locked,locked,locked", "open,locked,locked,locked", 0, "Stages completed 2 / 5")]
    [InlineData("Bronze", 2, 5, "open,locked,locked,locked", "finished,finished,open,locked", 2, "Stages completed 4 / 5")]
    [InlineData("Argent", 0, 1, "finished,open,locked,locked", "open,locked,locked,locked", 0, "Stages completed    0 / 5")]
    [InlineData("Gold", 3, 2, "finished,finished,open,locked", "finished,finished,finished,open", 3, "Stages completed 1 / 5")]
    public void The_tiles_and_cards_show_the_stored_progress(string league, int map, int stage, string leagues, string cards, int open, string steps)
    {
        var f = Open(s => BattleCupTests.Progress(s, league, map, stage));
        Assert.Equal(leagues, Leagues(f));
        Assert.Equal(cards, Cards(f));
        Assert.Equal(steps, f.TextAt(Box + "LeagueMap" + open + "/Steps"));
        // The stored stage is the one to fight next, so the stages won are one fewer: stage 3
        // lights 2 pips and reads 2 / 5.
        Assert.Equal(stage - 1, Card(f, open).PipsLit);
        // Maps before the open one keep all five pips. With open at 0 the range is empty and this
        // line checks nothing.
        Assert.All(Enumerable.Range(0, open), m => Assert.Equal(5, Card(f, m).PipsLit));
        Assert.Equal(league + " league: maps", f.TextAt(Box + "MapsTitle"));
        Assert.Equal((open, stage), (f.Store.Get(SaveKeys.CurrentLeagueMap), f.Store.Get(SaveKeys.CurrentLeagueStage)));
    }

    [Fact]
    public void Winning_the_last_stage_of_a_league_shows_it_finished_and_the_next_league_open_at_its_first_map()
    {
        // Uses Menu instead of Open because the progress must still be advanced before the panel
        // is opened.
        var f = Menu(s => BattleCupTests.Progress(s, "Bronze", 3, 5));
        // Map 3, stage 5 is the last step of a league, four maps of five stages, so this one
        // advance has to finish Bronze and open Argent at map 0.
        LeagueProgress.Advance(f.Store, LeagueProgress.Current(f.Store));
        f.Store.Save();
        f.Click("Canvas/MainMenu/BattleCup");
        Assert.Equal("finished,open,locked,locked", Leagues(f));
        Assert.Equal("open,locked,locked,locked", Cards(f));
        Assert.Equal("Argent league: maps", f.TextAt(Box + "MapsTitle"));
    }

    [Fact]
    public void With_every_league_finished_no_card_starts_and_a_status_the_game_never_writes_leaves_the_card_as_built()
    {
        var f = Open(s =>
        {
            BattleCupTests.Progress(s, "Legendary", 3, 5);
            LeagueProgress.Advance(s, LeagueProgress.Current(s));
        });
        // No league follows the legendary one, so its tile still reads open after its last stage,
        // and only the four finished cards tell that it is done.
        Assert.Equal("finished,finished,finished,open", Leagues(f));
        Assert.Equal("finished,finished,finished,finished", Cards(f));
        Assert.All(Enumerable.Range(0, 4), m => Assert.False(Card(f, m).OnClick()));

        // Builds a second menu with a map status of 7. The card must match no known state and stay
        // inert: no steps line, no press, no start.
        var odd = Open(s => s.SetInt("BronzeLeague_Map0", 7));
        Assert.Equal("as built", Card(odd, 0).State);
        Assert.False(odd.Object(Box + "LeagueMap0/Steps").ActiveSelf);
        Assert.False(Card(odd, 0).OnClick());
        Assert.False(odd.Object(Box + "LeagueMap0").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void An_open_card_starts_its_maps_next_stage_in_the_maps_scene()
    {
        var f = Open(s => BattleCupTests.Progress(s, "Bronze", 2, 4));
        f.Click(Box + "LeagueMap2");
        var loader = f.World.Objects.FindComponent<Game.Meta.SceneLoading>()!;
        // Map 2 leads to scene 7, as map 0 leads to scene 5 in the keys test below.
        Assert.Equal(7, loader.SceneID);
        f.StepUntilScene(7);
        // The arena needs some time after loading for its bots to join, and the mode's list of
        // them is read next.
        f.Seconds(0.6f);
        var mode = f.World.Objects.FindComponent<BattleCupMode>()!;
        Assert.Equal(new LeagueSpot("Bronze", 2, 4), mode.Spot);
        Assert.NotEmpty(mode.enemies); // whatever arena plays the map, its bots have joined
        // The counter stands one above the number of bots, because the player is alive too.
        Assert.Equal("Alive: " + (mode.enemies.Count + 1), f.TextAt("Canvas/CupCounts/AliveCount"));
    }

    [Fact]
    public void Keys_alone_reach_the_open_card_and_start_it_and_only_it()
    {
        var f = Open();
        var focus = f.World.Objects.FindComponent<Game.Meta.MenuFocus>()!;
        var seen = new HashSet<string>();
        // Twelve presses are the limit, so a card that cannot be reached fails the assertion below
        // instead of looping forever. Within the loop each Tab must leave something focused, or
        // reading its name throws.
        for (var i = 0; i < 12 && focus.Focused?.Name != "LeagueMap0"; i++)
        {
            Tap(f, Key.Tab);
            seen.Add(focus.Focused!.Name);
        }
        Assert.Equal("LeagueMap0", focus.Focused?.Name);
        Assert.DoesNotContain("LeagueMap1", seen); // a locked card takes no focus
        Tap(f, Key.Enter);
        Assert.Equal(5, f.World.Objects.FindComponent<Game.Meta.SceneLoading>()!.SceneID);
    }

    [Fact]
    public void Each_map_plays_in_a_battle_cup_scene_of_the_table()
    {
        // Only the content tables are needed, so a bare world is enough and no menu is loaded.
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        var tuning = world.Content().Load<LeagueTuning>();
        var table = world.Content().Load<Game.Meta.SceneTable>();
        for (var m = 0; m < LeagueProgress.Maps; m++)
            Assert.Equal("battleCup", table.ByIndex(tuning.MapScene(m))?.role);
    }

    [Fact]
    public void Finished_and_locked_marks_and_an_open_card_read_on_their_cards()
    {
        var f = Open(s => BattleCupTests.Progress(s, "Gold", 2, 3));
        Assert.Equal("finished,finished,open,locked", Leagues(f));
        Assert.Equal("finished,finished,open,locked", Cards(f));
        var found = new List<string>();
        // Only active canvases at the root are checked. The findings of all of them are gathered
        // first, so a failure lists every unreadable label and not just the first.
        foreach (var canvas in f.World.Objects.FindComponents<Canvas>())
            if (canvas.Transform.Parent == null && canvas.GameObject.ActiveInHierarchy)
                found.AddRange(Game.Hero.Hud.HudReadability.Check(canvas).Select(x => x.ToString()));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Holds the key for one step and releases it for another. Without the released step, two taps
    /// of the same key would look like one long hold.
    /// </summary>
    private static void Tap(FrontEndFixture f, Key key)
    {
        f.World.Input.SetKey(key, true);
        f.Step();
        f.World.Input.SetKey(key, false);
        f.Step();
    }
}
