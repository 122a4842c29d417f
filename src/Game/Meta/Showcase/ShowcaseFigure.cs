/*
 * Assembles a hero figure from primitive meshes, which the menu showcase falls back on when no
 * template loads for the chosen look. Build picks a palette by class, makes the materials, adds
 * the body common to all classes and then the class's own gear, with each piece going through
 * Part, which parents a renderer to the root. Positions and scales are local to the root, so the
 * caller can scale and place the whole figure afterwards.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Showcase;

/// <summary>A hero of a class drawn from primitives in its class colours with its weapons, for the menus.</summary>
public static class ShowcaseFigure
{
    private sealed record Palette(Color Cloth, Color Trim, Color Metal);

    /// <summary>
    /// The last arm has no test, so Berserk and any class not named above get it, just as they get
    /// the final else in Build; a new class needs a branch in both to look distinct.
    /// </summary>
    private static Palette For(HeroClass c) =>
        c == HeroClass.Warrior ? new(new(0.25f, 0.38f, 0.75f), new(0.85f, 0.75f, 0.35f), new(0.82f, 0.84f, 0.9f))
        : c == HeroClass.Mage ? new(new(0.45f, 0.2f, 0.7f), new(0.3f, 0.8f, 0.95f), new(0.6f, 0.45f, 0.3f))
        : c == HeroClass.Rogue ? new(new(0.2f, 0.35f, 0.25f), new(0.1f, 0.1f, 0.12f), new(0.75f, 0.78f, 0.8f))
        : new(new(0.6f, 0.18f, 0.15f), new(0.35f, 0.22f, 0.12f), new(0.7f, 0.7f, 0.72f));

    public static void Build(GameObject root, HeroClass c)
    {
        var p = For(c);
        var skin = new Material("Skin", new Color(0.93f, 0.76f, 0.6f));
        var cloth = new Material("Cloth", p.Cloth);
        var trim = new Material("Trim", p.Trim);
        var metal = new Material("Metal", p.Metal);
        Part(root, "Body", Primitives.Capsule(), cloth, new(0, 1.15f, 0), new(0.75f, 0.55f, 0.5f));
        // Slightly wider and deeper than the body (0.78 against 0.75, 0.52 against 0.5), so the
        // belt shows outside the cloth.
        Part(root, "Belt", Primitives.Cylinder(), trim, new(0, 0.95f, 0), new(0.78f, 0.12f, 0.52f));
        Part(root, "Head", Primitives.Sphere(), skin, new(0, 1.95f, 0), new(0.45f, 0.48f, 0.45f));
        Part(root, "Leg L", Primitives.Cylinder(), cloth, new(-0.18f, 0.35f, 0), new(0.22f, 0.7f, 0.22f));
        Part(root, "Leg R", Primitives.Cylinder(), cloth, new(0.18f, 0.35f, 0), new(0.22f, 0.7f, 0.22f));
        Part(root, "Arm L", Primitives.Capsule(), cloth, new(-0.48f, 1.2f, 0), new(0.18f, 0.35f, 0.18f));
        Part(root, "Arm R", Primitives.Capsule(), cloth, new(0.48f, 1.2f, 0), new(0.18f, 0.35f, 0.18f));
        if (c == HeroClass.Warrior)
        {
            Part(root, "Sword", Primitives.Box(), metal, new(0.6f, 1.25f, -0.25f), new(0.08f, 1.1f, 0.14f));
            // Turned 90 degrees about Z, the disc's thin local Y side (0.08) points along X, so it
            // stands upright beside the left arm instead of lying flat.
            Part(root, "Shield", Primitives.Cylinder(), trim, new(-0.62f, 1.15f, -0.1f), new(0.7f, 0.08f, 0.7f), new(0, 0, 90));
            Part(root, "Helmet", Primitives.Sphere(), metal, new(0, 2.05f, 0), new(0.5f, 0.32f, 0.5f));
        }
        else if (c == HeroClass.Mage)
        {
            Part(root, "Staff", Primitives.Cylinder(), metal, new(0.62f, 1.2f, -0.15f), new(0.07f, 1.9f, 0.07f));
            // The orb has its own material because a glow set on the shared trim would light the
            // belt too.
            Part(root, "Orb", Primitives.Sphere(), new Material("Orb", p.Trim) { Emissive = new Color(0.2f, 0.5f, 0.7f) }, new(0.62f, 2.2f, -0.15f), new(0.22f, 0.22f, 0.22f));
            Part(root, "Hat", Primitives.Cone(), cloth, new(0, 2.35f, 0), new(0.6f, 0.6f, 0.6f));
        }
        else if (c == HeroClass.Rogue)
        {
            Part(root, "Dagger R", Primitives.Box(), metal, new(0.55f, 0.95f, -0.25f), new(0.06f, 0.5f, 0.1f));
            Part(root, "Dagger L", Primitives.Box(), metal, new(-0.55f, 0.95f, -0.25f), new(0.06f, 0.5f, 0.1f));
            Part(root, "Hood", Primitives.Sphere(), trim, new(0, 2.0f, 0.04f), new(0.52f, 0.52f, 0.52f));
        }
        else
        {
            Part(root, "Haft", Primitives.Cylinder(), trim, new(0.62f, 1.3f, -0.2f), new(0.08f, 1.6f, 0.08f));
            Part(root, "Blade", Primitives.Box(), metal, new(0.78f, 1.95f, -0.2f), new(0.4f, 0.45f, 0.06f));
            Part(root, "Horns", Primitives.Box(), trim, new(0, 2.15f, 0), new(0.8f, 0.08f, 0.08f));
        }
        root.AddComponent<GroundCircle>(g => g.Radius = 0.7f);
    }

    /// <summary>
    /// The scale follows the part's own axes, before any turn; leaving out euler keeps the rotation
    /// the renderer was created with.
    /// </summary>
    private static void Part(GameObject root, string name, Mesh mesh, Material m, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        var r = MeshRenderer.Create(root.World, name, mesh, m, root.Transform);
        r.Transform.LocalPosition = pos;
        r.Transform.LocalScale = scale;
        if (euler is { } e) r.Transform.LocalRotation = MathX.FromEuler(e);
    }
}
