using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Hero;

/// <summary>
/// The player's own input and camera: reads the stick, the drag field and the seven buttons into the
/// body's input record each physics step, turns the camera, picks the nearest enemy in reach and
/// faces it while attacking, and places the camera behind the hero.
/// </summary>
[Requires(typeof(New_CC_Player))]
[Requires(typeof(PersonProperties))]
public sealed class New_CC_Controller : Component, IDumpValues
{
    public const float TargetReach = 5f;
    public const float PitchMin = -10f, PitchMax = 45f;
    public const string WallLayerName = "Wall";
    public static readonly string[] SkillGroupNames = ["RogueSkills", "MageSkills", "WarriorSkills", "BerserkSkills"];

    public Joystick? Joystick;
    public FixedButton? JumpButton, RollButton, AttackButton, FirstMagic, SecondMagic, ThirdMagic, Ultimate;
    public New_CC_TouchField? TouchField;
    public New_CC_Player? Player;
    public PersonProperties? personProperties;
    public GameObject? rogueSkills, mageSkills, warriorSkills, berserkSkills;

    public float RotationSpeed = 10f;
    public float CamPosLerpSpeed = 10f, CamRotLerpSpeed = 12f;
    public Vector3 CameraPivot = new(0, 2.2f, 0);
    public float CameraDistance = 6f;

    /// <summary>How near the camera comes to a wall: the radius of the ball swept from the hero's head to it.</summary>
    public float WallMargin = 0.3f;

    /// <summary>
    /// With a wall close behind the hero the camera tilts up over the hero's head, in steps of
    /// <see cref="WallTiltStep"/> degrees up to <see cref="WallTiltMax"/>, until it has at least
    /// <see cref="WallTiltKeep"/> of its distance free; then it looks down at the hero instead of sitting in its head.
    /// </summary>
    public float WallTiltStep = 8f, WallTiltMax = 48f, WallTiltKeep = 0.7f;

    /// <summary>Degrees the camera is tilted up just now, and how far back it may stand (both eased toward what the walls ask).</summary>
    public float WallTilt { get; private set; }
    public float WallReach { get; private set; } = float.MaxValue;

    /// <summary>How opaque the hero stays while it hides the enemy it fights from the camera.</summary>
    public float MeleeSeeThroughAlpha = 0.35f;
    public float MeleeSeeThroughReach = 0.6f;
    public float InputRotationX, InputRotationY;
    public Vector3 CharacterPivot;
    public Vector3 LookDirection = Axis.Forward;
    public GameObject? targetEnemy;
    public bool targetHold;
    public Quaternion oldRot = Quaternion.Identity;
    public bool battleCupisTrue;

    /// <summary>The mode of the scene this hero started in: it names the enemies the hero turns to.</summary>
    private Modes.Running.SceneMode? mode;

    /// <summary>The camera this controller moves (the scene's main camera).</summary>
    public Transform? CameraTransform;

    private int wallMask;

    protected override void Start()
    {
        Joystick = World.Objects.FindComponent<Joystick>();
        TouchField = World.Objects.FindComponent<New_CC_TouchField>();
        Player = GetComponent<New_CC_Player>();
        personProperties = GetComponent<PersonProperties>();

        rogueSkills = FindUi(SkillGroupNames[0]);
        mageSkills = FindUi(SkillGroupNames[1]);
        warriorSkills = FindUi(SkillGroupNames[2]);
        berserkSkills = FindUi(SkillGroupNames[3]);
        var own = personProperties?.Class ?? "";
        rogueSkills?.SetActive(own == "Rogue");
        mageSkills?.SetActive(own == "Mage");
        warriorSkills?.SetActive(own == "Warrior");
        berserkSkills?.SetActive(own == "Berserk");

        JumpButton = Button("Jump");
        RollButton = Button("Roll");
        AttackButton = Button("Attack");
        FirstMagic = Button("FirstMagic");
        SecondMagic = Button("SecondMagic");
        ThirdMagic = Button("ThirdMagic");
        Ultimate = Button("UltimateMagic");

        if (TouchField != null) TouchField.UseFixedUpdate = true;
        mode = Modes.Running.SceneMode.Of(World);
        battleCupisTrue = mode.BotsJoinCup;
        CameraTransform ??= World.Objects.FindWithTag(Tags.MainCamera)?.Transform;
        var wall = World.Physics.NameToLayer(WallLayerName);
        if (wall >= 0) wallMask = 1 << wall;
        else World.Log.Write($"camera: no physics layer is named \"{WallLayerName}\", so the camera cannot keep out of walls");
        // Only the player's own hero has this controller, so only it turns see-through in front of the camera.
        var see = GetComponent<MeleeSeeThrough>() ?? GameObject.AddComponent<MeleeSeeThrough>();
        see.alpha = MeleeSeeThroughAlpha;
        see.reach = MeleeSeeThroughReach;
    }

