using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Model.Tests.AI;

/// <summary>
/// A small stage for the AI: a dungeon built from a stage record, heroes, both path maps and the
/// occupancy maps rebuilt after every sub-step the way the stage runs them. Attacks are recorded and,
/// when <see cref="ApplyHits"/> is set, land at once as plain hits.
/// </summary>
public sealed class AIWorld : IAIStage, IBattleReport, INumberView
{
    const int W = DungeonMap.DUNGEON_WIDTH, H = DungeonMap.DUNGEON_HEIGHT;

    public GameData Data { get; }
    public FakeProgress FakeProgress { get; } = new();
    public IDungeonProgress Progress => FakeProgress;
    public DungeonState TheDungeon { get; }
    public int GameMode { get; set; } = GameModes.MODE_CREATION;
    public readonly List<BattleUnit> HeroList = [];
    public IReadOnlyList<BattleUnit> Heroes => HeroList;
    public readonly List<(BattleUnit Unit, BattleUnit? Target, int Dir)> Attacks = [];
    public readonly List<string> ReportLines = [];
    public BattleUnit? SelectedUnit { get; set; }
    public bool ApplyHits { get; set; }

    AIMap? mWalk, mFly;
    readonly GameMap<BattleUnit?> mPlayerMap = new(null, W, H);
    readonly GameMap<BattleUnit?> mEnemyMap = new(null, W, H);

    public AIWorld(WorldData world) : this(world.Build()) { }

    /// <summary>A world on master data (the shipped content, say) at story stage <paramref name="stage"/>.</summary>
    public AIWorld(GameData data, int stageType = 0, int stage = 0)
    {
        Data = data;
        FakeProgress.CurrentStageType = stageType;
        FakeProgress.CurrentStage = stage;
        TheDungeon = new DungeonState(this);
        TheDungeon.onNewGame(this);
        NewAIMaps();
        TheDungeon.StartCreationMode(this, true);
        RebuildOccupancy();
    }

    /// <summary>
    /// A world in battle mode on <paramref name="rows"/> (rows left out are earth). The lord stands on
    /// (<paramref name="grimboX"/>, <paramref name="grimboY"/>), by default shut away in a pocket of his own.
    /// </summary>
    public static AIWorld On(string?[] rows, Action<WorldData>? configure = null, int grimboX = 13, int grimboY = 42)
    {
        var full = new string[H];
        for (int y = 0; y < H; y++) full[y] = y < rows.Length ? (rows[y] ?? "").PadRight(W, '#') : new string('#', W);
        if (full[grimboY][grimboX] == '#')
            full[grimboY] = full[grimboY][..grimboX] + "." + full[grimboY][(grimboX + 1)..];
        var data = new WorldData { Stage = new StageSpec { Map = full, GrimboX = grimboX, GrimboY = grimboY } };
        configure?.Invoke(data);
        var w = new AIWorld(data);
        w.StartBattle();
        return w;
    }

    public DungeonMap Map => TheDungeon.Map;
    public AIMap Walk => mWalk!;
    public AIMap Fly => mFly!;

    /// <summary>A battle starts: fresh path maps (everything unknown, all gates open), units reset.</summary>
    public void StartBattle()
    {
        GameMode = GameModes.MODE_BATTLE;
        NewAIMaps();
        TheDungeon.StartBattleMode(this);
        RebuildOccupancy();
    }

    void NewAIMaps()
    {
        mWalk = new AIMap(this, false);
        mFly = new AIMap(this, true);
    }

    /// <summary>One sub-step: the player's units, then the heroes, then the occupancy.</summary>
    public void Step()
    {
        TheDungeon.doOneStep(this);
        for (int i = 0; i < HeroList.Count; i++) HeroList[i].doOneFrame(this);
        RebuildOccupancy();
    }

