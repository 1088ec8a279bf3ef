using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Units;

/// <summary>
/// An attack in flight. It waits its start delay, then acts on the grid with a small hit area that may
/// travel, puts every target it touches on its damage list, and hits each one when its damage delay has
/// run out. Positions are world units, the top-left of the attack's cell-sized box.
/// </summary>
public class Attack
{
    /// <summary>Life span of rolling attacks; beams get 30 more.</summary>
    public const int LIFESPAN_MAX = 319968;

    // A beam that meets a wall in its first steps (life span above this) still runs out its remaining steps.
    const int BEAM_WALL_GRACE = 319994;

    const int CHIP = DungeonMap.CHIPSIZE;

    /// <summary>A target touched by the attack and the steps left before it is hit (a value kept in the damage list).</summary>
    public struct DamageDelay
    {
        public int Delay;
        public readonly BattleUnit Target;
        public bool IsActive;

        public DamageDelay(int d, BattleUnit u)
        {
            Delay = d;
            Target = u;
            IsActive = true;
        }

        /// <summary>Counts down; false once the delay is over (the hit is due).</summary>
        public bool doOneFrame()
        {
            if (Delay > 0) Delay--;
            IsActive = Delay > 0;
            return IsActive;
        }
    }

    public BattleUnit? Attacker { get; private set; }
    public GameRect mRect = new(0, 0, 0, 0);
    public int Lifespan { get; set; }
    public int Dir { get; set; }
    public int AttackType { get; set; }
    /// <summary>−1 a plain attack, else the skill carried; for an attack without attacker the lord power id.</summary>
    public int mSkill;
    public bool IsActive { get; set; }
    public bool IsAlive { get; set; }
    public bool IsAreaAtk { get; set; }
    /// <summary>An area attack looks for targets only when the life span is a multiple of this (0: every step).</summary>
    public int AreaAtkCount { get; set; }
    public bool IsHit { get; set; }
    public bool IsPlayerSide { get; set; }
    public int DmgDelay { get; set; }
    public float mPosX;
    public float mPosY;
    public float mPosX0;
    public float mPosY0;
    /// <summary>1.0, or 0.5 for each of a double or quadruple attack.</summary>
    public float mDmgRate;
    public int Delay { get; set; }
    // Room for a crowd from the start: a recycled attack keeps what its list has grown to.
    public readonly List<DamageDelay> DmgList = new(16);
    public IAtkRecv? mRecv;

    /// <summary>−1, or steps left before a beam that hit a wall stops.</summary>
    public int mDeadCounter;

    // Recycling (see AttackPool): the pool that made the attack, the presentation's holds on it, and
    // whether the stage is done with it.
    internal AttackPool? mPool;
    internal int mHolds;
    internal bool mIsSpent;

    /// <summary>A blank attack for a pool; <see cref="InitAttack"/> sets it up.</summary>
    public Attack() { }

    /// <summary>An attack of a unit, aimed by its facing and its brain's target.</summary>
    public Attack(float rate, BattleUnit attacker, int delay, int skill, ICombatStage eng, IAtkRecv? recv = null)
    {
        InitAttack(rate, attacker, delay, skill, eng, recv, 0, 0);
    }

    /// <summary>An attack without attacker at world position (<paramref name="mx"/>, <paramref name="my"/>): the lord's fire.</summary>
    public Attack(int skill, float mx, float my, int delay, ICombatStage eng, IAtkRecv? recv = null)
    {
        InitAttack(1f, null, delay, skill, eng, recv, mx, my);
    }

