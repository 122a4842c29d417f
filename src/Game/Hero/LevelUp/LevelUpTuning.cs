using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.LevelUp;

/// <summary><c>content/levelup.json</c>: the level requirement, the kill value bands and the level-up show.</summary>
[ContentFile("levelup.json")]
public sealed record LevelUpTuning(
    [Range(1, 100000)] int expPerLevel,
    [Range(0, 100)] int pointsPerLevel,
    [NotEmpty] IReadOnlyList<KillScaling> killScaling,
    [NotEmpty] string effect,
    [Range(0, 60)] float effectLifetime,
    [NotEmpty] string sound) : IContentCheck
{
    /// <summary>Experience that level <paramref name="level"/> asks for before the next.</summary>
    public int RequirementOf(int level) => level * expPerLevel;

    /// <summary>What a gain of <paramref name="exp"/> is worth to a hero of <paramref name="level"/> (remainder dropped).</summary>
    public int Scale(int exp, int level)
    {
        var divisor = 1;
        foreach (var band in killScaling)
            if (level >= band.fromLevel) divisor = band.divisor;
        return exp / divisor;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "killScaling");
        for (var i = 1; i < killScaling.Count; i++)
            if (killScaling[i].fromLevel <= killScaling[i - 1].fromLevel)
                check.Error(ContentChecker.Item(list, i), "bands must be listed by rising fromLevel");
        if (killScaling.Count > 0 && killScaling[0].fromLevel != 1)
            check.Error(ContentChecker.Item(list, 0), "the first band must start at level 1");
    }
}

public sealed record KillScaling([Range(1, 10000)] int fromLevel, [Range(1, 10000)] int divisor);
