using System.Numerics;
using BenchmarkDotNet.Attributes;
using FourBanners.Engine;

namespace FourBanners.Benchmarks.Navigation;

/// <summary>
/// Planning one path, search and smoothing, on a baked 360 × 24 m strip with a row of crates down
/// its middle: a short hop across a fight (22 m) and the whole strip (351 m), which smoothing once
/// paid for in the square of its length.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private readonly List<Vector3> corners = new();
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        Box(new Vector3(0, -0.5f, 0), new Vector3(360, 1, 24));
        for (var x = -170; x <= 170; x += 10) Box(new Vector3(x, 1, x % 20 == 0 ? 3 : -3), new Vector3(2, 2, 2));
        world.Navigation.Bake();
        Plan(-175, 176); // the working arrays grow to the grid once
    }

    private void Box(Vector3 center, Vector3 size)
    {
        var go = world.Create("box");
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private int Plan(float fromX, float toX)
    {
        world.Navigation.CalculatePath(new Vector3(fromX, 0, -1), new Vector3(toX, 0, 1), corners);
        return corners.Count;
    }

    [Benchmark(Description = "path of 22 m")]
    public int Short() => Plan(-11, 11);

    [Benchmark(Description = "path of 351 m")]
    public int Long() => Plan(-175, 176);
}
