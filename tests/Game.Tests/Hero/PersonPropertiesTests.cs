/*
 * Checks how a hero body turns a stored profile, weapons, a league or network creation data into
 * fighting numbers, and that PlayerManager receives the same figures. The tests write SaveKeys
 * entries before calling Body, because the numbers are already derived when it returns, then
 * attach weapons or call the level-up methods and compare. Two formulas recur in the expected
 * values: health is 500 + 50 × str + 50 × (level − 1), and mana is 300 + 30 × intl + 30 × (level −
 * 1). Halves of a characteristic use integer division, so an odd value loses its remainder.
 */
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Hero;

public class PersonPropertiesTests
{
    [Theory]
    [InlineData("Warrior", 30)]
    [InlineData("Rogue", 30)]
    [InlineData("Mage", 30)]
    [InlineData("Berserk", 70)]
    public void A_fresh_class_derives_the_starting_numbers_and_submits_them_full(string className, int physDmg)
    {
        // With the characteristics at 10, physical damage is 2 × 10 + 10 = 30, while the berserk
        // counts 4 × str + 2 × agi + 10 = 70.
        var f = new HeroFixture();
        var (stats, pm) = f.Body(className);
        Assert.Equal((1000f, 600f, physDmg, 15, 10, 2), (stats.hp, stats.mp, stats.physDmg, stats.magDmg, stats.armor, stats.attackSpeed));
        Assert.Equal((1000f, 1000f, 600f, 600f), (pm.maxHealth, pm.Health, pm.maxMana, pm.Mana));
        Assert.Equal((1, 10, 10, 10, physDmg, 15, 10, 2f), (pm.Level, pm.str, pm.agi, pm.intl, pm.physDmg, pm.magDmg, pm.armor, pm.attackSpeed));
        // Falling back to the starting values must not save them.
        Assert.Empty(f.Store.Entries);
    }

    [Fact]
    public void Level_books_and_odd_agility_shape_the_numbers()
    {
        var f = new HeroFixture();
        f.Store.Set(SaveKeys.Level("Mage"), 5);
        f.Store.Set(SaveKeys.Intl("Mage"), 22);
        f.Store.Set(SaveKeys.Agi("Mage"), 15);
        f.Store.Set(SaveKeys.BonusMp("Mage"), 40);
        f.Store.Set(SaveKeys.BonusPhysDmg("Mage"), 5);
        var (mage, _) = f.Body("Mage");
        // Mana is 300 + 30 × 22 + 30 × 4 = 1080 before the book's 40, and health gains 4 × 50 for
        // the four levels above the first.
        Assert.Equal(1080f + 40f, mage.mp);
        Assert.Equal(1000f + 200f, mage.hp);
        Assert.Equal((12, 2), (mage.armor, mage.attackSpeed));
        Assert.Equal(5 + 2 * 22 + 10, mage.physDmg);
        Assert.Equal(22 / 2 + 10, mage.magDmg);
        Assert.Equal((22, 22), (mage.intl, mage.intlWithoutWeapon));
    }

    /// <summary>
    /// Bonuses default to zero, so a test names just the ones it measures.
    /// </summary>
    private static Weapon W(string cls, int str = 0, int agi = 0, int intl = 0, int armor = 0, int ms = 0, int @as = 0,
        float hp = 0, float mp = 0, int phys = 0, int mag = 0) =>
        new(cls, cls + "-test", "Sword", 1, cls + "Test", str, agi, intl, armor, ms, @as, hp, mp, phys, mag, 0, "Coin", "common", "Test",
            new WeaponModel([new WeaponPart("blade", "blade", "box", [1, 1, 1], [0, 0, 0], "#FFFFFF")], "blade"));

