/*
 * Drives the characteristics screen through the real menu and compares its texts with the settings
 * store, the skill file and a hero spawned in a stage. A test prepares the store, opens the screen
 * from the hub and reads labels by their object path. Progress is stored per class under keys that
 * begin with the class name, such as "Warriorlevel", while unspent points use "levelupPoints"
 * followed by that name. Store values a test wants on the screen therefore have to be written
 * before Open is called.
 */
using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Meta.Screens;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;
using static FourBanners.Game.Tests.Screens.ScreensFixture;

namespace FourBanners.Game.Tests.Screens;

/// <summary>The characteristics screen: the fight's own numbers, the skills, and spending level-up points.</summary>
public class CharacteristicsTests
{
    /// <summary>
    /// The cast drops the fraction instead of rounding, so 99.9 reads "99".
    /// </summary>
    private static string N(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The click goes through the hub, so a screen left open has to be closed before this is called
    /// again.
    /// </summary>
    private static CharacteristicsScreen Open(FrontEndFixture f)
    {
        f.Click(Hub + "Characteristics");
        return f.World.Objects.FindComponent<CharacteristicsScreen>()!;
    }

    public static TheoryData<string, string, string> Profiles => new()
    {
        // class code, left hand, right hand
        { "warrior", "WarriorRareShield", "WarriorUncommonSword" },
        { "mage", "", "MageRareStaff" },
        { "rogue", "RogueUncommonDagger", "RogueRareDagger" },
        { "berserk", "", "BerserkMythticalAxe" },
        // Names no body of the class can hold leave the hands empty.
        { "warrior", "MageRareStaff", "NoSuchSword" },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_screen_shows_the_numbers_of_a_real_hero_of_the_same_profile_and_weapons_in_a_stage(string code, string left, string right)
    {
        // Turns the code into the name used in the store keys, for example "rogue" into "Rogue".
        var cls = HeroClass.FromCode(code)!.Name;
        var f = Menu(code: code);
        var s = f.Store;
        // The values differ from one another and from a fresh profile, so a mixed-up or ignored
        // key shows up as a wrong number.
        s.SetInt(cls + "level", 6);
        s.SetInt(cls + "exp", 230);
        s.SetInt(cls + "str", 17);
        s.SetInt(cls + "agi", 23);
        s.SetInt(cls + "intl", 15);
        s.SetInt(cls + "hp", 50);
        s.SetInt(cls + "mp", 25);
        s.SetInt(cls + "physDmg", 5);
        s.SetInt(cls + "magDmg", 10);
        s.SetString("LeftHandWeapon" + cls, left);
        s.SetString("RightHandWeapon" + cls, right);
        s.Save();
        var screen = Open(f);
        var shown = screen.numbers;
        Assert.Equal("Strength: " + shown.str, f.TextAt(CharPanel + "Numbers/Strength"));
        Assert.Equal("Physic damage: " + shown.physDmg, f.TextAt(CharPanel + "Numbers/PhysDmg"));
        Assert.Equal("Attack Speed: " + shown.attackSpeed, f.TextAt(CharPanel + "Numbers/AttackSpeed"));
        Assert.Equal("Health: " + N(shown.hp), f.TextAt(CharPanel + "Numbers/Health"));

        // The same store now feeds a stage, and the hero is read after a few steps, so both sides
        // start from one profile.
        f.Load(3);
        f.Step(3);
        var hero = PlayerManager.Shared(f.World).LocalPlayerInstance!;
        var pm = hero.GetComponent<PlayerManager>()!;
        var stats = hero.GetComponent<PersonProperties>()!;
        Assert.Equal(cls, stats.Class);
        // Tuples compare member by member with no tolerance: the screen and the fight must arrive
        // at the same floats, not merely close ones. A change to one calculation has to be matched
        // in the other.
        Assert.Equal(
            (shown.str, shown.agi, shown.intl, shown.hp, shown.mp, shown.physDmg, shown.magDmg, shown.armor, (float)shown.attackSpeed, shown.level, shown.exp, shown.moveSpeed),
            (pm.str, pm.agi, pm.intl, pm.maxHealth, pm.maxMana, pm.physDmg, pm.magDmg, pm.armor, pm.attackSpeed, pm.Level, pm.exp, stats.moveSpeed));
        // The weapons count: every weapon listed here adds characteristics; names no body can hold add none.
        if (right.StartsWith(cls, StringComparison.Ordinal)) Assert.True(shown.str + shown.agi + shown.intl > 17 + 23 + 15);
        else Assert.Equal(17 + 23 + 15, shown.str + shown.agi + shown.intl);
    }

    [Fact]
    public void A_fresh_warrior_with_empty_hands_shows_the_base_numbers_and_a_level_four_class_its_whole_percent()
    {
        var f = Menu();
        // Emptied explicitly, because a new warrior starts with a sword and shield that would add
        // to the base numbers.
        f.Store.SetString("LeftHandWeaponWarrior", "");
        f.Store.SetString("RightHandWeaponWarrior", "");
        Open(f);
        string[] rows = ["Strength: 10", "Agility: 10", "Intelligence: 10", "Health: 1000", "Mana: 600", "Physic damage: 30", "Magic damage: 15", "Armor: 10", "Move speed: 1", "Attack Speed: 2"];
        string[] names = ["Strength", "Agility", "Intelligence", "Health", "Mana", "PhysDmg", "MagDmg", "Armor", "MoveSpeed", "AttackSpeed"];
        // Rows and names are paired by position, so a new entry must go in the same place in both
        // arrays.
        Assert.Equal(rows, names.Select(n => f.TextAt(CharPanel + "Numbers/" + n)));
        Assert.Equal("Experience: 0%", f.TextAt(CharPanel + "Hero/Experience"));
        Assert.Equal("Warrior", f.TextAt(CharPanel + "Hero/ClassTitle"));

        // The profile changes while the screen is closed, and reopening has to pick it up.
        f.Click(CharPanel + "Close");
        f.Store.SetInt("Warriorlevel", 4);
        f.Store.SetInt("Warriorexp", 150);
        Open(f);
        // Level 4 needs 400 experience, so 150 gives 37.5 percent, cut down to 37.
        Assert.Equal("Experience: 37%", f.TextAt(CharPanel + "Hero/Experience"));
        Assert.Equal("level: 4", f.TextAt(CharPanel + "Hero/Level"));
        // The bar is filled from the cut percentage: 0.375 would fail at three decimals.
        Assert.Equal(0.37f, f.Object(CharPanel + "Hero/ExpBar/Fill").GetComponent<Image>()!.FillAmount, 3);
        // The menu's own level widget follows the store too.
        Assert.Equal("level: 4", f.TextAt("Canvas/MainMenu/HeroLevel/Level"));
    }

    [Fact]
    public void The_skills_of_the_selected_class_come_from_the_skill_file()
    {
        var f = Menu(code: "mage");
        Open(f);
        // Expected texts are read from the loaded content, so rewording a skill does not break
        // this test.
        var skills = f.World.Content().Load<SkillTuning>().ForClass("Mage")!;
        Assert.Equal(skills.firstMagic.name, f.TextAt(CharPanel + "Skills/FirstAbility/Name"));
        Assert.Equal(skills.ultimate.desc, f.TextAt(CharPanel + "Skills/UltimateAbility/Desc"));
        Assert.Equal("Mage", f.TextAt(CharPanel + "Hero/ClassTitle"));
    }

    [Fact]
    public void A_plus_spends_a_point_only_while_points_remain_and_the_marker_follows_the_points()
    {
        var f = Menu(store => store.SetInt("levelupPointsWarrior", 2));
        var marker = "Canvas/MainMenu/Hub/Characteristics/PointsMarker/Badge";
        Assert.True(f.Object(marker).ActiveSelf);
        Assert.Equal("+2", f.TextAt(marker + "/Text"));
        Open(f);
        // Two points, two clicks: strength and intelligence go from 10 to 11, agility stays at 10
        // and the count reaches 0.
        f.Click(CharPanel + "Numbers/PlusStr");
        f.Click(CharPanel + "Numbers/PlusInt");
        Assert.Equal((11, 10, 11, 0), (f.Store.GetInt("Warriorstr"), f.Store.GetInt("Warrioragi"), f.Store.GetInt("Warriorintl"), f.Store.GetInt("levelupPointsWarrior")));
        // Spending writes the store out at once, without waiting for the screen to close.
        Assert.False(f.Store.HasUnsavedChanges);
        Assert.Equal("Strength: " + (11 + 3 + 1), f.TextAt(CharPanel + "Numbers/Strength")); // the starting sword and shield add 4
        // Click returns false on a button that does not react, and with no points left that holds
        // for the three of them.
        foreach (var plus in new[] { "PlusStr", "PlusAgi", "PlusInt" })
            Assert.False(f.Object(CharPanel + "Numbers/" + plus).GetComponent<Button>()!.Click());
        Assert.Equal(11, f.Store.GetInt("Warriorstr"));
        f.Step();
        Assert.False(f.Object(marker).ActiveSelf);

        // A negative stored count is no points at all.
        f.Store.SetInt("levelupPointsWarrior", -3);
        Assert.False(LevelPoints.Spend(f.Store, "Warrior", "agi"));
        Assert.Equal(10, f.Store.GetInt("Warrioragi"));
        // Another class's points show on its own choice.
        f.Store.SetInt("levelupPointsMage", 1);
        // The warrior still has -3 points here, so a visible marker can only come from the mage's
        // single point.
        f.Click(CharPanel + "Close");
        f.Click("Canvas/MainMenu/HeroesList/Mage");
        Assert.True(f.Object(marker).ActiveSelf);
    }
}
