using FourBanners.App.CommandLine;
using FourBanners.App.Window;
using FourBanners.Desktop;
using FourBanners.Engine;

namespace FourBanners.App;

/// <summary>
/// Opens the game window on the first scene. --screenshot FILE --frames N renders N frames, saves the
/// last one and exits; --profile DIR chooses the player's folder.
/// </summary>
public static class WindowMode
{
    public static int Run(LaunchOptions options, TextWriter error)
    {
        if (!GameWindow.DisplayAvailable())
        {
            error.WriteLine(GameWindow.NoDisplay);
            return 1;
        }

        var windowOptions = new WindowOptions
        {
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
            Frames = options.Frames ?? 60,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        };
        if (options.Showcase)
            return GameWindow.Run(Showcase.CreateWorld, windowOptions with { ProfileFolder = ProfileLocation.Resolve(options.Profile) }, error);

        using var launch = GameLaunch.Open(options, error);
        // Play starts at the first scene of the table (the boot scene); --training opens the training ground
        // and --scene NAME any scene of the table.
        if (options.Training) launch.World.Scenes.Load(Game.Modes.TrainingGround.SceneName);
        if (options.Scene != null)
        {
            if (launch.World.Scenes.Resolve(options.Scene) is not { } scene)
            {
                error.WriteLine($"error: --scene wants one of: {string.Join(", ", launch.World.Scenes.Table.Select(s => s.Name))}");
                return GameCommandLine.MisuseExitCode;
            }
            launch.World.Scenes.Load(scene.BuildIndex);
        }
        return GameWindow.Run(() => launch.World, windowOptions with { ProfileFolder = launch.ProfileDirectory }, error);
    }
}
