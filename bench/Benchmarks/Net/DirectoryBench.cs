using System.Diagnostics;
using FourBanners.Net;
using FourBanners.RoomDirectory;
using FourBanners.RoomDirectory.Tests;

namespace FourBanners.Benchmarks.Net;

/// <summary>
/// The shared directory on a Redis of its own: directory reads and writes a second (one at a time, and many in
/// flight as a busy server sends them), and what a join costs when the room lives on another server, beside the
/// same join on the room's own server in the same run.
/// </summary>
public static class DirectoryBench
{
    public static int Run(string[] args, TextWriter output)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 2;
        var joins = args.Length > 1 && int.TryParse(args[1], out var j) ? j : 60;
        if (RedisProcess.Binary() == null)
        {
            output.WriteLine(RedisProcess.Missing);
            return 1;
        }
        using var redis = RedisProcess.Start();
        using var store = RedisRoomDirectory.Connect(redis.Address).GetAwaiter().GetResult();
        output.WriteLine($"directory on redis-server at {redis.Address}, {seconds:0.#} s a figure");

        // A directory of 4 servers holding 50 rooms each, as the lobby reads it.
        var expiry = TimeSpan.FromSeconds(30);
        var listed = new Dictionary<string, object?> { ["mode"] = "arena", ["map"] = "fame hall" };
        DirectoryRoom Room(int server, int n) => new($"room {server}-{n}", $"server{server}", n % 10, 10, true, true, n % 3 == 0, listed);
        for (var server = 0; server < 4; server++)
            store.Heartbeat(new ServerEntry($"server{server}", "127.0.0.1", 27640 + server, "1", 2000, 100),
                Enumerable.Range(0, 50).Select(n => Room(server, n)).ToList(), expiry).GetAwaiter().GetResult();

        var serial = 0;
        Rate(output, "publish a room", seconds, 1, () => store.Publish(Room(0, serial++ % 50), expiry));
        Rate(output, "publish a room", seconds, 64, () => store.Publish(Room(0, serial++ % 50), expiry));
        Rate(output, "claim a fresh name", seconds, 1, () => store.Claim("server9", "", expiry));
        Rate(output, "find a room by name", seconds, 1, () => store.Find($"room 1-{serial++ % 50}"));
        Rate(output, "issue and take a ticket", seconds, 1, async () =>
        {
            var id = $"t{serial++}";
            await store.Issue(id, new byte[40], expiry);
            await store.Take(id);
        });
        Rate(output, "read all 200 rooms", seconds, 1, () => store.Read());
        Rate(output, "heartbeat with 50 rooms", seconds, 1, () => store.Heartbeat(
            new ServerEntry("server0", "127.0.0.1", 27640, "1", 2000, 100), Enumerable.Range(0, 50).Select(n => Room(0, n)).ToList(), expiry));

