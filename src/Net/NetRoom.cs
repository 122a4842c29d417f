namespace FourBanners.Net;

/// <summary>The room this client is in, as the server last told it.</summary>
public sealed class NetRoom
{
    private readonly List<NetPlayer> players = new();

    internal NetRoom(string name) => Name = name;

    /// <summary>A room that exists on this machine only (the service's offline mode): the local player is number 1 and master.</summary>
    public static NetRoom CreateOffline(string name, RoomOptions options, string nickName)
    {
        var room = new NetRoom(name)
        {
            MaxPlayers = options.MaxPlayers,
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            MasterClientNumber = 1,
        };
        Values.Merge(room.CustomProperties, options.CustomProperties);
        room.PropertiesListedInLobby.AddRange(options.PropertiesListedInLobby);
        room.LocalPlayer = new NetPlayer(1, nickName, "", true);
        room.Put(room.LocalPlayer);
        return room;
    }

    public string Name { get; }
    public int MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool IsLocked { get; internal set; }
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);
    public List<string> PropertiesListedInLobby { get; } = new();
    public int MasterClientNumber { get; internal set; }
    public string Level { get; internal set; } = "";
    public NetPlayer? LocalPlayer { get; internal set; }

    /// <summary>Every player with a slot, inactive ones included, in join order.</summary>
    public IReadOnlyList<NetPlayer> Players => players;

    /// <summary>Players present now.</summary>
    public int PlayerCount
    {
        get
        {
            var n = 0;
            foreach (var p in players) if (!p.IsInactive) n++;
            return n;
        }
    }

    public NetPlayer? MasterClient => Find(MasterClientNumber);

    public NetPlayer? Find(int number)
    {
        foreach (var p in players) if (p.Number == number) return p;
        return null;
    }

    internal void Put(NetPlayer p)
    {
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].Number == p.Number) { players[i] = p; return; }
            if (players[i].Number > p.Number) { players.Insert(i, p); return; }
        }
        players.Add(p);
    }

    internal void Remove(NetPlayer p) => players.Remove(p);
}
