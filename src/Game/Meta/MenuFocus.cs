using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Screens;

namespace FourBanners.Game.Meta;

/// <summary>
/// Keyboard and gamepad on every menu screen: the arrows or the pad's cross move a gold frame to the
/// nearest button in that direction, Tab to the next one in reading order, Enter or the pad's south button
/// presses it. Only buttons the mouse could press count (shown, interactable, not covered by a screen or
/// pop-up drawn over them), so the frame always stays on the screen in front. Card screens with keys of
/// their own (weapons, heroes) keep theirs while they are open.
/// </summary>
public sealed class MenuFocus : Component, IDumpValues
{
    public const string FrameName = "FocusFrame";

    public GameObject? frame;
    private readonly List<Button> candidates = new();
    private Button? focused;
    private bool typing;

    public Button? Focused => focused;

    protected override void Update()
    {
        var input = World.Input;
        // Keys typed into a text field are the field's, up to the release of the Enter that ended the typing.
        if (World.Ui.Typing) { typing = true; return; }
        if (typing)
        {
            // The release that ended the typing, or the key still held: both the field's.
            var released = input.GetKeyUp(Key.Enter);
            typing = input.GetKey(Key.Enter);
            if (released || typing) return;
        }
        var moved = Direction(input);
        var tab = input.GetKeyUp(Key.Tab);
        var press = input.GetKeyUp(Key.Enter) || input.GetButtonUp(GamepadButton.South);
        if (moved == Vector2.Zero && !tab && !press)
        {
            if (focused != null && !Reachable(focused)) Drop();
            return;
        }
        if (World.Objects.FindComponent<ScreenKeys>() is { IsActiveAndEnabled: true })
        {
            Drop();
            return;
        }
        Collect();
        if (focused != null && !candidates.Contains(focused)) focused = null;
        if (press && focused != null)
        {
            focused.Click();
            return;
        }
        if (candidates.Count == 0) { Drop(); return; }
        if (focused == null) focused = First();
        else if (tab) focused = candidates[(candidates.IndexOf(focused) + 1) % candidates.Count];
        else if (moved != Vector2.Zero) focused = Nearest(focused, moved) ?? focused;
        Show();
    }

    private static Vector2 Direction(InputState input)
    {
        if (input.GetKeyUp(Key.Right) || input.GetButtonUp(GamepadButton.DPadRight)) return new Vector2(1, 0);
        if (input.GetKeyUp(Key.Left) || input.GetButtonUp(GamepadButton.DPadLeft)) return new Vector2(-1, 0);
        // Screen y grows downward.
        if (input.GetKeyUp(Key.Down) || input.GetButtonUp(GamepadButton.DPadDown)) return new Vector2(0, 1);
        if (input.GetKeyUp(Key.Up) || input.GetButtonUp(GamepadButton.DPadUp)) return new Vector2(0, -1);
        return Vector2.Zero;
    }

    private void Collect()
    {
        candidates.Clear();
        foreach (var b in World.Objects.FindComponents<Button>())
            if (Reachable(b)) candidates.Add(b);
        // Reading order: rows top to bottom, then left to right.
        candidates.Sort((a, b) =>
        {
            var (pa, pb) = (Centre(a), Centre(b));
            var row = MathF.Abs(pa.Y - pb.Y) < 12f ? 0 : pa.Y.CompareTo(pb.Y);
            return row != 0 ? row : pa.X.CompareTo(pb.X);
        });
    }

    private bool Reachable(Button b)
    {
        return b.IsInteractable() && b.GameObject.ActiveInHierarchy && World.Ui.PressReaches(b.GameObject);
    }

    private Button First() => candidates[0];

    /// <summary>The button whose centre lies most nearly in <paramref name="way"/> from the focused one.</summary>
    private Button? Nearest(Button from, Vector2 way)
    {
        var here = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var d = Centre(b) - here;
            var along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            var score = along + across * 2f;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }

    private static Vector2 Centre(Button b) => b.GetComponent<UiRect>()!.ScreenRect.Center;

    private void Show()
    {
        if (frame == null || focused == null) return;
        var r = focused.GetComponent<UiRect>()!.ScreenRect;
        var scale = GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var rect = frame.GetComponent<UiRect>()!;
        rect.AnchoredPosition = new Vector2(r.X - 5, r.Y - 5) / scale;
        rect.SizeDelta = new Vector2(r.Width + 10, r.Height + 10) / scale;
        frame.SetActive(true);
    }

    private void Drop()
    {
        focused = null;
        frame?.SetActive(false);
    }

    public void DumpValues(DumpValues values) => values.Add("focused", focused?.Name ?? "");

    /// <summary>The focus on its own top canvas (a frame that takes no presses) for the menu scene.</summary>
    public static MenuFocus Build(World world)
    {
        var canvas = Canvas.Create(world, "FocusCanvas");
        canvas.SortOrder = 50;
        var frame = world.Create(FrameName, canvas.Transform);
        // Placed in screen pixels from the top-left corner each time the focus moves.
        frame.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); });
        // Four gold edges: the button shows through the middle.
        foreach (var (name, min, max, size) in new[]
        {
            ("Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 4)), ("Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 4)),
            ("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(4, 0)), ("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(4, 0)),
        })
        {
            var edge = world.Create(name, frame.Transform);
            edge.AddComponent<UiRect>(r => { r.AnchorMin = min; r.AnchorMax = max; r.Pivot = (min + max) / 2; r.SizeDelta = size; });
            edge.AddComponent<Image>(i => { i.Color = Scenes.UiKit.Gold; i.RaycastTarget = false; });
        }
        frame.SetActive(false);
        return canvas.GameObject.AddComponent<MenuFocus>(f => f.frame = frame);
    }
}
