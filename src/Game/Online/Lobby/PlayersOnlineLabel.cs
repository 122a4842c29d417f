using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// How many players the room service counts online (every server of a shared directory), shown while the
/// player is connected; the text is remade only when the number changes.
/// </summary>
public sealed class PlayersOnlineLabel : Component, IDumpValues
{
    public Text? label;
    public string format = "{0}";

    private int shown = -1;

    protected override void Update()
    {
        var mp = World.Multiplayer();
        var count = mp.IsConnected ? mp.PlayersOnline : 0;
        if (count == shown || label == null) return;
        shown = count;
        label.Content = count > 0 ? string.Format(CultureInfo.InvariantCulture, format, count) : "";
    }

    public void DumpValues(DumpValues values) => values.Add("playersOnline", shown);
}