        CrossServerJoin(redis, joins, output);
        return 0;
    }

    private static void Rate(TextWriter output, string what, double seconds, int inFlight, Func<Task> call)
    {
        for (var i = 0; i < 50; i++) call().GetAwaiter().GetResult(); // warm
        var clock = Stopwatch.StartNew();
        long done = 0;
        var workers = Enumerable.Range(0, inFlight).Select(_ => Task.Run(async () =>
        {
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                await call();
                Interlocked.Increment(ref done);
            }
        })).ToArray();
        Task.WaitAll(workers);
        output.WriteLine($"  {what,-26} {inFlight,3} in flight: {done / clock.Elapsed.TotalSeconds,9:0} a second");
    }

    /// <summary>Joins of a room on server B by players connected to B (local) and to A (sent over with a ticket).</summary>
    private static void CrossServerJoin(RedisProcess redis, int joins, TextWriter output)
    {
        var stores = new List<RedisRoomDirectory>();
        var servers = new List<RoomServer>();
        for (var i = 0; i < 2; i++)
        {
            var store = RedisRoomDirectory.Connect(redis.Address, prefix: "joinbench:").GetAwaiter().GetResult();
            var server = new RoomServer(new ServerSettings
            {
                Directory = new DirectoryLink(store, "127.0.0.1") { HeartbeatSeconds = 0.5, ReadSeconds = 0.2 },
                Limits = NetLimits.Default with { JoinBurstPerAddress = 100_000, JoinsPerSecondPerAddress = 100_000, MaxClientsPerAddress = 1000 },
            });
            server.Start(0, loopbackOnly: true);
            server.StartThread();
            stores.Add(store);
            servers.Add(server);
        }
        try
        {
            // The room's owner stays in it, so the room lives on B for the whole run; a player idling on A makes
            // the two servers equally loaded, so the room is made where its owner asks.
            var idle = Connect(servers[0].Port);
            var owner = Connect(servers[1].Port);
            Thread.Sleep(1200);
            owner.CreateRoom("bench", new RoomOptions { MaxPlayers = 32, PropertiesListedInLobby = [] });
            Until(owner, () => owner.InRoom);
            if (servers[1].RoomCount != 1) throw new InvalidOperationException("the room was not made on its owner's server");
            Thread.Sleep(500); // the directory has it

            connects.Clear();
            var local = Joins(servers[1].Port, joins);
            var cross = Joins(servers[0].Port, joins);
            owner.Dispose();
            idle.Dispose();
            string P(List<double> ms, double q) => ms.Order().ElementAt((int)Math.Min(ms.Count - 1, Math.Floor(q * ms.Count))).ToString("0.00");
            output.WriteLine($"  join on the room's server      p50 {P(local, 0.5)} ms  p99 {P(local, 0.99)} ms  max {local.Max():0.00} ms  ({joins} joins)");
            output.WriteLine($"  join sent over from another    p50 {P(cross, 0.5)} ms  p99 {P(cross, 0.99)} ms  max {cross.Max():0.00} ms");
            output.WriteLine($"  a fresh connection's handshake p50 {P(connects, 0.5)} ms  p99 {P(connects, 0.99)} ms  max {connects.Max():0.00} ms");
            output.WriteLine($"  added by the move              p50 {double.Parse(P(cross, 0.5)) - double.Parse(P(local, 0.5)):0.00} ms  p99 {double.Parse(P(cross, 0.99)) - double.Parse(P(local, 0.99)):0.00} ms");
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
            foreach (var s in stores) s.Dispose();
        }
    }

    private static List<double> Joins(int port, int joins)
    {
        var times = new List<double>();
        // Every player leaves the room but stays connected until the end: a closed client's port, reused at once by the next one, would still
        // be a leaving peer to the server, which answers its hello only on the library's retry half a second later.
        var seated = new List<RoomClient>();
        for (var i = 0; i < joins + 5; i++)
        {
            var clock = new Stopwatch();
            var c = Connect(port);
            clock.Start();
            c.JoinRoom("bench");
            Until(c, () => c.InRoom);
            if (i >= 5) times.Add(clock.Elapsed.TotalMilliseconds); // the first few warm the code paths
            c.LeaveRoom();
            Until(c, () => !c.InRoom && c.State == ClientState.Connected);
            seated.Add(c);
            foreach (var other in seated) other.Poll();
        }
        foreach (var c in seated) c.Dispose();
        return times;
    }

    /// <summary>Every fresh connection's handshake, for comparison: a move to another server makes one.</summary>
    private static readonly List<double> connects = new();
    private static int RetryMs => int.TryParse(Environment.GetEnvironmentVariable("NET_BENCH_RETRY_MS"), out var ms) ? ms : new ClientSettings().ReconnectDelayMs;

    private static RoomClient Connect(int port, Action<string>? log = null)
    {
        var c = new RoomClient(new ClientSettings { UpdatePeriodMs = 1, Log = log, ReconnectDelayMs = RetryMs });
        var clock = Stopwatch.StartNew();
        c.Connect("127.0.0.1", port);
        Until(c, () => c.IsConnected);
        connects.Add(clock.Elapsed.TotalMilliseconds);
        return c;
    }

    private static void Until(RoomClient c, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("the join did not finish");
            c.Poll();
            Thread.Yield();
        }
    }
}
