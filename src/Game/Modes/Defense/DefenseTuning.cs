using FourBanners.Game.Content;

namespace FourBanners.Game.Modes.Defense;

/// <summary><c>content/hero-defense.json</c>: the waves, the crystal, the runes, the arena and the mode's texts.</summary>
[ContentFile("hero-defense.json")]
public sealed record DefenseTuning(DefenseWaves waves, DefenseCrystal crystal, DefenseRunes runes, DefenseArena arena, DefenseTexts texts) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        var bands = ContentChecker.Field(ContentChecker.Field(path, "crystal"), "bands");
        for (var i = 1; i < crystal.bands.Count; i++)
            if (crystal.bands[i].from >= crystal.bands[i - 1].from)
                check.Error(ContentChecker.Item(bands, i), "bands must go down from the highest floor");
        if (crystal.bands[^1].from != 0) check.Error(ContentChecker.Item(bands, crystal.bands.Count - 1), "the last band must start at 0, so every per cent has a colour");
        var texts = ContentChecker.Field(path, "texts");
        foreach (var (name, text, mark) in new[]
                 {
                     ("countdown", this.texts.countdown, DefenseTexts.Wave), ("alert", this.texts.alert, DefenseTexts.Wave),
                     ("currentWave", this.texts.currentWave, DefenseTexts.Wave), ("earnedGold", this.texts.earnedGold, DefenseTexts.Gold),
                     ("goldAlert", this.texts.goldAlert, DefenseTexts.Gold), ("continueFrom", this.texts.continueFrom, DefenseTexts.Wave),
                 })
            if (!text.Contains(mark, StringComparison.Ordinal)) check.Error(ContentChecker.Field(texts, name), $"must hold {mark}");
    }
}

/// <param name="countdownSeconds">Seconds of the countdown before each wave.</param>
/// <param name="alertSeconds">Seconds the wave's alert shows before its creeps come.</param>
/// <param name="bossMultiplier">What every boss wave multiplies the difficulty by, for good.</param>
/// <param name="interstitialEvery">An interstitial advert is asked for when the next wave's number is a multiple of this.</param>
public sealed record DefenseWaves(
    [Range(1, 120)] float countdownSeconds,
    [Range(0, 30)] float alertSeconds,
    [Range(1, 50)] int maxCreeps,
    [Range(2, 1000)] int bossEvery,
    [Range(1, 10)] int bossMultiplier,
    [Range(1, 1000)] int interstitialEvery,
    [Range(0, 100000)] int goldPerWave,
    WaveGrowth creep,
    WaveGrowth boss,
    [NotEmpty] IReadOnlyList<string> creeps,
    [NotEmpty] IReadOnlyList<string> bosses);

/// <summary>What a creep gains per unit of difficulty times the wave number.</summary>
public sealed record WaveGrowth([Range(0, 100000)] int physDmg, [Range(0, 100000)] int health, [Range(0, 100000)] int armor);

public sealed record DefenseCrystal(
    [Range(1, 10000000)] float health,
    IReadOnlyList<float> position,
    [NotEmpty] IReadOnlyList<CrystalBand> bands,
    [Range(0, 30)] float hitParticleSeconds);

/// <summary>A colour of the crystal's bar from a whole per cent upward (up to the next band's floor).</summary>
public sealed record CrystalBand([Range(0, 100)] int from, [NotEmpty] string color);

public sealed record DefenseRunes(
    [Range(0, 10)] float height,
    [Range(0.1, 600)] float healingSeconds,
    [Range(0, 10000)] float healingPoints,
    [Range(0.1, 600)] float damageSeconds,
    [Range(0.1, 600)] float speedSeconds,
    [Range(0, 30)] float destroyEffectSeconds,
    [Range(0.1, 10)] float destroyEffectScale,
    [NotEmpty] IReadOnlyList<IReadOnlyList<float>> points,
    RuneColors colors);

public sealed record RuneColors([NotEmpty] string healing, [NotEmpty] string damage, [NotEmpty] string speed);

public sealed record DefenseArena(
    [Range(10, 200)] float size,
    [Range(0.5, 20)] float wallHeight,
    IReadOnlyList<float> heroStart,
    [NotEmpty] IReadOnlyList<IReadOnlyList<float>> spawnPoints,
    string ground, string groundTexture, string wall, string wallTexture, string sky, string fog, string ambient);

public sealed record DefenseTexts(
    string countdown, string alert, string currentWave, string earnedGold, string goldAlert,
    string crystal, string lost, string repair, string choiceTitle, string startFromBeginning, string continueFrom)
{
    public const string Wave = "{wave}", Seconds = "{seconds}", Gold = "{gold}";

    public static string Fill(string text, long wave = 0, long seconds = 0, long gold = 0) => text
        .Replace(Wave, wave.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace(Seconds, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace(Gold, gold.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
