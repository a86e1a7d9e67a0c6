// The autoplay bot's way finding: a breadth-first search over the walkable cells (eight neighbours, no cutting past
// a blocked corner), then the farthest cell along the path that is still in straight view, so the bot runs in
// straight lines from corner to corner. A rule on plain values.
namespace ShutterRush.Scenes;

public static class BotPath
{
    /// <summary>The buffers of one searcher, kept between searches so a bot re-planning makes no garbage.</summary>
    public sealed class Scratch
    {
        internal int[] From = [];
        internal readonly Queue<int> Queue = new();
        internal readonly List<(int X, int Y)> Path = new();
    }

    /// <summary>Cells from start to goal, both included; empty when the goal cannot be reached.</summary>
    public static List<(int X, int Y)> Find(bool[] walkable, int width, int height, (int X, int Y) start, (int X, int Y) goal) =>
        new(Find(walkable, width, height, start, goal, new Scratch()));

    /// <summary>As above, in <paramref name="scratch"/>'s buffers: the list returned is its own, valid until its next search.</summary>
    public static List<(int X, int Y)> Find(bool[] walkable, int width, int height, (int X, int Y) start, (int X, int Y) goal, Scratch scratch)
    {
        var path = scratch.Path;
        path.Clear();
        if (!Inside(start, width, height) || !Inside(goal, width, height)) return path;
        if (scratch.From.Length < width * height)
        {
            // Room for a search and a path across the whole grid, made with the grid rather than grown on the way.
            scratch.From = new int[width * height];
            scratch.Queue.EnsureCapacity(width * height);
            scratch.Path.EnsureCapacity(width * height);
        }
        var from = scratch.From;
        Array.Fill(from, -1, 0, width * height);
        int s = start.X + start.Y * width, g = goal.X + goal.Y * width;
        var queue = scratch.Queue;
        queue.Clear();
        queue.Enqueue(s);
        from[s] = s;
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (c == g) break;
            int cx = c % width, cy = c / width;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int n = nx + ny * width;
                    if (from[n] >= 0 || !walkable[n]) continue;
                    if (dx != 0 && dy != 0 && (!walkable[cx + dx + cy * width] || !walkable[cx + (cy + dy) * width])) continue;
                    from[n] = c;
                    queue.Enqueue(n);
                }
        }
        if (from[g] < 0) return path;
        for (int c = g; ; c = from[c])
        {
            path.Add((c % width, c / width));
            if (c == s) break;
        }
        path.Reverse();
        return path;
    }

    /// <summary>The index of the farthest path cell reachable from the first in a straight line over walkable cells.</summary>
    public static int FarthestInView(bool[] walkable, int width, IReadOnlyList<(int X, int Y)> path)
    {
        if (path.Count == 0) return -1;
        int best = 0;
        for (int i = 1; i < path.Count; i++)
            if (Clear(walkable, width, path[0], path[i])) best = i;
            else break;
        return best;
    }

    private static bool Clear(bool[] walkable, int width, (int X, int Y) a, (int X, int Y) b)
    {
        int steps = Math.Max(Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y)) * 2;
        for (int k = 0; k <= steps; k++)
        {
            float t = steps == 0 ? 0f : k / (float)steps;
            // Sample the corners of a thin band around the line, so the view does not squeeze past a wall's corner.
            for (int side = 0; side < 2; side++)
            {
                float o = side == 0 ? -0.35f : 0.35f;
                int x = (int)MathF.Floor(a.X + 0.5f + (b.X - a.X) * t + o), y = (int)MathF.Floor(a.Y + 0.5f + (b.Y - a.Y) * t + o);
                int x2 = (int)MathF.Floor(a.X + 0.5f + (b.X - a.X) * t - o);
                if (!Walkable(walkable, width, x, y) || !Walkable(walkable, width, x2, y)) return false;
            }
        }
        return true;
    }

    private static bool Walkable(bool[] walkable, int width, int x, int y)
    {
        int i = x + y * width;
        return x >= 0 && x < width && i >= 0 && i < walkable.Length && walkable[i];
    }

    private static bool Inside((int X, int Y) c, int width, int height) => c.X >= 0 && c.Y >= 0 && c.X < width && c.Y < height;
}
