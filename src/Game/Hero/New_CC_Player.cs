/*
 * Turns a hero's input record into body velocity and forces, animator values and facing. Each
 * physics step FixedUpdate probes the ground, writes run velocity, stops there if stunned, then
 * handles jump, roll and layer weights in that order, so a later vertical write replaces an
 * earlier one. Update shows the resulting velocity, Grounded and flags on the animator and turns
 * the body; LateUpdate pins the model to it. The class name cached in Awake picks the branch for
 * rolls and layers, so a later class change is not followed.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Hero;

/// <summary>
/// What a hero body is asked to do this step. The touch controller writes it for the player's hero,
/// the bot behaviour for bots and the network replica for other players' copies; the damage intake
/// writes the hit, stun and death flags.
/// </summary>
public sealed class HeroInput
{
    /// <summary>
    /// World-space facing, of which only the direction counts. At a length of 0.01 or less Update
    /// keeps the previous LookRotation.
    /// </summary>
    public float LookX, LookZ;
    /// <summary>
    /// World-space run direction. Length up to 1 scales the speed and anything longer is
    /// normalised: (0.3, 0.4) has length 0.5, so a Speed of 6 gives 3.
    /// </summary>
    public float RunX, RunZ;
    /// <summary>
    /// Held states, not single presses: the body controller does not lower them after acting on
    /// them, so whoever raises a flag must also lower it.
    /// </summary>
    public bool Jump, Roll, Attack, GetHit, FirstMagic, SecondMagic, ThirdMagic, Ultimate, Stunned, Death;
}

/// <summary>
/// The body controller of every hero body: moves the body by physics from its <see cref="Input"/>
/// and drives the model's animation parameters.
/// </summary>
public partial class New_CC_Player : Component, IDumpValues
{
    /// <summary>
    /// The ray starts 0.1 above the body's origin and is 0.5 long, so ground counts down to 0.4
    /// below the origin.
    /// </summary>
    public const float GroundRayLift = 0.1f, GroundRayLength = 0.5f;
    public const float AirDashForce = 20f, StillRollPush = 500f;
    public const float BlinkLift = 1f, BlinkRange = 10f, BlinkEffectScale = 20f, BlinkEffectSeconds = 1f;
    public const float TurnRate = 5f;

    public HeroInput Input { get; } = new();
    public float Speed = 6f;
    public float JumpForce = 7f;
    public float Force_WarriorFirstMagic = 7f;
    public float Force_WarriorSecondMagic = 7f;
    public float RollForce = 12f;
    public float DashForce;
    public Quaternion LookRotation = Quaternion.Identity;
    public PersonProperties? myClass;
    public bool mageBlink = true;
    public Template? mageBlinkEffect;
    public bool Grounded = true;

    private Rigidbody? body;
    private Animator? animator;
    private Transform? model;
    private INetworkIdentity? identity;
    private bool isBot;
    private string className = "";

    /// <summary>The animated model (the body's first child), or null.</summary>
    public Animator? ModelAnimator => animator;

    /// <summary>
    /// A body without a network identity is not a copy, so it moves and turns itself.
    /// </summary>
    private bool IsCopy => identity is { IsMine: false };

    protected override void Awake()
    {
        myClass = GetComponent<PersonProperties>();
        className = myClass?.Class ?? "";
        body = GetComponent<Rigidbody>();
        if (Transform.ChildCount > 0)
        {
            model = Transform.GetChild(0);
            animator = model.GameObject.GetComponent<Animator>();
        }
        identity = GetComponent<INetworkIdentity>();
        isBot = GetComponent<IBotBehaviour>() != null;
        Input.Attack = false;
        Input.GetHit = false;
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        var physics = World.Physics;
        Grounded = physics.Raycast(Transform.Position + Axis.Up * GroundRayLift, -Axis.Up, out _, GroundRayLength, 1 << 0);

        var m = Clamp1(new Vector3(Input.RunX, 0, Input.RunZ));
        var v = body.Velocity;
        // Run input steers only on the ground; in the air the body keeps its horizontal velocity.
        // The old Y is kept so that running does not cancel a fall or a jump.
        if (Grounded) body.Velocity = new Vector3(m.X * Speed, v.Y, m.Z * Speed);

        if (Input.Stunned)
        {
            // The return below skips roll handling and the other layers, so those keep their last
            // weights and a spent blink is not re-armed during a stun.
            if (className != "Mage") SetLayer(5, Grounded ? 0f : 1f);
            return;
        }

        if (Input.Jump && Grounded) SetVertical(JumpForce);

        if (Input.Roll) RollButton(m);
        else
        {
            // Releasing roll is what ends the dash animation and re-arms the blink.
            SetBool("dashLeft", false);
            SetBool("dashRight", false);
            mageBlink = true;
        }

        LayerWeights();
    }

    private void RollButton(Vector3 m)
    {
        var local = Transform.InverseTransformDirection(body!.Velocity);
        switch (className)
        {
            case "Berserk":
            {
                var f = Grounded ? DashForce : AirDashForce;
                // Sideways velocity in the body's own frame picks the side; exactly zero, as when
                // standing still, dashes right. The force is added again on each step the button
                // is held.
                if (local.X < 0)
                {
                    SetBool("dashLeft", true);
                    body.AddForce(-Transform.Right * f);
                }
                else
                {
                    SetBool("dashRight", true);
                    body.AddForce(Transform.Right * f);
                }
                break;
            }
            case "Mage":
                if (mageBlink) Blink();
                break;
            case "Warrior" or "Rogue":
                if (local.Z != 0)
                {
                    SetFloat("RollDirection", local.Z > 0 ? 0f : 1f);
                    // The roll replaces the run velocity set earlier in the step, and follows the
                    // run input rather than the facing: full input gives 12 instead of 6 with the
                    // default values.
                    body.Velocity = new Vector3(m.X * RollForce, body.Velocity.Y, m.Z * RollForce);
                }
                else
                {
                    body.AddForce(Transform.Forward * StillRollPush);
                }
                break;
        }
    }

    /// <summary>The mage's blink: up to 10 ahead, stopping at the first wall. Fires once per press of the roll button.</summary>
    public void Blink()
    {
        mageBlink = false;
        // In a connected game a copy only plays the effect and does not move itself.
        var own = !IsCopy || !World.Multiplayer().IsConnected;
        if (own)
        {
            var wall = World.Physics.NameToLayer("Wall");
            var origin = Transform.Position + Axis.Up * BlinkLift;
            var forward = Transform.Forward;
            // A wall 4 ahead ends the blink after 4. The hit point lies at the ray's height, 1
            // above the old origin, while a free blink keeps the body's height. Without a "Wall"
            // layer the full range is used.
            var to = wall >= 0 && World.Physics.Raycast(origin, forward, out var hit, BlinkRange, 1 << wall)
                ? hit.Point
                : Transform.Position + forward * BlinkRange;
            Transform.Position = to;
        }
        if (mageBlinkEffect != null)
        {
            var fx = World.Instantiate(mageBlinkEffect, Transform.Position + Axis.Up * BlinkLift, Quaternion.Identity);
            fx.Transform.LocalScale = new Vector3(BlinkEffectScale);
            World.Destroy(fx, BlinkEffectSeconds);
        }
    }

    /// <summary>
    /// Mostly, a skill raises its layer in the air, and the layer drops once the flag is off and
    /// the body is grounded. A Rogue's airborne ThirdMagic sets layer 4 to 1; landing with it held
    /// changes nothing, and releasing it on the ground sets 0.
    /// </summary>
    private void LayerWeights()
    {
        var g = Grounded;
        var c = className;
        if (Input.Attack && g) SetLayer(1, 1);

        if (Input.FirstMagic)
        {
            // Runs after the attack line above, so for a grounded Warrior holding both, layer 1
            // ends at 0.
            if (c == "Warrior" && g) { SetVertical(Force_WarriorFirstMagic); SetLayer(1, 0); }
            if ((c == "Rogue" || c == "Berserk") && !g) SetLayer(2, 1);
        }
        else if (g && c != "Mage") SetLayer(2, 0);

        if (Input.SecondMagic)
        {
            if (c == "Warrior" && g) { SetVertical(Force_WarriorSecondMagic); SetLayer(1, 0); }
            if (c != "Warrior" && c != "Berserk" && !g) SetLayer(3, 1);
        }
        else if (g && c != "Berserk") SetLayer(3, 0);

        if (Input.ThirdMagic)
        {
            if (c == "Mage" || (c == "Warrior" && g) || (c == "Rogue" && !g)) SetLayer(4, 1);
            if (c == "Berserk") SetLayer(4, 0);
        }
        else if (g && c != "Mage") SetLayer(4, 0);

        if (Input.Ultimate)
        {
            if (c != "Mage" && !g) SetLayer(5, 1);
        }
        else if (g && c != "Mage") SetLayer(5, 0);
    }

    protected override void Update()
    {
        if (isBot || body == null) return;
        // Scaled so that 1 is full run speed: 3 at a Speed of 6 gives 0.5, and a roll at 12 gives
        // 2. Zero Speed is handled apart to avoid dividing by it.
        var v = Speed == 0 ? Vector3.Zero : Transform.InverseTransformDirection(body.Velocity / Speed);
        SetFloat("PosX", v.X);
        SetFloat("PosY", v.Z);
        SetBool("velocity", v.X != 0 || v.Z != 0);

        // The touch controller stops writing input during a stun, so buttons held at that moment
        // stay set; the other branch masks them. A dead hero takes this branch even when stunned
        // and shows the real flags.
        if (!Input.Stunned || Input.Death)
        {
            SetBool("Stunned", Input.Stunned);
            SetBool("Ultimate", Input.Ultimate);
            SetBool("ThirdMagic", Input.ThirdMagic);
            SetBool("SecondMagic", Input.SecondMagic);
            SetBool("FirstMagic", Input.FirstMagic);
            SetBool("Attack", Input.Attack);
            SetBool("GetHit", Input.GetHit);
            SetBool("Grounded", Grounded);
            SetBool("Roll", Input.Roll);
        }
        else
        {
            SetBool("Stunned", true);
            SetBool("Ultimate", false);
            SetBool("ThirdMagic", false);
            SetBool("SecondMagic", false);
            SetBool("FirstMagic", false);
            SetBool("Attack", false);
            SetBool("GetHit", false);
            SetBool("Grounded", true);
            SetBool("Roll", false);
        }
        SetBool("Death", Input.Death);

        if (IsCopy) return;
        var velocity = body.Velocity;
        // Any motion allows turning, falling included; a body at rest keeps its rotation.
        if (velocity != Vector3.Zero)
        {
            var look = Clamp1(new Vector3(Input.LookX, 0, Input.LookZ));
            if (look.Length() > 0.01f)
                LookRotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathX.SignedAngleY(Axis.Forward, look) * MathX.Deg2Rad);
            // Covers a share of the remaining turn per frame: 0.02 s times 5 is a tenth. The clamp
            // stops frames longer than 0.2 s from overshooting.
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, LookRotation, Math.Clamp(World.Time.DeltaTime * TurnRate, 0f, 1f)));
        }
    }

    protected override void LateUpdate()
    {
        // Animation never drifts the model away from its body.
        if (model == null) return;
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Keeps diagonals from being faster: (1, 1) becomes about (0.71, 0.71), while shorter vectors
    /// pass unchanged.
    /// </summary>
    private static Vector3 Clamp1(Vector3 v) => v.LengthSquared() > 1f ? Vector3.Normalize(v) : v;

    /// <summary>
    /// Replaces the vertical speed instead of adding to it, so repeated calls do not stack. The
    /// body must exist, which FixedUpdate checks before any caller runs.
    /// </summary>
    private void SetVertical(float up)
    {
        var v = body!.Velocity;
        body.Velocity = new Vector3(v.X, up, v.Z);
    }

    private void SetLayer(int layer, float weight)
    {
        // Layers the model's animator lacks are skipped, so the class rules can name layers up to
        // 5 for any model.
        if (animator?.Controller != null && layer < animator.LayerCount) animator.SetLayerWeight(layer, weight);
    }

    private void SetBool(string name, bool value)
    {
        if (animator != null && animator.HasParameter(name)) animator.SetBool(name, value);
    }

    private void SetFloat(string name, float value)
    {
        if (animator != null && animator.HasParameter(name)) animator.SetFloat(name, value);
    }

    public void DumpValues(DumpValues values)
    {
        var p = Transform.Position;
        values.Add("x", p.X);
        values.Add("y", p.Y);
        values.Add("z", p.Z);
        values.Add("yaw", Transform.EulerAngles.Y);
        values.Add("grounded", Grounded);
        values.Add("speed", Speed);
    }
}
