/*
 * Builds a practice dummy from primitive meshes and makes it react to hits. Create assembles the
 * root object, its collider and the visible parts, with the component itself added last. From then
 * on the trigger callback and the frame update share one countdown: a touch by a hit volume
 * refills it, and each update drains it and turns it into a tilt of the straw figure. The hit
 * count only reports and does not affect the sway.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Economy;

namespace FourBanners.Game.Modes;

/// <summary>
/// A straw dummy on a post: a body on layer 8 that the hero's swings can reach. It rocks back when an
/// open hit volume touches it and counts those touches.
/// </summary>
public sealed class TrainingDummy : Component, IDumpValues
{
    public const int BodyLayer = 8;
    public const float RockSeconds = 0.4f;

    public int hits;
    /// <summary>
    /// Seconds of sway left, from RockSeconds down to 0, where the straw stands upright.
    /// </summary>
    private float rock;
    private Transform? straw;

    public static GameObject Create(World world, string name, Vector3 at)
    {
        var dummy = world.Create(name, go =>
        {
            go.Layer = BodyLayer;
            go.Tag = "Enemy";
            go.Transform.Position = at;
            var meshes = ModelMeshes.Of(world);
            go.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            // Centre 1 and height 2 make the capsule reach from the root's origin up to 2, so the
            // position given to Create is the foot of the dummy.
            go.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 1, 0); c.Radius = 0.4f; c.Height = 2f; });
            go.AddComponent<GroundCircle>(g => g.Radius = 0.5f);
            go.AddComponent<EnemyGetDamage>();
            var post = MeshRenderer.Create(world, "Post", meshes.Cylinder, new Material("Post", new Color(0.42f, 0.3f, 0.18f)) { ProceduralTexture = ProceduralTexture.Wood }, go.Transform);
            post.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            post.Transform.LocalScale = new Vector3(0.12f, 1.2f, 0.12f);
            // Pivot of the sway: torso, head, arms and target hang under it and tilt together,
            // while the post stays still as its sibling.
            var body = world.Create("Straw", go.Transform);
            body.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
            var torso = MeshRenderer.Create(world, "Torso", meshes.Capsule, new Material("Straw", new Color(0.86f, 0.74f, 0.38f)), body.Transform);
            torso.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
            torso.Transform.LocalScale = new Vector3(0.55f, 0.4f, 0.45f);
            var head = MeshRenderer.Create(world, "Head", meshes.Sphere, new Material("Sack", new Color(0.8f, 0.7f, 0.5f)), body.Transform);
            head.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
            head.Transform.LocalScale = new Vector3(0.34f);
            var arms = MeshRenderer.Create(world, "Arms", meshes.Cylinder, new Material("Post", new Color(0.42f, 0.3f, 0.18f)), body.Transform);
            arms.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
            arms.Transform.LocalScale = new Vector3(0.08f, 1.2f, 0.08f);
            arms.Transform.LocalRotation = MathX.FromEuler(0, 0, 90);
            var target = MeshRenderer.Create(world, "Target", meshes.Cylinder, new Material("Target", new Color(0.8f, 0.15f, 0.12f)), body.Transform);
            target.Transform.LocalPosition = new Vector3(0, 0.5f, 0.24f);
            target.Transform.LocalScale = new Vector3(0.25f, 0.02f, 0.25f);
            target.Transform.LocalRotation = MathX.FromEuler(90, 0, 0);
            // Comes after the Straw child exists, because Awake looks that child up by name.
            go.AddComponent<TrainingDummy>();
        });
        return dummy;
    }

    protected override void Awake() => straw = Transform.Find("Straw");

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(WeaponTemplates.HitTag)) return;
        hits++;
        // Restarts the sway at full length instead of adding to it, so quick hits don't pile up.
        rock = RockSeconds;
    }

    protected override void Update()
    {
        if (straw == null) return;
        rock = MathF.Max(0, rock - World.Time.DeltaTime);
        // One and a half sine waves that shrink with the time left: the lean peaks at 15 degrees
        // with 5/6 of the time left, -9 at 1/2 and 3 at 1/6, and is 0 at both ends.
        var lean = MathF.Sin(rock / RockSeconds * MathF.PI * 3) * 18f * (rock / RockSeconds);
        straw.LocalRotation = MathX.FromEuler(-lean, 0, 0);
    }

    public void DumpValues(DumpValues values) => values.Add("hits", hits);
}
