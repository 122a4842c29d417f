/*
 * Runs the game's room service over a RoomClient, or over a room kept in memory while offline mode
 * is on; most members branch on that flag first. World steps drive it: the frame start empties the
 * offline event queue and then polls the client, whose events Hook turns into callbacks, remote
 * calls, stream reads and object changes; the frame end writes the owned objects' streams and
 * flushes. The object table, template building and callback targets live in MultiplayerBase, so
 * both modes share them. Install must run before components look the service up, and Dispose ends
 * the client and any hosted server.
 */
using System.Net.Sockets;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>
/// The room service as the game sees it: the client of a room server (a configured one, or one hosted in this
/// process on the loopback address), or its offline mode. Its events run in the world's frame start, between
/// frames; the owner's streams go out at the end of a frame at <see cref="SendRate"/>.
/// </summary>
public sealed class NetworkService : MultiplayerBase, IWorldSystem, IDisposable
{
    private readonly NetworkSettings settings;
    private readonly RoomClient client;
    /// <summary>
    /// One stream serves both writing and reading, so each use begins with BeginWrite or BeginRead
    /// and nothing in it outlives a single OnSerializeView call.
    /// </summary>
    private readonly NetworkStream stream = new();
    private readonly WireWriter payload = new(512);
    /// <summary>
    /// Filled anew on each send round, so a component that creates or destroys network objects
    /// while it serializes does not change the collection being walked.
    /// </summary>
    private readonly List<NetworkView> sendScratch = new();
    /// <summary>
    /// Offline changes take effect at once, but their callbacks wait here until the next frame
    /// start, so no handler runs inside the call that caused it.
    /// </summary>
    private readonly Queue<Action> offlineEvents = new();
    private RoomServer? embedded;
    private NetRoom? offlineRoom;
    private bool offline;
    private string nickName = "";
    /// <summary>
    /// Seconds gathered towards the next stream round; after a round at most one interval is
    /// carried over.
    /// </summary>
    private float sendClock;

    public NetworkService(World world, NetworkSettings? settings = null)
    {
        this.settings = settings ?? new NetworkSettings();
        Bind(world);
        client = new RoomClient(new ClientSettings
        {
            GameVersion = this.settings.GameVersion,
            UserId = this.settings.UserId ?? KeptUserId(world),
            Log = world.Log.Write,
        });
        // Hooked once, here: a second call would subscribe every handler again, and each callback
        // would then run twice.
        Hook();
    }

    /// <summary>The profile's key for this game's secret user id in the room service.</summary>
    public const string UserIdKey = "NetUserId";

    /// <summary>
    /// The user id kept in the profile, made once: a game that crashed and started again is the same user, so
    /// the server hands it back its kept slot in a room.
    /// </summary>
    private static string KeptUserId(World world)
    {
        var id = world.Store.GetString(UserIdKey);
        // A shorter or missing id is replaced. The new one has 32 hexadecimal digits, so it passes
        // this check on the next start.
        if (id.Length >= 16) return id;
        id = Guid.NewGuid().ToString("N");
        world.Store.SetString(UserIdKey, id);
        // Saved at once, so the id survives even if the game crashes before its next regular save.
        world.Store.Save();
        return id;
    }

    /// <summary>Makes the service the world's room service and steps it with the world.</summary>
    public static NetworkService Install(World world, NetworkSettings? settings = null)
    {
        var service = new NetworkService(world, settings);
        // Callback targets belong to one service instance. If a component asked for the service
        // earlier, MultiplayerAccess would have set a LocalMultiplayer, and the targets added to
        // that one would not be heard here.
        world.Services.Set<IMultiplayer>(service);
        world.AddSystem(service);
        return service;
    }

    /// <summary>The server this process hosts, if it hosts one.</summary>
    public RoomServer? EmbeddedServer => embedded;

    public RoomClient Client => client;

