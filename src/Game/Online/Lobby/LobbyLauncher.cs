using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// Connection and quick matchmaking, and the way from any room to its fight: goes online with the stored
/// nickname, finds or makes a room by its "mode" number, and once in a room opens the fight scene the
/// room's map (or quick-match mode) names. While a request is on its way <see cref="isConnecting"/> is
/// set and the progress label shows; every outcome, good or bad, clears both.
/// </summary>
public sealed class LobbyLauncher : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public const string ModeKey = "mode", MapKey = "map", PasswordKey = "password";

    public byte maxPlayersPerRoom = 10;
    public GameObject? controlPanel, progressLabel;
    public int mode;

    /// <summary>A request of this screen, or a quick match, is on its way.</summary>
    public bool isConnecting => requestPending || Quick.isConnecting;
    public string gameVersion = "";

    public PlayerNameInputField? nameField;
    public Text? status;
    public GameObject? joiningPanel;
    public RoomWaiting? waiting;

    private bool requestPending, roomIsOurs;
    private LobbyContent content = null!;

    /// <summary>What the screen says about the connection (also the last failure).</summary>
    public string Status => status?.Content ?? "";

    protected override void Awake()
    {
        content = World.Content().Load<LobbyContent>();
        // The version the service was set up with is the one the server expects.
        gameVersion = World.Multiplayer().GameVersion;
        World.Multiplayer().AutomaticallySyncScene = true;
        OnlineSession.Of(World);
        Quick.Ended += QuickMatchEnded;
    }

    protected override void OnDestroy() => Quick.Ended -= QuickMatchEnded;

    private QuickMatch Quick => QuickMatch.Of(World);

    protected override void Start()
    {
        progressLabel?.SetActive(false);
        controlPanel?.SetActive(true);
    }

    private IMultiplayer Service => World.Multiplayer();

    /// <summary>The online screen opened: connect (when needed) and list the lobby's rooms.</summary>
    public void GoOnline()
    {
        nameField?.EnsureName();
        if (Service.IsConnected)
        {
            EnterLobby();
            return;
        }
        Begin();
        ConnectToService();
    }

    /// <summary>Quick match for <paramref name="_mode"/>: 1 the free-for-all, any other number the team battle.</summary>
    public void ConnectToLobby(int _mode)
    {
        if (isConnecting) return; // one request at a time: a second press would join twice
        mode = _mode;
        nameField?.EnsureName();
        var connected = Service.IsConnected;
        if (!connected && status != null) status.Content = content.texts.connecting;
        if (!Quick.Start(_mode)) return;
        progressLabel?.SetActive(true);
    }

    /// <summary>A request of the form or the browser is on its way.</summary>
    public bool BeginRoomRequest()
    {
        if (isConnecting) return false;
        nameField?.EnsureName();
        Begin();
        return true;
    }

    public void DisconnectFromService()
    {
        Quick.Cancel();
        if (Service.InLobby || Service.IsConnected) Service.Disconnect();
        Finish();
    }

    private void Begin()
    {
        requestPending = true;
        progressLabel?.SetActive(true);
    }

    /// <summary>The request came to an end, whichever way.</summary>
    private void Finish(string? message = null)
    {
        requestPending = false;
        progressLabel?.SetActive(false);
        joiningPanel?.SetActive(false);
        controlPanel?.SetActive(true);
        if (message != null && status != null) status.Content = message;
    }

    private void ConnectToService()
    {
        Service.GameVersion = gameVersion;
        if (status != null) status.Content = content.texts.connecting;
        Service.Connect();
    }

    private void EnterLobby()
    {
        ShowName();
        Service.JoinLobby();
    }

    /// <summary>The status says who the player is online as (after a change of name too).</summary>
    public void ShowName()
    {
        if (status != null && Service.IsConnected && !isConnecting)
            status.Content = string.Format(CultureInfo.InvariantCulture, content.texts.connected, Service.NickName);
    }

    // ---- the service's answers ----

    public void OnConnectedToMaster()
    {
        // A quick match goes on to its room; any other connection is done.
        if (!Quick.isConnecting) Finish();
        EnterLobby();
    }

    /// <summary>The quick match came to an end: in its room (the fight opens or the room's panel says why not) or not.</summary>
    private void QuickMatchEnded(QuickMatch match, string? problem)
    {
        if (IsDestroyed) return;
        Finish(problem);
        if (problem != null) return;
        roomIsOurs = true;
        if (match.WaitingNote != null) waiting?.Show(match.WaitingNote);
    }

    public void OnCreateRoomFailed(RoomError error, string message)
    {
        if (!requestPending) return; // the quick match tells its own
        World.Log.Write("Room creation failed: " + message);
        Finish(string.Format(CultureInfo.InvariantCulture, content.texts.roomFailed, message));
    }

    public void OnJoinRoomFailed(RoomError error, string message)
    {
        if (!requestPending) return;
        // A wrong password is the password prompt's to tell.
        Finish(error == RoomError.WrongPassword ? null : string.Format(CultureInfo.InvariantCulture, content.texts.joinFailed, message));
    }

    public void OnJoinedRoom()
    {
        // Only a room this screen asked for is this screen's to open; a quick match opens its own.
        if (!requestPending) return;
        roomIsOurs = true;
        Finish();
        OpenFight();
    }

    public void OnMasterClientSwitched(NetPlayer newMaster)
    {
        // The room's first player left before its fight opened: the new master opens it.
        if (roomIsOurs && Service.IsMasterClient && Service.CurrentRoom is { Level: "" }) OpenFight();
    }

    public void OnLeftRoom()
    {
        roomIsOurs = false;
        waiting?.GameObject.SetActive(false);
        if (Service.IsConnected) EnterLobby();
    }

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        roomIsOurs = false;
        waiting?.GameObject.SetActive(false);
        World.Log.Write($"disconnected from the room service: {cause}: {reason}");
        Finish(cause == DisconnectCause.ClientRequest ? "" : string.Format(CultureInfo.InvariantCulture, content.texts.offline, reason));
    }

    /// <summary>
    /// The fight a room opens: its map's scene for a room made with the form, its quick-match mode's
    /// scene otherwise; null for a room that names neither.
    /// </summary>
    public static string? FightSceneOf(LobbyContent content, NetRoom room)
    {
        if (room.CustomProperties.TryGetValue(MapKey, out var map) && map is string name)
            return content.Map(name)?.scene;
        if (room.CustomProperties.TryGetValue(ModeKey, out var m) && m is int number)
            return content.QuickMatch(number)?.scene;
        return null;
    }

    /// <summary>The room's first player opens its fight for everyone; the others follow it through the service.</summary>
    private void OpenFight()
    {
        var room = Service.CurrentRoom;
        if (room == null) return;
        if (RoomFight.Open(World, FightSceneOf(content, room)) is { } why) waiting?.Show(why);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("isConnecting", isConnecting);
        values.Add("mode", mode);
        values.Add("status", Status);
        values.Add("connected", Service.IsConnected);
        values.Add("inRoom", Service.InRoom);
    }
}
