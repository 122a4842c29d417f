using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.Online.Arena;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Tests.Online;

/// <summary>Two players' heroes in the free-for-all level, each client with its own hero and the other's copy.</summary>
public class ArenaHeroTests
{
    private const string Sword = "WarriorCommonSword";

    [Fact]
    public void Each_client_makes_its_own_hero_at_a_spawn_point_and_sees_the_others_copy_with_its_numbers_and_weapon()
    {
        using var room = new ArenaRoom(profile: (i, w) =>
        {
            w.Store.Set(SaveKeys.Str(HeroClass.Warrior.Name), 20 + i * 30);
            if (i == 1) w.Store.Set(SaveKeys.RightHandWeapon(HeroClass.Warrior.Name), Sword);
        });
        var spawns = room[0].Objects.Find("GameManager")!.GetComponent<GameManager>()!.spawnPoints;
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(2, GameManager.players(room[i]).Count(h => h is { IsDestroyed: false }));
            var own = room.Own(i);
            Assert.True(own.GetComponent<NetworkView>()!.IsMine);
            Assert.NotNull(own.GetComponent<New_CC_Controller>());
        }
        // Each stands on one of the level's spawn points, and not on the other's.
        int SpawnOf(int i) => spawns.FindIndex(s => Vector2.Distance(new(s.X, s.Z), new(room.Own(i).Transform.Position.X, room.Own(i).Transform.Position.Z)) < 0.5f);
        Assert.True(SpawnOf(0) >= 0 && SpawnOf(1) >= 0 && SpawnOf(0) != SpawnOf(1), $"spawn points {SpawnOf(0)} and {SpawnOf(1)}");

