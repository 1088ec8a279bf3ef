/*
 * Checks the AI's sight search against a small recursive reference walk on random dungeons.
 * PlainWalk fills its own cost map and picks a target; the test then runs the monster's SightMap
 * on the same world and compares the two. Neighbour order decides ties and is shared static state,
 * so MapStage.NextDirOrder gets the same number before each of the walks.
 */
using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.AI;

/// <summary>
/// The sight search skips visits that cannot find anything new. This checks it against the plain
/// depth-first walk (every neighbour whose cost is above this cell's arrival cost is visited again)
/// on random dungeons: same costs, same target, same tie-breaks.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class SightWalkTests
{
    sealed class PlainWalk(AIWorld w, BattleUnit unit)
    {
        /// <summary>
        /// 999 marks a cell not reached yet. Real arrival costs stay below the unit's Sight, so the
        /// first visit lowers it.
        /// </summary>
        public readonly GameMap<int> Map = new(999, 27, 45);
        public BattleUnit? Target;
        int mBest, mSx, mSy;

        public void Run()
        {
            GameMath.initRandomDir();
            mSx = unit.getMapX();
            mSy = unit.getMapY();
            Walk(mSx, mSy, 0);
        }

        /// <summary>
        /// s is the cost of arriving here. The neighbour test below compares with s, not s2, so
        /// equal routes are walked again: at s = 3 and cost 1, a neighbour already holding 4 passes
        /// because 4 &gt; 3. The map keeps the lower cost on such repeats.
        /// </summary>
        void Walk(int x, int y, int s)
        {
            if (x < 0 || y < 0 || x >= 27 || y >= 45) return;
            if (s < Map.getMap(x, y)) Map.setMap(s, x, y);
            var c = w.getEnemyMap(x, y);
            if (c != null && c.getIsSight() && c.isEffected(BattleUnit.EFFECT_HIDING) < 0)
            {
                int d = (x - mSx) * (x - mSx) + (y - mSy) * (y - mSy);
                // Strictly nearer only, so among heroes at equal distance the first one visited
                // stays the target.
                if (Target == null || d < mBest)
                {
                    Target = c;
                    mBest = d;
                }
            }
            // The cost is charged for leaving this cell: 1 on the unit's own row or column, the
            // weight map's value elsewhere.
            int cost = y == mSy || x == mSx ? 1 : w.Walk.SightWeightMap.getMap(x, y);
            int s2 = s + cost;
            // With Sight 5, a straight line ends four cells away: leaving the cell at cost 4 gives
            // 5, which stops.
            if (s2 >= unit.Sight) return;
            for (int i = 0; i < 4; i++)
            {
                var (dx, dy) = GameMath.RandomDir(i);
                if (w.Map.isWalkable(x + dx, y + dy, false) && Map.getMap(x + dx, y + dy) > s) Walk(x + dx, y + dy, s2);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sight_search_matches_the_plain_walk_on_random_dungeons(int seed)
    {
        var dice = new RandomSource((ulong)seed);
        for (int round = 0; round < 12; round++)
        {
            var rows = new string?[16];
            for (int y = 1; y < 16; y++)
            {
                var row = new char[27];
                for (int x = 0; x < 27; x++)
                    row[x] = x > 0 && x < 26 && dice.Value() < 0.62f ? (dice.Value() < 0.08f ? 'o' : '.') : '#';
                rows[y] = new string(row);
            }
            int sight = 5 + (int)(dice.Value() * 5);
            var w = AIWorld.On(rows, d => d.Set(Unit.MONSTER, 1, new Kind { Sight = sight }));
            var open = new List<(int, int)>();
            for (int y = 1; y < 16; y++)
                for (int x = 1; x < 26; x++)
                    if (w.Map.isWalkable(x, y, false)) open.Add((x, y));
            (int X, int Y) Pick() => open[(int)(dice.Value() * (open.Count - 1))];
            var (mx, my) = Pick();
            var m = w.Place(Unit.MONSTER, 1, mx, my);
            for (int k = 0; k < 3; k++)
            {
                var (hx, hy) = Pick();
                w.HeroAt(0, hx, hy);
            }
            // Pairs at the same straight distance, so that the walk order has ties to break.
            for (int k = 0; k < 4; k++)
            {
                int dx = (int)(dice.Value() * 7) - 3, dy = (int)(dice.Value() * 7) - 3;
                // Quarter turns keep the distance: an offset of (2, 1) also gives (-1, 2) and (1,
                // -2), each 5 when squared and summed.
                foreach (var (hx, hy) in new[] { (mx + dx, my + dy), (mx - dy, my + dx), (mx + dy, my - dx) })
                    if (w.Map.isWalkable(hx, hy, false) && (hx, hy) != (mx, my)) w.HeroAt(0, hx, hy);
            }
            var ai = AIWorld.AI(m);
            for (int order = 0; order < 4; order++)
            {
                var plain = new PlainWalk(w, m);
                MapStage.NextDirOrder(order);
                plain.Run();
                MapStage.NextDirOrder(order);
                bool found = ai.SightMap.searchEnemy(false);
                Assert.Same(plain.Target, ai.SightMap.TargetUnit);
                // When a target is found, only the target is compared here; the whole map must
                // match if the search came up empty.
                if (!found) Assert.Equal(plain.Map.Cells.ToArray(), ai.SightMap.Cells.ToArray());
                // The display run lays out the whole walk even with heroes in sight.
                MapStage.NextDirOrder(order);
                ai.SightMap.searchEnemy(true);
                Assert.Equal(plain.Map.Cells.ToArray(), ai.SightMap.Cells.ToArray());
            }
        }
    }
}
