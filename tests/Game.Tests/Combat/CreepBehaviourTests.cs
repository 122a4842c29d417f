/*
 * Drives real creeps frame by frame in a headless world and checks how base stats become live
 * ones, how a creep chooses between hero and crystal, and what stuns, blows and death do to it.
 * The decision tests go through Yard, which spawns an ogre at the origin, moves a bare tagged hero
 * to a chosen distance and then reads the agent and the animator state. The later tests build a
 * CombatFixture directly and strike the creep through its damage intake or a weapon volume. Time
 * passes only when a test steps the world, so distances and waits are exact to the frame.
 */
using FourBanners.Game.Fight;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Combat;

public class CreepBehaviourTests
{
    /// <summary>
    /// The rows fit these sums: health 450 + 50 per str and per level, mana 270 + 30 per intl and
    /// per level, magic damage 30 + 2 per intl, armor 5 + agi / 2 rounded down. Physical damage is
    /// 10 + 2 per main stat (str for Warrior, agi for Rogue, intl for Mage), while other classes
    /// take the template's number. The first row gives 450 + 500 + 150 = 1100 health and 5 + 3 = 8
    /// armor.
    /// </summary>
    [Theory]
    // class, str, agi, intl, level, template physDmg -> hp, mp, physDmg, magDmg, armor
    [InlineData("Warrior", 10, 7, 5, 3, 0, 1100, 510, 30, 40, 8)]
    [InlineData("Warrior", 0, 0, 0, 0, 0, 750, 450, 20, 40, 7)]
    [InlineData("Rogue", 5, 9, 5, 1, 0, 750, 450, 28, 40, 9)]
    [InlineData("Mage", 5, 1, 12, 2, 0, 800, 690, 34, 54, 5)]
    [InlineData("Berserk", 5, 5, 5, 1, 77, 750, 450, 77, 40, 7)]
    [InlineData("Golem", 20, 4, 5, 5, 45, 1700, 570, 45, 40, 7)]
    public void Base_stats_become_live_stats_once_when_the_creep_is_created(
        string cls, int str, int agi, int intl, int level, int templatePhys, float hp, float mp, int phys, int mag, int armor)
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var go = world.Create("Creep", g =>
        {
            // The properties are filled in before Enemy is added, so they are there when it works
            // out its stats.
            g.AddComponent<EnemyProperties>(p => { p.Class = cls; p.str = str; p.agi = agi; p.intl = intl; p.level = level; p.physDmg = templatePhys; });
            g.AddComponent<Enemy>();
        });
        var e = go.GetComponent<Enemy>()!;
        Assert.Equal((hp, hp, mp, mp), (e.Health, e.maxHealth, e.Mana, e.maxMana));
        Assert.Equal((phys, mag, armor), (e.physDmg, e.magDmg, e.armor));
        Assert.Equal(Math.Max(level, 1), e.Level);
        // A base stat of zero counts as unset and becomes 5, just as level 0 becomes 1; the second
        // row therefore ends with the stats of a 5/5/5 creep of level 1.
        Assert.Equal((str == 0 ? 5 : str, agi == 0 ? 5 : agi, intl == 0 ? 5 : intl), (e.str, e.agi, e.intl));
    }

    /// <summary>A creep at the origin facing +Z, with round limits: sight 15, hero 4 / 2, crystal 4 / 2.5.</summary>
    private sealed class Yard
    {
        public readonly CombatFixture F = new(withHero: false);
        public readonly GameObject Creep;
        public readonly Enemy Enemy;
        public readonly NavMeshAgent Nav;
        public readonly Animator Anim;
        public readonly GameObject Hero;
        public GameObject? Crystal;

        public Yard(float? crystalAt = null)
        {
            // The hero is only a tag and a position, with no body or health, so swings at it have
            // no effect on the test. At 40 it starts well out of sight.
            Hero = F.World.Create("Hero");
            Hero.Tag = "Player";
            Hero.Transform.Position = new Vector3(0, 0, 40);
            if (crystalAt is { } c)
            {
                Crystal = F.World.Create("Crystal");
                Crystal.Tag = "Crystal";
                Crystal.Transform.Position = new Vector3(0, 0, -c);
            }
            Creep = F.Creep("ogre", Vector3.Zero);
            // The attack distances are overridden after the spawn, so retuning them in the ogre's
            // content does not move the limits tested here. The sight radius is not overridden and
            // still comes from the content.
            Enemy = Creep.GetComponent<Enemy>()!;
            (Enemy.attackDistanceMax, Enemy.attackDistanceMin) = (4, 2);
            (Enemy.Crystal_attackDistanceMax, Enemy.Crystal_attackDistanceMin) = (4, 2.5f);
            Nav = Creep.GetComponent<NavMeshAgent>()!;
            Anim = Creep.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
            F.Seconds(0.6f); // the creep looks for the hero half a second after it starts
        }

        public string State => Anim.GetCurrentStateName(0);

        /// <summary>Puts the hero <paramref name="z"/> away (negative: behind, on the crystal's side) and runs one frame.</summary>
        public void HeroAt(float z, float x = 0)
        {
            // The creep is put back at the origin as well, because an earlier chase may have moved
            // it; the distance it decides on is then exactly the one asked for.
            Hero.Transform.Position = new Vector3(x, 0, z);
            Creep.Transform.Position = Vector3.Zero;
            F.Step();
        }
    }

    [Fact]
    public void Beyond_the_sight_radius_the_creep_idles_with_its_agent_off_and_inside_it_chases()
    {
        var y = new Yard();
        Assert.False(y.Nav.Enabled);
        Assert.Equal("Idle", y.State);

        y.HeroAt(15f); // on the radius: not inside it
        Assert.False(y.Nav.Enabled);
        y.HeroAt(10f);
        Assert.True(y.Nav.Enabled);
        Assert.Equal(new Vector3(0, 0, 10), y.Nav.Destination);
        Assert.Equal("Run", y.State);
    }

    [Theory]
    [InlineData(4.0f, false, false)] // exactly at the chase limit: neither
    [InlineData(3.0f, false, false)] // between the limits: neither
    [InlineData(2.0f, false, false)] // exactly at the attack limit: neither
    [InlineData(4.01f, true, false)]
    [InlineData(1.99f, false, true)]
    public void The_two_hero_limits_are_strict_and_between_them_the_creep_keeps_what_it_was_doing(float dist, bool chases, bool attacks)
    {
        // A fresh yard has an idle creep, so "keeps what it was doing" shows here as Idle.
        var y = new Yard();
        y.HeroAt(dist);
        Assert.Equal(chases, y.Nav.Enabled);
        Assert.Equal(attacks, y.State == "Attack");
        if (!chases && !attacks) Assert.Equal("Idle", y.State);
    }

    [Fact]
    public void A_creep_that_went_for_the_hero_swings_from_between_the_limits_when_it_can_get_no_nearer()
    {
        var y = new Yard();
        y.HeroAt(1.5f);
        Assert.Equal("Attack", y.State);
        y.F.Seconds(1.5f); // the swing plays out; the creep stands where it swung
        y.HeroAt(3f); // the hero steps back, but not beyond the chase limit
        // Openings counts how often the hand volume was opened, one per swing, and is read after
        // the hero has stepped back so that the earlier swings are left out.
        var volume = y.Creep.Transform.GetChild(0).GameObject.GetComponent<EnemyAttack>()!.AttackCollider1!.GetComponent<HitVolume>()!;
        var before = volume.Openings;
        y.F.Seconds(6f); // one swing already begun may still play out; a creep that stood by would swing no more
        Assert.False(y.Nav.Enabled);
        Assert.True(volume.Openings - before >= 4, $"the creep swung {volume.Openings - before} times in six seconds");
    }

    [Fact]
    public void A_crystal_nearer_than_a_hero_beyond_7_draws_the_creep_but_a_hero_at_7_or_nearer_comes_first()
    {
        var y = new Yard(crystalAt: 6);
        y.HeroAt(8);
        Assert.True(y.Nav.Enabled);
        Assert.Equal(new Vector3(0, 0, -6), y.Nav.Destination);

        // The crystal at 6 is still the nearer of the two, so only the limit of 7 makes the creep
        // turn to the hero.
        y.HeroAt(7);
        Assert.Equal(new Vector3(0, 0, 7), y.Nav.Destination);
    }

    [Fact]
    public void Next_to_the_crystal_the_creep_turns_to_it_and_swings()
    {
        // The crystal at 2 lies inside its own attack limit of 2.5, and the hero at 9 is too far
        // to come first.
        var y = new Yard(crystalAt: 2);
        y.HeroAt(9);
        Assert.Equal("Attack", y.State);
        Assert.False(y.Nav.Enabled);
        // The creep starts out facing +Z, away from the crystal, so it must have turned right
        // round; 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(y.Creep.Transform.Forward, -Vector3.UnitZ) > 0.99f, "the creep faces the crystal");
    }

    [Fact]
    public void Without_a_crystal_in_the_scene_the_crystal_branch_is_never_taken()
    {
        var y = new Yard();
        // At 9 the hero is beyond 7, the distance at which a crystal could have won.
        y.HeroAt(9);
        Assert.Equal(new Vector3(0, 0, 9), y.Nav.Destination);
    }

    [Fact]
    public void A_paused_stage_idles_every_creep_and_a_stunned_creep_takes_no_decisions()
    {
        var y = new Yard();
        var stage = new StagePause { Paused = true };
        y.F.World.Services.Set<IStagePause>(stage);
        // Without the pause a hero at 10 would be chased, so an agent that stays off shows the
        // pause at work.
        y.HeroAt(10);
        Assert.False(y.Nav.Enabled);
        Assert.Equal("Idle", y.State);

        stage.Paused = false;
        y.Enemy.stunned = true;
        // At 1.5 the creep would normally attack; the stun has to win over that.
        y.HeroAt(1.5f);
        Assert.True(y.Anim.GetBool("stunned"));
        Assert.Equal("Stunned", y.State);
        Assert.False(y.Nav.Enabled);
        Assert.Equal(Vector3.Zero, y.Creep.Transform.Position);

        y.Enemy.stunned = false;
        y.HeroAt(1.5f);
        Assert.False(y.Anim.GetBool("stunned"));
    }

    [Fact]
    public void Death_pays_once_under_repeated_hits_and_the_creep_is_gone_two_seconds_later()
    {
        var f = new CombatFixture(withHero: false);
        var stage = Game.Modes.StageStatistics.Shared(f.World);
        var hero = Attackers.Hero(f.World, physDmg: 500, at: new Vector3(0, 0, 30));
        // The log sits on the attacker's own object, where the experience is paid, and keeps each
        // payment as a separate entry, so a second payout would show.
        var exp = hero.GameObject.AddComponent<ExperienceLog>();
        var creep = f.Creep("Goblin", Vector3.Zero);
        var intake = creep.GetComponent<EnemyGetDamage>()!;
        var capsule = hero.GetComponent<CapsuleCollider>()!;
        f.Seconds(0.6f);

        // The hero stands 30 away and the blows are handed straight to the intake. Six rounds take
        // 1.5 seconds, so the later ones strike a creep that is already dying but not yet removed.
        for (var i = 0; i < 6; i++)
        {
            intake.CheckTrigger(capsule, "axe");
            intake.GetDamageVoronka(null, 500);
            f.Seconds(0.25f);
        }

        Assert.Equal([100], exp.Gains);
        Assert.Equal(1, f.World.Store.Get(SaveKeys.AchievementsKillsCreep));
        Assert.Equal(1f, stage.DefeatedMonsters);
        Assert.Equal(1, f.Sound.CountOf("death"));
        Assert.Equal("Die", creep.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.False(creep.GetComponent<CapsuleCollider>()!.IsRegistered, "the corpse should be no body to bump into");
        Assert.False(creep.Transform.Find("Canvas")!.GameObject.ActiveInHierarchy, "the corpse should show no bar");
        // With the 1.5 seconds of the loop this makes 2.1 since the first round, just past the two
        // seconds a corpse stays, so the creep has to fall in that first round.
        f.Seconds(0.6f);
        Assert.True(creep.IsDestroyed);
    }

    [Fact]
    public void The_kill_counter_adds_to_what_the_store_holds()
    {
        var f = new CombatFixture(withHero: false);
        f.World.Store.Set(SaveKeys.AchievementsKillsCreep, 41);
        var creep = f.Creep("Goblin", Vector3.Zero);
        f.Step();
        creep.GetComponent<EnemyGetDamage>()!.GetDamageVoronka(null, 5000);
        // No frame is stepped after the blow: the kill must be in the store by the time the call
        // returns.
        Assert.Equal(42, f.World.Store.Get(SaveKeys.AchievementsKillsCreep));
    }

    [Fact]
    public void A_weapon_volume_entering_the_creep_interrupts_its_swing_and_plays_the_flinch_but_changes_no_health()
    {
        var f = new CombatFixture(withHero: false);
        var creep = f.Creep("ogre", Vector3.Zero);
        var enemy = creep.GetComponent<Enemy>()!;
        var attack = creep.GetComponentInChildren<EnemyAttack>()!;
        f.Step();
        // The hand volume is opened directly, so there is a swing in progress for the blow to cut
        // short.
        attack.Collider1Active();
        var health = enemy.Health;
        var attacker = Attackers.Hero(f.World);
        Attackers.Volume(f.World, "Axe", new Vector3(0, 1, 0), attacker.GameObject);
        f.Step(2);
        Assert.False(attack.AttackCollider1!.ActiveSelf);
        Assert.Equal(health, enemy.Health);
        Assert.Equal(1, f.Sound.CountOf("hit"));
        // The cry of pain follows the sound of the hit with a delay, so it is looked for only
        // after a further wait.
        f.Seconds(0.3f);
        Assert.Equal(1, f.Sound.CountOf("creepPain"));

        // Another creep's volume is no blow at all.
        var other = f.Creep("Goblin", new Vector3(10, 0, 0));
        // The volume hangs under the goblin but is placed on the ogre, so only its owner differs
        // from the first blow. The hit count has to stay at 1.
        Attackers.Volume(f.World, "Axe", new Vector3(0, 1, 0.2f), other);
        f.Step(2);
        Assert.Equal(1, f.Sound.CountOf("hit"));
    }
}
