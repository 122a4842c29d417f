using System.Numerics;

namespace FourBanners.Engine;

/// <summary>A rectangle in pixels or canvas units; X and Y are its top-left corner, Y grows downward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public Rect Intersect(Rect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var w = MathF.Min(XMax, o.XMax) - x;
        var h = MathF.Min(YMax, o.YMax) - y;
        return new Rect(x, y, MathF.Max(0, w), MathF.Max(0, h));
    }

    public Rect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
}

/// <summary>
/// Where a widget sits inside its parent. Anchors (0…1 of the parent, from its top-left corner, Y down)
/// mark a reference point or, when min and max differ, a stretch; the pivot (0…1 of the widget) is the
/// point placed at the anchor plus <see cref="AnchoredPosition"/>; <see cref="SizeDelta"/> is the size
/// (or, when stretched, what is added to the stretched size). All in canvas units.
/// </summary>
public sealed class UiRect : Component
{
    private int partsStamp = -1;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Skipped with its children when drawing and hit testing (a world anchor off screen sets it).</summary>
    public bool Hidden { get; set; }

    /// <summary>The rectangle in canvas units, from the last layout.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The rectangle in screen pixels, from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The canvas this widget was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Works out <see cref="Rect"/> inside a parent rectangle.</summary>
    public Rect Compute(Rect parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>A fixed-size box anchored at one point of the parent with the same pivot (e.g. (1, 0) top-right).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    // The widget parts on this object, looked up again only when its component list changes.
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal LayoutGroup? layout;
    internal ScrollRect? scroll;
    internal WorldAnchor? anchor;
    internal Selectable? selectable;
    internal Joystick? joystick;
    internal bool hasHandler;

    internal void RefreshParts()
    {
        var comps = GameObject.Components;
        var stamp = comps.Count;
        // The component's own flag: a pooled copy waiting in its pool reads as destroyed, yet keeps its parts.
        if (stamp == partsStamp && (graphic == null || !graphic.destroyed)) return;
        partsStamp = stamp;
        graphic = null; group = null; layout = null; scroll = null; anchor = null; selectable = null; joystick = null; hasHandler = false;
        foreach (var c in comps)
        {
            if (c.destroyed) continue;
            switch (c)
            {
                case Graphic g: graphic ??= g; break;
                case CanvasGroup cg: group ??= cg; break;
                case LayoutGroup l: layout ??= l; break;
                case WorldAnchor w: anchor ??= w; break;
                case Joystick j: joystick ??= j; break;
            }
            if (c is ScrollRect s) scroll ??= s;
            if (c is Selectable sel) selectable ??= sel;
            if (c is IPointerHandler) hasHandler = true;
        }
    }
}
