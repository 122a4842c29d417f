using System.Numerics;

namespace FourBanners.Engine;

/// <summary>One thing to draw on the screen, in drawing order.</summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, Rect screenRect, Color color, Rect clip, float scale)
        : this(graphic, screenRect, color, clip, scale, UiTurn.None)
    {
    }

    public UiDrawItem(Graphic graphic, Rect screenRect, Color color, Rect clip, float scale, UiTurn turn)
    {
        Graphic = graphic;
        ScreenRect = screenRect;
        Color = color;
        Clip = clip;
        Scale = scale;
        Turn = turn;
    }

    public Graphic Graphic { get; }
    public Rect ScreenRect { get; }

    /// <summary>The graphic's colour with state tint and group alpha applied.</summary>
    public Color Color { get; }

    /// <summary>Pixels outside this are not drawn (scroll list viewports).</summary>
    public Rect Clip { get; }

    /// <summary>Screen pixels per canvas unit of its canvas (font sizes, corner radii).</summary>
    public float Scale { get; }

    /// <summary>How the widget's rotation and its parents' move <see cref="ScreenRect"/> on screen.</summary>
    public UiTurn Turn { get; }
}

/// <summary>
/// Lays out every canvas, routes pointers to widgets, and lists what to draw. Pointers are routed at
/// the start of a frame so components see this frame's presses in Update; the layout and the draw list
/// are refreshed at the end of the frame for the window to draw. Draw order is hierarchy order and the
/// top-most widget under a pointer (the last drawn) takes the press.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiDrawItem> drawList = new();
    private readonly List<(Graphic Graphic, Rect Clip, UiTurn Turn)> targets = new();
    private readonly Dictionary<int, PressRecord> presses = new();
    private readonly List<int> pressKeys = new();
    private readonly PointerEventData eventData = new();
    private int enableCounter;
    private bool canvasesSorted = true;
    private InputField? focused;

    private sealed class PressRecord
    {
        public GameObject? Hit;          // the widget object under the press (null: nothing)
        public Component? DownHandler;
        public Component? DragHandler;
        public Component? UpHandler;
        public Component? ClickHandler;
        public Vector2 PressPosition;
        public bool Virtual;             // pressed by a mapped key or a test, not a real pointer
    }

    public UiSystem(World world) => this.world = world;

    /// <summary>The screen (window) size in pixels; the window sets it, tests may too.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Any button of this world was clicked (after its own listeners ran): one place for the click sound.</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>Measures text; the window replaces it with its real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceMeasurer();

    public IReadOnlyList<UiDrawItem> DrawList => drawList;
    public IReadOnlyList<Canvas> Canvases => canvases;
    public InputField? FocusedInput => focused;

    // Canvases -----------------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        c.enableOrder = enableCounter++;
        canvases.Add(c);
        canvasesSorted = false;
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>A canvas changed its sort order: draw and hit order follow at the next layout.</summary>
    internal void SortOrderChanged() => canvasesSorted = false;

    // Frame hooks --------------------------------------------------------------------------------

    void IWorldSystem.BeginFrame(float unscaledDelta)
    {
        Layout();
        RoutePointers();
    }

    void IWorldSystem.EndFrame() => Layout();

    // Pointer state for the game -----------------------------------------------------------------

    /// <summary>True while pointer <paramref name="pointerId"/> is held after a press that began on a widget.</summary>
    public bool IsPointerCaptured(int pointerId) => presses.TryGetValue(pointerId, out var p) && p.Hit != null;

    /// <summary>The widget object a held pointer pressed, or null.</summary>
    public GameObject? PressedObject(int pointerId) => presses.TryGetValue(pointerId, out var p) ? p.Hit : null;

    /// <summary>True when a widget that takes presses lies under <paramref name="screen"/>.</summary>
    public bool IsOverWidget(Vector2 screen) => HitTest(screen) != null;

    /// <summary>
    /// True when a pointer press at the centre of <paramref name="target"/> would land on it (or on a part
    /// of it): nothing drawn over it takes the press. Keys and the gamepad press only what the mouse could.
    /// </summary>
    public bool PressReaches(GameObject target) => TopAtCentre(target) is { } hit && hit.Transform.IsChildOf(target.Transform);

    /// <summary>
    /// True when something outside <paramref name="target"/> lies over its centre and would take a press
    /// there. A widget not yet laid out (shown this frame) is not covered, only not reachable yet.
    /// </summary>
    public bool Covered(GameObject target) => TopAtCentre(target) is { } hit && !hit.Transform.IsChildOf(target.Transform);

    private Graphic? TopAtCentre(GameObject target) =>
        target.GetComponent<UiRect>() is { } rect ? HitTest(rect.ScreenRect.Center) : null;

    /// <summary>The top-most raycast target under a screen point.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var (g, clip, turn) = targets[i];
            var local = turn.IsNone ? screen : turn.Unapply(screen);
            if (g.Rect.ScreenRect.Contains(local) && clip.Contains(screen)) return g;
        }
        return null;
    }

    // Routing ------------------------------------------------------------------------------------

    private void RoutePointers()
    {
        var pointers = world.Input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Pressed) Begin(p.Id, p.Position, HitTest(p.Position)?.GameObject, false);
            if (presses.TryGetValue(p.Id, out var held) && !held.Virtual)
            {
                if (p.Down && !p.Pressed && held.DragHandler is IDragHandler && Open(held.DragHandler))
                    Send(held.DragHandler, Event(p.Id, p.Position, p.Delta, held), static (c, e) => ((IDragHandler)c).OnDrag(e), nameof(IDragHandler.OnDrag));
                if (!p.Down) End(p.Id, p.Position, HitTest(p.Position)?.GameObject, held);
            }
        }
        var wheel = world.Input.ScrollWheel;
        if (wheel != 0 && pointers.Count > 0)
        {
            var over = HitTest(pointers[0].Position);
            var scroll = over?.GameObject.GetComponentInParent<ScrollRect>();
            if (scroll != null && scroll.IsActiveAndEnabled) scroll.ScrollBy(new Vector2(0, -wheel * scroll.WheelStep));
        }
        // A pointer that vanished while held lets go of what it held.
        pressKeys.Clear();
        foreach (var id in presses.Keys) pressKeys.Add(id);
        foreach (var id in pressKeys)
        {
            var held = presses[id];
            if (!held.Virtual && world.Input.Pointer(id) == null) End(id, held.PressPosition, null, held);
        }
    }

    private void Begin(int pointerId, Vector2 position, GameObject? hit, bool isVirtual)
    {
        if (presses.TryGetValue(pointerId, out var old)) End(pointerId, position, null, old);
        if (focused != null && (hit == null || !hit.Transform.IsChildOf(focused.Transform))) focused.Blur();
        var press = new PressRecord
        {
            Hit = hit,
            PressPosition = position,
            Virtual = isVirtual,
            DownHandler = Handler<IPointerDownHandler>(hit),
            DragHandler = Handler<IDragHandler>(hit),
            UpHandler = Handler<IPointerUpHandler>(hit),
            ClickHandler = Handler<IPointerClickHandler>(hit),
        };
        // Gates: a handler that is not interactable now takes nothing from this press.
        if (press.DownHandler != null && !Open(press.DownHandler)) press.DownHandler = press.DragHandler = press.UpHandler = press.ClickHandler = null;
        if (press.ClickHandler != null && !Open(press.ClickHandler)) press.ClickHandler = null;
        presses[pointerId] = press;
        if (press.DownHandler is IPointerDownHandler)
            Send(press.DownHandler, Event(pointerId, position, Vector2.Zero, press), static (c, e) => ((IPointerDownHandler)c).OnPointerDown(e), nameof(IPointerDownHandler.OnPointerDown));
    }

    private void End(int pointerId, Vector2 position, GameObject? releasedOver, PressRecord press)
    {
        presses.Remove(pointerId);
        var e = Event(pointerId, position, Vector2.Zero, press);
        if (press.UpHandler is IPointerUpHandler && !press.UpHandler.IsDestroyed)
            Send(press.UpHandler, e, static (c, e) => ((IPointerUpHandler)c).OnPointerUp(e), nameof(IPointerUpHandler.OnPointerUp));
        if (press.ClickHandler is IPointerClickHandler && Open(press.ClickHandler)
            && Handler<IPointerClickHandler>(releasedOver) == press.ClickHandler)
            Send(press.ClickHandler, e, static (c, e) => ((IPointerClickHandler)c).OnPointerClick(e), nameof(IPointerClickHandler.OnPointerClick));
    }

    // A widget's listeners are game code: one that throws is logged against the widget, and the
    // pointer's press record stays consistent for the rest of the frame.
    private void Send(Component handler, PointerEventData e, Action<Component, PointerEventData> call, string hook)
    {
        try { call(handler, e); }
        catch (Exception ex) { world.Lifecycle.Fault(handler, hook, ex); }
    }

    private PointerEventData Event(int pointerId, Vector2 position, Vector2 delta, PressRecord press)
    {
        eventData.PointerId = pointerId;
        eventData.Position = position;
        eventData.Delta = delta;
        eventData.PressPosition = press.PressPosition;
        eventData.PressTarget = press.Hit;
        return eventData;
    }

    /// <summary>The nearest component on the object or its parents that takes this kind of event.</summary>
    private static Component? Handler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && !components[i].IsDestroyed && components[i].Enabled) return components[i];
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>True when a widget component may take input: alive, enabled, active, and no group above it closed.</summary>
    public static bool GatesOpen(Component c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    private static bool Open(Component c) => c is Selectable s ? s.IsInteractable() : GatesOpen(c);

    // Presses from keys, the gamepad and tests ---------------------------------------------------

    private const int VirtualPointerBase = 1000;
    private readonly Dictionary<GameObject, int> virtualIds = new();

    /// <summary>
    /// Presses the widget on <paramref name="target"/> as a pointer would, through the same gates
    /// (a mapped key, a test). False when nothing there took the press.
    /// </summary>
    public bool Press(GameObject target)
    {
        if (!virtualIds.TryGetValue(target, out var id))
        {
            id = VirtualPointerBase + virtualIds.Count;
            virtualIds[target] = id;
        }
        var centre = target.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;
        Begin(id, centre, target, true);
        return presses.TryGetValue(id, out var p) && p.DownHandler != null;
    }

    /// <summary>Lets go of a widget pressed by <see cref="Press"/>; over the same widget that is a click.</summary>
    public bool Release(GameObject target)
    {
        if (!virtualIds.TryGetValue(target, out var id) || !presses.TryGetValue(id, out var press)) return false;
        End(id, press.PressPosition, target, press);
        return true;
    }

    // Focus ------------------------------------------------------------------------------------------

    internal void SetFocus(InputField f)
    {
        if (focused != null && focused != f) focused.Blur();
        focused = f;
    }

    internal void ClearFocus(InputField f)
    {
        if (focused != f) return;
        focused = null;
        TypingEndedFrame = world.Time.FrameCount;
    }

    /// <summary>
    /// The frame in which the last text field let go of the keys (Enter, Escape, a press elsewhere): a key that
    /// ended the typing in that frame is the field's, not the screen's.
    /// </summary>
    public long TypingEndedFrame { get; private set; } = -1;

    /// <summary>A text field has the keys, or gave them up this frame.</summary>
    public bool Typing => focused != null || TypingEndedFrame == world.Time.FrameCount;

    // Layout and the draw list -------------------------------------------------------------------

    /// <summary>Lays out every canvas for the current screen size and rebuilds the draw list.</summary>
    public void Layout()
    {
        if (!canvasesSorted)
        {
            canvases.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.enableOrder.CompareTo(b.enableOrder));
            canvasesSorted = true;
        }
        drawList.Clear();
        targets.Clear();
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas under another canvas is laid out as part of its parent.
            if (canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() != null) continue;
            canvas.Measure(ScreenSize);
            var own = new Rect(0, 0, canvas.Size.X, canvas.Size.Y);
            Visit(canvas.GameObject, canvas, own, 1f, screen, true, UiTurn.None, isCanvasRoot: true);
        }
    }

    private void Visit(GameObject go, Canvas canvas, Rect parentRect, float alpha, Rect clip, bool blocks, UiTurn turn, bool isCanvasRoot = false)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rect = go.GetComponent<UiRect>();
        var scale = canvas.ScaleFactor;
        Rect own = parentRect;
        if (rect != null)
        {
            rect.RefreshParts();
            rect.Canvas = canvas;
            if (rect.anchor != null && rect.anchor.Enabled) rect.anchor.Place(rect, scale);
            own = isCanvasRoot ? parentRect : rect.Compute(parentRect);
            rect.Rect = own;
            rect.ScreenRect = own.Scaled(scale);
            if (rect.Hidden) return;
            if (rect.group != null)
            {
                alpha *= Math.Clamp(rect.group.Alpha, 0f, 1f);
                blocks &= rect.group.BlocksRaycasts;
            }
            rect.joystick?.PlaceHandle();
            if (rect.selectable is Slider slider) slider.ArrangeParts();
            else if (rect.selectable is InputField field) field.SyncTexts();
            if (rect.layout != null && rect.layout.Enabled)
            {
                var needed = rect.layout.Arrange(rect, own);
                if (rect.layout.FitHeight && MathF.Abs(rect.SizeDelta.Y - needed) > 0.01f && rect.AnchorMin.Y == rect.AnchorMax.Y)
                {
                    rect.SizeDelta = new Vector2(rect.SizeDelta.X, needed);
                    own = rect.Compute(parentRect);
                    rect.Rect = own;
                    rect.ScreenRect = own.Scaled(scale);
                }
            }
            // A widget turns about its pivot, carrying its children with it; layout stays unturned.
            if (!isCanvasRoot)
            {
                var degrees = UiTurn.ScreenDegrees(go.Transform.LocalRotation);
                if (degrees != 0f) turn = turn.Then(degrees, rect.ScreenRect.Min + rect.Pivot * rect.ScreenRect.Size);
            }
            if (rect.graphic is { } g && g.Enabled)
            {
                if (g is Text text) text.LayoutLines(TextMeasurer, own.Width);
                var color = g.Color;
                if (rect.selectable != null) color *= rect.selectable.Tint;
                color = color.WithAlpha(color.A * alpha);
                if (color.A > 0.001f) drawList.Add(new UiDrawItem(g, rect.ScreenRect, color, clip, scale, turn));
                if (g.RaycastTarget && blocks) targets.Add((g, clip, turn));
            }
            if (rect.scroll != null && rect.scroll.Enabled)
            {
                rect.scroll.ArrangeContent(own);
                clip = clip.Intersect(rect.ScreenRect);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            var nested = child.GetComponent<Canvas>();
            Visit(child, nested != null && nested.Enabled ? nested : canvas, own, alpha, clip, blocks, turn);
        }
    }
}
