using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Combat.Bots;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Modes.Cup.Arenas;

/// <summary>
/// Builds a battle-cup arena from its map: ground and walls as a stage's, the props, the player's hero
/// through the offline spawner, and the bot fight (the controller with the arena's spawn and patrol
/// points and its bot looks). The cup's own rules join last, in <see cref="AddCupRules"/>.
/// </summary>
public static class CupArenaScene
{
    public const string ControllerName = "AIController";
    public const string PropPrefix = "Prop ";

    public static void Build(World world, string sceneName)
    {
        var arenas = world.Content().Load<CupArenas>();
        var arena = arenas.ForScene(sceneName) ?? throw new InvalidOperationException($"cup-arenas.json has no arena for the scene '{sceneName}'");
        var look = arena.look;
        var cell = arenas.cellSize;
        StageScene.Setting(world, look.sky, look.fog, look.ambient);

        var (startRow, startCol) = arena.StartCell();
        Vector3 At(int r, int c) => new((c - startCol) * cell, 0, (startRow - r) * cell);
        StageScene.BuildGround(world, arena.map, look, cell, At);
        StageScene.BuildWalls(world, arena.map, look, cell, arenas.wallHeight, At);
        new ArenaProps(world).Place(arena, At);

        SceneBasics.FightHero(world, new Vector3(0, 4, -6), new Vector3(0, 1, 0));
        SceneBasics.Music(world, SceneBasics.StageMusic);

        var bots = new List<Template>();
        foreach (var look2 in arena.enemyList)
        {
            var t = BotTemplates.Of(world, look2);
            if (t == null) world.Log.Fault($"cup arena '{sceneName}': no hero look '{look2}' to send as a bot");
            else bots.Add(t);
        }
        var controller = world.Create(ControllerName);
        var ai = controller.AddComponent<AIController>(a =>
        {
            a.enemyList.AddRange(bots);
            foreach (var (r, c) in arena.Cells(CupArena.Spawn)) a.spawn.Add(At(r, c));
            foreach (var (r, c) in arena.Cells(CupArena.Patrol)) a.patrolPoints.Add(At(r, c));
        });
        // The hero and the bots the controller will send.
        controller.AddComponent<FightPools>(p => (p.fighters, p.warmth) = (1 + Math.Min(world.Content().Load<Combat.Bots.BotTuning>().botCount, ai.spawn.Count), arenas.warmPools));
        AddCupRules(world);
    }

    /// <summary>
    /// Where the battle cup's rules join the arena: the mode that keeps the living bots and the kill
    /// count, decides win and defeat and pays out, with its HUD and its end panels. It goes on the fight's
    /// HUD, built above, and is awake before the bots start, so each bot joins its living enemies.
    /// </summary>
    private static void AddCupRules(World world) => BattleCupRules.Build(world);
}

/// <summary>Builds the props that stand on an arena's cells, sharing one material per colour and surface.</summary>
internal sealed class ArenaProps(World world)
{
    private readonly Dictionary<(string, string?, string), Material> materials = new();

    public void Place(CupArena arena, Func<int, int, Vector3> at)
    {
        var wallLayer = world.Physics.NameToLayer(SceneBasics.WallLayerName);
        for (var r = 0; r < arena.Rows; r++)
            for (var c = 0; c < arena.map[r].Length; c++)
                if (arena.PropAt(arena.map[r][c]) is { } prop)
                    Build(prop, at(r, c), wallLayer);
    }

    private void Build(ArenaProp prop, Vector3 at, int wallLayer)
    {
        var meshes = CreepMeshes.Of(world);
        var go = world.Create(CupArenaScene.PropPrefix + prop.name);
        go.Transform.Position = at;
        foreach (var p in prop.parts)
        {
            var part = MeshRenderer.Create(world, prop.name + " " + p.shape, meshes.For(p.shape), Surface(p), go.Transform);
            part.Transform.LocalPosition = V3(p.at);
            part.Transform.LocalScale = V3(p.size);
            if (p.rotation != null) part.Transform.LocalRotation = MathX.FromEuler(V3(p.rotation));
        }
        if (prop.solid is { } s)
        {
            // A wall to feet, paths and the camera: on the wall layer, tagged as one.
            if (wallLayer >= 0) go.Layer = wallLayer;
            go.Tag = "Wall";
            go.AddComponent<BoxCollider>(b => { b.Size = V3(s); b.Center = new Vector3(0, s[1] / 2, 0); });
        }
        if (prop.glow is { } glow)
        {
            var colour = Color.FromHex(glow);
            var sparks = world.Create("Glow", go.Transform);
            sparks.Transform.LocalPosition = new Vector3(0, (prop.solid?[1] ?? 1f) * 0.8f, 0);
            sparks.AddComponent<ParticleEmitter>(e =>
            {
                e.Rate = 8; e.Radius = 0.4f; e.SpeedMin = 0.3f; e.SpeedMax = 0.9f; e.StartSize = 0.14f;
                e.LifetimeMin = 0.6f; e.LifetimeMax = 1.2f; e.StartColor = colour; e.EndColor = colour.WithAlpha(0);
                e.Gravity = new Vector3(0, 0.8f, 0);
            });
        }
    }

    private Material Surface(PropPart p)
    {
        var key = (p.color, p.emissive, p.texture);
        if (!materials.TryGetValue(key, out var m))
        {
            m = new Material("Prop " + p.color, Color.FromHex(p.color))
            {
                ProceduralTexture = Enum.Parse<ProceduralTexture>(p.texture),
                Emissive = p.emissive != null ? Color.FromHex(p.emissive) : Color.Black,
            };
            materials[key] = m;
        }
        return m;
    }

    private static Vector3 V3(IReadOnlyList<float> v) => new(v[0], v[1], v[2]);
}
