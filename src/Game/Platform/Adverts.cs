using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Platform;

/// <summary>Whether the adverts have something to show: always, never, or an advert the viewer closes before its end.</summary>
public enum AdvertAvailability { Ready, None, CloseEarly }

/// <summary>
/// The world's adverts. There is no advertising network: an advert is the game's own card (a poster of
/// another mode of the game, a countdown and a close button) shown over the scene. Each rewarded advert
/// carries its own reward, paid once when it was shown to its end and dropped when it is closed early or
/// its scene goes, so a later advert can never pay an old request or reach a pop-up that is gone. The
/// fight's clock stands still behind an advert and runs again as it was when the advert goes.
/// </summary>
public sealed class Adverts : IRewardedAds, IInterstitialAds, IStageBonusAds, Modes.Cup.IBattleCupAds, IWorldSystem, IDumpValues
{
    private readonly World world;
    private AdvertCard? open;

    public AdvertAvailability Availability { get; set; } = AdvertAvailability.Ready;

    public int InterstitialRequests { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardsPaid { get; private set; }
    public int ClosedEarly { get; private set; }

    /// <summary>Interstitials asked for while another advert was on screen: dropped, as the player has just seen one.</summary>
    public int InterstitialsDropped { get; private set; }

    private Adverts(World world) => this.world = world;

    /// <summary>The world's adverts, registered as its rewarded and interstitial provider.</summary>
    public static Adverts Of(World world)
    {
        if (world.Services.TryGet<Adverts>(out var ads)) return ads;
        ads = new Adverts(world);
        world.Services.Set(ads);
        world.Services.Set<IRewardedAds>(ads);
        world.Services.Set<IInterstitialAds>(ads);
        world.Services.Set<IStageBonusAds>(ads);
        world.Services.Set<Modes.Cup.IBattleCupAds>(ads);
        world.AddSystem(ads); // dumps under "systems"
        ads.PeriodicScenes.UnionWith(ads.Tuning.periodic.scenes);
        world.Scenes.Loaded += ads.OnSceneLoaded;
        return ads;
    }

    /// <summary>The scenes (by name) that get the periodic interstitial when they load.</summary>
    public HashSet<string> PeriodicScenes { get; } = new(StringComparer.Ordinal);

    private void OnSceneLoaded(SceneEntry scene)
    {
        if (!PeriodicScenes.Contains(scene.Name)) return;
        AdTime.Install(world, Tuning.periodic);
    }

    public AdvertTuning Tuning => world.Content().Load<AdvertTuning>();

    /// <summary>The card on screen, if any.</summary>
    public AdvertCard? Showing => open is { IsDestroyed: false } ? open : null;

    /// <summary>An advert can start now: one is available and none is on screen.</summary>
    public bool Ready => Availability != AdvertAvailability.None && Showing == null;

    /// <summary>
    /// Shows a rewarded advert that runs <paramref name="onWatched"/> once if it is shown to its end, or
    /// <paramref name="onUnpaid"/> if it is closed before; false when none can show.
    /// </summary>
    public bool ShowRewarded(Action onWatched, Action? onUnpaid = null)
    {
        if (!Ready) return false;
        open = AdvertCard.Show(world, this, rewarded: true, watched =>
        {
            if (!watched)
            {
                ClosedEarly++;
                onUnpaid?.Invoke();
                return;
            }
            RewardsPaid++;
            onWatched();
        });
        return true;
    }

    /// <summary>The defeat pop-up's respawn, if the pop-up is still there when the advert ends.</summary>
    public bool WatchAdsForRespawn(DeathPopUp popUp) => ShowRewarded(() =>
    {
        if (!popUp.IsDestroyed) popUp.Respawn();
    });

    /// <summary>The crystals button.</summary>
    public bool GetCrystal() => ShowRewarded(() => Wallet.Add(world, Arsenal.Crystal, Tuning.crystals));

    /// <summary>The stage's doubled gold: the extra goes through the stage's own once-only payout, and <paramref name="paid"/> hears how much it was.</summary>
    public bool GetBonus_OnClick(Action<long> paid) => ShowRewarded(() =>
    {
        if (StageWallet.PayDoubledGold(world) is { } extra) paid(extra);
    });

    /// <summary>
    /// The battle cup's end panel multiplies its reward: it passes its own payout (its GiveDoubleBonus),
    /// run once when the advert was watched to its end, and hears when the advert went unpaid.
    /// </summary>
    public bool GetDoubleBonus_BattleCup(Action giveDoubleBonus, Action? closedUnpaid = null) => ShowRewarded(giveDoubleBonus, closedUnpaid);

    /// <summary>The plain coins button: the only advert that pays coins.</summary>
    public bool OnClick() => ShowRewarded(() => Wallet.Add(world, Arsenal.Coin, Tuning.coins));

    /// <summary>An interstitial now, when one is available and no other advert is on screen.</summary>
    public void RequestInterstitial()
    {
        InterstitialRequests++;
        if (Availability == AdvertAvailability.None) return;
        if (Showing != null)
        {
            // Never two adverts in a row: this one is dropped on purpose, and said so.
            InterstitialsDropped++;
            world.Log.Write("Adverts: interstitial dropped, another advert is on screen");
            return;
        }
        InterstitialsShown++;
        open = AdvertCard.Show(world, this, rewarded: false, _ => { });
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("availability", Availability.ToString());
        values.Add("showing", Showing != null);
        values.Add("interstitialRequests", InterstitialRequests);
        values.Add("interstitialsShown", InterstitialsShown);
        values.Add("rewardsPaid", RewardsPaid);
        values.Add("closedEarly", ClosedEarly);
        values.Add("interstitialsDropped", InterstitialsDropped);
    }
}
