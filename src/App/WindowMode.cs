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
    public static int Run(LaunchOptions options, TextWriter error) => Run(options, error, Game.GameWorld.Create);

    /// <summary>
    /// The profile, the content and the screenshot's file are checked before the window opens, so each
    /// fault is one clear line and exit 2 with or without a display.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter error, Func<WorldOptions, World> makeWorld)
    {
        if (options.Screenshot != null && StartChecks.OutputProblem("--screenshot", options.Screenshot) is { } shotProblem)
        {
            error.WriteLine($"error: {shotProblem}");
            return GameCommandLine.MisuseExitCode;
        }
        var windowOptions = new WindowOptions
        {
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
            Frames = options.Frames ?? 60,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        };
        if (options.Showcase)
        {
            if (StartChecks.ProfileFolder(options.Profile, error) is not { } profile) return GameCommandLine.MisuseExitCode;
            if (!DisplayReady(error)) return 1;
            return GameWindow.Run(Showcase.CreateWorld, windowOptions with { ProfileFolder = profile }, error);
        }

        using var launch = GameLaunch.Open(options, error, makeWorld);
        if (launch == null) return GameCommandLine.MisuseExitCode;
        // Play starts at the first scene of the table (the boot scene); --training opens the training ground
        // and --scene NAME any scene of the table.
        if (options.Nick != null && launch.World.Services.TryGet<Game.Platform.IMultiplayer>(out var named)) named.NickName = options.Nick;
        if (options.Training) launch.World.Scenes.Load(Game.Modes.TrainingGround.SceneName);
        if (options.Scene != null)
        {
            if (launch.World.Scenes.Resolve(options.Scene) is not { } scene)
            {
                error.WriteLine($"error: --scene wants one of: {string.Join(", ", launch.World.Scenes.Table.Select(s => s.Name))}");
                return GameCommandLine.MisuseExitCode;
            }
            // An online level is reached through a quick match of its mode, as from the lobby, unless --room names the room.
            if (options.Room != null) launch.World.Scenes.Load(scene.BuildIndex);
            else Game.Online.Lobby.QuickMatch.OpenLevel(launch.World, scene.BuildIndex, scene.Name);
        }
        if (options.Room != null) JoinRoom(launch.World, options.Room);
        if (!DisplayReady(error)) return 1;
        return GameWindow.Run(() => launch.World, windowOptions with { ProfileFolder = launch.ProfileDirectory }, error);
    }

    /// <summary>--room: the window joins that room (or creates it) once connected, as a headless run does, without the lobby.</summary>
    private static void JoinRoom(Engine.World world, string room)
    {
        if (!world.Services.TryGet<Game.Platform.IMultiplayer>(out var net)) return;
        var watch = world.AddSystem(new Headless.RoomWatch(world, room));
        net.AddCallbackTarget(watch);
        net.Connect();
    }

    private static bool DisplayReady(TextWriter error)
    {
        if (GameWindow.DisplayAvailable()) return true;
        error.WriteLine(GameWindow.NoDisplay);
        return false;
    }
}
