/*
 * Runs a real room server on the local machine and checks that its limits on message size, rate,
 * passwords, names, seats and objects hold while ordinary players carry on. Tests often set a
 * limit low through NetLimits so that a few calls reach it, and then wait with Pump for a
 * condition before the next step. TestClient goes through the normal client library, while RawPeer
 * sends bytes chosen by the test. Outcomes are read from the server's statistics and log, and from
 * what the other clients recorded.
 */
using System.Numerics;

namespace FourBanners.Net.Tests;

/// <summary>A hostile peer's attacks on the room server, each answered without disturbing honest players.</summary>
public class OversizeTests
{
    [Theory]
    [InlineData(17_000)] // few enough parts for the library to put together, past the server's bound
    [InlineData(20_000)] // more parts than an allowed message needs: refused at its first part
    [InlineData(4_000_000)]
    public void An_oversized_message_drops_its_sender_at_once(int size)
    {
        using var net = new NetFixture();
        using var raw = new RawPeer(net.Port);
        // The raw peer is not one of the fixture's clients, so it has to be registered here to be
        // polled while Pump waits.
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Connected);
        raw.Send(new byte[size]);
        net.Pump(() => raw.Disconnected);
        Assert.Contains("oversized", raw.Reason);
        Assert.Equal(1, net.Server.Statistics.DroppedClients);
        // The row of 4,000,000 bytes gives this bound its weight: the sender must be cut off after
        // a small share of the message.
        Assert.True(net.Server.Statistics.BytesIn < 20_000, "the server never took the whole message");
    }

    [Fact]
    public void Many_large_messages_at_once_stay_under_the_servers_buffer_cap_and_still_arrive()
    {
        const int cap = 40_000;
        using var net = new NetFixture(new ServerSettings { Limits = new NetLimits { MaxBufferedBytes = cap } });
        var host = net.Client("host");
        host.Net.CreateRoom("r", new RoomOptions());
        net.Pump(() => host.Net.InRoom);
        var id = host.Net.AllocateViewId();
        // The calls below are addressed to this object, so it must exist before the others join.
        host.Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        var senders = Enumerable.Range(0, 4).Select(i => net.Client("s" + i)).ToList();
        foreach (var s in senders) s.Net.JoinRoom("r");
        net.Pump(() => senders.All(s => s.Net.InRoom) && host.Entered.Count == 4);

        // Three calls of about 12 KB each from four players at once: 144 KB in parts, more than the cap.
        var big = new byte[4000];
        // Each call fits under the cap of 40,000 on its own, but the twelve together do not, so
        // the server has to make them take turns.
        foreach (var s in senders)
            for (var k = 0; k < 3; k++) Assert.True(s.Net.Rpc(id, RpcTarget.Others, "Big", [big, big, big]));
        net.Pump(() => host.Rpcs.Count == 12);
        // The lower bound of 1 shows that parts really were buffered, so the test cannot pass
        // without touching the cap.
        Assert.InRange(net.Server.PeakBufferedBytes, 1, cap);
        Assert.Equal(0, net.Server.Statistics.DroppedClients);
        // Once everything has arrived, no part may still be counted as buffered, or the cap would
        // slowly fill up.
        Assert.Equal(0, net.Server.BufferedBytes);
    }
}

public class PasswordGuessingTests
{
    /// <summary>
    /// Returns once the owner is inside the locked room. The caller takes over the fixture and has
    /// to dispose it.
    /// </summary>
    private static (NetFixture net, TestClient owner) LockedRoom(NetLimits limits)
    {
        var net = new NetFixture(new ServerSettings { Limits = limits });
        var owner = net.Client("owner");
        owner.Net.CreateRoom("vault", new RoomOptions(), "4711");
        net.Pump(() => owner.Net.InRoom);
        return (net, owner);
    }

