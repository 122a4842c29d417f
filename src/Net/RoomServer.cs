using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace FourBanners.Net;

/// <summary>Choices a room server is made with.</summary>
public sealed class ServerSettings
{
    /// <summary>Clients of another game version are refused with a reason.</summary>
    public string GameVersion { get; init; } = "1";

    public NetLimits Limits { get; init; } = NetLimits.Default;

    /// <summary>Where room events and dropped clients are told; null keeps quiet.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Seconds without a packet before a client counts as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 10_000;

    /// <summary>
    /// A client whose game sends nothing for this long is dropped, its slot kept as after a lost connection:
    /// the network library answers for a process whose game loop has stopped, so only the game's own
    /// messages (a ping each second at least) show it is still playing. 0 takes <see cref="DisconnectTimeoutMs"/>.
    /// </summary>
    public int SilentTimeoutMs { get; init; }

    /// <summary>
    /// Milliseconds between the network library's own rounds (resends, acknowledgements, its pings). What a
    /// poll sends leaves at once whatever this is, so it trades only the pace of those rounds against idle CPU.
    /// </summary>
    public int UpdatePeriodMs { get; init; } = 1;

    /// <summary>The directory shared with other servers; null serves this server's own rooms alone.</summary>
    public DirectoryLink? Directory { get; init; }
}

