/*
 * Checks how UI rectangles are placed, scaled, drawn, filled, wrapped, listed, scrolled and tied
 * to objects in the world. Most tests build boxes in a UiFixture, run a frame, and then read the
 * computed rectangles or the draw list. A frame is what applies changes to layout and drawing, so
 * tests run another one after altering something. Coordinates start at the top left and y grows
 * downwards.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is the span between the anchors plus SizeDelta, and the pivot is the point of the
    /// rectangle placed at the anchor. In the stretched case the width is 200 - 20 = 180, and x is
    /// 10 + 100 - 90 = 20.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size -> x, y, w, h inside a 200×100 parent at (10, 20)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 5f, 50f, 30f, 15f, 25f, 50f, 30f)]       // top-left corner, offset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 50f, 30f, 160f, 90f, 50f, 30f)]      // bottom-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 90f, 60f, 40f, 20f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 20f, 25f, 180f, 90f)]  // stretched with an inset
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 16f, 10f, 70f, 200f, 16f)]   // stretched across, pivot at top
    public void Anchors_and_pivot_place_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var world = new World();
        var r = world.Create("r").AddComponent<UiRect>();
        r.AnchorMin = new(aMinX, aMinY);
        r.AnchorMax = new(aMaxX, aMaxY);
        r.Pivot = new(pX, pY);
        r.AnchoredPosition = new(posX, posY);
        r.SizeDelta = new(sizeX, sizeY);
        // Compute takes the parent rectangle directly, so this case needs no canvas and no frame.
        Assert.Equal(new Rect(x, y, w, h), r.Compute(new Rect(10, 20, 200, 100)));
    }

    /// <summary>
    /// The three screens have the same shape as the 1280 by 720 reference, so the width and height
    /// ratios agree and the scale is simply their common value. At 2560 by 1440 the box at (100,
    /// 50) lands at (200, 100) and doubles in size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void Canvas_scales_the_reference_resolution_to_the_screen(float w, float h, float scale)
    {
        var ui = new UiFixture(new Vector2(w, h));
        var b = ui.Box("b", new Vector2(100, 50), new Vector2(200, 100));
        ui.Frame();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(100 * scale, 50 * scale, 200 * scale, 100 * scale), b.ScreenRect);
    }

    [Fact]
    public void A_wider_screen_mixes_the_width_and_height_ratios()
    {
        // Twice as wide, same height: halfway in log space between 2 and 1.
        Assert.Equal(MathF.Sqrt(2), Canvas.ScaleFor(new Vector2(2560, 720), new Vector2(1280, 720), 0.5f), 4);
        // The last argument weighs height against width. At 1 only the height ratio counts, and
        // 720 / 720 is 1, however wide the screen is.
        Assert.Equal(1f, Canvas.ScaleFor(new Vector2(2560, 720), new Vector2(1280, 720), 1f), 4);
    }

    [Fact]
    public void Draw_order_is_hierarchy_order_and_group_alpha_multiplies()
    {
        var ui = new UiFixture();
        var back = ui.Box("back", Vector2.Zero, new Vector2(100, 100));
        back.GameObject.AddComponent<Image>(i => i.Color = new Color(1, 0, 0, 0.8f));
        // The group's alpha applies to its own object and to the children below it: 0.8 × 0.5 =
        // 0.4 for the back image, and 1 × 0.5 = 0.5 for the child, which has no group of its own.
        back.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var child = ui.Box("child", Vector2.Zero, new Vector2(10, 10), back.Transform);
        child.GameObject.AddComponent<Image>();
        var front = ui.Box("front", Vector2.Zero, new Vector2(100, 100));
        front.GameObject.AddComponent<Image>();
        var hidden = ui.Box("hidden", Vector2.Zero, new Vector2(100, 100));
        hidden.GameObject.AddComponent<Image>();
        // An inactive object must be missing from the draw list altogether, not listed with zero
        // alpha.
        hidden.GameObject.SetActive(false);
        ui.Frame();

        var names = ui.World.Ui.DrawList.Select(d => d.Graphic.Name).ToArray();
        // A parent is drawn before its children, and its children before its next sibling, so
        // later entries cover earlier ones.
        Assert.Equal(["back", "child", "front"], names);
        Assert.Equal(0.4f, ui.World.Ui.DrawList[0].Color.A, 4);
        Assert.Equal(0.5f, ui.World.Ui.DrawList[1].Color.A, 4);

        // Moving it to the first sibling place puts it underneath the others. The list changes
        // with the next frame.
        front.Transform.SetSiblingIndex(0);
        ui.Frame();
        Assert.Equal("front", ui.World.Ui.DrawList[0].Graphic.Name);
    }

    /// <summary>
    /// The amount is a share of the 100 by 40 rectangle: 0.25 of the width is 25, starting at 0, or
    /// at 100 - 25 = 75 when reversed. A vertical half covers y from 20 to 40, the lower part. With
    /// no fill method the amount is ignored.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, false, 0.5f, 0f, 20f, 100f, 20f)] // from the bottom up
    [InlineData(FillMethod.None, false, 0.1f, 0f, 0f, 100f, 40f)]
    public void Fill_amount_shows_part_of_the_image(FillMethod method, bool reversed, float amount, float x, float y, float w, float h)
    {
        var img = new World().Create("i").AddComponent<Image>(i => { i.FillMethod = method; i.FillReversed = reversed; i.FillAmount = amount; });
        Assert.Equal(new Rect(x, y, w, h), img.FilledRect(new Rect(0, 0, 100, 40)));
    }

    [Fact]
    public void Fill_amount_is_kept_within_0_and_1_and_radial_sweeps_clockwise()
    {
        var img = new World().Create("i").AddComponent<Image>(i => i.FillMethod = FillMethod.Radial);
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        // NaN passes through an ordinary clamp unchanged because its comparisons are false, so the
        // property has to turn it into 0 itself.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = 0.25f;
        // The pair is the start and end angle in degrees: a quarter of 360 is 90.
        Assert.Equal((0f, 90f), img.RadialAngles());
    }

    [Fact]
    public void Text_wraps_at_spaces_within_the_rectangle_width()
    {
        var ui = new UiFixture();
        // At font size 10 each character is 10 wide, so 10 characters fit in the width of 100 and
        // the expected lines can be counted by hand.
        ui.World.Ui.TextMeasurer = new FixedAdvanceMeasurer { Advance = 1f }; // one unit per character per size unit
        var r = ui.Box("t", Vector2.Zero, new Vector2(100, 100));
        var text = r.GameObject.AddComponent<Text>(t => { t.FontSize = 10; t.Wrap = true; t.Content = "aaa bbb ccc dddddddddddd\nee"; });
        ui.Frame();
        // "aaa bbb" takes 70, and adding " ccc" would need 110, so the line breaks there. The word
        // of 12 letters is too long for any line and is split into 10 and 2. The line break in the
        // text starts a new line as well.
        Assert.Equal(["aaa bbb", "ccc", "dddddddddd", "dd", "ee"], text.Lines);
        // Without wrapping only the line break in the text divides it, and the first line may run
        // past the rectangle.
        text.Wrap = false;
        ui.Frame();
        Assert.Equal(["aaa bbb ccc dddddddddddd", "ee"], text.Lines);
    }

    [Fact]
    public void Vertical_list_stacks_cards_and_grows_its_content()
    {
        var ui = new UiFixture();
        var content = ui.Box("Content", Vector2.Zero, new Vector2(300, 0));
        // All four paddings are 5. Each card starts 40 + 10 below the previous one, giving 5, 55
        // and 105, and is stretched to 300 - 5 - 5 = 290 although it was made with width 0.
        content.GameObject.AddComponent<VerticalLayoutGroup>(l => { l.Spacing = 10; l.Padding = new Vector4(5, 5, 5, 5); });
        var cards = Enumerable.Range(0, 3).Select(i => ui.Box("card" + i, Vector2.Zero, new Vector2(0, 40), content.Transform)).ToList();
        ui.Frame();
        Assert.Equal([5f, 55f, 105f], cards.Select(c => c.Rect.Y));
        Assert.All(cards, c => Assert.Equal(290f, c.Rect.Width));
        // The content was made with height 0, so its 150 comes from the group: padding, three
        // cards, the two gaps between them, and padding again.
        Assert.Equal(5 + 3 * 40 + 2 * 10 + 5, content.Rect.Height);
    }

    [Fact]
    public void Grid_fills_rows_left_to_right()
    {
        var ui = new UiFixture();
        var content = ui.Box("Content", Vector2.Zero, new Vector2(330, 0));
        // Three columns need 3 × 100 + 2 × 10 = 320 and fit in 330; a fourth would need 430. The
        // fourth card therefore starts a second row at y = 50 + 10 = 60, and the two rows make the
        // content 110 high.
        content.GameObject.AddComponent<GridLayoutGroup>(g => { g.CellSize = new Vector2(100, 50); g.Spacing = 10; });
        var cards = Enumerable.Range(0, 4).Select(i => ui.Box("card" + i, Vector2.Zero, Vector2.One, content.Transform)).ToList();
        ui.Frame();
        Assert.Equal([(0f, 0f), (110f, 0f), (220f, 0f), (0f, 60f)], cards.Select(c => (c.Rect.X, c.Rect.Y)));
        Assert.Equal(110f, content.Rect.Height);
    }

    [Fact]
    public void Scroll_list_clamps_its_offset_and_clips_cards_to_the_viewport()
    {
        var ui = new UiFixture();
        var view = ui.Box("View", new Vector2(0, 100), new Vector2(300, 100));
        view.GameObject.AddComponent<Image>();
        var content = ui.Box("Content", Vector2.Zero, new Vector2(300, 0), view.Transform);
        content.GameObject.AddComponent<VerticalLayoutGroup>(l => l.Spacing = 0);
        for (var i = 0; i < 5; i++) ui.Box("card" + i, Vector2.Zero, new Vector2(0, 50), content.Transform).GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => s.Content = content);
        ui.Frame();
        // Five cards of 50 make 250, and the view shows 100 of it, so 150 is the furthest the list
        // can scroll.
        Assert.Equal(new Vector2(0, 150), scroll.MaxOffset);

        // Drag up by 100 pixels: the content moves up 100.
        ui.Pointer(new Vector2(150, 180), true);
        ui.Pointer(new Vector2(150, 80), true);
        ui.Pointer(new Vector2(150, 80), false);
        Assert.Equal(100f, scroll.Offset.Y, 3);
        // The view starts at y = 100, so content scrolled by 100 sits at 0.
        Assert.Equal(0f, content.Rect.Y, 3);

        // 100 + 1000 is far past the end, so the offset must stop at 150.
        scroll.ScrollBy(new Vector2(0, 1000));
        ui.Frame();
        Assert.Equal(150f, scroll.Offset.Y, 3);
        // At this offset the card lies between y = -50 and 0, wholly above the view. It is still
        // in the draw list, as First would throw otherwise, and it is the clip rectangle, equal to
        // the view, that keeps it from showing.
        var card = ui.World.Ui.DrawList.First(d => d.Graphic.Name == "card0");
        Assert.Equal(new Rect(0, 100, 300, 100), card.Clip);
    }

    [Fact]
    public void World_anchor_follows_its_target_and_hides_behind_the_camera()
    {
        var ui = new UiFixture();
        var cam = ui.World.Create("cam");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        var target = ui.World.Create("target");
        // Straight ahead of a camera left at its default place and direction, so it projects to
        // the middle of the 1280 by 720 screen, (640, 360).
        target.Transform.Position = new Vector3(0, 0, 10);
        var bar = ui.Box("bar", Vector2.Zero, new Vector2(60, 8));
        bar.Pivot = new Vector2(0.5f, 0.5f); // the pivot is the point that sits over the target
        bar.GameObject.AddComponent<Image>();
        bar.GameObject.AddComponent<WorldAnchor>(a => a.Target = target.Transform);
        ui.Frame();
        Assert.Equal(new Vector2(640, 360), bar.ScreenRect.Center);
        Assert.Contains(ui.World.Ui.DrawList, d => d.Graphic.Name == "bar");

        // A point behind the camera can still project to a position on the screen, so the bar has
        // to be hidden and left out of the draw list, not just moved.
        target.Transform.Position = new Vector3(0, 0, -10);
        ui.Frame();
        Assert.True(bar.Hidden);
        Assert.DoesNotContain(ui.World.Ui.DrawList, d => d.Graphic.Name == "bar");
    }
}
