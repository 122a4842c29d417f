using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Movement;

public class CameraWallTests
{
    public static TheoryData<string> Scenes => FightSceneFixture.Scenes();

    /// <summary>
    /// The nearest wall seen from the hero's chest along the four world axes that has room behind the hero
    /// (once it stands 1.5 in front of it) for the camera's whole distance.
    /// </summary>
    private static RaycastHit NearestWall(FightSceneFixture f)
    {
        var from = f.Hero.Transform.Position + Axis.Up;
        RaycastHit? best = null;
        foreach (var dir in new[] { Axis.Forward, -Axis.Forward, Vector3.UnitX, -Vector3.UnitX })
            if (f.World.Physics.Raycast(from, dir, 60, f.WallMask, out var hit) && (best == null || hit.Distance < best.Value.Distance)
                && !f.World.Physics.Raycast(hit.Point - dir * 1.5f + Axis.Up * 1.2f, -dir, f.Controller.CameraDistance + 1f, f.WallMask, out _))
                best = hit;
        Assert.True(best.HasValue, "no wall on the \"Wall\" layer around the hero");
        return best!.Value;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Turned_into_the_wall_at_the_heros_back_the_camera_pulls_in_and_stays_on_the_heros_side(string scene)
    {
        var f = new FightSceneFixture(scene);
        var wall = NearestWall(f);
        var n = Vector3.Normalize(new Vector3(wall.Normal.X, 0, wall.Normal.Z));
        var feet = f.Hero.Transform.Position;
        // The hero stands 1.5 in front of the wall's face, looking at it, so the camera hangs free behind.
        f.Hero.Transform.Position = new Vector3(wall.Point.X, feet.Y, wall.Point.Z) + n * 1.5f;
        var towardWall = MathX.SignedAngleY(Axis.Forward, -n);
        f.Controller.InputRotationX = towardWall;
        f.Step(90);
        var c = f.Controller;
        Assert.True(Vector3.Distance(f.Camera.Position, Head(f)) > c.CameraDistance - 0.1f, "the camera starts at its full distance");

        var touching = new List<Collider>();
        // The creeps of the scene may hurt the hero meanwhile, and a hurt shakes the camera by up to this much.
        var shake = f.Camera.GameObject.GetComponent<Shake>()!.shakeAmount + 0.01f;
        void OnHerosSide()
        {
            var cam = f.Camera.Position;
            var head = Head(f);
            Assert.True(f.World.Physics.OverlapSphere(cam, c.WallMargin - shake, touching, f.WallMask) == 0, $"camera {cam} touches {(touching.Count > 0 ? touching[0].Name : "")}, head {head}");
            Assert.False(f.World.Physics.Raycast(head, cam - head, Vector3.Distance(cam, head), f.WallMask, out var between),
                $"a wall ({between.Collider?.Name}) stands between the hero and the camera");
        }

        f.TurnTo(towardWall + 180f, OnHerosSide);
        for (var i = 0; i < 60; i++) { f.Step(); OnHerosSide(); }
        // The wall took the camera's room: it came in, or it tilted up to look down over the hero.
        var pulledIn = Vector3.Distance(f.Camera.Position, Head(f));
        Assert.True(pulledIn < c.CameraDistance - 2f || c.WallTilt > 5f, $"camera at {pulledIn} of {c.CameraDistance}, tilted {c.WallTilt}°");
        Assert.True(pulledIn > 0.5f);

        // Turned away again, it eases back out to its full distance.
        f.TurnTo(towardWall);
        var first = Vector3.Distance(f.Camera.Position, Head(f));
        f.Step(90);
        Assert.True(first < c.CameraDistance - 0.5f, "the camera jumped back out at once");
        var back = Vector3.Distance(f.Camera.Position, Head(f));
        Assert.True(back > c.CameraDistance - 0.1f - shake, $"back out to {back} of {c.CameraDistance}; hero at {f.Hero.Transform.Position}, health {f.Hero.GetComponent<PlayerManager>()!.Health}");
    }

    private static Vector3 Head(FightSceneFixture f) => f.Hero.Transform.Position + Axis.Up * f.Controller.CharacterPivot.Y;

    /// <summary>From the camera the hero is in plain sight down to its feet, and the camera stands on the hero's side of every wall.</summary>
    private static void HeroInSight(FightSceneFixture f)
    {
        var cam = f.Camera.Position;
        var feet = f.Hero.Transform.Position + Axis.Up * 0.15f;
        Assert.False(f.World.Physics.Raycast(cam, Vector3.Normalize(feet - cam), Vector3.Distance(cam, feet), f.WallMask, out var wall),
            $"a wall ({wall.Collider?.Name}) hides the hero's feet from the camera at {cam}");
        Assert.False(f.World.Physics.Raycast(cam, -Axis.Up, cam.Y + 1f, f.WallMask, out _), $"the camera at {cam} stands over a wall's top");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void At_the_start_the_camera_has_its_room_and_the_hero_is_in_sight(string scene)
    {
        var f = new FightSceneFixture(scene);
        f.Step(60);
        HeroInSight(f);
        Assert.True(Vector3.Distance(f.Camera.Position, Head(f)) > f.Controller.CameraDistance * 0.7f, "the camera starts jammed against a wall");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void With_its_back_flat_against_a_wall_the_hero_stays_in_sight_from_above(string scene)
    {
        var f = new FightSceneFixture(scene);
        var wall = NearestWall(f);
        var n = Vector3.Normalize(new Vector3(wall.Normal.X, 0, wall.Normal.Z));
        var feet = f.Hero.Transform.Position;
        // Right against the wall, looking away from it: the camera has no room behind at all.
        f.Hero.Transform.Position = new Vector3(wall.Point.X, feet.Y, wall.Point.Z) + n * 0.5f;
        f.TurnTo(MathX.SignedAngleY(Axis.Forward, n));
        f.Step(60);
        HeroInSight(f);
        Assert.True(f.Controller.WallTilt > 5f, $"the camera did not tilt up ({f.Controller.WallTilt}°)");
    }
}
