using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// Where a widget's rotation (and its parents') moves its laid-out screen points: a turn by
/// <see cref="Degrees"/> clockwise on screen (Y grows downward), then a shift by <see cref="Offset"/>.
/// Layout itself ignores rotation; drawing and hit testing apply this on top of it.
/// </summary>
public readonly record struct UiTurn(float Degrees, Vector2 Offset)
{
    public static readonly UiTurn None = new(0f, Vector2.Zero);

    public bool IsNone => Degrees == 0f && Offset == Vector2.Zero;

    /// <summary>A laid-out screen point moved to where it shows.</summary>
    public Vector2 Apply(Vector2 p) => Rotate(p, Degrees) + Offset;

    /// <summary>A shown screen point taken back to the laid-out point it came from.</summary>
    public Vector2 Unapply(Vector2 p) => Rotate(p - Offset, -Degrees);

    /// <summary>This turn followed, inside it, by a child's own turn of <paramref name="degrees"/> about <paramref name="pivot"/>.</summary>
    public UiTurn Then(float degrees, Vector2 pivot)
    {
        if (degrees == 0f) return this;
        // Child: p -> R(d)(p - c) + c; this: p -> R(D)p + o. Together: R(D + d)p + R(D)(c - R(d)c) + o.
        var inner = pivot - Rotate(pivot, degrees);
        return new UiTurn(Normalize(Degrees + degrees), Rotate(inner, Degrees) + Offset);
    }

    /// <summary>The four corners of <paramref name="r"/> as shown: top-left, top-right, bottom-right, bottom-left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) Corners(Rect r) =>
        (Apply(r.Min), Apply(new Vector2(r.XMax, r.Y)), Apply(new Vector2(r.XMax, r.YMax)), Apply(new Vector2(r.X, r.YMax)));

    /// <summary>
    /// A widget's own rotation about the screen's forward axis, in degrees clockwise on screen.
    /// A turn about +Z that takes right towards up reads as anticlockwise on screen.
    /// </summary>
    public static float ScreenDegrees(Quaternion rotation)
    {
        if (rotation == Quaternion.Identity) return 0f;
        var right = Vector3.Transform(Axis.Right, rotation);
        if (right.X * right.X + right.Y * right.Y < 1e-8f) return 0f; // turned edge-on: no screen angle
        return Normalize(-MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg);
    }

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        if (degrees == 0f) return p;
        var (s, c) = MathF.SinCos(degrees * MathX.Deg2Rad);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
