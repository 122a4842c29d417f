/*
 * Pins the names, missing values and limits of the saved-game keys, so that a change to them which
 * would cut players off from their existing saves fails here. Names are compared as literal
 * strings, and missing values are read from a store that holds nothing. The remaining tests cover
 * the cap on balances, the separation of the classes, the lookup of class codes and the refusal of
 * an unknown league. Each test that needs a store makes its own, so no value carries over.
 */
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.State;

public class SaveKeysTests
{
    [Fact]
    public void Keys_are_spelled_as_the_saved_games_hold_them()
    {
        // The two lists are matched by position, so a new key needs its name and its call at the
        // same index. The spelling follows no single pattern and must not be tidied: the class
        // comes first in Warriorlevel but last in levelupPointsMage, and the league is lower-case
        // in goldLeague but not in GoldLeague_Map2.
        Assert.Equal(
            ["Warriorlevel", "Mageexp", "Roguestr", "Berserkagi", "Warriorintl", "MagephysDmg", "levelupPointsMage",
             "charSpawnRogueIndex", "RightHandWeaponBerserk", "LeftHandWeaponWarrior", "boughtWeaponw_1", "Mercenary-hero",
             "Stage12", "goldLeague", "GoldLeague_Map2", "ArgentLeague_Map0stages", "DailyGifts7",
             "achievementskillscreep3", "achievementslevelsRogue2", "achievementsherobuymage"],
            new[]
            {
                SaveKeys.Level("Warrior").Name, SaveKeys.Exp("Mage").Name, SaveKeys.Str("Rogue").Name, SaveKeys.Agi("Berserk").Name,
                SaveKeys.Intl("Warrior").Name, SaveKeys.BonusPhysDmg("Mage").Name, SaveKeys.LevelupPoints("Mage").Name,
                SaveKeys.CharSpawnIndex(HeroClass.Rogue).Name, SaveKeys.RightHandWeapon("Berserk").Name,
                SaveKeys.LeftHandWeapon("Warrior").Name, SaveKeys.BoughtWeapon("w_1").Name, SaveKeys.SkinOwned("Mercenary").Name,
                SaveKeys.Stage(12).Name, SaveKeys.LeagueStatus("Gold").Name, SaveKeys.LeagueMap("Gold", 2).Name,
                SaveKeys.LeagueMapStages("Argent", 0).Name, SaveKeys.DailyGiftDay(7).Name,
                SaveKeys.MilestoneClaimed(SaveKeys.AchievementsKillsCreep, 3).Name,
                SaveKeys.AchievementLevelsClaimed("Rogue", 2).Name, SaveKeys.AchievementHeroBuyClaimed("mage").Name,
            });
    }

