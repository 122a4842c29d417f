using FourBanners.Engine;

namespace FourBanners.Game.Modes.Running;

/// <summary>What a hero's fall leads to in a mode.</summary>
public enum HeroDeathOutcome
{
    /// <summary>The defeat pop-up: respawn where the hero fell, or go home.</summary>
    DefeatPopUp,

    /// <summary>The battle is lost at once; the battle cup shows its own defeat panel.</summary>
    CupDefeat,

    /// <summary>The defeat pop-up, and a respawn also repairs the crystal; going home is the mode's own loader.</summary>
    CrystalDefense,
}

/// <summary>The enemies the player's hero turns to while attacking offline.</summary>
public enum EnemyRoster
{
    /// <summary>No target search (online the room's heroes are searched whatever the mode).</summary>
    None,

    /// <summary>The scene's created creeps (or the training ground's dummies).</summary>
    Creeps,

    /// <summary>The battle cup's living bot heroes.</summary>
    CupHeroes,
}

/// <summary>
/// The kind of place a scene is: every "where am I" question the game's components ask is answered by
/// the running mode, never by the scene's name or index. A mode holds no live state of the fight; it is
/// an answer sheet chosen by the scene row's role (<see cref="SceneModes"/>). It knows nothing of the
/// components that ask, so heroes, combat and the front end can all depend on it.
/// A new mode is a subclass with its own role word (and, once it has a scene, the scene builder it
/// names), a row in <c>content/scenes.json</c> and that builder.
/// </summary>
public abstract class SceneMode
{
    /// <summary>The role word of <c>content/scenes.json</c> that picks this mode.</summary>
    public abstract string Role { get; }

    /// <summary>False where no fight happens (the boot screen, the menu): no fight HUD, no hero canvas.</summary>
    public virtual bool HoldsFight => true;

    /// <summary>An offline fight: the player's hero is purely local and goes with its scene.</summary>
    public virtual bool IsOfflineFight => false;

    /// <summary>The hero body stays a network object (online modes, and wherever no offline fight runs).</summary>
    public bool HeroIsNetworkObject => !IsOfflineFight;

    /// <summary>Opening the fight menu stops the clock (fights that run on a clock of their own).</summary>
    public virtual bool PauseStopsTime => false;

    public virtual HeroDeathOutcome HeroDeath => HeroDeathOutcome.DefeatPopUp;

    /// <summary>Bots that start here join the battle cup's list of living enemies.</summary>
    public virtual bool BotsJoinCup => false;

    public virtual EnemyRoster Enemies => EnemyRoster.None;

    /// <summary>Ground circles show the two teams' colours instead of own and foe.</summary>
    public virtual bool IsTeamBattle => false;

    /// <summary>The lesson lends its own hero instead of the chosen class.</summary>
    public virtual bool LendsLessonHero => false;

    /// <summary>The settings screen here also sets the music volume.</summary>
    public virtual bool SettingsControlMusic => false;

    /// <summary>The running mode of <paramref name="world"/>: the mode of the active scene's row.</summary>
    public static SceneMode Of(World world) => SceneModes.Of(world).Running;
}
