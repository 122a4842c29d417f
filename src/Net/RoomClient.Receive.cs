/*
 * Turns the server's messages into changes of this client's state and then into events. Poll pumps
 * the network library, which calls OnReceive; that reads the leading op byte and Handle decodes
 * the rest field by field, in the order the server wrote them. Larger messages have their own
 * readers, and the player and object readers serve both single updates and the snapshot sent on
 * joining. State, Room, roomList and serverOffset are shared with the sending half of the class,
 * and they are updated before the matching event is raised, so a handler sees the new state.
 */
using LiteNetLib;

namespace FourBanners.Net;

public sealed partial class RoomClient
{
    private void OnReceive(NetPeer p, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // Disconnect clears peer, so data still queued from a session that has ended stops here
        // instead of changing the present one.
        if (p != peer) return;
        var r = new WireReader(reader.GetRemainingBytesSpan());
        if (!r.Byte(out var op) || !Handle((ServerOp)op, ref r))
            Say($"ignored a server message that did not decode (op {op})");
    }

    /// <summary>
    /// False means the message did not decode or its op is unknown, and OnReceive logs it. A
    /// message that merely no longer applies, such as a room update after the room was left,
    /// returns true and is dropped quietly.
    /// </summary>
    private bool Handle(ServerOp op, ref WireReader r)
    {
        switch (op)
        {
            case ServerOp.Welcome:
            {
                if (!r.Double(out var serverTime)) return false;
                // First estimate, which leaves out travel time: a server time of 1000 read at
                // local second 4 gives an offset of 996. The Pong answering the ping sent below
                // refines it.
                serverOffset = serverTime - clock.Elapsed.TotalSeconds;
                // A pending move has to be taken and cleared before anything is sent, because Send
                // discards messages while move is set; the ping and the properties below would be
                // lost. After a move the state is Joining, not Connected, so RequireConnected
                // refuses other room requests until the ticket is answered.
                var arrived = move;
                move = null;
                State = arrived == null ? ClientState.Connected : ClientState.Joining;
                SendPing();
                // Properties set before connecting were only stored, so they go out now. They are
                // sent ahead of the ticket or any join made by a Connected handler, and reliable
                // ordered delivery keeps them in front.
                if (localProperties.Count > 0)
                {
                    Begin(ClientOp.SetPlayerProperties);
                    Values.WriteTable(writer, localProperties);
                    Send();
                }
                if (arrived != null) Arrive(arrived.Value.Ticket);
                else Connected?.Invoke();
                return true;
            }
            case ServerOp.Pong:
            {
                if (!r.Double(out var sent) || !r.Double(out var serverTime)) return false;
                var now = clock.Elapsed.TotalSeconds;
                // Assumes the answer took half the round trip. With sent 10.0, now 10.2 and
                // serverTime 500.0, the offset is 500.0 + 0.1 - 10.2 = 489.9, so ServerTime reads
                // 500.1 at this moment.
                serverOffset = serverTime + (now - sent) / 2 - now;
                return true;
            }
            case ServerOp.RoomList: return ReadRoomList(ref r);
            case ServerOp.Redirect: return ReadRedirect(ref r);
            case ServerOp.Online:
            {
                if (!r.VarInt(out var players) || !r.VarInt(out var servers)) return false;
                PlayersOnline = players;
                ServersOnline = servers;
                OnlineCountUpdated?.Invoke(players, servers);
                return true;
            }
            case ServerOp.Joined: return ReadJoined(ref r);
            case ServerOp.CreateFailed:
            case ServerOp.JoinFailed:
            case ServerOp.JoinRandomFailed:
            {
                if (!r.Byte(out var code) || !r.String(1024, out var message)) return false;
                // Done before the event so that a handler can ask for another room at once;
                // RequireConnected accepts only the Connected state.
                if (State == ClientState.Joining) State = ClientState.Connected;
                var error = (RoomError)code;
                (op == ServerOp.CreateFailed ? CreateRoomFailed : op == ServerOp.JoinFailed ? JoinRoomFailed : JoinRandomFailed)?.Invoke(error, message);
                return true;
            }
            case ServerOp.Left:
            {
                if (Room == null) return true;
                // Room and state are reset first, so a LeftRoom handler can already create or join
                // the next room.
                Room = null;
                State = ClientState.Connected;
                LeftRoom?.Invoke();
                return true;
            }
            case ServerOp.PlayerEntered:
            {
                if (Room == null) return true;
                if (!ReadPlayer(ref r, out var player)) return false;
                Room.Put(player);
                PlayerEntered?.Invoke(player);
                return true;
            }
            case ServerOp.PlayerLeft:
            {
                if (!r.VarInt(out var number) || !r.Bool(out var inactive)) return false;
                var player = Room?.Find(number);
                if (player == null || Room == null) return true;
                // Read before the flag is overwritten, since it decides whether the event is
                // raised. A player going inactive keeps its slot and stays in Players, though
                // PlayerCount skips it; with inactive false the slot itself goes.
                var wasInactive = player.IsInactive;
                player.IsInactive = inactive;
                if (!inactive) Room.Remove(player);
                if (!wasInactive) PlayerLeft?.Invoke(player); // an inactive slot expiring is no second leave
                return true;
            }
            case ServerOp.PlayerProperties:
            {
                if (!r.VarInt(out var number) || !Values.ReadTable(ref r, limits, out var changes)) return false;
                var player = Room?.Find(number);
                if (player == null) return true;
                // Merged before the event, which carries only the changes; the full table is on
                // the player.
                Values.Merge(player.CustomProperties, changes);
                PlayerPropertiesChanged?.Invoke(player, changes);
                return true;
            }
            case ServerOp.PlayerNickName:
            {
                if (!r.VarInt(out var number) || !r.String(limits.MaxNickNameLength * 4, out var nick)) return false;
                var player = Room?.Find(number);
                if (player != null) player.NickName = nick;
                return true;
            }
            case ServerOp.RoomProperties:
            {
                if (!Values.ReadTable(ref r, limits, out var changes) || !r.Bool(out var hasListed)) return false;
                // Stays null when the message carries no key list, which leaves the listed keys as
                // they are; a list that is sent replaces the old one whole. Everything is read
                // before the room is touched, so a message cut short changes nothing.
                List<string>? listed = null;
                if (hasListed && !ReadKeys(ref r, out listed)) return false;
                if (Room == null) return true;
                Values.Merge(Room.CustomProperties, changes);
                if (listed != null)
                {
                    Room.PropertiesListedInLobby.Clear();
                    Room.PropertiesListedInLobby.AddRange(listed);
                }
                RoomPropertiesChanged?.Invoke(changes);
                return true;
            }
            case ServerOp.MasterChanged:
            {
                if (!r.VarInt(out var number)) return false;
                if (Room == null) return true;
                Room.MasterClientNumber = number;
                // The number is kept even if no such player is known; MasterClient is then null
                // and no event is raised.
                var master = Room.Find(number);
                if (master != null) MasterClientSwitched?.Invoke(master);
                return true;
            }
            case ServerOp.Instantiated:
            {
                if (!ReadObject(ref r, out var info)) return false;
                if (Room != null) ObjectInstantiated?.Invoke(info);
                return true;
            }
            case ServerOp.Destroyed:
            {
                if (!r.VarInt(out var viewId)) return false;
                if (Room != null) ObjectDestroyed?.Invoke(viewId);
                return true;
            }
            case ServerOp.Stream:
            {
                if (!r.VarInt(out var viewId) || !r.VarInt(out var sender) || !r.Double(out var time)) return false;
                // The payload is whatever follows the three fields, with no length of its own. It
                // is a span, so a handler must copy what it wants to keep after it returns.
                if (Room != null) StreamReceived?.Invoke(viewId, sender, time, r.Rest);
                return true;
            }
            case ServerOp.Rpc:
            {
                if (!r.VarInt(out var viewId) || !r.VarInt(out var sender) || !r.Double(out var time) ||
                    !r.String(limits.MaxRpcNameLength * 4, out var name) || !Values.ReadList(ref r, limits, limits.MaxArguments, out var args)) return false;
                if (Room != null) RpcReceived?.Invoke(viewId, sender, time, name, args);
                return true;
            }
            case ServerOp.LoadLevel:
            {
                if (!r.String(limits.MaxRoomNameLength * 4, out var level)) return false;
                if (Room == null) return true;
                Room.Level = level;
                LevelLoadRequested?.Invoke(level);
                return true;
            }
            default:
                return false;
        }
    }

