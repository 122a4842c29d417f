/*
 * Turns a hero look into a tree of transforms dressed in coloured primitives. Build works from the
 * hips outward: it makes unscaled joints with Part, hangs scaled meshes on them with Piece, and
 * leaves the limbs and the head covering to Arm, Leg and Headgear. Two numbers of the look stretch
 * the figure sideways and upward, its class name picks the silhouette, and its colour strings tint
 * the pieces. The hand and sole transforms come back to the caller as one record. Nothing is kept
 * between calls, so a second call on the same model adds a second rig beside the first.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy;

namespace FourBanners.Game.Hero;

/// <summary>
/// Builds a hero's model from its look: a rig of parts (all at rest with no rotation, so the clips key
/// plain local rotations) dressed in primitives. Each class has its own silhouette — plated shoulders
/// for the warrior, a robe and staff hand for the mage, a lean hooded figure for the rogue, a bare,
/// broad, horned chest for the berserk — and each look its own colours, headgear and cloak.
/// </summary>
public static class HeroRig
{
    /// <summary>
    /// These strings become the names of the created objects, so renaming one also renames the node
    /// in the rig.
    /// </summary>
    public const string Hips = "Hips", Spine = "Spine", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR";
    public const string LeftHand = "LeftHand", RightHand = "RightHand", LeftFoot = "FootL", RightFoot = "FootR";
    /// <summary>
    /// Lists the jointed parts with parents before children; the hand holders and soles are left
    /// out.
    /// </summary>
    public static readonly string[] Parts = [Hips, Spine, Head, ArmL, ArmR, LegL, LegR];

    /// <summary>The rig built under <paramref name="model"/>: the two hand holders and the soles the dust rises from.</summary>
    public readonly record struct Hands(Transform Left, Transform Right, Transform LeftFoot, Transform RightFoot);

    public static Hands Build(GameObject model, HeroSkin skin)
    {
        var world = model.World;
        var meshes = ModelMeshes.Of(world);
        // The first build number scales width and depth, the second height, so a look needs at
        // least two entries here.
        var w = skin.build[0];
        var h = skin.build[1];
        var c = skin.colors;
        var skinTone = Color.FromHex(c.skin);
        var body = Color.FromHex(c.body);
        var trim = Color.FromHex(c.trim);
        var legs = Color.FromHex(c.legs);
        var accent = Color.FromHex(c.accent);
        var cls = skin.heroClass;
        var berserk = cls == "Berserk";

        // Heights add up through the parents: with h = 1 the hips sit at 0.95, the spine at 1.03
        // and the head joint at 1.65 above the model's origin.
        var hips = Part(world, Hips, model.Transform, new Vector3(0, 0.95f * h, 0));
        var spine = Part(world, Spine, hips, new Vector3(0, 0.08f * h, 0));
        // A berserk's torso takes the skin colour, which leaves the body colour for the straps.
        var chest = berserk ? skinTone : body;
        Piece(world, "Torso", spine, meshes.Box, chest, new Vector3(0, 0.3f * h, 0), new Vector3(0.5f * w, 0.6f * h, 0.3f * w));
        Piece(world, "Belt", spine, meshes.Box, trim, new Vector3(0, 0.02f, 0), new Vector3(0.53f * w, 0.1f, 0.33f * w));
        if (berserk)
        {
            // Crossed leather straps over the bare chest.
            Piece(world, "Strap", spine, meshes.Box, body, new Vector3(0, 0.32f * h, 0.155f * w), new Vector3(0.1f, 0.7f * h, 0.02f), Euler(0, 0, 35));
            Piece(world, "Strap2", spine, meshes.Box, body, new Vector3(0, 0.32f * h, -0.155f * w), new Vector3(0.1f, 0.7f * h, 0.02f), Euler(0, 0, -35));
        }
        else
        {
            // The panel's centre at 0.155w lies just past half the torso's 0.3w depth, so it shows
            // on the front instead of being buried.
            Piece(world, "Chest", spine, meshes.Box, trim, new Vector3(0, 0.42f * h, 0.155f * w), new Vector3(0.3f * w, 0.22f * h, 0.02f));
        }
        // An empty cloak string means no cloak, and the hood then falls back to the body colour.
        if (skin.cloak.Length > 0)
            Piece(world, "Cloak", spine, meshes.Box, Color.FromHex(skin.cloak), new Vector3(0, 0.2f * h, -0.18f * w), new Vector3(0.52f * w, 0.95f * h, 0.04f), Euler(-8, 0, 0));

        // Only this joint's height follows the build. The pieces on the head have fixed sizes and
        // offsets, so the same headgear numbers fit a head on any build.
        var head = Part(world, Head, spine, new Vector3(0, 0.62f * h, 0));
        Piece(world, "Neck", head, meshes.Cylinder, skinTone, new Vector3(0, 0.02f, 0), new Vector3(0.14f, 0.1f, 0.14f));
        Piece(world, "Face", head, meshes.Sphere, skinTone, new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.34f, 0.3f));
        Piece(world, "EyeL", head, meshes.Sphere, Color.Black, new Vector3(-0.06f, 0.23f, 0.135f), new Vector3(0.04f));
        Piece(world, "EyeR", head, meshes.Sphere, Color.Black, new Vector3(0.06f, 0.23f, 0.135f), new Vector3(0.04f));
        Headgear(world, head, skin.headgear, trim, accent, body, skin.cloak.Length > 0 ? Color.FromHex(skin.cloak) : body);

        // The arms hang at 0.3w, outside half the torso's 0.5w width.
        var shoulder = 0.3f * w;
        var armL = Part(world, ArmL, spine, new Vector3(-shoulder, 0.55f * h, 0));
        var armR = Part(world, ArmR, spine, new Vector3(shoulder, 0.55f * h, 0));
        // Classes other than berserk and mage get a sleeve 30% of the way from body to legs
        // colour: channels of 1.0 and 0.5 give 0.85.
        var sleeve = berserk ? skinTone : cls == "Mage" ? body : Color.Lerp(body, legs, 0.3f);
        var armThick = berserk ? 0.17f : cls == "Rogue" ? 0.12f : 0.14f;
        var left = Arm(world, meshes, armL, "L", sleeve, skinTone, armThick, h);
        var right = Arm(world, meshes, armR, "R", sleeve, skinTone, armThick, h);
        if (cls == "Warrior")
        {
            // Parented to the arms, not the spine, so the shoulder plates follow an arm swing.
            Piece(world, "PauldronL", armL, meshes.Sphere, trim, new Vector3(-0.03f, -0.02f, 0), new Vector3(0.26f, 0.18f, 0.26f));
            Piece(world, "PauldronR", armR, meshes.Sphere, trim, new Vector3(0.03f, -0.02f, 0), new Vector3(0.26f, 0.18f, 0.26f));
        }
        if (berserk)
        {
            // At 0.19 the bracers are wider than the berserk's 0.17 arm and so enclose it.
            Piece(world, "BracerL", armL, meshes.Cylinder, trim, new Vector3(0, -0.42f * h, 0), new Vector3(0.19f, 0.12f, 0.19f));
            Piece(world, "BracerR", armR, meshes.Cylinder, trim, new Vector3(0, -0.42f * h, 0), new Vector3(0.19f, 0.12f, 0.19f));
        }

        var legL = Part(world, LegL, hips, new Vector3(-0.12f * w, -0.02f, 0));
        var legR = Part(world, LegR, hips, new Vector3(0.12f * w, -0.02f, 0));
        var footL = Leg(world, meshes, legL, "L", legs, trim, h);
        var footR = Leg(world, meshes, legR, "R", legs, trim, h);
        // The robe hangs from the hips, so it does not swing with either leg.
        if (cls == "Mage")
            Piece(world, "Robe", hips, meshes.Cone, body, new Vector3(0, -0.38f * h, 0), new Vector3(0.62f * w, 0.95f * h, 0.52f * w));
        // All four values are transforms, so swapped arguments would still compile; keep the order
        // left hand, right hand, left foot, right foot.
        return new Hands(left, right, footL, footR);
    }

    /// <summary>
    /// Returns the holder slightly below the hand, not the hand itself. The fist's scale sits on
    /// its own piece, so it does not shrink what is attached to the holder.
    /// </summary>
    private static Transform Arm(World world, ModelMeshes meshes, Transform arm, string side, Color sleeve, Color skinTone, float thick, float h)
    {
        Piece(world, "UpperArm" + side, arm, meshes.Capsule, sleeve, new Vector3(0, -0.26f * h, 0), new Vector3(thick, 0.27f * h, thick));
        var hand = world.Create("Hand" + side, arm).Transform;
        hand.LocalPosition = new Vector3(0, -0.56f * h, 0);
        Piece(world, "Fist" + side, hand, meshes.Sphere, skinTone, Vector3.Zero, new Vector3(0.12f));
        var holder = world.Create(side == "L" ? LeftHand : RightHand, hand).Transform;
        holder.LocalPosition = new Vector3(0, -0.03f, 0);
        return holder;
    }

    /// <summary>A leg with its boot; returns the point under the sole.</summary>
    private static Transform Leg(World world, ModelMeshes meshes, Transform leg, string side, Color legs, Color trim, float h)
    {
        Piece(world, "Thigh" + side, leg, meshes.Capsule, legs, new Vector3(0, -0.42f * h, 0), new Vector3(0.18f, 0.42f * h, 0.18f));
        Piece(world, "Boot" + side, leg, meshes.Box, Color.Lerp(trim, Color.Black, 0.45f), new Vector3(0, -0.86f * h, 0.04f), new Vector3(0.18f, 0.14f, 0.27f));
        // Level with the boot's underside: with h = 1, 0.86 plus half of 0.14 is 0.93. Together
        // with the hip height of 0.95 and the 0.02 leg drop, that puts the sole at the model's
        // origin.
        return Part(world, side == "L" ? LeftFoot : RightFoot, leg, new Vector3(0, -0.93f * h, 0.04f));
    }

    /// <summary>
    /// Kinds are matched exactly, in lower case; an unmatched one gets plain hair.
    /// </summary>
    private static void Headgear(World world, Transform head, string kind, Color trim, Color accent, Color body, Color cloth)
    {
        var m = ModelMeshes.Of(world);
        switch (kind)
        {
            case "helmet":
                Piece(world, "Helmet", head, m.Sphere, trim, new Vector3(0, 0.27f, -0.01f), new Vector3(0.35f, 0.28f, 0.35f));
                Piece(world, "NoseGuard", head, m.Box, trim, new Vector3(0, 0.22f, 0.16f), new Vector3(0.04f, 0.14f, 0.03f));
                Piece(world, "Crest", head, m.Box, accent, new Vector3(0, 0.42f, -0.02f), new Vector3(0.05f, 0.1f, 0.3f));
                break;
            case "hood":
                // Larger than the face but set back by 0.04, so the front of the face is not
                // swallowed.
                Piece(world, "Hood", head, m.Sphere, cloth, new Vector3(0, 0.24f, -0.04f), new Vector3(0.37f, 0.4f, 0.37f));
                Piece(world, "HoodTip", head, m.Cone, cloth, new Vector3(0, 0.43f, -0.1f), new Vector3(0.16f, 0.16f, 0.16f), Euler(-30, 0, 0));
                Piece(world, "Mask", head, m.Box, Color.Lerp(cloth, Color.Black, 0.4f), new Vector3(0, 0.14f, 0.13f), new Vector3(0.24f, 0.09f, 0.05f));
                break;
            case "horns":
                Piece(world, "Cap", head, m.Sphere, trim, new Vector3(0, 0.3f, 0), new Vector3(0.33f, 0.2f, 0.33f));
                // The horns mirror each other: both the x offset and the tilt change sign, so edit
                // them as a pair.
                Piece(world, "HornL", head, m.Cone, accent, new Vector3(-0.2f, 0.38f, 0), new Vector3(0.08f, 0.26f, 0.08f), Euler(0, 0, 40));
                Piece(world, "HornR", head, m.Cone, accent, new Vector3(0.2f, 0.38f, 0), new Vector3(0.08f, 0.26f, 0.08f), Euler(0, 0, -40));
                break;
            case "hat":
                Piece(world, "Brim", head, m.Cylinder, body, new Vector3(0, 0.33f, 0), new Vector3(0.5f, 0.03f, 0.5f));
                // Half of the 0.46 height below 0.56 is 0.33, the brim's height, so the cone
                // stands on the brim.
                Piece(world, "HatCone", head, m.Cone, body, new Vector3(0, 0.56f, -0.02f), new Vector3(0.3f, 0.46f, 0.3f), Euler(-10, 0, 0));
                Piece(world, "HatBand", head, m.Cylinder, trim, new Vector3(0, 0.37f, 0), new Vector3(0.3f, 0.05f, 0.3f));
                break;
            case "bandana":
                Piece(world, "Bandana", head, m.Cylinder, trim, new Vector3(0, 0.3f, 0), new Vector3(0.32f, 0.08f, 0.32f));
                Piece(world, "BandanaTail", head, m.Box, trim, new Vector3(0, 0.27f, -0.18f), new Vector3(0.06f, 0.16f, 0.03f), Euler(20, 0, 0));
                break;
            default:
                // This brown is fixed and ignores the look's colours.
                Piece(world, "Hair", head, m.Sphere, new Color(0.35f, 0.22f, 0.12f), new Vector3(0, 0.3f, -0.03f), new Vector3(0.31f, 0.16f, 0.31f));
                break;
        }
    }

    /// <summary>
    /// Sets position only. Scaling or rotating a joint here would distort everything below it and
    /// break the unrotated rest pose the clips rely on.
    /// </summary>
    private static Transform Part(World world, string name, Transform parent, Vector3 position)
    {
        var t = world.Create(name, parent).Transform;
        t.LocalPosition = position;
        return t;
    }

    /// <summary>
    /// Scale and tilt belong on these leaf objects, which get no children here. Without a rotation
    /// the piece keeps the one it was created with.
    /// </summary>
    private static void Piece(World world, string name, Transform parent, Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var r = MeshRenderer.Create(world, name, mesh, new Material(name, color), parent);
        r.Transform.LocalPosition = position;
        r.Transform.LocalScale = scale;
        if (rotation is { } q) r.Transform.LocalRotation = q;
    }

    private static Quaternion Euler(float x, float y, float z) => MathX.FromEuler(x, y, z);
}
