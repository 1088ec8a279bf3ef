using System.Diagnostics;
using Grimbo.Engine.Host;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Battle;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;

namespace Grimbo.Game.App;

/// <summary>
/// The battle viewer (<c>--watch TYPE:INDEX --wave N</c>): the stage and wave as a player reaches them,
/// the simulator's bot builds the dungeon, the built dungeon shows for two seconds, then the battle plays in
/// the window with the whole world presentation; dragging scrolls the map. When the battle is over its
/// result shows for a moment and the viewer quits by itself. Nothing is saved: the progress lives in memory only.
/// <para>
/// The first wave of the first story stage (and of a developer stage) starts as a new game. Any later one
/// is reached as <c>play --career</c> reaches it: the headless player plays every story stage before it and
/// the stage's earlier waves first, so the bot fights with the kit (unlocks, levels, the dungeon so far) a
/// player would have there.
/// </para>
/// </summary>
public static class BattleWatch
{
    /// <summary>Frames the built dungeon shows before the gate opens.</summary>
    public const int SHOW_FRAMES = 60;
    /// <summary>Frames the end of the battle (its result window) stays on screen before the viewer quits.</summary>
    public const int END_FRAMES = 90;

    /// <summary>A wave that a new game starts at: nothing comes before it.</summary>
    public static bool IsFirstWave(int type, int index, int wave) =>
        wave == 0 && (type == GameData.STAGE_TYPE_DEBUG || (type == GameData.STAGE_TYPE_STORY && index == 0));

    /// <summary>
    /// Plays the career up to the creation mode of the wave (as <c>play --career</c>) and keeps the game
    /// there in the automatic slot of the storage it returns; or why it could not get there.
    /// </summary>
    public static (MemoryStorage? Storage, string? Error) PlayCareer(GameData data, IResourceSource content, int type, int index, int wave, ulong seed)
    {
        using var player = new StagePlayer(data, content, new PlayOptions
        {
            StageType = type, StageIndex = index, Seed = seed, Career = true, StopAtWave = wave,
        });
        string? error = player.Play(_ => { });
        if (error != null) return (null, "the way to the battle could not be played: " + error);
        var p = player.Progress;
        bool there = player.Main.getGameMode() == GrimboMain.MODE_CREATION
                     && p.CurrentStageType == type && p.CurrentStage == index && p.CurrentWave == wave;
        if (!there)
            return (null, $"the bot lost on the way and never reached stage {type}:{index} wave {wave} (it stands at {p.CurrentStageType}:{p.CurrentStage} wave {p.CurrentWave})");
        if (!p.TrySaveGame(UserData.AutoSlot)) return (null, "the game could not be kept in memory for the viewer");
        return (player.Storage, null);
    }

    public static int Run(DesktopOptions options, ulong seed, string? fontPathOrNull, Action<string> log)
    {
        var (type, index) = options.Watch!.Value;
        var data = GameData.Load(new FolderResourceSource(AppContext.BaseDirectory));
        // The same check as the game's start: the bot indexes the grid with the stage's cells.
        if (data.getStartupMessage() != null)
        {
            Console.Error.WriteLine($"{GameApp.ProgramName}: the game data could not be read:");
            foreach (var p in data.getStartupProblems()) Console.Error.WriteLine("  " + p);
            return 1;
        }
        if (data.getNumOfWaveData(type) <= index || index < 0 || data.getWaveData(type, index) is not { Exists: true } stage)
        {
            Console.Error.WriteLine($"{GameApp.ProgramName}: no stage {type}:{index} in the game's data");
            return 2;
        }
        int wave = options.Wave ?? 0;
        if (wave < 0 || wave >= stage.getNumOfWaveData())
        {
            Console.Error.WriteLine($"{GameApp.ProgramName}: stage {type}:{index} has waves 0 to {stage.getNumOfWaveData() - 1}");
            return 2;
        }

        // Nothing is saved: the progress lives in memory only.
        var storage = new MemoryStorage();
        bool career = !IsFirstWave(type, index, wave);
        if (career)
        {
            log($"watch: the career up to stage {type}:{index} wave {wave} is played first");
            var (kept, error) = PlayCareer(data, new FolderResourceSource(AppContext.BaseDirectory), type, index, wave, seed);
            if (error != null)
            {
                Console.Error.WriteLine($"{GameApp.ProgramName}: {error}");
                return 1;
            }
            storage = kept!;
            // The watched battle draws its dice from the seed, however long the way to it was.
            GameMath.Seed(seed);
        }

        var ui = new UiRuntime(new MainUiGame(GrimboMain.getMain), fontPathOrNull);
        var session = new GameSession(new SessionOptions { Data = data, Storage = storage }, ui.Sound);
        var systems = session.Systems;
        var frame = new WatchFrame(new GameFrame(session, ui), systems, type, index, wave, options.Speed, options.Stats, career)
        {
            // With --frames the run lasts those frames (a script's screenshot is the last one); else it ends with the battle.
            QuitWhenDone = options.Frames < 0,
        };
        var window = new GameWindow(new HostConfig
        {
            Title = "Grimbo watch",
            Frames = options.Frames,
            WindowSize = options.WindowSize,
            ScreenshotPath = options.ScreenshotPath,
            Log = log,
        });
        int code = window.Run(frame);
        if (frame.Error != null)
        {
            Console.Error.WriteLine($"{GameApp.ProgramName}: {frame.Error}");
            return 1;
        }
        return code;
    }
}

