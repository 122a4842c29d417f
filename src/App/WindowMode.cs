using FourBanners.App.Window;
using FourBanners.Desktop;
using FourBanners.Engine;
using FourBanners.Game;

namespace FourBanners.App;

/// <summary>
/// Opens the game window on the first scene. --screenshot FILE --frames N renders N frames, saves the
/// last one and exits; --profile DIR chooses the player's folder.
/// </summary>
public static class WindowMode
{
    public static int Run(string[] args) => Run(args, PlayWorld);

    /// <summary>The play command opens the training ground until the menus exist.</summary>
    public static World PlayWorld()
    {
        var world = GameWorld.Create(new WorldOptions());
        world.Scenes.Load(Game.Modes.TrainingGround.SceneName);
        return world;
    }

    /// <summary>The fight HUD's button names for the desktop keys and pad buttons.</summary>
    public static ControlBindings FightBindings()
    {
        var b = new ControlBindings();
        b.Keys.Clear();
        b.Keys.AddRange([
            (Key.Space, "Jump"), (Key.LeftShift, "Roll"), (Key.RightShift, "Roll"), (Key.J, "Attack"),
            (Key.Alpha1, "FirstMagic"), (Key.Alpha2, "SecondMagic"), (Key.Alpha3, "ThirdMagic"), (Key.Alpha4, "UltimateMagic"), (Key.R, "UltimateMagic"),
        ]);
        b.Pad.Clear();
        b.Pad.AddRange([
            (GamepadButton.South, "Jump"), (GamepadButton.East, "Roll"), (GamepadButton.West, "Attack"),
            (GamepadButton.LeftBumper, "FirstMagic"), (GamepadButton.RightBumper, "SecondMagic"), (GamepadButton.North, "ThirdMagic"), (GamepadButton.RightTrigger, "UltimateMagic"),
        ]);
        return b;
    }

    /// <summary>Opens the window on the world <paramref name="makeWorld"/> builds (the game's first scene).</summary>
    public static int Run(string[] args, Func<World> makeWorld) => Run(args, makeWorld, Console.Error);

    public static int Run(string[] args, Func<World> makeWorld, TextWriter error)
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
        var options = new WindowOptions
        {
            ScreenshotPath = screenshot == null ? null : Path.GetFullPath(screenshot),
            Frames = frames,
            ProfileFolder = ProfileFolder.Resolve(args),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            Bindings = FightBindings(),
        };
        return GameWindow.Run(makeWorld, options, error);
    }
}
