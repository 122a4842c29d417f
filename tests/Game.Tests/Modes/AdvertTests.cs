/*
 * Requests adverts over the main menu and checks the purse, the advert counters and the game clock
 * afterwards. Menu prepares a world with a known purse and is also used by AdvertRewardTests; Ask
 * picks the request for a reward name, and AdvertSteps sits through the advert and closes it. A
 * world shows one advert at a time, so each must be gone before the next request.
 */
using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The in-game adverts over the real main menu: what each rewarded advert pays, once, and what an early close, no advert, or a scene change leave.</summary>
public class AdvertTests
{
    /// <summary>
    /// The purse is stored before the load. The totals expected in the tests build on these 7 coins
    /// and 2 crystals, so change them together.
    /// </summary>
    internal static FrontEndFixture Menu()
    {
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Store.SetInt("PersonResourcesCoins", 7);
        f.Store.SetInt("PersonResourcesCrystals", 2);
        f.Load(1);
        f.Step(3);
        return f;
    }

    /// <summary>
    /// Coins and crystals expected after one advert: 2 + 50 = 52 crystals or 7 + 1000 = 1007 coins,
    /// with the other amount unchanged.
    /// </summary>
    public static TheoryData<string, int, int> Rewards => new()
    {
        { "crystals", 7, 52 },
        { "coins", 1007, 2 },
    };

    private static bool Ask(Adverts ads, string reward) => reward == "crystals" ? ads.GetCrystal() : ads.OnClick();

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_rewarded_advert_watched_to_its_end_pays_its_own_reward_once(string reward, int coins, int crystals)
    {
        var f = Menu();
        var ads = Adverts.Of(f.World);
        Assert.True(Ask(ads, reward));
        Assert.False(Ask(ads, reward)); // one advert at a time
        Assert.Equal("Skip (no reward)", f.World.Objects.Find("AdvertClose")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        AdvertSteps.WatchToTheEnd(f);
        // One more second after closing, so a late or second payment would show up in the totals.
        f.Seconds(1);
        Assert.Equal(coins, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(crystals, f.Store.Get(SaveKeys.Crystals));
        Assert.Equal(1, ads.RewardsPaid);
        Assert.Null(ads.Showing);
    }

    [Theory]
    [InlineData("crystals")]
    [InlineData("coins")]
    public void Closed_early_or_with_no_advert_to_show_nothing_is_paid(string reward)
    {
        var f = Menu();
        var ads = Adverts.Of(f.World);
        Assert.True(Ask(ads, reward));
        // Two seconds in, the advert is still running, so this click counts as closing it early.
        f.Seconds(2);
        Assert.True(f.World.Objects.Find("AdvertClose")!.GetComponent<Button>()!.Click());
        f.Step();
        Assert.Null(ads.Showing);

        ads.Availability = AdvertAvailability.CloseEarly; // the viewer skips it halfway
        Assert.True(Ask(ads, reward));
        f.Seconds(6);
        Assert.Null(ads.Showing);

        ads.Availability = AdvertAvailability.None;
        Assert.False(Ask(ads, reward));
        Assert.Null(ads.Showing);
        f.Seconds(6);

        Assert.Equal(7, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(2, f.Store.Get(SaveKeys.Crystals));
        Assert.Equal(0, ads.RewardsPaid);
        // One closed by the click and one by the CloseEarly setting; the refused request adds
        // nothing.
        Assert.Equal(2, ads.ClosedEarly);
    }

    [Fact]
    public void An_advert_open_when_its_scene_goes_pays_nothing_later_and_gives_the_clock_back()
    {
        var f = Menu();
        var ads = Adverts.Of(f.World);
        // Half speed, not 1, so the check below can tell a restored clock from one merely reset to
        // normal.
        f.World.Time.TimeScale = 0.5f;
        Assert.True(ads.GetCrystal());
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Load(16);
        f.Step(2);
        Assert.Null(ads.Showing);
        Assert.Equal(0.5f, f.World.Time.TimeScale);
        f.World.Time.TimeScale = 1;

        Assert.True(ads.OnClick());
        AdvertSteps.WatchToTheEnd(f);
        Assert.Equal(1007, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(2, f.Store.Get(SaveKeys.Crystals)); // the crystals' request went with its scene
    }

    [Fact]
    public void An_interstitial_holds_the_clock_can_be_closed_only_once_its_time_is_up_and_pays_nothing()
    {
        var f = Menu();
        var ads = Adverts.Of(f.World);
        ads.RequestInterstitial();
        var close = f.World.Objects.Find("AdvertClose")!.GetComponent<Button>()!;
        Assert.False(close.Interactable);
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Seconds(1);
        Assert.NotNull(ads.Showing);
        // The advert reaches its end while the time scale is 0, so its countdown does not depend
        // on the scaled clock.
        f.World.StepUntil(() => ads.Showing!.Finished, 600, FrontEndFixture.Frame);
        f.Step();
        Assert.True(close.Interactable);
        Assert.True(close.Click());
        f.Step();
        Assert.Null(ads.Showing);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Equal(7, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(1, ads.InterstitialsShown);
    }
}
