/*
 * Checks how the menu's stage buttons choose between open, locked and coming soon, and how the
 * start button hands a scene to the loader. The first two tests run the real menu: a profile is
 * stored, scene 1 is loaded, and clicks go by object path. The other two build a bare world with
 * hand-wired components, so nothing but the fields set there can affect the result.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

public class StageButtonTests
{
    /// <summary>
    /// The profile has to be stored before Load(1), because the buttons are expected to come up
    /// already locked or open. The click on Stages then leaves the stage panel ready for a test to
    /// press a button in it.
    /// </summary>
    private static FrontEndFixture MenuWithStages(Action<SettingsStore>? stored = null)
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        stored?.Invoke(f.Store);
        f.Load(1);
        f.Click("Canvas/MainMenu/Stages");
        return f;
    }

    [Fact]
    public void A_locked_stage_names_itself_and_the_stage_it_needs()
    {
        var f = MenuWithStages();
        // Nothing is stored as finished here, so stage 5 is locked and its pop-up names the stage
        // just before it, 4.
        f.Click("Canvas/StagesPanel/Box/Stage5");
        Assert.True(f.Object("Canvas/StageLockPopUp").ActiveSelf);
        Assert.False(f.Object("Canvas/StagePopUp").ActiveSelf);
        Assert.Equal("Stage 5", f.TextAt("Canvas/StageLockPopUp/Box/StageNumber"));
        Assert.Equal("Required stage 4", f.TextAt("Canvas/StageLockPopUp/Box/Required"));
    }

    [Fact]
    public void Finished_stages_open_the_next_and_a_stored_zero_or_other_value_keeps_it_locked()
    {
        var f = MenuWithStages(s =>
        {
            s.SetInt("Stage1", 1);
            s.SetInt("Stage2", 1);
            // Stage 3 is itself open because Stage2 is 1, but its own stored 0 does not count as
            // finished, so stage 4 stays locked. Stage4 holds 2, which does not open stage 5
            // either.
            s.SetInt("Stage3", 0);
            s.SetInt("Stage4", 2);
        });
        // ToDictionary throws if two buttons share a stage number, and the lookups below throw if
        // one of 1 to 8 is missing.
        var byNumber = f.World.Objects.FindComponents<StageController>().ToDictionary(b => b.stageNumber);
        Assert.Equal([false, false, false, true, true, true, true, true], Enumerable.Range(1, 8).Select(n => byNumber[n].stageLock));
        Assert.Equal(LauncherSceneColours.Open, byNumber[3].GetComponent<Image>()!.Color);
        Assert.Equal(LauncherSceneColours.Locked, byNumber[4].GetComponent<Image>()!.Color);
        Assert.Equal("3", byNumber[3].StageUnlockInnerStageNumber!.Content);
        Assert.False(byNumber[3].stageLockMark!.ActiveSelf);
        Assert.True(byNumber[4].stageLockMark!.ActiveSelf);

        f.Click("Canvas/StagesPanel/Box/Stage3");
        Assert.Equal("Stage 3", f.TextAt("Canvas/StagePopUp/Box/Title"));
        var start = f.Object("Canvas/StagePopUp/Box/Start").GetComponent<StartStage>()!;
        Assert.Equal(3, start.stageNumber);
        f.Click("Canvas/StagePopUp/Box/Start");
        var loader = f.World.Objects.FindComponent<SceneLoading>()!;
        Assert.Equal(10, loader.SceneID); // Level_3 in the scene table
        f.StepUntilScene(10);
        Assert.Equal("Level_3", f.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 9)]
    [InlineData(8, 15)]
    public void Start_hands_the_stage_scene_to_the_loader(int stage, int scene)
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var loaderObject = world.Create("Loader");
        var loader = loaderObject.AddComponent<SceneLoading>(l => l.SceneID = 1);
        // Hidden first, so that finding the loader active afterwards proves StartLevel showed it.
        loaderObject.SetActive(false);
        // The scene list is read by stage number less one: stage 1 gives 3, stage 2 gives 9 and
        // stage 8 gives 15.
        var start = world.Create("Start").AddComponent<StartStage>(s => { s.sceneLoader = loaderObject; s.SetScenes([3, 9, 10, 11, 12, 13, 14, 15]); s.stageNumber = stage; });
        start.StartLevel();
        Assert.True(loaderObject.ActiveSelf);
        Assert.Equal(scene, loader.SceneID);

        // Any other number only shows the loader with the scene it already had.
        loaderObject.SetActive(false);
        // Nine is one past the eight scenes in the list. The loader must keep the scene from the
        // first call, for example 15 when the stage was 8.
        start.stageNumber = 9;
        start.StartLevel();
        Assert.True(loaderObject.ActiveSelf);
        Assert.Equal(scene, loader.SceneID);
    }

    [Fact]
    public void A_coming_soon_stage_opens_only_its_own_pop_up()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var soon = world.Create("Soon");
        var open = world.Create("Open");
        soon.SetActive(false);
        open.SetActive(false);
        // The number 1 is that of an ordinary stage, so the coming-soon flag alone has to decide
        // which of the two hidden pop-ups opens.
        var b = world.Create("Stage9").AddComponent<StageController>(s => { s.stageNumber = 1; s.stageComingSoon = true; s.stageComingSoonPopUp = soon; s.stagePopUp = open; });
        world.Step(1 / 60f);
        b.Press();
        Assert.True(soon.ActiveSelf);
        Assert.False(open.ActiveSelf);
    }
}

/// <summary>The stage button colours the menu uses for open and locked stages.</summary>
internal static class LauncherSceneColours
{
    /// <summary>
    /// Both colours are read from the menu scene's own definitions, so a change of palette there
    /// does not break the colour checks.
    /// </summary>
    public static Color Open => Game.Meta.Scenes.LauncherScene.StageOpen.Color;
    public static Color Locked => Game.Meta.Scenes.LauncherScene.StageLocked.Color;
}
