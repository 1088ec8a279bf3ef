using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Units;

/// <summary>
/// One unit in play: a monster or trap of the player, the lord himself, or an invading hero.
/// Starts as a copy of its kind's record and adds position, home cell, damage, effects, timers and
/// its own brain. Positions are world units (32 per cell, cell (cx, cy) at (32 cx, 32 cy)).
/// </summary>
public partial class BattleUnit : Unit, IPlacedUnit, IFocusTarget
{
    public const int MORAL_BASE = 6000;

    public const int DIR_UP = 0;
    public const int DIR_DOWN = 1;
    public const int DIR_LEFT = 2;
    public const int DIR_RIGHT = 3;

    public const int STATE_WAIT = 0;
    public const int STATE_MOVE = 1;
    public const int STATE_ATTACK = 2;
    public const int STATE_STOP = 3;

    /// <summary>Default speed, world units per step.</summary>
    public const float MOVESPD = 1.6f;

    // AI states the unit itself looks at.
    const int AI_STATE_ENCOUNT = 12;
    const int AI_STATE_ATTACKABLE = 13;

    // Event triggers and texts.
    const string TEXT_HERO_ENTRY = GameTexts.REPORT_HERO_ENTRY;
    const string TEXT_HERO_RETURN = GameTexts.REPORT_HERO_RETURN;

    public int mState;
    public int mDir;
    public float mPosX;
    public float mPosY;
    public int mHomeX;
    public int mHomeY;
    public int mOldHomeX;
    public int mOldHomeY;
    public bool mIsPlayerSide;
    public bool mIsActive;
    public bool mIsAlive;
    public bool IsDelete;
    public IUnitAI? mAI;
    public Dungeon.Dungeon? mDungeon;
    /// <summary>Steps left of the hit flash (15 after a hit).</summary>
    public int mHitCounter;
    /// <summary>Steps left of the HP bar (60 after a hit).</summary>
    public int HpBarCounter;
    /// <summary>0 .. 3599, wrapping.</summary>
    public int mTimeCounter;
    public int mSpeechCounter;
    /// <summary>0 .. 1799, wrapping; drives periodic skills.</summary>
    public int mSkillCounter;
    /// <summary>Skill of the last decision (0 none, −1 plain attack, −2 hide); read and cleared by the sprite.</summary>
    public int mAttackSkill;
    /// <summary>Steps of alertness after a hit; widens the sight by 4.</summary>
    public int WarnCount;
    public bool mIsDummy;
    public int mHitStop;
    public float mMoveSpd;
    /// <summary>Lasting attack bonus, a fraction up to 0.5.</summary>
    public float AtkBuf;
    /// <summary>Lasting defence loss, a fraction up to 1.0.</summary>
    public float DefBuf;
    public int mFitCheckX;
    public int mFitCheckY;
    public int mLevel;
    public int mPlus;
    /// <summary>Steps left before a waiting unit enters.</summary>
    public int mActiveCount;
    public int mAtkCoolTimeCounter;
    /// <summary>Damage taken: HP = max − damage, kept within 0 .. max by <see cref="damaged"/>.</summary>
    public int mDamage;
    public bool IsHero_Entry;
    public bool IsZombied;
    public bool IsFlying;
    public bool IsGhost;
    public bool IsNeutrality;
    public bool IsTemp;
    public int ExpRate;
    public int SoulRate;
    public int CoinRate;
    public int HomeGate;
    /// <summary>Absolute damage and healing dealt; ranks the units after a stage.</summary>
    public int Achievements;
    // Room for the effects a unit carries at once, so that a fight does not grow the lists.
    public readonly List<int> mEffects = new(EFFECT_ROOM);
    public readonly List<int> mEffectCounter = new(EFFECT_ROOM);
    const int EFFECT_ROOM = 16;
    public float Moral;
    public bool IsReturn;
    public int Love;
    IUnitEvent? mUnitEvent;
    public OnDamaged? methodOnDamaged;
    public OnEffected? methodOnEffected;

    /// <summary>The stage the unit plays in; none for picture and list units.</summary>
    IBattleStage? mEng;

    // Skill ids of the three slots, resolved once from the skill table.
    readonly int[] mSlotSkillId = new int[NUMOF_SKILLS];
    readonly Skill?[] mSlotSkill = new Skill?[NUMOF_SKILLS];

    // ---- construction --------------------------------------------------------------------

    /// <summary>A bare unit for pictures and lists.</summary>
    public BattleUnit() { }

    /// <summary>A bare copy of a kind's record (windows, lists); no brain, no battle state.</summary>
    public BattleUnit(int type, int id, GameData? data = null)
    {
        data ??= GameData.get();
        createUnit(data, type, id);
        ResolveSkills(data);
    }

