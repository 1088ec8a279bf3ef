using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Bench;

/// <summary>
/// One world sub-step of a busy battle: 60 units (the lord, 24 monsters, 5 traps and 30 heroes of
/// every attack type, walkers and flyers) on a dungeon of crossing corridors with pits and three gates.
/// Every unit's brain runs its searches; attacks are decided but not played out, so the fight never
/// ends. Allocated bytes per sub-step must stay at 0.
/// </summary>
[MemoryDiagnoser]
public class AIBenchmarks
{
    AIBattle mBattle = null!;

    [GlobalSetup]
    public void Setup()
    {
        mBattle = new AIBattle(1);
        // Warm-up through one whole cycle: heroes enter, explore, fight, and are sent back to the gates.
        for (int i = 0; i < AIBattle.CYCLE + 100; i++) mBattle.SubStep();
    }

    [Benchmark]
    public void SubStep() => mBattle.SubStep();
}

/// <summary>
/// The same battle with 15, 30, 60 and 120 heroes against the same defenders (the lord, 24 monsters and
/// 5 traps), each with the game's unit AI and with the copy of the AI as it was before its searches were
/// made incremental (<c>baseline/</c>), side by side in one run. The "per unit" column is the time of a
/// sub-step divided by the number of units; it should stay nearly flat as the heroes grow.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerUnitConfig))]
public class AIScalingBench
{
    [Params(15, 30, 60, 120)]
    public int Heroes { get; set; }

    [Params("current", "baseline")]
    public string Ai { get; set; } = "current";

    AIBattle mBattle = null!;

    [GlobalSetup]
    public void Setup()
    {
        mBattle = new AIBattle(1, Heroes, Ai == "baseline");
        for (int i = 0; i < AIBattle.CYCLE + 100; i++) mBattle.SubStep();
    }

    [Benchmark]
    public void SubStep() => mBattle.SubStep();

    sealed class PerUnitConfig : ManualConfig
    {
        public PerUnitConfig() => AddColumn(new PerUnitColumn());
    }

    /// <summary>Mean time of a sub-step divided by the units in the battle (heroes + 30 defenders).</summary>
    sealed class PerUnitColumn : IColumn
    {
        public string Id => "PerUnit";
        public string ColumnName => "per unit";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "Mean time of a sub-step divided by the number of units";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics == null) return "-";
            int heroes = (int)benchmarkCase.Parameters["Heroes"];
            double ns = report.ResultStatistics.Mean / (heroes + AIBattle.DEFENDERS);
            return ns.ToString("0.0") + " ns";
        }
    }
}

/// <summary>The battle the benchmark steps; a stage engine in miniature around the unit AI.</summary>
public sealed class AIBattle : IAIStage, Baseline.IAIStage, IBattleReport, INumberView, IDungeonProgress
{
    const int W = DungeonMap.DUNGEON_WIDTH, H = DungeonMap.DUNGEON_HEIGHT;

    /// <summary>Sub-steps after which the heroes are sent back to their gates to explore afresh.</summary>
    public const int CYCLE = 3000;

    /// <summary>The lord, 24 monsters and 5 traps.</summary>
    public const int DEFENDERS = 30;

    public GameData Data { get; }
    public IDungeonProgress Progress => this;
    public int GameMode => GameModes.MODE_BATTLE;
    public IReadOnlyList<BattleUnit> Heroes => mHeroes;
    public IBattleReport Report => this;
    INumberView IBattleStage.Numbers => this;

    readonly DungeonState mDungeon;
    readonly List<BattleUnit> mHeroes = [];
    readonly AIMap mWalk, mFly;
    readonly Baseline.AIMap mOldWalk, mOldFly;
    readonly bool mBaseline;
    readonly GameMap<BattleUnit?> mPlayerMap = new(null, W, H);
    readonly GameMap<BattleUnit?> mEnemyMap = new(null, W, H);
    int mSteps;

