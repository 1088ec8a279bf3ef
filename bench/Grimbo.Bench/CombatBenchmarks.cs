/*
 * Measures a battle sub-step with attacks played out, and a single hit, on a small stage that
 * plays the roles the dungeon, units, AI and attacks call back into. Constructing the stage seeds
 * the random numbers, loads the data, places monsters and heroes, then switches the dungeon to
 * battle mode. From then on SubStep drives everything: dungeon, heroes, occupancy maps, attacks,
 * in that order. Units reach the attack code through CreateAttack, which hands finished attacks
 * back through pushAttackList. The setup runs 2000 sub-steps first, so that measuring starts in
 * mid-battle.
 */
using BenchmarkDotNet.Attributes;
using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Bench;

/// <summary>
/// The fighting itself: one world sub-step of the busy battle of <see cref="AIBattle"/> with every attack
/// played out (shapes, target searches, damage, effects), the fallen raised again so the fight never ends;
/// and one hit on its own.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    CombatBattle mBattle = null!;
    BattleUnit mStriker = null!, mTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        mBattle = new CombatBattle(1);
        for (int i = 0; i < 2000; i++) mBattle.SubStep();
        mStriker = mBattle.getDungeon().PlayerUnits[1];
        mTarget = mBattle.Heroes[0];
    }

    [Benchmark]
    public void SubStepWithAttacks() => mBattle.SubStep();

    [Benchmark]
    public void OneHit()
    {
        // Clearing the damage before the hit keeps repeated calls from piling it up on one target.
        mTarget.mDamage = 0;
        _ = new Damage(1f, mStriker, mTarget, Skill.SK_ATTACK, mBattle);
    }
}

/// <summary>A stage engine in miniature with the attack list and, like the real one, a pool of spent attacks.</summary>
public sealed class CombatBattle : ICombatStage, IAIStage, IBattleReport, INumberView, IDungeonProgress
{
    const int W = DungeonMap.DUNGEON_WIDTH, H = DungeonMap.DUNGEON_HEIGHT;

    public GameData Data { get; }
    public IDungeonProgress Progress => this;
    public int GameMode => GameModes.MODE_BATTLE;
    public IReadOnlyList<BattleUnit> Heroes => mHeroes;
    public IBattleReport Report => this;
    INumberView IBattleStage.Numbers => this;
    public ICombatView CombatView => NullCombatView.Instance;

    readonly DungeonState mDungeon;
    readonly List<BattleUnit> mHeroes = [];
    readonly List<Attack> mAttacks = [];
    readonly AttackPool mAttackPool = new(64);
    readonly AIMap mWalk, mFly;
    /// <summary>
    /// One unit per cell and side; when several share a cell, the one later in its list is kept.
    /// </summary>
    readonly GameMap<BattleUnit?> mPlayerMap = new(null, W, H);
    readonly GameMap<BattleUnit?> mEnemyMap = new(null, W, H);

    public CombatBattle(ulong seed)
    {
        // Seeding comes before anything that may draw random numbers, so that runs repeat.
        GameMath.Seed(seed);
        Data = GameData.Load(BenchData.Source());
        mDungeon = new DungeonState(this);
        mDungeon.onNewGame(this);
        mWalk = new AIMap(this, false);
        mFly = new AIMap(this, true);
        mDungeon.StartCreationMode(this, true);
        mDungeon.SetUpMonsterAndTrapList(this);
        var map = mDungeon.Map;
        int placed = 0;
        // Eight corridor rows by five columns give 40 candidate cells; unwalkable ones are skipped
        // without using up a slot, and placing stops at 24 monsters.
        for (int y = 14; y <= 42 && placed < 24; y += 4)
        {
            for (int x = 3; x <= 23 && placed < 24; x += 5)
            {
                if (!map.isWalkable(x, y, false)) continue;
                // The order matters: create the pending unit, position it, then summon it. Slots
                // repeat after six, so placed = 7 takes slot 1.
                mDungeon.createMonster(placed % BenchData.MONSTER_SLOTS, this);
                mDungeon.setDummyUnitPos(x, y, this);
                mDungeon.summon();
                placed++;
            }
        }
        for (int i = 0; i < 30; i++)
        {
            int gate = i % 3;
            // Start delays run 1, 21, 41 up to 581, so all heroes are due well within the warm-up.
            // As 6 kinds is a multiple of 3 gates, a kind keeps one starting gate: kind 4 starts
            // at gate 1.
            mHeroes.Add(new BattleUnit(Unit.HERO, i % BenchData.HERO_KINDS, 5, map.getEntranceX(gate) * 32,
                map.getEntranceY(gate) * 32, 1 + 20 * i, false, this, 100, 100, 100, gate, 0, 0));
        }
        mDungeon.StartBattleMode(this);
    }

