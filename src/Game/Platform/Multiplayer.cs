using FourBanners.Engine;

namespace FourBanners.Game.Platform;

/// <summary>
/// What the game's components ask of the room service. The service adapter (online) and
/// <see cref="LocalMultiplayer"/> (never connected) both answer it; components reach it through
/// <see cref="MultiplayerAccess.Multiplayer"/>.
/// </summary>
public interface IMultiplayer
{
    /// <summary>True while connected to a room server (or in the service's offline mode).</summary>
    bool IsConnected { get; }

    bool InRoom { get; }

    /// <summary>Round-trip time to the server in milliseconds.</summary>
    int RoundTripTime { get; }

    /// <summary>The local player's nickname in rooms.</summary>
    string NickName { get; set; }

    /// <summary>Sets (merges) the local player's custom properties, seen by every player of the room.</summary>
    void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties);
}

/// <summary>The service as it answers while the game has never connected: every online branch is skipped.</summary>
public sealed class LocalMultiplayer : IMultiplayer
{
    public bool IsConnected => false;
    public bool InRoom => false;
    public int RoundTripTime => 0;
    public string NickName { get; set; } = "";
    public Dictionary<string, object> LocalPlayerProperties { get; } = new();

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties)
    {
        foreach (var (k, v) in properties) LocalPlayerProperties[k] = v;
    }
}

public static class MultiplayerAccess
{
    /// <summary>The world's room service; a world that never set one gets a <see cref="LocalMultiplayer"/>.</summary>
    public static IMultiplayer Multiplayer(this World world) =>
        world.Services.GetOrCreate<IMultiplayer>(() => new LocalMultiplayer());
}