    public override bool OfflineMode
    {
        get => offline;
        set
        {
            if (value == offline) return;
            // Switching on needs a disconnected client, because the flag hides the client's room
            // and state from every property below. A refused switch leaves the mode as it was.
            if (value && client.State != ClientState.Disconnected)
            {
                World.Log.Write("offline mode can only be switched on while disconnected");
                return;
            }
            offline = value;
            // Switching on reports a connection at the next frame start, as a real connect would;
            // switching off drops the offline room and its objects without a callback.
            if (value) offlineEvents.Enqueue(() => Raise(t => t.OnConnectedToMaster()));
            else LeaveOfflineRoom(raise: false);
        }
    }

    public override bool IsConnected => offline || client.IsConnected;
    public override bool InRoom => offline ? offlineRoom != null : client.InRoom;
    public override bool InLobby => !offline && client.InLobby;
    public override int RoundTripTime => offline ? 0 : client.RoundTripTime;
    /// <summary>
    /// Without a server clock the world's unscaled time stands in, so the value can jump when a
    /// connection starts or ends.
    /// </summary>
    public override double ServerTime => offline || !client.IsConnected ? World.Time.UnscaledTime : client.ServerTime;
    /// <summary>
    /// The base class derives LocalPlayer, MasterClient, IsMasterClient and PlayerList from this
    /// room, so choosing the room here switches all four between the modes.
    /// </summary>
    public override NetRoom? CurrentRoom => offline ? offlineRoom : client.Room;
    public override IReadOnlyCollection<RoomInfo> RoomList => offline ? [] : client.RoomList;
    /// <summary>
    /// The base answers 1 in offline mode and 0 while not connected. Once connected the count is at
    /// least 1, since this player is online even if the lobby has reported 0.
    /// </summary>
    public override int PlayersOnline => offline || !client.IsConnected ? base.PlayersOnline : Math.Max(1, client.PlayersOnline);

    public override string GameVersion
    {
        get => client.GameVersion;
        set => client.GameVersion = value;
    }

    public override string NickName
    {
        get => nickName;
        set
        {
            client.NickName = value ?? "";
            // Read back from the client, so this copy, which also names the player in an offline
            // room, matches what the client holds after the set.
            nickName = client.NickName;
        }
    }

