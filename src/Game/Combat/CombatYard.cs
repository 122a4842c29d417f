using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// The combat yard: a fenced field with every creep kind placed from content, a warrior to fight them
/// with, the fight HUD and a following camera. A scene to try creeps and damage in on their own.
/// </summary>
public static class CombatYard
{
    public const string SceneName = "CombatYard";
    public const int BuildIndex = 21;

    public static void Install(World world)
    {
        world.Scenes.Add(BuildIndex, SceneName, Build);
        // The yard's hero is the local player and goes with the yard.
        Modes.Running.SceneModes.Of(world).Use(BuildIndex, "training");
        CombatStage.Install(world);
    }

    public static void Build(World world)
    {
        var cam = world.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        var sun = world.Create("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.45f, -1f, 0.6f));

        var ground = world.Create("Ground");
        ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, -0.5f, 0); b.Size = new Vector3(70, 1, 70); });
        MeshRenderer.Create(world, "GroundLook", Primitives.Plane(60, 4),
            new Material("Ground", new Color(0.48f, 0.6f, 0.36f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(12, 12) }, ground.Transform);
        foreach (var (name, at, size) in new[]
        {
            ("FenceNorth", new Vector3(0, 1, 30), new Vector3(60, 2, 0.5f)), ("FenceSouth", new Vector3(0, 1, -30), new Vector3(60, 2, 0.5f)),
            ("FenceEast", new Vector3(30, 1, 0), new Vector3(0.5f, 2, 60)), ("FenceWest", new Vector3(-30, 1, 0), new Vector3(0.5f, 2, 60)),
        })
        {
            var wall = world.Create(name);
            wall.Tag = "Wall";
            wall.Transform.Position = at;
            wall.Transform.LocalScale = size;
            wall.AddComponent<BoxCollider>();
            wall.AddComponent<MeshRenderer>(r => { r.Mesh = CreepMeshes.Of(world).Box; r.Material = new Material(name, new Color(0.6f, 0.52f, 0.42f)) { ProceduralTexture = ProceduralTexture.Wood }; });
        }

        FightHud.Build(world);
        var hero = YardHero.Create(world, new Vector3(0, 0, 0));
        cam.AddComponent<YardCamera>(c => c.target = hero.Transform);
    }
}

/// <summary>The camera of the yard: behind and above the hero, looking at it.</summary>
public sealed class YardCamera : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 6.5f, -9f);

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        // While shaking, the shake owns the position; it rests where this put it.
        if (GetComponent<Shake>() is { IsShaking: true }) return;
        Place();
    }

    private void Place()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        Transform.Position = target.Position + offset;
        Transform.LookAt(target.Position + new Vector3(0, 1.2f, 0));
    }
}
