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

    /// <summary>A player's hero is its one network object; a few more leave room for growth, not for a crowd.</summary>
    public int MaxObjectsPerPlayer { get; init; } = 16;

    /// <summary>Network objects of a whole room, so a late joiner's snapshot stays small.</summary>
    public int MaxObjectsPerRoom { get; init; } = 128;

    /// <summary>One object's creation message (template, place and data); every late joiner gets it again.</summary>
    public int MaxCreationBytes { get; init; } = 2048;

    /// <summary>
    /// The highest player number. View ids are number × <see cref="Protocol.ViewIdsPerPlayer"/> + serial in an int,
    /// so past this the numbers start again at the lowest free one.
    /// </summary>
    public int MaxPlayerNumber { get; init; } = int.MaxValue / Protocol.ViewIdsPerPlayer - 1;
    public int MaxRooms { get; init; } = 2000;
    public int MaxClients { get; init; } = 2000;

    /// <summary>Messages a client may send per second on average, and the burst it may save up.</summary>
    public int MessagesPerSecond { get; init; } = 400;
    public int MessageBurst { get; init; } = 800;

    /// <summary>Over-rate messages are discarded; a client that keeps flooding past this many is dropped.</summary>
    public int MaxDiscardedMessages { get; init; } = 400;

    /// <summary>Malformed messages a client may send before it is dropped (an oversized one drops it at once).</summary>
    public int MaxStrikes { get; init; } = 3;

    /// <summary>
    /// Bytes the server may send on behalf of one client per second (a relay costs its size times the
    /// receivers), and the burst it may save up. A 10-player room at 20 hero updates a second costs each
    /// sender about 13 KB/s.
    /// </summary>
    public int OutBytesPerSecond { get; init; } = 256 * 1024;
    public int OutBytesBurst { get; init; } = 512 * 1024;

    /// <summary>Parts of unfinished messages the server holds for one client, and for all clients together.</summary>
    public int MaxBufferedBytesPerClient { get; init; } = 256 * 1024;
    public long MaxBufferedBytes { get; init; } = 32L * 1024 * 1024;

    /// <summary>Connections one address may hold, and inactive slots it may keep in one room.</summary>
    public int MaxClientsPerAddress { get; init; } = 32;
    public int MaxInactiveSlotsPerAddress { get; init; } = 2;

    /// <summary>Room joins and creations per second an address may make on average, and its burst.</summary>
    public double JoinsPerSecondPerAddress { get; init; } = 2;
    public int JoinBurstPerAddress { get; init; } = 20;

    /// <summary>
    /// Wrong room passwords: after this many in a row a connection (or an address, counting all of its
    /// connections) waits before its next try is even checked, the wait doubling each time; a connection
    /// past the drop count is dropped.
    /// </summary>
    public int WrongPasswordsBeforeBackOff { get; init; } = 3;
    public double PasswordBackOffSeconds { get; init; } = 1;
    public int WrongPasswordsBeforeDrop { get; init; } = 10;
    public int WrongPasswordsPerAddressBeforeBackOff { get; init; } = 10;

    /// <summary>Room-property keys any player of a room may set; every other key is the master client's.</summary>
    public IReadOnlyList<string> RoomKeysAnyPlayerMaySet { get; init; } = [];

    /// <summary>Room-list updates reach the lobby at most this often (seconds); changes in between are merged.</summary>
    public double LobbyUpdateInterval { get; init; } = 0.25;

    public static NetLimits Default { get; } = new();
}
