using System.Diagnostics;
using System.Numerics;
using LiteNetLib;

namespace FourBanners.Net;

/// <summary>Choices a client is made with.</summary>
public sealed class ClientSettings
{
    public string GameVersion { get; set; } = "1";
    public NetLimits Limits { get; init; } = NetLimits.Default;

    /// <summary>This client's secret identity; a rejoin of an inactive slot is matched by it. A fresh one per run by default.</summary>
    public string UserId { get; init; } = Guid.NewGuid().ToString("N");

    public int DisconnectTimeoutMs { get; init; } = 10_000;

    /// <summary>How often the client pings while it polls; the server counts a client that stops as gone.</summary>
    public int PingIntervalMs { get; init; } = 1000;

    /// <summary>Connection attempts before giving up, and the wait between them.</summary>
    /// <remarks>
    /// A server that answers a hello at once (one woken by the datagram) now and then sees its answer lost by the
    /// network library, which then says hello again only after this delay: a short delay bounds what that costs a
    /// connection (and a move to a room's server), and the attempts keep the whole wait at about 5 s.
    /// </remarks>
    public int ConnectAttempts { get; init; } = 50;
    public int ReconnectDelayMs { get; init; } = 100;

    /// <summary>
    /// Milliseconds between the network library's own rounds (resends, acknowledgements). Sends leave at
    /// <see cref="RoomClient.Flush"/> and at the end of <see cref="RoomClient.Poll"/> whatever this is.
    /// </summary>
    public int UpdatePeriodMs { get; init; } = 15;

    public Action<string>? Log { get; init; }
}

public enum ClientState
{
    Disconnected,
    Connecting,

    /// <summary>Connected to the server, not in a room.</summary>
    Connected,

    Joining,
    InRoom,
}

public delegate void StreamHandler(int viewId, int sender, double serverTime, ReadOnlySpan<byte> payload);
public delegate void RpcHandler(int viewId, int sender, double serverTime, string name, object?[] args);

