using BenchmarkDotNet.Running;

namespace FourBanners.Benchmarks;

/// <summary>Runs the suites: dotnet run -c Release --project bench/Benchmarks -- --filter '*'</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // The attack drill straight in this process (no benchmark harness): dotnet run -c Release --project bench/Benchmarks -- net-drill
        if (args is ["net-drill"]) Net.NetDrill.Run(Console.Out);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
