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
    public void From_the_first_frame_a_bar_sits_over_its_own_creep_and_the_creeps_behind_the_wall_show_none()
    {
        var f = new FightSceneFixture("Level_1", settle: false);
        var hero = Vector3.Zero; // a stage is laid out round its start cell
        // The pair in the far room, behind its wall; the lone one up the open corridor is in plain sight.
        var creeps = f.World.Objects.FindAllWithTag("Creep").OrderBy(c => Vector3.Distance(c.Transform.Position, hero)).ToList();
        Assert.Equal(3, creeps.Count);
        var camera = f.Camera.GameObject.GetComponent<Camera>()!;
        for (var frame = 0; frame < 120; frame++)
        {
            f.Step();
            Assert.Equal(0f, Shown(f, creeps[1]));
            Assert.Equal(0f, Shown(f, creeps[2]));
            var bar = creeps[0].Transform.Find("Canvas")!.Find("HealthBar")!;
            foreach (var item in f.World.Ui.DrawList)
            {
                if (item.Graphic.Transform != bar) continue;
                var anchor = bar.GameObject.GetComponent<WorldAnchor>()!;
                var s = camera.WorldToScreen(creeps[0].Transform.Position + anchor.WorldOffset);
                var centre = item.ScreenRect.Center;
                Assert.True(Vector2.Distance(centre, new Vector2(s.X, s.Y)) < 2f, $"frame {frame}: the bar is drawn at {centre}, its creep is seen at {s}");
            }
        }
        Assert.True(Shown(f, creeps[0]) > 0f, "the creep in plain sight shows its bar");
    }
}