        var copy = room.CopyOf(1, 0);
        var stats = copy.GetComponent<PersonProperties>()!;
        var owner = room.Own(1).GetComponent<PersonProperties>()!;
        // Both hold the owner's 50 strength and what the sword in its hand adds.
        Assert.Equal((owner.str, owner.level), (stats.str, stats.level));
        Assert.True(owner.str > 50);
        // The copy fights with the owner's numbers (without the books, which the creation data leaves out).
        var pm = copy.GetComponent<PlayerManager>()!;
        Assert.True(pm.physDmg > 0 && pm.maxHealth > 0, $"copy fights with physDmg {pm.physDmg}, health {pm.maxHealth}");
        Assert.Equal("p2", pm.NickName);
        // Nobody here drives another player's body, and its weapon is the one its owner holds.
        Assert.Null(copy.GetComponent<New_CC_Controller>());
        Assert.NotNull(copy.Transform.FindDeep(Sword + "(Clone)"));
    }

    [Fact]
    public void A_copy_walks_after_its_owner_and_shows_the_health_and_actions_the_owner_streams()
    {
        using var room = new ArenaRoom();
        var own = room.Own(0);
        var copy = room.CopyOf(0, 1);
        var start = own.Transform.Position;
        room[0].Input.SetKey(Key.W, true);
        room.T.Pump(() => Vector3.Distance(own.Transform.Position, start) > 4);
        room[0].Input.SetKey(Key.W, false);
        room.T.Pump(() => Vector3.Distance(copy.Transform.Position, own.Transform.Position) < 0.5f && own.GetComponent<Rigidbody>()!.Velocity.Length() < 0.01f);
        Assert.True(Vector3.Distance(copy.Transform.Position, start) > 3.5f, "the copy walked, it did not stay where it was made");

        var mine = own.GetComponent<PlayerManager>()!;
        mine.Health = mine.maxHealth * 0.5f;
        var input = own.GetComponent<New_CC_Player>()!.Input;
        room[0].Ui.Press(room[0].Objects.Find("Attack")!); // the attack button, held
        var copyRecord = copy.GetComponent<PlayerManager>()!;
        var copyInput = copy.GetComponent<New_CC_Player>()!.Input;
        room.T.Pump(() => copyInput.Attack && MathF.Abs(copyRecord.Health - mine.Health) < 1f);
        Assert.True(copyRecord.Health < copyRecord.maxHealth * 0.6f);

        // A stunned owner streams no action but its fall.
        input.Stunned = true;
        input.Death = true;
        room.T.Pump(() => !copyInput.Attack && copyInput.Death);
    }

    /// <summary>One physics step of a copy standing at the origin toward a reported place.</summary>
    [Theory]
    [InlineData(6f, 0f, 0f, true, 0f, 0f, false)]    // beyond 5: put there at once
    [InlineData(0f, 0f, 3f, false, 0f, 1f, false)]   // 3 behind: full input toward it
    [InlineData(0.05f, 0f, 0.05f, false, 0f, 0f, false)] // within 0.1: stands still
    [InlineData(2f, 0.5f, 0f, false, 0.97f, 0f, true)] // higher by more than 0.3: jumps while it runs
    [InlineData(2f, 0.2f, 0f, false, 0.995f, 0f, false)]
    public void A_copy_steers_by_the_distance_to_the_reported_place(float x, float y, float z, bool teleports, float runX, float runZ, bool jumps)
    {
        using var room = new ArenaRoom();
        var copy = room.CopyOf(0, 1);
        var replica = copy.GetComponent<New_CC_NetworkPlayer>()!;
        var input = copy.GetComponent<New_CC_Player>()!.Input;
        var here = copy.Transform.Position;
        replica.RemotePlayerPosition = here + new Vector3(x, y, z);
        replica.Steer(input, room[1].Time.FixedDeltaTime);

        Assert.Equal(teleports, Vector3.Distance(copy.Transform.Position, replica.RemotePlayerPosition) < 1e-4f);
        Assert.Equal(runX, input.RunX, 0.01f);
        Assert.Equal(runZ, input.RunZ, 0.01f);
        Assert.Equal(jumps, input.Jump);
    }

    [Fact]
    public void A_copy_drops_a_stream_update_with_a_number_that_is_not_finite_or_a_rotation_of_no_length()
    {
        using var room = new ArenaRoom();
        var copy = room.CopyOf(0, 1);
        var replica = copy.GetComponent<New_CC_NetworkPlayer>()!;
        var before = (replica.RemotePlayerPosition, replica.RemotePlayerRotation, copy.Transform.Position);
        var stream = new NetworkStream();
        var info = new StreamInfo(null, 0, copy.GetComponent<NetworkView>()!);

        // What a tampered owner would put on the wire, read by the copy's own stream reader.
        foreach (var (position, rotation) in new[]
        {
            (new Vector3(float.NaN, 0, 0), Quaternion.Identity),
            (new Vector3(1, float.PositiveInfinity, 0), Quaternion.Identity),
            (Vector3.One, new Quaternion(0, float.NaN, 0, 1)),
            (Vector3.One, new Quaternion(0, 0, 0, 0)),
        })
        {
            StreamTap.Feed(stream, replica, info, s =>
            {
                s.Write(position); s.Write(rotation);
                for (var i = 0; i < 8; i++) s.Write(true);
            });
        }
        Assert.Equal(4, replica.Refused);
        Assert.Equal(before, (replica.RemotePlayerPosition, replica.RemotePlayerRotation, copy.Transform.Position));
        Assert.False(copy.GetComponent<New_CC_Player>()!.Input.Attack);

        // Health past anything a hero can have, or below none, is held to the bounds; a wrong type leaves it.
        var record = copy.GetComponent<PlayerManager>()!;
        var limit = CopyLimits.Of(room[1]).MaxHealth;
        StreamTap.Feed(stream, record, info, s => s.Write(1e30f));
        Assert.Equal(limit, record.Health);
        StreamTap.Feed(stream, record, info, s => s.Write(-5f));
        Assert.Equal(0f, record.Health);
        StreamTap.Feed(stream, record, info, s => s.Write(7));
        Assert.Equal(0f, record.Health);
        room.T.Settle(5);
        Assert.Equal(4, replica.Refused);
    }
}

