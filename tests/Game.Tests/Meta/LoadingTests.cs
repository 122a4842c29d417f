/*
 * Checks the loading screens: the wait before a load begins, the progress shown, the scene chosen,
 * and the cover over the screen being left. The first four tests use Screen, which builds a bare
 * world with only a loader and empty target scenes, so frames can be counted exactly. The last two
 * run the real game through FrontEndFixture, since they need real buttons, canvases and the back
 * key. In both kinds the loader stays in the old scene until the switch, so its values have to be
 * read before the step that changes scene.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class LoadingTests
{
    /// <summary>
    /// Builds a T in scene 0 that targets scene 9, with scene 4 as the first-run scene. The builder
    /// passed to Scenes.Add assigns screen while Load(0) runs, which is why it is set by the time
    /// of the return. No frame is stepped here, so a test's own count starts at zero.
    /// </summary>
    private static (World World, T Screen) Screen<T>(bool nickname, float timeScale = 1f) where T : LoadingScreen, new()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        if (nickname) world.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        T? screen = null;
        world.Scenes.Add(0, "Start", w =>
        {
            var go = w.Create("Loader");
            var bar = go.AddComponent<Image>();
            var text = w.Create("Progress", go.Transform).AddComponent<Text>();
            var word = w.Create("Word", go.Transform).AddComponent<Text>();
            screen = go.AddComponent<T>(s => { s.SceneID = 9; s.loadingImg = bar; s.progressText = text; s.loadingText = word; });
        });
        world.Scenes.Add(4, "FirstRun", _ => { });
        world.Scenes.Add(9, "Target", _ => { });
        world.Scenes.Load(0);
        world.Time.TimeScale = timeScale;
        return (world, screen!);
    }

    /// <summary>
    /// The wait must be strictly longer than a second: after 60 frames there is no operation, and
    /// frame 61 starts it.
    /// </summary>
    [Fact]
    public void Loading_starts_after_a_second_shows_its_progress_and_switches_scene()
    {
        var (world, screen) = Screen<SceneLoading>(nickname: true);
        world.StepFrames(60);
        Assert.Null(screen.Operation); // exactly one second has not passed it yet
        world.StepFrames(1);
        Assert.NotNull(screen.Operation);
        var seen = new List<string>();
        while (world.Scenes.ActiveIndex != 9)
        {
            seen.Add(screen.progressText!.Content);
            // Progress tops out at 0.9 before the switch, so the bar divides by 0.9 to use its
            // full width. The label rounds halves up: 3/8 is 37.5 and reads 38%.
            Assert.Equal(screen.Operation!.Progress / 0.9f, screen.loadingImg!.FillAmount, 4);
            world.Step(1 / 60f);
        }
        // Eight frames of loading: 1/8 … 7/8 of the way, then the switch.
        Assert.Equal(["0%", "13%", "25%", "38%", "50%", "63%", "75%", "88%"], seen);
    }

    /// <summary>
    /// SceneID is 9 in both rows; a missing name alone sends SceneLoading to scene 4 instead. The
    /// wait and the load take about 70 frames, well inside the limit of 200.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 9)]
    public void Without_a_nickname_the_full_screen_opens_the_first_run_scene(bool nickname, int expected)
    {
        var (world, _) = Screen<SceneLoading>(nickname);
        world.StepUntil(() => world.Scenes.ActiveIndex != 0, 200);
        Assert.Equal(expected, world.Scenes.ActiveIndex);
    }

    /// <summary>
    /// The store has no name here, the very case in which SceneLoading turns to scene 4, yet this
    /// loader still reaches 9. Its word stays empty until the one-second wait is over.
    /// </summary>
    [Fact]
    public void The_small_loader_never_redirects_and_says_it_is_loading()
    {
        var (world, screen) = Screen<SceneLoadingBgloader>(nickname: false);
        Assert.Equal("", screen.loadingText!.Content);
        world.StepFrames(61);
        Assert.Equal("Loading...", screen.loadingText.Content);
        world.StepUntil(() => world.Scenes.ActiveIndex != 0, 200);
        Assert.Equal(9, world.Scenes.ActiveIndex);
    }

    /// <summary>
    /// At time scale 0 scaled time stands still, so scene 9 can be reached only if the one-second
    /// wait runs on unscaled time.
    /// </summary>
    [Fact]
    public void A_pause_left_over_from_a_fight_does_not_hold_the_loading_screen()
    {
        var (world, _) = Screen<SceneLoading>(nickname: true, timeScale: 0f);
        world.StepUntil(() => world.Scenes.ActiveIndex == 9, 200);
    }

    [Fact]
    public void Leaving_the_lesson_the_loader_covers_the_old_screen_takes_its_presses_and_its_bar_rises_to_the_switch()
    {
        var f = new FrontEndFixture();
        f.Load(4);
        f.Seconds(2.05f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.05f);
        f.World.Destroy(f.World.Objects.Find("Skeleton(Clone)")!);
        f.Step(2);
        var cameraButton = f.Object("Canvas/CameraButton");
        var under = cameraButton.GetComponent<UiRect>()!.ScreenRect.Center;
        Assert.Same(cameraButton, f.World.Ui.HitTest(under)?.GameObject); // before: the old screen's button answers there
        var pressed = 0;
        // Counts presses that reach the old button, so the pointer press made later at the same
        // spot can be shown to have no effect.
        cameraButton.GetComponent<Button>()!.OnClick.AddListener(() => pressed++);

        f.Click("TutorialCanvas/goToTheMenu");
        var loader = f.World.Objects.FindComponent<SceneLoading>()!;
        var cover = loader.GetComponent<Image>()!;
        Assert.Equal(1f, cover.Color.A);
        Assert.Equal(new Rect(0, 0, 1280, 720), cover.Rect.ScreenRect);
        var own = loader.GameObject.GetComponentInParent<Canvas>()!;
        // The order must be strictly lower: a canvas that merely ties with the loader's fails.
        Assert.All(f.World.Ui.Canvases.Where(c => c != own), c => Assert.True(c.SortOrder < own.SortOrder, $"{c.Name} sorts over the loader"));
        foreach (var button in f.World.Objects.FindComponents<Button>().Where(b => !b.Transform.IsChildOf(loader.Transform)))
        {
            var hit = f.World.Ui.HitTest(button.GetComponent<UiRect>()!.ScreenRect.Center);
            Assert.True(hit != null && hit.Transform.IsChildOf(loader.Transform), $"'{button.Name}' still takes presses over the loader (hit: {hit?.Name})");
        }
        // Sends the press through the pointer input, down for one frame and up for the next,
        // because calling Click on the button would bypass the hit test being checked.
        f.World.Input.SetPointer(0, under, true);
        f.Step();
        f.World.Input.SetPointer(0, under, false);
        f.Step();
        Assert.Equal(0, pressed);

        var fills = new List<float>();
        var texts = new List<string>();
        // Samples are taken before each step, so the last pair belongs to the final frame before
        // the menu replaces the loader.
        while (f.World.Scenes.ActiveIndex == 4)
        {
            Assert.True(fills.Count < 300, "the menu never came");
            fills.Add(loader.loadingImg!.FillAmount);
            texts.Add(loader.progressText!.Content);
            f.Step();
        }
        Assert.Equal(SceneTable.MenuIndex, f.World.Scenes.ActiveIndex);
        Assert.Equal(0f, fills[0]);
        Assert.Equal("", texts[0]); // no figure while the screen waits to begin
        Assert.Contains("50%", texts);
        // The last fill before the switch in an eight-frame load is 7/8 = 0.875, just above this
        // floor; the bar is not expected to be seen full.
        Assert.True(fills.Max() > 0.85f, $"the bar only reached {fills.Max()}");
        for (var i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], "the bar never goes back");
        Assert.True(fills.Distinct().Count() > 4, "the bar moves in steps with the load, not in one jump");
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}%", fills[^1] * 100), texts[^1]);
    }

    [Fact]
    public void The_back_key_does_nothing_to_the_old_screen_while_the_loader_covers_it()
    {
        var f = new FrontEndFixture();
        f.Store.SetString("NickName", "Tester");
        f.Load(SceneTable.MenuIndex);
        f.Step(2);
        f.Click("Canvas/MainMenu/Stages");
        f.Click("Canvas/StagesPanel/Box/Stage1");
        f.Click("Canvas/StagePopUp/Box/Start");
        Assert.True(f.World.Objects.FindComponent<LoadingScreen>()!.IsActiveAndEnabled);
        // PressBack takes two frames, far fewer than the one-second wait, so the old scene is
        // still there when its panels are checked.
        f.PressBack(); // without the cover this closes the stage pop-up under the loader
        Assert.True(f.Object("Canvas/StagePopUp").ActiveSelf);
        Assert.True(f.Object("Canvas/StagesPanel").ActiveSelf);
        f.StepUntilScene(3);
    }
}
