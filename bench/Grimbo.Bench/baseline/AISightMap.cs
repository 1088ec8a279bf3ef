// The unit AI as it was before its searches were made incremental, kept unchanged (apart from its
// namespace) so that the benchmarks can time the two side by side in one run.
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Bench.Baseline;

/// <summary>
/// Whom a unit can see. The search spreads the unit's sight over the cells it can walk and keeps the
/// nearest visible opponent (a hurt friend for healers); then it lays a distance map around that target
/// which the unit follows to close in. Cell values: sight cost at which the search reached the cell,
/// or after a successful search the distance from the target (999 beyond the sight).
/// </summary>
public class AISightMap : GameMap<int>
{
    public const int NOT_SEARCHED = 999;

    readonly BattleUnit mUnit;
    readonly IAIStage mEngine;
    readonly StepFill mFill = new();

    /// <summary>Nearest visible opponent of the last search, or none.</summary>
    public BattleUnit? TargetUnit { get; private set; }

    /// <summary>The last search of a hero saw somebody standing on the lord's cell.</summary>
    public bool IsSpottingGrimboSama { get; private set; }

    // Per-search state.
    int mSx0, mSy0, mLimit;
    bool mIsMapCheck, mIsHealer, mIsHero;
    int mGrimboX, mGrimboY;
    int mTargetDist;   // squared cell distance of the target
    DungeonMap? mDmap;
    GameMap<int>? mWeights;

    public AISightMap(BattleUnit unit, IAIStage eng) : base(NOT_SEARCHED, DungeonMap.DUNGEON_WIDTH, DungeonMap.DUNGEON_HEIGHT)
    {
        mUnit = unit;
        mEngine = eng;
    }

    /// <summary>
    /// Looks for the nearest visible opponent. With <paramref name="isMapCheck"/> (the player's unit
    /// selection) only the seen area is laid out and no target is taken.
    /// </summary>
    public bool searchEnemy(bool isMapCheck)
    {
        int m = mUnit.Sight;
        resetMap(NOT_SEARCHED);
        TargetUnit = null;
        IsSpottingGrimboSama = false;
        GameMath.initRandomDir();

        mSx0 = mUnit.getMapX();
        mSy0 = mUnit.getMapY();
        mLimit = m;
        mIsMapCheck = isMapCheck;
        mIsHealer = mUnit.getAtkType() == Unit.ATKTYPE_HEAL;
        mIsHero = !mUnit.getIsPlayerSide();
        mDmap = mEngine.getDungeonMap();
        mWeights = mEngine.getAIMap(mUnit.IsFlying).SightWeightMap;
        var grimbo = mEngine.getDungeon().getGrimbo();
        mGrimboX = grimbo?.getMapX() ?? -1;
        mGrimboY = grimbo?.getMapY() ?? -1;
        mTargetDist = int.MaxValue;

        Walk(mSx0, mSy0, 0);
        if (TargetUnit == null) return false;

        resetMap(NOT_SEARCHED);
        calcTargetStep(TargetUnit.getMapX(), TargetUnit.getMapY(), 0, m);
        return true;
    }

    void Walk(int x, int y, int s)
    {
        if ((uint)x >= (uint)mWidth || (uint)y >= (uint)mHeight) return;
        int i0 = x * mHeight + y;
        if (s < mMap[i0]) mMap[i0] = s;

        var c = Candidate(x, y);
        if (c != null && !mIsMapCheck && c.getIsSight() && c.isEffected(BattleUnit.EFFECT_HIDING) < 0)
        {
            if (mIsHero && x == mGrimboX && y == mGrimboY) IsSpottingGrimboSama = true;
            // Nearest by straight distance between cells; equally near ones keep the first found.
            int dx = x - mSx0, dy = y - mSy0;
            int d = dx * dx + dy * dy;
            if (TargetUnit == null || d < mTargetDist)
            {
                TargetUnit = c;
                mTargetDist = d;
            }
        }

        int cost = y == mSy0 || x == mSx0 ? 1 : mWeights!.getMap(x, y);
        int s2 = s + cost;
        if (s2 >= mLimit) return;
        for (int i = 0; i < 4; i++)
        {
            var (ddx, ddy) = GameMath.RandomDir(i);
            int nx = x + ddx, ny = y + ddy;
            // Only a cheaper arrival is worth a visit. (Entering a cell already reached at a cost between
            // this cell's and s2 can reach nothing new and lower no cost: that cell's own, cheaper walk has
            // already been everywhere this one could go. Skipping it keeps the result and the order of
            // first visits, which break ties, exactly as they are, and keeps open halls from blowing up.)
            if (getMap(nx, ny) > s2 && mDmap!.isWalkable(nx, ny, mUnit.IsFlying)) Walk(nx, ny, s2);
        }
    }

    BattleUnit? Candidate(int x, int y)
    {
        // Heroes look at the player's units, the player's units at heroes; healers at their own side.
        bool lookAtPlayers = mIsHero != mIsHealer;
        var c = lookAtPlayers ? mEngine.getPlayerMap(x, y) : mEngine.getEnemyMap(x, y);
        if (c != null && mIsHealer && c.getHp() >= c.getHpMax()) return null;
        if (c != null && c.IsSpent) return null;
        return c;
    }

    /// <summary>Distance map around the target over the cells the unit can walk, up to <paramref name="maxstep"/>.</summary>
    public void calcTargetStep(int sx, int sy, int step, int maxstep)
    {
        mFill.Fill(this, mEngine.getDungeonMap(), sx, sy, step, maxstep, mUnit.IsFlying);
    }
}