    [Fact]
    public void Each_hand_adds_its_weapon_with_the_class_term_and_no_second_base()
    {
        var f = new HeroFixture();
        var (berserk, pm) = f.Body("Berserk");
        HeroFixture.Attach(berserk, W("Berserk", str: 3, agi: 5, intl: 4, armor: 2, ms: 1, @as: 1, hp: 10.5f, mp: 7, phys: 6, mag: 3), WeaponHand.RightHand);
        // A weapon's characteristics go through the class formula too: 4 × 3 + 2 × 5 = 22 on top
        // of its own 6, giving 98. The constant 10 is already inside the 70 and must not be added
        // again.
        Assert.Equal(70 + 6 + 4 * 3 + 2 * 5, berserk.physDmg);
        Assert.Equal(15 + 3 + 4 / 2, berserk.magDmg);
        Assert.Equal(1000f + 10.5f + 150, berserk.hp);
        Assert.Equal(600f + 7 + 120, berserk.mp);
        Assert.Equal((10 + 2 + 5 / 2, 2, 2 + 1 + 0), (berserk.armor, berserk.moveSpeed, berserk.attackSpeed));
        Assert.Equal((13, 15, 14), (berserk.str, berserk.agi, berserk.intl));
        Assert.Equal((10, 10, 10), (berserk.strWithoutWeapon, berserk.agiWithoutWeapon, berserk.intlWithoutWeapon));
        // Attaching a weapon to an unhurt hero raises current health together with the maximum.
        Assert.Equal((berserk.hp, berserk.hp, berserk.physDmg, 13), (pm.maxHealth, pm.Health, pm.physDmg, pm.str));
    }

    [Fact]
    public void Two_level_ups_equal_a_fresh_load_at_the_new_level_with_the_same_weapons_and_save_no_weapon_bonus()
    {
        var shield = W("Warrior", str: 2, agi: 3, armor: 4, hp: 100);
        var sword = W("Warrior", str: 5, phys: 9, @as: 1);

        var f = new HeroFixture();
        var (hero, pm) = f.Body("Warrior");
        HeroFixture.Attach(hero, shield, WeaponHand.LeftHand);
        HeroFixture.Attach(hero, sword, WeaponHand.RightHand);
        // Both pools are drained first, since full ones would hide a level up that fails to refill
        // them.
        pm.Health = 1;
        pm.Mana = 1;
        hero.LevelUp_ChangeCharacteristics();
        Assert.Equal((pm.maxHealth, pm.maxMana), (pm.Health, pm.Mana));
        pm.Health = 1;
        hero.LevelUp_ChangeCharacteristics();

        // A warrior gains 3 str, 1 agi and 1 intl per level, so two levels give 16, 12 and 12. The
        // weapons' 7 str and 3 agi must stay out of the store, or the next load would count them
        // twice.
        Assert.Equal((3, 16, 12, 12), (f.Store.Get(SaveKeys.Level("Warrior")), f.Store.Get(SaveKeys.Str("Warrior")),
            f.Store.Get(SaveKeys.Agi("Warrior")), f.Store.Get(SaveKeys.Intl("Warrior"))));

        // The same profile loaded fresh into a new body with the same weapons.
        var (fresh, freshPm) = f.Body("Warrior");
        HeroFixture.Attach(fresh, shield, WeaponHand.LeftHand);
        HeroFixture.Attach(fresh, sword, WeaponHand.RightHand);
        Assert.Equal(Numbers(fresh), Numbers(hero));
        Assert.Equal((freshPm.maxHealth, freshPm.Health, freshPm.maxMana, freshPm.Mana), (pm.maxHealth, pm.Health, pm.maxMana, pm.Mana));
        Assert.Equal((23, 15, 12), (hero.str, hero.agi, hero.intl));
    }

    /// <summary>
    /// Value tuples compare by content, so one assertion covers all these numbers of two bodies.
    /// </summary>
    private static object Numbers(PersonProperties p) =>
        (p.str, p.agi, p.intl, p.hp, p.mp, p.physDmg, p.magDmg, p.armor, p.level, p.moveSpeed, p.attackSpeed);

    [Fact]
    public void A_level_up_adds_this_bodys_own_weapons_even_after_another_body_received_weapons()
    {
        var f = new HeroFixture();
        var (mage, _) = f.Body("Mage");
        HeroFixture.Attach(mage, W("Mage", intl: 4, mag: 5), WeaponHand.RightHand);
        // A bot warrior created later takes a shield and a sword into the shared hand record.
        var (bot, _) = f.Body("Warrior", g => g.AddComponent<FakeBot>());
        HeroFixture.Attach(bot, W("Warrior", armor: 50, hp: 900), WeaponHand.LeftHand);
        HeroFixture.Attach(bot, W("Warrior", str: 40), WeaponHand.RightHand);

        mage.LevelUp_ChangeCharacteristics();
        // Level 2 mage 11/11/13 with its staff (+4 intl, +5 magic), and nothing of the bot's weapons.
        Assert.Equal((11, 11, 17), (mage.str, mage.agi, mage.intl));
        // The mage's own intl gives 13 / 2 + 10 = 16, and the staff adds 5 and 4 / 2 = 2, making
        // 23.
        Assert.Equal((10, 1100f, 13 / 2 + 10 + 5 + 4 / 2), (mage.armor, mage.hp, mage.magDmg));
    }

