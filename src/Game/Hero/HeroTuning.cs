using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero;

/// <summary>
/// <c>content/heroes.json</c>: how each class grows per level and turns characteristics into physical
/// damage, how strong bot heroes are in each league, and the names bots go by.
/// </summary>
[ContentFile("heroes.json")]
public sealed record HeroTuning(
    [NotEmpty] IReadOnlyList<ClassTuning> classes,
    [NotEmpty] IReadOnlyList<BotLeague> botLeagues,
    [Count(35)] IReadOnlyList<string> botNames) : IContentCheck
{
    /// <summary>The tuning of a class name, or null for a name that is no class.</summary>
    public ClassTuning? ForClass(string className)
    {
        foreach (var c in classes)
            if (c.name == className) return c;
        return null;
    }

    public BotLeague? ForLeague(string league)
    {
        foreach (var l in botLeagues)
            if (l.league == league) return l;
        return null;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "classes");
        check.Unique(classes, list, "name", c => c.name);
        foreach (var c in HeroClass.All)
            if (ForClass(c.Name) == null) check.Error(list, $"the class '{c.Name}' has no entry");
        check.Unique(botLeagues, ContentChecker.Field(path, "botLeagues"), "league", l => l.league);
        var names = ContentChecker.Field(path, "botNames");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < botNames.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(botNames[i])) check.Error(ContentChecker.Item(names, i), "a bot name must not be empty");
            else if (!seen.Add(botNames[i])) check.Error(ContentChecker.Item(names, i), $"'{botNames[i]}' is listed twice");
        }
    }
}

/// <summary>Three numbers, one per characteristic.</summary>
public sealed record Characteristics([Range(0, 1000)] int str, [Range(0, 1000)] int agi, [Range(0, 1000)] int intl);

/// <param name="growth">Added to each characteristic at every level gained.</param>
/// <param name="physDmgPerPoint">Physical damage per point of each characteristic, held or from a weapon.</param>
public sealed record ClassTuning(
    [OneOf("Warrior", "Mage", "Rogue", "Berserk")] string name,
    Characteristics growth,
    Characteristics physDmgPerPoint);

/// <summary>A bot of the league at stage s has characteristicPerStage × s + 10 in each characteristic,
/// and level levelBase + levelStep × r for a draw r of 0…4.</summary>
public sealed record BotLeague(
    [OneOf("Bronze", "Argent", "Gold", "Legendary")] string league,
    [Range(0, 1000)] int characteristicPerStage,
    [Range(1, 1000)] int levelBase,
    [Range(0, 1000)] int levelStep);
