using FourBanners.Game.Content;

namespace FourBanners.Game.Modes.Stages;

/// <summary>
/// <c>content/stages.json</c>: the eight stage levels. Each level is a map of cells, one character a cell:
/// <c>#</c> wall, <c>.</c> floor, space nothing, <c>S</c> where the hero starts, <c>C</c> a chest,
/// <c>P</c> the portal the chests hide, <c>o</c> a pot, <c>g</c> a gold bag, <c>t</c> a trap,
/// <c>L</c> lava, <c>1</c>…<c>9</c> a creep group of <see cref="StageLayout.creepGroups"/>.
/// The first row is the far end of the level; the hero starts facing it.
/// </summary>
[ContentFile("stages.json")]
public sealed record StageLayouts(
    [Range(1, 20)] float cellSize,
    [Range(1, 20)] float wallHeight,
    [Range(0, 1000)] int chestBagGold,
    StageScreenWords screen,
    [NotEmpty] IReadOnlyList<StageLayout> stages) : IContentCheck
{
    public StageLayout? Stage(int number) => stages.FirstOrDefault(s => s.number == number);

    public void Check(ContentChecker check, string path)
    {
        if (!screen.monstersLeft.Contains(StageScreenWords.CountMark, StringComparison.Ordinal))
            check.Error(ContentChecker.Field(ContentChecker.Field(path, "screen"), "monstersLeft"), $"must hold {StageScreenWords.CountMark} where the number of monsters goes");
        var at = ContentChecker.Field(path, "stages");
        check.Unique(stages, at, "number", s => s.number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var i = 0; i < stages.Count; i++)
            foreach (var fault in stages[i].Faults())
                check.Error(ContentChecker.Field(ContentChecker.Item(at, i), "map"), fault);
    }
}

/// <param name="bagGold">PickUpGolds of the bags lying in the level.</param>
/// <param name="trapDamage">Raw damage of a trap volume.</param>
/// <param name="lavaDamage">Raw damage of the trap volume under each lava cell.</param>
public sealed record StageLayout(
    [Range(1, 8)] int number,
    StageLook look,
    [Range(0, 1000)] int bagGold,
    [Range(0, 100000)] int trapDamage,
    [Range(0, 100000)] int lavaDamage,
    [NotEmpty] IReadOnlyList<CreepGroup> creepGroups,
    [NotEmpty] IReadOnlyList<string> map)
{
    public const char Wall = '#', Floor = '.', Void = ' ', Start = 'S', ChestCell = 'C', PortalCell = 'P', Pot = 'o', Bag = 'g', TrapCell = 't', Lava = 'L';

    public int Rows => map.Count;
    public int Columns => map.Max(r => r.Length);

    public char At(int row, int column) => CellAt(map, row, column);

    /// <summary>The cell of a map, <see cref="Void"/> outside it.</summary>
    public static char CellAt(IReadOnlyList<string> map, int row, int column) =>
        row < 0 || row >= map.Count || column < 0 || column >= map[row].Length ? Void : map[row][column];

    public static bool Walkable(char c) => c != Wall && c != Void;

    /// <summary>Row and column of the hero's start cell.</summary>
    public (int Row, int Column) StartCell()
    {
        for (var r = 0; r < map.Count; r++)
        {
            var c = map[r].IndexOf(Start);
            if (c >= 0) return (r, c);
        }
        return (-1, -1);
    }

    /// <summary>What is wrong with the map: unknown cells, missing or repeated marks, open edges, cut-off cells.</summary>
    public IEnumerable<string> Faults()
    {
        int starts = 0, portals = 0, chests = 0;
        var used = new HashSet<int>();
        for (var r = 0; r < map.Count; r++)
            for (var c = 0; c < map[r].Length; c++)
            {
                var ch = map[r][c];
                switch (ch)
                {
                    case Start: starts++; break;
                    case PortalCell: portals++; break;
                    case ChestCell: chests++; break;
                    case >= '1' and <= '9':
                        var g = ch - '1';
                        if (g >= creepGroups.Count) yield return $"row {r} column {c}: creep group {ch} is not listed in creepGroups";
                        used.Add(g);
                        break;
                    case Wall or Floor or Void or Pot or Bag or TrapCell or Lava: break;
                    default: yield return $"row {r} column {c}: '{ch}' is not a map cell"; break;
                }
                if (Walkable(ch))
                    foreach (var (dr, dc) in Neighbours)
                        if (At(r + dr, c + dc) == Void) yield return $"row {r} column {c}: the floor is open to the outside; wall it in";
            }
        if (starts != 1) yield return $"needs exactly one start cell 'S', has {starts}";
        if (portals != 1) yield return $"needs exactly one portal cell 'P', has {portals}";
        if (chests < 1) yield return "needs at least one chest 'C' to hide the portal";
        for (var g = 0; g < creepGroups.Count; g++)
            if (!used.Contains(g)) yield return $"creep group {g + 1} is placed nowhere";
        if (starts == 1)
            foreach (var (r, c) in Unreachable()) yield return $"row {r} column {c}: cannot be reached from the start";
    }

    private static readonly (int, int)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private IEnumerable<(int, int)> Unreachable() => Unreachable(map, StartCell());

    /// <summary>The floor cells of <paramref name="map"/> that no walk from <paramref name="start"/> reaches.</summary>
    internal static IEnumerable<(int, int)> Unreachable(IReadOnlyList<string> map, (int, int) start)
    {
        char At(int r, int c) => r < 0 || r >= map.Count || c < 0 || c >= map[r].Length ? Void : map[r][c];
        var seen = new HashSet<(int, int)> { start };
        var todo = new Queue<(int, int)>(seen);
        while (todo.Count > 0)
        {
            var (r, c) = todo.Dequeue();
            foreach (var (dr, dc) in Neighbours)
            {
                var n = (r + dr, c + dc);
                if (Walkable(At(n.Item1, n.Item2)) && seen.Add(n)) todo.Enqueue(n);
            }
        }
        for (var r = 0; r < map.Count; r++)
            for (var c = 0; c < map[r].Length; c++)
                if (Walkable(map[r][c]) && !seen.Contains((r, c))) yield return (r, c);
    }
}

