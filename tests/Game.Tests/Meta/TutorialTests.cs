/*
 * Plays the lesson scene, index 4, and checks what each timed step shows: the welcome button after
 * about two seconds, the controls step once it is clicked, the practice creep ten seconds later,
 * and the way to the menu when the creep is gone. The tests repeat that order of load, wait, click
 * and wait, because each step opens only after the one before. ControlsStep stops inside the
 * controls step for the layout and contrast checks, and Luminance and Over do the colour
 * arithmetic for the latter.
 */
using FourBanners.Game.Content;
using FourBanners.Game.State;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Tests.Meta;

public class TutorialTests
{
    /// <summary>
    /// Keeps the numbers passed through ICreepStats and does nothing else, so the test can compare
    /// them exactly and decide itself when the creep goes.
    /// </summary>
    private sealed class PracticeCreep : Component, ICreepStats
    {
        public (int, float, float, int) Stats;
        public void SetStats(int physDmg, float maxHealth, float health, int armor) => Stats = (physDmg, maxHealth, health, armor);
    }

    [Fact]
    public void The_lesson_points_out_the_controls_then_sets_one_practice_creep_and_opens_the_way_out_when_it_falls()
    {
        var f = new FrontEndFixture();
        // Registered before the load, so the lesson spawns this creep; tests that skip this line
        // get one with the Enemy component.
        f.World.Templates.Register("Skeleton", go => go.AddComponent<PracticeCreep>());
        f.Load(4);
        var t = f.World.Objects.FindComponent<Tutorial>()!;
        Assert.False(t.welcomeTextBtn!.ActiveSelf);
        f.Seconds(2.05f);
        Assert.True(t.welcomeTextBtn.ActiveInHierarchy);
        Assert.All(new[] { t.controllerBgArrow, t.touchBgArrow }, a => Assert.False(a!.ActiveSelf));
        var skills = f.World.Objects.FindIncludingInactive("Skills")!; // the fight HUD's skill buttons
        Assert.Same(skills, t.skills);
        Assert.False(skills.ActiveSelf);

        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        Assert.False(t.welcomeText!.ActiveSelf);
        Assert.Equal(Tutorial.AreaShown, t.touchBg!.Color);
        Assert.Equal(Tutorial.AreaShown, t.controllerBg!.Color);
        Assert.All(new[] { t.controllerBgArrow, t.touchBgArrow, t.jumpArrow, t.dashArrow }, a => Assert.True(a!.ActiveSelf));
        Assert.Null(f.World.Objects.Find("Skeleton(Clone)"));

        // The end of the controls step does several things together: the creep appears at
        // spawnCube, the markers and coloured areas go, and the skill buttons come on.
        f.Seconds(10f);
        var creep = f.World.Objects.Find("Skeleton(Clone)")!;
        Assert.Equal((5, 200f, 200f, 0), creep.GetComponent<PracticeCreep>()!.Stats);
        Assert.Equal(f.World.Objects.Find("spawnCube")!.Transform.Position, creep.Transform.Position);
        Assert.Equal(Tutorial.AreaHidden, t.touchBg.Color);
        Assert.All(new[] { t.controllerBgArrow, t.touchBgArrow, t.jumpArrow, t.dashArrow }, a => Assert.False(a!.ActiveSelf));
        Assert.True(t.killTheEnemy!.ActiveSelf);
        Assert.True(skills.ActiveSelf);
        f.Seconds(2.05f);
        Assert.False(t.killTheEnemy.ActiveSelf);
        Assert.False(t.goToTheMenu!.ActiveSelf);

        // PracticeCreep has no health to lose, so removing its object takes the place of a kill.
        // The lesson gets two frames to notice.
        f.World.Destroy(creep);
        f.Step(2);
        Assert.True(t.goToTheMenu.ActiveSelf);
    }

    [Fact]
    public void The_practice_creep_is_the_games_skeleton_with_the_lessons_stats()
    {
        var f = new FrontEndFixture();
        f.Load(4);
        f.Seconds(2.05f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.05f);
        var creep = f.World.Objects.Find("Skeleton(Clone)")!.GetComponent<FourBanners.Game.Combat.Enemy>()!;
        // Same order as SetStats: damage, maximum health, health, armor. Health equal to its
        // maximum also shows that nothing has hit the creep yet.
        Assert.Equal((5, 200f, 200f, 0), (creep.physDmg, creep.maxHealth, creep.Health, creep.armor));
        Assert.False(f.Object("TutorialCanvas/goToTheMenu").ActiveSelf);
    }