    [Fact]
    public void Spending_a_point_reloads_the_stored_profile_keeps_weapons_and_saves_without_them()
    {
        var f = new HeroFixture();
        var (rogue, pm) = f.Body("Rogue");
        HeroFixture.Attach(rogue, W("Rogue", agi: 6), WeaponHand.LeftHand);
        HeroFixture.Attach(rogue, W("Rogue", agi: 4), WeaponHand.RightHand);
        pm.exp = 70;
        rogue.SaveExp(); // experience below the requirement is saved as it is gained
        f.Store.Set(SaveKeys.Agi("Rogue"), 11); // the characteristics screen raised it

        // Reading the store again is how the 11 written there reaches the body; both weapons then
        // go back on top, 11 + 6 + 4 = 21.
        rogue.ChangeCharByLevelUpPoints();
        Assert.Equal((21, 11), (rogue.agi, rogue.agiWithoutWeapon));
        Assert.Equal((11, 70), (f.Store.Get(SaveKeys.Agi("Rogue")), f.Store.Get(SaveKeys.Exp("Rogue"))));
        Assert.Equal((5 + 11 / 2 + 6 / 2 + 4 / 2, 70), (rogue.armor, pm.exp));
    }

    [Theory]
    [InlineData("Bronze", 1, 13, new[] { 1, 2, 3, 4, 5 })]
    [InlineData("Argent", 3, 25, new[] { 5, 7, 9, 11, 13 })]
    [InlineData("Gold", 2, 30, new[] { 12, 16, 20, 24, 28 })]
    [InlineData("Legendary", 5, 135, new[] { 30, 40, 50, 60, 70 })]
    public void A_bot_takes_its_numbers_from_the_league_and_the_stage(string league, int stage, int characteristic, int[] levels)
    {
        var f = new HeroFixture();
        f.World.Services.Set<IBattleCup>(new FakeBattleCup { CurrentLeague = league, CurrentStage = stage });
        f.Store.Set(SaveKeys.BonusHp("Rogue"), 999); // books are the player's, never a bot's
        var seen = new HashSet<int>();
        // The level varies from body to body. If the five levels are equally likely, the chance
        // that 60 bodies miss one is below 1 in 100,000.
        for (var i = 0; i < 60; i++)
        {
            var (bot, _) = f.Body("Rogue", g => g.AddComponent<FakeBot>());
            Assert.Equal((characteristic, characteristic, characteristic, 0), (bot.str, bot.agi, bot.intl, bot.exp));
            Assert.Equal(characteristic, bot.strWithoutWeapon);
            // Bronze stage 1 at level 1 gives 500 + 50 × 13 = 1150; the stored 999 would show here
            // if a bot read books.
            Assert.Equal(500f + 50 * characteristic + 50 * (bot.level - 1), bot.hp);
            Assert.Contains(bot.level, levels);
            seen.Add(bot.level);
        }
        Assert.Equal(levels.Length, seen.Count);
    }

    [Fact]
    public void Without_a_battle_cup_a_bot_reads_the_stored_league_and_an_unknown_league_keeps_the_template_values()
    {
        var f = new HeroFixture();
        f.Store.Set(SaveKeys.CurrentLeague, "Gold");
        f.Store.Set(SaveKeys.CurrentLeagueStage, 2);
        var (bot, _) = f.Body("Mage", g => g.AddComponent<FakeBot>());
        Assert.Equal(30, bot.intl);

        f.Store.Set(SaveKeys.CurrentLeague, "Silver");
        var (odd, _) = f.Body("Mage", g => g.AddComponent<FakeBot>());
        Assert.Equal((0, 0, 0, 0), (odd.str, odd.agi, odd.intl, odd.level));
    }

