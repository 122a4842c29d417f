using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Missions;

/// <summary>
/// The daily mission card: goal, progress bar and label, and the claim that pays once per day. The
/// three claim states (not yet, claim, claimed) follow the store every frame.
/// </summary>
public sealed class Missions : Component, IDumpValues
{
    public GameObject? Alert, claimOff, claimOn, claimed;
    public Image? missionProcess;
    public Text? missionProcessText;
    public int missionsGoal = 1, rewardedCoin, rewardedCrystal;
    public AudioClip? claimSound;
    private int shownProgress = int.MinValue;

    public int Progress => World.Store.Get(SaveKeys.FirstMission);
    public bool ClaimedToday => World.Store.Get(SaveKeys.MissionClaimed) == MissionsEveryDayUpdate.Today(World);
    public bool Claimable => Progress >= missionsGoal && !ClaimedToday;

    protected override void Start() => Draw();

    protected override void Update() => Draw();

    private void Draw()
    {
        var progress = Progress;
        // The bar shows the way there, not only the end of it.
        if (missionProcess != null) missionProcess.FillAmount = Math.Clamp((float)progress / missionsGoal, 0f, 1f);
        // The label is rewritten only when the count moves: the card runs every frame of the menu.
        if (missionProcessText != null && progress != shownProgress)
        {
            shownProgress = progress;
            missionProcessText.Content = progress.ToString(CultureInfo.InvariantCulture) + " / " + missionsGoal.ToString(CultureInfo.InvariantCulture);
        }
        var done = ClaimedToday;
        var ready = Claimable;
        claimOff?.SetActive(!done && !ready);
        claimOn?.SetActive(ready);
        claimed?.SetActive(done);
        Alert?.SetActive(ready);
    }

    /// <summary>Pays the day's reward when the goal is reached and it was not claimed today.</summary>
    public void ClaimOn()
    {
        MissionsEveryDayUpdate.Roll(World);
        if (!Claimable) return;
        if (!MarkedPayout.Fits(World, "Coin", rewardedCoin) || !MarkedPayout.Fits(World, "Crystal", rewardedCrystal)) return;
        var store = World.Store;
        store.Set(SaveKeys.MissionClaimed, MissionsEveryDayUpdate.Today(World));
        if (rewardedCoin > 0) Wallet.Add(World, "Coin", rewardedCoin);
        if (rewardedCrystal > 0) Wallet.Add(World, "Crystal", rewardedCrystal);
        if (store.HasUnsavedChanges) store.Save();
        BtnAudio.Play(World, claimSound);
        Draw();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("progress", Progress);
        values.Add("goal", missionsGoal);
        values.Add("claimable", Claimable);
        values.Add("claimedToday", ClaimedToday);
    }
}
