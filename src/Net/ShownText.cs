using System.Globalization;
using System.Text;

namespace FourBanners.Net;

/// <summary>
/// Texts a peer chooses that others will see or the server will log (nicknames, room names): line breaks,
/// control and format characters (which can forge log lines or reverse what a line shows) are taken out,
/// the ends trimmed and the length bounded without splitting a character.
/// </summary>
public static class ShownText
{
    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    if (!Hidden(CharUnicodeInfo.GetUnicodeCategory(text, i))) b.Append(c).Append(text[i + 1]);
                    i++;
                }
                continue; // a lone half of a pair shows as nothing sensible
            }
            if (char.IsWhiteSpace(c))
            {
                // Line breaks and tabs become one space, so words they separated stay apart.
                if (b.Length > 0 && b[^1] != ' ') b.Append(' ');
                continue;
            }
            if (char.IsLowSurrogate(c) || Hidden(CharUnicodeInfo.GetUnicodeCategory(c))) continue;
            b.Append(c);
        }
        var s = b.ToString().Trim();
        if (s.Length <= maxLength) return s;
        var cut = char.IsLowSurrogate(s[maxLength]) ? maxLength - 1 : maxLength;
        return s[..cut].TrimEnd();
    }

    /// <summary>For log lines: the text as a peer sent it, never able to start a line of its own.</summary>
    public static string ForLog(string? text, int maxLength = 64) => Clean(text, maxLength);

    private static bool Hidden(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate;
}
