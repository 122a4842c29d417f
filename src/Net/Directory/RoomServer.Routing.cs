using System.Security.Cryptography;
using LiteNetLib;

namespace FourBanners.Net;

/// <summary>Room requests that the directory decides: names claimed across servers, rooms found on another server, seats anywhere.</summary>
public sealed partial class RoomServer
{
    /// <summary>
    /// A new room goes to the least-loaded server of the directory (this one on a tie), under a name claimed
    /// for that server; with <paramref name="joinIfTaken"/> a name already held is joined instead. False
    /// when there is no directory, and the caller creates the room here as a lone server would.
    /// </summary>
    private bool RouteCreate(ServerClient c, string name, RoomOptions options, string password, bool joinIfTaken)
    {
        if (Link == null) return false;
        if (name.Length > limits.MaxRoomNameLength || password.Length > limits.MaxPasswordLength) return false; // refused as usual
        if (name.Length > 0 && (rooms.ContainsKey(name) || claiming.Contains(name)))
        {
            if (joinIfTaken && rooms.ContainsKey(name)) JoinByName(c, name, password, counted: true);
            else NameTaken(c, name);
            return true;
        }
        var target = Lightest();
        var self = target.Id == Link.ServerId;
        c.Routing = true;
        if (name.Length > 0) claiming.Add(name);
        Later(Guard(() => Link.Directory.Claim(target.Id, name, self ? Expiry : TimeSpan.FromSeconds(Math.Max(Link.ExpirySeconds, Link.TicketSeconds)))), claim =>
        {
            c.Routing = false;
            claiming.Remove(name);
            if (!Alive(c))
            {
                if (claim.Claimed && self) ReleaseClaim(claim.Name);
                return;
            }
            if (!claim.Claimed)
            {
                if (joinIfTaken) JoinByName(c, claim.Name, password, counted: true);
                else NameTaken(c, claim.Name);
                return;
            }
            if (self) CreateRoom(c, claim.Name, options, password, counted: true, routed: true);
            else SendAway(c, target, new JoinTicket(TicketKind.Create, claim.Name, Digest(c.UserId)) { Options = options }, ServerOp.CreateFailed);
        }, _ =>
        {
            c.Routing = false;
            claiming.Remove(name);
            if (!Alive(c)) return;
            // Players still get their fight: the room opens here, under a name only this server makes up, and
            // joins the directory when it answers again (unless another server took the name meanwhile).
            if (name.Length == 0) name = $"room {Link.ServerId[..Math.Min(4, Link.ServerId.Length)]}-{++roomSerial}";
            Say($"room \"{name}\" is made here without the directory's claim: the directory does not answer");
            CreateRoom(c, name, options, password, counted: true, routed: true);
        });
        return true;
    }

    /// <summary>This server or the live one of this game version with the most room to spare, as last read.</summary>
    private ServerEntry Lightest()
    {
        var best = SelfEntry();
        foreach (var s in remoteServers.Values)
            if (s.Load < s.Capacity && s.LoadRatio < best.LoadRatio) best = s;
        return best;
    }

    /// <summary>A room this server does not hold is looked up in the directory; false without one.</summary>
    private bool RouteJoin(ServerClient c, string name, string password)
    {
        if (Link == null) return false;
        c.Routing = true;
        Later(Guard(() => Link.Directory.Find(name)), found =>
        {
            c.Routing = false;
            if (!Alive(c)) return;
            if (rooms.ContainsKey(name)) { JoinByName(c, name, password, counted: true, routed: true); return; } // made here meanwhile
            if (found == null || found.Server.GameVersion != settings.GameVersion)
            {
                Fail(c, ServerOp.JoinFailed, RoomError.RoomNotFound, $"No room named \"{name}\".");
                return;
            }
            // The name is claimed for this server and its creator is on the way here.
            if (found.Server.Id == Link.ServerId) { WaitForRoom(c, name, password); return; }
            var made = found.Room.MaxPlayers > 0; // a claim whose creator is still on the way lists no size yet
            // Full and closed rooms are refused here already; a locked one is left to its own server, which alone knows the password.
            if (made && !found.Room.IsOpen) { Fail(c, ServerOp.JoinFailed, RoomError.RoomClosed, "The room is closed."); return; }
            if (made && !found.Room.HasSeat) { Fail(c, ServerOp.JoinFailed, RoomError.RoomFull, "The room is full."); return; }
            SendAway(c, found.Server, new JoinTicket(TicketKind.Join, name, Digest(c.UserId)), ServerOp.JoinFailed);
        }, Unanswered(c, ServerOp.JoinFailed));
        return true;
    }

    /// <summary>
    /// A quick match that found no seat here looks at the other servers' rooms: the fullest open, unlocked
    /// matching room with a seat, so rooms fill up before new ones open. False when there is none.
    /// </summary>
    private bool RouteMatch(ServerClient c, Dictionary<string, object?> expected, int expectedMax)
    {
        if (Link == null) return false;
        DirectoryRoom? best = null;
        foreach (var r in remoteRooms.Values)
        {
            if (!r.HasSeat || r.IsLocked || (expectedMax > 0 && r.MaxPlayers != expectedMax) || !Matches(r.Listed, expected)) continue;
            if (best == null || r.Players > best.Players) best = r;
        }
        if (best == null || !remoteServers.TryGetValue(best.ServerId, out var server)) return false;
        SendAway(c, server, new JoinTicket(TicketKind.Match, best.Name, Digest(c.UserId)) { Expected = expected, ExpectedMaxPlayers = expectedMax }, ServerOp.JoinRandomFailed);
        return true;
    }