    /// <param name="heroes">Heroes of the wave, entering one after another at the three gates.</param>
    /// <param name="baseline">Brains from the copy of the former AI instead of the game's.</param>
    public AIBattle(ulong seed, int heroes = 30, bool baseline = false)
    {
        GameMath.Seed(seed);
        mBaseline = baseline;
        Data = GameData.Load(BenchData.Source());
        mDungeon = new DungeonState(this);
        mDungeon.onNewGame(this);
        mWalk = new AIMap(this, false);
        mFly = new AIMap(this, true);
        mOldWalk = new Baseline.AIMap(this, false);
        mOldFly = new Baseline.AIMap(this, true);
        mDungeon.StartCreationMode(this, true);
        mDungeon.SetUpMonsterAndTrapList(this);

        var map = mDungeon.Map;
        int placed = 0;
        // Monsters along the corridors of the lower two thirds, traps on some crossings.
        for (int y = 14; y <= 42 && placed < 24; y += 4)
        {
            for (int x = 3; x <= 23 && placed < 24; x += 5)
            {
                if (!map.isWalkable(x, y, false)) continue;
                Summon(Unit.MONSTER, placed % BenchData.MONSTER_SLOTS, x, y);
                placed++;
            }
        }
        (int x, int y)[] traps = [(9, 10), (17, 10), (13, 22), (5, 30), (21, 34)];
        for (int i = 0; i < traps.Length; i++) Summon(Unit.TRAP, i % BenchData.TRAP_SLOTS, traps[i].x, traps[i].y);

        // Entries spread over the first 600 sub-steps whatever the count, so that every size fights.
        int spacing = Math.Max(1, 600 / heroes);
        for (int i = 0; i < heroes; i++)
        {
            int gate = i % 3;
            int gx = map.getEntranceX(gate) * 32, gy = map.getEntranceY(gate) * 32;
            mHeroes.Add(new BattleUnit(Unit.HERO, i % BenchData.HERO_KINDS, 5, gx, gy, 1 + spacing * i, false, this,
                100, 100, 100, gate, 0, 0));
        }
        mDungeon.StartBattleMode(this);
        RebuildOccupancy();
    }

    void Summon(int type, int slot, int x, int y)
    {
        if (type == Unit.TRAP) mDungeon.createTrap(slot, this);
        else mDungeon.createMonster(slot, this);
        mDungeon.setDummyUnitPos(x, y, this);
        mDungeon.summon();
    }

    public int NumOfUnits => mDungeon.getNumOfPlayerUnits() + mHeroes.Count;

    public void SubStep()
    {
        mDungeon.doOneStep(this);
        for (int i = 0; i < mHeroes.Count; i++)
        {
            var h = mHeroes[i];
            h.Moral = BattleUnit.MORAL_BASE;   // nobody gives up during a benchmark
            h.doOneFrame(this);
        }
        RebuildOccupancy();
        if (++mSteps % CYCLE == 0) SendHeroesBack();
    }

    /// <summary>Everything the heroes knew is forgotten and they start again from their gates.</summary>
    void SendHeroesBack()
    {
        mWalk.getHeroMap().resetMap(AIHeroMap.AIMAP_UNKNOWN);
        mFly.getHeroMap().resetMap(AIHeroMap.AIMAP_UNKNOWN);
        mOldWalk.getHeroMap().resetMap(AIHeroMap.AIMAP_UNKNOWN);
        mOldFly.getHeroMap().resetMap(AIHeroMap.AIMAP_UNKNOWN);
        var map = mDungeon.Map;
        for (int i = 0; i < mHeroes.Count; i++)
        {
            var h = mHeroes[i];
            int gate = i % 3;
            h.HomeGate = gate;
            h.setPos(map.getEntranceX(gate) * 32, map.getEntranceY(gate) * 32);
            h.mIsActive = true;
            h.mIsAlive = true;
            h.IsReturn = false;
            h.mActiveCount = 0;
            h.getAIEngine()!.Reset();
        }
    }

