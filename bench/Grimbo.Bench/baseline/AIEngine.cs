// The unit AI as it was before its searches were made incremental, kept unchanged (apart from its
// namespace) so that the benchmarks can time the two side by side in one run.
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Bench.Baseline;

/// <summary>
/// A unit's brain, stepped once in every sub-step in which the unit may act. Heroes explore the
/// unknown dungeon, chase what they see, back off to their gate when nothing is left to explore and
/// walk out when their morale is spent. The player's monsters wait at home, chase heroes in sight
/// and walk home afterwards; traps only detect; the ghost flies straight at the nearest opponent.
/// The attack itself is the unit's business once this brain says <see cref="STATE_ATTACKABLE"/>.
/// </summary>
public class AIEngine : IUnitAI
{
    public const int STATE_HERO_SEARCH = 1;
    public const int STATE_HERO_MOVE = 2;
    public const int STATE_HERO_BACK = 3;
    public const int STATE_HERO_ENTRANCE = 4;
    public const int STATE_HERO_RETURN = 5;
    public const int STATE_ENCOUNT = 12;
    public const int STATE_ATTACKABLE = 13;
    public const int STATE_MON_STAND_WAIT = 20;
    public const int STATE_MON_MOVE_HOME = 21;

    /// <summary>Step-map value of cells without a distance.</summary>
    public const int AIMAP_NOTSEARCHED = 999;

    /// <summary>Starting value of <see cref="Sight"/>; only reported in a trace.</summary>
    public const int SIGHT = 5;

    const int AICOUNTER_MAX = 35999;
    const int RANGE_CHECK_INTERVAL = 10;
    const int CHIP = DungeonMap.CHIPSIZE;

    readonly BattleUnit mUnit;
    readonly IAIStage mEngine;
    readonly GameMap<int> mStepMap = new(AIMAP_NOTSEARCHED, DungeonMap.DUNGEON_WIDTH, DungeonMap.DUNGEON_HEIGHT);
    readonly StepFill mFill = new();

    public int TargetPosX { get; set; }
    public int TargetPosY { get; set; }
    public int TargetStep { get; set; }

    /// <summary>The opponent being chased (from the sight search).</summary>
    public BattleUnit? TargetUnit { get; private set; }

    /// <summary>The opponent found by the last range check.</summary>
    public BattleUnit? AttackTarget { get; private set; }

    public int Sight { get; private set; }
    public int OldState { get; private set; }
    public int State { get; private set; }

    /// <summary>The cell the unit is walking to.</summary>
    public int NextX { get; set; }
    public int NextY { get; set; }

    /// <summary>Step counter 0 .. 35999.</summary>
    public int AICounter { get; private set; }

    /// <summary>Direction of the last range check (<c>BattleUnit.DIR_*</c>), −1 when nothing is in reach.</summary>
    public int AtkDir { get; private set; } = -1;

    /// <summary>Cells walked while backing off.</summary>
    public int BackCounter { get; private set; }

    public string StateName { get; private set; } = "INIT";
    public bool IsSpottingGrimboSama { get; private set; }
    public AIRangeMap RangeMap { get; }
    public AISightMap SightMap { get; }

    int IUnitAI.AttackDir => AtkDir;

    public AIEngine(BattleUnit unit, IAIStage eng)
    {
        mUnit = unit;
        mEngine = eng;
        RangeMap = new AIRangeMap(unit, eng);
        SightMap = new AISightMap(unit, eng);
        resetAI();
    }

    void IUnitAI.Reset() => resetAI();

    /// <summary>Back to the start: empty maps and targets; a player unit waits at home, a hero searches.</summary>
    public void resetAI()
    {
        mStepMap.resetMap(AIMAP_NOTSEARCHED);
        RangeMap.Clear();
        SightMap.resetMap(AISightMap.NOT_SEARCHED);
        TargetUnit = null;
        AttackTarget = null;
        AICounter = 0;
        Sight = SIGHT;
        IsSpottingGrimboSama = false;
        BackCounter = 0;
        StateName = "INIT";
        if (mUnit.getIsPlayerSide())
        {
            setState(STATE_MON_STAND_WAIT);
        }
        else
        {
            OldState = State;
            State = STATE_HERO_SEARCH;
        }
    }

