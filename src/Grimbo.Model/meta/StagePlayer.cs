using Grimbo.Model.Battle;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Model.Meta;

/// <summary>What a whole-stage headless run plays.</summary>
public sealed record PlayOptions
{
    public int StageType { get; init; }
    public int StageIndex { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>"bot" builds with the simulator's builder; "none" builds nothing beyond what the story asks.</summary>
    public string Strategy { get; init; } = "bot";
    /// <summary>Fixed steps of one battle before it counts as a timeout.</summary>
    public long MaxBattleSteps { get; init; } = 30 * 60 * 30;
    /// <summary>Lost battles retried before the player gives up.</summary>
    public int MaxRetries { get; init; } = 2;
    /// <summary>
    /// A stage is reached as a player would: every story stage before it is played first (before the extra
    /// stage, the whole story).
    /// </summary>
    public bool Career { get; init; }
    /// <summary>Plays only this wave (from 0) of the stage, started as a new game of the stage at that wave; -1 plays them all.</summary>
    public int Wave { get; init; } = -1;
    /// <summary>Sets up the player's progress once the title is up, before the first stage starts (a player's kit carried in).</summary>
    public Action<UserData>? Setup { get; init; }
    /// <summary>The developer's quick start (everything unlocked and rich) instead of a new game's progress.</summary>
    public bool Debug { get; init; }
    /// <summary>
    /// The run stops as the creation mode of this wave (from 0) of the last stage comes up, before anything
    /// is built there: the progress and the dungeon are then those of a player arriving at that wave. -1 plays on.
    /// </summary>
    public int StopAtWave { get; init; } = -1;
    /// <summary>
    /// Frames the player idles before each deed the game waits for: each page of the story outside the
    /// battle, the gate in the creation mode, each window after a battle. 0 acts at once.
    /// </summary>
    public int Dawdle { get; init; }
    /// <summary>The battle speed (1 to 3): the player's chosen speed, which every battle starts at.</summary>
    public int Speed { get; init; } = 1;
}

/// <summary>One wave as played: its battles, what it paid and what the windows after it gave.</summary>
public sealed record WaveSummary(
    int Wave, string Outcome, int Tries, long Steps, int HeroesDefeated, int HeroesLeft, int UnitsLost,
    int Souls, int Coins, int ExpPaid, int LordLevel, int Gems, IReadOnlyList<string> Drawn,
    IReadOnlyList<string> Love, int Missions, int MissionsAssisted, string Next)
{
    /// <summary>What the builder did before the wave's battles: cells dug, monsters and traps placed.</summary>
    public (int Digs, int Monsters, int Traps) Built { get; init; }
    /// <summary>The lord's HP at the end of the last battle, in % of his maximum (0 when he fell).</summary>
    public double LordHp { get; init; }
    /// <summary>The state hash of the last battle, taken as it ended (<see cref="Battle.StateHash"/>); none without a battle end.</summary>
    public string? StateHash { get; init; }
    /// <summary>The state hash as the last battle began (<see cref="GrimboMain.BattleStartHash"/>).</summary>
    public string? StartHash { get; init; }
}

/// <summary>
/// Plays a whole stage headless from a new game, as a patient player would: every page of the story is
/// read, every mission is done through the player's commands, the builder prepares each wave, every
/// reward is watched to its end, every draw is taken and the rewarded draw is declined.
/// </summary>
public sealed class StagePlayer : IDisposable
{
    const int WAIT_LIMIT = 2000;
    const int TAP_LIMIT = 1000;

    readonly PlayOptions mOptions;
    readonly MetaSystems mSystems;
    readonly GameManagerBehaviour mDriver;
    readonly GrimboMain mMain;
    int mAssisted;
    (int Digs, int Monsters, int Traps) mBuilt;

