/*
 * Keeps the latest raw level of keys, gamepad buttons, sticks and pointers, and finds presses and
 * releases by comparing it with a copy taken at the end of the previous frame. Input is written
 * first, then BeginFrame works out the pointer edges and hands over queued text and scroll, game
 * code reads, and EndFrame stores the baseline for the next comparison. Key and gamepad edges are
 * instead computed on each read, so they rely on EndFrame running once per frame. Only the last
 * level written counts: a key set down and up again between two frames shows no edge.
 */
using System.Numerics;

namespace FourBanners.Engine;

/// <summary>Keys the game reads; the window maps its own key codes onto these.</summary>
public enum Key
{
    /// <summary>
    /// The values are used as array indexes, so they must run from 0 without gaps. None stays first
    /// because the input script's error text skips the first name when it lists the keys.
    /// </summary>
    None, Space, Escape, Enter, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Left, Right, Up, Down, Delete, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Values index the pad arrays directly, so they must stay contiguous from 0.
/// </summary>
public enum GamepadButton
{
    South, East, West, North, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Start, Select, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>One pointer (mouse or touch): where it is, whether it is down, and this frame's edges.</summary>
public sealed class PointerState
{
    public int Id { get; init; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool Down { get; internal set; }
    public bool Pressed { get; internal set; }
    public bool Released { get; internal set; }
    /// <summary>
    /// Down as it stood at the last EndFrame; false on a new pointer, so one that arrives already
    /// down counts as pressed.
    /// </summary>
    internal bool wasDown;
    internal Vector2 lastPosition;
}

/// <summary>
/// Keys, pointers, gamepad and axes as the frame sees them. The window or the runner writes the raw
/// state before a frame; edges (pressed / released this frame) are worked out at the frame's start.
/// </summary>
public sealed class InputState : IWorldSystem
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] previousKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pads = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] previousPads = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly List<PointerState> pointers = new();
    /// <summary>
    /// Characters wait here until the next BeginFrame, so one that arrives mid-frame is kept for
    /// the following frame.
    /// </summary>
    private readonly List<char> typed = new();
    private readonly List<char> typedThisFrame = new();

    public IReadOnlyList<PointerState> Pointers => pointers;
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float ScrollWheel { get; private set; }
    private float pendingScroll;

    /// <summary>Characters typed during the frame (for text inputs).</summary>
    public IReadOnlyList<char> TypedCharacters => typedThisFrame;

    // Feeding -----------------------------------------------------------------------------------

    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public void SetGamepadButton(GamepadButton b, bool down) => pads[(int)b] = down;
    public void SetSticks(Vector2 left, Vector2 right) { LeftStick = left; RightStick = right; }
    public void Type(char c) => typed.Add(c);
    public void Scroll(float amount) => pendingScroll += amount;

    public void SetPointer(int id, Vector2 position, bool down)
    {
        var p = Pointer(id) ?? AddPointer(id, position);
        p.Position = position;
        p.Down = down;
    }

    /// <summary>
    /// A pointer that is still down stays in the list. Its Released edge is seen only if a
    /// BeginFrame runs between the release and this call.
    /// </summary>
    public void RemovePointer(int id) => pointers.RemoveAll(p => p.Id == id && !p.Down);

    private PointerState AddPointer(int id, Vector2 position)
    {
        // Starting lastPosition at the same point keeps the first Delta from measuring a jump from
        // (0, 0).
        var p = new PointerState { Id = id, Position = position, lastPosition = position };
        pointers.Add(p);
        return p;
    }

    public PointerState? Pointer(int id)
    {
        foreach (var p in pointers)
            if (p.Id == id) return p;
        return null;
    }

    // Reading -----------------------------------------------------------------------------------

    public bool GetKey(Key key) => keys[(int)key];
    /// <summary>
    /// True for the whole first frame of a hold; EndFrame then copies the level, so the next frame
    /// gives false.
    /// </summary>
    public bool GetKeyDown(Key key) => keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];
    public bool GetButton(GamepadButton b) => pads[(int)b];
    public bool GetButtonDown(GamepadButton b) => pads[(int)b] && !previousPads[(int)b];
    public bool GetButtonUp(GamepadButton b) => !pads[(int)b] && previousPads[(int)b];

    /// <summary>The back key of the device: Escape, or the gamepad's Select.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetButtonDown(GamepadButton.Select);

    /// <summary>"Horizontal" (A/D, arrows, left stick X) or "Vertical" (S/W, arrows, left stick Y), -1…1.</summary>
    public float GetAxis(string axis)
    {
        float keyValue, stick;
        switch (axis)
        {
            case "Horizontal":
                // Opposite directions cancel: D with Left gives 1 - 1 = 0, while D with Right
                // still gives 1.
                keyValue = (GetKey(Key.D) || GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.Left) ? 1 : 0);
                stick = LeftStick.X;
                break;
            case "Vertical":
                keyValue = (GetKey(Key.W) || GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.Down) ? 1 : 0);
                stick = LeftStick.Y;
                break;
            default:
                throw new ArgumentException($"unknown axis '{axis}'; the axes are Horizontal and Vertical", nameof(axis));
        }
        // The stronger source wins and a tie goes to the keys: stick 0.4 with D held gives 1,
        // stick 0.4 with no key gives 0.4.
        return Math.Clamp(MathF.Abs(stick) > MathF.Abs(keyValue) ? stick : keyValue, -1f, 1f);
    }

    // Frame edges -------------------------------------------------------------------------------

    void IWorldSystem.BeginFrame(float unscaledDelta)
    {
        foreach (var p in pointers)
        {
            p.Pressed = p.Down && !p.wasDown;
            p.Released = !p.Down && p.wasDown;
            // A touch can land far from where the pointer last was, so the frame of the press
            // reports no movement and the jump is not taken for a drag.
            p.Delta = p.Pressed ? Vector2.Zero : p.Position - p.lastPosition;
        }
        typedThisFrame.Clear();
        // Copied before the queue is cleared, so each character shows up in exactly one frame.
        typedThisFrame.AddRange(typed);
        typed.Clear();
        ScrollWheel = pendingScroll;
        pendingScroll = 0;
    }

    void IWorldSystem.EndFrame()
    {
        // Copied, not swapped, because a held key is not written again and its level must survive
        // in the live array.
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(pads, previousPads, pads.Length);
        foreach (var p in pointers)
        {
            p.wasDown = p.Down;
            p.lastPosition = p.Position;
        }
    }
}
