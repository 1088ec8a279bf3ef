// The unit AI as it was before its searches were made incremental, kept unchanged (apart from its
// namespace) so that the benchmarks can time the two side by side in one run.
using Grimbo.Model.Core;
using Grimbo.Model.Dungeon;

namespace Grimbo.Bench.Baseline;

/// <summary>
/// What the heroes know of the dungeon, shared by every hero of the battle: cells in sight now, cells
/// seen before, and cells nobody has seen yet (which is where heroes go next).
/// </summary>
public class AIHeroMap : GameMap<int>
{
    public const int AIMAP_SIGHT = 1;
    public const int AIMAP_UNKNOWN = 2;
    public const int AIMAP_KNOWN = 3;

    /// <summary>Expansion budget of one search walk or sight update.</summary>
    public const int SAFETY_COUNT = 9999;

    const int NOT_SEARCHED = 9999;

    // Each wider search is tried only when the narrower one found nothing.
    static readonly int[] SearchLimits = [16, 32, 64];

    readonly IAIMapStage mEng;
    int mSafetyCounter;
    bool mIsSafetyExit;

    // Per-search state, reused by every call.
    readonly GameMap<int> mSearchMap;
    readonly MapPoint mTarget = new(-1, -1);
    int mLimit;
    bool mIsFlying;
    DungeonMap? mDmap;
    GameMap<int>? mWeights;
    int mCenterX, mCenterY, mSightLimit;

    public AIHeroMap(int w, int h, IAIMapStage eng) : base(AIMAP_UNKNOWN, w, h)
    {
        mEng = eng;
        mSearchMap = new GameMap<int>(NOT_SEARCHED, w, h);
    }

    /// <summary>The search map of the last exploration search (steps from the searching hero; 9999 unsearched).</summary>
    public GameMap<int> SearchMap => mSearchMap;

    /// <summary>Marks what <paramref name="unit"/> sees from (<paramref name="x0"/>, <paramref name="y0"/>).</summary>
    public void updateSightMap(Grimbo.Model.Units.BattleUnit unit, int x0, int y0) =>
        updateSightMap(unit.Sight, unit.IsFlying, unit.getMapX(), unit.getMapY(), x0, y0);

    /// <summary>
    /// Marks what a hero standing on (<paramref name="x0"/>, <paramref name="y0"/>) sees. Cells in sight
    /// before become known; sight spreads over roads and holes, straight lines through the hero's
    /// own row and column costing 1 per cell and other cells their sight weight.
    /// </summary>
    /// <param name="sight">The hero's sight (its record's, more while alert).</param>
    /// <param name="isFlying">Whose sight weights apply: the flyers' or the walkers' path map.</param>
    /// <param name="ux">The hero's current cell (its row and column see straight).</param>
    public void updateSightMap(int sight, bool isFlying, int ux, int uy, int x0, int y0)
    {
        for (int i = 0; i < mMap.Length; i++)
            if (mMap[i] == AIMAP_SIGHT) mMap[i] = AIMAP_KNOWN;
        mSafetyCounter = 0;
        mIsSafetyExit = false;
        mDmap = mEng.getDungeonMap();
        mWeights = mEng.getAIMap(isFlying).SightWeightMap;
        mCenterX = ux;
        mCenterY = uy;
        mSightLimit = sight;
        MarkSight(x0, y0, 0);
    }

    // Depth first in a fixed order: a cell is marked once and never re-entered, so what is marked
    // depends on this order and is not a true cost circle.
    void MarkSight(int x, int y, int s)
    {
        if ((uint)x >= (uint)mWidth || (uint)y >= (uint)mHeight) return;
        mMap[x * mHeight + y] = AIMAP_SIGHT;
        int w = x == mCenterX || y == mCenterY ? 1 : mWeights!.getMap(x, y);
        s += w;
        if (s >= mSightLimit) return;
        if (!CountExpansion()) return;
        TryMark(x + 1, y, s);
        TryMark(x, y + 1, s);
        TryMark(x - 1, y, s);
        TryMark(x, y - 1, s);
    }

    void TryMark(int x, int y, int s)
    {
        if (!mDmap!.isAttackableMap(x, y)) return;
        if (getMap(x, y) == AIMAP_SIGHT) return;
        MarkSight(x, y, s);
    }

    /// <summary>
    /// The nearest cell worth exploring from (<paramref name="sx"/>, <paramref name="sy"/>): an unknown
    /// cell or a visible player unit, searched within 16 steps, then 32, then 64. Ties go to the cell
    /// first reached in a freshly shuffled neighbour order. (−1, −1) when there is none.
    /// The point is reused by the next search: copy what you keep.
    /// </summary>
    public MapPoint searchUnKnownMap(int sx, int sy, bool isFlying)
    {
        GameMath.initRandomDir();
        BeginSearch(isFlying);
        foreach (int limit in SearchLimits)
        {
            mSearchMap.resetMap(NOT_SEARCHED);
            mSafetyCounter = 0;
            mIsSafetyExit = false;
            mLimit = limit;
            Search(sx, sy, 0);
            if (mTarget.mX != -1) break;
        }
        return mTarget;
    }

    /// <summary>As <see cref="searchUnKnownMap"/> with no distance limit and the neighbour order of the last shuffle.</summary>
    public MapPoint searchUnKnownMap_Entrance(int sx, int sy, bool isFlying)
    {
        BeginSearch(isFlying);
        mSearchMap.resetMap(NOT_SEARCHED);
        mSafetyCounter = 0;
        mIsSafetyExit = false;
        mLimit = SAFETY_COUNT;
        Search(sx, sy, 0);
        return mTarget;
    }

    void BeginSearch(bool isFlying)
    {
        mTarget.setPoint(-1, -1);
        mTarget.setStep(NOT_SEARCHED);
        mIsFlying = isFlying;
        mDmap = mEng.getDungeonMap();
    }

    void Search(int x, int y, int s)
    {
        if ((uint)x >= (uint)mWidth || (uint)y >= (uint)mHeight) return;
        mSearchMap.setMap(s, x, y);
        if (s < mTarget.mStep && (getMap(x, y) == AIMAP_UNKNOWN || mEng.isSightPlayerAt(x, y)))
        {
            mTarget.setPoint(x, y);
            mTarget.setStep(s);
        }
        if (mTarget.mStep < s || s + 1 >= mLimit) return;
        if (!CountExpansion()) return;
        for (int i = 0; i < 4; i++)
        {
            var (dx, dy) = GameMath.RandomDir(i);
            int nx = x + dx, ny = y + dy;
            if (mDmap!.isWalkable(nx, ny, mIsFlying) && s + 1 < mSearchMap.getMap(nx, ny)) Search(nx, ny, s + 1);
        }
    }

    /// <summary>Counts one expansion; false once the budget is spent (logged once per walk).</summary>
    bool CountExpansion()
    {
        mSafetyCounter++;
        if (mSafetyCounter <= SAFETY_COUNT) return true;
        if (!mIsSafetyExit)
        {
            mIsSafetyExit = true;
            AIMap.SafetyExit();
        }
        return false;
    }
}
