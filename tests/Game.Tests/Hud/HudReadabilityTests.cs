/*
 * Loads real screens, lets them run a few frames and measures what is drawn, failing when text is
 * hard to read, labels cross or a button lies over a foreign piece. HudReadability.Check returns a
 * list of complaints about one canvas, and LetterBox gives the rectangle that a text's letters
 * take up on screen; an empty list means a pass, and otherwise the list becomes the failure
 * message. The hero's class has to be stored before the scene loads. Crossing and Covered gather
 * their shapes from root canvases, filter them through Shown and compare them in pairs.
 */
using FourBanners.Engine;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Movement;

namespace FourBanners.Game.Tests.Hud;

/// <summary>The fight HUD as each class's player sees it: every label readable on whatever it sits on, and inside its shape.</summary>
public class HudReadabilityTests
{
    [Theory]
    [InlineData("warrior")]
    [InlineData("mage")]
    [InlineData("rogue")]
    [InlineData("berserk")]
    public void Every_label_of_the_fight_hud_reads_on_its_background_and_fits_its_shape(string cls)
    {
        var t = new TrainingFixture(cls);
        // The points are stored before the alert is shown, so the badge carries the two-digit 12,
        // which needs more room than a single digit.
        t.World.Store.Set(FourBanners.Game.State.SaveKeys.LevelupPoints(t.Hero.GetComponent<FourBanners.Game.Hero.PersonProperties>()!.Class), 12);
        FourBanners.Game.Hero.LevelUp.LevelPointsAlertShared.Of(t.World)._object!.ShowAlert();
        // And the "not enough mana!" alert, as a press with an empty pool brings it up.
        t.Hero.GetComponent<FourBanners.Game.Hero.PlayerManager>()!.Mana = 0;
        // Press and release with no mana make the skill refuse and raise its alert; the active
        // check below makes sure that the alert is really among the labels being read.
        t.Hold("FirstMagic");
        t.Hold("FirstMagic", false);
        t.Step(2);
        var alert = t.World.Objects.Find(FourBanners.Game.Hero.Skills.ButtonCD.AlertObjectName)!.Transform.GetChild(0).GameObject;
        Assert.True(alert.ActiveSelf);
        var canvas = t.World.Objects.FindWithTag("Canvas")!.GetComponent<Canvas>()!;
        var shown = HudReadability.Check(canvas);
        Assert.True(shown.Count == 0, string.Join("\n", shown));

        // Mid-cooldown the circle behind each skill's name is half icon colour, half dark.
        foreach (var gate in t.World.Objects.FindComponents<FourBanners.Game.Hero.Skills.ButtonCD>())
            if (gate.image != null) gate.image.FillAmount = 0.5f;
        // The frame lets the half-filled circles take effect before the second reading.
        t.Step(1);
        var cooling = HudReadability.Check(canvas);
        Assert.True(cooling.Count == 0, string.Join("\n", cooling));

        // Every skill's name, as the UI measures it, lies inside its circle ("Burning Ground", "Magic Shield" …).
        var measurer = t.World.Ui.TextMeasurer;
        var names = 0;
        foreach (var gate in t.World.Objects.FindComponents<FourBanners.Game.Hero.Skills.ButtonCD>())
        {
            if (!gate.GameObject.ActiveInHierarchy) continue;
            var label = gate.GetComponentInChildren<Text>()!;
            Assert.Equal("Name", label.GameObject.Name);
            var circle = gate.GetComponent<Image>()!.Rect.ScreenRect;
            var box = HudReadability.LetterBox(label, measurer, canvas.ScaleFactor);
            // A box lies inside a circle exactly when its four corners do. With radius 50, a
            // centred box of 80 × 60 just fits, as its corners are 50 from the centre, although a
            // box 100 wide would still fit the circle's square.
            var radius = circle.Width / 2;
            foreach (var corner in (ReadOnlySpan<System.Numerics.Vector2>)[box.Min, new(box.XMax, box.Y), new(box.X, box.YMax), new(box.XMax, box.YMax)])
                Assert.True(System.Numerics.Vector2.Distance(corner, circle.Center) <= radius, $"'{label.Content}' at {label.FontSize} reaches out of its circle");
            // Without a lower limit, a name could pass the circle check by shrinking until nobody
            // can read it.
            Assert.True(label.FontSize >= 10, $"'{label.Content}' is shrunk to {label.FontSize}");
            names++;
        }
        // Inactive gates are skipped above, so the count guards against a loop that checked too
        // few names.
        Assert.Equal(4, names);
    }

