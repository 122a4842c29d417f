/*
 * Runs real hero bodies in the training ground and checks their sounds and dust. Each test starts
 * from Alone, drives the hero with stick or button input, steps the world, then counts sound names
 * in the audio recorder and looks for particle objects by name. The recorder keeps adding up until
 * it is cleared, while particles vanish again, so sounds are counted at the end and dust is polled
 * after each step.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Tests.Movement;

namespace FourBanners.Game.Tests.Hero;

/// <summary>The real hero bodies of the training ground: what they sound like and the dust they kick up.</summary>
public class HeroFeedbackTests
{
    /// <summary>
    /// Spawned copies carry the "(Clone)" suffix. The landing puff has another name, so this one
    /// matches running dust only.
    /// </summary>
    private const string Dust = "particle(Clone)";

    /// <summary>The training ground with the dummies out of reach.</summary>
    private static TrainingFixture Alone(string cls)
    {
        var t = new TrainingFixture(cls);
        t.ClearDummies();
        // Cleared last, so that sounds from building the scene do not enter the counts.
        t.World.Audio.Recorder!.Clear();
        return t;
    }

    private static bool DustNow(TrainingFixture t) => t.World.Objects.FindComponents<ParticleEmitter>().Exists(p => p.GameObject.Name == Dust);

    private static int Steps(TrainingFixture t)
    {
        var n = 0;
        // Footsteps are spread over several sound names, so only their sum tells how many steps
        // were taken.
        foreach (var name in t.World.Content().Load<HeroBodies>().sounds.footsteps) n += t.World.Audio.Recorder!.CountOf(name);
        return n;
    }

    [Theory]
    [InlineData("warrior")]
    [InlineData("mage")]
    [InlineData("rogue")]
    [InlineData("berserk")]
    public void A_running_hero_plays_footsteps_and_kicks_up_dust_and_a_standing_one_does_not(string cls)
    {
        var t = Alone(cls);
        // Standing still comes first: any step or dust found here would make the running half
        // meaningless.
        t.Step(60);
        Assert.Equal(0, Steps(t));
        Assert.False(DustNow(t));

        t.Stick(0, 1);
        var dustSeen = false;
        for (var i = 0; i < 60; i++)
        {
            // One step at a time, because a puff could appear and fade unseen within a single call
            // of 60.
            t.Step(1);
            dustSeen |= DustNow(t);
        }
        // About two steps a run cycle of 0.6 s: a second of running is three or more.
        Assert.InRange(Steps(t), 3, 8);
        Assert.True(dustSeen, "dust puffs at the feet");
        t.Stick(0, 0);
        t.Step(60);
        Assert.False(DustNow(t));
    }

    [Fact]
    public void A_jump_lands_with_one_thud_and_a_puff_of_dust()
    {
        var t = Alone("rogue");
        var land = t.World.Content().Load<HeroBodies>().sounds.jumpLand;
        t.Hold("Jump");
        t.Step(2);
        t.Hold("Jump", false);
        var puff = false;
        // The loop runs on after the puff is seen, so a second thud within the 120 steps would
        // break the exact count of one.
        for (var i = 0; i < 120; i++)
        {
            t.Step(1);
            puff |= t.World.Objects.FindComponents<ParticleEmitter>().Exists(p => p.GameObject.Name == "landParticle(Clone)");
        }
        Assert.Equal(1, t.World.Audio.Recorder!.CountOf(land));
        Assert.True(puff, "dust rises where the hero lands");
        Assert.Equal(Game.Hero.HeroAnimationSets.Locomotion, t.Animator.GetCurrentStateName(0));
    }

    [Theory]
    [InlineData("FirstMagic", "preFirstSkill", "firstSkill")]
    [InlineData("SecondMagic", "preSecondSkill", "secondSkill")]
    [InlineData(SkillHud.UltimateButton, null, "ultimate")]
    public void A_warrior_skill_plays_its_sounds_once(string button, string? announce, string sound)
    {
        var t = Alone("warrior");
        var names = t.World.Content().Load<HeroBodies>().sounds.warrior;
        // Lets the rows name a sound by its field in the content, so a changed sound file needs no
        // change here.
        var byField = new Dictionary<string, string>();
        foreach (var (field, name) in names.All) byField[field] = name;
        var recorder = t.World.Audio.Recorder!;
        t.Hold(button);
        t.Hold(button, false);
        t.Step(150); // the whole skill
        Assert.Equal(1, recorder.CountOf(byField[sound]));
        // The announcement may play more than once, unlike the skill's own sound. The ultimate row
        // passes null and skips this check.
        if (announce != null) Assert.True(recorder.CountOf(byField[announce]) >= 1, $"{button} is announced by '{byField[announce]}'");
    }
}
