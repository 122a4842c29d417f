using System.Numerics;
using Raylib_cs;
using FourBanners.Engine;
using EPad = FourBanners.Engine.GamepadButton;
using RPad = Raylib_cs.GamepadButton;

namespace FourBanners.Desktop;

/// <summary>Copies the window's keyboard, mouse and gamepad into a world's input state before each frame.</summary>
internal static class RaylibInput
{
    /// <summary>Each game key and the window's key code for it.</summary>
    public static readonly (Key Key, KeyboardKey Code)[] Keys = BuildKeys();

    public static readonly (EPad Button, RPad Code)[] Pad =
    [
        (EPad.South, RPad.RightFaceDown), (EPad.East, RPad.RightFaceRight), (EPad.West, RPad.RightFaceLeft),
        (EPad.North, RPad.RightFaceUp), (EPad.LeftBumper, RPad.LeftTrigger1), (EPad.RightBumper, RPad.RightTrigger1),
        (EPad.LeftTrigger, RPad.LeftTrigger2), (EPad.RightTrigger, RPad.RightTrigger2), (EPad.Start, RPad.MiddleRight),
        (EPad.Select, RPad.MiddleLeft), (EPad.LeftStick, RPad.LeftThumb), (EPad.RightStick, RPad.RightThumb),
        (EPad.DPadUp, RPad.LeftFaceUp), (EPad.DPadDown, RPad.LeftFaceDown), (EPad.DPadLeft, RPad.LeftFaceLeft),
        (EPad.DPadRight, RPad.LeftFaceRight),
    ];

    public const float StickDeadZone = 0.15f;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            if (name.StartsWith("Alpha")) name = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[name[5] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var code)) list.Add((key, code));
        }
        return list.ToArray();
    }

    private static bool IsHeld(KeyboardKey code) => Raylib.IsKeyDown(code);

    /// <summary>
    /// A key reads down while held, and also for the one frame after a tap that went down and up again
    /// between two frames (a quick tap on a slow frame), so the tap still presses its button once.
    /// </summary>
    public static void WriteKeys(InputState input, Func<KeyboardKey, bool> held, KeyTaps taps)
    {
        foreach (var (key, code) in Keys) input.SetKey(key, held(code) || taps.Tapped((int)code));
    }

    /// <summary>Stick axes with a dead zone, Y up positive.</summary>
    public static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, -y);
        return v.Length() < StickDeadZone ? Vector2.Zero : v;
    }

    public static void Read(InputState input, KeyTaps taps)
    {
        taps.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) taps.Add(k);
        WriteKeys(input, IsHeld, taps);
        input.SetPointer(0, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.Type((char)c);
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (b, code) in Pad) input.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, code));
            input.SetSticks(
                Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
                Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        }
    }
}

/// <summary>The keys that went down since the last frame, whether or not they are still held.</summary>
internal sealed class KeyTaps
{
    private readonly bool[] tapped = new bool[512];

    public void Clear() => Array.Clear(tapped);

    public void Add(int code)
    {
        if ((uint)code < (uint)tapped.Length) tapped[code] = true;
    }

    public bool Tapped(int code) => (uint)code < (uint)tapped.Length && tapped[code];
}
