/*
 * Registers the object recipes that stage building and breakable furniture later create by name,
 * and looks up sound clips for them. Register must run before anything loads or instantiates one
 * of these names. Each recipe is a callback that fills a fresh game object with its components and
 * meshes, and the gold bag's recipe hands that work to GoldBag.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Modes.Level;

namespace FourBanners.Game.Modes.Stages;

/// <summary>The level furniture templates every stage shares: the gold bag, the pot's dust and the wall's spark.</summary>
public static class LevelTemplates
{
    public const string GoldMeshok = "GoldMeshok";
    public const string PotDust = "PotDust";
    public const string WallSpark = "WallSpark";

    public static void Register(World world, StageLayouts layouts)
    {
        // The gold bag's name stands for the whole set, so a second call in the same world does
        // nothing, even with other layouts.
        if (world.Templates.Contains(GoldMeshok)) return;
        var coin = SoundClip(world, "coin");
        // The bag starts with the gold of a chest's bag; StageFurniture.Bag overwrites the amount
        // on the bags it lays out itself.
        world.Templates.Register(GoldMeshok, go => GoldBag(go, layouts.chestBagGold, coin));
        world.Templates.Register(PotDust, go =>
        {
            go.AddComponent<ParticleEmitter>(e =>
            {
                // With a rate of 0 the dust comes only from the burst of 24, and the negative
                // gravity on Y pulls it down.
                e.Burst = 24; e.Rate = 0; e.Duration = 0.2f; e.SpeedMin = 1; e.SpeedMax = 3; e.Gravity = new Vector3(0, -4, 0);
                e.StartColor = new Color(0.75f, 0.55f, 0.4f, 1f); e.EndColor = new Color(0.5f, 0.4f, 0.3f, 0f); e.Additive = false;
            });
            go.AddComponent<ParticleSelfDestroy>();
        });
        world.Templates.Register(WallSpark, go => go.AddComponent<ParticleEmitter>(e =>
        {
            e.Burst = 14; e.Rate = 0; e.Duration = 0.1f; e.SpeedMin = 2; e.SpeedMax = 5; e.LifetimeMin = 0.2f; e.LifetimeMax = 0.4f;
            e.StartColor = new Color(1f, 0.9f, 0.5f); e.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        })).Pooled = true; // every blow that meets a wall in a crowd makes one: reused, not rebuilt
    }

    /// <summary>
    /// A clip that is not loaded gives null instead of failing, so a caller's sound field may stay
    /// empty.
    /// </summary>
    public static AudioClip? SoundClip(World world, string name) => world.Audio.Clips.TryGet(name, out var c) ? c : null;

    private static void GoldBag(GameObject go, int pickUpGolds, AudioClip? coin)
    {
        // The trigger is a good deal larger than the sack: with its centre at 0.3 and a radius of
        // 0.6 it reaches from -0.3 to 0.9 in height.
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.6f; c.Center = new Vector3(0, 0.3f, 0); c.IsTrigger = true; });
        go.AddComponent<PickUpTreasure>(p => { p.PickUpGolds = pickUpGolds; p.PickUpSound = coin; });
        // Sack, tie and coins are children stacked at heights 0.25, 0.52 and 0.62, so they move
        // with the bag while the components stay on its root.
        var sack = MeshRenderer.Create(go.World, "Sack", Primitives.Sphere(16, 10), new Material("Sack", new Color(0.55f, 0.4f, 0.22f)), go.Transform);
        sack.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        sack.Transform.LocalScale = new Vector3(0.5f, 0.45f, 0.5f);
        var tie = MeshRenderer.Create(go.World, "Tie", Primitives.Cylinder(12), new Material("Tie", new Color(0.35f, 0.22f, 0.12f)), go.Transform);
        tie.Transform.LocalPosition = new Vector3(0, 0.52f, 0);
        tie.Transform.LocalScale = new Vector3(0.18f, 0.12f, 0.18f);
        var gold = MeshRenderer.Create(go.World, "Coins", Primitives.Cylinder(16), new Material("Gold", new Color(1f, 0.8f, 0.25f)) { Emissive = new Color(0.25f, 0.18f, 0f) }, go.Transform);
        gold.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        gold.Transform.LocalScale = new Vector3(0.22f, 0.06f, 0.22f);
    }
}