    public StagePlayer(GameData data, IResourceSource content, PlayOptions options)
    {
        mOptions = options;
        GameMath.Seed(options.Seed);
        DebugLogger.setDebugMode(options.Debug);
        Analytics = new RecordingAnalytics();
        Adverts = new LocalAdverts();
        mSystems = new MetaSystems(data, Storage, new FixedCalendar(2026, 1, 1), content);
        mDriver = GameManagerBehaviour.Create(
            new DriverPorts { Systems = mSystems, Adverts = Adverts, Analytics = Analytics, Storage = Storage },
            GameManager.VIEW_WIDTH, GameManager.VIEW_HEIGHT);
        mMain = mDriver.Main ?? throw new InvalidOperationException("another game is running in this process");
        mMain.MetaView = new FlowRecorder(Windows);
        GameTime.SetFrameTime(1f / 30f);
    }

    public GrimboMain Main => mMain;
    public StageEngine Stage => mSystems.Stage!;
    public UserData Progress => mSystems.Progress!;
    public MemoryStorage Storage { get; } = new();
    public RecordingAnalytics Analytics { get; }
    public LocalAdverts Adverts { get; }

    /// <summary>Notes every post-battle window as it comes up.</summary>
    sealed class FlowRecorder(List<PostBattleFlow> windows) : IMetaView
    {
        public void MissionShown(Mission mission, bool restored) { }
        public void FlowChanged(PostBattleFlow flow)
        {
            if (flow != PostBattleFlow.None) windows.Add(flow);
        }
        public void EventWindowChanged(bool open) { }
        public void Report(string text, int delay) { }
    }

    /// <summary>Post-battle windows in the order they came up, for the record.</summary>
    public List<PostBattleFlow> Windows { get; } = [];

    /// <summary>Every page of story text read, in order.</summary>
    public List<string> Pages { get; } = [];

    /// <summary>
    /// Plays the stage (with <see cref="PlayOptions.Career"/>, every story stage up to it in turn); null
    /// when the run reached its end (cleared, or a battle lost for good), else why it could not.
    /// </summary>
    public string? Play(Action<WaveSummary> onWave, Action<int, int>? onStage = null)
    {
        var data = mSystems.Data;
        var stages = new List<(int Type, int Index)>();
        if (mOptions.Career && mOptions.StageType == GameData.STAGE_TYPE_STORY)
            for (int i = 0; i <= mOptions.StageIndex; i++) stages.Add((GameData.STAGE_TYPE_STORY, i));
        else if (mOptions.Career && mOptions.StageType == GameData.STAGE_TYPE_EXTRA)
        {
            for (int i = 0; i < GameData.NUMOF_STAGES; i++) stages.Add((GameData.STAGE_TYPE_STORY, i));
            for (int i = 0; i <= mOptions.StageIndex; i++) stages.Add((GameData.STAGE_TYPE_EXTRA, i));
        }
        else stages.Add((mOptions.StageType, mOptions.StageIndex));
        foreach (var (t, i) in stages)
            if (t < 0 || t > GameData.STAGE_TYPE_DEBUG || i < 0 || i >= data.getNumOfWaveData(t) || data.getWaveData(t, i) is not { Exists: true })
                return $"no stage {t}:{i}";
        int only = mOptions.Wave;
        if (only >= 0 && (stages.Count != 1 || only >= data.getWaveData(mOptions.StageType, mOptions.StageIndex)!.getNumOfWaveData()))
            return $"no wave {only} in stage {mOptions.StageType}:{mOptions.StageIndex}";
        if (!WaitFor(() => mMain.Scene == GrimboMain.SCENE_TITLE && mMain.SceneState == GrimboMain.STATE_MAIN)) return "the title never came up";
        mOptions.Setup?.Invoke(Progress);
        // A player who chose a speed before: every battle starts at it.
        Progress.DefaultSpeed = Math.Clamp(mOptions.Speed, 1, 3);

        var lastStage = stages[^1];
        foreach (var (type, index) in stages)
        {
            onStage?.Invoke(type, index);
            // The stage list's choice: a stage starts as a new game of that stage.
            Progress.StartStage(type, index);
            for (int w = 0; w < only; w++) Progress.NextWave();
            mMain.nextScene(GrimboMain.SCENE_NEWGAME);
            int waves = only >= 0 ? only + 1 : data.getWaveData(type, index)!.getNumOfWaveData();
            for (int wave = Math.Max(0, only); wave < waves; wave++)
            {
                if (!WaitFor(() => mMain.getGameMode() == GrimboMain.MODE_CREATION && mMain.SceneState == GrimboMain.STATE_MAIN
                                   && mMain.Scene is GrimboMain.SCENE_NEWGAME or GrimboMain.SCENE_NEXTSTAGE or GrimboMain.SCENE_CREATION))
                    return $"stage {type}:{index} wave {wave}: the creation mode never came up";
                if ((type, index) == lastStage && wave == mOptions.StopAtWave) return null;
                mAssisted = 0;
                mDoneThisWave.Clear();
                mBuilt = default;
                var summary = PlayWave(wave, out string? error);
                if (error != null) return $"stage {type}:{index} " + error;
                onWave(summary!);
                if (summary!.Outcome != "won" || only >= 0) return null;
            }
            if (!WaitFor(() => mMain.Scene == GrimboMain.SCENE_STAGESELECT && mMain.SceneState == GrimboMain.STATE_MAIN))
                return $"stage {type}:{index}: the stage list never came back";
        }
        return null;
    }

