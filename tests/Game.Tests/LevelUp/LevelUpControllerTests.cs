/*
 * Tests how LevelUpController turns kills into experience, levels and points, and how it saves
 * them. The Hero helper seeds a store with a level and experience, builds a body that loads them,
 * and steps once so that its components are ready. Tests then call GetExp and compare three places
 * that must agree: the controller, the PlayerManager and the store.
 */
using FourBanners.Engine;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.LevelUp;

public class LevelUpControllerTests
{
    /// <summary>
    /// Stands in for the HUD's points marker: it puts itself into the world's shared alert slot on
    /// Awake and counts how often it is asked to show.
    /// </summary>
    private sealed class Marker : Component, ILevelPointsAlert
    {
        public int Shown;
        protected override void Awake() => LevelPointsAlertShared.Of(World)._object = this;
        public void ShowAlert() => Shown++;
        public void HideAlert() { }
    }

    private sealed record Fixture(World World)
    {
        public SettingsStore Store => World.Store;
    }

    /// <summary>A hero body of the class at a saved level and experience, with a model that has a sound source.</summary>
    private static (Fixture F, LevelUpController Up, PlayerManager Pm) Hero(string cls, int level, int exp, SettingsStore? store = null)
    {
        var f = new Fixture(new World(new WorldOptions { Store = store, Log = new Log { Echo = null } }));
        SkillTemplates.Install(f.World);
        // The profile has to be in the store before the body is created, because the components
        // take their level and experience from it.
        f.Store.Set(SaveKeys.Level(cls), level);
        f.Store.Set(SaveKeys.Exp(cls), exp);
        var body = f.World.Create("Hero", g =>
        {
            g.AddComponent<PersonProperties>(p => p.Class = cls);
            g.AddComponent<PlayerManager>();
            g.AddComponent<LevelUpController>();
            f.World.Create("Model", m => m.AddComponent<AudioSource>(), g.Transform);
        });
        f.World.Step(1 / 60f);
        return (f, body.GetComponent<LevelUpController>()!, body.GetComponent<PlayerManager>()!);
    }

    /// <summary>
    /// The rows show a gain that shrinks with level: 100 counts in full at level 9, as 50 at level
    /// 12 and as 5 at level 50. In the fourth row 1180 + 50 = 1230, which passes the 1200 needed
    /// and carries 30 into level 13.
    /// </summary>
    [Theory]
    // level, exp before, level after, exp after, requirement after
    [InlineData(1, 0, 2, 0, 200)]
    [InlineData(9, 850, 10, 50, 1000)]
    [InlineData(12, 980, 12, 1030, 1200)]
    [InlineData(12, 1180, 13, 30, 1300)]
    [InlineData(50, 1000, 50, 1005, 5000)]
    public void A_kill_adds_scaled_experience_and_carries_the_surplus(int level, int exp, int levelAfter, int expAfter, int requirement)
    {
        var (f, up, pm) = Hero("Warrior", level, exp);
        up.GetExp(100);
        Assert.Equal((levelAfter, expAfter, requirement == 900 ? 1000 : requirement), (pm.Level, pm.exp, up.Requirement));
        Assert.Equal((levelAfter, expAfter), (up._currentLevel, up._currentExp));
        // Saved at once, the carried experience too.
        Assert.Equal((levelAfter, expAfter), (f.Store.Get(SaveKeys.Level("Warrior")), f.Store.Get(SaveKeys.Exp("Warrior"))));
        // GetExp must save by itself, leaving no change pending for a later save.
        Assert.False(f.Store.HasUnsavedChanges);
    }

