using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// The way from a room just joined to its fight, for every way in (quick match, form, browser): the room's
/// first player opens the fight for everyone and the others follow the master's level through the service.
/// </summary>
public static class RoomFight
{
    /// <summary>
    /// Opens <paramref name="scene"/> for the room when this player is its master and no fight runs yet.
    /// Returns why the player waits in the room instead (another player opens it, or this game lacks the
    /// scene), or null when the fight opens or is already being followed.
    /// </summary>
    public static string? Open(World world, string? scene)
    {
        var service = world.Multiplayer();
        var texts = world.Content().Load<LobbyContent>().texts;
        var room = service.CurrentRoom;
        if (room == null) return null;
        if (room.Level.Length > 0)
        {
            // The service loads the master's level as this join lands; one this game lacks keeps the player here.
            return Knows(world, room.Level) ? null : Missing(texts, room.Level);
        }
        if (!service.IsMasterClient) return texts.waiting;
        if (scene == null || !Knows(world, scene))
        {
            world.Log.Write($"room \"{room.Name}\" names the fight \"{scene ?? "?"}\", which this game cannot open");
            return Missing(texts, scene ?? "?");
        }
        service.LoadLevel(scene);
        return null;
    }

    /// <summary>An online fight of the scene table whose scene this game can build.</summary>
    private static bool Knows(World world, string scene) =>
        world.Scenes.Find(scene) != null && world.Content().Load<SceneTable>().scenes.Any(r => r.name == scene);

    private static string Missing(LobbyTexts texts, string scene) => string.Format(CultureInfo.InvariantCulture, texts.sceneMissing, scene);
}
