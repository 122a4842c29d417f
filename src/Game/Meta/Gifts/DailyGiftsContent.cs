using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Gifts;

/// <summary><c>content/daily-gifts.json</c>: the seven days of the gift calendar and their rewards.</summary>
/// <param name="waitSeconds">How long after a claim the next day opens.</param>
[ContentFile("daily-gifts.json")]
public sealed record DailyGiftsContent([Range(60, 604800)] long waitSeconds, [Count(7)] IReadOnlyList<GiftDay> days, GiftTexts texts) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        for (var i = 0; i < days.Count; i++)
            if (days[i].day != i + 1) check.Error(ContentChecker.Field(path, "days"), $"entry {i} is day {days[i].day}; the days run 1 to 7 in order");
    }
}

/// <param name="kind">"Coin" or "Crystal" (an amount), "Skins" (hero look names) or "Weapons" (weapon ids).</param>
public sealed record GiftDay([Range(1, 7)] int day, [OneOf("Coin", "Crystal", "Skins", "Weapons")] string kind, [Range(0, 1000000)] int amount, IReadOnlyList<string> ids) : IContentCheck
{
    public bool PaysMoney => kind is "Coin" or "Crystal";

    public void Check(ContentChecker check, string path)
    {
        if (PaysMoney && amount <= 0) check.Error(ContentChecker.Field(path, "amount"), $"a {kind} gift pays a positive amount");
        if (!PaysMoney && ids.Count != 3) check.Error(ContentChecker.Field(path, "ids"), $"a {kind} gift names three");
    }
}

/// <summary>The calendar's words; <c>reward*</c> texts take the amount or count as {0}.</summary>
public sealed record GiftTexts(
    [NotEmpty] string title,
    [NotEmpty] string day,
    [NotEmpty] string blocked,
    [NotEmpty] string hours,
    [NotEmpty] string getGift,
    [NotEmpty] string rewardCoin,
    [NotEmpty] string rewardCrystal,
    [NotEmpty] string rewardSkins,
    [NotEmpty] string rewardWeapons,
    [NotEmpty] string purseFull)
{
    public string RewardOf(GiftDay d) => d.kind switch
    {
        "Coin" => string.Format(System.Globalization.CultureInfo.InvariantCulture, rewardCoin, d.amount),
        "Crystal" => string.Format(System.Globalization.CultureInfo.InvariantCulture, rewardCrystal, d.amount),
        "Skins" => string.Format(System.Globalization.CultureInfo.InvariantCulture, rewardSkins, d.ids.Count),
        _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, rewardWeapons, d.ids.Count),
    };
}
