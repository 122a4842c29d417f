/*
 * Checks that the hero's meshes turn transparent while its body blocks the camera's view of the
 * creep it is fighting, and solid again when the view clears. One creep is frozen just ahead of
 * the hero with the camera straight behind, then the camera is swung aside.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Movement;

public class MeleeSightTests
{
    [Theory]
    [InlineData("Level_1", "Skeleton")] // about the hero's height
    [InlineData("Level_2", "Goblin")]   // well below the hero's shoulders
    public void The_hero_turns_see_through_while_it_hides_the_creep_it_fights_and_solid_again_once_it_does_not(string scene, string kind)
    {
        var f = new FightSceneFixture(scene);
        var hero = f.Hero;
        var creep = f.World.Objects.FindAllWithTag("Creep").First(g => g.Name.StartsWith(kind));
        creep.GetComponent<Enemy>()!.stopEverything = true;
        // Yaw 0 looks along +Z from behind the hero, and the creep is set 1.3 ahead on that axis,
        // so camera, hero and creep line up.
        f.Controller.InputRotationX = 0;
        creep.Transform.Position = hero.Transform.Position + new Vector3(0, 0, 1.3f);
        f.Step(30);

        var c = f.Controller;
        Assert.Same(creep, c.targetEnemy);
        var see = hero.GetComponent<MeleeSeeThrough>()!;
        var cam = f.Camera.Position;
        var (min, max) = creep.GetComponent<CapsuleCollider>()!.WorldBounds;
        var aim = (min + max) * 0.5f;
        // Proves the setup first: the segment from the camera to the centre of the creep's bounds
        // must cross the hero's capsule, or the transparency check would mean nothing.
        Assert.True(hero.GetComponent<CapsuleCollider>()!.Raycast(cam, aim - cam, Vector3.Distance(cam, aim), out _), "the hero should stand in the camera's way");
        Assert.True(see.SeeThrough);
        var parts = hero.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.Material.Transparent && r.Material.Color.A < 0.5f, $"{r.Name} stays solid"));

        // With the camera turned aside the creep is in plain sight and the hero is solid again.
        f.TurnTo(90);
        // The change back is given 30 frames, half a second, before the same renderers are checked
        // again.
        f.Step(30);
        Assert.False(see.SeeThrough);
        Assert.All(parts, r => Assert.False(r.Material.Transparent, $"{r.Name} stays see-through"));
    }
}
