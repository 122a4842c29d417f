/*
 * Checks that the HUD follows the state behind it: hero bars, wallet counters, the enemy marker,
 * creep bars, floating numbers and footstep dust. Tests change a record, the store or the scene,
 * step the world and read the text or fill of the named UI objects. The first step comes before
 * values are set, so later frames show the test's numbers and not the start-up ones. Where
 * regeneration could move a number, str or intl is set to 0.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Combat;

namespace FourBanners.Game.Tests.Hud;

public class HudTests
{
    private static Text TextOf(World w, string name) => w.Objects.Find(name)!.GetComponent<Text>()!;
    private static Image ImageOf(World w, string name) => w.Objects.Find(name)!.GetComponent<Image>()!;

    [Theory]
    [InlineData(733.9f, 1000f, "733 / 1000")]
    [InlineData(734f, 1250.5f, "734 / 1250.5")]
    [InlineData(-50f, 1000f, "0 / 1000")]
    public void The_health_bar_shows_the_whole_part_over_the_maximum_in_its_shortest_form(float health, float max, string shown)
    {
        var f = new CombatFixture();
        f.Step();
        f.HeroRecord.str = 0;
        (f.HeroRecord.maxHealth, f.HeroRecord.Health) = (max, health);
        f.Step();
        // The current value is cut, not rounded, so 733.9 shows as 733, while the maximum keeps
        // its fraction. The bar's fill still uses the uncut value, 0.7339.
        Assert.Equal(shown, TextOf(f.World, "hpText").Content);
        Assert.Equal(Math.Max(health, 0) / max, ImageOf(f.World, "hpBar").FillAmount, 4);
        // Negative health is corrected in the record too, not just in the text.
        Assert.True(f.HeroRecord.Health >= 0);
    }

    [Fact]
    public void Mana_experience_and_level_follow_the_fight_record()
    {
        var f = new CombatFixture();
        f.Step();
        var me = f.HeroRecord;
        (me.intl, me.maxMana, me.Mana, me.Level, me.exp) = (0, 600, 250.5f, 3, 150);
        f.Step();
        Assert.Equal("250 / 600", TextOf(f.World, "mpText").Content);
        // Level 3 needs 3 × 100 = 300 experience, so 150 fills half the circle.
        Assert.Equal("150 / 300", TextOf(f.World, "expText").Content);
        Assert.Equal(0.5f, ImageOf(f.World, "exp and avatar").FillAmount, 4);
        Assert.Equal("3lvl", TextOf(f.World, "lvlText").Content);
        // A second change shows that the label is refreshed and not written once.
        me.Level = 7;
        f.Step();
        Assert.Equal("7lvl", TextOf(f.World, "lvlText").Content);
    }

    [Fact]
    public void Hits_move_the_bars_in_a_fight()
    {
        var f = new CombatFixture();
        f.Step();
        var before = TextOf(f.World, "hpText").Content;
        f.HeroIntake.GetDamageVoronka(null, 400, null);
        f.Step();
        // The exact loss depends on the hero's defence, so the test asks just that the text
        // changed and the bar is no longer full.
        Assert.NotEqual(before, TextOf(f.World, "hpText").Content);
        Assert.True(ImageOf(f.World, "hpBar").FillAmount < 1f);
    }

    [Fact]
    public void The_wallet_loads_its_counters_capped_at_999999999_and_shows_them()
    {
        var f = new CombatFixture(withHero: false);
        var w = f.World;
        w.Store.SetInt(SaveKeys.Coins.Name, 2000000000);
        w.Store.SetInt(SaveKeys.Crystals.Name, 42);
        var display = w.Create("Shop wallet", g =>
        {
            var coins = w.Create("c", g.Transform).AddComponent<Text>();
            var crystals = w.Create("k", g.Transform).AddComponent<Text>();
            g.AddComponent<PersonResources>(r => { r.coins = coins; r.crystals = crystals; });
        }).GetComponent<PersonResources>()!;
        f.Step();
        // The stored 2,000,000,000 lies above the cap, so the shared counter and the text both
        // hold 999,999,999.
        Assert.Equal(999999999, PersonResources.Shared(w).personResourcesCoins);
        Assert.Equal("999999999", display.coins!.Content);
        Assert.Equal("42", display.crystals!.Content);

        // A payment made elsewhere shows on the next frame; a counter left stale in memory is never saved over it.
        Assert.Equal(FourBanners.Game.Economy.WalletResult.Done, FourBanners.Game.Economy.Wallet.TrySpend(w, "Crystal", 40));
        // The store now holds 42 − 40 = 2 and memory is made wrong by hand. SaveRes must leave the
        // stored 2 alone, and the next frame brings it back into the display.
        PersonResources.Shared(w).personResourcesCrystal = 1234;
        display.SaveRes();
        Assert.Equal(2, w.Store.GetInt(SaveKeys.Crystals.Name));
        f.Step();
        Assert.Equal("2", display.crystals.Content);
        // The payment was already written out, and SaveRes left nothing waiting.
        Assert.False(w.Store.HasUnsavedChanges);
    }

    [Fact]
    public void A_display_without_a_coin_text_leaves_the_coin_counter_as_it_was()
    {
        var w = new World(new WorldOptions { Log = new Log { Echo = null } });
        w.Store.SetInt(SaveKeys.Coins.Name, 500);
        w.Store.SetInt(SaveKeys.Crystals.Name, 3);
        // Memory holds 7 and the store 500, so a load of coins would be visible at once; the
        // crystals, which do have a text, are loaded as 3.
        PersonResources.Shared(w).personResourcesCoins = 7;
        w.Create("Crystals only", g => g.AddComponent<PersonResources>(r => r.crystals = w.Create("k", g.Transform).AddComponent<Text>()));
        w.StepFrames(2, 1 / 60f);
        Assert.Equal(7, PersonResources.Shared(w).personResourcesCoins);
        Assert.Equal(3, PersonResources.Shared(w).personResourcesCrystal);
    }

    [Fact]
    public void The_enemy_nearby_marker_shows_while_a_creep_is_close_and_hides_once_it_is_gone()
    {
        var f = new CombatFixture();
        // An ordinary search could miss an object that starts inactive, hence the lookup that
        // includes inactive ones.
        var marker = f.World.Objects.FindIncludingInactive(FightHud.EnemyNearbyName)!;
        f.Step(2);
        Assert.False(marker.ActiveSelf);
        var creep = f.Creep("Goblin", new Vector3(0, 0, 6), 180);
        f.Step(3);
        Assert.True(marker.ActiveSelf);
        f.World.Destroy(creep);
        f.Step(2);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void A_creeps_bar_shows_its_health_and_level_and_numbers_float_yellow_over_it()
    {
        var f = new CombatFixture(withHero: false);
        var creep = f.Creep("Demon", Vector3.Zero);
        f.Step();
        var enemy = creep.GetComponent<Enemy>()!;
        Assert.Equal("800 / 800", enemy.healthBarText!.Content);
        Assert.Equal("2", enemy.lvlText!.Content);
        // Without armor the blow lands whole: 800 − 450 = 350. No frame is stepped before the
        // checks, so the hit itself has to update the bar.
        enemy.armor = 0;
        creep.GetComponent<EnemyGetDamage>()!.GetDamageVoronka(null, 450);
        Assert.Equal("350 / 800", enemy.healthBarText.Content);
        Assert.Equal(350f / 800f, enemy.healthBar!.FillAmount, 4);
        var number = creep.GetComponentInChildren<FloatingNumber>()!;
        Assert.Equal(Color.FromHex("#FFE330"), number.text!.Color);
        // The number must have removed itself after a little over a second.
        f.Seconds(1.1f);
        Assert.Null(creep.GetComponentInChildren<FloatingNumber>());
    }

    [Fact]
    public void Steps_play_a_footstep_and_raise_dust_that_settles_in_half_a_second()
    {
        var f = new CombatFixture(yardHero: true);
        f.Step();
        var model = f.Hero!.Transform.GetChild(0).GameObject;
        model.GetComponent<FootStepSound>()!.FootStepSoundLeft();
        model.GetComponent<WalkDustEffect>()!.LeftFootEffect();
        f.Step();
        var steps = 0;
        // Which clip plays is left open, so the plays of all listed footsteps are added up and
        // must come to one.
        foreach (var name in f.World.Content().Load<HeroBodies>().sounds.footsteps) steps += f.Sound.CountOf(name);
        Assert.Equal(1, steps);
        var puff = f.World.Objects.FindComponent<ParticleEmitter>()!;
        Assert.Equal(new Vector3(0.4f), puff.Transform.LocalScale);
        // The wait is slightly longer than the half second so that frame rounding cannot leave the
        // puff alive.
        f.Seconds(0.55f);
        Assert.True(puff.IsDestroyed);
    }
}
