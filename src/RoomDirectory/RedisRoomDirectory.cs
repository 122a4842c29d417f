using System.Globalization;
using FourBanners.Net;
using StackExchange.Redis;

namespace FourBanners.RoomDirectory;

/// <summary>
/// The directory of room servers kept in a Redis store: a server entry and a room set per server, each
/// expiring unless its server keeps beating; one hash per room name, claimed atomically; tickets that are
/// taken once. Every key starts with a prefix, so several games can share one store.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    /// <summary>The environment variable a store's password is read from; it never goes on a command line.</summary>
    public const string PasswordVariable = "FOURBANNERS_DIRECTORY_PASSWORD";

    private readonly ConnectionMultiplexer connection;
    private readonly IDatabase db;
    private readonly string prefix;
    private readonly NetLimits limits;

    private RedisRoomDirectory(ConnectionMultiplexer connection, string prefix, NetLimits limits)
    {
        this.connection = connection;
        db = connection.GetDatabase();
        this.prefix = prefix;
        this.limits = limits;
    }

    /// <summary>
    /// Connects to the store at <paramref name="address"/> (redis://host:port) and checks that it answers;
    /// throws <see cref="DirectoryUnavailableException"/> with the reason when it does not.
    /// </summary>
    /// <param name="timeoutMs">How long one call may wait for the store before it fails.</param>
    public static async Task<RedisRoomDirectory> Connect(string address, string prefix = "fourbanners:", NetLimits? limits = null, string? password = null, int timeoutMs = 3000)
    {
        if (!DirectoryAddress.TryParse(address, out var host, out var port, out var why)) throw new ArgumentException(why, nameof(address));
        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            ConnectTimeout = timeoutMs,
            AsyncTimeout = timeoutMs,
            SyncTimeout = timeoutMs,
            ClientName = "four-banners-room-server",
            Password = password ?? Environment.GetEnvironmentVariable(PasswordVariable),
        };
        options.EndPoints.Add(host, port);
        var connection = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        try
        {
            await connection.GetDatabase().PingAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            connection.Dispose();
            // The client's message carries a page of its state after the reason.
            var reason = e.Message.Split(" - ", 2)[0];
            throw new DirectoryUnavailableException($"the room directory at {host}:{port} does not answer: {reason}", e);
        }
        return new RedisRoomDirectory(connection, prefix, limits ?? NetLimits.Default);
    }

    private static long Ms(TimeSpan t) => (long)Math.Ceiling(t.TotalMilliseconds);

    private Task<RedisResult> Run(string script, params RedisValue[] args) => db.ScriptEvaluateAsync(script, null, args);

    private RedisValue[] PublishArgs(DirectoryRoom room, TimeSpan expiry) =>
    [
        prefix, room.ServerId, room.Name, room.Players, room.MaxPlayers, room.IsOpen ? 1 : 0, room.IsVisible ? 1 : 0,
        room.IsLocked ? 1 : 0, EncodeListed(room.Listed), Ms(expiry),
    ];

    public async Task Heartbeat(ServerEntry self, IReadOnlyList<DirectoryRoom> rooms, TimeSpan expiry)
    {
        var batch = db.CreateBatch();
        var key = prefix + "server:" + self.Id;
        var work = new List<Task>
        {
            batch.HashSetAsync(key,
            [
                new("host", self.Host), new("port", self.Port), new("version", self.GameVersion),
                new("capacity", self.Capacity), new("load", self.Load),
            ]),
            batch.KeyExpireAsync(key, expiry),
            batch.SetAddAsync(prefix + "servers", self.Id),
        };
        foreach (var room in rooms) work.Add(batch.ScriptEvaluateAsync(RedisScripts.Publish, null, PublishArgs(room, expiry)));
        batch.Execute();
        await Task.WhenAll(work).ConfigureAwait(false);
    }

    public async Task<RoomClaim> Claim(string ownerId, string name, TimeSpan expiry)
    {
        var r = (RedisResult[])(await Run(RedisScripts.Claim, prefix, ownerId, name, Ms(expiry)).ConfigureAwait(false))!;
        return new RoomClaim((long)r[0] == 1, (string)r[1]!, (string)r[2]!);
    }

    public async Task<bool> Publish(DirectoryRoom room, TimeSpan expiry) =>
        (long)(await Run(RedisScripts.Publish, PublishArgs(room, expiry)).ConfigureAwait(false)) == 1;

    public Task Remove(string ownerId, string name) => Run(RedisScripts.Remove, prefix, ownerId, name);

    public async Task<FoundRoom?> Find(string name)
    {
        var found = ReadServers(await Run(RedisScripts.Find, prefix, name).ConfigureAwait(false));
        return found.Rooms.Count == 1 && found.Servers.Count == 1 ? new FoundRoom(found.Rooms[0], found.Servers[0]) : null;
    }

    public async Task<DirectorySnapshot> Read() => ReadServers(await Run(RedisScripts.Read, prefix).ConfigureAwait(false));

    public Task Issue(string ticketId, byte[] ticket, TimeSpan expiry) => db.StringSetAsync(prefix + "ticket:" + ticketId, ticket, expiry);

    public async Task<byte[]?> Take(string ticketId)
    {
        var v = await db.StringGetDeleteAsync(prefix + "ticket:" + ticketId).ConfigureAwait(false);
        return v.IsNull ? null : (byte[])v!;
    }

    public Task Leave(string serverId) => Run(RedisScripts.Leave, prefix, serverId);

    public void Dispose() => connection.Dispose();

    // ---- what the store holds, read back ----

    private byte[] EncodeListed(IReadOnlyDictionary<string, object?> listed)
    {
        var w = new WireWriter(64);
        Values.WriteTable(w, listed);
        return w.Span.ToArray();
    }

    private IReadOnlyDictionary<string, object?> DecodeListed(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return new Dictionary<string, object?>();
        var r = new WireReader(bytes);
        return Values.ReadTable(ref r, limits, out var table) && r.AtEnd ? table : new Dictionary<string, object?>();
    }

    private static int Whole(RedisResult r) => int.TryParse((string?)r, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Entries the script returned; one that does not read as a server or a room is left out, not guessed at.</summary>
    private DirectorySnapshot ReadServers(RedisResult result)
    {
        var servers = new List<ServerEntry>();
        var rooms = new List<DirectoryRoom>();
        if (result.IsNull) return new DirectorySnapshot(servers, rooms);
        foreach (var s in (RedisResult[])result!)
        {
            var f = (RedisResult[])s!;
            if (f.Length < 7) continue;
            var id = (string)f[0]!;
            var port = Whole(f[2]);
            if (string.IsNullOrEmpty(id) || port is <= 0 or > 65535) continue;
            servers.Add(new ServerEntry(id, (string)f[1]!, port, (string?)f[3] ?? "", Whole(f[4]), Whole(f[5])));
            foreach (var roomResult in (RedisResult[])f[6]!)
            {
                var r = (RedisResult[])roomResult!;
                if (r.Length < 7) continue;
                rooms.Add(new DirectoryRoom((string)r[0]!, id, Whole(r[1]), Whole(r[2]), Whole(r[3]) == 1, Whole(r[4]) == 1,
                    Whole(r[5]) == 1, DecodeListed(r[6].IsNull ? null : (byte[])r[6]!)));
            }
        }
        return new DirectorySnapshot(servers, rooms);
    }
}

/// <summary>The directory could not be reached or did not answer in time.</summary>
public sealed class DirectoryUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
