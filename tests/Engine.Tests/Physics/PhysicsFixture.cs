using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: a floor, walls, character bodies.</summary>
internal static class PhysicsFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Block(World w, Vector3 center, Vector3 size, int layer = 0, string name = "block")
    {
        var go = w.Create(name);
        go.Layer = layer;
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 100 × 100 floor with its top at y = 0.</summary>
    public static BoxCollider Floor(World w, int layer = 0) => Block(w, new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), layer, "floor");

    /// <summary>A character: a body with its feet at the object's position and an upright 2 m capsule.</summary>
    public static Rigidbody Character(World w, Vector3 feet, int layer = 8, float radius = 0.5f, string name = "hero")
    {
        var go = w.Create(name);
        go.Layer = layer;
        go.Transform.Position = feet;
        var body = go.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Radius = radius;
        capsule.Height = 2;
        return body;
    }

    public static void Seconds(World w, float seconds) => w.StepFrames((int)MathF.Round(seconds / Frame));
}

/// <summary>Writes every trigger call its object receives as "Enter other", "Stay other", "Exit other".</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Calls { get; } = new();
    public override void OnTriggerEnter(Collider other) => Calls.Add("Enter " + other.Name);
    public override void OnTriggerStay(Collider other) => Calls.Add("Stay " + other.Name);
    public override void OnTriggerExit(Collider other) => Calls.Add("Exit " + other.Name);

    /// <summary>Calls with the runs of Stay folded into one, so sequences read Enter, Stay, Exit.</summary>
    public List<string> Folded()
    {
        var list = new List<string>();
        foreach (var c in Calls)
            if (list.Count == 0 || list[^1] != c || !c.StartsWith("Stay")) list.Add(c);
        return list;
    }
}

/// <summary>Sets a body's velocity every physics step, the way the hero controller drives a run or roll.</summary>
internal sealed class Drive : Component
{
    public Vector3 Velocity;
    public int Steps;

    protected internal override void FixedUpdate()
    {
        Steps++;
        var body = GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(Velocity.X, Velocity.Y == 0 ? body.Velocity.Y : Velocity.Y, Velocity.Z);
    }
}
