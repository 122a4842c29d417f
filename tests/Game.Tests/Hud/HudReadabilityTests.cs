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
        t.World.Store.Set(FourBanners.Game.State.SaveKeys.LevelupPoints(t.Hero.GetComponent<FourBanners.Game.Hero.PersonProperties>()!.Class), 12);
        FourBanners.Game.Hero.LevelUp.LevelPointsAlertShared.Of(t.World)._object!.ShowAlert();
        // And the "not enough mana!" alert, as a press with an empty pool brings it up.
        t.Hero.GetComponent<FourBanners.Game.Hero.PlayerManager>()!.Mana = 0;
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
            var radius = circle.Width / 2;
            foreach (var corner in (ReadOnlySpan<System.Numerics.Vector2>)[box.Min, new(box.XMax, box.Y), new(box.X, box.YMax), new(box.XMax, box.YMax)])
                Assert.True(System.Numerics.Vector2.Distance(corner, circle.Center) <= radius, $"'{label.Content}' at {label.FontSize} reaches out of its circle");
            Assert.True(label.FontSize >= 10, $"'{label.Content}' is shrunk to {label.FontSize}");
            names++;
        }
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
        // The screen's own canvases are roots; those riding creeps are their health bars.
        foreach (var canvas in f.World.Objects.FindComponents<Canvas>())
        {
            if (canvas.Transform.Parent != null || !canvas.GameObject.ActiveInHierarchy) continue;
            var found = HudReadability.Check(canvas);
            Assert.True(found.Count == 0, canvas.GameObject.Name + ":\n" + string.Join("\n", found));
            screens++;
        }
        Assert.True(screens >= 1);
    }
}
