using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// Reads a laid-out canvas the way a player sees it: for every shown text, the plates drawn behind its
/// letters and what shows through them (the world behind the HUD may be as light as a bright sky or as
/// dark as night). A text is readable when it keeps the contrast on every colour it may sit on, and it
/// fits when its letters lie inside the plate that carries it.
/// </summary>
public static class HudReadability
{
    public readonly record struct Finding(string Text, string Content, string Problem);

    private static readonly Color[] Worlds = [Color.White, Color.Black];

    /// <summary>Every shown text of <paramref name="canvas"/> that is hard to read or spills out of its plate.</summary>
    public static List<Finding> Check(Canvas canvas)
    {
        var found = new List<Finding>();
        var order = new List<(Graphic Graphic, float Alpha)>();
        Collect(canvas.Transform, 1f, order);
        var measurer = canvas.World.Ui.TextMeasurer;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].Graphic is not Text text || text.Content.Length == 0) continue;
            var letters = LetterBox(text, measurer, canvas.ScaleFactor);
            var behind = new List<(Image Image, Color Color, bool Covers)>();
            for (var j = 0; j < i; j++)
                if (order[j].Graphic is Image img && Overlaps(img.Rect.ScreenRect, letters))
                    behind.Add((img, img.Color.WithAlpha(img.Color.A * order[j].Alpha), Covers(img, letters)));

            var fg = text.Color.WithAlpha(text.Color.A * order[i].Alpha);
            var worst = float.MaxValue;
            foreach (var bg in Backgrounds(behind))
                worst = Math.Min(worst, Contrast.Ratio(Contrast.Over(fg, bg), bg));
            if (worst < Contrast.Readable)
                found.Add(new Finding(text.GameObject.Name, text.Content, $"contrast {worst:0.00} : 1 on what it may sit on"));
            // The plate that carries a text is the last shape drawn under its letters; they must lie inside it.
            var carrier = behind.FindLastIndex(b => !Partial(b.Image));
            if (carrier >= 0 && !behind[carrier].Covers)
                found.Add(new Finding(text.GameObject.Name, text.Content, $"its letters spill out of '{behind[carrier].Image.GameObject.Name}'"));
        }
        return found;
    }

    /// <summary>
    /// The colours the letters may be drawn on: each world colour seen through every layer behind them. A
    /// layer that paints all of the letters' box changes every colour; one that paints only part of it (a
    /// bar's fill, a smaller shape) adds the colours with it to those without.
    /// </summary>
    private static List<Color> Backgrounds(List<(Image Image, Color Color, bool Covers)> behind)
    {
        var colours = new List<Color>(Worlds);
        foreach (var (_, color, covers) in behind)
        {
            var n = colours.Count;
            for (var k = 0; k < n; k++) colours.Add(Contrast.Over(color, colours[k]));
            if (covers) colours.RemoveRange(0, n);
        }
        return colours;
    }

    private static bool Partial(Image image) => image.FillMethod != FillMethod.None;

    /// <summary>Whether <paramref name="image"/> paints all of <paramref name="b"/> whatever its fill.</summary>
    private static bool Covers(Image image, Rect b)
    {
        if (Partial(image)) return false;
        var r = image.Rect.ScreenRect;
        if (b.X < r.X - 0.5f || b.Y < r.Y - 0.5f || b.XMax > r.XMax + 0.5f || b.YMax > r.YMax + 0.5f) return false;
        if (image.Shape is ImageShape.Circle or ImageShape.Ring)
        {
            var c = r.Center;
            var rx = r.Width / 2;
            var ry = r.Height / 2;
            foreach (var p in (ReadOnlySpan<Vector2>)[b.Min, new(b.XMax, b.Y), new(b.X, b.YMax), new(b.XMax, b.YMax)])
            {
                var d = new Vector2((p.X - c.X) / rx, (p.Y - c.Y) / ry);
                if (d.LengthSquared() > 1.0001f) return false;
            }
        }
        return true;
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The screen box of a text's letters: its lines' measured widths, placed by its alignment inside its rectangle.</summary>
    public static Rect LetterBox(Text text, ITextMeasurer measurer, float scale)
    {
        var r = text.Rect.ScreenRect;
        var width = 0f;
        foreach (var line in text.Lines) width = Math.Max(width, measurer.Width(line, text.FontSize));
        width *= scale;
        var height = Math.Max(1, text.Lines.Count) * measurer.LineHeight(text.FontSize) * scale;
        var a = text.Alignment;
        var x = a is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? r.X
            : a is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? r.XMax - width
            : r.Center.X - width / 2;
        var y = a is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? r.Y
            : a is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight ? r.YMax - height
            : r.Center.Y - height / 2;
        return new Rect(x, y, width, height);
    }

    /// <summary>Shown graphics in the order they are drawn, with the alpha of the groups above them.</summary>
    private static void Collect(Transform t, float alpha, List<(Graphic, float)> order)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<CanvasGroup>() is { } g) alpha *= g.Alpha;
        if (alpha <= 0f) return;
        if (t.GameObject.GetComponent<UiRect>() is { Hidden: true }) return;
        foreach (var c in t.GameObject.Components)
            if (c is Graphic gr && gr.Enabled && !gr.IsDestroyed) order.Add((gr, alpha));
        foreach (var child in t.Children) Collect(child, alpha, order);
    }
}