    public void InitAttack(float rate, BattleUnit? attacker, int delay, int skill, ICombatStage eng, IAtkRecv? recv,
        float mx, float my)
    {
        Attacker = attacker;
        mRecv = recv;
        mDmgRate = rate;
        mSkill = skill;
        IsHit = false;
        IsActive = true;
        IsAlive = true;
        Lifespan = 1;
        DmgList.Clear();
        IsAreaAtk = false;
        mDeadCounter = -1;

        if (attacker == null)
        {
            // The lord's fire burns on one cell for 360 steps and looks for heroes every 60.
            AttackType = Unit.ATKTYPE_AREA_CONTINUE;
            AreaAtkCount = 60;
            IsPlayerSide = true;
            mPosX = mPosX0 = mx;
            mPosY = mPosY0 = my;
            Dir = BattleUnit.DIR_DOWN;
            setAttackArea();
            // The caller's delay staggers the flames of one cast (5 steps per cell); without it every cell
            // would burn at once while its flame is still to appear.
            Delay = 16 + delay;
            Lifespan = 360;
            DmgDelay = 8;
            IsAreaAtk = true;
            return;
        }

        Dir = attacker.getDir();
        IsPlayerSide = attacker.getIsPlayerSide();
        int type = attacker.getAtkType();
        var aim = attacker.getAIEngine()?.AttackTarget;
        // Point and heal attacks start on their target; one whose target vanished stays on the attacker.
        if ((type == Unit.ATKTYPE_POINT || type == Unit.ATKTYPE_HEAL) && aim != null)
        {
            mPosX = aim.getPosX();
            mPosY = aim.getPosY();
        }
        else
        {
            mPosX = attacker.getPosX();
            mPosY = attacker.getPosY();
        }
        mPosX0 = mPosX;
        mPosY0 = mPosY;

        Delay = delay + attacker.getAtkDelay();
        DmgDelay = attacker.getDmgDelay();
        AttackType = type;
        AreaAtkCount = 0;

        if (skill != Skill.SK_ATTACK) setSpAtkParam();
        setAttackArea();

        switch (AttackType)
        {
            case Unit.ATKTYPE_MELEE:
                Lifespan = 30;
                break;
            case Unit.ATKTYPE_RANGED:
                Lifespan = 16 * attacker.getAtkRange();
                break;
            case Unit.ATKTYPE_AREA:
                Lifespan = 1;
                IsAreaAtk = true;
                break;
            case Unit.ATKTYPE_LINE_AREA:
                IsAreaAtk = true;
                Lifespan = 20;
                AreaAtkCount = 5;
                break;
            case Unit.ATKTYPE_ROLLING:
                Lifespan = LIFESPAN_MAX;
                IsAreaAtk = true;
                break;
            case Unit.ATKTYPE_ROUND:
                IsAreaAtk = true;
                break;
            case Unit.ATKTYPE_LINE_POINT:
                Lifespan = LIFESPAN_MAX + 30;
                IsAreaAtk = true;
                break;
            case Unit.ATKTYPE_POINT:
            case Unit.ATKTYPE_HEAL:
                if (aim != null)
                {
                    mPosX = aim.getPosX();
                    mPosY = aim.getPosY();
                    if (aim.getIsAlive() && aim.getIsTargetable()) DmgList.Add(new DamageDelay(DmgDelay, aim));
                }
                IsHit = DmgList.Count > 0;
                Lifespan = 1;
                break;
            case Unit.ATKTYPE_AREA_CIRCLE:
                InitCircle(attacker, eng);
                break;
        }
    }

    // Every opponent within the attacker's reach, hit one after another two steps apart (in the order
    // they join the damage list).
    void InitCircle(BattleUnit attacker, ICombatStage eng)
    {
        IReadOnlyList<BattleUnit> opponents = attacker.getIsPlayerSide() ? eng.Heroes : eng.getDungeon().PlayerUnits;
        int reach = CHIP * attacker.getAtkRange() + 16;
        for (int i = 0; i < opponents.Count; i++)
        {
            var u = opponents[i];
            if (!u.getIsAlive() || !u.getIsTargetable()) continue;
            if (GameMath.Dist(attacker.getPosX(), attacker.getPosY(), u.getPosX(), u.getPosY()) >= reach) continue;
            DmgList.Add(new DamageDelay(DmgDelay + 2 * DmgList.Count, u));
        }
        IsActive = false;
        Lifespan = 0;
        IsHit = DmgList.Count > 0;
    }

    /// <summary>What a skill changes of the attack that carries it.</summary>
    public void setSpAtkParam()
    {
        var a = Attacker;
        if (mSkill == Skill.SK_RAIGEKI)
        {
            // The thunder strikes 12 units ahead of the striker.
            var (dx, dy) = DirVec(Dir);
            mPosX += 12 * dx;
            mPosY += 12 * dy;
            AttackType = Unit.ATKTYPE_AREA;
            Delay = 24;
        }
        else if (mSkill == Skill.SK_EXCALIBUR)
        {
            AttackType = Unit.ATKTYPE_LINE_POINT;
            Delay = 24;
        }
        else if (a != null && a.getUnitType() == Unit.HERO && a.getUnitID() == Unit.HERO_HORSE)
        {
            AttackType = Unit.ATKTYPE_RANGED;
            IsAreaAtk = true;
            Delay = 42;
        }
        else if (a != null && a.getUnitType() == Unit.TRAP && a.getUnitID() == Unit.TRAP_GARGOYLE)
        {
            // The gargoyle's spring only shows itself: it never hits.
            IsActive = false;
        }
    }

    // A zombie reaches one cell; an attack without attacker covers its own cell.
    int Range => Attacker?.getAtkRange() ?? 1;

