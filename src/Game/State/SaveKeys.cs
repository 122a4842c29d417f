using System.Globalization;

namespace FourBanners.Game.State;

/// <summary>
/// Every key of the settings store, with its type and the value readers take when it is missing.
/// Nothing else in the game spells a key: per-class and numbered keys come from the builders here.
/// </summary>
public static class SaveKeys
{
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Hero selection and profile

    /// <summary>Class code of the hero the player plays. Readers differ when it is missing ("warrior" in the
    /// main menu, "berserk" on the showcase, "empty" in the fight spawners), so each passes its own with Or.</summary>
    public static readonly TextKey CharSpawnCode = new("charSpawnCode");

    /// <summary>Index of the class's chosen hero look in the hero template list.</summary>
    public static IntKey CharSpawnIndex(HeroClass c) => new("charSpawn" + c.Name + "Index", c.DefaultSpawnIndex);

    public const int FreshCharacteristic = 10;
    public static IntKey Level(string className) => new(className + "level", 1);
    public static IntKey Exp(string className) => new(className + "exp");
    public static IntKey Str(string className) => new(className + "str", FreshCharacteristic);
    public static IntKey Agi(string className) => new(className + "agi", FreshCharacteristic);
    public static IntKey Intl(string className) => new(className + "intl", FreshCharacteristic);

    // Permanent bonuses bought with books; missing means no bonus.
    public static IntKey BonusHp(string className) => new(className + "hp");
    public static IntKey BonusMp(string className) => new(className + "mp");
    public static IntKey BonusPhysDmg(string className) => new(className + "physDmg");
    public static IntKey BonusMagDmg(string className) => new(className + "magDmg");

    public static IntKey LevelupPoints(string className) => new("levelupPoints" + className);

    /// <summary>The player's nickname, also used in online rooms.</summary>
    public static readonly TextKey PlayerName = new("PlayerName");

    /// <summary>The nickname first run and an empty name field make up, from a draw in 0…9999.</summary>
    public static string GuestName(int number) => "Guest#" + N(number);

    // Wallet: balances are written whole, never as a delta; an oversized saved coin or crystal balance reads as the cap.

    public const int BalanceCap = 999999999;
    public static readonly IntKey Coins = new("PersonResourcesCoins", 0, BalanceCap);
    public static readonly IntKey Crystals = new("PersonResourcesCrystals", 0, BalanceCap);
    public static readonly IntKey PvpPoints = new("PersonResourcesPVP", 0, BalanceCap);
    public static readonly IntKey PvePoints = new("PersonResourcesPVE", 0, BalanceCap);

    // Equipment and looks

    /// <summary>Weapon name in the class's right hand ("" when none is stored).</summary>
    public static TextKey RightHandWeapon(string className) => new("RightHandWeapon" + className);

    /// <summary>Weapon name in the class's left hand; only the Warrior and the Rogue ever write one.</summary>
    public static TextKey LeftHandWeapon(string className) => new("LeftHandWeapon" + className);

    public static readonly IntKey ResetAllWeapon = new("ResetAllWeapon");

    /// <summary>1 = owned; any other value is not owned.</summary>
    public static IntKey BoughtWeapon(string weaponUniqueId) => new("boughtWeapon" + weaponUniqueId);

    /// <summary>Presence of the key means the hero look is owned (1 is written).</summary>
    public static IntKey SkinOwned(string skinName) => new(skinName + "-hero");

    // Consumables

    /// <summary>What the item shop writes for a missing book or potion count.</summary>
    public const int ShopStartingCount = 5;

    public static readonly IReadOnlyList<string> BookNames =
        ["bookOfKnowledge", "bookOfIntelligence", "bookOfAgility", "bookOfStrength", "bookOfPhysAttack", "bookOfMagicAttack", "bookOfHealth", "bookOfMana"];

    public static readonly IReadOnlyList<string> PotionNames =
        ["healthPotion", "manaPotion", "physAttackPotion", "magicAttackPotion", "msPotion", "asPotion"];

    public static readonly IReadOnlyList<string> BattleItemNames = ["HealingPotion", "ManaPotion", "Bomb", "Clover"];

    public static readonly IReadOnlyList<string> StageBonusNames = ["TimerBonus", "PhysAttackBonus", "MagicAttackBonus", "PotionHpBonus", "PotionMpBonus"];

    /// <summary>Count of a book or potion; the item shop stores <see cref="ShopStartingCount"/> for a missing one.</summary>
    public static IntKey ShopItemCount(string itemName) => new(itemName, ShopStartingCount);

    /// <summary>Count of a battle item taken into stages.</summary>
    public static IntKey BattleItemCount(string itemName) => new(itemName);

    /// <summary>A stage bonus applied when a stage starts; missing means no bonus.</summary>
    public static FloatKey StageBonus(string bonusName) => new(bonusName);

    // Progress

    /// <summary>1 = stage n finished, which opens stage n+1.</summary>
    public static IntKey Stage(int n) => new("Stage" + N(n));

    /// <summary>The league words stored in "currentLeague", in the order they open.</summary>
    public static readonly IReadOnlyList<string> LeagueWords = ["Bronze", "Argent", "Gold", "Legendary"];

