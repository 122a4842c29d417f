using System.Numerics;

namespace FourBanners.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An instant kick in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next physics step (mass ignored).</summary>
    Acceleration,
}

/// <summary>Axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object move by physics: gravity, forces, drag, and contacts with other colliders. The
/// colliders on its object and its children move with it. A kinematic body moves only when told to
/// (its transform or <see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    internal Vector3 force;
    internal Vector3 impulse;
    internal Vector3 torque;
    internal Vector3 angularImpulse;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal int slot = -1;
    internal readonly List<Collider> solids = new();
    internal float thickness;

    /// <summary>Metres per second in world space.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = Finite(value, nameof(Velocity));
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = Finite(value, nameof(AngularVelocity));
    }

    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>True when no rotation axis is free (characters keep upright).</summary>
    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass is finite and above 0");
            mass = value;
        }
    }

    /// <summary>Linear damping per second; 0 keeps speed, larger values slow the body down.</summary>
    public float Drag
    {
        get => drag;
        set => drag = PhysicsChecks.NonNegative(value, "drag");
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = PhysicsChecks.NonNegative(value, "angular drag");
    }

    public Vector3 Position => Transform.Position;

    /// <summary>Pushes the body; forces and accelerations act over the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        Finite(value, nameof(value));
        switch (mode)
        {
            case ForceMode.Force: force += value; break;
            case ForceMode.Acceleration: force += value * mass; break;
            case ForceMode.Impulse: impulse += value; break;
            case ForceMode.VelocityChange: impulse += value * mass; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    /// <summary>Turns the body; the body's mass stands in for its inertia about every axis.</summary>
    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        Finite(value, nameof(value));
        switch (mode)
        {
            case ForceMode.Force: torque += value; break;
            case ForceMode.Acceleration: torque += value * mass; break;
            case ForceMode.Impulse: angularImpulse += value; break;
            case ForceMode.VelocityChange: angularImpulse += value * mass; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    /// <summary>A push at a world point: the force itself, plus the turn it gives about the body's position.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(value, mode);
        AddTorque(Vector3.Cross(point - Transform.Position, value), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step (the way to move a kinematic body).</summary>
    public void MovePosition(Vector3 position) => pendingPosition = Finite(position, nameof(position));

    public void MoveRotation(Quaternion rotation) => pendingRotation = Quaternion.Normalize(rotation);

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable()
    {
        World.Physics.Unregister(this);
        force = impulse = torque = angularImpulse = Vector3.Zero;
    }

    internal void ClearAccumulators() => force = impulse = torque = angularImpulse = Vector3.Zero;

    private static Vector3 Finite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}", what);
        return v;
    }
}
