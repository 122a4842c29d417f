using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using FourBanners.Desktop;
using FourBanners.Engine;
using Raylib_cs;
using Camera = FourBanners.Engine.Camera;

namespace FourBanners.Benchmarks.Render;

/// <summary>
/// One frame of the busiest scene through our renderer, against a bare loop that draws the same
/// meshes with the library's default material in the same process. Needs a display: run it as
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- --filter '*RenderBenchmark*'
/// Frames per second are 1 s divided by the mean; the ratio column compares with the bare loop.
/// With RENDER_BENCHMARK_SHOT=/some/file.png set, the setup also saves one frame of our renderer there,
/// to compare the look before and after a change.
/// </summary>
[Config(typeof(FrameConfig))]
public class RenderBenchmark
{
    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig() => AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithWarmupCount(3).WithIterationCount(10).WithInvocationCount(30).WithUnrollFactor(1));
    }

    private World world = null!;
    private Textures textures = null!;
    private UiFont font = null!;
    private SceneRenderer scene = null!;
    private UiRenderer ui = null!;
    private readonly MeshCache bareMeshes = new();
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> bare = new();
    private Raylib_cs.Material bareMaterial;
    private Camera3D bareCamera;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no display: run the render benchmark under xvfb-run");
        Raylib.SetTargetFPS(0);
        world = BusyScene.Build();
        world.StepFrames(60); // particles reach their steady count
        textures = new Textures(null, world.Log);
        font = new UiFont();
        world.Ui.TextMeasurer = font;
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(font, textures);

        bareMaterial = Raylib.LoadMaterialDefault();
        foreach (var r in RenderRegistry.Of(world).MeshRenderers)
            bare.Add((bareMeshes.Get(r.Mesh!), RaylibSpace.Model(r.Transform.LocalToWorld), SceneRenderer.ToRaylib(r.Material.Color)));
        var cam = RenderRegistry.Of(world).MainCamera!;
        bareCamera = new Camera3D
        {
            Position = RaylibSpace.Point(cam.Transform.Position),
            Target = RaylibSpace.Point(cam.Transform.Position + cam.Transform.Forward),
            Up = Axis.Up,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var shot = Environment.GetEnvironmentVariable("RENDER_BENCHMARK_SHOT");
        if (!string.IsNullOrEmpty(shot))
        {
            Raylib.BeginDrawing();
            scene.Draw(world, new Vector2(1280, 720));
            ui.Draw(world, new Vector2(1280, 720));
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }
    }

    [Benchmark(Baseline = true, Description = "bare loop, same meshes")]
    public void BareLoop()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(bareCamera);
        foreach (var (mesh, model, color) in bare) PlainDraw.Mesh(mesh, bareMaterial, model, color);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "our renderer, busiest scene")]
    public void Renderer()
    {
        world.Step(1f / 60f);
        var screen = new Vector2(1280, 720);
        Raylib.BeginDrawing();
        scene.Draw(world, screen);
        ui.Draw(world, screen);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        bareMeshes.Dispose();
        font.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}
