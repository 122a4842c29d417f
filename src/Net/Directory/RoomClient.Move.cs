namespace FourBanners.Net;

/// <summary>
/// Moving to another server: when the room asked for lives elsewhere, the lobby answers with that server's
/// address and a one-time ticket, and the client goes there by itself. To the game it is one join that takes
/// a moment longer: no disconnect and no second connect are raised; a failure to get there is a disconnect
/// whose reason names the room's server.
/// </summary>
public sealed partial class RoomClient
{
    private (string Host, int Port, string Ticket)? move;
    private string requestPassword = "";
    private bool? leaveAfterMove;

    /// <summary>Players connected over every server, and how many servers there are, as the lobby last said.</summary>
    public int PlayersOnline { get; private set; }
    public int ServersOnline { get; private set; }

    public event Action<int, int>? OnlineCountUpdated;

    /// <summary>The server this client is connected to now (after a move, the room's server).</summary>
    public (string Host, int Port) ServerAddress => move is { } m ? (m.Host, m.Port) : current;

    private (string Host, int Port) current;

    /// <summary>Times this client moved to another server for a room.</summary>
    public int Moves { get; private set; }

    private bool ReadRedirect(ref WireReader r)
    {
        if (!r.String(1024, out var host) || !r.VarInt(out var port) || !r.String(128, out var ticket)) return false;
        if (State != ClientState.Joining || host.Length == 0 || port is < 1 or > 65535) return true;
        Say($"the room is on the server at {host}:{port}; moving there");
        var old = peer;
        peer = null; // its disconnect is an old session's, not ours
        old?.Disconnect();
        move = (host, port, ticket);
        Moves++;
        local.Enqueue(() => { if (move is { } m && m.Ticket == ticket) Open(host, port); });
        return true;
    }

    /// <summary>Welcomed by the room's server: the ticket goes first, then a leave the player asked for on the way.</summary>
    private void Arrive(string ticket)
    {
        Say("welcomed by the room's server; handing over the ticket");
        if (InLobby)
        {
            // A browser stays a browser: should the join fail (a wrong password), the list goes on updating from here.
            Begin(ClientOp.JoinLobby);
            Send();
        }
        Begin(ClientOp.UseTicket);
        writer.String(ticket);
        writer.String(requestPassword);
        Send();
        requestPassword = "";
        if (leaveAfterMove is { } inactive)
        {
            leaveAfterMove = null;
            LeaveRoom(inactive);
        }
    }
}
