using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The periodic interstitial in a real fight scene: its warning, the advert after it, the fight frozen behind it, and the clock given back whatever the scene.</summary>
public class PeriodicAdvertTests
{
    private const int Menu = 1, Stage = 3;

    // The real first stage, made one of the scenes with the periodic interstitial before it loads.
    private static (FrontEndFixture F, Adverts Ads, AdTime Timer) Fight()
    {
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Store.SetString("charSpawnCode", "warrior");
        var ads = Adverts.Of(f.World);
        Assert.Contains("BattleCup2", ads.PeriodicScenes);
        ads.PeriodicScenes.Add("Level_1");
        f.Load(Stage);
        f.Step(3);
        return (f, ads, f.World.Objects.FindComponent<AdTime>()!);
    }

    [Fact]
    public void After_a_minute_of_play_a_warning_then_the_advert_freezes_the_fight_and_closing_it_gives_the_clock_back()
    {
        var (f, ads, timer) = Fight();
        Assert.Equal(60f, timer.waitTime);
        f.Seconds(59.5f);
        Assert.False(timer.Warning);
        Assert.Null(ads.Showing);
        f.Seconds(0.6f);
        Assert.True(f.Object("AdTimeCanvas/AdsAlert").ActiveSelf);
        Assert.Null(ads.Showing);
        Assert.Equal(1f, f.World.Time.TimeScale);

        f.Seconds(0.8f);
        Assert.False(f.Object("AdTimeCanvas/AdsAlert").ActiveSelf);
        var card = ads.Showing!;
        Assert.False(card.rewarded);
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Seconds(0.5f);
        Assert.Equal(0f, f.World.Time.TimeScale); // still frozen past the freeze moment

        f.World.StepUntil(() => card.Finished, 600, FrontEndFixture.Frame);
        card.Close();
        f.Step();
        Assert.Null(ads.Showing);
        Assert.Equal(1f, f.World.Time.TimeScale); // outside the cup too
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void With_no_advert_to_show_the_period_passes_without_warning_or_freeze()
    {
        var (f, ads, timer) = Fight();
        ads.Availability = AdvertAvailability.None;
        f.Seconds(62);
        Assert.False(timer.Warning);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.InRange(timer.timer, 0f, 3f); // the next period has started
        Assert.Equal(0, ads.InterstitialsShown);

        // The advert goes away between the warning and its moment: the fight must not freeze with nothing to end the freeze.
        ads.Availability = AdvertAvailability.Ready;
        f.World.StepUntil(() => timer.Warning, 60 * 70, FrontEndFixture.Frame);
        ads.Availability = AdvertAvailability.None;
        f.Seconds(2);
        Assert.False(timer.Warning);
        Assert.Null(ads.Showing);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]  // the advert is on screen
    [InlineData(false)] // only the warning is
    public void Leaving_the_scene_mid_advert_gives_back_the_clock_it_had(bool cardUp)
    {
        var (f, ads, timer) = Fight();
        f.World.Time.TimeScale = 0.5f;
        f.World.StepUntil(() => timer.Warning, 60 * 200, FrontEndFixture.Frame);
        if (cardUp)
        {
            f.World.StepUntil(() => ads.Showing != null, 600, FrontEndFixture.Frame);
            Assert.Equal(0f, f.World.Time.TimeScale);
        }
        f.Load(Menu);
        f.Step(3);
        Assert.Null(ads.Showing);
        Assert.Null(f.World.Objects.FindComponent<AdTime>()); // the menu is not one of its scenes
        Assert.Equal(0.5f, f.World.Time.TimeScale);
        f.Seconds(2);
        Assert.Equal(0.5f, f.World.Time.TimeScale);
    }
}
