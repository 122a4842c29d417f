/*
 * Checks the rules of connecting, matchmaking, passwords, the lobby list and leaving, with real
 * clients over loopback. Each test makes its own clients, and its own server where it needs one,
 * so no room carries over to the next test. A request such as JoinRoom has no result to read at
 * once: the test pumps until an event or state shows the answer, then compares what TestClient
 * recorded or what the server holds. A wait that never comes true throws, so every pump condition
 * is an assertion too.
 */
namespace FourBanners.Net.Tests;

public class ConnectionTests
{
    [Fact]
    public void A_client_of_another_game_version_is_refused_with_the_reason()
    {
        using var net = new NetFixture();
        // Client returns on a refusal as well, so the cause and the reason are already set here.
        var old = net.Client("old", gameVersion: "0");
        Assert.False(old.Net.IsConnected);
        Assert.Equal(DisconnectCause.Refused, old.DisconnectCause);
        Assert.Contains("\"0\" does not match the server's \"1\"", old.DisconnectReason);

        using var raw = new RawPeer(net.Port, protocolVersion: Protocol.Version + 1);
        // The fixture does not know a RawPeer, and without this its disconnect event would never
        // be raised. Its game version stays "1", which leaves the protocol version as the only
        // mismatch.
        net.AddPoller(raw.Poll);
        net.Pump(() => raw.Disconnected);
        Assert.Contains("protocol version", raw.Reason);
    }

    [Fact]
    public void No_server_at_the_address_reports_a_failed_connection()
    {
        // A bare socket holds the port and never answers: a stopped server's port could be taken by any other
        // server on the machine the moment it is freed.
        using var silent = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        silent.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // Bound to port 0, the socket learns its real port only from the system, so it is read
        // back after Bind.
        var port = ((System.Net.IPEndPoint)silent.LocalEndPoint!).Port;
        // Small limits let the client give up well before the default wait of Polling.Until runs
        // out.
        var c = new TestClient(new RoomClient(new ClientSettings { DisconnectTimeoutMs = 500, ConnectAttempts = 2, ReconnectDelayMs = 100 }), "lonely");
        try
        {
            c.Net.Connect("127.0.0.1", port);
            Polling.Until(c.Net.Poll, () => c.DisconnectCause != DisconnectCause.None);
            Assert.Equal(DisconnectCause.ConnectionFailed, c.DisconnectCause);
            Assert.False(c.Net.IsConnected);
        }
        finally
        {
            c.Net.Dispose();
        }
    }

    [Fact]
    public void Server_time_and_round_trip_follow_the_pings()
    {
        using var net = new NetFixture();
        var a = net.Client("a");
        net.Settle(30);
        Assert.InRange(a.Net.ServerTime, net.Server.Time - 0.5, net.Server.Time + 0.5);
        Assert.InRange(a.Net.RoundTripTime, 0, 1000);
    }
}

public class MatchmakingTests
{
    /// <summary>
    /// The nested braces add to the collections RoomOptions already holds; they do not assign new
    /// ones.
    /// </summary>
    private static RoomOptions QuickMatch(int mode, int max) => new()
    {
        MaxPlayers = max,
        CustomProperties = { ["mode"] = mode },
        PropertiesListedInLobby = { "mode" },
    };

    [Fact]
    public void Quick_match_creates_a_room_when_none_fits_then_others_join_it()
    {
        using var net = new NetFixture();
        var a = net.Client("a");
        a.Net.JoinRandomRoom(new Dictionary<string, object?> { ["mode"] = 1 }, 10);
        net.Pump(() => a.Errors.Count == 1);
        Assert.Equal(("random", RoomError.NoMatchFound), a.Errors[0]);
        a.Net.CreateRoom(null, QuickMatch(1, 10));
        net.Pump(() => a.Net.InRoom);
        Assert.Equal(1, a.Created);
        Assert.Equal(1, a.Number);
        Assert.False(string.IsNullOrEmpty(a.Net.Room!.Name), "the server names a room made without a name");

        var b = net.Client("b");
        b.Net.JoinRandomRoom(new Dictionary<string, object?> { ["mode"] = 1 }, 10);
        net.Pump(() => b.Net.InRoom);
        Assert.Equal(a.Net.Room.Name, b.Net.Room!.Name);
        Assert.Equal(0, b.Created);
        Assert.Equal(2, b.Number);
        // The joiner can know it is in before the host has heard of it, so the host's event gets a
        // wait of its own.
        net.Pump(() => a.Entered.Contains(2));

        // Another mode, another size, or the same value as another type finds nothing.
        var c = net.Client("c");
        // The open room has the integer mode 1 and size 10. The first case differs in both, the
        // second only in size, the third only in type, the text "1" against the number 1.
        foreach (var (expected, max) in new (object, int)[] { (0, 14), (1, 14), ("1", 10) })
        {
            c.Net.JoinRandomRoom(new Dictionary<string, object?> { ["mode"] = expected }, max);
            net.Pump(() => c.Errors.Count > 0);
            Assert.Equal(RoomError.NoMatchFound, c.Errors[^1].Item2);
            // The wait above asks for any error, so one left over would end the next round before
            // its own answer came.
            c.Errors.Clear();
        }
    }

