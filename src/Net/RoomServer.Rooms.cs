/*
 * Keeps the rooms on this server: the lobby list, creation and joining, room and player
 * properties, network objects, and the relaying of streams, calls and level loads. A join, whether
 * by name, at random or through creation, ends in AddPlayer, which ties client, slot and room
 * together; LeaveRoom undoes that and may hand over the master role or remove the room. Messages
 * are built in one shared writer, from Begin to a send, so a message must be sent before the next
 * one is begun. Changes the lobby should see only mark a room in dirtyRooms, and FlushLobby sends
 * them later. State that clients ask to change is mostly stored after RelayToRoom has accepted the
 * message, so that server and clients stay in step.
 */
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;

namespace FourBanners.Net;

public sealed partial class RoomServer
{
    /// <summary>
    /// The connection keeps the name even outside a room, because AddPlayer copies it into the slot
    /// later. Inside a room the slot's copy must change too, since snapshots are written from
    /// slots.
    /// </summary>
    private void SetNickName(ServerClient c, string nick)
    {
        c.NickName = nick;
        if (c.Room == null || c.Slot == null) return;
        c.Slot.NickName = nick;
        Begin(ServerOp.PlayerNickName);
        writer.VarInt(c.Slot.Number);
        writer.String(nick);
        RelayToRoom(c, c.Room, includeSender: true);
    }

    private void JoinLobby(ServerClient c)
    {
        c.InLobby = true;
        Begin(ServerOp.RoomList);
        // The count goes out before the entries, so listable rooms are counted in a first pass.
        // Both passes must use the same test, or the reader loses its place. With three local
        // rooms, one of them not listable, and two remote ones, the count is 4.
        var n = 0;
        foreach (var r in roomOrder) if (r.Listable) n++;
        writer.VarUInt((uint)(n + remoteRooms.Count));
        foreach (var r in roomOrder)
            if (r.Listable) WriteRoomInfo(r, removed: false);
        foreach (var r in remoteRooms.Values) WriteRemoteRoomInfo(r, removed: false);
        // The whole list for a one-byte ask: paid from the client's out-bytes budget like a relay.
        if (c.TakeOutBytes(writer.Length, Time, limits))
        {
            SendTo(c, DeliveryMethod.ReliableOrdered);
            SendOnline(c);
        }
        else
        {
            Statistics.OverBudget++;
            // The drop comes only once the count exceeds the limit: with a limit of 10, the
            // eleventh discarded message ends the connection. RelayToRoom uses the same counter.
            if (++c.Discarded > limits.MaxDiscardedMessages) Drop(c, "asking the server to send more than its budget allows");
        }
    }

    /// <summary>
    /// An entry for a removed room ends after the name and the flag, so a reader must stop there
    /// too. Otherwise counts, flags and the listed properties follow; the password itself is not
    /// written, only whether there is one.
    /// </summary>
    private void WriteRoomInfo(ServerRoom r, bool removed)
    {
        writer.String(r.Name);
        writer.Bool(removed);
        if (removed) return;
        writer.VarInt(r.Slots.Count);
        writer.VarInt(r.MaxPlayers);
        writer.Bool(r.IsOpen);
        writer.Bool(r.Password != null);
        // Listed may name keys that the room has no property for. They are left out of the count
        // here and skipped in the loop below, which keeps the two in agreement.
        var listed = 0;
        foreach (var key in r.Listed) if (r.Properties.ContainsKey(key)) listed++;
        writer.VarUInt((uint)listed);
        foreach (var key in r.Listed)
        {
            if (!r.Properties.TryGetValue(key, out var v)) continue;
            writer.String(key);
            Values.Write(writer, v);
        }
    }

    /// <summary>
    /// Starting at negative infinity makes the elapsed time infinite, so the first change is sent
    /// without waiting for an interval to pass.
    /// </summary>
    private double lobbyFlushedAt = double.NegativeInfinity;