    public const int LeagueOpen = 0, LeagueLocked = 1, LeagueFinished = 2;

    /// <summary>League status (0 open, 1 locked, 2 finished); only the first league is open when nothing is stored.</summary>
    public static IntKey LeagueStatus(string leagueWord) => leagueWord switch
    {
        "Bronze" => new("bronzeLeague", LeagueOpen),
        "Argent" => new("argentLeague", LeagueLocked),
        "Gold" => new("goldLeague", LeagueLocked),
        "Legendary" => new("legendLeague", LeagueLocked),
        _ => throw new ArgumentException($"'{leagueWord}' is not a league; leagues are {string.Join(", ", LeagueWords)}", nameof(leagueWord)),
    };

    public static readonly TextKey CurrentLeague = new("currentLeague", "Bronze");
    public static readonly IntKey CurrentLeagueMap = new("currentLeagueLeague_MapName", 0);
    public static readonly IntKey CurrentLeagueStage = new("currentLeagueLeague_MapName_Stage", 1);

    public const int MapOpen = 0, MapFinished = 1, MapLocked = 2;

    /// <summary>Map status (0 open, 1 finished, 2 locked); map 0 is open and the others locked when nothing is stored.</summary>
    public static IntKey LeagueMap(string leagueWord, int map) => new(leagueWord + "League_Map" + N(map), map == 0 ? MapOpen : MapLocked);

    /// <summary>Next stage to play on a league map.</summary>
    public static IntKey LeagueMapStages(string leagueWord, int map) => new(leagueWord + "League_Map" + N(map) + "stages", 1);

    /// <summary>Highest hero-defense wave cleared.</summary>
    public static readonly IntKey AchievementsWaves = new("achievementswaves");

    // Daily rewards

    /// <summary>Time of the last gift claim: whole seconds since the start of year 1 (local), as decimal text.</summary>
    public static readonly TextKey DailyGifts = new("DailyGifts");

    /// <summary>1 = day <paramref name="day"/> (1…7) of the cycle was the last one claimed.</summary>
    public static IntKey DailyGiftDay(int day) => new("DailyGifts" + N(day));

    /// <summary>The UTC date (yyyymmdd) the daily mission marker last ran. A day of the year stored by an older
    /// version (1…366) reads as an earlier day, so the first start after the update begins a new day.</summary>
    public static readonly IntKey MissionUpdateTime = new("MissionUpdateTime");
    public static readonly IntKey FirstMission = new("FirstMission");

    /// <summary>The UTC date (yyyymmdd) of the day whose mission reward was claimed.</summary>
    public static readonly IntKey MissionClaimed = new("MissionClaimed");

    // Achievement counters and claim markers

    public static readonly IntKey AchievementsKillsCreep = new("achievementskillscreep");
    public static readonly IntKey AchievementsDealDamage = new("achievementsdealdamage");
    public static readonly IntKey AchievementsGoldSingle = new("achievementsGoldSingle");
    public static readonly IntKey ArenaKills = new("arenakills");
    public static readonly FloatKey ArenaDealDamage = new("arenadealdamage");

    /// <summary>That milestone's reward was claimed (counter key + milestone number).</summary>
    public static IntKey MilestoneClaimed(IntKey counter, int n) => new(counter.Name + N(n));
    public static IntKey MilestoneClaimed(FloatKey counter, int n) => new(counter.Name + N(n));

    public static IntKey AchievementLevelsClaimed(string className, int n) => new("achievementslevels" + className + N(n));
    public static IntKey AchievementWarStrClaimed(int n) => new("achievementswarstr" + N(n));
    public static IntKey AchievementMageIntClaimed(int n) => new("achievementsmageint" + N(n));
    public static IntKey AchievementRogueAgiClaimed(int n) => new("achievementsrogueagi" + N(n));
    public static IntKey AchievementBerserkStrClaimed(int n) => new("achievementsberserkstr" + N(n));
    public static IntKey AchievementHeroBuyClaimed(string code) => new("achievementsherobuy" + code);

    // Settings, links and codes

    public static readonly FloatKey SoundVolume = new("soundVolume", 1f);
    public static readonly FloatKey MusicVolume = new("musicVolume", 0.25f);
    public static readonly IntKey QualityIndex = new("qualityIndex", 3);

    /// <summary>1 = frame rate capped at 30, otherwise 60.</summary>
    public static readonly IntKey SavePower = new("savePower", 1);

    /// <summary>Map for the next created room; missing means the first map of the list, which the reader supplies.</summary>
    public static readonly TextKey CreateRoomMapNameForArena = new("createRoomMapNameForArena");

    public static readonly IntKey ReviewRate = new("reviewRate");
    public static readonly IntKey AskMeLater = new("AskMeLater");
    public static readonly IntKey Instagram = new("instagram");
    public static readonly IntKey Vkontakte = new("vkontakte");

    /// <summary>The promo code's id (never its text, which the game does not keep) marks the code as redeemed.</summary>
    public static IntKey PromoCodeRedeemed(string codeId) => new("promocode-" + codeId);
}
