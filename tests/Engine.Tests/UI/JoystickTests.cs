/*
 * Drives an on-screen joystick through simulated pointer presses, drags and releases and checks
 * the direction it reports. Make builds the stick in a 400 by 400 area, and each test then moves
 * the pointer in screen coordinates, where y grows downwards, while the reported direction has y
 * growing upwards. A fixed stick, one that moves to the press, and input from outside the pointer
 * are covered.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// The background spans 100 to 300 on both axes, so its centre is (200, 200) and its rim is 100
    /// from there. The frame at the end lays out the rectangles before a test sends pointer input.
    /// </summary>
    private static (UiFixture ui, Joystick stick, UiRect bg, UiRect handle) Make(bool variable = true)
    {
        var ui = new UiFixture();
        var area = ui.Box("Joystick", Vector2.Zero, new Vector2(400, 400));
        var bg = ui.Box("bg", new Vector2(100, 100), new Vector2(200, 200), area.Transform);
        var handle = ui.Box("handle", Vector2.Zero, new Vector2(50, 50), bg.Transform);
        var stick = area.GameObject.AddComponent<Joystick>(j => { j.Background = bg; j.Handle = handle; j.Variable = variable; j.DeadZone = 0.1f; });
        ui.Frame();
        return (ui, stick, bg, handle);
    }

    [Fact]
    public void Dragging_gives_a_direction_up_positive_clamped_to_the_rim()
    {
        var (ui, stick, _, handle) = Make(variable: false);
        ui.Pointer(new Vector2(200, 200), true);          // centre of the background
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Pointer(new Vector2(250, 200), true);          // half way right
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        // The pointer is 200 above the centre, twice the radius, so the direction stops at length
        // 1 and the handle stops on the rim at y = 100.
        ui.Pointer(new Vector2(200, 0), true);             // far above the rim
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        Assert.Equal(new Vector2(200, 100), handle.ScreenRect.Center);
        // 5 of 100 is 0.05, below the dead zone of 0.1, so the direction is exactly zero.
        ui.Pointer(new Vector2(205, 200), true);           // inside the dead zone
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Pointer(new Vector2(205, 200), false);
        Assert.False(stick.IsHeld);
        Assert.Equal(new Vector2(200, 200), handle.ScreenRect.Center);
    }

    [Fact]
    public void A_variable_stick_starts_where_it_is_pressed_and_returns_when_let_go()
    {
        var (ui, stick, bg, _) = Make();
        // The background moves its centre to the press, so there is no offset yet and the
        // direction is zero, although the point is far from the resting centre.
        ui.Pointer(new Vector2(330, 330), true);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(new Vector2(330, 330), bg.ScreenRect.Center);
        // This is 100 below the new centre and outside the 400 high area. The drag still counts,
        // because the stick is already held.
        ui.Pointer(new Vector2(330, 430), true);
        Assert.Equal(new Vector2(0, -1), stick.Direction);
        ui.Pointer(new Vector2(330, 430), false);
        Assert.Equal(new Vector2(200, 200), bg.ScreenRect.Center);
    }

    [Fact]
    public void Keys_drive_it_while_no_pointer_holds_it_and_only_while_it_is_active()
    {
        var (ui, stick, _, _) = Make(variable: false);
        // Both axes at 1 would have length 1.41, so the result is scaled back to length 1 and
        // diagonal keys are no faster than straight ones.
        stick.SetExternalInput(new Vector2(1, 1));
        ui.Frame();
        Assert.Equal(Vector2.Normalize(Vector2.One), stick.Direction);
        ui.Pointer(new Vector2(100, 200), true);           // the pointer wins while it holds the stick
        Assert.Equal(new Vector2(-1, 0), stick.Direction);
        ui.Pointer(new Vector2(100, 200), false);
        // The outside input is still (1, 1) here, so the zero that follows comes from the object
        // being inactive.
        stick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
