/*
 * Checks the two ways a fight can be paused and the order in which the back key closes things.
 * Some modes set the time scale to 0 while the fight menu is open; a stage leaves the clock at 1
 * and raises its own PauseGame flag. The first two tests use a bare world with one component,
 * while the back key tests run the real scenes through FrontEndFixture.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class PauseAndBackTests
{
    [Theory]
    [InlineData("heroDefense", true)]
    [InlineData("battleCup", true)]
    [InlineData("training", true)]
    [InlineData("stage", false)]
    [InlineData("arena", false)]
    [InlineData("teamBattle", false)]
    public void The_fight_menu_stops_time_only_in_modes_that_fight_on_the_clock(string role, bool stops)
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        GameObject? menu = null;
        // The mode is bound to index 40 before that scene loads, so MenuPause finds it when it
        // asks how the scene treats time.
        FourBanners.Game.Modes.Running.SceneModes.Of(world).Use(40, FourBanners.Game.Modes.Running.SceneModes.Create(role)!);
        world.Scenes.Add(40, "Fight", w =>
        {
            menu = w.Create("MenuPause");
            menu.AddComponent<MenuPause>();
            // The menu starts hidden, so the SetActive(true) below is a real opening and the
            // change of time scale comes from it.
            menu.SetActive(false);
        });
        world.Scenes.Load(40);
        world.Time.TimeScale = 1f;
        menu!.SetActive(true);
        Assert.Equal(stops ? 0f : 1f, world.Time.TimeScale);
        menu.SetActive(false);
        Assert.Equal(1f, world.Time.TimeScale);

        // A scale of 0.5 tells a reset from no action: modes that stop the clock go back to 1, the
        // others keep 0.5.
        world.Time.TimeScale = 0.5f;
        menu.GetComponent<MenuPause>()!.ResetTimeScale();
        Assert.Equal(stops ? 1f : 0.5f, world.Time.TimeScale);
    }

    /// <summary>
    /// Only a scale of exactly 1 counts as running. From 0.5 the toggle goes to 1, so a slowed
    /// speed is neither stopped nor remembered.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    public void The_pause_toggle_stops_normal_time_and_restores_any_other(float before, float after)
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var pause = world.Create("Pause").AddComponent<PauseGame>();
        world.Time.TimeScale = before;
        pause.PauseGameFunction();
        Assert.Equal(after, world.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_closes_the_top_pop_up_first_and_quits_only_from_the_menu_itself()
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Load(1);
        // The headless device only records the request to quit, which lets the test go on and read
        // it.
        var device = (RecordingDevice)f.World.Device;
        f.Click("Canvas/MainMenu/Stages");
        f.Click("Canvas/StagesPanel/Box/Stage3");
        Assert.True(f.Object("Canvas/StageLockPopUp").ActiveSelf);

        // One press closes one layer: the lock pop-up, then the stages panel, and only the third
        // press, with nothing left open, asks to quit.
        f.PressBack();
        Assert.False(f.Object("Canvas/StageLockPopUp").ActiveSelf);
        Assert.True(f.Object("Canvas/StagesPanel").ActiveSelf);
        f.PressBack();
        Assert.False(f.Object("Canvas/StagesPanel").ActiveSelf);
        Assert.False(device.QuitRequested);
        f.PressBack();
        Assert.True(device.QuitRequested);
    }

    [Fact]
    public void In_a_stage_the_back_key_opens_the_pause_menu_and_closes_it_again()
    {
        var f = new FrontEndFixture();
        f.Load(3);
        f.PressBack();
        Assert.True(f.Object("StageCanvas/MenuPause").ActiveSelf);
        Assert.True(FourBanners.Game.Modes.StageProcessing.Shared(f.World).PauseGame);
        Assert.Equal(1f, f.World.Time.TimeScale); // a stage is paused by its own flag, not by the clock
        f.PressBack();
        Assert.False(f.Object("StageCanvas/MenuPause").ActiveSelf);
        Assert.False(FourBanners.Game.Modes.StageProcessing.Shared(f.World).PauseGame);
    }
}