/// <summary>The viewer's frames: the game's own frame, the scripted run around it, and the frame figures.</summary>
public sealed class WatchFrame(GameFrame inner, MetaSystems systems, int stageType, int stageIndex, int wave, int speed, bool stats,
    bool continueSave = false) : IFrameHandler
{
    /// <summary>Battle frames not counted while the pools and caches fill.</summary>
    public const int WARMUP_FRAMES = 60;

    WatchScript? mScript;
    GameWindow? mWindow;
    readonly FrameFigures mFigures = new();
    bool mPrinted;
    // The frame drawn last counts; its figures are known once the window has presented it.
    bool mCountPending;

    public string? Error => mScript?.Error;
    public string? Outcome => mScript?.Outcome;
    /// <summary>The window closes once the battle and its result have been shown.</summary>
    public bool QuitWhenDone { get; init; }
    public string? StateHash => mScript?.StateHash;

    public void Start(GameWindow window)
    {
        mWindow = window;
        inner.Start(window);
        if (inner.Driver is { } d) mScript = new WatchScript(d, systems, stageType, stageIndex, wave, speed, continueSave);
    }

    bool Counting => mScript is { Phase: WatchScript.PHASE_BATTLE, Counter: >= WARMUP_FRAMES };

    public void Update(float frameSeconds, in MouseState mouse)
    {
        TakeFrameFigures();
        inner.Update(frameSeconds, mouse);
        if (mScript == null) return;
        if (UiContext.Input is { } input && input.GetTouchState() != InputGestureManager.TOUCH_WAIT) mScript.UserScrolls = true;
        mScript.Step();
        if (mScript.Error != null) mWindow?.RequestQuit();
        if (mScript.Phase != WatchScript.PHASE_DONE) return;
        PrintStats();
        // The battle has been watched to its result: the viewer ends as closing its window would.
        if (QuitWhenDone) mWindow?.RequestQuit();
    }

    public void DrawView(in ViewTransform view) => inner.DrawView(view);

    public void DrawOverlay(in ViewTransform view)
    {
        inner.DrawOverlay(view);
        if (Counting) mCountPending = true;
    }

    /// <summary>The window's figures of the last frame, if it was one to count.</summary>
    void TakeFrameFigures()
    {
        if (!mCountPending || mWindow == null) return;
        mCountPending = false;
        mFigures.Add(mWindow.LastFrameWorkMs, mWindow.LastFrameAllocatedBytes);
    }

    /// <summary>
    /// The frame figures of the battle: the work of each whole frame (the game's update, drawing, scaling
    /// into the window and presenting, without the wait for the next frame) and managed bytes allocated.
    /// </summary>
    public string StatsLine()
    {
        string line = mFigures.Line();
        // The battle's own fingerprint, as the headless simulator prints it for the same stage, wave, seed and speed.
        return StateHash == null ? line : line + " stateHash=" + StateHash;
    }

    void PrintStats()
    {
        if (!stats || mPrinted || mScript?.Error != null) return;
        mPrinted = true;
        if (Outcome != null) Console.Out.WriteLine("battle " + Outcome);
        Console.Out.WriteLine(StatsLine());
    }

    public void OnPause(bool paused) => inner.OnPause(paused);

    public void OnQuit()
    {
        TakeFrameFigures();
        inner.OnQuit();
        PrintStats();
    }
}

