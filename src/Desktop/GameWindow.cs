/*
 * Runs the desktop window from opening to exit code. Run refuses to start without a display,
 * builds the world, opens a raylib window with flags taken from the world's quality level, and
 * hands both to Loop. Loop attaches the device, audio sink and text measurer to the world, then
 * repeats one cycle: apply settings, read input, map it to on-screen controls, step, draw. With a
 * screenshot path it runs at a fixed time step, saves the last frame and returns 0 or 1 according
 * to whether the file was written.
 */
using System.Numerics;
using Raylib_cs;
using FourBanners.Engine;

namespace FourBanners.Desktop;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Four Banners";

    /// <summary>Renders this many frames at a fixed 1/60 s, saves the last one to <see cref="ScreenshotPath"/> and closes.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Read only when ScreenshotPath is set; values below 1 still render one frame.
    /// </summary>
    public int Frames { get; init; } = 60;

    /// <summary>
    /// Holds the device-id file and the screenshots folder that F12 fills.
    /// </summary>
    public string ProfileFolder { get; init; } = ".";
    public string? ContentFolder { get; init; }
    /// <summary>
    /// Null gives the default bindings of ControlBindings.
    /// </summary>
    public ControlBindings? Bindings { get; init; }
}

/// <summary>
/// The native window: opens it, feeds the world the keyboard, mouse and gamepad, steps the world once
/// per frame and draws it — the 3D scene, then the UI. F11 switches fullscreen, F12 saves a screenshot
/// to the profile folder.
/// </summary>
public sealed class GameWindow
{
    public const string NoDisplay = "no display: set DISPLAY (or WAYLAND_DISPLAY), or run under xvfb-run";

    /// <summary>
    /// Percent of full particle detail, indexed by quality level, so levels must stay within 0 to
    /// 5: level 1 gives 40, a detail of 0.4.
    /// </summary>
    private static readonly int[] ParticleShare = [25, 40, 60, 80, 100, 100];

    /// <summary>Opens the window on the world <paramref name="makeWorld"/> builds; returns the process exit code.</summary>
    public static int Run(Func<World> makeWorld, WindowOptions options, TextWriter error)
    {
        if (!DisplayAvailable())
        {
            error.WriteLine(NoDisplay);
            return 1;
        }
        // The world comes before the window because its quality level decides the antialiasing
        // flag, which must be set before InitWindow. A later quality change leaves antialiasing as
        // it was.
        var world = makeWorld();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (world.Time.QualityLevel >= 4) flags |= ConfigFlags.Msaa4xHint;
        // A capture need not wait for the monitor's refresh between frames.
        if (options.ScreenshotPath != null) flags &= ~ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("no display: the window could not be opened (is a graphics driver installed?)");
            return 1;
        }
        try
        {
            // Loop.Run disposes its textures, font, renderer and audio as it returns, before the
            // finally block closes the window whose graphics context they need.
            return new Loop(world, options, error).Run();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Where F12 saves: &lt;profile&gt;/screenshots/screenshot-&lt;date-time&gt;.png, with a counter when
    /// that second already has one, so quick presses never overwrite each other.
    /// </summary>
    internal static string ScreenshotFile(string profileFolder, DateTime now)
    {
        var folder = Path.Combine(profileFolder, "screenshots");
        var stem = $"screenshot-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        // The first name has no number; if it exists, the next tried are stem-2, stem-3 and so on.
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    public static bool DisplayAvailable()
    {
        // Only Linux and FreeBSD are judged by environment variables; elsewhere InitWindow is the
        // test.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private sealed class Loop
    {
        private readonly World world;
        private readonly WindowOptions options;
        private readonly TextWriter error;
        private readonly ControlMapper mapper;
        private readonly KeyTaps taps = new();
        /// <summary>
        /// Neither starting value can match a real setting, so the first frame applies both.
        /// </summary>
        private int appliedQuality = -1;
        private int appliedFps = int.MinValue;

        public Loop(World world, WindowOptions options, TextWriter error)
        {
            this.world = world;
            this.options = options;
            this.error = error;
            mapper = new ControlMapper(options.Bindings);
        }

        public int Run()
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
            Raylib.SetWindowMinSize(640, 360);
            // Disposal runs in reverse order, so the scene renderer goes before the textures it
            // draws with.
            using var textures = new Textures(options.ContentFolder, world.Log);
            using var font = new UiFont(options.ContentFolder);
            using var scene = new SceneRenderer(textures);
            var ui = new UiRenderer(font, textures);
            var device = new DesktopDevice(options.ProfileFolder, world.Log);
            using var audio = new RaylibAudioSink(world.Log);
            world.Device = device;
            world.Audio.Sink = audio;
            world.Ui.TextMeasurer = font;

            var capture = options.ScreenshotPath != null;
            var frames = 0;
            var screenshotAsked = false;
            while (!device.QuitRequested)
            {
                if (!capture && Raylib.WindowShouldClose()) break;
                ApplySettings(capture);
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                // Remembered until the frame is drawn, since the picture is taken after the scene
                // and UI.
                if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotAsked = true;

                var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                world.Ui.ScreenSize = screen;
                // The order matters: Read writes the raw keys, the mapper turns them into button
                // presses and joystick input, and Step then acts on them in the same frame.
                RaylibInput.Read(world.Input, taps);
                mapper.Apply(world, world.Input);
                // After a 2 s stall the world advances only 0.1 s, so it slows down instead of
                // leaping ahead.
                world.Step(capture ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), 0.1f));
                audio.Update();

                Raylib.BeginDrawing();
                scene.Draw(world, screen);
                ui.Draw(world, screen);
                frames++;
                var last = capture && frames >= Math.Max(1, options.Frames);
                var saved = true;
                if (last || screenshotAsked)
                {
                    var path = last ? options.ScreenshotPath! : ScreenshotFile(options.ProfileFolder, DateTime.Now);
                    // Must run before EndDrawing swaps the buffers, while this frame is still the
                    // one being read.
                    saved = SaveScreen(path);
                    if (saved) world.Log.Write($"screenshot saved to {path}");
                    screenshotAsked = false;
                }
                Raylib.EndDrawing();
                if (last) return saved ? 0 : 1;
            }
            return 0;
        }

        /// <summary>
        /// Runs each frame but passes on only changed values. A target of 24 becomes 30; 45, 0 or a
        /// negative one becomes 60.
        /// </summary>
        private void ApplySettings(bool capture)
        {
            var q = world.Time.QualityLevel;
            if (q != appliedQuality)
            {
                var reg = RenderRegistry.Of(world);
                reg.ParticleDetail = ParticleShare[q] / 100f;
                reg.Shadows = q > 0;
                appliedQuality = q;
            }
            // Frame cap: 30 or 60 (the settings screen offers those two); uncapped while capturing.
            var fps = capture ? 0 : world.Time.TargetFrameRate is > 0 and <= 30 ? 30 : 60;
            if (fps != appliedFps)
            {
                Raylib.SetTargetFPS(fps);
                appliedFps = fps;
            }
        }

        private bool SaveScreen(string path)
        {
            try
            {
                // GetFullPath gives a bare file name a folder too, the current one.
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // raylib queues draw calls; without this flush the last ones, such as UI, could be
                // missing from the image.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                try
                {
                    if (Raylib.ExportImage(img, path)) return true;
                    error.WriteLine($"could not write the screenshot to {path}");
                    return false;
                }
                finally
                {
                    // The image lives in native memory that the garbage collector does not free.
                    Raylib.UnloadImage(img);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"could not write the screenshot to {path}: {e.Message}");
                return false;
            }
        }
    }
}
