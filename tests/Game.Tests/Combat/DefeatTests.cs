/*
 * Follows what happens when a hero's health reaches zero, and how that differs by fight mode. In a
 * stage and in hero defense a DeathPopUp opens, counts down and offers a respawn; in the battle
 * cup the hero's fall goes straight to the cup as a defeat. Stage tests begin with Beaten, which
 * lets a real creep do the killing, while the mode tests fell their victims with one huge direct
 * hit. The small classes at the end are put into the world's services and record the calls they
 * get, which the tests then count.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Combat;

public class DefeatTests
{
    /// <summary>
    /// Health is cut to 40 so that the ogre, 3 away, finishes the hero well within the 900 frames.
    /// The pop-up is looked up as soon as the hero is down, so it has to open with the death and
    /// not some frames later.
    /// </summary>
    private static (CombatFixture F, DeathPopUp PopUp) Beaten(string scene = "Stage")
    {
        var f = new CombatFixture(scene);
        f.Step();
        f.HeroRecord.Health = 40;
        f.Creep("ogre", new Vector3(0, 0, 3), 180);
        f.World.StepUntil(() => f.HeroBody.Input.Death, 900, CombatFixture.Frame);
        return (f, f.World.Objects.FindComponent<DeathPopUp>()!);
    }

    [Fact]
    public void A_hero_beaten_to_zero_by_a_creep_falls_hears_the_sad_music_and_sees_the_pop_up_count_down_to_zero()
    {
        var (f, popUp) = Beaten();
        Assert.True(f.HeroBody.Input.Death);
        Assert.Equal(0f, f.HeroRecord.Health);
        Assert.Equal(1, f.Sound.CountOf("sadMusic"));
        Assert.NotNull(popUp);
        Assert.Equal("Canvas", popUp.Transform.Parent!.GameObject.Tag);
        var shown = new List<string>();
        // Seven seconds outlast the countdown, so the loop also sees what the pop-up does after
        // reaching 0.
        for (var i = 0; i < 7 * 60; i++)
        {
            f.Step();
            var t = popUp.timerText!.Content;
            // Only changes of text are kept, so each number is listed once however many frames it
            // stays, and one shown out of order would appear as an extra entry.
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
        }
        Assert.Equal(["4", "3", "2", "1", "0"], shown);
        // In a stage the end of the countdown changes nothing: the pop-up stays with 0.
        Assert.False(popUp.IsDestroyed);
        Assert.True(popUp.stopTimer);

        // Hits on a fallen hero open no second pop-up.
        f.Seconds(3);
        Assert.Single(f.World.Objects.FindComponents<DeathPopUp>());
    }

    [Fact]
    public void Respawn_with_no_advert_ready_brings_the_hero_back_at_once_where_it_fell()
    {
        var (f, popUp) = Beaten();
        var where = f.Hero!.Transform.Position;
        // No advert service is set in this world, so the click respawns the hero without waiting.
        f.World.Objects.Find("RespawnButton")!.GetComponent<Button>()!.Click();
        f.Step();
        // Compared to the nearest whole number, because a frame has run since the hero was
        // refilled.
        Assert.Equal(f.HeroRecord.maxHealth, f.HeroRecord.Health, 0);
        Assert.Equal(f.HeroRecord.maxMana, f.HeroRecord.Mana, 0);
        Assert.False(f.HeroBody.Input.Death);
        Assert.True(popUp.IsDestroyed);
        Assert.True(Vector3.Distance(where, f.Hero.Transform.Position) < 0.5f);
    }

    [Fact]
    public void With_an_advert_ready_the_countdown_stops_and_the_hero_returns_when_the_advert_has_been_watched()
    {
        var (f, popUp) = Beaten();
        var ads = new Adverts();
        // The service is set after the pop-up has opened, so it must be looked up when the advert
        // is asked for, not earlier.
        f.World.Services.Set<IRewardedAds>(ads);
        popUp.WatchAdsForRespawn();
        // Six seconds is longer than the countdown; a timer still running would have reached its
        // end by now.
        f.Seconds(6);
        Assert.Same(popUp, ads.AskedBy);
        Assert.True(f.HeroBody.Input.Death);
        Assert.False(popUp.IsDestroyed);
        // Plays the part of the advert's end: the service was handed the pop-up and calls it back
        // to respawn the hero.
        ads.AskedBy!.Respawn();
        f.Step();
        Assert.False(f.HeroBody.Input.Death);
        Assert.True(popUp.IsDestroyed);
    }

    [Fact]
    public void The_home_button_of_a_stage_loads_the_main_menu_through_the_loading_screen()
    {
        var (f, _) = Beaten();
        var loading = new Loading();
        // Set before the click, so the request is recorded instead of a scene being loaded. The
        // main menu is build index 1.
        f.World.Services.Set<ISceneLoading>(loading);
        f.World.Objects.Find("HomeButton")!.GetComponent<Button>()!.Click();
        Assert.Equal([1], loading.Loaded);
    }

    [Fact]
    public void In_hero_defense_the_countdown_hands_over_to_the_modes_loader_the_creeps_cheer_and_respawn_repairs_the_crystal()
    {
        var defense = new Defense();
        var f = new CombatFixture(mode: new Game.Modes.HeroDefenseFightMode());
        f.World.Services.Set<IHeroDefenseMode>(defense);
        var crystal = f.World.Create("Crystal");
        crystal.Tag = "Crystal";
        var repair = crystal.AddComponent<CrystalRepair>();
        f.Step();
        f.HeroIntake.GetDamageVoronka(null, 99999, null);
        // No frame has run since the hit, so the creeps' cheer is called from within the hero's
        // death itself.
        Assert.Equal(1, defense.Cheers);
        var popUp = f.World.Objects.FindComponent<DeathPopUp>()!;
        popUp.Respawn();
        // The respawned pop-up must be gone before the second fall, or the search below could find
        // the old one.
        f.Step();
        Assert.Equal(1, repair.Repairs);
        Assert.False(f.HeroBody.Input.Death);

        f.HeroIntake.GetDamageVoronka(null, 99999, null);
        var second = f.World.Objects.FindComponent<DeathPopUp>()!;
        // Just over the five-second countdown. This time nobody respawns the hero, so the timer
        // runs out and calls the mode's loader.
        f.Seconds(5.2f);
        Assert.Equal(1, defense.Loaders);
        // The loader answered true, so the pop-up closes, whereas in a stage it stays open showing
        // 0.
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void In_the_battle_cup_a_fallen_hero_loses_the_cup_and_sees_no_pop_up()
    {
        var f = new CombatFixture(mode: new Game.Modes.BattleCupFightMode());
        var cup = new Cup();
        f.World.Services.Set<IBattleCupFight>(cup);
        f.Step();
        f.HeroIntake.GetDamageVoronka(null, 99999, null);
        Assert.Equal(1, cup.Defeats);
        Assert.Null(f.World.Objects.FindComponent<DeathPopUp>());
    }

    [Fact]
    public void A_bot_felled_by_the_players_hero_pays_the_hero_and_counts_a_kill_and_one_felled_by_a_trap_only_leaves_the_living()
    {
        var f = new CombatFixture(mode: new Game.Modes.BattleCupFightMode());
        var cup = new Cup();
        f.World.Services.Set<IBattleCupFight>(cup);
        // Connects the cup to the world's combat news for the length of this test; the using
        // declaration ends the connection.
        using var follows = CombatNews.Of(f.World).Follow(cup);
        f.Step();
        var level = f.HeroRecord.Level;
        var bots = new List<GetDamage>();
        for (var i = 0; i < 2; i++)
        {
            var bot = YardHero.Create(f.World, new Vector3(5 + 5 * i, 0, 0));
            // A bot is a hero's body turned into an opponent by the Enemy tag and a component that
            // implements IBotBehaviour.
            bot.Tag = "Enemy";
            bot.AddComponent<BotMark>();
            HeroCombat.Equip(bot);
            bots.Add(bot.GetComponent<GetDamage>()!);
        }
        f.Step();
        // This hit names the player's collider and record as its source, which is what earns the
        // experience and the kill. The second bot's hit passes null for both, so nobody is paid.
        bots[0].GetDamageVoronka(f.Hero!.GetComponent<CapsuleCollider>(), 99999, f.HeroRecord);
        Assert.Equal(level + 1, f.HeroRecord.Level); // 100 experience is a level-up at level 1
        var exp = f.HeroRecord.exp;
        bots[1].GetDamageVoronka(null, 99999, null);
        // Both values are compared, because experience alone could look unchanged across a
        // level-up.
        Assert.Equal((level + 1, exp), (f.HeroRecord.Level, f.HeroRecord.exp));
        Assert.Equal(1, cup.Kills);
        // Both bots leave the list of the living, though only one of them counted as a kill.
        Assert.Equal(2, cup.Removed.Count);
        // A bot's fall must not be taken for the player's: no defeat and no sad music.
        Assert.Equal(0, cup.Defeats);
        Assert.Equal(0, f.Sound.CountOf("sadMusic"));
    }

    private sealed class Adverts : IRewardedAds
    {
        public DeathPopUp? AskedBy { get; private set; }
        /// <summary>
        /// Answering true means that an advert will be shown, so the pop-up stops its timer and
        /// waits to be called back.
        /// </summary>
        public bool WatchAdsForRespawn(DeathPopUp popUp)
        {
            AskedBy = popUp;
            return true;
        }
    }

    private sealed class Loading : ISceneLoading
    {
        public List<int> Loaded { get; } = new();
        public void LoadScene(int buildIndex) => Loaded.Add(buildIndex);
    }

    private sealed class Defense : IHeroDefenseMode
    {
        public int Cheers, Loaders;
        /// <summary>
        /// The interface requires this, but no test here looks at the counter, so the call is
        /// ignored.
        /// </summary>
        public void AddDamageCounter(int tenths) { }
        public void WinModeOn() => Cheers++;
        /// <summary>
        /// Answering true tells the pop-up that the mode has taken over, and it then closes itself.
        /// </summary>
        public bool ActivateDeathPopUpLoader()
        {
            Loaders++;
            return true;
        }
    }

    private sealed class Cup : IBattleCupFight
    {
        public int Defeats, Kills;
        public List<GameObject> Removed { get; } = new();
        public void Defeat() => Defeats++;
        public void RemoveLivingEnemy(GameObject bot) => Removed.Add(bot);
        public void AddKill() => Kills++;
    }

    private sealed class CrystalRepair : Component, ICrystal
    {
        public int Repairs;
        public void RespawnCrystal() => Repairs++;
    }

    /// <summary>
    /// Empty because only its presence on the object matters.
    /// </summary>
    private sealed class BotMark : Component, IBotBehaviour
    {
    }
}
