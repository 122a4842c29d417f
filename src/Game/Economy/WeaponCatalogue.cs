using FourBanners.Game.Content;

namespace FourBanners.Game.Economy;

/// <summary>
/// <c>content/weapons.json</c>: every weapon on sale in shop order, and the weapons each class of bot
/// hero may draw. Read once, never changed at run time.
/// </summary>
[ContentFile("weapons.json")]
public sealed record WeaponCatalogue([NotEmpty] IReadOnlyList<Weapon> weapons, [NotEmpty] IReadOnlyList<BotWeapons> botWeapons) : IContentCheck
{
    /// <summary>The catalogue entry with this <see cref="Weapon.weaponName"/>, or null.</summary>
    public Weapon? ByName(string weaponName)
    {
        foreach (var w in weapons)
            if (w.weaponName == weaponName) return w;
        return null;
    }

    /// <summary>The catalogue entry with this <see cref="Weapon.weaponUniqueId"/>, or null.</summary>
    public Weapon? ByUniqueId(string weaponUniqueId)
    {
        foreach (var w in weapons)
            if (w.weaponUniqueId == weaponUniqueId) return w;
        return null;
    }

    public IReadOnlyList<Weapon> ForClass(string className) => weapons.Where(w => w.weaponClassType == className).ToList();

    /// <summary>Weapons of one rarity in catalogue order; a misspelled rarity matches nothing.</summary>
    public IReadOnlyList<Weapon> OfRarity(string weaponPower) => weapons.Where(w => w.weaponPower == weaponPower).ToList();

    /// <summary>Weapons that fit this hand of their class (<see cref="Arsenal.Fits"/>).</summary>
    public IReadOnlyList<Weapon> ForHand(string className, WeaponHand hand) =>
        weapons.Where(w => w.weaponClassType == className && Arsenal.Fits(w, hand)).ToList();

    /// <summary>The bot weapon table of a class, or an empty one when the class has none.</summary>
    public BotWeaponTable BotTable(string className)
    {
        foreach (var b in botWeapons)
            if (b.heroClass == className) return BotWeaponTable.From(this, b);
        return BotWeaponTable.Empty;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "weapons");
        check.Unique(weapons, list, "weaponUniqueId", w => w.weaponUniqueId);
        check.Unique(weapons, list, "weaponName", w => w.weaponName);
        for (var i = 0; i < weapons.Count; i++)
            if (!Arsenal.Fits(weapons[i], WeaponHand.LeftHand) && !Arsenal.Fits(weapons[i], WeaponHand.RightHand))
                check.Error(ContentChecker.Field(ContentChecker.Item(list, i), "weaponType"),
                    $"a {weapons[i].weaponClassType} cannot hold a '{weapons[i].weaponType}' in either hand");

        var bots = ContentChecker.Field(path, "botWeapons");
        check.Unique(botWeapons, bots, "heroClass", b => b.heroClass);
        for (var i = 0; i < botWeapons.Count; i++)
            CheckBotTable(check, ContentChecker.Item(bots, i), botWeapons[i]);
    }

    private void CheckBotTable(ContentChecker check, string path, BotWeapons table)
    {
        var names = ContentChecker.Field(path, "weaponNames");
        for (var j = 0; j < table.weaponNames.Count; j++)
        {
            var w = ByName(table.weaponNames[j]);
            if (w == null) check.Error(ContentChecker.Item(names, j), $"'{table.weaponNames[j]}' is not in the weapon list");
            else if (w.weaponClassType != table.heroClass)
                check.Error(ContentChecker.Item(names, j), $"'{w.weaponName}' is a {w.weaponClassType} weapon, not a {table.heroClass} one");
        }
        // Every league must find something to draw, or a bot's draw would never end.
        var resolved = BotWeaponTable.From(this, table);
        foreach (var rarity in Arsenal.BotRarities)
            foreach (var shield in Arsenal.BotHandsOf(table.heroClass))
                if (resolved.IndexesOf(rarity, shield).Count == 0)
                    check.Error(names, $"no {(shield switch { true => "shield", false => "non-shield weapon", null => "weapon" })} of rarity '{rarity}' for the {table.heroClass} bots");
    }
}

/// <summary>The weapons one class of bot hero draws from, by weapon name.</summary>
public sealed record BotWeapons([OneOf("Warrior", "Mage", "Rogue", "Berserk")] string heroClass, [NotEmpty] IReadOnlyList<string> weaponNames);

/// <summary>
/// A bot body's weapon table as three index-aligned lists: the weapon name, its rarity and
/// "shield" for a shield (anything else is a weapon).
/// </summary>
public sealed class BotWeaponTable
{
    public static readonly BotWeaponTable Empty = new([], [], []);

    public BotWeaponTable(IReadOnlyList<string> names, IReadOnlyList<string> powers, IReadOnlyList<string> types)
    {
        if (names.Count != powers.Count || names.Count != types.Count) throw new ArgumentException("the three lists of a bot weapon table must be of equal length");
        AI_weaponNameList = names;
        AI_weaponPowerList = powers;
        AI_weaponType = types;
    }

    public IReadOnlyList<string> AI_weaponNameList { get; }
    public IReadOnlyList<string> AI_weaponPowerList { get; }
    public IReadOnlyList<string> AI_weaponType { get; }
    public int Count => AI_weaponNameList.Count;

    internal static BotWeaponTable From(WeaponCatalogue catalogue, BotWeapons table)
    {
        var names = new List<string>();
        var powers = new List<string>();
        var types = new List<string>();
        foreach (var name in table.weaponNames)
        {
            if (catalogue.ByName(name) is not { } w || w.weaponClassType != table.heroClass) continue;
            names.Add(w.weaponName);
            powers.Add(w.weaponPower);
            types.Add(w.weaponType == Arsenal.Shield ? "shield" : "weapon");
        }
        return new BotWeaponTable(names, powers, types);
    }

    /// <summary>Indexes whose rarity matches and, when <paramref name="shield"/> is given, whose type is (or is not) "shield".</summary>
    public IReadOnlyList<int> IndexesOf(string weaponPower, bool? shield)
    {
        var found = new List<int>();
        for (var i = 0; i < Count; i++)
            if (AI_weaponPowerList[i] == weaponPower && (shield == null || (AI_weaponType[i] == "shield") == shield))
                found.Add(i);
        return found;
    }

    /// <summary>
    /// One draw: a uniformly chosen index among the entries that meet the condition, which is what
    /// drawing at random until one fits gives, but ends even when none fits (then -1).
    /// </summary>
    public int Draw(string weaponPower, bool? shield, Engine.RandomSource random)
    {
        var fits = IndexesOf(weaponPower, shield);
        return fits.Count == 0 ? -1 : fits[random.Range(0, fits.Count)];
    }
}
