/*
 * Plays one new player's whole first session in a single world: from the loading scene (0) to the
 * lesson (4), the menu (1), stage 1 (3) and back to the menu. Each part relies on what the one
 * before it left in the store, so the order of the steps cannot change. Progress comes from
 * clicks, simulated blows and moving the hero, with frames stepped in between so that scenes,
 * physics and removals can catch up. It ends by checking that the gold and the finished stage
 * reached the menu.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Level;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class FirstPlayTests
{
    [Fact]
    public void A_fresh_profile_goes_through_the_lesson_to_the_menu_plays_stage_1_to_its_portal_and_finds_stage_2_open()
    {
        var f = new FrontEndFixture();
        // The creep has to be known before scenes load, because the lesson spawns a Skeleton clone
        // later on.
        FrontEndFixture.RegisterCreep(f.World, "Skeleton");
        f.Load(0);

        // No nickname yet: the loading screen sends the player to the lesson, whatever it was asked to open.
        f.StepUntilScene(4);
        var store = f.Store;
        // The pattern allows one to four digits without padding, and the parsed number must lie
        // between 0 and 9999.
        Assert.Matches(@"^Guest#\d{1,4}$", store.Get(SaveKeys.PlayerName));
        var number = int.Parse(store.Get(SaveKeys.PlayerName)["Guest#".Length..]);
        Assert.InRange(number, 0, 9999);
        foreach (var balance in new[] { SaveKeys.Coins, SaveKeys.Crystals, SaveKeys.PvpPoints, SaveKeys.PvePoints })
        {
            // An absent key would probably read as 0 too, so presence is checked apart from the
            // value.
            Assert.True(store.Has(balance), balance.Name);
            Assert.Equal(0, store.Get(balance));
        }
        foreach (var c in HeroClass.All)
        {
            // The fallback of -1 tells a missing key from a stored one; reading 10 proves it was
            // written.
            Assert.Equal(10, store.GetInt(c.Name + "str", -1));
            Assert.Equal(10, store.GetInt(c.Name + "agi", -1));
            Assert.Equal(10, store.GetInt(c.Name + "intl", -1));
            Assert.Equal(1, store.GetInt(c.Name + "level", -1));
        }
        Assert.Equal("WarriorCommonSword", store.Get(SaveKeys.RightHandWeapon("Warrior")));
        Assert.Equal("WarriorCommonShield", store.Get(SaveKeys.LeftHandWeapon("Warrior")));
        Assert.Equal("RogueCommonDagger", store.Get(SaveKeys.RightHandWeapon("Rogue")));
        Assert.Equal("RogueCommonDagger", store.Get(SaveKeys.LeftHandWeapon("Rogue")));
        Assert.Equal("MageCommonStaff", store.Get(SaveKeys.RightHandWeapon("Mage")));
        Assert.Equal("BerserkCommonAxe", store.Get(SaveKeys.RightHandWeapon("Berserk")));
        // This flag marks the one-time weapon reset as done, so later starts leave the player's
        // equipment alone.
        Assert.Equal(1, store.Get(SaveKeys.ResetAllWeapon));
        Assert.False(store.HasUnsavedChanges);

        // The lesson: welcome, the touch areas, then the practice creep; beating it shows the way out.
        f.Seconds(2.1f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.1f);
        var practice = f.World.Objects.Find("Skeleton(Clone)");
        Assert.NotNull(practice);
        Assert.False(f.Object("TutorialCanvas/goToTheMenu").ActiveSelf);
        // Removing the creep stands for beating it. The two frames after it let the lesson notice
        // and show the way out.
        f.World.Destroy(practice);
        f.Step(2);
        f.Click("TutorialCanvas/goToTheMenu");
        f.StepUntilScene(1);
        f.Step(2);

        // The menu: the warrior is chosen; the stage list shows stage 1 open and every later stage locked,
        // with its key stored as 0.
        Assert.Equal("warrior", store.Get(SaveKeys.CharSpawnCode));
        f.Click("Canvas/MainMenu/Stages");
        // Sorted by number because the checks below go by position and the search promises no
        // stage order.
        var buttons = f.World.Objects.FindComponents<StageController>().OrderBy(b => b.stageNumber).ToList();
        Assert.Equal(8, buttons.Count);
        Assert.False(buttons[0].stageLock);
        Assert.All(buttons.Skip(1), b => Assert.True(b.stageLock));
        // Finishing stage n opens stage n + 1, so eight stages need only the keys 1 to 7.
        for (var n = 1; n <= 7; n++)
        {
            Assert.True(store.Has(SaveKeys.Stage(n)), $"Stage{n}");
            Assert.Equal(0, store.Get(SaveKeys.Stage(n)));
        }

        f.Click("Canvas/StagesPanel/Box/Stage1");
        Assert.Equal("Stage 1", f.TextAt("Canvas/StagePopUp/Box/Title"));
        Assert.Equal("Defeat all monsters!", f.TextAt("Canvas/StagePopUp/Box/Mission"));
        f.Click("Canvas/StagePopUp/Box/Start");
        f.StepUntilScene(3);
        f.Step(3);

        // Stage 1: the warrior stands at the start; its creeps fall, the chest takes three blows.
        var hero = PlayerManager.Shared(f.World).LocalPlayerInstance;
        Assert.NotNull(hero);
        Assert.Equal("Warrior", hero!.GetComponent<PersonProperties>()!.Class);
        var creeps = f.World.Objects.FindAllWithTag("Creep");
        // The expected count is added up from the layout content, so changing the number of creeps
        // in stage 1 does not break the test.
        var placed = new ContentLoader(ContentFolder.Find()).Load<StageLayouts>().Stage(1)!.creepGroups.Sum(g => g.count);
        Assert.Equal(placed, creeps.Count);
        foreach (var c in creeps) FrontEndFixture.Kill(f.World, c);
        f.Step();

        var portal = f.World.Objects.FindComponent<Portal>(); // hidden until the chest breaks
        Assert.Null(portal);
        var chest = f.World.Objects.FindComponent<Chest>()!;
        var chestAt = chest.Transform.Position;
        // Three separate touches with an axe at the chest's place; the frames that follow let it
        // break and show the portal.
        for (var blow = 0; blow < 3; blow++) f.Touch(chestAt, "Axe");
        f.Step(2);
        Assert.True(chest.IsDestroyed);
        portal = f.World.Objects.FindComponent<Portal>();
        Assert.NotNull(portal);

        // Walk over the five spilled bags, then into the portal.
        var bags = f.World.Objects.FindComponents<PickUpTreasure>().Where(b => Vector3.Distance(b.Transform.Position, chestAt) < 1.5f).ToList();
        // The search is limited to 1.5 units around the chest so that treasure lying elsewhere is
        // left out. The list is built before walking because each bag picked up may leave the
        // world.
        Assert.Equal(5, bags.Count);
        foreach (var bag in bags) Walk(f, hero, bag.Transform.Position);
        var gold = StageStatistics.Shared(f.World).GoldFound;
        Assert.Equal(5 * (1 + 1 * 2), gold); // stage 1, chest bags worth 2
        // Entering the portal is what completes the stage: it stores the stage key, saves the
        // coins, pauses the game and opens the results.
        Walk(f, hero, portal!.Transform.Position);

        Assert.Equal(1, store.Get(SaveKeys.Stage(1)));
        // The purse began at 0, so 15 shows that the gold found was paid in exactly once.
        Assert.Equal(15, store.Get(SaveKeys.Coins));
        Assert.False(store.HasUnsavedChanges);
        Assert.True(StageProcessing.Shared(f.World).PauseGame);
        Assert.True(f.Object("StageCanvas/CompletePopUp").ActiveSelf);
        Assert.Equal(placed.ToString(), f.TextAt("StageCanvas/CompletePopUp/Box/DefeatedMonsters"));
        Assert.Equal("15", f.TextAt("StageCanvas/CompletePopUp/Box/GoldFound"));

        // Back in the menu the coins show and stage 2 is open.
        f.Click("StageCanvas/CompletePopUp/Box/ToMenu");
        f.StepUntilScene(1);
        f.Step(2);
        Assert.Equal("15", f.TextAt("Canvas/MainMenu/TopBar/Coins/Value"));
        f.Click("Canvas/MainMenu/Stages");
        // Looked up again because the menu scene was loaded anew; the buttons found earlier belong
        // to the old one.
        var stage2 = f.World.Objects.FindComponents<StageController>().Single(b => b.stageNumber == 2);
        Assert.False(stage2.stageLock);
        Assert.True(f.Object("Canvas/StagesPanel/Box/Stage2/StageUnlockInnerStageNumber").ActiveSelf);
        // Finishing stage 1 may open only the next stage, not the ones beyond it.
        Assert.True(f.World.Objects.FindComponents<StageController>().Single(b => b.stageNumber == 3).stageLock);
    }

    /// <summary>Puts the hero at a spot and lets the physics see it there.</summary>
    private static void Walk(FrontEndFixture f, GameObject hero, Vector3 to)
    {
        // The hero is set slightly above the spot and his speed cleared, so that leftover motion
        // does not carry him away during the three frames in which contacts are detected.
        hero.Transform.Position = to + new Vector3(0, 0.9f, 0);
        var body = hero.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
        f.Step(3);
    }
}
