using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// The on-screen stick. A press inside its area moves the stick's background there (a variable stick),
/// the handle follows the pointer up to the background's radius, and <see cref="Direction"/> gives
/// the pull in -1…1 with up positive. Keys or a gamepad feed <see cref="SetExternalInput"/>, which
/// counts only while no pointer holds the stick and the stick itself is active and enabled.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScriptableStick
{
    void IScriptableStick.SetScriptedValue(Vector2 value) => SetExternalInput(value);

    private Vector2 pointerValue;
    private Vector2 external;
    private Vector2 restPosition;
    private bool restKnown;

    public UiRect? Background { get; set; }
    public UiRect? Handle { get; set; }

    /// <summary>How far the handle travels, as a share of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Pulls shorter than this share of the range read as zero.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>Moves the background to where the press began; false keeps it fixed.</summary>
    public bool Variable { get; set; } = true;

    public bool IsHeld { get; private set; }
    public int PointerId { get; private set; } = -1;

    public Vector2 Direction
    {
        get
        {
            var v = IsHeld ? pointerValue : (IsActiveAndEnabled ? external : Vector2.Zero);
            var len = v.Length();
            if (len < DeadZone) return Vector2.Zero;
            return len > 1f ? v / len : v;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>The value from keys or a gamepad for this frame (the window sets it before each frame).</summary>
    public void SetExternalInput(Vector2 value) => external = value.LengthSquared() > 1 ? Vector2.Normalize(value) : value;

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<UiRect>() == null) GameObject.AddComponent<UiRect>();
        // The whole area takes presses, not just the drawn stick.
        if (GameObject.GetComponent<Graphic>() == null) GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
    }

    protected internal override void OnDisable() => Let();

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        PointerId = e.PointerId;
        if (Variable && Background != null)
        {
            if (!restKnown) { restPosition = Background.AnchoredPosition; restKnown = true; }
            var parent = Background.Transform.Parent?.GameObject.GetComponent<UiRect>();
            if (parent != null)
            {
                // Put the background's centre under the press, in its parent's anchor space.
                var scale = Background.Canvas?.ScaleFactor ?? 1f;
                var current = Background.ScreenRect.Center;
                Background.AnchoredPosition += (e.Position - current) / scale;
                Background.ScreenRect = Shift(Background.ScreenRect, e.Position - current);
            }
        }
        Follow(e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e) => Follow(e.Position);

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Let();

    private void Let()
    {
        IsHeld = false;
        PointerId = -1;
        pointerValue = Vector2.Zero;
        if (Variable && Background != null && restKnown) Background.AnchoredPosition = restPosition;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
    }

    private void Follow(Vector2 pointer)
    {
        var bg = Background ?? GetComponent<UiRect>()!;
        var r = bg.ScreenRect;
        var radius = MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f * HandleRange);
        var d = pointer - r.Center;
        var v = new Vector2(d.X, -d.Y) / radius;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        pointerValue = v;
        PlaceHandle();
    }

    /// <summary>Puts the handle where the current value points (the layout calls this, so keys move it too).</summary>
    internal void PlaceHandle()
    {
        if (Handle == null) return;
        var bg = Background ?? GetComponent<UiRect>()!;
        var v = IsHeld ? pointerValue : (IsActiveAndEnabled ? external : Vector2.Zero);
        var radius = MathF.Min(bg.Rect.Width, bg.Rect.Height) * 0.5f * HandleRange;
        Handle.AnchorMin = Handle.AnchorMax = Handle.Pivot = new Vector2(0.5f, 0.5f);
        Handle.AnchoredPosition = new Vector2(v.X, -v.Y) * radius;
    }

    private static Rect Shift(Rect r, Vector2 d) => new(r.X + d.X, r.Y + d.Y, r.Width, r.Height);
}

/// <summary>
/// The camera drag area: while a press that began on it is held, <see cref="Delta"/> is the pointer's
/// movement this frame in screen pixels (Y down). Presses that began on another widget never reach it.
/// </summary>
public sealed class TouchField : Component, IPointerDownHandler, IPointerUpHandler, IScriptableDrag
{
    private Vector2? scriptedDrag;
    private bool scriptedHold;

    /// <summary>A script's drag: the field reads as pressed and moved by <paramref name="pixels"/> for this frame.</summary>
    void IScriptableDrag.ScriptedDrag(Vector2 pixels)
    {
        scriptedDrag = pixels;
        if (!Pressed) { Pressed = true; scriptedHold = true; }
    }

    public bool Pressed { get; private set; }
    public int PointerId { get; private set; } = -1;
    public Vector2 Delta { get; private set; }
    public Vector2 PointerOld { get; private set; }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<UiRect>() == null) GameObject.AddComponent<UiRect>();
        if (GameObject.GetComponent<Graphic>() == null) GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
        Delta = Vector2.Zero;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        Pressed = false;
        PointerId = -1;
        Delta = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        Pressed = false;
        PointerId = -1;
        Delta = Vector2.Zero;
    }

    protected internal override void Update()
    {
        if (scriptedDrag is { } drag)
        {
            Delta = drag;
            scriptedDrag = null;
            return;
        }
        if (scriptedHold) { Pressed = false; scriptedHold = false; }
        if (!Pressed) { Delta = Vector2.Zero; return; }
        var p = World.Input.Pointer(PointerId);
        if (p == null) { Delta = Vector2.Zero; return; }
        Delta = p.Position - PointerOld;
        PointerOld = p.Position;
    }
}
