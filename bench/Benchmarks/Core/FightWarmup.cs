using System.Diagnostics;
using System.Globalization;
using FourBanners.Benchmarks.Game;

namespace FourBanners.Benchmarks.Core;

/// <summary>
/// How a fight's frames cost from a cold start to a settled JIT, in a fresh process:
/// dotnet run -c Release --project bench/Benchmarks -- fight-warmup [frames]
/// Prints the set-up (scene load and spawns), the first frame, then the mean frame over growing
/// windows; the steady figure is the last window. The fight suite's warm-up is chosen from this.
/// </summary>
public static class FightWarmup
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30_000;
        var clock = Stopwatch.StartNew();
        var fight = new FightFrameBenchmarks { WarmupFrames = 0 };
        fight.Setup();
        Console.WriteLine($"set-up (scene, hero, 10 creeps): {clock.Elapsed.TotalMilliseconds:0.0} ms");
        var ticks = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            fight.Frame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"first frame: {Us(ticks[0]):0} µs");
        var total = ticks.Sum(Us);
        var upTo = new[] { 60, 600, 2_000, 5_000, 10_000, 20_000, 30_000, 50_000, 100_000 };
        var from = 1;
        var sum = Us(ticks[0]);
        foreach (var end in upTo)
        {
            if (from >= frames) break;
            var to = Math.Min(end, frames);
            var window = ticks.AsSpan(from, to - from).ToArray().Select(Us).ToArray();
            sum += window.Sum();
            Console.WriteLine($"frames {from + 1,6}–{to,-6}: mean {window.Average(),6:0.0} µs, median {window.Order().ElementAt(window.Length / 2),6:0.0} µs  (all up to here {sum / 1000:0.0} ms)");
            from = to;
        }
        Console.WriteLine($"first second of the fight (60 frames): {ticks.Take(60).Sum(Us) / 1000:0.00} ms; first 10 s: {ticks.Take(600).Sum(Us) / 1000:0.00} ms; all {frames}: {total / 1000:0} ms");
        return 0;
    }
}
