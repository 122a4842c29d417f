using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>What every scene of the front end starts with: a camera, the sun, the sky, and the world's sound clips.</summary>
public static class SceneBasics
{
    public const int WallLayer = Modes.TrainingGround.WallLayer;
    public const string WallLayerName = Modes.TrainingGround.WallLayerName;

    public static Camera MainCamera(World world, Vector3 position, Vector3 lookAt)
    {
        var cam = world.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var c = cam.AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        return c;
    }

    /// <summary>
    /// What an offline fight scene needs for its hero: the fight camera, the offline spawner and the
    /// fight controls (stick, camera field, action buttons).
    /// </summary>
    /// <param name="offlineSpawner">False where another spawner makes the hero (the online levels' arena manager).</param>
    public static void FightHero(World world, Vector3 cameraAt, Vector3 lookAt, string? heroClass = null, bool offlineSpawner = true)
    {
        var cam = MainCamera(world, cameraAt, lookAt);
        cam.GameObject.AddComponent<Hero.CameraRaycast>();
        cam.GameObject.AddComponent<Hero.Shake>();
        var camPos = cam.GameObject.AddComponent<Hero.ChangeCamPos>();
        if (offlineSpawner) world.Create("GameManager_OfflineMode").AddComponent<Hero.GameManager_OfflineMode>();
        Modes.TrainingHud.Build(world, camPos, heroClass);
    }

    public static void Sun(World world, Vector3 direction)
    {
        var sun = world.Create("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(direction));
    }

    public static void Sky(World world, Color sky, Color fog, Color ambient, float fogStart = 30, float fogEnd = 120)
    {
        var s = world.Services.Shared<RenderSettings>();
        s.SkyColor = sky;
        s.SkyHorizonColor = Color.Lerp(sky, Color.White, 0.5f);
        s.FogColor = fog;
        s.AmbientColor = ambient;
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
    }

    /// <summary>The button click source: every button of the scene clicks through it.</summary>
    public static void ButtonSound(World world)
    {
        var go = world.Create("BtnAudio");
        go.AddComponent<AudioSource>();
        go.AddComponent<BtnAudio>(b => b.click = Clip(world, ClickSound));
    }

    public const string ClickSound = "click";
    public const string LessonMusic = "lessonMusic", StageMusic = "stageMusic";

    /// <summary>Loops a piece of the fights' music from the main camera, where the settings find the music source.</summary>
    public static SceneMusic Music(World world, string piece)
    {
        var at = world.Objects.FindWithTag(Tags.MainCamera) ?? world.Create("Music");
        return at.AddComponent<SceneMusic>(m => m.clipName = piece);
    }

    public static AudioClip? Clip(World world, string name) => world.Audio.Clips.TryGet(name, out var c) ? c : null;

    /// <summary>Names the wall layer once per world; the mage's blink and the level walls share it.</summary>
    public static void NameLayers(World world)
    {
        if (world.Physics.NameToLayer(WallLayerName) < 0) world.Physics.SetLayerName(WallLayer, WallLayerName);
    }
}
