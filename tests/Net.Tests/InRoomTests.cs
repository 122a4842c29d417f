/*
 * Runs several clients against one server held by NetFixture and checks what each player sees of a
 * shared room. A call on a client takes effect elsewhere only while the fixture pumps, so a test
 * acts, pumps until a condition holds and then asserts. Where nothing should arrive there is no
 * condition to wait for, so the test calls Settle first and then checks that the records are still
 * empty. TestClient keeps those records as lists and counters, which grow through a test, so
 * expected counts include earlier events. AbuseTests swaps in RawPeer, which sends hand-built
 * bytes without the checks of a normal client.
 */
using System.Numerics;

namespace FourBanners.Net.Tests;

public class InRoomTests
{
    /// <summary>
    /// Builds a room whose players join strictly one after another. Waiting for InRoom before the
    /// next join fixes the numbers: players[0] creates the room and is number 1 and master,
    /// players[1] is number 2, and so on. The tests rely on this index-plus-one rule. The caller
    /// owns the returned fixture and must dispose it.
    /// </summary>
    private static (NetFixture net, TestClient[] players) Room(int count, string name = "fight")
    {
        var net = new NetFixture();
        var players = new TestClient[count];
        for (var i = 0; i < count; i++)
        {
            players[i] = net.Client("p" + (i + 1));
            if (i == 0) players[i].Net.CreateRoom(name, new RoomOptions { MaxPlayers = 10 });
            else players[i].Net.JoinRoom(name);
            var me = players[i];
            net.Pump(() => me.Net.InRoom);
        }
        // The last player being in the room does not mean the earlier ones have heard of it yet,
        // so wait until all of them count the same.
        net.Pump(() => players.All(p => p.Net.Room!.PlayerCount == count));
        return (net, players);
    }

    [Fact]
    public void Player_and_room_properties_reach_every_player_the_sender_included()
    {
        var (net, p) = Room(3);
        // With using var, the underscore is a real variable and not a discard, so the fixture is
        // disposed when the test ends.
        using var _ = net;
        p[1].Net.SetLocalPlayerProperties(new Dictionary<string, object?> { ["level"] = 7, ["health"] = 250f, ["dmg"] = 30 });
        net.Pump(() => p.All(c => c.PlayerChanges.Count == 1));
        foreach (var c in p)
        {
            Assert.Equal(2, c.PlayerChanges[0].Item1);
            Assert.Equal(7, c.Net.Room!.Find(2)!.CustomProperties["level"]);
        }
        p[0].Net.SetRoomProperties(new Dictionary<string, object?> { ["map"] = "second_map" });
        net.Pump(() => p.All(c => c.RoomChanges.Count == 1));
        Assert.All(p, c => Assert.Equal("second_map", c.Net.Room!.CustomProperties["map"]));

        // A null removes the key.
        p[1].Net.SetLocalPlayerProperties(new Dictionary<string, object?> { ["dmg"] = null });
        // The count is 2 because the earlier change to level, health and dmg was already recorded
        // as the first.
        net.Pump(() => p[2].PlayerChanges.Count == 2);
        Assert.False(p[2].Net.Room!.Find(2)!.CustomProperties.ContainsKey("dmg"));
    }

    [Fact]
    public void Properties_set_before_joining_travel_with_the_join()
    {
        using var net = new NetFixture();
        var a = net.Client("a");
        a.Net.CreateRoom("r", new RoomOptions());
        net.Pump(() => a.Net.InRoom);
        var b = net.Client("b");
        b.Net.SetLocalPlayerProperties(new Dictionary<string, object?> { ["level"] = "0", ["health"] = "0", ["dmg"] = "0" });
        b.Net.JoinRoom("r");
        // Both sides are awaited: b being in the room says nothing about whether a has been told.
        net.Pump(() => a.Net.Room!.PlayerCount == 2 && b.Net.InRoom);
        Assert.Equal("0", a.Net.Room!.Find(2)!.CustomProperties["level"]);
        Assert.Equal("0", b.Net.Room!.LocalPlayer!.CustomProperties["dmg"]);

        // Set even before connecting (matchmaking does so), they still arrive.
        var c = net.Client("c", connect: false);
        c.Net.SetLocalPlayerProperties(new Dictionary<string, object?> { ["level"] = "0" });
        c.Net.Connect("127.0.0.1", net.Port);
        net.Pump(() => c.Net.IsConnected);
        c.Net.JoinRoom("r");
        net.Pump(() => a.Net.Room!.PlayerCount == 3);
        Assert.Equal("0", a.Net.Room!.Find(3)!.CustomProperties["level"]);
    }