/// <summary>
/// The room server: lobby, rooms, players, network objects, relays. Single-threaded: everything happens
/// inside <see cref="Poll"/>, called by a test or by <see cref="StartThread"/>'s loop. A client's bad data is
/// met with a strike and, past the bound, a drop of that client alone.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly ServerSettings settings;
    private readonly NetLimits limits;
    private readonly NetManager net;
    private readonly EventBasedNetListener listener = new();
    private readonly Dictionary<int, ServerClient> clients = new();
    private readonly Dictionary<string, AddressState> addresses = new(StringComparer.Ordinal);
    private readonly FragmentGuard fragments;
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> roomOrder = new();
    private readonly HashSet<ServerRoom> dirtyRooms = new();
    private readonly List<ServerRoom> dirtyScratch = new();
    private readonly WireWriter writer = new(1024);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object threadGate = new();
    private Thread? thread;
    private volatile bool stopping;
    private int roomSerial;
    private double nextSweep;
    private readonly double silentSeconds;
    private readonly AutoResetEvent arrived = new(false);
    private long flushedOut;

    public RoomServer(ServerSettings? settings = null)
    {
        this.settings = settings ?? new ServerSettings();
        limits = this.settings.Limits;
        if (this.settings.UpdatePeriodMs < 1)
            throw new ArgumentOutOfRangeException(nameof(settings), this.settings.UpdatePeriodMs, "the update period is at least 1 ms");
        if (this.settings.Directory is { } link && (link.HeartbeatSeconds <= 0 || link.ExpirySeconds <= link.HeartbeatSeconds || link.ReadSeconds <= 0))
            throw new ArgumentOutOfRangeException(nameof(settings), "the directory's heartbeat and read periods are positive and the heartbeat is shorter than the expiry");
        fragments = new FragmentGuard(limits.MaxMessageBytes, limits.MaxBufferedBytesPerClient, limits.MaxBufferedBytes, arrived);
        net = new NetManager(listener, fragments)
        {
            UpdateTime = this.settings.UpdatePeriodMs,
            AutoRecycle = true,
            DisconnectTimeout = this.settings.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = false,
            MaxFragmentsCount = fragments.MaxParts,
        };
        silentSeconds = (this.settings.SilentTimeoutMs > 0 ? this.settings.SilentTimeoutMs : this.settings.DisconnectTimeoutMs) / 1000.0;
        LibraryLog.Attach(Say);
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>Seconds since the server started; every client's server time follows it.</summary>
    public double Time => clock.Elapsed.TotalSeconds;

    public int Port => net.LocalPort;
    public bool IsRunning => net.IsRunning;
    public ServerStatistics Statistics { get; } = new();

    public int ClientCount => clients.Count;

    /// <summary>The period the network library was given, read back from it.</summary>
    internal int LibraryUpdatePeriodMs => net.UpdateTime;

    /// <summary>Bytes set aside for unfinished incoming messages now, and the most ever.</summary>
    public long BufferedBytes => fragments.HeldBytes;
    public long PeakBufferedBytes => fragments.PeakHeldBytes;
    public int RoomCount => rooms.Count;

    /// <summary>Binds the server. Port 0 picks a free one. Loopback-only serves this machine alone.</summary>
    public int Start(int port = Protocol.DefaultPort, bool loopbackOnly = false) =>
        Start(port, loopbackOnly ? IPAddress.Loopback : IPAddress.Any);

    /// <summary>
    /// Binds the server to one IPv4 address: the loopback one also takes IPv6 loopback, "any" every address
    /// of both families; any other address serves that address alone.
    /// </summary>
    public int Start(int port, IPAddress address)
    {
        bool ok;
        if (address.Equals(IPAddress.Any)) ok = net.Start(port);
        else if (address.Equals(IPAddress.Loopback)) ok = net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port);
        else
        {
            net.IPv6Enabled = false;
            ok = net.Start(address, IPAddress.IPv6Any, port);
        }
        if (!ok) throw new SocketException((int)SocketError.AddressAlreadyInUse);
        var where = address.Equals(IPAddress.Any) ? "all addresses" : address.ToString();
        Say($"room server listening on {where} port {net.LocalPort}, game version \"{settings.GameVersion}\"");
        return net.LocalPort;
    }

    /// <summary>Runs <see cref="Poll"/> on a background thread until <see cref="Stop"/>.</summary>
    public void StartThread()
    {
        lock (threadGate)
        {
            if (thread != null) return;
            stopping = false;
            thread = new Thread(() =>
            {
                while (!stopping)
                {
                    Poll();
                    WaitForTraffic(1);
                }
            }) { IsBackground = true, Name = "room server" };
            thread.Start();
        }
    }

    public void Stop()
    {
        Thread? t;
        lock (threadGate)
        {
            t = thread;
            thread = null;
            stopping = true;
        }
        t?.Join();
        LeaveDirectory();
        if (net.IsRunning)
        {
            net.DisconnectAll();
            net.Stop();
            Say("room server stopped");
        }
    }

    public void Dispose()
    {
        Stop();
        LibraryLog.Detach(Say);
    }

    /// <summary>
    /// Waits until a datagram arrives or <paramref name="maxMs"/> pass, whichever is first: a poll loop that
    /// waits here answers as soon as there is something to answer instead of after a fixed sleep. The wake
    /// comes as the datagram is read, a moment before the library queues it, so a poll that finds nothing is
    /// followed by the next wake or the timeout.
    /// </summary>
    public bool WaitForTraffic(int maxMs) => arrived.WaitOne(maxMs);

    /// <summary>
    /// Handles what has arrived, then sends the lobby its changes and expires inactive slots; what the poll
    /// sent is handed to the library's send round at once rather than at its next period.
    /// </summary>
    public void Poll()
    {
        net.PollEvents();
        DropOffenders();
        var now = Time;
        if (now >= nextSweep)
        {
            nextSweep = now + Math.Min(0.25, silentSeconds / 4);
            ExpireInactiveSlots(now);
            DropSilent(now);
            fragments.Sweep();
            ForgetIdleAddresses(now);
        }
        PollDirectory(now);
        FlushLobby(now);
        if (Statistics.MessagesOut != flushedOut)
        {
            flushedOut = Statistics.MessagesOut;
            net.TriggerUpdate();
        }
    }

    /// <summary>A read-only look at the rooms, for tests and the server log.</summary>
    public IReadOnlyList<RoomView> Rooms()
    {
        var list = new List<RoomView>();
        foreach (var r in roomOrder)
        {
            var players = new List<(int, string, bool)>();
            foreach (var s in r.Slots) players.Add((s.Number, s.NickName, s.Active));
            list.Add(new RoomView(r.Name, r.MaxPlayers, r.Master, r.Level, r.Objects.Count, players));
        }
        return list;
    }

    private void Say(string line) => settings.Log?.Invoke(line);

    // ---- connection ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var r = new WireReader(request.Data.GetRemainingBytesSpan());
        if (!r.VarInt(out var version) || version != Protocol.Version)
        {
            Refuse(request, $"protocol version {version} is not the server's {Protocol.Version}");
            return;
        }
        if (!r.String(256, out var gameVersion) || !r.String(limits.MaxNickNameLength * 4, out var nick) || !r.String(128, out var userId))
        {
            Refuse(request, "malformed connection request");
            return;
        }
        if (gameVersion != settings.GameVersion)
        {
            Refuse(request, $"game version \"{gameVersion}\" does not match the server's \"{settings.GameVersion}\"");
            return;
        }
        if (clients.Count >= limits.MaxClients)
        {
            Refuse(request, "the server is full");
            return;
        }
        var address = AddressOf(request.RemoteEndPoint);
        if (address.Clients >= limits.MaxClientsPerAddress)
        {
            Refuse(request, $"too many connections from one address (at most {limits.MaxClientsPerAddress})");
            return;
        }
        var peer = request.Accept();
        if (peer == null) return;
        // No id sent: a secret one nobody else can send, so nobody can claim this client's kept slot.
        var client = new ServerClient(peer, BoundNick(nick), userId.Length == 0 ? "anonymous " + Guid.NewGuid().ToString("N") : userId, Time, limits, address);
        address.Clients++;
        clients[peer.Id] = client;
        Begin(ServerOp.Welcome);
        writer.Double(Time);
        writer.VarInt(peer.Id);
        SendTo(client, DeliveryMethod.ReliableOrdered);
    }

    private void Refuse(ConnectionRequest request, string reason)
    {
        Statistics.Refused++;
        if (Statistics.Refused <= 20 || Statistics.Refused % 1000 == 0)
            Say($"refused {request.RemoteEndPoint}: {reason}{(Statistics.Refused == 20 ? " (further refusals are logged every 1000th)" : "")}");
        writer.Reset();
        writer.String(reason);
        request.Reject(writer.Span);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        fragments.Forget(peer);
        if (!clients.Remove(peer.Id, out var client)) return;
        client.Address.Clients--;
        if (client.Room != null) LeaveRoom(client, becomeInactive: info.Reason is DisconnectReason.Timeout or DisconnectReason.ConnectionFailed, quietly: true);
        EndGuessRun(client);
    }

    /// <summary>Ends a client's session for cause; nobody else is touched.</summary>
    private void Drop(ServerClient client, string reason, bool keepSlot = false)
    {
        if (client.Dropped) return;
        client.Dropped = true;
        Statistics.DroppedClients++;
        Say($"dropped {client}: {reason}");
        clients.Remove(client.Peer.Id);
        client.Address.Clients--;
        fragments.Forget(client.Peer);
        if (client.Room != null) LeaveRoom(client, becomeInactive: keepSlot, quietly: true);
        writer.Reset();
        writer.String(reason);
        net.DisconnectPeer(client.Peer, writer.Buffer, 0, writer.Length);
    }

    private void Strike(ServerClient client, string what)
    {
        client.Strikes++;
        Statistics.Strikes++;
        if (client.Strikes >= limits.MaxStrikes) Drop(client, $"malformed data ({what}), {client.Strikes} strikes");
    }

    private string BoundNick(string nick) => ShownText.Clean(nick, limits.MaxNickNameLength);

    // ---- receiving ----

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!clients.TryGetValue(peer.Id, out var client) || client.Dropped) return;
        var data = reader.GetRemainingBytesSpan();
        Statistics.MessagesIn++;
        Statistics.BytesIn += data.Length;
        client.LastHeard = Time;
        if (data.Length > limits.MaxMessageBytes)
        {
            Drop(client, $"oversized message: {data.Length} bytes, more than {limits.MaxMessageBytes}");
            return;
        }
        if (!client.TakeToken(Time, limits))
        {
            client.Discarded++;
            Statistics.Discarded++;
            if (client.Discarded > limits.MaxDiscardedMessages) Drop(client, "sending faster than the message rate allows");
            return;
        }
        var r = new WireReader(data);
        if (!r.Byte(out var op) || !Handle(client, (ClientOp)op, ref r))
            Strike(client, $"message {op}");
    }

    /// <summary>False when the message does not decode; the caller strikes the client.</summary>
    private bool Handle(ServerClient c, ClientOp op, ref WireReader r)
    {
        switch (op)
        {
            case ClientOp.SetNickName:
            {
                if (!r.String(limits.MaxNickNameLength * 4, out var nick)) return false;
                SetNickName(c, BoundNick(nick));
                return true;
            }
            case ClientOp.JoinLobby: JoinLobby(c); return true;
            case ClientOp.LeaveLobby: c.InLobby = false; return true;
            case ClientOp.CreateRoom:
            case ClientOp.JoinOrCreateRoom:
            {
                if (!r.String(limits.MaxRoomNameLength * 4, out var name) || !ReadOptions(ref r, out var options) ||
                    !r.String(limits.MaxPasswordLength * 4, out var password)) return false;
                if (op == ClientOp.CreateRoom) CreateRoom(c, name, options, password);
                else JoinOrCreate(c, name, options, password);
                return true;
            }
            case ClientOp.JoinRoom:
            {
                if (!r.String(limits.MaxRoomNameLength * 4, out var name) || !r.String(limits.MaxPasswordLength * 4, out var password)) return false;
                JoinByName(c, name, password);
                return true;
            }
            case ClientOp.JoinRandomRoom:
            {
                if (!Values.ReadTable(ref r, limits, out var expected) || !r.VarInt(out var expectedMax)) return false;
                JoinRandom(c, expected, expectedMax);
                return true;
            }
            case ClientOp.LeaveRoom:
            {
                if (!r.Bool(out var inactive)) return false;
                if (c.Room != null) LeaveRoom(c, inactive, quietly: false);
                return true;
            }
            case ClientOp.SetRoomProperties:
            {
                if (!Values.ReadTable(ref r, limits, out var props) || !r.Bool(out var hasListed)) return false;
                List<string>? listed = null;
                if (hasListed && !Values.ReadKeys(ref r, limits, out listed)) return false;
                SetRoomProperties(c, props, listed);
                return true;
            }
            case ClientOp.SetPlayerProperties:
            {
                if (!Values.ReadTable(ref r, limits, out var props)) return false;
                SetPlayerProperties(c, props);
                return true;
            }
            case ClientOp.Instantiate:
            {
                if (!r.VarInt(out var viewId) || !r.String(limits.MaxTemplateNameLength * 4, out var template) || template.Length == 0 ||
                    !r.Vector3(out var pos) || !r.Quaternion(out var rot) || !r.Byte(out var group) ||
                    !Values.ReadList(ref r, limits, limits.MaxArguments, out var data)) return false;
                Instantiate(c, new ServerObject(viewId, c.Slot?.Number ?? 0, template, pos, rot, group, data));
                return true;
            }
            case ClientOp.Destroy:
            {
                if (!r.VarInt(out var viewId)) return false;
                DestroyObject(c, viewId);
                return true;
            }
            case ClientOp.Stream:
            {
                if (!r.VarInt(out var viewId) || r.Remaining > limits.MaxStreamBytes) return false;
                RelayStream(c, viewId, r.Rest);
                return true;
            }
            case ClientOp.Rpc:
            {
                if (!r.VarInt(out var viewId) || !r.Byte(out var target) || target > (byte)RpcTarget.Others ||
                    !r.String(limits.MaxRpcNameLength * 4, out var name) || name.Length == 0) return false;
                var args = r.Rest;
                // Decode once to be sure the arguments are well formed before anyone else sees them.
                var check = new WireReader(args);
                if (!Values.ReadList(ref check, limits, limits.MaxArguments, out _) || !check.AtEnd) return false;
                RelayRpc(c, viewId, (RpcTarget)target, name, args);
                return true;
            }
            case ClientOp.LoadLevel:
            {
                if (!r.String(limits.MaxRoomNameLength * 4, out var level)) return false;
                LoadLevel(c, level);
                return true;
            }
            case ClientOp.UseTicket:
            {
                if (!r.String(128, out var ticket) || !r.String(limits.MaxPasswordLength * 4, out var password)) return false;
                UseTicket(c, ticket, password);
                return true;
            }
            case ClientOp.Ping:
            {
                if (!r.Double(out var clientTime)) return false;
                Begin(ServerOp.Pong);
                writer.Double(clientTime);
                writer.Double(Time);
                SendTo(c, DeliveryMethod.Unreliable);
                return true;
            }
            default:
                return false;
        }
    }

    private bool ReadOptions(ref WireReader r, out RoomOptions options)
    {
        options = new RoomOptions();
        if (!r.VarInt(out var max) || !r.Bool(out var visible) || !r.Bool(out var open) || !r.VarInt(out var ttl) || !r.Bool(out var publish)) return false;
        if (!Values.ReadTable(ref r, limits, out var props)) return false;
        if (!r.Count(limits.MaxTableEntries, out var n)) return false;
        for (var i = 0; i < n; i++)
        {
            if (!r.String(limits.MaxKeyLength * 4, out var key)) return false;
            options.PropertiesListedInLobby.Add(key);
        }
        options.MaxPlayers = max;
        options.IsVisible = visible;
        options.IsOpen = open;
        options.PlayerTtlSeconds = Math.Clamp(ttl, 0, 3600);
        options.PublishUserId = publish;
        options.CustomProperties = props;
        return true;
    }

    // ---- sending ----

    private void Begin(ServerOp op)
    {
        writer.Reset();
        writer.Byte((byte)op);
    }

    private void SendTo(ServerClient c, DeliveryMethod method)
    {
        if (c.Dropped) return;
        c.Peer.Send(writer.Buffer, 0, writer.Length, method);
        Statistics.MessagesOut++;
        Statistics.BytesOut += writer.Length;
    }

    private void SendToRoom(ServerRoom room, ServerClient? except, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        foreach (var s in room.Slots)
            if (s.Client != null && s.Client != except) SendTo(s.Client, method);
    }

}