    /// <summary>Sends the lobby the rooms that changed, at most once per update interval: changes in between merge.</summary>
    private void FlushLobby(double now)
    {
        // Returning early leaves dirtyRooms as it is, which is how changes inside one interval
        // pile up for the next flush.
        if ((dirtyRooms.Count == 0 && remoteDirty.Count == 0) || now - lobbyFlushedAt < limits.LobbyUpdateInterval) return;
        lobbyFlushedAt = now;
        // This has to run before dirtyRooms is cleared below. It gets the unfiltered set,
        // including rooms the lobby never saw.
        PublishRooms(dirtyRooms);
        dirtyScratch.Clear();
        foreach (var r in dirtyRooms)
        {
            // A room the lobby never saw needs no removal notice.
            if (r.Listable || r.WasListed) dirtyScratch.Add(r);
        }
        dirtyRooms.Clear();
        if (dirtyScratch.Count == 0 && remoteDirty.Count == 0) return;
        Begin(ServerOp.RoomList);
        writer.VarUInt((uint)(dirtyScratch.Count + remoteDirty.Count));
        foreach (var r in dirtyScratch)
        {
            // A listed room that stops being listable goes out once as removed. WasListed then
            // turns false, so later changes to it stay silent until it is listable again.
            WriteRoomInfo(r, removed: !r.Listable);
            r.WasListed = r.Listable;
        }
        WriteRemoteChanges();
        // One written message serves every receiver, so nothing may begin another message inside
        // this loop.
        foreach (var c in clients.Values)
            if (c.InLobby && c.Room == null)
            {
                SendTo(c, DeliveryMethod.ReliableOrdered);
                Statistics.LobbyUpdates++;
            }
    }

