/*
 * Checks what each class's skills do to the world and the hero: projectiles with their damage and
 * caster, weapon volumes that are retagged and opened, and timed raises of the stats. Tests that
 * tap a button build the fixture with an animator and wait with Until for the skill to take
 * effect; the others call the methods of f.Attack directly and so skip button and animation.
 * Weapon volumes are read as a tag plus an active flag, the tag naming the skill that is cutting
 * and "Axe" standing for a plain swing. Timed effects are checked just after they should have
 * ended.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Skills;

public class SkillEffectTests
{
    /// <summary>
    /// Finds a spawned copy by its template's name plus "(Clone)". It gives null when there is
    /// none, so it serves both as a wait condition and as a check that nothing was thrown.
    /// </summary>
    private static GameObject? Live(World w, string name) => w.Objects.Find(name + "(Clone)");

    [Fact]
    public void Fireball_and_nova_from_the_buttons_carry_their_damage_numbers_and_their_caster()
    {
        // Level 5, intl 20: magic damage 20 / 2 + 10 = 20.
        var f = new SkillFixture("Mage", 5, s => s.Set(SaveKeys.Intl("Mage"), 20), withAnimator: true);
        // Pins the inputs first, so that a change in the stat formulas shows up here and not as a
        // puzzling damage number below.
        Assert.Equal((5, 20, 20), (f.Pm.Level, f.Pm.intl, f.Pm.magDmg));

        f.Tap(f.Button("FirstMagic", "Mage"));
        f.Until(() => Live(f.World, "Fireball") != null);
        var fireball = Live(f.World, "Fireball")!;
        var fb = fireball.GetComponent<Fireball>()!;
        Assert.Equal(60 + 80 + 20, fb.damage);
        Assert.Same(f.Body, fb.parent);
        Assert.Equal("Fireball", fireball.Tag);
        var start = fireball.Transform.Position;
        f.Seconds(0.2f);
        // More than 3 units in 0.2 s means a speed above 15 units a second along +Z.
        Assert.True(fireball.Transform.Position.Z - start.Z > 3f, "the fireball flies along the model's forward");
        f.Seconds(1.5f);
        Assert.True(fireball.IsDestroyed);

        // Refilled so that the ultimate's cost cannot make the gate refuse the tap.
        f.Pm.Mana = f.Pm.maxMana;
        f.Tap(f.Button(SkillHud.UltimateButton, "Mage"));
        f.Until(() => Live(f.World, "Nova") != null);
        var nova = Live(f.World, "Nova")!;
        Assert.Equal(150 + 200 + 20, nova.GetComponent<Fireball>()!.damage);

        // Unhit, the nova ends in its blast, which takes over damage and caster and is gone after its time.
        f.Until(() => Live(f.World, "NovaExplosion") != null);
        var blast = Live(f.World, "NovaExplosion")!;
        Assert.Equal("NovaExplosion", blast.Tag);
        Assert.Equal((370, f.Body), (blast.GetComponent<Fireball>()!.damage, blast.GetComponent<Fireball>()!.parent));
        f.Seconds(1.6f);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void The_mage_shield_toggles_on_and_off_with_the_third_skill()
    {
        var f = new SkillFixture("Mage", 3, withAnimator: true);
        var intake = f.Body.GetComponent<GetDamage>()!;
        var third = f.Button("ThirdMagic", "Mage");
        f.Tap(third);
        f.Until(() => intake.magicShieldState);
        var bubble = f.Attack.magicShield!;
        Assert.Same(f.Body.Transform, bubble.Transform.Parent);
        Assert.Equal(0f, f.Pm.maxMana - f.Pm.Mana); // free

        // A tap during the cooldown is ignored, so the second toggle has to wait for the gate to
        // open.
        f.Until(() => !f.Gate("ThirdMagic", "Mage").cdBool);
        f.Tap(third);
        f.Until(() => !intake.magicShieldState);
        Assert.Null(f.Attack.magicShield);
        // The field is cleared at once, but the bubble itself is checked only after a further
        // step.
        f.Step();
        Assert.True(bubble.IsDestroyed);
    }

    [Fact]
    public void A_hit_that_drains_the_mana_breaks_the_shield_and_its_bubble()
    {
        var f = new SkillFixture("Mage", 3);
        var intake = f.Body.GetComponent<GetDamage>()!;
        f.Attack.MageThirdMagicActive();
        var bubble = f.Attack.magicShield!;
        // What the hero's damage intake does when a hit drains the mana behind the shield.
        intake.magicShieldState = false;
        f.Body.GetComponentInChildren<IMagicShieldSkill>()!.ShieldDown();
        f.Step();
        Assert.True(bubble.IsDestroyed);
        Assert.Null(f.Attack.magicShield);
        // The skill is a toggle, so this call proves that the break left it in the off state: it
        // must raise a new shield, not switch off one that is already gone.
        f.Attack.MageThirdMagicActive();
        Assert.True(intake.magicShieldState);
    }

    [Fact]
    public void The_damage_intakes_read_projectiles_casters_and_pay_kills_through_their_seams()
    {
        var f = new SkillFixture("Berserk", 1);
        f.Attack.BerserkFirstMagic();
        // Read through ISkillCaster and not the axe's own type, as is the experience through
        // IExperienceReceiver below; 100 points lift a level 1 hero to level 2.
        Assert.Same(f.Body, Live(f.World, "ThrownAxe")!.GetComponent<ISkillCaster>()!.Caster);
        f.Body.GetComponent<IExperienceReceiver>()!.GetExp(100);
        Assert.Equal(2, f.Pm.Level);
    }

    /// <summary>
    /// The right volume goes from RogueThirdMagic to RogueFirstMagic and back. What the first skill
    /// restores depends on the stance: with it the volume ends poisoned and open, without it plain
    /// and closed, as the next test shows.
    /// </summary>
    [Fact]
    public void The_rogues_first_skill_during_the_poison_stance_leaves_the_right_volume_poisoned_and_open()
    {
        var f = new SkillFixture("Rogue", 4, withAnimator: true);
        var right = f.Attack.swordTrigger2!;
        var left = f.Attack.swordTrigger!;
        f.Tap(f.Button("ThirdMagic", "Rogue"));
        f.Until(() => f.Attack.thirdMagicActivated);
        f.Seconds(1f); // the stance animation closes both volumes; the tag stays
        Assert.Equal(("RogueThirdMagic", false), (right.Tag, right.ActiveSelf));

        f.Tap(f.Button("FirstMagic", "Rogue"));
        f.Until(() => right.Tag == "RogueFirstMagic");
        Assert.True(f.Attack.RogueFirstMagicTrailRender!.ActiveSelf);
        f.Until(() => right.Tag != "RogueFirstMagic");
        Assert.Equal(("RogueThirdMagic", true), (right.Tag, right.ActiveSelf));
        Assert.False(f.Attack.RogueFirstMagicTrailRender.ActiveSelf);

        // Ten seconds after the stance both hands are plain again.
        f.Until(() => !f.Attack.thirdMagicActivated);
        Assert.Equal(("Axe", "Axe"), (left.Tag, right.Tag));
        f.Step();
        Assert.Null(f.Attack.instantiatedParticle);
    }

    [Fact]
    public void Without_the_stance_the_first_skill_closes_the_volume_as_an_axe_again_even_without_a_trail()
    {
        var f = new SkillFixture("Rogue", 1);
        var right = f.Attack.swordTrigger2!;
        // ToArray takes a copy, so destroying children cannot disturb the list being walked. With
        // the children gone the skill has no trail to show or hide.
        foreach (var child in right.Transform.Children.ToArray()) f.World.Destroy(child.GameObject);
        f.Step();
        f.Attack.RogueFirstMagicActive();
        Assert.Equal(("RogueFirstMagic", true), (right.Tag, right.ActiveSelf));
        f.Attack.RogueFirstMagicInactive();
        Assert.Equal(("Axe", false), (right.Tag, right.ActiveSelf));
    }

    /// <summary>
    /// Three spawn points serve four shuriken, so the fourth keeps the template's own position,
    /// which is zero. The stance must be on before the throw for the copies to get the poison tag.
    /// </summary>
    [Theory]
    [InlineData(false, "RogueSecondMagic", true)]
    [InlineData(true, "RogueSecondMagicPoison", false)]
    public void Shuriken_start_at_their_points_and_beyond_the_third_at_the_templates_own(bool poisoned, string tag, bool plainShows)
    {
        var f = new SkillFixture("Rogue", 1);
        f.Attack.ShurikenCount = 4;
        if (poisoned) f.Attack.RogueThirdMagicActiveSkill();
        f.Attack.RogueSecondMagicActiveSkill();
        // ToList keeps hold of the copies, so they can still be examined after their lifetime is
        // over. The index checks below rely on the copies being listed in the order they were
        // thrown.
        var thrown = f.World.Objects.All().Where(g => g.Name == "Shuriken(Clone)").ToList();
        Assert.Equal(4, thrown.Count);
        Assert.Equal(f.Attack.CoorForShuriken1!.Position, thrown[0].Transform.Position);
        Assert.Equal(f.Attack.CoorForShuriken3!.Position, thrown[2].Transform.Position);
        Assert.Equal(Vector3.Zero, thrown[3].Transform.Position);
        foreach (var s in thrown)
        {
            Assert.Equal(tag, s.Transform.GetChild(0).GameObject.Tag);
            // Child 0 carries the tag, child 1 is the plain look and child 2 the poisoned one;
            // exactly one of the two looks shows.
            Assert.Equal((plainShows, !plainShows), (s.Transform.GetChild(1).GameObject.ActiveSelf, s.Transform.GetChild(2).GameObject.ActiveSelf));
        }

        // Spinning 10 degrees a frame about its own up axis, gone after 2 s.
        var yaw = thrown[1].Transform.EulerAngles.Y;
        f.Step();
        // IEEERemainder folds the difference across the full turn: from 355 to 5 degrees gives
        // -350, which becomes 10. Abs accepts either direction of spin.
        Assert.Equal(10f, Math.Abs(Math.IEEERemainder(thrown[1].Transform.EulerAngles.Y - yaw, 360)), 2);
        f.Seconds(2.05f);
        Assert.All(thrown, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void Two_warrior_ultimates_in_a_row_end_at_the_stats_record()
    {
        var f = new SkillFixture("Warrior", 6);
        var (str, phys, armor) = (f.Pm.str, f.Pm.physDmg, f.Pm.armor);
        f.Attack.WarriorUltimateActive();
        f.Attack.WarriorUltimateActive();
        // Two raises of 20 strength, 40 physical damage and 10 armor are stacked here.
        Assert.Equal((str + 40, phys + 80, armor + 20), (f.Pm.str, f.Pm.physDmg, f.Pm.armor));
        Assert.True(f.Attack.warriorUltimateParticle2!.ActiveSelf);
        f.Seconds(10.1f);
        Assert.False(f.Attack.warriorUltimateBool);
        Assert.False(f.Attack.warriorUltimateParticle2.ActiveSelf);
        // Both raises must be gone, although the casts overlapped. Taking off just one would leave
        // 20 strength too much.
        Assert.Equal((f.Stats.str, f.Stats.physDmg, f.Stats.armor), (f.Pm.str, f.Pm.physDmg, f.Pm.armor));
        Assert.Equal((str, phys, armor), (f.Pm.str, f.Pm.physDmg, f.Pm.armor));
    }

    [Fact]
    public void A_level_up_during_the_warrior_ultimate_keeps_its_raise_on_the_fresh_numbers()
    {
        var f = new SkillFixture("Warrior", 1, withAnimator: true);
        f.Tap(f.Button(SkillHud.UltimateButton, "Warrior"));
        f.Until(() => f.Attack.warriorUltimateBool);
        f.Body.GetComponent<LevelUpController>()!.GetExp(100);
        Assert.Equal(2, f.Pm.Level);
        // Level 2 warrior: str 13 → physDmg 2 × 13 + 10, armor 5 + 11 / 2; plus the raise.
        Assert.Equal((13 + 20, 36 + 40, 10 + 10), (f.Pm.str, f.Pm.physDmg, f.Pm.armor));
        f.Seconds(10.1f);
        // The end must fall back to the level 2 numbers, not to those from before the level-up.
        Assert.Equal((13, 36, 10), (f.Pm.str, f.Pm.physDmg, f.Pm.armor));
    }

    /// <summary>
    /// Each cast adds 50 attack speed for 8 s. The first runs from 0 to 8 s and the second from
    /// about 2.6 to 10.6 s, so the checks at 8.6 s and 11.6 s see one raise and then none.
    /// </summary>
    [Fact]
    public void Overlapping_rage_orbs_add_and_remove_the_attack_speed_symmetrically_across_a_level_up()
    {
        var f = new SkillFixture("Berserk", 1);
        var baseSpeed = f.Pm.attackSpeed;
        f.Attack.BerserkThirdMagicActive();
        Assert.True(f.Attack.berserkThirdMagicOrb1!.ActiveSelf);
        f.Seconds(0.6f);
        Assert.False(f.Attack.berserkThirdMagicState);
        f.Seconds(2f);
        f.Attack.BerserkThirdMagicActive();
        Assert.Equal(baseSpeed + 100, f.Pm.attackSpeed);

        // The level-up's fresh numbers drop the raises; both still running come back.
        f.Body.GetComponent<LevelUpController>()!.GetExp(100);
        // The record holds the new level's speed without raises, so it is the base for the rest of
        // the test.
        var fresh = f.Stats.attackSpeed;
        Assert.Equal(fresh + 100, f.Pm.attackSpeed);

        f.Seconds(6f);  // the first lowers its own raise at 8 s
        Assert.Equal(fresh + 50, f.Pm.attackSpeed);
        f.Seconds(3f);
        Assert.Equal(fresh, f.Pm.attackSpeed);
        Assert.False(f.Attack.berserkThirdMagicOrb1.ActiveSelf);
    }

    [Fact]
    public void The_berserks_axe_flies_from_its_spawn_point_and_bursts_after_a_second_and_the_ultimate_throws_with_the_cleave()
    {
        var f = new SkillFixture("Berserk", 3);
        f.Attack.BerserkFirstMagic();
        var axe = Live(f.World, "ThrownAxe")!;
        Assert.Equal(("BerserkFirstMagic", f.Body), (axe.Tag, axe.GetComponent<BerserkFirstMagicPrefab>()!.parent));
        Assert.Equal(f.Attack.berserkFirstMagicPrefabSpawnPoint!.Position, axe.Transform.Position);
        f.Seconds(1.05f);
        Assert.True(axe.IsDestroyed);
        Assert.NotNull(Live(f.World, "AxeBurst"));

        f.Attack.BerserkSecondMagicActive();
        Assert.Equal(("BerserkSecondMagic", true), (f.Attack.swordTrigger2!.Tag, f.Attack.swordTrigger2.ActiveSelf));
        // The first axe is already destroyed, so finding none proves that the cleave alone throws
        // nothing. The same call during the ultimate below must throw one.
        Assert.Null(Live(f.World, "ThrownAxe"));
        f.Attack.BerserkSecondMagicInactive();
        Assert.Equal(("Axe", false), (f.Attack.swordTrigger2.Tag, f.Attack.swordTrigger2.ActiveSelf));

        f.Attack.BerserkUltimate();
        Assert.True(f.Attack._berserkOrbUltimate1!.ActiveSelf);
        f.Attack.BerserkSecondMagicActive();
        Assert.NotNull(Live(f.World, "ThrownAxe"));
        f.Seconds(10.1f);
        Assert.False(f.Attack._berserkUltimate);
        Assert.False(f.Attack._berserkOrbUltimate1.ActiveSelf);
    }

    [Fact]
    public void The_warriors_strikes_retag_the_right_hand_and_the_guard_shows_while_held()
    {
        var f = new SkillFixture("Warrior", 2, withAnimator: true);
        var right = f.Attack.swordTrigger2!;
        f.Tap(f.Button("FirstMagic", "Warrior"));
        // The tag is the signal for the strike's start and end: it changes as the volume opens and
        // returns to "Axe" as it closes.
        f.Until(() => right.Tag == "WarriorFirstMagic");
        Assert.True(right.ActiveSelf);
        f.Until(() => right.Tag == "Axe");
        Assert.False(right.ActiveSelf);

        f.Tap(f.Button("SecondMagic", "Warrior"));
        f.Until(() => f.Attack.warriorSecondMagicDamageZone!.ActiveSelf);
        Assert.Equal("WarriorSecondMagic", f.Attack.warriorSecondMagicDamageZone!.Tag);
        f.Until(() => !f.Attack.warriorSecondMagicDamageZone.ActiveSelf);

        f.Tap(f.Button("ThirdMagic", "Warrior"));
        f.Step();
        Assert.True(f.Attack.warriorThirdMagicParticle!.ActiveSelf);
        // A tap holds its button for half a second, so the guard must be down after 0.6 s.
        f.Seconds(0.6f);
        Assert.False(f.Attack.warriorThirdMagicParticle.ActiveSelf);
    }

    /// <summary>
    /// Each hand is handled on its own: the left without the stance, returning to "Axe", and the
    /// right with it, using the poison tag and returning to the stance's tag.
    /// </summary>
    [Fact]
    public void The_rogue_ultimate_lengthens_and_tags_each_hand_and_gives_it_back()
    {
        var f = new SkillFixture("Rogue", 1);
        var left = f.Attack.swordTrigger!;
        // Taken before the skill, because the hand must get back exactly this length after growing
        // by 2.
        var length = left.Transform.LocalScale.Z;
        f.Attack.RogueUltimateTrailLeftActive();
        Assert.Equal(("RogueUltimate", true, length + 2), (left.Tag, left.ActiveSelf, left.Transform.LocalScale.Z));
        Assert.True(f.Attack.UltimateActiveMode);
        Assert.True(f.Attack.UltimateTrailLeft!.ActiveSelf);
        f.Attack.RogueUltimateTrailLeftInactive();
        Assert.Equal(("Axe", length), (left.Tag, left.Transform.LocalScale.Z));
        Assert.False(f.Attack.UltimateTrailLeft.ActiveSelf);

        f.Attack.RogueThirdMagicActiveSkill();
        f.Attack.RogueUltimateTrailRightActive();
        Assert.Equal("RogueUltimatePoison", f.Attack.swordTrigger2!.Tag);
        f.Attack.RogueUltimateTrailRightInactive();
        Assert.Equal("RogueThirdMagic", f.Attack.swordTrigger2.Tag);
    }
}
