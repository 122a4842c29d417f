using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace FourBanners.Benchmarks.Net;

/// <summary>
/// 10 rooms of 10 players streaming 20 updates a second each for 30 seconds, through the room server and
/// through a bare LiteNetLib relay in the same run. The figures and ratios are printed and written to
/// net-relay.txt; NET_BENCH_SECONDS shortens the run for a quick look.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class NetRelayBenchmark
{
    [Benchmark]
    public void TenRoomsOfTenAt20PerSecond()
    {
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("NET_BENCH_SECONDS"), out var s) && s > 0 ? s : 30;
        using var text = new StringWriter();
        text.WriteLine($"10 rooms x 10 players, 20 updates/s each, {seconds} s, loopback");
        RelayLoad.Run(10, 10, 20, seconds, text);
        Console.WriteLine(text);
        File.WriteAllText("net-relay.txt", text.ToString());
    }
}