    /// <summary>
    /// Overwrites the shared writer, so call it only when no other message is half built. Callers
    /// return right after it.
    /// </summary>
    private void Fail(ServerClient c, ServerOp op, RoomError error, string message)
    {
        Begin(op);
        writer.Byte((byte)error);
        writer.String(message);
        SendTo(c, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Blank passwords (or the lone invisible mark an empty text field leaves) mean no password.</summary>
    internal static string? NormalizePassword(string password)
    {
        // The second Trim catches blanks that surrounded the invisible mark: space, mark, space
        // becomes the mark alone, then nothing, and so null. A password with real content is
        // returned untrimmed, so its outer spaces count when someone joins.
        var trimmed = password.Trim().Trim('\u200B').Trim();
        return trimmed.Length == 0 ? null : password;
    }

    /// <summary>Room names are shown in every lobby and written to the log: cleaned the same way on create and join.</summary>
    private string RoomName(string name) => ShownText.Clean(name, limits.MaxRoomNameLength * 4);

    /// <summary>
    /// With counted set, the caller has already paid for the join from the address's budget; with
    /// routed set, the routing step is over and must not be entered again. The checks run before
    /// anything is stored, so a refused request leaves no room behind.
    /// </summary>
    private void CreateRoom(ServerClient c, string name, RoomOptions options, string password, bool counted = false, bool routed = false)
    {
        if (c.Room != null) { Fail(c, ServerOp.CreateFailed, RoomError.AlreadyInRoom, "Already in a room."); return; }
        if (Busy(c, ServerOp.CreateFailed)) return;
        if (!counted && !JoinAllowed(c, ServerOp.CreateFailed)) return;
        name = RoomName(name);
        // A true result means the routing has taken the request over, and this method must not go
        // on to create the room as well.
        if (!routed && RouteCreate(c, name, options, password, joinIfTaken: false)) return;
        if (string.IsNullOrWhiteSpace(name))
        {
            // Counts on until a free name turns up: with the serial at 4 and "room 5" already
            // taken, the result is "room 6".
            do name = $"room {++roomSerial}"; while (rooms.ContainsKey(name));
        }
        if (name.Length > limits.MaxRoomNameLength || password.Length > limits.MaxPasswordLength)
        {
            Fail(c, ServerOp.CreateFailed, RoomError.InvalidRequest, "The room name or password is too long.");
            return;
        }
        if (rooms.ContainsKey(name)) { NameTaken(c, name); return; }
        if (rooms.Count >= limits.MaxRooms)
        {
            Fail(c, ServerOp.CreateFailed, RoomError.TooManyRooms, "The server holds too many rooms.");
            // A routed creation comes with a claim on its name, which is given back here because
            // no room will use it.
            if (routed) ReleaseClaim(name);
            return;
        }
        // Zero, a negative number or anything above the server's limit becomes that limit. With a
        // limit of 16, a request for 0 or 40 gives 16, and one for 8 stays 8.
        var max = options.MaxPlayers <= 0 || options.MaxPlayers > limits.MaxPlayersPerRoom ? limits.MaxPlayersPerRoom : options.MaxPlayers;
        var room = new ServerRoom(name, options, NormalizePassword(password), max);
        // The room is entered in both collections before the player is added: rooms finds it by
        // name, roomOrder keeps creation order. AddPlayer then finds no master in the empty room
        // and makes the creator master.
        rooms[name] = room;
        roomOrder.Add(room);
        Say($"room \"{name}\" created by '{c.NickName}' ({max} players{(room.Password != null ? ", locked" : "")})");
        AddPlayer(c, room, null, created: true);
    }

    private void NameTaken(ServerClient c, string name) =>
        Fail(c, ServerOp.CreateFailed, RoomError.NameTaken, $"A room named \"{name}\" already exists.");

    /// <summary>
    /// Pays for one join, then passes counted on so that the chosen path does not charge again.
    /// Refusals made here answer as failed creations, but once an existing room is found JoinByName
    /// answers with JoinFailed.
    /// </summary>
    private void JoinOrCreate(ServerClient c, string name, RoomOptions options, string password)
    {
        if (c.Room != null) { Fail(c, ServerOp.CreateFailed, RoomError.AlreadyInRoom, "Already in a room."); return; }
        if (Busy(c, ServerOp.CreateFailed)) return;
        if (!JoinAllowed(c, ServerOp.CreateFailed)) return;
        var cleaned = RoomName(name);
        // A name that is empty after cleaning skips the lookup and can reach CreateRoom, which
        // makes up a name for it.
        if (cleaned.Length > 0 && rooms.ContainsKey(cleaned)) JoinByName(c, cleaned, password, counted: true);
        else if (!RouteCreate(c, cleaned, options, password, joinIfTaken: true)) CreateRoom(c, name, options, password, counted: true);
    }

    private void JoinByName(ServerClient c, string name, string password, bool counted = false, bool routed = false)
    {
        if (c.Room != null) { Fail(c, ServerOp.JoinFailed, RoomError.AlreadyInRoom, "Already in a room."); return; }
        if (Busy(c, ServerOp.JoinFailed)) return;
        if (!counted && !JoinAllowed(c, ServerOp.JoinFailed)) return;
        name = RoomName(name);
        if (!rooms.TryGetValue(name, out var room))
        {
            if (!routed && RouteJoin(c, name, password)) return;
            Fail(c, ServerOp.JoinFailed, RoomError.RoomNotFound, $"No room named \"{name}\".");
            return;
        }
        // The password is checked before the search for a kept slot, so a returning player has to
        // give it as well.
        if (room.Password != null && !CheckPassword(c, room, password)) return;
        // An inactive slot with the same user id is the player's own seat. Taking it back skips
        // the closed and full checks below, which apply to newcomers only.
        RoomSlot? inactive = null;
        foreach (var s in room.Slots)
            if (!s.Active && s.UserId == c.UserId) inactive = s;
        if (inactive == null)
        {
            if (!room.IsOpen) { Fail(c, ServerOp.JoinFailed, RoomError.RoomClosed, "The room is closed."); return; }
            if (room.IsFull) { Fail(c, ServerOp.JoinFailed, RoomError.RoomFull, "The room is full."); return; }
        }
        AddPlayer(c, room, inactive, created: false);
    }

    /// <summary>
    /// The time taken does not depend on where the two texts first differ, unlike an ordinary
    /// string comparison.
    /// </summary>
    private static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>
    /// Takes the first fitting room in creation order, so older rooms fill up first. Only when no
    /// local room fits is the request offered to routing, and a request that is already routed is
    /// neither charged nor routed again.
    /// </summary>
    private void JoinRandom(ServerClient c, Dictionary<string, object?> expected, int expectedMax, bool routed = false)
    {
        if (c.Room != null) { Fail(c, ServerOp.JoinRandomFailed, RoomError.AlreadyInRoom, "Already in a room."); return; }
        if (Busy(c, ServerOp.JoinRandomFailed)) return;
        if (!routed && !JoinAllowed(c, ServerOp.JoinRandomFailed)) return;
        foreach (var room in roomOrder)
        {
            if (!room.IsOpen || !room.IsVisible || room.Password != null || room.IsFull) continue;
            if (expectedMax > 0 && room.MaxPlayers != expectedMax) continue;
            var match = true;
            // Each expected key must be present with the same value, while further properties of
            // the room do not matter. An empty table therefore fits any room that passed the
            // checks above.
            foreach (var (k, v) in expected)
            {
                if (!room.Properties.TryGetValue(k, out var have) || !Values.Same(have, v)) { match = false; break; }
            }
            if (!match) continue;
            AddPlayer(c, room, null, created: false);
            return;
        }
        if (!routed && RouteMatch(c, expected, expectedMax)) return;
        Fail(c, ServerOp.JoinRandomFailed, RoomError.NoMatchFound, "No match found.");
    }

    /// <summary>
    /// Seats a client that its caller has already cleared to enter. A null rejoin makes a new slot;
    /// otherwise the kept slot is used again with its number and properties.
    /// </summary>
    private void AddPlayer(ServerClient c, ServerRoom room, RoomSlot? rejoin, bool created)
    {
        var slot = rejoin;
        if (slot == null)
        {
            if (c.PublicId.Length == 0) c.PublicId = Digest(c.UserId);
            slot = new RoomSlot(room.TakeNumber(limits.MaxPlayerNumber), c.NickName, c.UserId, c.PublicId, c.Address);
            // A new slot starts from the properties set on the connection before joining. A
            // rejoined slot skips this and keeps what it had.
            Values.Merge(slot.Properties, c.Properties);
            room.Slots.Add(slot);
        }
        slot.Client = c;
        slot.NickName = c.NickName;
        c.Room = room;
        c.Slot = slot;
        c.InLobby = false;
        // Settled before the snapshot is written, so the newcomer already reads the right master
        // from it. The master's slot may be gone, or kept but inactive; in both cases the newcomer
        // takes over.
        var master = room.FindSlot(room.Master);
        var newMaster = master == null || !master.Active;
        if (newMaster) room.Master = slot.Number;

        Begin(ServerOp.Joined);
        writer.Bool(created);
        WriteSnapshot(room, slot.Number);
        SendTo(c, DeliveryMethod.ReliableOrdered);

        Begin(ServerOp.PlayerEntered);
        WriteSlot(room, slot);
        SendToRoom(room, c);
        if (newMaster && rejoin != null)
        {
            Begin(ServerOp.MasterChanged);
            writer.VarInt(room.Master);
            SendToRoom(room, c);
        }
        dirtyRooms.Add(room);
        Say($"'{c.NickName}' {(rejoin != null ? "rejoined" : "joined")} room \"{room.Name}\" as player {slot.Number} ({room.ActiveCount}/{room.MaxPlayers})");
    }

    /// <summary>
    /// Gives 16 hex digits from the first 8 bytes of the hash. The same user id yields the same
    /// text each time, so others can recognise a player without being sent the id itself.
    /// </summary>
    private static string Digest(string userId) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(userId)).AsSpan(0, 8));

