using FourBanners.Engine;

namespace FourBanners.Game.Modes;

/// <summary>The interstitial advert a finished or lost stage asks for; the adverts work registers it in the world.</summary>
public interface IInterstitialAds
{
    void RequestInterstitial();
}

/// <summary>Stage-wide advert flags: the bonus advert sets <see cref="bonusForAds"/> after doubling the gold.</summary>
public sealed class StageAdvertFlags
{
    public bool bonusForAds;

    /// <summary>How many interstitials stages asked for while no adverts service was registered.</summary>
    public int UnservedRequests;

    public static StageAdvertFlags Shared(World world) => world.Services.Shared<StageAdvertFlags>();

    public static void RequestInterstitial(World world)
    {
        if (world.Services.TryGet<IInterstitialAds>(out var ads)) ads.RequestInterstitial();
        else Shared(world).UnservedRequests++;
    }
}
