/*
 * Checks the crystal's health, bar, fall and repair in a running hero-defense scene. Each test
 * starts its own scene through DefenseRun, hurts the crystal either by calling TakeHit or by
 * letting a spawned creep walk up to it, and then reads widgets by name and components by type.
 * Where exact numbers matter the crystal is first set to 1000 health, so one point is a tenth of a
 * per cent; the tests of its fall keep the arena's own health and hit it for 5000. A frame is
 * stepped after the fall before the pop-up is looked for.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Defense;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes.Defense;

/// <summary>The crystal in the real scene: what a creep's swing takes, the bar and its colours, its fall and its repair.</summary>
public class CrystalTests
{
    // Health left of 1000 → the text and the bar's colour. Every whole per cent has a colour: the
    // bands' floors (80, 50, 20, 10) belong to the band above them.
    [Theory]
    [InlineData(1000f, "100%", "#37C334FF")]
    [InlineData(970f, "97%", "#37C334FF")]
    [InlineData(800f, "80%", "#37C334FF")]
    [InlineData(799.9f, "79%", "#C3BD34FF")]
    [InlineData(500f, "50%", "#C3BD34FF")]
    [InlineData(499f, "49%", "#C35E34FF")]
    [InlineData(200f, "20%", "#C35E34FF")]
    [InlineData(199f, "19%", "#C33443FF")]
    [InlineData(100f, "10%", "#C33443FF")]
    [InlineData(99f, "9%", "#FF0000FF")]
    [InlineData(1f, "0%", "#FF0000FF")]
    public void The_bar_shows_the_whole_per_cent_left_in_the_colour_of_its_band(float left, string text, string color)
    {
        var f = DefenseRun.Start();
        var crystal = DefenseRun.Crystal1000(f);
        // The hit is the difference, so 799.9 left comes from a hit of 200.1. The label drops the
        // fraction instead of rounding: 79.99 per cent reads 79% and takes the colour of the band
        // from 50.
        crystal.TakeHit(1000 - left);
        Assert.Equal(text, DefenseRun.TextOf(f, "CrystalPercent"));
        var fill = DefenseRun.Named(f, "CrystalFill").GetComponent<Image>()!;
        Assert.Equal(Color.FromHex(color), fill.Color);
        Assert.Equal(left / 1000f, fill.FillAmount, 4);
        // Even the row with one point left, whose label reads 0%, must not count as a fall.
        Assert.False(crystal.gameOver);
    }

    [Fact]
    public void A_creep_that_reaches_the_crystal_takes_its_kinds_damage_off_once_a_blow_however_strong_its_wave()
    {
        var f = DefenseRun.Start(best: 12);
        DefenseRun.Click(f, "ContinueFromLastLevel");
        var hero = DefenseRun.Hero(f);
        var crystal = DefenseRun.Crystal1000(f);
        // The hero stands far off, so the creep goes for the nearer crystal.
        hero.Transform.Position = crystal.Transform.Position + new Vector3(0, 0, 10);
        var creep = CreepTemplates.Spawn(f.World, "ogre", crystal.Transform.Position + new Vector3(-4, 0, 0));
        // The kind's own damage on EnemyProperties is what the crystal must lose. A wave
        // strengthens Enemy.physDmg instead, so raising that by 5000 makes it plain which of the
        // two was used.
        var own = creep.GetComponent<EnemyProperties>()!.physDmg;
        creep.GetComponent<Enemy>()!.physDmg += 5000; // as a wave would strengthen it
        Assert.Equal(30, own);

        // Stepping stops on the first frame the health drops, so a single blow is seen: 1000 - 30
        // = 970. If none lands within 1200 frames, the check for 970 fails.
        f.World.StepUntil(() => crystal.crystalHp < 1000, 60 * 20, FrontEndFixture.Frame);
        Assert.Equal(970f, crystal.crystalHp);
        Assert.Equal("97%", DefenseRun.TextOf(f, "CrystalPercent"));
        // Waiting for a drop below 970 singles out the second blow, which must again take 30 and
        // no more.
        f.World.StepUntil(() => crystal.crystalHp < 970, 60 * 20, FrontEndFixture.Frame);
        Assert.Equal(940f, crystal.crystalHp);
    }

    // Every kind of the waves, from the gates' side and from the west, with the hero far off behind the crystal.
    public static TheoryData<string, float, float> Approaches()
    {
        var data = new TheoryData<string, float, float>();
        // The kinds are read from the tuning content, so a kind added there is tried here without
        // a change to the test.
        var waves = new ContentLoader(ContentFolder.Find()).Load<DefenseTuning>().waves;
        foreach (var kind in waves.creeps.Concat(waves.bosses))
        {
            // Offsets in x and z from the crystal: ten units along z, then nine along negative x.
            data.Add(kind, 0, 10);
            data.Add(kind, -9, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Every_kind_the_waves_bring_reaches_and_hurts_the_crystal(string kind, float x, float z)
    {
        // The stored best leaves the scene on its choice panel, which is not clicked here, so no
        // wave comes to add blows of its own.
        var f = DefenseRun.Start(best: 3);
        var crystal = DefenseRun.Crystal1000(f);
        // From either start the crystal is nearer than the hero. A creep at x -9 has 9 units to
        // the crystal and about 18.4 to the hero.
        DefenseRun.Hero(f).Transform.Position = crystal.Transform.Position + new Vector3(0, 0, -16);
        var creep = CreepTemplates.Spawn(f.World, kind, crystal.Transform.Position + new Vector3(x, 0, z));
        var own = creep.GetComponent<EnemyProperties>()!.physDmg;
        f.Seconds(15);
        var e = creep.GetComponent<Enemy>()!;
        Assert.True(crystal.crystalHp < 1000, $"{kind} at {e.distForCrystal:0.00} from the crystal (attack within {e.Crystal_attackDistanceMin}) never hurt it");
        // The damage taken must be a whole number of the kind's own blows: with blows of 30, a
        // loss of 90 leaves no remainder while 100 leaves 10. A fallen crystal is let off, since
        // its last blow need not come out even.
        Assert.True(crystal.gameOver || (1000 - crystal.crystalHp) % own == 0, $"{1000 - crystal.crystalHp} taken is no number of {kind}'s blows of {own}");
    }

    [Fact]
    public void The_crystal_falling_opens_one_defeat_pop_up_the_hero_falling_then_opens_no_second_and_the_creeps_cheer()
    {
        var f = DefenseRun.Start();
        // The wave has to stand on the field before the crystal falls, or there would be no creeps
        // whose cheer could be checked.
        var field = DefenseRun.AwaitWave(f);
        DefenseRun.Crystal(f).TakeHit(5000);
        f.Step();
        var popUp = Assert.Single(f.World.Objects.FindComponents<DeathPopUp>());
        Assert.Equal("You lost!", popUp.Transform.Find("Panel/Title")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("watch ads and repair crystal", popUp.Transform.Find("Panel/RespawnButton/Caption")!.GameObject.GetComponent<Text>()!.Content);
        // One step after the fall the ten-second timer may have lost no more than a tenth of a
        // second.
        Assert.InRange(popUp.timer, 9.9f, 10f);
        Assert.True(DefenseRun.Crystal(f).gameOver);
        // The animator sits on the creep's first child, its model, and not on the creep itself.
        Assert.All(field, c => Assert.True(c.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.GetBool("winpose")));

        // A hit far above the hero's health, with no attacker given, fells the hero while the
        // first pop-up is still open.
        DefenseRun.Hero(f).GetComponent<GetDamage>()!.GetDamageVoronka(null, 999999, null);
        f.Step(2);
        Assert.Single(f.World.Objects.FindComponents<DeathPopUp>());
    }

    [Fact]
    public void The_hero_falling_first_and_then_the_crystal_still_shows_one_pop_up()
    {
        var f = DefenseRun.Start();
        DefenseRun.Hero(f).GetComponent<GetDamage>()!.GetDamageVoronka(null, 999999, null);
        f.Step(2);
        Assert.Single(f.World.Objects.FindComponents<DeathPopUp>());
        DefenseRun.Crystal(f).TakeHit(5000);
        f.Step(2);
        Assert.Single(f.World.Objects.FindComponents<DeathPopUp>());
        Assert.True(DefenseRun.Crystal(f).gameOver);
    }

    [Fact]
    public void The_advert_respawn_repairs_the_crystal_refills_the_hero_and_ends_the_cheering_and_the_waves_go_on()
    {
        var f = DefenseRun.Start(coins: 3);
        var field = DefenseRun.AwaitWave(f);
        var record = DefenseRun.Record(f);
        // With the hero nearly dead, the later check against maxHealth can pass only if the
        // respawn really refilled the health.
        record.Health = 1;
        DefenseRun.Crystal(f).TakeHit(5000);
        f.Step();

        var respawn = DefenseRun.Named(f, "RespawnButton");
        // The button's place is taken while the pop-up is on top, to be probed again once the
        // advert covers it.
        var respawnAt = respawn.GetComponent<UiRect>()!.ScreenRect.Center;
        DefenseRun.Click(f, "RespawnButton");
        Assert.Equal(0f, f.World.Time.TimeScale); // the advert holds the fight
        // The advert lies over the pop-up: a press where the pop-up's button was lands on the advert.
        Assert.True(f.World.Ui.HitTest(respawnAt)!.Transform.IsChildOf(DefenseRun.Named(f, "AdvertScreen").Transform));
        var close = DefenseRun.Named(f, "AdvertClose");
        // The hit test may return a child of the button, such as its caption, so the search climbs
        // to the enclosing Button.
        Assert.Same(close, f.World.Ui.HitTest(close.GetComponent<UiRect>()!.ScreenRect.Center)!.GetComponentInParent<Button>()!.GameObject);
        DefenseRun.WatchAdvert(f);
        f.Step();

        Assert.Empty(f.World.Objects.FindComponents<DeathPopUp>());
        Assert.Equal("100%", DefenseRun.TextOf(f, "CrystalPercent"));
        Assert.False(DefenseRun.Crystal(f).gameOver);
        Assert.Equal(record.maxHealth, record.Health);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.All(field, c => Assert.False(c.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.GetBool("winpose")));
        Assert.Equal(3, f.Store.Get(SaveKeys.Coins)); // the respawn is the advert's only reward

        // The interrupted wave can still be cleared and pays as wave one does: 3 + 10 = 13 coins.
        DefenseRun.KillWave(f);
        Assert.Equal(13, f.Store.Get(SaveKeys.Coins));
    }

    [Fact]
    public void An_advert_closed_early_repairs_nothing_and_leaves_the_pop_up_to_choose_again_and_its_countdown_goes_home()
    {
        var f = DefenseRun.Start();
        DefenseRun.Crystal(f).TakeHit(5000);
        f.Step();
        DefenseRun.Click(f, "RespawnButton");
        // One second in, the advert is still running, so closing it now earns no reward.
        f.Seconds(1);
        DefenseRun.Click(f, "AdvertClose");
        Assert.Null(DefenseRun.Ads(f).Showing);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(DefenseRun.Crystal(f).gameOver);
        var popUp = Assert.Single(f.World.Objects.FindComponents<DeathPopUp>());

        // The pop-up's home button takes the player back to the menu through the mode's loader.
        DefenseRun.Click(f, "HomeButton");
        // Scene 1 is the main menu; the loader gets up to 1200 frames to reach it.
        f.StepUntilScene(1, 60 * 20);
        Assert.Equal(1, f.World.Scenes.ActiveIndex);
    }
}