    /// <summary>A player monster or trap: a placement preview until summoned.</summary>
    public BattleUnit(int type, int id, int lv, float x, float y, bool isPlayerSide, IBattleStage eng)
        : this(type, id, lv, x, y, isPlayerSide, eng, true, false, false) { }

    public BattleUnit(int type, int id, int lv, float x, float y, bool isPlayerSide, IBattleStage eng,
        bool isDummy, bool isNeut, bool isTmp)
    {
        createBattleUnit(type, id, x, y, isPlayerSide, lv, eng, isDummy, isNeut, isTmp);
    }

    /// <summary>A hero of a wave, waiting <paramref name="count"/> steps before it enters.</summary>
    public BattleUnit(int type, int id, int lv, float x, float y, int count, bool isPlayerSide, IBattleStage eng,
        int exp_rate, int soul_rate, int coin_rate, int home_gate, int love, int plus)
    {
        createBattleUnit(type, id, x, y, isPlayerSide, lv, eng, true, false, false);
        mIsActive = false;
        mActiveCount = count;
        ExpRate = exp_rate;
        SoulRate = soul_rate;
        CoinRate = coin_rate;
        HomeGate = home_gate;
        Love = love;
        mPlus = plus;
    }

    /// <param name="x">World units.</param>
    /// <param name="y">World units.</param>
    public void createBattleUnit(int type, int id, float x, float y, bool isPlayerSide, int lv, IBattleStage eng,
        bool isDummy, bool isNeut, bool isTmp)
    {
        methodOnDamaged = null;
        methodOnEffected = null;
        mEng = eng;
        createUnit(eng.Data, type, id);
        ResolveSkills(eng.Data);
        mPosX = x;
        mPosY = y;
        mIsPlayerSide = isPlayerSide;
        mLevel = lv;
        AtkBuf = 0f;
        DefBuf = 0f;
        mState = STATE_WAIT;
        IsHero_Entry = true;
        mIsAlive = true;
        IsDelete = false;
        IsNeutrality = isNeut;
        mHomeX = (int)(x * 0.03125f);
        mHomeY = (int)(y * 0.03125f);
        mAI = eng.CreateAI(this);
        mActiveCount = 0;
        mIsActive = true;
        mEffects.Clear();
        mEffectCounter.Clear();
        mUnitEvent = null;
        mIsDummy = isPlayerSide && isDummy;
        IsTemp = isTmp;
        mDungeon = eng.getDungeon();
        Achievements = 0;
        Init(eng);
    }

    void ResolveSkills(GameData data)
    {
        for (int s = 0; s < NUMOF_SKILLS; s++)
        {
            mSlotSkill[s] = getSkill(data, s);
            mSlotSkillId[s] = mSlotSkill[s]?.getID() ?? Skill.SK_NONE;
        }
    }

    /// <summary>Back to the home cell with full state; run for every player unit when a mode starts.</summary>
    public void Init(IBattleStage eng)
    {
        mEng = eng;
        var progress = eng.Progress;
        if (mUnitType == TRAP) Love = progress.GetTrapLove(mUnitID);
        else if (mUnitType == MONSTER) Love = progress.GetUnitLove(mUnitID);

        IsZombied = false;
        IsReturn = false;
        mAtkCoolTimeCounter = 0;
        mDamage = 0;
        mHitCounter = 0;
        HpBarCounter = 0;
        mHitStop = 0;
        mTimeCounter = 0;
        mSkillCounter = 0;
        mAttackSkill = 0;
        WarnCount = 0;
        mEffects.Clear();
        mEffectCounter.Clear();
        mIsAlive = true;
        mSpeechCounter = GameMath.Rand(180);
        mAI?.Reset();

        mState = STATE_WAIT;
        mDir = DIR_DOWN;
        PlaceOnHome();

        mMoveSpd = MOVESPD;
        if (isLearningSkill(Skill.SK_HASTE) || isLearningSkill(Skill.SK_UNICORN)) mMoveSpd = 2.0f;
        if (isLearningSkill(Skill.SK_HIGHSPEED)) mMoveSpd = 3.2f;

        Moral = MORAL_BASE;
        IsFlying = isLearningSkill(Skill.SK_FLYING);
        IsGhost = mUnitType == MONSTER && mUnitID == UNIT_DEATH;

        ExpRate = 100;
        SoulRate = 100;
        CoinRate = 100;
        mFitCheckX = 0;
        mFitCheckY = 0;

        if (!mIsDummy)
        {
            var dun = mDungeon ?? eng.getDungeon();
            mIsActive = IsGhost || dun.isSettable(this, mHomeX, mHomeY);
        }
    }

