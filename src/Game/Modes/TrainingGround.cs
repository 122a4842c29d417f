using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Modes;

/// <summary>
/// The training ground: an offline fight scene to try the hero in — a walled yard with a wall to blink
/// at, straw dummies to swing at (and to turn to while attacking), the offline hero spawner, the camera
/// and the fight controls: stick, camera drag field and the seven action buttons.
/// </summary>
public static class TrainingGround
{
    public const string SceneName = "TrainingGround";
    public const int BuildIndex = 20;
    public const int WallLayer = 9;
    public const string WallLayerName = "Wall";
    public const string WallTag = "Wall";

    /// <summary>The class the yard spawns when none has been chosen yet.</summary>
    public const string DefaultClassCode = "warrior";

    public static readonly Vector3[] DummySpots = [new(3, 0, 2), new(-3, 0, 2), new(6, 0, -5)];

    public static void Install(World world)
    {
        world.Scenes.Add(BuildIndex, SceneName, Build);
        Running.SceneModes.Of(world).Use(BuildIndex, new TrainingMode());
    }

    public static void Build(World world)
    {
        world.Physics.SetLayerName(WallLayer, WallLayerName);
        HeroTemplates.Install(world);
        var sky = world.Services.Shared<RenderSettings>();
        sky.FogStart = 30;
        sky.FogEnd = 110;

        var cam = world.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraRaycast>();
        cam.AddComponent<Shake>();
        var camPos = cam.AddComponent<ChangeCamPos>();
        cam.Transform.Position = new Vector3(0, 4, -6);
        cam.Transform.LookAt(new Vector3(0, 1, 0));

        var sun = world.Create("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.45f, -1f, 0.6f));

        Ground(world);
        Walls(world);
        // The spawner starts before the yard, so the yard finds the hero to hand practice weapons to.
        world.Create("GameManager_OfflineMode").AddComponent<GameManager_OfflineMode>(g => g.fallbackClassCode = DefaultClassCode);
        var yard = world.Create("TrainingYard");
        var roster = yard.AddComponent<TrainingYard>();
        for (var i = 0; i < DummySpots.Length; i++) roster.dummies.Add(TrainingDummy.Create(world, "Dummy" + (i + 1), DummySpots[i]));
        TrainingHud.Build(world, camPos);
        TrainingPause.Build(world);
        Meta.Scenes.SceneBasics.ButtonSound(world);
    }

    private static void Ground(World world)
    {
        var ground = world.Create("Ground");
        ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, -0.5f, 0); b.Size = new Vector3(60, 1, 60); });
        var look = MeshRenderer.Create(world, "GroundLook", Primitives.Plane(50, 4),
            new Material("Ground", new Color(0.5f, 0.62f, 0.38f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(10, 10) }, ground.Transform);
        _ = look;
        var ring = MeshRenderer.Create(world, "SandRing", Primitives.Disc(40),
            new Material("Sand", new Color(0.82f, 0.72f, 0.52f)) { ProceduralTexture = ProceduralTexture.Noise }, ground.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        ring.Transform.LocalScale = new Vector3(14, 1, 14);
    }

    private static void Walls(World world)
    {
        // The yard's fence, and one wall straight ahead of the spawn point to blink at.
        Wall(world, "WallNorth", new Vector3(0, 1.5f, 20), new Vector3(40, 3, 0.6f));
        Wall(world, "WallSouth", new Vector3(0, 1.5f, -20), new Vector3(40, 3, 0.6f));
        Wall(world, "WallEast", new Vector3(20, 1.5f, 0), new Vector3(0.6f, 3, 40));
        Wall(world, "WallWest", new Vector3(-20, 1.5f, 0), new Vector3(0.6f, 3, 40));
        Wall(world, "BlinkWall", new Vector3(0, 1.5f, 8.25f), new Vector3(4, 3, 0.5f));
    }

    private static void Wall(World world, string name, Vector3 at, Vector3 size)
    {
        var wall = world.Create(name);
        wall.Tag = WallTag;
        wall.Layer = WallLayer;
        wall.Transform.Position = at;
        // A unit box scaled to the wall's size: the collider and the look match, and the camera can
        // fade the wall's own renderer.
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>();
        wall.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ModelMeshes.Of(world).Box;
            r.Material = new Material(name, new Color(0.62f, 0.58f, 0.52f)) { ProceduralTexture = ProceduralTexture.Stone, TextureScale = new Vector2(size.X + size.Z, size.Y) * 0.5f };
        });
    }
}

/// <summary>The training ground's dummies as the enemies the hero's target search looks at.</summary>
public sealed class TrainingYard : Component, ICreepRoster, Combat.ICreepTargets
{
    public readonly List<GameObject?> dummies = new();

    public void AddTarget(GameObject creep) => dummies.Add(creep);

    public bool IsRunning => true;
    public IReadOnlyList<GameObject?> Enemies => dummies;

    protected override void Awake() => World.Services.Set<ICreepRoster>(this);

    /// <summary>A hero who has no weapon of their own in a hand gets the class's first weapon for it to practise with.</summary>
    protected override void Start()
    {
        var hero = PlayerManager.Shared(World).LocalPlayerInstance;
        if (hero?.GetComponent<WeaponPositionArray>() is not { WeaponCreate: { } create, PersonProperties: { } stats } arms) return;
        var catalogue = World.Content().Load<WeaponCatalogue>();
        foreach (var hand in (ReadOnlySpan<WeaponHand>)[WeaponHand.LeftHand, WeaponHand.RightHand])
        {
            if (Arsenal.HandKey(stats.Class, hand) == null) continue;
            var held = hand == WeaponHand.LeftHand ? arms.LeftHandWeaponName : arms.RightHandWeaponName;
            if (held.Length > 0) continue;
            var fits = catalogue.ForHand(stats.Class, hand);
            if (fits.Count == 0) continue;
            if (create.AttachByTable(arms.table, fits[0].weaponName, hand) == null) continue;
            if (hand == WeaponHand.LeftHand) arms.LeftHandWeaponName = fits[0].weaponName;
            else arms.RightHandWeaponName = fits[0].weaponName;
        }
    }

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<ICreepRoster>(out var r) && ReferenceEquals(r, this)) World.Services.Remove<ICreepRoster>();
    }
}
