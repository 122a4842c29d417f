/*
 * Kills the hero in the stage, respawns it through the pop-up and its advert, then works the pause
 * menu by pointer. Stage1 prepares the profile and loads the scene, FallAndRespawn brings the hero
 * down and back, and Tap presses widgets by their path. Since each press goes through the
 * interface's hit test, something left lying over a button after the respawn makes the test fail,
 * even if the button itself would work.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The stage's pause menu after the hero fell and came back, pressed as a pointer presses it.</summary>
public class PauseAfterRespawnTests
{
    private static FrontEndFixture Stage1()
    {
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Store.SetString("charSpawnCode", "warrior");
        f.Load(3);
        f.Step(3);
        return f;
    }

    /// <summary>Presses and lets go at the middle of the widget on screen; fails when something else lies on top there.</summary>
    internal static void Tap(FrontEndFixture f, string path) => TapObject(f, f.Object(path), path);

    /// <summary>
    /// Presses at the widget's centre and accepts a hit on the widget or on anything beneath it in
    /// the tree, such as a label. Press and release fall on separate frames so that both are seen,
    /// and the pointer is then removed so it does not linger into the next tap.
    /// </summary>
    private static void TapObject(FrontEndFixture f, GameObject target, string? path = null)
    {
        path ??= target.Name;
        Assert.True(target.ActiveInHierarchy, $"'{path}' is not on screen");
        var at = target.GetComponent<UiRect>()!.ScreenRect.Center;
        var hit = f.World.Ui.HitTest(at);
        Assert.True(hit != null && (hit.GameObject == target || hit.Transform.IsChildOf(target.Transform)),
            $"a press on '{path}' lands on '{hit?.GameObject.Name}'");
        f.World.Input.SetPointer(0, at, true);
        f.Step();
        f.World.Input.SetPointer(0, at, false);
        f.Step();
        f.World.Input.RemovePointer(0);
    }

    private static void FallAndRespawn(FrontEndFixture f)
    {
        // The damage is far beyond the hero's health, so one call is enough to bring up the death
        // pop-up.
        PlayerManager.Shared(f.World).LocalPlayerInstance!.GetComponent<GetDamage>()!.GetDamageVoronka(null, 999999, null);
        f.Step(2);
        Assert.NotNull(f.World.Objects.FindComponent<DeathPopUp>());
        TapObject(f, f.World.Objects.Find("RespawnButton")!);
        // The respawn comes only after the advert has run to its end, so this has to precede the
        // check that the pop-up is gone.
        AdvertSteps.WatchToTheEnd(f); // the respawn's rewarded advert
        f.Step(2);
        Assert.Null(f.World.Objects.FindComponent<DeathPopUp>());
    }

    [Fact]
    public void After_a_respawn_the_pause_button_resume_and_give_up_answer_and_the_hud_is_not_doubled()
    {
        var f = Stage1();
        FallAndRespawn(f);
        // A respawn that built the HUD again would leave a second health bar here.
        Assert.Single(f.World.Objects.All(), o => o.Name == "hpBar");

        Tap(f, "StageCanvas/MenuCallBtn");
        Assert.True(f.Object("StageCanvas/MenuPause").ActiveSelf);
        Assert.True(StageProcessing.Shared(f.World).PauseGame);
        Tap(f, "StageCanvas/MenuPause/Box/Resume");
        Assert.False(f.Object("StageCanvas/MenuPause").ActiveSelf);
        Assert.False(StageProcessing.Shared(f.World).PauseGame);

        // A second fall and respawn change nothing either.
        FallAndRespawn(f);
        Tap(f, "StageCanvas/MenuCallBtn");
        Tap(f, "StageCanvas/MenuPause/Box/GiveUp");
        // Giving up must close the pause menu as well as open the defeat pop-up, whose own button
        // is pressed next.
        Assert.False(f.Object("StageCanvas/MenuPause").ActiveSelf);
        Assert.True(f.Object("StageCanvas/DefeatPopUp").ActiveSelf);
        Tap(f, "StageCanvas/DefeatPopUp/Box/ToMenu");
        f.StepUntilScene(1);
        Assert.Equal("Launcher", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void After_a_respawn_the_pause_menus_way_to_the_menu_answers()
    {
        var f = Stage1();
        FallAndRespawn(f);
        Tap(f, "StageCanvas/MenuCallBtn");
        Tap(f, "StageCanvas/MenuPause/Box/ToMenu");
        // The loader is looked up among inactive objects too, so a loader that was not switched on
        // fails at ActiveSelf and not at the lookup.
        Assert.True(f.World.Objects.FindIncludingInactive("SceneLoader")!.ActiveSelf);
        f.StepUntilScene(1);
        Assert.Equal("Launcher", f.World.Scenes.ActiveName);
    }
}
