/*
 * Builds still scenery out of primitive meshes: grass, a round dais, four banners, and a walled
 * keep with trees behind and beside them. Plaza is the way in and calls Keep before adding its own
 * pieces. Nothing is returned or remembered, so a second call in the same world adds a second full
 * set.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>The plaza of the four banners that the menu and the loading screen stand on.</summary>
public static class Backdrop
{
    /// <summary>
    /// Sizes assume meshes one unit high and centred on their origin: a piece stands on the ground
    /// when its Y position is half its Y scale, as with the pole at 2 and 4. Change the two
    /// together.
    /// </summary>
    public static void Plaza(World world)
    {
        Keep(world);
        var stone = new Material("Plaza", new Color(0.62f, 0.6f, 0.56f)) { ProceduralTexture = ProceduralTexture.Stone, TextureScale = new Vector2(6, 6) };
        var ground = MeshRenderer.Create(world, "Plaza", Primitives.Plane(40, 4), new Material("Grass", new Color(0.45f, 0.62f, 0.38f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(10, 10) });
        _ = ground;
        var dais = MeshRenderer.Create(world, "Dais", Primitives.Cylinder(40), stone);
        dais.Transform.Position = new Vector3(0, 0.1f, 0);
        dais.Transform.LocalScale = new Vector3(3.2f, 0.2f, 3.2f);

        var banners = new[] { new Color(0.25f, 0.38f, 0.75f), new Color(0.45f, 0.2f, 0.7f), new Color(0.2f, 0.5f, 0.3f), new Color(0.7f, 0.18f, 0.15f) };
        var wood = new Material("Pole", new Color(0.42f, 0.3f, 0.2f)) { ProceduralTexture = ProceduralTexture.Wood };
        // Centres the row on x = 0: i from 0 to 3 gives x = -3.9, -1.3, 1.3 and 3.9. Another
        // banner colour would need 1.5 changed to half of the new last index.
        for (var i = 0; i < banners.Length; i++)
        {
            var x = (i - 1.5f) * 2.6f;
            var pole = MeshRenderer.Create(world, "BannerPole", Primitives.Cylinder(12), wood);
            pole.Transform.Position = new Vector3(x, 2f, 3.5f);
            pole.Transform.LocalScale = new Vector3(0.12f, 4f, 0.12f);
            var cloth = MeshRenderer.Create(world, "Banner", Primitives.Box(), new Material("Banner", banners[i]));
            // The cloth is 1 wide, so a shift of 0.55 puts its near edge at x + 0.05, just inside
            // the pole's radius of 0.06, and leaves no gap.
            cloth.Transform.Position = new Vector3(x + 0.55f, 2.9f, 3.5f);
            cloth.Transform.LocalScale = new Vector3(1f, 1.8f, 0.05f);
            var tip = MeshRenderer.Create(world, "BannerTip", Primitives.Cone(12), new Material("Gold", new Color(0.95f, 0.78f, 0.3f)));
            tip.Transform.Position = new Vector3(x, 4.15f, 3.5f);
            tip.Transform.LocalScale = new Vector3(0.25f, 0.3f, 0.25f);
        }
    }

    /// <summary>A stone keep wall with towers behind the plaza, and a few trees at its sides.</summary>
    private static void Keep(World world)
    {
        var stone = new Material("KeepStone", new Color(0.66f, 0.63f, 0.58f)) { ProceduralTexture = ProceduralTexture.Stone, TextureScale = new Vector2(8, 2) };
        var roof = new Material("KeepRoof", new Color(0.55f, 0.2f, 0.18f));
        var wall = MeshRenderer.Create(world, "KeepWall", Primitives.Box(), stone);
        wall.Transform.Position = new Vector3(0, 2.5f, 9);
        wall.Transform.LocalScale = new Vector3(22, 5, 1.2f);
        // The outer towers stand on the ends of the 22-wide wall, at -11 and 11.
        foreach (var x in new[] { -11f, -4f, 4f, 11f })
        {
            var tower = MeshRenderer.Create(world, "Tower", Primitives.Cylinder(20), new Material("TowerStone", new Color(0.6f, 0.58f, 0.54f)) { ProceduralTexture = ProceduralTexture.Stone, TextureScale = new Vector2(3, 3) });
            tower.Transform.Position = new Vector3(x, 3.5f, 9.5f);
            tower.Transform.LocalScale = new Vector3(2.2f, 7, 2.2f);
            var top = MeshRenderer.Create(world, "TowerRoof", Primitives.Cone(20), roof);
            top.Transform.Position = new Vector3(x, 8f, 9.5f);
            top.Transform.LocalScale = new Vector3(2.8f, 2.2f, 2.8f);
        }
        var bark = new Material("Bark", new Color(0.4f, 0.28f, 0.18f)) { ProceduralTexture = ProceduralTexture.Wood };
        var leaves = new Material("Leaves", new Color(0.22f, 0.5f, 0.25f)) { ProceduralTexture = ProceduralTexture.Noise };
        // Each tree is x, z and a height h that scales all its parts. With h = 3 the trunk runs
        // from 0 to 1.5 and the crown from 1.05 to 3.45, so the crown hides the trunk's top.
        foreach (var (x, z, h) in new[] { (-8f, 2f, 3.5f), (-10f, -2f, 4.2f), (8.5f, 1f, 3.8f), (10f, -3f, 4.5f), (-6.5f, 5.5f, 3f), (7f, 5f, 3.2f) })
        {
            var trunk = MeshRenderer.Create(world, "Trunk", Primitives.Cylinder(10), bark);
            trunk.Transform.Position = new Vector3(x, h * 0.25f, z);
            trunk.Transform.LocalScale = new Vector3(0.35f, h * 0.5f, 0.35f);
            var crown = MeshRenderer.Create(world, "Crown", Primitives.Cone(14), leaves);
            crown.Transform.Position = new Vector3(x, h * 0.75f, z);
            crown.Transform.LocalScale = new Vector3(h * 0.6f, h * 0.8f, h * 0.6f);
        }
    }
}