public class ArenaDamageTests
{
    [Fact]
    public void A_blow_is_weighed_on_the_victims_client_its_health_reaches_the_others_and_the_kill_reaches_every_feed()
    {
        using var room = new ArenaRoom();
        var attacker = room.Own(0);
        var victim = room.Own(1);
        var victimRecord = victim.GetComponent<PlayerManager>()!;
        var victimOnAttackers = room.CopyOf(1, 0).GetComponent<PlayerManager>()!;
        var attackerOnVictims = room.CopyOf(0, 1).GetComponent<PlayerManager>()!;
        var damaged = new List<DamageNews>[] { new(), new() };
        for (var i = 0; i < 2; i++)
        {
            var list = damaged[i];
            CombatNews.Of(room[i]).Damaged += n => list.Add(n);
        }

        // The attacker stands right before the victim, facing it, and swings.
        var v = victim.Transform.Position;
        attacker.Transform.Position = v + new Vector3(0, 0, -1.2f);
        attacker.Transform.Rotation = Quaternion.Identity;
        room.T.Pump(() => Vector3.Distance(attackerOnVictims.Transform.Position, attacker.Transform.Position) < 0.2f);
        var full = victimRecord.Health;
        room[0].Ui.Press(room[0].Objects.Find("Attack")!);
        room.T.Pump(() => victimRecord.Health < full);
        room[0].Ui.Release(room[0].Objects.Find("Attack")!);

        // Weighed where the victim's own hero lives, with the copy's numbers: the attacker's damage less the armor.
        var first = damaged[1].First(n => n.Victim == victim);
        Assert.Same(attackerOnVictims.GameObject, first.Attacker);
        Assert.Equal(attackerOnVictims.physDmg - victimRecord.armor, first.Dealt, 0.01f);
        // The attacker's client only shows the blow on its copy of the victim; the health it shows is the streamed one.
        room.T.Pump(() => MathF.Abs(victimOnAttackers.Health - victimRecord.Health) < 1f);
        Assert.DoesNotContain(damaged[0], n => n.Victim == attacker);

        // The attacker cannot announce the victim's death itself: only the hero's owner may.
        var victimView = victim.GetComponent<NetworkView>()!.ViewId;
        Assert.True(room.T.Players[0].Net.Client.Rpc(victimView, RpcTarget.Others, "ChatMessage", ["p1", "p2"]));
        room.T.Pump(() => room[1].Log.Lines.Any(l => l.Contains("\"ChatMessage\" from player", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal)));
        Assert.Empty(room.Feed(1));

        // A last blow: the victim's owner announces its death, and both feeds name it.
        victimRecord.Health = 1;
        room[0].Ui.Press(room[0].Objects.Find("Attack")!);
        room.T.Pump(() => room.Feed(0).Count == 1 && room.Feed(1).Count == 1 && victimOnAttackers.Health == 0);
        foreach (var i in new[] { 0, 1 }) Assert.Equal(["p2 killed by p1"], room.Feed(i));
        Assert.True(victim.GetComponent<New_CC_Player>()!.Input.Death);
        // The fallen player's own screen shows the defeat pop-up; its way home leaves the room for the menu.
        Assert.True(DeathPopUp.IsOpen(room[1]));
        Assert.False(DeathPopUp.IsOpen(room[0]));
        // Nothing the game itself sent was refused: only the forged announcement.
        Assert.DoesNotContain(room[0].Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Single(room[1].Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));

        TwoWorlds.All<DeathPopUp>(room[1]).Single().GoHome();
        room.T.Pump(() => room[1].Scenes.ActiveName == FourBanners.Game.Meta.SceneTable.MenuName && ArenaRoom.Heroes(room[0]).Count == 1);
    }
}

