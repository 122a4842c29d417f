namespace FourBanners.Net;

/// <summary>A room server as the shared directory lists it.</summary>
public sealed record ServerEntry(string Id, string Host, int Port, string GameVersion, int Capacity, int Load)
{
    /// <summary>How full the server is, 0…1; the lightest one takes new rooms.</summary>
    public double LoadRatio => Capacity <= 0 ? 1 : (double)Load / Capacity;
}

/// <summary>
/// A room as the directory lists it: what a lobby shows and a quick match compares, never its password.
/// <see cref="Listed"/> holds the lobby-listed properties in their listed order.
/// </summary>
public sealed record DirectoryRoom(
    string Name, string ServerId, int Players, int MaxPlayers, bool IsOpen, bool IsVisible, bool IsLocked,
    IReadOnlyDictionary<string, object?> Listed)
{
    public bool HasSeat => IsOpen && Players < MaxPlayers;
}

/// <summary>Every live server and its rooms, as read at one moment.</summary>
public sealed record DirectorySnapshot(IReadOnlyList<ServerEntry> Servers, IReadOnlyList<DirectoryRoom> Rooms)
{
    public static DirectorySnapshot Empty { get; } = new([], []);
}

/// <summary>A room found by name, with the live server that holds it.</summary>
public sealed record FoundRoom(DirectoryRoom Room, ServerEntry Server);

/// <summary>The outcome of claiming a room name: the name (made up by the directory when none was asked for) and who holds it.</summary>
public sealed record RoomClaim(bool Claimed, string Name, string OwnerId);

/// <summary>
/// The store several room servers share: who is alive (each entry expires unless its server keeps
/// beating), which rooms each holds, the room names (claimed atomically, so two servers racing for one
/// name end with one room) and the one-time tickets that hand a player from one server to another.
/// Every call may be slow or fail; the room server never waits on one inside its poll.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>Writes the server's entry and its rooms again, each to expire after <paramref name="expiry"/> unless beaten again.</summary>
    Task Heartbeat(ServerEntry self, IReadOnlyList<DirectoryRoom> rooms, TimeSpan expiry);

    /// <summary>Claims a room name for <paramref name="ownerId"/>; a blank name gets a fresh one nobody holds.</summary>
    Task<RoomClaim> Claim(string ownerId, string name, TimeSpan expiry);

    /// <summary>Publishes a room of this server as it is now; false when another server holds the name.</summary>
    Task<bool> Publish(DirectoryRoom room, TimeSpan expiry);

    /// <summary>Removes a room this server holds (a name another server holds is left alone).</summary>
    Task Remove(string ownerId, string name);

    /// <summary>One room by name, or null when no live server holds it.</summary>
    Task<FoundRoom?> Find(string name);

    Task<DirectorySnapshot> Read();

    /// <summary>Stores a ticket under a secret id, for one taker, until it expires.</summary>
    Task Issue(string ticketId, byte[] ticket, TimeSpan expiry);

    /// <summary>Takes a ticket out of the store: a second take of the same id finds nothing.</summary>
    Task<byte[]?> Take(string ticketId);

    /// <summary>A server that stops cleanly leaves at once instead of waiting for its entry to expire.</summary>
    Task Leave(string serverId);
}
