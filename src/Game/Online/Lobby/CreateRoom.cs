using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// The create-room form: a named room (or one the server names, when the name is blank) on the picked
/// map, with a password when one is typed. The password goes to the server as the room's join secret;
/// the lobby only ever learns that the room is locked.
/// </summary>
public sealed class CreateRoom : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public InputField? _roomName, _roomPass;
    public string roomName = "", roomPass = "", mapName = "", mapMode = "";
    public readonly List<string> roomPropsInLobby = [LobbyLauncher.ModeKey, LobbyLauncher.MapKey, LobbyLauncher.PasswordKey];
    public LobbyLauncher? launcher;

    public void GetPasswordFromTextField(string value) => roomPass = value;

    public void OnClick_CreateRoom()
    {
        var content = World.Content().Load<LobbyContent>();
        if (World.Store.HasKey(MapList.MapKey)) mapName = World.Store.GetString(MapList.MapKey);
        if (mapName.Length == 0) mapName = content.maps[0].name;
        mapMode = content.Map(mapName)?.mode ?? content.otherMapMode;

        roomName = (_roomName?.Value ?? roomName).Trim();
        // Only a blank password is none: every other text, one character or more, locks the room.
        if (_roomPass != null) roomPass = _roomPass.Value;
        if (string.IsNullOrWhiteSpace(roomPass)) roomPass = "";

        if (launcher != null && !launcher.BeginRoomRequest()) return;
        var options = new RoomOptions
        {
            MaxPlayers = content.formMaxPlayers,
            PublishUserId = true,
            CustomProperties =
            {
                [LobbyLauncher.ModeKey] = mapMode,
                [LobbyLauncher.MapKey] = mapName,
                [LobbyLauncher.PasswordKey] = roomPass,
            },
            PropertiesListedInLobby = new List<string>(roomPropsInLobby),
        };
        // A blank name asks the server to name the room: a made-up name could be a stranger's room.
        World.Multiplayer().CreateRoom(roomName.Length == 0 ? null : roomName, options);
    }

    public void OnCreatedRoom() => World.Log.Write("Created room successfully.");

    public void DumpValues(DumpValues values)
    {
        values.Add("roomName", roomName);
        values.Add("mapName", mapName);
        values.Add("mapMode", mapMode);
        values.Add("locked", roomPass.Length > 0);
    }
}
