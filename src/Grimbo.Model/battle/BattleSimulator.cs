using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>What a headless run plays.</summary>
public sealed record SimOptions
{
    public int StageType { get; init; }
    public int StageIndex { get; init; }
    public int Wave { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>World sub-steps per fixed step in battle: 1, 2 or 3.</summary>
    public int Speed { get; init; } = 1;
    /// <summary>"none" places nothing; "bot" builds with <see cref="SimBot"/>.</summary>
    public string Strategy { get; init; } = "none";
    /// <summary>Fixed steps of battle before the run counts as a timeout (30 per second).</summary>
    public long MaxSteps { get; init; } = 30 * 60 * 30;
    /// <summary>The developer's quick start (everything unlocked and rich) instead of a new game's progress.</summary>
    public bool Debug { get; init; }
}

/// <summary>The deterministic part of a run's summary (the tool adds wall time and the speed figures).</summary>
public sealed record SimResult(
    string Outcome, long FixedSteps, long SubSteps, int HeroesDefeated, int HeroesLeft, int UnitsLost,
    int Souls, int Coins, int Mana, string StateHash, int Digs, int MonstersPlaced, int TrapsPlaced);

/// <summary>
/// Plays one wave without a window through the real driver: a new game at the stage, the creation mode
/// where the strategy builds through the player's commands, then the battle to its end or to the step limit.
/// </summary>
public sealed class BattleSimulator : IDisposable
{
    /// <summary>Fixed steps the run waits at most for a scene to come up (splash, fades).</summary>
    const int SCENE_WAIT_LIMIT = 1000;

    readonly SimOptions mOptions;
    readonly MetaSystems mSystems;
    readonly GameManagerBehaviour mDriver;
    readonly GrimboMain mMain;
    SimBot? mBot;
    long mBattleStartSteps;
    long mBattleStartSubSteps;

    public BattleSimulator(GameData data, SimOptions options)
    {
        mOptions = options;
        GameMath.Seed(options.Seed);
        DebugLogger.setDebugMode(options.Debug);
        mSystems = new MetaSystems(data, new MemoryStorage(), new FixedCalendar(2026, 1, 1));
        mDriver = GameManagerBehaviour.Create(new DriverPorts { Systems = mSystems }, GameManager.VIEW_WIDTH, GameManager.VIEW_HEIGHT);
        mMain = mDriver.Main ?? throw new InvalidOperationException("another game is running in this process");
        // Exactly one fixed step per frame from the second frame on.
        GameTime.SetFrameTime(1f / 30f);
    }

    public GrimboMain Main => mMain;
    public StageEngine Stage => mSystems.Stage!;
    public UserData Progress => mSystems.Progress!;

    /// <summary>Fixed steps and sub-steps of the battle so far.</summary>
    public long BattleSteps => Stage.FixedSteps - mBattleStartSteps;
    public long BattleSubSteps => Stage.SubSteps - mBattleStartSubSteps;

    public bool IsBattleOver => Stage.getBattleState() is StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER;

    /// <summary>
    /// Boots to the title, starts the stage at the wave as a new game, lets the strategy build, sets the
    /// speed and opens the gate. Returns null once the battle runs, else why it could not start.
    /// </summary>
    public string? Prepare()
    {
        var data = mSystems.Data;
        // The master data clamps stage indices; a run names an exact stage.
        if (mOptions.StageIndex < 0 || mOptions.StageIndex >= data.getNumOfWaveData(mOptions.StageType)
            || data.getWaveData(mOptions.StageType, mOptions.StageIndex) is not { Exists: true } stage)
            return $"no stage {mOptions.StageType}:{mOptions.StageIndex}";
        if (mOptions.Wave < 0 || mOptions.Wave >= stage.getNumOfWaveData())
            return $"stage {mOptions.StageType}:{mOptions.StageIndex} has waves 0 to {stage.getNumOfWaveData() - 1}";
        if (!WaitForScene(GrimboMain.SCENE_TITLE)) return "the title never came up";

        Progress.StartStage(mOptions.StageType, mOptions.StageIndex);
        for (int w = 0; w < mOptions.Wave; w++) Progress.NextWave();
        mMain.nextScene(GrimboMain.SCENE_NEWGAME);
        if (!WaitForScene(GrimboMain.SCENE_NEWGAME)) return "the stage never started";
        ReadEvents();

        if (mOptions.Strategy == "bot")
        {
            mBot = new SimBot(mMain, Stage, ReadEvents);
            mBot.Build();
            ReadEvents();
        }
        mMain.pressResourceButton(mOptions.Speed);
        var gate = OpenGate();
        if (gate == GrimboMain.CONFIRM_UNREACHABLE) return "the gate stays shut: no way from a gate reaches the lord";
        if (gate == GrimboMain.CONFIRM_MISSIONS) return "the gate stays shut: the devil's missions are not all done (" + OpenMissions() + ")";
        if (!WaitForScene(GrimboMain.SCENE_BATTLE, fadeIn: false)) return "the battle never started";
        // The battle scene starts at the end of a fixed step; the battle's own steps follow.
        mBattleStartSteps = Stage.FixedSteps;
        mBattleStartSubSteps = Stage.SubSteps;
        return null;
    }

    string OpenMissions()
    {
        if (Progress.MissionEngine is not Meta.MissionEngine me) return "";
        var open = new List<string>();
        foreach (var m in me.CurrentMission)
            if (!me.IsAchievedMisssion(m)) open.Add(m.ID + " " + m.Text + " " + me.getAchievementLevel(m) + "/" + m.AchievedValue);
        return string.Join(", ", open);
    }