/// <summary>A group of creeps of one kind placed around one cell.</summary>
public sealed record CreepGroup([NotEmpty] string kind, [Range(1, 20)] int count);

/// <summary>The colours and surfaces that make each stage look its own.</summary>
public sealed record StageLook(
    [Color] string ground,
    [OneOf("Grass", "Stone", "Wood", "Noise", "Checker")] string groundTexture,
    [Color] string wall,
    [OneOf("Grass", "Stone", "Wood", "Noise", "Checker")] string wallTexture,
    [Color] string sky,
    [Color] string fog,
    [Color] string ambient,
    [Color] string torch);

/// <summary>
/// The stage screen's own words and the minimap's looks: the objective line (monsters left, then the
/// chest, then the portal) and the end screen's buttons.
/// </summary>
/// <param name="monstersLeft">The objective while monsters stand; <see cref="CountMark"/> is replaced by how many.</param>
public sealed record StageScreenWords(
    [NotEmpty] string monstersLeft,
    [NotEmpty] string breakChest,
    [NotEmpty] string enterPortal,
    [NotEmpty] string nextStage,
    [NotEmpty] string retry,
    [NotEmpty] string endKeys,
    [NotEmpty] string retryKeys,
    StageMinimapLook minimap)
{
    public const string CountMark = "{count}";

    public string MonstersLeft(int count) => monstersLeft.Replace(CountMark, count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

/// <param name="size">Side of the minimap in screen units (1280x720 reference).</param>
/// <param name="dot">Diameter of a creep's, the chest's and the portal's mark; the hero's is larger.</param>
public sealed record StageMinimapLook(
    [Range(80, 400)] float size,
    [Range(3, 30)] float dot,
    [Color] string back,
    [Color] string floor,
    [Color] string creep,
    [Color] string chest,
    [Color] string portal);