    [Fact]
    public void The_master_client_passes_to_the_next_player_in_join_order()
    {
        var (net, p) = Room(3);
        using var _ = net;
        Assert.All(p, c => Assert.Equal(1, c.Net.Room!.MasterClientNumber));
        p[0].Net.LeaveRoom();
        // The leaver's own Left event is awaited too, as it may arrive at a different moment than
        // the master change at the others.
        net.Pump(() => p[1].Masters.Count == 1 && p[2].Masters.Count == 1 && p[0].Left == 1);
        Assert.Equal(2, p[1].Net.Room!.MasterClientNumber);
        Assert.Equal(2, p[2].Net.Room!.MasterClient!.Number);
        Assert.Equal(1, p[0].Left);
        Assert.False(p[0].Net.InRoom);
        Assert.True(p[0].Net.IsConnected);
    }

    [Fact]
    public void A_player_who_left_with_an_inactive_slot_rejoins_it()
    {
        var (net, p) = Room(3);
        using var _ = net;
        p[1].Net.SetLocalPlayerProperties(new Dictionary<string, object?> { ["level"] = 4 });
        // Once another player has seen the level, the server has handled it, so it must survive
        // the absence that follows.
        net.Pump(() => p[0].PlayerChanges.Count == 1);
        p[1].Net.LeaveRoom(becomeInactive: true);
        net.Pump(() => p[0].LeftPlayers.Count == 1 && p[1].Left == 1);
        Assert.Equal((2, true), p[0].LeftPlayers[0]);
        Assert.True(p[0].Net.Room!.Find(2)!.IsInactive);
        // PlayerCount leaves out the inactive seat although Find(2) still returns it. With the
        // newcomer it becomes 3, and with the returning player 4, which is what the last pump
        // waits for.
        Assert.Equal(2, p[0].Net.Room!.PlayerCount);

        // A newcomer takes a new number; the inactive seat stays reserved.
        var d = net.Client("d");
        d.Net.JoinRoom("fight");
        net.Pump(() => d.Net.InRoom);
        Assert.Equal(4, d.Number);

        p[1].Net.JoinRoom("fight");
        net.Pump(() => p[1].Net.InRoom && p[0].Net.Room!.PlayerCount == 4);
        Assert.Equal(2, p[1].Number);
        Assert.Equal(4, p[1].Net.Room!.LocalPlayer!.CustomProperties["level"]);
        Assert.False(p[0].Net.Room!.Find(2)!.IsInactive);
    }

    [Fact]
    public void A_late_joiner_gets_the_cached_objects_and_the_masters_level()
    {
        var (net, p) = Room(2);
        using var _ = net;
        object?[] data = [10, 12, 14, 250f, 120f, 30, 22, 5, 7, 6, 15, "Sword", "Shield"];
        var id = p[0].Net.AllocateViewId();
        Assert.True(p[0].Net.Instantiate(id, "Warrior_1", new Vector3(1, 2, 3), Quaternion.Identity, 0, data));
        var id2 = p[1].Net.AllocateViewId();
        p[1].Net.Instantiate(id2, "Mage_1", Vector3.Zero, Quaternion.Identity, 0, []);
        p[0].Net.LoadLevel("Arena");
        // Each player waits for the object the other one made, so the server has handled both
        // creations and the level before the late client joins.
        net.Pump(() => p[1].Objects.Count == 1 && p[1].Levels.Count == 1 && p[0].Objects.Count == 1);
        Assert.Equal("Arena", p[1].Levels[0]);

        var late = net.Client("late");
        late.Net.JoinRoom("fight");
        net.Pump(() => late.Net.InRoom);
        // There is no pumping after InRoom turns true, so the level and both objects must have
        // been delivered by then, not some time later.
        Assert.Equal(new[] { "Arena" }, late.Levels);
        // Sorted by id, so the test does not depend on the order in which the objects arrive.
        Assert.Equal(new[] { id, id2 }, late.Objects.Select(o => o.ViewId).Order());
        var hero = late.Objects.Single(o => o.ViewId == id);
        Assert.Equal(("Warrior_1", 1, new Vector3(1, 2, 3)), (hero.Template, hero.Owner, hero.Position));
        Assert.Equal(data, hero.Data);
    }

    [Fact]
    public void A_non_master_level_load_stays_its_own()
    {
        var (net, p) = Room(2);
        using var _ = net;
        // Index 1 is player 2, while the master is player 1.
        p[1].Net.LoadLevel("Arena2");
        net.Settle();
        Assert.Empty(p[0].Levels);
        Assert.Equal("", net.Server.Rooms()[0].Level);
    }

