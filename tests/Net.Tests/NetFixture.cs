/*
 * Runs a room server and its clients in one test process, all polled from the test's own thread.
 * The fixture polls nothing in the background: what has arrived is handled while Client, Pump or
 * Settle is running, so a test makes a request and then pumps until its effect shows.
 * Polling.Until does the waiting and throws when time runs out. TestClient turns events into lists
 * and counters that tests read afterwards, while RawPeer skips RoomClient and must be handed to
 * AddPoller to be polled with the rest.
 */
using System.Collections.Concurrent;
using LiteNetLib;

namespace FourBanners.Net.Tests;

/// <summary>A real server on a free loopback port and real clients, pumped from the test's own thread.</summary>
public sealed class NetFixture : IDisposable
{
    private readonly List<TestClient> clients = new();
    private readonly List<Action> pollers = new();

    public NetFixture(ServerSettings? settings = null)
    {
        settings ??= new ServerSettings();
        // Without a log of its own, a test's settings are copied so that lines go to ServerLog. On
        // that path a setting reaches the server only if it is named in this copy.
        if (settings.Log == null)
            settings = new ServerSettings
            {
                GameVersion = settings.GameVersion, Limits = settings.Limits, DisconnectTimeoutMs = settings.DisconnectTimeoutMs,
                SilentTimeoutMs = settings.SilentTimeoutMs, UpdatePeriodMs = settings.UpdatePeriodMs, Log = line => ServerLog.Enqueue(line),
            };
        Server = new RoomServer(settings);
        // Port 0 lets the system pick a free port, so fixtures running side by side do not
        // collide. Clients need the number returned here.
        Port = Server.Start(0, loopbackOnly: true);
    }

    public RoomServer Server { get; }
    public int Port { get; }
    public ConcurrentQueue<string> ServerLog { get; } = new();

    public TestClient Client(string nick, string gameVersion = "1", bool connect = true, ClientSettings? settings = null)
    {
        // Given settings replace the whole default, so gameVersion counts only when settings is
        // null.
        var c = new TestClient(new RoomClient(settings ?? new ClientSettings { GameVersion = gameVersion }), nick);
        clients.Add(c);
        if (connect)
        {
            c.Net.Connect("127.0.0.1", Port);
            // A refusal ends the wait too and does not throw: a test that expects a connection has
            // to check IsConnected itself. The client is already in the list, otherwise nothing
            // would poll it here.
            Pump(() => c.Net.IsConnected || c.DisconnectCause != DisconnectCause.None);
        }
        return c;
    }

    public void AddPoller(Action poll) => pollers.Add(poll);

    /// <summary>Polls everyone until the condition holds. Loopback delivery is asynchronous, so this waits, boundedly.</summary>
    public void Pump(Func<bool> condition, double maxSeconds = Polling.DefaultSeconds) => Polling.Until(PollAll, condition, maxSeconds);

    /// <summary>Polls for a while so anything that would (wrongly) arrive has the time to.</summary>
    public void Settle(int rounds = 60)
    {
        for (var i = 0; i < rounds; i++)
        {
            PollAll();
            Thread.Sleep(1);
        }
    }

    private void PollAll()
    {
        Server.Poll();
        // A handler that runs inside this loop must not call Client, nor a poller AddPoller:
        // changing a list while foreach walks it throws.
        foreach (var c in clients) c.Net.Poll();
        foreach (var p in pollers) p();
    }

    public void Dispose()
    {
        // Only clients made through Client are disposed here. Whatever stands behind an added
        // poller stays the test's to dispose.
        foreach (var c in clients) c.Net.Dispose();
        Server.Dispose();
    }
}

/// <summary>Waiting on a state, bounded by wall time rather than by a count of rounds, which a loaded machine shortens.</summary>
public static class Polling
{
    public const double DefaultSeconds = 15;

    public static void Until(Action poll, Func<bool> condition, double maxSeconds = DefaultSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is checked after a poll, never before the first one, and a last poll that
        // overruns the limit still counts if it meets the condition. A limit of zero throws
        // without polling.
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            poll();
            if (condition()) return;
            Thread.Sleep(1);
        }
        throw new TimeoutException("the network did not reach the expected state");
    }
}

