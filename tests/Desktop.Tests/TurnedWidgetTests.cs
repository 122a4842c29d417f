using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Desktop.Tests;

public class TurnedWidgetTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -90f)]   // turning right towards up reads anticlockwise on screen
    [InlineData(-30f, 30f)]   // the loading wheel turns this way: clockwise
    [InlineData(200f, 160f)]
    public void Rotation_about_forward_reads_as_screen_degrees(float aboutForward, float clockwise) =>
        Assert.Equal(clockwise, UiTurn.ScreenDegrees(MathX.FromEuler(0, 0, aboutForward)), 3);

    [Fact]
    public void Turning_about_other_axes_alone_leaves_the_screen_angle_alone()
    {
        Assert.Equal(0f, UiTurn.ScreenDegrees(MathX.FromEuler(0, 90, 0)), 3);
        Assert.Equal(0f, UiTurn.ScreenDegrees(MathX.FromEuler(40, 0, 0)), 3);
    }

    [Fact]
    public void A_bar_turned_a_quarter_anticlockwise_about_its_centre_stands_upright()
    {
        var r = new Rect(100, 100, 100, 20);
        var turn = UiTurn.None.Then(-90f, r.Center);
        var (tl, tr, br, bl) = turn.Corners(r);
        // Standing bar: x 140…160, y 60…160; the old top-left is now the bottom-left.
        Near(new Vector2(140, 160), tl);
        Near(new Vector2(140, 60), tr);
        Near(new Vector2(160, 60), br);
        Near(new Vector2(160, 160), bl);
        Near(r.Center, turn.Apply(r.Center));
        Near(new Vector2(123, 117), turn.Unapply(turn.Apply(new Vector2(123, 117))));
    }

    [Fact]
    public void A_turn_about_a_corner_pivot_keeps_that_corner()
    {
        var r = new Rect(0, 0, 40, 10);
        var turn = UiTurn.None.Then(90f, r.Min);
        var (tl, tr, br, bl) = turn.Corners(r);
        Near(Vector2.Zero, tl);
        Near(new Vector2(0, 40), tr);   // clockwise: the right end swings down
        Near(new Vector2(-10, 40), br);
        Near(new Vector2(-10, 0), bl);
    }

    [Fact]
    public void Parent_and_child_turns_add_up_and_the_child_swings_round_the_parent_pivot()
    {
        var parent = UiTurn.None.Then(90f, new Vector2(100, 100));
        var both = parent.Then(90f, new Vector2(150, 100));
        Assert.Equal(180f, MathF.Abs(both.Degrees), 3);
        // The child's own pivot lands where the parent's turn puts it.
        Near(parent.Apply(new Vector2(150, 100)), both.Apply(new Vector2(150, 100)));
        Near(new Vector2(100, 150), both.Apply(new Vector2(150, 100)));
    }

    [Fact]
    public void The_layout_hands_the_window_each_widget_turn_and_presses_follow_it()
    {
        var world = new World();
        world.Ui.ScreenSize = new Vector2(1280, 720);
        var canvas = Canvas.Create(world);
        // A spinner in the middle with a blip to its right, both turned a quarter clockwise.
        var spinner = world.Create("Spinner", canvas.Transform);
        spinner.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        spinner.AddComponent<Image>();
        var blip = world.Create("Blip", spinner.Transform);
        blip.AddComponent<UiRect>().Place(new Vector2(1f, 0.5f), new Vector2(20, 0), new Vector2(20, 20));
        blip.AddComponent<Image>();
        spinner.Transform.LocalRotation = MathX.FromEuler(0, 0, -90);
        world.Step(1 / 60f);

        var items = world.Ui.DrawList;
        var spinnerItem = items.Single(i => i.Graphic.GameObject == spinner);
        var blipItem = items.Single(i => i.Graphic.GameObject == blip);
        Assert.Equal(90f, spinnerItem.Turn.Degrees, 3);
        Assert.Equal(90f, blipItem.Turn.Degrees, 3);

        // Laid out right of the centre, the blip shows below it.
        var laidOut = blipItem.ScreenRect.Center;
        Near(new Vector2(640 + 50 + 20 - 10, 360), laidOut); // pivot on its right edge
        var shown = blipItem.Turn.Apply(laidOut);
        Near(new Vector2(640, 360 + 60), shown);
        Assert.Equal(blip, world.Ui.HitTest(shown)?.GameObject);
        Assert.NotEqual(blip, world.Ui.HitTest(laidOut)?.GameObject);

        // Untouched widgets carry no turn.
        spinner.Transform.LocalRotation = Quaternion.Identity;
        world.Step(1 / 60f);
        Assert.True(world.Ui.DrawList.All(i => i.Turn.IsNone));
    }
}
