using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes;

/// <summary>
/// The way out of a stage, hidden until a chest breaks. The hero walking in finishes the stage: creeps
/// stop, the next stage opens, the gold goes into the coins and the summary shows.
/// </summary>
public sealed class Portal : Component
{
    public const float AdvertDelay = 0.2f;

    public GameObject? _completePopUp;
    public AudioClip? CompleteSoundEffect;
    public Text? CompleteLevelDamageDealt, CompleteLevelGoldFound, CompleteLevelDefeatedMonsters;

    private bool completed;
    public bool Completed => completed;

    public static bool IsPlayer(Collider other) =>
        other.GameObject.CompareTag("Player") || other.AttachedRigidbody?.GameObject.CompareTag("Player") == true;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        // One finish per stage: a second touch (another collider of the hero, walking back in) must not pay again.
        if (completed || World.Objects.FindComponent<StageProcessing>() is { GameDefeated: true }) return;
        completed = true;
        var processing = StageProcessing.Shared(World);
        processing.PauseGame = true;
        processing.StageCompleted = true;
        StageScreens.Show(World, _completePopUp);
        UnlockNextLevel();
        SaveResources();
        SetVarToPopUp();
        if (CompleteSoundEffect != null) World.Audio.PlayOneShot(CompleteSoundEffect);
        Invoke(ShowAds, AdvertDelay);
    }

    public void UnlockNextLevel()
    {
        var n = (int)StageStatistics.Shared(World).CurrentStageNumber;
        if (n < 1) return;
        World.Store.SetAndSave(SaveKeys.Stage(n), 1);
    }

    public void SaveResources() => StageWallet.PayGold(World);

    public void SetVarToPopUp()
    {
        var stats = StageStatistics.Shared(World);
        if (CompleteLevelDamageDealt != null) CompleteLevelDamageDealt.Content = StageNumbers.Shortest(stats.DamageDealt);
        if (CompleteLevelGoldFound != null) CompleteLevelGoldFound.Content = StageNumbers.Shortest(stats.GoldFound);
        if (CompleteLevelDefeatedMonsters != null) CompleteLevelDefeatedMonsters.Content = StageNumbers.Shortest(stats.DefeatedMonsters);
    }

    public void ShowAds() => StageAdvertFlags.RequestInterstitial(World);

    protected override void Update()
    {
        if (!completed) return;
        var flags = StageAdvertFlags.Shared(World);
        if (!flags.bonusForAds) return;
        if (CompleteLevelGoldFound != null) CompleteLevelGoldFound.Content = StageNumbers.Shortest(StageStatistics.Shared(World).GoldFound * 2);
        flags.bonusForAds = false;
    }
}
