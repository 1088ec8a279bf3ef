using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Dungeon;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Model.Tests.Units;

/// <summary>One kind of unit as a test needs it; everything not named is a plain melee unit.</summary>
public sealed record Kind
{
    public string Name { get; init; } = "kind";
    public int Cost { get; init; } = 100;
    public int Hp { get; init; } = 100;
    public int Atk { get; init; } = 50;
    public int Def { get; init; } = 20;
    public int Range { get; init; } = 1;
    public int Cool { get; init; } = 60;
    public int AtkType { get; init; } = Unit.ATKTYPE_MELEE;
    public int AtkDelay { get; init; } = 10;
    public int DmgDelay { get; init; } = 5;
    public int Element { get; init; } = Unit.ELE_ATK;
    public bool Movable { get; init; } = true;
    public bool Visible { get; init; } = true;
    public int HitEffect { get; init; } = 1;
    public bool Targetable { get; init; } = true;
    public bool Boss { get; init; }
    public int ExpRate { get; init; } = 10;
    public int Sight { get; init; } = 5;
    public bool Love { get; init; } = true;
    /// <summary>Skill codes with the level from which they are known.</summary>
    public (int Skill, int Lv)[] Skills { get; init; } = [];
    public (int Id, string Text)[] Speech { get; init; } = [];
}

/// <summary>A stage file's contents for a test.</summary>
public sealed record StageSpec
{
    public int Souls { get; init; } = 500;
    public int Coins { get; init; } = 300;
    public string Name { get; init; } = "試練の洞窟";
    public int StartArea { get; init; } = 1;
    public int GrimboX { get; init; } = 13;
    public int GrimboY { get; init; } = 30;
    public (int Type, int Id, int X, int Y, int Lv)[] InitUnits { get; init; } = [];
    public (int Souls, int Coins, int Gems)[] Waves { get; init; } = [(100, 50, 5)];
    public string[] Map { get; init; } = DefaultMap;
    public int MineRate { get; init; } = 10;

    /// <summary>A gate at (13, 0) over a big open hall from row 1 to row 40.</summary>
    public static readonly string[] DefaultMap = MakeDefaultMap();

    static string[] MakeDefaultMap()
    {
        var rows = MapFixture.OpenRows(1, 40);
        rows[0] = "#############A#############";
        return rows;
    }
}

/// <summary>
/// Master data built in memory: 16 monster, 12 hero and 11 trap kinds (plain unless a test names
/// them), the skills they use, one story stage with its map, and an area map.
/// </summary>
public sealed class WorldData
{
    readonly Dictionary<(int Type, int Id), Kind> mKinds = [];
    readonly List<(int Id, int Power, int Time, int Rate)> mSkills = [(Grimbo.Model.Data.Skill.SK_NONE, 0, 0, 100)];

    public StageSpec Stage { get; set; } = new();
    public GameMap<int>? Areas { get; set; }

    /// <summary>Data files that replace the built ones (a richer stage file, more powers).</summary>
    public Dictionary<string, byte[]> Files { get; } = [];
    /// <summary>Lord powers by id: name, cost, power at level 1 and its growth per level.</summary>
    public (string Name, int Cost, int Power0, int Power1)[] Powers { get; set; } = [("サンダー", 2, 100, 10)];

    public WorldData Set(int type, int id, Kind kind)
    {
        mKinds[(type, id)] = kind;
        return this;
    }

    /// <summary>Gives a skill record its power, time and rate (rate 100 fires always).</summary>
    public WorldData Skill(int id, int power = 0, int time = 0, int rate = 100)
    {
        int i = mSkills.FindIndex(s => s.Id == id);
        if (i >= 0) mSkills[i] = (id, power, time, rate);
        else mSkills.Add((id, power, time, rate));
        return this;
    }

    int SkillPosition(int id)
    {
        int i = mSkills.FindIndex(s => s.Id == id);
        if (i >= 0) return i;
        mSkills.Add((id, 0, 0, 100));
        return mSkills.Count - 1;
    }

    byte[] Table(int type, int count)
    {
        var bin = new Bin().I(count);
        for (int id = 0; id < count; id++)
        {
            var k = mKinds.TryGetValue((type, id), out var kk) ? kk : new Kind { Name = "u" + type + "_" + id };
            bin.S(k.Name).I(k.Cost, k.Hp, k.Atk, k.Def, 0, k.Range, k.Cool, k.AtkDelay, k.DmgDelay, k.AtkType);
            bin.I(k.Movable ? 1 : 0, k.Targetable ? 1 : 0, k.Visible ? 1 : 0, k.Element, 0, k.Boss ? 1 : 0, k.ExpRate, 1, 1,
                k.HitEffect, k.Sight, k.Love ? 1 : 0, id);
            for (int s = 0; s < Unit.NUMOF_SKILLS; s++)
            {
                if (s < k.Skills.Length) bin.I(SkillPosition(k.Skills[s].Skill), k.Skills[s].Lv);
                else bin.I(0, 0);
            }
            bin.I(1).S("説明");
            bin.I(k.Speech.Length);
            foreach (var (sid, text) in k.Speech) bin.I(sid).S(text);
        }
        return bin.ToArray();
    }

