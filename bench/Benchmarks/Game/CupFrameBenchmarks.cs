using System.Numerics;
using BenchmarkDotNet.Attributes;
using FourBanners.Engine;
using FourBanners.Game;
using FourBanners.Game.Combat.Bots;
using FourBanners.Game.Hero;

namespace FourBanners.Benchmarks.Game;

/// <summary>
/// The busiest battle-cup frame: the first arena with its ten bots gathered round the player's hero,
/// everyone fighting — bots deciding, chasing, swinging and casting at the hero and at each other, the
/// hero holding the attack button; bars, HUD, animation, physics and navigation all run. Nobody is let
/// fall, so the fight never thins out while it is measured.
/// </summary>
[MemoryDiagnoser]
public class CupFrameBenchmarks
{
    private World world = null!;
    private AIController bots = null!;

    /// <summary>The fight's world (the render race draws it).</summary>
    public World World => world;

    /// <summary>Frames run before measuring: paths planned, every skill cast many times, the pools grown to the crowd's peak, the JIT settled.</summary>
    public int WarmupFrames { get; set; } = 60_000;

    /// <summary>What every fighter is held at: more than a frame of blows takes, and a figure its bar shows as any bot's.</summary>
    public const float KeptHealth = 10_000f;

    [GlobalSetup]
    public void Setup()
    {
        world = GameWorld.Create(new WorldOptions { Seed = 11, Log = new Log { Echo = null } });
        world.Store.SetString("PlayerName", "Bench");
        world.Store.SetString("charSpawnCode", "warrior");
        // No advert breaks into the fight: the periodic one would freeze it behind its card.
        FourBanners.Game.Platform.Adverts.Of(world).Availability = FourBanners.Game.Platform.AdvertAvailability.None;
        world.Scenes.Load("BattleCup");
        world.StepFrames(5);
        var hero = PlayerManager.Shared(world).LocalPlayerInstance!;
        bots = AIController.Of(world)!;
        for (var i = 0; i < bots.bots.Count; i++)
        {
            var angle = i * MathF.PI * 2 / bots.bots.Count;
            bots.bots[i].GetComponent<NavMeshAgent>()!.Warp(hero.Transform.Position + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3);
        }
        (world.Objects.Find("Attack")?.GetComponent<FixedButton>() as IScriptablePress)?.ScriptedPress(true);
        for (var i = 0; i < WarmupFrames; i++) Frame();
    }

    [Benchmark(Description = "one 1/60 s frame: battle cup, 10 bots and the hero fighting")]
    public void Frame()
    {
        var fighters = bots.players;
        for (var i = 0; i < fighters.Count; i++)
            if (fighters[i].Record is { } r) r.Health = r.maxHealth = KeptHealth;
        world.Step(1f / 60f);
    }
}
