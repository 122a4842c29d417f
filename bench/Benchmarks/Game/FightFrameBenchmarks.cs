using System.Numerics;
using BenchmarkDotNet.Attributes;
using FourBanners.Engine;
using FourBanners.Game;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;

namespace FourBanners.Benchmarks.Game;

/// <summary>
/// One simulated frame of a full fight: the player's hero in the training ground holding the attack
/// button, ringed by ten creeps that chase, swing and take hits; the HUD, bars, animation, physics and
/// navigation all run. The hero is made unkillable so the fight never ends while it is measured.
/// Ten creeps is a hero-defense wave; twenty to eighty show whether the cost grows with n or n².
/// </summary>
[MemoryDiagnoser]
public class FightFrameBenchmarks
{
    private World world = null!;
    private PlayerManager hero = null!;

    /// <summary>Frames run before measuring: a fight frame settles at its steady cost after about 20,000 (the fight-warmup run shows it).</summary>
    public int WarmupFrames { get; set; } = 30_000;

    [Params(10, 20, 40, 80)]
    public int Creeps { get; set; } = 10;

    [GlobalSetup]
    public void Setup()
    {
        world = GameWorld.Create(new WorldOptions { Seed = 11, Log = new Log { Echo = null } });
        world.Store.SetString("charSpawnCode", "warrior");
        world.Scenes.Load(TrainingGround.SceneName);
        world.StepFrames(5);
        hero = PlayerManager.Shared(world).LocalPlayerInstance!.GetComponent<PlayerManager>()!;
        string[] kinds = ["ogre", "Goblin", "Demon", "Golem", "Skeleton"];
        for (var i = 0; i < Creeps; i++)
        {
            var angle = i * MathF.PI * 2 / Creeps;
            CreepTemplates.Spawn(world, kinds[i % kinds.Length], hero.Transform.Position + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 6, 0);
        }
        (world.Objects.Find("Attack")?.GetComponent<FixedButton>() as IScriptablePress)?.ScriptedPress(true);
        for (var i = 0; i < WarmupFrames; i++) Frame(); // warm: paths planned, pools filled, swings under way, the JIT settled
    }

    [Benchmark(Description = "one 1/60 s frame: hero attacking, creeps fighting")]
    public void Frame()
    {
        hero.Health = hero.maxHealth = 1e9f;
        world.Step(1f / 60f);
    }
}
