using FourBanners.Game.Content;

namespace FourBanners.Game.Online.Lobby;

/// <summary><c>content/online-lobby.json</c>: quick-match modes, the create-room form's maps and the lobby's words.</summary>
/// <param name="formMaxPlayers">Seats of a room made with the form.</param>
/// <param name="otherMapMode">The "mode" word of a room whose map none of <paramref name="maps"/> names.</param>
/// <param name="alertSeconds">How long the wrong-password alert stays.</param>
/// <param name="guestNumberLimit">A made-up nickname is "Guest#" and a number below this.</param>
[ContentFile("online-lobby.json")]
public sealed record LobbyContent(
    [NotEmpty] IReadOnlyList<QuickMatchMode> quickMatch,
    [Range(2, 64)] int formMaxPlayers,
    [NotEmpty] IReadOnlyList<LobbyMap> maps,
    [NotEmpty] string otherMapMode,
    [Range(0.1, 60)] float alertSeconds,
    [Range(1, 1000000)] int guestNumberLimit,
    LobbyTexts texts) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        check.Unique(quickMatch, ContentChecker.Field(path, "quickMatch"), "name", q => q.name);
        check.Unique(quickMatch, ContentChecker.Field(path, "quickMatch"), "mode", q => q.mode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        check.Unique(maps, ContentChecker.Field(path, "maps"), "name", m => m.name);
    }

    /// <summary>The map of that name, or null for a name the form does not offer.</summary>
    public LobbyMap? Map(string? name) => maps.FirstOrDefault(m => m.name == name);

    /// <summary>The quick-match mode of that room "mode" number, or null.</summary>
    public QuickMatchMode? QuickMatch(int mode) => quickMatch.FirstOrDefault(q => q.mode == mode);
}

/// <param name="name">The object name of the mode's button.</param>
/// <param name="mode">The room property "mode" a quick match looks for and makes rooms with.</param>
/// <param name="scene">The fight scene the room's first player opens.</param>
public sealed record QuickMatchMode([NotEmpty] string name, [Range(0, 99)] int mode, [Range(2, 64)] int maxPlayers, [NotEmpty] string scene);

/// <param name="name">Shown, and carried by the room as its "map".</param>
/// <param name="mode">The room's "mode" word.</param>
/// <param name="scene">The fight scene a room on this map opens.</param>
/// <param name="color">The map's picture and icon colour.</param>
public sealed record LobbyMap([NotEmpty] string name, [NotEmpty] string mode, [NotEmpty] string scene, [Color] string color);

public sealed record LobbyTexts(
    [NotEmpty] string online, [NotEmpty] string title, [NotEmpty] string nickname, [NotEmpty] string nickPlaceholder,
    [NotEmpty] string quickArena, [NotEmpty] string quickTeam, [NotEmpty] string createRoom, [NotEmpty] string rooms,
    [NotEmpty] string noRooms, [NotEmpty] string connecting, [NotEmpty] string connected, [NotEmpty] string offline,
    [NotEmpty] string joining, [NotEmpty] string roomName, [NotEmpty] string userCount, [NotEmpty] string modeLabel,
    [NotEmpty] string mapLabel, [NotEmpty] string createTitle, [NotEmpty] string roomNamePlaceholder,
    [NotEmpty] string passwordPlaceholder, [NotEmpty] string create, [NotEmpty] string passwordTitle,
    [NotEmpty] string passwordPlaceholderJoin, [NotEmpty] string enter, [NotEmpty] string passwordIncorrect,
    [NotEmpty] string roomFailed, [NotEmpty] string joinFailed, [NotEmpty] string waitingTitle, [NotEmpty] string players,
    [NotEmpty] string waiting, [NotEmpty] string sceneMissing, [NotEmpty] string leave, [NotEmpty] string close,
    [NotEmpty] string notice, [NotEmpty] string lostInFight, [NotEmpty] string playersOnline);
