using System.Text;
using FourBanners.Net;
using FourBanners.Net.Tests;
using StackExchange.Redis;

namespace FourBanners.RoomDirectory.Tests;

/// <summary>Several room servers behind one lobby: browse, join and quick match across them through a real Redis.</summary>
public class ManyServersTests
{
    private static RoomOptions FormRoom(string map) => new()
    {
        MaxPlayers = 10,
        CustomProperties = new() { ["mode"] = "arena", ["map"] = map },
        PropertiesListedInLobby = ["mode", "map"],
    };

    private static RoomOptions QuickRoom => new()
    {
        MaxPlayers = 10,
        CustomProperties = new() { ["mode"] = 1 },
        PropertiesListedInLobby = ["mode"],
    };

    /// <summary>Every byte the store holds, keys and values, so a test can say what is not in it.</summary>
    private static string Everything(RedisProcess redis)
    {
        using var c = ConnectionMultiplexer.Connect($"127.0.0.1:{redis.Port}");
        var db = c.GetDatabase();
        var all = new StringBuilder();
        foreach (var key in c.GetServer("127.0.0.1", redis.Port).Keys(pattern: "*"))
        {
            all.Append((string?)key).Append('\n');
            switch (db.KeyType(key))
            {
                case RedisType.String: all.Append(Encoding.Latin1.GetString((byte[])db.StringGet(key)!)); break;
                case RedisType.Hash: foreach (var e in db.HashGetAll(key)) all.Append(e.Name).Append('=').Append(Encoding.Latin1.GetString((byte[])e.Value!)).Append('\n'); break;
                case RedisType.Set: foreach (var m in db.SetMembers(key)) all.Append((string?)m).Append('\n'); break;
            }
        }
        return all.ToString();
    }

    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// A player on each of servers 0 and 1, so the load is even and a room is made where it is asked for;
    /// the one on server 1 opens <paramref name="room"/> there.
    /// </summary>
    private static (TestClient Guest, TestClient Host) RoomOnSecondServer(Cluster cluster, string room, string map, string? password = null)
    {
        var guest = cluster.Client("guest", 0);
        var host = cluster.Client("host", 1);
        cluster.Pump(() => cluster.Servers.All(s => s.PlayersOnline == 2));
        host.Net.CreateRoom(room, FormRoom(map), password);
        cluster.Pump(() => host.Net.InRoom);
        Assert.Equal(1, cluster.Holder(room));
        return (guest, host);
    }

    [SkippableFact]
    public void A_player_on_one_server_sees_a_locked_room_of_another_and_joins_it_with_its_password()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(2);
        const string secret = "s3cret-Pass";
        var (guest, _) = RoomOnSecondServer(cluster, "Fame Hall", "fame hall", secret);
        var connects = 0;
        guest.Net.Connected += () => connects++;
        guest.Net.JoinLobby();
        cluster.Pump(() => guest.Net.RoomList.Any(r => r.Name == "Fame Hall"));
        var listed = guest.Net.RoomList.Single(r => r.Name == "Fame Hall");
        Assert.True(listed.IsLocked);
        Assert.Equal((1, 10), (listed.PlayerCount, listed.MaxPlayers));
        Assert.Equal(["mode", "map"], listed.CustomProperties.Keys);
        Assert.Equal("fame hall", listed.CustomProperties["map"]);
        cluster.Pump(() => guest.Net.PlayersOnline == 2); // both servers' players, as the directory last said
        Assert.DoesNotContain(secret, Everything(cluster.Redis));

        // A wrong password is refused by the room's own server, the only one that knows it.
        guest.Net.JoinRoom("Fame Hall", "wrong");
        cluster.Pump(() => guest.Errors.Count > 0);
        Assert.Equal(("join", RoomError.WrongPassword), guest.Errors[0]);
        Assert.Equal(cluster.Servers[1].Port, guest.Net.ServerAddress.Port);
        // The browser it came from goes on working from the new server.
        Assert.True(guest.Net.InLobby);
        var other = cluster.Client("other", 0);
        other.Net.CreateRoom("Second", FormRoom("amity nature"));
        cluster.Pump(() => guest.Net.RoomList.Select(r => r.Name).Order().SequenceEqual(["Fame Hall", "Second"]));