    void PlaceOnHome()
    {
        mPosX = mHomeX * DungeonMap.CHIPSIZE;
        mPosY = mHomeY * DungeonMap.CHIPSIZE;
    }

    // ---- per step ------------------------------------------------------------------------

    /// <summary>One world sub-step of the unit.</summary>
    public void doOneFrame(IBattleStage eng)
    {
        mEng = eng;

        // 1. Entry delay.
        if (mActiveCount > 0)
        {
            int was = mActiveCount;
            mActiveCount--;
            if (was != 1) return;
            mIsActive = true;
            if (IsHero_Entry)
            {
                if (eng.IsGateClose(IsFlying, HomeGate)) SwitchGate(eng);
                eng.Report.createBattleInfo(TEXT_HERO_ENTRY, 0, this, ReportSound.SE_INFO);
                Speech(UnitSpeech.SPC_SUMMON);
                checkEntrySkill(eng);
                IsHero_Entry = false;
            }
        }

        // 2. Display counters.
        if (mHitCounter > 0) mHitCounter--;
        if (WarnCount > 0) WarnCount--;
        if (HpBarCounter > 0) HpBarCounter--;

        // 3. Heroes lose morale every step; at zero they walk home.
        if (mUnitType == HERO && Moral > 0 && isEffected(EFFECT_MORALUP) < 0)
            Moral -= isEffected(EFFECT_MORALDOWN) >= 0 ? 2 : 1;

        // 4. Effects tick also for a defeated unit (a lich's revive wait).
        checkEffect(mDungeon ?? eng.getDungeon());
        if (!mIsAlive) return;

        // 5.
        mTimeCounter = mTimeCounter >= 3599 ? 0 : mTimeCounter + 1;
        checkLevelUp();

        // 6. Idle speech. While the player builds, the wait starts over without a draw: time spent looking
        // at the dungeon must not move the random numbers the battle will use.
        mSpeechCounter++;
        if (mSpeechCounter >= 360)
        {
            if (eng.GameMode == GameModes.MODE_CREATION)
            {
                Speech(UnitSpeech.SPC_WAIT);
                mSpeechCounter = 0;
            }
            else mSpeechCounter = GameMath.Rand(180);
        }

        // 7.
        if (eng.GameMode != GameModes.MODE_BATTLE || getAtkType() == ATKTYPE_NONE) return;

        // 8. A split copy glides back to its home cell.
        if (isEffected(EFFECT_SPLIT_WAIT) >= 0)
        {
            mPosX = Approach(mPosX, mHomeX * DungeonMap.CHIPSIZE, 2f);
            mPosY = Approach(mPosY, mHomeY * DungeonMap.CHIPSIZE, 2f);
        }

        // 9. Hiding outside combat.
        if ((mTimeCounter - 1) % 60 == 0 && isLearningSkill(Skill.SK_HIDING))
        {
            int st = mAI?.State ?? 0;
            if (st != AI_STATE_ENCOUNT && st != AI_STATE_ATTACKABLE) setEffect(EFFECT_HIDING, 360);
        }

        // 10.
        if (isEffected_CanNotAct()) return;

        // 11. Attack timing.
        if (mAtkCoolTimeCounter >= 1)
        {
            // Slowed units skip the countdown every third step.
            if (!(isEffected(EFFECT_SPDDOWN) >= 0 && mTimeCounter % 3 == 0)) mAtkCoolTimeCounter--;
        }
        else if (mHitStop >= 1)
        {
            mHitStop--;
        }
        else
        {
            if (mState == STATE_STOP) return;
            mState = STATE_WAIT;
            mAI?.doOneFrame();
            if (mAtkCoolTimeCounter == 0)
            {
                int s = isUsableAttackSkill(mAI?.State ?? 0);
                if (s == Skill.SK_HIDDEN)
                {
                    mAtkCoolTimeCounter = getCoolTime();
                }
                else if (s != Skill.SK_NONE)
                {
                    mDir = mAI?.AttackDir ?? mDir;
                    mAtkCoolTimeCounter = getCoolTime();
                    mState = STATE_ATTACK;
                    eng.CreateAttack(this, s);
                    if (checkSkill(Skill.SK_BLESSING)) eng.SkillAreaEffect(Skill.SK_BLESSING, this, true);
                    if (mUnitType == TRAP && mUnitID == TRAP_ROLLINGSTONE) mState = STATE_STOP;
                    deleteEffect(EFFECT_HIDING);
                    if (mUnitType == HERO && Moral > 0 && isEffected(EFFECT_MORALUP) < 0)
                        Moral -= isEffected(EFFECT_MORALDOWN) >= 0 ? 20 : 10;
                }
                useAttackSkill(s);
                mAttackSkill = s;
            }
        }

        // 12-14. Periodic skills.
        mSkillCounter = mSkillCounter >= 1799 ? 0 : mSkillCounter + 1;
        if (mSkillCounter % 20 == 0 && mUnitType == HERO)
        {
            int sub = mDungeon?.Map?.getSubMap(getMapX(), getMapY()) ?? 0;
            bool web = sub is DungeonMap.MAP_SUB_SPIDER or DungeonMap.MAP_SUB_SPIDER_C
                or DungeonMap.MAP_SUB_FIX_SPIDER or DungeonMap.MAP_SUB_FIX_SPIDER_C;
            if (web && !isLearningSkill(Skill.SK_FLYING)) setEffect(EFFECT_SPDDOWN, 360);
        }
        if (mSkillCounter % 600 == 0 && checkSkill(Skill.SK_UPGRADE)) setEffect(EFFECT_ATKUP, 360);
        if (mSkillCounter % 30 == 0)
        {
            var target = mAI?.AttackTarget;
            if (target != null && checkSkill(Skill.SK_EVILEYES) && target.getIsActive())
                target.setEffect(EFFECT_DAZE, LearnedSkill(Skill.SK_EVILEYES)?.getTime() ?? 0);
        }
    }

