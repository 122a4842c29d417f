/*
 * Setting the center or size only marks the shape as changed; BuildShape later turns both into a
 * rotated world-space box.
 */
using System.Numerics;

namespace FourBanners.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space.</summary>
public class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            // Throws before anything is stored, so a rejected size leaves the old box intact; zero
            // passes, giving a flat box.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X < 0 || value.Y < 0 || value.Z < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box size is finite and not negative");
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(out WorldShape s)
    {
        var t = Transform;
        // Takes half extents: size 2 at scale 3 gives 3.
        s = WorldShape.Box(t.TransformPoint(center), t.Rotation, size * t.LossyScale * 0.5f);
    }
}