    public void setState(int st)
    {
        OldState = State;
        State = st;
        string? name = st switch
        {
            STATE_HERO_MOVE => "MOVE",
            STATE_HERO_BACK => "BACK",
            STATE_HERO_ENTRANCE => "ENTRANCE",
            STATE_HERO_RETURN => "RETURNK",
            STATE_ENCOUNT => "ENCOUNT",
            STATE_ATTACKABLE => "ATTACKABLE",
            STATE_MON_STAND_WAIT => "WAIT",
            STATE_MON_MOVE_HOME => "MOVE HOME",
            _ => null,
        };
        if (name == null) return;
        StateName = name;
        if (IsTraced) traceLog(st switch
        {
            STATE_HERO_RETURN => "set state RETURN",
            STATE_MON_STAND_WAIT => "set state STAND_WAIT",
            STATE_MON_MOVE_HOME => "set state MOVE_HOME",
            _ => "set state " + name,
        }, mUnit);
    }

    /// <summary>A state change without name or trace.</summary>
    void SetStateDirect(int st)
    {
        OldState = State;
        State = st;
    }

    bool IsHero => !mUnit.getIsPlayerSide();
    bool IsGrimbo => mUnit.getUnitType() == Unit.MONSTER && mUnit.getUnitID() == Unit.UNIT_GRIMBO;

    // ---- one step ------------------------------------------------------------------------

    void IUnitAI.doOneFrame() => doOneFrame(mEngine);

    public void doOneFrame(IAIStage eng)
    {
        AICounter = AICounter >= AICOUNTER_MAX ? 0 : AICounter + 1;

        if (mUnit.IsGhost)
        {
            onAI_Ghost(eng);
            return;
        }

        if (IsHero)
        {
            if (mUnit.Moral <= 0 && State != STATE_HERO_RETURN)
            {
                setState(STATE_HERO_RETURN);
                nextStep();
            }
            // Spent heroes neither look nor fight any more: they only walk out.
            if (State == STATE_HERO_RETURN)
            {
                onAI_Hero(eng);
                return;
            }
        }

        if (IsGrimbo)
        {
            if (mUnit.getIsPlayerSide()) onAI_Monster(eng);
            return;
        }

        bool look;
        if (State == STATE_ATTACKABLE)
        {
            if (isAttackRanged()) setState(STATE_ATTACKABLE);
            else Lost();
            look = true;
        }
        else
        {
            if (AICounter % RANGE_CHECK_INTERVAL == 0 && isAttackRanged()) setState(STATE_ATTACKABLE);
            look = State != STATE_ENCOUNT && State != STATE_ATTACKABLE;
        }

        if (look)
        {
            if (searchEnemy())
            {
                setState(STATE_ENCOUNT);
                if (mUnit.IsOnGrid) nextSearchMap(Sight);
                mUnit.Speech(Unit.UnitSpeech.SPC_ENCOUNT);
            }
        }

        if (State == STATE_ENCOUNT && !Chase()) return;

        if (mUnit.getIsPlayerSide()) onAI_Monster(eng);
        else onAI_Hero(eng);
    }