    private bool ReadKeys(ref WireReader r, out List<string> keys) => Values.ReadKeys(ref r, limits, out keys);

    /// <summary>
    /// Applies a list of changes, not a full list: rooms not named in the message stay in roomList.
    /// The event gets the changed entries, removed ones included with RemovedFromList set.
    /// </summary>
    private bool ReadRoomList(ref WireReader r)
    {
        if (!r.Count(limits.MaxRooms, out var n)) return false;
        var update = new List<RoomInfo>(n);
        for (var i = 0; i < n; i++)
        {
            if (!r.String(limits.MaxRoomNameLength * 4, out var name) || !r.Bool(out var removed)) return false;
            var info = new RoomInfo(name) { RemovedFromList = removed };
            // A removed room is sent as name and flag alone; reading more here would eat into the
            // next entry.
            if (!removed)
            {
                if (!r.VarInt(out var count) || !r.VarInt(out var max) || !r.Bool(out var open) || !r.Bool(out var locked) ||
                    !Values.ReadTable(ref r, limits, out var props)) return false;
                info.PlayerCount = count;
                info.MaxPlayers = max;
                info.IsOpen = open;
                info.IsLocked = locked;
                info.CustomProperties = props;
                roomList[name] = info;
            }
            else roomList.Remove(name);
            update.Add(info);
        }
        // An update can still arrive after the lobby was left. It raises no event, and JoinLobby
        // clears the list before a new visit.
        if (InLobby) RoomListUpdated?.Invoke(update);
        return true;
    }

