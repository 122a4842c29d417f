using System.Numerics;
using LiteNetLib;

namespace FourBanners.Net;

/// <summary>One connection the server holds.</summary>
internal sealed class ServerClient
{
    public ServerClient(NetPeer peer, string nickName, string userId, double now, NetLimits limits)
    {
        Peer = peer;
        NickName = nickName;
        UserId = userId;
        tokens = limits.MessageBurst;
        lastRefill = now;
    }

    public NetPeer Peer { get; }
    public string NickName { get; set; }
    public string UserId { get; }
    public ServerRoom? Room { get; set; }
    public RoomSlot? Slot { get; set; }
    public bool InLobby { get; set; }
    public int Strikes { get; set; }
    public int Discarded { get; set; }
    public bool Dropped { get; set; }
    public bool WarnedStream { get; set; }

    /// <summary>Properties set before joining; a new slot starts with them.</summary>
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>What the room shows as the user id: a digest of the client's secret id, never the id itself.</summary>
    public string PublicId { get; set; } = "";

    private double tokens;
    private double lastRefill;

    /// <summary>Takes one message from the client's rate budget; false when the client is over its rate.</summary>
    public bool TakeToken(double now, NetLimits limits)
    {
        tokens = Math.Min(limits.MessageBurst, tokens + (now - lastRefill) * limits.MessagesPerSecond);
        lastRefill = now;
        if (tokens < 1) return false;
        tokens -= 1;
        if (Discarded > 0) Discarded--; // an honest burst now and then never adds up to a drop
        return true;
    }

    public override string ToString() => $"client {Peer.Id} '{NickName}'";
}

/// <summary>A player's place in a room; it outlives a leave that asks to stay inactive.</summary>
internal sealed class RoomSlot
{
    public RoomSlot(int number, string nickName, string userId, string publicId)
    {
        Number = number;
        NickName = nickName;
        UserId = userId;
        PublicId = publicId;
    }

    public string PublicId { get; }

    public int Number { get; }
    public string NickName { get; set; }
    public string UserId { get; }
    public ServerClient? Client { get; set; }
    public bool Active => Client != null;
    public double InactiveUntil { get; set; }
    public int ObjectCount { get; set; }
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
}

internal sealed record ServerObject(int ViewId, int Owner, string Template, Vector3 Position, Quaternion Rotation, byte Group, object?[] Data);

internal sealed class ServerRoom
{
    public ServerRoom(string name, RoomOptions options, string? password, int maxPlayers)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        PlayerTtlSeconds = Math.Max(0, options.PlayerTtlSeconds);
        PublishUserId = options.PublishUserId;
        Password = password;
        Listed.AddRange(options.PropertiesListedInLobby);
        Values.Merge(Properties, options.CustomProperties);
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public int PlayerTtlSeconds { get; }
    public bool PublishUserId { get; }

    /// <summary>The join secret; checked here, never sent to anyone.</summary>
    public string? Password { get; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public List<string> Listed { get; } = new();
    public List<RoomSlot> Slots { get; } = new();
    public int NextNumber { get; set; } = 1;
    public int Master { get; set; }
    public string Level { get; set; } = "";

    /// <summary>Creation events in creation order, replayed to late joiners.</summary>
    public Dictionary<int, ServerObject> Objects { get; } = new();
    public List<int> ObjectOrder { get; } = new();

    public bool Removed { get; set; }
    public bool WasListed { get; set; }
    public bool Listable => IsVisible && !Removed;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in Slots) if (s.Active) n++;
            return n;
        }
    }

    /// <summary>Inactive slots still hold their seat until they expire.</summary>
    public bool IsFull => Slots.Count >= MaxPlayers;

    public RoomSlot? FindSlot(int number)
    {
        foreach (var s in Slots) if (s.Number == number) return s;
        return null;
    }
}
