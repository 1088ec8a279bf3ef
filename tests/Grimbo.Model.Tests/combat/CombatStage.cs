using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Model.Tests.Combat;

/// <summary>
/// A battle stage as small as attacks need: the dungeon, the heroes, the attack list stepped the way the
/// stage steps it (units first, then the attacks from last to first), and a record of everything shown.
/// </summary>
public sealed class CombatStage : ICombatStage, IAIStage, IBattleReport, INumberView, ICombatView
{
    public GameData Data { get; }
    public FakeProgress FakeProgress { get; } = new();
    public IDungeonProgress Progress => FakeProgress;
    public DungeonState TheDungeon { get; private set; }
    public int GameMode { get; set; } = GameModes.MODE_BATTLE;
    public readonly List<BattleUnit> HeroList = [];
    public IReadOnlyList<BattleUnit> Heroes => HeroList;
    public readonly List<Attack> AttackList = [];
    /// <summary>Every attack launched, with the start delay it was made with.</summary>
    public readonly List<(Attack Atk, int Delay)> Launched = [];
    public readonly List<(int Kind, int Value, float Scale, BattleUnit Unit)> Damages = [];
    public readonly List<(int Kind, int Value, int Delay)> Numbers = [];
    public readonly List<(int Type, BattleUnit Unit)> HitEffects = [];
    public readonly List<BattleUnit> UnitViews = [];
    public int Sounds;
    public int Shakes;
    /// <summary>New units think with the real state machine instead of a scripted brain.</summary>
    public bool RealAI { get; set; }
    AIMap mWalk = null!, mFly = null!;

    public CombatStage(WorldData world)
    {
        Data = world.Build();
        TheDungeon = new DungeonState(this);
        TheDungeon.onNewGame(this);
        NewAIMaps();
        TheDungeon.StartCreationMode(this, true);
    }

    void NewAIMaps()
    {
        mWalk = new AIMap(this, false);
        mFly = new AIMap(this, true);
    }

    /// <summary>A battle starts the way the stage starts one: fresh path maps, every unit reset for battle.</summary>
    public void StartBattle()
    {
        GameMode = GameModes.MODE_BATTLE;
        NewAIMaps();
        TheDungeon.StartBattleMode(this);
    }

    public DungeonState getDungeon() => TheDungeon;
    public AIMap getAIMap(bool isFlying) => isFlying ? mFly : mWalk;
    public bool IsGateClose(bool isFlying, int gate) => getAIMap(isFlying).IsGateClose(gate);

    public void RebuildSightWeightMaps()
    {
        mWalk.CreateSightWeightMap(TheDungeon.Map);
        mFly.CreateSightWeightMap(TheDungeon.Map);
    }
    readonly GameMap<BattleUnit?> mPlayerMap = new(null, 27, 45);
    readonly GameMap<BattleUnit?> mEnemyMap = new(null, 27, 45);
    public BattleUnit? getPlayerMap(int x, int y) => mPlayerMap.getMap(x, y);
    public BattleUnit? getEnemyMap(int x, int y) => mEnemyMap.getMap(x, y);
    public void RaiseEventTrigger(int trigger) { }
    public IUnitAI CreateAI(BattleUnit unit) => RealAI ? new AIEngine(unit, this) : new ScriptedAI();
    public void CreateAttack(BattleUnit unit, int skill) => AttackFactory.CreateAttack(unit, skill, this);
    public void SkillAreaEffect(int skill, BattleUnit unit, bool isPlayerSkill) => Damage.skill_AreaEffect(skill, unit, this, isPlayerSkill);
    public IBattleReport Report => this;
    INumberView IBattleStage.Numbers => this;
    public void pushAttackList(Attack atk) => AttackList.Add(atk);
    public void StartShake() => Shakes++;
    public ICombatView CombatView => this;