    /// <summary>
    /// Reads one player, for PlayerEntered and for the snapshot in ReadJoined. Room and its
    /// LocalPlayer must be set beforehand, or the player is never marked as local. The wire carries
    /// "active", the opposite of IsInactive.
    /// </summary>
    private bool ReadPlayer(ref WireReader r, out NetPlayer player)
    {
        player = null!;
        if (!r.VarInt(out var number) || !r.String(limits.MaxNickNameLength * 4, out var nick) || !r.String(64, out var uid) ||
            !r.Bool(out var active) || !Values.ReadTable(ref r, limits, out var props)) return false;
        var isLocal = Room?.LocalPlayer?.Number == number;
        player = new NetPlayer(number, nick, uid, isLocal) { IsInactive = !active };
        Values.Merge(player.CustomProperties, props);
        return true;
    }

    /// <summary>
    /// Used for a single creation and for each object of a join snapshot, so both must keep the
    /// same field order.
    /// </summary>
    private bool ReadObject(ref WireReader r, out NetObjectInfo info)
    {
        info = null!;
        if (!r.VarInt(out var viewId) || !r.VarInt(out var owner) || !r.String(limits.MaxTemplateNameLength * 4, out var template) ||
            !r.Vector3(out var pos) || !r.Quaternion(out var rot) || !r.Byte(out var group) ||
            !Values.ReadList(ref r, limits, limits.MaxArguments, out var data)) return false;
        info = new NetObjectInfo(viewId, owner, template, pos, rot, group, data);
        return true;
    }

    /// <summary>
    /// Builds the room from the snapshot and commits to it only once all of it has decoded. On a
    /// failure Room goes back to its previous value, and State, the lobby and the view serial are
    /// untouched.
    /// </summary>
    private bool ReadJoined(ref WireReader r)
    {
        if (!r.Bool(out var created) || !r.String(limits.MaxRoomNameLength * 4, out var name) || !r.VarInt(out var max) ||
            !r.Bool(out var open) || !r.Bool(out var visible) || !r.Bool(out var locked) ||
            !Values.ReadTable(ref r, limits, out var props) || !ReadKeys(ref r, out var listed) ||
            !r.VarInt(out var localNumber) || !r.VarInt(out var master) || !r.String(limits.MaxRoomNameLength * 4, out var level) ||
            !r.Count(limits.MaxPlayersPerRoom * 4, out var playerCount)) return false;
        var room = new NetRoom(name) { MaxPlayers = max, IsOpen = open, IsVisible = visible, IsLocked = locked, MasterClientNumber = master, Level = level };
        Values.Merge(room.CustomProperties, props);
        room.PropertiesListedInLobby.AddRange(listed);
        var previous = Room;
        Room = room; // lets ReadPlayer tell the local player
        room.LocalPlayer = new NetPlayer(localNumber, nickName, settings.UserId, true);
        for (var i = 0; i < playerCount; i++)
        {
            if (!ReadPlayer(ref r, out var p)) { Room = previous; return false; }
            if (p.Number == localNumber)
            {
                // The local player's entry is folded into the existing LocalPlayer, and that
                // instance goes into the list. Find and LocalPlayer then give the same object, so
                // later property and nickname updates reach both.
                Values.Merge(room.LocalPlayer.CustomProperties, p.CustomProperties);
                room.LocalPlayer.NickName = p.NickName;
                p = room.LocalPlayer;
            }
            room.Put(p);
        }
        if (!r.Count(limits.MaxPlayersPerRoom * limits.MaxObjectsPerPlayer, out var objectCount)) { Room = previous; return false; }
        // Objects are held back until the whole message has decoded, so none is announced for a
        // join that then fails.
        var objects = new List<NetObjectInfo>(objectCount);
        for (var i = 0; i < objectCount; i++)
        {
            if (!ReadObject(ref r, out var o)) { Room = previous; return false; }
            objects.Add(o);
        }
        State = ClientState.InRoom;
        InLobby = false;
        roomList.Clear();
        // View ids start again for the new room: for player 3 the next AllocateViewId gives 3 ×
        // 100,000 + 1 = 300,001.
        viewSerial = 0;
        // The order matters to handlers: the room is announced first, then its level if one is
        // set, and the existing objects last, so the level request comes before the objects.
        if (created) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        if (level.Length > 0) LevelLoadRequested?.Invoke(level);
        foreach (var o in objects) ObjectInstantiated?.Invoke(o);
        return true;
    }
}
