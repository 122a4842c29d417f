using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// One room of the browser: its name, players, mode and map, the map's icon, and a lock when the server
/// says the room asks for a password. A press joins an open room, or asks for the password first.
/// </summary>
public sealed class RoomListing : Component, IDumpValues
{
    public UiLook[] mapIconFirstLevel = [];
    public Text? _textName, _textCount, _textMode, _textMap;
    public bool _passwordExist;
    public GameObject? _EnterPassPopUp, _ProgresPanel, _lockImage;
    public Image? _scene_MapIcon;
    public EnterPassBtn? passwordPrompt;
    public LobbyLauncher? launcher;

    public RoomInfo? RoomInfo { get; private set; }

    public void SetRoomInfo(RoomInfo roomInfo, GameObject? EnterPassPopUp, GameObject? ProgresPanel)
    {
        RoomInfo = roomInfo;
        _EnterPassPopUp = EnterPassPopUp;
        _ProgresPanel = ProgresPanel;
        var texts = World.Content().Load<LobbyContent>().texts;
        if (_textName != null) _textName.Content = texts.roomName + roomInfo.Name;
        if (_textCount != null) _textCount.Content = texts.userCount + roomInfo.PlayerCount + " / " + roomInfo.MaxPlayers;
        if (_textMode != null) _textMode.Content = texts.modeLabel + Property(roomInfo, LobbyLauncher.ModeKey);
        if (_textMap != null) _textMap.Content = texts.mapLabel + Property(roomInfo, LobbyLauncher.MapKey);

        var maps = World.Content().Load<LobbyContent>().maps;
        var map = Property(roomInfo, LobbyLauncher.MapKey);
        for (var i = 0; i < maps.Count && i < mapIconFirstLevel.Length; i++)
            if (maps[i].name == map) mapIconFirstLevel[i].ApplyTo(_scene_MapIcon);

        // The server keeps the password and tells only whether there is one.
        _passwordExist = roomInfo.IsLocked;
        _lockImage?.SetActive(_passwordExist);
    }

    private static string Property(RoomInfo room, string key) =>
        room.CustomProperties.TryGetValue(key, out var v) && v != null ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    public void OnClick_Button()
    {
        if (RoomInfo == null) return;
        if (_passwordExist)
        {
            _EnterPassPopUp?.SetActive(true);
            if (passwordPrompt != null) passwordPrompt._currentRoom = this;
            return;
        }
        Join(null);
    }

    /// <summary>Asks the server to let this player in; the password, when given, is the server's to check.</summary>
    public void Join(string? password)
    {
        if (RoomInfo == null) return;
        if (launcher != null && !launcher.BeginRoomRequest()) return;
        _ProgresPanel?.SetActive(true);
        World.Multiplayer().JoinRoom(RoomInfo.Name, password);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("room", RoomInfo?.Name ?? "");
        values.Add("locked", _passwordExist);
        values.Add("count", _textCount?.Content ?? "");
    }
}
