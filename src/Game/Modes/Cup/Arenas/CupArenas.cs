using FourBanners.Game.Content;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Modes.Cup.Arenas;

/// <summary>
/// <c>content/cup-arenas.json</c>: the four battle-cup arenas, one per scene. Each is a map of cells
/// (<see cref="CupArena.map"/>), its colours, the bot looks it sends and the props that stand in it.
/// </summary>
[ContentFile("cup-arenas.json")]
public sealed record CupArenas(
    [Range(1, 10)] float cellSize,
    [Range(1, 20)] float wallHeight,
    FightPoolWarmth warmPools,
    [NotEmpty] IReadOnlyList<CupArena> arenas) : IContentCheck
{
    public CupArena? ForScene(string scene)
    {
        foreach (var a in arenas)
            if (a.scene == scene) return a;
        return null;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "arenas");
        check.Unique(arenas, list, "scene", a => a.scene);
        for (var i = 0; i < arenas.Count; i++)
        {
            var at = ContentChecker.Item(list, i);
            check.Unique(arenas[i].props, ContentChecker.Field(at, "props"), "cell", p => p.cell);
            for (var p = 0; p < arenas[i].props.Count; p++)
                if (arenas[i].props[p].cell is var cell && (cell.Length != 1 || CupArena.Reserved.Contains(cell[0])))
                    check.Error(ContentChecker.Field(ContentChecker.Item(ContentChecker.Field(at, "props"), p), "cell"), $"'{cell}' must be one letter that is no map mark of its own");
            foreach (var fault in arenas[i].Faults())
                check.Error(ContentChecker.Field(at, "map"), fault);
        }
    }
}

/// <param name="enemyList">Hero looks the arena's bots are drawn from.</param>
public sealed record CupArena(
    [NotEmpty] string scene,
    [NotEmpty] string title,
    StageLook look,
    [NotEmpty] IReadOnlyList<string> enemyList,
    IReadOnlyList<ArenaProp> props,
    [NotEmpty] IReadOnlyList<string> map)
{
    public const char Wall = '#', Floor = '.', Void = ' ', Start = 'S', Spawn = 'b', Patrol = 'p';
    public const string Reserved = "#. Sbp";

    public int Rows => map.Count;

    public char At(int row, int column) =>
        row < 0 || row >= map.Count || column < 0 || column >= map[row].Length ? Void : map[row][column];

    public ArenaProp? PropAt(char cell)
    {
        foreach (var p in props)
            if (p.cell.Length == 1 && p.cell[0] == cell) return p;
        return null;
    }

    public (int Row, int Column) StartCell()
    {
        for (var r = 0; r < map.Count; r++)
            if (map[r].IndexOf(Start) is var c and >= 0) return (r, c);
        return (-1, -1);
    }

    /// <summary>Cells of one mark in reading order (spawn points, patrol points).</summary>
    public List<(int Row, int Column)> Cells(char mark)
    {
        var cells = new List<(int, int)>();
        for (var r = 0; r < map.Count; r++)
            for (var c = 0; c < map[r].Length; c++)
                if (map[r][c] == mark) cells.Add((r, c));
        return cells;
    }

    /// <summary>What is wrong with the map: unknown cells, no single start, open edges, cells the start cannot reach.</summary>
    public IEnumerable<string> Faults()
    {
        var starts = 0;
        for (var r = 0; r < map.Count; r++)
            for (var c = 0; c < map[r].Length; c++)
            {
                var ch = map[r][c];
                if (ch == Start) starts++;
                if (!Reserved.Contains(ch) && PropAt(ch) == null) yield return $"row {r} column {c}: '{ch}' is neither a map mark nor a prop's letter";
                if (Walkable(ch))
                    foreach (var (dr, dc) in Neighbours)
                        if (At(r + dr, c + dc) == Void) yield return $"row {r} column {c}: the floor is open to the outside; wall it in";
            }
        if (starts != 1) yield return $"needs exactly one start cell 'S', has {starts}";
        if (Cells(Spawn).Count == 0) yield return "needs at least one bot spawn point 'b'";
        if (Cells(Patrol).Count == 0) yield return "needs at least one patrol point 'p'";
        if (starts == 1)
            foreach (var (r, c) in Unreachable()) yield return $"row {r} column {c}: cannot be reached from the start";
    }

    private static bool Walkable(char c) => StageLayout.Walkable(c);

    private static readonly (int, int)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private IEnumerable<(int, int)> Unreachable() => StageLayout.Unreachable(map, StartCell());
}

/// <summary>
/// Something standing on a cell: primitive parts, and when <paramref name="solid"/> is set (width, height,
/// depth) a box that blocks feet, paths and the camera like a wall.
/// </summary>
public sealed record ArenaProp(
    [NotEmpty] string cell,
    [NotEmpty] string name,
    [NotEmpty] IReadOnlyList<PropPart> parts,
    [Count(3)] IReadOnlyList<float>? solid = null,
    [Color] string? glow = null);

/// <summary>One primitive of a prop, placed on the cell's centre (metres, degrees).</summary>
public sealed record PropPart(
    [OneOf("Box", "Sphere", "Capsule", "Cylinder", "Cone")] string shape,
    [Count(3)] IReadOnlyList<float> at,
    [Count(3)] IReadOnlyList<float> size,
    [Color] string color,
    [OneOf("None", "Grass", "Stone", "Wood", "Noise", "Checker")] string texture = "None",
    [Color] string? emissive = null,
    [Count(3)] IReadOnlyList<float>? rotation = null);
