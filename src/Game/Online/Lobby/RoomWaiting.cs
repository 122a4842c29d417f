using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// The room's panel on the menu while no fight has opened: the room's name, how many are in it, why the
/// player waits (the fight has not started, or this game lacks its scene) and the way out.
/// </summary>
public sealed class RoomWaiting : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public Text? title, players, note;

    public void Show(string why)
    {
        if (note != null) note.Content = why;
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Leaves the room; the lobby comes back when the service says it is left.</summary>
    public void Leave()
    {
        World.Multiplayer().LeaveRoom(becomeInactive: false);
        GameObject.SetActive(false);
    }

    private void Refresh()
    {
        var room = World.Multiplayer().CurrentRoom;
        if (room == null) return;
        var texts = World.Content().Load<LobbyContent>().texts;
        if (title != null) title.Content = string.Format(CultureInfo.InvariantCulture, texts.waitingTitle, room.Name);
        if (players != null) players.Content = string.Format(CultureInfo.InvariantCulture, texts.players, room.PlayerCount, room.MaxPlayers);
    }

    public void OnPlayerEnteredRoom(NetPlayer player) => Refresh();
    public void OnPlayerLeftRoom(NetPlayer player) => Refresh();

    public void DumpValues(DumpValues values)
    {
        values.Add("title", title?.Content ?? "");
        values.Add("players", players?.Content ?? "");
        values.Add("note", note?.Content ?? "");
    }
}