    /// <summary>Closing in on the target in sight; false when the step ends here.</summary>
    bool Chase()
    {
        if (isAttackRanged())
        {
            setState(STATE_ATTACKABLE);
            return false;
        }
        var t = TargetUnit;
        if (IsAtNext)
        {
            if (t == null || !t.getIsAlive())
            {
                Lost();
                return false;
            }
            if (t.getMapX() != mUnit.getMapX() || t.getMapY() != mUnit.getMapY())
            {
                // A new route only at a cell: never leave the route mid-cell.
                if (searchEnemy())
                {
                    nextSearchMap(Sight);
                }
                else
                {
                    Lost();
                    if (IsTraced) traceLog("lost target sight:" + Sight, mUnit);
                }
                return false;
            }
            // Sharing a cell with the target: line up with it. Traps stay where they were built.
            if (mUnit.getIsMovable()) Approach(t);
            return true;
        }
        if (!mUnit.getIsMovable()) return false;
        if (t != null && t.getIsAlive()
            && GameMath.Dist(mUnit.getPosX(), mUnit.getPosY(), t.getPosX(), t.getPosY()) <= 31) Approach(t);
        else WalkTowardNext();
        return true;
    }

    /// <summary>Lines up with the target by first closing the smaller gap.</summary>
    void Approach(BattleUnit t)
    {
        int tx = t.getPosX(), ty = t.getPosY(), x = mUnit.getPosX(), y = mUnit.getPosY();
        int dx = Math.Abs(tx - x), dy = Math.Abs(ty - y);
        if (dx < dy)
        {
            if (tx > x) mUnit.move(1, 0, BattleUnit.DIR_RIGHT);
            else if (tx < x) mUnit.move(-1, 0, BattleUnit.DIR_LEFT);
        }
        else
        {
            if (ty > y) mUnit.move(0, 1, BattleUnit.DIR_DOWN);
            else if (ty < y) mUnit.move(0, -1, BattleUnit.DIR_UP);
        }
    }

    void Lost()
    {
        if (mUnit.getIsPlayerSide()) setState(STATE_MON_STAND_WAIT);
        else SetStateDirect(STATE_HERO_SEARCH);
    }

    bool IsAtNext => mUnit.IsOnGrid && mUnit.getMapX() == NextX && mUnit.getMapY() == NextY;

    /// <summary>One move toward Next, horizontal first.</summary>
    void WalkTowardNext()
    {
        int x = mUnit.getPosX(), y = mUnit.getPosY();
        if (CHIP * NextX > x) mUnit.move(1, 0, BattleUnit.DIR_RIGHT);
        else if (CHIP * NextX < x) mUnit.move(-1, 0, BattleUnit.DIR_LEFT);
        else if (CHIP * NextY > y) mUnit.move(0, 1, BattleUnit.DIR_DOWN);
        else if (CHIP * NextY < y) mUnit.move(0, -1, BattleUnit.DIR_UP);
    }

    // ---- the player's units ------------------------------------------------------------

    public void onAI_Monster(IAIStage eng)
    {
        _ = eng;
        if (State == STATE_MON_MOVE_HOME)
        {
            if (IsAtNext)
            {
                if (NextX == TargetPosX && NextY == TargetPosY)
                {
                    mUnit.move(0, 0, BattleUnit.DIR_DOWN);   // home: face the front
                    setState(STATE_MON_STAND_WAIT);
                }
                else
                {
                    nextStep();
                }
            }
            // Both axes may move in one step.
            int x = mUnit.getPosX();
            if (CHIP * NextX > x) mUnit.move(1, 0, BattleUnit.DIR_RIGHT);
            else if (CHIP * NextX < x) mUnit.move(-1, 0, BattleUnit.DIR_LEFT);
            int y = mUnit.getPosY();
            if (CHIP * NextY > y) mUnit.move(0, 1, BattleUnit.DIR_DOWN);
            else if (CHIP * NextY < y) mUnit.move(0, -1, BattleUnit.DIR_UP);
        }
        else if (State == STATE_MON_STAND_WAIT)
        {
            if (mUnit.mPosX == CHIP * mUnit.getHomeX() && mUnit.mPosY == CHIP * mUnit.getHomeY()) return;
            createStepMapForHomePos();
            NextX = mUnit.getMapX();
            NextY = mUnit.getMapY();
            setState(STATE_MON_MOVE_HOME);
        }
    }

    // ---- heroes ------------------------------------------------------------------------

