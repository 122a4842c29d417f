/*
 * Drops the hero onto a creep's head and checks that the two bodies end up side by side on the
 * floor instead of stacked. The creep is frozen, so only the collision handling can part them.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Movement;

public class BodyStackingTests
{
    /// <summary>
    /// Distance on the ground plane only; with height included, a hero standing on the creep's head
    /// would count as apart.
    /// </summary>
    private static float Apart(GameObject a, GameObject b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// The collider's radius is in local units, so the object's world scale has to be applied.
    /// </summary>
    private static float Radius(GameObject go) => go.GetComponent<CapsuleCollider>()!.Radius * go.Transform.LossyScale.X;

    [Theory]
    [InlineData("Skeleton", 0f)]
    [InlineData("Goblin", 0.1f)]
    [InlineData("Golem", 0f)]
    [InlineData("ogre", 0.3f)]
    public void A_warrior_dropped_on_a_creeps_head_slides_off_and_both_stand_on_the_ground_apart(string kind, float offset)
    {
        var f = new FightSceneFixture("Level_1");
        var hero = f.Hero;
        var at = hero.Transform.Position + new Vector3(0, 0, 3);
        var creep = CreepTemplates.Spawn(f.World, kind, at);
        creep.GetComponent<Enemy>()!.stopEverything = true;
        f.Step(2);
        // The feet start 0.6 above the top of the capsule. An offset of 0 is the hardest case, as
        // a dead-centre landing gives no sideways direction to slide in.
        hero.Transform.Position = at + new Vector3(offset, creep.GetComponent<CapsuleCollider>()!.Height + 0.6f, 0);

        f.Step(120);
        Assert.True(hero.GetComponent<New_CC_Player>()!.Grounded, $"the hero stays up at {hero.Transform.Position}");
        Assert.InRange(hero.Transform.Position.Y, -0.02f, 0.02f);
        Assert.Equal(0f, creep.Transform.Position.Y, 2);
        // Two capsules just touch when their centres are the sum of their radii apart; 0.02 of
        // overlap is tolerated.
        Assert.True(Apart(hero, creep) >= Radius(hero) + Radius(creep) - 0.02f, $"only {Apart(hero, creep)} apart");
    }
}
