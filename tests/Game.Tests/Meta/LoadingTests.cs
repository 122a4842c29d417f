using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class LoadingTests
{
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
            Assert.Equal(screen.Operation!.Progress / 0.9f, screen.loadingImg!.FillAmount, 4);
            world.Step(1 / 60f);
        }
        // Eight frames of loading: 1/8 … 7/8 of the way, then the switch.
        Assert.Equal(["0%", "13%", "25%", "38%", "50%", "63%", "75%", "88%"], seen);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 9)]
    public void Without_a_nickname_the_full_screen_opens_the_first_run_scene(bool nickname, int expected)
    {
        var (world, _) = Screen<SceneLoading>(nickname);
        world.StepUntil(() => world.Scenes.ActiveIndex != 0, 200);
        Assert.Equal(expected, world.Scenes.ActiveIndex);
    }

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

    [Fact]
    public void A_pause_left_over_from_a_fight_does_not_hold_the_loading_screen()
    {
        var (world, _) = Screen<SceneLoading>(nickname: true, timeScale: 0f);
        world.StepUntil(() => world.Scenes.ActiveIndex == 9, 200);
    }
}
