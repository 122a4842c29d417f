using FourBanners.Game.Platform;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// Something of the world (not of a scene) that hears the room service: it follows the world's current
/// service, so a service swapped in later (a test's, a reconnect's) is heard and the old one let go.
/// </summary>
public abstract class WorldListener : IMultiplayerCallbacks
{
    private IMultiplayer? heard;

    protected void Hear(IMultiplayer service)
    {
        if (ReferenceEquals(heard, service)) return;
        heard?.RemoveCallbackTarget(this);
        heard = service;
        service.AddCallbackTarget(this);
    }
}
