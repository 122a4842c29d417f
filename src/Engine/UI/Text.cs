namespace FourBanners.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Widths of text at a size; the engine guesses with a fixed advance, the window measures its real font.</summary>
public interface ITextMeasurer
{
    float Width(ReadOnlySpan<char> text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>Every character the same width: good enough to lay out text headless.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public float Advance { get; init; } = 0.55f;
    public float LineSpacing { get; init; } = 1.2f;
    public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;
    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}

/// <summary>A label: text in its rectangle at a size, colour and alignment, wrapped at the rectangle's width if asked.</summary>
public sealed class Text : Graphic, IDumpValues
{
    private string content = "";
    private readonly List<string> lines = new();
    private readonly List<float> widths = new();
    private string laidOutContent = "";
    private float laidOutWidth = -1, laidOutSize = -1;
    private bool laidOutWrap;
    private ITextMeasurer? laidOutMeasurer;

    public Text() => RaycastTarget = false;

    public void DumpValues(DumpValues values) => values.Add("text", content);

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; }

    /// <summary>The lines as laid out for the current rectangle (rebuilt only when something changed).</summary>
    public IReadOnlyList<string> Lines => lines;
    public IReadOnlyList<float> LineWidths => widths;
    public float LineHeight { get; private set; }

    /// <summary>Height of all the lines together, in canvas units.</summary>
    public float PreferredHeight => lines.Count * LineHeight;

    internal void LayoutLines(ITextMeasurer measurer, float width)
    {
        if (ReferenceEquals(laidOutContent, content) && laidOutWidth == width && laidOutSize == FontSize && laidOutWrap == Wrap && laidOutMeasurer == measurer && lines.Count > 0)
            return;
        laidOutContent = content;
        laidOutWidth = width;
        laidOutSize = FontSize;
        laidOutWrap = Wrap;
        laidOutMeasurer = measurer;
        lines.Clear();
        widths.Clear();
        LineHeight = measurer.LineHeight(FontSize);
        // Paragraphs by hand, not Split: a one-line text (a damage number) lays out with no new array.
        for (var from = 0; ;)
        {
            var nl = content.IndexOf('\n', from);
            var paragraph = nl < 0 ? (from == 0 ? content : content[from..]) : content[from..nl];
            from = nl + 1;
            if (!Wrap)
            {
                AddLine(measurer, paragraph);
                if (nl < 0) break;
                continue;
            }
            var start = 0;
            while (start <= paragraph.Length)
            {
                var end = FitEnd(measurer, paragraph, start, width);
                AddLine(measurer, paragraph[start..end].TrimEnd());
                if (end >= paragraph.Length) break;
                start = end;
                while (start < paragraph.Length && paragraph[start] == ' ') start++;
            }
            if (nl < 0) break;
        }
    }

    // The end of the longest run from start that fits, broken at a space where one exists.
    private int FitEnd(ITextMeasurer m, string s, int start, float width)
    {
        if (m.Width(s.AsSpan(start), FontSize) <= width) return s.Length;
        var lastSpace = -1;
        for (var i = start + 1; i <= s.Length; i++)
        {
            if (m.Width(s.AsSpan(start, i - start), FontSize) > width)
                return lastSpace > start ? lastSpace : Math.Max(start + 1, i - 1);
            if (i < s.Length && s[i] == ' ') lastSpace = i;
        }
        return s.Length;
    }

    private void AddLine(ITextMeasurer m, string line)
    {
        lines.Add(line);
        widths.Add(m.Width(line, FontSize));
    }
}