    /// <summary>
    /// Makes one attempt and turns its outcome into a single value: None for a join, the newest
    /// error for a refusal, and NotConnected when the connection ended without a new error.
    /// </summary>
    private static RoomError Try(NetFixture net, TestClient guest, string password)
    {
        // Counted first, so that an error from an earlier attempt is not taken for the answer to
        // this one.
        var before = guest.Errors.Count;
        guest.Net.JoinRoom("vault", password);
        net.Pump(() => guest.Net.InRoom || guest.Errors.Count > before || guest.DisconnectCause != DisconnectCause.None);
        return guest.Net.InRoom ? RoomError.None : guest.Errors.Count > before ? guest.Errors[^1].Item2 : RoomError.NotConnected;
    }

    [Fact]
    public void Wrong_passwords_back_off_then_drop_the_connection_and_are_logged_once()
    {
        var (net, _) = LockedRoom(new NetLimits { WrongPasswordsBeforeBackOff = 2, PasswordBackOffSeconds = 30, WrongPasswordsBeforeDrop = 5 });
        // A deconstructed variable cannot be declared with using, so a second name takes care of
        // the disposal.
        using var _n = net;
        var guesser = net.Client("guesser");
        // ToList makes the attempts run here and in order; left lazy, they would not run until the
        // list is compared. The first two are checked and wrong, the third and fourth are refused
        // unchecked, and the fifth reaches the drop limit, so refused attempts count as well.
        var answers = new[] { "0000", "0001", "4711", "0002", "4711" }.Select(p => Try(net, guesser, p)).ToList();
        // During the back-off even the right password is not checked; the fifth try ends the connection.
        Assert.Equal([RoomError.WrongPassword, RoomError.WrongPassword, RoomError.TooManyRequests, RoomError.TooManyRequests, RoomError.NotConnected], answers);
        Assert.Equal(DisconnectCause.DroppedByServer, guesser.DisconnectCause);
        Assert.Single(net.ServerLog, l => l.Contains("gave a wrong password"));
        // Five attempts may leave at most three lines about passwords, so guessing cannot fill the
        // log.
        Assert.True(net.ServerLog.Count(l => l.Contains("password")) <= 3, string.Join("\n", net.ServerLog));
    }

    [Fact]
    public void Guesses_spread_over_connections_of_one_address_back_off_together()
    {
        // All test clients connect from the same address, which is what lets separate connections
        // share one count here.
        var (net, _) = LockedRoom(new NetLimits { WrongPasswordsPerAddressBeforeBackOff = 3, PasswordBackOffSeconds = 30 });
        using var _n = net;
        var own = net.Client("own");
        own.Net.CreateRoom("own", new RoomOptions(), "mine");
        net.Pump(() => own.Net.InRoom);
        for (var i = 0; i < 3; i++)
        {
            // Each guess comes from a new connection, so none of them has more than one wrong
            // password to its own name.
            Assert.Equal(RoomError.WrongPassword, Try(net, net.Client("g" + i), "000" + i));
            // A right password for a room of one's own in between does not clear the address's count.
            if (i == 2) break;
            var friend = net.Client("friend" + i);
            friend.Net.JoinRoom("own", "mine");
            net.Pump(() => friend.Net.InRoom);
        }
        // This client has not guessed before and gives the right password, so a refusal can come
        // only from the address's shared count.
        var fresh = net.Client("fresh");
        Assert.Equal(RoomError.TooManyRequests, Try(net, fresh, "4711"));
    }
}

