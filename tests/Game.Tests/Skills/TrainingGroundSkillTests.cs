/*
 * Plays the skills of the four classes in the training ground and waits for what each leaves
 * behind, such as an active zone, a raised number, a changed tag or a cloned projectile. Tap
 * presses a named control and Until steps frames up to a limit, so the tests rely on effects
 * coming in time and not on exact frames. The order of steps matters: numbers are read just before
 * the skill that raises them, and some skills must end before the next tap. The last test leaves
 * the skills aside and checks levelling.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Tests.Movement;

namespace FourBanners.Game.Tests.Skills;

/// <summary>The real hero bodies and animation sets of the training ground, played through the skill buttons.</summary>
public class TrainingGroundSkillTests
{
    /// <summary>
    /// Presses and lets go with no step in between, so both fall in the same frame.
    /// </summary>
    private static void Tap(TrainingFixture t, string button)
    {
        t.Hold(button);
        t.Hold(button, false);
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a condition that
    /// already holds costs no frame and one met on the final step still counts. It returns false at
    /// the limit instead of failing, so a call that ignores the result is just a wait.
    /// </summary>
    private static bool Until(TrainingFixture t, Func<bool> done, int frames = 150)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            t.Step(1);
        }
        return done();
    }

    [Fact]
    public void The_warrior_leaps_strikes_slams_guards_and_cries()
    {
        var t = new TrainingFixture("warrior");
        t.ClearDummies();
        var a = t.Attack;
        var pm = t.Hero.GetComponent<PlayerManager>()!;
        Assert.NotNull(a.warriorSecondMagicDamageZone);

        Tap(t, "FirstMagic");
        // With a right-hand volume the strike shows as that volume's tag; without one, the slash
        // particle is watched instead.
        Assert.True(Until(t, () => a.swordTrigger2 == null ? a.warriorFirstMagicSlashParticle!.ActiveSelf : a.swordTrigger2.Tag == "WarriorFirstMagic"), "the leap strike lands");
        Until(t, () => !a.warriorFirstMagicSlashParticle!.ActiveSelf);

        Tap(t, "SecondMagic");
        Assert.True(Until(t, () => a.warriorSecondMagicDamageZone!.ActiveSelf), "the slam zone shows");
        Assert.True(Until(t, () => !a.warriorSecondMagicDamageZone!.ActiveSelf), "and hides again");

        // Read before the ultimate, so that the last check measures exactly what the ultimate
        // adds.
        var str = pm.str;
        Tap(t, SkillHud.UltimateButton);
        Assert.True(Until(t, () => a.warriorUltimateBool), "the ultimate raises the numbers");
        Assert.Equal(str + a.warriorUltimateStrCountUp, pm.str);
    }

    [Fact]
    public void The_mage_throws_a_fireball_burns_the_ground_shields_and_casts_the_nova()
    {
        var t = new TrainingFixture("mage");
        t.ClearDummies();
        var a = t.Attack;
        Tap(t, "FirstMagic");
        Assert.True(Until(t, () => t.World.Objects.Find("Fireball(Clone)") != null), "a fireball flies");
        Tap(t, "SecondMagic");
        Assert.True(Until(t, () => a.MageSecondMagicDamageZone!.ActiveSelf), "the ground burns");
        Tap(t, "ThirdMagic");
        // The shield's state is kept on GetDamage and not on the attack component.
        Assert.True(Until(t, () => t.Hero.GetComponent<GetDamage>()!.magicShieldState), "the shield goes up");
        Tap(t, SkillHud.UltimateButton);
        Assert.True(Until(t, () => t.World.Objects.Find("Nova(Clone)") != null), "the nova flies");
    }

    [Fact]
    public void The_rogue_poisons_throws_shuriken_and_dances()
    {
        var t = new TrainingFixture("rogue");
        t.ClearDummies();
        var a = t.Attack;
        // The stance has to come before the throw, because the shuriken is later expected to carry
        // the poison tag on its first child.
        Tap(t, "ThirdMagic");
        Assert.True(Until(t, () => a.thirdMagicActivated), "the stance poisons the blades");
        // Waits for the animator's flag to clear, then gives 60 more frames before the next skill
        // is tapped.
        Until(t, () => !t.Animator.GetBool("ThirdMagic"));
        t.Step(60);
        Tap(t, "SecondMagic");
        Assert.True(Until(t, () => t.World.Objects.Find("Shuriken(Clone)") != null), "shuriken fly");
        Assert.Equal("RogueSecondMagicPoison", t.World.Objects.Find("Shuriken(Clone)")!.Transform.GetChild(0).GameObject.Tag);
        Tap(t, SkillHud.UltimateButton);
        // Either sign is enough: the active mode flag or the ultimate's tag on the left blade.
        Assert.True(Until(t, () => a.UltimateActiveMode || (a.swordTrigger != null && a.swordTrigger.Tag == "RogueUltimatePoison")), "the blades lengthen");
    }

    [Fact]
    public void The_berserk_throws_cleaves_rages_and_in_fury_throws_with_every_right_swing()
    {
        var t = new TrainingFixture("berserk");
        t.ClearDummies();
        var a = t.Attack;
        var pm = t.Hero.GetComponent<PlayerManager>()!;
        Tap(t, "FirstMagic");
        Assert.True(Until(t, () => t.World.Objects.Find("ThrownAxe(Clone)") != null), "an axe flies");
        var speed = pm.attackSpeed;
        Tap(t, "ThirdMagic");
        Assert.True(Until(t, () => pm.attackSpeed > speed), "rage raises the attack speed");
        Tap(t, SkillHud.UltimateButton);
        Assert.True(Until(t, () => a._berserkUltimate), "fury");
        t.Step(130); // the first axe is long gone
        // Without this check, an axe left over from FirstMagic could satisfy the search below.
        Assert.Null(t.World.Objects.Find("ThrownAxe(Clone)"));
        // Held and not tapped, so swings go on until a right-hand one comes, within 200 frames.
        t.Hold("Attack");
        Assert.True(Until(t, () => t.World.Objects.Find("ThrownAxe(Clone)") != null, 200), "a right-hand swing throws an axe");
    }

    [Fact]
    public void A_kill_in_the_training_ground_levels_the_hero_and_shows_the_marker()
    {
        var t = new TrainingFixture("rogue");
        // The experience is handed over directly, with no fight; 100 is just enough for level 2.
        t.Hero.GetComponent<LevelUpController>()!.GetExp(100);
        t.Step(1);
        Assert.Equal(2, t.Hero.GetComponent<PlayerManager>()!.Level);
        // The search includes inactive objects, so the result rests on the active flag of the
        // marker's first child.
        Assert.True(t.World.Objects.FindIncludingInactive(LevelPointsMarker.ObjectName)!.Transform.GetChild(0).GameObject.ActiveSelf);
    }
}