    void RebuildOccupancy()
    {
        mPlayerMap.resetMap(null);
        mEnemyMap.resetMap(null);
        var units = mDungeon.PlayerUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.getIsAlive() && u.getIsSight()) mPlayerMap.setMap(u, u.getMapX(), u.getMapY());
        }
        for (int i = 0; i < mHeroes.Count; i++)
        {
            var h = mHeroes[i];
            if (h.getIsAlive() && h.getIsSight()) mEnemyMap.setMap(h, h.getMapX(), h.getMapY());
        }
    }

    // ---- the stage -------------------------------------------------------------------------

    public DungeonState getDungeon() => mDungeon;
    public AIMap getAIMap(bool isFlying) => isFlying ? mFly : mWalk;
    Baseline.AIMap Baseline.IAIMapStage.getAIMap(bool isFlying) => isFlying ? mOldFly : mOldWalk;

    public bool IsGateClose(bool isFlying, int gate) =>
        mBaseline ? (isFlying ? mOldFly : mOldWalk).IsGateClose(gate) : getAIMap(isFlying).IsGateClose(gate);

    public void RebuildSightWeightMaps()
    {
        mWalk?.CreateSightWeightMap(mDungeon.Map);
        mFly?.CreateSightWeightMap(mDungeon.Map);
        mOldWalk?.CreateSightWeightMap(mDungeon.Map);
        mOldFly?.CreateSightWeightMap(mDungeon.Map);
    }

    public BattleUnit? getPlayerMap(int x, int y) => mPlayerMap.getMap(x, y);
    public BattleUnit? getEnemyMap(int x, int y) => mEnemyMap.getMap(x, y);
    public void RaiseEventTrigger(int trigger) { }
    public IUnitAI CreateAI(BattleUnit unit) =>
        mBaseline ? new Baseline.AIEngine(unit, this) : new AIEngine(unit, this);
    public void CreateAttack(BattleUnit unit, int skill) { }
    public void SkillAreaEffect(int skill, BattleUnit unit, bool isPlayerSkill) { }
    public void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se) { }
    public void CreateOnUnit(int kind, int value, BattleUnit unit, int delay) { }
    public void CreateAt(int kind, int value, float gameX, float gameY) { }

    // ---- the player's progress: every kind unlocked at level 5 ------------------------------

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
    public int GetUnlockMonster(int i) => i + 1;
    public int NumOfUnlockTrap() => BenchData.TRAP_SLOTS;
    public int GetUnlockTrap(int i) => i;
    public void AchieveMission(int type) { }
}

/// <summary>Master data for the benchmark, written in the game's data-file encoding.</summary>
public static class BenchData
{
    public const int MONSTER_SLOTS = 6, TRAP_SLOTS = 3, HERO_KINDS = 6;

    sealed class Bin
    {
        readonly List<byte> mBytes = [];

        public Bin I(params int[] values)
        {
            foreach (var v in values) mBytes.AddRange(BitConverter.GetBytes(v));
            return this;
        }

        public Bin S(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            I(0, b.Length);
            mBytes.AddRange(b);
            return this;
        }

        public byte[] ToArray() => mBytes.ToArray();
    }

    // Kinds: (range, attack type, sight, flying).
    static readonly (int Range, int Type, int Sight, bool Fly)[] Monsters =
    [
        (1, Unit.ATKTYPE_MELEE, 5, false),   // the lord
        (1, Unit.ATKTYPE_MELEE, 5, false),
        (3, Unit.ATKTYPE_RANGED, 6, false),
        (2, Unit.ATKTYPE_POINT, 6, false),
        (2, Unit.ATKTYPE_HEAL, 5, false),
        (1, Unit.ATKTYPE_MELEE, 7, true),
        (3, Unit.ATKTYPE_LINE_AREA, 6, false),
    ];

    static readonly (int Range, int Type, int Sight, bool Fly)[] HeroKinds =
    [
        (1, Unit.ATKTYPE_MELEE, 5, false),
        (3, Unit.ATKTYPE_RANGED, 6, false),
        (2, Unit.ATKTYPE_POINT, 6, false),
        (2, Unit.ATKTYPE_HEAL, 5, false),
        (1, Unit.ATKTYPE_MELEE, 6, true),
        (2, Unit.ATKTYPE_AREA_CIRCLE, 7, false),
    ];

