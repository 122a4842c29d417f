using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Desktop;

/// <summary>
/// Which key or gamepad button presses which on-screen button (by the button object's name), and which
/// keys and stick drive the on-screen joystick. The presses go through the widgets themselves, so a
/// button that is not interactable, on cooldown or hidden ignores its key just as it ignores the mouse.
/// </summary>
public sealed class ControlBindings
{
    public List<(Key Key, string Button)> Keys { get; } =
    [
        (Key.Space, "Jump"),
        (Key.LeftShift, "Roll"),
        (Key.RightShift, "Roll"),
        (Key.J, "Attack"),
        (Key.Alpha1, "FirstMagic"),
        (Key.Alpha2, "SecondMagic"),
        (Key.Alpha3, "ThirdMagic"),
        (Key.Alpha4, "UltimateMagic"),
        (Key.R, "UltimateMagic"),
        (Key.Q, "HealingPotion"),
        (Key.E, "ManaPotion"),
    ];

    public List<(GamepadButton Button, string Target)> Pad { get; } =
    [
        (GamepadButton.South, "Jump"),
        (GamepadButton.East, "Roll"),
        (GamepadButton.West, "Attack"),
        (GamepadButton.LeftBumper, "FirstMagic"),
        (GamepadButton.RightBumper, "SecondMagic"),
        (GamepadButton.North, "ThirdMagic"),
        (GamepadButton.RightTrigger, "UltimateMagic"),
        (GamepadButton.DPadLeft, "HealingPotion"),
        (GamepadButton.DPadRight, "ManaPotion"),
    ];

    /// <summary>The joystick's value from the movement keys (WASD and arrows) and the left stick, -1…1, up positive.</summary>
    public static Vector2 MoveValue(InputState input)
    {
        var keys = new Vector2(
            (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1 : 0),
            (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1 : 0) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1 : 0));
        var stick = input.LeftStick;
        var v = stick.LengthSquared() > keys.LengthSquared() ? stick : keys;
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }
}

/// <summary>
/// Applies the bindings to a world once per frame, after the window has written the raw key state:
/// edges of bound keys press and release the named buttons, the movement keys feed the joystick.
/// Buttons are looked up by name only when a bound key changes, and the joystick once per scene.
/// </summary>
public sealed class ControlMapper
{
    private readonly ControlBindings bindings;
    private readonly Dictionary<string, GameObject?> found = new();
    private readonly HashSet<string> heldNames = new();
    private readonly List<string> releasing = new();
    private Joystick? joystick;
    private int joystickScene = int.MinValue;
    private int lookupScene = int.MinValue;

    public ControlMapper(ControlBindings? bindings = null) => this.bindings = bindings ?? new ControlBindings();

    /// <summary>Call between writing the raw input and stepping the world.</summary>
    public void Apply(World world, InputState raw)
    {
        var scene = world.Scenes.ActiveIndex;
        if (scene != lookupScene) { found.Clear(); lookupScene = scene; }

        // While a text box has the keys (the chat), typing must not also run, jump or swing.
        var typing = world.Ui.FocusedInput != null;
        foreach (var (key, name) in bindings.Keys) Edge(world, name, !typing && raw.GetKey(key));
        foreach (var (button, name) in bindings.Pad) Edge(world, name, !typing && raw.GetButton(button));

        // Release names no binding holds any more (two keys may share a button).
        releasing.Clear();
        foreach (var name in heldNames)
            if (typing || !AnyHeld(raw, name)) releasing.Add(name);
        foreach (var name in releasing)
        {
            heldNames.Remove(name);
            var go = Find(world, name);
            if (go != null) world.Ui.Release(go);
        }

        if (joystick == null || joystick.IsDestroyed || joystickScene != scene)
        {
            joystick = FindJoystick(world);
            joystickScene = scene;
        }
        joystick?.SetExternalInput(typing ? System.Numerics.Vector2.Zero : ControlBindings.MoveValue(raw));
    }

    private void Edge(World world, string name, bool down)
    {
        if (!down || heldNames.Contains(name)) return;
        var go = Find(world, name);
        // A key presses its button only where the mouse could: nothing drawn over it (the loading screen,
        // a menu on top) answers in its stead.
        if (go == null || world.Ui.Covered(go)) return;
        heldNames.Add(name);
        world.Ui.Press(go);
    }

    private bool AnyHeld(InputState raw, string name)
    {
        foreach (var (key, n) in bindings.Keys)
            if (n == name && raw.GetKey(key)) return true;
        foreach (var (b, n) in bindings.Pad)
            if (n == name && raw.GetButton(b)) return true;
        return false;
    }

    /// <summary>
    /// The button a key presses: a shown one before a hidden one of the same name, since a HUD may keep
    /// one group of buttons per hero class and show only the hero's own. A remembered button is looked
    /// up again once it hides, so a group shown later takes the key.
    /// </summary>
    private GameObject? Find(World world, string name)
    {
        if (found.TryGetValue(name, out var go) && go != null && !go.IsDestroyed && go.ActiveInHierarchy) return go;
        GameObject? hidden = null;
        go = null;
        foreach (var canvas in world.Ui.Canvases)
        {
            go = FindShown(canvas.Transform, name, ref hidden);
            if (go != null) break;
        }
        go ??= hidden;
        found[name] = go;
        return go;
    }

    private static GameObject? FindShown(Transform at, string name, ref GameObject? hidden)
    {
        if (at.Name == name)
        {
            if (at.GameObject.ActiveInHierarchy) return at.GameObject;
            hidden ??= at.GameObject;
        }
        for (var i = 0; i < at.ChildCount; i++)
        {
            var shown = FindShown(at.GetChild(i), name, ref hidden);
            if (shown != null) return shown;
        }
        return null;
    }

    private static Joystick? FindJoystick(World world)
    {
        foreach (var canvas in world.Ui.Canvases)
        {
            var j = canvas.GameObject.GetComponentInChildren<Joystick>();
            if (j != null) return j;
        }
        return null;
    }
}
