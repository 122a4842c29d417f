using System.Numerics;
using LiteNetLib;

namespace FourBanners.Net;

/// <summary>One connection the server holds.</summary>
internal sealed class ServerClient
{
    public ServerClient(NetPeer peer, string nickName, string userId, double now, NetLimits limits, AddressState address)
    {
        Peer = peer;
        NickName = nickName;
        UserId = userId;
        Address = address;
        tokens = limits.MessageBurst;
        outBytes = limits.OutBytesBurst;
        lastRefill = now;
        lastOutRefill = now;
        LastHeard = now;
    }

    public AddressState Address { get; }

    /// <summary>When the client last sent anything the game sent (a ping at least once a second while it polls).</summary>
    public double LastHeard { get; set; }

    /// <summary>Wrong room passwords; each back-off tries again at <see cref="PasswordGuard"/>'s pace.</summary>
    public PasswordGuard Guesses { get; } = new();
    public bool WarnedRoomProperties { get; set; }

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

    /// <summary>A room request of this client waits on the shared directory; further ones are refused until it answers.</summary>
    public bool Routing { get; set; }

    /// <summary>Properties set before joining; a new slot starts with them.</summary>
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>What the room shows as the user id: a digest of the client's secret id, never the id itself.</summary>
    public string PublicId { get; set; } = "";

    private double tokens;
    private double lastRefill;
    private double outBytes;
    private double lastOutRefill;

    /// <summary>Takes what a relay of this client costs from its out-bytes budget; false (and nothing taken) when over.</summary>
    public bool TakeOutBytes(long bytes, double now, NetLimits limits)
    {
        outBytes = Math.Min(limits.OutBytesBurst, outBytes + (now - lastOutRefill) * limits.OutBytesPerSecond);
        lastOutRefill = now;
        if (outBytes < bytes) return false;
        outBytes -= bytes;
        return true;
    }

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
    public RoomSlot(int number, string nickName, string userId, string publicId, AddressState address)
    {
        Address = address;
        Number = number;
        NickName = nickName;
        UserId = userId;
        PublicId = publicId;
    }

    public string PublicId { get; }

    /// <summary>Where the slot's player connected from; an address keeps only a few inactive slots.</summary>
    public AddressState Address { get; }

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

    /// <summary>The next player number: counting up, and past the bound the lowest one no slot holds.</summary>
    public int TakeNumber(int maxNumber)
    {
        if (NextNumber <= maxNumber) return NextNumber++;
        for (var n = 1; n <= maxNumber; n++)
            if (FindSlot(n) == null) return n;
        return 0; // cannot happen while a room holds fewer players than numbers
    }
    public int Master { get; set; }
    public string Level { get; set; } = "";

    /// <summary>Creation events in creation order, replayed to late joiners.</summary>
    public Dictionary<int, ServerObject> Objects { get; } = new();

    /// <summary>When the lobby last heard of this room; changes in between wait for the next update.</summary>
    public double ListedAt { get; set; } = double.NegativeInfinity;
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
