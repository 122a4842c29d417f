/*
 * Checks that the hero's controller drops a target when it dies, not when its body is removed. The
 * creep is frozen near the hero until it is targeted, then killed with one blow while the body
 * remains.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Tests.Movement;

public class FallenTargetTests
{
    [Fact]
    public void A_creep_that_falls_is_let_go_at_once_though_its_body_still_lies_there()
    {
        var f = new FightSceneFixture("Level_1");
        var creep = f.World.Objects.FindAllWithTag("Creep").OrderBy(c => Vector3.Distance(c.Transform.Position, f.Hero.Transform.Position)).First();
        var enemy = creep.GetComponent<Enemy>()!;
        enemy.stopEverything = true;
        f.Hero.Transform.Position = creep.Transform.Position + new Vector3(0, 0, 2f);
        f.Step(5);
        // Without this check the final null could pass simply because nothing had ever been
        // targeted.
        Assert.Same(creep, f.Controller.targetEnemy);

        // A blow that takes its last health: the death sequence keeps the body a while.
        creep.GetComponent<EnemyGetDamage>()!.GetDamageVoronka(null, enemy.Health + 10_000);
        // Two steps are enough for the controller to let go, yet too few for the body to vanish,
        // which the next check confirms.
        f.Step(2);
        Assert.False(creep.IsDestroyed, "the body should still lie there");
        Assert.Null(f.Controller.targetEnemy);
    }
}