    static float Approach(float v, float target, float step)
    {
        if (v < target) return Math.Min(v + step, target);
        if (v > target) return Math.Max(v - step, target);
        return v;
    }

    // ---- movement ------------------------------------------------------------------------

    /// <summary>
    /// One step of movement (dx, dy each −1, 0 or 1, or a unit vector for the ghost). Fractional speeds
    /// drift off the cell grid, so each axis snaps back onto a cell position when it passes one,
    /// but not during the first 3 calls after a snap.
    /// </summary>
    /// <remarks>
    /// The AI takes a unit whose truncated position is a cell position as standing on that cell and
    /// turns there, so a moving axis that ends up less than one world unit past a cell position always
    /// snaps, even when the step was shorter than that. Slowed units step 0.8, and in single precision
    /// a cell's worth of those steps can end a hair over 0.8 short of the cell: without this the unit
    /// turned there and walked the side corridor 0.8 off the grid, its body partly in the wall. The
    /// ghost's free diagonal moves keep the plain rule.
    /// </remarks>
    public void move(float dx, float dy, int dir)
    {
        float v = isEffected(EFFECT_SPDDOWN) >= 0 ? 0.8f : mMoveSpd;
        mPosX += v * dx;
        mPosY += v * dy;
        float band = dx == 0 || dy == 0 ? 1 : 0;
        Snap(ref mPosX, ref mFitCheckX, v * dx, band);
        Snap(ref mPosY, ref mFitCheckY, v * dy, band);
        mState = STATE_MOVE;
        mDir = dir;
    }

    static void Snap(ref float pos, ref int counter, float delta, float band)
    {
        if (counter > 2)
        {
            float c = DungeonMap.CHIPSIZE * ((int)pos / DungeonMap.CHIPSIZE);
            float reach = Math.Abs(delta);
            if (delta != 0 && reach < band) reach = band;   // the whole band the AI counts as on the cell
            if (Math.Abs(pos - c) <= reach)
            {
                pos = c;
                counter = 0;
            }
        }
        else
        {
            counter++;
        }
    }

    /// <summary>World position.</summary>
    public void setPos(float x, float y)
    {
        mPosX = x;
        mPosY = y;
        mDir = DIR_DOWN;
    }

    /// <summary>A new home cell, and the unit stands on it.</summary>
    public void setHomePos(int cx, int cy)
    {
        mHomeX = cx;
        mHomeY = cy;
        PlaceOnHome();
        mDir = DIR_DOWN;
    }

    /// <summary>Remembers the home before the player starts moving the unit.</summary>
    public void setOldHomePos()
    {
        mOldHomeX = mHomeX;
        mOldHomeY = mHomeY;
        PlaceOnHome();
        mDir = DIR_DOWN;
    }

    /// <summary>Undoes a move: back to the remembered home.</summary>
    public void canselMove()
    {
        mHomeX = mOldHomeX;
        mHomeY = mOldHomeY;
        PlaceOnHome();
        mDir = DIR_DOWN;
    }

    // ---- life cycle ----------------------------------------------------------------------

