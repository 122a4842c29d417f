using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Platform;
using FourBanners.Game.State;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// The nickname field of the online screen: shows the stored nickname and makes it the room service's;
/// a name typed and confirmed is stored at once. A blank name becomes a fresh "Guest#" name, so the
/// player is never nameless in a room.
/// </summary>
public sealed class PlayerNameInputField : Component, IDumpValues
{
    public string playerNamePrefKey = SaveKeys.PlayerName.Name;
    public InputField? _inputField;

    protected override void OnEnable()
    {
        _inputField ??= GetComponent<InputField>();
        var name = World.Store.HasKey(playerNamePrefKey) ? World.Store.GetString(playerNamePrefKey) : "";
        if (_inputField != null) _inputField.Value = name;
        World.Multiplayer().NickName = name;
    }

    /// <summary>The name the player goes online with: the stored one, or a made-up one stored now.</summary>
    public string EnsureName()
    {
        var stored = World.Store.HasKey(playerNamePrefKey) ? World.Store.GetString(playerNamePrefKey) : "";
        if (string.IsNullOrWhiteSpace(stored)) return SetPlayerName("");
        World.Multiplayer().NickName = stored;
        return World.Multiplayer().NickName;
    }

    /// <summary>Stores and uses <paramref name="value"/>, or a "Guest#" name when it is blank; answers the name in use.</summary>
    public string SetPlayerName(string value)
    {
        var service = World.Multiplayer();
        var name = (value ?? "").Trim();
        if (name.Length == 0)
        {
            var limit = World.Content().Load<LobbyContent>().guestNumberLimit;
            name = SaveKeys.GuestName(World.Random.Range(0, limit));
        }
        service.NickName = name;
        // What the service keeps (cleaned of control marks, cut to its bound) is what the room shows: store that.
        if (service.NickName.Trim().Length > 0) name = service.NickName;
        if (_inputField != null) _inputField.Value = name;
        World.Store.SetString(playerNamePrefKey, name);
        World.Store.Save();
        return name;
    }

    public void DumpValues(DumpValues values) => values.Add("nickName", World.Multiplayer().NickName);
}