    [Fact]
    public void Many_clients_joining_a_nearly_full_room_at_once_never_overfill_it()
    {
        using var net = new NetFixture();
        var host = net.Client("host");
        host.Net.CreateRoom("crowded", new RoomOptions { MaxPlayers = 4 });
        net.Pump(() => host.Net.InRoom);
        var rush = Enumerable.Range(0, 10).Select(i => net.Client("rush" + i)).ToList();
        // All ten are connected before the first join is sent, and nothing is polled between the
        // joins, so they compete for the three free seats: three get in, seven are told the room
        // is full.
        foreach (var c in rush) c.Net.JoinRoom("crowded");
        net.Pump(() => rush.All(c => c.Net.InRoom || c.Errors.Count > 0));
        Assert.Equal(3, rush.Count(c => c.Net.InRoom));
        Assert.All(rush.Where(c => !c.Net.InRoom), c => Assert.Equal(("join", RoomError.RoomFull), c.Errors[0]));
        Assert.Equal(4, net.Server.Rooms()[0].Players.Count);
        // Numbers without a gap show that a refused join uses none up.
        Assert.Equal(new[] { 1, 2, 3, 4 }, net.Server.Rooms()[0].Players.Select(p => p.Number));
    }
}

public class PasswordTests
{
    [Theory]
    [InlineData("secret", true, null)]
    [InlineData("wrong", false, RoomError.WrongPassword)]
    [InlineData("", false, RoomError.WrongPassword)]
    [InlineData(null, false, RoomError.WrongPassword)]
    [InlineData("Secret", false, RoomError.WrongPassword)]
    public void The_server_checks_the_password_on_join(string? typed, bool joins, RoomError? error)
    {
        using var net = new NetFixture();
        var owner = net.Client("owner");
        owner.Net.CreateRoom("locked", new RoomOptions { CustomProperties = { ["map"] = "fame hall" }, PropertiesListedInLobby = { "map" } }, "secret");
        net.Pump(() => owner.Net.InRoom);
        var guest = net.Client("guest");
        guest.Net.JoinRoom("locked", typed);
        net.Pump(() => guest.Net.InRoom || guest.Errors.Count > 0);
        Assert.Equal(joins, guest.Net.InRoom);
        // Single also fails the test if one join reports more than one error.
        if (error != null) Assert.Equal(("join", error.Value), guest.Errors.Single());
    }

    [Fact]
    public void The_lobby_tells_only_that_a_room_is_locked_and_never_its_password()
    {
        using var net = new NetFixture();
        var lobby = net.Client("lobby");
        var seen = new List<byte[]>();
        lobby.Net.JoinLobby();
        var owner = net.Client("owner");
        owner.Net.CreateRoom("locked", new RoomOptions { CustomProperties = { ["mode"] = "arena", ["map"] = "fame hall" }, PropertiesListedInLobby = { "mode", "map" } }, "hunter2");
        owner.Net.CreateRoom("open", new RoomOptions(), "   ");
        var other = net.Client("other");
        other.Net.CreateRoom("open", new RoomOptions(), "   ");
        net.Pump(() => lobby.Net.RoomList.Count == 2 && owner.Net.InRoom);
        var locked = lobby.Net.RoomList.Single(r => r.Name == "locked");
        Assert.True(locked.IsLocked);
        Assert.Equal(new[] { "mode", "map" }, locked.CustomProperties.Keys);
        // Looks for the password inside longer text too, not only as a whole value.
        Assert.DoesNotContain(locked.CustomProperties.Values, v => v is string s && s.Contains("hunter2"));
        Assert.False(lobby.Net.RoomList.Single(r => r.Name == "open").IsLocked, "a blank password is no password");

        // Inside the room the password is not among the properties either.
        Assert.DoesNotContain(owner.Net.Room!.CustomProperties.Values, v => v is string s && s.Contains("hunter2"));
    }
}

