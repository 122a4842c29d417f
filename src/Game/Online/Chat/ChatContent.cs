using FourBanners.Game.Content;

namespace FourBanners.Game.Online.Chat;

/// <summary><c>content/chat.json</c>: the bounds of the room chat and the kill feed, and their texts.</summary>
[ContentFile("chat.json")]
public sealed record ChatContent(
    [Range(1, 500)] int maxLines,
    [Range(1, 500)] int maxLineLength,
    [Range(0.1, 100)] double linesPerSecond,
    [Range(1, 100)] int lineBurst,
    [Range(0.5, 60)] float killRowSeconds,
    [Range(1, 50)] int killRowsShown,
    ChatTexts texts);

/// <param name="unknownKiller">Named in the kill feed when the killer is no player of the room.</param>
public sealed record ChatTexts([NotEmpty] string open, [NotEmpty] string close, [NotEmpty] string placeholder, [NotEmpty] string tooFast, [NotEmpty] string unknownKiller);
