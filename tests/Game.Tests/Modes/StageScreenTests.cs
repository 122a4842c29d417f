/*
 * Plays real stage scenes through their own canvas and reads back the objective text, the minimap
 * marks and the scene chosen on the end screens. StageRun starts a stage, finds the hero and walks
 * it into the portal; each test then clicks or presses keys and steps the world so the components
 * can react. Scenes are named by build index, not stage number: 3 is stage 1, 9 is stage 2 and 15
 * is stage 8.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Level;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The stage's own screen in the real stage scenes: the objective line, the minimap, the end screens' choices.</summary>
public class StageScreenTests
{
    private static FrontEndFixture Stage(int buildIndex = 3) => StageRun.Start(buildIndex, "rogue");

    private static GameObject Hero(FrontEndFixture f) => StageRun.Hero(f);

    private static void EnterPortal(FrontEndFixture f) => StageRun.EnterPortal(f);

    /// <summary>Steps until the running stage scene has been built afresh.</summary>
    private static void UntilRebuilt(FrontEndFixture f)
    {
        // A retry loads the same build index again, so the active index cannot tell the new scene
        // from the old. The old StageProcessing is kept as a witness: the wait ends once its
        // object is destroyed and another one exists, or after 900 steps.
        var old = f.World.Objects.FindComponent<StageProcessing>()!;
        f.World.StepUntil(() => old.GameObject.IsDestroyed && f.World.Objects.FindComponent<StageProcessing>() != null, 900, FrontEndFixture.Frame);
        // Two more steps let the fresh scene's components run before a test reads them.
        f.Step(2);
    }

    [Fact]
    public void The_objective_and_the_minimap_follow_the_stage_from_its_monsters_to_the_chest_to_the_portal()
    {
        var f = Stage();
        var objective = f.World.Objects.FindComponent<StageObjective>()!;
        var map = f.World.Objects.FindComponent<StageMinimap>()!;
        var line = f.Object("StageCanvas/Objective/ObjectiveText").GetComponent<Text>()!;
        Assert.Equal("Monsters left: 3", line.Content);
        // Hero mark shown, three creeps, one chest, and no portal mark while the portal is still
        // hidden.
        Assert.Equal((true, 3, 1, false), (map.HeroShown, map.CreepsShown, map.ChestsShown, map.PortalShown));

        var creeps = f.World.Objects.FindComponent<StageCreepRoster>()!.creeps;
        FrontEndFixture.Kill(f.World, creeps[0]!);
        // Text and minimap are refreshed as the world steps, so a kill is visible only after
        // stepping. Stage 1 goes from 3 creeps to 2 here, then to 0 below.
        f.Step(2);
        Assert.Equal("Monsters left: 2", line.Content);
        Assert.Equal(2, map.CreepsShown);
        foreach (var c in creeps.Skip(1)) FrontEndFixture.Kill(f.World, c!);
        f.Step(2);
        Assert.Equal("Break the chest to find the way out", line.Content);
        Assert.Equal(StageObjective.ChestStep, objective.Step);

        var chest = f.World.Objects.FindComponent<Chest>()!;
        // Emptying the chest's health directly skips the fight; the chest notices during the next
        // steps, breaks and reveals the portal.
        chest.ChestHp = 0;
        f.Step(2);
        Assert.Equal("Walk into the portal to finish the stage", line.Content);
        Assert.Equal((0, 0, true), (map.CreepsShown, map.ChestsShown, map.PortalShown));

        EnterPortal(f);
        // Finishing the stage hides the objective panel, and the step moves to Over even though
        // its text is no longer on screen.
        Assert.False(f.Object("StageCanvas/Objective").ActiveSelf);
        Assert.Equal(StageObjective.Over, objective.Step);
    }

    [Fact]
    public void The_portal_found_first_is_the_objective_even_with_monsters_standing()
    {
        var f = Stage();
        // The chest breaks while all the creeps still stand, so both the monster step and the
        // portal step could apply; the portal has to win.
        f.World.Objects.FindComponent<Chest>()!.ChestHp = 0;
        f.Step(2);
        Assert.Equal(StageObjective.PortalStep, f.World.Objects.FindComponent<StageObjective>()!.Step);
    }

    [Fact]
    public void The_minimap_places_the_far_end_of_the_level_at_its_top_and_keeps_the_hero_inside()
    {
        var f = Stage();
        var map = f.World.Objects.FindComponent<StageMinimap>()!;
        var heroMark = f.Object("StageCanvas/MiniMap/Hero").GetComponent<UiRect>()!;
        var start = heroMark.AnchoredPosition;
        // The portal is inactive until the chest breaks, so the lookup must include inactive
        // objects; its position is valid all the same.
        var portal = f.World.Objects.FindIncludingInactive("Portal")!.Transform.Position; // the far end of stage 1
        // Map Y grows downward from the top edge, so a smaller Y means farther up the level. The
        // same holds below, where moving the hero 8 along +Z must lower its mark's Y.
        Assert.True(map.ToMap(portal).Y < start.Y);
        var size = f.Object("StageCanvas/MiniMap").GetComponent<UiRect>()!.SizeDelta;
        foreach (var p in new[] { start, map.ToMap(portal) })
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y, $"{p} outside {size}");

        Hero(f).Transform.Position += new Vector3(0, 0, 8);
        f.Step();
        Assert.True(heroMark.AnchoredPosition.Y < start.Y);
    }

    [Fact]
    public void After_the_portal_next_stage_loads_the_stage_it_opened_and_retry_the_same_one()
    {
        var f = Stage();
        EnterPortal(f);
        f.Click("StageCanvas/CompletePopUp/Box/NextStage");
        var loader = f.World.Objects.FindIncludingInactive("SceneLoader")!;
        Assert.True(loader.ActiveSelf);
        // The click only starts the loader; the scene changes some steps later, so the test waits
        // for build index 9 before reading the stage number.
        f.StepUntilScene(9); // stage 2
        Assert.Equal(2, StageStatistics.Shared(f.World).CurrentStageNumber);

        f.Step(3);
        EnterPortal(f);
        f.Click("StageCanvas/CompletePopUp/Box/Retry");
        UntilRebuilt(f);
        Assert.Equal(9, f.World.Scenes.ActiveIndex);
        Assert.False(StageProcessing.Shared(f.World).StageCompleted);
        // The count is compared with the new roster, so a line left over from the finished run
        // would fail, as it would not name the full number of creeps.
        Assert.Equal("Monsters left: " + f.World.Objects.FindComponent<StageCreepRoster>()!.creeps.Count, f.TextAt("StageCanvas/Objective/ObjectiveText"));
    }

    [Fact]
    public void Next_stage_is_offered_only_while_the_rules_open_it()
    {
        var last = Stage(15); // stage 8 has no stage after it
        EnterPortal(last);
        Assert.False(last.World.Objects.FindIncludingInactive("NextStage")!.ActiveSelf);
        Assert.True(last.Object("StageCanvas/CompletePopUp/Box/Retry").ActiveInHierarchy);
        Assert.Equal("Enter or R: retry    Esc: menu", last.TextAt("StageCanvas/CompletePopUp/Box/Keys"));
        // The two buttons left close up instead of leaving a hole where the next stage was.
        var retry = last.Object("StageCanvas/CompletePopUp/Box/Retry").GetComponent<UiRect>()!.ScreenRect;
        var menu = last.Object("StageCanvas/CompletePopUp/Box/ToMenu").GetComponent<UiRect>()!.ScreenRect;
        // Midpoint of the gap between the two buttons, which must lie on the screen's centre line
        // within 1: a right edge at 630 and a left edge at 650 give 640.
        Assert.Equal(640f, (retry.XMax + menu.X) / 2, 1f);

        var f = Stage();
        EnterPortal(f);
        var choices = f.Object("StageCanvas/CompletePopUp").GetComponent<StageEndChoices>()!;
        Assert.Equal(9, choices.NextScene);
        // The button was offered when the screen opened, so the profile is changed behind its
        // back. NextStage has to check the rules again when called: it chooses nothing and the
        // button goes away.
        f.Store.SetInt("Stage1", 0); // the profile no longer has the stage finished
        choices.NextStage();
        f.Step();
        Assert.Null(choices.Chosen);
        Assert.False(f.World.Objects.FindIncludingInactive("NextStage")!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Enter, 9)]
    [InlineData(Key.R, 3)]
    public void The_keyboard_chooses_on_the_complete_screen(Key key, int scene)
    {
        var f = Stage();
        EnterPortal(f);
        f.World.Input.SetKey(key, true);
        f.Step();
        // The key is held for one step and then released, so it counts as a single press.
        f.World.Input.SetKey(key, false);
        f.Step();
        Assert.Equal(scene, f.Object("StageCanvas/CompletePopUp").GetComponent<StageEndChoices>()!.Chosen);
        // The choice must also reach the loader, since its SceneID decides which scene is loaded.
        Assert.Equal(scene, f.World.Objects.FindIncludingInactive("SceneLoader")!.GetComponent<SceneLoadingBgloader>()!.SceneID);
    }

    [Fact]
    public void The_defeat_summary_offers_a_retry_of_the_same_stage()
    {
        var f = Stage();
        f.Click("StageCanvas/MenuCallBtn");
        f.Click("StageCanvas/MenuPause/Box/GiveUp");
        Assert.True(f.Object("StageCanvas/DefeatPopUp").ActiveSelf);
        f.Click("StageCanvas/DefeatPopUp/Box/Retry");
        Assert.Equal(3, f.World.Objects.FindIncludingInactive("SceneLoader")!.GetComponent<SceneLoadingBgloader>()!.SceneID);
        // Giving up paused the game, so the checks after the rebuild make sure that neither the
        // pause nor the defeat screen carries over into the new run.
        UntilRebuilt(f);
        Assert.Equal(3, f.World.Scenes.ActiveIndex);
        Assert.False(StageProcessing.Shared(f.World).PauseGame);
        Assert.False(f.World.Objects.FindIncludingInactive("DefeatPopUp")!.ActiveSelf);
    }
}
