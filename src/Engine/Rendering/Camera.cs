using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// A perspective camera looking along its object's forward. Screen maths works headless from the
/// world's screen size (<see cref="UiSystem.ScreenSize"/>), so game code can place overhead bars or
/// pick under the pointer without a window. Screen pixels run right and down from the top-left corner.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour behind everything; null uses the world's sky.</summary>
    public Color? Background { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Cameras.Remove(this);

    public Vector2 ScreenSize => World.Ui.ScreenSize;

    private float FocalPixels => ScreenSize.Y * 0.5f / MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>
    /// Screen position in pixels of a world point, with Z the distance in front of the camera
    /// (negative when the point is behind it, where X and Y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 point)
    {
        var rot = Transform.Rotation;
        var d = point - Transform.Position;
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        var y = Vector3.Dot(d, Vector3.Transform(Axis.Up, rot));
        var z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        if (z <= 1e-6f) return new Vector3(float.NaN, float.NaN, z);
        var size = ScreenSize;
        var f = FocalPixels;
        return new Vector3(size.X * 0.5f + x / z * f, size.Y * 0.5f - y / z * f, z);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        var f = FocalPixels;
        var local = new Vector3((screen.X - size.X * 0.5f) / f, -(screen.Y - size.Y * 0.5f) / f, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>True when any corner of the world-space box is in front of the camera and inside the view.</summary>
    public bool CanSee(Bounds worldBounds) => View().CanSee(worldBounds);

    /// <summary>The view as it stands now, to test many boxes against without working it out for each.</summary>
    public ViewCone View()
    {
        var rot = Transform.Rotation;
        var tanY = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var size = ScreenSize;
        var tanX = tanY * (size.Y > 0 ? size.X / size.Y : 1f);
        return new ViewCone(
            Transform.Position,
            Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Axis.Up, rot), Vector3.Transform(Vector3.UnitZ, rot),
            tanX, tanY, 1f / MathF.Sqrt(1 + tanX * tanX), 1f / MathF.Sqrt(1 + tanY * tanY), FarClip);
    }
}

/// <summary>A camera's view cone: its eye, its axes and how wide it opens.</summary>
public readonly record struct ViewCone(Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward, float TanX, float TanY, float CosX, float CosY, float Far)
{
    /// <summary>
    /// True when the box may be in view: a cheap sphere test against the cone's side planes, lenient
    /// enough to never hide a visible object.
    /// </summary>
    public bool CanSee(Bounds worldBounds)
    {
        var centre = worldBounds.Center;
        var radius = worldBounds.Size.Length() * 0.5f;
        var d = centre - Eye;
        var z = Vector3.Dot(d, Forward);
        if (z < -radius || z - radius > Far) return false;
        var x = Vector3.Dot(d, Right);
        var y = Vector3.Dot(d, Up);
        // Distance from the centre to each side plane through the eye.
        if ((MathF.Abs(x) - z * TanX) * CosX > radius) return false;
        if ((MathF.Abs(y) - z * TanY) * CosY > radius) return false;
        return true;
    }
}
