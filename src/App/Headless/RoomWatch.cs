using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.App.Headless;

/// <summary>
/// What a headless run saw of the room service, for its dump: the connection, the room, who is in it now
/// and everyone it met there. With a room name it joins that room (or creates it) once connected.
/// </summary>
public sealed class RoomWatch(World world, string? roomName) : IWorldSystem, IDumpValues, IMultiplayerCallbacks
{
    private readonly List<string> met = new();
    private string problem = "";

    /// <summary>Players in the room right now; 0 outside one.</summary>
    public int PlayersInRoom => world.Multiplayer() is { InRoom: true, CurrentRoom: { } room } ? room.PlayerCount : 0;

    public IReadOnlyList<string> Met => met;

    public void OnConnectedToMaster()
    {
        if (roomName != null) world.Multiplayer().JoinOrCreateRoom(roomName, new RoomOptions());
    }

    public void OnJoinedRoom()
    {
        foreach (var p in world.Multiplayer().PlayerList) Meet(p);
    }

    public void OnPlayerEnteredRoom(NetPlayer player) => Meet(player);
    public void OnDisconnected(DisconnectCause cause, string reason) => problem = $"disconnected ({cause}): {reason}";
    public void OnCreateRoomFailed(RoomError error, string message) => problem = $"room not created: {message}";
    public void OnJoinRoomFailed(RoomError error, string message) => problem = $"room not joined: {message}";

    private void Meet(NetPlayer p)
    {
        if (!met.Contains(p.NickName)) met.Add(p.NickName);
    }

    public void DumpValues(DumpValues v)
    {
        var m = world.Multiplayer();
        v.Add("connected", m.IsConnected);
        v.Add("nick", m.NickName);
        v.Add("room", m.InRoom ? m.CurrentRoom!.Name : "");
        var master = m.CurrentRoom?.MasterClientNumber;
        v.Add("players", m.InRoom ? m.PlayerList.Select(p => $"#{p.Number} {p.NickName}{(p.Number == master ? " (master)" : "")}").ToList() : []);
        v.Add("met", met.ToList());
        v.Add("problem", problem);
    }
}