    /// <summary>Makes a placement preview real.</summary>
    public void Summon()
    {
        mIsDummy = false;
        mOldHomeX = mHomeX;
        mOldHomeY = mHomeY;
        PlaceOnHome();
        mDir = DIR_DOWN;
        mUnitEvent?.OnSummon(false);
    }

    /// <summary>Back on its feet with full HP (the dungeon charges the cost first).</summary>
    public void Revive()
    {
        mIsAlive = true;
        mDamage = 0;
        mUnitEvent?.OnSummon(true);
    }

    /// <summary>Dismissed or dismantled by the player.</summary>
    public void Delete()
    {
        mIsAlive = false;
        IsDelete = true;
    }

    public void kill() => mIsAlive = false;

    /// <summary>A hero leaves the dungeon alive.</summary>
    public void Return()
    {
        mIsActive = true;
        mIsAlive = false;
        IsReturn = true;
        mEng?.Report.createBattleInfo(TEXT_HERO_RETURN, 0, this, ReportSound.SE_INFO);
    }

    /// <summary>A hero whose entrance is closed moves to the first other open gate, or leaves.</summary>
    public void SwitchGate(IBattleStage eng)
    {
        var map = (mDungeon ?? eng.getDungeon()).Map;
        for (int gate = 0; gate < DungeonMap.GATE_MAX; gate++)
        {
            if (gate == HomeGate || map.getEntranceX(gate) == -1 || eng.IsGateClose(IsFlying, gate)) continue;
            mIsActive = false;
            mActiveCount = 30;
            HomeGate = gate;
            mPosX = map.getEntranceX(gate) * DungeonMap.CHIPSIZE;
            mPosY = map.getEntranceY(gate) * DungeonMap.CHIPSIZE;
            return;
        }
        Return();
    }

    // ---- queries -------------------------------------------------------------------------

    public bool getIsPlayerSide() => mIsPlayerSide;
    public bool getIsAlive() => mIsAlive && mIsActive;
    public bool getIsDead() => !mIsAlive && mIsActive;
    public bool getIsActive() => mIsActive;
    public bool getIsDummy() => mIsDummy;
    public int getPosX() => (int)mPosX;
    public int getPosY() => (int)mPosY;
    /// <summary>The nearest cell.</summary>
    public int getMapX() => (int)((mPosX + 16) / DungeonMap.CHIPSIZE);
    public int getMapY() => (int)((mPosY + 16) / DungeonMap.CHIPSIZE);
    public bool IsOnGrid => (int)mPosX % DungeonMap.CHIPSIZE == 0 && (int)mPosY % DungeonMap.CHIPSIZE == 0;
    public int getDir() => mDir;
    public int getState() => mState;
    public int getHomeX() => mHomeX;
    public int getHomeY() => mHomeY;
    public int getHitCounter() => mHitCounter;
    public int getAttackSkill() => mAttackSkill;
    public void resetAttackSkill() => mAttackSkill = 0;
    public IUnitAI? getAIEngine() => mAI;
    public IUnitEvent? UnitEvent { set => mUnitEvent = value; }
    public IBattleStage? Stage => mEng;

    /// <summary>Where the camera looks when it follows the unit, in game pixels.</summary>
    public float FocusPixelX => getPosX();
    public float FocusPixelY => getPosY();

    // ---- stats ---------------------------------------------------------------------------

    /// <summary>Heroes and neutral units keep their own level; the player's kinds level up in the progress.</summary>
    public int Level
    {
        get
        {
            if (mUnitType == HERO || IsNeutrality || mEng == null) return mLevel;
            if (!mIsPlayerSide) return mLevel;
            return mUnitType switch
            {
                TRAP => mEng.Progress.GetTrapLV(mUnitID),
                MONSTER => mEng.Progress.GetUnitLV(mUnitID),
                _ => mLevel,
            };
        }
    }

    public int Plus
    {
        get
        {
            if (mUnitType == HERO) return mPlus;
            // Neutral units keep their own level, but the kind's enhancements still count for them.
            if (!mIsPlayerSide || mUnitType is not (TRAP or MONSTER) || mEng == null) return 0;
            return mUnitType == TRAP ? mEng.Progress.GetTrapPlus(mUnitID) : mEng.Progress.GetUnitPlus(mUnitID);
        }
    }

    public int getHpMax() => getHpMax(Level, Plus, Love);
    public int getHp() => getHpMax() - mDamage;
    public int getBaseAtk() => getAtk(Level, Plus, Love);
    public int getBaseDef() => getDef(Level, Plus, Love);

    public void addAtkBuf(float v) => AtkBuf = Math.Min(AtkBuf + v, 0.5f);
    public void addDefBuf(float v) => DefBuf = Math.Min(DefBuf + v, 1.0f);

