/*
 * Checks what the game writes at a player's first start: default values, starting weapons and a
 * guest name. RunFirstRun builds a new world around the store it is given and steps it once, so
 * two calls with the same store act as two starts of the game. The ResetAllWeapon key is what
 * separates the first from the second. Another test compares the starting weapons with the weapon
 * catalogue.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Meta;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class FirstRunTests
{
    private static World RunFirstRun(SettingsStore store)
    {
        var world = new World(new WorldOptions { Store = store, Log = new Log { Echo = null } });
        var weapons = new ContentLoader(ContentFolder.Find()).Load<MenuContent>().startingWeapons;
        // The weapons are handed over while the component is being added, before the step in which
        // it does its work.
        world.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>(f => f.TakeWeapons(weapons));
        world.Step(1 / 60f);
        return world;
    }

    [Fact]
    public void Weapons_equipped_before_the_reset_are_replaced_once_and_later_choices_are_kept()
    {
        var store = new SettingsStore();
        // An equipped weapon without the ResetAllWeapon key stands for a profile from before the
        // reset.
        store.SetString("RightHandWeaponWarrior", "WarriorLegendarySword");
        store.SetString("PlayerName", "Ragnar");
        store.SetInt("PersonResourcesCoins", 420);
        store.SetInt("Warriorlevel", 7);

        RunFirstRun(store);
        Assert.Equal("WarriorCommonSword", store.GetString("RightHandWeaponWarrior"));
        Assert.Equal(1, store.GetInt("ResetAllWeapon"));
        // What the player had stays: only absent keys are written.
        Assert.Equal("Ragnar", store.GetString("PlayerName"));
        Assert.Equal(420, store.GetInt("PersonResourcesCoins"));
        Assert.Equal(7, store.GetInt("Warriorlevel"));

        // The flag is now 1, so this choice has to survive the second start.
        store.SetString("RightHandWeaponWarrior", "WarriorRareSword");
        RunFirstRun(store);
        Assert.Equal("WarriorRareSword", store.GetString("RightHandWeaponWarrior"));
    }

    [Fact]
    public void Every_starting_weapon_is_a_catalogue_weapon_that_fits_its_class_and_hand()
    {
        var loader = new ContentLoader(ContentFolder.Find());
        var w = loader.Load<MenuContent>().startingWeapons;
        var catalogue = loader.Load<WeaponCatalogue>();
        // Each weapon is looked up among those for its own class and hand, so a real weapon in the
        // wrong hand fails as well.
        foreach (var (name, cls, hand) in new[]
                 {
                     (w.warriorWeapon, "Warrior", WeaponHand.RightHand), (w.warriorShield, "Warrior", WeaponHand.LeftHand),
                     (w.mageWeapon, "Mage", WeaponHand.RightHand), (w.rogueRightHand, "Rogue", WeaponHand.RightHand),
                     (w.rogueLeftHand, "Rogue", WeaponHand.LeftHand), (w.berserkWeapon, "Berserk", WeaponHand.RightHand),
                 })
        {
            Assert.Contains(catalogue.ForHand(cls, hand), x => x.weaponName == name);
        }
    }

    [Fact]
    public void The_guest_number_comes_from_the_rules_random_source()
    {
        var a = RunFirstRun(new SettingsStore());
        // Two worlds with the same default options must give the same name, which holds only if
        // the number comes from the world's repeatable random source. This one is given no
        // weapons, so the name cannot depend on them.
        var b = new World(new WorldOptions { Store = new SettingsStore(), Log = new Log { Echo = null } });
        b.Create("IsFirstlyInGame").AddComponent<IsFirstlyInGame>();
        b.Step(1 / 60f);
        Assert.Equal(a.Store.GetString("PlayerName"), b.Store.GetString("PlayerName"));
    }
}
