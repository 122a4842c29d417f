/*
 * Turns a named text map into the objects of a level and returns the points where heroes may
 * appear. Build raises ground and walls from the whole map first, then walks it cell by cell,
 * noting spawn points and having Props stand the pillars, crates and banners. One cell-to-position
 * function serves all these steps, so spawn points and props line up with the floor under them.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Online.Arena;

/// <summary>Where the players of an online level appear: any player's spawn points, and each team's.</summary>
public sealed record OnlineArenaPlace(IReadOnlyList<Vector3> Spawns, IReadOnlyList<Vector3> RedSpawns, IReadOnlyList<Vector3> BlueSpawns)
{
    /// <summary>The spawn points a free-for-all draws from: every one of the level's, the teams' included.</summary>
    public IReadOnlyList<Vector3> AllSpawns => [.. Spawns, .. RedSpawns, .. BlueSpawns];
}

/// <summary>
/// Builds an online level from its layout: the fight setting (sky, sun, sounds), the ground and the walls
/// as the stages build them, the pillars, crates and banners, and the spawn points it hands back.
/// </summary>
public static class OnlineArenaBuilder
{
    public static OnlineArenaPlace Build(World world, string layoutName)
    {
        var layouts = world.Content().Load<OnlineArenaLayouts>();
        // An unknown name stops the build here, before the scene has been touched.
        var layout = layouts.Find(layoutName) ?? throw new InvalidOperationException($"online-arenas.json has no layout \"{layoutName}\"");
        var look = layout.look;
        var cell = layouts.cellSize;
        StageScene.Setting(world, look.sky, look.fog, look.ambient);

        var rows = layout.Rows;
        // The longest row sets the width, so a shorter row ends early on the right instead of
        // being centred. With 5 columns and a cell of 4, x runs from -8 to 8.
        var columns = layout.Columns;
        // The middle of the map is the origin, row 0 the far end.
        Vector3 At(int r, int c) => new((c - (columns - 1) / 2f) * cell, 0, ((rows - 1) / 2f - r) * cell);

        StageScene.BuildGround(world, layout.map, look, cell, At);
        StageScene.BuildWalls(world, layout.map, look, cell, layouts.wallHeight, At);

        var props = new Props(world, look, cell, layouts.wallHeight);
        var spawns = new List<Vector3>();
        var red = new List<Vector3>();
        var blue = new List<Vector3>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < layout.map[r].Length; c++)
            {
                var at = At(r, c);
                // Wall, floor and void cells match no case: they need nothing beyond the ground
                // and wall passes above.
                switch (layout.map[r][c])
                {
                    case OnlineArenaLayout.Spawn: spawns.Add(at); break;
                    case OnlineArenaLayout.RedSpawn: red.Add(at); break;
                    case OnlineArenaLayout.BlueSpawn: blue.Add(at); break;
                    case OnlineArenaLayout.Pillar: props.Pillar(at); break;
                    case OnlineArenaLayout.Crate: props.Crate(at); break;
                    // The seed comes from the cell alone, so every client sees the same colours:
                    // row 2, column 3 gives 65, and 65 % 4 picks cloth 1.
                    case OnlineArenaLayout.Banner: props.Banner(at, r * 31 + c); break;
                }
            }
        // A team's list is empty when the map has no cell of that team.
        return new OnlineArenaPlace(spawns, red, blue);
    }

    private sealed class Props(World world, Modes.Stages.StageLook look, float cell, float height)
    {
        private readonly int wallLayer = world.Physics.NameToLayer(SceneBasics.WallLayerName);
        private readonly Material stone = new("Pillar", Color.FromHex(look.wall)) { ProceduralTexture = ProceduralTexture.Stone };
        private readonly Material wood = new("Crate", new Color(0.55f, 0.38f, 0.2f)) { ProceduralTexture = ProceduralTexture.Wood };
        private readonly Material pole = new("BannerPole", new Color(0.3f, 0.22f, 0.14f));
        private readonly Color[] cloths = [new(0.72f, 0.16f, 0.14f), new(0.16f, 0.3f, 0.7f), new(0.85f, 0.65f, 0.15f), new(0.2f, 0.55f, 0.25f)];

        /// <summary>A solid prop the camera keeps out of, as it does out of the walls.</summary>
        private GameObject Solid(string name, Vector3 at, Vector3 size, Mesh mesh, Material material)
        {
            var go = world.Create(name);
            // A negative number means the layer is not defined; the prop then keeps its default
            // one.
            if (wallLayer >= 0) go.Layer = wallLayer;
            go.Tag = "Wall";
            // The given point is on the floor, so the body is raised by half its height to stand
            // on it.
            go.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
            go.Transform.LocalScale = size;
            go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
            go.AddComponent<BoxCollider>();
            return go;
        }

        public void Pillar(Vector3 at)
        {
            var p = Solid("Pillar", at, new Vector3(cell * 0.45f, height * 1.2f, cell * 0.45f), Primitives.Cylinder(16), stone);
            var cap = MeshRenderer.Create(world, "PillarCap", Primitives.Box(), stone, p.Transform);
            // The cap is a child of the scaled pillar, so its numbers are fractions of the pillar:
            // 0.5 is the top, and 0.08 of a pillar 6 high is 0.48 thick.
            cap.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            cap.Transform.LocalScale = new Vector3(1.3f, 0.08f, 1.3f);
        }

        public void Crate(Vector3 at)
        {
            var size = cell * 0.4f;
            Solid("Crate", at + new Vector3(-0.4f, 0, 0.3f), new Vector3(size, size, size), Primitives.Box(), wood);
            // Despite its name, this smaller crate stands on the floor beside the first. The
            // offsets are world units and do not grow with the cell, as the sizes do.
            var top = Solid("Crate", at + new Vector3(0.6f, 0, -0.5f), new Vector3(size * 0.7f, size * 0.7f, size * 0.7f), Primitives.Box(), wood);
            top.Transform.Rotation = MathX.FromEuler(0, 25, 0);
        }

        /// <summary>
        /// Made without Solid, so it gets no box collider or wall layer here, in keeping with
        /// Walkable, which counts banner cells as floor.
        /// </summary>
        public void Banner(Vector3 at, int seed)
        {
            var root = world.Create("Banner");
            root.Transform.Position = at;
            var stick = MeshRenderer.Create(world, "Pole", Primitives.Cylinder(8), pole, root.Transform);
            stick.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
            stick.Transform.LocalScale = new Vector3(0.1f, 3.5f, 0.1f);
            var colour = cloths[seed % cloths.Length];
            var cloth = MeshRenderer.Create(world, "Cloth", Primitives.Box(), new Material("BannerCloth", colour), root.Transform);
            // The root is unscaled, so these are world units: the cloth spans x 0.05 to 0.85,
            // starting at the pole's surface, and y 2.2 to 3.4, just under the pole's top at 3.5.
            cloth.Transform.LocalPosition = new Vector3(0.45f, 2.8f, 0);
            cloth.Transform.LocalScale = new Vector3(0.8f, 1.2f, 0.04f);
        }
    }
}