    public void onAI_Hero(IAIStage eng)
    {
        var dmap = eng.getDungeonMap();
        int cx = mUnit.getMapX(), cy = mUnit.getMapY();

        // At the gate: leave, or look for something to explore without limit, or try another gate.
        if (mUnit.IsOnGrid && cx == dmap.getEntranceX(mUnit.HomeGate) && cy == dmap.getEntranceY(mUnit.HomeGate))
        {
            if (State == STATE_HERO_RETURN)
            {
                mUnit.Return();
                return;
            }
            setState(STATE_HERO_ENTRANCE);
            if (!calcStepMap(eng))
            {
                mUnit.SwitchGate(eng);
                return;
            }
            NextX = cx;
            NextY = cy;
            nextStep();
        }

        if (State == STATE_HERO_SEARCH)
        {
            MarkSight(eng);
            if (calcStepMap(eng))
            {
                setState(STATE_HERO_MOVE);
                NextX = cx;
                NextY = cy;
                if (mUnit.IsOnGrid) nextStep();
            }
            else
            {
                setState(STATE_HERO_BACK);
                nextStep();
            }
        }

        if (State < STATE_HERO_MOVE || State > STATE_HERO_RETURN) return;
        if (IsAtNext)
        {
            MarkSight(eng);
            switch (State)
            {
                case STATE_HERO_MOVE:
                case STATE_HERO_ENTRANCE:
                    var h = eng.getAIMap(mUnit.IsFlying).getHeroMap();
                    if (h.getMap(TargetPosX, TargetPosY) == AIHeroMap.AIMAP_UNKNOWN || eng.getPlayerMap(TargetPosX, TargetPosY) != null)
                    {
                        if (cx == TargetPosX && cy == TargetPosY) SetStateDirect(STATE_HERO_SEARCH);
                        else nextStep();
                    }
                    else
                    {
                        SetStateDirect(STATE_HERO_SEARCH);   // the target is seen now and nobody is there
                    }
                    break;
                case STATE_HERO_BACK:
                    BackCounter++;
                    nextStep();
                    break;
                case STATE_HERO_RETURN:
                    nextStep();
                    break;
            }
        }
        if (State >= STATE_HERO_MOVE && State <= STATE_HERO_RETURN) WalkTowardNext();
    }

    /// <summary>What the hero sees goes into both hero maps, the flyers' first: all heroes share it.</summary>
    void MarkSight(IAIStage eng)
    {
        int cx = mUnit.getMapX(), cy = mUnit.getMapY();
        eng.getAIMap(true).getHeroMap().updateSightMap(mUnit, cx, cy);
        eng.getAIMap(false).getHeroMap().updateSightMap(mUnit, cx, cy);
    }

    // ---- the ghost ---------------------------------------------------------------------

