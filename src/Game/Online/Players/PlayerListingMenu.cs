using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Players;

/// <summary>
/// The list of everyone in the room, rebuilt each time it opens: one row per player in the room's order,
/// a row added for whoever enters while it is open and taken away for whoever leaves.
/// </summary>
public sealed class PlayerListingMenu : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public Transform? _content;
    public Template? _playerListing;
    public readonly List<PlayerListing> _listings = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        GetCurrentRoomPlayers();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var row in _listings) World.Destroy(row.GameObject);
        _listings.Clear();
    }

    public void GetCurrentRoomPlayers()
    {
        var mp = World.Multiplayer();
        if (!mp.IsConnected || !mp.InRoom) return;
        var n = 0;
        foreach (var p in mp.PlayerList) AddPlayerListing(p, ++n);
    }

    public void AddPlayerListing(NetPlayer player, int _count)
    {
        var row = _listings.FirstOrDefault(r => r.Player?.Number == player.Number);
        if (row != null)
        {
            row.SetPlayerInfo(player, _count);
            return;
        }
        if (_playerListing == null || _content == null) return;
        row = World.Instantiate(_playerListing, parent: _content).GetComponent<PlayerListing>();
        if (row == null) return;
        row.SetPlayerInfo(player, _count);
        _listings.Add(row);
    }

    public void OnPlayerEnteredRoom(NetPlayer player) => AddPlayerListing(player, _listings.Count + 1);

    public void OnPlayerLeftRoom(NetPlayer player)
    {
        var i = _listings.FindIndex(r => r.Player?.Number == player.Number);
        if (i < 0) return;
        World.Destroy(_listings[i].GameObject);
        _listings.RemoveAt(i);
    }

    public void DumpValues(DumpValues v) => v.Add("rows", _listings.Count);
}
