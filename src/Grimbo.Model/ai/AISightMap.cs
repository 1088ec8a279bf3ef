using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.AI;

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

    // The cells the last search wrote (its walk's, or its target fill's): the next search puts back just
    // these. Only the searches write this map, and Clear wipes it whole.
    readonly int[] mTouched = new int[DungeonMap.DUNGEON_WIDTH * DungeonMap.DUNGEON_HEIGHT];
    int mTouchedCount;
    bool mTouchedLost;   // a fill over cells not put back first wrote more than the list holds: reset whole

    // What the last search saw when it found nobody. A search from the same cell with the same sight over
    // the same map walks exactly the same cells to the same costs; if nobody stands on any of them it finds
    // nobody again, whatever the neighbour order, so the walk it would make is the map already here.
    bool mQuietValid;
    int mQuietX, mQuietY, mQuietLimit, mQuietMapRevision, mQuietWeightRevision;
    bool mQuietHealer, mQuietHero;
    AIMap? mQuietAIMap;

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
        TargetUnit = null;
        IsSpottingGrimboSama = false;
        GameMath.initRandomDir();   // drawn even when the walk is spared: the random sequence stays the same

        mSx0 = mUnit.getMapX();
        mSy0 = mUnit.getMapY();
        mLimit = m;
        mIsMapCheck = isMapCheck;
        mIsHealer = mUnit.getAtkType() == Unit.ATKTYPE_HEAL;
        mIsHero = !mUnit.getIsPlayerSide();
        mDmap = mEngine.getDungeonMap();
        var aiMap = mEngine.getAIMap(mUnit.IsFlying);
        mWeights = aiMap.SightWeightMap;

        if (!isMapCheck && IsStillQuiet(aiMap)) return false;

        var grimbo = mEngine.getDungeon().getGrimbo();
        mGrimboX = grimbo?.getMapX() ?? -1;
        mGrimboY = grimbo?.getMapY() ?? -1;
        mTargetDist = int.MaxValue;

        ClearTouched();
        mQuietValid = false;
        Walk(mSx0, mSy0, 0);
        if (TargetUnit == null)
        {
            if (!isMapCheck) RememberQuiet(aiMap);
            return false;
        }

        ClearTouched();
        calcTargetStep(TargetUnit.getMapX(), TargetUnit.getMapY(), 0, m);
        return true;
    }

    /// <summary>Empties the map and forgets the last search.</summary>
    public void Clear()
    {
        resetMap(NOT_SEARCHED);
        mTouchedCount = 0;
        mTouchedLost = false;
        mQuietValid = false;
        TargetUnit = null;
        IsSpottingGrimboSama = false;
    }

    void ClearTouched()
    {
        if (mTouchedLost) resetMap(NOT_SEARCHED);
        else for (int i = 0; i < mTouchedCount; i++) mMap[mTouched[i]] = NOT_SEARCHED;
        mTouchedCount = 0;
        mTouchedLost = false;
    }

    void RememberQuiet(AIMap aiMap)
    {
        mQuietValid = true;
        mQuietX = mSx0;
        mQuietY = mSy0;
        mQuietLimit = mLimit;
        mQuietHealer = mIsHealer;
        mQuietHero = mIsHero;
        mQuietAIMap = aiMap;
        mQuietMapRevision = mDmap!.Revision;
        mQuietWeightRevision = aiMap.SightWeightRevision;
    }

    /// <summary>The last search found nobody, its inputs are the same and nobody stands on the cells it walked.</summary>
    bool IsStillQuiet(AIMap aiMap)
    {
        if (!mQuietValid || mQuietX != mSx0 || mQuietY != mSy0 || mQuietLimit != mLimit
            || mQuietHealer != mIsHealer || mQuietHero != mIsHero || mQuietAIMap != aiMap
            || mQuietMapRevision != mDmap!.Revision || mQuietWeightRevision != aiMap.SightWeightRevision)
            return false;
        bool lookAtPlayers = mIsHero != mIsHealer;
        for (int i = 0; i < mTouchedCount; i++)
        {
            int c = mTouched[i];
            int x = c / DungeonMap.DUNGEON_HEIGHT, y = c % DungeonMap.DUNGEON_HEIGHT;
            if ((lookAtPlayers ? mEngine.getPlayerMap(x, y) : mEngine.getEnemyMap(x, y)) != null) return false;
        }
        return true;
    }

    void Walk(int x, int y, int s)
    {
        if ((uint)x >= (uint)mWidth || (uint)y >= (uint)mHeight) return;
        int i0 = x * mHeight + y;
        int old = mMap[i0];
        if (s < old)
        {
            if (old == NOT_SEARCHED) mTouched[mTouchedCount++] = i0;
            mMap[i0] = s;
        }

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
        // The fill adds to what is there: its cells join the ones to put back.
        foreach (int c in mFill.Written)
        {
            if (mTouchedCount < mTouched.Length) mTouched[mTouchedCount++] = c;
            else mTouchedLost = true;
        }
        mQuietValid = false;
    }
}
