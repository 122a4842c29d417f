using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Defense;
using FourBanners.Game.Platform;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes.Defense;

/// <summary>The real hero-defense scene from a small profile, and the moves its tests make in it.</summary>
internal static class DefenseRun
{
    public const int BuildIndex = 16;

    /// <param name="best">The best wave cleared on the profile; the choice panel shows when there is one.</param>
    public static FrontEndFixture Start(int? best = null, int coins = 0, int seed = 7)
    {
        var f = new FrontEndFixture(seed: seed);
        f.Store.SetString("PlayerName", "Tester");
        f.Store.SetString("charSpawnCode", "warrior");
        f.Store.SetInt("PersonResourcesCoins", coins);
        if (best is { } b) f.Store.SetInt("achievementswaves", b);
        f.Load(BuildIndex);
        f.Step(3);
        return f;
    }

    /// <summary>A widget by its unique object name, shown or hidden.</summary>
    public static GameObject Named(FrontEndFixture f, string name) =>
        f.World.Objects.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named '{name}'");

    public static string TextOf(FrontEndFixture f, string name) => Named(f, name).GetComponent<Text>()!.Content;

    /// <summary>Clicks a shown, interactable button by its unique name, as the player would.</summary>
    public static void Click(FrontEndFixture f, string name)
    {
        var go = Named(f, name);
        Assert.True(go.ActiveInHierarchy, $"'{name}' is not on screen");
        Assert.True(go.GetComponent<Button>()!.Click(), $"'{name}' did not take the click");
        f.Step();
    }

    /// <summary>Sits through the advert on screen to its end and closes it.</summary>
    public static void WatchAdvert(FrontEndFixture f) => AdvertSteps.WatchToTheEnd(f);

    public static HeroDefenseMode Mode(FrontEndFixture f) => f.World.Objects.FindComponent<HeroDefenseMode>()!;
    public static Crystal Crystal(FrontEndFixture f) => f.World.Objects.FindComponent<Crystal>()!;

    /// <summary>The scene's crystal, given 1000 health whatever the arena sets, so the numbers read as per mille.</summary>
    public static Crystal Crystal1000(FrontEndFixture f)
    {
        var crystal = Crystal(f);
        crystal.crystalHp = crystal.crystalMaxHp = 1000;
        crystal.TakeHit(0);
        return crystal;
    }
    public static GameObject Hero(FrontEndFixture f) => PlayerManager.Shared(f.World).LocalPlayerInstance!;
    public static PlayerManager Record(FrontEndFixture f) => Hero(f).GetComponent<PlayerManager>()!;
    public static Adverts Ads(FrontEndFixture f) => Adverts.Of(f.World);

    /// <summary>Runs the countdown and the wave's alert until the wave's creeps stand on the field.</summary>
    public static IReadOnlyList<GameObject> AwaitWave(FrontEndFixture f)
    {
        var mode = Mode(f);
        f.World.StepUntil(() => mode.enemiesCreated, 60 * 60, FrontEndFixture.Frame);
        Assert.True(mode.enemiesCreated, "the wave never came");
        return mode.createdEnemiesList.ToList();
    }

    /// <summary>Every creep of the wave falls as a creep does (its death sequence), and is gone once its body is removed.</summary>
    public static void KillWave(FrontEndFixture f)
    {
        foreach (var creep in Mode(f).createdEnemiesList.ToList())
        {
            var enemy = creep.GetComponent<Enemy>()!;
            enemy.Health = 0;
            enemy.HpCheck();
        }
        f.Seconds(2.2f);
    }

    /// <summary>The live stats a fresh creep of the same kind starts with, before any wave strengthens it.</summary>
    public static Enemy BaseOf(FrontEndFixture f, GameObject creep)
    {
        var kind = creep.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        var fresh = CreepTemplates.Spawn(f.World, kind, new System.Numerics.Vector3(0, -50, 0));
        var stats = fresh.GetComponent<Enemy>()!;
        f.World.Destroy(fresh);
        return stats;
    }

    public static string KindOf(GameObject creep) => creep.Name.Replace("(Clone)", "", StringComparison.Ordinal);
}