public class ArenaRoomLifeTests
{
    [Fact]
    public void A_level_opened_before_its_room_makes_the_hero_once_the_room_is_joined_with_the_class_a_new_profile_plays()
    {
        using var t = new TwoWorlds(0, () => GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } }));
        var (w, net, _) = t.Add(t.Server.Port, "p1");
        Assert.False(w.Store.Has(SaveKeys.CharSpawnCode)); // a profile that never passed the menu
        w.Scenes.Load("Arena");
        t.Settle(5);
        Assert.Empty(ArenaRoom.Heroes(w)); // not in a room yet: nobody's network object is made

        t.IntoRoom();
        t.Pump(() => PlayerManager.Shared(w).LocalPlayerInstance != null);
        var hero = PlayerManager.Shared(w).LocalPlayerInstance!;
        Assert.Equal(HeroClass.Warrior.Name, hero.GetComponent<PersonProperties>()!.Class);
        Assert.NotNull(hero.GetComponent<NetworkView>());
        t.Settle(10);
        Assert.Single(ArenaRoom.Heroes(w)); // made once
    }

    [Fact]
    public void Leaving_by_the_button_returns_to_the_menu_and_the_hero_leaves_the_other_client_while_a_reload_keeps_the_hero()
    {
        using var room = new ArenaRoom(3, profile: (i, w) => { if (i == 2) w.Store.Set(SaveKeys.CharSpawnCode, "empty"); }, heroes: 2);
        // The player without a class code has no hero; the others see each other.
        Assert.Null(PlayerManager.Shared(room[2]).LocalPlayerInstance);
        Assert.Equal(2, ArenaRoom.Heroes(room[0]).Count);

        // The master opens the level again: every hero stays, none is made twice.
        var hero = room.Own(0);
        room.T.Players[0].Net.LoadLevel("Arena");
        room.T.Settle(20);
        Assert.Same(hero, room.Own(0));
        Assert.Contains(room[0].Log.Lines, l => l == "Ignoring scene load for Arena");
        Assert.All(room.T.Players, p => Assert.Equal(2, ArenaRoom.Heroes(p.World).Count));

        var leave = room[1].Objects.Find("BtnLeaveRoom")!;
        room[1].Ui.Press(leave);
        room[1].Ui.Release(leave);
        room.T.Pump(() => room[1].Scenes.ActiveName == FourBanners.Game.Meta.SceneTable.MenuName && ArenaRoom.Heroes(room[0]).Count == 1);
        Assert.Empty(ArenaRoom.Heroes(room[1]));
    }
}

public class ArenaDisconnectTests
{
    [Fact]
    public void A_client_that_loses_the_server_goes_back_to_the_menu_and_its_hero_leaves_the_others()
    {
        using var room = new ArenaRoom();
        room.T.Players[1].Net.Disconnect();
        room.T.Pump(() => room[1].Scenes.ActiveName == FourBanners.Game.Meta.SceneTable.MenuName && ArenaRoom.Heroes(room[0]).Count == 1);
        Assert.Empty(ArenaRoom.Heroes(room[1]));
        Assert.Same(room.Own(0), ArenaRoom.Heroes(room[0]).Single().GameObject);
    }
}

public class NetworkControllerTests
{
    private const string Ball = "test/NetworkedBall";

    [Fact]
    public void A_physics_copy_takes_the_owners_velocity_and_closes_on_its_place_by_at_most_a_step_each_step()
    {
        using var room = new ArenaRoom();
        foreach (var p in room.T.Players)
            p.World.Templates.Register(Ball, go =>
            {
                go.AddComponent<Rigidbody>(b => b.UseGravity = false);
                go.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
                go.AddComponent<NetworkController>();
            });
        var ball = room.T.Players[0].Net.Instantiate(Ball, new Vector3(0, 5, 0), Quaternion.Identity);
        var id = ball.GetComponent<NetworkView>()!.ViewId;
        room.T.Pump(() => TwoWorlds.All<NetworkView>(room[1]).Any(v => v.ViewId == id));
        var copy = TwoWorlds.All<NetworkView>(room[1]).Single(v => v.ViewId == id).GameObject;
        var replica = copy.GetComponent<NetworkController>()!;

        // The owner's ball jumps 3 units aside and turns half round, at rest: the copy heads there step by step.
        ball.Transform.Position = new Vector3(3, 5, 0);
        ball.Transform.Rotation = MathX.FromEuler(0, 180, 0);
        room.T.Pump(() => Vector3.Distance(replica.networkPosition, ball.Transform.Position) < 0.01f);
        var step = room[1].Time.FixedDeltaTime;
        var before = copy.Transform.Position;
        var turn = MathX.Angle(copy.Transform.Rotation, replica.networkRotation);
        room[1].Step(step);
        Assert.InRange(Vector3.Distance(before, copy.Transform.Position), 0.001f, step + 1e-4f);
        Assert.InRange(turn - MathX.Angle(copy.Transform.Rotation, replica.networkRotation), 0.1f, NetworkController.TurnRate * step + 1e-3f);
        room.T.Pump(() => Vector3.Distance(copy.Transform.Position, ball.Transform.Position) < 0.01f);
    }
}