    public override void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties)
    {
        var changes = ToTable(properties);
        if (offline)
        {
            // The player is captured now, so the queued callback still names it if the room is
            // left before the next frame start.
            var me = offlineRoom?.LocalPlayer;
            if (me == null) return;
            Values.Merge(me.CustomProperties, changes);
            offlineEvents.Enqueue(() => Raise(t => t.OnPlayerPropertiesUpdate(me, changes)));
            return;
        }
        if (!client.SetLocalPlayerProperties(changes)) World.Log.Write("player properties not set: past the service's bounds");
    }

    // ---- connection ----

    public override void Connect()
    {
        if (offline)
        {
            offlineEvents.Enqueue(() => Raise(t => t.OnConnectedToMaster()));
            return;
        }
        // A connect while one is under way or established is ignored, with no callback.
        if (client.State != ClientState.Disconnected) return;
        // HostEmbedded runs only when no host is configured, so a game with its own server address
        // never opens a local port.
        var (host, port) = settings.ServerHost != null ? (settings.ServerHost, settings.ServerPort) : ("127.0.0.1", HostEmbedded());
        World.Log.Write($"connecting to the room server at {host}:{port}");
        client.Connect(host, port);
    }

    /// <summary>
    /// Milliseconds between the hosted server's update rounds, which makes about 66 rounds a
    /// second.
    /// </summary>
    public const int EmbeddedUpdatePeriodMs = 15;

    /// <summary>Starts the in-process server once; when its port is taken, another game on this machine hosts it.</summary>
    private int HostEmbedded()
    {
        // A reconnect reuses the running server and its port instead of starting another.
        if (embedded != null) return embedded.Port;
        // The game's own server serves this machine: the library's slower round spares the player's CPU, and
        // sends still leave at once, so a room answers in a few milliseconds all the same.
        var server = new RoomServer(new ServerSettings { GameVersion = settings.GameVersion, Log = World.Log.Write, UpdatePeriodMs = EmbeddedUpdatePeriodMs });
        try
        {
            var port = server.Start(settings.EmbeddedPort, settings.EmbeddedBind);
            server.StartThread();
            // Kept only after both the start and the thread succeeded; after a failed start the
            // field stays null, and the next Connect tries to host again.
            embedded = server;
            return port;
        }
        catch (SocketException)
        {
            server.Dispose();
            World.Log.Write($"port {settings.EmbeddedPort} is in use; joining the room server already there");
            return settings.EmbeddedPort;
        }
    }

    public override void Disconnect()
    {
        if (offline)
        {
            // Queues OnLeftRoom first, when there was a room, so handlers hear of leaving before
            // they hear of the disconnect.
            LeaveOfflineRoom(raise: true);
            offlineEvents.Enqueue(() => Raise(t => t.OnDisconnected(DisconnectCause.ClientRequest, "disconnected by the player")));
            return;
        }
        client.Disconnect();
    }

    public void Dispose()
    {
        // The client closes before the server it may be connected to.
        client.Dispose();
        embedded?.Dispose();
        embedded = null;
    }

    // ---- rooms ----

    public override void JoinLobby()
    {
        if (!offline) client.JoinLobby();
    }

    public override void JoinRandomRoom(IReadOnlyDictionary<string, object>? expectedProperties = null, int expectedMaxPlayers = 0)
    {
        if (offline)
        {
            // Offline there is nobody else: a random join makes a room with the expected properties.
            var options = new RoomOptions { MaxPlayers = expectedMaxPlayers, CustomProperties = ToTable(expectedProperties) };
            // Passing created as false means that only OnJoinedRoom follows, without
            // OnCreatedRoom.
            EnterOfflineRoom("offline room", options, created: false);
            return;
        }
        // Null is passed on as null, which keeps "no expectation given" distinct from an empty
        // table.
        client.JoinRandomRoom(expectedProperties == null ? null : ToTable(expectedProperties), expectedMaxPlayers);
    }

    public override void CreateRoom(string? name, RoomOptions options)
    {
        // The password is taken out before the modes part, so an offline room does not show it
        // among its properties either.
        var (safe, password) = TakePassword(options);
        if (offline) EnterOfflineRoom(string.IsNullOrWhiteSpace(name) ? "offline room" : name, safe, created: true);
        else client.CreateRoom(name, safe, password);
    }

    public override void JoinOrCreateRoom(string name, RoomOptions options)
    {
        var (safe, password) = TakePassword(options);
        // No other room exists offline, so this always counts as creating one, unless the player
        // is already in a room.
        if (offline) EnterOfflineRoom(name, safe, created: true);
        else client.JoinOrCreateRoom(name, safe, password);
    }

    public override void JoinRoom(string name, string? password = null)
    {
        if (offline)
        {
            offlineEvents.Enqueue(() => Raise(t => t.OnJoinRoomFailed(RoomError.RoomNotFound, "Offline there are no rooms to join.")));
            return;
        }
        client.JoinRoom(name, password);
    }

    /// <summary>
    /// The "password" room property is the room's join secret: the server checks it and nobody receives it,
    /// so it leaves the published properties and the lobby list here.
    /// </summary>
    private static (RoomOptions, string?) TakePassword(RoomOptions options)
    {
        // Without a password the caller's own options object is passed on, not a copy.
        if (!options.CustomProperties.TryGetValue("password", out var value)) return (options, null);
        // The password is removed from a copy, so the caller can use the same options, password
        // included, for another room.
        var copy = new RoomOptions
        {
            MaxPlayers = options.MaxPlayers,
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            PlayerTtlSeconds = options.PlayerTtlSeconds,
            PublishUserId = options.PublishUserId,
            CustomProperties = new Dictionary<string, object?>(options.CustomProperties, StringComparer.Ordinal),
            PropertiesListedInLobby = options.PropertiesListedInLobby.Where(k => k != "password").ToList(),
        };
        copy.CustomProperties.Remove("password");
        return (copy, value as string);
    }

    public override void LeaveRoom(bool becomeInactive = true)
    {
        // An offline slot is never kept for a rejoin, so becomeInactive matters only online.
        if (offline) LeaveOfflineRoom(raise: true);
        else client.LeaveRoom(becomeInactive);
    }

    public override void SetRoomProperties(IReadOnlyDictionary<string, object> properties, IReadOnlyList<string>? listedInLobby = null)
    {
        var changes = ToTable(properties);
        // The name is also dropped from the lobby list, while a null list stays null.
        var listed = listedInLobby?.Where(k => k != "password").ToList();
        if (changes.Remove("password")) World.Log.Write("the room password is set when the room is made and is never published");
        if (offline)
        {
            if (offlineRoom == null) return;
            Values.Merge(offlineRoom.CustomProperties, changes);
            offlineEvents.Enqueue(() => Raise(t => t.OnRoomPropertiesUpdate(changes)));
            return;
        }
        // A refusal is logged only inside a room, where the bounds explain it; outside one the
        // call does nothing and stays silent.
        if (!client.SetRoomProperties(changes, listed) && client.InRoom) World.Log.Write("room properties not sent: past the service's bounds");
    }

    private void EnterOfflineRoom(string name, RoomOptions options, bool created)
    {
        // One offline room at a time: a second create or join fails through OnJoinRoomFailed, and
        // the current room stays untouched.
        if (offlineRoom != null)
        {
            offlineEvents.Enqueue(() => Raise(t => t.OnJoinRoomFailed(RoomError.AlreadyInRoom, "Already in a room.")));
            return;
        }
        // InRoom and CurrentRoom answer for the new room at once, while the callbacks follow at
        // the next frame start.
        offlineRoom = NetRoom.CreateOffline(name, options, nickName);
        offlineEvents.Enqueue(() =>
        {
            if (created) Raise(t => t.OnCreatedRoom());
            Raise(t => t.OnJoinedRoom());
        });
    }

    private void LeaveOfflineRoom(bool raise)
    {
        if (offlineRoom == null) return;
        // Cleared before the objects are released, so code that runs as they go already sees no
        // room.
        offlineRoom = null;
        ReleaseViews(_ => true);
        if (raise) offlineEvents.Enqueue(() => Raise(t => t.OnLeftRoom()));
    }

    // ---- objects, calls, levels ----

    public override GameObject Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        data ??= [];
        // Local objects take ids from NextLocalViewId, starting at ViewIdsPerPlayer + 1, and are
        // announced to nobody.
        if (offline || !client.InRoom) return base.Instantiate(templateName, position, rotation, group, data);
        // Checked before an id is allocated, so a wrong name costs no view id and tells the room
        // nothing.
        if (!World.Templates.Contains(templateName)) throw new KeyNotFoundException($"no template '{templateName}'");
        var viewId = client.AllocateViewId();
        // Built here before the room is told, so the caller gets a finished object in the same
        // call. If the client refuses the creation data, the object remains, but only on this
        // machine.
        var go = Build(templateName, position, rotation, group, data, viewId, client.Room!.LocalPlayer!.Number, isMine: true);
        if (!client.Instantiate(viewId, templateName, position, rotation, group, data))
            World.Log.Write($"'{templateName}' was made here only: its creation data is past the service's bounds");
        return go;
    }

    protected override void OwnViewGone(NetworkView view)
    {
        // ViewGone calls this only for an owned view not yet marked released. Objects dropped
        // because the room ended are marked first, so they send no destroy message.
        if (!offline && client.InRoom) client.Destroy(view.ViewId);
    }

    internal override void SendRpc(NetworkView view, string name, RpcTarget target, object?[] args)
    {
        // A released view has no counterpart in the room any more, so its calls fall back to the
        // local rule: a call to all runs here, others reach nobody.
        if (offline || !client.InRoom || view.Released)
        {
            base.SendRpc(view, name, target, args);
            return;
        }
        // What every copy would refuse is not sent at all; the refusal is logged here once.
        if (!RunHere(view, name, args, execute: false)) return;
        if (!client.Rpc(view.ViewId, target, name, args))
        {
            World.Log.Write($"remote call \"{name}\" not sent: its arguments are past the service's bounds");
            return;
        }
        // The sender runs its own call only after the client accepted it, so a call that could not
        // be sent does not run here alone.
        if (target == RpcTarget.All) RunHere(view, name, args);
    }

    public override void LoadLevel(string sceneName)
    {
        if (!offline && client.InRoom && AutomaticallySyncScene)
        {
            // Only the master client tells the room. Another player's load goes ahead, but on this
            // machine alone.
            if (IsMasterClient) client.LoadLevel(sceneName);
            else World.Log.Write($"level \"{sceneName}\" loaded here only: this player is not the master client");
        }
        LoadLocally(sceneName);
    }

    // ---- the service's events, between frames ----

    void IWorldSystem.BeginFrame(float unscaledDelta)
    {
        while (offlineEvents.Count > 0) offlineEvents.Dequeue()();
        // Polled after the offline queue is empty, including events its own handlers added. The
        // client's events arrive inside this call, so their handlers may change the world
        // directly.
        client.Poll();
    }

    void IWorldSystem.EndFrame()
    {
        // Streams are written before the flush so that they leave in this frame.
        SendStreamsWhenDue();
        client.Flush(); // the frame's calls and updates leave now, not at the network library's next round
    }

    private void SendStreamsWhenDue()
    {
        // A rate of zero or less switches streams off and also guards the division below.
        if (offline || !client.InRoom || SendRate <= 0) return;
        sendClock += World.Time.UnscaledDeltaTime;
        var interval = 1f / SendRate;
        if (sendClock < interval) return;
        // The remainder carries over to keep the average rate. At 20 a second the interval is 0.05
        // s: frames of 0.016 s send on the fourth, at 0.064, and keep 0.014. After a 0.3 s frame
        // the remaining 0.25 is cut to 0.05, so one extra round follows on the next frame instead
        // of a burst.
        sendClock = Math.Min(sendClock - interval, interval);
        SendStreams();
    }

    /// <summary>Each owned object with observed components sends one update: its sections, each with its length.</summary>
    private void SendStreams()
    {
        sendScratch.Clear();
        foreach (var v in Views)
            if (v.IsMine && !v.IsDestroyed && v.Observed.Count > 0) sendScratch.Add(v);
        // The view is left null here and filled in for each object below; the sender and time are
        // the same for the whole round.
        var info = new StreamInfo(LocalPlayer, client.ServerTime, null!);
        foreach (var view in sendScratch)
        {
            payload.Reset();
            foreach (var o in view.Observed)
            {
                // Emptied for each component, so the length written below covers that component's
                // section alone.
                stream.Writer.Reset();
                stream.BeginWrite();
                o.OnSerializeView(stream, info with { View = view });
                // The length goes before the bytes. Components writing 12 and 0 bytes give 12, the
                // 12 bytes, then 0. OnStream matches sections by position, so Observed needs the
                // same order on every machine.
                payload.VarUInt((uint)stream.Writer.Length);
                payload.Raw(stream.Writer.Span);
            }
            // A refused update is dropped, not queued; the next round writes the object's state
            // afresh.
            if (!client.SendStream(view.ViewId, payload.Span))
                World.Log.Write($"stream of '{view.GameObject.Name}' not sent: {payload.Length} bytes is past the bound");
        }
    }

    private void OnStream(int viewId, int sender, double serverTime, ReadOnlySpan<byte> data)
    {
        var view = FindView(viewId);
        // The server relays only the owner's streams; a copy still reads none from anyone else.
        if (view == null || view.IsMine || view.IsDestroyed || sender != view.OwnerNumber) return;
        var info = new StreamInfo(CurrentRoom?.Find(sender), serverTime, view);
        var r = new WireReader(data);
        foreach (var o in view.Observed)
        {
            // A length that is refused or runs past the remaining bytes ends the reading. Sections
            // before it have already been applied.
            if (!r.Count(client.Limits.MaxStreamBytes, out var n) || n > r.Remaining) return;
            var rest = r.Rest;
            stream.BeginRead(rest[..n]);
            // The reader moves on before the component reads. With 10 bytes left and a length of
            // 4, the component gets 4 and the next section starts at the other 6, however little
            // the component consumed.
            r = new WireReader(rest[n..]);
            o.OnSerializeView(stream, info);
        }
    }

    private void Hook()
    {
        client.Connected += () => Raise(t => t.OnConnectedToMaster());
        client.Disconnected += (cause, reason) =>
        {
            World.Log.Write($"disconnected from the room server: {reason}");
            Raise(t => t.OnDisconnected(cause, reason));
        };
        client.RoomListUpdated += rooms => Raise(t => t.OnRoomListUpdate(rooms));
        client.CreatedRoom += () => Raise(t => t.OnCreatedRoom());
        client.JoinedRoom += () => Raise(t => t.OnJoinedRoom());
        client.CreateRoomFailed += (e, m) => Raise(t => t.OnCreateRoomFailed(e, m));
        client.JoinRoomFailed += (e, m) => Raise(t => t.OnJoinRoomFailed(e, m));
        client.JoinRandomFailed += (e, m) => Raise(t => t.OnJoinRandomFailed(e, m));
        client.LeftRoom += () =>
        {
            // Objects go before the callback, so OnLeftRoom handlers no longer find the room's
            // views.
            ReleaseViews(_ => true);
            Raise(t => t.OnLeftRoom());
        };
        client.PlayerEntered += p => Raise(t => t.OnPlayerEnteredRoom(p));
        client.PlayerLeft += p => Raise(t => t.OnPlayerLeftRoom(p));
        client.PlayerPropertiesChanged += (p, ch) => Raise(t => t.OnPlayerPropertiesUpdate(p, ch));
        client.RoomPropertiesChanged += ch => Raise(t => t.OnRoomPropertiesUpdate(ch));
        client.MasterClientSwitched += p => Raise(t => t.OnMasterClientSwitched(p));
        client.ObjectInstantiated += OnObjectInstantiated;
        client.ObjectDestroyed += ReleaseView;
        client.StreamReceived += OnStream;
        client.RpcReceived += (viewId, sender, time, name, args) =>
        {
            var view = FindView(viewId);
            // A call can name an object this game skipped or has already released, so it is logged
            // and dropped.
            if (view == null) { World.Log.Write($"remote call \"{name}\" for unknown object {viewId} ignored"); return; }
            RunFromRoom(view, name, args, sender, time);
        };
        client.LevelLoadRequested += level =>
        {
            // Each player's own flag decides whether it follows the master client's load.
            if (!AutomaticallySyncScene) return;
            if (World.Scenes.Find(level) == null) { World.Log.Write($"the master client loaded \"{level}\", a level this game does not have"); return; }
            // Loaded directly rather than posted, since this event already runs between frames.
            World.Scenes.Load(level);
        };
    }

    private void OnObjectInstantiated(NetObjectInfo o)
    {
        // An id that is already known keeps its object, so a repeated announcement builds no
        // second copy.
        if (FindView(o.ViewId) != null) return;
        if (!World.Templates.Contains(o.Template))
        {
            // The object stays unknown here, so its later streams are ignored and its remote calls
            // are logged and dropped.
            World.Log.Write($"player {o.Owner} made '{o.Template}', a template this game does not have; skipped");
            return;
        }
        // Not being ours, the copy sends no streams, takes its state from the owner's, and is
        // refused by Destroy on this machine.
        Build(o.Template, o.Position, o.Rotation, o.Group, o.Data, o.ViewId, o.Owner, isMine: false);
    }
}