    public void onAI_Ghost(IAIStage eng)
    {
        if (State == STATE_ATTACKABLE)
        {
            if (isAttackRanged())
            {
                setState(STATE_ATTACKABLE);
            }
            else
            {
                TargetUnit = null;
                Lost();
            }
        }
        else if (AICounter % RANGE_CHECK_INTERVAL == 0 && isAttackRanged())
        {
            setState(STATE_ATTACKABLE);
        }

        if (TargetUnit != null && !TargetUnit.getIsAlive())
        {
            TargetUnit = null;
            Lost();
        }

        if (State == STATE_ENCOUNT)
        {
            if (isAttackRanged())
            {
                setState(STATE_ATTACKABLE);
                return;
            }
        }
        else if (State != STATE_ATTACKABLE)
        {
            TargetUnit = null;
            int best = 99999;
            int gx = mUnit.getPosX(), gy = mUnit.getPosY();
            var dungeon = eng.getDungeon();
            bool heroes = mUnit.getIsPlayerSide();
            int n = heroes ? eng.Heroes.Count : dungeon.getNumOfPlayerUnits();
            for (int i = 0; i < n; i++)
            {
                var c = heroes ? eng.Heroes[i] : dungeon.PlayerUnits[i];
                if (!c.getIsAlive()) continue;
                int d = GameMath.Dist(gx, gy, c.getPosX(), c.getPosY());
                if (d >= best) continue;
                best = d;
                TargetUnit = c;
                TargetPosX = c.getPosX();
                TargetPosY = c.getPosY();
            }
            if (TargetUnit != null)
            {
                setState(STATE_ENCOUNT);
                mUnit.Speech(Unit.UnitSpeech.SPC_ENCOUNT);
            }
            if (State == STATE_ENCOUNT && isAttackRanged())
            {
                setState(STATE_ATTACKABLE);
                return;
            }
        }

        var t = TargetUnit;
        if (t == null) return;
        int dx = t.getPosX() - mUnit.getPosX(), dy = t.getPosY() - mUnit.getPosY();
        if (t.getIsAlive() && GameMath.Dist(mUnit.getPosX(), mUnit.getPosY(), t.getPosX(), t.getPosY()) < 32) return;
        // Straight at the target, through walls. A plain atan2 so that a target due left is flown to.
        float rad = MathF.Atan2(dy, dx);
        float a = GameMath.ToAngle(rad);
        int dir = a < 45f || a > 315f ? BattleUnit.DIR_RIGHT
            : a < 135f ? BattleUnit.DIR_DOWN
            : a < 245f ? BattleUnit.DIR_LEFT
            : BattleUnit.DIR_UP;
        mUnit.move(MathF.Cos(rad), MathF.Sin(rad), dir);
    }

    // ---- searches ----------------------------------------------------------------------

    /// <summary>Sight search; the lord-spotting flag follows every search, found or not.</summary>
    public bool searchEnemy()
    {
        bool found = SightMap.searchEnemy(false);
        if (found) TargetUnit = SightMap.TargetUnit;
        IsSpottingGrimboSama = SightMap.IsSpottingGrimboSama;
        return found;
    }

    /// <summary>Range check; in reach when <see cref="AtkDir"/> is not −1.</summary>
    public bool isAttackRanged()
    {
        RangeMap.isAttackRanged(false);
        AtkDir = RangeMap.AttackDir;
        AttackTarget = RangeMap.AttackTarget;
        return AtkDir != -1;
    }

    /// <summary>
    /// Lays out the unit's reach and sight for the selection display of the creation mode; no target
    /// is taken, and the contact check is skipped. Cells above 998 are outside.
    /// </summary>
    public void createDisplayMaps()
    {
        RangeMap.isAttackRanged(true);
        SightMap.searchEnemy(true);
    }

    /// <summary>The first of down, right, left, up that is nearer the target on the sight map.</summary>
    public void nextSearchMap(int sight)
    {
        _ = sight;
        int cx = mUnit.getMapX(), cy = mUnit.getMapY();
        if (Downhill(SightMap, cx, cy, out int nx, out int ny))
        {
            NextX = nx;
            NextY = ny;
        }
        if (IsTraced) traceLog("set next step x:" + NextX + " y:" + NextY + " / x:" + cx + " y:" + cy, mUnit);
    }

    static bool Downhill(GameMap<int> map, int cx, int cy, out int nx, out int ny)
    {
        int a = map.getMap(cx, cy);
        nx = cx;
        ny = cy;
        if (map.getMap(cx, cy + 1) < a) ny = cy + 1;
        else if (map.getMap(cx + 1, cy) < a) nx = cx + 1;
        else if (map.getMap(cx - 1, cy) < a) nx = cx - 1;
        else if (map.getMap(cx, cy - 1) < a) ny = cy - 1;
        else return false;
        return true;
    }

    // ---- own step map ------------------------------------------------------------------

    /// <summary>Route home for a player unit.</summary>
    public void createStepMapForHomePos()
    {
        TargetStep = AIMAP_NOTSEARCHED;
        TargetPosX = mUnit.getHomeX();
        TargetPosY = mUnit.getHomeY();
        mStepMap.resetMap(AIMAP_NOTSEARCHED);
        mFill.Fill(mStepMap, mEngine.getDungeonMap(), TargetPosX, TargetPosY, 0, AIMAP_NOTSEARCHED, mUnit.IsFlying);
    }

