using System.Diagnostics;
using FourBanners.App.CommandLine;
using FourBanners.App.Headless;
using FourBanners.App.Net;
using FourBanners.Engine;
using FourBanners.Game;
using FourBanners.Game.Platform;
using FourBanners.Game.State;

namespace FourBanners.App;

/// <summary>
/// Runs a scene without a window at a fixed 1/60 s frame, replaying an input script, and writes a JSON
/// dump of the world after the last frame. The same seed and input give the same dump. Online, it joins
/// the room service first; --realtime paces the frames to wall time so runs in two processes meet.
/// </summary>
public static class HeadlessRunner
{
    public const int FramesPerSecond = 60;
    public const float FrameTime = 1f / FramesPerSecond;

    /// <summary>The clock a headless run starts from unless --clock says otherwise; the run's zone is UTC.</summary>
    public static readonly DateTime StartTime = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        Run(args, output, error, GameWorld.Create);

    public static int Run(string[] args, TextWriter output, TextWriter error, Func<WorldOptions, World> makeWorld)
    {
        var options = GameCommandLine.Parse(args, output, error, out var code);
        if (options == null) return code;
        if (options.Mode != LaunchMode.Headless)
        {
            error.WriteLine("error: a headless run starts with --headless");
            return GameCommandLine.MisuseExitCode;
        }
        return Run(options, output, error, makeWorld);
    }

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, Func<WorldOptions, World> makeWorld)
    {
        // A dump that cannot be written is known now, before the run spends its frames.
        if (options.DumpFile != null && StartChecks.OutputProblem("--dump", options.DumpFile) is { } dumpProblem)
        {
            error.WriteLine($"error: {dumpProblem}");
            return GameCommandLine.MisuseExitCode;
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
                error.WriteLine($"error: cannot use input {options.InputFile}: {e.Message}");
                return GameCommandLine.MisuseExitCode;
            }
        }

        var log = new Log { Echo = error };
        var profile = options.Profile == null ? ProfileChoice.InMemory() : ProfileChoice.Open(options.Profile, log, error);
        if (profile == null) return GameCommandLine.MisuseExitCode;
        using var _ = profile;
        var start = DateTime.SpecifyKind(options.Clock ?? StartTime, DateTimeKind.Utc);
        var clock = new ManualClock(start);
        var world = StartChecks.MakeWorld(makeWorld, new WorldOptions
        {
            Seed = options.Seed!.Value,
            Clock = clock,
            Store = profile.Store,
            Log = log,
            // A run is a bug report: it plays on past a fault and lists the faults in the dump.
            FaultsFailStep = false,
        }, error);
        if (world == null) return GameCommandLine.MisuseExitCode;
        options.ApplyAds(world);

        var scene = world.Scenes.Resolve(options.Scene!);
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

        using var net = options.Online ? NetworkSetup.Install(world, options.Network, error) : null;
        if (options.Online && net == null) return 2;
        RoomWatch? watch = null;
        if (net != null)
        {
            watch = world.AddSystem(new RoomWatch(world, options.Room));
            net.AddCallbackTarget(watch);
            net.NickName = options.Nick ?? StoredNick(world) ?? $"Guest#{Environment.ProcessId % 10000}";
        }

        // Without a room of its own to meet in, a run of an online level quick-matches into its mode first.
        if (net != null && options.Room == null)
        {
            if (Game.Online.Lobby.QuickMatch.OpenLevel(world, scene.BuildIndex, scene.Name) is { } match) world.AddSystem(match);
            else net.Connect();
        }
        else
        {
            world.Scenes.Load(scene.BuildIndex);
            net?.Connect();
        }
        var pace = options.Realtime ? Stopwatch.StartNew() : null;
        var met = false;
        string? dump = null;
        try
        {
            for (var frame = 0; frame < options.Frames && !met; frame++)
            {
                script?.Apply(world, frame);
                world.Step(FrameTime);
                // Counted from the start, not summed, so an hour of frames is an hour of clock to the tick.
                clock.Now = start + TimeSpan.FromTicks((frame + 1L) * TimeSpan.TicksPerSecond / FramesPerSecond);
                met = options.UntilPlayers is { } wanted && watch!.PlayersInRoom >= wanted;
                if (frame + 1 == options.DumpAt) dump = WorldDump.Write(world);
                if (pace != null && TimeSpan.FromSeconds((frame + 1) * (double)FrameTime) - pace.Elapsed is { Ticks: > 0 } early)
                    Thread.Sleep(early);
            }
        }
        catch (InvalidOperationException e) when (script != null)
        {
            error.WriteLine($"input {e.Message}");
            return 2;
        }

        dump ??= WorldDump.Write(world);
        if (options.DumpFile == null) output.WriteLine(dump);
        else
        {
            try
            {
                File.WriteAllText(options.DumpFile, dump);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder went away or filled up during the run: say so, and keep the dump on the output.
                error.WriteLine($"error: cannot write the dump to {options.DumpFile}: {e.Message}; it follows on the output instead");
                output.WriteLine(dump);
                return GameCommandLine.MisuseExitCode;
            }
        }
        if (options.UntilPlayers is { } n && !met)
        {
            error.WriteLine($"the room never held {n} players in {options.Frames} frames (met: {string.Join(", ", watch!.Met)})");
            return 1;
        }
        return 0;
    }

    private static string? StoredNick(World world) =>
        world.Store.HasKey(SaveKeys.PlayerName.Name) && world.Store.GetString(SaveKeys.PlayerName.Name) is { Length: > 0 } name ? name : null;
}