public class ChurnTests
{
    [Fact]
    public void Player_numbers_and_object_ids_never_pass_their_bound_in_a_long_lived_room()
    {
        // With numbers limited to 3 and three seats, a number must be given out again as soon as
        // its holder has left.
        using var net = new NetFixture(new ServerSettings { Limits = new NetLimits { MaxPlayerNumber = 3 } });
        var host = net.Client("host");
        host.Net.CreateRoom("r", new RoomOptions { MaxPlayers = 3 });
        net.Pump(() => host.Net.InRoom);
        var stay = net.Client("stay");
        stay.Net.JoinRoom("r");
        net.Pump(() => stay.Net.InRoom);
        var churner = net.Client("churner");
        var numbers = new List<int>();
        // The host and the staying player hold 1 and 2, so each of the six joins has to get 3
        // again.
        for (var i = 0; i < 6; i++)
        {
            churner.Net.JoinRoom("r");
            net.Pump(() => churner.Net.InRoom);
            numbers.Add(churner.Number);
            var id = churner.Net.AllocateViewId();
            churner.Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
            net.Pump(() => host.Objects.Count == i + 1);
            // A reused number must not mix up owners: the newest object has to carry the id just
            // allocated and belong to the current holder.
            Assert.Equal((id, churner.Number), (host.Objects[^1].ViewId, host.Objects[^1].Owner));
            Assert.True(id > 0);
            churner.Net.LeaveRoom();
            // Waits for both sides, so that the number is free again before the next join.
            net.Pump(() => churner.Left == i + 1 && host.LeftPlayers.Count == i + 1);
        }
        Assert.All(numbers, n => Assert.InRange(n, 1, 3));

        // Once numbers start again a later joiner can hold a lower one; the master still passes on in join order.
        churner.Net.JoinRoom("r");
        net.Pump(() => churner.Net.InRoom);
        stay.Net.LeaveRoom();
        net.Pump(() => stay.Left == 1); // the server has taken the leave: the late joiner finds the seat
        var late = net.Client("late");
        late.Net.JoinRoom("r");
        net.Pump(() => late.Net.InRoom);
        // The churner rejoined with 3 before the staying player gave up 2, so the later joiner
        // gets the lower number.
        Assert.Equal((3, 2), (churner.Number, late.Number));
        host.Net.LeaveRoom();
        net.Pump(() => late.Masters.Count == 1);
        // Going by the lowest number would make player 2 the master; going by join order makes it
        // player 3.
        Assert.Equal(3, late.Net.Room!.MasterClientNumber);
    }

    [Fact]
    public void An_address_that_joins_too_fast_is_told_to_wait()
    {
        // The room's creation and two joins use up the burst of 3. At 0.01 a second the next one
        // is about 100 seconds away, so the third join is refused.
        using var net = new NetFixture(new ServerSettings { Limits = new NetLimits { JoinsPerSecondPerAddress = 0.01, JoinBurstPerAddress = 3 } });
        var host = net.Client("host");
        host.Net.CreateRoom("r", new RoomOptions());
        net.Pump(() => host.Net.InRoom);
        var c = net.Client("c");
        for (var i = 0; i < 2; i++)
        {
            c.Net.JoinRoom("r");
            net.Pump(() => c.Net.InRoom);
            c.Net.LeaveRoom();
            // Being out of the room is not enough: the client must also be back in the connected
            // state before it can join again.
            net.Pump(() => !c.Net.InRoom && c.Net.State == ClientState.Connected);
        }
        c.Net.JoinRoom("r");
        net.Pump(() => c.Errors.Count == 1);
        Assert.Equal(("join", RoomError.TooManyRequests), c.Errors[0]);
    }
}

public class NameTests
{
    [Fact]
    public void Names_lose_control_and_format_characters_and_are_bounded_before_anyone_sees_them()
    {
        using var net = new NetFixture();
        var lobby = net.Client("lobby");
        lobby.Net.JoinLobby();
        // Mixes line breaks, a text-direction mark, a bell character and 80 extra letters, so that
        // cleaning and shortening are tested on one name.
        var forged = "Eve\r\n00:00 dropped client 1 'admin'\u202E\u0007" + new string('x', 80);
        using var raw = new RawPeer(net.Port, nick: forged);
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Connected);
        // Written by hand so that the room name reaches the server exactly as given. The fields
        // must follow the order in which the server reads this message.
        raw.Send((byte)ClientOp.CreateRoom, w =>
        {
            w.String("fun\nroom \u200Bserver stopped\t!");
            w.VarInt(0); w.Bool(true); w.Bool(true); w.VarInt(0); w.Bool(false);
            Values.WriteTable(w, new Dictionary<string, object?>());
            w.VarUInt(0);
            w.String("");
        });
        net.Pump(() => lobby.Net.RoomList.Count == 1);
        // The line break and the tab each became a space, while the zero-width space vanished
        // without leaving one.
        Assert.Equal("fun room server stopped !", lobby.Net.RoomList.Single().Name);

