using System.Numerics;
using Raylib_cs;
using FourBanners.Engine;
using EImage = FourBanners.Engine.Image;
using Rect = FourBanners.Engine.Rect;
using RColor = Raylib_cs.Color;

namespace FourBanners.Desktop;

/// <summary>
/// The TrueType font of the window: a system font when one is found, the library's own otherwise.
/// Also measures text for the engine's layout with the real glyph widths.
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

    private const int FirstCodepoint = 32;
    private readonly float[] advances;
    private readonly bool owned;

    public UiFont()
    {
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            // Latin, Latin-1 and Cyrillic cover the game's texts and players' nicknames.
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x400, 0x100)).ToArray();
            Font = Raylib.LoadFontEx(path, 48, codepoints, codepoints.Length);
            owned = Font.GlyphCount > 0;
        }
        if (!owned) Font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        Name = owned ? Path.GetFileNameWithoutExtension(path!) : "built-in";
        advances = new float[0x500 - FirstCodepoint];
        for (var c = FirstCodepoint; c < 0x500; c++) advances[c - FirstCodepoint] = Advance(c);
    }

    public Font Font { get; }
    public string Name { get; }
    public float Spacing(float size) => size / 24f;

    private unsafe float Advance(int codepoint)
    {
        var i = Raylib.GetGlyphIndex(Font, codepoint);
        var g = Font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
    }

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return 0;
        var scale = fontSize / Font.BaseSize;
        var w = 0f;
        foreach (var ch in text)
        {
            var c = (int)ch;
            w += c >= FirstCodepoint && c < 0x500 ? advances[c - FirstCodepoint] : advances['?' - FirstCodepoint];
        }
        return w * scale + Spacing(fontSize) * (text.Length - 1);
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
