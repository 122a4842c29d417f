using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Achievements;
using FourBanners.Game.Online.Team;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Net;

namespace FourBanners.Game.Tests.Online;

/// <summary>Four players in the team battle scene, each in its own world, on one loopback server.</summary>
public class TeamBattleTests
{

    [Fact]
    public void The_master_gives_two_red_and_two_blue_each_starts_on_its_teams_spawn_and_sees_teammates_on_the_teammate_layer()
    {
        using var r = new TeamRoom(4);
        var teams = Enumerable.Range(0, 4).Select(i => TeamRoom.Team(r[i])).ToArray();
        Assert.Equal(2, teams.Count(t => t == TeamTable.Red));
        Assert.Equal(2, teams.Count(t => t == TeamTable.Blue));

        // The scene's six: three red spawns of the level, then three blue ones.
        var spawns = TeamRoom.Manager(r[0])!.spawnPoints;
        Assert.Equal(6, spawns.Length);
        for (var i = 0; i < 4; i++)
        {
            var w = r[i];
            // Its own hero: the nearest spawn point is one of its team's.
            var at = TeamRoom.Own(w).Transform.Position;
            var nearest = Enumerable.Range(0, 6).MinBy(k => Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(spawns[k].X, spawns[k].Z)));
            Assert.True(teams[i] == TeamTable.Red ? nearest < 3 : nearest >= 3, $"player {i + 1} ({teams[i]}) started near spawn {nearest}");
            Assert.Equal(HeroTemplates.BodyLayer, TeamRoom.Own(w).Layer);

            var m = TeamRoom.Manager(w)!;
            for (var j = 0; j < 4; j++)
            {
                // Every client reads every player's team as the player itself published it.
                Assert.Equal(teams[j], w.Multiplayer().CurrentRoom!.Find(r.Number(j))!.CustomProperties[TeamTable.PlayerKey]);
                if (j == i) continue;
                var copy = r.HeroOf(w, j);
                var mate = teams[j] == teams[i];
                Assert.Equal(mate ? TeamBattleGameManager.TeammateLayer : HeroTemplates.BodyLayer, copy.Layer);
                var circle = copy.GetComponent<CharacterCircle>()!.charCircle!.Color;
                Assert.Equal(teams[j] == TeamTable.Red ? Color.Red : Color.Blue, circle);
                Assert.Single((teams[j] == TeamTable.Red ? m.redTeam : m.blueTeam), h => h == copy);
            }
            Assert.Equal(3, m.redTeam.Count + m.blueTeam.Count);
            // The hero turns only to the other team.
            Assert.Equal(2, ((IRoomHeroes)m).Heroes.Count);
        }
    }

    [Fact]
    public void A_teammates_blow_does_nothing_an_opponents_lands_and_the_kill_reaches_every_feed_and_only_the_killers_counter()
    {
        // Players 2 and 4 share a nickname: the counters tell them apart by room number.
        using var r = new TeamRoom(4, "p1", "twin", "p3", "twin");
        var teams = Enumerable.Range(0, 4).Select(i => TeamRoom.Team(r[i])).ToArray();
        var victim = 0;
        var mate = Enumerable.Range(1, 3).First(j => teams[j] == teams[victim]);
        // However the teams fell, one opponent is a twin: it is the killer, and the other twin only shares its name.
        var foe = Enumerable.Range(1, 3).First(j => teams[j] != teams[victim] && r.T.Players[j].Net.NickName == "twin");
        var twin = Enumerable.Range(1, 3).First(j => j != foe && r.T.Players[j].Net.NickName == "twin");

        var w = r[victim];
        var hero = TeamRoom.Own(w);
        var intake = hero.GetComponent<GetDamage>()!;
        var me = hero.GetComponent<PlayerManager>()!;
        var full = me.Health;
        Assert.True(full > 0);

        intake.CheckTrigger(r.HeroOf(w, mate).GetComponent<CapsuleCollider>()!, "axe");
        Assert.Equal(full, me.Health);

        var foeCopy = r.HeroOf(w, foe);
        intake.CheckTrigger(foeCopy.GetComponent<CapsuleCollider>()!, "axe");
        Assert.True(me.Health < full, "an opponent's blow lands");

        // The foe's own client counts the damage its hero deals to the victim's copy there; the twin's does not.
        // (The copies hold the health their owner streams, set here as the stream would.)
        foreach (var k in new[] { foe, twin }) r.HeroOf(r[k], victim).GetComponent<PlayerManager>()!.Health = full;
        var victimOnFoe = r.HeroOf(r[foe], victim).GetComponent<GetDamage>()!;
        victimOnFoe.CheckTrigger(TeamRoom.Own(r[foe]).GetComponent<CapsuleCollider>()!, "axe");
        var victimOnTwin = r.HeroOf(r[twin], victim).GetComponent<GetDamage>()!;
        victimOnTwin.CheckTrigger(r.HeroOf(r[twin], foe).GetComponent<CapsuleCollider>()!, "axe");
        Assert.True(ArenaDamageTotal.Read(r[foe].Store) > 0);
        Assert.Equal(0, ArenaDamageTotal.Read(r[twin].Store));

        foeCopy.GetComponent<PlayerManager>()!.physDmg = 1_000_000;
        intake.CheckTrigger(foeCopy.GetComponent<CapsuleCollider>()!, "axe");
        Assert.Equal(0f, me.Health);
        r.T.Pump(() => r.T.Players.All(p => TeamRoom.Feed(p.World).Count == 1));
        foreach (var p in r.T.Players) Assert.Equal(["p1 killed by twin"], TeamRoom.Feed(p.World));

        for (var i = 0; i < 4; i++)
            Assert.Equal(i == foe ? 1 : 0, r[i].Store.Get(SaveKeys.ArenaKills));

        // A death the owner blames on a number no player of the room has: nobody is named or counted.
        TeamRoom.Own(r[mate]).GetComponent<NetworkView>()!.RPC("ChatMessage", RpcTarget.All, "p1", "p3", 99);
        r.T.Pump(() => r.T.Players.All(p => TeamRoom.Feed(p.World).Count == 2));
        foreach (var p in r.T.Players) Assert.Equal(r.T.Players[mate].Net.NickName + " killed by someone", TeamRoom.Feed(p.World)[^1]);
        Assert.Equal(1, r.T.Players.Sum(p => p.World.Store.Get(SaveKeys.ArenaKills)));
    }

    [Fact]
    public void A_teammates_real_swing_changes_nothing_on_any_client_and_an_opponents_lands_where_the_victim_lives()
    {
        using var r = new TeamRoom(3);
        var teams = Enumerable.Range(0, 3).Select(i => TeamRoom.Team(r[i])).ToArray();
        // Three players: two share a team, whichever it is; the victim is one of them.
        var victim = Enumerable.Range(0, 3).First(i => teams.Count(t => t == teams[i]) == 2);
        var mate = Enumerable.Range(0, 3).First(i => i != victim && teams[i] == teams[victim]);
        var foe = Enumerable.Range(0, 3).First(i => teams[i] != teams[victim]);
        var me = TeamRoom.Own(r[victim]).GetComponent<PlayerManager>()!;
        var full = me.Health;
        var damaged = r.T.Players.Select(p => { var list = new List<DamageNews>(); CombatNews.Of(p.World).Damaged += n => list.Add(n); return list; }).ToArray();

        void SwingAtVictim(int attacker)
        {
            // The attacker stands right before the victim's copy on its own client, on the field side, facing it, and swings.
            var w = r[attacker];
            var hero = TeamRoom.Own(w);
            var side = r.HeroOf(w, victim).Transform.Position.Z < 0 ? 1 : -1;
            hero.Transform.Position = r.HeroOf(w, victim).Transform.Position + new Vector3(0, 0, 1.2f * side);
            hero.Transform.Rotation = MathX.FromEuler(0, side > 0 ? 180 : 0, 0);
            var copy = r.HeroOf(r[victim], attacker);
            r.T.Pump(() => Vector3.Distance(copy.Transform.Position, hero.Transform.Position) < 0.2f, maxSeconds: 30);
            w.Ui.Press(w.Objects.Find("Attack")!);
        }

        SwingAtVictim(mate);
        r.T.Settle(90);
        r[mate].Ui.Release(r[mate].Objects.Find("Attack")!);
        Assert.Equal(full, me.Health);
        Assert.All(damaged, d => Assert.Empty(d));
        Assert.Equal(0, ArenaDamageTotal.Read(r[mate].Store));

        // The mate steps aside (towards the middle), so the foe, put on the same spot, swings at the victim
        // and not into the mate's body standing there.
        var mateHero = TeamRoom.Own(r[mate]);
        mateHero.Transform.Position += new Vector3(mateHero.Transform.Position.X > 0 ? -4 : 4, 0, 0);
        r.T.Pump(() => new[] { victim, foe }.All(i => Vector3.Distance(r.HeroOf(r[i], mate).Transform.Position, mateHero.Transform.Position) < 0.2f), maxSeconds: 30);

        SwingAtVictim(foe);
        r.T.Pump(() => me.Health < full, maxSeconds: 30);
        r[foe].Ui.Release(r[foe].Objects.Find("Attack")!);
        Assert.Contains(damaged[victim], n => n.Victim == TeamRoom.Own(r[victim]) && n.Attacker == r.HeroOf(r[victim], foe));
        r.T.Pump(() => ArenaDamageTotal.Read(r[foe].Store) > 0, maxSeconds: 30);
    }

    [Fact]
    public void Scores_come_from_the_master_alone_and_a_late_joiner_gets_them_a_team_and_one_list_entry_per_hero()
    {
        using var r = new TeamRoom(4);
        var master = TeamRoom.Manager(r[0])!;
        (master.redTeamPoints, master.blueTeamPoints) = (3, 5);

        // Another player sends scores of its own, through its hero and straight on the wire: nobody takes them.
        var own1 = TeamRoom.Own(r[1]).GetComponent<NetworkView>()!;
        own1.RPC("Points", RpcTarget.All, 9, 9);
        Assert.True(r.T.Players[1].Net.Client.Rpc(own1.ViewId, RpcTarget.Others, "Points", [9, 9]));
        r.T.Settle(20);
        for (var i = 1; i < 4; i++) Assert.Equal(("0", "0"), Scores(r[i]));
        Assert.Contains(r[1].Log.Lines, l => l.Contains("\"Points\" from this player refused"));
        Assert.All(new[] { r[0], r[2], r[3] }, w => Assert.Contains(w.Log.Lines, l => l.Contains("\"Points\"") && l.Contains("refused") && l.Contains("only the master client")));

        var late = r.Join("p5");
        r.T.Pump(() => TeamRoom.Ready(late, 5) && Scores(late) == ("3", "5") && r.T.Players.All(p => Listed(p.World) == 4));
        // Two and two were in: the newcomer evens nothing out, and takes red as the book gives it.
        Assert.Equal(TeamTable.Red, TeamRoom.Team(late));
        r.T.Settle(30);
        // Every owner announced its team again for the newcomer; the lists still hold each hero once.
        foreach (var p in r.T.Players)
        {
            var m = TeamRoom.Manager(p.World)!;
            Assert.Equal(4, Listed(p.World));
            Assert.Equal(m.redTeam.Count + m.blueTeam.Count, m.redTeam.Concat(m.blueTeam).Distinct().Count());
        }
        Assert.Equal(3, Enumerable.Range(0, 5).Count(i => TeamRoom.Team(r[i]) == TeamTable.Red));
    }

    [Fact]
    public void A_berserk_comes_as_the_berserk_look_with_its_own_numbers_and_hand_weapons_in_the_creation_data()
    {
        using var r = new TeamRoom(2, (i, w) =>
        {
            if (i != 1) return;
            w.Store.Set(SaveKeys.CharSpawnCode, HeroClass.Berserk.Code);
            w.Store.Set(SaveKeys.Str(HeroClass.Berserk.Name), 33);
            w.Store.Set(SaveKeys.RightHandWeapon(HeroClass.Berserk.Name), "BerserkCommonAxe");
        });
        var view = TeamRoom.Own(r[1]).GetComponent<NetworkView>()!;
        Assert.Equal(HeroTemplates.FightList(r[1])[HeroClass.Berserk.DefaultSpawnIndex].Name + "(Clone)", view.GameObject.Name);
        var data = view.InstantiationData;
        Assert.Equal(13, data.Length);
        Assert.Equal(33, data[0]);
        Assert.Equal("BerserkCommonAxe", data[12]);
        // The other player's copy takes the numbers from the data.
        var copy = r.HeroOf(r[0], 1).GetComponent<PersonProperties>()!;
        Assert.Equal((HeroClass.Berserk.Name, data[8]), (copy.Class, (object)copy.level));
    }

    private static int Listed(World w) => TeamRoom.Manager(w) is { } m ? m.redTeam.Count + m.blueTeam.Count : -1;

    private static (string, string) Scores(World w)
    {
        var m = TeamRoom.Manager(w)!;
        return (m._redTeamPointsText!.Content, m._blueTeamPointsText!.Content);
    }
}
