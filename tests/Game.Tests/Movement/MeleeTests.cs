/*
 * Swings a hero's weapon in the training ground and checks whom it reaches, what it opens and
 * shows, and which way the hero turns. Each test builds its own TrainingFixture, clears the
 * dummies out of reach, places the targets it needs relative to the hero, then steps frames before
 * it asserts. The ray tests call PersonAttack directly and read the hits from a RecordingIntake,
 * while the others hold the on-screen Attack button and watch the result over many frames.
 * Distances are measured from where the hero stands once the fixture has let it land, so targets
 * must be placed after construction.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Tests.Movement;

/// <summary>A creep's damage intake that records the direct hits it is told about.</summary>
internal sealed class RecordingIntake : EnemyGetDamage
{
    public readonly List<(Collider Attacker, string Kind)> Calls = new();
    /// <summary>
    /// Only notes the call and does not run the base version, so the length of Calls is the number
    /// of hits reported and no damage is worked out here.
    /// </summary>
    public override void CheckTrigger(Collider other, string _tag) => Calls.Add((other, _tag));
}

public class MeleeTests
{
    /// <summary>
    /// Builds a target whose capsule is only 0.01 thick, so its surface lies practically at the
    /// given distance: placed 1.9 ahead, it begins at 1.89. A thicker capsule would blur the reach
    /// limits under test. Its centre at 1 and height of 2 make it stand from the ground up in the
    /// ray's way.
    /// </summary>
    private static RecordingIntake Creep(World world, Vector3 at)
    {
        var go = world.Create("Creep", g =>
        {
            g.Layer = 8;
            g.Transform.Position = at;
            g.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 1, 0); c.Radius = 0.01f; c.Height = 2f; });
            g.AddComponent<RecordingIntake>();
        });
        return go.GetComponent<RecordingIntake>()!;
    }

    /// <summary>
    /// The pairs bracket each reach: 2.5 is hit by the berserk but not the warrior, 1.9 and 2.1 lie
    /// either side of 2, and 3.1 is past even the berserk.
    /// </summary>
    [Theory]
    [InlineData("berserk", 2.5f, true)]
    [InlineData("warrior", 2.5f, false)]
    [InlineData("warrior", 1.9f, true)]
    [InlineData("rogue", 2.1f, false)]
    [InlineData("berserk", 3.1f, false)]
    public void The_swing_ray_reaches_3_for_a_berserk_and_2_for_the_others(string code, float ahead, bool reached)
    {
        var t = new TrainingFixture(code);
        t.ClearDummies();
        var creep = Creep(t.World, t.Hero.Transform.Position + new Vector3(0, 0, ahead));
        t.Step(1);
        // No frame runs between this call and the count below, so a recorded hit must come from
        // the ray and not from the volume touching the creep later.
        t.Attack.AttackTriggerSetActive2();
        Assert.Equal(reached ? 1 : 0, creep.Calls.Count);
        if (reached)
        {
            Assert.Equal("axe", creep.Calls[0].Kind);
            Assert.Same(t.Hero.GetComponent<CapsuleCollider>(), creep.Calls[0].Attacker);
        }
        Assert.True(t.Attack.swordTrigger2!.ActiveSelf, "the hand's hit volume opens after the ray");
        t.Attack.AttackTriggerSetInactive2();
        Assert.False(t.Attack.swordTrigger2.ActiveSelf);
    }

    [Fact]
    public void The_swing_ray_never_reports_the_attacker_itself_and_a_missing_hand_does_nothing()
    {
        var t = new TrainingFixture("mage");
        t.ClearDummies();
        Assert.Null(t.Attack.SwingRay());
        Assert.Null(t.Attack.swordTrigger); // the mage has no left-hand weapon
        // These four calls have no assertion after them: the test passes if none of them throws
        // while swordTrigger is null.
        t.Attack.AttackTriggerSetActive();
        t.Attack.AttackTriggerSetInactive();
        t.Attack.AttackWhiteTrailEffect_OnAttack_LH();
        t.Attack.AttackWhiteTrailEffect_OnAttack1_LH();
    }

    [Fact]
    public void Holding_attack_swings_the_weapon_with_its_trail_and_holds_the_hero_for_the_swing()
    {
        var t = new TrainingFixture("berserk");
        t.ClearDummies();
        // The flags gather with |= because volume, trail and standstill each last for only part of
        // a swing. They need not be seen in the same frame, only at some point within the 90
        // frames, which is 1.5 seconds.
        bool volumeOpened = false, trailShown = false, heldStill = false;
        t.Hold("Attack");
        for (var i = 0; i < 90; i++)
        {
            t.Step(1);
            volumeOpened |= t.Attack.swordTrigger2!.ActiveSelf;
            trailShown |= t.Attack.weaponSimpleHit_Trail_RH!.ActiveSelf;
            heldStill |= t.Body.Speed == 0;
        }
        Assert.True(volumeOpened && trailShown && heldStill, $"volume {volumeOpened}, trail {trailShown}, held {heldStill}");
        Assert.StartsWith("BerserkAttack", t.Animator.GetCurrentStateName(1));
        t.Hold("Attack", false);
        // The swing in progress may finish after the button is released, so 1.5 seconds pass
        // before volume, trail and animation layer 1 are expected to be idle.
        t.Step(90);
        Assert.False(t.Attack.swordTrigger2!.ActiveSelf);
        Assert.False(t.Attack.weaponSimpleHit_Trail_RH!.ActiveSelf);
        Assert.Equal(HeroAnimationSets.Empty, t.Animator.GetCurrentStateName(1));
    }

    [Fact]
    public void The_attack_speed_parameter_follows_the_stat()
    {
        var t = new TrainingFixture("rogue");
        var pm = t.Hero.GetComponent<PlayerManager>()!;
        // The stat is a percentage on top of normal speed: 0 gives 1, and the 100 set below gives
        // 100 / 100 + 1 = 2. After a change to the stat, CheckAnimationSpeed carries it to the
        // animator.
        Assert.Equal(pm.attackSpeed / 100f + 1f, t.Animator.GetFloat("attackSpeed"), 5);
        pm.attackSpeed = 100;
        pm.CheckAnimationSpeed();
        Assert.Equal(2f, t.Animator.GetFloat("attackSpeed"));
    }

    [Fact]
    public void Attacking_turns_the_hero_to_the_nearest_dummy_and_a_camera_drag_lets_go()
    {
        var t = new TrainingFixture();
        t.ClearDummies();
        // The dummy stands to the side and slightly behind, about 3.16 away, so the hero must
        // really turn to face it. The dot product above 0.99 below allows an error of about 8
        // degrees.
        t.Dummy(3).Transform.Position = t.Hero.Transform.Position + new Vector3(3, 0, -1);
        t.Step(1);
        t.Hold("Attack");
        t.Step(3);
        Assert.Same(t.Dummy(3), t.Controller.targetEnemy);
        Assert.True(t.Controller.targetHold);
        var toDummy = Vector3.Normalize(t.Flat(t.Dummy(3).Transform.Position - t.Hero.Transform.Position));
        Assert.True(Vector3.Dot(t.Flat(t.Hero.Transform.Forward), toDummy) > 0.99f);
        t.Hold("Attack", false);
        t.Drag(1, 0);
        t.Step(3);
        Assert.False(t.Controller.targetHold);
    }

    [Fact]
    public void Equal_distances_keep_the_first_dummy_and_exactly_five_is_out_of_reach()
    {
        var t = new TrainingFixture();
        t.ClearDummies();
        var here = t.Hero.Transform.Position;
        t.Dummy(2).Transform.Position = here + new Vector3(-3, 0, 0);
        t.Dummy(3).Transform.Position = here + new Vector3(3, 0, 0);
        // Both dummies are 3 away, so only their order can decide, and the lower number wins.
        t.Step(2);
        Assert.Same(t.Dummy(2), t.Controller.targetEnemy);

        // Outside a room a target that walked away is kept, so start the reach test with none.
        var fresh = new TrainingFixture();
        fresh.ClearDummies();
        // The fixture already ran 40 frames with the dummies at their usual spots, so a target
        // could be left over from then.
        fresh.Controller.targetEnemy = null;
        var at = fresh.Hero.Transform.Position;
        fresh.Dummy(1).Transform.Position = at + new Vector3(0, 0, New_CC_Controller.TargetReach);
        fresh.Step(2);
        Assert.Null(fresh.Controller.targetEnemy);
        fresh.Dummy(1).Transform.Position = at + new Vector3(0, 0, 4.99f);
        fresh.Step(2);
        Assert.Same(fresh.Dummy(1), fresh.Controller.targetEnemy);
    }

    [Fact]
    public void An_open_hit_volume_touching_a_dummy_rocks_it()
    {
        var t = new TrainingFixture("warrior");
        t.ClearDummies();
        var dummy = t.Dummy(1);
        dummy.Transform.Position = t.Hero.Transform.Position + new Vector3(0, 0, 1.2f);
        t.Step(1);
        t.Hold("Attack");
        // Holds the attack for 2.5 seconds against a dummy 1.2 ahead; one counted hit is enough.
        t.Step(150);
        Assert.True(dummy.GetComponent<TrainingDummy>()!.hits > 0);
    }
}
