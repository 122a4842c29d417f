using FourBanners.Game.Content;

namespace FourBanners.Game.Platform;

/// <summary><c>content/adverts.json</c>: how long the in-game adverts run, what the rewarded ones pay, their texts and posters.</summary>
[ContentFile("adverts.json")]
public sealed record AdvertTuning(
    [Range(0.5, 60)] float rewardedSeconds,
    [Range(0.5, 60)] float interstitialSeconds,
    [Range(1, 100000)] int crystals,
    [Range(1, 1000000)] int coins,
    AdvertTexts texts,
    AdvertPeriod periodic,
    [NotEmpty] IReadOnlyList<AdvertPoster> posters);

public sealed record AdvertTexts([NotEmpty] string rewardIn, [NotEmpty] string closeIn, [NotEmpty] string collect, [NotEmpty] string close, [NotEmpty] string skip, [NotEmpty] string advert, [NotEmpty] string doubleGold, [NotEmpty] string goldDoubled);

/// <summary>One of the game's own posters: a title, a line, a background and the four banners' colours.</summary>
public sealed record AdvertPoster([NotEmpty] string name, [NotEmpty] string title, [NotEmpty] string line, [NotEmpty] string back, [NotEmpty] IReadOnlyList<string> banners);

/// <summary>The periodic interstitial: its period of play, the warning before it, and the scenes (by name) it runs in.</summary>
public sealed record AdvertPeriod(
    [Range(1, 3600)] float seconds,
    [Range(0, 10)] float warningSeconds,
    [Range(0, 10)] float freezeSeconds,
    [NotEmpty] string warning,
    IReadOnlyList<string> scenes);
