/*
 * Builds a stage's portal, chests, pots, gold bags and traps at the positions the caller gives,
 * taking gold and damage amounts from the layout. The pieces are put together from primitive
 * meshes under a root object that carries the trigger collider and the behaviour. A chest needs
 * its portal, so the portal is built first, and the templates of LevelTemplates must be registered
 * before chests, pots or bags are made. Spikes and lava share TrapVolume for the part that hurts
 * and add only their looks.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Modes.Level;

namespace FourBanners.Game.Modes.Stages;

/// <summary>Builds the interactive furniture of a stage cell by cell.</summary>
internal sealed class StageFurniture
{
    private readonly World world;
    private readonly StageLayout layout;
    /// <summary>
    /// The same object goes to each chest and pot as its soundsController.
    /// </summary>
    private readonly GameObject sounds;
    private readonly Material lava;
    /// <summary>
    /// The materials held in fields are made once per builder and used for each piece of their
    /// kind, while the portal makes its own on each call.
    /// </summary>
    private readonly Material wood = new("ChestWood", new Color(0.55f, 0.34f, 0.18f)) { ProceduralTexture = ProceduralTexture.Wood };
    private readonly Material band = new("ChestBand", new Color(0.9f, 0.72f, 0.3f)) { Emissive = new Color(0.12f, 0.08f, 0f) };
    private readonly Material clay = new("Clay", new Color(0.72f, 0.42f, 0.28f)) { ProceduralTexture = ProceduralTexture.Noise };
    private readonly Material metal = new("Spikes", new Color(0.7f, 0.72f, 0.78f));
    private readonly Material plate = new("TrapPlate", new Color(0.25f, 0.22f, 0.22f));

    public StageFurniture(World world, StageLayout layout, GameObject sounds)
    {
        this.world = world;
        this.layout = layout;
        this.sounds = sounds;
        lava = new Material("Lava", Color.White) { ProceduralTexture = ProceduralTexture.Lava, Emissive = new Color(0.55f, 0.18f, 0f), TextureScale = new Vector2(1, 1) };
    }

    /// <summary>
    /// Returns the portal switched off; its ring, pillars and sparks are children and stay hidden
    /// with it until something activates the root.
    /// </summary>
    public GameObject Portal(Vector3 at, float cell)
    {
        var go = world.Create("Portal");
        go.Transform.Position = at;
        // A height of 3 centred at 1.5 puts the trigger's bottom on the floor; with a cell of 4 it
        // is 2 wide and 2 deep.
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(cell * 0.5f, 3, cell * 0.5f); c.Center = new Vector3(0, 1.5f, 0); c.IsTrigger = true; });
        var glow = new Material("PortalGlow", new Color(0.55f, 0.35f, 1f, 0.7f)) { Transparent = true, Emissive = new Color(0.35f, 0.2f, 0.8f) };
        var ring = MeshRenderer.Create(world, "Ring", Primitives.Cylinder(32), glow, go.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // Turns the flat disc upright. Scale applies before rotation, so the 3 on Z becomes the
        // ring's height and the 0.15 on Y its depth.
        ring.Transform.LocalRotation = MathX.FromEuler(90, 0, 0);
        ring.Transform.LocalScale = new Vector3(2.4f, 0.15f, 3f);
        var stoneMat = new Material("PortalStone", new Color(0.5f, 0.5f, 0.56f)) { ProceduralTexture = ProceduralTexture.Stone };
        // The pillars stand at 1.4 to each side and are 0.4 thick, which leaves 2.4 between them,
        // the same as the ring's width.
        foreach (var side in new[] { -1.4f, 1.4f })
        {
            var pillar = MeshRenderer.Create(world, "Pillar", Primitives.Box(), stoneMat, go.Transform);
            pillar.Transform.LocalPosition = new Vector3(side, 1.5f, 0);
            pillar.Transform.LocalScale = new Vector3(0.4f, 3f, 0.5f);
        }
        var sparks = world.Create("Swirl", go.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        sparks.AddComponent<ParticleEmitter>(e => { e.Rate = 30; e.Radius = 1; e.SpeedMin = 0.2f; e.SpeedMax = 0.8f; e.StartColor = new Color(0.7f, 0.5f, 1f); e.EndColor = new Color(0.3f, 0.2f, 1f, 0f); });
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The portal is handed to the Chest component, so it has to exist before this call; several
    /// chests may be given the same one.
    /// </summary>
    public GameObject Chest(Vector3 at, GameObject portal)
    {
        var go = world.Create("Chest");
        // Raised by half of the 0.9 height, so the box stands on the floor instead of sinking
        // halfway into it.
        go.Transform.Position = at + new Vector3(0, 0.45f, 0);
        go.Transform.LocalScale = new Vector3(1.4f, 0.9f, 0.9f);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(); r.Material = wood; });
        // Reaches well above the lid: overhead swings and the rogue's and berserk's high arcs must land too.
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.3f, 2.7f, 1.6f); c.Center = new Vector3(0, 0.8f, 0); c.IsTrigger = true; });
        go.AddComponent<AudioSource>();
        go.AddComponent<MeshDestroy>(m => { m.CutCascades = 2; m.ExplodeForce = 40; });
        go.AddComponent<Chest>(c =>
        {
            c.Portal = portal;
            c.hitSound = LevelTemplates.SoundClip(world, "hit");
            c.destroySound = LevelTemplates.SoundClip(world, "death");
            c.soundsController = sounds;
            // Loads the template by name, which relies on LevelTemplates.Register having run in
            // this world.
            c.goldMeshok = world.Templates.Load(LevelTemplates.GoldMeshok);
        });
        // Lid and lock are children and take on the chest's uneven scale: the lid's 1.04 on X
        // comes to about 1.46 across a body of 1.4, a small overhang on each side.
        var lid = MeshRenderer.Create(world, "Lid", Primitives.Box(), band, go.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        lid.Transform.LocalScale = new Vector3(1.04f, 0.16f, 1.04f);
        var lockPlate = MeshRenderer.Create(world, "Lock", Primitives.Box(), band, go.Transform);
        // Just past the front face at -0.5, so the plate shows instead of being buried in the
        // wood.
        lockPlate.Transform.LocalPosition = new Vector3(0, 0.2f, -0.52f);
        lockPlate.Transform.LocalScale = new Vector3(0.18f, 0.3f, 0.06f);
        return go;
    }

    public void Pot(Vector3 at)
    {
        var go = world.Create("Pot");
        // Pushed off the cell's centre to the positive X side; a bag goes to the negative X side,
        // so the two can share a cell without overlapping.
        go.Transform.Position = at + new Vector3(0.6f, 0.45f, 0.4f);
        go.Transform.LocalScale = new Vector3(0.75f, 0.9f, 0.75f);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(16, 10); r.Material = clay; });
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.7f; c.IsTrigger = true; });
        go.AddComponent<MeshDestroy>(m => { m.CutCascades = 1; m.ExplodeForce = 25; });
        go.AddComponent<TreasureDestroy>(t =>
        {
            t.destroySound = LevelTemplates.SoundClip(world, "hit");
            t.soundsController = sounds;
            t.destroyParticle = world.Templates.Load(LevelTemplates.PotDust);
            t.goldMeshok = world.Templates.Load(LevelTemplates.GoldMeshok);
        });
        var neck = MeshRenderer.Create(world, "Neck", Primitives.Cylinder(16), clay, go.Transform);
        neck.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        neck.Transform.LocalScale = new Vector3(0.5f, 0.25f, 0.5f);
    }

    /// <summary>
    /// Places a copy of the gold bag template and replaces its chest amount with the layout's
    /// amount for loose bags.
    /// </summary>
    public void Bag(Vector3 at)
    {
        var bag = world.Instantiate(LevelTemplates.GoldMeshok, at + new Vector3(-0.7f, 0, 0.5f), Quaternion.Identity);
        // The template's recipe adds PickUpTreasure to the root, which is why the result is used
        // without a null check; dropping it there would make this line throw.
        bag.GetComponent<PickUpTreasure>()!.PickUpGolds = layout.bagGold;
    }

    public void SpikeTrap(Vector3 at, float cell)
    {
        var go = TrapVolume("Spikes", at, cell, layout.trapDamage, fire: false);
        var p = MeshRenderer.Create(world, "Plate", Primitives.Box(), plate, go.Transform);
        // Half the plate's thickness of 0.06, so it lies on the floor. Its sides are 0.8 of the
        // cell, the same as the trigger's.
        p.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        p.Transform.LocalScale = new Vector3(cell * 0.8f, 0.06f, cell * 0.8f);
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var spike = MeshRenderer.Create(world, "Spike", Primitives.Cone(8), metal, go.Transform);
                // Subtracting 1 centres the three by three grid on the cell: with a cell of 4 the
                // spikes stand at -1, 0 and 1 on both axes.
                spike.Transform.LocalPosition = new Vector3((i - 1) * cell * 0.25f, 0.3f, (j - 1) * cell * 0.25f);
                spike.Transform.LocalScale = new Vector3(0.3f, 0.55f, 0.3f);
            }
    }

    /// <summary>
    /// The surface is scaled by the whole cell but the trigger by 0.8 of it: with a cell of 4 the
    /// trigger is 3.2 wide and leaves a rim of 0.4 on each side outside it.
    /// </summary>
    public void LavaPool(Vector3 at, float cell)
    {
        var go = TrapVolume("Lava", at, cell, layout.lavaDamage, fire: true);
        var surface = MeshRenderer.Create(world, "LavaSurface", Primitives.Plane(1), lava, go.Transform);
        // Lifted slightly so the surface does not flicker against a floor at the same height.
        surface.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        surface.Transform.LocalScale = new Vector3(cell, 1, cell);
        surface.GameObject.AddComponent<LavaAnimation>();
    }

    /// <summary>
    /// Makes the tagged trigger that both traps build on and returns it so the caller can hang
    /// meshes under it. The name serves as both object name and TrapName, and fire picks TrapFire
    /// over Trap.
    /// </summary>
    private GameObject TrapVolume(string name, Vector3 at, float cell, int damage, bool fire)
    {
        var go = world.Create(name);
        go.Tag = Trap.TrapTag;
        go.Transform.Position = at;
        // Centred at half its height, the volume covers 0 to 0.8 above the floor, so a body higher
        // than that does not touch it.
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(cell * 0.8f, 0.8f, cell * 0.8f); c.Center = new Vector3(0, 0.4f, 0); c.IsTrigger = true; });
        if (fire) go.AddComponent<TrapFire>(t => { t.TrapName = name; t.TrapDamage = damage; });
        else go.AddComponent<Trap>(t => { t.TrapName = name; t.TrapDamage = damage; });
        return go;
    }
}
