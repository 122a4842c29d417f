using System.Numerics;

namespace FourBanners.Engine;

/// <summary>Textures the window makes itself, so models need no image files.</summary>
public enum ProceduralTexture { None, Checker, Noise, Lava, Grass, Stone, Wood, RadialGlow }

/// <summary>How a surface looks: colour, texture, transparency, glow, lighting and texture movement.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>An image the window loads by name from the content textures; null for none.</summary>
    public string? TextureName { get; set; }
    public ProceduralTexture ProceduralTexture { get; set; }

    /// <summary>Drawn after every opaque surface, back to front, blended by the colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Ignores the light and fog: the colour and texture as they are.</summary>
    public bool Unlit { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Texture offset change per second of world time (lava flowing).</summary>
    public Vector2 TextureScroll { get; set; }

    /// <summary>
    /// The offset to draw with at <paramref name="time"/> seconds, wrapped to 0…1. Worked out from the
    /// time rather than stepped, so a material shared by many renderers moves once, not once per renderer.
    /// </summary>
    public Vector2 OffsetAt(double time)
    {
        var x = TextureOffset.X + TextureScroll.X * time;
        var y = TextureOffset.Y + TextureScroll.Y * time;
        return new Vector2((float)(x - Math.Floor(x)), (float)(y - Math.Floor(y)));
    }
}
