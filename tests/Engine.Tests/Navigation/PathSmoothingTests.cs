using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Physics.PhysicsFixture;

namespace FourBanners.Engine.Tests.Navigation;

/// <summary>
/// Planned paths on baked grids of a few kinds of level: every leg must stay on walkable cells and
/// clear of the obstacles, and the whole path must be no longer than the straight-line smoothing
/// that walked a line test from each corner to every later cell gave on the same level.
/// </summary>
public class PathSmoothingTests
{
    private const float Radius = 0.5f;

    public sealed record Level(string Name, Vector3 From, Vector3 To, float LengthBefore, (Vector3 Center, Vector3 Size)[] Walls)
    {
        public override string ToString() => Name;
    }

    private static readonly (Vector3, Vector3)[] NoWalls = [];

    public static TheoryData<Level> Levels => new()
    {
        new Level("open field, diagonal", new Vector3(-15, 0, -12), new Vector3(14, 0, 15), 0, NoWalls),
        new Level("open field, along the grid", new Vector3(-18, 0, 0.3f), new Vector3(18, 0, 0.3f), 0, NoWalls),
        // Two walls with gaps at opposite ends make a corridor that turns twice.
        new Level("corridor with turns", new Vector3(-12, 0, -12), new Vector3(12, 0, 12), 45.017f,
        [
            (new Vector3(-3, 1.5f, -5), new Vector3(26, 3, 1)),
            (new Vector3(3, 1.5f, 5), new Vector3(26, 3, 1)),
        ]),
        new Level("pillars", new Vector3(-17.5f, 0, -17.5f), new Vector3(16, 0, 17.5f), 53.142f, Pillars()),
        new Level("wall with a door", new Vector3(-10, 0, -14), new Vector3(8, 0, 13), 32.567f,
        [
            (new Vector3(-11, 1.5f, 0), new Vector3(18, 3, 1)),
            (new Vector3(10, 1.5f, 0), new Vector3(16, 3, 1)),
        ]),
    };

    private static (Vector3, Vector3)[] Pillars()
    {
        var list = new List<(Vector3, Vector3)>();
        for (var x = -15; x <= 15; x += 5)
            for (var z = -15; z <= 15; z += 5)
                list.Add((new Vector3(x + (z % 10 == 0 ? 0 : 2.5f), 1.5f, z), new Vector3(1.6f, 3, 1.6f)));
        return list.ToArray();
    }

    private static World Build(Level level)
    {
        var w = new World();
        Block(w, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        for (var i = 0; i < level.Walls.Length; i++) Block(w, level.Walls[i].Center, level.Walls[i].Size, name: "wall" + i);
        return w;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_path_stays_on_walkable_ground_clear_of_walls_and_no_longer_than_before(Level level)
    {
        var w = Build(level);
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, w.Navigation.CalculatePath(level.From, level.To, corners));
        Assert.Equal(level.From, corners[0]);
        Assert.Equal(level.To, corners[^1]);

        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            var (a, b) = (corners[i - 1], corners[i]);
            length += Vector3.Distance(a, b);
            var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.05f);
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                Assert.True(w.Navigation.IsWalkable(p), $"leg {i} of {corners.Count - 1} leaves the walkable cells at {p}");
                // A cell is walkable when its centre is a radius clear; a line may cross its edge half a cell nearer.
                foreach (var (c, size) in level.Walls)
                {
                    var gap = Vector2.Max(Vector2.Abs(new Vector2(p.X - c.X, p.Z - c.Z)) - new Vector2(size.X, size.Z) * 0.5f, Vector2.Zero).Length();
                    Assert.True(gap >= Radius - w.Navigation.CellSize * 0.5f - 0.01f, $"leg {i} passes {gap:0.00} m from a wall at {p}");
                }
            }
        }
        var straight = Vector3.Distance(level.From, level.To);
        Assert.True(length >= straight - 1e-3f);
        if (level.Walls.Length == 0) Assert.Equal(2, corners.Count);
        else Assert.True(length <= level.LengthBefore + 1e-3f, $"{length:0.000} m, longer than the {level.LengthBefore:0.000} m before");
    }
}