/// <summary>
/// A client of the room server. Nothing happens behind the caller's back: events are raised only inside
/// <see cref="Poll"/>, on the thread that calls it (the game's main loop, between frames).
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly ClientSettings settings;
    private readonly NetLimits limits;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    private readonly WireWriter writer = new(512);
    private readonly Queue<Action> local = new();
    private readonly Dictionary<string, RoomInfo> roomList = new(StringComparer.Ordinal);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private NetPeer? peer;
    private string nickName = "";
    private double nextPing;
    private double serverOffset;
    private int viewSerial;
    private bool unsent;
    private readonly Dictionary<string, object?> localProperties = new(StringComparer.Ordinal);

    public RoomClient(ClientSettings? settings = null)
    {
        this.settings = settings ?? new ClientSettings();
        limits = this.settings.Limits;
        if (this.settings.UpdatePeriodMs < 1)
            throw new ArgumentOutOfRangeException(nameof(settings), this.settings.UpdatePeriodMs, "the update period is at least 1 ms");
        net = new NetManager(listener)
        {
            UpdateTime = this.settings.UpdatePeriodMs,
            AutoRecycle = true,
            DisconnectTimeout = this.settings.DisconnectTimeoutMs,
            MaxConnectAttempts = this.settings.ConnectAttempts,
            ReconnectDelay = this.settings.ReconnectDelayMs,
        };
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    public ClientState State { get; private set; }
    public bool IsConnected => State >= ClientState.Connected;
    public bool InRoom => State == ClientState.InRoom;
    public bool InLobby { get; private set; }
    public NetRoom? Room { get; private set; }
    public string UserId => settings.UserId;
    public NetLimits Limits => limits;

    public string GameVersion
    {
        get => settings.GameVersion;
        set => settings.GameVersion = value ?? "";
    }

    /// <summary>Round-trip time to the server in milliseconds.</summary>
    public int RoundTripTime => peer?.RoundTripTime ?? 0;

    /// <summary>The server's clock in seconds, estimated from the last pings.</summary>
    public double ServerTime => clock.Elapsed.TotalSeconds + serverOffset;

    /// <summary>The lobby's rooms as of the last update.</summary>
    public IReadOnlyCollection<RoomInfo> RoomList => roomList.Values;

    public string NickName
    {
        get => nickName;
        set
        {
            value = ShownText.Clean(value, limits.MaxNickNameLength); // as the server will store and show it
            if (value == nickName) return;
            nickName = value;
            if (!IsConnected) return;
            Begin(ClientOp.SetNickName);
            writer.String(value);
            Send();
        }
    }

    public event Action? Connected;
    public event Action<DisconnectCause, string>? Disconnected;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action<RoomError, string>? CreateRoomFailed;
    public event Action<RoomError, string>? JoinRoomFailed;
    public event Action<RoomError, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    public event Action<NetPlayer>? PlayerEntered;
    public event Action<NetPlayer>? PlayerLeft;
    public event Action<NetPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;
    public event Action<NetPlayer>? MasterClientSwitched;
    public event Action<NetObjectInfo>? ObjectInstantiated;
    public event Action<int>? ObjectDestroyed;
    public event StreamHandler? StreamReceived;
    public event RpcHandler? RpcReceived;
    public event Action<string>? LevelLoadRequested;

    private void Say(string line) => settings.Log?.Invoke(line);

    /// <summary>Starts connecting; <see cref="Connected"/> or <see cref="Disconnected"/> follows from a later <see cref="Poll"/>.</summary>
    public void Connect(string host, int port)
    {
        if (State != ClientState.Disconnected) return;
        Open(host, port);
    }

    /// <summary>Says hello to the server at the address; a failure is reported as a disconnect.</summary>
    private void Open(string host, int port)
    {
        current = (host, port);
        if (!net.IsRunning) net.Start();
        writer.Reset();
        writer.VarInt(Protocol.Version);
        writer.String(settings.GameVersion);
        writer.String(nickName);
        writer.String(settings.UserId);
        System.Net.IPEndPoint endPoint;
        try
        {
            endPoint = NetUtils.MakeEndPoint(host, port);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            var moved = move != null;
            move = null;
            State = ClientState.Disconnected;
            local.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ConnectionFailed, $"cannot find the {(moved ? "room's " : "")}server {host}:{port}: {e.Message}"));
            return;
        }
        if (move == null) State = ClientState.Connecting;
        peer = net.Connect(endPoint, writer.Span);
        if (peer == null)
        {
            move = null;
            State = ClientState.Disconnected;
            local.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ConnectionFailed, $"could not reach {host}:{port}"));
        }
    }

    /// <summary>Ends the session; the room is left and <see cref="Disconnected"/> follows from the next <see cref="Poll"/>.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        var p = peer;
        peer = null;
        move = null;
        p?.Disconnect();
        EndSession(DisconnectCause.ClientRequest, "disconnected by the player", queue: true);
    }

    public void Dispose()
    {
        Disconnect();
        while (local.Count > 0) local.Dequeue();
        net.Stop();
    }

    /// <summary>The period the network library was given, read back from it.</summary>
    internal int LibraryUpdatePeriodMs => net.UpdateTime;

    /// <summary>Raises every event that has arrived, in order, and keeps the clock in step; then flushes.</summary>
    public void Poll()
    {
        while (local.Count > 0) local.Dequeue()();
        if (!net.IsRunning) return;
        net.PollEvents();
        while (local.Count > 0) local.Dequeue()();
        if (IsConnected && move == null && clock.Elapsed.TotalSeconds >= nextPing) SendPing();
        Flush();
    }

    /// <summary>
    /// Hands everything sent since the last flush to the library's send round now, instead of at its next
    /// period. The game calls it once after a frame's sends, so they leave together and at once.
    /// </summary>
    public void Flush()
    {
        if (!unsent) return;
        unsent = false;
        if (net.IsRunning) net.TriggerUpdate();
    }

    private void SendPing()
    {
        nextPing = clock.Elapsed.TotalSeconds + settings.PingIntervalMs / 1000.0;
        Begin(ClientOp.Ping);
        writer.Double(clock.Elapsed.TotalSeconds);
        Send(DeliveryMethod.Unreliable);
    }

    private void EndSession(DisconnectCause cause, string reason, bool queue)
    {
        var wasInRoom = Room != null;
        State = ClientState.Disconnected;
        InLobby = false;
        Room = null;
        roomList.Clear();
        void Raise()
        {
            if (wasInRoom) LeftRoom?.Invoke();
            Disconnected?.Invoke(cause, reason);
        }
        if (queue) local.Enqueue(Raise);
        else Raise();
    }

    private void OnPeerDisconnected(NetPeer p, DisconnectInfo info)
    {
        if (p != peer) return; // an old session that this client already ended
        peer = null;
        var text = ReadReason(info);
        var (cause, reason) = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => (DisconnectCause.Refused, text ?? "the server refused the connection"),
            DisconnectReason.RemoteConnectionClose => (DisconnectCause.DroppedByServer, text ?? "the server closed the connection"),
            DisconnectReason.Timeout => (DisconnectCause.Timeout, "the server stopped answering"),
            DisconnectReason.ConnectionFailed => (DisconnectCause.ConnectionFailed, "no server answered"),
            DisconnectReason.DisconnectPeerCalled => (DisconnectCause.ClientRequest, "disconnected by the player"),
            _ => (DisconnectCause.NetworkError, info.Reason.ToString()),
        };
        if (move != null)
        {
            reason = $"could not reach the room's server {move.Value.Host}:{move.Value.Port}: {reason}";
            move = null;
        }
        Say($"disconnected: {cause}: {reason}");
        EndSession(cause, reason, queue: false);
    }

    private string? ReadReason(DisconnectInfo info)
    {
        if (info.AdditionalData == null || info.AdditionalData.AvailableBytes == 0) return null;
        var r = new WireReader(info.AdditionalData.GetRemainingBytesSpan());
        return r.String(1024, out var s) && s.Length > 0 ? s : null;
    }

    // ---- sending ----

    private void Begin(ClientOp op)
    {
        writer.Reset();
        writer.Byte((byte)op);
    }

    private void Send(DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (peer == null || move != null) return; // on the way to another server nothing goes out until it welcomes us
        peer.Send(writer.Buffer, 0, writer.Length, method);
        unsent = true;
    }

    private bool RequireConnected(Action<RoomError, string>? failed)
    {
        if (State == ClientState.Connected) return true;
        var (error, text) = State == ClientState.InRoom || State == ClientState.Joining
            ? (RoomError.AlreadyInRoom, "Already in a room.")
            : (RoomError.NotConnected, "Not connected to the server.");
        local.Enqueue(() => failed?.Invoke(error, text));
        return false;
    }

    public void JoinLobby()
    {
        if (!IsConnected || InLobby) return;
        InLobby = true;
        roomList.Clear();
        Begin(ClientOp.JoinLobby);
        Send();
    }

    public void LeaveLobby()
    {
        if (!InLobby) return;
        InLobby = false;
        roomList.Clear();
        Begin(ClientOp.LeaveLobby);
        Send();
    }

    public void CreateRoom(string? name, RoomOptions options, string? password = null) => RoomRequest(ClientOp.CreateRoom, name, options, password);

    public void JoinOrCreateRoom(string name, RoomOptions options, string? password = null) => RoomRequest(ClientOp.JoinOrCreateRoom, name, options, password);

    private void RoomRequest(ClientOp op, string? name, RoomOptions options, string? password)
    {
        if (!RequireConnected(CreateRoomFailed)) return;
        if ((name ?? "").Length > limits.MaxRoomNameLength || (password ?? "").Length > limits.MaxPasswordLength ||
            !Values.FitsTable(options.CustomProperties, limits) || options.PropertiesListedInLobby.Count > limits.MaxTableEntries)
        {
            local.Enqueue(() => CreateRoomFailed?.Invoke(RoomError.InvalidRequest, "The room's name, password or properties are too large."));
            return;
        }
        Begin(op);
        writer.String(name ?? "");
        options.Write(writer);
        writer.String(password ?? "");
        requestPassword = password ?? "";
        if (!Fits("the room request")) { local.Enqueue(() => CreateRoomFailed?.Invoke(RoomError.InvalidRequest, "The room's name, password or properties are too large.")); return; }
        State = ClientState.Joining;
        Send();
    }

    /// <summary>Joins by name; the server checks the password and answers wrong ones with <see cref="RoomError.WrongPassword"/>.</summary>
    public void JoinRoom(string name, string? password = null)
    {
        if (!RequireConnected(JoinRoomFailed)) return;
        if ((name ?? "").Length > limits.MaxRoomNameLength || (password ?? "").Length > limits.MaxPasswordLength)
        {
            local.Enqueue(() => JoinRoomFailed?.Invoke(RoomError.InvalidRequest, "The room name or password is too long."));
            return;
        }
        Begin(ClientOp.JoinRoom);
        writer.String(name ?? "");
        writer.String(password ?? "");
        requestPassword = password ?? "";
        if (!Fits("the join request")) { local.Enqueue(() => JoinRoomFailed?.Invoke(RoomError.InvalidRequest, "The room name or password is too long.")); return; }
        State = ClientState.Joining;
        Send();
    }

    /// <summary>Joins the first open room whose properties equal every expected one (and of that size, when not 0).</summary>
    public void JoinRandomRoom(IReadOnlyDictionary<string, object?>? expected = null, int expectedMaxPlayers = 0)
    {
        if (!RequireConnected(JoinRandomFailed)) return;
        if (expected != null && !Values.FitsTable(expected, limits))
        {
            local.Enqueue(() => JoinRandomFailed?.Invoke(RoomError.InvalidRequest, "Too many expected properties."));
            return;
        }
        requestPassword = "";
        Begin(ClientOp.JoinRandomRoom);
        Values.WriteTable(writer, expected ?? new Dictionary<string, object?>());
        writer.VarInt(expectedMaxPlayers);
        if (!Fits("the random join")) { local.Enqueue(() => JoinRandomFailed?.Invoke(RoomError.InvalidRequest, "Too many expected properties.")); return; }
        State = ClientState.Joining;
        Send();
    }

    /// <summary>
    /// Leaves the room; with <paramref name="becomeInactive"/> the server keeps this player's slot for a rejoin.
    /// A leave asked for while a join is still on its way is sent too: the server takes requests in order, so the
    /// join lands and is left again (or fails, and the leave is nothing), rather than the player ending up inside.
    /// </summary>
    public void LeaveRoom(bool becomeInactive = false)
    {
        if (State != ClientState.InRoom && State != ClientState.Joining) return;
        if (move != null)
        {
            leaveAfterMove = becomeInactive;
            return;
        }
        Begin(ClientOp.LeaveRoom);
        writer.Bool(becomeInactive);
        Send();
        State = ClientState.Joining; // until the server confirms
    }

    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes, IReadOnlyList<string>? listedInLobby = null)
    {
        if (Room == null || !Values.FitsTable(changes, limits)) return false;
        Begin(ClientOp.SetRoomProperties);
        Values.WriteTable(writer, changes);
        writer.Bool(listedInLobby != null);
        if (listedInLobby != null) Values.WriteKeys(writer, listedInLobby);
        if (!Fits("room properties")) return false;
        Send();
        return true;
    }

    /// <summary>
    /// Sets (merges) the local player's properties. Set before connecting or joining, they are kept here and
    /// travel with the connection and the join.
    /// </summary>
    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (!Values.FitsTable(changes, limits)) return false;
        var merged = new Dictionary<string, object?>(localProperties, StringComparer.Ordinal);
        Values.Merge(merged, changes);
        if (merged.Count > limits.MaxTableEntries) return false;
        Values.Merge(localProperties, changes);
        if (!IsConnected) return true;
        Begin(ClientOp.SetPlayerProperties);
        Values.WriteTable(writer, changes);
        if (!Fits("player properties")) return false;
        Send();
        return true;
    }

    /// <summary>Names a new network object of the local player; 0 when not in a room.</summary>
    public int AllocateViewId()
    {
        var me = Room?.LocalPlayer;
        if (me == null) return 0;
        viewSerial = viewSerial % (Protocol.ViewIdsPerPlayer - 1) + 1;
        return me.Number * Protocol.ViewIdsPerPlayer + viewSerial;
    }

    public bool Instantiate(int viewId, string template, Vector3 position, Quaternion rotation, byte group, IReadOnlyList<object?> data)
    {
        if (Room == null || template.Length == 0 || template.Length > limits.MaxTemplateNameLength || !Values.FitsList(data, limits)) return false;
        Begin(ClientOp.Instantiate);
        writer.VarInt(viewId);
        writer.String(template);
        writer.Vector3(position);
        writer.Quaternion(rotation);
        writer.Byte(group);
        Values.WriteList(writer, data);
        if (!Fits("creation data")) return false;
        Send();
        return true;
    }

    public void Destroy(int viewId)
    {
        if (Room == null) return;
        Begin(ClientOp.Destroy);
        writer.VarInt(viewId);
        Send();
    }

    /// <summary>Sends one stream update of an object this client owns (unreliable, sequenced).</summary>
    public bool SendStream(int viewId, ReadOnlySpan<byte> payload)
    {
        if (Room == null || payload.Length > limits.MaxStreamBytes) return false;
        Begin(ClientOp.Stream);
        writer.VarInt(viewId);
        writer.Raw(payload);
        Send(DeliveryMethod.Sequenced);
        return true;
    }

    /// <summary>Sends a remote call to the other players (a call to all is also run by the caller itself).</summary>
    public bool Rpc(int viewId, RpcTarget target, string name, IReadOnlyList<object?> args)
    {
        if (Room == null || name.Length == 0 || name.Length > limits.MaxRpcNameLength || !Values.FitsList(args, limits)) return false;
        Begin(ClientOp.Rpc);
        writer.VarInt(viewId);
        writer.Byte((byte)target);
        writer.String(name);
        Values.WriteList(writer, args);
        if (!Fits($"the call \"{name}\"")) return false;
        Send();
        return true;
    }

    /// <summary>As master client: every player of the room (and every later joiner) loads this level.</summary>
    public void LoadLevel(string level)
    {
        if (Room == null) return;
        Room.Level = level;
        Begin(ClientOp.LoadLevel);
        writer.String(level);
        Send();
    }

    /// <summary>Checks an outgoing message against the bounds the server enforces, so an honest client is never dropped.</summary>
    private bool Fits(string what)
    {
        if (writer.Length <= limits.MaxMessageBytes) return true;
        Say($"not sent: {what} is past the server's bounds");
        return false;
    }
}
