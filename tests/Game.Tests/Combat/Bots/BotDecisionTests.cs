using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Combat.Bots;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Combat.Bots;

/// <summary>How a bot picks its fight, casts and stops, in a real arena with real bot bodies.</summary>
public class BotDecisionTests
{
    [Fact]
    public void With_three_fighters_a_bot_takes_on_only_someone_near_and_with_two_it_hunts_the_other_across_the_arena()
    {
        var a = new ArenaFight();
        var (hunter, other) = (a.Keep(2)[0], a.Keep(2)[1]);
        a.Unbreakable();
        ArenaFight.Place(a.Hero, new Vector3(0, 0, 0));
        ArenaFight.Place(hunter, new Vector3(-15, 0, -12.5f));
        ArenaFight.Place(other, new Vector3(15, 0, 12.5f));
        var patrol = a.Controller.patrolPoints;

        // Three fighters, all far apart: nobody has a target, and both bots head for patrol points.
        for (var i = 0; i < 30; i++)
        {
            a.F.Step();
            Assert.Null(ArenaFight.Brain(hunter).target);
            Assert.Null(ArenaFight.Brain(other).target);
        }
        var agent = hunter.GetComponent<NavMeshAgent>()!;
        Assert.Contains(patrol, p => Vector3.Distance(p, agent.Destination) < 0.6f);
        Assert.Equal(ArenaFight.Brain(hunter).Fighting.wanderSpeed, agent.Speed);
        // Wandering goes on from point to point, and stays clear of the others meanwhile.
        var visited = new HashSet<Vector3>();
        for (var i = 0; i < 60 * 20 && visited.Count < 3; i++)
        {
            a.F.Step();
            if (ArenaFight.Brain(hunter).target == null) visited.Add(agent.Destination);
            ArenaFight.Place(other, new Vector3(15, 0, 12.5f));
            ArenaFight.Place(a.Hero, new Vector3(0, 0, 0));
        }
        Assert.True(visited.Count >= 3, $"the bot wandered to {visited.Count} patrol points in twenty seconds");

        // One comes near the other: the pair engages.
        ArenaFight.Place(other, hunter.Transform.Position + new Vector3(3, 0, 0));
        a.F.Step();
        Assert.Same(other, ArenaFight.Brain(hunter).target);
        Assert.Same(hunter, ArenaFight.Brain(other).target);

        // Two fighters left: the bot hunts the hero from the far corner and reaches it.
        a.World.Destroy(other);
        ArenaFight.Place(hunter, new Vector3(-15, 0, -12.5f));
        a.F.Step(2);
        Assert.Single(a.Controller.Fighters, f => f.Body == hunter);
        Assert.Equal(2, a.Controller.Fighters.Count);
        Assert.Same(a.Hero, ArenaFight.Brain(hunter).target);
        a.World.StepUntil(() => Vector3.Distance(hunter.Transform.Position, a.Hero.Transform.Position) < ArenaFight.Brain(hunter).Fighting.attackRange, 60 * 12);
    }

    /// <summary>A bot thinks six times a second of game time, whatever the frame rate.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_bot_decides_on_game_time_not_on_frames(int framesPerSecond)
    {
        var a = new ArenaFight();
        var bot = a.Keep(1)[0];
        var brain = ArenaFight.Brain(bot);
        var before = brain.decisions;
        a.World.StepFrames(3 * framesPerSecond, 1f / framesPerSecond);
        var pace = 1f / a.World.Content().Load<BotTuning>().decideEvery;
        Assert.InRange(brain.decisions - before, 3 * pace - 1, 3 * pace + 1);
    }

    public static TheoryData<string, bool> Casters() => new() { { "Warrior", true }, { "Assasin", false } };

    /// <summary>A warrior that casts wanders for the cast time before it fights again; a rogue swings on.</summary>
    [Theory]
    [MemberData(nameof(Casters))]
    public void A_caster_that_pauses_wanders_for_its_cast_time_and_a_rogue_keeps_fighting(string look, bool pauses)
    {
        var a = new ArenaFight();
        a.Keep(0);
        var bot = a.Send(look, a.Hero.Transform.Position + new Vector3(0, 0, 1.8f));
        var brain = ArenaFight.Brain(bot);
        var input = bot.GetComponent<New_CC_Player>()!.Input;
        var castSeconds = a.World.Content().Load<BotTuning>().castSeconds;

        // Swinging at the hero until a skill goes off.
        a.World.StepUntil(() =>
        {
            a.Unbreakable();
            return brain.skillActivated[0] || brain.skillActivated[3];
        }, 60 * 30);
        Assert.Equal(pauses, brain.isSpellUsed);

        var attackedWithin = false;
        for (var t = 0f; t < castSeconds - 0.1f; t += ArenaFight.Frame)
        {
            a.F.Step();
            a.Unbreakable();
            attackedWithin |= input.Attack;
        }
        Assert.Equal(!pauses, attackedWithin);

        // Once the cast time is over the warrior comes back to the fight too.
        a.World.StepUntil(() =>
        {
            a.Unbreakable();
            return input.Attack;
        }, 60 * 10);
        Assert.False(brain.isSpellUsed);
    }

