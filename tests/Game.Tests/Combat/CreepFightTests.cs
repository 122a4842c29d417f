/*
 * Lets creeps act on their own against the fixture's hero: the tests only place them, step the
 * world and read the outcome. One test runs each kind from the content folder until the hero loses
 * health, then compares the loss with that kind's damage. The other moves the hero into range and
 * watches the creep's position and its alert sound.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;

namespace FourBanners.Game.Tests.Combat;

/// <summary>Creeps of every kind in a real scene: they notice the hero, close in, and their swing lands on the hero's melee path.</summary>
public class CreepFightTests
{
    /// <summary>
    /// Names come from the loaded content, so a kind added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in new ContentLoader(ContentFolder.Find()).Load<CreepKinds>().kinds) data.Add(k.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_chases_the_hero_and_its_swing_deals_its_physical_damage_less_armor(string kind)
    {
        var f = new CombatFixture();
        var creep = f.Creep(kind, new Vector3(0, 0, 6), 180);
        var enemy = creep.GetComponent<Enemy>()!;
        var armor = f.HeroRecord.armor;
        var full = f.HeroRecord.Health;

        // StepUntil gives back the frames it used; reaching the limit of 600 means that no blow
        // landed.
        var frames = f.World.StepUntil(() => f.HeroRecord.Health < full, 600, CombatFixture.Frame);

        Assert.True(frames < 600, $"{kind} never hurt the hero; it stands {enemy.dist:0.00} away");
        Assert.True(enemy.dist < 6f, "the creep closed in before it swung");
        // The hero's side never drops a blow below 1.
        var dealt = Math.Max(1, enemy.physDmg - armor);
        // One blow per attack volume that reaches the hero (a frame of regeneration may follow it).
        var blows = (full - f.HeroRecord.Health) / dealt;
        Assert.True(Math.Abs(blows - MathF.Round(blows)) < 0.01f && MathF.Round(blows) >= 1, $"lost {full - f.HeroRecord.Health}, not a whole number of {dealt} blows");
        Assert.True(f.HeroBody.Input.GetHit, "a creep's blow shows the hero's get-hit state");
    }

    [Fact]
    public void A_creep_out_of_sight_stays_idle_and_a_hero_inside_the_radius_is_chased()
    {
        var f = new CombatFixture();
        var creep = f.Creep("ogre", new Vector3(0, 0, 20), 180);
        f.Seconds(2);
        // The hero is farther off than the sight radius, so the creep must not have moved at all.
        Assert.Equal(new Vector3(0, 0, 20), creep.Transform.Position);
        Assert.True(f.Sound.CountOf("creepAlert") == 0, "no alert before the creep sees the hero");

        // This puts the hero 12 from the creep, inside the 15.
        f.Hero!.Transform.Position = new Vector3(0, 0, 8);
        f.Seconds(1);
        Assert.True(creep.Transform.Position.Z < 19.5f, "the creep walks at the hero once it is within 15");
        Assert.Equal(1, f.Sound.CountOf("creepAlert"));
        f.Seconds(2);
        // The alert belongs to the moment of noticing, so two more seconds of chase must not
        // repeat it.
        Assert.Equal(1, f.Sound.CountOf("creepAlert"));
    }
}
