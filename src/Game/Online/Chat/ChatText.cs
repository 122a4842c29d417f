using FourBanners.Net;

namespace FourBanners.Game.Online.Chat;

/// <summary>What a chat line may hold: no control or format characters, no line breaks, the ends trimmed, the length bounded.</summary>
public static class ChatText
{
    /// <summary>The line as it is shown; empty when nothing visible is left (such a line is not posted).</summary>
    public static string Clean(string? line, int maxLength) => ShownText.Clean(line, maxLength);

    /// <summary>A nickname as the room shows it.</summary>
    public static string Name(string? nickName) => ShownText.Clean(nickName, NetLimits.Default.MaxNickNameLength);
}