    private void WriteSlot(ServerRoom room, RoomSlot s)
    {
        writer.VarInt(s.Number);
        writer.String(s.NickName);
        // The field is written even when ids are not published, so the layout stays the same for
        // the reader.
        writer.String(room.PublishUserId ? s.PublicId : "");
        writer.Bool(s.Active);
        Values.WriteTable(writer, s.Properties);
    }

    /// <summary>
    /// The newcomer's own slot is already in the list, and localNumber tells it which one that is.
    /// Objects follow in creation order; an id in ObjectOrder without an entry in Objects would
    /// throw here, so the two must change together.
    /// </summary>
    private void WriteSnapshot(ServerRoom room, int localNumber)
    {
        writer.String(room.Name);
        writer.VarInt(room.MaxPlayers);
        writer.Bool(room.IsOpen);
        writer.Bool(room.IsVisible);
        writer.Bool(room.Password != null);
        Values.WriteTable(writer, room.Properties);
        Values.WriteKeys(writer, room.Listed);
        writer.VarInt(localNumber);
        writer.VarInt(room.Master);
        writer.String(room.Level);
        writer.VarUInt((uint)room.Slots.Count);
        foreach (var s in room.Slots) WriteSlot(room, s);
        writer.VarUInt((uint)room.ObjectOrder.Count);
        foreach (var id in room.ObjectOrder) WriteObject(room.Objects[id]);
    }