    static readonly (int Range, int Type, int Sight, bool Fly)[] Traps =
    [
        (0, Unit.ATKTYPE_AREA, 3, false),
        (3, Unit.ATKTYPE_RANGED, 5, false),
        (1, Unit.ATKTYPE_MELEE, 4, false),
    ];

    static byte[] Table((int Range, int Type, int Sight, bool Fly)[] kinds, bool movable)
    {
        var bin = new Bin().I(kinds.Length);
        for (int id = 0; id < kinds.Length; id++)
        {
            var k = kinds[id];
            bin.S("kind" + id).I(100, id == 0 && movable ? 100000 : 800, 60, 20, 0, k.Range, 45, 10, 5, k.Type);
            bin.I(movable ? 1 : 0, 1, 1, 1, 0, 0, 10, 1, 1, 1, k.Sight, 1, id);
            bin.I(k.Fly ? 1 : 0, 0, 0, 0, 0, 0);   // skill table position 1 is flying, from level 0
            bin.I(1).S("説明");
            bin.I(0);
        }
        return bin.ToArray();
    }

    /// <summary>
    /// Three gates on top; horizontal corridors every four rows joined by shafts that alternate
    /// sides, a few pits, and the lord's hall at the bottom.
    /// </summary>
    public static string[] MapRows()
    {
        var rows = new char[45][];
        for (int y = 0; y < 45; y++) rows[y] = new string('#', 27).ToCharArray();
        rows[0][5] = 'A';
        rows[0][13] = 'B';
        rows[0][21] = 'C';
        for (int y = 1; y <= 42; y++)
        {
            if (y % 4 == 2) for (int x = 1; x <= 25; x++) rows[y][x] = '.';
        }
        int[] shafts = [5, 13, 21];
        for (int y = 1; y <= 42; y++)
        {
            int band = (y - 2) / 4;
            foreach (int x in shafts)
                if (y < 2 || (band % 2 == 0 ? x != 13 : x == 13)) rows[y][x] = '.';
        }
        for (int x = 9; x <= 17; x++) for (int y = 39; y <= 43; y++) rows[y][x] = '.';
        rows[10][9] = 'o';
        rows[18][17] = 'o';
        rows[26][3] = 'o';
        rows[34][23] = 'o';
        var result = new string[45];
        for (int y = 0; y < 45; y++) result[y] = new string(rows[y]);
        return result;
    }

    static int Code(char c) => c switch
    {
        '.' => StageMapData.MAPDATA_R,
        'o' => StageMapData.MAPDATA_H,
        'A' => StageMapData.MAPDATA_GA,
        'B' => StageMapData.MAPDATA_GA2,
        'C' => StageMapData.MAPDATA_GA3,
        _ => StageMapData.MAPDATA_W,
    };

    public static MemoryResourceSource Source()
    {
        var src = new MemoryResourceSource();
        src.Add(GameData.PATH_MONSTER, Table(Monsters, true));
        src.Add(GameData.PATH_HERO, Table(HeroKinds, true));
        src.Add(GameData.PATH_TRAP, Table(Traps, false));
        var skills = new Bin().I(2);
        skills.I(0, Skill.SK_NONE, 0).S("なし").I(0, 0, 100).S("");
        skills.I(0, Skill.SK_FLYING, 0).S("飛行").I(0, 0, 100).S("");
        src.Add(GameData.PATH_SKILL, skills.ToArray());
        src.Add(GameData.PATH_POWER, new Bin().I(1).I(0).S("サンダー").I(2, 0, 100, 10, 0, 0, 1).ToArray());
        var stage = new Bin().I(5000, 5000).S("ベンチ").S("").I(1, 13, 42).I(0).I(30, 20, 10, 5).I(1).I(0).I(100, 50, 5, 1000).I(0);
        src.Add(GameData.PATH_WAVE + 1, stage.ToArray());
        var map = new Bin().I(10);
        var rows = MapRows();
        for (int y = 0; y < 45; y++)
            for (int x = 0; x < 27; x++)
                map.I(Code(rows[y][x]));
        src.Add(GameData.PATH_MAP + 1, map.ToArray());
        return src;
    }
}
