namespace FourBanners.Net;

/// <summary>
/// Bounds on everything a peer can send. The server drops a client that passes one; the client checks
/// the same bounds before sending so an honest game never trips them.
/// </summary>
public sealed record NetLimits
{
    public int MaxNickNameLength { get; init; } = 32;
    public int MaxRoomNameLength { get; init; } = 64;
    public int MaxPasswordLength { get; init; } = 64;
    public int MaxKeyLength { get; init; } = 64;

    /// <summary>Texts inside property tables, creation data and remote-call arguments (chat lines among them).</summary>
    public int MaxTextBytes { get; init; } = 1024;

    public int MaxBytesValue { get; init; } = 4096;
    public int MaxArrayLength { get; init; } = 256;
    public int MaxTableEntries { get; init; } = 32;
    public int MaxArguments { get; init; } = 32;
    public int MaxTemplateNameLength { get; init; } = 128;
    public int MaxRpcNameLength { get; init; } = 64;
    public int MaxStreamBytes { get; init; } = 1024;

    /// <summary>No single message (creation data, a property table, a room snapshot excepted) may be larger.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    public int MaxPlayersPerRoom { get; init; } = 32;
    public int MaxObjectsPerPlayer { get; init; } = 256;
    public int MaxRooms { get; init; } = 2000;
    public int MaxClients { get; init; } = 2000;

    /// <summary>Messages a client may send per second on average, and the burst it may save up.</summary>
    public int MessagesPerSecond { get; init; } = 400;
    public int MessageBurst { get; init; } = 800;

    /// <summary>Over-rate messages are discarded; a client that keeps flooding past this many is dropped.</summary>
    public int MaxDiscardedMessages { get; init; } = 400;

    /// <summary>Malformed or oversized messages a client may send before it is dropped.</summary>
    public int MaxStrikes { get; init; } = 3;

    public static NetLimits Default { get; } = new();
}
