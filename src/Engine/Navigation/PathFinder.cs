using System.Numerics;

namespace FourBanners.Engine;

/// <summary>Whether a planned path reaches the asked destination.</summary>
public enum PathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest point that can.</summary>
    Partial,
    /// <summary>No path: there is no walkable grid near the start.</summary>
    Invalid,
}

/// <summary>
/// A* over the walkable grid, then string pulling so the agent walks straight lines between the
/// corners that matter. All working arrays live here and are reused, so planning does not allocate
/// once they have grown to the grid's size.
/// </summary>
internal sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;
    private float[] g = [];
    private int[] parent = [];
    private int[] openStamp = [];
    private int[] closedStamp = [];
    private int stamp;
    private int[] heapItems = [];
    private float[] heapKeys = [];
    private int heapCount;
    private readonly List<int> cells = new();

    public PathStatus Plan(NavGrid grid, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var start = grid.Nearest(from, 0);
        if (start < 0) return PathStatus.Invalid;
        var region = grid.Region[start];
        var status = PathStatus.Complete;
        int gx = grid.CellX(to.X), gz = grid.CellZ(to.Z);
        var goal = grid.InBounds(gx, gz) ? grid.Index(gx, gz) : -1;
        if (goal < 0 || !grid.Walkable[goal] || grid.Region[goal] != region)
        {
            goal = grid.Nearest(to, region);
            status = PathStatus.Partial;
        }
        var end = status == PathStatus.Complete ? new Vector3(to.X, grid.Height[goal], to.Z) : grid.Center(goal);
        Search(grid, start, goal);

        // String pulling: from each corner, go straight to the farthest cell of the path still in
        // plain view. The reach is found by doubling it while the line stays clear and halving back
        // once it is blocked, so a straight run costs a few line tests of its own length rather than
        // one for every cell along it.
        var here = new Vector3(from.X, grid.FloorAt(from), from.Z);
        corners.Add(here);
        var anchor = here;
        var i = 0;
        var last = cells.Count - 1;
        while (i < last)
        {
            var next = FarthestInView(grid, anchor, i);
            if (next == last && grid.LineWalkable(anchor, end)) break;
            anchor = grid.Center(cells[next]);
            corners.Add(anchor);
            i = next;
        }
        if (Vector2.DistanceSquared(new Vector2(end.X, end.Z), new Vector2(anchor.X, anchor.Z)) > 1e-8f || corners.Count == 1)
            corners.Add(end);
        return status;
    }

    /// <summary>
    /// A cell of the path after <paramref name="from"/> that a straight line from the anchor reaches,
    /// with the next one out of view (or the path's last cell): the neighbour when nothing farther is.
    /// </summary>
    private int FarthestInView(NavGrid grid, Vector3 anchor, int from)
    {
        var last = cells.Count - 1;
        var seen = from + 1;
        var step = 1;
        var blocked = -1;
        while (seen < last)
        {
            var probe = Math.Min(seen + step, last);
            if (!grid.LineWalkable(anchor, grid.Center(cells[probe])))
            {
                blocked = probe;
                break;
            }
            seen = probe;
            step *= 2;
        }
        if (blocked < 0) return seen;
        while (blocked - seen > 1)
        {
            var mid = (seen + blocked) >> 1;
            if (grid.LineWalkable(anchor, grid.Center(cells[mid]))) seen = mid;
            else blocked = mid;
        }
        return seen;
    }

    /// <summary>Fills <see cref="cells"/> with the cells from start to goal (both in one region).</summary>
    private void Search(NavGrid grid, int start, int goal)
    {
        var n = grid.Count;
        if (g.Length < n)
        {
            g = new float[n];
            parent = new int[n];
            openStamp = new int[n];
            closedStamp = new int[n];
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        heapCount = 0;
        int goalX = grid.X(goal), goalZ = grid.Z(goal);
        g[start] = 0;
        parent[start] = -1;
        openStamp[start] = stamp;
        Push(start, Heuristic(grid.X(start), grid.Z(start), goalX, goalZ));
        while (heapCount > 0)
        {
            var cur = Pop();
            if (closedStamp[cur] == stamp) continue;
            closedStamp[cur] = stamp;
            if (cur == goal) break;
            int x = grid.X(cur), z = grid.Z(cur);
            for (var dir = 0; dir < 8; dir++)
            {
                if (!grid.Step(cur, x, z, dir, out var nb) || closedStamp[nb] == stamp) continue;
                var cost = g[cur] + (dir < 4 ? 1f : Diagonal);
                if (openStamp[nb] == stamp && cost >= g[nb]) continue;
                openStamp[nb] = stamp;
                g[nb] = cost;
                parent[nb] = cur;
                Push(nb, cost + Heuristic(grid.X(nb), grid.Z(nb), goalX, goalZ));
            }
        }
        cells.Clear();
        if (closedStamp[goal] != stamp) return;
        for (var c = goal; c >= 0; c = parent[c]) cells.Add(c);
        cells.Reverse();
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // A hair over the true distance breaks ties towards the goal, so open ground is not flooded.
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.001f;
    }

    private void Push(int item, float key)
    {
        if (heapCount == heapItems.Length)
        {
            var size = Math.Max(256, heapItems.Length * 2);
            Array.Resize(ref heapItems, size);
            Array.Resize(ref heapKeys, size);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heapKeys[p] <= key) break;
            heapItems[i] = heapItems[p];
            heapKeys[i] = heapKeys[p];
            i = p;
        }
        heapItems[i] = item;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = heapItems[0];
        var lastItem = heapItems[--heapCount];
        var lastKey = heapKeys[heapCount];
        var i = 0;
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKeys[c + 1] < heapKeys[c]) c++;
            if (heapKeys[c] >= lastKey) break;
            heapItems[i] = heapItems[c];
            heapKeys[i] = heapKeys[c];
            i = c;
        }
        heapItems[i] = lastItem;
        heapKeys[i] = lastKey;
        return top;
    }
}