public class LobbyTests
{
    [Fact]
    public void Room_list_updates_carry_only_the_rooms_that_changed()
    {
        using var net = new NetFixture();
        var lobby = net.Client("lobby");
        lobby.Net.JoinLobby();
        // Joining the lobby brings a first update even with no rooms. It takes index 0, and the
        // exact counts and indexes below build on that.
        net.Pump(() => lobby.RoomUpdates.Count == 1);
        Assert.Empty(lobby.RoomUpdates[0]);

        var a = net.Client("a");
        a.Net.CreateRoom("one", new RoomOptions { MaxPlayers = 10, CustomProperties = { ["mode"] = 1, ["secret"] = "x" }, PropertiesListedInLobby = { "mode" } });
        net.Pump(() => lobby.RoomUpdates.Count == 2 && a.Net.InRoom);
        Assert.Equal(new[] { "one 1/10" }, lobby.RoomUpdates[1]);
        // The room also has a "secret" property, but only names listed for the lobby reach it.
        Assert.Equal(new[] { "mode" }, lobby.Net.RoomList.Single().CustomProperties.Keys);

        var b = net.Client("b");
        b.Net.CreateRoom("two", new RoomOptions { MaxPlayers = 14 });
        net.Pump(() => lobby.RoomUpdates.Count == 3);
        Assert.Equal(new[] { "two 1/14" }, lobby.RoomUpdates[2]);

        var hidden = net.Client("hidden");
        hidden.Net.CreateRoom("hidden", new RoomOptions { IsVisible = false });
        // The lobby should hear nothing of this room, so the wait is on its owner. Had an update
        // gone out, it would take index 3, where "one 2/10" is expected.
        net.Pump(() => hidden.Net.InRoom);

        var c = net.Client("c");
        c.Net.JoinRoom("one");
        // The lobby can hear of the join before the joiner does; the leaves below come from players who know they are in.
        net.Pump(() => lobby.RoomUpdates.Count == 4 && c.Net.InRoom);
        Assert.Equal(new[] { "one 2/10" }, lobby.RoomUpdates[3]);

        a.Net.LeaveRoom();
        c.Net.LeaveRoom();
        // Two leaves may show up as one update or as several, so this looks for the removal in any
        // of them instead of counting.
        net.Pump(() => lobby.RoomUpdates.Any(u => u.Contains("one removed")));
        Assert.DoesNotContain(lobby.RoomUpdates, u => u.Any(r => r.StartsWith("hidden")));
        Assert.Equal(new[] { "two" }, lobby.Net.RoomList.Select(r => r.Name));
    }
}

public class LeavingTests
{
    [Fact]
    public void A_leave_asked_for_while_the_join_is_on_its_way_is_not_lost()
    {
        using var net = new NetFixture();
        var host = net.Client("host");
        host.Net.CreateRoom("r", new RoomOptions { MaxPlayers = 4 });
        net.Pump(() => host.Net.InRoom);

        // The player changes their mind before the server has answered the join.
        var guest = net.Client("guest");
        guest.Net.JoinRoom("r");
        guest.Net.LeaveRoom();
        // The join still takes effect before the leave, so the guest records one of each and the
        // host sees a player come and go.
        net.Pump(() => guest.Left == 1 && host.LeftPlayers.Count == 1);
        Assert.Equal(1, guest.Joined);
        Assert.False(guest.Net.InRoom);
        Assert.Equal(ClientState.Connected, guest.Net.State);
        Assert.Equal(new[] { 1 }, net.Server.Rooms().Single().Players.Select(p => p.Number));

        // A join that fails makes the leave behind it nothing; the player can go on joining.
        guest.Net.JoinRoom("nowhere");
        guest.Net.LeaveRoom();
        net.Pump(() => guest.Errors.Count == 1);
        Assert.Equal(("join", RoomError.RoomNotFound), guest.Errors[0]);
        guest.Net.JoinRoom("r");
        // The host's second entry is this join; the first was the one that was left again at once.
        net.Pump(() => guest.Net.InRoom && host.Entered.Count == 2);
        // Still 1: the leave sent after the failed join raised no event and did not undo the join
        // that followed.
        Assert.Equal(1, guest.Left);
        Assert.Equal(2, net.Server.Rooms().Single().Players.Count);
    }
}
