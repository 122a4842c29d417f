using FourBanners.Game.Content;

namespace FourBanners.Game.Meta;

/// <summary><c>content/menus.json</c>: what the designers set on the menu, first-run, loading and tutorial objects.</summary>
[ContentFile("menus.json")]
public sealed record MenuContent(
    StartingWeapons startingWeapons,
    ShowcaseTuning showcase,
    LoadingTuning loading,
    TutorialTuning tutorial,
    MenuTexts texts,
    EquipTexts equipTexts);

/// <summary>The weapons a fresh profile holds, by weapon name of the catalogue.</summary>
public sealed record StartingWeapons(
    [NotEmpty] string warriorWeapon,
    [NotEmpty] string warriorShield,
    [NotEmpty] string mageWeapon,
    [NotEmpty] string rogueLeftHand,
    [NotEmpty] string rogueRightHand,
    [NotEmpty] string berserkWeapon);

/// <param name="views">Camera stands: 0 the characteristics view, 1 the showcase view.</param>
public sealed record ShowcaseTuning(
    [Range(0.01, 100)] float transitionSpeed,
    [Range(0, 1000)] float menuRotSpeed,
    [NotEmpty] IReadOnlyList<CameraStand> views,
    [Count(3)] IReadOnlyList<float> holder);

public sealed record CameraStand([Count(3)] IReadOnlyList<float> position, [Count(3)] IReadOnlyList<float> euler);

/// <param name="holdSeconds">How long the loading screen shows before it starts loading.</param>
public sealed record LoadingTuning([Range(0, 10)] float holdSeconds, [NotEmpty] IReadOnlyList<string> pictures, [Range(0, 3600)] float spinDegreesSecond);

public sealed record TutorialTuning(
    [NotEmpty] string enemy,
    [Range(0, 100000)] int physDmg,
    [Range(1, 100000)] float maxHealth,
    [Range(0, 100000)] int armor,
    [Count(3)] IReadOnlyList<float> spawnCube,
    LessonWords words);

/// <param name="lentHero">Names the class the lesson lends ({0}), so the menu's own choice surprises nobody.</param>
public sealed record LessonWords(
    [NotEmpty] string moveMarker,
    [NotEmpty] string cameraMarker,
    [NotEmpty] string jumpMarker,
    [NotEmpty] string rollMarker,
    [NotEmpty] string lentHero);

/// <summary>The game's own words on the menu screens.</summary>
public sealed record MenuTexts(
    [NotEmpty] string stageTitle,
    [NotEmpty] string requiredStage,
    [NotEmpty] string missionText,
    [NotEmpty] string comingSoon,
    [NotEmpty] string loading,
    [NotEmpty] string welcome,
    [NotEmpty] string killTheEnemy,
    [NotEmpty] string goToTheMenu,
    [NotEmpty] string controlsHint,
    [NotEmpty] string stageComplete,
    [NotEmpty] string stageDefeat,
    [NotEmpty] string damageDealt,
    [NotEmpty] string goldFound,
    [NotEmpty] string defeatedMonsters,
    [NotEmpty] string pause,
    [NotEmpty] string resume,
    [NotEmpty] string giveUp,
    [NotEmpty] string toMenu,
    [NotEmpty] string stages,
    [NotEmpty] string settings,
    [NotEmpty] string quit,
    [NotEmpty] string close,
    [NotEmpty] string start,
    [NotEmpty] string soundVolume,
    [NotEmpty] string musicVolume,
    [NotEmpty] string quality,
    [NotEmpty] string powerSaving,
    [NotEmpty] string qualityFast,
    [NotEmpty] string qualityMedium,
    [NotEmpty] string qualityHigh,
    [NotEmpty] string qualityUltra,
    [NotEmpty] string on,
    [NotEmpty] string off,
    [NotEmpty] string chooseHero,
    [NotEmpty] string dragToTurn,
    [NotEmpty] string notice);

/// <summary>The words of the weapons and heroes screens. {0} in a text is filled in by the screen.</summary>
/// <param name="markRight">Card marks of the hands that hold a weapon, as the cards show them.</param>
/// <param name="levelRequired">The details panel's lock: {0} is the level.</param>
public sealed record EquipTexts(
    [NotEmpty] string weapons,
    [NotEmpty] string heroes,
    [NotEmpty] string all,
    [NotEmpty] string buy,
    [NotEmpty] string putOn,
    [NotEmpty] string worn,
    [NotEmpty] string wornLeft,
    [NotEmpty] string wornRight,
    [NotEmpty] string chooseHand,
    [NotEmpty] string leftHand,
    [NotEmpty] string rightHand,
    [NotEmpty] string markRight,
    [NotEmpty] string markLeft,
    [NotEmpty] string markTwo,
    [NotEmpty] string lvl,
    [NotEmpty] string levelRequired,
    [NotEmpty] string notForSale,
    [NotEmpty] string owned,
    [NotEmpty] string free,
    [NotEmpty] string chosen,
    [NotEmpty] string chosenFor,
    [NotEmpty] string notEnoughMoney,
    [NotEmpty] string noModel,
    [NotEmpty] string strength,
    [NotEmpty] string agility,
    [NotEmpty] string intelligence,
    [NotEmpty] string attackSpeed,
    [NotEmpty] string moveSpeed,
    [NotEmpty] string health,
    [NotEmpty] string mana,
    [NotEmpty] string armor,
    [NotEmpty] string physDmg,
    [NotEmpty] string magDmg,
    [NotEmpty] string keysHint);
