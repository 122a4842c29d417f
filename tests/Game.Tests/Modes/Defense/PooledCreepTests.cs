using System.Numerics;
using System.Text;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Defense;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes.Defense;

/// <summary>
/// A wave's creeps are the fallen creeps of earlier waves taken again. Taken again, a creep must fight
/// exactly as one built fresh for the same wave: the same run of the hero's and the crystal's health,
/// the creep's own health, place, animation and death, frame by frame.
/// </summary>
public class PooledCreepTests
{
    private static readonly DefenseWaves Tuning = new ContentLoader(ContentFolder.Find()).Load<DefenseTuning>().waves;

    [Theory]
    [InlineData("StartFromTheBeginning")] // wave 1: one ordinary creep at first strength
    [InlineData("ContinueFromLastLevel")] // wave 10: a boss, at three times the difficulty
    public void A_creep_taken_from_the_pool_fights_its_wave_exactly_as_a_fresh_one(string button)
    {
        var fresh = DefenseRun.Start(best: 10);
        // The fresh side waits as long, so both waves come at the same time.
        fresh.Step(UsedFrames);
        var freshRun = Fight(fresh, button, out var freshCreep);

        var reused = DefenseRun.Start(best: 10);
        var used = UseUpOneOfEachKind(reused);
        var reusedRun = Fight(reused, button, out var reusedCreep);

        Assert.Contains(reusedCreep, used);
        Assert.DoesNotContain(freshCreep, used);
        Assert.Equal(freshRun.Length, reusedRun.Length);
        for (var i = 0; i < freshRun.Length; i++)
            Assert.True(freshRun[i] == reusedRun[i], $"frame {i}:\n fresh  {freshRun[i]}\n reused {reusedRun[i]}");
        // A real fight: the hero's blows landed (the first wave's creep falls; the boss is still standing).
        static string HealthIn(string frame) => frame.Split(' ')[1];
        Assert.NotEqual(HealthIn(freshRun[0]), HealthIn(freshRun[^1]));
        Assert.Equal(button == "StartFromTheBeginning", freshRun[^1].EndsWith(" dead", StringComparison.Ordinal));
    }

    private const int UsedFrames = 60 * 5;

    /// <summary>
    /// One creep of every kind a wave brings is placed away from the hero, strengthened as a late wave
    /// would, held still (so the hero and the crystal are left as they were) while its swing, a path,
    /// a stun and a poison are under way; it falls (paying nobody) and its body is removed.
    /// </summary>
    private static List<GameObject> UseUpOneOfEachKind(FrontEndFixture f)
    {
        var crystal = DefenseRun.Crystal(f);
        var creeps = new List<GameObject>();
        foreach (var kind in Tuning.creeps.Concat(Tuning.bosses).Distinct())
        {
            var creep = CreepTemplates.Spawn(f.World, kind, crystal.Transform.Position + new Vector3(6, 0, 6));
            var enemy = creep.GetComponent<Enemy>()!;
            enemy.stopEverything = true;
            WaveStrength.Strengthen(enemy, Tuning.boss, 27, 31);
            creeps.Add(creep);
        }
        f.Step();
        foreach (var creep in creeps)
        {
            var model = creep.Transform.GetChild(0).GameObject;
            model.GetComponent<Animator>()!.SetTrigger("attack");
            model.GetComponent<Animator>()!.SetBool("winpose", true);
            model.GetComponent<EnemyAttack>()!.Collider1Active();
            var intake = creep.GetComponent<EnemyGetDamage>()!;
            intake.MicroStunFromShuriken();
            intake.PoisonStartOrRestart();
            intake.GetDamageVoronka(null, 5);
        }
        f.Seconds(1f);
        foreach (var creep in creeps)
        {
            var enemy = creep.GetComponent<Enemy>()!;
            enemy.callGetExpFunction = true; // no exp for the hero, who must fight both waves the same
            enemy.Health = 0;
            enemy.HpCheck();
        }
        f.Step(UsedFrames - 1 - (int)MathF.Ceiling(1f / FrontEndFixture.Frame));
        Assert.All(creeps, c => Assert.True(c.IsDestroyed, $"{c.Name} still stands"));
        return creeps;
    }

    /// <summary>Starts the wave by the button and lets the hero fight its creep by the crystal; one line per frame.</summary>
    private static string[] Fight(FrontEndFixture f, string button, out GameObject creep)
    {
        DefenseRun.Click(f, button);
        creep = Assert.Single(DefenseRun.AwaitWave(f));
        var enemy = creep.GetComponent<Enemy>()!;
        var model = creep.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
        var hero = DefenseRun.Record(f);
        var crystal = DefenseRun.Crystal(f);
        hero.Transform.Position = crystal.Transform.Position + new Vector3(0, 0, -3);
        (f.World.Objects.Find("Attack")!.GetComponent<FixedButton>() as IScriptablePress)!.ScriptedPress(true);
        var frames = new List<string>();
        for (var i = 0; i < 60 * 20 && !enemy.IsDead; i++)
        {
            f.Step();
            var p = creep.Transform.Position;
            var line = new StringBuilder()
                .Append($"creep {enemy.Health}/{enemy.maxHealth} dmg {enemy.physDmg} armor {enemy.armor} at ({p.X}, {p.Y}, {p.Z}) {model.GetCurrentStateName(0)}")
                .Append($" stunned {enemy.stunned} bar '{enemy.healthBarText!.Content}' shown {enemy.enemyInnerCanvas!.ActiveInHierarchy}")
                .Append($" | hero {hero.Health} | crystal {crystal.crystalHp}")
                .Append(enemy.IsDead ? " dead" : "");
            frames.Add(line.ToString());
        }
        return frames.ToArray();
    }
}