    /// <summary>Takes the camera numbers of the content's player camera.</summary>
    public void Apply(CameraTuning t)
    {
        RotationSpeed = t.rotationSpeed;
        CamPosLerpSpeed = t.camPosLerpSpeed;
        CamRotLerpSpeed = t.camRotLerpSpeed;
        CameraPivot = new Vector3(t.cameraPivot[0], t.cameraPivot[1], t.cameraPivot[2]);
        CameraDistance = t.cameraDistance;
        WallMargin = t.wallMargin;
        WallTiltStep = t.wallTilt.step;
        WallTiltMax = t.wallTilt.max;
        WallTiltKeep = t.wallTilt.keep;
        MeleeSeeThroughAlpha = t.meleeSeeThroughAlpha;
        MeleeSeeThroughReach = t.meleeSeeThroughReach;
        // The camera starts looking a little down, over the hero's head at what lies ahead.
        InputRotationY = Math.Clamp(t.startPitch, PitchMin, PitchMax);
    }

    private GameObject? FindUi(string name) => World.Objects.FindIncludingInactive(name);

    private FixedButton? Button(string name) => World.Objects.FindIncludingInactive(name)?.GetComponent<FixedButton>();

    /// <summary>The stick's raw value as run input: a firm push runs at full speed, a light one at four times its pull.</summary>
    public static Vector2 ReadStick(Vector2 v)
    {
        var len = v.Length();
        if (len > 0.25f) return v / len;
        if (len < 0.01f) return Vector2.Zero;
        return v * 4f;
    }

    protected override void FixedUpdate()
    {
        if (Player == null) return;
        var input = Player.Input;
        if (input.Stunned) return;
        var dt = World.Time.FixedDeltaTime;
        var drag = TouchField?.TouchDist ?? Vector2.Zero;

        InputRotationX += (drag.X * RotationSpeed * dt) % 360f;
        InputRotationY = Math.Clamp(InputRotationY - drag.Y * RotationSpeed * dt, PitchMin, PitchMax);

        var yaw = Quaternion.CreateFromAxisAngle(Axis.Up, InputRotationX * MathX.Deg2Rad);
        var forward = Vector3.Transform(Axis.Forward, yaw);
        var right = Vector3.Transform(Axis.Forward, Quaternion.CreateFromAxisAngle(Axis.Up, (InputRotationX + 90f) * MathX.Deg2Rad));
        var stick = ReadStick(Joystick?.Direction ?? Vector2.Zero);
        var keys = World.Input;
        var run = forward * (keys.GetAxis("Vertical") + stick.Y) + right * (keys.GetAxis("Horizontal") + stick.X);
        LookDirection = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(right, InputRotationY * MathX.Deg2Rad));

        if (targetHold) Transform.Rotation = oldRot;
        else
        {
            input.LookX = LookDirection.X;
            input.LookZ = LookDirection.Z;
        }

        input.RunX = run.X;
        input.RunZ = run.Z;
        input.Jump = JumpButton?.Pressed ?? false;
        input.Roll = RollButton?.Pressed ?? false;
        input.Attack = AttackButton?.Pressed ?? false;
        input.FirstMagic = FirstMagic?.Pressed ?? false;
        input.SecondMagic = SecondMagic?.Pressed ?? false;
        input.ThirdMagic = ThirdMagic?.Pressed ?? false;
        input.Ultimate = Ultimate?.Pressed ?? false;

