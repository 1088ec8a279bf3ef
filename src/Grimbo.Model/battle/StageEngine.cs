using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Model.Battle;

/// <summary>
/// The simulation of one stage: the player's dungeon, the hero wave, the path maps, the occupancy of
/// the cells and the attacks in flight. The driver starts it at every scene start and steps it once per
/// fixed step; in battle it decides when the wave is won or lost, pays the rewards, ranks the units
/// after a stage, and carries out the lord's powers.
/// </summary>
public sealed partial class StageEngine : IStageEngine, IAIStage, ICombatStage
{
    public const int BATTLE_NONE = 0;
    /// <summary>Declared with the states; no rule enters it.</summary>
    public const int BATTLE_READY = 1;
    public const int BATTLE_MAIN = 2;
    /// <summary>All heroes are gone: a 60-step pause before the win.</summary>
    public const int BATTLE_END_WAIT = 3;
    public const int BATTLE_END = 4;
    // There is no state 5.
    public const int BATTLE_GAMEOVER_WAIT = 6;
    public const int BATTLE_GAMEOVER = 7;
    public const int DEBUG_STARTLV = 0;

    /// <summary>Fixed steps of the pauses before a win and a defeat.</summary>
    public const int END_WAIT_STEPS = 60;
    /// <summary>Fixed step of the end pause at which the end-of-battle event is offered.</summary>
    public const int END_EVENT_STEP = 30;

    /// <summary>Event trigger of a won battle, offered once during the end pause.</summary>
    public const int TRIGGER_STAGE_CLEAR = 911;

    /// <summary>Powers reach the units within this many world units of the target (the target and units overlapping it).</summary>
    public const int POWER_RADIUS = 23;

    /// <summary>Skill of the hellfire blasts, and the steps between two of them.</summary>
    public const int HELLFIRE_SKILL = 2;
    public const int HELLFIRE_DELAY = 5;

    /// <summary>Steps the summoned death waits before it acts.</summary>
    public const int SUMMON_DEATH_WAIT = 60;

    /// <summary>The hellfire diamond of radius 2, in the order the blasts go off.</summary>
    static readonly (int Dx, int Dy)[] HellfireCells =
    [
        (0, 0), (1, 0), (0, -1), (-1, 0), (0, 1),
        (2, 0), (1, -1), (0, -2), (-1, -1), (-2, 0), (-1, 1), (0, 2), (1, 1),
    ];

    const int W = DungeonMap.DUNGEON_WIDTH;
    const int H = DungeonMap.DUNGEON_HEIGHT;

    readonly GameData mData;
    readonly UserData mUserData;
    readonly IBattleHost mHost;
    readonly GameMap<BattleUnit?> mPlayerMap = new(null, W, H);
    readonly GameMap<BattleUnit?> mEnemyMap = new(null, W, H);
    readonly WaveEngine mWaveEngine;
    DungeonState mDungeon;
    /// <summary>Kept across scenes, so that a battle does not grow it again.</summary>
    readonly List<Attack> mAttackList = new(64);
    // Attacks in flight at once: a dozen in the heaviest fights of the shipped waves.
    const int ATTACK_RESERVE = 32;
    readonly AttackPool mAttackPool = new(ATTACK_RESERVE);
    List<BattleUnit> mRankingList = [];
    List<int> mAchievementsList = [];
    readonly List<BattleUnit> mPowerTargets = [];

    public int mBattleState = BATTLE_NONE;
    public int mStateCounter;

    /// <summary>The end-of-battle event was offered in this battle (once per won wave, also after the developer shortcut).</summary>
    bool mIsEndEventRaised;

    /// <summary>Experience still to be paid to the lord after a won wave.</summary>
    public int RewardExp { get; set; }

    /// <summary>During the last sub-step some hero had the lord in sight.</summary>
    public bool IsSpottedGrimboSama { get; private set; }

    /// <summary>Fixed steps and world sub-steps run since the engine was made.</summary>
    public long FixedSteps { get; private set; }
    public long SubSteps { get; private set; }

    public StageEngine(GameData data, UserData userData, IBattleHost host)
    {
        mData = data;
        mUserData = userData;
        mHost = host;
        mWaveEngine = new WaveEngine(data);
        mDungeon = new DungeonState(this);
        NewPathMaps();
    }

    // ---- ports -------------------------------------------------------------------------------

    public IBattleView View { get; set; } = NullBattleView.Instance;
    public ICombatView CombatView { get; set; } = NullCombatView.Instance;
    public IBattleReport Report { get; set; } = NullBattleReport.Instance;
    public INumberView Numbers { get; set; } = NullNumberView.Instance;
    public IBattleHost Host => mHost;

