using BenchmarkDotNet.Running;

namespace FourBanners.Benchmarks;

/// <summary>Runs the suites: dotnet run -c Release --project bench/Benchmarks -- --filter '*'</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