    /// <summary>The hit area for the current position, type and facing.</summary>
    public void setAttackArea()
    {
        int x = (int)mPosX, y = (int)mPosY;
        int r = CHIP * Range;
        bool horizontal = Dir == BattleUnit.DIR_LEFT || Dir == BattleUnit.DIR_RIGHT;
        switch (AttackType)
        {
            case Unit.ATKTYPE_POINT:
            case Unit.ATKTYPE_HEAL:
                mRect.setRect(x, y, 32, 32);
                break;
            case Unit.ATKTYPE_AREA:
            case Unit.ATKTYPE_ROLLING:
                mRect.setRect(x + 2, y + 2, 28, 28);
                break;
            case Unit.ATKTYPE_LINE_POINT:
                mRect.setRect(x + 6, y + 6, 20, 20);
                break;
            case Unit.ATKTYPE_ROUND:
                // Centred on the cell centre, reaching r/2 + 20 on each side.
                mRect.setRect(x - 4 - r / 2, y - 4 - r / 2, r + 40, r + 40);
                break;
            case Unit.ATKTYPE_LINE_AREA:
                // A strip r long and 28 wide that starts at the attacker's cell edge in the facing direction.
                // Facing down or right it mirrors the up and left forms, centred across (x + 2 .. x + 30).
                switch (Dir)
                {
                    case BattleUnit.DIR_UP: mRect.setRect((int)(mPosX - 2), (int)(mPosY - r), 28, r); break;
                    case BattleUnit.DIR_LEFT: mRect.setRect(x - r, (int)(mPosY + 2), r, 28); break;
                    case BattleUnit.DIR_RIGHT: mRect.setRect(x + CHIP, y + 2, r, 28); break;
                    default: mRect.setRect(x + 2, y + CHIP, 28, r); break;
                }
                break;
            case Unit.ATKTYPE_RANGED:
                if (horizontal) mRect.setRect((int)(mPosX + 16), (int)(mPosY + 2), 2, 28);
                else mRect.setRect((int)(mPosX - 2), (int)(mPosY + 16), 28, 2);
                break;
            default:
                // A thin line through the middle of the box, across the facing.
                if (horizontal) mRect.setRect((int)(mPosX + 16), y, 2, 32);
                else mRect.setRect(x, (int)(mPosY + 16), 32, 2);
                break;
        }
    }

    static (int dx, int dy) DirVec(int dir) => dir switch
    {
        BattleUnit.DIR_UP => (0, -1),
        BattleUnit.DIR_LEFT => (-1, 0),
        BattleUnit.DIR_RIGHT => (1, 0),
        _ => (0, 1),
    };

    void Advance(float d)
    {
        var (dx, dy) = DirVec(Dir);
        mPosX += d * dx;
        mPosY += d * dy;
    }

    void Notify() => mRecv?.onAtkRecv();

    /// <summary>One step of the attack (called by the stage after the units while it is alive).</summary>
    public void doOneFrame(ICombatStage eng)
    {
        if (Delay > 0)
        {
            Delay--;
            Notify();
            return;
        }

        if (mDeadCounter > 0)
        {
            mDeadCounter--;
            if (mDeadCounter == 0) IsActive = false;
        }

        // Pending hits. A target that left or fell meanwhile takes nothing.
        for (int i = 0; i < DmgList.Count; i++)
        {
            var e = DmgList[i];
            if (!e.IsActive) continue;
            bool waiting = e.doOneFrame();
            DmgList[i] = e;
            if (waiting) continue;
            if (e.Target.getIsAlive()) damaged(e.Target, eng);
        }

        if (IsActive && StepActive(eng)) return;

        if (!IsActive)
        {
            bool pending = false;
            for (int i = 0; i < DmgList.Count; i++)
                if (DmgList[i].IsActive) pending = true;
            IsAlive = pending;
            if (!pending) DmgList.Clear();
        }
        Notify();
    }

    // The moving and searching part of a step; true when the step ended early (already notified).
    bool StepActive(ICombatStage eng)
    {
        var map = eng.getDungeon().Map;
        switch (AttackType)
        {
            case Unit.ATKTYPE_MELEE:
            case Unit.ATKTYPE_RANGED:
                Advance(4);
                if (GameMath.Dist(mPosX0, mPosY0, mPosX, mPosY) > CHIP * Range + 16)
                {
                    IsActive = false;
                    Notify();
                    return true;
                }
                break;
            case Unit.ATKTYPE_ROLLING:
            {
                int x = (int)mPosX, y = (int)mPosY;
                if (x % CHIP == 0 && y % CHIP == 0)
                {
                    var (dx, dy) = DirVec(Dir);
                    if (!map.isWalkable(x / CHIP + dx, y / CHIP + dy, false)) IsActive = false;
                }
                Advance(4);
                break;
            }
            case Unit.ATKTYPE_LINE_POINT:
            {
                bool horizontal = Dir == BattleUnit.DIR_LEFT || Dir == BattleUnit.DIR_RIGHT;
                int cx = horizontal ? (int)mPosX / CHIP : (int)(mPosX + 16) / CHIP;
                int cy = horizontal ? (int)(mPosY + 16) / CHIP : (int)mPosY / CHIP;
                if (!map.isWalkable(cx, cy, false))
                {
                    if (Lifespan > BEAM_WALL_GRACE) mDeadCounter = Lifespan - BEAM_WALL_GRACE;
                    else IsActive = false;
                }
                Advance(8);
                break;
            }
        }

        setAttackArea();

        switch (AttackType)
        {
            case Unit.ATKTYPE_POINT:
            case Unit.ATKTYPE_AREA_CIRCLE:
            case Unit.ATKTYPE_HEAL:
                break;
            case Unit.ATKTYPE_LINE_POINT:
                if (Lifespan % 4 == 0) hitCheck(eng);
                break;
            default:
                if (IsAreaAtk && AreaAtkCount != 0 && Lifespan % AreaAtkCount != 0) break;
                if (hitCheck(eng))
                {
                    Notify();
                    return true;
                }
                break;
        }

        Lifespan--;
        if (Lifespan <= 0)
        {
            IsHit = false;
            IsActive = false;
        }
        return false;
    }

