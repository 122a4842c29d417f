/*
 * Runs a whole stage through FrontEndFixture and checks what happens where wallet, stage pause and
 * scene loading touch. Stage1 fills the settings store, loads scene 3 and returns the fixture.
 * Each test then changes the world directly or clicks its buttons, steps frames and reads the
 * result back from the store, the shared services or the screen. Coins exist in three places, the
 * store, PersonResources and the HUD text, and the first test holds them to one figure.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Modes;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

/// <summary>Where the pieces meet in a running stage: one wallet, the stage's pause, the defeat pop-up's way home.</summary>
public class JoinedPiecesTests
{
    /// <summary>
    /// The store is filled before Load so that the stage starts with this name, hero and balance.
    /// Load steps one frame itself, so tests begin four frames into the stage.
    /// </summary>
    private static FrontEndFixture Stage1(int coins = 0)
    {
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Store.SetString("charSpawnCode", "warrior");
        f.Store.SetInt("PersonResourcesCoins", coins);
        f.Load(3);
        f.Step(3);
        return f;
    }

    private static GameObject Hero(FrontEndFixture f) => PlayerManager.Shared(f.World).LocalPlayerInstance!;

    /// <summary>
    /// The payout must start from the stored 50, not from the 10 the HUD read earlier: 50 + 37.5
    /// gives 87 with the fraction dropped, where the stale figure would give 47.
    /// </summary>
    [Fact]
    public void The_portal_adds_to_the_stored_balance_even_when_the_wallet_on_screen_read_an_older_one()
    {
        var f = Stage1(coins: 10);
        Assert.Equal("10", f.TextAt("Canvas/Wallet/Coins/Coins Text"));
        // Something else (a shop, another screen) saved a newer balance after the HUD read its own.
        f.Store.SetAndSave(SaveKeys.Coins, 50);
        StageStatistics.Shared(f.World).GoldFound = 37.5f;

        var portal = f.World.Objects.FindIncludingInactive("Portal")!;
        portal.SetActive(true);
        Hero(f).Transform.Position = portal.Transform.Position + new Vector3(0, 0.9f, 0);
        f.Step(3);

        Assert.Equal(87, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(87, PersonResources.Shared(f.World).personResourcesCoins);
        Assert.Equal("87", f.TextAt("Canvas/Wallet/Coins/Coins Text"));
        Assert.False(f.Store.HasUnsavedChanges);

        // Giving up after the portal pays nothing more; the wallet's own save writes what is stored.
        f.World.Objects.FindComponent<StageProcessing>()!.DefeatPopUpShow();
        // SaveRes writes the wallet's own copy, so a copy still holding 10 would overwrite the 87
        // here.
        PersonResources.SaveRes(f.World);
        Assert.Equal(87, f.Store.Get(SaveKeys.Coins));
    }

    /// <summary>
    /// GiveUp and the direct DefeatPopUpShow call both end the stage, yet the gold counts once: 5 +
    /// 12.9 is stored as 17, where a second payment would show as 29 or more. The refused spend of
    /// 100 must leave that 17 alone.
    /// </summary>
    [Fact]
    public void Giving_up_keeps_the_gold_once_and_a_payment_above_the_balance_is_refused()
    {
        var f = Stage1(coins: 5);
        StageStatistics.Shared(f.World).GoldFound = 12.9f;
        f.Click("StageCanvas/MenuCallBtn");
        f.Click("StageCanvas/MenuPause/Box/GiveUp");
        f.World.Objects.FindComponent<StageProcessing>()!.DefeatPopUpShow();
        Assert.Equal(17, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(FourBanners.Game.Economy.WalletResult.NotEnough, FourBanners.Game.Economy.Wallet.TrySpend(f.World, "Coin", 100));
        Assert.Equal(17, f.Store.Get(SaveKeys.Coins));
    }

    [Fact]
    public void Creeps_stand_idle_while_the_stage_is_paused_and_hunt_again_when_it_resumes()
    {
        var f = Stage1();
        var hero = Hero(f);
        var record = hero.GetComponent<PlayerManager>()!;
        var creep = f.World.Objects.FindComponents<Enemy>().MinBy(c => Vector3.Distance(c.Transform.Position, hero.Transform.Position))!;
        f.Click("StageCanvas/MenuCallBtn");
        Assert.True(StageProcessing.Shared(f.World).PauseGame);

        // The hero stands right beside the creep: a running stage would see it attacked within a few seconds.
        hero.Transform.Position = creep.Transform.Position + new Vector3(0, 0.9f, 3f);
        // Position and health are read after the hero has been moved, so only what the creep does
        // during the four paused seconds could change them.
        var at = creep.Transform.Position;
        var health = record.Health;
        f.Seconds(4);
        Assert.Equal(at, creep.Transform.Position);
        Assert.Equal(health, record.Health);

        f.Click("StageCanvas/MenuPause/Box/Resume");
        Assert.False(StageProcessing.Shared(f.World).PauseGame);
        f.Seconds(4);
        Assert.NotEqual(at, creep.Transform.Position);
    }

    [Fact]
    public void A_fallen_heros_home_button_goes_through_the_stages_loading_screen_to_the_menu_where_creeps_pause_no_more()
    {
        var f = Stage1();
        // Damage of 999999 is meant to exceed the hero's health in one blow, which brings up the
        // defeat pop-up.
        Hero(f).GetComponent<GetDamage>()!.GetDamageVoronka(null, 999999, null);
        f.Step(2);
        var loader = f.World.Objects.FindIncludingInactive("SceneLoader")!;
        Assert.False(loader.ActiveSelf);
        // The pop-up covers the stage's own panel and pause button: a press there lands on the pop-up.
        var pause = f.World.Objects.FindIncludingInactive("MenuCallBtn")!.GetComponent<UiRect>()!.ScreenRect;
        var hit = f.World.Ui.HitTest(pause.Center);
        Assert.NotNull(hit);
        Assert.NotNull(hit!.GetComponentInParent<DeathPopUp>());

        Assert.True(f.World.Objects.Find("HomeButton")!.GetComponent<Button>()!.Click());
        f.Step();
        Assert.True(loader.ActiveSelf);
        Assert.Equal(1, loader.GetComponent<Game.Meta.SceneLoadingBgloader>()!.SceneID);
        f.StepUntilScene(1);
        // The stage's pause service must be gone once the menu is active, or creeps there could
        // still be held by it.
        Assert.False(f.World.Services.TryGet<IStagePause>(out _));
    }
}
