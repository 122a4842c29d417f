/*
 * Times one Step of a world holding 2,000 objects, each with a component for Update, one for
 * FixedUpdate and one for LateUpdate. Setup must come first, because Frame steps the world it
 * leaves behind and keeps advancing that same world from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FourBanners.Engine;

namespace FourBanners.Benchmarks.Core;

/// <summary>Frame cost of a world of 2,000 objects with three updating components each.</summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private World world = null!;

    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected override void Update() => Transform.LocalPosition += Velocity * World.Time.DeltaTime;
    }

    private sealed class Turner : Component
    {
        protected override void FixedUpdate() => Transform.RotateAroundY(45f * World.Time.FixedDeltaTime);
    }

    private sealed class Counter : Component
    {
        public float Health = 100;
        protected override void LateUpdate()
        {
            Health -= World.Time.DeltaTime;
            // Refilling keeps the component working without end: 100 health at one a second lasts
            // about 100 simulated seconds, or 6,000 frames, before it wraps.
            if (Health < 0) Health = 100;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed also feeds the velocities drawn below, so runs can be compared.
        world = new World(new WorldOptions { Seed = 3 });
        for (var i = 0; i < 2000; i++)
        {
            var go = world.Create($"Object{i}");
            go.AddComponent<Mover>(m => m.Velocity = new Vector3(world.Random.Range(-1f, 1f), 0, world.Random.Range(-1f, 1f)));
            go.AddComponent<Turner>();
            go.AddComponent<Counter>();
        }
        world.StepFrames(120); // warm: starts done, lists settled
    }

    [Benchmark(Description = "one 1/60 s frame, 2,000 objects x 3 components")]
    public void Frame() => world.Step(1f / 60f);
}