    byte[] StageFile()
    {
        var s = Stage;
        var bin = new Bin().I(s.Souls, s.Coins).S(s.Name).S("あらすじ").I(s.StartArea, s.GrimboX, s.GrimboY);
        bin.I(s.InitUnits.Length);
        foreach (var u in s.InitUnits) bin.I(u.Type, u.Id, u.X, u.Y, u.Lv, 0);
        bin.I(30, 20, 10, 5);
        bin.I(s.Waves.Length);
        foreach (var w in s.Waves) bin.I(0).I(w.Souls, w.Coins, w.Gems, 1000).I(0);
        return bin.ToArray();
    }

    public GameData Build()
    {
        var src = new MemoryResourceSource();
        // Tables first, so that every skill the kinds use is in the skill table.
        src.Add(GameData.PATH_MONSTER, Table(Unit.MONSTER, 16));
        src.Add(GameData.PATH_HERO, Table(Unit.HERO, 12));
        src.Add(GameData.PATH_TRAP, Table(Unit.TRAP, 11));
        var skills = new Bin().I(mSkills.Count);
        foreach (var (id, power, time, rate) in mSkills) skills.I(0, id, 0).S("skill" + id).I(power, time, rate).S("");
        src.Add(GameData.PATH_SKILL, skills.ToArray());
        var powers = new Bin().I(Powers.Length);
        foreach (var (name, cost, p0, p1) in Powers) powers.I(0).S(name).I(cost, 0, p0, p1, 0, 0, 1);
        src.Add(GameData.PATH_POWER, powers.ToArray());
        src.Add(GameData.PATH_WAVE + 1, StageFile());
        src.Add(GameData.PATH_MAP + 1, MapFixture.Bytes(Stage.MineRate, Stage.Map));
        if (Areas != null)
        {
            var area = new Bin();
            for (int y = 0; y < 45; y++)
                for (int x = 0; x < 27; x++)
                    area.I(Areas.getMap(x, y));
            src.Add(GameData.PATH_AREA, area.ToArray());
        }
        foreach (var (path, bytes) in Files) src[path] = bytes;
        return GameData.Load(src);
    }
}

/// <summary>The player's progress as the dungeon sees it, with every call recorded.</summary>
public sealed class FakeProgress : IDungeonProgress
{
    public int CurrentStageType { get; set; }
    public int CurrentStage { get; set; }
    public int CurrentWave { get; set; }
    public int Gems { get; set; }
    public readonly Dictionary<int, int> UnitLV = new() { [0] = 1, [1] = 1 };
    public readonly Dictionary<int, int> TrapLV = new() { [0] = 1 };
    public readonly Dictionary<int, int> UnitPlus = [];
    public readonly Dictionary<int, int> TrapPlus = [];
    public readonly Dictionary<int, int> UnitLove = [];
    public readonly Dictionary<int, int> TrapLove = [];
    public readonly List<int> UnlockedMonsters = [1];
    public readonly List<int> UnlockedTraps = [0];
    public readonly List<(int Type, int Id, int Exp)> Exp = [];
    public readonly List<int> Missions = [];
    /// <summary>Level-ups waiting per (type, id); each <see cref="CheckLevelUp"/> applies one.</summary>
    public readonly Dictionary<(int, int), int> PendingLevelUps = [];

    static int Get(Dictionary<int, int> d, int id) => d.TryGetValue(id, out var v) ? v : 0;

    public int GetUnitLV(int id) => Get(UnitLV, id);
    public int GetUnitPlus(int id) => Get(UnitPlus, id);
    public int GetUnitLove(int id) => Get(UnitLove, id);
    public int GetTrapLV(int id) => Get(TrapLV, id);
    public int GetTrapPlus(int id) => Get(TrapPlus, id);
    public int GetTrapLove(int id) => Get(TrapLove, id);
    public void AcquiresExp(int type, int id, int exp) => Exp.Add((type, id, exp));

    public bool CheckLevelUp(BattleUnit unit)
    {
        var key = (unit.getUnitType(), unit.getUnitID());
        if (!PendingLevelUps.TryGetValue(key, out var n) || n <= 0) return false;
        PendingLevelUps[key] = n - 1;
        var levels = unit.getUnitType() == Unit.TRAP ? TrapLV : UnitLV;
        levels[unit.getUnitID()] = Get(levels, unit.getUnitID()) + 1;
        return true;
    }

    public int NumOfUnlockMonster() => UnlockedMonsters.Count;
    public int GetUnlockMonster(int i) => UnlockedMonsters[i];
    public int NumOfUnlockTrap() => UnlockedTraps.Count;
    public int GetUnlockTrap(int i) => UnlockedTraps[i];
    public void AchieveMission(int type) => Missions.Add(type);
}