    /// <summary>
    /// Looks for targets under the hit area. An area attack takes every one it touches; a single-target
    /// attack picks one (a taunting unit draws it) and stops. True when a single target was taken.
    /// </summary>
    public bool hitCheck(ICombatStage eng)
    {
        bool heroAttack = !IsPlayerSide;
        bool heal = AttackType == Unit.ATKTYPE_HEAL;
        IReadOnlyList<BattleUnit> candidates = heroAttack ^ heal ? eng.getDungeon().PlayerUnits : eng.Heroes;
        var box = sBox ??= new GameRect(0, 0, CHIP, CHIP);

        if (IsAreaAtk)
        {
            for (int i = 0; i < candidates.Count; i++)
            {
                var u = candidates[i];
                if (!Touches(u, box) || !checkDmgListOverlapping(u)) continue;
                DmgList.Add(new DamageDelay(DmgDelay, u));
            }
            return false;
        }

        var found = sFound ??= new List<BattleUnit>(8);
        found.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var u = candidates[i];
            if (!Touches(u, box) || !checkDmgListOverlapping(u)) continue;
            if (u.checkSkill(Skill.SK_TAUNT))
            {
                found.Clear();
                found.Add(u);
                break;
            }
            found.Add(u);
        }
        if (found.Count == 0) return false;
        var target = found[GameMath.Rand(found.Count)];
        found.Clear();
        DmgList.Add(new DamageDelay(DmgDelay, target));
        IsActive = false;
        IsHit = true;
        return true;
    }

    // Scratch space of the target search; attacks step one at a time.
    [ThreadStatic] static GameRect? sBox;
    [ThreadStatic] static List<BattleUnit>? sFound;

    bool Touches(BattleUnit u, GameRect box)
    {
        if (!u.getIsAlive() || !u.getIsTargetable()) return false;
        box.setRect(u.getPosX(), u.getPosY(), CHIP, CHIP);
        return mRect.hitCheck(box);
    }

    /// <summary>True when <paramref name="u"/> is not yet on the damage list (one attack hits a target once).</summary>
    public bool checkDmgListOverlapping(BattleUnit u)
    {
        for (int i = 0; i < DmgList.Count; i++)
            if (DmgList[i].Target == u) return false;
        return true;
    }

    /// <summary>The hit on one target: a unit's blow, or the lord power's effect when there is no attacker.</summary>
    public void damaged(BattleUnit u, ICombatStage eng)
    {
        if (Attacker != null) _ = new Damage(mDmgRate, Attacker, u, mSkill, eng);
        else _ = new Damage(mSkill, u, eng);
    }

    /// <summary>Called by the presentation when the attack is over: point and heal effects follow the target.</summary>
    public void updateTargetPos()
    {
        if (AttackType != Unit.ATKTYPE_POINT && AttackType != Unit.ATKTYPE_HEAL) return;
        var t = Attacker?.getAIEngine()?.AttackTarget;
        if (t == null) return;
        mPosX = t.getPosX();
        mPosY = t.getPosY();
    }

    /// <summary>
    /// The presentation reads the attack (an effect that plays on after it): until the matching
    /// <see cref="Release"/> a spent attack is not recycled.
    /// </summary>
    public void Hold() => mHolds++;

    internal void ClearAttacker() => Attacker = null;

    /// <summary>Lets go of a <see cref="Hold"/>; the last one hands a spent attack back to its pool.</summary>
    public void Release()
    {
        if (mHolds == 0) return;
        mHolds--;
        if (mHolds == 0 && mIsSpent) mPool?.Recycle(this);
    }

    public int getPosX() => (int)mPosX;
    public int getPosY() => (int)mPosY;
    public int getLeft() => mRect.getLeft();
    public int getTop() => mRect.getTop();
}