    public void RebuildOccupancy()
    {
        mPlayerMap.resetMap(null);
        mEnemyMap.resetMap(null);
        // Plain loops: stepping must not allocate (an interface foreach boxes its enumerator).
        var units = TheDungeon.PlayerUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.getIsAlive() && u.getIsSight()) mPlayerMap.setMap(u, u.getMapX(), u.getMapY());
        }
        for (int i = 0; i < HeroList.Count; i++)
        {
            var h = HeroList[i];
            if (h.getIsAlive() && h.getIsSight()) mEnemyMap.setMap(h, h.getMapX(), h.getMapY());
        }
    }

    /// <summary>A hero waiting <paramref name="count"/> steps at gate <paramref name="gate"/>.</summary>
    public BattleUnit AddHero(int id, int gate = 0, int count = 1, int level = 1)
    {
        int x = Map.getEntranceX(gate) * 32, y = Map.getEntranceY(gate) * 32;
        var h = new BattleUnit(Unit.HERO, id, level, x, y, count, false, this, 100, 100, 100, gate, 0, 0);
        HeroList.Add(h);
        return h;
    }

    /// <summary>A hero already in play on cell (x, y).</summary>
    public BattleUnit HeroAt(int id, int x, int y, int level = 1)
    {
        var h = new BattleUnit(Unit.HERO, id, level, x * 32, y * 32, 0, false, this, 100, 100, 100, 0, 0, 0);
        h.mIsActive = true;
        HeroList.Add(h);
        RebuildOccupancy();
        return h;
    }

    /// <summary>A player monster or trap summoned on cell (x, y) the way the player places it.</summary>
    public BattleUnit Place(int type, int id, int x, int y)
    {
        var unlocked = type == Unit.TRAP ? FakeProgress.UnlockedTraps : FakeProgress.UnlockedMonsters;
        var levels = type == Unit.TRAP ? FakeProgress.TrapLV : FakeProgress.UnitLV;
        if (!unlocked.Contains(id)) unlocked.Add(id);
        levels.TryAdd(id, 1);
        var d = TheDungeon;
        d.SetUpMonsterAndTrapList(this);
        int slot = unlocked.IndexOf(id);
        if (type == Unit.TRAP) d.createTrap(slot, this);
        else d.createMonster(slot, this);
        d.setDummyUnitPos(x, y, this);
        var u = d.summon()!;
        RebuildOccupancy();
        return u;
    }

    public static AIEngine AI(BattleUnit u) => (AIEngine)u.getAIEngine()!;

    // ---- the stage as units see it ---------------------------------------------------------

    public DungeonState getDungeon() => TheDungeon;
    public AIMap getAIMap(bool isFlying) => isFlying ? mFly! : mWalk!;
    public bool IsGateClose(bool isFlying, int gate) => getAIMap(isFlying).IsGateClose(gate);

    public void RebuildSightWeightMaps()
    {
        mWalk?.CreateSightWeightMap(Map);
        mFly?.CreateSightWeightMap(Map);
    }

    public BattleUnit? getPlayerMap(int x, int y) => mPlayerMap.getMap(x, y);
    public BattleUnit? getEnemyMap(int x, int y) => mEnemyMap.getMap(x, y);
    public void RaiseEventTrigger(int trigger) { }
    public IUnitAI CreateAI(BattleUnit unit) => new AIEngine(unit, this);

    public void CreateAttack(BattleUnit unit, int skill)
    {
        var ai = AI(unit);
        Attacks.Add((unit, ai.AttackTarget, ai.AtkDir));
        var t = ai.AttackTarget;
        if (ApplyHits && t != null && t.getIsAlive())
            t.damaged(Map, Math.Max(1, unit.getAtk(this) - t.getDef()), unit, false);
    }

    public void SkillAreaEffect(int skill, BattleUnit unit, bool isPlayerSkill) { }
    public IBattleReport Report => this;
    INumberView IBattleStage.Numbers => this;
    public void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se) => ReportLines.Add(info);
    public void CreateOnUnit(int kind, int value, BattleUnit unit, int delay) { }
    public void CreateAt(int kind, int value, float gameX, float gameY) { }
}
