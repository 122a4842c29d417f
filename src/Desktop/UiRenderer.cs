using System.Numerics;
using Raylib_cs;
using FourBanners.Engine;
using EImage = FourBanners.Engine.Image;
using Rect = FourBanners.Engine.Rect;
using RColor = Raylib_cs.Color;

namespace FourBanners.Desktop;

/// <summary>
/// The TrueType font of the window: a system font when one is found, the library's own otherwise.
/// Loads the letters the game's texts use (Latin, Latin-1, Cyrillic, the symbols in the content texts)
/// and measures text for the engine's layout with the real glyph widths. A letter the font lacks
/// shows, and measures, as "?".
/// </summary>
internal sealed class UiFont : ITextMeasurer, IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    // The size most labels draw at; smaller text reads from the mipmaps, so it does not shimmer.
    private const int BaseSize = 48;
    private const int AtlasPadding = 4;

    // Ranges every build loads: ASCII, Latin-1, the Cyrillic letters (not its combining signs), and
    // the punctuation and signs menus use (dashes, quotes, bullet, ellipsis, arrows, stars, ticks).
    private static readonly (int First, int Last)[] BaseRanges =
    [
        (0x20, 0x7E), (0xA0, 0xFF), (0x400, 0x482), (0x48A, 0x4FF),
        (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x2116, 0x2116), (0x2122, 0x2122),
        (0x2190, 0x2195), (0x2212, 0x2212), (0x2605, 0x2606), (0x2713, 0x2717),
    ];

    private readonly float[] advances;
    private readonly float fallbackAdvance;
    private readonly bool owned;

    public UiFont(string? contentFolder = null)
    {
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path != null && TryLoad(path, Codepoints(contentFolder), out var loaded))
        {
            Font = loaded;
            owned = true;
        }
        else Font = Raylib.GetFontDefault();
        Name = owned ? Path.GetFileNameWithoutExtension(path!) : "built-in";
        advances = Advances(Font, out fallbackAdvance);
    }

    public Font Font { get; }
    public string Name { get; }
    public float Spacing(float size) => size / 24f;

    /// <summary>The codepoints to load: the fixed ranges plus every letter the content texts use; no marks or controls.</summary>
    public static int[] Codepoints(string? contentFolder)
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in BaseRanges)
            for (var c = first; c <= last; c++) Add(set, c);
        if (contentFolder != null && Directory.Exists(contentFolder))
        {
            foreach (var file in Directory.EnumerateFiles(contentFolder, "*.json", SearchOption.AllDirectories))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                foreach (var rune in text.EnumerateRunes()) Add(set, rune.Value);
            }
        }
        return set.ToArray();
    }

    private static void Add(SortedSet<int> set, int codepoint)
    {
        if (!System.Text.Rune.IsValid(codepoint)) return;
        switch (System.Text.Rune.GetUnicodeCategory(new System.Text.Rune(codepoint)))
        {
            // Combining signs are drawn on their own by the library and some are far taller than a letter.
            case System.Globalization.UnicodeCategory.NonSpacingMark:
            case System.Globalization.UnicodeCategory.EnclosingMark:
            case System.Globalization.UnicodeCategory.SpacingCombiningMark:
            case System.Globalization.UnicodeCategory.Control:
            case System.Globalization.UnicodeCategory.Format:
            case System.Globalization.UnicodeCategory.Surrogate:
            case System.Globalization.UnicodeCategory.PrivateUse:
            case System.Globalization.UnicodeCategory.OtherNotAssigned:
                return;
        }
        set.Add(codepoint);
    }

    // Rasterises the glyphs, drops the ones the file does not have (so they fall back to "?"), packs the
    // atlas and mipmaps it.
    private static unsafe bool TryLoad(string path, int[] wanted, out Font font)
    {
        font = default;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        // A codepoint no font has: whatever the file draws for it is what a missing letter looks like.
        var codepoints = new int[wanted.Length + 1];
        wanted.CopyTo(codepoints, 0);
        codepoints[^1] = 0xFFFF;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        var probe = glyphs[codepoints.Length - 1];
        var kept = 0;
        for (var i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            var keep = i < codepoints.Length - 1 && (g.Value == ' ' || g.Value == 0xA0 || !SameGlyph(g, probe));
            if (keep) glyphs[kept++] = g;
            else if (i < codepoints.Length - 1) Raylib.UnloadImage(g.Image);
        }
        Raylib.UnloadImage(probe.Image);
        if (kept == 0 || !HasGlyph(glyphs, kept, '?'))
        {
            Raylib.UnloadFontData(glyphs, kept);
            return false;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, kept, BaseSize, AtlasPadding, 0);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font = new Font { BaseSize = BaseSize, GlyphCount = kept, GlyphPadding = AtlasPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        return true;
    }

    private static unsafe bool SameGlyph(GlyphInfo a, GlyphInfo b)
    {
        if (a.AdvanceX != b.AdvanceX || a.OffsetX != b.OffsetX || a.OffsetY != b.OffsetY) return false;
        if (a.Image.Width != b.Image.Width || a.Image.Height != b.Image.Height) return false;
        if (a.Image.Data == null || b.Image.Data == null) return a.Image.Data == b.Image.Data || a.Image.Width * a.Image.Height == 0;
        // Glyph images are one byte a pixel.
        var n = a.Image.Width * a.Image.Height;
        return new ReadOnlySpan<byte>(a.Image.Data, n).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, n));
    }

    private static unsafe bool HasGlyph(GlyphInfo* glyphs, int count, int codepoint)
    {
        for (var i = 0; i < count; i++) if (glyphs[i].Value == codepoint) return true;
        return false;
    }

    private static unsafe float[] Advances(Font font, out float fallback)
    {
        var max = 0;
        for (var i = 0; i < font.GlyphCount; i++) max = Math.Max(max, font.Glyphs[i].Value);
        var table = new float[max + 1];
        Array.Fill(table, float.NaN);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (g.Value >= 0) table[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        fallback = '?' < table.Length && !float.IsNaN(table['?']) ? table['?'] : font.BaseSize * 0.5f;
        return table;
    }

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return 0;
        var scale = fontSize / Font.BaseSize;
        var w = 0f;
        var count = 0;
        // The library draws by codepoint, so letters beyond the first plane count once.
        while (!text.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(text, out var rune, out var used);
            var c = rune.Value;
            var a = c < advances.Length ? advances[c] : float.NaN;
            w += float.IsNaN(a) ? fallbackAdvance : a;
            count++;
            text = text[used..];
        }
        return w * scale + Spacing(fontSize) * (count - 1);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>Draws the UI draw list: boxes, shapes, fills, sprites and text, clipped to scroll viewports.</summary>
internal sealed class UiRenderer
{
    private readonly UiFont font;
    private readonly Textures textures;

    public UiRenderer(UiFont font, Textures textures)
    {
        this.font = font;
        this.textures = textures;
    }

    public void Draw(World world, Vector2 screen)
    {
        var list = world.Ui.DrawList;
        var fullScreen = new Rect(0, 0, screen.X, screen.Y);
        var clipping = false;
        Rect clip = fullScreen;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var wantClip = item.Clip != clip;
            if (wantClip)
            {
                if (clipping) Raylib.EndScissorMode();
                clip = item.Clip;
                clipping = clip != fullScreen && (clip.Width < screen.X || clip.Height < screen.Y);
                if (clipping) Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            // A turned widget draws in its laid-out place through the turn (about its pivot, and its parents').
            var turned = !item.Turn.IsNone;
            if (turned)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(item.Turn.Offset.X, item.Turn.Offset.Y, 0);
                Rlgl.Rotatef(item.Turn.Degrees, 0, 0, 1);
            }
            switch (item.Graphic)
            {
                case EImage img: DrawImage(img, item); break;
                case Text text: DrawText(world, text, item, turned); break;
            }
            if (turned) Rlgl.PopMatrix();
        }
        if (clipping) Raylib.EndScissorMode();
    }

    private void DrawImage(EImage img, in UiDrawItem item)
    {
        var c = SceneRenderer.ToRaylib(item.Color);
        var r = item.ScreenRect;
        if (img.FillMethod == FillMethod.Radial)
        {
            var (start, end) = img.RadialAngles();
            if (end <= start) return;
            var radius = MathF.Min(r.Width, r.Height) * 0.5f;
            // Degrees clockwise from the top on screen; the library's angles run clockwise from +X.
            // A ring sweeps as an arc of itself (a loading wheel), anything else as a pie slice.
            if (img.Shape == ImageShape.Ring)
                Raylib.DrawRing(r.Center, MathF.Max(0, radius - img.CornerRadius * item.Scale), radius, start - 90f, end - 90f, 48, c);
            else
                Raylib.DrawCircleSector(r.Center, radius, start - 90f, end - 90f, 48, c);
            return;
        }
        var f = img.FilledRect(r);
        if (f.Width <= 0 || f.Height <= 0) return;
        var rr = new Rectangle(f.X, f.Y, f.Width, f.Height);
        if (img.Sprite != null)
        {
            var tex = textures.Named(img.Sprite, "sprites");
            var u = (f.X - r.X) / r.Width;
            var v = (f.Y - r.Y) / r.Height;
            var src = new Rectangle(u * tex.Width, v * tex.Height, f.Width / r.Width * tex.Width, f.Height / r.Height * tex.Height);
            Raylib.DrawTexturePro(tex, src, rr, Vector2.Zero, 0, c);
            return;
        }
        switch (img.Shape)
        {
            case ImageShape.Circle:
                Raylib.DrawCircleV(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, c);
                break;
            case ImageShape.Ring:
                var outer = MathF.Min(r.Width, r.Height) * 0.5f;
                Raylib.DrawRing(r.Center, MathF.Max(0, outer - img.CornerRadius * item.Scale), outer, 0, 360, 48, c);
                break;
            case ImageShape.RoundedRectangle:
                var shortSide = MathF.Max(1f, MathF.Min(f.Width, f.Height));
                Raylib.DrawRectangleRounded(rr, Math.Clamp(img.CornerRadius * item.Scale * 2f / shortSide, 0f, 1f), 6, c);
                break;
            default:
                Raylib.DrawRectangleRec(rr, c);
                break;
        }
    }

    private void DrawText(World world, Text text, in UiDrawItem item, bool turned)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        var s = item.Scale;
        var size = text.FontSize * s;
        var lineH = text.LineHeight * s;
        var r = item.ScreenRect;
        var total = lineH * lines.Count;
        var col = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) * 0.5f, _ => r.YMax - total };
        var c = SceneRenderer.ToRaylib(item.Color);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = text.LineWidths[i] * s;
            var x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) * 0.5f, _ => r.XMax - w };
            if (lines[i].Length > 0)
            {
                // Whole pixels keep upright letters crisp; turned ones are filtered anyway.
                var at = new Vector2(x, y + (lineH - size) * 0.5f);
                if (!turned) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                Raylib.DrawTextEx(font.Font, lines[i], at, size, font.Spacing(size), c);
            }
            y += lineH;
        }
        var field = world.Ui.FocusedInput;
        if (field != null && field.TextComponent == text && (int)(world.Time.UnscaledTime * 2) % 2 == 0)
        {
            var line = lines[0];
            var w0 = text.LineWidths[0] * s;
            var x0 = col switch { 0 => r.X, 1 => r.X + (r.Width - w0) * 0.5f, _ => r.XMax - w0 };
            var caretX = x0 + font.Width(line.AsSpan(0, Math.Min(field.CaretPosition, line.Length)), size);
            var top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) * 0.5f, _ => r.YMax - total };
            Raylib.DrawRectangleRec(new Rectangle(caretX + 1, top + lineH * 0.1f, MathF.Max(1, s * 2), lineH * 0.8f), c);
        }
    }
}
