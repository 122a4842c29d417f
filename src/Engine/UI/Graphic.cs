namespace FourBanners.Engine;

/// <summary>A widget that draws something in its rectangle; hit testing finds graphics that are raycast targets.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer presses (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect { get; private set; } = null!;

    protected internal override void Awake() => Rect = GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring }

/// <summary>
/// A coloured box, a sprite, or a drawn shape; a fill amount below 1 shows only part of it
/// (health bars fill horizontally, cooldowns sweep radially).
/// </summary>
public sealed class Image : Graphic, IDumpValues
{
    private float fillAmount = 1f;

    /// <summary>A sprite the window loads by name from the content images; null draws the colour alone.</summary>
    public string? Sprite { get; set; }
    public ImageShape Shape { get; set; }

    /// <summary>Corner radius for rounded rectangles, ring thickness for rings (canvas units).</summary>
    public float CornerRadius { get; set; } = 8f;

    public FillMethod FillMethod { get; set; }

    /// <summary>0…1: the shown part (from the left, the bottom, or clockwise from the top).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fills from the right (horizontal), the top (vertical), or anticlockwise (radial).</summary>
    public bool FillReversed { get; set; }

    public void DumpValues(DumpValues values)
    {
        values.Add("fill", fillAmount);
        values.Add("color", Color);
    }

    /// <summary>The part of <paramref name="r"/> a horizontal or vertical fill shows.</summary>
    public Rect FilledRect(Rect r)
    {
        var f = FillMethod == FillMethod.None ? 1f : fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillReversed ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : new Rect(r.X, r.Y, r.Width * f, r.Height),
            FillMethod.Vertical => FillReversed ? new Rect(r.X, r.Y, r.Width, r.Height * f) : new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f),
            _ => r,
        };
    }

    /// <summary>For a radial fill: the swept angles in degrees, clockwise from the top (0) — start and end.</summary>
    public (float Start, float End) RadialAngles() => FillReversed ? (360f - 360f * fillAmount, 360f) : (0f, 360f * fillAmount);
}