    /// <summary>HP left as a fraction of the record's unscaled HP (falls faster than the shown HP above level 0).</summary>
    float RecordHpRatio => (mHpMax - mDamage) / (float)mHpMax;

    Unit? ZombieRecord => (mEng?.Data ?? GameData.get()).getMonster(UNIT_ZOMBIE);

    /// <summary>Attack with effects, skills, the dungeon's wealth and the auras of the unit's side.</summary>
    public int getAtk(IBattleStage? eng)
    {
        eng ??= mEng;
        float r = RecordHpRatio;
        float f = 1f + AtkBuf;
        if (isEffected(EFFECT_ATKUP) >= 0) f += 0.3f;
        if (isEffected(EFFECT_ATKDOWN) >= 0) f -= 0.3f;
        if (isEffected(EFFECT_MORALUP) >= 0) f += 0.2f;
        if (isEffected(EFFECT_MORALDOWN) >= 0) f -= 0.2f;
        if (isLearningSkill(Skill.SK_BERSERK) && r < 0.5f) f += 1f - r - 0.5f;
        if (isLearningSkill(Skill.SK_AVENGE) && r < 0.5f) f += (1f - r - 0.5f) * 0.5f;
        if (isLearningSkill(Skill.SK_DESPERATE) && r < 0.2f) f += 0.25f;
        var dun = mDungeon ?? eng?.getDungeon();
        float coins = dun?.Coins ?? 0, souls = dun?.Soul ?? 0;
        if (isLearningSkill(Skill.SK_GREED)) f += Math.Min(coins / 20000f, 0.25f);
        if (isLearningSkill(Skill.SK_TREASURE)) f += Math.Min(coins / 20000f, 0.5f);
        if (isLearningSkill(Skill.SK_SOULBURST)) f += Math.Min(souls / 20000f, 0.5f);
        IReadOnlyList<BattleUnit>? side = mIsPlayerSide ? dun?.PlayerUnits : eng?.Heroes;
        if (side != null)
            for (int i = 0; i < side.Count; i++)
                if (side[i].isLearningSkill(Skill.SK_AURA)) f += 0.1f;
        int b = IsZombied ? ZombieRecord?.getAtk(Level, 0, 0) ?? 0 : getBaseAtk();
        return (int)(f * b);
    }

    public int getDef()
    {
        float r = RecordHpRatio;
        float f = 1f - DefBuf;
        if (isEffected(EFFECT_DEFUP) >= 0) f += 0.3f;
        if (isEffected(EFFECT_DEFDOWN) >= 0) f -= 0.3f;
        if (isEffected(EFFECT_MORALUP) >= 0) f += 0.2f;
        if (isLearningSkill(Skill.SK_AVENGE) && r < 0.5f) f += (1f - r - 0.5f) * 0.5f;
        if (isEffected(EFFECT_MORALDOWN) >= 0) f -= 0.2f;
        int b = IsZombied ? ZombieRecord?.getDef(Level, 0, 0) ?? 0 : getBaseDef();
        return (int)(f * b);
    }

    public override int getAtkRange()
    {
        if (IsZombied) return 1;
        return isLearningSkill(Skill.SK_RANGED) ? mAtkRange + 1 : mAtkRange;
    }

    // A zombified unit fights as the zombie.
    public override int getAtkType() => IsZombied ? ZombieRecord?.getAtkType() ?? mAtkType : mAtkType;
    public override int getAtkDelay() => IsZombied ? ZombieRecord?.getAtkDelay() ?? mAtkDelay : mAtkDelay;
    public override int getDmgDelay() => IsZombied ? ZombieRecord?.getDmgDelay() ?? mDmgDelay : mDmgDelay;

    /// <summary>Steps between attacks, shortened by skill 43 and lengthened by speed down.</summary>
    public int getCoolTime()
    {
        int c = mAtkCoolTime;
        if (isLearningSkill(Skill.SK_ACCELERATE)) c = c * (100 - (LearnedSkill(Skill.SK_ACCELERATE)?.getPower() ?? 0)) / 100;
        if (isEffected(EFFECT_SPDDOWN) >= 0) c = (int)(c * 1.2f);
        return c;
    }

    public int getBasetCoolTime() => mAtkCoolTime;
    public int AtkCoolTimeCounter => mAtkCoolTimeCounter;

    public int getReviveCost() => getCost(Level) / 5;

    /// <summary>Alert units see 4 cells further.</summary>
    public override int Sight
    {
        get => WarnCount > 0 ? mSight + 4 : mSight;
        set => mSight = value;
    }