        CharacterPivot = Vector3.Transform(CameraPivot, yaw);
        FaceAndFollow(dt);
    }

    private void FaceAndFollow(float dt)
    {
        FindNearEnemies();
        var dragging = TouchField?.Pressed ?? false;
        var attacking = AttackButton?.Pressed ?? false;
        // With its target gone or out of reach the hero stops facing where it last stood and turns with the camera again.
        if (targetHold && !Alive(targetEnemy)) targetHold = false;
        if (!dragging && attacking && Alive(targetEnemy) && !ReachesAheadFirst())
        {
            FaceTarget();
            targetHold = true;
        }
        else if (targetHold && Alive(targetEnemy))
        {
            FaceTarget();
        }
        if (dragging) targetHold = false;

        if (CameraTransform == null) return;
        var (tilt, reach) = TiltForWalls();
        var ease = Math.Clamp(dt * CamRotLerpSpeed, 0f, 1f);
        WallTilt += (tilt - WallTilt) * ease;
        WallReach = WallReach > CameraDistance ? reach : WallReach + (reach - WallReach) * ease;
        var sight = Tilted(LookDirection, WallTilt);
        var goal = Transform.Position + CharacterPivot - sight * MathF.Min(CameraDistance, WallReach);
        CameraTransform.Position = OutOfWalls(Vector3.Lerp(CameraTransform.Position, goal, Math.Clamp(dt * CamPosLerpSpeed, 0f, 1f)));
        var look = MathX.LookRotation(sight, Axis.Up);
        CameraTransform.Rotation = Quaternion.Normalize(Quaternion.Lerp(CameraTransform.Rotation, look, Math.Clamp(dt * CamRotLerpSpeed, 0f, 1f)));
    }

    /// <summary>
    /// Where the camera may stand on its way to <paramref name="at"/>: a wall between the hero's head and
    /// that point pulls the camera in to just short of the wall, so it never passes through and the
    /// near plane never cuts into it. Once the wall is out of the way the follow eases it back out.
    /// </summary>
    private Vector3 OutOfWalls(Vector3 at)
    {
        if (wallMask == 0) return at;
        var head = Transform.Position + Axis.Up * CharacterPivot.Y;
        var arm = at - head;
        var length = arm.Length();
        if (length < 1e-4f) return at;
        return World.Physics.SphereCast(head, WallMargin, arm / length, length, wallMask, out var hit) ? hit.Point : at;
    }

    /// <summary>
    /// The least tilt that leaves the camera most of its distance free of walls (the best it can get
    /// otherwise), and how far back it may then stand. It stays on the hero's side of the walls: a place over
    /// a wall's top, or one from which the hero is seen only down to its head, does not count.
    /// </summary>
    private (float Tilt, float Reach) TiltForWalls()
    {
        if (wallMask == 0 || WallTiltStep <= 0f) return (0f, CameraDistance);
        var head = Transform.Position + Axis.Up * CharacterPivot.Y;
        var body = Transform.Position + Axis.Up * 0.15f; // the feet
        var best = (Tilt: 0f, Reach: -1f);
        for (var tilt = 0f; tilt <= WallTiltMax + 1e-3f; tilt += WallTiltStep)
        {
            var back = -Tilted(LookDirection, tilt);
            var free = World.Physics.SphereCast(head, WallMargin, back, CameraDistance, wallMask, out var hit) ? hit.Distance : CameraDistance;
            while (free > 1f && (Blocked(head + back * free, body) || OverWall(head + back * free))) free -= 0.25f;
            if (free >= CameraDistance * WallTiltKeep) return (tilt, free);
            if (free > best.Reach + 0.05f) best = (tilt, free);
        }
        return best;
    }

    /// <summary>Standing over a wall's top the camera would see it fill the bottom of the screen.</summary>
    private bool OverWall(Vector3 at) => World.Physics.Raycast(at, -Axis.Up, at.Y + 1f, wallMask, out _);

    private bool Blocked(Vector3 from, Vector3 to)
    {
        var ray = to - from;
        var length = ray.Length();
        return length > 1e-4f && World.Physics.Raycast(from, ray / length, length, wallMask, out _);
    }

    /// <summary><paramref name="look"/> turned further down by <paramref name="degrees"/>, never past straight down.</summary>
    private static Vector3 Tilted(Vector3 look, float degrees)
    {
        if (degrees <= 0f) return look;
        var flat = new Vector3(look.X, 0, look.Z);
        var flatLength = flat.Length();
        if (flatLength < 1e-5f) return look;
        var pitch = MathF.Atan2(-look.Y, flatLength) + degrees * MathX.Deg2Rad;
        pitch = MathF.Min(pitch, 80f * MathX.Deg2Rad);
        return Vector3.Normalize(flat / flatLength * MathF.Cos(pitch) - Axis.Up * MathF.Sin(pitch));
    }

    /// <summary>
    /// True when the swing already reaches a chest or pot right ahead and the target stands beyond the
    /// swing's reach: the hero strikes what is in front of it rather than turning away to a creep off.
    /// </summary>
    private bool ReachesAheadFirst()
    {
        melee ??= GetComponentInChildren<PersonAttack>();
        if (melee == null) return false;
        var d = Vector3.Distance(Transform.Position, targetEnemy!.Transform.Position);
        return d > melee.attackReach && melee.BreakableAhead(out _) != null;
    }

    private PersonAttack? melee;

    private void FaceTarget()
    {
        var p = targetEnemy!.Transform.Position;
        Transform.LookAt(new Vector3(p.X, Transform.Position.Y, p.Z));
        oldRot = Transform.Rotation;
    }

    private static bool Alive(GameObject? go) => go is { IsDestroyed: false };

    /// <summary>Chooses the nearest enemy strictly within reach; ties keep the earlier entry; none in reach, none.</summary>
    public void FindNearEnemies()
    {
        var here = Transform.Position;
        if (World.Multiplayer().IsConnected)
        {
            if (!World.Services.TryGet<IRoomHeroes>(out var room)) return;
            var list = room.Heroes;
            var best = float.MaxValue;
            var found = false;
            for (var i = 0; i < list.Count; i++)
            {
                var hero = list[i];
                if (hero == null || hero.IsDestroyed)
                {
                    list.RemoveAt(i--);
                    continue;
                }
                // The hero itself stays listed: the room's player list shows it too.
                if (hero == GameObject) continue;
                var pm = hero.GetComponent<PlayerManager>();
                if (pm == null || pm.Health <= 0) continue;
                var d = Vector3.Distance(here, hero.Transform.Position);
                if (d < TargetReach)
                {
                    if (!found || d < best)
                    {
                        targetEnemy = hero;
                        best = d;
                        found = true;
                    }
                }
                else if (hero == targetEnemy)
                {
                    targetEnemy = null;
                }
            }
            return;
        }

        IEnemyRoster? roster = (mode ?? Modes.Running.SceneMode.Of(World)).Enemies switch
        {
            Modes.Running.EnemyRoster.CupHeroes => World.Services.TryGet<IBattleCupRoster>(out var cup) ? cup : null,
            Modes.Running.EnemyRoster.Creeps => World.Services.TryGet<ICreepRoster>(out var creeps) ? creeps : null,
            _ => null,
        };
        if (roster is not { IsRunning: true }) return;
        Nearest(roster.Enemies, here);
    }

    /// <summary>
    /// The nearest enemy under the reach; a target that left the reach or the world is let go first, so an
    /// attack never turns the hero to a creep far off.
    /// </summary>
    private void Nearest(IReadOnlyList<GameObject?> enemies, Vector3 here)
    {
        if (targetEnemy != null && (!Alive(targetEnemy) || Down(targetEnemy) || Vector3.Distance(here, targetEnemy.Transform.Position) >= TargetReach))
            targetEnemy = null;
        var best = float.MaxValue;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null || e.IsDestroyed || Down(e)) continue;
            var d = Vector3.Distance(here, e.Transform.Position);
            if (d < TargetReach && d < best)
            {
                targetEnemy = e;
                best = d;
            }
        }
    }

    private static bool Down(GameObject e) => e.GetComponent<Fight.IFallen>() is { Fallen: true };

    public void DumpValues(DumpValues values)
    {
        values.Add("yaw", InputRotationX);
        values.Add("pitch", InputRotationY);
        values.Add("target", targetEnemy?.Name ?? "");
        values.Add("targetHold", targetHold);
    }
}