    /// <summary>From the title to the creation mode of the stage's first wave, as a new game.</summary>
    public string? Boot()
    {
        if (!WaitFor(() => mMain.Scene == GrimboMain.SCENE_TITLE && mMain.SceneState == GrimboMain.STATE_MAIN)) return "the title never came up";
        Progress.StartStage(mOptions.StageType, mOptions.StageIndex);
        mMain.nextScene(GrimboMain.SCENE_NEWGAME);
        return null;
    }

    /// <summary>The creation mode of the current wave as the player leaves it: the story's missions done, the dungeon built, the gate open, the battle running.</summary>
    public string? PrepareBattle()
    {
        if (!WaitFor(() => mMain.getGameMode() == GrimboMain.MODE_CREATION && mMain.SceneState == GrimboMain.STATE_MAIN))
            return "the creation mode never came up";
        ReviveFallen();
        // The builder follows the devil's lessons as it builds; the player then does what it left.
        var bot = new SimBot(mMain, Stage, TapEvents);
        if (mOptions.Strategy == "bot") bot.Build();
        DoMissions(bot);
        mBuilt = (bot.Digs, bot.Monsters, bot.Traps);
        if (!OpenGate()) return "the gate stays shut";
        return WaitFor(() => mMain.getGameMode() == GrimboMain.MODE_BATTLE && mMain.SceneState != GrimboMain.STATE_FADEOUT)
            ? null : "the battle never started";
    }

    WaveSummary? PlayWave(int wave, out string? error)
    {
        error = null;
        int tries = 0;
        string outcome;
        long steps;
        int defeated = 0, left = 0, lost = 0;
        while (true)
        {
            // The first try starts from the creation mode; a retry goes straight back into battle.
            string? problem = tries++ == 0 ? PrepareBattle()
                : WaitFor(() => mMain.getGameMode() == GrimboMain.MODE_BATTLE && mMain.SceneState != GrimboMain.STATE_FADEOUT)
                    ? null : "the battle never started";
            if (problem != null)
            {
                error = $"wave {wave}: {problem}";
                return null;
            }
            long start = Stage.FixedSteps;
            while (Stage.getBattleState() is not (StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER)
                   && Stage.FixedSteps - start < mOptions.MaxBattleSteps)
            {
                TapEvents();
                DoBattleMissions();
                Frame();
            }
            steps = Stage.FixedSteps - start;
            (defeated, left, lost) = Count();
            outcome = Stage.getBattleState() switch
            {
                StageEngine.BATTLE_END => "won",
                StageEngine.BATTLE_GAMEOVER => "lost",
                _ => "timeout",
            };
            if (outcome == "timeout") break;
            TapEvents();
            if (outcome == "won" || tries > mOptions.MaxRetries) break;
            // Lost: the result, then a retry with the resources the battle started with.
            var (_, _, _) = Afterwards(retry: true);
        }

        var d = Stage.getDungeon();
        int souls = d.Soul, coins = d.Coins;
        double lordHp = d.getGrimbo() is { mIsAlive: true } lord ? 100.0 * Math.Max(0, lord.getHp()) / Math.Max(1, lord.getHpMax()) : 0;
        string? hash = mMain.BattleEndHash?.ToString("x16");
        string? startHash = mMain.BattleStartHash?.ToString("x16");
        if (outcome == "timeout")
            return new WaveSummary(wave, outcome, tries, steps, defeated, left, lost, souls, coins, 0,
                Progress.GetUnitLV(Unit.UNIT_GRIMBO), Progress.Gems, [], [], mDoneThisWave.Count, mAssisted, "stop") { Built = mBuilt, LordHp = lordHp, StateHash = hash, StartHash = startHash };
        int exp0 = Progress.GetUnitExp(Unit.UNIT_GRIMBO), lv0 = Progress.GetUnitLV(Unit.UNIT_GRIMBO);
        var (drawn, love, next) = Afterwards(retry: false);
        int paid = ExpPaid(exp0, lv0);
        return new WaveSummary(wave, outcome, tries, steps, defeated, left, lost, souls, coins, paid,
            Progress.GetUnitLV(Unit.UNIT_GRIMBO), Progress.Gems, drawn, love, mDoneThisWave.Count, mAssisted, next) { Built = mBuilt, LordHp = lordHp, StateHash = hash, StartHash = startHash };
    }

