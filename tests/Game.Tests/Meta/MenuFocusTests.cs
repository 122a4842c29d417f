/*
 * Drives the menu with key and gamepad presses only and checks where MenuFocus puts the focus. Tap
 * makes one complete press, Focused reads the name of the button in focus, and FocusOn repeats a
 * step until that name is the wanted one. Tests move by name rather than by a fixed number of
 * presses, so adding a button to a screen need not break them.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using static FourBanners.Game.Tests.Screens.ScreensFixture;

namespace FourBanners.Game.Tests.Meta;

/// <summary>The menu and its screens by keyboard and gamepad alone.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// Holds the input for one frame and releases it for another, so that the next Tap counts as a
    /// new press. The variables k and p stay in scope after their if statements, hence k2 and p2.
    /// </summary>
    private static void Tap(FrontEndFixture f, Key? key = null, GamepadButton? pad = null)
    {
        if (key is { } k) f.World.Input.SetKey(k, true);
        if (pad is { } p) f.World.Input.SetGamepadButton(p, true);
        f.Step();
        if (key is { } k2) f.World.Input.SetKey(k2, false);
        if (pad is { } p2) f.World.Input.SetGamepadButton(p2, false);
        f.Step();
    }

    /// <summary>
    /// Gives null when nothing has the focus, but needs a MenuFocus in the scene.
    /// </summary>
    private static string? Focused(FrontEndFixture f) => f.World.Objects.FindComponent<MenuFocus>()!.Focused?.Name;

    /// <summary>Moves the focus with <paramref name="step"/> until it rests on <paramref name="name"/>; fails if it never does.</summary>
    private static void FocusOn(FrontEndFixture f, string name, Action step)
    {
        // The name is tested before each step, so a button already in focus costs no press; 40
        // steps bound the search.
        for (var i = 0; i < 40 && Focused(f) != name; i++) step();
        Assert.Equal(name, Focused(f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_or_the_pad_alone_open_a_screen_press_its_buttons_and_close_it(bool pad)
    {
        // The balance is filled so that the Buy pressed later can be afforded in either currency.
        var f = Menu(s => { s.SetInt("PersonResourcesCoins", 5000); s.SetInt("PersonResourcesCrystals", 500); });
        void Next() { if (pad) Tap(f, pad: GamepadButton.DPadRight); else Tap(f, Key.Tab); }
        void Press() { if (pad) Tap(f, pad: GamepadButton.South); else Tap(f, Key.Enter); }

        if (pad)
        {
            // Down to the row of screen buttons along the bottom, then along it.
            for (var i = 0; i < 10 && f.World.Objects.FindComponent<MenuFocus>()!.Focused?.Transform.Parent?.Name != "Hub"; i++) Tap(f, pad: GamepadButton.DPadDown);
            // Goes left to Weapons first so that Next, which only moves right on the pad, starts
            // from a known place in the row.
            FocusOn(f, "Weapons", () => Tap(f, pad: GamepadButton.DPadLeft));
        }
        FocusOn(f, "Items", Next);
        Press();
        Assert.True(f.Object("Canvas/ItemsPanel").ActiveSelf);
        // The focus now walks only the shop in front: nothing of the menu under it.
        for (var i = 0; i < 12; i++)
        {
            Next();
            Assert.True(f.World.Objects.FindComponent<MenuFocus>()!.Focused!.Transform.IsChildOf(f.Object("Canvas/ItemsPanel").Transform), Focused(f));
        }
        FocusOn(f, "Buy", Next);
        // The two currencies are added up because the test does not fix which one the item costs.
        var paid = Coins(f) + Crystals(f);
        Press();
        Assert.True(Coins(f) + Crystals(f) < paid, "the focused Buy did not buy");
        f.PressBack();
        Assert.False(f.Object("Canvas/ItemsPanel").ActiveSelf);
    }

    [Fact]
    public void The_arrows_go_to_the_nearest_button_that_way_and_the_frame_sits_on_it()
    {
        var f = Menu();
        FocusOn(f, "Stages", () => Tap(f, Key.Tab));
        Tap(f, Key.Down);
        Assert.Equal("HeroDefense", Focused(f));
        Tap(f, Key.Up);
        Assert.Equal("Stages", Focused(f));
        var frame = f.World.Objects.Find(MenuFocus.FrameName)!.GetComponent<UiRect>()!.ScreenRect;
        var button = f.Object("Canvas/MainMenu/Stages").GetComponent<UiRect>()!.ScreenRect;
        // The frame has to stick out on all four sides; equal edges fail.
        Assert.True(frame.X < button.X && frame.XMax > button.XMax && frame.Y < button.Y && frame.YMax > button.YMax, $"{frame} around {button}");
    }
}