    /// <summary>
    /// Shared by the snapshot and the creation message, so late joiners and present players read
    /// one layout.
    /// </summary>
    private void WriteObject(ServerObject o)
    {
        writer.VarInt(o.ViewId);
        writer.VarInt(o.Owner);
        writer.String(o.Template);
        writer.Vector3(o.Position);
        writer.Quaternion(o.Rotation);
        writer.Byte(o.Group);
        Values.WriteList(writer, o.Data);
    }

    private void LeaveRoom(ServerClient c, bool becomeInactive, bool quietly)
    {
        var room = c.Room;
        var slot = c.Slot;
        // Cleared first, so a second call for the same client finds no room and does nothing.
        c.Room = null;
        c.Slot = null;
        if (room == null || slot == null) return;
        slot.Client = null;

        RemoveObjectsOf(room, slot.Number);
        var keep = becomeInactive && room.PlayerTtlSeconds > 0;
        // Must be read before the slot is removed. Afterwards the same index points at the player
        // who came next.
        var place = room.Slots.IndexOf(slot);
        if (keep)
        {
            slot.InactiveUntil = Time + room.PlayerTtlSeconds;
            // One less than the bound, because the slot being kept now counts as well and is
            // itself exempt: with a bound of 3, two older ones may stay.
            ForgetOldestInactive(room, slot.Address, limits.MaxInactiveSlotsPerAddress - 1, slot);
        }
        else room.Slots.Remove(slot);

        TellLeft(room, slot.Number, keep);

        if (!quietly)
        {
            Begin(ServerOp.Left);
            SendTo(c, DeliveryMethod.ReliableOrdered);
        }
        Say($"'{c.NickName}' left room \"{room.Name}\"{(keep ? " (slot kept inactive)" : "")}");

        // With slots 1, 2, 3 and master 2 leaving, place is 1, where player 3 stands after the
        // removal. If slot 2 is kept, its index plus one also leads to player 3. That index is
        // looked up again because ForgetOldestInactive may have shifted the list.
        if (room.Master == slot.Number) HandOverMaster(room, keep ? room.Slots.IndexOf(slot) + 1 : place);
        dirtyRooms.Add(room);
        // Inactive slots still count here, so a room outlives its last active player until those
        // slots expire.
        if (room.Slots.Count == 0) RemoveRoom(room);
    }

    /// <summary>
    /// An address keeps at most a few inactive slots in a room, so throw-away connections cannot hold its seats:
    /// past the bound its oldest inactive slots go, as if they had expired.
    /// </summary>
    private void ForgetOldestInactive(ServerRoom room, AddressState address, int keep, RoomSlot except)
    {
        var count = 0;
        // Walking from the end meets the latest joiners first and lets slots be removed on the
        // way. With keep at 2 and matches at 0, 3 and 5, those at 5 and 3 stay and the one at 0
        // goes.
        for (var i = room.Slots.Count - 1; i >= 0; i--)
        {
            var s = room.Slots[i];
            // Compares the addresses rather than the state objects, because ForgetIdleAddresses
            // can drop a state and AddressOf then makes a new one for the same address.
            if (s.Active || s == except || s.Address.Address != address.Address) continue;
            if (++count <= keep) continue;
            room.Slots.RemoveAt(i);
            TellLeft(room, s.Number, inactive: false);
        }
    }