    // ---- accessors ---------------------------------------------------------------------------

    public GameData Data => mData;
    public UserData UserData => mUserData;
    public IDungeonProgress Progress => mUserData;
    public int GameMode => mHost.GameMode;
    public IReadOnlyList<BattleUnit> Heroes => mWaveEngine.EnemyUnits;
    public DungeonState getDungeon() => mDungeon;
    public WaveEngine getWaveEngine() => mWaveEngine;
    public int getBattleState() => mBattleState;
    public int StateCounter => mStateCounter;
    public IReadOnlyList<Attack> AttackList => mAttackList;
    public IReadOnlyList<BattleUnit> RankingList => mRankingList;
    public IReadOnlyList<int> AchievementsList => mAchievementsList;

    public BattleUnit? getPlayerMap(int x, int y) => mPlayerMap.getMap(x, y);
    public BattleUnit? getEnemyMap(int x, int y) => mEnemyMap.getMap(x, y);

    public void pushAttackList(Attack atk) => mAttackList.Add(atk);

    /// <summary>Attacks are recycled: a spent one is launched again once the presentation has let go of it.</summary>
    public Attack RentAttack() => mAttackPool.Rent();

    public AttackPool AttackPool => mAttackPool;

    /// <summary>A small shake of the screen (a heavy blow).</summary>
    public void StartShake() => mHost.StartShake();

    /// <summary>The unit the player has selected (its AI traces go to the debug log).</summary>
    public BattleUnit? SelectedUnit => mHost.SelectedUnit;

    public void RaiseEventTrigger(int trigger) => mHost.RaiseEventTrigger(trigger, 0);

    public void CreateAttack(BattleUnit unit, int skill) => AttackFactory.CreateAttack(unit, skill, this);

    public void SkillAreaEffect(int skill, BattleUnit unit, bool isPlayerSkill) =>
        Damage.skill_AreaEffect(skill, unit, this, isPlayerSkill);

    public bool isStageClear() => mWaveEngine.isStageClear(this);

    public MapPoint? getEntrance(int index)
    {
        var map = mDungeon.Map;
        int x = map.getEntranceX(index);
        return x == -1 ? null : new MapPoint(x, map.getEntranceY(index));
    }

    // ---- scene start -------------------------------------------------------------------------

    /// <summary>Prepares the stage for a scene of the driver.</summary>
    public void onStartScene(int scene, bool isUpdate)
    {
        DebugLogger.SetDebugMessage("Call -onStartScene:" + scene);
        mPlayerMap.resetMap(null);
        mEnemyMap.resetMap(null);
        NewPathMaps();
        mWaveEngine.clearWave();
        foreach (var a in mAttackList) mAttackPool.Return(a);
        mAttackList.Clear();
        mRankingList = [];
        mAchievementsList = [];
        RewardExp = 0;
        IsSpottedGrimboSama = false;

        switch (scene)
        {
            case GrimboMain.SCENE_TITLE:
            case GrimboMain.SCENE_STAGESELECT:
                mDungeon = new DungeonState(this);
                mUserData.OnStageSelect();
                break;
            case GrimboMain.SCENE_BATTLE:
                mWaveEngine.init(this);
                mBattleState = BATTLE_MAIN;
                mStateCounter = 0;
                mIsEndEventRaised = false;
                mDungeon.StartBattleMode(this);
                mWaveEngine.createEnemyWave(this);
                break;
            case GrimboMain.SCENE_NEWGAME:
                mWaveEngine.init(this);
                mDungeon.onNewGame(this);
                mDungeon.StartCreationMode(this, isUpdate);
                break;
            case GrimboMain.SCENE_CREATION:
                mDungeon.StartCreationMode(this, isUpdate);
                break;
            case GrimboMain.SCENE_LOADGAME:
                if (mUserData.CurrentStage == UserData.STAGEID_SELECT)
                {
                    mDungeon = new DungeonState(this);
                }
                else
                {
                    mWaveEngine.init(this);
                    mDungeon.StartCreationMode(this, isUpdate);
                }
                break;
            case GrimboMain.SCENE_NEXTSTAGE:
            {
                bool unlocked = mWaveEngine.IsUnlockedArea;
                mUserData.NextWave();
                mWaveEngine.init(this);
                if (unlocked) mDungeon.Map.updateArea(mDungeon);
                mDungeon.StartCreationMode(this, isUpdate);
                if (unlocked) View.AreaUnlocked(30);
                break;
            }
        }
    }

    /// <summary>Replaces the dungeon (a loaded game restores into it).</summary>
    public void setDungeon(DungeonState dungeon) => mDungeon = dungeon;

    // ---- the fixed step ----------------------------------------------------------------------

