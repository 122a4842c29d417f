using FourBanners.Engine;
using FourBanners.Game;

namespace FourBanners.App;

/// <summary>
/// Runs a scene without a window at a fixed 1/60 s frame, replaying an input script, and writes a JSON
/// dump of the world after the last frame. The same seed and input give the same dump.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The clock a headless run starts from, so dated rules (daily gifts) repeat exactly.</summary>
    public static readonly DateTime StartTime = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        Run(args, output, error, GameWorld.Create);

    public static int Run(string[] args, TextWriter output, TextWriter error, Func<WorldOptions, World> makeWorld)
    {
        var (options, problem) = RunnerOptions.Parse(args);
        if (options == null)
        {
            error.WriteLine(problem);
            error.WriteLine(RunnerOptions.Usage);
            return 2;
        }

        InputScript? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(options.InputFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                error.WriteLine($"cannot use input {options.InputFile}: {e.Message}");
                return 2;
            }
        }

        var log = new Log { Echo = error };
        ProfileChoice profile;
        try
        {
            profile = options.Profile == null ? ProfileChoice.InMemory() : ProfileChoice.Open(options.Profile, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot use profile {options.Profile}: {e.Message}");
            return 2;
        }
        using var _ = profile;
        var clock = new ManualClock(StartTime);
        var world = makeWorld(new WorldOptions
        {
            Seed = options.Seed,
            Clock = clock,
            Store = profile.Store,
            Log = log,
            // A run is a bug report: it plays on past a fault and lists the faults in the dump.
            FaultsFailStep = false,
        });

        var scene = world.Scenes.Resolve(options.Scene);
        if (scene == null)
        {
            error.WriteLine($"unknown scene \"{options.Scene}\"; known scenes:");
            foreach (var s in world.Scenes.Table) error.WriteLine($"  {s.BuildIndex} {s.Name}");
            return 2;
        }

        foreach (var (key, value) in options.Settings)
        {
            switch (value)
            {
                case int i: world.Store.SetInt(key, i); break;
                case float f: world.Store.SetFloat(key, f); break;
                default: world.Store.SetString(key, (string)value); break;
            }
        }
        if (options.Settings.Count > 0) world.Store.Save();

        world.Scenes.Load(scene.BuildIndex);
        try
        {
            for (var frame = 0; frame < options.Frames; frame++)
            {
                script?.Apply(world, frame);
                world.Step(FrameTime);
                clock.Advance(TimeSpan.FromSeconds(FrameTime));
            }
        }
        catch (InvalidOperationException e) when (script != null)
        {
            error.WriteLine($"input could not be applied at frame {world.Time.FrameCount}: {e.Message}");
            return 2;
        }

        var dump = WorldDump.Write(world);
        if (options.DumpFile != null) File.WriteAllText(options.DumpFile, dump);
        else output.WriteLine(dump);
        return 0;
    }
}