    [Fact]
    public void Streams_are_relayed_from_the_owner_only()
    {
        var (net, p) = Room(3);
        using var _ = net;
        var id = p[0].Net.AllocateViewId();
        p[0].Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        // The other players must know the object first, so that an empty stream list later can
        // only mean the stream was not relayed.
        net.Pump(() => p[1].Objects.Count == 1 && p[2].Objects.Count == 1);

        p[1].Net.SendStream(id, [6, 6, 6]); // not its object
        // The server decides on a stream as it reads it, so once it has counted this one as ignored, nothing of it is on its way.
        net.Pump(() => net.Server.Statistics.StreamsIgnored == 1);
        net.Settle();
        Assert.Empty(p[0].Streams);
        Assert.Empty(p[2].Streams);
        Assert.Equal(1, net.Server.Statistics.StreamsIgnored);

        p[0].Net.SendStream(id, [1, 2, 3]);
        net.Pump(() => p[1].Streams.Count == 1 && p[2].Streams.Count == 1);
        Assert.Equal((id, 1), (p[1].Streams[0].ViewId, p[1].Streams[0].Sender));
        Assert.Equal(new byte[] { 1, 2, 3 }, p[1].Streams[0].Payload);
        // The owner gets no echo of its own stream.
        Assert.Empty(p[0].Streams);
    }

    [Fact]
    public void Remote_calls_carry_the_true_sender_whatever_the_arguments_claim()
    {
        var (net, p) = Room(3);
        using var _ = net;
        var id = p[0].Net.AllocateViewId();
        p[0].Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        net.Pump(() => p[2].Objects.Count == 1);
        // Player 3 pretends to be player 1.
        p[2].Net.Rpc(id, RpcTarget.Others, "SendMessage", ["p1", "I am p1", 1]);
        net.Pump(() => p[0].Rpcs.Count == 1 && p[1].Rpcs.Count == 1);
        Assert.All(new[] { p[0], p[1] }, c =>
        {
            var call = c.Rpcs.Single();
            Assert.Equal((id, 3, "SendMessage"), (call.ViewId, call.Sender, call.Name));
            Assert.Equal(new object?[] { "p1", "I am p1", 1 }, call.Args);
        });
        Assert.Empty(p[2].Rpcs);
    }

    [Fact]
    public void Leaving_or_disconnecting_removes_the_players_objects_for_everyone()
    {
        var (net, p) = Room(3);
        using var _ = net;
        var id = p[1].Net.AllocateViewId();
        p[1].Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        net.Pump(() => p[0].Objects.Count == 1 && p[2].Objects.Count == 1);
        p[1].Net.Disconnect();
        net.Pump(() => p[0].Destroyed.Contains(id) && p[2].Destroyed.Contains(id) && p[0].LeftPlayers.Count == 1);
        Assert.Equal(1, p[1].Left);
        Assert.Equal(DisconnectCause.ClientRequest, p[1].DisconnectCause);
        Assert.Equal(2, p[0].Net.Room!.Players.Count);
        Assert.Equal(0, net.Server.Rooms()[0].ObjectCount);

        // A newcomer shows that the object is also gone from what the server replays to later
        // joiners, not just from the screens of those present.
        var late = net.Client("late");
        late.Net.JoinRoom("fight");
        net.Pump(() => late.Net.InRoom);
        Assert.Empty(late.Objects);
    }

    [Fact]
    public void A_client_cannot_create_objects_under_another_players_ids()
    {
        var (net, p) = Room(2);
        using var _ = net;
        // The id lies in player 1's block, yet player 2 sends it. The return value is not checked;
        // what counts is that neither the server nor the other player gains an object.
        p[1].Net.Instantiate(1 * Protocol.ViewIdsPerPlayer + 5, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        net.Settle();
        Assert.Empty(p[0].Objects);
        Assert.Equal(0, net.Server.Rooms()[0].ObjectCount);
    }

    [Fact]
    public void Oversized_calls_are_refused_by_the_client_before_sending()
    {
        var (net, p) = Room(2);
        using var _ = net;
        var id = p[0].Net.AllocateViewId();
        p[0].Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        Assert.False(p[0].Net.Rpc(id, RpcTarget.All, "SendMessage", ["me", new string('x', 5000)]));
        Assert.False(p[0].Net.SetLocalPlayerProperties(Enumerable.Range(0, 40).ToDictionary(i => "k" + i, i => (object?)i)));
        // A call of normal size still goes through, so the refusals before it have not harmed the
        // connection.
        Assert.True(p[0].Net.Rpc(id, RpcTarget.All, "SendMessage", ["me", "hello"]));
        net.Pump(() => p[1].Rpcs.Count == 1);
        Assert.True(p[0].Net.IsConnected);
    }
}

public class AbuseTests
{
    [Fact]
    public void A_client_sending_garbage_is_dropped_while_the_others_keep_playing()
    {
        using var net = new NetFixture();
        var a = net.Client("a");
        a.Net.CreateRoom("r", new RoomOptions());
        net.Pump(() => a.Net.InRoom);
        var b = net.Client("b");
        b.Net.JoinRoom("r");
        net.Pump(() => b.Net.InRoom);
        var id = a.Net.AllocateViewId();
        a.Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);

