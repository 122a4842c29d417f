using System.Security.Cryptography;
using System.Text;
using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Codes;

/// <summary>
/// <c>content/promo-codes.json</c>: the promo codes, the rating request and the two page buttons.
/// Codes are kept only as salted hashes, so the codes themselves are in no file the game ships.
/// </summary>
/// <param name="reviewSeconds">How long after "ask me later" the rating request comes back.</param>
/// <param name="socialReward">Coins the first press of each page button pays.</param>
[ContentFile("promo-codes.json")]
public sealed record CodesContent(
    [NotEmpty] IReadOnlyList<PromoCodeEntry> codes,
    GameLinks links,
    [Range(1, 86400)] float reviewSeconds,
    [Range(1, 1000000)] int socialReward,
    CodeTexts texts) : IContentCheck
{
    public void Check(ContentChecker check, string path) => check.Unique(codes, ContentChecker.Field(path, "codes"), "id", c => c.id);
}

/// <param name="id">Names the code in the profile's redeemed marker.</param>
/// <param name="hash">Hex SHA-256 of the salt, a colon and the code in lower case.</param>
public sealed record PromoCodeEntry([NotEmpty] string id, [NotEmpty] string salt, [NotEmpty] string hash, [Range(1, 1000000)] int reward) : IContentCheck
{
    public static string HashOf(string salt, string code) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + code.ToLowerInvariant())));

    /// <summary>Whether <paramref name="typed"/> is this code, whatever its letter case; compared in constant time.</summary>
    public bool Matches(string typed)
    {
        var want = Convert.FromHexString(hash);
        return CryptographicOperations.FixedTimeEquals(want, Convert.FromHexString(HashOf(salt, typed)));
    }

    public void Check(ContentChecker check, string path)
    {
        if (hash.Length != 64 || !hash.All(Uri.IsHexDigit)) check.Error(ContentChecker.Field(path, "hash"), "a code's hash is 64 hex digits");
    }
}

/// <summary>The game's own pages: the store page the rating request opens and the two page buttons.</summary>
public sealed record GameLinks([NotEmpty] string storePage, [NotEmpty] string photoPage, [NotEmpty] string communityPage) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        foreach (var (name, url) in new[] { ("storePage", storePage), ("photoPage", photoPage), ("communityPage", communityPage) })
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps)
                check.Error(ContentChecker.Field(path, name), $"'{url}' is not an https address");
    }
}

public sealed record CodeTexts(
    [NotEmpty] string title,
    [NotEmpty] string placeholder,
    [NotEmpty] string activate,
    [NotEmpty] string loading,
    [NotEmpty] string success,
    [NotEmpty] string wrongCode,
    [NotEmpty] string usedCode,
    [NotEmpty] string tryAgain,
    [NotEmpty] string photoPage,
    [NotEmpty] string communityPage,
    [NotEmpty] string pagesNote,
    [NotEmpty] string rateTitle,
    [NotEmpty] string rateText,
    [NotEmpty] string rate,
    [NotEmpty] string askMeLater);