    [Fact]
    public void Holding_attack_turns_the_hero_to_the_lessons_creep_behind_it()
    {
        var f = new FrontEndFixture();
        f.Load(4);
        f.Seconds(2.05f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.05f);
        var creep = f.World.Objects.Find("Skeleton(Clone)")!;
        var hero = FourBanners.Game.Hero.PlayerManager.Shared(f.World).LocalPlayerInstance!.Transform;
        creep.GetComponent<FourBanners.Game.Combat.Enemy>()!.Enabled = false; // stand still behind the hero
        // Three units straight behind, so the dot product checked below starts near -1 and only a
        // real turn can bring it up.
        creep.Transform.Position = hero.Position - hero.Forward * 3;

        var attack = (IScriptablePress)f.World.Objects.FindIncludingInactive("Attack")!.GetComponent<FourBanners.Game.Hero.FixedButton>()!;
        attack.ScriptedPress(true);
        f.Step(5);
        // The with expression binds tighter than the minus, so the hero's position takes the
        // creep's height first. The direction is then level, and a difference in height cannot
        // spoil the comparison.
        var toCreep = System.Numerics.Vector3.Normalize(creep.Transform.Position - hero.Position with { Y = creep.Transform.Position.Y });
        // A dot product of 0.95 allows about 18 degrees between the two directions.
        Assert.True(System.Numerics.Vector3.Dot(hero.Forward, toCreep) > 0.95f, $"the hero faces {hero.Forward}, the creep lies {toCreep}");
    }

