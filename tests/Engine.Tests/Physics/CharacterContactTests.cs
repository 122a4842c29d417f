/*
 * Covers contact between two characters, where one must not serve as ground for the other. The
 * first test drops a character onto another and expects both on the floor side by side; the second
 * shows that a box still carries a character and that a sideways run simply stops at contact.
 */
using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Physics.PhysicsFixture;

namespace FourBanners.Engine.Tests.Physics;

public class CharacterContactTests
{
    /// <summary>
    /// Ignores height, so a character balanced on another's head counts as 0 apart.
    /// </summary>
    private static float Apart(Rigidbody a, Rigidbody b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Theory]
    [InlineData(true, 0f)]     // a creep-like body moved by its path agent, landed on dead centre
    [InlineData(true, 0.3f)]
    [InlineData(false, 0f)]    // another free character, as a bot hero
    [InlineData(false, 0.45f)]
    public void A_character_dropped_on_another_slides_off_and_both_stand_on_the_floor_apart(bool lowerKinematic, float offset)
    {
        var w = new World();
        Floor(w);
        var lower = Character(w, Vector3.Zero, radius: 0.4f, name: "lower");
        lower.IsKinematic = lowerKinematic;
        // With offset 0 the centres line up exactly, so the positions alone give no sideways
        // direction, yet the upper body must still slide off.
        var upper = Character(w, new Vector3(offset, 3.2f, 0), radius: 0.35f, name: "upper");

        Seconds(w, 2f);
        Assert.InRange(upper.Transform.Position.Y, -0.01f, 0.01f);
        Assert.InRange(lower.Transform.Position.Y, -0.01f, 0.01f);
        Assert.True(Apart(upper, lower) >= 0.75f - 0.01f, $"only {Apart(upper, lower)} apart");
        Seconds(w, 1f); // and it stays put: no bounce back on top
        Assert.InRange(upper.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_character_still_stands_on_a_box_and_walks_into_another_character_from_the_side()
    {
        var w = new World();
        Floor(w);
        Block(w, new Vector3(5, 0.5f, 0), new Vector3(2, 1, 2), name: "crate");
        var onCrate = Character(w, new Vector3(5, 3, 0), name: "climber");
        var standing = Character(w, Vector3.Zero, name: "standing");
        standing.IsKinematic = true;
        var runner = Character(w, new Vector3(-3, 0, 0), name: "runner");
        runner.GameObject.AddComponent<Drive>().Velocity = new Vector3(4, 0, 0);

        Seconds(w, 2f);
        Assert.InRange(onCrate.Transform.Position.Y, 0.99f, 1.01f);
        // Unhindered, the runner would cover 8 m in two seconds. It stops at −1, the sum of both
        // radii.
        Assert.InRange(runner.Transform.Position.X, -1.01f, -0.99f); // stopped at the other's side
        Assert.InRange(runner.Transform.Position.Y, -0.01f, 0.01f);
    }
}
