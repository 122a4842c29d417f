/*
 * Builds GPU textures on first request and keeps them until Dispose, so callers borrow the handles
 * and must not unload them. For picks the source for a material: Named reads a PNG from the
 * content folder, Procedural generates an image, and White stands in when neither applies. Both
 * lookups store their result in a dictionary, so repeat calls do no image work. Construction,
 * lookups and Dispose talk to the graphics library, so its window must be open throughout.
 */
using Raylib_cs;
using FourBanners.Engine;
using RColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Material = FourBanners.Engine.Material;

namespace FourBanners.Desktop;

/// <summary>Textures by procedural kind or by file name, made or loaded once.</summary>
internal sealed class Textures : IDisposable
{
    private readonly Dictionary<ProceduralTexture, Texture2D> procedural = new();
    /// <summary>
    /// Keyed by folder and name as given; a value may be White itself, which Dispose has to allow
    /// for.
    /// </summary>
    private readonly Dictionary<string, Texture2D> named = new();
    /// <summary>
    /// Null turns off disk lookups: Named then answers White for any name.
    /// </summary>
    private readonly string? contentFolder;
    private readonly Log log;

    public Textures(string? contentFolder, Log log)
    {
        this.contentFolder = contentFolder;
        this.log = log;
        var white = Raylib.GenImageColor(4, 4, RColor.White);
        White = Raylib.LoadTextureFromImage(white);
        // The upload copied the pixels to the GPU, so the CPU image can go at once.
        Raylib.UnloadImage(white);
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        Blob = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(Blob, TextureFilter.Bilinear);
        Ring = MakeRing();
    }

    public Texture2D White { get; }
    public Texture2D Blob { get; }
    public Texture2D Ring { get; }

    private static Texture2D MakeRing()
    {
        var img = Raylib.GenImageColor(64, 64, RColor.Blank);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                // 31.5 is the middle of pixels 0 to 63, so d is the distance from the centre in
                // units of 32 pixels.
                var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32f;
                // Alpha peaks at d = 0.85 (about 27 pixels out) and fades to 0 at 0.73 and 0.97.
                // Border pixels have d of at least 0.98, so the ring never touches the edge.
                var a = Math.Clamp(1f - MathF.Abs(d - 0.85f) / 0.12f, 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public Texture2D For(Material m) => For(m.TextureName, m.ProceduralTexture);

    /// <summary>
    /// A file name wins over a procedural kind, even when the file turns out to be missing.
    /// </summary>
    public Texture2D For(string? textureName, ProceduralTexture procedural)
    {
        if (textureName != null) return Named(textureName, "textures");
        if (procedural != ProceduralTexture.None) return Procedural(procedural);
        return White;
    }

    public Texture2D Procedural(ProceduralTexture kind)
    {
        if (procedural.TryGetValue(kind, out var t)) return t;
        var img = kind switch
        {
            ProceduralTexture.Checker => Raylib.GenImageChecked(128, 128, 16, 16, new RColor(235, 235, 235, 255), new RColor(190, 190, 190, 255)),
            ProceduralTexture.Noise => Raylib.GenImagePerlinNoise(128, 128, 0, 0, 4f),
            ProceduralTexture.Lava => Tinted(Raylib.GenImagePerlinNoise(128, 128, 7, 3, 3f), new RColor(255, 120, 20, 255), new RColor(120, 10, 0, 255)),
            ProceduralTexture.Grass => Tinted(Raylib.GenImagePerlinNoise(128, 128, 3, 9, 8f), new RColor(255, 255, 255, 255), new RColor(200, 215, 190, 255)),
            ProceduralTexture.Stone => Tinted(Raylib.GenImageCellular(128, 128, 16), new RColor(255, 255, 255, 255), new RColor(175, 175, 180, 255)),
            ProceduralTexture.Wood => Tinted(Raylib.GenImageGradientLinear(128, 128, 0, new RColor(255, 255, 255, 255), new RColor(200, 190, 180, 255)), RColor.White, new RColor(210, 200, 190, 255)),
            ProceduralTexture.RadialGlow => Raylib.GenImageGradientRadial(64, 64, 0f, RColor.White, RColor.Blank),
            _ => Raylib.GenImageColor(4, 4, RColor.White),
        };
        t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Must precede the trilinear filter, which blends between mip levels, and the caching,
        // since it updates the mipmap count in t.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        procedural[kind] = t;
        return t;
    }

    // Maps a grey image onto a dark-to-bright pair of colours.
    private static unsafe Image Tinted(Image grey, RColor bright, RColor dark)
    {
        // Converts to four bytes a pixel first; the RColor pointer below would misread any other
        // layout.
        Raylib.ImageFormat(ref grey, PixelFormat.UncompressedR8G8B8A8);
        var px = (RColor*)grey.Data;
        for (var i = 0; i < grey.Width * grey.Height; i++)
        {
            // Red alone serves as the grey level. For Lava, grey 128 gives t = 0.502 and the
            // colour (187, 65, 10).
            var t = px[i].R / 255f;
            px[i] = new RColor((byte)(dark.R + (bright.R - dark.R) * t), (byte)(dark.G + (bright.G - dark.G) * t), (byte)(dark.B + (bright.B - dark.B) * t), (byte)255);
        }
        return grey;
    }

    /// <summary>An image file from the content folder; a missing one is logged once and drawn white.</summary>
    public Texture2D Named(string name, string folder)
    {
        var key = folder + "/" + name;
        if (named.TryGetValue(key, out var t)) return t;
        t = White;
        var safe = name.Replace('\\', '/');
        if (contentFolder != null && !safe.Contains("..") && !Path.IsPathRooted(safe))
        {
            var path = Path.Combine(contentFolder, folder, safe.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? safe : safe + ".png");
            if (File.Exists(path))
            {
                t = Raylib.LoadTexture(path);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            }
            else log.Write($"image '{name}' not found in {folder}; drawn as a plain colour");
        }
        // Misses are stored too, so a missing file is looked up and logged only once per key.
        named[key] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in procedural.Values) Raylib.UnloadTexture(t);
        foreach (var t in named.Values)
            if (t.Id != White.Id) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Blob);
        Raylib.UnloadTexture(Ring);
    }
}