    // ---- skills --------------------------------------------------------------------------

    /// <summary>The unit holds the skill in a slot whose level it has reached.</summary>
    public bool isLearningSkill(int skill)
    {
        if (skill == Skill.SK_NONE) return false;
        int lv = -1;
        for (int s = 0; s < NUMOF_SKILLS; s++)
        {
            if (mSlotSkillId[s] != skill) continue;
            if (lv < 0) lv = Level;
            if (lv >= getSkillLV(s)) return true;
        }
        return false;
    }

    public bool isSkillActive(int slot) => Level >= getSkillLV(slot);

    /// <summary>The record of a skill the unit knows, or none.</summary>
    public Skill? LearnedSkill(int skill)
    {
        int lv = Level;
        for (int s = 0; s < NUMOF_SKILLS; s++)
            if (mSlotSkillId[s] == skill && lv >= getSkillLV(s)) return mSlotSkill[s];
        return null;
    }

    /// <summary>
    /// A chance roll for a known skill: rate × 1.5 at full love, × 1.25 from 50, × 1 below; blocked by
    /// curse unless the rate is 100.
    /// </summary>
    public bool checkSkill(int skill)
    {
        var sk = LearnedSkill(skill);
        if (sk == null) return false;
        int rate = sk.getRate();
        if (rate != 100 && isEffected(EFFECT_CURSE) >= 0) return false;
        float m = Love == 100 ? 1.5f : Love < 50 ? 1.0f : 1.25f;
        return m * rate >= GameMath.Rand(100);
    }

    // ---- damage and experience -----------------------------------------------------------

    /// <summary>
    /// Takes damage (or healing when negative). A unit already down takes nothing, so overlapping hits
    /// on a dying unit pay out once. A defeated hero pays souls and coins into the dungeon.
    /// </summary>
    public int damaged(DungeonMap? map, int dmg, BattleUnit? attacker, bool isStop)
    {
        int max = getHpMax();
        if (mDamage >= max) return dmg;

        if (attacker != null) attacker.Achievements += Math.Abs(dmg);

        int before = mDamage;
        mDamage += dmg;
        if (isStop) mHitStop = 5;
        if (dmg > 0)
        {
            mHitCounter = 15;
            HpBarCounter = 60;
            WarnCount = 120;
            deleteEffect(EFFECT_HIDING);
        }

        if (attacker != null && attacker.mIsPlayerSide)
        {
            if (dmg > 0) attacker.acquiresExp(Level, getCost());
            else if (dmg < 0) attacker.acquiresExp_Heal(mDamage < 0 ? before : -dmg, -dmg);
        }

        if (mDamage >= max)
        {
            mDamage = max;
            if (mIsActive)
            {
                mIsAlive = false;
                if (mUnitType == HERO) PayOut(map, attacker);
                if (checkSkill(Skill.SK_LICH)) setEffect(EFFECT_REVIVE_WAIT, LearnedSkill(Skill.SK_LICH)?.getTime() ?? 0);
            }
        }
        else if (mDamage <= 0)
        {
            mDamage = 0;
        }

        methodOnDamaged?.Invoke();
        DebugLogger.SetDebugMessage($"{(attacker != null ? attacker.getName() : "Power")} to {getName()} dmg:{dmg} hp:{getHp()}/{max}");
        return dmg;
    }

    // An array rather than a span literal: an unoptimised build makes an object for every span literal it reads.
    static readonly int[] PayOutBonusSkills = [Skill.SK_HALOWEEN, Skill.SK_SOULTRAP];

    void PayOut(DungeonMap? map, BattleUnit? attacker)
    {
        var dun = mDungeon;
        int soul = SoulRate * getCost() / 200;
        int coins = CoinRate * getCost() / 200;
        int sub = (map ?? dun?.Map)?.getSubMap(getMapX(), getMapY()) ?? 0;
        if (sub is DungeonMap.MAP_SUB_FIX_KONBAKU or DungeonMap.MAP_SUB_KONBAKU or DungeonMap.MAP_SUB_KONBAKU_C)
            soul = (int)(soul * 1.2f);
        if (sub is DungeonMap.MAP_SUB_TREASURE or DungeonMap.MAP_SUB_TREASURE_C or DungeonMap.MAP_SUB_FIX_TREASURE)
            coins = (int)(coins * 1.2f);
        var numbers = mEng?.Numbers ?? NullNumberView.Instance;
        numbers.CreateOnUnit(INumberView.NUM_GETSOUL, soul, this, 15);
        numbers.CreateOnUnit(INumberView.NUM_GETCOINS, coins, this, 30);
        dun?.addSoul(soul);
        dun?.addCoins(coins);
        if (attacker == null) return;
        foreach (int bonusSkill in PayOutBonusSkills)
        {
            if (!attacker.checkSkill(bonusSkill)) continue;
            int power = attacker.LearnedSkill(bonusSkill)?.getPower() ?? 0;
            dun?.addSoul((int)(soul * power * 0.01f));
            numbers.CreateOnUnit(INumberView.NUM_GETSOUL, soul, this, 45);
        }
    }

