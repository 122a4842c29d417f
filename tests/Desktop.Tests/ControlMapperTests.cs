/*
 * Checks how key, gamepad and stick state becomes presses on on-screen controls, in a World with
 * no window. A test writes raw state into the world's InputState, calls ControlMapper.Apply to
 * carry it to the buttons and the joystick, and steps the world where a frame has to pass. Each
 * test builds its own world and keeps one mapper through all its frames, because a press and its
 * release arrive in different Apply calls. The tap test also goes through RaylibInput.WriteKeys,
 * and one test asks ControlBindings.MoveValue directly.
 */
using System.Numerics;
using FourBanners.Desktop;
using FourBanners.Engine;

namespace FourBanners.Desktop.Tests;

public class ControlMapperTests
{
    /// <summary>
    /// The smallest HUD the mapper can work on. The controls are found by the names given to their
    /// objects, so "Jump" must match the name in the bindings.
    /// </summary>
    private sealed class Hud
    {
        public World World { get; } = new();
        public Button Jump { get; }
        public Joystick Stick { get; }
        public InputState Input => World.Input;

        public Hud()
        {
            var canvas = Canvas.Create(World);
            var go = World.Create("Jump", canvas.Transform);
            // Anchored at the corner opposite the stick, so neither control covers the other; a
            // covered button would not get its key.
            go.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
            go.AddComponent<Image>();
            Jump = go.AddComponent<Button>();
            var stick = World.Create("Joystick", canvas.Transform);
            stick.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
            Stick = stick.AddComponent<Joystick>();
            // One frame passes before the HUD is used. Tests that add objects later step again
            // before they apply input.
            World.Step(1f / 60f);
        }
    }