    [Fact]
    public void A_stunned_bot_stops_at_once_and_thinks_again_when_the_stun_ends()
    {
        var a = new ArenaFight();
        a.Keep(0);
        var bot = a.Send("Warrior", a.Hero.Transform.Position + new Vector3(0, 0, 12f));
        var brain = ArenaFight.Brain(bot);
        var intake = bot.GetComponent<GetDamage>()!;
        a.F.Seconds(0.5f); // chasing the hero
        Assert.Same(a.Hero, brain.target);

        intake.MicroStunFromShuriken();
        a.F.Step();
        var at = bot.Transform.Position;
        var decided = brain.decisions;
        a.F.Seconds(intake.stunnedDuration - 0.2f);
        Assert.Equal(at, bot.Transform.Position);
        Assert.Equal(decided, brain.decisions);
        Assert.True(ArenaFight.Model(bot).GetBool("Stunned"));
        Assert.Equal(0, bot.GetComponent<NavMeshAgent>()!.Speed);

        a.F.Seconds(0.6f);
        Assert.False(intake.stunned);
        Assert.True(brain.decisions > decided, "the bot thinks again once the stun is over");
        Assert.True(Vector3.Distance(at, bot.Transform.Position) > 0.3f, "and chases on");
    }

    /// <summary>One bot a spawn point, and never more than ten, whatever the arena holds.</summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    public void A_controller_sends_one_bot_a_spawn_point_and_at_most_ten(int points, int sent)
    {
        var a = new ArenaFight();
        a.Keep(0);
        var looks = a.Controller.enemyList.ToList();
        var more = a.World.Create("MoreBots").AddComponent<AIController>(c =>
        {
            c.enemyList.AddRange(looks);
            c.patrolPoints.AddRange(a.Controller.patrolPoints);
            for (var i = 0; i < points; i++) c.spawn.Add(new Vector3(-10 + 2 * (i % 10), 0, -10 + 4 * (i / 10)));
        });
        a.F.Step(2);
        Assert.Equal(sent, more.bots.Count);
        Assert.All(more.bots, b => Assert.NotNull(b.GetComponent<AI>()));
        // Every bot a spawn point of its own, the first ones.
        Assert.Equal(more.spawn.Take(sent).ToList(), more.bots.Select(b => b.Transform.Position with { Y = 0 }).ToList());
    }

    [Fact]
    public void Every_arena_sends_ten_bots_of_its_own_looks_as_local_objects()
    {
        foreach (var index in new[] { 5, 6, 7, 8 })
        {
            var a = new ArenaFight(index);
            var bots = a.Bots;
            Assert.Equal(10, bots.Count);
            Assert.Equal(11, a.Controller.Fighters.Count);
            Assert.Same(a.Hero, a.Controller.Fighters[0].Body);
            foreach (var b in bots)
            {
                Assert.Null(b.GetComponent<INetworkIdentity>());
                Assert.Null(b.GetComponent<New_CC_Controller>());
                Assert.Equal(a.World.Scenes.ActiveIndex, b.SceneIndex);
            }
        }
    }

    [Fact]
    public void A_fallen_bot_leaves_the_fight_at_once_and_the_arena_soon_after_and_a_vanished_one_is_dropped_too()
    {
        var a = new ArenaFight();
        var bots = a.Keep(3);
        foreach (var b in bots) ArenaFight.Place(b, new Vector3(bots.IndexOf(b) * 2f, 0, 8));
        a.F.Step();
        var fallen = bots[0];
        fallen.GetComponent<GetDamage>()!.GetDamageVoronka(null, 1e7f, null);
        a.F.Step();
        Assert.True(ArenaFight.Brain(fallen).Fallen);
        Assert.DoesNotContain(a.Controller.Fighters, f => f.Body == fallen);
        Assert.Null(fallen.GetComponent<CapsuleCollider>());
        for (var i = 0; i < 60; i++)
        {
            a.F.Step();
            Assert.All(bots.Skip(1), b => Assert.NotSame(fallen, ArenaFight.Brain(b).target));
        }
        a.F.Seconds(1.1f);
        Assert.True(fallen.IsDestroyed);

        // A bot taken out of the arena without falling leaves the list at the next look.
        a.World.Destroy(bots[1]);
        a.F.Step();
        Assert.DoesNotContain(a.Controller.Fighters, f => f.Body == bots[1]);
        a.F.Seconds(1);
        Assert.NotSame(bots[1], ArenaFight.Brain(bots[2]).target);
    }
}
