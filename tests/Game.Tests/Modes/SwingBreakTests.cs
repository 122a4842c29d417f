using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Level;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>
/// In stage 1, the hero of every class breaks the chest and a pot right in front of it with the Attack
/// button alone, after a fight: with the creep it fought fallen, or with creeps still standing ten metres
/// off. The hero must not stay turned to the creep it fought, nor turn to one behind it while its swing
/// reaches the chest.
/// </summary>
public class SwingBreakTests
{
    public static TheoryData<string, bool> ClassesAndCreeps()
    {
        var data = new TheoryData<string, bool>();
        foreach (var code in new[] { "warrior", "mage", "rogue", "berserk" })
        {
            data.Add(code, true);
            data.Add(code, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClassesAndCreeps))]
    public void The_hero_breaks_the_stage_chest_with_its_swings_after_a_fight(string classCode, bool creepsStillStand)
    {
        var f = AfterAFight(classCode, creepsStillStand);
        var chest = f.World.Objects.FindComponent<Chest>()!;
        var hero = StageRun.Hero(f);
        var at = chest.Transform.Position;
        WalkUpTo(f, new Vector3(at.X, 0, at.Z), 1.5f);
        Assert.True(creepsStillStand == f.World.Objects.FindAllWithTag("Creep").Any(c => !c.IsDestroyed));
        // A creep beyond the swing's reach but inside the target search's must not turn the hero from the chest.
        var near = creepsStillStand ? f.World.Objects.FindAllWithTag("Creep").First() : null;
        if (near != null) near.Transform.Position = hero.Transform.Position + new Vector3(0, 0, -3.6f);

        var frames = Swing(f, () => chest.IsDestroyed, 6);

        Assert.True(chest.IsDestroyed, $"the {classCode}'s swings left the chest at {chest.ChestHp} of 3; the hero faces {hero.Transform.Forward}, its target is '{hero.GetComponent<New_CC_Controller>()!.targetEnemy?.Name}'");
        Assert.True(f.World.Objects.FindIncludingInactive("Portal")!.ActiveSelf, "the broken chest shows the portal");
        Assert.True(frames >= 3 * 20, "three swings at least, one blow each");
        if (near != null)
        {
            Swing(f, () => false, 0.5f);
            Assert.True(Vector3.Dot(hero.Transform.Forward, -Vector3.UnitZ) > 0.9f, "with the chest gone the hero turns to the creep behind it");
        }
    }

    [Theory]
    [MemberData(nameof(ClassesAndCreeps))]
    public void The_hero_breaks_a_pot_with_one_swing_after_a_fight(string classCode, bool creepsStillStand)
    {
        var f = AfterAFight(classCode, creepsStillStand);
        var pot = f.World.Objects.FindComponents<TreasureDestroy>().OrderBy(p => p.Transform.Position.Z).First();
        var hero = StageRun.Hero(f);
        var at = pot.Transform.Position;
        WalkUpTo(f, new Vector3(at.X, 0, at.Z), 1.2f);

        Swing(f, () => pot.Broken, 2);

        Assert.True(pot.Broken, $"the {classCode}'s swings left the pot whole; the hero faces {hero.Transform.Forward}");
    }

    /// <summary>
    /// Stage 1 after the hero has swung at one of its creeps, turned south to it: the creeps stand still
    /// where the stage placed them, or have all fallen.
    /// </summary>
    private static FrontEndFixture AfterAFight(string classCode, bool creepsStillStand)
    {
        var f = StageRun.Start(3, classCode);
        var creeps = f.World.Objects.FindAllWithTag("Creep");
        foreach (var c in creeps) c.GetComponent<Enemy>()!.stopEverything = true;
        var hero = StageRun.Hero(f);
        var foe = creeps.OrderBy(c => Vector3.Distance(c.Transform.Position, new Vector3(0, 0, 32))).First();
        hero.Transform.Position = foe.Transform.Position + new Vector3(0, 0, 3);
        Swing(f, () => false, 1);
        Assert.True(Vector3.Dot(hero.Transform.Forward, -Vector3.UnitZ) > 0.9f, "the hero turned to the creep it fought");
        if (!creepsStillStand)
            foreach (var c in creeps) FrontEndFixture.Kill(f.World, c);
        f.Step(2);
        return f;
    }

    /// <summary>Sets the hero down four metres south of <paramref name="target"/> and runs it north with the stick until it stands <paramref name="gap"/> from it.</summary>
    private static void WalkUpTo(FrontEndFixture f, Vector3 target, float gap)
    {
        var hero = StageRun.Hero(f);
        hero.Transform.Position = target - new Vector3(0, 0, 4);
        f.Step();
        var stick = f.World.Objects.FindComponent<Joystick>()!;
        stick.SetExternalInput(new Vector2(0, 1));
        for (var i = 0; i < 120 && hero.Transform.Position.Z < target.Z - gap; i++) f.Step();
        stick.SetExternalInput(Vector2.Zero);
        f.Seconds(0.3f);
        Assert.InRange(target.Z - hero.Transform.Position.Z, gap - 0.5f, gap + 0.2f);
    }

    /// <summary>Holds the Attack button until <paramref name="done"/> or <paramref name="seconds"/> pass; the frames it took.</summary>
    private static int Swing(FrontEndFixture f, Func<bool> done, float seconds)
    {
        var button = f.World.Objects.Find("Attack")!;
        Assert.True(f.World.Ui.Press(button));
        var frames = 0;
        while (!done() && frames < seconds * 60)
        {
            f.Step();
            frames++;
        }
        f.World.Ui.Release(button);
        f.Step();
        return frames;
    }
}
