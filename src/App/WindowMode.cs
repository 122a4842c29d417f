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
    public static int Run(string[] args) => Run(args, Console.Error);

    public static int Run(string[] args, TextWriter error)
    {
        string? screenshot = null;
        var frames = 60;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], out frames) || frames < 1)
                    {
                        error.WriteLine($"--frames wants a whole number of at least 1, not '{args[i]}'");
                        return 2;
                    }
                    break;
                case "--screenshot" or "--frames":
                    error.WriteLine($"{args[i]} needs a value");
                    return 2;
            }
        }
        string? profileArgument;
        try
        {
            profileArgument = ProfileLocation.FromArguments(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        if (!GameWindow.DisplayAvailable())
        {
            error.WriteLine(GameWindow.NoDisplay);
            return 1;
        }

        var options = new WindowOptions
        {
            ScreenshotPath = screenshot == null ? null : Path.GetFullPath(screenshot),
            Frames = frames,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        };
        if (args.Contains("--showcase"))
            return GameWindow.Run(Showcase.CreateWorld, options with { ProfileFolder = ProfileLocation.Resolve(profileArgument) }, error);

        using var launch = GameLaunch.Open(args, error);
        // Play starts at the first scene of the table (the boot scene); --training opens the training ground
        // and --scene NAME any scene of the table.
        if (args.Contains("--training")) launch.World.Scenes.Load(Game.Modes.TrainingGround.SceneName);
        var sceneAt = Array.IndexOf(args, "--scene");
        if (sceneAt >= 0)
        {
            if (sceneAt + 1 >= args.Length || launch.World.Scenes.Resolve(args[sceneAt + 1]) is not { } scene)
            {
                error.WriteLine($"--scene wants one of: {string.Join(", ", launch.World.Scenes.Table.Select(s => s.Name))}");
                return 2;
            }
            launch.World.Scenes.Load(scene.BuildIndex);
        }
        return GameWindow.Run(() => launch.World, options with { ProfileFolder = launch.ProfileDirectory }, error);
    }
}
