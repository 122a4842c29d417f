using FourBanners.Game.Content;

namespace FourBanners.Game.Meta.Achievements;

/// <summary><c>content/achievements.json</c>: the achievement rows in the order the screen lists them.</summary>
[ContentFile("achievements.json")]
public sealed record AchievementsContent([Count(17)] IReadOnlyList<AchievementRowData> rows, AchievementTexts texts);

/// <summary>
/// One achievement row. <paramref name="kind"/> names the row component; <paramref name="heroClass"/>
/// the class it follows (level, characteristic and look rows); <paramref name="code"/> the look row's code.
/// </summary>
/// <param name="step">Milestones are step, 2 × step, 3 × step, …</param>
/// <param name="text">Progress text; {0} is the next milestone.</param>
/// <param name="classLabel">What the row shows as its class (a class name or a look row's code).</param>
/// <param name="propertyLabel">The characteristic a characteristic row names.</param>
public sealed record AchievementRowData(
    [OneOf("AchievementsLevels", "AchievementsWaves", "AchievementsGoldSingle", "AchievementsKillsCreep", "AchievementsDealDamage",
        "AchievementsWarStr", "AchievementsHeroBuy", "AchievementsArenaStatistics", "AchievementsArenaDealDamage")] string kind,
    [Range(1, 10000000)] int step,
    [Range(1, 1000000)] int reward,
    [OneOf("Coin", "Crystal")] string priceType,
    string heroClass = "",
    string code = "",
    string text = "",
    string classLabel = "",
    string propertyLabel = "") : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        var classed = kind is "AchievementsLevels" or "AchievementsWarStr" or "AchievementsHeroBuy";
        if (classed && State.HeroClass.All.All(c => c.Name != heroClass))
            check.Error(ContentChecker.Field(path, "heroClass"), $"a {kind} row follows one of the four classes, not '{heroClass}'");
        if (kind == "AchievementsHeroBuy" && code.Length == 0) check.Error(ContentChecker.Field(path, "code"), "a look row names its code");
        if (kind != "AchievementsHeroBuy" && !text.Contains("{0}", StringComparison.Ordinal))
            check.Error(ContentChecker.Field(path, "text"), "the progress text shows the next milestone as {0}");
    }
}

public sealed record AchievementTexts(
    [NotEmpty] string title,
    [NotEmpty] string forgotReward,
    [NotEmpty] string completed,
    [NotEmpty] string buyAtLeastOne,
    [NotEmpty] string nothingBought,
    [NotEmpty] string getRewards,
    [NotEmpty] string goodJob,
    [NotEmpty] string claim);