    /// <summary>Tells the room that the player numbered <paramref name="number"/> left, or that its slot is now kept inactive.</summary>
    private void TellLeft(ServerRoom room, int number, bool inactive)
    {
        Begin(ServerOp.PlayerLeft);
        writer.VarInt(number);
        writer.Bool(inactive);
        SendToRoom(room, null);
    }

    /// <summary>The next active player after the old master in join order (the slot list's order) takes over.</summary>
    private void HandOverMaster(ServerRoom room, int from)
    {
        RoomSlot? next = null;
        for (var i = 0; i < room.Slots.Count && next == null; i++)
        {
            // The remainder wraps the search round to the start, so from may equal the slot count,
            // as when the last in the list has left. An empty list never enters the loop, so there
            // is no division by zero.
            var s = room.Slots[(from + i) % room.Slots.Count];
            if (s.Active) next = s;
        }
        if (next == null) return; // nobody active: the next to join becomes master
        room.Master = next.Number;
        Begin(ServerOp.MasterChanged);
        writer.VarInt(room.Master);
        SendToRoom(room, null);
        Say($"room \"{room.Name}\": player {room.Master} '{next.NickName}' is now the master client");
    }

    /// <summary>
    /// Runs backwards because entries are removed on the way, and tells the room about each object.
    /// LeaveRoom calls it while the slot is still listed, so the count can be reset and a kept slot
    /// returns with none.
    /// </summary>
    private void RemoveObjectsOf(ServerRoom room, int owner)
    {
        for (var i = room.ObjectOrder.Count - 1; i >= 0; i--)
        {
            var id = room.ObjectOrder[i];
            if (room.Objects[id].Owner != owner) continue;
            room.ObjectOrder.RemoveAt(i);
            room.Objects.Remove(id);
            Begin(ServerOp.Destroyed);
            writer.VarInt(id);
            SendToRoom(room, null);
        }
        var slot = room.FindSlot(owner);
        if (slot != null) slot.ObjectCount = 0;
    }

    private void RemoveRoom(ServerRoom room)
    {
        room.Removed = true;
        rooms.Remove(room.Name);
        roomOrder.Remove(room);
        // Once out of both collections, the room is still held here, so that the next FlushLobby
        // can tell the lobby it is gone.
        dirtyRooms.Add(room);
        Say($"room \"{room.Name}\" removed");
    }

    /// <summary>
    /// Both loops run backwards, since slots and whole rooms drop out during the walk. A slot
    /// expires as soon as its time is reached, not only once it is past. No master is handed over
    /// here; if the master's slot expires, the next to join takes the role in AddPlayer.
    /// </summary>
    private void ExpireInactiveSlots(double now)
    {
        for (var i = roomOrder.Count - 1; i >= 0; i--)
        {
            var room = roomOrder[i];
            var changed = false;
            for (var j = room.Slots.Count - 1; j >= 0; j--)
            {
                var s = room.Slots[j];
                if (s.Active || s.InactiveUntil > now) continue;
                room.Slots.RemoveAt(j);
                changed = true;
                TellLeft(room, s.Number, inactive: false);
            }
            if (!changed) continue;
            dirtyRooms.Add(room);
            if (room.Slots.Count == 0) RemoveRoom(room);
        }
    }

    /// <summary>
    /// Works out the size after the change without touching the table. A null value counts as
    /// removing its key: 10 entries, two new keys and one existing key set to null give 11. A null
    /// for an absent key changes nothing.
    /// </summary>
    private bool FitsTable(Dictionary<string, object?> table, Dictionary<string, object?> changes)
    {
        var count = table.Count;
        foreach (var (k, v) in changes)
        {
            var has = table.ContainsKey(k);
            if (v == null && has) count--;
            else if (v != null && !has) count++;
        }
        return count <= limits.MaxTableEntries;
    }

