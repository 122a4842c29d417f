/*
 * Drives the end of a stage in small hand-built scenes: gold paid at the portal or on defeat, the
 * summary texts, the advert flags, and what a stage start resets and reads. Most tests use the
 * nested Stage, which builds a world with a stage manager, a portal and a hero, then moves the
 * hero in and out of the portal. Results are read from the settings store and from the statistics,
 * processing and advert values shared per world. The stage has to be loaded and stepped once
 * before a test sets its gold, since a stage start clears the counters.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Running;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Modes;

public class StageEndTests
{
    /// <summary>
    /// The scene callback fills Portal, Processing and Hero during the load, so they can be used
    /// once the constructor returns.
    /// </summary>
    private sealed class Stage
    {
        public readonly World World;
        public Portal Portal = null!;
        public StageProcessing Processing = null!;
        public GameObject Hero = null!;

        public Stage(int number, Action<GameObject>? hero = null, bool heroFirst = false, SettingsStore? store = null)
        {
            World = new World(new WorldOptions { Store = store, Log = new Log { Echo = null } });
            // The mode is registered for scene 3 before that scene is loaded, so it is in place
            // when the load happens.
            SceneModes.Of(World).Use(3, new StageMode());
            World.Scenes.Add(3, "Level", w =>
            {
                if (heroFirst) MakeHero(w, hero);
                var m = w.Create("StageManager");
                m.AddComponent<StageStatistics>(s => s.StageNumber = number);
                Processing = m.AddComponent<StageProcessing>(p =>
                {
                    p.DamageDealt = w.Create("d").AddComponent<Text>();
                    p.GoldFound = w.Create("g").AddComponent<Text>();
                    p.DefeatedMonsters = w.Create("m").AddComponent<Text>();
                    p.potionHpCountText = w.Create("hp").AddComponent<Text>();
                    p.potionMpCountText = w.Create("mp").AddComponent<Text>();
                });
                var portal = w.Create("Portal");
                // The box is 2 units long and stands 20 units along z, so a hero at zero is well
                // outside it and one moved to z 20 is at its centre. As a trigger it reports the
                // hero without blocking him.
                portal.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; });
                Portal = portal.AddComponent<Portal>(p =>
                {
                    p._completePopUp = w.Create("Complete");
                    p.CompleteLevelGoldFound = w.Create("cg").AddComponent<Text>();
                    p.CompleteLevelDamageDealt = w.Create("cd").AddComponent<Text>();
                    p.CompleteLevelDefeatedMonsters = w.Create("cm").AddComponent<Text>();
                });
                p(portal);
                if (!heroFirst) MakeHero(w, hero);
            });
            static void p(GameObject portal) => portal.Transform.Position = new Vector3(0, 0, 20);
            World.Scenes.Load(3);
            // One frame runs the stage's start before a test touches the counters. Gold set
            // earlier would be wiped by the reset.
            World.Step(1 / 60f);
        }

        private void MakeHero(World w, Action<GameObject>? extra)
        {
            Hero = w.Create("Hero", g =>
            {
                g.Tag = "Player";
                // There is no floor in this scene, so with gravity on the hero would fall away
                // while frames are stepped.
                g.AddComponent<Rigidbody>(r => r.UseGravity = false);
                g.AddComponent<CapsuleCollider>();
                // Runs last, so a test can override what was set above, such as the Player tag.
                extra?.Invoke(g);
            });
        }

        public StageStatisticsValues Stats => StageStatistics.Shared(World);

        /// <summary>
        /// Moves the hero straight to the portal's centre. The frames stepped afterwards let the
        /// physics notice the overlap and the portal react.
        /// </summary>
        public void EnterPortal()
        {
            Hero.Transform.Position = new Vector3(0, 0, 20);
            World.StepFrames(3);
        }

        public void LeavePortal()
        {
            Hero.Transform.Position = Vector3.Zero;
            World.StepFrames(3);
        }
    }

    /// <summary>
    /// Gold is cut to its whole part, not rounded: 37.5 pays 37, and 0.99 pays nothing, so 5 coins
    /// stay 5.
    /// </summary>
    [Theory]
    [InlineData(37.5f, 0, 37)]
    [InlineData(15f, 100, 115)]
    [InlineData(0.99f, 5, 5)]
    public void The_portal_pays_the_whole_gold_opens_the_next_stage_and_shows_the_summary(float gold, int coinsBefore, int coinsAfter)
    {
        var s = new Stage(3);
        // Stored after the stage has started, so the payout must add to the balance found on
        // entering the portal. The literal key also ties the saved name to SaveKeys.Coins, which
        // reads it back below.
        s.World.Store.SetInt("PersonResourcesCoins", coinsBefore);
        s.Stats.GoldFound = gold;
        s.Stats.DamageDealt = 120.5f;
        s.Stats.DefeatedMonsters = 4;
        s.EnterPortal();
        Assert.Equal(coinsAfter, s.World.Store.Get(SaveKeys.Coins));
        Assert.Equal(1, s.World.Store.Get(SaveKeys.Stage(3)));
        // The payout and the finished stage must be written out at once, not left pending for a
        // later save.
        Assert.False(s.World.Store.HasUnsavedChanges);
        Assert.True(StageProcessing.Shared(s.World).PauseGame);
        Assert.True(s.Portal._completePopUp!.ActiveSelf);
        Assert.Equal("120.5", s.Portal.CompleteLevelDamageDealt!.Content);
        // The summary shows the gold as found, fraction included: 37.5 is shown although 37 was
        // paid.
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Portal.CompleteLevelGoldFound!.Content);
        Assert.Equal("4", s.Portal.CompleteLevelDefeatedMonsters!.Content);
    }

    [Fact]
    public void Walking_into_the_portal_twice_pays_once_but_a_replay_pays_again()
    {
        var s = new Stage(1);
        s.Stats.GoldFound = 10;
        s.EnterPortal();
        s.LeavePortal();
        // A second entry in the same run must leave 10 coins, not 20.
        s.EnterPortal();
        Assert.Equal(10, s.World.Store.Get(SaveKeys.Coins));

        // A new Stage is a new world with its own run, so paying once per run does not carry over.
        // With 10 coins and stage 1 already finished, another 10 gold gives 20.
        var replay = new Stage(1);
        replay.World.Store.SetInt("PersonResourcesCoins", 10);
        replay.World.Store.SetInt("Stage1", 1);
        replay.Stats.GoldFound = 10;
        replay.EnterPortal();
        Assert.Equal(20, replay.World.Store.Get(SaveKeys.Coins));
        Assert.Equal(1, replay.World.Store.Get(SaveKeys.Stage(1)));
    }

    [Fact]
    public void The_bonus_advert_shows_the_doubled_gold_once_and_an_interstitial_is_asked_for()
    {
        var s = new Stage(2);
        s.Stats.GoldFound = 12;
        s.EnterPortal();
        // Straight after the entry there is no request yet; it comes after a short delay, so the
        // frames below are needed.
        Assert.Equal(0, StageAdvertFlags.Shared(s.World).UnservedRequests);
        s.World.StepFrames(13); // 0.2 s
        Assert.Equal(1, StageAdvertFlags.Shared(s.World).UnservedRequests);
        s.Stats.GoldFound = 24; // the advert doubled it
        // Raising the flag makes the portal show twice the gold it finds at that moment, here 2 x
        // 24 = 48. It also lowers the flag, so a later frame does not repeat the bonus.
        StageAdvertFlags.Shared(s.World).bonusForAds = true;
        s.World.Step(1 / 60f);
        Assert.Equal("48", s.Portal.CompleteLevelGoldFound!.Content);
        Assert.False(StageAdvertFlags.Shared(s.World).bonusForAds);
    }

    [Fact]
    public void Giving_up_keeps_the_gold_once_and_the_portal_then_pays_nothing_more()
    {
        var s = new Stage(2);
        s.Stats.GoldFound = 7.9f;
        s.Processing.DefeatPopUpShow();
        // The second call must not pay again: 7.9 gold gives 7 coins, not 14.
        s.Processing.DefeatPopUpShow();
        Assert.Equal(7, s.World.Store.Get(SaveKeys.Coins));
        Assert.True(s.Processing.GameDefeated);
        Assert.True(StageProcessing.Shared(s.World).PauseGame);
        Assert.Equal("7.9", s.Processing.GoldFound!.Content);
        s.EnterPortal();
        Assert.Equal(7, s.World.Store.Get(SaveKeys.Coins));
        // Has is used instead of reading the value, because the key must not be written at all
        // when the stage was lost.
        Assert.False(s.World.Store.Has(SaveKeys.Stage(2)));
    }

    [Fact]
    public void A_stage_start_resets_the_counters_and_reads_items_and_bonuses()
    {
        var store = new SettingsStore();
        store.SetInt("HealingPotion", 3);
        store.SetInt("ManaPotion", 2);
        store.SetFloat("PhysAttackBonus", 12.7f);
        store.SetFloat("MagicAttackBonus", 5.5f);
        store.SetFloat("PotionHpBonus", 1.5f);
        var world = new World(new WorldOptions { Store = store, Log = new Log { Echo = null } });
        // The shared values exist before any scene is loaded, so they can be set to leftovers of
        // an earlier run. The load must clear the 99 gold and lift the pause.
        StageStatistics.Shared(world).GoldFound = 99;
        StageProcessing.Shared(world).PauseGame = true;
        PlayerManager? record = null;
        Text hp = null!, mp = null!;
        SceneModes.Of(world).Use(3, new StageMode());
        world.Scenes.Add(3, "Level", w =>
        {
            var hero = w.Create("Hero", g => { g.Tag = "Player"; record = g.AddComponent<PlayerManager>(p => { p.physDmg = 30; p.magDmg = 20; }); });
            _ = hero;
            var m = w.Create("StageManager");
            m.AddComponent<StageStatistics>(x => x.StageNumber = 4);
            hp = w.Create("hp").AddComponent<Text>();
            mp = w.Create("mp").AddComponent<Text>();
            m.AddComponent<StageProcessing>(p => { p.potionHpCountText = hp; p.potionMpCountText = mp; });
        });
        world.Scenes.Load(3);
        world.Step(1 / 60f);
        Assert.Equal(0, StageStatistics.Shared(world).GoldFound);
        Assert.False(StageProcessing.Shared(world).PauseGame);
        // 3 stored potions plus the 1.5 bonus make 4.5, so the fraction is kept here, unlike in
        // the attack bonuses. No mana bonus is stored, which counts as zero and leaves 2.
        Assert.Equal(4.5f, StageProcessing.Shared(world).PotionHpCount);
        Assert.Equal(2f, StageProcessing.Shared(world).PotionMpCount);
        Assert.Equal("4.5", hp.Content);
        Assert.Equal("2", mp.Content);
        // The number comes from the component's StageNumber, 4, and not from the scene index, 3.
        Assert.Equal(4, StageStatistics.Shared(world).CurrentStageNumber);
        Assert.Equal(30 + 12, record!.physDmg); // the whole part of 12.7
        Assert.Equal(20 + 5, record.magDmg);
    }

    [Fact]
    public void A_hero_who_arrives_after_the_start_is_found_and_gets_the_bonus_once()
    {
        var store = new SettingsStore();
        store.SetFloat("PhysAttackBonus", 12.7f);
        // The stage's own hero loses the Player tag, so the start finds nobody and MyChar is null
        // until the late hero arrives.
        var s = new Stage(1, store: store, hero: g => g.Tag = "Untagged");
        Assert.Null(s.Processing.MyChar);
        var late = s.World.Create("LateHero", g => { g.Tag = "Player"; g.AddComponent<PlayerManager>(p => p.physDmg = 30); });
        s.World.StepFrames(3);
        Assert.Same(late, s.Processing.MyChar);
        // Three frames have passed since he arrived, yet the 12 is added a single time: 42, not 54
        // or 66.
        Assert.Equal(30 + 12, late.GetComponent<PlayerManager>()!.physDmg);
    }
}