    /// <summary>Experience for a hit on a target of the given level and worth, earned by this unit's kind.</summary>
    public void acquiresExp(int trg_level, int trg_cost)
    {
        int b = mExpRate * 100 / 100;
        int d = Math.Clamp(trg_level - Level, -9, 20);
        int e = b * (trg_cost / 100) * (10 * d + 100);
        int gain = e > 99 ? e / 100 : 1;
        mEng?.Progress.AcquiresExp(mUnitType, mUnitID, gain);
    }

    /// <summary>Experience for healing: twice the kind's rate for a full heal of <paramref name="max"/>.</summary>
    public void acquiresExp_Heal(int heal, int max)
    {
        int e = max == 0 ? 0 : mExpRate * 200 / 100 * heal / max;
        int gain = e > 1 ? e : 1;
        mEng?.Progress.AcquiresExp(mUnitType, mUnitID, gain);
    }

    public void checkLevelUp()
    {
        if (IsNeutrality || mEng == null) return;
        if (!mEng.Progress.CheckLevelUp(this)) return;
        mEng.Report.createBattleInfo(LevelUpText(Level), 0, this, ReportSound.SE_LEVELUP);
        mUnitEvent?.OnLevelUp();
    }

    // The level-up lines up to a raised level cap, made once, so that a battle's level-ups allocate nothing.
    static readonly string[] sLevelUpTexts;

    // Explicit, so that the lines are made with the first unit rather than at the first level-up in a fight.
    static BattleUnit() => sLevelUpTexts = [.. Enumerable.Range(0, 100).Select(MakeLevelUpText)];

    static string MakeLevelUpText(int level) => GameTexts.LevelUp(level);

    static string LevelUpText(int level) =>
        (uint)level < (uint)sLevelUpTexts.Length ? sLevelUpTexts[level] : MakeLevelUpText(level);

    // ---- speech --------------------------------------------------------------------------

    /// <summary>Only the summon and select lines show a bubble; the others are silent.</summary>
    public void Speech(int id)
    {
        if (id == UnitSpeech.SPC_SELECT)
        {
            var s = GetSpeech(id);
            if (s != null) mUnitEvent?.OnSpeech(s, 15, 5);
        }
        else if (id == UnitSpeech.SPC_SUMMON)
        {
            var s = GetSpeech(id);
            if (s != null) mUnitEvent?.OnSpeech(s, 0, 30);
        }
    }

    // ---- save and load -------------------------------------------------------------------

    public void save(UnitSaveDataPack pack)
    {
        pack.mUnitType = mUnitType;
        pack.mUnitID = mUnitID;
        pack.mPosX = (int)mPosX;
        pack.mPosY = (int)mPosY;
        pack.mHomeX = mHomeX;
        pack.mHomeY = mHomeY;
        pack.mIsNeut = IsNeutrality;
        pack.mLevel = mLevel;
        pack.mAchievements = Achievements;
        pack.mAbuf = AtkBuf;
        pack.mDbuf = DefBuf;
    }

    /// <summary>A player unit back from a save: summoned, active and alive at its stored place.</summary>
    public static BattleUnit load(UnitSaveDataPack pack, IBattleStage eng)
    {
        var u = new BattleUnit(pack.mUnitType, pack.mUnitID, pack.mLevel, 0, 0, true, eng, false, pack.mIsNeut, false);
        u.mHomeX = pack.mHomeX;
        u.mHomeY = pack.mHomeY;
        u.mOldHomeX = pack.mHomeX;
        u.mOldHomeY = pack.mHomeY;
        u.mPosX = pack.mPosX;
        u.mPosY = pack.mPosY;
        u.Achievements = pack.mAchievements;
        u.AtkBuf = pack.mAbuf;
        u.DefBuf = pack.mDbuf;
        u.mIsDummy = false;
        u.mActiveCount = 0;
        u.mIsActive = true;
        u.mIsAlive = true;
        return u;
    }

    public override string ToString() =>
        $"{getName()} [{mUnitType}:{mUnitID}] at ({getMapX()},{getMapY()}) hp {getHp()}/{getHpMax()}";
}
