using System.Numerics;

namespace FourBanners.Engine;

/// <summary>What a widget learns about a pointer: which one, where it is and where its press began.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose widget took the press.</summary>
    public GameObject? PressTarget { get; internal set; }
}

/// <summary>Marks a component that takes pointer events; the hit widget's nearest such ancestor gets them.</summary>
public interface IPointerHandler { }

public interface IPointerDownHandler : IPointerHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IPointerHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A press and release on the same widget.</summary>
public interface IPointerClickHandler : IPointerHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Each frame a press that began on the widget is held.</summary>
public interface IDragHandler : IPointerHandler { void OnDrag(PointerEventData e); }

/// <summary>A list of listeners the game adds to and the widget calls (button clicks, value changes).</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Index loop: a listener may add or remove listeners while it runs.
        for (var i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>A list of listeners taking one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](value);
    }
}