    /// <summary>
    /// Picks what a hero explores next (unlimited from its gate, else within 64 steps) and lays its
    /// own step map toward it. False when there is nothing; from the gate that closes the gate.
    /// </summary>
    public bool calcStepMap(IAIStage eng)
    {
        TargetPosX = -1;
        TargetPosY = -1;
        TargetStep = AIMAP_NOTSEARCHED;
        var aiMap = eng.getAIMap(mUnit.IsFlying);
        var h = aiMap.getHeroMap();
        int cx = mUnit.getMapX(), cy = mUnit.getMapY();
        MapPoint p;
        if (State == STATE_HERO_ENTRANCE)
        {
            p = h.searchUnKnownMap_Entrance(cx, cy, mUnit.IsFlying);
            if (p.getX() == -1) aiMap.GateClose(mUnit.HomeGate);
        }
        else
        {
            p = h.searchUnKnownMap(cx, cy, mUnit.IsFlying);
        }
        if (p.getX() == -1)
        {
            if (IsTraced) traceLog("not found unknown map!!", mUnit);
            return false;
        }
        TargetPosX = p.getX();
        TargetPosY = p.getY();
        TargetStep = p.getStep();
        mStepMap.resetMap(AIMAP_NOTSEARCHED);
        mFill.Fill(mStepMap, eng.getDungeonMap(), TargetPosX, TargetPosY, 0, TargetStep, mUnit.IsFlying);
        return true;
    }

    public int getStepMap(int x, int y) => mStepMap.getMap(x, y);

    /// <summary>The unit's own step map (for the debug display).</summary>
    public GameMap<int> StepMap => mStepMap;

    /// <summary>
    /// Picks the next cell: downhill on the own map while heading for a target or home, else downhill
    /// toward the gate on the gate map (with a random step when nothing there is lower).
    /// </summary>
    public void nextStep()
    {
        int cx = mUnit.getMapX(), cy = mUnit.getMapY();
        if (State is STATE_HERO_MOVE or STATE_HERO_ENTRANCE or STATE_MON_MOVE_HOME)
        {
            if (Downhill(mStepMap, cx, cy, out int nx, out int ny))
            {
                NextX = nx;
                NextY = ny;
            }
        }
        else
        {
            var gateMap = mEngine.getAIMap(mUnit.IsFlying).StepMap(mUnit.HomeGate);
            if (Downhill(gateMap, cx, cy, out int nx, out int ny))
            {
                NextX = nx;
                NextY = ny;
            }
            else
            {
                int k = GameMath.Rand(4);
                int rx = cx, ry = cy;
                switch (k)
                {
                    case 0: ry++; break;
                    case 1: rx++; break;
                    case 2: rx--; break;
                    default: ry--; break;
                }
                if (mEngine.getDungeonMap().isWalkable(rx, ry, mUnit.IsFlying))
                {
                    NextX = rx;
                    NextY = ry;
                }
                if (IsTraced) traceLog("next staep random walk nx:" + NextX + "ny:" + NextY, mUnit);
            }
        }
        if (IsTraced) traceLog("next staep nx:" + NextX + "ny:" + NextY, mUnit);
    }

    // ---- traces ------------------------------------------------------------------------

    bool IsTraced => mEngine.SelectedUnit == mUnit;

    /// <summary>Debug trace of the unit the player has selected.</summary>
    public void traceLog(string buf, BattleUnit u)
    {
        if (mEngine.SelectedUnit != u) return;
        string kind = u.getIsPlayerSide() ? u.getUnitType() == Unit.TRAP ? "TRAP[" : "MONS[" : "HERO[";
        DebugLogger.SetDebugMessage(kind + u.getUnitID() + "](" + u.getMapX() + "," + u.getMapY() + ")" + buf);
    }
}
