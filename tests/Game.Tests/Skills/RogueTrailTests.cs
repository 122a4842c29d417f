using FourBanners.Engine;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Tests.Movement;

namespace FourBanners.Game.Tests.Skills;

/// <summary>The real rogue body: its first skill and its ultimate draw their trails while they cut, and only then.</summary>
public class RogueTrailTests
{
    [Theory]
    [InlineData("FirstMagic", false)]
    [InlineData(SkillHud.UltimateButton, false)]
    // A creep's blow landing mid-skill must not cut it short and leave its trails and volumes on.
    [InlineData("FirstMagic", true)]
    [InlineData(SkillHud.UltimateButton, true)]
    public void The_skill_shows_its_trails_drawing_while_it_cuts_and_hides_them_after(string button, bool hitMidway)
    {
        var t = new TrainingFixture("rogue");
        t.ClearDummies();
        var a = t.Attack;
        GameObject?[] Trails() => button == "FirstMagic" ? [a.RogueFirstMagicTrailRender] : [a.UltimateTrailLeft, a.UltimateTrailRight];
        foreach (var trail in Trails())
        {
            Assert.NotNull(trail);
            Assert.False(trail.ActiveSelf);
        }

        t.Hold(button);
        t.Hold(button, false);
        var shown = new bool[Trails().Length];
        var longest = new int[shown.Length];
        for (var i = 0; i < 150; i++)
        {
            if (hitMidway && i == 20) t.Body.Input.GetHit = true;
            t.Step(1);
            for (var k = 0; k < shown.Length; k++)
            {
                if (Trails()[k] is not { ActiveInHierarchy: true } trail) continue;
                shown[k] = true;
                longest[k] = Math.Max(longest[k], trail.GetComponent<TrailRenderer>()!.Count);
            }
        }
        for (var k = 0; k < shown.Length; k++)
        {
            Assert.True(shown[k], $"trail {k} shows");
            // A ribbon needs the hand to move: a few samples make a visible stroke.
            Assert.True(longest[k] >= 4, $"trail {k} draws a stroke ({longest[k]} samples)");
            Assert.False(Trails()[k]!.ActiveSelf, $"trail {k} hides when the skill ends");
        }
        Assert.False(a.UltimateActiveMode);
        Assert.Equal(FourBanners.Game.Hero.PersonAttack.AxeTag, a.swordTrigger2!.Tag);
    }
}
