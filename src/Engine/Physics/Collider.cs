using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// A shape on an object: solid, or a trigger volume that reports contacts. A collider under a
/// <see cref="Rigidbody"/> (on its object or a child) moves with that body; one with no body is static
/// level geometry. Colliders join their world's physics when enabled and leave when disabled.
/// </summary>
public abstract class Collider : Component
{
    private int shapeVersion;
    private bool isTrigger;
    internal WorldShape shape;
    internal int syncedTransformVersion = int.MinValue;
    internal int syncedShapeVersion = -1;
    internal int slot = -1;
    internal int id;
    internal int queryStamp;
    internal int cellMinX, cellMinZ, cellMaxX, cellMaxZ;
    internal bool inCells, oversize;
    // Where this collider sits in each cell list it covers (row by row over its cells), so leaving a
    // crowded cell is a swap with the last entry instead of a search.
    internal int[] cellSlots = new int[4];
    internal int oversizeSlot = -1;

    /// <summary>A trigger reports enter/stay/exit and never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (IsRegistered) World.Physics.AttachmentsChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry (while disabled: the last one).</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider takes part in its world's physics.</summary>
    public bool IsRegistered => slot >= 0;

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (IsRegistered) World.Physics.Sync(this);
            else BuildShape(out shape);
            return (shape.Min, shape.Max);
        }
    }

    /// <summary>Call from a shape setting's setter so the world shape is rebuilt.</summary>
    protected void ShapeChanged() => shapeVersion++;

    internal int ShapeVersion => shapeVersion;

    /// <summary>The shape in world space from the current transform.</summary>
    internal abstract void BuildShape(out WorldShape s);

    /// <summary>This collider alone: the first point where the ray enters it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsWorld.NormalizeRay(ref direction, maxDistance)) return false;
        if (IsRegistered) World.Physics.Sync(this);
        else BuildShape(out shape);
        if (!Geometry.Raycast(shape, origin, direction, maxDistance, out var t, out var n)) return false;
        hit = new RaycastHit(origin + direction * t, n, t, this);
        return true;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
