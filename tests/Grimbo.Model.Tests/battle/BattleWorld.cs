/*
 * Builds a small playable stage for battle tests: wave specs are written out as binary master
 * data, loaded into GameData and handed to a real StageEngine. A test constructs BattleWorld,
 * calls NewGame or StartBattle to enter a scene, advances it with Steps and reads the results from
 * Dungeon, Progress, Host or View. RecordingView collects the engine's notifications in lists.
 */
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Dungeon;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.Battle;

/// <summary>One hero of a test wave.</summary>
public sealed record HeroSpec(int Id = 0, int Lv = 1, int Time = 0, int Gate = 1);

/// <summary>One wave of a test stage.</summary>
public sealed record WaveSpec
{
    public HeroSpec[] Heroes { get; init; } = [];
    public int Souls { get; init; } = 100;
    public int Coins { get; init; } = 50;
    public int Gems { get; init; } = 5;
    public int Exp { get; init; } = 125;
    public (int Type, int Id)[] Unlocks { get; init; } = [];
}

/// <summary>
/// A stage engine over master data built in memory, with the real player progress and a recording host:
/// a stage file with heroes, unlocks and love amounts, and all six lord powers.
/// </summary>
public sealed class BattleWorld
{
    public GameData Data { get; }
    public UserData Progress { get; }
    public NullBattleHost Host { get; } = new();
    public StageEngine Eng { get; }
    public RecordingView View { get; } = new();

    /// <summary>
    /// Progress is built from Data, and the stage is marked as started before the engine receives
    /// both. The fixed calendar keeps the real date out of the tests. No scene has been started yet
    /// when the constructor returns.
    /// </summary>
    public BattleWorld(WaveSpec[] waves, string[]? map = null, (int, int, int, int)? love = null,
        int grimboX = 13, int grimboY = 30, Action<WorldData>? configure = null)
    {
        Data = BuildData(waves, map, love, grimboX, grimboY, configure);
        Progress = new UserData(Data, new MemoryStorage(), new FixedCalendar(2026, 1, 1));
        Progress.StartStage(GameData.STAGE_TYPE_STORY, 0);
        Eng = new StageEngine(Data, Progress, Host) { View = View };
    }

    /// <summary>Master data with the test stage (story stage 0) and all six lord powers.</summary>
    public static GameData BuildData(WaveSpec[] waves, string[]? map = null, (int, int, int, int)? love = null,
        int grimboX = 13, int grimboY = 30, Action<WorldData>? configure = null)
    {
        var world = new WorldData { Stage = new StageSpec { Map = map ?? StageSpec.DefaultMap, GrimboX = grimboX, GrimboY = grimboY } };
        // Stage files are numbered from 1, so story stage 0 is file 1. Without given love amounts,
        // 30, 20, 10 and 5 are used.
        world.Files[GameData.PATH_WAVE + 1] = StageFile(world.Stage, waves, love ?? (30, 20, 10, 5));
        world.Files[GameData.PATH_POWER] = Powers();
        // configure runs last before Build, so it can replace the stage and power files written
        // above.
        configure?.Invoke(world);
        return world.Build();
    }

    /// <summary>
    /// Writes the fields in the order the loader reads them, with a count ahead of each list.
    /// Adding, dropping or moving one value shifts what follows it.
    /// </summary>
    static byte[] StageFile(StageSpec s, WaveSpec[] waves, (int A, int B, int C, int D) love)
    {
        var bin = new Bin().I(s.Souls, s.Coins).S(s.Name).S("あらすじ").I(s.StartArea, s.GrimboX, s.GrimboY);
        bin.I(0);
        bin.I(love.A, love.B, love.C, love.D);
        bin.I(waves.Length);
        foreach (var w in waves)
        {
            bin.I(w.Heroes.Length);
            // Ten numbers per hero; only id, level, time and gate come from the spec.
            foreach (var h in w.Heroes) bin.I(0, h.Id, h.Lv, h.Time, 100, 100, 100, h.Gate, 0, 0);
            bin.I(w.Souls, w.Coins, w.Gems, w.Exp);
            bin.I(w.Unlocks.Length);
            foreach (var (type, id) in w.Unlocks) bin.I(type, id);
        }
        return bin.ToArray();
    }

    static byte[] Powers()
    {
        // This count must match the number of entries in p below.
        var bin = new Bin().I(6);
        (string Name, int Cost, int P0, int Target)[] p =
        [
            ("いかずち", 1, 120, GrimboPower.TRG_EN), ("いやしの光", 2, 150, GrimboPower.TRG_PL), ("ヘルファイア", 4, 60, GrimboPower.TRG_EN),
            ("死神召喚", 6, 0, GrimboPower.TRG_MAP), ("闇の槍", 3, 200, GrimboPower.TRG_EN), ("大いなる癒やし", 5, 400, GrimboPower.TRG_PL),
        ];
        // The array index becomes the power's id, the one RecordingView notes in Powers.
        for (int i = 0; i < p.Length; i++) bin.I(i).S(p[i].Name).I(p[i].Cost, 0, p[i].P0, 0, 0, 0, p[i].Target);
        return bin.ToArray();
    }

    public Grimbo.Model.Dungeon.Dungeon Dungeon => Eng.getDungeon();

    /// <summary>A new game of the stage in the creation mode.</summary>
    public BattleWorld NewGame()
    {
        Host.GameMode = GameModes.MODE_CREATION;
        Eng.onStartScene(GrimboMain.SCENE_NEWGAME, true);
        return this;
    }

    /// <summary>The battle scene starts: heroes made, the dungeon in battle mode.</summary>
    public BattleWorld StartBattle()
    {
        Host.GameMode = GameModes.MODE_BATTLE;
        Eng.onStartScene(GrimboMain.SCENE_BATTLE, false);
        return this;
    }

    /// <summary>
    /// speed goes to each call as it is: Steps(10, 2) makes ten doOneStep calls, not twenty.
    /// </summary>
    public void Steps(int n, int speed = 1)
    {
        for (int i = 0; i < n; i++) Eng.doOneStep(speed);
    }

    /// <summary>Takes every hero out of play (defeated).</summary>
    public void DefeatAllHeroes()
    {
        foreach (var h in Eng.Heroes) h.kill();
    }
}

/// <summary>
/// The lists grow in call order and are not cleared here, so a test that looks at one phase has to
/// remember the count before it.
/// </summary>
public sealed class RecordingView : IBattleView
{
    public readonly List<BattleUnit> Added = [];
    public readonly List<(int Power, BattleUnit? Target)> Powers = [];
    public readonly List<bool> Results = [];
    public readonly List<int> AreaReports = [];
    public void UnitAdded(BattleUnit unit, bool withSummonEffect) => Added.Add(unit);
    public void PowerCast(GrimboPower power, BattleUnit? target, int mx, int my) => Powers.Add((power.getID(), target));
    public void ResultOpened(bool won) => Results.Add(won);
    public void AreaUnlocked(int delay) => AreaReports.Add(delay);
}
