/*
 * Sends hits into a creep and checks what they cost it. Each test builds its own Range, which
 * holds a world with a caster and a creep, so health, armor and stage counters start fresh. Hits
 * arrive either as tagged volumes, which land only once the world steps, or as direct calls to
 * EnemyGetDamage, whose effect on health is read straight after the call. Health and death are
 * then read from Enemy, stun and poison from EnemyGetDamage, and totals from the stage statistics.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Combat;

/// <summary>Every way a hero hurts a creep, as the skills will do it: tagged volumes and effect objects entering the creep.</summary>
public class CreepDamageTests
{
    // The caster: level 3, str 20, agi 12, physDmg 50, magDmg 40. The creep: an ogre with armor 9 and 1050 health.
    private const int Armor = 9;

    private sealed class Range
    {
        public readonly CombatFixture F = new(withHero: false);
        public readonly PlayerManager Caster;
        public readonly GameObject Creep;
        public readonly Enemy Enemy;
        public readonly EnemyGetDamage Intake;
        public readonly Game.Modes.StageStatisticsValues Stage;

        /// <summary>
        /// Armor is set before the first frame, and the expected numbers still use 9 after it, so
        /// starting the creep must leave that value alone.
        /// </summary>
        public Range(string kind = "ogre")
        {
            Stage = Game.Modes.StageStatistics.Shared(F.World);
            Caster = Attackers.Hero(F.World, level: 3, str: 20, agi: 12, physDmg: 50, magDmg: 40);
            Creep = F.Creep(kind, Vector3.Zero);
            Enemy = Creep.GetComponent<Enemy>()!;
            Enemy.armor = Armor;
            Intake = Creep.GetComponent<EnemyGetDamage>()!;
            F.Step();
        }

        /// <summary>
        /// The volume sits 1 above the creep's origin, inside its body, and takes its damage from
        /// the caster it hangs under. Nothing lands until the caller steps the world.
        /// </summary>
        public Collider Hit(string tag, Action<GameObject>? extra = null, bool underCaster = true) =>
            Attackers.Volume(F.World, tag, new Vector3(0, 1, 0), underCaster ? Caster.GameObject : null, extra);
    }

    /// <summary>
    /// Raw damage before armor, spelled out from the caster's stats. BerserkFirstMagic is 3 * 32 /
    /// 2 + 150 = 198, so the creep loses 189. The health share of RogueSecondMagic is whole-number
    /// division: 5250 / 100 gives 52, not 52.5. RogueUltimate adds the armor back in, so exactly 25
    /// gets through.
    /// </summary>
    public static TheoryData<string, int> Rows() => new()
    {
        { "NovaExplosion", 120 },
        { "Nova", 120 },
        { "Fireball", 120 },
        { "BerserkFirstMagic", 3 * (20 + 12) / 2 + 150 },
        { "BerserkSecondMagic", 20 + 12 + 50 / 2 + 50 },
        { "Trap", 60 },
        { "RogueFirstMagic", 50 * 3 },
        { "RogueSecondMagic", 40 + 1050 * 5 / 100 },
        { "RogueSecondMagicPoison", 40 + 1050 * 5 / 100 },
        { "RogueThirdMagic", 50 },
        { "RogueUltimate", Armor + 25 },
        { "RogueUltimatePoison", Armor + 25 },
        { "MageSecondMagic", 40 / 2 + 50 * 3 },
        { "MageUltimate", 50 * 3 },
        { "WarriorFirstMagic", 50 * 3 },
        { "WarriorSecondMagic", 100 * 3 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_hit_kind_deals_its_raw_damage_less_armor_and_reports_it(string tag, int raw)
    {
        var r = new Range();
        var before = r.Enemy.Health;
        var volume = r.Hit(tag, g => Carriers.Carry(g, tag, r.Caster.GameObject));
        r.F.Step(2);

        var dealt = raw - Armor;
        // The stage counts the hit alone, without the poison tick: RogueThirdMagic takes 41 + 8 =
        // 49 health but adds 41 here.
        Assert.Equal(dealt, r.Stage.DamageDealt);
        var poisons = tag is "RogueFirstMagic" or "RogueSecondMagicPoison" or "RogueThirdMagic" or "RogueUltimatePoison";
        // A poisoning hit is followed by the first tick at once (the ogre's poison takes 8).
        Assert.Equal(before - dealt - (poisons ? 8 : 0), r.Enemy.Health);
        var number = r.Creep.GetComponentInChildren<Game.Hero.Hud.FloatingNumber>()!;
        Assert.Equal(dealt.ToString(), number.text!.Content);
        // These three are used up by the hit; the other volumes, NovaExplosion among them, still
        // exist after two frames.
        var removed = tag is "Nova" or "Fireball" or "BerserkFirstMagic";
        Assert.Equal(removed, volume.GameObject.IsDestroyed);

        var stuns = tag is "RogueSecondMagic" or "RogueSecondMagicPoison" or "MageSecondMagic" or "WarriorSecondMagic";
        // The stun flag is held twice, on the intake and on the enemy, and both must agree. Stun
        // and poison are independent: RogueSecondMagic only stuns, RogueFirstMagic only poisons,
        // and RogueSecondMagicPoison does both.
        Assert.Equal(stuns, r.Intake.stunned);
        Assert.Equal(stuns, r.Enemy.stunned);
        Assert.Equal(poisons, r.Intake.poisonActivate);
    }

    [Fact]
    public void The_melee_entry_deals_the_attackers_physical_damage_and_only_for_the_kind_axe()
    {
        var r = new Range();
        var capsule = r.Caster.GetComponent<CapsuleCollider>()!;
        var before = r.Enemy.Health;
        // The kind is compared with case, so "Axe" costs nothing while "axe" takes 50 - 9 = 41.
        r.Intake.CheckTrigger(capsule, "Axe");
        Assert.Equal(before, r.Enemy.Health);
        r.Intake.CheckTrigger(capsule, "axe");
        Assert.Equal(before - (50 - Armor), r.Enemy.Health);

        // A creep striking a creep deals its own physical damage.
        var other = r.F.Creep("Golem", new Vector3(8, 0, 0));
        r.F.Step();
        // The collider passed in decides whose damage counts. The golem stands 8 away and still
        // deals 45 - 9 = 36, so this entry does not check distance.
        r.Intake.CheckTrigger(other.GetComponent<CapsuleCollider>()!, "axe");
        Assert.Equal(before - (50 - Armor) - (45 - Armor), r.Enemy.Health);
    }

    /// <summary>
    /// Only a negative remainder is raised to 10: 20 - 25 = -5 becomes 10, while 0 and 1 pass
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(20, 25, 10)] // armor outweighs the hit: still 10
    [InlineData(25, 25, 0)]  // exactly 0 stays 0
    [InlineData(26, 25, 1)]
    public void Armor_leaves_a_least_hit_of_10_unless_the_result_is_exactly_0(float raw, int armor, float dealt)
    {
        var r = new Range();
        r.Enemy.armor = armor;
        var before = r.Enemy.Health;
        r.Intake.GetDamageVoronka(null, raw);
        Assert.Equal(before - dealt, r.Enemy.Health);
    }

    /// <summary>
    /// With armor at 0 the hit takes the full 5.5. Health 5 ends at -0.5 and health 6 at 0.5; both
    /// count as dead and are set to exactly 0. Health 7 keeps 1.5 and lives.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, true)] // 0.5 left has whole part 0
    [InlineData(7f, false)]
    public void A_remainder_below_one_whole_point_kills(float health, bool dies)
    {
        var r = new Range();
        r.Enemy.armor = 0;
        r.Enemy.Health = health;
        r.Intake.GetDamageVoronka(null, 5.5f);
        Assert.Equal(dies, r.Enemy.IsDead);
        Assert.Equal(dies ? 0f : 1.5f, r.Enemy.Health);
    }

    [Fact]
    public void Each_hit_on_a_creep_is_announced_with_the_tenth_the_hero_defense_counter_takes()
    {
        var r = new Range();
        var tenths = new List<int>();
        CombatNews.Of(r.F.World).Damaged += news => tenths.Add(news.Tenths);
        r.Intake.GetDamageVoronka(null, 214);
        r.Intake.GetDamageVoronka(null, 18);
        // The tenth is taken after armor and rounded down: 214 - 9 = 205 gives 20, and 18 - 9 = 9
        // gives 0. A hit worth 0 tenths is still announced.
        Assert.Equal([20, 0], tenths);
    }

    [Fact]
    public void A_volume_touching_the_creeps_body_and_its_marker_in_one_frame_is_one_hit()
    {
        var r = new Range();
        var before = r.Enemy.Health;
        // The volume touches the creep's body and its enemy marker in the same frame: one hit.
        r.Hit("WarriorFirstMagic");
        // This volume outlives its hit, so the extra frames would show a second loss of 141 if a
        // later contact counted again.
        r.F.Step(3);
        Assert.Equal(before - (150 - Armor), r.Enemy.Health);
    }

    [Fact]
    public void A_nova_hands_its_damage_and_caster_to_the_blast_it_leaves_behind()
    {
        var r = new Range();
        // The blast template has no damage or caster of its own, so the values checked below can
        // only have come from the nova that hit.
        r.F.World.Templates.Register("test/blast", g => g.AddComponent<Game.Hero.Skills.Fireball>(b => b.isExplosionNeed = true));
        r.Intake.mageNova_HitEffect = r.F.World.Templates.Get("test/blast");
        r.Hit("Nova", g => Carriers.Carry(g, "Nova", r.Caster.GameObject));
        r.F.Step(2);
        var blast = r.F.World.Objects.FindComponents<Game.Hero.Skills.Fireball>().Single(b => b.GameObject.Name.Contains("blast"));
        // The blast receives the raw 120, not the 111 the creep lost; armor is not taken off the
        // damage passed on.
        Assert.Equal(120, blast.damage);
        Assert.Same(r.Caster.GameObject, blast.parent);
    }

    [Fact]
    public void A_shuriken_sticks_in_the_creep_and_stops_flying()
    {
        var r = new Range();
        Game.Hero.Skills.SkillTemplates.Install(r.F.World);
        var shuriken = r.F.World.Instantiate(Game.Hero.Skills.SkillTemplates.Shuriken, new Vector3(0, 1, 0), Quaternion.Identity);
        r.F.Step(2);
        // Sticking takes three changes: the creep becomes the parent so the shuriken moves with
        // it, its spinning component is switched off, and a kinematic body is no longer moved by
        // physics.
        Assert.Same(r.Creep.Transform, shuriken.Transform.Parent);
        Assert.False(shuriken.GetComponent<Game.Hero.Skills.ShurikenRotateAround>()!.Enabled);
        Assert.True(shuriken.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Poison_ticks_the_next_frame_then_every_interval_and_a_restart_ticks_at_once_for_a_full_length_again()
    {
        var r = new Range();
        var e = r.Enemy;
        var i = r.Intake;
        (i.poisonDuration, i.poisonDamage, i.poisonTick) = (3f, 8f, 0.5f);
        var start = e.Health;
        i.PoisonStartOrRestart();
        r.F.Step();
        Assert.Equal(start - 8, e.Health);
        // 28 frames stay inside the half-second interval and 31 pass it, which leaves a little
        // room for rounding on either side.
        r.F.Step(28);
        Assert.Equal(start - 8, e.Health);
        r.F.Step(3); // half a second after the first
        Assert.Equal(start - 16, e.Health);

        r.F.Seconds(0.2f);
        i.PoisonStartOrRestart();
        r.F.Step();
        Assert.Equal(start - 24, e.Health);
        // Counted from the first start, about 3.6 s have now passed, more than the 3 s duration,
        // so only the restart can still be keeping the poison active.
        r.F.Seconds(2.9f);
        Assert.True(i.poisonActivate, "the restart poisons for a full length again");
        r.F.Seconds(0.2f);
        Assert.False(i.poisonActivate);
        // An ended poison leaves its tick timer at a full interval instead of 0, which is why the
        // next start waits 0.5 s before it hurts.
        Assert.Equal((0f, 0.5f), (i.poisonTimer, i.poisonTickTimer));
        var after = e.Health;

        // After an ended poison the first tick waits one interval.
        i.PoisonStartOrRestart();
        r.F.Step();
        Assert.Equal(after, e.Health);
        r.F.Seconds(0.5f);
        Assert.Equal(after - 8, e.Health);
    }

    [Fact]
    public void Poison_can_take_a_creep_below_zero_without_killing_it_and_the_next_hit_kills_and_pays()
    {
        var r = new Range();
        var exp = r.Caster.GameObject.AddComponent<ExperienceLog>();
        r.Caster.Transform.Position = new Vector3(0, 0, 5);
        r.F.Seconds(0.6f);
        (r.Intake.poisonDuration, r.Intake.poisonDamage, r.Intake.poisonTick) = (3f, 8f, 0.5f);
        r.Enemy.Health = 10;
        r.Intake.PoisonStartOrRestart();
        // 1.2 s is enough for three ticks: health goes from 10 to 2, then -6, then -14. Poison
        // only subtracts; it neither marks the creep dead nor pays experience.
        r.F.Seconds(1.2f);
        Assert.True(r.Enemy.Health <= 0);
        Assert.False(r.Enemy.IsDead);
        Assert.Empty(exp.Gains);
        Assert.NotEqual("Attack", r.Creep.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.GetCurrentStateName(0));

        var beforeHit = r.Stage.DamageDealt;
        r.Intake.CheckTrigger(r.Caster.GetComponent<CapsuleCollider>()!, "axe");
        Assert.False(r.Enemy.IsDead, "the melee entry needs health above 0");
        // The volume is placed at the creep's present position because the creep may have moved
        // while time ran.
        Attackers.Volume(r.F.World, "WarriorFirstMagic", r.Creep.Transform.Position + new Vector3(0, 1, 0), r.Caster.GameObject);
        r.F.Step(2);
        Assert.True(r.Enemy.IsDead);
        Assert.Equal([100], exp.Gains);
        Assert.Equal(0f, r.Enemy.Health);
        // The finishing hit pays its 100 experience but adds nothing to the stage's damage, since
        // the creep had no health left to lose.
        Assert.Equal(beforeHit, r.Stage.DamageDealt);
    }

    [Theory]
    [InlineData("ogre", 5f)]
    [InlineData("Goblin", 3f)]
    public void A_second_stun_does_not_stack_and_the_walk_back_speed_is_5_for_an_ogre_and_3_for_others(string kind, float speed)
    {
        var r = new Range(kind);
        var nav = r.Creep.GetComponent<NavMeshAgent>()!;
        r.Intake.MicroStunFromShuriken();
        Assert.Equal(0f, nav.Speed);
        Assert.True(r.Creep.Transform.Find("StunMarker")!.GameObject.ActiveSelf);
        r.F.Seconds(1.5f);
        r.Intake.MicroStunFromShuriken();
        r.F.Seconds(1.9f);
        // 3.4 s have passed since the first stun and 1.9 s since the second, so the second call
        // restarted the 2 s. Had the two been added together, the creep would still be stunned at
        // the next check.
        Assert.True(r.Intake.stunned, "the stun lasts 2 s from the latest stunning hit");
        r.F.Seconds(0.2f);
        Assert.False(r.Intake.stunned);
        Assert.False(r.Enemy.stunned);
        Assert.False(r.Creep.Transform.Find("StunMarker")!.GameObject.ActiveSelf);
        Assert.Equal(speed, nav.Speed);
    }
}