    /// <summary>Other servers' rooms are matched on what they list in the lobby: the matchmaking keys are listed there.</summary>
    private static bool Matches(IReadOnlyDictionary<string, object?> listed, Dictionary<string, object?> expected)
    {
        foreach (var (k, v) in expected)
            if (!listed.TryGetValue(k, out var have) || !Values.Same(have, v)) return false;
        return true;
    }

    /// <summary>Stores the ticket, then tells the client where to go with it; the client moves by itself.</summary>
    private void SendAway(ServerClient c, ServerEntry server, JoinTicket ticket, ServerOp failOp)
    {
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        c.Routing = true;
        Later(Guard(() => Link!.Directory.Issue(id, ticket.Encode(), TimeSpan.FromSeconds(Link.TicketSeconds))), () =>
        {
            c.Routing = false;
            if (!Alive(c) || c.Room != null) return;
            Begin(ServerOp.Redirect);
            writer.String(server.Host);
            writer.VarInt(server.Port);
            writer.String(id);
            SendTo(c, DeliveryMethod.ReliableOrdered);
            Statistics.Redirects++;
            Say($"'{c.NickName}' sent to server {server.Id} at {server.Host}:{server.Port} for room \"{ticket.Room}\"");
        }, Unanswered(c, failOp));
    }

    /// <summary>A routed request the directory failed: the client, if still here, is told to try again.</summary>
    private Action<Exception> Unanswered(ServerClient c, ServerOp failOp) => _ =>
    {
        c.Routing = false;
        if (Alive(c)) Fail(c, failOp, RoomError.DirectoryUnavailable, "The room directory does not answer; try again in a moment.");
    };

    /// <summary>A player another server sent here: the ticket is taken once, must be this player's, and does what it says.</summary>
    private void UseTicket(ServerClient c, string id, string password)
    {
        if (c.Room != null) { Fail(c, ServerOp.JoinFailed, RoomError.AlreadyInRoom, "Already in a room."); return; }
        if (Busy(c, ServerOp.JoinFailed)) return;
        if (Link == null) { Fail(c, ServerOp.JoinFailed, RoomError.InvalidTicket, "This server is not part of a directory and takes no tickets."); return; }
        if (!JoinAllowed(c, ServerOp.JoinFailed)) return;
        c.Routing = true;
        Later(Guard(() => Link.Directory.Take(id)), bytes =>
        {
            c.Routing = false;
            if (!Alive(c)) return;
            if (bytes == null || !TryDecodeTicket(bytes, out var t) || t.Player != Digest(c.UserId))
            {
                Statistics.TicketsRefused++;
                Fail(c, ServerOp.JoinFailed, RoomError.InvalidTicket, "The join ticket is used, expired or not yours.");
                return;
            }
            Statistics.TicketsTaken++;
            switch (t.Kind)
            {
                case TicketKind.Join:
                    if (rooms.ContainsKey(t.Room)) JoinByName(c, t.Room, password, counted: true, routed: true);
                    else WaitForRoom(c, t.Room, password); // its creator may still be on the way here
                    break;
                case TicketKind.Match:
                    if (rooms.TryGetValue(t.Room, out var room) && room.IsOpen && !room.IsFull && room.Password == null) JoinByName(c, t.Room, "", counted: true, routed: true);
                    else JoinRandom(c, t.Expected, t.ExpectedMaxPlayers, routed: true); // it filled up on the way: any match of this server
                    break;
                case TicketKind.Create:
                    CreateRoom(c, t.Room, t.Options!, password, counted: true, routed: true);
                    break;
            }
        }, Unanswered(c, ServerOp.JoinFailed));
    }

    private readonly List<(ServerClient Client, string Room, string Password, double Until)> waitingJoins = new();

    /// <summary>How long a join waits for a room whose name is claimed here but whose creator has not arrived yet.</summary>
    private const double RoomArrivalSeconds = 3;

    /// <summary>
    /// A join of a room claimed for this server but not made yet (two players asking for one name at once on two
    /// servers: the one who claimed it is still moving here) waits a moment for it instead of failing.
    /// </summary>
    private void WaitForRoom(ServerClient c, string name, string password)
    {
        c.Routing = true;
        waitingJoins.Add((c, name, password, Time + RoomArrivalSeconds));
    }

    private void ServeWaitingJoins(double now)
    {
        for (var i = waitingJoins.Count - 1; i >= 0; i--)
        {
            var (c, name, password, until) = waitingJoins[i];
            var made = rooms.ContainsKey(name);
            if (!made && now < until && Alive(c)) continue;
            waitingJoins.RemoveAt(i);
            c.Routing = false;
            if (!Alive(c)) continue;
            if (made) JoinByName(c, name, password, counted: true, routed: true);
            else Fail(c, ServerOp.JoinFailed, RoomError.RoomNotFound, $"No room named \"{name}\".");
        }
    }

    private bool TryDecodeTicket(byte[] bytes, out JoinTicket ticket)
    {
        ticket = null!;
        var r = new WireReader(bytes);
        if (!r.Byte(out var kind) || !r.String(limits.MaxRoomNameLength * 4, out var room) || !r.String(64, out var player)) return false;
        switch ((TicketKind)kind)
        {
            case TicketKind.Join:
                ticket = new JoinTicket(TicketKind.Join, room, player);
                break;
            case TicketKind.Match:
                if (!Values.ReadTable(ref r, limits, out var expected) || !r.VarInt(out var max)) return false;
                ticket = new JoinTicket(TicketKind.Match, room, player) { Expected = expected, ExpectedMaxPlayers = max };
                break;
            case TicketKind.Create:
                if (!ReadOptions(ref r, out var options)) return false;
                ticket = new JoinTicket(TicketKind.Create, room, player) { Options = options };
                break;
            default:
                return false;
        }
        return r.AtEnd;
    }
}