    public void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se) { }
    public void CreateOnUnit(int kind, int value, BattleUnit unit, int delay) => Numbers.Add((kind, value, delay));
    public void CreateAt(int kind, int value, float gameX, float gameY) => Numbers.Add((kind, value, 0));

    public IAtkRecv? OnAttackCreated(Attack atk, int delay)
    {
        Launched.Add((atk, delay));
        return null;
    }

    public void CreateDamage(int kind, int value, float scale, BattleUnit defender) => Damages.Add((kind, value, scale, defender));
    public void CreateHitEffect(int hitType, BattleUnit defender) => HitEffects.Add((hitType, defender));
    public void PlayDamageSound() => Sounds++;
    public void CreateUnitView(BattleUnit unit) => UnitViews.Add(unit);

    /// <summary>A hero of kind <paramref name="id"/> on cell (x, y), already entered.</summary>
    public BattleUnit Hero(int id, int x, int y, int level = 0)
    {
        var h = new BattleUnit(Unit.HERO, id, level, x * 32, y * 32, 0, false, this, 100, 100, 100, 0, 0, 0);
        h.mIsActive = true;
        HeroList.Add(h);
        return h;
    }

    /// <summary>A player monster or trap summoned on cell (x, y) at <paramref name="level"/> (0: the record's own stats).</summary>
    public BattleUnit Place(int type, int id, int x, int y, int level = 0)
    {
        var unlocked = type == Unit.TRAP ? FakeProgress.UnlockedTraps : FakeProgress.UnlockedMonsters;
        var levels = type == Unit.TRAP ? FakeProgress.TrapLV : FakeProgress.UnitLV;
        if (!unlocked.Contains(id)) unlocked.Add(id);
        levels[id] = level;
        var d = TheDungeon;
        int mode = GameMode;
        GameMode = GameModes.MODE_CREATION;
        d.SetUpMonsterAndTrapList(this);
        int slot = unlocked.IndexOf(id);
        if (type == Unit.TRAP) d.createTrap(slot, this);
        else d.createMonster(slot, this);
        d.setDummyUnitPos(x, y, this);
        var u = d.summon()!;
        GameMode = mode;
        return u;
    }

    public static ScriptedAI Brain(BattleUnit u) => (ScriptedAI)u.getAIEngine()!;

    /// <summary>Points a unit's scripted brain at <paramref name="target"/> in reach, facing <paramref name="dir"/>.</summary>
    public static void Aim(BattleUnit u, BattleUnit? target, int dir)
    {
        var b = Brain(u);
        b.AttackTarget = target;
        b.AttackDir = dir;
        b.State = 13;
        u.mDir = dir;
    }

    /// <summary>One world sub-step: player units, heroes, occupancy, then the attacks from last to first.</summary>
    public void Step()
    {
        TheDungeon.doOneStep(this);
        for (int i = 0; i < HeroList.Count; i++) HeroList[i].doOneFrame(this);
        RebuildOccupancy();
        StepAttacks();
    }

    public void RebuildOccupancy()
    {
        mPlayerMap.resetMap(null);
        mEnemyMap.resetMap(null);
        foreach (var u in TheDungeon.PlayerUnits)
            if (u.getIsAlive() && u.getIsSight()) mPlayerMap.setMap(u, u.getMapX(), u.getMapY());
        foreach (var h in HeroList)
            if (h.getIsAlive() && h.getIsSight()) mEnemyMap.setMap(h, h.getMapX(), h.getMapY());
    }

    /// <summary>The attack list alone, as the stage walks it.</summary>
    public void StepAttacks()
    {
        for (int i = AttackList.Count - 1; i >= 0; i--)
        {
            if (AttackList[i].IsAlive) AttackList[i].doOneFrame(this);
            else AttackList.RemoveAt(i);
        }
    }
}

/// <summary>
/// Makes the shared random source give wanted draws: finds a seed whose first draws of
/// <c>GameMath.Rand(n)</c> are the given values.
/// </summary>
public static class Dice
{
    public static void Force(params (int N, int Value)[] draws)
    {
        for (ulong seed = 1; seed < 5_000_000; seed++)
        {
            var src = new RandomSource(seed);
            bool ok = true;
            foreach (var (n, value) in draws)
            {
                int r = (int)(src.Value() * 100f) % n;
                if (r != value) { ok = false; break; }
            }
            if (!ok) continue;
            GameMath.Seed(seed);
            return;
        }
        throw new InvalidOperationException("no seed gives those draws");
    }
}
