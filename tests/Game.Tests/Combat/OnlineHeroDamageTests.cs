/*
 * Checks how a melee hit on a networked hero splits between the owner's copy and a copy of another
 * player's hero. Room builds a connected fake multiplayer service, a victim whose identity is
 * owned or not, and an attacker, then tests pass the attacker's capsule straight to CheckTrigger.
 * Feed and Stats are components that record the calls the damage code makes to the kill feed and
 * the arena statistics, so reports can be compared as lists.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;
using FourBanners.Game.Tests.Hero;

namespace FourBanners.Game.Tests.Combat;

/// <summary>In a room every copy of a hero hears the hit; only the owner's copy changes health.</summary>
public class OnlineHeroDamageTests
{
    private sealed class Room
    {
        public readonly World World = new(new WorldOptions { Log = new Log { Echo = null } });
        public readonly GetDamage Intake;
        public readonly PlayerManager Me;
        public readonly PlayerManager Attacker;
        public readonly Feed Feed = new();
        public readonly Stats Stats;

        public Room(bool mine)
        {
            // The service is set before the bodies are created, so their components find a
            // connected room from the start.
            World.Services.Set<IMultiplayer>(new FakeRoom { Connected = true });
            World.Create("DeathList").AddComponent(Feed);
            var body = World.Create("Victim", g =>
            {
                g.Tag = "Player";
                g.Layer = 8;
                g.AddComponent<FakeIdentity>(i => { i.IsMine = mine; i.OwnerNickName = "Bran"; });
                g.AddComponent<PlayerManager>();
                g.AddComponent<New_CC_Player>();
                g.AddComponent<NetworkView>();
                g.AddComponent<Stats>();
                g.AddComponent<GetDamage>();
                g.AddComponent<Death>();
            });
            Stats = body.GetComponent<Stats>()!;
            Attacker = Attackers.Hero(World, physDmg: 70);
            Attacker.NickName = "Ysolde";
            // One frame runs before the record is written, so start-up code cannot replace the
            // fixed armor and health.
            World.StepFrames(1);
            Intake = body.GetComponent<GetDamage>()!;
            Me = body.GetComponent<PlayerManager>()!;
            (Me.str, Me.armor, Me.maxHealth, Me.Health) = (0, 20, 500, 500);
        }

        public Collider AttackerCapsule => Attacker.GetComponent<CapsuleCollider>()!;
    }

    [Fact]
    public void The_owner_takes_hits_only_from_bodies_on_the_hero_layer_and_a_fatal_one_goes_to_the_kill_feed()
    {
        var r = new Room(mine: true);
        // The same capsule is tried on layer 0 and then on layer 8. Only the second counts:
        // physDmg 70 - armor 20 = 50, so 500 becomes 450.
        r.Attacker.GameObject.Layer = 0;
        r.Intake.CheckTrigger(r.AttackerCapsule, "axe");
        Assert.Equal(500f, r.Me.Health);

        r.Attacker.GameObject.Layer = 8;
        r.Intake.CheckTrigger(r.AttackerCapsule, "axe");
        Assert.Equal(450f, r.Me.Health);

        r.Me.Health = 30;
        // The hit of 50 exceeds the 30 health left; the record ends at 0 rather than -20, and
        // Death is set within the same call.
        r.Intake.CheckTrigger(r.AttackerCapsule, "axe");
        Assert.Equal(0f, r.Me.Health);
        Assert.True(r.Intake.Player!.Input.Death);
        // With no room behind the fake service nobody is a room player: the feed names no killer and no kill is counted.
        Assert.Equal([" killed by "], r.Feed.Lines);
        Assert.Equal([(0, 0)], r.Stats.KillReports);
    }

    [Fact]
    public void Another_players_copy_keeps_its_health_from_the_stream_and_only_shows_and_reports_the_hit()
    {
        var r = new Room(mine: false);
        r.Intake.CheckTrigger(r.AttackerCapsule, "axe");
        Assert.Equal(500f, r.Me.Health);
        Assert.False(r.Intake.Player!.Input.GetHit);
        // The reported damage is already reduced by armor, 70 - 20 = 50, although this copy's own
        // health and get-hit flag stay as they were.
        Assert.Equal([(50f, 0)], r.Stats.Dealt);
    }

    internal sealed class Feed : Component, IKillFeed
    {
        public List<string> Lines { get; } = new();
        public void CreateNewItemInList(string killer, string victim) => Lines.Add(victim + " killed by " + killer);
    }

    internal sealed class Stats : Component, IArenaStatistics
    {
        public List<(float, int)> Dealt { get; } = new();
        public List<(int, int)> KillReports { get; } = new();
        /// <summary>
        /// The local argument is left out of the record, so tests compare just the damage and the
        /// attacker number.
        /// </summary>
        public void DealDamage(float damage, int attacker, int local) => Dealt.Add((damage, attacker));
        public void Kills(int killer, int local) => KillReports.Add((killer, local));
    }
}
