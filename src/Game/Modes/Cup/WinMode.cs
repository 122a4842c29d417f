using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Economy;
using FourBanners.Game.Modes.Leagues;

namespace FourBanners.Game.Modes.Cup;

/// <summary>
/// The rewarded advert behind a cup panel's bonus: runs <c>giveDoubleBonus</c> once if the advert was
/// watched to its end, <c>closedUnpaid</c> if it went without paying; false when no advert can show now.
/// </summary>
public interface IBattleCupAds
{
    bool GetDoubleBonus_BattleCup(Action giveDoubleBonus, Action? closedUnpaid = null);
}

/// <summary>
/// A battle's end panel (one for the win, one for the defeat): the reward it shows, one advert bonus
/// that multiplies it, and the ways on: retry, next, home. The bonus is worked out from the numbers the
/// panel was given, never from its texts, pays once through the wallet and then says what it paid.
/// </summary>
public sealed class WinMode : Component, IDumpValues
{
    public GameObject? adsIsLoadingPanel;
    public Text? coinText, crystalText, bonusPaidText;
    public Button? bonusButton;
    public int _bonusCoef;
    public BattleCupMode? mode;
    public LeagueTuning tuning = null!;

    /// <summary>The reward as shown now.</summary>
    public long Coins { get; private set; }
    public long Crystals { get; private set; }

    /// <summary>What the bonus paid, once it has.</summary>
    public long BonusCoins { get; private set; }
    public long BonusCrystals { get; private set; }
    public bool BonusPaid { get; private set; }

    /// <summary>A bonus advert is on its way or on screen.</summary>
    public bool Asking { get; private set; }

    /// <summary>The scene a choice started loading (each panel loads once).</summary>
    public int? Chosen { get; private set; }

    private float adsPanelLeft;

    public void Show(long coins, long crystals)
    {
        (Coins, Crystals) = (coins, crystals);
        ShowReward();
        GameObject.SetActive(true);
        StageScreens.Show(World, GameObject);
    }

    private void ShowReward()
    {
        if (coinText != null) coinText.Content = Number(Coins);
        if (crystalText != null) crystalText.Content = Number(Crystals);
    }

    /// <summary>The bonus button: asks for the advert that multiplies the reward by <paramref name="number"/>; false when none can come now.</summary>
    public bool GetDoubleBonus(int number)
    {
        if (BonusPaid || Asking || number < 2 || !GameObject.ActiveInHierarchy || Chosen != null) return false;
        _bonusCoef = number;
        if (World.Services.TryGet<IBattleCupAds>(out var ads) && ads.GetDoubleBonus_BattleCup(GiveDoubleBonus, () => Asking = false))
        {
            Asking = true;
            return true;
        }
        adsIsLoadingPanel?.SetActive(true);
        adsIsLoadingPanel?.Transform.SetAsLastSibling();
        adsPanelLeft = tuning.timing.adsLoadingSeconds;
        return false;
    }

    /// <summary>The advert was watched: the reward shows multiplied and the wallet gets the difference's share once.</summary>
    public void GiveDoubleBonus()
    {
        Asking = false;
        if (BonusPaid || IsDestroyed || _bonusCoef < 2) return;
        BonusPaid = true;
        Coins *= _bonusCoef;
        Crystals *= _bonusCoef;
        var store = World.Store;
        BonusCoins = Math.Min(Coins * (_bonusCoef - 1), Wallet.Room(store, Arsenal.Coin));
        BonusCrystals = Math.Min(Crystals * (_bonusCoef - 1), Wallet.Room(store, Arsenal.Crystal));
        if (Wallet.AddAll(store, [(Arsenal.Coin, BonusCoins), (Arsenal.Crystal, BonusCrystals)]) != WalletResult.Done)
            (BonusCoins, BonusCrystals) = (0, 0);
        ShowReward();
        bonusButton?.GameObject.SetActive(false);
        if (bonusPaidText != null)
        {
            bonusPaidText.Content = CupTexts.Fill(tuning.texts.bonusPaid, _bonusCoef, coins: BonusCoins, crystals: BonusCrystals);
            bonusPaidText.GameObject.SetActive(true);
        }
    }

    public void AdsPanelDisable()
    {
        adsPanelLeft = 0;
        adsIsLoadingPanel?.SetActive(false);
    }

    protected override void Update()
    {
        // On the real clock: the panel must go even while something holds the fight's time.
        if (adsPanelLeft > 0 && (adsPanelLeft -= World.Time.UnscaledDeltaTime) <= 0) AdsPanelDisable();
    }

    /// <summary>Retry: this scene again.</summary>
    public void ReloadLevel() => Load(World.Scenes.ActiveIndex);

    /// <summary>Next: the next stage here, the next map's scene, or the menu after the league's last map.</summary>
    public void LoadNextLevel()
    {
        if (mode != null) Load(mode.NextScene);
    }

    public void LoadHome() => Load(Meta.SceneTable.MenuIndex);

    public void DisableThis() => GameObject.SetActive(false);

    private void Load(int scene)
    {
        if (Chosen != null || Asking) return;
        Chosen = scene;
        if (World.Services.TryGet<ISceneLoading>(out var loading)) loading.LoadScene(scene);
        else if (World.Scenes.Find(scene) != null) World.Scenes.LoadAsync(scene);
        DisableThis();
    }

    private static string Number(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void DumpValues(DumpValues values)
    {
        values.Add("coins", Coins);
        values.Add("crystals", Crystals);
        values.Add("bonusCoef", _bonusCoef);
        values.Add("bonusPaid", BonusPaid);
        values.Add("bonusCoins", BonusCoins);
        values.Add("bonusCrystals", BonusCrystals);
        values.Add("asking", Asking);
        values.Add("adsLoading", adsIsLoadingPanel is { ActiveSelf: true });
        values.Add("chosen", Chosen ?? -1);
    }
}

/// <summary>Plays the win jingle a moment after the win panel shows, on a source of its own that goes again a few seconds later.</summary>
public sealed class BattleCup_WinModeSound : Component, IDumpValues
{
    public AudioClip? winSound;
    public float delay = 0.1f, keepSeconds = 3f;

    private float untilPlay = -1, untilRemove = -1;
    private AudioSource? source;

    public int Played { get; private set; }

    protected override void OnEnable() => untilPlay = delay;

    protected override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (untilPlay >= 0 && (untilPlay -= dt) < 0)
        {
            source = GameObject.AddComponent<AudioSource>();
            if (winSound != null) source.PlayOneShot(winSound);
            Played++;
            untilRemove = keepSeconds;
        }
        if (untilRemove >= 0 && (untilRemove -= dt) < 0)
        {
            World.Destroy(source);
            source = null;
        }
    }

    public void DumpValues(DumpValues values) => values.Add("played", Played);
}
