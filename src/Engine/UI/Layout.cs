using System.Numerics;

namespace FourBanners.Engine;

/// <summary>Arranges its object's children (cards under a list's content object) on every layout.</summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Space between the edges and the children: left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }
    public float Spacing { get; set; } = 8f;

    /// <summary>Grows or shrinks its own height to fit the children (a scroll list's content).</summary>
    public bool FitHeight { get; set; } = true;

    protected readonly List<UiRect> children = new();

    /// <summary>Places the children inside <paramref name="self"/> and returns the height they need.</summary>
    internal abstract float Arrange(UiRect self, Rect own);

    protected void CollectChildren()
    {
        children.Clear();
        // Runs on every layout: an index loop, as foreach over the read-only list would box its enumerator.
        var all = Transform.Children;
        for (var i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.GameObject.ActiveSelf) continue;
            var r = t.GameObject.GetComponent<UiRect>();
            if (r != null) children.Add(r);
        }
    }
}

/// <summary>Stacks the children top to bottom, each its own height, as wide as the list.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public bool StretchWidth { get; set; } = true;

    internal override float Arrange(UiRect self, Rect own)
    {
        CollectChildren();
        var y = Padding.Y;
        foreach (var c in children)
        {
            var h = c.SizeDelta.Y;
            if (StretchWidth)
            {
                c.AnchorMin = new Vector2(0, 0);
                c.AnchorMax = new Vector2(1, 0);
                c.SizeDelta = new Vector2(-(Padding.X + Padding.Z), h);
                c.Pivot = new Vector2(0, 0);
                c.AnchoredPosition = new Vector2(Padding.X, y);
            }
            else
            {
                c.AnchorMin = c.AnchorMax = c.Pivot = Vector2.Zero;
                c.AnchoredPosition = new Vector2(Padding.X, y);
            }
            y += h + Spacing;
        }
        if (children.Count > 0) y -= Spacing;
        return y + Padding.W;
    }
}

/// <summary>Fills rows left to right with fixed-size cells, a set number of columns (or as many as fit).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public int ColumnsFor(float width)
    {
        if (Columns > 0) return Columns;
        var inner = width - Padding.X - Padding.Z;
        return Math.Max(1, (int)((inner + Spacing) / (CellSize.X + Spacing)));
    }

    internal override float Arrange(UiRect self, Rect own)
    {
        CollectChildren();
        var cols = ColumnsFor(own.Width);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.AnchorMin = c.AnchorMax = c.Pivot = Vector2.Zero;
            c.SizeDelta = CellSize;
            c.AnchoredPosition = new Vector2(Padding.X + i % cols * (CellSize.X + Spacing), Padding.Y + i / cols * (CellSize.Y + Spacing));
        }
        var rows = (children.Count + cols - 1) / cols;
        return Padding.Y + Padding.W + (rows > 0 ? rows * CellSize.Y + (rows - 1) * Spacing : 0);
    }
}

/// <summary>
/// A window onto a taller (or wider) content object: dragging or the mouse wheel moves the content,
/// kept within its edges; widgets outside the viewport are clipped.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IDragHandler
{
    public UiRect? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is scrolled, in canvas units (0 at the top/left).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get { var range = MaxOffset.Y; return range > 0 ? Offset.Y / range : 0f; }
        set => Offset = new Vector2(Offset.X, MaxOffset.Y * Math.Clamp(value, 0f, 1f));
    }

    public Vector2 MaxOffset { get; private set; }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<UiRect>() == null) GameObject.AddComponent<UiRect>();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) { }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        var scale = GetComponent<UiRect>()!.Canvas?.ScaleFactor ?? 1f;
        ScrollBy(-e.Delta / scale);
    }

    public void ScrollBy(Vector2 canvasUnits) =>
        Offset = new Vector2(Horizontal ? Offset.X + canvasUnits.X : Offset.X, Vertical ? Offset.Y + canvasUnits.Y : Offset.Y);

    /// <summary>Clamps the offset and moves the content for this layout.</summary>
    internal void ArrangeContent(Rect viewport)
    {
        if (Content == null) return;
        var size = Content.SizeDelta;
        // A content stretched across the viewport's width keeps that width.
        var width = Content.AnchorMin.X != Content.AnchorMax.X ? viewport.Width + size.X : size.X;
        MaxOffset = new Vector2(MathF.Max(0, width - viewport.Width), MathF.Max(0, size.Y - viewport.Height));
        Offset = Vector2.Clamp(Offset, Vector2.Zero, MaxOffset);
        Content.AnchorMin = new Vector2(Content.AnchorMin.X, 0);
        Content.AnchorMax = new Vector2(Content.AnchorMax.X, 0);
        Content.Pivot = new Vector2(Content.Pivot.X, 0);
        Content.AnchoredPosition = new Vector2(Content.AnchorMin.X != Content.AnchorMax.X ? 0 : -Offset.X, -Offset.Y);
    }
}

/// <summary>
/// Keeps a widget over a point of the 3D world (an overhead bar, a floating number): its rectangle is
/// moved to where the camera sees the target each frame and hidden while the target is behind the camera.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform? Target { get; set; }

    /// <summary>World point instead of a target (a floating number where a hit landed).</summary>
    public Vector3 WorldPoint { get; set; }
    public Vector3 WorldOffset { get; set; }

    /// <summary>Shift on screen after projecting, in canvas units (negative Y is up).</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>The camera to project with; null uses the scene's main camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Hidden when the target's renderer was not on screen last frame.</summary>
    public MeshRenderer? HideWithRenderer { get; set; }

    /// <summary>Distance from the camera, for sorting or scaling by the game.</summary>
    public float Depth { get; private set; }

    internal void Place(UiRect rect, float scale)
    {
        var cam = Camera ?? RenderRegistry.Of(World).MainCamera;
        var point = (Target != null && !Target.GameObject.IsDestroyed ? Target.Position : WorldPoint) + WorldOffset;
        if (cam == null) { rect.Hidden = true; return; }
        var s = cam.WorldToScreen(point);
        Depth = s.Z;
        rect.Hidden = s.Z <= 0 || (HideWithRenderer != null && !HideWithRenderer.IsVisibleOnScreen);
        if (rect.Hidden) return;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(s.X, s.Y) / scale + ScreenOffset;
    }
}