        using var raw = new RawPeer(net.Port);
        // The raw peer is not one of the fixture's clients, so its Poll has to be registered for
        // Pump to drive it.
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Connected);
        // Join the same room properly first, so the garbage comes from inside it.
        var join = new WireWriter();
        join.Byte(5); join.String("r"); join.String("");
        raw.Send(join.Span.ToArray());
        // The count is 2 because a has already seen b enter; the raw peer is the second.
        net.Pump(() => a.Entered.Count == 2);

        var rng = new Random(1234);
        // The seed is fixed, so the junk is the same in every run, 1 to 299 bytes a message.
        // Settling after every tenth message lets the drop be noticed, which ends the loop early.
        for (var i = 0; i < 200 && !raw.Disconnected; i++)
        {
            var junk = new byte[rng.Next(1, 300)];
            rng.NextBytes(junk);
            raw.Send(junk);
            if (i % 10 == 0) net.Settle(1);
        }
        net.Pump(() => raw.Disconnected);
        Assert.Contains("malformed", raw.Reason);
        // Exactly one drop means that neither a nor b was blamed for the garbage.
        Assert.Equal(1, net.Server.Statistics.DroppedClients);
        Assert.Contains(net.ServerLog, l => l.StartsWith("dropped") && l.Contains("malformed"));

        // The room goes on as before.
        a.Net.Rpc(id, RpcTarget.Others, "Ping", [1]);
        b.Net.SetLocalPlayerProperties(new Dictionary<string, object?> { ["level"] = 2 });
        net.Pump(() => b.Rpcs.Count == 1 && a.PlayerChanges.Count == 1);
        Assert.Equal(2, net.Server.Rooms()[0].Players.Count);
        Assert.True(a.Net.InRoom && b.Net.InRoom);
    }

    /// <summary>
    /// The last row has a surplus byte at its end: a message must be used up completely, not just
    /// start well.
    /// </summary>
    public static TheoryData<string, byte[]> BadMessages => new()
    {
        { "unknown operation", [200] },
        { "truncated room request", [4, 5, (byte)'a'] },
        { "remote call with trailing junk", [14, 2, 0, 1, (byte)'x', 0, 99] },
    };

    /// <summary>
    /// The peer never joins a room here, so malformed messages count as strikes even outside one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMessages))]
    public void Each_bad_message_is_a_strike_and_the_third_drops_the_client(string what, byte[] message)
    {
        using var net = new NetFixture();
        using var raw = new RawPeer(net.Port);
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Connected);
        raw.Send(message);
        raw.Send(message);
        // The two messages need time to be handled; otherwise the check below would pass simply
        // because the server had not read them yet.
        net.Settle(40);
        Assert.False(raw.Disconnected, $"two strikes ({what}) must not drop yet");
        raw.Send(message);
        net.Pump(() => raw.Disconnected);
        Assert.Equal(3, net.Server.Statistics.Strikes);
    }

    [Fact]
    public void A_client_flooding_past_the_message_rate_is_dropped()
    {
        using var net = new NetFixture(new ServerSettings { Limits = new NetLimits { MessagesPerSecond = 50, MessageBurst = 50, MaxDiscardedMessages = 100 } });
        using var raw = new RawPeer(net.Port);
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Connected);
        var ping = new WireWriter();
        // The ping is well formed, so the drop comes from the number of messages and not from
        // strikes.
        ping.Byte(16); ping.Double(0);
        // All 400 are sent without pumping in between. The burst of 50 and the 100 tolerated
        // discards cover 150; at 50 a second the other 250 would need five seconds of allowance.
        for (var i = 0; i < 400; i++) raw.Send(ping.Span.ToArray());
        net.Pump(() => raw.Disconnected);
        Assert.Contains("message rate", raw.Reason);
    }
}
