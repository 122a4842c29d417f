using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Tests.Combat;

/// <summary>
/// A fight reuses its sparks and numbers instead of making new ones: a reused number must read as a
/// fresh one, and a warm fight in the training ground makes no garbage at all.
/// </summary>
public class FightGarbageTests
{
    [Fact]
    public void A_damage_number_taken_again_from_the_pool_starts_as_a_fresh_one()
    {
        var f = new CombatFixture(withHero: false);
        var creep = f.Creep("Demon", Vector3.Zero);
        f.Step();
        creep.GetComponent<Enemy>()!.armor = 0;
        var intake = creep.GetComponent<EnemyGetDamage>()!;

        (FloatingNumber, string, Vector2, float) Hit(float damage)
        {
            intake.GetDamageVoronka(null, damage);
            var n = creep.GetComponentInChildren<FloatingNumber>()!;
            f.Step(3);
            return (n, n.text!.Content, n.anchor!.ScreenOffset, n.text.Color.A);
        }

        var (fresh, freshText, freshOffset, freshAlpha) = Hit(450);
        f.Seconds(0.5f); // half faded and risen when it goes
        Assert.True(fresh.text!.Color.A < 0.7f);
        f.Seconds(0.6f);
        Assert.Null(creep.GetComponentInChildren<FloatingNumber>());

        var (reused, reusedText, reusedOffset, reusedAlpha) = Hit(37.5f);
        Assert.Same(fresh, reused);
        Assert.Equal(("450", "37.5"), (freshText, reusedText));
        Assert.Equal(freshOffset, reusedOffset);
        Assert.Equal(freshAlpha, reusedAlpha, 4);
        Assert.Same(creep.Transform, reused.Transform.Parent);
        f.Seconds(1.1f);
        Assert.Null(creep.GetComponentInChildren<FloatingNumber>());
    }

    [Fact]
    public void A_warm_fight_of_ten_creeps_on_the_hero_makes_no_garbage()
    {
        var world = GameWorld.Create(new WorldOptions { Seed = 11, Log = new Log { Echo = null } });
        world.Store.SetString("charSpawnCode", "warrior");
        world.Scenes.Load(TrainingGround.SceneName);
        world.StepFrames(5);
        var hero = PlayerManager.Shared(world).LocalPlayerInstance!.GetComponent<PlayerManager>()!;
        string[] kinds = ["ogre", "Goblin", "Demon", "Golem", "Skeleton"];
        for (var i = 0; i < 10; i++)
        {
            var angle = i * MathF.PI * 2 / 10;
            CreepTemplates.Spawn(world, kinds[i % kinds.Length], hero.Transform.Position + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 6, 0);
        }
        (world.Objects.Find("Attack")?.GetComponent<FixedButton>() as IScriptablePress)?.ScriptedPress(true);
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                hero.Health = hero.maxHealth = 1e9f;
                world.Step(1f / 60f);
            }
        }
        // Two and a quarter minutes of fight: the headless sound record fills up to its cap of remembered
        // sounds, and every pool and list reaches its working size.
        Frames(8100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, garbage);
        // The crowd was all there, and hits were landing: numbers came and went through the pool.
        Assert.True(world.Objects.FindAllWithTag(Enemy.CreepTag).Count >= 10);
        Assert.True(world.Pools.IdleCount(world.Templates.Get(CombatTemplates.CreepNumber)) + world.Pools.IdleCount(world.Templates.Get(CombatTemplates.HeroNumber)) > 0);
    }
}
