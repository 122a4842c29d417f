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
    public static bool Fits(ITextMeasurer m, string content, float size, float width, float height)
    {
        var lines = 0;
        foreach (var paragraph in content.Split('\n'))
        {
            var line = "";
            // Runs of spaces are kept (an empty word is one more space), as the label draws them.
            foreach (var word in paragraph.Split(' '))
            {
                if (m.Width(word, size) > width) return false;
                var longer = line.Length == 0 ? word : line + " " + word;
                if (m.Width(longer, size) <= width) { line = longer; continue; }
                lines++;
                line = word;
            }
            lines++;
        }
        return lines * m.LineHeight(size) <= height;
    }
}
