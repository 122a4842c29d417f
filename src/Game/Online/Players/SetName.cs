using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Game.State;

namespace FourBanners.Game.Online.Players;

/// <summary>The nickname label: the room's nickname while connected, else the stored player name.</summary>
public sealed class SetName : Component
{
    public string playerNamePrefKey = SaveKeys.PlayerName.Name;
    public Text? _nameText;

    protected override void Start()
    {
        _nameText = GetComponent<Text>();
        if (_nameText == null) return;
        var mp = World.Multiplayer();
        if (mp.IsConnected) _nameText.Content = mp.NickName;
        else if (World.Store.HasKey(playerNamePrefKey)) _nameText.Content = World.Store.GetString(playerNamePrefKey);
    }
}

/// <summary>
/// The device identifier label and its copy button. The identifier stays on this machine: it is shown to the
/// player and put on the clipboard, never published to the room.
/// </summary>
public sealed class PersonUniqueId : Component
{
    public Text? gameId;

    protected override void Start()
    {
        if (gameId != null) gameId.Content = World.Device.DeviceId;
    }

    public void SetIdToBuffer()
    {
        if (gameId != null) World.Device.Clipboard = gameId.Content;
    }
}
