using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace FourBanners.Benchmarks.Game;

/// <summary>
/// Where a warm fight's garbage comes from, without the harness:
/// dotnet run -c Release --project bench/Benchmarks -- fight-probe [creeps|cup|defense] [warm frames] [frames]
/// ("cup" probes the battle cup's ten bots, "defense" the hero-defense frame: a full wave and a boss).
/// Prints the mean time and bytes per frame, then the types the runtime sampled while allocating
/// (one sample per ~100 KB), so a leak of small objects shows by name.
/// </summary>
public static class FightProbe
{
    public static int Run(string[] args)
    {
        int Arg(int i, int d) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : d;
        Action frame;
        string name;
        var kind = args.Length > 0 ? args[0] : "";
        if (kind == "cup")
        {
            var bots = new CupFrameBenchmarks { WarmupFrames = Arg(1, 20_000) };
            bots.Setup();
            frame = bots.Frame;
            name = "battle cup, 10 bots";
        }
        else if (kind == "defense")
        {
            var defense = new DefenseFrameBenchmarks { WarmupFrames = Arg(1, 20_000) };
            defense.Setup();
            frame = defense.Frame;
            name = "hero defense, a wave and a boss";
        }
        else
        {
            var fight = new FightFrameBenchmarks { Creeps = Arg(0, 10), WarmupFrames = Arg(1, 20_000) };
            fight.Setup();
            frame = fight.Frame;
            name = $"{fight.Creeps} creeps";
        }
        var frames = Arg(2, 20_000);
        using var sampler = new AllocationSampler();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name}: {clock.Elapsed.TotalMicroseconds / frames:0.0} µs, {(double)bytes / frames:0.0} B a frame, {GC.CollectionCount(0) - gcs} gen-0 collections in {frames} frames");
        foreach (var (type, n) in sampler.Samples.OrderByDescending(kv => kv.Value).Take(20))
            Console.WriteLine($"  {n,5} × {type}");
        return 0;
    }

    private sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, int> Samples = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.Payload == null) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0) return;
            var type = e.Payload[i] as string ?? "?";
            lock (Samples) Samples[type] = Samples.GetValueOrDefault(type) + 1;
        }
    }
}
