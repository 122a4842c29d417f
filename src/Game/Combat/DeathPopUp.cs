using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Combat;

/// <summary>The running stage's side of a fallen hero (a world service of the stage).</summary>
public interface IStageDefeat
{
    /// <summary>Ends the stage as lost: creeps stop, the summary shows, the gold found is kept (once).</summary>
    void DefeatPopUpShow();

    /// <summary>Pays the gold found into the coins unless the stage already paid it.</summary>
    void KeepGold();
}

/// <summary>
/// The defeat pop-up: counts down, then goes home; its buttons go home at once or bring the hero back
/// after a rewarded advert (at once when none is ready). A line over the countdown says what its end
/// does here: leaving the room online, leaving hero defense, ending a stage as lost. Where the end does
/// nothing (the training ground) the countdown is not shown.
/// </summary>
public sealed class DeathPopUp : Component, IDumpValues
{
    public const int MainMenuBuildIndex = 1;

    public GameObject? SceneLoader;
    public bool sceneLoaderIsCreated;
    public Text? timerText;
    public float timer = 5f;
    public bool stopTimer;
    public Death? player;

    /// <summary>The line over the countdown and its words for each place the pop-up can show in.</summary>
    public Text? countdownText;
    public string onlineCountdown = "", defenseCountdown = "", stageCountdown = "";

    private int shown = int.MinValue;

    /// <summary>A defeat pop-up is on screen and not on its way out.</summary>
    public static bool IsOpen(World world)
    {
        foreach (var p in world.Objects.FindComponents<DeathPopUp>())
            if (!p.closing && !p.IsDestroyed) return true;
        return false;
    }

    private bool closing;

    /// <summary>A fall in hero defense: going home is the mode's own loader, and a respawn repairs the crystal.</summary>
    private bool defendsCrystal => Modes.Running.SceneMode.Of(World).HeroDeath == Modes.Running.HeroDeathOutcome.CrystalDefense;

    /// <summary>What the countdown's end does here, as shown above it ("" when it does nothing).</summary>
    public string CountdownMeaning { get; private set; } = "";

    protected override void Start()
    {
        CountdownMeaning = World.Multiplayer().IsConnected ? onlineCountdown
            : defendsCrystal ? defenseCountdown
            : World.Services.TryGet<IStageDefeat>(out _) ? stageCountdown
            : "";
        if (countdownText != null)
        {
            countdownText.Content = CountdownMeaning;
            countdownText.GameObject.SetActive(CountdownMeaning.Length > 0);
        }
        timerText?.GameObject.SetActive(CountdownMeaning.Length > 0);
        ShowTimer();
    }

    protected override void Update()
    {
        if (stopTimer) return;
        timer -= World.Time.DeltaTime;
        if (timer < 0)
        {
            stopTimer = true;
            timer = 0;
            ShowTimer();
            GoHome();
            return;
        }
        ShowTimer();
    }

    private void ShowTimer()
    {
        var whole = (int)MathF.Truncate(timer);
        if (whole == shown || timerText == null) return;
        shown = whole;
        timerText.Content = whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What the countdown's end does: online, leave the room; in hero defense, the mode's own loader; in a
    /// stage, the stage is lost and its summary (with the gold kept) takes the pop-up's place. Once only.
    /// </summary>
    public void GoHome()
    {
        if (World.Multiplayer().IsConnected)
        {
            PlayerManager.LeaveRoomFunction(World);
            return;
        }
        if (sceneLoaderIsCreated) return;
        if (defendsCrystal)
        {
            if (World.Services.TryGet<IHeroDefenseMode>(out var mode) && mode.ActivateDeathPopUpLoader())
                World.Destroy(GameObject);
        }
        else if (World.Services.TryGet<IStageDefeat>(out var stage))
        {
            stage.DefeatPopUpShow();
            World.Destroy(GameObject);
        }
        sceneLoaderIsCreated = true;
    }

    /// <summary>The home button: outside online play and hero defense it takes the player to the main menu (a stage keeps its gold).</summary>
    public void GoHomeButton()
    {
        if (World.Multiplayer().IsConnected || defendsCrystal)
        {
            GoHome();
            return;
        }
        stopTimer = true;
        if (World.Services.TryGet<IStageDefeat>(out var stage)) stage.KeepGold();
        if (World.Services.TryGet<ISceneLoading>(out var loading)) loading.LoadScene(MainMenuBuildIndex);
        else if (World.Scenes.Find(MainMenuBuildIndex) != null) World.Scenes.LoadAsync(MainMenuBuildIndex);
    }

    public void WatchAdsForRespawn()
    {
        stopTimer = true;
        if (!World.Services.TryGet<IRewardedAds>(out var ads) || !ads.WatchAdsForRespawn(this)) Respawn();
    }

    /// <summary>Brings the hero back where it fell with full health and mana.</summary>
    public void Respawn()
    {
        if (!defendsCrystal)
        {
            if (player != null) Refill(player.GameObject);
        }
        else if (World.Objects.FindWithTag("Crystal") is { } crystal)
        {
            crystal.GetComponent<ICrystal>()?.RespawnCrystal();
            if (World.Objects.FindWithTag("Player") is { } hero) Refill(hero);
        }
        closing = true;
        World.Destroy(GameObject);
    }

    private static void Refill(GameObject body)
    {
        var record = body.GetComponent<PlayerManager>();
        if (record != null)
        {
            record.Health = record.maxHealth;
            record.Mana = record.maxMana;
        }
        var controller = body.GetComponent<New_CC_Player>();
        if (controller != null) controller.Input.Death = false;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("timer", timer);
        values.Add("countdownMeaning", CountdownMeaning);
    }
}
