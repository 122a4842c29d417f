namespace FourBanners.Game.State;

/// <summary>
/// One of the four hero classes: the capitalised name that prefixes every per-class saved key
/// ("Warriorlevel") and the lower-case code the menus store under "charSpawnCode".
/// </summary>
public sealed record HeroClass
{
    private HeroClass(string name, string code, int defaultSpawnIndex)
    {
        Name = name;
        Code = code;
        DefaultSpawnIndex = defaultSpawnIndex;
    }

    public string Name { get; }
    public string Code { get; }

    /// <summary>The hero look shown before the player has picked a skin of this class.</summary>
    public int DefaultSpawnIndex { get; }

    public static readonly HeroClass Warrior = new("Warrior", "warrior", 6);
    public static readonly HeroClass Mage = new("Mage", "mage", 4);
    public static readonly HeroClass Rogue = new("Rogue", "rogue", 3);
    public static readonly HeroClass Berserk = new("Berserk", "berserk", 13);

    /// <summary>The four classes in the order the menus list them.</summary>
    public static readonly IReadOnlyList<HeroClass> All = [Warrior, Mage, Rogue, Berserk];

    /// <summary>The class of a capitalised name ("Warrior"), or null for any other text.</summary>
    public static HeroClass? FromName(string? name)
    {
        foreach (var c in All)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The class of a lower-case code ("warrior"), or null for any other text.</summary>
    public static HeroClass? FromCode(string? code)
    {
        foreach (var c in All)
            if (c.Code == code) return c;
        return null;
    }

    /// <summary>The class name for a code; any other text comes back unchanged, as the online managers expect.</summary>
    public static string NameForCode(string code) => FromCode(code)?.Name ?? code;

    public override string ToString() => Name;
}
