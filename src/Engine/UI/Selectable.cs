namespace FourBanners.Engine;

/// <summary>A widget the player can use; not interactable, or under a group that is not, it ignores presses.</summary>
public abstract class Selectable : Component, IDumpValues
{
    public bool Interactable { get; set; } = true;

    /// <summary>Colour multipliers of the graphic on the same object by state.</summary>
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.7f);

    /// <summary>Held down by a pointer or a mapped key right now.</summary>
    public bool IsPressed { get; internal set; }

    public Color Tint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>Interactable, enabled, active, and no group above it switches interaction off.</summary>
    public bool IsInteractable() => Interactable && UiSystem.GatesOpen(this);

    /// <summary>Whether the player could use it right now; widgets with a value add it.</summary>
    public virtual void DumpValues(DumpValues values) => values.Add("interactable", IsInteractable());

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<UiRect>() == null) GameObject.AddComponent<UiRect>();
    }

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>A press-and-release button with click, down and up events.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IScriptablePress
{
    void IScriptablePress.ScriptedPress(bool down)
    {
        if (down) Press();
        else Release();
    }

    void IScriptablePress.ScriptedClick() => Click();

    public UiEvent OnClick { get; } = new();
    public UiEvent OnPointerDown { get; } = new();
    public UiEvent OnPointerUp { get; } = new();

    /// <summary>Clicks the button as the player would: nothing happens unless it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        Clicked();
        return true;
    }

    /// <summary>Presses it down as a pointer would (a mapped key, a test).</summary>
    public bool Press() => World.Ui.Press(GameObject);

    /// <summary>Lets it go; a release after a press on it clicks it.</summary>
    public bool Release() => World.Ui.Release(GameObject);

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        IsPressed = true;
        OnPointerDown.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        OnPointerUp.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Clicked();

    // The button's own listeners first, then the world hears of it (the click sound).
    private void Clicked()
    {
        OnClick.Invoke();
        World.Ui.RaiseButtonClicked(this);
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum set by dragging along the bar. Its fill rectangle is stretched
/// to the value and its handle placed at it on every layout.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; }
    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public override void DumpValues(DumpValues values)
    {
        base.DumpValues(values);
        values.Add("value", value);
    }

    /// <summary>Sets the value without calling the listeners (loading a saved setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    void IDragHandler.OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(System.Numerics.Vector2 p)
    {
        var r = GetComponent<UiRect>()!.ScreenRect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.XMax - p.X) / r.Width,
            SliderDirection.BottomToTop => (r.YMax - p.Y) / r.Height,
            _ => (p.Y - r.Y) / r.Height,
        };
        if (float.IsFinite(t)) NormalizedValue = t;
    }

    /// <summary>Places the fill and the handle for the current value (the layout calls this).</summary>
    internal void ArrangeParts()
    {
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // Screen Y grows downward, so "bottom to top" fills from the high-Y edge.
        if (FillRect != null)
        {
            FillRect.AnchorMin = horizontal ? new(reversed ? 1 - t : 0, 0) : new(0, reversed ? 1 - t : 0);
            FillRect.AnchorMax = horizontal ? new(reversed ? 1 : t, 1) : new(1, reversed ? 1 : t);
            FillRect.AnchoredPosition = default;
            FillRect.SizeDelta = default;
        }
        if (HandleRect != null)
        {
            var a = horizontal ? new System.Numerics.Vector2(reversed ? 1 - t : t, 0.5f) : new System.Numerics.Vector2(0.5f, reversed ? 1 - t : t);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = a;
            HandleRect.Pivot = new(0.5f, 0.5f);
            HandleRect.AnchoredPosition = default;
        }
    }
}
