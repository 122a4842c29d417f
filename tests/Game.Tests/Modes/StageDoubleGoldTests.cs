using FourBanners.Engine;
using FourBanners.Game.Modes;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The complete screen's doubled gold in the real stage scene: the extra is paid once through the wallet, only for an advert watched to its end, and shown.</summary>
public class StageDoubleGoldTests
{
    private const string Box = "StageCanvas/CompletePopUp/Box/";

    // A finished stage with 37.5 gold found: 37 coins paid at the portal, the stage's interstitial sat through.
    private static (FrontEndFixture F, Adverts Ads) Finished(float gold = 37.5f)
    {
        var f = StageRun.Start(coins: 100);
        var ads = Adverts.Of(f.World);
        StageStatistics.Shared(f.World).GoldFound = gold;
        Assert.Null(StageWallet.PayDoubledGold(f.World)); // nothing to double before the stage pays
        StageRun.EnterPortal(f);
        f.Seconds(Portal.AdvertDelay + 0.1f);
        var interstitial = ads.Showing!;
        Assert.False(interstitial.rewarded);
        f.World.StepUntil(() => interstitial.Finished, 600, FrontEndFixture.Frame);
        interstitial.Close();
        f.Step();
        Assert.Equal(100 + (int)gold, f.Store.Get(SaveKeys.Coins));
        return (f, ads);
    }

    [Fact]
    public void Watched_to_its_end_the_advert_pays_the_gold_again_once_and_the_screen_shows_it()
    {
        var (f, ads) = Finished();
        f.Click(Box + "DoubleGold");
        AdvertSteps.WatchToTheEnd(f);
        f.Step(2);
        Assert.Equal(137 + 38, f.Store.Get(SaveKeys.Coins)); // the doubled 75 less the 37 already paid
        Assert.Equal("Gold doubled: +38 coins", f.TextAt(Box + "DoubleGoldPaid"));
        Assert.Equal("75", f.TextAt(Box + "GoldFound"));
        Assert.False(f.Object(Box + "DoubleGold").ActiveSelf);

        var doubling = f.World.Objects.FindComponent<StageDoubleGold>()!;
        Assert.False(doubling.Press());
        Assert.Null(ads.Showing);
        // Even an advert already on its way cannot pay the doubling twice.
        Assert.True(ads.GetBonus_OnClick(_ => Assert.Fail("paid twice")));
        AdvertSteps.WatchToTheEnd(f);
        Assert.Equal(175, f.Store.Get(SaveKeys.Coins));
        Assert.Equal("75", f.TextAt(Box + "GoldFound"));
    }

    [Fact]
    public void Closed_early_it_pays_nothing_and_the_button_stays_for_a_later_advert()
    {
        var (f, ads) = Finished();
        ads.Availability = AdvertAvailability.CloseEarly;
        f.Click(Box + "DoubleGold");
        f.Seconds(ads.Tuning.rewardedSeconds + 1);
        Assert.Null(ads.Showing);
        Assert.Equal(137, f.Store.Get(SaveKeys.Coins));
        Assert.Equal("37.5", f.TextAt(Box + "GoldFound"));
        Assert.True(f.Object(Box + "DoubleGold").ActiveSelf);
        Assert.False(f.Object(Box + "DoubleGoldPaid").ActiveSelf);

        ads.Availability = AdvertAvailability.Ready;
        f.Click(Box + "DoubleGold");
        AdvertSteps.WatchToTheEnd(f);
        Assert.Equal(175, f.Store.Get(SaveKeys.Coins));
    }

    [Fact]
    public void A_stage_finished_without_gold_offers_no_advert_for_it()
    {
        var (f, ads) = Finished(gold: 0.4f);
        f.Step();
        Assert.False(f.Object(Box + "DoubleGold").GetComponent<Button>()!.Interactable);
        Assert.False(f.World.Objects.FindComponent<StageDoubleGold>()!.Press());
        Assert.Null(ads.Showing);
        Assert.Equal(100, f.Store.Get(SaveKeys.Coins));
    }
}