/// <summary>
/// The viewer's run, one call per frame after the game stepped: a new game at the stage and wave (or, with
/// <paramref name="continueSave"/>, the automatic save continued from the title, as its start button
/// does), the bot's dungeon shown for two seconds, the battle (story pages are read on), a moment on its
/// end and its result; then it is done and the viewer quits.
/// </summary>
public sealed class WatchScript(GameManagerBehaviour driver, MetaSystems systems, int stageType, int stageIndex, int wave, int speed,
    bool continueSave = false)
{
    public const int PHASE_TITLE = 0;
    public const int PHASE_CREATION = 1;
    public const int PHASE_SHOW = 2;
    public const int PHASE_BATTLE = 3;
    public const int PHASE_END = 4;
    public const int PHASE_DONE = 5;

    /// <summary>Frames between two looks of the camera for the front of the fight.</summary>
    public const int FOLLOW_FRAMES = 45;

    SimBot? mBot;

    /// <summary>Once the player touches the map, the camera is theirs: the viewer stops following the fight.</summary>
    public bool UserScrolls { get; set; }

    public int Phase { get; private set; } = PHASE_TITLE;
    /// <summary>Frames spent in the current phase.</summary>
    public int Counter { get; private set; }
    public string? Error { get; private set; }
    public string? Outcome { get; private set; }
    /// <summary>The model's state hash of the battle at the step it ended (16 hex digits), once it has.</summary>
    public string? StateHash { get; private set; }

    GrimboMain? Main => driver.Main;

    public void Step()
    {
        var main = Main;
        var stage = systems.Stage;
        if (main == null || stage == null) return;
        bool settled = main.SceneState == GrimboMain.STATE_MAIN;
        switch (Phase)
        {
            case PHASE_TITLE:
                if (main.Scene != GrimboMain.SCENE_TITLE || !settled) return;
                var progress = systems.Progress!;
                if (continueSave)
                {
                    main.TitleStart();
                }
                else
                {
                    progress.StartStage(stageType, stageIndex);
                    for (int w = 0; w < wave; w++) progress.NextWave();
                    main.nextScene(GrimboMain.SCENE_NEWGAME);
                }
                Phase = PHASE_CREATION;
                return;
            case PHASE_CREATION:
                if (main.Scene == GrimboMain.SCENE_STAGESELECT)
                {
                    Error = "the game kept for the viewer could not be continued";
                    Phase = PHASE_DONE;
                    return;
                }
                if (main.Scene is not (GrimboMain.SCENE_NEWGAME or GrimboMain.SCENE_LOADGAME) || !settled) return;
                ReadEvents();
                mBot = new SimBot(main, stage, ReadEvents);
                mBot.Build();
                ReadEvents();
                main.pressResourceButton(speed);
                Phase = PHASE_SHOW;
                Counter = 0;
                return;
            case PHASE_SHOW:
                if (++Counter < BattleWatch.SHOW_FRAMES) return;
                Counter = 0;
                if (!OpenGate(main))
                {
                    Error = "the gate stays shut: no way from a gate reaches the lord, or the devil's missions are not done";
                    Phase = PHASE_DONE;
                    return;
                }
                Phase = PHASE_BATTLE;
                return;
            case PHASE_BATTLE:
                // Battle events hold the game until their pages are read: the viewer reads on.
                while (TapOnce()) { }
                if (main.Scene != GrimboMain.SCENE_BATTLE) return;
                Counter++;
                if (!UserScrolls && Counter % FOLLOW_FRAMES == 0) FollowFight(main, stage);
                int s = stage.getBattleState();
                if (s is not (StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER)) return;
                Outcome = s == StageEngine.BATTLE_END ? "won" : "lost";
                StateHash = main.BattleEndHash?.ToString("x16");
                DebugLogger.SetDebugMessage("watch: battle " + Outcome, DebugLogger.MSG_INFO);
                Phase = PHASE_END;
                Counter = 0;
                return;
            case PHASE_END:
                if (++Counter < BattleWatch.END_FRAMES) return;
                Phase = PHASE_DONE;
                return;
        }
    }

    /// <summary>The camera moves toward the hero deepest in the dungeon (the one nearest the lord).</summary>
    static void FollowFight(GrimboMain main, StageEngine stage)
    {
        if (stage.getBattleState() != StageEngine.BATTLE_MAIN) return;
        Model.Units.BattleUnit? front = null;
        var heroes = stage.Heroes;
        for (int i = 0; i < heroes.Count; i++)
        {
            var h = heroes[i];
            if (h.getIsAlive() && (front == null || h.getPosY() > front.getPosY())) front = h;
        }
        if (front != null) main.focusToUnit(front);
    }

    bool OpenGate(GrimboMain main)
    {
        mBot?.FollowMissionsAndHelp();
        var r = main.pressMenuButton(MAINMENU.MENU_OPEN);
        ReadEvents();
        if (r.Event == CommandEvent.GateWindow)
        {
            main.confirmGate(true);
            return true;
        }
        if (r.Outcome == CommandOutcome.Confirm) main.acceptConfirm(r.Kind);
        return false;
    }

    /// <summary>Taps the message window once if a page waits for it.</summary>
    bool TapOnce()
    {
        var main = Main;
        if (main == null) return false;
        // Checked one by one: the viewer asks every frame, and a list of the four would be made each time.
        var waiting = Waiting(main.Tutorial) ?? Waiting(main.UnitTutorial) ?? Waiting(main.TrapTutorial) ?? Waiting(main.EventEngine);
        if (waiting == null) return false;
        var window = main.EventWindow;
        // A scene load may have closed the window over a page that still waits.
        if (!window.IsOpen) window.Open(waiting);
        return window.Ok();
    }

    static EventScriptEngine? Waiting(IEventScriptEngine? e) => e is EventScriptEngine { IsWaitingTap: true } s ? s : null;

    /// <summary>Reads every story and tutorial page to its end, letting the game run while a script waits for steps.</summary>
    void ReadEvents()
    {
        var main = Main;
        if (main == null) return;
        for (int i = 0; i < 1000; i++)
        {
            if (TapOnce()) continue;
            bool running = main.EventEngine?.IsActive == true || main.Tutorial?.IsActive == true
                || main.UnitTutorial?.IsActive == true || main.TrapTutorial?.IsActive == true;
            if (!running) return;
            driver.Update(1f / 30f);
        }
    }
}
