/*
 * Loads fight scenes directly, without passing through the menu, and checks that the hero, the
 * weapons and the saved defaults are still there. The first three tests differ in what the store
 * holds before the load: nothing, a played profile, or only a class choice. The last one walks the
 * training ground's pause menu by button and by back key, watching the time scale, and ends in the
 * launcher scene. A profile has to be stored before Load, since the scene reads it while opening.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Meta;
using FourBanners.Game.State;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Running;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>Opening fight scenes straight away, and leaving the training ground.</summary>
public class FightSceneEntryTests
{
    [Theory]
    [InlineData(3)]                          // the first stage, as the runner's scene option opens it
    [InlineData(TrainingGround.BuildIndex)]
    public void A_fight_scene_opened_on_a_fresh_profile_spawns_the_menus_default_hero_armed(int buildIndex)
    {
        var f = new FrontEndFixture();
        f.Load(buildIndex);
        // The local hero is looked up only after a few frames have run, not straight after the
        // load.
        f.Step(3);
        var hero = PlayerManager.Shared(f.World).LocalPlayerInstance;
        Assert.NotNull(hero);
        var record = hero!.GetComponent<PlayerManager>()!;
        Assert.Equal("Warrior", hero.GetComponent<PersonProperties>()!.Class);
        Assert.Equal(1, record.Level);
        Assert.True(record.Health > 0 && record.Health == record.maxHealth);
        // A sword and a shield in hand: the stage's starting weapons, the yard's practice ones.
        var arms = hero.GetComponent<WeaponPositionArray>()!;
        Assert.NotEqual("", arms.RightHandWeaponName);
        Assert.NotEqual("", arms.LeftHandWeaponName);
    }

    [Fact]
    public void A_stage_opened_on_a_fresh_profile_writes_the_first_run_defaults_and_a_played_profile_keeps_its_own()
    {
        var fresh = new FrontEndFixture();
        fresh.Load(3);
        // The expected weapon comes from the menu content itself, so changing the starting weapon
        // there does not break this test.
        var weapons = fresh.World.Content().Load<MenuContent>().startingWeapons;
        Assert.Equal(weapons.warriorWeapon, fresh.Store.Get(SaveKeys.RightHandWeapon("Warrior")));
        Assert.StartsWith("Guest#", fresh.Store.Get(SaveKeys.PlayerName));

        var played = new FrontEndFixture();
        // These three entries make the profile a played one. The load must then leave both the
        // name and the warrior's weapon entry exactly as stored, where a fresh profile would have
        // them filled in.
        played.Store.SetString("PlayerName", "Ragnar");
        played.Store.SetInt("ResetAllWeapon", 1);
        played.Store.SetString("RightHandWeaponWarrior", "");
        played.Load(3);
        Assert.Equal("Ragnar", played.Store.Get(SaveKeys.PlayerName));
        Assert.Equal("", played.Store.Get(SaveKeys.RightHandWeapon("Warrior")));
    }

    [Fact]
    public void A_stored_class_still_wins_over_the_default()
    {
        var f = new FrontEndFixture();
        // The stored code is lower case while the spawned hero's class reads "Mage", so the two
        // spellings are not interchangeable.
        f.Store.SetString("charSpawnCode", "mage");
        f.Load(3);
        f.Step(3);
        Assert.Equal("Mage", PlayerManager.Shared(f.World).LocalPlayerInstance!.GetComponent<PersonProperties>()!.Class);
    }

    [Fact]
    public void The_training_grounds_pause_stops_the_clock_resumes_and_leads_to_the_menu()
    {
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Load(TrainingGround.BuildIndex);
        f.Step(3);
        var menu = f.Object("PauseCanvas/MenuPause");
        Assert.False(menu.ActiveSelf);

        PauseAfterRespawnTests.Tap(f, "PauseCanvas/MenuCallBtn");
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        PauseAfterRespawnTests.Tap(f, "PauseCanvas/MenuPause/Box/Resume");
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);

        // The back key opens and closes it as well.
        f.PressBack();
        Assert.True(menu.ActiveSelf);
        f.PressBack();
        Assert.False(menu.ActiveSelf);

        PauseAfterRespawnTests.Tap(f, "PauseCanvas/MenuCallBtn");
        PauseAfterRespawnTests.Tap(f, "PauseCanvas/MenuPause/Box/ToMenu");
        // The menu was left while paused, with the scale at 0. It has to be back at 1 before the
        // scene changes, because the clock belongs to the world and a stopped one would carry over
        // into the launcher.
        Assert.Equal(1f, f.World.Time.TimeScale);
        f.StepUntilScene(1);
        Assert.Equal("Launcher", f.World.Scenes.ActiveName);
    }
}
