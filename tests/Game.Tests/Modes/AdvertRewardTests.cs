using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>A finished advert pays what its own request pays and nothing else: only the plain coins button pays coins.</summary>
public class AdvertRewardTests
{
    [Fact]
    public void A_finished_advert_whose_request_pays_nothing_here_pays_no_default_coins()
    {
        var f = AdvertTests.Menu();
        var ads = Adverts.Of(f.World);

        // The doubled gold from the menu: no stage has paid, so there is nothing to double.
        var doubled = new List<long>();
        Assert.True(ads.GetBonus_OnClick(doubled.Add));
        AdvertSteps.WatchToTheEnd(f);
        // The cup's doubled reward pays through its panel's own payout only.
        var cupPaid = 0;
        Assert.True(ads.GetDoubleBonus_BattleCup(() => cupPaid++));
        AdvertSteps.WatchToTheEnd(f);
        Assert.Empty(doubled);
        Assert.Equal(1, cupPaid);
        Assert.Equal(7, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(2, f.Store.Get(SaveKeys.Crystals));

        Assert.True(ads.OnClick());
        AdvertSteps.WatchToTheEnd(f);
        Assert.Equal(1007, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(1, cupPaid);
    }
}
