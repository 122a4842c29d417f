using System.Numerics;
using FourBanners.Engine;
using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>
/// What the game's components ask of the room service. The service adapter (<see cref="NetworkService"/>, online
/// or in its offline mode) and <see cref="LocalMultiplayer"/> (never connected) both answer it; components reach
/// it through <see cref="MultiplayerAccess.Multiplayer"/>.
/// </summary>
public interface IMultiplayer
{
    /// <summary>True while connected to a room server (or in the service's offline mode).</summary>
    bool IsConnected { get; }

    bool InRoom { get; }

    /// <summary>Round-trip time to the server in milliseconds.</summary>
    int RoundTripTime { get; }

    /// <summary>The local player's nickname in rooms.</summary>
    string NickName { get; set; }

    /// <summary>Sets (merges) the local player's custom properties, seen by every player of the room.</summary>
    void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties);

    /// <summary>Counts as connected with rooms and objects on this machine only.</summary>
    bool OfflineMode { get; set; }

    bool InLobby { get; }

    /// <summary>Must match the server's, or the connection is refused with the reason.</summary>
    string GameVersion { get; set; }

    /// <summary>When on, a level the master client loads through <see cref="LoadLevel(string)"/> is loaded by every player.</summary>
    bool AutomaticallySyncScene { get; set; }

    /// <summary>Stream updates per second of the objects this player owns.</summary>
    int SendRate { get; set; }

    /// <summary>The server's clock in seconds.</summary>
    double ServerTime { get; }

    bool IsMasterClient { get; }
    NetRoom? CurrentRoom { get; }
    NetPlayer? LocalPlayer { get; }
    NetPlayer? MasterClient { get; }

    /// <summary>The room's players in join order (empty outside a room).</summary>
    IReadOnlyList<NetPlayer> PlayerList { get; }

    /// <summary>The lobby's rooms as of the last update.</summary>
    IReadOnlyCollection<RoomInfo> RoomList { get; }

    /// <summary>Players connected to the room service (every server sharing its lobby), as the lobby last said.</summary>
    int PlayersOnline { get; }

    /// <summary>Connects with the configured server (or the embedded one); callbacks say how it went.</summary>
    void Connect();

    void Disconnect();
    void JoinLobby();

    /// <summary>Joins an open room whose properties equal each expected one; fails with a callback when none does.</summary>
    void JoinRandomRoom(IReadOnlyDictionary<string, object>? expectedProperties = null, int expectedMaxPlayers = 0);

    /// <summary>Creates a room. A "password" custom property becomes the room's join secret and is never published.</summary>
    void CreateRoom(string? name, RoomOptions options);

    void JoinRoom(string name, string? password = null);
    void JoinOrCreateRoom(string name, RoomOptions options);

    /// <summary>Leaves the room; with <paramref name="becomeInactive"/> the slot is kept for a rejoin.</summary>
    void LeaveRoom(bool becomeInactive = true);

    void SetRoomProperties(IReadOnlyDictionary<string, object> properties, IReadOnlyList<string>? listedInLobby = null);

    /// <summary>Creates a network object from a template; it works (locally) when not connected too.</summary>
    GameObject Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null);

    /// <summary>Destroys a network object everywhere (only its owner may).</summary>
    void Destroy(GameObject networkObject);

    /// <summary>Loads a level; the master client's load is followed by every player of the room.</summary>
    void LoadLevel(string sceneName);

    void LoadLevel(int buildIndex);

    void AddCallbackTarget(IMultiplayerCallbacks target);
    void RemoveCallbackTarget(IMultiplayerCallbacks target);

    NetworkView? FindView(int viewId);
}

/// <summary>The service as it answers while the game has never connected: every online branch is skipped.</summary>
public class LocalMultiplayer : MultiplayerBase
{
    public LocalMultiplayer() { }

    public LocalMultiplayer(World world) => Bind(world);

    public Dictionary<string, object> LocalPlayerProperties { get; } = new();

    public override bool IsConnected => false;
    public override bool InRoom => false;
    public override int RoundTripTime => 0;
    public override string NickName { get; set; } = "";
    public override double ServerTime => World.Time.UnscaledTime;

    public override void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties)
    {
        foreach (var (k, v) in properties) LocalPlayerProperties[k] = v;
    }

    public override void Connect()
    {
        World.Log.Write("no room service is set up in this world; staying offline");
        Queue(t => t.OnDisconnected(DisconnectCause.ConnectionFailed, "no room service is set up"));
    }

    public override void Disconnect() { }
    public override void JoinLobby() { }
    public override void JoinRandomRoom(IReadOnlyDictionary<string, object>? expectedProperties = null, int expectedMaxPlayers = 0) =>
        Queue(t => t.OnJoinRandomFailed(RoomError.NotConnected, "Not connected to the server."));
    public override void CreateRoom(string? name, RoomOptions options) =>
        Queue(t => t.OnCreateRoomFailed(RoomError.NotConnected, "Not connected to the server."));
    public override void JoinRoom(string name, string? password = null) =>
        Queue(t => t.OnJoinRoomFailed(RoomError.NotConnected, "Not connected to the server."));
    public override void JoinOrCreateRoom(string name, RoomOptions options) => CreateRoom(name, options);
    public override void LeaveRoom(bool becomeInactive = true) { }
    public override void SetRoomProperties(IReadOnlyDictionary<string, object> properties, IReadOnlyList<string>? listedInLobby = null) { }

    /// <summary>Callbacks of this service run on the main loop before the next frame, like the online ones.</summary>
    private void Queue(Action<IMultiplayerCallbacks> call) => World.Post(() => Raise(call));
}

public static class MultiplayerAccess
{
    /// <summary>The world's room service; a world that never set one gets a <see cref="LocalMultiplayer"/>.</summary>
    public static IMultiplayer Multiplayer(this World world)
    {
        // Called every frame by the fight components: the lookup must not allocate once the service exists.
        if (!world.Services.TryGet<IMultiplayer>(out var m))
        {
            m = new LocalMultiplayer(world);
            world.Services.Set(m);
        }
        if (m is MultiplayerBase b && !b.IsBound) b.Bind(world);
        return m;
    }
}
