using System.Globalization;
using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Leagues;

/// <summary><c>content/leagues.json</c>: the leagues in the order they open, the cup's rewards, timings and texts.</summary>
[ContentFile("leagues.json")]
public sealed record LeagueTuning(
    [NotEmpty] IReadOnlyList<LeagueRow> leagues,
    [Range(0, 999)] int firstMapScene,
    CupRewards rewards,
    CupTiming timing,
    CupTexts texts) : IContentCheck
{
    public LeagueRow? Row(string word) => leagues.FirstOrDefault(l => l.word == word);

    /// <summary>The build index of the scene that plays <paramref name="map"/>.</summary>
    public int MapScene(int map) => firstMapScene + map;

    public void Check(ContentChecker check, string path)
    {
        var at = ContentChecker.Field(path, "leagues");
        // The progress keys exist for these words only, and the leagues open in this order.
        if (!leagues.Select(l => l.word).SequenceEqual(SaveKeys.LeagueWords))
            check.Error(at, $"the leagues must be {string.Join(", ", SaveKeys.LeagueWords)}, in that order");
        var table = ContentChecker.Field(path, "texts");
        foreach (var (name, text, mark) in new[]
                 {
                     ("mapName", texts.mapName, CupTexts.N), ("stagesCompleted", texts.stagesCompleted, CupTexts.N),
                     ("alive", texts.alive, CupTexts.N), ("kills", texts.kills, CupTexts.N), ("bonus", texts.bonus, CupTexts.N),
                 })
            if (!text.Contains(mark, StringComparison.Ordinal)) check.Error(ContentChecker.Field(table, name), $"must hold {mark}");
    }
}

/// <param name="finishTier">The reward tier of the win that finishes this league.</param>
/// <param name="color">The league's colour on its tile.</param>
public sealed record LeagueRow([NotEmpty] string word, [Range(1, 100)] int finishTier, [NotEmpty] string color);

/// <param name="tier">The tier of every win that finishes no league.</param>
/// <param name="bonusMultiplier">What the advert bonus multiplies a panel's reward by.</param>
public sealed record CupRewards(
    [Range(1, 100)] int tier,
    [Range(0, 10000)] int coinsPerTier,
    [Range(0, 10000)] int crystalsPerStep,
    [Range(0, 1000000)] int defeatCoins,
    [Range(0, 1000000)] int defeatCrystals,
    [Range(2, 10)] int bonusMultiplier);

public sealed record CupTiming(
    [Range(0, 10)] float aliveCountDelay,
    [Range(0.1, 30)] float adsLoadingSeconds,
    [Range(0, 10)] float winSoundDelay,
    [Range(0.1, 30)] float winSoundSeconds);

public sealed record CupTexts(
    [NotEmpty] string menuButton, [NotEmpty] string title, [NotEmpty] string maps,
    [NotEmpty] string leagueFinished, [NotEmpty] string leagueLocked, [NotEmpty] string leagueOpen,
    [NotEmpty] string mapName, [NotEmpty] string stagesCompleted, [NotEmpty] string noStagesCompleted,
    [NotEmpty] string mapFinished, [NotEmpty] string mapLocked, [NotEmpty] string play,
    [NotEmpty] string alive, [NotEmpty] string kills, [NotEmpty] string battle,
    [NotEmpty] string winTitle, [NotEmpty] string defeatTitle, [NotEmpty] string coins, [NotEmpty] string crystals,
    [NotEmpty] string bonus, [NotEmpty] string bonusPaid, [NotEmpty] string adsLoading,
    [NotEmpty] string next, [NotEmpty] string retry, [NotEmpty] string home)
{
    public const string N = "{n}";

    /// <summary>The text with its marks filled: {n}, {league}, {map}, {stage}, {coins} and {crystals}.</summary>
    public static string Fill(string text, long n = 0, string league = "", int map = 0, int stage = 0, long coins = 0, long crystals = 0) => text
        .Replace(N, S(n), StringComparison.Ordinal)
        .Replace("{league}", league, StringComparison.Ordinal)
        .Replace("{map}", S(map), StringComparison.Ordinal)
        .Replace("{stage}", S(stage), StringComparison.Ordinal)
        .Replace("{coins}", S(coins), StringComparison.Ordinal)
        .Replace("{crystals}", S(crystals), StringComparison.Ordinal);

    private static string S(long n) => n.ToString(CultureInfo.InvariantCulture);
}
