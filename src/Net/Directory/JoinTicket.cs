namespace FourBanners.Net;

/// <summary>What a player sent to another server is let to do there.</summary>
internal enum TicketKind : byte
{
    /// <summary>Join the named room.</summary>
    Join = 1,

    /// <summary>A quick match: the named room, or when it filled up meanwhile any matching room of that server.</summary>
    Match = 2,

    /// <summary>Create the named room (its name already claimed for that server) with the options carried.</summary>
    Create = 3,
}

/// <summary>
/// A one-time ticket: the request a lobby routed to another server, for one player (by a digest of its secret
/// id). It never carries a password: the player gives the password to the room's own server.
/// </summary>
internal sealed record JoinTicket(TicketKind Kind, string Room, string Player)
{
    public Dictionary<string, object?> Expected { get; init; } = new(StringComparer.Ordinal);
    public int ExpectedMaxPlayers { get; init; }
    public RoomOptions? Options { get; init; }

    public byte[] Encode()
    {
        var w = new WireWriter(128);
        w.Byte((byte)Kind);
        w.String(Room);
        w.String(Player);
        switch (Kind)
        {
            case TicketKind.Match:
                Values.WriteTable(w, Expected);
                w.VarInt(ExpectedMaxPlayers);
                break;
            case TicketKind.Create:
                (Options ?? new RoomOptions()).Write(w);
                break;
        }
        return w.Span.ToArray();
    }
}