    public void SubStep()
    {
        mDungeon.doOneStep(this);
        for (int i = 0; i < mHeroes.Count; i++)
        {
            var h = mHeroes[i];
            h.Moral = BattleUnit.MORAL_BASE;
            h.doOneFrame(this);
        }
        // Rebuilt only after everyone has moved: units act on the positions of the previous
        // sub-step, while the attacks below see the new ones.
        mPlayerMap.resetMap(null);
        mEnemyMap.resetMap(null);
        var units = mDungeon.PlayerUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            // A unit raised here is left off the map until the next sub-step, because the placing
            // branch is skipped.
            if (u.getIsDead()) u.Revive();
            else if (u.getIsAlive() && u.getIsSight()) mPlayerMap.setMap(u, u.getMapX(), u.getMapY());
        }
        for (int i = 0; i < mHeroes.Count; i++)
        {
            var h = mHeroes[i];
            if (h.getIsDead()) { h.mIsAlive = true; h.mDamage = 0; }
            else if (h.getIsAlive() && h.getIsSight()) mEnemyMap.setMap(h, h.getMapX(), h.getMapY());
        }
        // Backwards, so that RemoveAt shifts only entries already visited. An attack pushed during
        // this loop lands behind the index and first runs in the next sub-step.
        for (int i = mAttacks.Count - 1; i >= 0; i--)
        {
            var a = mAttacks[i];
            if (a.IsAlive) a.doOneFrame(this);
            else
            {
                mAttacks.RemoveAt(i);
                // Returned only after leaving the list; otherwise a rented attack could be listed
                // twice.
                mAttackPool.Return(a);
            }
        }
    }

    public void pushAttackList(Attack atk) => mAttacks.Add(atk);
    /// <summary>
    /// Renting does not list the attack: only one passed to pushAttackList is stepped and later
    /// returned to the pool.
    /// </summary>
    public Attack RentAttack() => mAttackPool.Rent();
    public void StartShake() { }
    public DungeonState getDungeon() => mDungeon;
    public AIMap getAIMap(bool isFlying) => isFlying ? mFly : mWalk;
    public bool IsGateClose(bool isFlying, int gate) => getAIMap(isFlying).IsGateClose(gate);

    public void RebuildSightWeightMaps()
    {
        // Both maps are null until the constructor has created them, after onNewGame, so a call
        // from the dungeon before then does nothing.
        mWalk?.CreateSightWeightMap(mDungeon.Map);
        mFly?.CreateSightWeightMap(mDungeon.Map);
    }

    public BattleUnit? getPlayerMap(int x, int y) => mPlayerMap.getMap(x, y);
    public BattleUnit? getEnemyMap(int x, int y) => mEnemyMap.getMap(x, y);
    public void RaiseEventTrigger(int trigger) { }
    public IUnitAI CreateAI(BattleUnit unit) => new AIEngine(unit, this);
    public void CreateAttack(BattleUnit unit, int skill) => AttackFactory.CreateAttack(unit, skill, this);
    public void SkillAreaEffect(int skill, BattleUnit unit, bool isPlayerSkill) => Damage.skill_AreaEffect(skill, unit, this, isPlayerSkill);
    public void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se) { }
    public void CreateOnUnit(int kind, int value, BattleUnit unit, int delay) { }
    public void CreateAt(int kind, int value, float gameX, float gameY) { }

    public int CurrentStageType => 0;
    public int CurrentStage => 0;
    public int CurrentWave => 0;
    public int Gems { get; set; }
    public int GetUnitLV(int id) => 5;
    public int GetUnitPlus(int id) => 0;
    public int GetUnitLove(int id) => 50;
    public int GetTrapLV(int id) => 5;
    public int GetTrapPlus(int id) => 0;
    public int GetTrapLove(int id) => 50;
    public void AcquiresExp(int type, int id, int exp) { }
    public bool CheckLevelUp(BattleUnit unit) => false;
    public int NumOfUnlockMonster() => BenchData.MONSTER_SLOTS;
    /// <summary>
    /// Monster ids start at 1 because entry 0 of the monster table is the lord; trap ids start at
    /// 0.
    /// </summary>
    public int GetUnlockMonster(int i) => i + 1;
    public int NumOfUnlockTrap() => BenchData.TRAP_SLOTS;
    public int GetUnlockTrap(int i) => i;
    public void AchieveMission(int type) { }
}
