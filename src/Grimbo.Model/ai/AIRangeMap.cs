using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.AI;

/// <summary>
/// Whom a unit can hit from where it stands, and in which direction. Melee units check contact over
/// the unit lists; the rest walk the grid from their cell: straight-line attackers along the four axes
/// until a wall, point attackers and healers around corners, clairvoyants through walls.
/// Cell values: the range step at which the walk reached the cell.
/// </summary>
public class AIRangeMap : GameMap<int>
{
    public const int NOT_SEARCHED = 999;

    /// <summary>Contact reach in world units (a little over one cell).</summary>
    const float MELEE_REACH = 38.4f;

    readonly BattleUnit mUnit;
    readonly IAIStage mEngine;

    /// <summary><c>BattleUnit.DIR_*</c> toward the target in reach, or −1.</summary>
    public int AttackDir { get; private set; } = -1;

    /// <summary>The unit found by the last check; kept even when it turned out to be beyond reach.</summary>
    public BattleUnit? AttackTarget { get; private set; }

    // The cells the last check wrote; the next one puts back just these (only the walk writes here).
    readonly int[] mTouched = new int[DungeonMap.DUNGEON_WIDTH * DungeonMap.DUNGEON_HEIGHT];
    int mTouchedCount;

    // Per-check state.
    bool mIsHealer, mIsHero, mIsLine, mIsPoint, mClairvoyant;
    DungeonMap? mDmap;

    public AIRangeMap(BattleUnit unit, IAIStage eng) : base(NOT_SEARCHED, DungeonMap.DUNGEON_WIDTH, DungeonMap.DUNGEON_HEIGHT)
    {
        mUnit = unit;
        mEngine = eng;
    }

    internal void Clear()
    {
        resetMap(NOT_SEARCHED);
        mTouchedCount = 0;
        AttackTarget = null;
        AttackDir = -1;
    }

    /// <summary>
    /// True when a target is in reach; sets <see cref="AttackTarget"/> and <see cref="AttackDir"/>.
    /// With <paramref name="isMapCheck"/> (the player's unit selection) only the reach is laid out.
    /// </summary>
    public bool isAttackRanged(bool isMapCheck)
    {
        GameMath.initRandomDir();
        AttackTarget = null;
        for (int i = 0; i < mTouchedCount; i++) mMap[mTouched[i]] = NOT_SEARCHED;
        mTouchedCount = 0;

        int r = mUnit.getAtkRange();
        int type = mUnit.getAtkType();
        mIsHealer = type == Unit.ATKTYPE_HEAL;
        mIsHero = !mUnit.getIsPlayerSide();
        mIsLine = !mIsHealer && type is Unit.ATKTYPE_RANGED or Unit.ATKTYPE_LINE_POINT or Unit.ATKTYPE_LINE_AREA;
        mIsPoint = type is Unit.ATKTYPE_POINT or Unit.ATKTYPE_HEAL;
        mClairvoyant = mUnit.isLearningSkill(Skill.SK_CLAIRVOYANCE);
        mDmap = mEngine.getDungeonMap();

        if (!isMapCheck && (mUnit.IsZombied || r <= 1) && type != Unit.ATKTYPE_LINE_POINT) meleeCheck(r);

        if (AttackTarget == null)
        {
            int cx = mUnit.getMapX(), cy = mUnit.getMapY();
            if (mIsPoint)
            {
                AttackTarget = rangedCheck(cx, cy, 0, r, mUnit.getDir(), isMapCheck);
            }
            else
            {
                for (int dir = BattleUnit.DIR_UP; dir <= BattleUnit.DIR_RIGHT && AttackTarget == null; dir++)
                    AttackTarget = rangedCheck(cx, cy, 0, r, dir, isMapCheck);
            }
        }
        if (AttackTarget == null)
        {
            AttackDir = -1;
            return false;
        }

        int dx = Math.Abs(mUnit.getPosX() - AttackTarget.getPosX());
        int dy = Math.Abs(mUnit.getPosY() - AttackTarget.getPosY());
        int limit = r == 1 ? 38 : !mUnit.IsZombied && r == 0 ? 16 : 32 * r;
        if (MathF.Sqrt(dx * dx + dy * dy) > limit)
        {
            AttackDir = -1;
            return false;
        }
        // Equal offsets attack vertically.
        if (dx > dy) AttackDir = mUnit.getPosX() > AttackTarget.getPosX() ? BattleUnit.DIR_LEFT : BattleUnit.DIR_RIGHT;
        else AttackDir = mUnit.getPosY() > AttackTarget.getPosY() ? BattleUnit.DIR_UP : BattleUnit.DIR_DOWN;
        return true;
    }

