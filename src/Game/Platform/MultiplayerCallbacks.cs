using FourBanners.Engine;
using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>What the room service tells the game. Every member is optional; all run on the main loop between frames.</summary>
public interface IMultiplayerCallbacks
{
    void OnConnectedToMaster() { }
    void OnDisconnected(DisconnectCause cause, string reason) { }
    void OnJoinRandomFailed(RoomError error, string message) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(RoomError error, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(RoomError error, string message) { }
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> changedRooms) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(NetPlayer player) { }
    void OnPlayerLeftRoom(NetPlayer player) { }
    void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes) { }
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changes) { }
    void OnMasterClientSwitched(NetPlayer newMaster) { }
}

/// <summary>
/// A component that hears the room service while it is enabled. A subclass names
/// <see cref="IMultiplayerCallbacks"/> among its interfaces too, or its handlers are never called: the
/// interface's empty defaults answer instead.
/// </summary>
public abstract class MultiplayerCallbacksComponent : Component, IMultiplayerCallbacks
{
    protected override void OnEnable() => World.Multiplayer().AddCallbackTarget(this);
    protected override void OnDisable() => World.Multiplayer().RemoveCallbackTarget(this);
}