    private void SetRoomProperties(ServerClient c, Dictionary<string, object?> props, List<string>? listed)
    {
        var room = c.Room;
        if (room == null || c.Slot == null) return;
        if (room.Master != c.Slot.Number && !AnyPlayerMaySet(props, listed))
        {
            if (!c.WarnedRoomProperties)
            {
                c.WarnedRoomProperties = true;
                Say($"room \"{room.Name}\": player {c.Slot.Number} is not the master client; its room-property changes are refused");
            }
            Statistics.PropertyChangesRefused++;
            return;
        }
        // Checked before anything is written or sent, so an oversized change reaches neither the
        // room nor its players.
        if (!FitsTable(room.Properties, props)) { Strike(c, "room properties past the bound"); return; }
        Begin(ServerOp.RoomProperties);
        Values.WriteTable(writer, props);
        writer.Bool(listed != null);
        if (listed != null) Values.WriteKeys(writer, listed);
        // Stored only after the relay went through, or the server would hold values the players
        // were never told. A refusal may also have dropped the client, so nothing more is done for
        // it.
        if (!RelayToRoom(c, room, includeSender: true)) return;
        Values.Merge(room.Properties, props);
        var listedChange = listed != null;
        if (listed != null)
        {
            // The new key list replaces the old one rather than adding to it, and the check below
            // already uses the new list.
            room.Listed.Clear();
            room.Listed.AddRange(listed);
        }
        foreach (var key in props.Keys) listedChange |= room.Listed.Contains(key);
        if (listedChange) dirtyRooms.Add(room); // the lobby sees only the listed keys
    }

    /// <summary>
    /// One key outside the permitted set refuses the whole change, and changing which keys are
    /// listed is left to the master.
    /// </summary>
    private bool AnyPlayerMaySet(Dictionary<string, object?> props, List<string>? listed)
    {
        if (listed != null) return false;
        foreach (var key in props.Keys)
            if (!limits.RoomKeysAnyPlayerMaySet.Contains(key)) return false;
        return true;
    }

    private void SetPlayerProperties(ServerClient c, Dictionary<string, object?> props)
    {
        // In a room the changes go to the slot alone; outside one they go to the connection, from
        // where AddPlayer copies them into the next new slot.
        var target = c.Slot?.Properties ?? c.Properties;
        if (!FitsTable(target, props)) { Strike(c, "player properties past the bound"); return; }
        if (c.Room == null || c.Slot == null)
        {
            Values.Merge(target, props);
            return;
        }
        Begin(ServerOp.PlayerProperties);
        writer.VarInt(c.Slot.Number);
        Values.WriteTable(writer, props);
        if (RelayToRoom(c, c.Room, includeSender: true)) Values.Merge(target, props);
    }

    private void Instantiate(ServerClient c, ServerObject o)
    {
        var room = c.Room;
        var slot = c.Slot;
        if (room == null || slot == null) return;
        // Each player owns a block of ids found by division. If ViewIdsPerPlayer were 1000, player
        // 3 could use 3001 to 3999, while 3000 is refused because its remainder is zero.
        if (o.ViewId / Protocol.ViewIdsPerPlayer != slot.Number || o.ViewId % Protocol.ViewIdsPerPlayer == 0 || room.Objects.ContainsKey(o.ViewId))
        {
            Say($"room \"{room.Name}\": refused object {o.ViewId} from player {slot.Number}, not an id of theirs or already taken");
            return;
        }
        if (slot.ObjectCount >= limits.MaxObjectsPerPlayer || room.Objects.Count >= limits.MaxObjectsPerRoom)
        {
            Statistics.ObjectsRefused++;
            if (slot.ObjectCount == limits.MaxObjectsPerPlayer || room.Objects.Count == limits.MaxObjectsPerRoom)
                Say($"room \"{room.Name}\": refused a network object of player {slot.Number}: at most {limits.MaxObjectsPerPlayer} per player and {limits.MaxObjectsPerRoom} per room");
            return;
        }
        Begin(ServerOp.Instantiated);
        WriteObject(o);
        // The message is written first because only then is its size known. Nothing has been
        // stored yet, so returning here leaves the room unchanged.
        if (writer.Length > limits.MaxCreationBytes)
        {
            Statistics.ObjectsRefused++;
            Say($"room \"{room.Name}\": refused a network object of player {slot.Number}: its creation takes {writer.Length} bytes, more than {limits.MaxCreationBytes}");
            return;
        }
        if (!RelayToRoom(c, room, includeSender: false)) return;
        // The slot's count, the table and the order list change together; DestroyObject and
        // RemoveObjectsOf rely on that when they take objects out again.
        slot.ObjectCount++;
        room.Objects[o.ViewId] = o;
        room.ObjectOrder.Add(o.ViewId);
    }

