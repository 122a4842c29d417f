using FourBanners.Engine;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// Keeps a label inside its rectangle: the largest size up to <see cref="maxSize"/> at which its words,
/// wrapped at the rectangle's width by the UI's own text measurement, fit its width and height. Refits
/// when the words or the rectangle change (a wallet that grows a digit, a longer skill name).
/// </summary>
public sealed class FitText : Component
{
    public float maxSize = 18f, minSize = 8f;

    private Text? text;
    private UiRect? rect;
    private string fitted = "";
    private float fittedWidth = -1, fittedHeight = -1;
    private ITextMeasurer? fittedWith;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        rect = GetComponent<UiRect>();
        if (text != null) text.Wrap = true;
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (text == null || rect == null) return;
        var r = rect.Rect;
        var measurer = World.Ui.TextMeasurer;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (ReferenceEquals(fitted, text.Content) && fittedWidth == r.Width && fittedHeight == r.Height && fittedWith == measurer) return;
        fitted = text.Content;
        fittedWidth = r.Width;
        fittedHeight = r.Height;
        fittedWith = measurer;
        var size = maxSize;
        while (size > minSize && !Fits(measurer, text.Content, size, r.Width, r.Height)) size -= 0.5f;
        text.FontSize = size;
    }

    /// <summary>Whether <paramref name="content"/> wrapped at <paramref name="width"/> fits the box at <paramref name="size"/>.</summary>
    /// <remarks>
    /// Words are the runs between single spaces (runs of spaces are kept: an empty word is one more
    /// space, as the label draws them). A line is always a stretch of its paragraph, measured in place,
    /// so a refit on every change of a bar's numbers makes no garbage.
    /// </remarks>
    public static bool Fits(ITextMeasurer m, string content, float size, float width, float height)
    {
        var lines = 0;
        var text = content.AsSpan();
        while (true)
        {
            var nl = text.IndexOf('\n');
            var paragraph = nl < 0 ? text : text[..nl];
            // The line so far is paragraph[lineStart..lineEnd]; an empty line starts at the next word.
            int lineStart = 0, lineEnd = 0, wordStart = 0;
            while (true)
            {
                var space = paragraph[wordStart..].IndexOf(' ');
                var wordEnd = space < 0 ? paragraph.Length : wordStart + space;
                if (m.Width(paragraph[wordStart..wordEnd], size) > width) return false;
                var from = lineEnd == lineStart ? wordStart : lineStart;
                if (m.Width(paragraph[from..wordEnd], size) <= width) lineStart = from;
                else
                {
                    lines++;
                    lineStart = wordStart;
                }
                lineEnd = wordEnd;
                if (space < 0) break;
                wordStart = wordEnd + 1;
            }
            lines++;
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        return lines * m.LineHeight(size) <= height;
    }
}
