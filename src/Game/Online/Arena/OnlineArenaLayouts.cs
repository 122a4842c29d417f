using FourBanners.Game.Content;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Online.Arena;

/// <summary>
/// <c>content/online-arenas.json</c>: the online fight levels. Each is a map of cells, one character a cell:
/// <c>#</c> wall, <c>.</c> floor, space nothing, <c>S</c> a spawn point of any player, <c>R</c> and
/// <c>B</c> spawn points of the red and the blue team, <c>I</c> a pillar, <c>x</c> a crate, <c>F</c> a banner.
/// Pillars and crates stand on the "Wall" layer, so the camera keeps out of them as out of the walls.
/// </summary>
[ContentFile("online-arenas.json")]
public sealed record OnlineArenaLayouts(
    [Range(1, 20)] float cellSize,
    [Range(1, 20)] float wallHeight,
    OnlineArenaTexts texts,
    [NotEmpty] IReadOnlyList<OnlineArenaLayout> layouts) : IContentCheck
{
    public OnlineArenaLayout? Find(string name) => layouts.FirstOrDefault(l => l.name == name);

    public void Check(ContentChecker check, string path)
    {
        var at = ContentChecker.Field(path, "layouts");
        check.Unique(layouts, at, "name", l => l.name);
        for (var i = 0; i < layouts.Count; i++)
            foreach (var fault in layouts[i].Faults())
                check.Error(ContentChecker.Field(ContentChecker.Item(at, i), "map"), fault);
    }
}

/// <summary>One online level: its name (the layout a scene builds by), its look and its map.</summary>
public sealed record OnlineArenaLayout([NotEmpty] string name, StageLook look, [NotEmpty] IReadOnlyList<string> map)
{
    public const char Wall = '#', Floor = '.', Void = ' ', Spawn = 'S', RedSpawn = 'R', BlueSpawn = 'B', Pillar = 'I', Crate = 'x', Banner = 'F';

    public int Rows => map.Count;
    public int Columns => map.Max(r => r.Length);

    /// <summary>Cells a hero can stand on (props block; spawn cells are floor).</summary>
    public static bool Walkable(char c) => c is Floor or Spawn or RedSpawn or BlueSpawn or Banner;

    /// <summary>What is wrong with the map: unknown cells, open edges, no spawn point, floor cut off from the spawns.</summary>
    public IEnumerable<string> Faults()
    {
        var spawns = 0;
        for (var r = 0; r < map.Count; r++)
            for (var c = 0; c < map[r].Length; c++)
            {
                var ch = map[r][c];
                if (ch is Spawn or RedSpawn or BlueSpawn) spawns++;
                else if (ch is not (Wall or Floor or Void or Pillar or Crate or Banner))
                {
                    yield return $"row {r} column {c}: '{ch}' is not a map cell";
                    continue;
                }
                if (ch is Wall or Void) continue;
                foreach (var (dr, dc) in Neighbours)
                    if (StageLayout.CellAt(map, r + dr, c + dc) == Void) yield return $"row {r} column {c}: the floor is open to the outside; wall it in";
            }
        if (spawns == 0) yield return "needs at least one spawn point 'S', 'R' or 'B'";
        else
            foreach (var (r, c) in Unreachable()) yield return $"row {r} column {c}: cannot be reached from the spawn points";
    }

    private static readonly (int, int)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private IEnumerable<(int, int)> Unreachable()
    {
        var seen = new HashSet<(int, int)>();
        var todo = new Queue<(int, int)>();
        for (var r = 0; r < map.Count; r++)
            for (var c = 0; c < map[r].Length; c++)
                if (map[r][c] is Spawn or RedSpawn or BlueSpawn && seen.Add((r, c))) todo.Enqueue((r, c));
        while (todo.Count > 0)
        {
            var (r, c) = todo.Dequeue();
            foreach (var (dr, dc) in Neighbours)
            {
                var n = (r + dr, c + dc);
                if (Walkable(StageLayout.CellAt(map, n.Item1, n.Item2)) && seen.Add(n)) todo.Enqueue(n);
            }
        }
        for (var r = 0; r < map.Count; r++)
            for (var c = 0; c < map[r].Length; c++)
                if (Walkable(map[r][c]) && !seen.Contains((r, c))) yield return (r, c);
    }
}

/// <summary>The words of the online levels' own buttons and of the room's player list.</summary>
public sealed record OnlineArenaTexts(
    [NotEmpty] string players,
    [NotEmpty] string leave,
    [NotEmpty] string close,
    [NotEmpty] string listTitle,
    [NotEmpty] string level,
    [NotEmpty] string health,
    [NotEmpty] string damage,
    [NotEmpty] string deviceId,
    [NotEmpty] string copy);
