using Grimbo.Model.Core;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.AI;

/// <summary>
/// Breadth-first distance fill over walkable cells. Each owner keeps one so that the queue is
/// allocated once and reused by every fill (they run for many units every sub-step).
/// </summary>
internal sealed class StepFill
{
    const int W = DungeonMap.DUNGEON_WIDTH;
    const int H = DungeonMap.DUNGEON_HEIGHT;

    // Every cell is queued at most once: a queued cell already holds its final distance.
    readonly int[] mQueue = new int[W * H];

    // Cells the last fill wrote (the start cell and every queued one: the queue's first mWritten entries).
    int mWritten;

    /// <summary>The cells (index x * height + y) the last fill wrote, in the order it wrote them.</summary>
    public ReadOnlySpan<int> Written => mQueue.AsSpan(0, mWritten);

    /// <summary>
    /// Puts <paramref name="value"/> back into every cell the last fill wrote. On a map that held
    /// <paramref name="value"/> everywhere before that fill this is a full reset at the cost of the fill.
    /// </summary>
    public void Unfill(GameMap<int> map, int value)
    {
        for (int i = 0; i < mWritten; i++)
        {
            int c = mQueue[i];
            map.setMap(value, c / H, c % H);
        }
        mWritten = 0;
    }

    /// <summary>
    /// The start cell gets <paramref name="start"/> (written even if it is blocked, as long as it is on the grid); every other
    /// cell whose walking distance d from the start makes start + d below <paramref name="limit"/> gets start + d; the rest
    /// keep the value they had, which callers reset first.
    /// </summary>
    public void Fill(GameMap<int> map, DungeonMap dmap, int sx, int sy, int start, int limit, bool isFlying)
    {
        mWritten = 0;
        if ((uint)sx >= W || (uint)sy >= H) return;
        map.setMap(start, sx, sy);
        int head = 0, tail = 0;
        mQueue[tail++] = sx * H + sy;
        while (head < tail)
        {
            int c = mQueue[head++];
            int x = c / H, y = c % H;
            int step = map.getMap(x, y) + 1;
            if (step >= limit) continue;
            // Right, down, left, up: the order does not change the distances, only the queue's.
            Visit(map, dmap, x + 1, y, step, isFlying, ref tail);
            Visit(map, dmap, x, y + 1, step, isFlying, ref tail);
            Visit(map, dmap, x - 1, y, step, isFlying, ref tail);
            Visit(map, dmap, x, y - 1, step, isFlying, ref tail);
        }
        mWritten = tail;
    }

    void Visit(GameMap<int> map, DungeonMap dmap, int x, int y, int step, bool isFlying, ref int tail)
    {
        if (!dmap.isWalkable(x, y, isFlying)) return;
        if (map.getMap(x, y) <= step) return;
        map.setMap(step, x, y);
        mQueue[tail++] = x * H + y;
    }
}