/// <summary>Counts kept by the server, read by benchmarks and tests.</summary>
public sealed class ServerStatistics
{
    public long MessagesIn;
    public long MessagesOut;
    public long BytesIn;
    public long BytesOut;
    public long StreamsRelayed;
    public long StreamsIgnored;
    public long RpcsRelayed;
    public long Discarded;
    public long Strikes;
    public long DroppedClients;

    /// <summary>Relays discarded because their sender was past its out-bytes budget.</summary>
    public long OverBudget;

    /// <summary>Connections refused (version, full server, too many from one address).</summary>
    public long Refused;

    /// <summary>Room-list updates sent to lobby clients.</summary>
    public long LobbyUpdates;

    public long WrongPasswords;
    public long PasswordTriesRefused;
    public long JoinsRefused;
    public long PropertyChangesRefused;
    public long ObjectsRefused;

    /// <summary>Players sent to another server of the directory, and tickets taken here.</summary>
    public long Redirects;
    public long TicketsTaken;
    public long TicketsRefused;
    public long DirectoryFailures;
}

/// <summary>A snapshot of one room for tests and logs.</summary>
public sealed record RoomView(string Name, int MaxPlayers, int Master, string Level, int ObjectCount, IReadOnlyList<(int Number, string NickName, bool Active)> Players);
