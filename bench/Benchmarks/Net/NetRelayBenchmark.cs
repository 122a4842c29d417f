using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FourBanners.Net;

namespace FourBanners.Benchmarks.Net;

/// <summary>
/// 10 rooms of 10 players streaming 20 updates a second each for 30 seconds, through the room server and
/// through a bare LiteNetLib relay with the same library update period, at the server's default period and
/// at the library's own default of 15 ms. The figures and ratios are printed and written to net-relay.txt; NET_BENCH_SECONDS shortens the
/// run, NET_BENCH_UPDATE_MS (comma-separated) picks the periods.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class NetRelayBenchmark
{
    [Benchmark]
    public void TenRoomsOfTenAt20PerSecond()
    {
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("NET_BENCH_SECONDS"), out var s) && s > 0 ? s : 30;
        var periods = Periods(Environment.GetEnvironmentVariable("NET_BENCH_UPDATE_MS"));
        using var text = new StringWriter();
        foreach (var period in periods)
        {
            text.WriteLine($"10 rooms x 10 players, 20 updates/s each, {seconds} s, loopback, library update period {period} ms");
            RelayLoad.Run(10, 10, 20, seconds, period, text);
            text.WriteLine();
        }
        Console.WriteLine(text);
        File.WriteAllText("net-relay.txt", text.ToString());
    }

    private static int[] Periods(string? setting)
    {
        var chosen = (setting ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => int.TryParse(p, out var ms) && ms >= 1 ? ms : 0).Where(ms => ms > 0).ToArray();
        return chosen.Length > 0 ? chosen : new[] { new ServerSettings().UpdatePeriodMs, 15 }.Distinct().ToArray();
    }
}
