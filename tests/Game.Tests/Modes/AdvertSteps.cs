using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>What a player does with the advert on screen: sit through it and close it.</summary>
internal static class AdvertSteps
{
    public static void WatchToTheEnd(FrontEndFixture f)
    {
        var card = Adverts.Of(f.World).Showing ?? throw new InvalidOperationException("no advert on screen");
        f.World.StepUntil(() => card.Finished, 60 * 60, FrontEndFixture.Frame);
        var close = f.World.Objects.Find("AdvertClose")!;
        Assert.True(close.GetComponent<Button>()!.Click());
        f.Step();
    }
}
