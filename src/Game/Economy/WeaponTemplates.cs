/*
 * Turns the weapon catalogue into templates that build weapon models out of primitive shapes.
 * Install registers a callback for each weapon, and Build fills the root object it is given from
 * that weapon's model data. StrikeBounds sizes the hit box from the same part list that Build
 * draws, so changing a part's size, offset or role can also change what the weapon hits. Meshes
 * come from one ModelMeshes held by the world, while each part gets its own material.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Economy;

/// <summary>
/// Registers one template per catalogue weapon under "weapons/" + name. A model is its grip object
/// (first child) holding the hit volume (the grip's first child, a trigger tagged "Axe", closed until
/// a swing opens it), the primitive parts, and the trail at the tip of the trail part.
/// </summary>
public static class WeaponTemplates
{
    public const string HitVolumeName = "HitVolume";
    public const string TrailName = "Trail";
    public const string HitTag = "Axe";

    public static void Install(World world)
    {
        var catalogue = world.Content().Load<WeaponCatalogue>();
        foreach (var w in catalogue.weapons)
        {
            var path = Arsenal.TemplatePath(w.weaponName);
            // A path that is already registered is kept, so a second install or a repeated weapon
            // name leaves the first template in place.
            if (world.Templates.Contains(path)) continue;
            var weapon = w;
            world.Templates.Register(path, go => Build(go, weapon));
        }
    }

    private static void Build(GameObject root, Weapon w)
    {
        var world = root.World;
        var meshes = ModelMeshes.Of(world);
        var grip = world.Create("Grip", root.Transform);

        // The hit volume spans the striking parts (blade, head or board).
        var (min, max) = StrikeBounds(w.model);
        // Created before the parts and the trail, because its place as the grip's first child
        // depends on this order.
        var hit = world.Create(HitVolumeName, grip.Transform);
        hit.Tag = HitTag;
        // Each side is at least 0.15, so a blade 0.04 thick still gets a box 0.15 deep around the
        // same centre.
        hit.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Center = (min + max) * 0.5f; b.Size = Vector3.Max(max - min, new Vector3(0.15f)); });
        hit.SetActive(false);

        // Stays at the grip's origin when no part bears the trail part's name.
        Vector3 tip = Vector3.Zero;
        foreach (var part in w.model.parts)
        {
            var size = new Vector3(part.size[0], part.size[1], part.size[2]);
            var offset = new Vector3(part.offset[0], part.offset[1], part.offset[2]);
            var r = MeshRenderer.Create(world, part.name, meshes.For(part.shape), new Material(part.name, Color.FromHex(part.color)), grip.Transform);
            r.Transform.LocalPosition = offset;
            r.Transform.LocalScale = size;
            if (part.role is "blade" or "head" or "gem") r.Material.Emissive = Color.FromHex(part.color) * new Color(0.08f, 0.08f, 0.08f);
            // The offset is the part's centre, so half its height reaches the top: offset 0.5 and
            // height 0.8 put the tip at 0.9.
            if (part.name == w.model.trailPart) tip = offset + new Vector3(0, size.Y * 0.5f, 0);
        }

        var trail = world.Create(TrailName, grip.Transform);
        trail.Transform.LocalPosition = tip;
        trail.AddComponent<TrailRenderer>(t => { t.Lifetime = 0.18f; t.StartWidth = 0.22f; t.StartColor = new Color(1, 1, 1, 0.85f); });
        trail.SetActive(false);

        root.AddComponent<WeaponItem>(i => { i.weapon = w; i.weaponSimpleHit_Trail = trail; });
        root.AddComponent<WeaponRotateAround>();
    }

    /// <summary>
    /// Starts from inverted extremes so the first striking part sets both corners. A part of height
    /// 1 centred at 0.5 spans 0 to 1 on Y.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) StrikeBounds(WeaponModel model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in model.parts)
        {
            if (p.role is not ("blade" or "head" or "board")) continue;
            var half = new Vector3(p.size[0], p.size[1], p.size[2]) * 0.5f;
            var c = new Vector3(p.offset[0], p.offset[1], p.offset[2]);
            min = Vector3.Min(min, c - half);
            max = Vector3.Max(max, c + half);
        }
        // Still inverted means no part had a striking role, so a default box 0.8 tall stands in.
        if (min.X > max.X) return (new Vector3(-0.1f, 0, -0.1f), new Vector3(0.1f, 0.8f, 0.1f));
        return (min, max);
    }
}

/// <summary>Unit primitive meshes shared by every model of a world, by shape word.</summary>
public sealed class ModelMeshes
{
    public Mesh Box { get; } = Primitives.Box();
    public Mesh Sphere { get; } = Primitives.Sphere(14, 9);
    public Mesh Cylinder { get; } = Primitives.Cylinder(14);
    public Mesh Cone { get; } = Primitives.Cone(14);
    public Mesh Capsule { get; } = Primitives.Capsule(2f, 1f, 14, 8);

    public static ModelMeshes Of(World world) => world.Services.Shared<ModelMeshes>();

    /// <summary>
    /// Shape words match case exactly; an unknown one throws while the weapon is being built.
    /// </summary>
    public Mesh For(string shape) => shape switch
    {
        "box" => Box,
        "sphere" => Sphere,
        "cylinder" => Cylinder,
        "cone" => Cone,
        "capsule" => Capsule,
        _ => throw new ArgumentException($"no primitive shape '{shape}'", nameof(shape)),
    };
}
