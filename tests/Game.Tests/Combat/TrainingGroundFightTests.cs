/*
 * Runs one full fight in a loaded scene, with no hand-set health or damage. The hero first stands
 * idle until a creep hurts it, which also proves that the health text follows the record. Then the
 * attack button is held until a creep dies, and the test checks that experience was paid and that
 * the body is later removed.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Tests.Combat;

/// <summary>The fight played end to end in the training ground, through the hero's own attack button.</summary>
public class TrainingGroundFightTests
{
    [Fact]
    public void Creeps_notice_and_hurt_the_hero_and_the_heros_swings_knock_numbers_off_one_until_it_dies_and_pays()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        world.Scenes.Load("TrainingGround");
        world.StepFrames(30);
        var hero = PlayerManager.Shared(world).LocalPlayerInstance!;
        var record = hero.GetComponent<PlayerManager>()!;
        var creeps = world.Objects.FindComponents<Enemy>();
        Assert.Equal(4, creeps.Count);
        Assert.NotNull(hero.GetComponent<PersonProperUI>());
        var hp = world.Objects.Find("hpText")!.GetComponent<Text>()!;
        Assert.Equal(Game.Hero.Hud.PersonProperUI.BarText(record.Health, record.maxHealth), hp.Content);

        var full = record.Health;
        // A result below the 1200-frame limit means the condition was met in time. The margin of 1
        // ignores very small changes in health.
        Assert.True(world.StepUntil(() => record.Health < full - 1, 1200) < 1200, "no creep reached the hero");
        Assert.NotEqual(Game.Hero.Hud.PersonProperUI.BarText(full, record.maxHealth), hp.Content);

        var levels = hero.GetComponent<LevelUpController>()!;
        // Level and experience are compared as a pair, so a kill that raises the level counts even
        // if the experience number ends up the same.
        var expBefore = (levels._currentLevel, levels._currentExp);
        var attack = world.Objects.Find("Attack")!;
        Assert.True(world.Ui.Press(attack));
        var target = creeps[0];
        // The wait also ends if the hero's health runs out, so a lost fight fails at the next
        // check without using up all 5400 frames.
        var frames = world.StepUntil(() => target.IsDead || record.Health <= 0 || creeps.Exists(c => c.IsDead), 60 * 90);
        world.Ui.Release(attack);
        Assert.True(creeps.Exists(c => c.IsDead), $"no creep fell in {frames} frames; the hero has {record.Health} of {record.maxHealth}, armor {record.armor}, phys {record.physDmg}; creeps {string.Join(", ", creeps.Select(c => c.Health + "@" + c.dist))} class {hero.GetComponent<PersonProperties>()!.Class}");
        Assert.NotEqual(expBefore, (levels._currentLevel, levels._currentExp));
        // At 60 frames a second, 130 frames is just over the two seconds a fallen creep remains.
        world.StepFrames(130);
        Assert.True(creeps.Exists(c => c.IsDestroyed), "a fallen creep vanishes two seconds later");
    }
}
