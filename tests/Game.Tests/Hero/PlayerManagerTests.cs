/*
 * Checks the per-hero fight record frame by frame: regeneration, and what its first frame sets up
 * for a bot, an offline hero, an online owner and another player's copy. Record builds the object,
 * the first World.Step runs its start-up, and the assertions then read the record, the shared
 * LocalPlayerInstance and the fakes standing in for the room, bar, text and animator. Scene,
 * services and templates therefore have to be in place before that first step.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Hero;

public class PlayerManagerTests
{
    /// <summary>
    /// PlayerManager is added before extra runs, so a test can fetch it there and set its bar
    /// template ahead of the first step.
    /// </summary>
    private static PlayerManager Record(HeroFixture f, Action<GameObject>? extra = null) =>
        f.World.Create("Hero", g => { g.AddComponent<PlayerManager>(); extra?.Invoke(g); }).GetComponent<PlayerManager>()!;

    /// <summary>
    /// Whole tens count: intl 19 gives one step of 0.5 mana per second and str 25 two steps of 0.7
    /// health, while intl 9 gives nothing. Health at zero does not recover, and negative health is
    /// lifted to 0. The healing point is added per frame to both pools, so 100 over 60 frames makes
    /// 6000.
    /// </summary>
    [Theory]
    // intl, str, mana, maxMana, health, maxHealth, healingPoint, mana after 1 s, health after 1 s
    [InlineData(19, 0, 0f, 100f, 50f, 100f, 0f, 0.5f, 50f)]
    [InlineData(9, 25, 0f, 100f, 50f, 100f, 0f, 0f, 51.4f)]
    [InlineData(20, 10, 100f, 100f, 100f, 100f, 0f, 100f, 100f)]
    [InlineData(0, 30, 0f, 100f, 0f, 100f, 0f, 0f, 0f)]
    [InlineData(0, 0, 0f, 100f, -20f, 100f, 0f, 0f, 0f)]
    [InlineData(0, 0, 0f, 10000f, 10f, 10000f, 100f, 6000f, 6010f)]
    public void Regeneration_per_second(int intl, int str, float mana, float maxMana, float health, float maxHealth, float healing, float manaAfter, float healthAfter)
    {
        var f = new HeroFixture();
        var pm = Record(f);
        // The start-up frame is spent before the values are set, so the measured second is exactly
        // 60 frames.
        f.World.Step(1f / 60f); // start
        (pm.intl, pm.str, pm.Mana, pm.maxMana, pm.Health, pm.maxHealth, pm.healingPoint) = (intl, str, mana, maxMana, health, maxHealth, healing);
        f.World.StepFrames(60);
        Assert.Equal(manaAfter, pm.Mana, 0.01f);
        Assert.Equal(healthAfter, pm.Health, 0.01f);
    }

    [Fact]
    public void One_frame_may_carry_health_past_its_maximum()
    {
        var f = new HeroFixture();
        var pm = Record(f);
        f.World.Step(1f / 60f);
        (pm.str, pm.Health, pm.maxHealth, pm.healingPoint) = (10, 99.9f, 100f, 100f);
        // The maximum is tested before the addition and the sum is not cut back: 99.9 + 100 gives
        // about 199.9. On the next frame health is above 100, so nothing more is added.
        f.World.Step(1f / 60f);
        Assert.True(pm.Health > 199f);
        f.World.Step(1f / 60f);
        Assert.True(pm.Health > 199f && pm.Health < 201f);
    }

    [Fact]
    public void A_bot_in_a_battle_cup_scene_gets_a_listed_name_an_overhead_bar_and_a_place_among_the_enemies()
    {
        var f = new HeroFixture();
        var cup = new FakeBattleCup();
        f.World.Services.Set<IBattleCup>(cup);
        f.World.Templates.Register("ui/PlayerUI", g => g.AddComponent<FakeBar>());
        f.LoadScene(7, "BattleCup2", new Game.Modes.BattleCupFightMode());
        var names = f.World.Content().Load<HeroTuning>().botNames;
        Assert.Equal(35, names.Count);

        var bot = Record(f, g => { g.AddComponent<FakeBot>(); g.GetComponent<PlayerManager>()!.PlayerUiPrefab = f.World.Templates.Get("ui/PlayerUI"); });
        f.World.Step(1f / 60f);
        Assert.Contains(bot.AI_name, names);
        // The bot enters the cup's enemy list but must not claim the shared local player slot.
        Assert.Equal([bot.GameObject], cup.Enemies);
        Assert.Same(bot, f.World.Objects.FindComponent<FakeBar>()!.Target);
        Assert.Null(PlayerManager.Shared(f.World).LocalPlayerInstance);
    }

    [Fact]
    public void The_players_hero_in_an_offline_fight_scene_is_the_local_player_and_purely_local()
    {
        var f = new HeroFixture();
        f.LoadScene(3, "Stage_1", new Game.Modes.StageMode());
        var pm = Record(f, g => g.AddComponent<FakeIdentity>(i => i.IsMine = true));
        f.World.Step(1f / 60f);
        Assert.Same(pm.GameObject, PlayerManager.Shared(f.World).LocalPlayerInstance);
        Assert.True(pm.GetComponent<FakeIdentity>()!.MadeLocal);
        // Not being persistent is what lets the body die with its scene when the next stage loads.
        Assert.False(pm.GameObject.Persistent);
        Assert.Null(f.World.Objects.FindComponent<FakeBar>()); // offline, only bots get a bar
        Assert.DoesNotContain(PlayerManager.OverheadBarMissingWarning, f.World.Log.Lines);

        // The stage ends: the body dies with its scene and the next stage may spawn a hero again.
        f.LoadScene(5, "Stage_2", new Game.Modes.StageMode());
        // A reference left on the destroyed body would make the next stage believe a hero is
        // already there.
        Assert.Null(PlayerManager.Shared(f.World).LocalPlayerInstance);
    }

    [Fact]
    public void Online_the_owner_publishes_its_numbers_and_shows_the_round_trip()
    {
        var f = new HeroFixture();
        var room = new FakeRoom { Connected = true, Rtt = 42 };
        f.World.Services.Set<FourBanners.Game.Platform.IMultiplayer>(room);
        var ping = f.World.Create(PlayerManager.PingObjectName).AddComponent<FakeText>();
        var pm = Record(f, g =>
        {
            g.AddComponent<FakeIdentity>(i => { i.IsMine = true; i.OwnerNickName = "Me"; });
            g.AddComponent<PersonProperties>(p => p.Class = "Warrior");
        });
        f.World.Step(1f / 60f);

        // The one step has both derived the warrior's numbers and published them, so the room
        // holds 1000 health and 30 damage.
        Assert.Equal(1, room.Properties["level"]);
        Assert.Equal(1000f, room.Properties["health"]);
        Assert.Equal(30, room.Properties["dmg"]);
        Assert.Equal("PING: 42", ping.Text);
        room.Rtt = 57;
        // A single frame is enough for a changed round trip to reach the text.
        f.World.Step(1f / 60f);
        Assert.Equal("PING: 57", ping.Text);
        Assert.Same(pm.GameObject, PlayerManager.Shared(f.World).LocalPlayerInstance);
        Assert.Equal("Me", pm.NickName);
        Assert.True(pm.GameObject.Persistent);
    }

    [Fact]
    public void Online_another_players_copy_gets_a_bar_does_not_regenerate_and_warns_without_a_bar_template()
    {
        var f = new HeroFixture();
        f.Connect();
        f.World.Templates.Register("ui/PlayerUI", g => g.AddComponent<FakeBar>());
        var copy = Record(f, g =>
        {
            g.AddComponent<FakeIdentity>(i => i.OwnerNickName = "Rival");
            g.GetComponent<PlayerManager>()!.PlayerUiPrefab = f.World.Templates.Get("ui/PlayerUI");
        });
        f.World.Step(1f / 60f);
        (copy.Health, copy.maxHealth, copy.str) = (10f, 100f, 50);
        // With str 50 a hero of one's own would regain 5 × 0.7 × 0.5 s = 1.75 health here; the
        // copy must stay at exactly 10.
        f.World.StepFrames(30);
        Assert.Equal(10f, copy.Health);
        Assert.Same(copy, f.World.Objects.FindComponent<FakeBar>()!.Target);
        Assert.Equal("Rival", copy.NickName);
        Assert.Null(PlayerManager.Shared(f.World).LocalPlayerInstance);

        // This second copy has no bar template, which is what triggers the warning.
        Record(f, g => g.AddComponent<FakeIdentity>());
        f.World.Step(1f / 60f);
        Assert.Contains(PlayerManager.OverheadBarMissingWarning, f.World.Log.Lines);
    }

    [Fact]
    public void The_models_attack_speed_parameter_follows_the_stat()
    {
        var f = new HeroFixture();
        var pm = Record(f, g => f.World.Create("Model", g.Transform).AddComponent<FakeAnimator>());
        var animator = f.World.Objects.FindComponent<FakeAnimator>()!;
        f.World.Step(1f / 60f);
        Assert.Equal(1f, animator.Floats["attackSpeed"]);
        pm.attackSpeed = 50;
        // No frame is stepped, so the call itself must pass the stat on: 50 gives 1 + 50 / 100 =
        // 1.5.
        pm.CheckAnimationSpeed();
        Assert.Equal(1.5f, animator.Floats["attackSpeed"]);
    }
}
