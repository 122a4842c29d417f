using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// The world's lighting and sky: ambient light, fog and the clear colour. One per world,
/// reached with world.Services.Shared&lt;RenderSettings&gt;(); a scene sets it when it loads.
/// </summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = new(0.53f, 0.71f, 0.90f);
    public Color SkyHorizonColor { get; set; } = new(0.85f, 0.90f, 0.95f);
    public Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.46f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.78f, 0.85f, 0.92f);
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;

    /// <summary>Direction of the light when the scene has no <see cref="DirectionalLight"/>.</summary>
    public Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    /// <summary>How strongly fog covers a point <paramref name="distance"/> from the camera, 0…1.</summary>
    public float FogAmount(float distance) => Fog ? MathX.InverseLerp(FogStart, FogEnd, distance) : 0f;
}