    /// <summary>Lord experience gained since (exp0, lv0), counting what the level-ups spent.</summary>
    int ExpPaid(int exp0, int lv0)
    {
        // The lord's level n + 1 costs (n + 1) × 200.
        long spent = 0;
        for (int lv = lv0; lv < Progress.GetUnitLV(Unit.UNIT_GRIMBO); lv++) spent += (lv + 1) * 200L;
        return (int)(Progress.GetUnitExp(Unit.UNIT_GRIMBO) - exp0 + spent);
    }

    (int, int, int) Count()
    {
        int defeated = 0, left = 0, lost = 0;
        foreach (var h in Stage.Heroes)
        {
            if (h.IsReturn) left++;
            else if (!h.mIsAlive) defeated++;
        }
        foreach (var u in Stage.getDungeon().PlayerUnits)
            if (!u.mIsAlive && !u.IsTemp) lost++;
        return (defeated, left, lost);
    }

    /// <summary>Goes through the windows after a battle as a patient player; what was drawn, the love given and where it led.</summary>
    (List<string> Drawn, List<string> Love, string Next) Afterwards(bool retry)
    {
        var drawn = new List<string>();
        var love = new List<string>();
        string next = "next wave";
        var m = mMain;
        for (int guard = 0; guard < 200 && m.Flow == PostBattleFlow.None; guard++)
        {
            TapEvents();
            Frame();
        }
        for (int guard = 0; guard < 200 && m.Flow != PostBattleFlow.None; guard++)
        {
            TapEvents();
            Dawdle();
            switch (m.Flow)
            {
                case PostBattleFlow.Result:
                    // Watching every chunk being paid, one per step.
                    for (int i = 0; i < 10_000 && !m.ResultFinished; i++) m.ResultPayChunk();
                    m.ResultClose();
                    break;
                case PostBattleFlow.Love:
                    for (int r = 1; r <= m.LoveRanks; r++)
                    {
                        var u = m.LoveRanking[r - 1];
                        love.Add(u.getName() + "+" + m.LoveAward(r));
                    }
                    m.LoveNext();
                    break;
                case PostBattleFlow.Draw:
                case PostBattleFlow.Unlock:
                    for (int i = 0; i < m.DrawResults.Count; i++) m.DrawOpenBox(i);
                    while (m.DrawNextNew() is { } r) drawn.Add(m.Lottery!.NameOf(r));
                    if (!m.DrawFinish()) m.DrawBack();
                    break;
                case PostBattleFlow.RewardOffer:
                    next = "declined the rewarded draw";
                    m.RewardOfferDecline();
                    break;
                case PostBattleFlow.GameOver:
                    if (retry) m.GameOverRetry();
                    else
                    {
                        next = "stage select";
                        m.GameOverToStageSelect();
                    }
                    break;
                case PostBattleFlow.GachaMenu:
                    m.GachaMenuBack();
                    break;
            }
        }
        if (m.Flow == PostBattleFlow.None && m.NextScene == GrimboMain.SCENE_NEXTSTAGE && m.StageEngine.isStageClear()) next = "stage clear";
        return (drawn, love, next);
    }

