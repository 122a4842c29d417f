using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// The room browser: one entry per listed room, keyed by the room's name, in the order the lobby first
/// listed them. Each update brings the entries in line with the service's list, so a room that changes
/// is refreshed in place and a room that goes loses its entry.
/// </summary>
public sealed class RoomList : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public GameObject? EnterPassPopUp, ProgresPanel;
    public Transform? _content;
    public Func<Transform, string, RoomListing>? _roomListing;
    public GameObject? emptyNote;
    public readonly List<RoomListing> _listings = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> changedRooms) => Refresh();

    public void OnLeftRoom() => Refresh();

    public void OnDisconnected(DisconnectCause cause, string reason) => Refresh();

    public RoomListing? Find(string roomName) => _listings.FirstOrDefault(l => l.RoomInfo?.Name == roomName);

    private void Refresh()
    {
        var rooms = World.Multiplayer().RoomList;
        var listed = new Dictionary<string, RoomInfo>(StringComparer.Ordinal);
        foreach (var r in rooms)
            if (!r.RemovedFromList) listed[r.Name] = r;
        for (var i = _listings.Count - 1; i >= 0; i--)
        {
            var entry = _listings[i];
            if (entry.RoomInfo != null && listed.ContainsKey(entry.RoomInfo.Name)) continue;
            _listings.RemoveAt(i);
            World.Destroy(entry.GameObject);
        }
        foreach (var (name, info) in listed)
        {
            var entry = Find(name);
            if (entry == null && _content != null && _roomListing != null)
            {
                entry = _roomListing(_content, name);
                _listings.Add(entry);
            }
            entry?.SetRoomInfo(info, EnterPassPopUp, ProgresPanel);
        }
        emptyNote?.SetActive(_listings.Count == 0);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("rooms", _listings.Count);
        values.Add("names", string.Join(", ", _listings.Select(l => l.RoomInfo?.Name)));
    }
}