        var guest = net.Client("guest");
        guest.Net.JoinRoom("fun room server stopped !");
        net.Pump(() => guest.Net.InRoom);
        var nick = guest.Net.Room!.Find(1)!.NickName;
        // The name is cut to 32 characters after cleaning: the carriage return and line feed
        // together count as one space, and the cut falls inside 'admin'.
        Assert.Equal(32, nick.Length);
        Assert.StartsWith("Eve 00:00 dropped client 1 'admi", nick);
        Assert.All(net.ServerLog, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c == '\u202E' || c == '\u200B'));

        // What a client sets is cleaned the same way, so it shows itself what the others see.
        guest.Net.NickName = "Bo\u2028b\u0000";
        // The line separator becomes a space, and the null at the end leaves nothing behind.
        Assert.Equal("Bo b", guest.Net.NickName);
    }
}

public class AmplificationTests
{
    /// <summary>
    /// Fills a room one player at a time, so the first in the array is the creator and master. It
    /// returns when all have seen the full count and the others have seen the first player's
    /// object, whose id is the view. The count must not pass the ten seats, and the caller disposes
    /// the fixture.
    /// </summary>
    private static (NetFixture net, TestClient[] players, int view) Room(int count, NetLimits? limits = null)
    {
        var net = new NetFixture(new ServerSettings { Limits = limits ?? NetLimits.Default });
        var players = new TestClient[count];
        for (var i = 0; i < count; i++)
        {
            var me = players[i] = net.Client("p" + (i + 1));
            if (i == 0) me.Net.CreateRoom("r", new RoomOptions { MaxPlayers = 10, CustomProperties = { ["mode"] = 1 }, PropertiesListedInLobby = { "mode" } });
            else me.Net.JoinRoom("r");
            net.Pump(() => me.Net.InRoom);
        }
        // Earlier players learn of later joins with a delay, so the full count is awaited on every
        // client.
        net.Pump(() => players.All(p => p.Net.Room!.PlayerCount == count));
        var view = players[0].Net.AllocateViewId();
        players[0].Net.Instantiate(view, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        net.Pump(() => players.Skip(1).All(p => p.Objects.Count == 1));
        return (net, players, view);
    }

    [Fact]
    public void Relays_of_one_sender_stay_within_its_out_bytes_budget()
    {
        const int budget = 20_000;
        var (net, p, view) = Room(4, new NetLimits { OutBytesPerSecond = budget, OutBytesBurst = budget });
        using var _ = net;
        // Taken after the room is set up, so that the joins do not count against the sender.
        var outBefore = net.Server.Statistics.BytesOut;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var line = new string('a', 1000);
        // 100 lines of 1000 characters to three receivers would make about 300,000 bytes, fifteen
        // times the burst.
        for (var i = 0; i < 100; i++) p[0].Net.Rpc(view, RpcTarget.Others, "SendMessage", [line]);
        // A call ends up either relayed or over budget, so the sum reaches 100 once the server has
        // dealt with them all.
        net.Pump(() => net.Server.Statistics.RpcsRelayed + net.Server.Statistics.OverBudget >= 100);
        var sent = net.Server.Statistics.BytesOut - outBefore;
        // The allowance is the burst, plus the rate for the time that passed, plus 2000 bytes of
        // slack for other traffic.
        Assert.True(sent <= budget + clock.Elapsed.TotalSeconds * budget + 2000, $"{sent} bytes out for one sender in {clock.Elapsed.TotalSeconds:F2} s");
        Assert.True(net.Server.Statistics.OverBudget > 50);
        Assert.True(p[0].Net.InRoom, "an over-budget burst is discarded, not yet a drop");
    }

    [Fact]
    public void Asking_for_the_whole_room_list_again_and_again_is_paid_from_the_same_budget()
    {
        const int budget = 2000;
        using var net = new NetFixture(new ServerSettings { Limits = new NetLimits { OutBytesPerSecond = budget, OutBytesBurst = budget } });
        // Eight rooms with long names and a listed property make the room list large compared with
        // the single byte that asks for it.
        for (var i = 0; i < 8; i++)
        {
            var owner = net.Client("owner" + i);
            owner.Net.CreateRoom("a room with a long enough name " + i, new RoomOptions { CustomProperties = { ["map"] = "winter is coming" }, PropertiesListedInLobby = { "map" } });
            net.Pump(() => owner.Net.InRoom);
        }
        using var raw = new RawPeer(net.Port);
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Connected);
        var outBefore = net.Server.Statistics.BytesOut;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 300; i++) raw.Send([(byte)ClientOp.JoinLobby]);
        // Most of the 300 asks must go unanswered; waiting for 250 also makes sure the server has
        // read nearly all of them.
        net.Pump(() => net.Server.Statistics.OverBudget >= 250);
        var sent = net.Server.Statistics.BytesOut - outBefore;
        Assert.True(sent <= budget + clock.Elapsed.TotalSeconds * budget + 500, $"{sent} bytes out for 300 one-byte asks");
    }

    [Fact]
    public void Lobby_updates_are_merged_and_only_listed_properties_reach_the_lobby()
    {
        var (net, p, _) = Room(2, new NetLimits { LobbyUpdateInterval = 0.1 });
        using var _n = net;
        var lobby = net.Client("lobby");
        lobby.Net.JoinLobby();
        net.Pump(() => lobby.Net.RoomList.Count == 1);
        var before = lobby.RoomUpdates.Count;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 30; i++) p[0].Net.SetRoomProperties(new Dictionary<string, object?> { ["mode"] = 100 + i, ["score"] = i });
        // The last of the thirty changes sets mode to 129, so the lobby must end on the newest
        // value even though the steps between were merged.
        net.Pump(() => lobby.Net.RoomList.Single().CustomProperties["mode"] is 129);
        var updates = lobby.RoomUpdates.Count - before;
        // One update per interval of 0.1 s is allowed, plus two for the edges of the measured
        // time.
        Assert.InRange(updates, 1, 2 + (int)(clock.Elapsed.TotalSeconds / 0.1));

        // A key the lobby does not list changes nothing there.
        before = lobby.RoomUpdates.Count;
        p[0].Net.SetRoomProperties(new Dictionary<string, object?> { ["score"] = 99 });
        // Seeing the new score in the room proves that the server handled the change; the settling
        // time then gives an unwanted lobby update a chance to arrive.
        net.Pump(() => p[1].Net.Room!.CustomProperties.TryGetValue("score", out var v) && v is 99);
        net.Settle(200);
        Assert.Equal(before, lobby.RoomUpdates.Count);
    }

    [Fact]
    public void The_games_own_traffic_in_a_full_room_is_well_within_every_budget()
    {
        var (net, p, first) = Room(10);
        using var _n = net;
        var views = new int[p.Length];
        views[0] = first;
        for (var i = 1; i < p.Length; i++)
        {
            views[i] = p[i].Net.AllocateViewId();
            p[i].Net.Instantiate(views[i], "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        }
        net.Pump(() => p.All(c => c.Objects.Count == 9));
        var outBefore = net.Server.Statistics.BytesOut;
        var hero = new byte[56];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var ticks = 0;
        // One second of play: 20 hero updates a second from everyone, a chat line and a property change each.
        while (ticks < 20)
        {
            // Keeps the pace: tick n is not sent before n/20 of a second has passed, so tick 10
            // goes out at about half a second.
            if (clock.Elapsed.TotalSeconds * 20 < ticks) { net.Settle(1); continue; }
            for (var i = 0; i < p.Length; i++) p[i].Net.SendStream(views[i], hero);
            if (ticks == 10)
                for (var i = 0; i < p.Length; i++)
                {
                    p[i].Net.Rpc(views[i], RpcTarget.All, "SendMessage", ["p" + i, "gg, well played"]);
                    p[i].Net.SetLocalPlayerProperties(new Dictionary<string, object?> { ["health"] = 250f - i });
                }
            ticks++;
        }
        // Ten players each make one call and one change. The expected counts differ because a
        // client records its own property change but not its own call.
        net.Pump(() => p.All(c => c.Rpcs.Count == 9 && c.PlayerChanges.Count == 10));
        var seconds = clock.Elapsed.TotalSeconds;
        var st = net.Server.Statistics;
        // Ordinary play must not touch any limit, so all four counters have to stay at zero.
        Assert.Equal((0L, 0L, 0L, 0L), (st.OverBudget, st.Discarded, st.Strikes, st.DroppedClients));
        var perSender = (st.BytesOut - outBefore) / 10.0 / seconds;
        // Asks for a wide margin: the average per sender must stay below a quarter of the default
        // rate.
        Assert.True(perSender < NetLimits.Default.OutBytesPerSecond / 4.0, $"{perSender:F0} bytes/s out per sender");
        // Nine other players with 20 updates each make 180; a tenth may be missing, so 162 are
        // enough.
        Assert.True(p.All(c => c.Streams.Count >= 9 * 20 * 0.9), "the streams reach everyone");
    }
}

public class RoomPropertyTests
{
    [Fact]
    public void Only_the_master_changes_the_rooms_properties_except_keys_every_player_may_set()
    {
        using var net = new NetFixture(new ServerSettings { Limits = new NetLimits { RoomKeysAnyPlayerMaySet = ["votes"] } });
        var master = net.Client("master");
        master.Net.CreateRoom("r", new RoomOptions { CustomProperties = { ["mode"] = "arena", ["map"] = "fame hall" }, PropertiesListedInLobby = { "mode", "map" } });
        net.Pump(() => master.Net.InRoom);
        var guest = net.Client("guest");
        guest.Net.JoinRoom("r");
        net.Pump(() => guest.Net.InRoom);

        guest.Net.SetRoomProperties(new Dictionary<string, object?> { ["map"] = "winter is coming" });
        guest.Net.SetRoomProperties(new Dictionary<string, object?> { ["votes"] = 1, ["mode"] = "survive" }); // one forbidden key spoils the change
        // The key itself is allowed, but changing which keys the lobby lists is not, so the whole
        // change is refused.
        guest.Net.SetRoomProperties(new Dictionary<string, object?> { ["votes"] = 2 }, listedInLobby: ["votes"]);
        guest.Net.SetRoomProperties(new Dictionary<string, object?> { ["votes"] = 3 });
        // This waits for the one permitted change, votes = 3. Had an earlier one been accepted, it
        // would show up in the recorded values below.
        net.Pump(() => master.RoomChanges.Count == 1);
        master.Net.SetRoomProperties(new Dictionary<string, object?> { ["map"] = "amity nature" });
        net.Pump(() => guest.RoomChanges.Count == 2 && master.RoomChanges.Count == 2);
        Assert.Equal([3, "amity nature"], master.RoomChanges.Select(ch => ch.Values.Single()));
        Assert.Equal(new Dictionary<string, object?> { ["mode"] = "arena", ["map"] = "amity nature", ["votes"] = 3 }, guest.Net.Room!.CustomProperties);
        // The list is the one set at creation, so the guest's attempt to list votes left no trace.
        Assert.Equal(["mode", "map"], guest.Net.Room.PropertiesListedInLobby);
    }
}

public class SeatTests
{
    [Fact]
    public void A_client_without_a_user_id_keeps_a_slot_nobody_else_can_claim()
    {
        using var net = new NetFixture();
        var host = net.Client("host");
        host.Net.CreateRoom("r", new RoomOptions { PlayerTtlSeconds = 60 });
        net.Pump(() => host.Net.InRoom);
        using var raw = new RawPeer(net.Port);
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Connected);
        raw.Send((byte)ClientOp.JoinRoom, w => { w.String("r"); w.String(""); });
        net.Pump(() => host.Entered.Count == 1);
        // The true asks for the slot to be kept, so player 2 remains in the room as inactive.
        raw.Send((byte)ClientOp.LeaveRoom, w => w.Bool(true));
        net.Pump(() => host.LeftPlayers.Count == 1);

        // Whatever id an old server would have made from the empty one, sending it takes no kept slot.
        foreach (var guess in new[] { $"u{raw.Peer.RemoteId}", "u0", "u1", "" })
        {
            var thief = net.Client("thief", settings: new ClientSettings { UserId = guess });
            thief.Net.JoinRoom("r");
            net.Pump(() => thief.Net.InRoom);
            // Number 2 belongs to the kept slot; getting it would mean that the guessed id was
            // matched to it.
            Assert.NotEqual(2, thief.Number);
            thief.Net.LeaveRoom();
            net.Pump(() => thief.Left == 1);
        }
        // After all the guesses, the slot must still be there and still be unclaimed.
        Assert.Contains(net.Server.Rooms().Single().Players, p => p.Number == 2 && !p.Active);
    }

    [Fact]
    public void Throw_away_connections_cannot_hold_a_rooms_seats_or_every_client_slot()
    {
        using var net = new NetFixture(new ServerSettings { Limits = new NetLimits { MaxInactiveSlotsPerAddress = 2, MaxClientsPerAddress = 6 } });
        var host = net.Client("host");
        host.Net.CreateRoom("r", new RoomOptions { MaxPlayers = 5, PlayerTtlSeconds = 60 });
        net.Pump(() => host.Net.InRoom);
        // Without a limit, the host and four kept slots would fill all five seats. With two kept
        // per address, three seats are taken and the late player still gets in.
        for (var i = 0; i < 4; i++)
        {
            var c = net.Client("throwaway" + i);
            c.Net.JoinRoom("r");
            net.Pump(() => c.Net.InRoom);
            c.Net.LeaveRoom(becomeInactive: true);
            net.Pump(() => c.Left == 1);
        }
        Assert.Equal(2, net.Server.Rooms().Single().Players.Count(p => !p.Active));
        var late = net.Client("late");
        late.Net.JoinRoom("r");
        net.Pump(() => late.Net.InRoom);

        // Six connections from this address are held now; the seventh is refused.
        var extra = net.Client("extra");
        Assert.Equal(DisconnectCause.Refused, extra.DisconnectCause);
        Assert.Contains("too many connections from one address", extra.DisconnectReason);
    }
}

