/*
 * Follows short-lived HUD elements frame by frame: the level-up points badge, the nearby-enemy
 * marker and the floating damage number. Each test triggers its element through the game's own
 * components, then steps the world and checks visibility or screen position, counting 60 steps to
 * the second.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Tests.Combat;
using FourBanners.Game.Tests.Movement;

namespace FourBanners.Game.Tests.Hud;

/// <summary>What shows on the fight HUD for a moment: it must go again, and it must not cover the bars it is about.</summary>
public class TransientHudTests
{
    [Fact]
    public void The_points_badge_of_a_level_up_goes_after_a_few_seconds_and_comes_back_on_the_next()
    {
        var t = new TrainingFixture("warrior");
        var badge = t.World.Objects.FindIncludingInactive(LevelPointsMarker.ObjectName)!.Transform.GetChild(0).GameObject;
        var levels = t.Hero.GetComponent<LevelUpController>()!;
        var seconds = t.World.Objects.FindComponent<LevelPointsMarker>()!.showSeconds;
        Assert.InRange(seconds, 1f, 10f);
        Assert.False(badge.ActiveSelf);

        // Level times 100 is the full requirement of a low level, so a single call is enough to
        // level up: 100 at level 1.
        levels.GetExp(t.Hero.GetComponent<Game.Hero.PlayerManager>()!.Level * 100);
        t.Step(1);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("+3 points", badge.GetComponentInChildren<Text>()!.Content);
        // If showSeconds were 4, this would be 210 frames, half a second short of the end; the 60
        // after it reach half a second past.
        t.Step((int)((seconds - 0.5f) * 60));
        Assert.True(badge.ActiveSelf, "it stays long enough to read");
        t.Step(60);
        Assert.False(badge.ActiveSelf);

        levels.GetExp(t.Hero.GetComponent<Game.Hero.PlayerManager>()!.Level * 100);
        t.Step(1);
        Assert.True(badge.ActiveSelf);
        // The badge shows the unspent total, not the latest gain: 3 and 3 make 6.
        Assert.Equal("+6 points", badge.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void The_enemy_marker_goes_when_the_creep_falls_though_its_body_still_lies_there()
    {
        var f = new CombatFixture();
        var marker = f.World.Objects.FindIncludingInactive(FightHud.EnemyNearbyName)!;
        var creep = f.Creep("Goblin", new Vector3(0, 0, 6), 180);
        f.Step(3);
        Assert.True(marker.ActiveSelf);
        var enemy = creep.GetComponent<Enemy>()!;
        enemy.Health = 0;
        // Health was written directly, so the check is called by hand to have the death handled
        // before the next steps.
        enemy.HpCheck();
        f.Step(3);
        Assert.False(creep.IsDestroyed, "the fallen creep still lies by the hero");
        Assert.False(marker.ActiveSelf);
        f.Step(60);
        Assert.False(marker.ActiveSelf);
    }

    [Theory]
    [InlineData("Goblin", 7)]
    [InlineData("Demon", 12345)]
    public void A_damage_number_never_covers_the_health_bar_of_the_creep_it_hit(string kind, int damage)
    {
        var f = new CombatFixture(withHero: false);
        var creep = f.Creep(kind, new Vector3(0, 0, 0));
        f.World.Objects.FindWithTag(Tags.MainCamera)!.Transform.LookAt(new Vector3(0, 1.5f, 0));
        f.Step(2);
        var enemy = creep.GetComponent<Enemy>()!;
        enemy.armor = 0;
        creep.GetComponent<EnemyGetDamage>()!.GetDamageVoronka(null, damage);
        // Read once before the number rises, so the comparison relies on creep and camera staying
        // where they are.
        var bar = enemy.healthBar!.Rect.ScreenRect;
        var seen = 0;
        for (var i = 0; i < 55; i++)
        {
            f.Step(1);
            var number = creep.GetComponentInChildren<FloatingNumber>();
            // Frames without a number, or with a hidden one, are skipped and not counted as seen.
            if (number?.text is not { } text || text.Rect.Hidden) continue;
            var canvas = text.GetComponentInParent<Canvas>()!;
            // Measures the drawn letters rather than the text's layout rectangle, which need not
            // match them.
            var letters = HudReadability.LetterBox(text, f.World.Ui.TextMeasurer, canvas.ScaleFactor);
            var cut = letters.Intersect(bar);
            Assert.False(cut.Width > 0 && cut.Height > 0, $"frame {i}: the number {letters} covers the bar {bar}");
            seen++;
        }
        // Without this count the loop could skip all 55 frames and pass.
        Assert.True(seen > 30, "the number was on screen");
    }
}
