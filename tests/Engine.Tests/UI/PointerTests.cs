/*
 * Drives the engine's buttons, slider, text field and touch field with simulated mouse and key
 * input, and checks which of them react. A test builds its own UiFixture, places widgets, then
 * runs one frame before the first input so that the new widgets are part of the UI. Input is state
 * set on the world and is read when a frame steps, so an assertion comes after the frame that
 * handled it. Listeners append to lists or counters, which lets a test check the order and number
 * of events as well as the final state.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void The_top_most_raycast_target_takes_the_click()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // Under spans x 0 to 100 and over spans 50 to 150, so x = 75 hits both and x = 25 hits
        // only under.
        var under = ui.Button("under", Vector2.Zero, new Vector2(100, 100));
        var over = ui.Button("over", new Vector2(50, 0), new Vector2(100, 100));
        // Label and ghost are created last and cover both buttons, so either would swallow the
        // clicks if it counted as a target. Label has only a Text, and ghost has an Image but sits
        // in a group that lets rays through.
        var label = ui.Box("label", Vector2.Zero, new Vector2(200, 100));
        label.GameObject.AddComponent<Text>(t => t.Content = "not a target");
        var ghost = ui.Box("ghost", Vector2.Zero, new Vector2(200, 100));
        ghost.GameObject.AddComponent<Image>();
        ghost.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));
        ui.Frame();

        ui.Tap(new Vector2(75, 50));   // both overlap: the later sibling is on top
        ui.Tap(new Vector2(25, 50));   // only under
        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void A_canvas_that_changes_its_sort_order_after_it_was_shown_takes_its_new_place_for_presses()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("back", Vector2.Zero, new Vector2(100, 100)).OnClick.AddListener(() => clicks.Add("back"));
        var front = Canvas.Create(ui.World, "Front");
        ui.Button("front", Vector2.Zero, new Vector2(100, 100), front.Transform).OnClick.AddListener(() => clicks.Add("front"));
        ui.Frame();
        ui.Tap(new Vector2(50, 50));    // enabled later, same order: on top

        // The order changes on a canvas that has already been through a frame, so this fails if
        // canvases are sorted only when they are enabled. The frame after each change comes before
        // the tap that relies on it.
        ui.Canvas.SortOrder = 5;        // raised over it
        ui.Frame();
        ui.Tap(new Vector2(50, 50));
        ui.Canvas.SortOrder = 0;        // and back again
        ui.Frame();
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(["front", "back", "front"], clicks);
    }

    [Fact]
    public void Down_up_and_click_follow_the_press_and_a_release_elsewhere_is_no_click()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", Vector2.Zero, new Vector2(100, 100));
        var events = new List<string>();
        b.OnPointerDown.AddListener(() => events.Add("down"));
        b.OnPointerUp.AddListener(() => events.Add("up"));
        b.OnClick.AddListener(() => events.Add("click"));
        ui.Frame();

        // The first press is released in place and gives down, up and click. The second is dragged
        // off to (500, 500) while held and released there, so the button still gets its up but no
        // click, which makes five events in total.
        ui.Pointer(new Vector2(50, 50), true);
        Assert.True(b.IsPressed);
        ui.Pointer(new Vector2(50, 50), false);
        ui.Pointer(new Vector2(50, 50), true);
        ui.Pointer(new Vector2(500, 500), true);
        ui.Pointer(new Vector2(500, 500), false);
        Assert.Equal(["down", "up", "click", "down", "up"], events);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_nothing_but_still_blocks_what_is_under_it()
    {
        var ui = new UiFixture();
        // The touch field is created before the button and stretched over the canvas, so it lies
        // right under the button and would take any press the button let through.
        var field = ui.World.Create("field", ui.Canvas.Transform);
        field.AddComponent<UiRect>().Stretch();
        var touch = field.AddComponent<TouchField>();
        var b = ui.Button("b", Vector2.Zero, new Vector2(100, 100));
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        ui.Frame();

        ui.Pointer(new Vector2(50, 50), true);
        Assert.False(b.IsPressed);
        Assert.False(touch.Pressed);
        ui.Pointer(new Vector2(50, 50), false);
        Assert.False(b.Click());

        b.Interactable = true;
        // The button's own flag is on again here, so only the group on the same object holds it
        // back. Both flags must allow a press, and Click from code obeys them as a tap does.
        b.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        ui.Tap(new Vector2(50, 50));
        Assert.False(b.Click());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_is_not_a_camera_drag()
    {
        var ui = new UiFixture();
        var field = ui.World.Create("field", ui.Canvas.Transform);
        field.AddComponent<UiRect>().Stretch();
        var touch = field.AddComponent<TouchField>();
        ui.Button("attack", new Vector2(1000, 500), new Vector2(100, 100));
        ui.Frame();

        // The press lands inside the button, which spans (1000, 500) to (1100, 600), and then
        // moves off it while held. The pointer stays captured by the widget it started on, so the
        // field beneath gets neither a press nor a delta.
        ui.Pointer(new Vector2(1050, 550), true);
        ui.Pointer(new Vector2(900, 500), true);
        Assert.False(touch.Pressed);
        Assert.Equal(Vector2.Zero, touch.Delta);
        Assert.True(ui.World.Ui.IsPointerCaptured(0));
        ui.Pointer(new Vector2(900, 500), false);

        // A press on the open field drags: the delta is this frame's movement.
        ui.Pointer(new Vector2(300, 300), true);
        Assert.True(touch.Pressed);
        // The delta is (320 - 300, 290 - 300) = (20, -10). Holding still for another frame brings
        // it back to zero, so it is not summed up from the start of the press.
        ui.Pointer(new Vector2(320, 290), true);
        Assert.Equal(new Vector2(20, -10), touch.Delta);
        ui.Pointer(new Vector2(320, 290), true);
        Assert.Equal(Vector2.Zero, touch.Delta);
        ui.Pointer(new Vector2(320, 290), false);
        Assert.False(touch.Pressed);
    }

    [Fact]
    public void Two_pointers_press_two_widgets_at_once()
    {
        var ui = new UiFixture();
        var a = ui.Button("a", Vector2.Zero, new Vector2(100, 100));
        var b = ui.Button("b", new Vector2(200, 0), new Vector2(100, 100));
        ui.Frame();
        // Both pointers are set directly on the input so that one frame sees them together; the
        // fixture's Pointer helper would step a frame after each.
        ui.World.Input.SetPointer(0, new Vector2(50, 50), true);
        ui.World.Input.SetPointer(1, new Vector2(250, 50), true);
        ui.Frame();
        Assert.True(a.IsPressed && b.IsPressed);
        // Only pointer 0 is lifted. Pointer 1 keeps the state it was last given, so b stays
        // pressed without being set again.
        ui.Pointer(new Vector2(50, 50), false, 0);
        Assert.False(a.IsPressed);
        Assert.True(b.IsPressed);
    }

    [Fact]
    public void Press_and_release_from_code_go_through_the_same_gates()
    {
        var ui = new UiFixture();
        var b = ui.Button("JumpButton", Vector2.Zero, new Vector2(100, 100));
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        ui.Frame();
        // Press and Release need no pointer and no frame between them. Release completes the
        // click, which is why the count is 1 without a call to Click.
        Assert.True(b.Press());
        Assert.True(b.IsPressed);
        Assert.True(b.Release());
        Assert.Equal(1, clicks);

        // An inactive button refuses by returning false rather than throwing, and its listeners
        // are not called.
        b.GameObject.SetActive(false);
        Assert.False(b.Press());
        Assert.False(b.Click());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_clamps()
    {
        var ui = new UiFixture();
        var r = ui.Box("slider", new Vector2(100, 100), new Vector2(200, 20));
        r.GameObject.AddComponent<Image>();
        var fill = ui.Box("fill", Vector2.Zero, Vector2.Zero, r.Transform);
        var values = new List<float>();
        var slider = r.GameObject.AddComponent<Slider>(s => { s.MinValue = 0; s.MaxValue = 10; s.WholeNumbers = true; s.FillRect = fill; });
        slider.OnValueChanged.AddListener(values.Add);
        ui.Frame();

        // The track runs from x = 100 to 300, so x = 150 is 50 / 200 = 0.25 of the way, or 2.5 on
        // the 0 to 10 range. At x = 400 the fraction would be 1.5 and is held at 1, which gives
        // 10. Letting go there changes nothing, so no third value is reported.
        ui.Pointer(new Vector2(150, 110), true);    // a quarter along
        ui.Pointer(new Vector2(400, 110), true);    // past the end
        ui.Pointer(new Vector2(400, 110), false);
        Assert.Equal([3f, 10f], values);             // 2.5 rounds up to a whole number
        Assert.Equal(200f, fill.Rect.Width, 3);

        // The silent set leaves no 5 in the list. Setting -4 afterwards does notify, and listeners
        // receive the clamped 0 rather than the number that was asked for.
        slider.SetValueWithoutNotify(5);
        slider.Value = -4;
        Assert.Equal(0f, slider.Value);
        Assert.Equal([3f, 10f, 0f], values);
    }

    [Fact]
    public void Text_input_types_at_the_caret_up_to_its_limit_and_submits_on_enter()
    {
        var ui = new UiFixture();
        var r = ui.Box("name", Vector2.Zero, new Vector2(300, 40));
        r.GameObject.AddComponent<Image>();
        var label = ui.Box("text", Vector2.Zero, new Vector2(300, 40), r.Transform).GameObject.AddComponent<Text>();
        var field = r.GameObject.AddComponent<InputField>(f => { f.CharacterLimit = 5; f.TextComponent = label; });
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        ui.Frame();

        foreach (var c in "abc") ui.World.Input.Type(c);
        ui.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Value);          // typing before the field is focused goes nowhere

        ui.Tap(new Vector2(10, 10));
        Assert.True(field.IsFocused);
        // The limit of 5 is reached at e, so f, g and the tab leave no trace. The abc typed before
        // the tap was not kept for later either, or it would stand in front.
        foreach (var c in "abcdefg\t") ui.World.Input.Type(c);
        ui.Frame();
        Assert.Equal("abcde", field.Value);
        Assert.Equal("abcde", label.Content);

        // Each key is down for one frame and up for the next, which makes one press. Left moves
        // the caret from the end to between d and e, Backspace then removes d, and the X typed
        // next goes in at the caret: abcde, abce, abcXe.
        ui.World.Input.SetKey(Key.Left, true); ui.Frame(); ui.World.Input.SetKey(Key.Left, false); ui.Frame();
        ui.World.Input.SetKey(Key.Backspace, true); ui.Frame(); ui.World.Input.SetKey(Key.Backspace, false); ui.Frame();
        Assert.Equal("abce", field.Value);
        ui.World.Input.Type('X');
        ui.Frame();
        Assert.Equal("abcXe", field.Value);

        // Enter both submits the current text and takes the focus away.
        ui.World.Input.SetKey(Key.Enter, true); ui.Frame(); ui.World.Input.SetKey(Key.Enter, false); ui.Frame();
        Assert.Equal(["abcXe"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Pasting_keeps_one_line_and_the_limit_and_a_press_elsewhere_ends_editing()
    {
        var ui = new UiFixture();
        var r = ui.Box("chat", Vector2.Zero, new Vector2(300, 40));
        r.GameObject.AddComponent<Image>();
        var field = r.GameObject.AddComponent<InputField>(f => f.CharacterLimit = 8);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // The line break turns into a space, giving "hi there friend", and the limit of 8 then
        // cuts it to "hi there".
        ui.World.Device.Clipboard = "hi\nthere friend";
        ui.Frame();
        ui.Tap(new Vector2(10, 10));
        // Control and V must be down in the same frame to count as a paste. Both are lifted before
        // the next tap steps a frame, so the paste is not asked for again.
        ui.World.Input.SetKey(Key.LeftControl, true);
        ui.World.Input.SetKey(Key.V, true);
        ui.Frame();
        ui.World.Input.SetKey(Key.LeftControl, false);
        ui.World.Input.SetKey(Key.V, false);
        Assert.Equal("hi there", field.Value);
        // The point lies outside the 300 by 40 field. Losing focus this way reports the final text
        // once through OnEndEdit, with no Enter needed.
        ui.Tap(new Vector2(600, 600));
        Assert.False(field.IsFocused);
        Assert.Equal(["hi there"], ended);
    }
}