    /// <summary>
    /// Entries are positional: str, agi, intl, health, a slot the expected arrays leave out,
    /// physical damage, magic damage, armor, level. Reading stops at the first entry of a wrong
    /// type or at the end of the array, and the later numbers stay 0; an int 1700 where a float
    /// belongs counts as wrong. NaN becomes 0 without stopping the reading.
    /// </summary>
    public static TheoryData<object?[]?, int[]> CreationData => new()
    {
        { new object?[] { 11, 12, 13, 1700f, null, 40, 21, 9, 7, 0, 0, "LeftBlade", "RightBlade" }, [11, 12, 13, 1700, 40, 21, 9, 7] },
        { new object?[] { 11, 12, 13, 1700f, null, 40, "x", 9, 7 }, [11, 12, 13, 1700, 40, 0, 0, 0] },
        { new object?[] { 11, 12, 13, 1700 }, [11, 12, 13, 0, 0, 0, 0, 0] },
        { new object?[] { 11 }, [11, 0, 0, 0, 0, 0, 0, 0] },
        { null, [0, 0, 0, 0, 0, 0, 0, 0] },
        // Numbers no hero can have are held to what the highest level (100) gives a warrior: 10 + 99 × (3 points + 3 growth)
        // in a characteristic, and the health, damage and armor that characteristic and level give.
        { new object?[] { 999999, -5, 13, 1e12f, null, 2000000000, 5000, 99999, 5000 }, [604, 0, 13, 35650, 1218, 312, 307, 100] },
        { new object?[] { 11, 12, 13, float.NaN, null, 40, 21, 9, 7 }, [11, 12, 13, 0, 40, 21, 9, 7] },
    };

    [Theory, MemberData(nameof(CreationData))]
    public void Another_players_copy_reads_its_creation_data_up_to_the_first_bad_entry_held_to_the_highest_level_and_fights_with_it(object?[]? data, int[] expected)
    {
        var f = new HeroFixture();
        f.Connect();
        var (copy, pm) = f.Body("Warrior", g => g.AddComponent<FakeIdentity>(i => { i.IsMine = false; i.InstantiationData = data; }));
        // In the capped row, health is 500 + 50 × 604 + 50 × 99 = 35650, physical damage 2 × 604 +
        // 10 = 1218, magic damage 604 / 2 + 10 = 312 and armor 5 + 604 / 2 = 307.
        Assert.Equal(expected, new[] { copy.str, copy.agi, copy.intl, (int)copy.hp, copy.physDmg, copy.magDmg, copy.armor, copy.level });
        // The fight record holds what was read, so the copy's blows on this client weigh what the owner's do.
        Assert.Equal(((float)expected[3], expected[4], expected[6], expected[7]), (pm.maxHealth, pm.physDmg, pm.armor, pm.Level));
    }

    [Fact]
    public void The_owners_copy_online_loads_its_own_profile()
    {
        var f = new HeroFixture();
        f.Connect();
        f.Store.Set(SaveKeys.Str("Warrior"), 12);
        var (own, pm) = f.Body("Warrior", g => g.AddComponent<FakeIdentity>(i => i.IsMine = true));
        // Health of 500 + 50 × 12 = 1100 shows that the stored str reached the fight record.
        Assert.Equal((12, 1100f), (own.str, pm.maxHealth));
    }

    [Theory]
    [InlineData("warrior", "Warrior", 30, 1)]
    [InlineData("berserk", "Berserk", 70, 1)]
    [InlineData("rogue", "Rogue", 30, 4)]
    public void Prepared_creation_stats_use_the_stored_profile_without_books_or_weapons(string code, string className, int phys, int level)
    {
        var f = new HeroFixture();
        f.Store.Set(SaveKeys.Level(className), level);
        f.Store.Set(SaveKeys.BonusHp(className), 500);
        var data = f.World.Create("Manager").AddComponent<PersonPropertiesInstantiateData>();
        data.CharacteristicPrepare(code);
        Assert.Equal(className, data.Class);
        // Attack speed is 1 here, not the 2 that a live body derives.
        Assert.Equal((phys, 15, 10, 1, 1), (data.physDmg, data.magDmg, data.armor, data.attackSpeed, data.moveSpeed));
        // A level 4 rogue gets 1150 health and 690 mana; the stored book of 500 must not appear.
        Assert.Equal((1000f + 50 * (level - 1), 600f + 30 * (level - 1)), (data.hp, data.mp));
    }
}
