/*
 * Holds ray and swept-ball queries to zero managed allocation, since garbage made by calls this
 * frequent would add up. Each test builds a scene, steps it, makes one query as a warm-up, then
 * compares the thread's allocated bytes before and after 1000 more.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Physics;

public class RayGarbageTests
{
    [Fact]
    public void Ground_rays_over_a_floor_too_big_for_the_grid_allocate_nothing()
    {
        var world = new World();
        var floor = world.Create("Floor");
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400)); // larger than a grid cell: kept in the oversize list
        world.Create("Crate").AddComponent<BoxCollider>(b => b.Center = new Vector3(3, 1, 3));
        world.Step(1 / 60f);
        // This first query runs before the count is read, so one-time allocations stay out of the
        // measurement.
        Assert.True(world.Physics.Raycast(new Vector3(0, 2, 0), -Axis.Up, out _, 5f, 1));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var hits = 0;
        for (var i = 0; i < 1000; i++)
            if (world.Physics.Raycast(new Vector3(i % 7, 2, 0), -Axis.Up, out _, 5f, 1)) hits++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The hit count shows that the rays did real work and did not stay free of garbage by
        // missing.
        Assert.Equal(1000, hits);
    }

    [Fact]
    public void The_cameras_swept_ball_allocates_nothing_once_warm()
    {
        var world = new World();
        for (var i = 0; i < 20; i++)
            world.Create("Wall" + i).AddComponent<BoxCollider>(b => { b.Center = new Vector3(i * 3, 1.5f, 6); b.Size = new Vector3(2, 3, 1); });
        world.Step(1 / 60f);
        Assert.True(world.Physics.SphereCast(new Vector3(0, 2, 0), 0.3f, Axis.Forward, 8f, PhysicsWorld.AllLayers, out _));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var hits = 0;
        // The start runs over x = 0, 3 and so on to 57, facing each wall's centre in turn.
        for (var i = 0; i < 1000; i++)
            if (world.Physics.SphereCast(new Vector3(i % 20 * 3, 2, 0), 0.3f, Axis.Forward, 8f, PhysicsWorld.AllLayers, out _)) hits++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, hits);
    }
}
