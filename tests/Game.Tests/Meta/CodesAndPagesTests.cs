/*
 * Drives three parts of the menu that act once and remember it in the store: promo codes, the
 * request to rate the game and the buttons that open outside pages. Each test prepares a
 * RewardMenu on a fixed clock, writes any needed keys before Open, then clicks and compares
 * balances, stored flags and visible objects. Opened pages are read back from a RecordingDevice,
 * which lists the addresses it was given. Calling Open again on the same menu checks that a result
 * outlasts the screen.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Codes;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

/// <summary>Promo codes, the rating request and the page buttons through the real menu.</summary>
public class CodesAndPagesTests
{
    private static readonly DateTime T = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private const string Box = "Canvas/CodesPanel/Box/";
    /// <summary>
    /// Loaded once and shared by the tests. WithTestCode changes a copy made with "with", so the
    /// shipped list stays as it was loaded.
    /// </summary>
    private static readonly CodesContent Shipped = new ContentLoader(ContentFolder.Find()).Load<CodesContent>();

    /// <summary>The menu with a code of the test's own in force instead of the shipped ones.</summary>
    private static RewardMenu WithTestCode()
    {
        var m = new RewardMenu(T);
        // The replacement is registered before Open so that the menu finds this list when it
        // starts. The entry holds the id "test", a pepper, a hash and the reward, and the hash is
        // made from the lower-case spelling.
        m.F.World.Services.Set(Shipped with { codes = [new PromoCodeEntry("test", "pepper", PromoCodeEntry.HashOf("pepper", "harvestmoon26"), 30000)] });
        m.Open();
        m.F.Click("Canvas/MainMenu/Codes");
        return m;
    }

    private static string Type(RewardMenu m, string code)
    {
        // After an attempt the input field gives way to the try-again button, which must be
        // pressed before another code can be entered.
        if (!m.F.Object(Box + "PromoInput").ActiveSelf) m.F.Click(Box + "PromoTryAgain");
        m.F.Object(Box + "PromoInput").GetComponent<InputField>()!.Value = code;
        m.F.Click(Box + "PromoActivate");
        return m.F.World.Objects.FindComponent<Promocode>()!.Outcome;
    }

    [Fact]
    public void A_code_pays_once_whatever_its_case_and_a_wrong_or_used_code_says_which()
    {
        var m = WithTestCode();
        // The trailing space makes the code wrong, so input is not trimmed, though its case is
        // ignored. The attempt must not use up the code either, since the next line redeems it.
        Assert.Equal("wrong", Type(m, "harvestmoon26 "));
        Assert.Equal("This code is not valid.", m.F.TextAt(Box + "PromoError"));
        Assert.Equal("success", Type(m, "HarvestMoon26"));
        Assert.True(m.F.Object(Box + "PromoSuccess").ActiveSelf);
        Assert.Equal(30000, m.Coins);
        // Redemption is recorded under the entry's id. No stored key may contain the code's text,
        // in any case.
        Assert.Equal(1, m.Store.Get(SaveKeys.PromoCodeRedeemed("test")));
        Assert.DoesNotContain(m.Store.Entries, e => e.Key.Contains("harvest", StringComparison.OrdinalIgnoreCase));

        Assert.Equal("used", Type(m, "HARVESTMOON26"));
        Assert.Equal("This code has already been used.", m.F.TextAt(Box + "PromoError"));
        Assert.Equal(30000, m.Coins);
    }

    [Fact]
    public void The_shipped_codes_are_hashes_and_the_test_code_is_not_one_of_them()
    {
        Assert.Equal(2, Shipped.codes.Count);
        // The rewards are compared in order, so swapping the two entries fails here as well.
        Assert.Equal([30000, 10000], Shipped.codes.Select(c => c.reward));
        Assert.All(Shipped.codes, c => Assert.False(c.Matches("harvestmoon26")));
        // This menu keeps the shipped content, so a code that works in the other test has to be
        // refused here.
        var m = new RewardMenu(T).Open();
        m.F.Click("Canvas/MainMenu/Codes");
        Assert.Equal("wrong", Type(m, "harvestmoon26"));
    }

    [Fact]
    public void After_the_first_league_map_the_rating_request_returns_300_seconds_after_ask_me_later()
    {
        var m = new RewardMenu(T);
        // Finishing this map is the condition for being asked, and it has to be stored before the
        // menu opens.
        m.Store.SetInt("BronzeLeague_Map0", SaveKeys.MapFinished);
        m.Open();
        const string Panel = "ReviewRate/ReviewRatePanel";
        Assert.True(m.F.Object("Canvas/" + Panel).ActiveSelf);
        m.F.Click($"Canvas/{Panel}/Box/AskMeLater");
        Assert.Equal(1, m.Store.Get(SaveKeys.AskMeLater));
        // 299 seconds stop one short of the 300-second wait and the next 2 end one past it, so
        // neither check depends on the exact frame.
        m.F.Seconds(299);
        Assert.False(m.F.Object("Canvas/" + Panel).ActiveSelf);
        m.F.Seconds(2);
        Assert.True(m.F.Object("Canvas/" + Panel).ActiveSelf);

        m.F.Click($"Canvas/{Panel}/Box/RateGame");
        var device = (RecordingDevice)m.F.World.Device;
        Assert.Equal([Shipped.links.storePage], device.OpenedUrls);
        Assert.Equal(1, m.Store.Get(SaveKeys.ReviewRate));
        // The stored ReviewRate flag, unlike AskMeLater, keeps the request away when the menu
        // opens again.
        m.Open();
        Assert.False(m.F.Object("Canvas/" + Panel).ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_the_rating_request_means_ask_me_later()
    {
        var m = new RewardMenu(T);
        m.Store.SetInt("BronzeLeague_Map0", SaveKeys.MapFinished);
        m.Open();
        m.F.PressBack();
        Assert.False(m.F.Object("Canvas/ReviewRate/ReviewRatePanel").ActiveSelf);
        Assert.Equal(1, m.Store.Get(SaveKeys.AskMeLater));
        // The request must consume the back key; the same press may not also quit the game.
        Assert.False(((RecordingDevice)m.F.World.Device).QuitRequested);
    }

    [Fact]
    public void Without_the_first_league_map_nobody_is_asked_to_rate()
    {
        var m = new RewardMenu(T).Open();
        // Waits past the 300 seconds, so the timer alone cannot bring up the request.
        m.F.Seconds(301);
        Assert.False(m.F.Object("Canvas/ReviewRate/ReviewRatePanel").ActiveSelf);
    }

    [Theory]
    [InlineData("PhotoPage", "instagram")]
    [InlineData("CommunityPage", "vkontakte")]
    public void A_page_button_pays_2500_once_opens_the_page_through_the_device_and_stays_hidden(string button, string key)
    {
        var m = new RewardMenu(T).Open();
        m.F.Click("Canvas/MainMenu/Codes");
        m.F.Click(Box + button);
        Assert.Equal(2500, m.Coins);
        Assert.Equal(1, m.Store.GetInt(key));
        Assert.False(m.F.Object(Box + button).ActiveSelf);
        var device = (RecordingDevice)m.F.World.Device;
        Assert.Equal([button == "PhotoPage" ? Shipped.links.photoPage : Shipped.links.communityPage], device.OpenedUrls);
        // A second press that got in before the button hid pays nothing more.
        var page = m.F.Object(Box + button).GetComponent<SocSeti>()!;
        // The button is hidden by now, so the method is called directly; only the stored flag can
        // stop a second 2500.
        if (button == "PhotoPage") page.OpenInstagram(); else page.OpenVK();
        Assert.Equal(2500, m.Coins);

        // Hiding has to come from the store, because a freshly opened menu starts its objects
        // anew.
        m.Open();
        m.F.Click("Canvas/MainMenu/Codes");
        Assert.False(m.F.Object(Box + button).ActiveSelf);
    }
}
