using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FourBanners.Desktop;
using FourBanners.Engine;
using Raylib_cs;

namespace FourBanners.Benchmarks.Render;

/// <summary>
/// The busiest scene through our renderer against a bare loop drawing the same meshes with the
/// library's default material. Each side runs in a fresh process of its own, taking turns, so neither
/// gets the warmer second window of a shared process. Needs a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- render [rounds] [frames]
/// Prints each run, then the medians: milliseconds and frames per second, bytes allocated per frame,
/// the processor time a frame takes over all threads (the software rasteriser's too: a side that needs
/// more of it falls further behind on a busy machine), and our frame rate as a share of the bare loop's.
/// With RENDER_BENCHMARK_SHOT=/some/file.png set, our side also saves one frame there, to compare the
/// look before and after a change. With RENDER_BENCHMARK_LEAVE_OUT=hud (or scene, or hud,scene) our
/// side draws without that part, to see how much of the frame it takes; the world still steps.
/// RENDER_BENCHMARK_SCENE=cup races the battle cup's busiest fight (ten bots and the hero) instead of
/// the made-up busy scene; both sides draw its meshes.
/// </summary>
public static class RenderRace
{
    private const int Warmup = 120;
    private static readonly string[] Sides = ["bare", "ours"];

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--side") return RunSide(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300);
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var results = Sides.ToDictionary(s => s, _ => new List<(double Ms, double Bytes, double Cpu)>());
        for (var round = 0; round < rounds; round++)
        {
            // Alternate which side goes first, so a machine getting busier or quieter favours neither.
            var order = round % 2 == 0 ? Sides : Sides.Reverse().ToArray();
            foreach (var side in order)
            {
                var r = Child(side, frames);
                results[side].Add(r);
                Console.WriteLine($"round {round + 1} {side,-5} {r.Ms,7:0.00} ms  {1000 / r.Ms,6:0.0} fps  {r.Bytes,8:0} B/frame  {r.Cpu,6:0.0} ms CPU/frame");
            }
        }
        Console.WriteLine();
        Console.WriteLine("| side | median ms | fps | bytes per frame | CPU ms per frame, all threads |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var side in Sides)
        {
            var ms = Median(results[side].Select(r => r.Ms));
            Console.WriteLine($"| {(side == "bare" ? "bare loop, same meshes" : "our renderer, busiest scene")} | {ms:0.00} | {1000 / ms:0.0} | {Median(results[side].Select(r => r.Bytes)):0} | {Median(results[side].Select(r => r.Cpu)):0.0} |");
        }
        var ratio = Median(results["bare"].Select(r => r.Ms)) / Median(results["ours"].Select(r => r.Ms));
        Console.WriteLine($"our frame rate / bare loop's: {ratio:0.00}×");
        return 0;
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.Order().ToArray();
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    private static (double Ms, double Bytes, double Cpu) Child(string side, int frames)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet Benchmarks.dll", the host is the process path and the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(RenderRace).Assembly.Location);
        foreach (var a in new[] { "render", "--side", side, frames.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the {side} run printed no result (exit {p.ExitCode}):\n{output}");
        var parts = line.Split(' ');
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    private static int RunSide(string side, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no display: run the render benchmark under xvfb-run");
        Raylib.SetTargetFPS(0);
        IFrame frame = side switch
        {
            "bare" => new BareFrame(),
            "ours" => new OurFrame(),
            _ => throw new ArgumentException($"unknown side {side}: bare or ours"),
        };
        for (var i = 0; i < Warmup; i++) frame.Draw();
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame.Draw();
        var ms = clock.Elapsed.TotalMilliseconds / frames;
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
        self.Refresh();
        var cpuPerFrame = (self.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {ms:0.000} {perFrame:0.0} {cpuPerFrame:0.00}"));
        frame.Dispose(); // while the window's graphics context still stands
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The scene both sides draw and how it steps a frame (RENDER_BENCHMARK_SCENE: busy, the default, or cup).</summary>
    private static (World World, Action Step) RaceScene()
    {
        switch (Environment.GetEnvironmentVariable("RENDER_BENCHMARK_SCENE") ?? "busy")
        {
            case "busy" or "":
                var busy = BusyScene.Build();
                return (busy, () => busy.Step(1f / 60f));
            case "cup":
                var cup = new Game.CupFrameBenchmarks { WarmupFrames = 600 };
                cup.Setup();
                cup.World.Ui.ScreenSize = new Vector2(1280, 720);
                return (cup.World, cup.Frame);
            case var other:
                throw new ArgumentException($"RENDER_BENCHMARK_SCENE: unknown scene '{other}' (busy or cup)");
        }
    }

    private interface IFrame : IDisposable
    {
        void Draw();
    }

    /// <summary>Every renderer's mesh, where it stood once the scene settled, with the default material.</summary>
    private sealed class BareFrame : IFrame
    {
        private readonly MeshCache meshes = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> draws = new();
        private readonly Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        private readonly Camera3D camera;

        public BareFrame()
        {
            var (world, step) = RaceScene();
            for (var i = 0; i < 60; i++) step();
            foreach (var r in RenderRegistry.Of(world).MeshRenderers)
                draws.Add((meshes.Get(r.Mesh!), RaylibSpace.Model(r.Transform.LocalToWorld), SceneRenderer.ToRaylib(r.Material.Color)));
            var cam = RenderRegistry.Of(world).MainCamera!;
            camera = new Camera3D
            {
                Position = RaylibSpace.Point(cam.Transform.Position),
                Target = RaylibSpace.Point(cam.Transform.Position + cam.Transform.Forward),
                Up = Axis.Up,
                FovY = cam.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, model, color) in draws) PlainDraw.Mesh(mesh, material, model, color);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose() => meshes.Dispose();
    }

    /// <summary>The scene stepped and drawn as the game draws it: sky, meshes, marks, particles, HUD.</summary>
    private sealed class OurFrame : IFrame
    {
        private static readonly Vector2 Screen = new(1280, 720);
        private readonly World world;
        private readonly Action step;
        private readonly Textures textures;
        private readonly UiFont font = new();
        private readonly SceneRenderer scene;
        private readonly UiRenderer ui;
        private readonly bool drawScene, drawHud;

        public OurFrame()
        {
            (world, step) = RaceScene();
            var leaveOut = (Environment.GetEnvironmentVariable("RENDER_BENCHMARK_LEAVE_OUT") ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            foreach (var part in leaveOut)
                if (part is not ("hud" or "scene")) throw new ArgumentException($"RENDER_BENCHMARK_LEAVE_OUT: unknown part '{part}' (hud or scene)");
            drawScene = !leaveOut.Contains("scene");
            drawHud = !leaveOut.Contains("hud");
            for (var i = 0; i < 60; i++) step(); // particles reach their steady count
            textures = new Textures(null, world.Log);
            world.Ui.TextMeasurer = font;
            scene = new SceneRenderer(textures);
            ui = new UiRenderer(font, textures);
            var shot = Environment.GetEnvironmentVariable("RENDER_BENCHMARK_SHOT");
            if (string.IsNullOrEmpty(shot)) return;
            Raylib.BeginDrawing();
            scene.Draw(world, Screen);
            ui.Draw(world, Screen);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }

        public void Draw()
        {
            step();
            Raylib.BeginDrawing();
            if (drawScene) scene.Draw(world, Screen);
            else Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            if (drawHud) ui.Draw(world, Screen);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            scene.Dispose();
            font.Dispose();
            textures.Dispose();
        }
    }
}