/// <summary>A client that writes down every event it gets.</summary>
public sealed class TestClient
{
    public TestClient(RoomClient net, string nick)
    {
        Net = net;
        net.NickName = nick;
        // Handlers are attached in the constructor, before anyone can call Connect through this
        // object, so even an immediate refusal is recorded.
        net.Disconnected += (cause, reason) => { DisconnectCause = cause; DisconnectReason = reason; };
        net.CreatedRoom += () => Created++;
        net.JoinedRoom += () => Joined++;
        net.CreateRoomFailed += (e, _) => Errors.Add(("create", e));
        net.JoinRoomFailed += (e, _) => Errors.Add(("join", e));
        net.JoinRandomFailed += (e, _) => Errors.Add(("random", e));
        net.LeftRoom += () => Left++;
        // Rooms are kept as text, such as "one 1/10" or "one removed", which fixes each update as
        // it looked on arrival.
        net.RoomListUpdated += update => RoomUpdates.Add(update.Select(r => r.ToString()).ToList());
        net.PlayerEntered += p => Entered.Add(p.Number);
        net.PlayerLeft += p => LeftPlayers.Add((p.Number, p.IsInactive));
        net.PlayerPropertiesChanged += (p, ch) => PlayerChanges.Add((p.Number, new Dictionary<string, object?>(ch)));
        net.RoomPropertiesChanged += ch => RoomChanges.Add(new Dictionary<string, object?>(ch));
        net.MasterClientSwitched += p => Masters.Add(p.Number);
        net.ObjectInstantiated += o => Objects.Add(o);
        net.ObjectDestroyed += id => Destroyed.Add(id);
        // The payload is copied because the list outlives the callback.
        net.StreamReceived += (id, sender, _, payload) => Streams.Add((id, sender, payload.ToArray()));
        net.RpcReceived += (id, sender, _, name, args) => Rpcs.Add((id, sender, name, args));
        net.LevelLoadRequested += level => Levels.Add(level);
    }

    public RoomClient Net { get; }
    public DisconnectCause DisconnectCause { get; private set; }
    public string DisconnectReason { get; private set; } = "";
    public int Created, Joined, Left;
    public List<(string, RoomError)> Errors { get; } = new();
    public List<List<string>> RoomUpdates { get; } = new();
    public List<int> Entered { get; } = new();
    public List<(int, bool)> LeftPlayers { get; } = new();
    public List<(int, Dictionary<string, object?>)> PlayerChanges { get; } = new();
    public List<Dictionary<string, object?>> RoomChanges { get; } = new();
    public List<int> Masters { get; } = new();
    public List<NetObjectInfo> Objects { get; } = new();
    public List<int> Destroyed { get; } = new();
    public List<(int ViewId, int Sender, byte[] Payload)> Streams { get; } = new();
    public List<(int ViewId, int Sender, string Name, object?[] Args)> Rpcs { get; } = new();
    public List<string> Levels { get; } = new();
    /// <summary>
    /// Zero means not in a room; the first player of a room has number 1.
    /// </summary>
    public int Number => Net.Room?.LocalPlayer?.Number ?? 0;
}

/// <summary>A bare connection that says hello properly and then sends whatever the test wants, checked or not.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;

    public RawPeer(int port, int protocolVersion = Protocol.Version, string gameVersion = "1", string nick = "raw", string userId = "")
    {
        net = new NetManager(listener);
        // Runs only inside Poll, so Disconnected and Reason stay unchanged until the test pumps.
        // Reason remains empty when the server sends no data or the text cannot be read.
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            Disconnected = true;
            if (info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0)
            {
                var r = new WireReader(info.AdditionalData.GetRemainingBytesSpan());
                if (r.String(1024, out var s)) Reason = s;
            }
        };
        listener.PeerConnectedEvent += _ => Connected = true;
        net.Start();
        // The hello travels with the connection request, and its order is fixed: protocol version,
        // game version, nick, user id. Changing one argument, such as the version, tests a single
        // refusal.
        var w = new WireWriter();
        w.VarInt(protocolVersion);
        w.String(gameVersion);
        w.String(nick);
        w.String(userId);
        Peer = net.Connect(NetUtils.MakeEndPoint("127.0.0.1", port), w.Span)!;
    }

    public NetPeer Peer { get; }
    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public string Reason { get; private set; } = "";

    public void Poll() => net.PollEvents();
    public void Send(byte[] data) => Peer.Send(data, DeliveryMethod.ReliableOrdered);

    /// <summary>Sends one client message made by <paramref name="write"/> after its operation byte.</summary>
    public void Send(byte op, Action<WireWriter> write)
    {
        var w = new WireWriter();
        w.Byte(op);
        write(w);
        Send(w.Span.ToArray());
    }
    public void Dispose() => net.Stop();
}
