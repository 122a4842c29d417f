namespace FourBanners.RoomDirectory;

/// <summary>
/// The directory's writes that must be atomic, each one script run by the store as a whole. They read keys
/// they are not handed, so the directory wants one store, not a sharded cluster.
/// </summary>
internal static class RedisScripts
{
    /// <summary>ARGV: prefix, owner, name ('' for a fresh one), expiry ms. Returns {claimed 0|1, name, holder}.</summary>
    public const string Claim = """
        local p, owner, name, ttl = ARGV[1], ARGV[2], ARGV[3], ARGV[4]
        if name == '' then
          repeat name = 'room ' .. redis.call('INCR', p .. 'roomserial') until redis.call('EXISTS', p .. 'room:' .. name) == 0
        end
        local key = p .. 'room:' .. name
        local holder = redis.call('HGET', key, 'server')
        if holder then return {0, name, holder} end
        redis.call('HSET', key, 'server', owner, 'players', 0, 'max', 0, 'open', 1, 'visible', 0, 'locked', 0, 'listed', '')
        redis.call('PEXPIRE', key, ttl)
        redis.call('SADD', p .. 'rooms:' .. owner, name)
        redis.call('PEXPIRE', p .. 'rooms:' .. owner, ttl)
        return {1, name, owner}
        """;

    /// <summary>ARGV: prefix, owner, name, players, max, open, visible, locked, listed, expiry ms. Returns 0 when another server holds the name.</summary>
    public const string Publish = """
        local p, owner, name = ARGV[1], ARGV[2], ARGV[3]
        local key = p .. 'room:' .. name
        local holder = redis.call('HGET', key, 'server')
        if holder and holder ~= owner then return 0 end
        redis.call('HSET', key, 'server', owner, 'players', ARGV[4], 'max', ARGV[5], 'open', ARGV[6], 'visible', ARGV[7], 'locked', ARGV[8], 'listed', ARGV[9])
        redis.call('PEXPIRE', key, ARGV[10])
        redis.call('SADD', p .. 'rooms:' .. owner, name)
        redis.call('PEXPIRE', p .. 'rooms:' .. owner, ARGV[10])
        return 1
        """;

    /// <summary>ARGV: prefix, owner, name.</summary>
    public const string Remove = """
        local p, owner, name = ARGV[1], ARGV[2], ARGV[3]
        local key = p .. 'room:' .. name
        if redis.call('HGET', key, 'server') == owner then redis.call('DEL', key) end
        redis.call('SREM', p .. 'rooms:' .. owner, name)
        return 1
        """;

    /// <summary>ARGV: prefix, server id. Removes the server and every room it still holds.</summary>
    public const string Leave = """
        local p, id = ARGV[1], ARGV[2]
        for _, name in ipairs(redis.call('SMEMBERS', p .. 'rooms:' .. id)) do
          local key = p .. 'room:' .. name
          if redis.call('HGET', key, 'server') == id then redis.call('DEL', key) end
        end
        redis.call('DEL', p .. 'rooms:' .. id, p .. 'server:' .. id)
        redis.call('SREM', p .. 'servers', id)
        return 1
        """;

    /// <summary>
    /// ARGV: prefix. Every live server {id, host, port, version, capacity, load, rooms} with its rooms
    /// {name, players, max, open, visible, locked, listed}; entries whose server or key expired are swept.
    /// </summary>
    public const string Read = """
        local p = ARGV[1]
        local out = {}
        for _, id in ipairs(redis.call('SMEMBERS', p .. 'servers')) do
          local s = redis.call('HMGET', p .. 'server:' .. id, 'host', 'port', 'version', 'capacity', 'load')
          if not s[1] then
            redis.call('SREM', p .. 'servers', id)
          else
            local rooms = {}
            for _, name in ipairs(redis.call('SMEMBERS', p .. 'rooms:' .. id)) do
              local r = redis.call('HMGET', p .. 'room:' .. name, 'server', 'players', 'max', 'open', 'visible', 'locked', 'listed')
              if r[1] == id then rooms[#rooms + 1] = {name, r[2], r[3], r[4], r[5], r[6], r[7]}
              else redis.call('SREM', p .. 'rooms:' .. id, name) end
            end
            out[#out + 1] = {id, s[1], s[2], s[3], s[4], s[5], rooms}
          end
        end
        return out
        """;

    /// <summary>ARGV: prefix, name. The room and its live server as in <see cref="Read"/>, or an empty reply.</summary>
    public const string Find = """
        local p, name = ARGV[1], ARGV[2]
        local r = redis.call('HMGET', p .. 'room:' .. name, 'server', 'players', 'max', 'open', 'visible', 'locked', 'listed')
        if not r[1] then return {} end
        local s = redis.call('HMGET', p .. 'server:' .. r[1], 'host', 'port', 'version', 'capacity', 'load')
        if not s[1] then return {} end
        return {{r[1], s[1], s[2], s[3], s[4], s[5], {{name, r[2], r[3], r[4], r[5], r[6], r[7]}}}}
        """;
}