    /// <summary>
    /// Leaves the lesson two frames into its controls step, well before the ten seconds that end
    /// it. The screen size has to be set before the load so the scene is laid out for it; null
    /// keeps the fixture's own size.
    /// </summary>
    private static FrontEndFixture ControlsStep(System.Numerics.Vector2? screen = null)
    {
        var f = new FrontEndFixture();
        if (screen is { } size) f.World.Ui.ScreenSize = size;
        f.Load(4);
        f.Seconds(2.05f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Step(2);
        return f;
    }

    /// <summary>
    /// Two 16:9 screens of different size and one 4:3, so both the scale and the shape of the
    /// screen vary.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_controls_markers_point_at_the_real_stick_jump_and_roll_buttons_on_any_screen(int width, int height)
    {
        var f = ControlsStep(new System.Numerics.Vector2(width, height));
        var scale = f.Object("Canvas").GetComponent<Canvas>()!.ScaleFactor;
        foreach (var (marker, control) in new[] { ("jumpArrow", "Canvas/Jump"), ("dashArrow", "Canvas/Roll"), ("controllerBgArrow", "Canvas/Joystick/StickBackground") })
        {
            System.Numerics.Vector2 Centre(string path) => f.Object(path).GetComponent<UiRect>()!.ScreenRect.Center;
            var button = f.Object(control).GetComponent<UiRect>()!.ScreenRect;
            var word = Centre($"TutorialCanvas/{marker}/Word");
            var tip = Centre($"TutorialCanvas/{marker}/Tip");
            // The marker points from its word to its tip. Comparing that with the line from the
            // word to the button needs no fixed coordinates; 0.995 allows a little under 6
            // degrees.
            var pointing = System.Numerics.Vector2.Normalize(tip - word);
            var toButton = System.Numerics.Vector2.Normalize(button.Center - word);
            Assert.True(System.Numerics.Vector2.Dot(pointing, toButton) > 0.995f, $"{marker} points along {pointing}, its button lies along {toButton}");
            var radius = MathF.Max(button.Width, button.Height) / 2;
            var reach = System.Numerics.Vector2.Distance(tip, button.Center);
            // With a button 100 pixels wide and a scale of 1, the tip must lie 50 to 80 pixels
            // from the centre. The slack grows with the canvas scale, as the markers do.
            Assert.InRange(reach, radius, radius + 30 * scale); // on the ring round the button, not inside it nor far off
            var wordBox = f.Object($"TutorialCanvas/{marker}/Word").GetComponent<UiRect>()!.ScreenRect;
            // The product is zero as soon as the overlap lacks width or height, so boxes that only
            // touch still pass.
            Assert.True(wordBox.Intersect(button).Width * wordBox.Intersect(button).Height == 0, $"{marker}'s word covers its button");
            Assert.True(wordBox.X >= 0 && wordBox.Y >= 0 && wordBox.XMax <= width && wordBox.YMax <= height, $"{marker}'s word is off screen");

            // The drawn shaft lies along the same line.
            var shaft = f.World.Ui.DrawList.Single(d => d.Graphic.GameObject == f.Object($"TutorialCanvas/{marker}/Shaft"));
            var drawn = shaft.Turn.Degrees * MathF.PI / 180f;
            // A shaft turned by 180 degrees covers the same line, hence the absolute value.
            var along = MathF.Abs(System.Numerics.Vector2.Dot(new System.Numerics.Vector2(MathF.Cos(drawn), MathF.Sin(drawn)), pointing));
            Assert.True(along > 0.995f, $"{marker}'s shaft is drawn at {shaft.Turn.Degrees} degrees");
        }
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each channel is made linear, then weighted. Black
    /// gives 0 and white gives 1; alpha is ignored, so see-through colours must go through Over
    /// first.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
    }

    /// <summary>
    /// Blends a see-through colour onto an opaque one. Black with alpha 0.6 over white gives 0.4 in
    /// each channel.
    /// </summary>
    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    [Fact]
    public void The_controls_step_keeps_the_scene_clear_and_its_hint_readable_even_over_a_white_sky()
    {
        var f = ControlsStep();
        var tutorialCanvas = f.Object("TutorialCanvas").GetComponent<Canvas>()!;
        // What the lesson lays over the middle of the screen, where the hero stands.
        var hero = new System.Numerics.Vector2(640, 480);
        // The share of the scene still visible, multiplied down layer by layer. Two layers of
        // alpha 0.1 leave 0.9 * 0.9 = 0.81, which is already too little.
        var clear = 1.0;
        foreach (var d in f.World.Ui.DrawList)
            if (d.Graphic.Rect.Canvas == tutorialCanvas && d.ScreenRect.Contains(hero)) clear *= 1 - d.Color.A;
        Assert.True(clear > 0.85, $"the lesson covers {1 - clear:P0} of the scene behind the hero");

        var hint = f.Object("TutorialCanvas/controlsHint");
        Assert.True(hint.ActiveInHierarchy);
        var text = hint.GetComponentInChildren<Text>()!;
        Assert.Equal(f.World.Content().Load<MenuContent>().texts.controlsHint, text.Content);
        var back = Over(hint.GetComponent<Image>()!.Color, Color.White);
        var (a, b) = (Luminance(text.Color) + 0.05, Luminance(back) + 0.05);
        // Dividing the larger by the smaller makes the check work for light text on dark and dark
        // on light. 4.5 is the WCAG AA minimum for normal text.
        Assert.True(Math.Max(a, b) / Math.Min(a, b) >= 4.5, $"the hint's contrast is {Math.Max(a, b) / Math.Min(a, b):0.0} : 1");

        f.Seconds(10.05f);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void The_lesson_names_the_class_it_lends_builds_its_fight_screen_for_it_and_a_level_up_shows_the_points_it_gave()
    {
        var f = new FrontEndFixture();
        f.Load(4);
        f.Seconds(2.05f);
        var hero = FourBanners.Game.Hero.PlayerManager.Shared(f.World).LocalPlayerInstance!;
        var cls = hero.GetComponent<FourBanners.Game.Hero.PersonProperties>()!.Class;
        Assert.Equal("Berserk", cls);
        Assert.Contains("Berserk", f.TextAt("TutorialCanvas/welcomeText/LentHero"));

        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.05f);
        var skillButtons = f.World.Objects.FindComponents<FourBanners.Game.Hero.Skills.ButtonCD>(); // on screen from the second step
        // Assert.All passes on an empty list, so the class check below means something only after
        // this one.
        Assert.NotEmpty(skillButtons);
        Assert.All(skillButtons, b => Assert.Equal(cls, b.ClassType));
        var creep = f.World.Objects.Find("Skeleton(Clone)")!;
        var creepKiller = creep.GetComponentInChildren<FourBanners.Game.Combat.Enemy>()!;
        Assert.Same(hero, creepKiller.player);
        // Goes through the damage code instead of destroying the object, because the experience
        // has to come from a kill. 10000 far exceeds the creep's 200 health, so one blow is
        // enough.
        creep.GetComponentInChildren<FourBanners.Game.Combat.EnemyGetDamage>()!.GetDamageVoronka(null, 10000);
        f.Step(3);

        Assert.Equal(2, hero.GetComponent<FourBanners.Game.Hero.PlayerManager>()!.Level);
        // Read from the tuning content, so a change to the points per level does not break the
        // test; the store and the banner must both agree with it.
        var gained = f.World.Content().Load<FourBanners.Game.Hero.LevelUp.LevelUpTuning>().pointsPerLevel;
        Assert.Equal(gained, f.Store.Get(FourBanners.Game.State.SaveKeys.LevelupPoints(cls)));
        var banner = f.World.Objects.Find(FourBanners.Game.Hero.LevelUp.LevelPointsMarker.ObjectName)!;
        Assert.Equal($"+{gained} points", banner.GetComponentInChildren<Text>()!.Content);
    }
}
