/*
 * Checks the cup's arenas at three levels: the content read from disk, the props standing in a
 * running fight, and the effect pools filled when a battle opens. The content tests share one
 * loader and need no world. The fault tests edit one row of the real map text and parse the
 * result, so they depend on the exact text of cup-arenas.json. The prop and pool tests each start
 * a world of their own.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat.Bots;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Cup.Arenas;
using FourBanners.Game.Tests.Combat.Bots;

namespace FourBanners.Game.Tests.Modes.Cup;

public class CupArenaTests
{
    private static readonly ContentLoader Content = new(ContentFolder.Find());

    [Fact]
    public void Every_battle_cup_scene_has_an_arena_of_its_own_with_room_for_the_bots()
    {
        var arenas = Content.Load<CupArenas>();
        var bots = Content.Load<BotTuning>();
        var scenes = Content.Load<SceneTable>().WithRole("battleCup").Select(r => r.name).ToList();
        Assert.Equal(4, scenes.Count);
        var seen = new List<CupArena>();
        foreach (var scene in scenes)
        {
            var a = arenas.ForScene(scene);
            Assert.NotNull(a);
            // A map needs at least as many spawn cells as there are bots, and the patrol cells
            // must cover the number the bots draw from.
            Assert.True(a.Cells(CupArena.Spawn).Count >= bots.botCount, $"{scene}: fewer spawn points than bots");
            Assert.True(a.Cells(CupArena.Patrol).Count >= bots.patrolPoints, $"{scene}: fewer patrol points than the bots draw from");
            // Told apart at a glance: its own sky, ground, walls and props.
            foreach (var b in seen)
            {
                // Each arena is compared with those before it, so four arenas give 0 + 1 + 2 + 3 =
                // 6 pairs and a look shared by any two is found.
                Assert.NotEqual(b.look.sky, a.look.sky);
                Assert.NotEqual(b.look.ground, a.look.ground);
                Assert.NotEqual(b.look.wall, a.look.wall);
                Assert.Empty(b.props.Select(p => p.name).Intersect(a.props.Select(p => p.name)));
                Assert.NotEqual(b.map, a.map);
            }
            seen.Add(a);
        }
    }

    [Fact]
    public void The_arenas_solid_props_stand_in_the_way_of_feet_and_camera_like_walls()
    {
        var a = new ArenaFight(6);
        var wallLayer = a.World.Physics.NameToLayer("Wall");
        var props = a.World.Objects.All().Where(o => o.Name.StartsWith(CupArenaScene.PropPrefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(props);
        var corners = new List<System.Numerics.Vector3>();
        var goneAround = 0;
        // Props without a box collider are left out, since they are not meant to block anything.
        foreach (var p in props.Where(p => p.GetComponent<BoxCollider>() != null))
        {
            Assert.Equal("Wall", p.Tag);
            Assert.Equal(wallLayer, p.Layer);
            var at = p.Transform.Position;
            // The two test points lie 2.5 to either side of the prop, 5 apart in a straight line.
            var side = new System.Numerics.Vector3(2.5f, 0, 0);
            // The camera's and the blink's ray stops at it.
            Assert.True(a.World.Physics.Raycast(at - side + Axis.Up * 0.4f, Axis.Right, 2.5f, 1 << wallLayer, out var hit) && hit.Collider.GameObject == p, $"{p.Name} lets the wall ray through");
            // Paths go round it.
            if (a.World.Navigation.CalculatePath(at - side, at + side, corners) != PathStatus.Complete) continue;
            var length = 0f;
            for (var i = 1; i < corners.Count; i++) length += System.Numerics.Vector3.Distance(corners[i - 1], corners[i]);
            // A straight path measures 5, and 0.05 is allowed for rounding. A detour 0.6 aside at
            // the middle gives 2 * sqrt(2.5² + 0.6²), about 5.14, and passes.
            Assert.True(length > 5.05f, $"{p.Name}: a path runs straight through it");
            goneAround++;
        }
        // Without this the test would pass with every prop skipped and no path ever measured.
        Assert.True(goneAround > 0);
    }

    /// <summary>
    /// The quotes are part of the search text, so a whole map row is matched. Replacement rows keep
    /// the width of 15, which leaves the named fault as the one introduced. The last case spans two
    /// rows and so relies on the file's line break and indentation too.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMaps() => new()
    {
        // what the map row becomes, the fault named
        { "\"#p..O.....O..p#\"", "\"#p..O.....O..p.\"", "open to the outside" },
        { "\"#p..O.....O..p#\"", "\"#p..O..Z..O..p#\"", "'Z' is neither" },
        { "\"#p..O.....O..p#\"", "\"#p..O..S..O..p#\"", "exactly one start" },
        { "\"#.b...b.b...b.#\",\n        \"#p..O", "\"###############\",\n        \"#p..O", "cannot be reached" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_arena_map_is_a_content_error_naming_the_file_and_the_map(string from, string to, string fault)
    {
        var json = File.ReadAllText(Path.Combine(ContentFolder.Find(), "cup-arenas.json"));
        // Fails with a clear message when the map has been edited and the row is gone;
        // ReplaceFirst would otherwise cut at index -1 and throw.
        Assert.Contains(from, json);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<CupArenas>(ReplaceFirst(json, from, to), "cup-arenas.json"));
        Assert.Contains(e.Errors, x => x.File == "cup-arenas.json" && x.Path.EndsWith("arenas[0].map", StringComparison.Ordinal) && x.Message.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// Changes the first match alone, because the test expects the fault in arenas[0] and a later
    /// arena may hold the same row. For example "abab" with b turned into X gives "aXab". The text
    /// must occur in s.
    /// </summary>
    private static string ReplaceFirst(string s, string from, string to)
    {
        var i = s.IndexOf(from, StringComparison.Ordinal);
        return s[..i] + to + s[(i + from.Length)..];
    }

    [Fact]
    public void A_battle_starts_with_its_effect_pools_made_for_every_fighter_so_the_scrum_builds_none()
    {
        // Scene 5 is one of the game's own, so the fighters here come from AIController and not
        // from the fixture's TestBot bodies.
        var c = new CupFixture(scene: 5);
        var warmth = c.World.Content().Load<CupArenas>().warmPools;
        var fighters = 1 + AIController.Of(c.World)!.bots.Count;
        // The hero and ten bots; the pool sizes below are multiples of this number.
        Assert.Equal(11, fighters);
        int Idle(string path) => c.World.Pools.IdleCount(c.World.Templates.Get(path));
        // A copy or two may be out already: the bots' first blows land as the battle opens.
        foreach (var w in warmth.templates)
            Assert.InRange(Idle(w.template), w.perFighter * fighters - 3, w.perFighter * fighters);
        // Pooled effects without an entry of their own in warmPools are warmed by its general
        // perFighter number.
        var others = c.World.Templates.All.Where(t => t.Pooled && t.Path.StartsWith(FightPools.EffectsPrefix, StringComparison.Ordinal)
            && warmth.templates.All(w => w.template != t.Path)).ToList();
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(others);
        // Up to three copies may be in use already. With two per fighter, 22 would be made and 19
        // to 22 idle ones accepted.
        Assert.All(others, t => Assert.InRange(c.World.Pools.IdleCount(t), warmth.perFighter * fighters - 3, warmth.perFighter * fighters));
    }
}
