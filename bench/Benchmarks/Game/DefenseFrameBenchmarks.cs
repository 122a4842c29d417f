using System.Numerics;
using BenchmarkDotNet.Attributes;
using FourBanners.Engine;
using FourBanners.Game;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Defense;

namespace FourBanners.Benchmarks.Game;

/// <summary>
/// One simulated frame of hero defense: the real arena with a full wave of ten creeps (wave 19, continued)
/// and a boss besides, going for the attacking hero and the crystal; the wave watch, the crystal's bar,
/// the HUD, animation, physics and navigation all run. Hero, crystal and creeps are kept whole so the
/// wave never ends while it is measured.
/// </summary>
[MemoryDiagnoser]
public class DefenseFrameBenchmarks
{
    private World world = null!;
    private PlayerManager hero = null!;
    private Crystal crystal = null!;
    private HeroDefenseMode mode = null!;

    /// <summary>Frames run before measuring, enough for the JIT to settle (as in the fight suite).</summary>
    public int WarmupFrames { get; set; } = 30_000;

    [GlobalSetup]
    public void Setup()
    {
        world = GameWorld.Create(new WorldOptions { Seed = 11, Log = new Log { Echo = null } });
        world.Store.SetString("PlayerName", "Bench");
        world.Store.SetString("charSpawnCode", "warrior");
        world.Store.SetInt("achievementswaves", 19);
        world.Scenes.Load(16);
        world.StepFrames(5);
        mode = world.Objects.FindComponent<HeroDefenseMode>()!;
        crystal = world.Objects.FindComponent<Crystal>()!;
        mode.ContinueFromLastLevel();
        world.StepUntil(() => mode.enemiesCreated, 60 * 60);
        mode.createdEnemiesList.Add(CreepTemplates.Spawn(world, "stoneColossus", mode.spawnCube[0], 0));
        hero = PlayerManager.Shared(world).LocalPlayerInstance!.GetComponent<PlayerManager>()!;
        hero.Transform.Position = crystal.Transform.Position + new Vector3(0, 0, -3);
        (world.Objects.Find("Attack")?.GetComponent<FixedButton>() as IScriptablePress)?.ScriptedPress(true);
        for (var i = 0; i < WarmupFrames; i++) Frame(); // warm: paths planned, pools filled, swings under way, the JIT settled
    }

    [Benchmark(Description = "one 1/60 s frame: hero defense, 10 creeps and a boss")]
    public void Frame()
    {
        hero.Health = hero.maxHealth = 1e9f;
        crystal.crystalHp = crystal.crystalMaxHp;
        foreach (var creep in mode.createdEnemiesList)
            if (creep.GetComponent<Enemy>() is { } e) e.Health = e.maxHealth = 1e12f;
        world.Step(1f / 60f);
    }
}
