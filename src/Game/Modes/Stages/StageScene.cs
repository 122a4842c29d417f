/*
 * Turns one stage's character map into a playable scene. Build places the level through one local
 * function, At, which turns a row and column into a world position with the start cell at the
 * origin; ground, walls, furniture, creeps and the minimap's rectangles all use it, so they line
 * up. Dependencies fix the order: the portal is made before the chests that receive it, and
 * StageHud.Build comes last because it takes the filled roster, chest list and floor. BuildGround
 * and BuildWalls need only a map, a look and such a position function, not a StageLayout.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes.Level;

namespace FourBanners.Game.Modes.Stages;

/// <summary>What the stage's screen shows besides the statistics: the objective's and minimap's subjects.</summary>
internal sealed record StageScreenParts(
    StageScreenWords Words, StageCreepRoster Roster, List<GameObject> Chests, GameObject Portal,
    (Vector2 Min, Vector2 Max) Ground, List<(Vector2 Min, Vector2 Max)> Floor);

/// <summary>
/// Builds a stage scene from its layout: floor and walls on the "Wall" layer, furniture, creeps by kind
/// name, the hero through the offline spawner template, and the stage's screen.
/// </summary>
public static class StageScene
{
    /// <summary>
    /// Throws when stages.json lists no such stage. Otherwise it leans on the rules
    /// StageLayout.Faults checks: one start cell (StartCell gives (-1, -1) without one), one portal
    /// cell, and a listed group for each creep digit.
    /// </summary>
    public static void Build(World world, int stageNumber)
    {
        var content = world.Content();
        var layouts = content.Load<StageLayouts>();
        var layout = layouts.Stage(stageNumber) ?? throw new InvalidOperationException($"stages.json has no stage {stageNumber}");
        var menus = content.Load<MenuContent>();
        var look = layout.look;
        var cell = layouts.cellSize;

        var sounds = Setting(world, look.sky, look.fog, look.ambient);

        var manager = world.Create("StageManager");
        manager.AddComponent<StageStatistics>(s => s.StageNumber = stageNumber);
        var processing = manager.AddComponent<StageProcessing>(p => p.DefeatSound = LevelTemplates.SoundClip(world, "death"));

        var (startRow, startCol) = layout.StartCell();
        // Gives the centre of a cell at ground height. Columns grow along +x and rows run towards
        // -z, as row 0 is the far end. With a cell size of 4 and the start at row 10, column 5,
        // cell (8, 6) lies at x = (6 - 5) * 4 = 4 and z = (10 - 8) * 4 = 8.
        Vector3 At(int r, int c) => new((c - startCol) * cell, 0, (startRow - r) * cell);

        BuildGround(world, layout.map, look, cell, At);
        BuildWalls(world, layout.map, look, cell, layouts.wallHeight, At);

        var furniture = new StageFurniture(world, layout, sounds);
        GameObject? portalObject = null;
        // The portal needs a pass of its own: each chest is given portalObject, and a chest in a
        // row above the portal would get null if both were made in one pass.
        for (var r = 0; r < layout.Rows; r++)
            for (var c = 0; c < layout.map[r].Length; c++)
                if (layout.map[r][c] == StageLayout.PortalCell) portalObject = furniture.Portal(At(r, c), cell);
        var portal = portalObject!.AddComponent<Portal>(p => p.CompleteSoundEffect = LevelTemplates.SoundClip(world, "levelup"));

        var roster = manager.AddComponent<StageCreepRoster>();
        var chests = new List<GameObject>();
        var missing = new HashSet<string>();
        for (var r = 0; r < layout.Rows; r++)
            for (var c = 0; c < layout.map[r].Length; c++)
            {
                var at = At(r, c);
                switch (layout.map[r][c])
                {
                    case StageLayout.ChestCell: chests.Add(furniture.Chest(at, portalObject)); break;
                    case StageLayout.Pot: furniture.Pot(at); break;
                    case StageLayout.Bag: furniture.Bag(at); break;
                    case StageLayout.TrapCell: furniture.SpikeTrap(at, cell); break;
                    case StageLayout.Lava: furniture.LavaPool(at, cell); break;
                    // The digits count from 1 and the list from 0, so '3' places creepGroups[2]. A
                    // digit may stand in several cells, and each gets a full group.
                    case var ch and >= '1' and <= '9': PlaceCreeps(world, layout.creepGroups[ch - '1'], at, missing, roster); break;
                }
            }

        SceneBasics.FightHero(world, new Vector3(0, 4, -6), new Vector3(0, 1, 0));
        SceneBasics.Music(world, SceneBasics.StageMusic);
        var screen = new StageScreenParts(layouts.screen, roster, chests, portalObject, Ground(layout, cell, At), FloorRuns(layout, cell, At));
        StageHud.Build(world, stageNumber, menus, processing, portal, screen);
    }

    /// <summary>What every offline fight level stands in: sky, sun, scene manager, button clicks and the level's sound list (returned).</summary>
    public static GameObject Setting(World world, string sky, string fog, string ambient)
    {
        SceneBasics.Sky(world, Color.FromHex(sky), Color.FromHex(fog), Color.FromHex(ambient), 24, 90);
        SceneBasics.Sun(world, new Vector3(-0.45f, -1f, 0.35f));
        world.Create("SceneGameManager").AddComponent<SceneGameManager>();
        SceneBasics.ButtonSound(world);
        var sounds = world.Create("SoundsList");
        sounds.Tag = SoundsListAccess.Tag;
        sounds.AddComponent<AudioSource>();
        return sounds;
    }

    /// <summary>The level's ground on the x-z plane, for the minimap.</summary>
    private static (Vector2 Min, Vector2 Max) Ground(StageLayout layout, float cell, Func<int, int, Vector3> at)
    {
        // Rows run towards -z, so the last row's first cell has the smallest x and z, and row 0's
        // last column the largest. Half a cell is added each way because at gives centres.
        var a = at(layout.Rows - 1, 0);
        var b = at(0, layout.Columns - 1);
        return (new Vector2(a.X - cell / 2, a.Z - cell / 2), new Vector2(b.X + cell / 2, b.Z + cell / 2));
    }

    /// <summary>The walkable cells as one rectangle per run along a row (x-z plane).</summary>
    private static List<(Vector2 Min, Vector2 Max)> FloorRuns(StageLayout layout, float cell, Func<int, int, Vector3> at)
    {
        var runs = new List<(Vector2, Vector2)>();
        for (var r = 0; r < layout.Rows; r++)
            for (var c = 0; c < layout.map[r].Length; c++)
            {
                if (!StageLayout.Walkable(layout.map[r][c])) continue;
                var end = c;
                while (end + 1 < layout.map[r].Length && StageLayout.Walkable(layout.map[r][end + 1])) end++;
                var a = at(r, c);
                var b = at(r, end);
                runs.Add((new Vector2(a.X - cell / 2, a.Z - cell / 2), new Vector2(b.X + cell / 2, b.Z + cell / 2)));
                // Skips the cells just covered; the loop's c++ then moves past them. In "#..o#"
                // the run starts at column 1, ends at 3 and gives one rectangle of three cells, so
                // the minimap makes one object there instead of three.
                c = end;
            }
        return runs;
    }

    /// <summary>Where the creeps of a group stand: a ring round the cell's centre.</summary>
    public static Vector3 CreepSpot(Vector3 centre, int index, int count)
    {
        if (count <= 1) return centre;
        // Spreads the creeps evenly round the circle: of four, index 0 stands 1.3 along +x and
        // index 1 a quarter turn on, 1.3 along +z.
        var a = MathF.PI * 2 * index / count;
        return centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.3f;
    }

    private static void PlaceCreeps(World world, CreepGroup group, Vector3 centre, HashSet<string> missing, StageCreepRoster roster)
    {
        var template = world.Templates.Load(group.kind);
        if (template == null)
        {
            // missing is shared by all groups and Add is true only the first time for a kind, so
            // each kind is logged once however many cells use it.
            if (missing.Add(group.kind)) world.Log.Fault($"stage: no creep template '{group.kind}' is registered; its groups stay empty");
            return;
        }
        // Creeps face the way the hero comes from.
        var facing = MathX.FromEuler(0, 180, 0);
        // The roster keeps placement order, and StageMinimap pairs its marks with creeps by that
        // index.
        for (var i = 0; i < group.count; i++) roster.creeps.Add(world.Instantiate(template, CreepSpot(centre, i, group.count), facing));
    }

    /// <summary>The ground under a map of cells (row 0 the far end), solid and textured by the look.</summary>
    internal static void BuildGround(World world, IReadOnlyList<string> map, StageLook look, float cell, Func<int, int, Vector3> at)
    {
        var min = at(map.Count - 1, 0) - new Vector3(cell / 2, 0, cell / 2);
        var max = at(0, map.Max(r => r.Length) - 1) + new Vector3(cell / 2, 0, cell / 2);
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var ground = world.Create("Ground");
        ground.Transform.Position = new Vector3(centre.X, 0, centre.Z);
        // One unit thick and centred half a unit down, so its top is at y = 0, the height At
        // gives. The one slab spans the map's widest row, void cells included.
        ground.AddComponent<BoxCollider>(b => { b.Size = new Vector3(size.X, 1, size.Z); b.Center = new Vector3(0, -0.5f, 0); });
        var surface = MeshRenderer.Create(world, "GroundSurface", Primitives.Plane(1), new Material("Ground", Color.FromHex(look.ground))
        {
            ProceduralTexture = Enum.Parse<ProceduralTexture>(look.groundTexture),
            TextureScale = new Vector2(size.X / cell, size.Z / cell),
        }, ground.Transform);
        // Only the visible plane is scaled. The collider sits on the unscaled parent with its real
        // size, which a scale there would multiply.
        surface.Transform.LocalScale = new Vector3(size.X, 1, size.Z);
    }

    /// <summary>One wall object per run of wall cells along a row, on the "Wall" layer the camera keeps out of, with torches facing the floor.</summary>
    internal static void BuildWalls(World world, IReadOnlyList<string> map, StageLook look, float cell, float height, Func<int, int, Vector3> at)
    {
        var wallLayer = world.Physics.NameToLayer(SceneBasics.WallLayerName);
        var colour = Color.FromHex(look.wall);
        var texture = Enum.Parse<ProceduralTexture>(look.wallTexture);
        var torch = Color.FromHex(look.torch);
        var spark = world.Templates.Load(LevelTemplates.WallSpark);
        var clang = LevelTemplates.SoundClip(world, "hit");
        var torches = 0;
        for (var r = 0; r < map.Count; r++)
        {
            var row = map[r];
            for (var c = 0; c < row.Length; c++)
            {
                if (row[c] != StageLayout.Wall) continue;
                var end = c;
                while (end + 1 < row.Length && row[end + 1] == StageLayout.Wall) end++;
                var length = (end - c + 1) * cell;
                // The midpoint of the run's first and last cells, raised by half the height so the
                // wall's foot rests at y = 0. Three cells of size 4 give a length of 12.
                var centre = (at(r, c) + at(r, end)) * 0.5f + new Vector3(0, height / 2, 0);
                var wall = world.Create("Wall");
                if (wallLayer >= 0) wall.Layer = wallLayer;
                wall.Tag = "Wall";
                wall.Transform.Position = centre;
                wall.Transform.LocalScale = new Vector3(length, height, cell);
                wall.AddComponent<MeshRenderer>(m =>
                {
                    m.Mesh = Primitives.Box();
                    m.Material = new Material("Wall", colour) { ProceduralTexture = texture, TextureScale = new Vector2(length / cell * 2, height / cell * 2) };
                });
                wall.AddComponent<BoxCollider>();
                wall.AddComponent<AudioSource>();
                wall.AddComponent<WallHit>(w => { w.HitParticle = spark; w.HitSound = clang; });
                wall.AddComponent<WallGetDamage>(w => { w._nova = spark; w._fireball = spark; w._rogueSecondMagic = spark; });
                // Only the run's first cell is tested for a torch. The modulo thins them out and
                // the count stops them at 14; rows are read from the far end, so that end is
                // served first.
                if (torches < 14 && (r + c) % 5 == 0 && FacesFloor(map, r, c, out var dir))
                {
                    Torch(world, at(r, c) + dir * (cell / 2 + 0.15f) + new Vector3(0, height * 0.7f, 0), torch);
                    torches++;
                }
                c = end;
            }
        }
    }

    private static bool FacesFloor(IReadOnlyList<string> map, int r, int c, out Vector3 dir)
    {
        // Each offset is paired with its world direction under At: one row on means -z. The side
        // nearer the start is tried first, so it wins when a wall has floor on both sides. CellAt
        // gives void outside the map, so edge cells need no bounds check.
        foreach (var (dr, dc, d) in new[] { (1, 0, new Vector3(0, 0, -1)), (-1, 0, new Vector3(0, 0, 1)), (0, 1, new Vector3(1, 0, 0)), (0, -1, new Vector3(-1, 0, 0)) })
            if (StageLayout.Walkable(StageLayout.CellAt(map, r + dr, c + dc)))
            {
                dir = d;
                return true;
            }
        dir = default;
        return false;
    }

    private static void Torch(World world, Vector3 at, Color flame)
    {
        var holder = MeshRenderer.Create(world, "Torch", Primitives.Cylinder(8), new Material("TorchWood", new Color(0.35f, 0.22f, 0.12f)));
        holder.Transform.Position = at;
        holder.Transform.LocalScale = new Vector3(0.12f, 0.5f, 0.12f);
        // The flame is an object of its own, not a child of the holder, whose uneven scale would
        // distort it.
        var fire = world.Create("Flame");
        fire.Transform.Position = at + new Vector3(0, 0.35f, 0);
        fire.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.Sphere(8, 6); m.Material = new Material("Flame", flame) { Unlit = true, Emissive = flame }; });
        fire.Transform.LocalScale = new Vector3(0.22f, 0.3f, 0.22f);
        // Gravity points up here, so the particles rise as they fade to transparent.
        fire.AddComponent<ParticleEmitter>(e => { e.Rate = 10; e.SpreadAngle = 20; e.SpeedMin = 0.5f; e.SpeedMax = 1f; e.StartSize = 0.18f; e.LifetimeMin = 0.4f; e.LifetimeMax = 0.7f; e.StartColor = flame; e.EndColor = flame.WithAlpha(0); e.Gravity = new Vector3(0, 1, 0); });
    }
}
