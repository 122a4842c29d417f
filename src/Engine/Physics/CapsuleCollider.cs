using System.Numerics;

namespace FourBanners.Engine;

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule of total <see cref="Height"/> (end to end, caps included) and <see cref="Radius"/> around
/// <see cref="Center"/>, upright along local Y unless told otherwise. The shape of every character body.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    /// <summary>How near to world up a capsule's axis must be for it to count as a standing character.</summary>
    private const float UprightCosine = 0.99f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = PhysicsChecks.NonNegative(value, "a radius");
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = PhysicsChecks.NonNegative(value, "a height");
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    internal override void BuildShape(out WorldShape s)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var (along, across) = direction switch
        {
            CapsuleDirection.X => (MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleDirection.Z => (MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        var r = radius * across;
        var halfCore = MathF.Max(0f, height * along * 0.5f - r);
        var axisLocal = direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Axis.Up,
        };
        var axis = Vector3.Transform(axisLocal, t.Rotation);
        var c = t.TransformPoint(center);
        s = WorldShape.Round(c - axis * halfCore, c + axis * halfCore, r);
        s.Upright = MathF.Abs(axis.Y) > UprightCosine;
    }
}
