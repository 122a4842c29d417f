using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// The effect objects of skills and level-ups, built from primitives and particles: bursts, zones,
/// projectiles and hand effects. Registered once per world; a name that is already registered is kept,
/// so a scene may bring its own look for any of them.
/// </summary>
public static partial class SkillTemplates
{
    public const string LevelUp = "effects/LevelUp";

    public static void Install(World world)
    {
        Add(world, LevelUp, go => Burst(go, new Color(1f, 0.9f, 0.3f), new Color(1f, 0.6f, 0.1f, 0f), 60, 2.5f, 0.8f));
        InstallSkillEffects(world);
    }

    /// <summary>Registers a skill effect once; a pooled one is reused instead of rebuilt (casts come many a minute in a crowd).</summary>
    private static void Add(World world, string path, Action<GameObject> build, bool pooled = false)
    {
        if (!world.Templates.Contains(path)) world.Templates.Register(path, build).Pooled = pooled;
    }

    /// <summary>A one-off ring of rising sparks.</summary>
    private static void Burst(GameObject go, Color start, Color end, int count, float speed, float radius)
    {
        var e = go.AddComponent<ParticleEmitter>();
        e.Rate = 0;
        e.Burst = count;
        e.Radius = radius;
        e.SpeedMin = speed * 0.5f;
        e.SpeedMax = speed;
        e.StartColor = start;
        e.EndColor = end;
        e.StartSize = 0.25f;
        e.EndSize = 0.02f;
        e.Gravity = new Vector3(0, 1.5f, 0);
        e.SpreadAngle = 60f;
    }

    private static partial void InstallSkillEffects(World world);
}
