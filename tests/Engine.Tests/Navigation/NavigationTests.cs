/*
 * Exercises path planning on a walkability grid and the agents that follow the planned paths.
 * Arena builds a level that several tests share, and Agent puts a NavMeshAgent into it. A test
 * then either queries World.Navigation directly or sets a destination, steps the world and reads
 * the agent's position and path state. Planning happens in a world step, so at least one step must
 * come between SetDestination and a check of the resulting path. The expected distances come from
 * the block sizes plus an agent radius of 0.5.
 */
using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Physics.PhysicsFixture;

namespace FourBanners.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 × 20 floor with a wall across the middle: x in −0.5…0.5, z in −4…4.</summary>
    private static World Arena()
    {
        // Blocks are given by centre and full size. The floor spans y from −1 to 0, so ground
        // level is y = 0, and the wall stands on it from 0 to 3.
        var w = new World();
        Block(w, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        Block(w, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 8), name: "wall");
        return w;
    }

    /// <summary>
    /// The default speed of 4 is also the figure behind the per-frame distance limit in the walking
    /// test, so change both together.
    /// </summary>
    private static NavMeshAgent Agent(World w, Vector3 at, float speed = 4f)
    {
        var go = w.Create("creep");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        return agent;
    }

    /// <summary>True when a point on the ground plane is closer to the wall than the agent radius.</summary>
    private static bool TooCloseToWall(Vector3 p, float radius = 0.5f) =>
        MathF.Abs(p.X) < 0.5f + radius - 0.05f && MathF.Abs(p.Z) < 4f + radius - 0.05f;

    [Fact]
    public void A_path_goes_around_an_obstacle_in_a_few_straight_legs()
    {
        var w = Arena();
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, w.Navigation.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners));

        Assert.Equal(new Vector3(-5, 0, 0), corners[0]);
        Assert.Equal(new Vector3(5, 0, 0), corners[^1]);
        // The direct line runs through the wall, so at least one bend must lie between start and
        // end, hence three corners or more. The upper limit of five fails a path that still
        // follows the grid cell by cell.
        Assert.InRange(corners.Count, 3, 5);
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
            for (var s = 0f; s <= 1f; s += 0.02f)
                Assert.False(TooCloseToWall(Vector3.Lerp(corners[i - 1], corners[i], s)), $"leg {i} cuts the wall");
        }
        // Around the end of the wall (4.5 m out with the radius): a little more than 2 × √(5² + 4.5²).
        Assert.InRange(length, 13.4f, 15f);
    }

    [Fact]
    public void The_grid_keeps_agents_their_radius_away_from_obstacles()
    {
        var w = Arena();
        // The wall's face is at x = 0.5. A point at 0.8 is only 0.3 away from it, less than the
        // radius, while 1.3 is 0.8 away and therefore free.
        Assert.False(w.Navigation.IsWalkable(new Vector3(0.8f, 0, 0)));
        Assert.True(w.Navigation.IsWalkable(new Vector3(1.3f, 0, 0)));
        Assert.False(w.Navigation.IsWalkable(new Vector3(30, 0, 0))); // off the floor
        // A point inside the wall at floor height comes out beside the wall, not on its top.
        Assert.True(w.Navigation.SamplePosition(new Vector3(0.2f, 0, 0), 2f, out var near));
        Assert.Equal(0f, near.Y);
        // Clear ground starts at x = 1, the face at 0.5 plus the radius. The margin up to 1.3
        // leaves room for the answer being a grid cell rather than the exact edge.
        Assert.InRange(near.X, 1f, 1.3f);
        // From x = 0.2 the nearest clear ground is 0.8 away, so a search limited to 0.5 has to
        // fail where the search of 2 succeeded.
        Assert.False(w.Navigation.SamplePosition(new Vector3(0.2f, 0, 0), 0.5f, out _));
    }

    [Fact]
    public void An_agent_walks_around_the_wall_at_its_speed_and_stops_within_its_stopping_distance()
    {
        var w = Arena();
        var agent = Agent(w, new Vector3(-5, 0, 1));
        agent.StoppingDistance = 1f;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 1)));
        // SetDestination accepts the request without planning it; the path appears in the next
        // step, which clears PathPending.
        Assert.True(agent.PathPending);

        w.Step(Frame);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // The target is 10 m away in a straight line, so a value of at least 12 shows that the
        // distance is measured along the path around the wall.
        Assert.InRange(agent.RemainingDistance, 12f, 16f);

        var last = agent.Transform.Position;
        for (var i = 0; i < 300; i++)
        {
            w.Step(Frame);
            var p = agent.Transform.Position;
            Assert.False(TooCloseToWall(p), $"walked into the wall at {p}");
            // No frame may move the agent further than its speed allows, even where it turns a
            // corner. The small extra absorbs float rounding.
            Assert.True(Vector3.Distance(p, last) <= 4f * Frame + 1e-4f);
            last = p;
        }
        var left = Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 1));
        Assert.InRange(left, 0.95f, 1.05f);
        Assert.InRange(agent.RemainingDistance, 0.95f, 1.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("disabled")]
    [InlineData("speed 0")]
    public void An_agent_that_is_stopped_disabled_or_without_speed_does_not_move(string how)
    {
        var w = Arena();
        // At z = 6 the way is clear: the wall ends at z = 4 and its radius margin at 4.5. The
        // agent walks straight along x, which keeps the final check on X alone meaningful.
        var agent = Agent(w, new Vector3(-5, 0, 6));
        agent.SetDestination(new Vector3(5, 0, 6));
        w.StepFrames(10);
        var held = agent.Transform.Position;
        // Proves that the agent was already walking, so that standing still afterwards is the
        // effect of the switch below and not of a path that never started.
        Assert.True(held.X > -5);

        switch (how)
        {
            case "stopped": agent.IsStopped = true; break;
            case "disabled": agent.Enabled = false; break;
            default: agent.Speed = 0; break;
        }
        w.StepFrames(60);
        Assert.Equal(held, agent.Transform.Position);
        if (how == "disabled") Assert.False(agent.SetDestination(new Vector3(-5, 0, 6)));

        // Back on: a stopped agent resumes its path; a re-enabled one needs a new destination.
        agent.IsStopped = false;
        agent.Enabled = true;
        agent.Speed = 4;
        // Disabling drops the path, whereas IsStopped and a speed of 0 keep it. Only the disabled
        // case has to set its destination again.
        if (how == "disabled")
        {
            Assert.False(agent.HasPath);
            agent.SetDestination(new Vector3(5, 0, 6));
        }
        w.StepFrames(240);
        Assert.Equal(5f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void An_unreachable_destination_gives_the_nearest_reachable_point()
    {
        var w = Arena();
        // A closed pen in one corner: its inside is walkable but cut off.
        Block(w, new Vector3(7, 1, 5), new Vector3(6, 2, 0.4f), name: "pen south");
        // Together the four walls enclose x from 4.4 to 9.6 and z from 5.2 to 9.6. Less the
        // radius, that leaves walkable cells inside, so the target is valid ground that no path
        // reaches.
        Block(w, new Vector3(7, 1, 9.8f), new Vector3(6, 2, 0.4f), name: "pen north");
        Block(w, new Vector3(4.2f, 1, 7.4f), new Vector3(0.4f, 2, 5.2f), name: "pen west");
        Block(w, new Vector3(9.8f, 1, 7.4f), new Vector3(0.4f, 2, 5.2f), name: "pen east");
        w.Navigation.Bake();

        var agent = Agent(w, new Vector3(-5, 0, -5));
        // From (7, 7.5) the nearest ground outside is south, at z = 4.3, 3.2 away. West of the pen
        // it is x = 3.5, which is 3.5 away, and the north and east walls end at the floor's edge.
        agent.SetDestination(new Vector3(7, 0, 7.5f));
        w.Step(Frame);
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        // The nearest cell outside the pen's south wall, its face at z = 4.8, radius 0.5.
        Assert.InRange(agent.Destination.Z, 3.5f, 4.31f);
        Assert.InRange(agent.Destination.X, 6f, 8f);

        w.StepFrames(600);
        // Destination now holds the substitute point, not the requested one, so the agent counts
        // as arrived with nothing remaining.
        Assert.True(Vector3.Distance(agent.Transform.Position, agent.Destination) < 0.01f);
        Assert.Equal(0f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Reset_path_and_warp_leave_the_agent_standing()
    {
        var w = Arena();
        var agent = Agent(w, new Vector3(-5, 0, 6));
        agent.SetDestination(new Vector3(5, 0, 6));
        w.StepFrames(5);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        var held = agent.Transform.Position;
        w.StepFrames(30);
        Assert.Equal(held, agent.Transform.Position);

        agent.SetDestination(new Vector3(5, 0, 6));
        w.StepFrames(2);
        // Warp has to drop the path as well as move the agent; with the path kept, the 30 frames
        // that follow would walk it away from the new spot.
        agent.Warp(new Vector3(-8, 0, -8));
        w.StepFrames(30);
        Assert.Equal(new Vector3(-8, 0, -8), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_scene_load_bakes_its_own_grid()
    {
        var w = new World();
        w.Scenes.Add(0, "Open", world => Block(world, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor"));
        w.Scenes.Add(1, "Walled", world =>
        {
            Block(world, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
            Block(world, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 8), name: "wall");
        });
        var corners = new List<Vector3>();
        w.Scenes.Load("Open");
        w.Navigation.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners);
        Assert.Equal(2, corners.Count);

        w.Scenes.Load("Walled");
        // Loading a scene discards the previous grid. The query below bakes the new one on demand,
        // as no test code calls Bake here.
        Assert.False(w.Navigation.IsBaked);
        w.Navigation.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners);
        Assert.True(corners.Count > 2);
    }

    [Fact]
    public void An_agent_climbs_a_low_step_but_a_high_ledge_is_a_wall()
    {
        var w = new World();
        Block(w, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        // The step's top is at y = 0.3 and it begins at x = 3. The ledge's top is at 1.5 and its
        // near face is at x = −3.
        Block(w, new Vector3(5, 0.15f, 0), new Vector3(4, 0.3f, 20), name: "step");
        Block(w, new Vector3(-5, 0.75f, 0), new Vector3(4, 1.5f, 20), name: "ledge");
        var corners = new List<Vector3>();

        Assert.Equal(PathStatus.Complete, w.Navigation.CalculatePath(Vector3.Zero, new Vector3(5, 0, 0), corners));
        // The target was given at y = 0, inside the step; the last corner is lifted to the surface
        // on top.
        Assert.Equal(0.3f, corners[^1].Y, 3);
        Assert.Equal(PathStatus.Partial, w.Navigation.CalculatePath(Vector3.Zero, new Vector3(-5, 0, 0), corners));
        Assert.True(corners[^1].X > -3f);
    }

    [Fact]
    public void A_level_too_large_for_the_grid_is_refused_with_its_size()
    {
        var w = new World();
        Block(w, Vector3.Zero, new Vector3(5000, 1, 5000), name: "huge");
        var e = Assert.Throws<InvalidOperationException>(() => w.Navigation.Bake());
        Assert.Contains("cell size", e.Message);
    }
}
