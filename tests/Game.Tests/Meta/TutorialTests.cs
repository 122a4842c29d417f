using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Tests.Meta;

public class TutorialTests
{
    private sealed class PracticeCreep : Component, ICreepStats
    {
        public (int, float, float, int) Stats;
        public void SetStats(int physDmg, float maxHealth, float health, int armor) => Stats = (physDmg, maxHealth, health, armor);
    }

    [Fact]
    public void The_lesson_points_out_the_controls_then_sets_one_practice_creep_and_opens_the_way_out_when_it_falls()
    {
        var f = new FrontEndFixture();
        f.World.Templates.Register("Skeleton", go => go.AddComponent<PracticeCreep>());
        f.Load(4);
        var t = f.World.Objects.FindComponent<Tutorial>()!;
        Assert.False(t.welcomeTextBtn!.ActiveSelf);
        f.Seconds(2.05f);
        Assert.True(t.welcomeTextBtn.ActiveInHierarchy);
        Assert.All(new[] { t.controllerBgArrow, t.touchBgArrow }, a => Assert.False(a!.ActiveSelf));
        var skills = f.World.Objects.FindIncludingInactive("Skills")!; // the fight HUD's skill buttons
        Assert.Same(skills, t.skills);
        Assert.False(skills.ActiveSelf);

        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        Assert.False(t.welcomeText!.ActiveSelf);
        Assert.Equal(Tutorial.AreaShown, t.touchBg!.Color);
        Assert.Equal(Tutorial.AreaShown, t.controllerBg!.Color);
        Assert.All(new[] { t.controllerBgArrow, t.touchBgArrow, t.jumpArrow, t.dashArrow }, a => Assert.True(a!.ActiveSelf));
        Assert.Null(f.World.Objects.Find("Skeleton(Clone)"));

        f.Seconds(10f);
        var creep = f.World.Objects.Find("Skeleton(Clone)")!;
        Assert.Equal((5, 200f, 200f, 0), creep.GetComponent<PracticeCreep>()!.Stats);
        Assert.Equal(f.World.Objects.Find("spawnCube")!.Transform.Position, creep.Transform.Position);
        Assert.Equal(Tutorial.AreaHidden, t.touchBg.Color);
        Assert.All(new[] { t.controllerBgArrow, t.touchBgArrow, t.jumpArrow, t.dashArrow }, a => Assert.False(a!.ActiveSelf));
        Assert.True(t.killTheEnemy!.ActiveSelf);
        Assert.True(skills.ActiveSelf);
        f.Seconds(2.05f);
        Assert.False(t.killTheEnemy.ActiveSelf);
        Assert.False(t.goToTheMenu!.ActiveSelf);

        f.World.Destroy(creep);
        f.Step(2);
        Assert.True(t.goToTheMenu.ActiveSelf);
    }

    [Fact]
    public void The_practice_creep_is_the_games_skeleton_with_the_lessons_stats()
    {
        var f = new FrontEndFixture();
        f.Load(4);
        f.Seconds(2.05f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.05f);
        var creep = f.World.Objects.Find("Skeleton(Clone)")!.GetComponent<FourBanners.Game.Combat.Enemy>()!;
        Assert.Equal((5, 200f, 200f, 0), (creep.physDmg, creep.maxHealth, creep.Health, creep.armor));
        Assert.False(f.Object("TutorialCanvas/goToTheMenu").ActiveSelf);
    }

    [Fact]
    public void Holding_attack_turns_the_hero_to_the_lessons_creep_behind_it()
    {
        var f = new FrontEndFixture();
        f.Load(4);
        f.Seconds(2.05f);
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn");
        f.Seconds(10.05f);
        var creep = f.World.Objects.Find("Skeleton(Clone)")!;
        var hero = FourBanners.Game.Hero.PlayerManager.Shared(f.World).LocalPlayerInstance!.Transform;
        creep.GetComponent<FourBanners.Game.Combat.Enemy>()!.Enabled = false; // stand still behind the hero
        creep.Transform.Position = hero.Position - hero.Forward * 3;

        var attack = (IScriptablePress)f.World.Objects.FindIncludingInactive("Attack")!.GetComponent<FourBanners.Game.Hero.FixedButton>()!;
        attack.ScriptedPress(true);
        f.Step(5);
        var toCreep = System.Numerics.Vector3.Normalize(creep.Transform.Position - hero.Position with { Y = creep.Transform.Position.Y });
        Assert.True(System.Numerics.Vector3.Dot(hero.Forward, toCreep) > 0.95f, $"the hero faces {hero.Forward}, the creep lies {toCreep}");
    }
}
