using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Combat;

/// <summary>
/// The defeat pop-up: counts down, then goes home; its buttons go home at once or bring the hero back
/// after a rewarded advert (at once when none is ready).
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

    private int shown = int.MinValue;

    /// <summary>A fall in hero defense: going home is the mode's own loader, and a respawn repairs the crystal.</summary>
    private bool defendsCrystal => Modes.Running.SceneMode.Of(World).HeroDeath == Modes.Running.HeroDeathOutcome.CrystalDefense;

    protected override void Start() => ShowTimer();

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

    /// <summary>What the countdown's end does: online, leave the room; in hero defense, the mode's own loader.</summary>
    public void GoHome()
    {
        if (World.Multiplayer().IsConnected)
        {
            PlayerManager.LeaveRoomFunction(World);
            return;
        }
        if (sceneLoaderIsCreated || !defendsCrystal) return;
        if (World.Services.TryGet<IHeroDefenseMode>(out var mode) && mode.ActivateDeathPopUpLoader())
            World.Destroy(GameObject);
        sceneLoaderIsCreated = true;
    }

    /// <summary>The home button: where the countdown does nothing (a stage), it takes the player to the main menu.</summary>
    public void GoHomeButton()
    {
        if (World.Multiplayer().IsConnected || defendsCrystal)
        {
            GoHome();
            return;
        }
        stopTimer = true;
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

    public void DumpValues(DumpValues values) => values.Add("timer", timer);
}