    [Fact]
    public void A_bound_key_presses_and_releases_the_named_button_as_a_click()
    {
        var hud = new Hud();
        var mapper = new ControlMapper();
        var clicks = 0;
        hud.Jump.OnClick.AddListener(() => clicks++);

        hud.Input.SetKey(Key.Space, true);
        mapper.Apply(hud.World, hud.Input);
        hud.World.Step(1f / 60f);
        Assert.True(hud.Jump.IsPressed);
        mapper.Apply(hud.World, hud.Input); // held: no second press
        hud.Input.SetKey(Key.Space, false);
        mapper.Apply(hud.World, hud.Input);
        // No step is needed after the release: the button is up and its click counted as soon as
        // Apply returns.
        Assert.False(hud.Jump.IsPressed);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_screen_drawn_over_the_button_from_another_canvas_takes_its_key_as_it_takes_the_mouse()
    {
        var hud = new Hud();
        var mapper = new ControlMapper();
        var clicks = 0;
        hud.Jump.OnClick.AddListener(() => clicks++);
        // A full-screen cover on a canvas above the HUD, as the loading screen is.
        var cover = Canvas.Create(hud.World);
        // Puts the cover above the HUD's canvas, which keeps its default order.
        cover.SortOrder = 100;
        var back = hud.World.Create("Cover", cover.Transform);
        back.AddComponent<UiRect>().Stretch();
        back.AddComponent<Image>();
        hud.World.Step(1f / 60f);

        // Press and release fall in separate frames, as in an ordinary key press.
        void Tap()
        {
            hud.Input.SetKey(Key.Space, true);
            mapper.Apply(hud.World, hud.Input);
            hud.World.Step(1f / 60f);
            hud.Input.SetKey(Key.Space, false);
            mapper.Apply(hud.World, hud.Input);
            hud.World.Step(1f / 60f);
        }

        Tap();
        Assert.Equal(0, clicks);
        // With the cover gone the very same tap gets through, which shows that the cover alone
        // held back the first one.
        cover.GameObject.SetActive(false);
        hud.World.Step(1f / 60f);
        Tap();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Gates_hold_for_keys_too()
    {
        var hud = new Hud();
        var mapper = new ControlMapper();
        var downs = 0;
        hud.Jump.OnPointerDown.AddListener(() => downs++);
        // The press itself must be refused, not just the click on release, so the test counts
        // OnPointerDown and looks at IsPressed.
        hud.Jump.Interactable = false;
        hud.Input.SetGamepadButton(GamepadButton.South, true);
        mapper.Apply(hud.World, hud.Input);
        Assert.Equal(0, downs);
        Assert.False(hud.Jump.IsPressed);
    }

    [Fact]
    public void Two_keys_on_one_button_release_it_only_when_both_are_up()
    {
        var hud = new Hud();
        var bindings = new ControlBindings();
        // Added beside the default bindings, in which Space already presses Jump. Keys is a list
        // of pairs, so several keys may name one button.
        bindings.Keys.Add((Key.K, "Jump"));
        var mapper = new ControlMapper(bindings);
        hud.Input.SetKey(Key.Space, true);
        hud.Input.SetKey(Key.K, true);
        mapper.Apply(hud.World, hud.Input);
        hud.Input.SetKey(Key.Space, false);
        mapper.Apply(hud.World, hud.Input);
        // Space is up but K still holds the button; it comes up only when K is released too.
        Assert.True(hud.Jump.IsPressed);
        hud.Input.SetKey(Key.K, false);
        mapper.Apply(hud.World, hud.Input);
        Assert.False(hud.Jump.IsPressed);
    }

    /// <summary>
    /// Two keys at right angles give a direction of length 1, so each part is 1/√2, about 0.7071,
    /// and a diagonal is no faster than a straight run. Opposite keys cancel: -1 + 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Down, Key.Right }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Movement_keys_drive_the_on_screen_stick(Key[] keys, float x, float y)
    {
        var hud = new Hud();
        var mapper = new ControlMapper();
        foreach (var k in keys) hud.Input.SetKey(k, true);
        mapper.Apply(hud.World, hud.Input);
        Assert.Equal(x, hud.Stick.Direction.X, 4);
        Assert.Equal(y, hud.Stick.Direction.Y, 4);
    }

    [Fact]
    public void The_left_stick_wins_over_keys_when_it_is_pushed_further()
    {
        var world = new World();
        world.Input.SetKey(Key.W, true);
        world.Input.SetSticks(new Vector2(0.3f, 0), Vector2.Zero);
        // The longer of the two wins whole and they are not added: W has length 1 against the
        // stick's 0.3, so the result is (0, 1) and not (0.3, 1). With W up, the keys give zero and
        // the stick's 0.3 is passed on unchanged.
        Assert.Equal(new Vector2(0, 1), ControlBindings.MoveValue(world.Input));
        world.Input.SetKey(Key.W, false);
        Assert.Equal(new Vector2(0.3f, 0), ControlBindings.MoveValue(world.Input));
    }

    /// <summary>A HUD with one skill group per hero class, only the hero's own shown, as the fight HUD builds it.</summary>
    private static (World World, Button Hidden, Button Shown, GameObject HiddenGroup, GameObject ShownGroup) ClassGroups()
    {
        var world = new World();
        var canvas = Canvas.Create(world);
        // Both groups hold a button of the same name in the same place, so only the group's active
        // state tells them apart.
        Button Group(string group, out GameObject go)
        {
            go = world.Create(group, canvas.Transform);
            go.AddComponent<UiRect>().Stretch();
            var b = world.Create("FirstMagic", go.Transform);
            b.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(90, 90));
            b.AddComponent<Image>();
            return b.AddComponent<Button>();
        }
        // The hidden group is made first, so a lookup by name that ignored visibility would be
        // likely to meet the wrong button.
        var hidden = Group("WarriorSkills", out var hiddenGroup);
        var shown = Group("BerserkSkills", out var shownGroup);
        hiddenGroup.SetActive(false);
        world.Step(1f / 60f);
        return (world, hidden, shown, hiddenGroup, shownGroup);
    }

    [Fact]
    public void A_skill_key_presses_the_shown_class_group_not_an_earlier_hidden_one()
    {
        var (world, hidden, shown, hiddenGroup, shownGroup) = ClassGroups();
        var mapper = new ControlMapper();
        var clicks = new List<string>();
        hidden.OnClick.AddListener(() => clicks.Add("hidden"));
        shown.OnClick.AddListener(() => clicks.Add("shown"));

        void Tap()
        {
            world.Input.SetKey(Key.Alpha1, true);
            mapper.Apply(world, world.Input);
            world.Step(1f / 60f);
            world.Input.SetKey(Key.Alpha1, false);
            mapper.Apply(world, world.Input);
            world.Step(1f / 60f);
        }

        Tap();
        Assert.Equal(["shown"], clicks);

        // The hero changes class: the other group shows, and the key follows it.
        shownGroup.SetActive(false);
        // The mapper is the same one as before, so a button remembered from the first tap would
        // send this one to the hidden group.
        hiddenGroup.SetActive(true);
        Tap();
        Assert.Equal(["shown", "hidden"], clicks);
    }

    [Fact]
    public void A_key_tapped_down_and_up_between_two_frames_still_clicks_its_button_once()
    {
        var hud = new Hud();
        var mapper = new ControlMapper();
        var taps = new KeyTaps();
        var clicks = 0;
        hud.Jump.OnClick.AddListener(() => clicks++);
        // Stands for the keyboard's polled state, in which no key is down; the tap list is then
        // the only sign of the press.
        static bool NothingHeld(Raylib_cs.KeyboardKey _) => false;

        taps.Add((int)Raylib_cs.KeyboardKey.Space); // went down and came up before the frame read it
        // The recorded tap makes Space count as down for this one frame, so the button is pressed
        // although the key is already up.
        RaylibInput.WriteKeys(hud.Input, NothingHeld, taps);
        mapper.Apply(hud.World, hud.Input);
        hud.World.Step(1f / 60f);
        Assert.True(hud.Jump.IsPressed);

        for (var frame = 0; frame < 3; frame++)
        {
            // Cleared before the keys are written, or Space would count as down again. The first
            // pass releases the button and clicks it; the other two show that no further click
            // follows.
            taps.Clear();
            RaylibInput.WriteKeys(hud.Input, NothingHeld, taps);
            mapper.Apply(hud.World, hud.Input);
            hud.World.Step(1f / 60f);
        }
        Assert.False(hud.Jump.IsPressed);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void While_a_text_box_has_the_keys_typing_neither_presses_buttons_nor_moves_the_stick()
    {
        var hud = new Hud();
        var mapper = new ControlMapper();
        // Shares the HUD's canvas and starts at x 400, clear of the stick's 300 units of width.
        var box = hud.World.Create("Box", hud.Jump.Transform.Parent);
        box.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(400, 0), new Vector2(200, 40));
        var field = box.AddComponent<InputField>();
        hud.World.Step(1f / 60f);

        // Space held from before the typing starts is let go once the box takes the keys.
        hud.Input.SetKey(Key.Space, true);
        mapper.Apply(hud.World, hud.Input);
        Assert.True(hud.Jump.IsPressed);
        // From here the box owns the keyboard: the next Apply must release the held Space and
        // ignore the newly pressed W.
        field.Focus();
        hud.Input.SetKey(Key.W, true);
        mapper.Apply(hud.World, hud.Input);
        hud.World.Step(1f / 60f);
        Assert.False(hud.Jump.IsPressed);
        Assert.Equal(Vector2.Zero, hud.Stick.Direction);

        // Neither key was ever set up in the input state, so once the box gives up the keys the
        // next Apply presses Jump and pushes the stick again.
        field.Blur();
        mapper.Apply(hud.World, hud.Input);
        hud.World.Step(1f / 60f);
        Assert.True(hud.Jump.IsPressed);
        Assert.Equal(new Vector2(0, 1), hud.Stick.Direction);
    }
}
