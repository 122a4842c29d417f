using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// A box fitted to a mesh's bounds (center and size in the object's local space), used for the pieces
/// of a broken object whose exact hull does not matter.
/// </summary>
public sealed class BoundsCollider : BoxCollider
{
    /// <summary>Fits the box to bounds given as a center and a size.</summary>
    public void SetBounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = Vector3.Abs(size);
    }

    /// <summary>Fits the box around a set of local points (a mesh's vertices).</summary>
    public void FitPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) throw new ArgumentException("cannot fit bounds around no points", nameof(points));
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        SetBounds((min + max) * 0.5f, max - min);
    }
}
