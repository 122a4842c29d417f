/*
 * Plays waves in the running hero-defense scene and checks their size, strength, pay and saved
 * progress. A stored best opens the choice panel, where a button picks wave one or the stored
 * wave; without one the countdown starts by itself. Tests then wait with AwaitWave, inspect the
 * creeps and the mode, fell them with KillWave and read the store and labels. Strength is measured
 * as the gain over a fresh creep of the same kind, and rests on a multiplier that triples with
 * each boss wave. The last test checks that arithmetic alone, without a scene.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Modes.Defense;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes.Defense;

/// <summary>The waves in the real scene: how many creeps, when a boss comes, how strong they are, and the difficulty a continued run starts at.</summary>
public class WaveTests
{
    /// <summary>
    /// Read once for the class. It tells boss kinds from ordinary ones and gives the multiplier its
    /// rules.
    /// </summary>
    private static readonly DefenseWaves Tuning = new ContentLoader(ContentFolder.Find()).Load<DefenseTuning>().waves;

    // Wave played (continued from that best wave), creeps on the field, a boss, the difficulty it is fought at, and what an
    // ordinary creep or the boss gains over its kind's own stats (physDmg, health, armor).
    public static TheoryData<int, int, bool, long, long, long, long> Waves => new()
    {
        { 3, 3, false, 1, 15, 75, 6 },
        { 7, 7, false, 1, 35, 175, 14 },
        { 12, 10, false, 3, 180, 900, 72 },
        { 10, 1, true, 3, 300, 6000, 90 },
        { 20, 1, true, 9, 1800, 36000, 540 },
        { 31, 10, false, 27, 5 * 27 * 31, 25 * 27 * 31, 2 * 27 * 31 },
    };

    /// <summary>
    /// An ordinary creep gains 5, 25 and 2 times multiplier × wave in damage, health and armor; a
    /// boss gains 10, 200 and 3 times. Wave 12 at multiplier 3 gives 5 × 3 × 12 = 180 damage, and
    /// boss wave 10 gives 200 × 3 × 10 = 6000 health. The boss wave already counts its own
    /// tripling, so wave 10 is fought at 3. Ordinary waves bring as many creeps as their number, up
    /// to 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waves))]
    public void A_continued_wave_brings_its_creeps_at_the_strength_the_boss_waves_before_it_left(int wave, int creeps, bool boss, long m, long dmg, long health, long armor)
    {
        var f = DefenseRun.Start(best: wave);
        Assert.True(DefenseRun.Named(f, "ContinueOrNot").ActiveInHierarchy);
        Assert.Equal($"Continue from wave {wave}", f.World.Objects.FindIncludingInactive("ContinueFromLastLevel")!.Transform.GetChild(0).GameObject.GetComponent<FourBanners.Engine.Text>()!.Content);
        DefenseRun.Click(f, "ContinueFromLastLevel");
        Assert.Equal($"current wave: {wave}", DefenseRun.TextOf(f, "CurrentWave"));

        var field = DefenseRun.AwaitWave(f);
        var mode = DefenseRun.Mode(f);
        Assert.Equal(creeps, field.Count);
        Assert.Equal(boss, mode.specificWave);
        Assert.Equal(m, mode.multipleByWaveNumber);
        foreach (var creep in field)
        {
            // Checked both ways: a boss wave holds a boss kind, and an ordinary wave holds none.
            Assert.Equal(boss, Tuning.bosses.Contains(DefenseRun.KindOf(creep)));
            var live = creep.GetComponent<Enemy>()!;
            // Subtracting a fresh creep's stats leaves only the wave's gain, so one expected
            // number serves whichever kind was drawn.
            var kind = DefenseRun.BaseOf(f, creep);
            Assert.Equal(dmg, live.physDmg - kind.physDmg);
            Assert.Equal(health, live.maxHealth - kind.maxHealth);
            // Current health must rise along with the maximum, or the creep would enter the field
            // already wounded.
            Assert.Equal(health, live.Health - kind.Health);
            Assert.Equal(armor, live.armor - kind.armor);
        }
    }

    [Fact]
    public void Starting_again_plays_wave_one_at_first_strength_and_a_cleared_wave_pays_saves_and_counts_down_the_next()
    {
        // The best of 9 and the 5 coins are there to show that a replayed first wave adds to the
        // coins but does not lower the best.
        var f = DefenseRun.Start(best: 9, coins: 5);
        DefenseRun.Click(f, "StartFromTheBeginning");
        Assert.False(DefenseRun.Named(f, "ContinueOrNot").ActiveInHierarchy);
        f.Seconds(1.1f);
        Assert.Equal("Wave #1 in 6 seconds", DefenseRun.TextOf(f, "WaveTimer"));
        var field = DefenseRun.AwaitWave(f);
        Assert.Equal("Wave #1", DefenseRun.TextOf(f, "WaveAlert"));
        var creep = Assert.Single(field);
        Assert.Equal(1, DefenseRun.Mode(f).multipleByWaveNumber);

        // Damage dealt to the wave's creeps reaches the achievement once the wave is cleared, in tenths.
        creep.GetComponent<EnemyGetDamage>()!.GetDamageVoronka(null, 250 + creep.GetComponent<Enemy>()!.armor);
        DefenseRun.KillWave(f);

        // Wave one pays 10 on top of the 5 already held.
        Assert.Equal(15, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(10, f.Store.Get(SaveKeys.AchievementsGoldSingle));
        Assert.Equal(9, f.Store.Get(SaveKeys.AchievementsWaves)); // a better wave stays
        // The hit was 250 plus the creep's armor, so 250 counts once the armor is taken off, and
        // 250 / 10 = 25. KillWave sets the health to zero directly and adds nothing to this.
        Assert.Equal(25, f.Store.Get(SaveKeys.AchievementsDealDamage));
        Assert.Equal("You get 10 gold!", DefenseRun.TextOf(f, "GoldAlert"));
        Assert.Equal("earned gold: 10", DefenseRun.TextOf(f, "EarnedGolds"));
        Assert.Equal("current wave: 2", DefenseRun.TextOf(f, "CurrentWave"));
        Assert.True(DefenseRun.Mode(f).timerBool);
        // The cleared wave leaves one rune on the field.
        Assert.Single(f.World.Objects.FindComponents<RuneSpin>());
        // The next wave is 2, not a multiple of five, so no interstitial is asked for.
        Assert.Equal(0, DefenseRun.Ads(f).InterstitialRequests);
        Assert.Equal(2, DefenseRun.AwaitWave(f).Count);
    }

    [Theory]
    [InlineData(7, 70, false)]
    [InlineData(9, 90, true)]
    public void Clearing_a_wave_pays_ten_coins_a_wave_saves_the_best_and_asks_an_interstitial_before_every_fifth(int wave, int coins, bool advert)
    {
        var f = DefenseRun.Start(best: wave);
        DefenseRun.Click(f, "ContinueFromLastLevel");
        DefenseRun.AwaitWave(f);
        DefenseRun.KillWave(f);
        // The pay is ten times the wave's number: 70 for wave 7 and 90 for wave 9.
        Assert.Equal(coins, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(wave, f.Store.Get(SaveKeys.AchievementsWaves));
        Assert.Equal($"current wave: {wave + 1}", DefenseRun.TextOf(f, "CurrentWave"));
        // The wave to come decides: after 9 comes 10, a multiple of five, and after 7 comes 8,
        // which is not.
        Assert.Equal(advert ? 1 : 0, DefenseRun.Ads(f).InterstitialRequests);
        Assert.Equal(advert, f.World.Objects.Find("AdvertScreen") != null);
    }

    [Fact]
    public void The_attacking_hero_turns_to_the_waves_creep_and_hurts_it()
    {
        var f = DefenseRun.Start();
        var creep = Assert.Single(DefenseRun.AwaitWave(f));
        var hero = DefenseRun.Hero(f);
        // The creep stands behind the hero's back.
        creep.Transform.Position = hero.Transform.Position - hero.Transform.Forward * 1.6f;
        var enemy = creep.GetComponent<Enemy>()!;
        // Taken before the attack button is pressed, so that a drop shows the hero's blows
        // landing.
        var before = enemy.Health;
        (f.World.Objects.Find("Attack")!.GetComponent<Game.Hero.FixedButton>() as IScriptablePress)!.ScriptedPress(true);
        // The press is not released, so the hero keeps attacking for the whole three seconds and
        // has time to turn round first.
        f.Seconds(3);
        Assert.True(enemy.Health < before, "the hero's blows never reached the wave's creep");
    }

    [Fact]
    public void A_fresh_profile_counts_down_at_once_and_a_first_clear_stores_the_first_wave()
    {
        var f = DefenseRun.Start();
        // The panel exists but is hidden, so the lookup has to include inactive objects.
        Assert.False(f.World.Objects.FindIncludingInactive("ContinueOrNot")!.ActiveInHierarchy);
        DefenseRun.AwaitWave(f);
        DefenseRun.KillWave(f);
        // With no best stored before, clearing wave one is enough to write it.
        Assert.Equal(1, f.Store.Get(SaveKeys.AchievementsWaves));
        Assert.Equal(10, f.Store.Get(SaveKeys.Coins));
    }

    [Fact]
    public void Wave_250_and_its_boss_hold_their_strength_in_64_bits_and_stats_stop_at_the_largest_whole_number()
    {
        // Wave 249 is the last one before a boss, so one run covers an ordinary wave and a boss
        // wave at this size.
        var f = DefenseRun.Start(best: 249);
        DefenseRun.Click(f, "ContinueFromLastLevel");
        var field = DefenseRun.AwaitWave(f);
        var m249 = DefenseRun.Mode(f).multipleByWaveNumber;
        Assert.Equal(282429536481L, m249); // 3^24: the 24 boss waves before it
        foreach (var creep in field)
        {
            var live = creep.GetComponent<Enemy>()!;
            var kind = DefenseRun.BaseOf(f, creep);
            Assert.Equal(int.MaxValue, live.physDmg); // 5 × 3^24 × 249 passes every 32-bit number
            // The armor gain, 2 × 3^24 × 249, is also far beyond 32 bits and stops at the same
            // limit.
            Assert.Equal(int.MaxValue, live.armor);
            // Health is not capped like damage and armor. The expected gain is about 1.76e15, and
            // one part in a million, about 1.76e9, is allowed for rounding.
            Assert.Equal(25.0 * m249 * 249, live.maxHealth - kind.maxHealth, 25.0 * m249 * 249 * 1e-6);
        }
        DefenseRun.KillWave(f);
        Assert.Equal(0f, f.World.Time.TimeScale); // the interstitial before wave 250 holds the fight
        // The advert must be closed before the next wave is awaited, because the fight stands
        // still until then.
        DefenseRun.WatchAdvert(f);
        Assert.Equal(1f, f.World.Time.TimeScale);

        var boss = Assert.Single(DefenseRun.AwaitWave(f));
        Assert.True(DefenseRun.Mode(f).specificWave);
        Assert.Equal(847288609443L, DefenseRun.Mode(f).multipleByWaveNumber); // 3^25
        var enemy = boss.GetComponent<Enemy>()!;
        Assert.Equal(int.MaxValue, enemy.physDmg);
        // The boss's own starting health is not subtracted here; beside some 4.2e16 it disappears
        // within the tolerance of about 4.2e10.
        Assert.Equal(200.0 * 847288609443L * 250, enemy.maxHealth, 200.0 * 847288609443L * 250 * 1e-6);
        // A value that had wrapped round could be negative, and the boss would arrive dead.
        Assert.True(enemy.Health > 0);
        Assert.Equal(enemy.maxHealth, enemy.Health);
        DefenseRun.KillWave(f);
        // Ten coins per wave number: 249 × 10 and 250 × 10.
        Assert.Equal(2490 + 2500, f.Store.Get(SaveKeys.Coins));
        Assert.Equal(250, f.Store.Get(SaveKeys.AchievementsWaves));
    }

    [Fact]
    public void The_main_menus_hero_defense_button_opens_the_arena_behind_the_loading_screen()
    {
        // This test begins in the menu instead of using DefenseRun.Start, so the way into the
        // arena is itself under test.
        var f = new FrontEndFixture();
        f.Store.SetString("PlayerName", "Tester");
        f.Load(1);
        f.Step(3);
        DefenseRun.Click(f, "HeroDefense");
        f.StepUntilScene(DefenseRun.BuildIndex);
        f.Step(3);
        Assert.Equal("OfflineModeArena_1_level", f.World.Scenes.Active!.Name);
        Assert.NotNull(DefenseRun.Hero(f));
        // No best wave is stored, so the countdown is already running without a choice.
        Assert.True(DefenseRun.Mode(f).timerBool);
    }

    /// <summary>
    /// The value is 3 to the number of boss waves before the given one: none before 10, one before
    /// 11, 39 before 391. Wave 401 has 40 behind it, and 3^40 no longer fits in 64 bits, so the
    /// result stays at the largest value.
    /// </summary>
    [Theory]
    [InlineData(1, 1L)]
    [InlineData(10, 1L)]
    [InlineData(11, 3L)]
    [InlineData(250, 282429536481L)]
    [InlineData(391, 4052555153018976267L)] // 3^39, the last power of 3 a 64-bit number holds
    [InlineData(401, long.MaxValue)]
    [InlineData(100_000, long.MaxValue)]
    public void The_difficulty_a_wave_starts_at_saturates_instead_of_wrapping(long wave, long expected)
    {
        Assert.Equal(expected, WaveStrength.MultiplierBefore(wave, Tuning));
        // The product has to saturate too: at wave 391 the multiplier fits, but times 391 × 200 =
        // 78200 it would overflow. Staying above zero rules out a wrap to a negative number.
        Assert.True(WaveStrength.Multiply(WaveStrength.MultiplierBefore(wave, Tuning), wave * 200) > 0);
    }
}
