/*
 * Checks scene loading by index, by name and over several frames, along with template lookup and
 * seeded random numbers. The scene tests start from WorldWithScenes, whose two scenes each create
 * one object with a known name, so finding that object shows which scene was built.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

public class SceneTests
{
    private static World WorldWithScenes()
    {
        var world = new World();
        world.Scenes.Add(0, "Boot", w => w.Create("BootThing"));
        world.Scenes.Add(1, "Launcher", w => w.Create("MenuThing"));
        return world;
    }

    [Fact]
    public void Loading_replaces_scene_objects_but_keeps_persistent_ones()
    {
        var world = WorldWithScenes();
        world.Scenes.Load(0);
        var keeper = world.Create("Keeper");
        world.Objects.DontDestroyOnLoad(keeper);
        var boot = world.Objects.Find("BootThing")!;

        // No step follows before the checks, so a direct load has to destroy the old scene's
        // objects within the call.
        world.Scenes.Load("Launcher");
        Assert.Equal("Launcher", world.Scenes.ActiveName);
        Assert.Equal(1, world.Scenes.ActiveIndex);
        Assert.True(boot.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(world.Objects.Find("MenuThing"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_switches_when_done()
    {
        var world = WorldWithScenes();
        world.Scenes.Load(0);
        world.Scenes.AsyncLoadFrames = 4;
        var op = world.Scenes.LoadAsync(1);
        var seen = new List<float>();
        // Progress is read before each step, so the list starts at 0 and leaves out the final 1,
        // which is checked after the loop.
        while (!op.IsDone)
        {
            seen.Add(op.Progress);
            world.Step(1 / 60f);
        }
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Launcher", world.Scenes.ActiveName);
        // Equal to its own sorted copy means that progress never falls; repeated values are
        // allowed.
        Assert.True(seen.SequenceEqual(seen.OrderBy(x => x)));
        Assert.Equal(0f, seen[0]);
    }

    [Fact]
    public void An_unknown_scene_names_the_known_ones()
    {
        var world = WorldWithScenes();
        var e = Assert.Throws<KeyNotFoundException>(() => world.Scenes.Load("Nowhere"));
        Assert.Contains("1 Launcher", e.Message);
    }

    [Fact]
    public void Templates_resolve_by_path_and_by_bare_name()
    {
        var world = new World();
        world.Templates.Register("weapons/Sword", go => go.Tag = "Axe");
        var a = world.Instantiate(world.Templates.Load("weapons/Sword")!);
        // The bare name is the last part of the registered path, and that part also names the
        // copy.
        var b = world.Instantiate("Sword");
        Assert.Equal("Sword(Clone)", a.Name);
        Assert.Equal("Axe", b.Tag);
        Assert.Null(world.Templates.Load("weapons/Axe"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_rules_and_looks_stay_separate()
    {
        var a = new World(new WorldOptions { Seed = 7 });
        var b = new World(new WorldOptions { Seed = 7 });
        // ToArray fixes the rolls. Left lazy, each later pass over the sequence would draw new
        // numbers from the world.
        var rolls = Enumerable.Range(0, 20).Select(_ => a.Random.Range(0, 10000)).ToArray();
        b.LooksRandom.Value(); // looks do not shift the rules
        Assert.Equal(rolls, Enumerable.Range(0, 20).Select(_ => b.Random.Range(0, 10000)));
        // The upper bound of Range is exclusive, so 9999 is the highest roll.
        Assert.All(rolls, r => Assert.InRange(r, 0, 9999));
    }
}