public class ObjectBoundTests
{
    [Fact]
    public void A_player_cannot_flood_the_room_with_network_objects_or_huge_creation_data()
    {
        using var net = new NetFixture();
        var a = net.Client("a");
        a.Net.CreateRoom("r", new RoomOptions());
        net.Pump(() => a.Net.InRoom);
        var bystander = net.Client("bystander");
        bystander.Net.JoinRoom("r");
        net.Pump(() => bystander.Net.InRoom);
        var bound = NetLimits.Default.MaxObjectsPerPlayer;
        // Goes 20 past the bound, and exactly those 20 must be refused.
        for (var i = 0; i < bound + 20; i++) a.Net.Instantiate(a.Net.AllocateViewId(), "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        // As large as a single byte value may be, and still too much as creation data.
        var big = new byte[NetLimits.Default.MaxBytesValue];
        var huge = a.Net.AllocateViewId();
        net.Pump(() => net.Server.Statistics.ObjectsRefused == 20);
        // Destroys the player's first object to make room under the bound, so the next refusal can
        // only be due to the size of the data.
        a.Net.Destroy(a.Net.Room!.LocalPlayer!.Number * Protocol.ViewIdsPerPlayer + 1);
        a.Net.Instantiate(huge, "Hero", Vector3.Zero, Quaternion.Identity, 0, [big]);
        net.Pump(() => net.Server.Statistics.ObjectsRefused == 21);
        net.Settle(20);
        // The bystander's record also keeps the object that was destroyed since, so it holds the
        // full bound, while a late joiner sees one fewer.
        Assert.Equal(bound, bystander.Objects.Count);
        Assert.DoesNotContain(bystander.Objects, o => o.ViewId == huge);

        var late = net.Client("late");
        late.Net.JoinRoom("r");
        net.Pump(() => late.Net.InRoom);
        Assert.Equal(bound - 1, late.Objects.Count);
    }
}

public class LibraryWarningTests
{
    [Fact]
    public void A_flood_of_bad_datagrams_writes_a_few_log_lines_not_one_each()
    {
        using var net = new NetFixture();
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        var server = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, net.Port);
        // A fixed seed sends the same datagrams on each run.
        var rng = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var junk = new byte[rng.Next(1, 60)];
            rng.NextBytes(junk);
            junk[0] = 0x1F; // a packet kind the library does not know: it warns about each one
            socket.SendTo(junk, server);
            // Gives the fixture a turn after each 200 datagrams, so they do not all pile up
            // unread.
            if (i % 200 == 0) net.Settle(1);
        }
        net.Pump(() => net.ServerLog.Count(l => l.StartsWith("network library")) >= 5);
        net.Settle(50);
        // The lower bound shows that warnings still reach the log; the upper one allows a full
        // window of lines and a single line more.
        Assert.InRange(net.ServerLog.Count(l => l.StartsWith("network library")), 5, LibraryLog.LinesPerWindow + 1);
    }
}

