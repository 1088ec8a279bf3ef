using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Dungeon;

namespace Grimbo.Model.Tests.AI;

/// <summary>A stage with only a dungeon map, its two path maps and hand-placed visible player units.</summary>
public sealed class MapStage : IAIMapStage
{
    public readonly DungeonMap Map;
    public readonly AIMap Walk;
    public readonly AIMap Fly;
    public readonly HashSet<(int, int)> Players = [];

    public MapStage(params string[] rows)
    {
        Map = MapFixture.Map(rows);
        Walk = new AIMap(this, false);
        Fly = new AIMap(this, true);
        Walk.CreateSightWeightMap(Map);
        Fly.CreateSightWeightMap(Map);
    }

    public DungeonMap getDungeonMap() => Map;
    public AIMap getAIMap(bool isFlying) => isFlying ? Fly : Walk;
    public bool isSightPlayerAt(int x, int y) => Players.Contains((x, y));

    /// <summary>A grid region as text: digits, letters from 10, '-' for 999 and above.</summary>
    public static string Draw(GameMap<int> m, int left, int top, int right, int bottom)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                int v = m.getMap(x, y);
                sb.Append(v >= 999 ? '-' : v < 10 ? (char)('0' + v) : (char)('a' + v - 10));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Seeds the game's dice so that the next neighbour shuffle picks order <paramref name="order"/>.</summary>
    public static void NextDirOrder(int order)
    {
        for (ulong seed = 1; ; seed++)
        {
            var probe = new RandomSource(seed);
            if ((int)(probe.Value() * 100f) % 4 == order)
            {
                GameMath.Seed(seed);
                return;
            }
        }
    }
}