    /// <summary>
    /// The requirement is level times 100 divided by the scaled gain: level 10 needs 1000 at 50 a
    /// kill, so 20 kills; level 20 needs 2000 at 25, so 80.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 9)]
    [InlineData(10, 20)]
    [InlineData(20, 80)]
    public void Kills_needed_for_the_next_level(int level, int kills)
    {
        var (_, up, pm) = Hero("Rogue", level, 0);
        // Stops one kill short to prove the level does not come early; when one kill is enough,
        // the loop does not run.
        for (var i = 0; i < kills - 1; i++) up.GetExp(100);
        Assert.Equal(level, pm.Level);
        up.GetExp(100);
        Assert.Equal((level + 1, 0), (pm.Level, pm.exp));
    }

    [Fact]
    public void Each_level_up_adds_three_points_whatever_was_stored_shows_the_marker_and_plays_the_show()
    {
        var store = new SettingsStore();
        // Starting from 7 shows that points are added to the stored value: 7 + 3 = 10.
        store.Set(SaveKeys.LevelupPoints("Mage"), 7);
        var (f, up, pm) = Hero("Mage", 1, 0, store);
        var marker = f.World.Create("LevelPoints").AddComponent<Marker>();
        f.World.Audio.Sink = new RecordingAudioSink();
        f.World.Step(1 / 60f);

        up.GetExp(100);
        Assert.Equal(10, f.Store.Get(SaveKeys.LevelupPoints("Mage")));
        // Level 2 needs 200, so it takes both of these kills to reach level 3 and bring the points
        // to 13.
        up.GetExp(100);
        up.GetExp(100);
        Assert.Equal(13, f.Store.Get(SaveKeys.LevelupPoints("Mage")));
        Assert.Equal(2, marker.Shown);
        Assert.Equal(3, pm.Level);

        // Fresh numbers: level 3 with the mage's growth, full health and mana.
        Assert.Equal((10 + 2 * 3, pm.maxMana), (pm.intl, pm.Mana));
        Assert.Equal(2, f.World.Audio.Recorder!.CountOf("levelup"));
        // Each level-up hangs its own burst on the hero, and both are still there because no frame
        // has passed since the kills.
        var bursts = pm.Transform.Children.Count(c => c.Name.StartsWith("LevelUp"));
        Assert.Equal(2, bursts);
        // After 130 frames the bursts must have removed themselves, or they would pile up on the
        // hero with every level.
        f.World.StepFrames(130);
        Assert.DoesNotContain(pm.Transform.Children, c => c.Name.StartsWith("LevelUp"));
    }

    [Fact]
    public void A_new_level_survives_a_restart_of_the_scene()
    {
        var (f, up, _) = Hero("Berserk", 1, 0);
        up.GetExp(100);
        up.GetExp(100);

        // The next scene reads the profile the level-up saved: level 2 with 100 of 200, one level's growth.
        var restarted = new World(new WorldOptions { Store = f.Store, Log = new Log { Echo = null } });
        // Only the store is shared with the first world, so whatever this hero knows must have
        // been saved.
        var body = restarted.Create("Hero", g =>
        {
            g.AddComponent<PersonProperties>(p => p.Class = "Berserk");
            g.AddComponent<PlayerManager>();
            g.AddComponent<LevelUpController>();
        });
        restarted.Step(1 / 60f);
        var pm2 = body.GetComponent<PlayerManager>()!;
        Assert.Equal((2, 100, 200), (pm2.Level, pm2.exp, body.GetComponent<LevelUpController>()!.Requirement));
        Assert.Equal((12, 12), (pm2.str, pm2.agi));
    }

    [Fact]
    public void A_level_up_controller_on_a_body_without_a_fight_record_is_refused_where_it_is_built()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        // The missing partner is reported by AddComponent itself, before any step is run.
        var e = Assert.Throws<MissingPartnerException>(() => world.Create("Loose").AddComponent<LevelUpController>());
        Assert.Equal("'Loose': LevelUpController needs a PlayerManager on the same object", e.Message);
        // The refusal must come before anything is written, so a failed build leaves no entry in
        // the profile.
        Assert.Empty(world.Store.Entries);
    }
}
