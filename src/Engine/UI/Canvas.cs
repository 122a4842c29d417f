using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// The root of a screen of widgets. Widgets are laid out in canvas units against
/// <see cref="ReferenceResolution"/>, scaled to the screen by a mix of the width and height ratios.
/// Canvases draw in <see cref="SortOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between mixes them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    private int sortOrder;

    /// <summary>Drawing and press order among canvases; a change takes effect at the next layout.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (GameObject != null) World.Ui.CanvasOrderChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; }

    internal int enableOrder;

    protected internal override void OnEnable() => World.Ui.AddCanvas(this);
    protected internal override void OnDisable() => World.Ui.RemoveCanvas(this);

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var lw = MathF.Log2(screen.X / reference.X);
        var lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    internal void Measure(Vector2 screen)
    {
        ScaleFactor = ScaleFor(screen, ReferenceResolution, MatchWidthOrHeight);
        Size = screen / ScaleFactor;
    }

    /// <summary>Makes a root object with a canvas and a full-screen rectangle.</summary>
    public static Canvas Create(World world, string name = "Canvas")
    {
        var go = world.Create(name);
        go.Tag = "Canvas";
        go.AddComponent<UiRect>().Stretch();
        return go.AddComponent<Canvas>();
    }
}

/// <summary>Fades a widget and its children together, and can stop them taking pointer presses.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every widget below it ignore presses (they still block the ones underneath).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets presses pass through every widget below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
