/*
 * Plays a rogue through a full game world, interrupts its shuriken throw with its third skill, and
 * then checks that later attacks still open a blade volume.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Skills;

public class CutShortThrowTests
{
    /// <summary>
    /// The rogue hides its blades for the shuriken throw; a third skill cast mid-throw cuts the throw's end
    /// short, and the blades must still come back for the next swings.
    /// </summary>
    [Fact]
    public void A_rogue_whose_shuriken_throw_is_cut_short_by_its_stance_still_swings_its_blades()
    {
        var w = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        // Written before the scene loads, so that the load can read them.
        w.Store.SetString("PlayerName", "Tester");
        w.Store.SetString("charSpawnCode", "rogue");
        w.Store.SetString("RightHandWeaponRogue", "RogueCommonDagger");
        w.Store.SetString("LeftHandWeaponRogue", "RogueCommonDagger");
        w.Scenes.Load(3);
        w.StepFrames(5);
        foreach (var e in w.Objects.FindComponents<Enemy>()) w.Destroy(e.GameObject);
        w.StepFrames(60);
        var attack = PlayerManager.Shared(w).LocalPlayerInstance!.GetComponentInChildren<PersonAttack>()!;
        var button = w.Objects.Find("Attack")!;

        void Swing(int frames) { for (var i = 0; i < frames; i++) { w.Ui.Press(button); w.Step(1 / 60f); } }
        void Tap(string skill)
        {
            var b = w.Objects.FindPath("Canvas/Skills/RogueSkills/" + skill)!;
            w.Ui.Press(b);
            w.Ui.Release(b);
            w.Step(1 / 60f);
        }

        // The attack button stays pressed throughout, since Tap releases only the skill's own
        // button. ThirdMagic lands 41 frames after SecondMagic, about 0.7 s into the throw.
        Swing(40);
        Tap("SecondMagic");
        Swing(40);
        Tap("ThirdMagic");
        Swing(40);
        w.Ui.Release(button);
        w.StepFrames(60 * 8);

        var open = 0;
        for (var i = 0; i < 200; i++)
        {
            w.Ui.Press(button);
            w.Step(1 / 60f);
            // ActiveInHierarchy also counts a blade as closed when a parent is still hidden. One
            // open blade in one of the 200 frames is enough.
            foreach (var blade in new[] { attack.swordTrigger, attack.swordTrigger2 })
                if (blade is { ActiveInHierarchy: true }) open++;
        }
        Assert.True(open > 0, "no swing opened a blade after the cut-short throw");
    }
}
