/*
 * Builds a hero from primitive meshes and drives it frame by frame. `Create` assembles the visible
 * model first, then the hero components, and hands the arm's transform to `YardHeroControls`. That
 * component looks up its sibling parts once in `Start`; each `Update` then turns input, or the
 * choice `AutoFight` makes in its place, into velocity, steps and arm motion. A swing deals its
 * hit at once through a ray in `Swing`, and the arm movement that follows is only for show.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// The combat yard's warrior: a hero body with the stats record, fight record and body controller, moved
/// with WASD and swinging with J or Space — or, left alone, walking up to the nearest creep and swinging
/// at it, so a run with no input still shows a fight.
/// </summary>
public static class YardHero
{
    public static GameObject Create(World world, Vector3 at) => world.Create("YardHero", body =>
    {
        body.Tag = "Player";
        body.Layer = CreepTemplates.BodyLayer;
        body.Transform.Position = at;
        var model = world.Create("Model", body.Transform);
        model.AddComponent<AudioSource>();
        Part(world, model.Transform, "Body", "Capsule", new Vector3(0, 1.15f, 0), new Vector3(0.7f, 1.0f, 0.5f), "#3C5FA8");
        Part(world, model.Transform, "Head", "Sphere", new Vector3(0, 1.95f, 0), new Vector3(0.45f, 0.45f, 0.45f), "#E8C39E");
        Part(world, model.Transform, "Helm", "Cone", new Vector3(0, 2.2f, 0), new Vector3(0.5f, 0.35f, 0.5f), "#B0B6BF");
        Part(world, model.Transform, "LegL", "Capsule", new Vector3(-0.18f, 0.4f, 0), new Vector3(0.25f, 0.8f, 0.25f), "#2B2B33");
        Part(world, model.Transform, "LegR", "Capsule", new Vector3(0.18f, 0.4f, 0), new Vector3(0.25f, 0.8f, 0.25f), "#2B2B33");
        var arm = world.Create("ArmR", model.Transform);
        // The empty arm object is the shoulder pivot: its looks hang below it, so turning this one
        // transform swings arm and sword together.
        arm.Transform.LocalPosition = new Vector3(0.45f, 1.55f, 0);
        Part(world, arm.Transform, "ArmR", "Capsule", new Vector3(0, -0.3f, 0), new Vector3(0.22f, 0.65f, 0.22f), "#3C5FA8");
        Part(world, arm.Transform, "Sword", "Box", new Vector3(0, -0.65f, 0.55f), new Vector3(0.08f, 0.08f, 1.1f), "#D8DEE6");
        var feet = world.Create("Feet", model.Transform).Transform;
        HeroFeedback.AddStepsAndDust(model, feet, feet, feet);
        var shadow = world.Create("Shadow", body.Transform);
        shadow.AddComponent<GroundCircle>(g => g.Radius = 0.6f);

        body.AddComponent<PersonProperties>(p => p.Class = "Warrior");
        body.AddComponent<PlayerManager>();
        body.AddComponent<New_CC_Player>();
        // Facing is written straight to the transform by the controls, so contacts must not turn
        // or topple the body.
        body.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        body.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2f; c.Center = new Vector3(0, 1, 0); });
        body.AddComponent<YardHeroControls>(y => y.arm = arm.Transform);
    });

    /// <summary>
    /// Adds looks only, with no collider. The scale sits on a leaf object, so it never stretches
    /// another part.
    /// </summary>
    private static void Part(World world, Transform parent, string name, string shape, Vector3 at, Vector3 size, string color)
    {
        var meshes = CreepMeshes.Of(world);
        var go = world.Create(name + " Look", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = meshes.For(shape); r.Material = meshes.Surface(color, null); });
    }
}

/// <summary>Moves the yard's warrior and swings its sword: the swing's ray hands the creep it meets a melee hit.</summary>
public sealed class YardHeroControls : Component, IDumpValues
{
    public Transform? arm;
    /// <summary>
    /// `speed` counts only when the body has no `New_CC_Player`; `swingTime` is both the arm's
    /// travel time and the shortest wait between swings.
    /// </summary>
    public float speed = 5f, reach = 2.6f, swingTime = 0.6f, stepTime = 0.35f;
    public bool autoFight = true;

    private Rigidbody? body;
    private CapsuleCollider? capsule;
    private New_CC_Player? player;
    private FootStepSound? steps;
    private WalkDustEffect? dust;
    /// <summary>
    /// `swing` holds the seconds left of the current swing; above zero it blocks the next one.
    /// </summary>
    private float swing, stepClock;
    private int swings;
    private readonly List<RaycastHit> hits = new();
    private List<Enemy> creeps = new();
    private float lookAgain;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        capsule = GetComponent<CapsuleCollider>();
        player = GetComponent<New_CC_Player>();
        steps = GetComponentInChildren<FootStepSound>();
        dust = GetComponentInChildren<WalkDustEffect>();
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var input = World.Input;
        var move = new Vector3(input.GetAxis("Horizontal"), 0, input.GetAxis("Vertical"));
        var wantsSwing = input.GetKeyDown(Key.J) || input.GetKeyDown(Key.Space);
        var dead = player is { Input.Death: true };
        // Any movement or swing key takes over from the automatic fight for that frame, and a dead
        // hero does neither.
        if (dead) move = Vector3.Zero;
        else if (move == Vector3.Zero && !wantsSwing && autoFight) AutoFight(ref move, ref wantsSwing);
        var stunned = player is { Input.Stunned: true };
        if (stunned) move = Vector3.Zero;
        var pace = player?.Speed ?? speed;

        // The squared length is compared, so input shorter than 0.1 counts as standing still.
        // Anything longer is normalized to full pace, which keeps diagonals from being faster.
        if (move.LengthSquared() > 0.01f)
        {
            var dir = Vector3.Normalize(move);
            Transform.Rotation = MathX.LookRotation(dir);
            // The vertical speed is kept, so falling goes on while walking.
            if (body != null) body.Velocity = new Vector3(dir.X * pace, body.Velocity.Y, dir.Z * pace);
            stepClock += dt;
            if (stepClock > stepTime)
            {
                stepClock = 0;
                steps?.FootStepSoundLeft();
                dust?.LeftFootEffect();
            }
        }
        else if (body != null) body.Velocity = new Vector3(0, body.Velocity.Y, 0);

        // A swing key pressed during a swing is dropped, not queued.
        if (swing > 0)
        {
            swing -= dt;
            // The fraction runs from 1 down to 0, so the arm goes from -100 to 70 degrees; with
            // 0.3 of 0.6 seconds left it is at -15.
            if (arm != null) arm.LocalRotation = MathX.FromEuler(MathX.Lerp(70, -100, swing / swingTime), 0, 0);
        }
        else if (wantsSwing && !dead && !stunned)
        {
            Swing();
        }
    }

    /// <summary>Left alone, walk up to the nearest living creep in sight and swing when in reach.</summary>
    private void AutoFight(ref Vector3 move, ref bool wantsSwing)
    {
        // The yard's creeps are looked up again once a second, not every frame.
        lookAgain -= World.Time.DeltaTime;
        // Starts at zero, so the first call searches at once. The list can hold creeps destroyed
        // since then, hence the check in the loop.
        if (lookAgain <= 0)
        {
            creeps = World.Objects.FindComponents<Enemy>();
            lookAgain = 1f;
        }
        Enemy? nearest = null;
        var best = float.MaxValue;
        foreach (var e in creeps)
        {
            if (e.IsDestroyed) continue;
            if (e.Health <= 0) continue;
            var d = Vector3.Distance(e.Transform.Position, Transform.Position);
            if (d < best) { best = d; nearest = e; }
        }
        if (nearest == null || best > 14f) return;
        var to = nearest.Transform.Position - Transform.Position;
        to.Y = 0;
        // With a reach of 2.6 the hero walks until 2.08 away, leaving a margin for the ray. The
        // length of `to` doesn't matter, as `Update` normalizes it.
        if (best > reach * 0.8f) move = to;
        else
        {
            // `move` stays zero here, so this facing survives until `Swing` casts its ray along it
            // in the same frame.
            Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to));
            wantsSwing = true;
        }
    }

    private void Swing()
    {
        swing = swingTime;
        swings++;
        if (CombatSounds.Clip(World, "whoosh") is { } whoosh) GetComponentInChildren<AudioSource>()?.PlayOneShot(whoosh);
        hits.Clear();
        World.Physics.RaycastAll(Transform.Position + new Vector3(0, 1.1f, 0), Transform.Forward, reach, 1 << CreepTemplates.BodyLayer, hits);
        Collider? nearest = null;
        var best = float.MaxValue;
        foreach (var h in hits)
        {
            // The hero is on the searched layer too, so its own collider must be skipped.
            // Comparing distances makes the order of the hits irrelevant.
            if (h.Transform.IsChildOf(Transform) || h.Distance >= best) continue;
            best = h.Distance;
            nearest = h.Collider;
        }
        // Only the nearest body can be hurt: one without an `EnemyGetDamage` still shields a creep
        // behind it. The hero's own capsule is passed as the attacking volume.
        if (nearest != null && capsule != null) nearest.GetComponent<EnemyGetDamage>()?.CheckTrigger(capsule, "axe");
    }

    /// <summary>
    /// Counts swings started, including those that hit nothing.
    /// </summary>
    public void DumpValues(DumpValues values) => values.Add("swings", swings);
}
