using BenchmarkDotNet.Running;
using FourBanners.Benchmarks.Core;
using FourBanners.Benchmarks.Render;

namespace FourBanners.Benchmarks;

/// <summary>
/// Runs the suites: dotnet run -c Release --project bench/Benchmarks -- --filter '*'
/// Two runs go apart, each in fresh processes: the render race (needs a display), `-- render`, and a
/// fight from a cold start, `-- fight-warmup`; the room server's attack drill, `-- net-drill`; the relay
/// race without the harness, `-- net-relay`; the shared directory of servers, `-- net-directory`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderRace.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fight-warmup") return FightWarmup.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fight-probe") return Game.FightProbe.Run(args[1..]);
        // The attack drill straight in this process (no benchmark harness).
        if (args is ["net-drill"])
        {
            Net.NetDrill.Run(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "net-directory") return Net.DirectoryBench.Run(args[1..], Console.Out);
        if (args is ["net-relay"])
        {
            new Net.NetRelayBenchmark().TenRoomsOfTenAt20PerSecond();
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