    private void DestroyObject(ServerClient c, int viewId)
    {
        var room = c.Room;
        var slot = c.Slot;
        if (room == null || slot == null) return;
        // An unknown id and an object of someone else are both ignored without an answer. The
        // owner is left out of the notice below.
        if (!room.Objects.TryGetValue(viewId, out var o) || o.Owner != slot.Number) return;
        room.Objects.Remove(viewId);
        room.ObjectOrder.Remove(viewId);
        slot.ObjectCount--;
        Begin(ServerOp.Destroyed);
        writer.VarInt(viewId);
        SendToRoom(room, c);
    }

    private void RelayStream(ServerClient c, int viewId, ReadOnlySpan<byte> payload)
    {
        var room = c.Room;
        var slot = c.Slot;
        if (room == null || slot == null) return;
        if (!room.Objects.TryGetValue(viewId, out var o) || o.Owner != slot.Number)
        {
            Statistics.StreamsIgnored++;
            // The log gets one line per connection, while the counter above takes in each ignored
            // stream.
            if (!c.WarnedStream)
            {
                c.WarnedStream = true;
                Say($"room \"{room.Name}\": ignoring streams of object {viewId} from player {slot.Number}, who does not own it");
            }
            return;
        }
        Begin(ServerOp.Stream);
        writer.VarInt(viewId);
        writer.VarInt(slot.Number);
        // The time is the server's own, so receivers get stamps from one clock whoever sent the
        // stream.
        writer.Double(Time);
        writer.Raw(payload);
        // Sequenced delivery does not resend lost packets and discards late ones, which suits
        // streams where a newer state replaces the older.
        if (RelayToRoom(c, room, includeSender: false, DeliveryMethod.Sequenced)) Statistics.StreamsRelayed++;
    }

    /// <summary>
    /// Unlike a stream, a call may come from any player in the room, not just the object's owner,
    /// but the object must exist. The arguments are passed on as raw bytes at the end of the
    /// message, without being read here.
    /// </summary>
    private void RelayRpc(ServerClient c, int viewId, RpcTarget target, string name, ReadOnlySpan<byte> args)
    {
        var room = c.Room;
        var slot = c.Slot;
        if (room == null || slot == null || !room.Objects.ContainsKey(viewId)) return;
        Begin(ServerOp.Rpc);
        writer.VarInt(viewId);
        writer.VarInt(slot.Number); // the true sender, whatever the arguments claim
        writer.Double(Time);
        writer.String(name);
        writer.Raw(args);
        // The sender of a call to all has run it already; both targets reach the others from here.
        _ = target;
        if (RelayToRoom(c, room, includeSender: false)) Statistics.RpcsRelayed++;
    }

    private void LoadLevel(ServerClient c, string level)
    {
        var room = c.Room;
        var slot = c.Slot;
        if (room == null || slot == null) return;
        if (room.Master != slot.Number)
        {
            Say($"room \"{room.Name}\": player {slot.Number} is not the master client; its level load stays its own");
            return;
        }
        Begin(ServerOp.LoadLevel);
        writer.String(level);
        if (!RelayToRoom(c, room, includeSender: false)) return;
        // Kept for WriteSnapshot, so that players who join later learn the current level. It is
        // set only after the relay succeeded.
        room.Level = level;
        Say($"room \"{room.Name}\": master loads level \"{ShownText.ForLog(level)}\"");
    }
}
