using System.Collections.Concurrent;
using FourBanners.Net;
using FourBanners.Net.Tests;

namespace FourBanners.RoomDirectory.Tests;

/// <summary>
/// A real Redis and several real room servers sharing it, each on its own loopback port with its own
/// connection to the store, and real clients; everything pumped from the test's thread.
/// </summary>
public sealed class Cluster : IDisposable
{
    private readonly List<TestClient> clients = new();
    private readonly HashSet<int> dead = new();

    public Cluster(int servers, int capacity = 2000)
    {
        Redis = RedisProcess.Start();
        for (var i = 0; i < servers; i++)
        {
            var store = RedisRoomDirectory.Connect(Redis.Address, timeoutMs: 500).GetAwaiter().GetResult();
            var log = new ConcurrentQueue<string>();
            var server = new RoomServer(new ServerSettings
            {
                Log = log.Enqueue,
                Limits = NetLimits.Default with { MaxClients = capacity },
                Directory = new DirectoryLink(store, "127.0.0.1") { HeartbeatSeconds = 0.2, ExpirySeconds = 1.5, ReadSeconds = 0.1 },
            });
            server.Start(0, loopbackOnly: true);
            Servers.Add(server);
            Stores.Add(store);
            Logs.Add(log);
        }
        // Every server has beaten once and read the others before a test begins.
        Pump(() => Servers.All(s => s.ServersOnline == servers));
    }

    public RedisProcess Redis { get; }
    public List<RoomServer> Servers { get; } = new();
    public List<RedisRoomDirectory> Stores { get; } = new();
    public List<ConcurrentQueue<string>> Logs { get; } = new();

    public TestClient Client(string nick, int server, ClientSettings? settings = null)
    {
        var c = new TestClient(new RoomClient(settings ?? new ClientSettings()), nick);
        clients.Add(c);
        c.Net.Connect("127.0.0.1", Servers[server].Port);
        Pump(() => c.Net.IsConnected || c.DisconnectCause != DisconnectCause.None);
        Assert.True(c.Net.IsConnected, $"{nick} could not connect: {c.DisconnectReason}");
        return c;
    }

    /// <summary>
    /// The server dies as a killed process would from the directory's side: it beats no more and never leaves.
    /// </summary>
    public void Kill(int server)
    {
        dead.Add(server);
        Stores[server].Dispose();
    }

    public void Pump(Func<bool> condition, double maxSeconds = Polling.DefaultSeconds) => Polling.Until(PollAll, condition, maxSeconds);

    public void PollAll()
    {
        for (var i = 0; i < Servers.Count; i++)
            if (!dead.Contains(i)) Servers[i].Poll();
        foreach (var c in clients) c.Net.Poll();
    }

    /// <summary>Which server holds a room, by name; -1 when none.</summary>
    public int Holder(string room) => Servers.FindIndex(s => s.Rooms().Any(r => r.Name == room));

    public void Dispose()
    {
        foreach (var c in clients) c.Net.Dispose();
        foreach (var s in Servers) s.Dispose();
        foreach (var s in Stores) s.Dispose();
        Redis.Dispose();
    }
}
