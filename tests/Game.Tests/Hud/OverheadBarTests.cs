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
        var body = t.World.Instantiate(new Template("Other" + skin, go => { template.Build(go); flag(go); }), at);
        t.Step(2);
        return body.GetComponent<PlayerManager>()!;
    }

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
        world.Services.Set<IMultiplayer>(new FakeRoom { Connected = true });
        PlayerManager Copy(string owner, bool mine)
        {
            var template = HeroTemplates.FightList(world)[world.Content().Load<HeroBodies>().IndexOfSkin("Warrior")];
            var body = world.Instantiate(new Template("Copy", go => { template.Build(go); go.AddComponent<FakeIdentity>(i => { i.IsMine = mine; i.OwnerNickName = owner; }); }),
                new System.Numerics.Vector3(0, 0, 4));
            world.Step(1 / 60f);
            return body.GetComponent<PlayerManager>()!;
        }

        var copy = Copy("Zed", mine: false);
        var bar = BarOf(world, copy);
        Assert.NotNull(bar);
        copy.Level = 7;
        world.Step(1 / 60f);
        Assert.Equal("Zed (7 lvl )", bar.playerNameAndLevelText!.Content);
        Assert.True(bar.Showing);

        var mine = Copy("Me", mine: true);
        Assert.Null(BarOf(world, mine));
    }

    [Fact]
    public void A_bar_given_no_hero_says_so_and_one_given_the_players_own_hero_stays_hidden()
    {
        var t = new TrainingFixture("warrior");
        var bar = t.World.Instantiate(PlayerUI.TemplateName).GetComponent<PlayerUI>()!;
        bar.SetTarget(null);
        t.Step(1);
        Assert.Contains(PlayerUI.MissingTargetError, t.World.Log.Lines);
        Assert.Null(bar.target);
        Assert.False(bar.IsDestroyed);

        bar.SetTarget(t.Hero.GetComponent<PlayerManager>());
        t.Step(2);
        Assert.False(bar.Showing, "the player's own hero is read from the HUD, not from a bar over its head");
    }
}
