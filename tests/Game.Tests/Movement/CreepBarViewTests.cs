using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Tests.Movement;

public class CreepBarViewTests
{
    /// <summary>The alpha the player sees the creep's bar drawn with, 0 when it is not drawn at all.</summary>
    private static float Shown(FightSceneFixture f, GameObject creep)
    {
        var bar = creep.Transform.Find("Canvas")!.Find("HealthBar")!;
        foreach (var item in f.World.Ui.DrawList)
            if (item.Graphic.Transform == bar) return item.Color.A / 0.8f; // the bar's own backing is 80 % opaque
        return 0f;
    }

    private static void Hold(GameObject creep, Vector3 at)
    {
        creep.GetComponent<Enemy>()!.stopEverything = true;
        creep.Transform.Position = at;
    }

    [Fact]
    public void Bars_show_only_for_creeps_the_camera_sees_and_fade_with_distance()
    {
        var f = new FightSceneFixture("Level_1");
        var creeps = f.World.Objects.FindAllWithTag("Creep");
        Assert.Equal(3, creeps.Count);
        var hero = f.Hero.Transform.Position;
        var (near, behindWall, far) = (creeps[0], creeps[1], creeps[2]);
        f.Controller.InputRotationX = 0; // looking up the level, the camera behind the hero
        Hold(near, hero + new Vector3(1, 0, 5));
        Hold(behindWall, new Vector3(-5, 0, 15.5f)); // past the wall that closes the first room, off the corridor
        Hold(far, hero + new Vector3(0, 0, 8));
        f.Step(60);

        Assert.Equal(1f, Shown(f, near), 2);
        Assert.Equal(0f, Shown(f, behindWall));
        Assert.True(Shown(f, far) > 0.9f);

        // Farther up the open corridor it fades, and past the fade's end it is gone.
        var view = near.GetComponentInChildren<EnemyHealthBarLookAt>()!.view!;
        var cam = f.Camera.Position;
        Hold(far, new Vector3(8, 0, cam.Z + MathF.Sqrt(MathF.Pow((view.fadeStart + view.fadeEnd) / 2, 2) - 64)));
        f.Step(60);
        Assert.InRange(Shown(f, far), 0.2f, 0.8f);
        Hold(far, new Vector3(8, 0, cam.Z + view.fadeEnd + 1));
        f.Step(60);
        Assert.Equal(0f, Shown(f, far));

        // Behind the camera nothing shows, and a creep that walks out from behind the wall shows within a check and a fade.
        Hold(near, cam - new Vector3(0, 0, 2));
        Hold(behindWall, hero + new Vector3(-1, 0, 4));
        var frames = (int)MathF.Ceiling((view.checkSeconds * 1.25f + view.fadeSeconds) / FightSceneFixture.Frame) + 1;
        f.Step(frames);
        Assert.Equal(0f, Shown(f, near));
        Assert.Equal(1f, Shown(f, behindWall), 2);
    }

    [Fact]
    public void No_bar_shows_before_its_creep_is_placed_and_checked()
    {
        var f = new FightSceneFixture("Level_1", settle: false);
        f.Step(1);
        foreach (var creep in f.World.Objects.FindAllWithTag("Creep")) Assert.Equal(0f, Shown(f, creep));
        // The stage's own creeps beyond the first room's wall stay hidden however long the hero stands at the start.
        f.Step(120);
        var hidden = f.World.Objects.FindAllWithTag("Creep").Where(c => c.Transform.Position.Z > 22).ToList();
        Assert.NotEmpty(hidden);
        Assert.All(hidden, c => Assert.Equal(0f, Shown(f, c)));
    }
}
