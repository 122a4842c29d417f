/*
 * Loads the skill showcase scene for a given class, taps its four skill buttons by name and
 * compares the mana spent with the expected total. The same hero then gets experience, and the
 * level-up marker and the readout text are checked. The mana comparison has to come before the
 * level change, because its numbers hold for level 1.
 */
using FourBanners.Engine;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Skills;

public class SkillShowcaseTests
{
    [Theory]
    [InlineData("warrior", "Warrior", 20f + 30f + 60f)]   // the guard is free
    [InlineData("mage", "Mage", 20f + 30f + 60f)]         // the shield is free
    [InlineData("rogue", "Rogue", 20f + 30f + 40f + 60f)]
    [InlineData("berserk", "Berserk", 20f + 30f + 40f + 60f)]
    public void Every_class_fires_its_four_skills_by_button_name_and_levels_up_in_the_scene(string code, string cls, float costs)
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        world.Store.Set(SaveKeys.CharSpawnCode, code);
        world.Scenes.Load(SkillShowcase.SceneName);
        world.Step(1 / 60f);
        var hero = world.Objects.FindWithTag("Player")!.GetComponent<PlayerManager>()!;
        Assert.Equal(cls, hero.personProperties!.Class);
        // The baseline for the mana check. For a warrior the base costs add up to 110, so the taps
        // take 55, and with about 3 regenerated the drop must lie between 51.9 and 55.
        var full = hero.Mana;

        // What the key bindings and input scripts do: the first active object of the name, pressed and let go.
        foreach (var name in (ReadOnlySpan<string>)["FirstMagic", "SecondMagic", "ThirdMagic", SkillHud.UltimateButton])
        {
            var button = world.Objects.Find(name)!;
            // The parent's name proves that the lookup reached this class's own group of buttons.
            Assert.Equal(SkillHud.GroupName(cls), button.Transform.Parent!.Name);
            world.Ui.Press(button);
            world.Ui.Release(button);
            Assert.True(button.GetComponent<ButtonCD>()!.cdBool, name);
            world.StepFrames(90);
        }
        // Level 1: each skill costs its base × 0.5; regeneration of 1.5 s × 4 at 0.5 a second comes back.
        Assert.InRange(full - hero.Mana, costs * 0.5f - 3.1f, costs * 0.5f);

        // Exactly enough for one level with nothing carried over, hence the 0/200 in the readout.
        hero.GetComponent<LevelUpController>()!.GetExp(100);
        world.Step(1 / 60f);
        Assert.Equal(2, hero.Level);
        var marker = world.Objects.Find(LevelPointsMarker.ObjectName)!.Transform.GetChild(0).GameObject;
        Assert.True(marker.ActiveSelf);
        Assert.Equal("+3 points", marker.GetComponentInChildren<Text>()!.Content);
        Assert.StartsWith("Level 2   Exp 0/200", world.Objects.Find("Readout")!.GetComponent<Text>()!.Content);
    }
}
