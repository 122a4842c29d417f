/*
 * Checks trap damage by standing bodies in traps of the loaded stages. Stage loads one as a
 * warrior, sends its creeps away and collects the damage news whose kind is the trap tag. Tests
 * pick spikes or lava with First, move a body onto the trap and let time pass, then compare the
 * collected hits with the loss of health. Expected damage is worked out from the trap's own
 * TrapDamage and the victim's armor, so the stage's numbers can change without breaking the sums.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Modes.Level;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Combat;

/// <summary>Spikes and lava of the real stages hurt heroes and creeps by the "Trap" hit, where the player sees and hears it.</summary>
public class TrapTests
{
    private sealed class Stage
    {
        public readonly FrontEndFixture F = new();
        public readonly GameObject Hero;
        public readonly PlayerManager Record;
        public readonly List<DamageNews> TrapHits = new();

        public Stage(int stage)
        {
            // The class code is stored before the load because the hero is spawned during it.
            F.Store.SetString("charSpawnCode", "warrior");
            F.Load(new Game.Content.ContentLoader(Game.Content.ContentFolder.Find()).Load<Game.Meta.SceneTable>().Stage(stage)!.buildIndex);
            F.Seconds(1); // the hero lands
            // The stage's creeps idle far off, so every change of health is the trap's.
            foreach (var c in F.World.Objects.FindComponents<Enemy>())
            {
                c.stopEverything = true;
                c.Transform.Position += new Vector3(500, 0, 0);
            }
            Hero = PlayerManager.Shared(F.World).LocalPlayerInstance!;
            Record = Hero.GetComponent<PlayerManager>()!;
            CombatNews.Of(F.World).Damaged += n => { if (n.Kind == Trap.TrapTag) TrapHits.Add(n); };
        }

        /// <summary>
        /// The type test is evaluated first and then compared with lava: true picks a TrapFire,
        /// false a trap of another type.
        /// </summary>
        public Trap First(bool lava) => F.World.Objects.FindComponents<Trap>().First(t => t is TrapFire == lava);

        public void Stand(GameObject body, Trap trap)
        {
            body.Transform.Position = trap.Transform.Position;
            if (body.GetComponent<Rigidbody>() is { } b) b.Velocity = Vector3.Zero;
        }
    }

    [Fact]
    public void A_five_health_hero_stepping_into_stage_3s_spikes_falls_and_sees_the_number_and_hears_the_hit()
    {
        var s = new Stage(3);
        var spikes = s.First(lava: false);
        // Armor is subtracted but at least 1 is dealt. The check below requires 5 or more, since a
        // smaller hit would leave a hero with 5 health standing.
        var dealt = Math.Max(1, spikes.TrapDamage - s.Record.armor);
        Assert.True(dealt >= 5, "stage 3's spikes must outweigh a 5-health hero's armor for this case");
        s.Record.Health = 5;
        var sink = (RecordingAudioSink)s.F.World.Audio.Sink!;
        // The count is taken before the step into the spikes, so hurt sounds played earlier do not
        // satisfy the check.
        var heard = sink.CountOf("hit");
        s.Stand(s.Hero, spikes);
        s.F.Step(3);

        Assert.True(s.Hero.GetComponent<New_CC_Player>()!.Input.Death, $"the hero stands in the spikes with {s.Record.Health} health");
        Assert.Equal(0f, s.Record.Health);
        var hit = Assert.Single(s.TrapHits);
        Assert.Equal(dealt, hit.Dealt);
        // A trap hit names no attacker.
        Assert.Null(hit.Attacker);
        Assert.Contains(s.Hero.GetComponentsInChildren<FloatingNumber>(), n => n.text!.Content == dealt.ToString());
        Assert.True(sink.CountOf("hit") > heard, "the hurt sound plays");
    }

    [Fact]
    public void Standing_in_stage_2s_lava_burns_the_hero_once_a_second_and_a_creep_by_its_own_armor()
    {
        var s = new Stage(2);
        var lava = s.First(lava: true);
        s.Record.str = s.Record.intl = 0; // no regeneration: every loss is a burn
        s.Record.maxHealth = s.Record.Health = 5000;
        var perBurn = Math.Max(1, lava.TrapDamage - s.Record.armor);
        s.Stand(s.Hero, lava);
        // The extra 0.05 s lets the burn due at 5 s land but stops well before the one at 6 s,
        // which gives six hits with the one on entry.
        s.F.Seconds(5.05f);

        var onHero = s.TrapHits.Where(n => n.Victim == s.Hero).ToList();
        Assert.Equal(6, onHero.Count); // on stepping in, then at 1, 2, 3, 4 and 5 s
        Assert.All(onHero, n => Assert.Equal(perBurn, n.Dealt));
        Assert.Equal(5000 - 6 * perBurn, s.Record.Health, 0.01);

        // A creep walked into the lava takes the same hit less its own armor (10 when armor outweighs it).
        var creep = s.F.World.Objects.FindComponents<Enemy>()[0];
        creep.Transform.Position = lava.Transform.Position + new Vector3(0, 0, 0.2f);
        var before = creep.Health;
        // In 1.5 s the creep burns on entry and again at 1 s, so two hits are expected. The hero
        // is still in the lava, which is why the news is filtered by victim.
        s.F.Seconds(1.5f);
        var onCreep = s.TrapHits.Where(n => n.Victim == creep.GameObject).ToList();
        Assert.Equal(2, onCreep.Count);
        // Creeps use their own damage rule, so the expected value comes from EnemyGetDamage.Dealt
        // and not from the hero's minimum of 1.
        Assert.Equal(EnemyGetDamage.Dealt(lava.TrapDamage, creep.armor), onCreep[0].Dealt);
        Assert.Equal(before - 2 * onCreep[0].Dealt, creep.Health, 0.01);
    }
}