/// <summary>A brain a test steers by hand.</summary>
public sealed class ScriptedAI : IUnitAI
{
    public int State { get; set; }
    public int AttackDir { get; set; } = BattleUnit.DIR_DOWN;
    public BattleUnit? AttackTarget { get; set; }
    public bool IsSpottingGrimboSama { get; set; }
    public int Steps;
    public void Reset() { }
    public void doOneFrame() => Steps++;
}

/// <summary>The stage around a dungeon: mode, heroes, gate flags, occupancy, and everything the units report.</summary>
public sealed class TestStage : IBattleStage, IBattleReport, INumberView
{
    public GameData Data { get; }
    public FakeProgress FakeProgress { get; } = new();
    public IDungeonProgress Progress => FakeProgress;
    public DungeonState TheDungeon { get; set; }
    public int GameMode { get; set; } = GameModes.MODE_CREATION;
    public readonly List<BattleUnit> HeroList = [];
    public IReadOnlyList<BattleUnit> Heroes => HeroList;
    public readonly HashSet<(bool Flying, int Gate)> ClosedGates = [];
    public readonly Dictionary<(int, int), BattleUnit> Occupied = [];
    public readonly List<int> Triggers = [];
    public readonly List<(BattleUnit Unit, int Skill)> Attacks = [];
    public readonly List<(int Skill, BattleUnit Unit)> AreaEffects = [];
    public readonly List<(string Text, ReportSound Se)> ReportLines = [];
    public readonly List<(int Kind, int Value, int Delay)> Numbers = [];
    public int SightRebuilds;
    /// <summary>Brains handed out, in creation order.</summary>
    public readonly List<ScriptedAI> Brains = [];

    public TestStage(WorldData world) : this(world.Build()) { }

    public TestStage(GameData data)
    {
        Data = data;
        TheDungeon = new DungeonState(this);
    }

    public DungeonState getDungeon() => TheDungeon;
    public bool IsGateClose(bool isFlying, int gate) => ClosedGates.Contains((isFlying, gate));
    public void RebuildSightWeightMaps() => SightRebuilds++;
    public BattleUnit? getPlayerMap(int x, int y) => Occupied.GetValueOrDefault((x, y));
    public BattleUnit? getEnemyMap(int x, int y) => null;
    public void RaiseEventTrigger(int trigger) => Triggers.Add(trigger);

    public IUnitAI CreateAI(BattleUnit unit)
    {
        var ai = new ScriptedAI();
        Brains.Add(ai);
        return ai;
    }

    public void CreateAttack(BattleUnit unit, int skill) => Attacks.Add((unit, skill));
    public void SkillAreaEffect(int skill, BattleUnit unit, bool isPlayerSkill) => AreaEffects.Add((skill, unit));
    public IBattleReport Report => this;
    INumberView IBattleStage.Numbers => this;

    public void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se) => ReportLines.Add((info, se));
    public void CreateOnUnit(int kind, int value, BattleUnit unit, int delay) => Numbers.Add((kind, value, delay));
    public void CreateAt(int kind, int value, float gameX, float gameY) => Numbers.Add((kind, value, 0));

    /// <summary>A fresh dungeon of the stage, as a new game starts it, in creation mode.</summary>
    public DungeonState NewGame()
    {
        TheDungeon = new DungeonState(this);
        TheDungeon.onNewGame(this);
        TheDungeon.StartCreationMode(this, true);
        return TheDungeon;
    }

    /// <summary>A hero of kind <paramref name="id"/> standing on cell (x, y), already entered.</summary>
    public BattleUnit Hero(int id, int x, int y, int level = 1)
    {
        var h = new BattleUnit(Unit.HERO, id, level, x * 32, y * 32, 0, false, this, 100, 100, 100, 0, 0, 0);
        h.mIsActive = true;
        HeroList.Add(h);
        return h;
    }

    /// <summary>
    /// A player monster or trap placed on cell (x, y) the way the player does it: the kind is unlocked
    /// (level 1 unless set), the slots are rebuilt, a preview is made, moved there and summoned.
    /// </summary>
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
        return d.summon()!;
    }
}

/// <summary>Records what a unit tells its sprite.</summary>
public sealed class EventLog : IUnitEvent
{
    public readonly List<string> Events = [];
    public void OnSummon(bool isRevive) => Events.Add("summon " + isRevive);
    public void OnLevelUp() => Events.Add("levelup");
    public void OnEffectEnd(int effect) => Events.Add("end " + effect);
    public void OnSpeech(string speech, int dy, int delay) => Events.Add($"speech {speech} {dy} {delay}");
    public void OnEffect(int ef, int dy, int delay) => Events.Add($"effect {ef} {dy} {delay}");
}
