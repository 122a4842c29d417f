/*
 * Describes a ball in local space and turns it into a world-space round shape in BuildShape, with
 * both setters calling ShapeChanged after storing their value.
 */
using System.Numerics;

namespace FourBanners.Engine;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/> in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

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

    internal override void BuildShape(out WorldShape s)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var c = t.TransformPoint(center);
        // Equal end points make the segment a single point, hence a ball. The largest absolute
        // scale wins: radius 0.5 under scale (1, -3, 2) gives 1.5.
        s = WorldShape.Round(c, c, radius * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z)));
    }
}