    // ---- the story -------------------------------------------------------------------------

    EventScriptEngine? WaitingEngine(Func<EventScriptEngine, bool> what)
    {
        foreach (var t in (EventScriptEngine.eEventType[])[EventScriptEngine.eEventType.TUTORIAL, EventScriptEngine.eEventType.UNIT_TUT,
                     EventScriptEngine.eEventType.TRAP_TUT, EventScriptEngine.eEventType.STAGE])
            if (mMain.GetEventEngine(t) is { } e && what(e)) return e;
        return null;
    }

    /// <summary>Reads every page of the running events: taps through them, waiting out the timed parts.</summary>
    public void TapEvents()
    {
        var w = mMain.EventWindow;
        for (int i = 0; i < TAP_LIMIT; i++)
        {
            if (WaitingEngine(e => e.IsWaitingTap) is { } e)
            {
                if (!w.IsOpen) w.Open(e);
                if (w.Shown is { IsWaitingTap: true } shown) Pages.Add(shown.EventText);
                // A page the battle goes on under is read at once; elsewhere the player may take his time.
                if (mMain.getGameMode() != GrimboMain.MODE_BATTLE || mMain.Flow != PostBattleFlow.None) Dawdle();
                w.Ok();
            }
            else if (WaitingEngine(e => e.IsWaitingSteps) != null) Frame();
            else return;
        }
    }

    // ---- missions ----------------------------------------------------------------------------

    MissionEngine? Missions => Progress.MissionEngine as MissionEngine;

    static bool IsBattleMission(int id) => id is Mission.MIS_SELECT_THUNDER or Mission.MIS_USE_THUNDER;

    /// <summary>
    /// Does what each creation-mode mission asks, through the player's commands: the builder follows the
    /// devil's lessons; the player adds what lies beyond it (the first lottery draw, room in a full
    /// dungeon for a unit the devil asks for).
    /// </summary>
    void DoMissions(SimBot bot)
    {
        int tries = 0;
        int last = -1;
        for (int guard = 0; guard < 200; guard++)
        {
            TapEvents();
            bot.FollowMissions();
            var ms = Missions;
            if (ms == null) return;
            CountDone(ms);
            var open = ms.CurrentMission.FirstOrDefault(x => !ms.IsAchievedMisssion(x) && !IsBattleMission(x.ID));
            if (open == null)
            {
                // Finished missions leave their lines a moment later; that may start the next part of the story.
                if (!ms.CurrentMission.Any(x => ms.IsAchievedMisssion(x)) && WaitingEngine(e => e.IsActive) == null) return;
                Frame();
                continue;
            }
            tries = open.ID == last ? tries + 1 : 0;
            last = open.ID;
            if (tries < 3) Help(open.ID);
            else
            {
                // HACK: no command the player knows does this task here; report it as its command would.
                mAssisted++;
                DebugLogger.SetDebugMessage("play: mission " + open.ID + " done for the player", DebugLogger.MSG_INFO);
                Progress.AchieveMission(open.ID);
            }
            mMain.setMenu(MAINMENU.MENU_NONE, 0);
        }
    }

    // Missions done this wave: those completed and gone, plus the completed ones still listed.
    readonly HashSet<Mission> mDoneThisWave = [];

    int CountDone(MissionEngine ms)
    {
        foreach (var m in ms.CurrentMission)
            if (ms.IsAchievedMisssion(m)) mDoneThisWave.Add(m);
        return mDoneThisWave.Count;
    }

