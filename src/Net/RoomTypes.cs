using System.Numerics;

namespace FourBanners.Net;

/// <summary>How a room is made.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means the server's bound.</summary>
    public int MaxPlayers { get; set; }

    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public Dictionary<string, object?> CustomProperties { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The properties the lobby lists for this room, in order.</summary>
    public List<string> PropertiesListedInLobby { get; set; } = new();

    /// <summary>Seconds an inactive player's slot is kept after a leave that asks for it; 0 drops it at once.</summary>
    public int PlayerTtlSeconds { get; set; } = 60;

    /// <summary>Published so players can tell each other apart beyond nicknames.</summary>
    public bool PublishUserId { get; set; }

    /// <summary>The options as a create request (and a ticket to create a room on another server) carries them.</summary>
    internal void Write(WireWriter w)
    {
        w.VarInt(MaxPlayers);
        w.Bool(IsVisible);
        w.Bool(IsOpen);
        w.VarInt(PlayerTtlSeconds);
        w.Bool(PublishUserId);
        Values.WriteTable(w, CustomProperties);
        w.VarUInt((uint)PropertiesListedInLobby.Count);
        foreach (var k in PropertiesListedInLobby) w.String(k);
    }
}

/// <summary>A room as the lobby lists it: never its password, only whether it has one.</summary>
public sealed class RoomInfo
{
    public RoomInfo(string name) => Name = name;

    public string Name { get; }
    public int PlayerCount { get; internal set; }
    public int MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }

    /// <summary>The room asks for a password on join.</summary>
    public bool IsLocked { get; internal set; }

    /// <summary>Only the lobby-listed properties.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties { get; internal set; } = new Dictionary<string, object?>();

    /// <summary>In an update: the room is gone from the list.</summary>
    public bool RemovedFromList { get; internal set; }

    public override string ToString() => RemovedFromList ? $"{Name} removed" : $"{Name} {PlayerCount}/{MaxPlayers}{(IsLocked ? " locked" : "")}";
}

/// <summary>A player of the current room as this client sees it.</summary>
public sealed class NetPlayer
{
    internal NetPlayer(int number, string nickName, string userId, bool isLocal)
    {
        Number = number;
        NickName = nickName;
        UserId = userId;
        IsLocal = isLocal;
    }

    /// <summary>1, 2, 3, … in join order; a rejoin keeps its number.</summary>
    public int Number { get; }

    public string NickName { get; internal set; }

    /// <summary>Empty unless the room publishes user ids.</summary>
    public string UserId { get; }

    public bool IsLocal { get; }
    public bool IsInactive { get; internal set; }
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);

    public override string ToString() => $"#{Number} {NickName}";
}

/// <summary>A network object as the server announces it.</summary>
public sealed record NetObjectInfo(int ViewId, int Owner, string Template, Vector3 Position, Quaternion Rotation, byte Group, object?[] Data);