    /// <summary><paramref name="speed"/> world sub-steps, then, in battle, the win and loss checks once.</summary>
    public void doOneStep(int speed)
    {
        FixedSteps++;
        for (int i = 0; i < speed; i++) SubStep();
        if (speed == 0 || mHost.GameMode != GameModes.MODE_BATTLE) return;
        BattleLogic();
    }

    void SubStep()
    {
        SubSteps++;
        mDungeon.doOneStep(this);
        mWaveEngine.doOneStep(this);

        // Units read the occupancy of the previous sub-step; it is rebuilt only now.
        mPlayerMap.resetMap(null);
        mEnemyMap.resetMap(null);
        IsSpottedGrimboSama = false;
        var units = mDungeon.PlayerUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.getIsAlive() && u.getIsSight()) mPlayerMap.setMap(u, u.getMapX(), u.getMapY());
        }
        var heroes = mWaveEngine.EnemyUnits;
        for (int i = 0; i < heroes.Count; i++)
        {
            var h = heroes[i];
            if (!h.getIsAlive() || !h.getIsSight()) continue;
            mEnemyMap.setMap(h, h.getMapX(), h.getMapY());
            if (h.getAIEngine()?.IsSpottingGrimboSama == true) IsSpottedGrimboSama = true;
        }

        // Backwards, so that removing a spent attack does not disturb the walk; new ones move next time.
        for (int i = mAttackList.Count - 1; i >= 0; i--)
        {
            var a = mAttackList[i];
            if (a.IsAlive) a.doOneFrame(this);
            else
            {
                mAttackList.RemoveAt(i);
                mAttackPool.Return(a);
            }
        }
    }

    bool IsGrimboDown()
    {
        var g = mDungeon.getGrimbo();
        return g != null && !g.mIsAlive;
    }

    void BattleLogic()
    {
        switch (mBattleState)
        {
            case BATTLE_MAIN:
                if (mWaveEngine.isBattleEnd())
                {
                    mBattleState = BATTLE_END_WAIT;
                    mStateCounter = 0;
                }
                // The lord falling wins over the end of the wave in the same step.
                if (IsGrimboDown()) setBattleState(BATTLE_GAMEOVER_WAIT);
                break;
            case BATTLE_END_WAIT:
                // A lord falling in the pause loses the wave; the step still counts, so the
                // defeat pause has already run one step when the next fixed step comes.
                if (IsGrimboDown()) setBattleState(BATTLE_GAMEOVER_WAIT);
                mStateCounter++;
                if (mStateCounter == END_EVENT_STEP) RaiseEndEvent();
                if (mStateCounter >= END_WAIT_STEPS) setBattleState(BATTLE_END);
                break;
            case BATTLE_GAMEOVER_WAIT:
                mStateCounter++;
                if (mStateCounter >= END_WAIT_STEPS) setBattleState(BATTLE_GAMEOVER);
                break;
        }
    }

    /// <summary>Enters a battle state with its counter at 0 and does the state's entry work.</summary>
    public void setBattleState(int state)
    {
        mBattleState = state;
        mStateCounter = 0;
        switch (state)
        {
            case BATTLE_END:
                mWaveEngine.NextUnlockStep(this);
                RewardExp = mWaveEngine.getRewardExp();
                mHost.Pause();
                View.ResultOpened(true);
                mDungeon.Reward(this);
                mHost.OnBattleEnd();
                break;
            case BATTLE_GAMEOVER:
                mHost.Pause();
                View.ResultOpened(false);
                break;
            case BATTLE_GAMEOVER_WAIT:
                var g = mDungeon.getGrimbo();
                if (g != null) mHost.FocusToUnit(g);
                break;
        }
    }

    /// <summary>Developer shortcut: the wave counts as won at once (the end event is offered now).</summary>
    public void debug_StageClear()
    {
        RaiseEndEvent();
        mBattleState = BATTLE_END_WAIT;
        mStateCounter = 0;
    }

    void RaiseEndEvent()
    {
        if (mIsEndEventRaised) return;
        mIsEndEventRaised = true;
        mHost.RaiseEventTrigger(TRIGGER_STAGE_CLEAR, 0);
    }

    public void debug_GameOver() => setBattleState(BATTLE_GAMEOVER_WAIT);

    // ---- after a won wave --------------------------------------------------------------------

    /// <summary>
    /// Pays one chunk of the reward experience to the lord's kind: a fiftieth of the wave's reward (at
    /// least the rest) for rewards of 50 or more, else all of it. True when the lord levels up now.
    /// </summary>
    public bool AcquiresRewardExp()
    {
        if (RewardExp <= 0) return false;
        int total = mWaveEngine.getRewardExp();
        int chunk = total >= 50 ? Math.Min(total / 50, RewardExp) : RewardExp;
        RewardExp -= chunk;
        mUserData.AcquiresExp(Unit.MONSTER, Unit.UNIT_GRIMBO, chunk);
        var lord = (Unit?)mDungeon.getGrimbo() ?? mData.getMonster(Unit.UNIT_GRIMBO);
        return lord != null && mUserData.CheckLevelUp(lord);
    }

    /// <summary>One entry per kind of the player's units (first unit of the kind), ranked by the kind's total deeds.</summary>
    public void createRankingList()
    {
        var units = new List<BattleUnit>();
        var totals = new List<int>();
        foreach (var u in mDungeon.PlayerUnits)
        {
            int i = units.FindIndex(e => e.getUnitType() == u.getUnitType() && e.getUnitID() == u.getUnitID());
            if (i < 0)
            {
                units.Add(u);
                totals.Add(u.Achievements);
            }
            else
            {
                totals[i] += u.Achievements;
            }
        }
        mRankingList = GameMath.Sort(units, totals);
        mAchievementsList = GameMath.Sort(totals, totals);
    }

    /// <summary>Love for the unit ranked <paramref name="rank"/> (from 1): the stage's amount for the rank, at least 1 if negative.</summary>
    public int expectLoveReward(int rank, BattleUnit unit)
    {
        var stage = mWaveEngine.CurrentStage;
        int love = rank switch
        {
            1 => stage?.Love1st ?? 0,
            2 => stage?.Love2nd ?? 0,
            3 => stage?.Love3rd ?? 0,
            _ => stage?.Love4th ?? 0,
        };
        if (love < 0) love = 1;
        if (unit.getUnitType() == Unit.TRAP) mUserData.AddTrapLove(unit.getUnitID(), love);
        else if (unit.getUnitType() == Unit.MONSTER) mUserData.AddUnitLove(unit.getUnitID(), love);
        return love;
    }

    // ---- lord powers -------------------------------------------------------------------------

    /// <summary>
    /// Carries out a lord power whose cost the caller has checked: hellfire's diamond of blasts around a
    /// unit, death summoned on cell (mx, my), or any other power on the target and the units overlapping it.
    /// </summary>
    public void useGrimboPower(BattleUnit? target, int mx, int my, int power)
    {
        var rec = mData.getPower(power);
        if (rec == null) return;
        switch (power)
        {
            case GrimboPower.POWER_HELLFIRE:
            {
                if (target == null) return;
                mDungeon.useGrimboPower(power);
                int tx = target.getMapX(), ty = target.getMapY();
                var map = mDungeon.Map;
                for (int k = 0; k < HellfireCells.Length; k++)
                {
                    int x = tx + HellfireCells[k].Dx, y = ty + HellfireCells[k].Dy;
                    // Cells off the grid or in rock are skipped but keep their place in the timing.
                    if (x < 0 || y < 0 || x >= W || y >= H || !map.isWalkable(x, y, false)) continue;
                    AttackFactory.CreateAttack(HELLFIRE_SKILL, x * DungeonMap.CHIPSIZE, y * DungeonMap.CHIPSIZE, HELLFIRE_DELAY * k, this);
                }
                View.PowerCast(rec, target, -1, -1);
                break;
            }
            case GrimboPower.POWER_SUMMON_DEATH:
            {
                mDungeon.useGrimboPower(power);
                var ghost = mDungeon.createTempMonster(Unit.UNIT_DEATH, mx, my, this, true);
                if (ghost == null) return;
                ghost.setEffect(BattleUnit.EFFECT_SUMMON_WAIT, SUMMON_DEATH_WAIT);
                View.UnitAdded(ghost, true);
                View.PowerCast(rec, null, mx, my);
                break;
            }
            default:
            {
                if (target == null) return;
                mDungeon.useGrimboPower(power);
                IReadOnlyList<BattleUnit> side = target.getIsPlayerSide() ? mDungeon.PlayerUnits : mWaveEngine.EnemyUnits;
                // The blows may change the lists (a unit falls, a skill reacts), so the targets are fixed first.
                mPowerTargets.Clear();
                for (int i = 0; i < side.Count; i++)
                {
                    var u = side[i];
                    if (!u.getIsAlive()) continue;
                    if (GameMath.Dist(u.getPosX(), u.getPosY(), target.getPosX(), target.getPosY()) <= POWER_RADIUS)
                        mPowerTargets.Add(u);
                }
                foreach (var u in mPowerTargets) _ = new Damage(power, u, this);
                mPowerTargets.Clear();
                View.PowerCast(rec, target, -1, -1);
                break;
            }
        }
    }
}