    [Fact]
    public void A_store_with_no_keys_reads_the_missing_values()
    {
        var s = new SettingsStore();
        // The four numbers follow the order of HeroClass.All, so reordering that list breaks this
        // line.
        Assert.Equal([6, 4, 3, 13], HeroClass.All.Select(c => s.Get(SaveKeys.CharSpawnIndex(c))));
        foreach (var c in HeroClass.All)
        {
            Assert.Equal((1, 0, 10, 10, 10, 0, 0), (s.Get(SaveKeys.Level(c.Name)), s.Get(SaveKeys.Exp(c.Name)),
                s.Get(SaveKeys.Str(c.Name)), s.Get(SaveKeys.Agi(c.Name)), s.Get(SaveKeys.Intl(c.Name)),
                s.Get(SaveKeys.BonusHp(c.Name)), s.Get(SaveKeys.LevelupPoints(c.Name))));
            Assert.Equal("", s.Get(SaveKeys.RightHandWeapon(c.Name)));
        }
        Assert.Equal((1f, 0.25f, 3, 1), (s.Get(SaveKeys.SoundVolume), s.Get(SaveKeys.MusicVolume), s.Get(SaveKeys.QualityIndex), s.Get(SaveKeys.SavePower)));
        Assert.Equal(("Bronze", 0, 1), (s.Get(SaveKeys.CurrentLeague), s.Get(SaveKeys.CurrentLeagueMap), s.Get(SaveKeys.CurrentLeagueStage)));
        // The first league word reads 0 and the other three read 1, so this depends on the order
        // of LeagueWords.
        Assert.Equal([0, 1, 1, 1], SaveKeys.LeagueWords.Select(l => s.Get(SaveKeys.LeagueStatus(l))));
        Assert.Equal([0, 2, 2, 2], Enumerable.Range(0, 4).Select(m => s.Get(SaveKeys.LeagueMap("Bronze", m))));
        Assert.Equal(1, s.Get(SaveKeys.LeagueMapStages("Gold", 3)));
        Assert.Equal(5, s.Get(SaveKeys.ShopItemCount("bookOfMana")));
        Assert.Equal(0, s.Get(SaveKeys.BattleItemCount("Bomb")));
        Assert.Equal((0, 0, 0, 0), (s.Get(SaveKeys.Coins), s.Get(SaveKeys.Crystals), s.Get(SaveKeys.PvpPoints), s.Get(SaveKeys.PvePoints)));
        // Or supplies a fallback for this one read.
        Assert.Equal("berserk", s.Get(SaveKeys.CharSpawnCode.Or("berserk")));
        // Reading must not write. After all the reads above the store is still empty, so no
        // missing value has turned into a saved one.
        Assert.Empty(s.Entries);
    }

    [Fact]
    public void Balances_above_the_cap_read_as_the_cap_and_keep_their_saved_value()
    {
        var s = new SettingsStore();
        s.SetInt("PersonResourcesCoins", 2000000000);
        // This balance sits exactly on the cap and must come back unchanged.
        s.SetInt("PersonResourcesCrystals", 999999999);
        Assert.Equal(999999999, s.Get(SaveKeys.Coins));
        Assert.Equal(999999999, s.Get(SaveKeys.Crystals));
        // The raw read bypasses the key and still gives 2000000000, which shows that the cap
        // applies on reading and leaves the store alone.
        Assert.Equal(2000000000, s.GetInt("PersonResourcesCoins"));
    }

    [Fact]
    public void Keys_of_one_class_never_touch_another()
    {
        var s = new SettingsStore();
        s.Set(SaveKeys.Str("Warrior"), 25);
        s.Set(SaveKeys.Level("Warrior"), 7);
        s.Set(SaveKeys.LevelupPoints("Warrior"), 3);
        // The other classes must still read their missing values: 10 strength, level 1 and no
        // points.
        foreach (var c in HeroClass.All.Where(c => c != HeroClass.Warrior))
            Assert.Equal((10, 1, 0), (s.Get(SaveKeys.Str(c.Name)), s.Get(SaveKeys.Level(c.Name)), s.Get(SaveKeys.LevelupPoints(c.Name))));
        Assert.Equal(25, s.Get(SaveKeys.Str("Warrior")));
    }

    [Theory]
    [InlineData("warrior", "Warrior")]
    [InlineData("berserk", "Berserk")]
    [InlineData("Paladin", "Paladin")]
    [InlineData("", "")]
    public void A_class_code_turns_into_its_name_and_other_text_stays(string code, string name)
    {
        Assert.Equal(name, HeroClass.NameForCode(code));
        // Code and name must lead to the same class. The null-conditional access lets text that is
        // no class compare as null on both sides.
        Assert.Equal(HeroClass.FromCode(code)?.Name, HeroClass.FromName(name)?.Name);
    }

    [Fact]
    public void An_unknown_league_word_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => SaveKeys.LeagueStatus("Silver"));
        // The message has to repeat the refused word, so that a mistyped league can be found from
        // the exception alone.
        Assert.Contains("Silver", e.Message);
    }
}
