using System.Numerics;

namespace FourBanners.Engine;

public enum GroundMarkKind { Circle, BlobShadow }

/// <summary>
/// A flat mark on the ground under its object: a coloured ring (team or selection circle) or a soft
/// dark blob shadow. Drawn at the object's position plus <see cref="HeightOffset"/>, lying flat.
/// </summary>
public sealed class GroundCircle : Component
{
    public GroundMarkKind Kind { get; set; } = GroundMarkKind.BlobShadow;
    public float Radius { get; set; } = 0.6f;
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.45f);
    public float HeightOffset { get; set; } = 0.02f;

    /// <summary>Hidden marks stay registered but are not drawn.</summary>
    public bool Visible { get; set; } = true;

    public Vector3 DrawPosition => Transform.Position + new Vector3(0, HeightOffset, 0);

    protected internal override void OnEnable() => RenderRegistry.Of(World).GroundCircles.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).GroundCircles.Remove(this);
}