public class SilenceTests
{
    [Fact]
    public void A_game_that_stops_polling_is_dropped_and_keeps_its_slot_while_a_polling_one_stays()
    {
        using var net = new NetFixture(new ServerSettings { SilentTimeoutMs = 400 });
        // A ping every 50 ms fits several times into the silence limit of 400 ms, so a polling
        // client stays well inside it.
        var quick = new ClientSettings { PingIntervalMs = 50 };
        var host = net.Client("host", settings: quick);
        host.Net.CreateRoom("r", new RoomOptions { PlayerTtlSeconds = 60 });
        net.Pump(() => host.Net.InRoom);

        // A client outside the fixture's polling: it joins, then its game loop stops while its process lives.
        var frozen = new TestClient(new RoomClient(new ClientSettings { PingIntervalMs = 50 }), "frozen");
        try
        {
            frozen.Net.Connect("127.0.0.1", net.Port);
            // Polls the client just until it has joined. After that its messages stop, though the
            // object and its connection still exist, as with a hung game.
            net.AddPoller(() => { if (!frozen.Net.InRoom) frozen.Net.Poll(); });
            net.Pump(() => frozen.Net.IsConnected);
            frozen.Net.JoinRoom("r");
            net.Pump(() => frozen.Net.InRoom);
            net.Pump(() => host.LeftPlayers.Count == 1, maxSeconds: 5);
            // Player 2 is reported as gone with its slot kept, which the room's 60 seconds of
            // grace allow.
            Assert.Equal((2, true), host.LeftPlayers[0]);
            Assert.True(host.Net.InRoom);
            Assert.Equal(1, net.Server.ClientCount);
        }
        finally
        {
            // The fixture does not know this client, so the test has to dispose it even when an
            // assertion fails.
            frozen.Net.Dispose();
        }
    }
}