        guest.Net.JoinRoom("Fame Hall", secret);
        cluster.Pump(() => guest.Net.InRoom);
        Assert.Equal(2, cluster.Servers[1].Rooms().Single().Players.Count);
        Assert.Equal(2, guest.Net.Room!.PlayerCount);
        Assert.Equal(0, connects); // the move is one join to the game, not a new connection
        Assert.Equal(DisconnectCause.None, guest.DisconnectCause);
        Assert.DoesNotContain(secret, Everything(cluster.Redis));
    }

    [SkippableFact]
    public void Quick_matches_fill_one_room_across_servers_before_opening_another_on_the_lightest_server()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(3);
        var players = new List<TestClient>();
        for (var i = 0; i < 12; i++)
        {
            var c = cluster.Client($"p{i}", i % 3);
            // What the lobby's quick match does: a random join by mode, and a new room when none has a seat.
            c.Net.JoinRandomFailed += (_, _) => c.Net.CreateRoom(null, QuickRoom);
            c.Net.JoinRandomRoom(new Dictionary<string, object?> { ["mode"] = 1 }, 10);
            cluster.Pump(() => c.Net.InRoom);
            players.Add(c);
            // The next player comes once every lobby has heard of the seats taken.
            var seated = players.Count;
            cluster.Pump(() => cluster.Servers.All(s => s.Rooms().Sum(r => r.Players.Count) + s.RemoteRooms.Sum(r => r.Players) == seated));
        }
        var rooms = cluster.Servers.SelectMany(s => s.Rooms()).ToList();
        Assert.Equal([10, 2], rooms.Select(r => r.Players.Count).OrderDescending());
        Assert.Equal(rooms.Count, rooms.Select(r => r.Name).Distinct().Count());
        Assert.True(players.Count(p => p.Net.Moves > 0) >= 6, "most players reached their room on another server");
        // Each room was opened where the fewest players were connected, never where its first player asked.
        Assert.All(rooms, r => Assert.NotEqual(0, players.First(p => p.Net.Room!.Name == r.Name && p.Created == 1).Net.Moves));
    }

    [SkippableFact]
    public void Two_servers_racing_for_one_room_name_end_with_one_room()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(2);
        var a = cluster.Client("a", 0);
        var b = cluster.Client("b", 1);
        a.Net.CreateRoom("Duel", FormRoom("amity nature"));
        b.Net.CreateRoom("Duel", FormRoom("amity nature"));
        cluster.Pump(() => (a.Net.InRoom || a.Errors.Count > 0) && (b.Net.InRoom || b.Errors.Count > 0));
        Assert.Single(cluster.Servers.SelectMany(s => s.Rooms()), r => r.Name == "Duel");
        var (winner, loser) = a.Net.InRoom ? (a, b) : (b, a);
        Assert.Equal([("create", RoomError.NameTaken)], loser.Errors);

        // Join-or-create on a name held elsewhere joins that room instead of making a second one.
        loser.Net.JoinOrCreateRoom("Duel", FormRoom("amity nature"));
        cluster.Pump(() => loser.Net.InRoom);
        Assert.Equal(winner.Net.Room!.Name, loser.Net.Room!.Name);
        Assert.Single(cluster.Servers.SelectMany(s => s.Rooms()), r => r.Name == "Duel" && r.Players.Count == 2);
    }

    [SkippableTheory]
    [InlineData(1, 1)] // an even load: each server would make the room itself
    [InlineData(2, 0)] // the first server busier: both claims are for the second, one of them for a player still on the way
    public void Two_players_joining_or_creating_one_name_on_two_servers_at_once_meet_in_one_room(int idleOnFirst, int idleOnSecond)
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(2);
        for (var i = 0; i < idleOnFirst; i++) cluster.Client($"idle{i}", 0);
        for (var i = 0; i < idleOnSecond; i++) cluster.Client($"idle{i + idleOnFirst}", 1);
        cluster.Pump(() => cluster.Servers.All(s => s.PlayersOnline == idleOnFirst + idleOnSecond));
        var a = cluster.Client("a", 0);
        var b = cluster.Client("b", 1);
        cluster.Pump(() => cluster.Servers.All(s => s.PlayersOnline == idleOnFirst + idleOnSecond + 2));
        a.Net.JoinOrCreateRoom("Meet", FormRoom("fame hall"));
        b.Net.JoinOrCreateRoom("Meet", FormRoom("fame hall"));
        cluster.Pump(() => a.Net.InRoom && b.Net.InRoom && a.Net.Room!.PlayerCount == 2);
        Assert.Empty(a.Errors.Concat(b.Errors));
        Assert.Single(cluster.Servers.SelectMany(s => s.Rooms()), r => r.Name == "Meet" && r.Players.Count == 2);
    }

    [SkippableFact]
    public void Rooms_of_a_server_that_stops_beating_vanish_from_the_other_lobbies_and_cannot_be_joined()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(2);
        var (watcher, _) = RoomOnSecondServer(cluster, "Winter", "winter is coming");
        watcher.Net.JoinLobby();
        cluster.Pump(() => watcher.Net.RoomList.Any(r => r.Name == "Winter"));

        cluster.Kill(1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        cluster.Pump(() => watcher.Net.RoomList.Count == 0);
        Assert.True(clock.Elapsed.TotalSeconds < 1.5 + 1, $"gone after {clock.Elapsed.TotalSeconds:0.0} s, the expiry is 1.5 s");
        Assert.Contains(watcher.RoomUpdates, u => u.Contains("Winter removed"));
        Assert.Equal(1, cluster.Servers[0].ServersOnline);

        watcher.Net.JoinRoom("Winter");
        cluster.Pump(() => watcher.Errors.Count > 0);
        Assert.Equal(("join", RoomError.RoomNotFound), watcher.Errors[0]);
        Assert.Equal(0, watcher.Net.Moves);
    }

    [SkippableFact]
    public void A_ticket_takes_one_player_once()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(2);
        var (guest, _) = RoomOnSecondServer(cluster, "Once", "fame hall");
        guest.Net.JoinRoom("Once");
        cluster.Pump(() => guest.Net.InRoom);
        Assert.Equal(1, cluster.Servers[0].Statistics.Redirects);

        // The ticket is gone from the store; replaying its id, or any made-up id, joins nobody.
        var thief = new RawPeer(cluster.Servers[1].Port, userId: "thief");
        cluster.Pump(() => { thief.Poll(); return thief.Connected; });
        var store = cluster.Stores[0];
        var forged = new JoinTicket(TicketKind.Join, "Once", "not-the-thief").Encode();
        store.Issue("forged", forged, TimeSpan.FromSeconds(20)).Wait();
        var refused = 0;
        foreach (var id in new[] { "forged", "forged", "never-issued" })
        {
            thief.Send((byte)ClientOp.UseTicket, w => { w.String(id); w.String(""); });
            refused++;
            cluster.Pump(() => { thief.Poll(); return cluster.Servers[1].Statistics.TicketsRefused == refused; });
        }
        Assert.Equal(1, cluster.Servers[1].Statistics.TicketsTaken);
        Assert.Equal(2, cluster.Servers[1].Rooms().Single().Players.Count);
        Assert.Null(store.Take("forged").Result);
        thief.Dispose();
    }

    [SkippableFact]
    public void When_the_directory_stops_answering_each_server_goes_on_alone()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(2);
        var (watcher, _) = RoomOnSecondServer(cluster, "Far", "fame hall");
        watcher.Net.JoinLobby();
        cluster.Pump(() => watcher.Net.RoomList.Any(r => r.Name == "Far"));

        cluster.Redis.Dispose();
        // Rooms nobody can vouch for leave the lobby once the expiry has passed ...
        cluster.Pump(() => watcher.Net.RoomList.Count == 0);
        Assert.Contains(cluster.Logs[0], l => l.StartsWith("the room directory does not answer"));
        // ... and a player can still open a room, on the server it is connected to.
        watcher.Net.CreateRoom("Near", FormRoom("amity nature"));
        cluster.Pump(() => watcher.Net.InRoom);
        Assert.Equal((0, 0), (cluster.Holder("Near"), watcher.Net.Moves));
    }

    [SkippableFact]
    public void A_player_sent_to_a_server_that_does_not_answer_is_told_which_one()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var cluster = new Cluster(1);
        // A server that beats but whose address leads nowhere (a wrong --public, a firewall).
        var deadPort = FreeUdpPort();
        var ghost = new ServerEntry("ghost", "127.0.0.1", deadPort, "1", 2000, 0);
        var room = new DirectoryRoom("Ghost Town", "ghost", 1, 10, true, true, false, new Dictionary<string, object?>());
        cluster.Stores[0].Heartbeat(ghost, [room], TimeSpan.FromSeconds(30)).Wait();
        var guest = cluster.Client("guest", 0, new ClientSettings { ConnectAttempts = 2, ReconnectDelayMs = 100 });
        guest.Net.JoinRoom("Ghost Town");
        cluster.Pump(() => guest.DisconnectCause != DisconnectCause.None);
        Assert.Equal(DisconnectCause.ConnectionFailed, guest.DisconnectCause);
        Assert.Contains($"the room's server 127.0.0.1:{deadPort}", guest.DisconnectReason);
        Assert.False(guest.Net.IsConnected);
    }
}