    [Fact]
    public void The_first_stages_screen_reads_as_well_with_its_own_pieces()
    {
        var f = new FourBanners.Game.Tests.Meta.FrontEndFixture();
        f.Store.SetString("charSpawnCode", "rogue");
        f.Load(3);
        f.Step(5);
        var screens = 0;
        // The screen's own canvases are roots; those riding creeps are their health bars, read as they
        // look fully faded in.
        foreach (var canvas in f.World.Objects.FindComponents<Canvas>())
        {
            if (!canvas.GameObject.ActiveInHierarchy) continue;
            // A canvas with a parent rides on a creep. Its groups are set to full alpha, inactive
            // ones included, because a faded bar would be measured at a strength the player does
            // not see in the end.
            if (canvas.Transform.Parent != null)
                foreach (var group in canvas.GameObject.GetComponentsInChildren<CanvasGroup>(includeInactive: true)) group.Alpha = 1f;
            var found = HudReadability.Check(canvas);
            Assert.True(found.Count == 0, canvas.GameObject.Name + ":\n" + string.Join("\n", found));
            screens++;
        }
        // Without this, a scene that showed no canvas would pass with nothing checked.
        Assert.True(screens >= 1);
    }
}

/// <summary>
/// Guards the layout itself: letters against letters, buttons against other pieces, and the battle
/// cup's panels in the states a player can bring up.
/// </summary>
public class HudOverlapTests
{
    /// <summary>Shown texts of the screen's root canvases whose letters cross another text's letters.</summary>
    private static List<string> Crossing(World world)
    {
        var boxes = new List<(Text Text, Rect Box)>();
        foreach (var canvas in world.Objects.FindComponents<Canvas>())
        {
            if (canvas.Transform.Parent != null || !canvas.GameObject.ActiveInHierarchy) continue;
            foreach (var text in canvas.GameObject.GetComponentsInChildren<Text>())
                if (text.Content.Length > 0 && text.Enabled && Shown(text.Transform))
                    boxes.Add((text, HudReadability.LetterBox(text, world.Ui.TextMeasurer, canvas.ScaleFactor)));
        }
        var crossing = new List<string>();
        // Starting j after i compares a pair once and never a text with itself.
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // The comparisons are strict, so boxes that merely touch do not cross: one ending
                // at x = 10 and one starting at x = 10 are apart.
                if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                    crossing.Add($"'{boxes[i].Text.Content}' ({boxes[i].Text.GameObject.Name}) crosses '{boxes[j].Text.Content}' ({boxes[j].Text.GameObject.Name})");
            }
        return crossing;
    }

    /// <summary>
    /// Looks at the object and all its ancestors, because a hidden rectangle or a fully transparent
    /// group anywhere above makes the piece invisible. A partly faded group, say alpha 0.1, still
    /// counts as shown.
    /// </summary>
    private static bool Shown(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (!p.GameObject.ActiveInHierarchy || p.GameObject.GetComponent<UiRect>() is { Hidden: true }) return false;
            if (p.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) return false;
        }
        return true;
    }

    /// <summary>
    /// Buttons of the screen's root canvases that lie over another button or a plate outside their own tree;
    /// with <paramref name="within"/>, only the pieces of that screen (a pop-up over the menu).
    /// </summary>
    internal static List<string> Covered(World world, Transform? within = null)
    {
        var screen = world.Ui.ScreenSize.X * world.Ui.ScreenSize.Y;
        var shapes = new List<(Image Image, Rect Box)>();
        foreach (var canvas in world.Objects.FindComponents<Canvas>())
        {
            if (canvas.Transform.Parent != null || !canvas.GameObject.ActiveInHierarchy) continue;
            foreach (var image in canvas.GameObject.GetComponentsInChildren<Image>())
            {
                // Size is judged against a quarter of the screen: at 1600 × 900 an image of
                // 360,000 square pixels or more is left out.
                var box = image.Rect.ScreenRect;
                // Full-screen covers and the touch fields lie under every control by design.
                if (image.Enabled && Shown(image.Transform) && box.Width * box.Height < screen / 4 && (within == null || image.Transform.IsChildOf(within)))
                    shapes.Add((image, box));
            }
        }
        var found = new List<string>();
        foreach (var (image, box) in shapes)
        {
            // The outer loop takes buttons alone, while the inner one takes all collected images,
            // so two plates may overlap freely. Two overlapping buttons are reported twice, once
            // from either side.
            if (image.GetComponent<Button>() == null) continue;
            foreach (var (other, otherBox) in shapes)
            {
                if (other == image || Related(image.Transform, other.Transform)) continue;
                if (box.X < otherBox.XMax && otherBox.X < box.XMax && box.Y < otherBox.YMax && otherBox.Y < box.YMax)
                    found.Add($"button '{image.GameObject.Name}' lies over '{other.GameObject.Name}'");
            }
        }
        return found;
    }

    /// <summary>
    /// A button naturally lies on its own panel and under its own icon, so ancestors and
    /// descendants are not counted as overlaps. Siblings are not related and are compared.
    /// </summary>
    private static bool Related(Transform a, Transform b) => a.IsChildOf(b) || b.IsChildOf(a);

    /// <summary>
    /// The first stage runs with all four classes; the other two screens run with the warrior
    /// alone.
    /// </summary>
    public static TheoryData<string, string> Screens() => new()
    {
        { "Level_1", "warrior" }, { "Level_1", "mage" }, { "Level_1", "rogue" }, { "Level_1", "berserk" },
        { "TrainingGround", "warrior" }, { "Launcher", "warrior" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_of_a_screen_lies_over_another_piece_of_it(string scene, string cls)
    {
        var f = new FourBanners.Game.Tests.Meta.FrontEndFixture();
        f.Store.SetString("charSpawnCode", cls);
        f.World.Scenes.Load(scene);
        f.Step(5);
        var covered = Covered(f.World);
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    [Theory]
    [InlineData("warrior")]
    [InlineData("mage")]
    [InlineData("rogue")]
    [InlineData("berserk")]
    public void No_label_of_the_first_stages_screen_crosses_another_even_with_the_level_up_badge_up(string cls)
    {
        var f = new FourBanners.Game.Tests.Meta.FrontEndFixture();
        f.Store.SetString("charSpawnCode", cls);
        f.Load(3);
        f.Step(5);
        // The plain screen is checked first, so a failure here is not blamed on the badge.
        Assert.Empty(Crossing(f.World));
        var hero = Game.Hero.PlayerManager.Shared(f.World).LocalPlayerInstance!;
        hero.GetComponent<Game.Hero.LevelUp.LevelUpController>()!.GetExp(100);
        f.Step(5);
        // Proves that 100 experience really brought a level and its badge; otherwise the last
        // check would just repeat the first.
        Assert.True(f.World.Objects.Find(Game.Hero.LevelUp.LevelPointsMarker.ObjectName)!.GetComponentInChildren<Text>()!.Content.StartsWith('+'));
        Assert.Empty(Crossing(f.World));
    }

    /// <summary>The battle cup's counts over the fight, then each end panel with its advert's loading note and its paid bonus.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_battle_cups_counts_and_end_panels_read_on_their_backgrounds(bool won)
    {
        var c = new FourBanners.Game.Tests.Modes.Cup.CupFixture(bots: 2);
        c.Seconds(0.6f);
        AssertRootCanvasesRead(c.World);
        c.F.Click("CupCanvas/MenuCallBtn");
        AssertRootCanvasesRead(c.World);
        // The pause box is closed again so that the fight can go on to its end.
        c.F.Click("CupCanvas/MenuPause/Box/Resume");
        if (won) c.WinBattle();
        else
        {
            c.HeroFalls();
            c.Step();
        }
        var panel = won ? "CupCanvas/WinPanel/Box/" : "CupCanvas/DefeatPanel/Box/";
        var ads = FourBanners.Game.Platform.Adverts.Of(c.World);
        // With no advert available the click brings up the loading note, which has to be read
        // before the advert becomes ready and the second click plays it.
        ads.Availability = FourBanners.Game.Platform.AdvertAvailability.None;
        c.F.Click(panel + "Bonus");
        AssertRootCanvasesRead(c.World);
        c.Seconds(2);
        ads.Availability = FourBanners.Game.Platform.AdvertAvailability.Ready;
        c.F.Click(panel + "Bonus");
        FourBanners.Game.Tests.Modes.AdvertSteps.WatchToTheEnd(c.F);
        // The paid note must be showing, or the final reading would miss the text it is meant to
        // cover.
        Assert.True(c.World.Objects.FindPath(panel + "BonusPaid")!.ActiveInHierarchy);
        AssertRootCanvasesRead(c.World);
    }

    private static void AssertRootCanvasesRead(World world)
    {
        // Complaints are gathered from all root canvases before the assertion, so one failure
        // lists them together, with the canvas named.
        var found = new List<string>();
        foreach (var canvas in world.Objects.FindComponents<Canvas>())
            if (canvas.Transform.Parent == null && canvas.GameObject.ActiveInHierarchy)
                found.AddRange(HudReadability.Check(canvas).Select(x => canvas.GameObject.Name + ": " + x));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
