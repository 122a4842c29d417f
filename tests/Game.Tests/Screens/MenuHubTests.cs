/*
 * Checks the menu's row of screen buttons in two passes: each button opens its panel and the back
 * key closes it, then the row is filled to six buttons and measured. The measuring compares screen
 * rectangles, so it catches a row that leaves the screen, overlaps itself or covers another menu
 * widget.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta.Screens;
using static FourBanners.Game.Tests.Screens.ScreensFixture;

namespace FourBanners.Game.Tests.Screens;

/// <summary>The menu's row of screen buttons.</summary>
public class MenuHubTests
{
    [Fact]
    public void Hub_buttons_open_their_screens_and_the_row_stays_clear_of_the_menu_with_room_for_more()
    {
        var f = Menu();
        foreach (var (button, panel) in new[] { ("Items", "ItemsPanel"), ("Inventory", "InventoryPanel"), ("Characteristics", "CharacteristicsPanel") })
        {
            f.Click(Hub + button);
            Assert.True(f.Object("Canvas/" + panel).ActiveSelf, panel);
            f.PressBack();
            Assert.False(f.Object("Canvas/" + panel).ActiveSelf, panel);
        }

        // More screens join the row as other groups of screens add theirs, up to the six it has room for.
        var hub = f.Object("Canvas/MainMenu/Hub").GetComponent<MenuHub>()!;
        while (hub.Transform.ChildCount < 6) hub.Add("Extra" + hub.Transform.ChildCount, "Extra", () => { });
        // The added buttons get a frame to be laid out before their rectangles are read.
        f.Step();
        var screen = f.World.Ui.ScreenSize;
        var buttons = Enumerable.Range(0, hub.Transform.ChildCount).Select(i => hub.Transform.GetChild(i).GameObject.GetComponent<UiRect>()!.ScreenRect).ToList();
        var others = new[] { "Canvas/MainMenu/HeroesList", "Canvas/MainMenu/DragHint", "Canvas/MainMenu/Stages", "Canvas/MainMenu/Quit", "Canvas/MainMenu/HeroLevel" }
            .Select(p => (p, f.Object(p).GetComponent<UiRect>()!.ScreenRect)).ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            var r = buttons[i];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screen.X && r.YMax <= screen.Y, $"button {i} at {r} leaves the screen");
            // Buttons stand side by side, so they must be apart in width. Touching edges pass,
            // since their intersection is 0 wide.
            for (var j = i + 1; j < buttons.Count; j++) Assert.True(r.Intersect(buttons[j]).Width <= 0, $"buttons {i} and {j} overlap");
            foreach (var (p, o) in others)
            {
                // Other widgets may lie above or below the row, so a gap on either axis is enough
                // here.
                var cut = r.Intersect(o);
                Assert.True(cut.Width <= 0 || cut.Height <= 0, $"button {i} overlaps {p}");
            }
        }
    }
}
