/*
 * Exercises the bars that PlayerUI hangs over fighters: who wears one, what it reads, when it
 * hides and how crowded bars are spread on screen. A test builds a world, puts fighters at chosen
 * places relative to the hero or the camera, steps a few frames and then finds each bar through
 * its target. The order matters, because text, visibility and lift are read as they stand after
 * the step, not at the moment a fighter is moved or changed. The training ground serves the
 * single-bot cases, a connected fake room the copies of other players, and the cup fixture the
 * crowds.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Platform;
using FourBanners.Game.Tests.Hero;
using FourBanners.Game.Tests.Movement;

namespace FourBanners.Game.Tests.Hud;

/// <summary>The bar over bots and other players' heroes, on the real hero template in the training ground.</summary>
public class OverheadBarTests
{
    /// <summary>A copy of a real hero template a few steps in front of the player's hero, with <paramref name="flag"/> added as it is built.</summary>
    private static PlayerManager Other(TrainingFixture t, string skin, Action<GameObject> flag)
    {
        var template = t.World.Templates.Get(skin);
        var at = t.Hero.Transform.Position + t.Hero.Transform.Forward * 5f;
        // The flag runs right after the real build and inside the same template, so the marker
        // component is on the body before its first step.
        var body = t.World.Instantiate(new Template("Other" + skin, go => { template.Build(go); flag(go); }), at);
        t.Step(2);
        return body.GetComponent<PlayerManager>()!;
    }

    /// <summary>
    /// Matches by target and passes over destroyed bars; null means the fighter wears no bar, which
    /// the tests use as a result of its own.
    /// </summary>
    private static PlayerUI? BarOf(World world, PlayerManager pm) =>
        world.Objects.FindComponents<PlayerUI>().Find(b => !b.IsDestroyed && b.target == pm);

    [Fact]
    public void A_bot_wears_a_bar_with_its_name_level_and_health_that_follows_it_and_goes_with_it()
    {
        var t = new TrainingFixture("warrior");
        var bot = Other(t, "Barbarian", go => go.AddComponent<FakeBot>());
        var bar = BarOf(t.World, bot);
        Assert.NotNull(bar);
        Assert.Null(BarOf(t.World, t.Hero.GetComponent<PlayerManager>()!));
        Assert.DoesNotContain(PlayerManager.OverheadBarMissingWarning, t.World.Log.Lines);

        Assert.NotEmpty(bot.AI_name);
        Assert.Equal(bot.AI_name + " (" + bot.Level + " lvl )", bar.playerNameAndLevelText!.Content);
        // The extra 0.7 makes the whole-number cut in the text visible: with a maximum of 200,
        // health is 50.7, the text reads "50 / 200" and the fill is 0.2535, which still rounds to
        // 0.25 at two decimals. That rounding holds for maximums above 140.
        bot.Health = bot.maxHealth * 0.25f + 0.7f;
        t.Step(1);
        Assert.Equal((int)bot.Health + " / " + bot.maxHealth, bar.playerCurrentHealthText!.Content);
        Assert.Equal(0.25f, bar.playerHealthSlider!.FillAmount, 2);
        Assert.True(bar.Showing, "a bot in view shows its bar");
        // Under the HUD: the player's own bars and buttons draw over it.
        Assert.Equal(0, bar.Transform.GetSiblingIndex());
        Assert.Equal("Canvas", bar.Transform.Parent!.GameObject.Tag);

        bot.Transform.Position = t.Hero.Transform.Position - t.Hero.Transform.Forward * 30f;
        t.Step(2);
        Assert.False(bar.Showing, "a bot behind the camera shows no bar");

        // The bar is a child of the canvas, not of the bot, so destroying the bot does not remove
        // it through the hierarchy; it has to go by itself within these two steps.
        t.World.Destroy(bot.GameObject);
        t.Step(2);
        Assert.True(bar.IsDestroyed);
    }

    [Fact]
    public void Another_players_copy_wears_a_bar_with_the_owners_nickname_and_the_owners_own_copy_none()
    {
        // A room's fight: online, so copies stay copies; a camera looking at where they stand and the HUD canvas.
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        world.Scenes.Add(90, "RoomYard", w =>
        {
            FourBanners.Game.Meta.Scenes.SceneBasics.MainCamera(w, new System.Numerics.Vector3(0, 3, -6), new System.Numerics.Vector3(0, 1, 4));
            Canvas.Create(w);
        });
        world.Scenes.Load(90);
        // Set before the first copy is built, so both bodies come to life in a connected room.
        world.Services.Set<IMultiplayer>(new FakeRoom { Connected = true });
        PlayerManager Copy(string owner, bool mine)
        {
            // The skin's index in HeroBodies is used to pick from the fight list, so the two must
            // keep the same order.
            var template = HeroTemplates.FightList(world)[world.Content().Load<HeroBodies>().IndexOfSkin("Warrior")];
            var body = world.Instantiate(new Template("Copy", go => { template.Build(go); go.AddComponent<FakeIdentity>(i => { i.IsMine = mine; i.OwnerNickName = owner; }); }),
                new System.Numerics.Vector3(0, 0, 4));
            world.Step(1 / 60f);
            return body.GetComponent<PlayerManager>()!;
        }

        var copy = Copy("Zed", mine: false);
        var bar = BarOf(world, copy);
        Assert.NotNull(bar);
        // The level changes after the bar exists, so the text has to be refreshed each time and
        // cannot be fixed when the bar is made.
        copy.Level = 7;
        world.Step(1 / 60f);
        Assert.Equal("Zed (7 lvl )", bar.playerNameAndLevelText!.Content);
        Assert.True(bar.Showing);

        // This body stands on the same spot as the first one; the lookup by target keeps Zed's bar
        // from being taken for its own.
        var mine = Copy("Me", mine: true);
        Assert.Null(BarOf(world, mine));
    }

    [Fact]
    public void A_bar_given_no_hero_says_so_and_one_given_the_players_own_hero_stays_hidden()
    {
        var t = new TrainingFixture("warrior");
        var bar = t.World.Instantiate(PlayerUI.TemplateName).GetComponent<PlayerUI>()!;
        // A null target is logged as an error but leaves the bar alive, which lets the same bar be
        // given a real hero below.
        bar.SetTarget(null);
        t.Step(1);
        Assert.Contains(PlayerUI.MissingTargetError, t.World.Log.Lines);
        Assert.Null(bar.target);
        Assert.False(bar.IsDestroyed);

        bar.SetTarget(t.Hero.GetComponent<PlayerManager>());
        t.Step(2);
        Assert.False(bar.Showing, "the player's own hero is read from the HUD, not from a bar over its head");
    }

    /// <summary>Bots of the cup's fixture stood at (sideways, ahead) metres from the camera, on the ground.</summary>
    private static List<PlayerUI> Stand(Modes.Cup.CupFixture c, params (float Side, float Ahead)[] spots)
    {
        var cam = RenderRegistry.Of(c.World).MainCamera!.Transform;
        // Flattened and made unit length again, so a camera that tilts down still gives distances
        // in metres along the ground.
        var ahead = Vector3.Normalize(cam.Forward with { Y = 0 });
        // Both vectors are of unit length and at right angles, so the cross product is too:
        // looking along +Z, the sideways direction is +X.
        var side = Vector3.Cross(Axis.Up, ahead);
        var bots = c.Bots;
        // With fewer bots than spots the result would come back short, while callers index it by
        // spot.
        Assert.True(bots.Count >= spots.Length);
        for (var i = 0; i < bots.Count; i++)
        {
            // Bots left over stand far behind the camera, out of view.
            var (x, z) = i < spots.Length ? spots[i] : (0f, -40f - i);
            // Each bot left over gets its own distance: with three spots, the bot at index 3 goes
            // 43 metres behind the camera.
            var at = cam.Position + ahead * z + side * x;
            bots[i].Transform.Position = at with { Y = 0.1f };
        }
        c.Step(3);
        // Bars come back in the order of the spots, so bars[0] belongs to the fighter on the first
        // one.
        return bots.Take(spots.Length).Select(b => BarOf(c.World, b.GetComponent<PlayerManager>()!)!).ToList();
    }

    /// <summary>
    /// The comparisons are strict, so bars that only share an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void In_a_scrum_of_ten_the_nearest_fighters_bars_show_none_over_another_and_every_shown_text_stays_readable()
    {
        var c = new Modes.Cup.CupFixture(bots: 10);
        var look = c.World.Content().Load<HudLayout>().overheadBar;
        // Two close rows of five in front of the camera: their heads all but cover each other on screen.
        var bars = Stand(c, (-1.2f, 7), (-0.6f, 7.3f), (0, 7.6f), (0.6f, 7.9f), (1.2f, 8.2f), (-1, 8.5f), (-0.3f, 8.8f), (0.3f, 9.1f), (1, 9.4f), (0, 9.7f));
        var shown = bars.Where(b => b.Showing).ToList();

        // At least two must show, or the pair loop below would compare nothing and pass.
        Assert.InRange(shown.Count, 2, look.maxShown);
        // The first spot is the nearest: (-1.2, 7) is about 7.1 metres away along the ground, the
        // next about 7.3.
        Assert.True(bars[0].Showing, "the nearest fighter's bar shows");
        Assert.Equal(0f, bars[0].Lift);
        for (var i = 0; i < shown.Count; i++)
        {
            // The limit is counted in multiples of size[1], so it has to be multiplied out before
            // it is compared with a lift.
            Assert.InRange(shown[i].Lift, 0f, look.maxLift * look.size[1]);
            for (var j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].GetComponent<UiRect>()!.ScreenRect, shown[j].GetComponent<UiRect>()!.ScreenRect),
                    $"{shown[i].ShownName}'s bar lies over {shown[j].ShownName}'s");
        }
        var hud = c.World.Objects.FindWithTag("Canvas")!.GetComponent<Canvas>()!;
        // The readability check covers the whole HUD, so its findings are narrowed to the texts of
        // these bars by object name.
        var names = bars.SelectMany(b => new[] { b.playerNameAndLevelText!.GameObject.Name, b.playerCurrentHealthText!.GameObject.Name }).ToHashSet();
        var unreadable = HudReadability.Check(hud).Where(f => names.Contains(f.Text)).ToList();
        Assert.True(unreadable.Count == 0, string.Join("\n", unreadable));
    }

    [Fact]
    public void Fighters_apart_show_their_bars_over_their_heads_and_one_behind_another_gets_his_bar_just_above()
    {
        var c = new Modes.Cup.CupFixture(bots: 4);
        var look = c.World.Content().Load<HudLayout>().overheadBar;
        // Neighbours stand at least 3.3 metres apart at one depth, so no bar needs lifting.
        var apart = Stand(c, (-5, 9), (-1.7f, 9), (1.7f, 9), (5, 9));
        Assert.All(apart, b => Assert.True(b.Showing && b.Lift == 0, $"{b.ShownName}: showing {b.Showing}, lift {b.Lift}"));
        // A fallen fighter's body stays a while; its bar goes at once.
        Modes.Cup.CupFixture.NobodyFells(c.Bots[0]);
        c.Step(2);
        // The bar is only hidden here, not destroyed, since the body it targets is still in the
        // world.
        Assert.False(apart[0].IsDestroyed);
        Assert.False(apart[0].Showing);
        Assert.True(apart[1].Showing);

        // The first spot parks one bot out of view, which leaves the pair under test at indexes 1
        // and 2.
        var two = Stand(c, (-40, -40), (0, 6), (0.3f, 6.8f));
        var (near, far) = (two[1], two[2]);
        Assert.True(near.Showing && far.Showing);
        Assert.Equal(0f, near.Lift);
        Assert.True(far.Lift > 0, "the farther head lies under the nearer bar on screen");
        var (nearRect, farRect) = (near.GetComponent<UiRect>()!.ScreenRect, far.GetComponent<UiRect>()!.ScreenRect);
        Assert.False(Overlap(nearRect, farRect));
        // Stacked right over the nearer bar, the gap apart.
        var scale = c.World.Objects.FindWithTag("Canvas")!.GetComponent<Canvas>()!.ScaleFactor;
        // Screen Y grows downwards, so a bar above has the smaller value, and the gap is scaled
        // from canvas units to screen ones. With the nearer bar's Y at 200, a gap of 4 and a scale
        // of 1.5, the farther one ends at 194.
        Assert.Equal(nearRect.Y - look.gap * scale, farRect.YMax, 1);
    }
}
