/*
 * Plays from an empty profile folder through the lesson, the menu and stage 1, then opens the same
 * folder again to see what was kept. PassLesson, StartStage1 and ClearStage are the legs of the
 * journey and run in that order, each relying on the scene the last one left. ClearStage fights
 * through Beat, which aims with Face, swings with Hold and Release, and casts with CastNext.
 * Buttons are pressed through the UI, but the hero is put in place directly instead of being
 * steered there. Most helpers step the world themselves, so game time passes inside them.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Modes;
using FourBanners.Game.Content;
using FourBanners.Game.Modes.Level;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

/// <summary>
/// The joined game as a player meets it: the real lesson creep, stage 1's real creeps beaten with the
/// attack and skill buttons, the chest, the gold and the portal, and the profile read back from disk.
/// </summary>
public sealed class WholeGameTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each one starts with its own
    /// folder and no saved progress.
    /// </summary>
    private readonly string profile = Path.Combine(Path.GetTempPath(), "fb-whole-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after a failed test too, perhaps before anything was written, hence the check that the
    /// folder exists.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(profile)) Directory.Delete(profile, true);
    }

    /// <summary>
    /// Each call opens a new store on the same folder, so a second call within a test acts as a
    /// restart and sees only what reached the disk.
    /// </summary>
    private FrontEndFixture Open() => new(SettingsStore.Open(profile, new Log { Echo = null }));

    [Fact]
    public void A_fresh_profile_beats_the_lesson_and_stage_1_for_real_and_the_coins_and_next_stage_survive_a_restart()
    {
        var f = Open();
        f.Load(0);
        // With no progress saved the game goes to the lesson, scene 4; after the restart below the
        // same start leads to the menu, scene 1.
        f.StepUntilScene(4);

        PassLesson(f);

        Assert.Equal("warrior", f.Store.Get(SaveKeys.CharSpawnCode));
        Assert.Equal("0", f.TextAt("Canvas/MainMenu/TopBar/Coins/Value"));
        f.Click("Canvas/MainMenu/Stages");
        var buttons = f.World.Objects.FindComponents<StageController>();
        Assert.False(buttons.Single(b => b.stageNumber == 1).stageLock);
        for (var n = 2; n <= 8; n++) Assert.True(buttons.Single(b => b.stageNumber == n).stageLock, $"stage {n} open");
        for (var n = 1; n <= 7; n++) Assert.Equal(0, f.Store.Get(SaveKeys.Stage(n)));
        StartStage1(f);

        var hero = Hero(f);
        Assert.Equal("Warrior", hero.GetComponent<PersonProperties>()!.Class);
        var coinsBefore = f.Store.Get(SaveKeys.Coins);
        ClearStage(f, hero, skills: null);

        var stats = StageStatistics.Shared(f.World);
        Assert.Equal(Stage1Creeps, stats.DefeatedMonsters);
        // Gold can have a fraction, but only whole coins are paid out: 12.7 found adds 12.
        var whole = (int)MathF.Floor(stats.GoldFound);
        Assert.True(whole > 0, "no gold was found");
        Assert.Equal(1, f.Store.Get(SaveKeys.Stage(1)));
        Assert.Equal(coinsBefore + whole, f.Store.Get(SaveKeys.Coins));
        // The win must already be on disk while the pop-up is showing, before the player leaves
        // the stage.
        Assert.False(f.Store.HasUnsavedChanges);
        Assert.True(f.Object("StageCanvas/CompletePopUp").ActiveSelf);

        f.Click("StageCanvas/CompletePopUp/Box/ToMenu");
        f.StepUntilScene(1);
        f.Step(2);
        // The menu showed 0 coins before the stage, so the gold found there is the whole balance.
        Assert.Equal(whole.ToString(), f.TextAt("Canvas/MainMenu/TopBar/Coins/Value"));
        f.Click("Canvas/MainMenu/Stages");
        Assert.False(f.World.Objects.FindComponents<StageController>().Single(b => b.stageNumber == 2).stageLock);

        // A restart reads the same profile back from disk.
        var again = Open();
        again.Load(0);
        again.StepUntilScene(1);
        again.Step(2);
        Assert.Equal(whole.ToString(), again.TextAt("Canvas/MainMenu/TopBar/Coins/Value"));
        again.Click("Canvas/MainMenu/Stages");
        Assert.False(again.World.Objects.FindComponents<StageController>().Single(b => b.stageNumber == 2).stageLock);
    }

    [Theory]
    [InlineData("warrior", "Warrior")]
    [InlineData("mage", "Mage")]
    [InlineData("rogue", "Rogue")]
    [InlineData("berserk", "Berserk")]
    public void Each_class_clears_stage_1_with_its_four_skills_levels_up_and_keeps_the_level_after_a_restart(string code, string className)
    {
        var f = Open();
        f.Load(0);
        f.StepUntilScene(4);
        PassLesson(f);

        f.Click("Canvas/MainMenu/HeroesList/" + className);
        Assert.Equal(code, f.Store.Get(SaveKeys.CharSpawnCode));
        f.Click("Canvas/MainMenu/Stages");
        StartStage1(f);

        var hero = Hero(f);
        Assert.Equal(className, hero.GetComponent<PersonProperties>()!.Class);
        var levels = hero.GetComponent<LevelUpController>()!;
        var startLevel = levels._currentLevel; // the lesson's creep may have paid for one already
        var cast = new HashSet<string>();
        ClearStage(f, hero, skills: (className, cast));
        // A hash set has no order, so the names are sorted, and the expected list has to be in
        // sorted order as well.
        Assert.Equal(["FirstMagic", "SecondMagic", "ThirdMagic", SkillHud.UltimateButton], cast.Order());
        Assert.True(levels._currentLevel > startLevel, $"{className} is still level {startLevel} with {levels._currentExp} experience");
        var level = levels._currentLevel;
        Assert.Equal(level, f.Store.Get(SaveKeys.Level(className)));

        var again = Open();
        again.Load(0);
        again.StepUntilScene(1);
        again.Step(2);
        again.Click("Canvas/MainMenu/Stages");
        StartStage1(again);
        // LevelUpController and PlayerManager each expose a level; both must show the saved one.
        Assert.Equal(level, Hero(again).GetComponent<LevelUpController>()!._currentLevel);
        Assert.Equal(level, Hero(again).GetComponent<PlayerManager>()!.Level);
    }

    /// <summary>The creeps stage 1's layout places, as the content lists them.</summary>
    private static readonly int Stage1Creeps =
        new ContentLoader(ContentFolder.Find()).Load<StageLayouts>().Stage(1)!.creepGroups.Sum(g => g.count);

    /// <summary>
    /// Asks the world on each call, so it returns the hero of the scene now running, and a missing
    /// hero fails with the scene's name.
    /// </summary>
    private static GameObject Hero(FrontEndFixture f) =>
        PlayerManager.Shared(f.World).LocalPlayerInstance ?? throw new InvalidOperationException("no hero in " + f.World.Scenes.ActiveName);

    /// <summary>
    /// The stages panel must already be open, so callers click Stages first. The last three frames
    /// let the scene get going before its hero is looked up.
    /// </summary>
    private static void StartStage1(FrontEndFixture f)
    {
        f.Click("Canvas/StagesPanel/Box/Stage1");
        f.Click("Canvas/StagePopUp/Box/Start");
        f.StepUntilScene(3);
        f.Step(3);
    }

    /// <summary>Every creep beaten, the chest broken with the sword, the bags picked up, then the portal.</summary>
    private static void ClearStage(FrontEndFixture f, GameObject hero, (string ClassName, HashSet<string> Cast)? skills)
    {
        // Taken once, before the fight. Beaten creeps stay in the list, which is why the loop and
        // the search both filter on IsDead.
        var creeps = f.World.Objects.FindComponents<Enemy>();
        Assert.Equal(Stage1Creeps, creeps.Count);
        // As the player meets them: always the nearest creep still standing.
        while (creeps.Find(c => !c.IsDead) != null)
        {
            var here = hero.Transform.Position;
            var next = creeps.Where(c => !c.IsDead).MinBy(c => Vector3.Distance(c.Transform.Position, here))!;
            Beat(f, hero, next, skills);
        }
        f.Seconds(8); // the fallen vanish, the last skill runs out

        var chest = f.World.Objects.FindComponent<Chest>()!;
        // Kept now because the chest is gone by the time its bags are looked for around this spot.
        var chestAt = chest.Transform.Position;
        Face(f, hero, chestAt, 1f);
        for (var i = 0; i < 600 && !chest.IsDestroyed; i++) Hold(f, "Canvas/Attack");
        Release(f, "Canvas/Attack");
        Assert.True(chest.IsDestroyed, $"the chest did not break under the hero's swings ({chest.ChestHp} left; hero at {hero.Transform.Position} facing {hero.Transform.Forward}, chest at {chestAt})");
        f.Step(2);

        foreach (var bag in f.World.Objects.FindComponents<PickUpTreasure>())
            if (Vector3.Distance(bag.Transform.Position, chestAt) < 1.5f) Walk(f, hero, bag.Transform.Position);
        var portal = f.World.Objects.FindComponent<Portal>()!;
        // Comes after the bags, so their gold is counted before the stage completes.
        Walk(f, hero, portal.Transform.Position);
        Assert.True(portal.Completed);
    }

    /// <summary>Stands before the creep and swings (and casts, when asked) until it falls; the hero must live.</summary>
    private static void Beat(FrontEndFixture f, GameObject hero, Enemy creep, (string ClassName, HashSet<string> Cast)? skills = null)
    {
        var record = hero.GetComponent<PlayerManager>()!;
        // Gives up after 3600 passes, a minute at 60 frames a second. Face and CastNext step the
        // world as well, so somewhat more game time can go by.
        for (var i = 0; i < 60 * 60 && !creep.IsDead; i++)
        {
            // Only the first pass moves the hero, to 1.4 units from the creep. Later ones pass 0
            // and just turn it, since the creep may have moved.
            if (i % 20 == 0) Face(f, hero, creep.Transform.Position, i == 0 ? 1.4f : 0);
            // Falls on passes 10, 50, 90 and so on, never on a multiple of 20, so casting and
            // aiming do not share a pass.
            if (skills is { } s && i % 40 == 10) CastNext(f, s.ClassName, s.Cast);
            Hold(f, "Canvas/Attack");
            // Checked on each pass, so a lost fight reports the state at the moment the hero
            // falls.
            Assert.True(record.Health > 0, $"the hero fell to a {creep.GameObject.Name} with {creep.Health} health left after {i} frames at {hero.Transform.Position}, creep at {creep.Transform.Position}; creeps {string.Join(", ", f.World.Objects.FindComponents<Enemy>().Select(c => $"{c.Health}/{c.maxHealth} armor {c.armor}"))}; hero dmg {record.physDmg}");
        }
        Release(f, "Canvas/Attack");
        Assert.True(creep.IsDead, $"{creep.GameObject.Name} still has {creep.Health} health after a minute");
    }

    private static readonly string[] SkillButtons = ["FirstMagic", "SecondMagic", "ThirdMagic", SkillHud.UltimateButton];

    /// <summary>Taps the first skill button not yet used whose cooldown and mana allow it.</summary>
    private static void CastNext(FrontEndFixture f, string className, HashSet<string> cast)
    {
        foreach (var name in SkillButtons)
        {
            if (cast.Contains(name)) continue;
            var button = f.Object($"Canvas/Skills/{className}Skills/{name}");
            var gate = button.GetComponent<ButtonCD>()!;
            if (gate.cdBool) continue;
            f.World.Ui.Press(button);
            f.World.Ui.Release(button);
            f.Step();
            // The cooldown was off before the tap, so finding it on now proves the skill fired. If
            // the tap had no effect the name stays out of the set, and the next call tries the
            // same skill again.
            if (gate.cdBool) cast.Add(name);
            return;
        }
    }

    /// <summary>
    /// Presses and steps one frame without letting go; the caller has to call Release when it is
    /// done.
    /// </summary>
    private static void Hold(FrontEndFixture f, string path)
    {
        var button = f.Object(path);
        f.World.Ui.Press(button);
        f.Step();
    }

    private static void Release(FrontEndFixture f, string path) => f.World.Ui.Release(f.Object(path));

    /// <summary>Turns the hero toward a point, first stepping to <paramref name="distance"/> from it when asked.</summary>
    private static void Face(FrontEndFixture f, GameObject hero, Vector3 at, float distance)
    {
        var flat = at - hero.Transform.Position;
        flat.Y = 0;
        // Normalizing a zero vector gives NaN, so a hero within 0.01 units of the point, measured
        // level, faces the default direction instead.
        if (flat.LengthSquared() < 1e-4f) flat = Axis.Forward;
        var dir = Vector3.Normalize(flat);
        if (distance > 0)
        {
            // Backs off from the point along the line to it, at the hero's own height. With the
            // hero at x = 0, the point at x = 5 and a distance of 1.4, it lands at x = 3.6.
            hero.Transform.Position = new Vector3(at.X, hero.Transform.Position.Y, at.Z) - dir * distance;
            if (hero.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        }
        // As a player drags the view round: a touch on the camera field lets go of the last target, and
        // the hero turns to where the camera looks.
        var field = f.Object("Canvas/TouchField");
        f.World.Ui.Press(field);
        f.Step(3); // long enough for a physics step to see it
        f.World.Ui.Release(field);
        // The yaw in degrees, measured from +Z towards +X: straight along Z is 0, along X is 90.
        // Controller, transform and player each hold a facing, so all three are set to agree.
        if (hero.GetComponent<New_CC_Controller>() is { } controller) controller.InputRotationX = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        var turn = MathX.LookRotation(dir);
        hero.Transform.Rotation = turn;
        if (hero.GetComponent<New_CC_Player>() is { } player) player.LookRotation = turn;
    }

    /// <summary>
    /// Sets the hero down just above the point with no speed, touching nothing on the way. The
    /// three frames let the game react to the contact.
    /// </summary>
    private static void Walk(FrontEndFixture f, GameObject hero, Vector3 to)
    {
        hero.Transform.Position = to + new Vector3(0, 0.9f, 0);
        if (hero.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        f.Step(3);
    }

    /// <summary>The lesson's creep is a real one: the hero's own swings bring it down, and the way to the menu shows.</summary>
    private static void PassLesson(FrontEndFixture f)
    {
        f.Seconds(2.1f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.1f);
        var lessonCreep = f.World.Objects.FindComponent<Enemy>()!;
        Assert.Equal(200f, lessonCreep.Health);
        Assert.False(f.Object("TutorialCanvas/goToTheMenu").ActiveSelf);
        Beat(f, Hero(f), lessonCreep);
        // 150 frames, two and a half seconds at 60 a second, for the lesson to bring up its way
        // out before it is clicked.
        f.Step(150);
        f.Click("TutorialCanvas/goToTheMenu");
        f.StepUntilScene(1);
        f.Step(2);
    }
}