    /// <summary>Presses the gate and accepts the gate window: 0 when the battle was asked for, else the refusal's confirmation kind.</summary>
    int OpenGate()
    {
        mBot?.FollowMissionsAndHelp();
        var r = mMain.pressMenuButton(MAINMENU.MENU_OPEN);
        ReadEvents();
        if (r.Event == CommandEvent.GateWindow)
        {
            mMain.confirmGate(true);
            return 0;
        }
        if (r.Outcome == CommandOutcome.Confirm) mMain.acceptConfirm(r.Kind);
        return r.Kind;
    }

    /// <summary>Steps until the scene has started (and, with <paramref name="fadeIn"/>, its fade-in is over).</summary>
    bool WaitForScene(int scene, bool fadeIn = true)
    {
        for (int i = 0; i < SCENE_WAIT_LIMIT; i++)
        {
            if (mMain.Scene == scene && mMain.SceneState != GrimboMain.STATE_FADEOUT
                && (!fadeIn || mMain.SceneState == GrimboMain.STATE_MAIN))
                return true;
            Frame();
        }
        return false;
    }

    void Frame() => mDriver.Update(1f / 30f);

    /// <summary>
    /// The patient player: reads every story and tutorial page to its end, tapping on when a page waits
    /// and letting the game run while a script waits for steps.
    /// </summary>
    void ReadEvents()
    {
        for (int i = 0; i < SCENE_WAIT_LIMIT; i++)
        {
            if (TapOnce()) continue;
            if (!AnyEventRunning()) return;
            Frame();
        }
    }

    /// <summary>Taps the message window once if a page waits for it.</summary>
    bool TapOnce()
    {
        var window = mMain.EventWindow;
        var waiting = WaitingForTap();
        if (waiting == null) return false;
        // A scene load may have closed the window over a page that still waits.
        if (!window.IsOpen) window.Open(waiting);
        return window.Ok();
    }

    // Looked at every step of a battle, so without making a list of the scripts.
    EventScriptEngine? WaitingForTap() =>
        Waiting(mMain.Tutorial) ?? Waiting(mMain.UnitTutorial) ?? Waiting(mMain.TrapTutorial) ?? Waiting(mMain.EventEngine);

    static EventScriptEngine? Waiting(IEventScriptEngine? e) => e is EventScriptEngine { IsWaitingTap: true } s ? s : null;

    bool AnyEventRunning() =>
        mMain.EventEngine?.IsActive == true || mMain.Tutorial?.IsActive == true
        || mMain.UnitTutorial?.IsActive == true || mMain.TrapTutorial?.IsActive == true;

    /// <summary>One fixed step of the game.</summary>
    public void Step()
    {
        long before = Stage.FixedSteps;
        // Battle events hold the game until their pages are read.
        while (TapOnce()) { }
        // The first frame after start only fills the accumulator; keep going until a step ran.
        for (int i = 0; i < 3 && Stage.FixedSteps == before; i++) Frame();
    }

    /// <summary>Runs the battle to its end or the step limit.</summary>
    public void Run()
    {
        while (!IsBattleOver && BattleSteps < mOptions.MaxSteps) Step();
    }

    /// <summary>
    /// (type, index, wave) of the heaviest wave of <paramref name="data"/>: the most heroes, then the highest
    /// sum of their levels; the first of equals. The performance figures are measured on it.
    /// </summary>
    public static (int Type, int Index, int Wave) HeaviestWave(GameData data)
    {
        var best = (0, 0, 0);
        long bestScore = -1;
        for (int type = 0; type <= GameData.STAGE_TYPE_DEBUG; type++)
        {
            for (int i = 0; i < data.getNumOfWaveData(type); i++)
            {
                var stage = data.getWaveData(type, i);
                if (stage == null) continue;
                for (int w = 0; w < stage.getNumOfWaveData(); w++)
                {
                    var wave = stage.getWaveData(w)!;
                    long levels = 0;
                    for (int h = 0; h < wave.getNumOfHeros(); h++) levels += wave.getHeroLevel(h);
                    long score = wave.getNumOfHeros() * 100000L + levels;
                    if (score <= bestScore) continue;
                    bestScore = score;
                    best = (type, i, w);
                }
            }
        }
        return best;
    }

    public SimResult Result()
    {
        var eng = Stage;
        int defeated = 0, left = 0, lost = 0;
        foreach (var h in eng.Heroes)
        {
            if (h.IsReturn) left++;
            else if (!h.mIsAlive) defeated++;
        }
        foreach (var u in eng.getDungeon().PlayerUnits)
            if (!u.mIsAlive && !u.IsTemp) lost++;
        string outcome = eng.getBattleState() switch
        {
            StageEngine.BATTLE_END => "won",
            StageEngine.BATTLE_GAMEOVER => "lost",
            _ => "timeout",
        };
        var d = eng.getDungeon();
        return new SimResult(outcome, BattleSteps, BattleSubSteps, defeated, left, lost, d.Soul, d.Coins, d.Mana,
            (mMain.BattleEndHash ?? StateHash.Of(eng)).ToString("x16"), mBot?.Digs ?? 0, mBot?.Monsters ?? 0, mBot?.Traps ?? 0);
    }

    public void Dispose()
    {
        mDriver.Shutdown();
        DebugLogger.setDebugMode(false);
        UserData.Register(null);
    }
}