    /// <summary>What the builder does not do for a mission.</summary>
    void Help(int id)
    {
        var m = mMain;
        switch (id)
        {
            case Mission.MIS_GACHA_1:
                SimBot.DrawOnce(m);
                break;
            case Mission.MIS_SUMMON_SLIME or Mission.MIS_SUMMON_SLIME2 or Mission.MIS_SUMMON_ZOMBIE or Mission.MIS_SUMMON_PUMPKIN or Mission.MIS_SET_SPIKE:
                MakeRoom();
                break;
        }
    }

    /// <summary>A full dungeon: the cheapest unit goes, through the unit card's remove button.</summary>
    void MakeRoom() => SimBot.MakeRoom(mMain, Dun);

    void DoBattleMissions()
    {
        var ms = Missions;
        if (ms == null) return;
        CountDone(ms);
        if (mMain.Speed == 0) return;
        foreach (var m in ms.CurrentMission.ToArray())
        {
            if (ms.IsAchievedMisssion(m)) continue;
            switch (m.ID)
            {
                case Mission.MIS_SELECT_THUNDER:
                    mMain.pressPowerButton(GrimboPower.POWER_THUNDER);
                    break;
                case Mission.MIS_USE_THUNDER:
                    if (mMain.MenuType != MAINMENU.MENU_GRIMBOPOWER) mMain.pressPowerButton(GrimboPower.POWER_THUNDER);
                    foreach (var h in Stage.Heroes)
                    {
                        if (!h.getIsAlive() || !Stage.getDungeon().Map.isWalkable(h.getMapX(), h.getMapY(), false)) continue;
                        if (mMain.onTouchUnit(h).Event == CommandEvent.PowerCast) break;
                    }
                    break;
            }
        }
    }

    Dungeon.Dungeon Dun => Stage.getDungeon();

    /// <summary>Brings back every fallen unit the purse allows, through the unit card's revive button.</summary>
    void ReviveFallen()
    {
        var m = mMain;
        foreach (var u in Dun.PlayerUnits.ToArray())
        {
            if (u.mIsAlive || u.getIsDummy() || u.IsTemp) continue;
            m.setMenu(MAINMENU.MENU_NONE, 0);
            if (!m.onTouchUnit(u).IsDone) continue;
            var r = m.requestRevive();
            if (r.Outcome == CommandOutcome.Confirm && m.getConfirmText(r.Kind, u) is { YesNo: true }) m.acceptConfirm(r.Kind);
            m.setMenu(MAINMENU.MENU_NONE, 0);
        }
    }

    bool OpenGate()
    {
        for (int i = 0; i < 3; i++)
        {
            Dawdle();
            var r = mMain.pressMenuButton(MAINMENU.MENU_OPEN);
            if (r.Event == CommandEvent.GateWindow)
            {
                TapEvents();
                mMain.confirmGate(true);
                return true;
            }
            if (r.Outcome == CommandOutcome.Confirm) mMain.acceptConfirm(r.Kind);
            if (r.Kind == GrimboMain.CONFIRM_MISSIONS) DoMissions(new SimBot(mMain, Stage, TapEvents));
        }
        return false;
    }

    // ---- the clock ---------------------------------------------------------------------------

    /// <summary>The player looks at the screen a while before acting (<see cref="PlayOptions.Dawdle"/>).</summary>
    void Dawdle()
    {
        for (int i = 0; i < mOptions.Dawdle; i++) Frame();
    }

    /// <summary>One fixed step of the game.</summary>
    public void Frame()
    {
        long before = Stage.FixedSteps;
        for (int i = 0; i < 3 && Stage.FixedSteps == before; i++) mDriver.Update(1f / 30f);
    }

    /// <summary>Steps (reading the story) until <paramref name="ready"/> holds; false when it never did.</summary>
    public bool WaitFor(Func<bool> ready)
    {
        for (int i = 0; i < WAIT_LIMIT; i++)
        {
            if (ready()) return true;
            TapEvents();
            Frame();
        }
        return false;
    }

    public void Dispose()
    {
        mDriver.Shutdown();
        DebugLogger.setDebugMode(false);
        UserData.Register(null);
    }
}
