/*
 * Follows a finished stage from the portal through its interstitial and back to the complete
 * screen. The request count is read before the delay, then after the card has been closed and
 * three more seconds have run, so an early or repeated request would show.
 */
using FourBanners.Game.Modes;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The real stage's interstitial: one, a moment after the portal, over the complete screen.</summary>
public class StageInterstitialTests
{
    [Fact]
    public void A_finished_stage_shows_one_interstitial_a_moment_later_and_it_pays_no_coins()
    {
        var f = StageRun.Start(coins: 5);
        var ads = Adverts.Of(f.World);
        StageStatistics.Shared(f.World).GoldFound = 4;
        StageRun.EnterPortal(f);
        Assert.Equal(0, ads.InterstitialRequests);
        f.Seconds(Portal.AdvertDelay + 0.1f);
        Assert.Equal(1, ads.InterstitialsShown);
        var card = ads.Showing!;
        Assert.False(card.rewarded);
        // Game time stands still while the card is up and must run again after Close.
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.World.StepUntil(() => card.Finished, 600, FrontEndFixture.Frame);
        card.Close();
        f.Seconds(3);
        Assert.Null(ads.Showing);
        Assert.Equal(1, ads.InterstitialRequests);
        // 5 coins held plus 4 gold found.
        Assert.Equal(9, f.Store.Get(SaveKeys.Coins)); // the stage's gold and nothing from the advert
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.Object("StageCanvas/CompletePopUp").ActiveInHierarchy);
    }
}