    /// <summary>Contact check over the unit lists; the last unit in list order that qualifies is taken.</summary>
    public bool meleeCheck(int rng0)
    {
        _ = rng0;
        var dungeon = mEngine.getDungeon();
        bool players = mIsHero != mIsHealer;
        int n = players ? dungeon.getNumOfPlayerUnits() : mEngine.Heroes.Count;
        bool zombie = mUnit.IsZombied;
        int range = mUnit.getAtkRange();
        for (int i = 0; i < n; i++)
        {
            var c = players ? dungeon.PlayerUnits[i] : mEngine.Heroes[i];
            if (mIsHealer && c.getHp() >= c.getHpMax()) continue;
            if (!c.getIsTargetable() || !c.getIsAlive() || c.isEffected(BattleUnit.EFFECT_HIDING) >= 0) continue;
            if (!zombie && range == 0)
            {
                if (isFlyingCheck(mUnit, c)) continue;
            }
            else if (!zombie && range != 1)
            {
                continue;   // longer reaches are found by the grid walk
            }
            float d = GameMath.Dist((float)mUnit.getPosX(), mUnit.getPosY(), c.getPosX(), c.getPosY());
            if (d <= MELEE_REACH) AttackTarget = c;
        }
        return AttackTarget != null;
    }

    /// <summary>A hidden floor trap does not touch flyers.</summary>
    public static bool isFlyingCheck(BattleUnit attacker, BattleUnit target) =>
        attacker.getUnitType() == Unit.TRAP && !attacker.getIsSight() && attacker.getAtkType() == Unit.ATKTYPE_AREA
        && target.isLearningSkill(Skill.SK_FLYING);

    /// <summary>Grid walk for a target from (x, y), <paramref name="step"/> cells out of <paramref name="range"/>.</summary>
    public BattleUnit? rangedCheck(int x, int y, int step, int range, int dir, bool isMapCheck)
    {
        if ((uint)x >= (uint)mWidth || (uint)y >= (uint)mHeight) return null;
        int i0 = x * mHeight + y;
        int old = mMap[i0];
        if (old < step) return null;
        if (old == NOT_SEARCHED) mTouched[mTouchedCount++] = i0;
        mMap[i0] = step;

        var c = Candidate(x, y, dir);
        if (c != null && !isMapCheck && c.getIsTargetable() && c.isEffected(BattleUnit.EFFECT_HIDING) < 0
            && !isFlyingCheck(mUnit, c))
        {
            if (!mIsHealer || c.getHp() < c.getHpMax()) return c;
        }
        if (step + 1 > range) return null;

        if (mClairvoyant)
        {
            // Sight through walls: every neighbour, then the first found of up, down, left, right.
            var right = rangedCheck(x + 1, y, step + 1, range, dir, isMapCheck);
            var left = rangedCheck(x - 1, y, step + 1, range, dir, isMapCheck);
            var down = rangedCheck(x, y + 1, step + 1, range, dir, isMapCheck);
            var up = rangedCheck(x, y - 1, step + 1, range, dir, isMapCheck);
            return up ?? down ?? left ?? right;
        }
        if (mIsPoint)
        {
            BattleUnit? found = null;
            for (int i = 0; i < 4; i++)
            {
                var (dx, dy) = GameMath.RandomDir(i);
                if (!mDmap!.isAttackableMap(x + dx, y + dy)) continue;
                var r = rangedCheck(x + dx, y + dy, step + 1, range, dir, isMapCheck);
                if (r != null) found = r;
            }
            return found;
        }
        int nx = x, ny = y;
        switch (dir)
        {
            case BattleUnit.DIR_UP: ny--; break;
            case BattleUnit.DIR_DOWN: ny++; break;
            case BattleUnit.DIR_LEFT: nx--; break;
            default: nx++; break;
        }
        if (!mDmap!.isAttackableMap(nx, ny)) return null;
        return rangedCheck(nx, ny, step + 1, range, dir, isMapCheck);
    }

    BattleUnit? Candidate(int x, int y, int dir)
    {
        // Heroes hit the player's units, the player's units hit heroes; healers tend their own side.
        bool players = mIsHero != mIsHealer;
        var c = players ? mEngine.getPlayerMap(x, y) : mEngine.getEnemyMap(x, y);
        if (c == null || !mIsLine) return c;
        // Straight-line attacks only take a unit nearly on their line.
        bool sideways = dir is BattleUnit.DIR_LEFT or BattleUnit.DIR_RIGHT;
        int off = sideways ? Math.Abs(mUnit.getPosY() - c.getPosY()) : Math.Abs(mUnit.getPosX() - c.getPosX());
        return off < 8 ? c : null;
    }
}
