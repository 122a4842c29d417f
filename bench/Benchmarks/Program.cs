using BenchmarkDotNet.Running;
using FourBanners.Benchmarks.Render;

namespace FourBanners.Benchmarks;

/// <summary>
/// Runs the suites: dotnet run -c Release --project bench/Benchmarks -- --filter '*'
/// The render race (needs a display) runs apart: dotnet run -c Release --project bench/Benchmarks -- render
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderRace.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
