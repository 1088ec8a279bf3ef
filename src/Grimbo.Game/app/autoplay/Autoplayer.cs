using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Game.Screens;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Game.App.Autoplay;

/// <summary>One battle as the autoplayer fought it: the state hashes as it began and as it ended.</summary>
public sealed record AutoplayBattle(int Type, int Index, int Wave, string Outcome, long Steps, string StartHash, string EndHash);

/// <summary>
/// Plays a new game through the screens only, as a patient player with a mouse: every deed is a press
/// and release at the button, list entry or cell on screen. It reads the story, does what the missions
/// ask, builds as the headless bot would (the bot chooses, the finger taps), opens the gate at the highest
/// speed, watches the result, the love ranking and the draws, declines the rewarded offer, and goes on
/// until the goal stage is cleared. A screen it does not know, ten seconds of game time in which nothing
/// changes, or an exception end the run with a line that says so.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Frames a tap waits for its button to act (the press feedback is 5/30 s).</summary>
    public const int TAP_FRAMES = 8;
    /// <summary>Ten seconds of game time without any change on screen or in the game end the run.</summary>
    public const int STILL_FRAMES = 300;
    /// <summary>Lost battles retried before the player gives up, as the headless player does.</summary>
    public const int MAX_RETRIES = 2;

    readonly IFrameDriver mFrames;
    readonly Finger mFinger;
    readonly Action<string> mPrint;
    readonly (int Type, int Index) mGoal;
    readonly TappingHands mHands;
    readonly ScreenReader mReader;
    readonly HashSet<(int, int)> mClearedAtStart = [];

    string mDeed = "nothing yet";

    /// <summary>Receives every deed as it is done (a test's or a maintainer's trace of a run); none by default.</summary>
    public Action<string>? Trace { get; init; }

    string mLastDeed
    {
        get => mDeed;
        set
        {
            mDeed = value;
            Trace?.Invoke($"{mFrames.Frames}: {value} (flow {mFrames.Session.Main?.Flow}, menu {mFrames.Session.Main?.MenuType})");
        }
    }
    string mSignature = "";
    long mStillSince;
    string? mComponentError;
    int mWaves;
    int mUnknownFrames;

    // The wave in hand: prepared in the creation mode, fought, and its line printed.
    (int Type, int Index, int Wave) mWave = (-1, -1, -1);
    bool mPrepared;
    bool mSpeedSet;
    long mBattleStart = -1;
    bool mLogged;
    int mTries;

    public Autoplayer(IFrameDriver frames, int goalType, int goalIndex, Action<string> print)
    {
        mFrames = frames;
        mFinger = new Finger(new WatchedFrames(this, frames));
        mPrint = print;
        mGoal = (goalType, goalIndex);
        mReader = new ScreenReader(frames.Session);
        mHands = new TappingHands(this);
    }

    public ScreenReader Reader => mReader;
    public Finger Finger => mFinger;
    public StageEngine Stage => mFrames.Session.Stage ?? throw new AutoplayFailure("no stage is running");
    GrimboMain Main => mReader.Main;
    UserData Progress => mFrames.Session.Progress ?? throw new AutoplayFailure("no progress is loaded");

    /// <summary>The battle speed (1 to 3) chosen with the resource bar as each battle begins; the fastest by default.</summary>
    public int BattleSpeed { get; init; } = 3;

    /// <summary>Where a failed run leaves a picture of the window as it was; none for no picture.</summary>
    public string? FailurePicture { get; init; }

    void Picture()
    {
        if (FailurePicture == null) return;
        try
        {
            if (mFrames.Picture(FailurePicture)) mPrint("autoplay picture " + FailurePicture);
        }
        catch (Exception)
        {
            // The picture is a help, not the result.
        }
    }

    /// <summary>Waves fought, with the wave lines printed.</summary>
    public int Waves => mWaves;

    readonly List<AutoplayBattle> mBattles = [];

    /// <summary>Every battle fought so far, retries included, in order.</summary>
    public IReadOnlyList<AutoplayBattle> Battles => mBattles;

    /// <summary>Plays until the goal is cleared; the exit code (0 reached, 1 not).</summary>
    public int Run()
    {
        var world = UiContext.World;
        var previous = world.OnComponentError;
        world.OnComponentError = (c, e) =>
        {
            previous?.Invoke(c, e);
            mComponentError ??= $"exception in {c.GetType().Name}: {e}";
        };
        try
        {
            if (Main.getGameMode() != GrimboMain.MODE_NONE || Main.Scene > GrimboMain.SCENE_TITLE)
                throw new AutoplayFailure("the game did not start at the title");
            while (true)
            {
                if (GoalReached()) break;
                Act();
            }
            int stages = 0;
            for (int t = 0; t <= GameData.STAGE_TYPE_EXTRA; t++)
                for (int i = 0; i < mFrames.Session.Options.Data.getNumOfWaveData(t); i++)
                    if (Progress.IsClearStage(t, i) && !mClearedAtStart.Contains((t, i))) stages++;
            mPrint($"autoplay done stages={stages} waves={mWaves} taps={mFinger.Taps} frames={mFrames.Frames}");
            return 0;
        }
        catch (AutoplayFailure f)
        {
            mPrint("autoplay failed: " + f.Message);
            Picture();
            return 1;
        }
        catch (Exception e)
        {
            mPrint($"autoplay failed: exception after {mLastDeed} ({SafeDescribe()}): {e}");
            Picture();
            return 1;
        }
        finally
        {
            world.OnComponentError = previous;
        }
    }

    string SafeDescribe()
    {
        try { return mReader.Describe(); }
        catch (Exception) { return "the screens could not be read"; }
    }

    bool GoalReached()
    {
        var p = mFrames.Session.Progress;
        if (p == null) return false;
        if (mClearedAtStart.Count == 0 && Main.Scene == GrimboMain.SCENE_TITLE)
            for (int t = 0; t <= GameData.STAGE_TYPE_EXTRA; t++)
                for (int i = 0; i < mFrames.Session.Options.Data.getNumOfWaveData(t); i++)
                    if (p.IsClearStage(t, i)) mClearedAtStart.Add((t, i));
        return p.IsClearStage(mGoal.Type, mGoal.Index) && Main.Flow == PostBattleFlow.None
               && Main.Scene == GrimboMain.SCENE_STAGESELECT && Main.SceneState == GrimboMain.STATE_MAIN;
    }

    // ---- one decision ---------------------------------------------------------------------------

    void Act()
    {
        var m = Main;
        if (EventWaitingTap())
        {
            ReadEvents();
            return;
        }
        if (m.Flow != PostBattleFlow.None)
        {
            AfterBattle();
            return;
        }
        if (m.SceneState != GrimboMain.STATE_MAIN || m.Scene == GrimboMain.SCENE_NONE)
        {
            Idle();
            return;
        }
        switch (m.Scene)
        {
            case GrimboMain.SCENE_TITLE:
                if (!Tap("title.start")) Unknown();
                return;
            case GrimboMain.SCENE_STAGESELECT:
                StageSelect();
                return;
        }
        switch (m.getGameMode())
        {
            case GrimboMain.MODE_CREATION:
                Creation();
                return;
            case GrimboMain.MODE_BATTLE:
                Battle();
                return;
        }
        Unknown();
    }

    /// <summary>Nothing the autoplayer knows how to answer is up: a moment is allowed for it to change.</summary>
    void Unknown()
    {
        if (++mUnknownFrames > 60)
            throw new AutoplayFailure($"a screen it does not know: {mReader.Describe()}");
        Idle();
    }

    // ---- the title and the stage list ------------------------------------------------------------

    (int Type, int Index) NextStage()
    {
        var p = Progress;
        var order = new List<(int, int)>();
        if (mGoal.Type == GameData.STAGE_TYPE_STORY)
            for (int i = 0; i <= mGoal.Index; i++) order.Add((GameData.STAGE_TYPE_STORY, i));
        else if (mGoal.Type == GameData.STAGE_TYPE_EXTRA)
        {
            for (int i = 0; i < GameData.NUMOF_STAGES; i++) order.Add((GameData.STAGE_TYPE_STORY, i));
            for (int i = 0; i <= mGoal.Index; i++) order.Add((GameData.STAGE_TYPE_EXTRA, i));
        }
        else order.Add(mGoal);
        foreach (var (t, i) in order)
            if (!p.IsClearStage(t, i)) return (t, i);
        return mGoal;
    }

    void StageSelect()
    {
        var (type, index) = NextStage();
        if (mReader.IsOpen(ScreenNames.SUMMARY))
        {
            // The summary of another stage than the one to play goes back.
            if (Main.SummaryStage == (type, index)) Tap("summary.start");
            else Tap("summary.back");
            return;
        }
        if (mReader.IsOpen(ScreenNames.STAGE_SELECT))
        {
            int place = -1;
            for (int p = 0; p < Main.StageListPlaces; p++)
                if (GrimboMain.StageOfPlace(p) == (type, index)) place = p;
            if (place < 0) throw new AutoplayFailure($"stage {type}:{index} has no place in the stage list");
            string id = "stagelist.stage." + place;
            if (mReader.Find(id) == null)
            {
                if (!Progress.IsUnlockStage(type, index)) throw new AutoplayFailure($"stage {type}:{index} is not open in the stage list");
                Idle();
                return;
            }
            if (!Tap(id)) Idle();
            return;
        }
        Idle();
    }

    // ---- the creation mode -----------------------------------------------------------------------

    (int, int, int) CurrentWave() => (Progress.CurrentStageType, Progress.CurrentStage, Progress.CurrentWave);

    void Creation()
    {
        var wave = CurrentWave();
        if (wave != mWave)
        {
            mWave = wave;
            mPrepared = false;
            mTries = 0;
        }
        if (mPrepared)
        {
            Idle();
            return;
        }
        mBattleStart = -1;
        mLogged = false;
        mSpeedSet = false;
        Settle();
        ReadEvents();
        ReviveFallen();
        var bot = new SimBot(Main, Stage, ReadEvents, mHands);
        bot.Build();
        DoMissions(bot);
        if (!OpenGate()) throw new AutoplayFailure($"stage {wave.Item1}:{wave.Item2} wave {wave.Item3}: the gate stays shut ({OpenMission()})");
        mPrepared = true;
    }

    MissionEngine? Missions => Progress.MissionEngine as MissionEngine;

    string OpenMission()
    {
        var ms = Missions;
        var open = ms?.CurrentMission.FirstOrDefault(x => !ms.IsAchievedMisssion(x));
        return open == null ? "no mission is open" : $"mission {open.ID} is open";
    }

    static bool IsBattleMission(int id) => id is Mission.MIS_SELECT_THUNDER or Mission.MIS_USE_THUNDER;

    /// <summary>What the missions ask beyond the bot's lessons, as the headless player does it, through the screens.</summary>
    void DoMissions(SimBot bot)
    {
        int tries = 0, last = -1;
        for (int guard = 0; guard < 200; guard++)
        {
            ReadEvents();
            bot.FollowMissions();
            var ms = Missions;
            if (ms == null) return;
            var open = ms.CurrentMission.FirstOrDefault(x => !ms.IsAchievedMisssion(x) && !IsBattleMission(x.ID));
            if (open == null)
            {
                if (!ms.CurrentMission.Any(x => ms.IsAchievedMisssion(x)) && !EventActive()) return;
                Idle();
                continue;
            }
            tries = open.ID == last ? tries + 1 : 0;
            last = open.ID;
            if (tries >= 3) throw new AutoplayFailure($"mission {open.ID} cannot be done through the screens ({mReader.Describe()})");
            switch (open.ID)
            {
                case Mission.MIS_GACHA_1:
                    FirstDraw();
                    break;
                case Mission.MIS_SUMMON_SLIME or Mission.MIS_SUMMON_SLIME2 or Mission.MIS_SUMMON_ZOMBIE or Mission.MIS_SUMMON_PUMPKIN or Mission.MIS_SET_SPIKE:
                    MakeRoom();
                    break;
            }
            LeaveCommand();
        }
    }

    /// <summary>A full dungeon: the cheapest unit goes, through the unit card's remove button.</summary>
    void MakeRoom()
    {
        var d = Stage.getDungeon();
        if (d.IsAbleToSummon()) return;
        var spare = d.PlayerUnits
            .Where(u => !u.getIsDummy() && !u.IsTemp && !(u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GRIMBO))
            .OrderBy(u => u.getCost()).FirstOrDefault();
        if (spare == null) return;
        LeaveCommand();
        if (mHands.TouchUnit(spare).IsDone && mHands.RequestRemove() is { Outcome: CommandOutcome.Confirm } r) mHands.AcceptConfirm(r.Kind);
        LeaveCommand();
    }

    /// <summary>Every fallen unit the purse allows comes back, through the unit card's revive button.</summary>
    void ReviveFallen()
    {
        foreach (var u in Stage.getDungeon().PlayerUnits.ToArray())
        {
            if (u.mIsAlive || u.getIsDummy() || u.IsTemp) continue;
            LeaveCommand();
            if (!mHands.TouchUnit(u).IsDone) continue;
            var before = Popups();
            if (Tap("card.revive") && Popups().Confirm is { } c && c != before.Confirm)
            {
                if (mReader.Find("popup.yes") != null) Tap("popup.yes");
                else Tap("popup.close");
                WaitGone<ConfirmPopUp>();
            }
            LeaveCommand();
        }
    }

    /// <summary>The treasure menu's first paid draw, its boxes opened, and back.</summary>
    void FirstDraw()
    {
        if (!Tap(TappingHands.MenuId(MAINMENU.MENU_TREASURE))) return;
        Settle();
        if (!Tap("gacha.draw1")) return;
        // The boxes, then the way back to the menu and out of it.
        for (int guard = 0; guard < 400 && Main.Flow is PostBattleFlow.Draw or PostBattleFlow.Unlock; guard++) AfterBattle();
        CloseGachaMenu();
    }

    bool OpenGate()
    {
        for (int i = 0; i < 3; i++)
        {
            LeaveCommand();
            var r = mHands.PressMenuButton(MAINMENU.MENU_OPEN);
            if (r.Event == CommandEvent.GateWindow)
            {
                ReadEvents();
                return Tap("gate.open");
            }
            if (r.Outcome == CommandOutcome.Confirm) mHands.AcceptConfirm(r.Kind);
            if (r.Kind == GrimboMain.CONFIRM_MISSIONS) DoMissions(new SimBot(Main, Stage, ReadEvents, mHands));
        }
        return false;
    }

    // ---- the battle ------------------------------------------------------------------------------

    void Battle()
    {
        if (mBattleStart < 0)
        {
            mBattleStart = Stage.FixedSteps;
            mTries++;
        }
        if (Stage.getBattleState() is StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER)
        {
            Idle();
            return;
        }
        if (!mSpeedSet && Main.SceneState == GrimboMain.STATE_MAIN)
        {
            // The resource bar's speed button (the fastest unless told otherwise; its fourth button pauses).
            string id = "resource.speed." + BattleSpeed;
            if (mReader.Find(id) is { } speed && ScreenReader.IsReady(speed))
            {
                mSpeedSet = true;
                TapAt(speed, id);
                return;
            }
        }
        if (BattleMission()) return;
        Idle();
    }

    /// <summary>The wave's line, once, as soon as its battle is over (the result may already be coming up).</summary>
    void NoteBattleEnd()
    {
        if (mLogged || mBattleStart < 0 || mFrames.Session.Stage is not { } stage) return;
        int state = stage.getBattleState();
        if (state is not (StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER)) return;
        mLogged = true;
        mWaves++;
        string outcome = state == StageEngine.BATTLE_END ? "won" : "lost";
        string hash = Main.BattleEndHash?.ToString("x16") ?? "none";
        string startHash = Main.BattleStartHash?.ToString("x16") ?? "none";
        long steps = stage.FixedSteps - mBattleStart;
        mBattles.Add(new AutoplayBattle(mWave.Type, mWave.Index, mWave.Wave, outcome, steps, startHash, hash));
        Model.Debug.DebugLogger.SetDebugMessage($"autoplay: the battle began at state {startHash}", Model.Debug.DebugLogger.MSG_INFO);
        // The steps count from the first step of the battle, as the headless player counts them.
        mPrint($"autoplay wave stage={mWave.Type}:{mWave.Index} wave={mWave.Wave} outcome={outcome} steps={steps} stateHash={hash}");
    }

    /// <summary>The devil's battle lessons: the thunder chosen, then cast on a hero in the dungeon.</summary>
    bool BattleMission()
    {
        var ms = Missions;
        if (ms == null || Main.Speed == 0) return false;
        foreach (var m in ms.CurrentMission.ToArray())
        {
            if (ms.IsAchievedMisssion(m)) continue;
            string power = "power." + GrimboPower.POWER_THUNDER;
            switch (m.ID)
            {
                case Mission.MIS_SELECT_THUNDER:
                    if (Main.MenuType != MAINMENU.MENU_GRIMBOPOWER) return Tap(power);
                    break;
                case Mission.MIS_USE_THUNDER:
                    if (Main.MenuType != MAINMENU.MENU_GRIMBOPOWER) return Tap(power);
                    foreach (var h in Stage.Heroes)
                    {
                        if (!h.getIsAlive() || !Stage.getDungeon().Map.isWalkable(h.getMapX(), h.getMapY(), false)) continue;
                        if (TapUnit(h, drag: false)) return true;
                    }
                    break;
            }
        }
        return false;
    }

    // ---- after the battle ------------------------------------------------------------------------

    /// <summary>One step through the windows after a battle: the result's OK, the love ranking's next, the boxes, the offer declined.</summary>
    void AfterBattle()
    {
        var m = Main;
        // The story may put a page over any of these windows: it is read first.
        if (EventWaitingTap())
        {
            ReadEvents();
            return;
        }
        // A question on top (the defeat's choices ask again) is answered first; a sponsor's card is skipped.
        if (TapIfReady("popup.yes") || TapIfReady("sponsor.skip")) return;
        switch (m.Flow)
        {
            case PostBattleFlow.Result:
                if (TapIfReady("result.ok")) return;
                break;
            case PostBattleFlow.Love:
                if (TapIfReady("love.next")) return;
                break;
            case PostBattleFlow.Unlock:
                if (TapIfReady("unlock.ok")) return;
                break;
            case PostBattleFlow.Draw:
                if (WaitingBox() is { } box)
                {
                    mLastDeed = $"a tap on treasure box {box.Index}";
                    mFinger.Tap(box.ViewCentre);
                    Idle(TAP_FRAMES);
                    return;
                }
                if (m.DrawAllOpened && (TapIfReady("draw.next") || TapIfReady("draw.back"))) return;
                break;
            case PostBattleFlow.RewardOffer:
                if (TapIfReady("offer.decline")) return;
                break;
            case PostBattleFlow.GameOver:
                if (mTries > MAX_RETRIES)
                    throw new AutoplayFailure($"stage {mWave.Type}:{mWave.Index} wave {mWave.Wave} was lost {mTries} times");
                // A retry goes straight back into the battle.
                mBattleStart = -1;
                mLogged = false;
                mSpeedSet = false;
                if (TapIfReady("gameover.retry")) return;
                break;
            case PostBattleFlow.GachaMenu:
                if (TapIfReady("gacha.back")) return;
                break;
        }
        Idle();
    }

    /// <summary>A treasure box of the open draw window that waits for its touch.</summary>
    GachaBox? WaitingBox()
    {
        var draw = mReader.Screens.Find<DrawScreen>();
        if (draw == null || !draw.TakesTouches) return null;
        return Components<GachaBox>(draw.Object).FirstOrDefault(b => b.IsWaiting);
    }

    static IEnumerable<T> Components<T>(Engine.Scene.SceneObject root) where T : Engine.Scene.Component
    {
        if (root.IsDestroyed) yield break;
        if (root.GetComponent<T>() is { } c) yield return c;
        foreach (var child in root.Children)
            foreach (var x in Components<T>(child)) yield return x;
    }

    /// <summary>Taps the button if it is on screen and takes a press now.</summary>
    bool TapIfReady(string id)
    {
        if (mReader.Find(id) is not { } b || !ScreenReader.IsReady(b)) return false;
        // A window coming in over it (the unlock over the draw) takes the taps first.
        if (b.Collider != null && ScreenReader.HitAt(ScreenReader.ViewOf(b.Collider)) != b.Collider) return false;
        TapAt(b, id);
        return true;
    }

    public void CloseGachaMenu()
    {
        for (int guard = 0; guard < 120 && (Main.Flow == PostBattleFlow.GachaMenu || mReader.IsOpen(ScreenNames.GACHA_MENU)); guard++)
            if (!TapIfReady("gacha.back")) Idle();
        Settle();
    }

    // ---- the story ---------------------------------------------------------------------------------

    EventScriptEngine? WaitingEngine(Func<EventScriptEngine, bool> what)
    {
        foreach (var t in (EventScriptEngine.eEventType[])[EventScriptEngine.eEventType.TUTORIAL, EventScriptEngine.eEventType.UNIT_TUT,
                     EventScriptEngine.eEventType.TRAP_TUT, EventScriptEngine.eEventType.STAGE])
            if (Main.GetEventEngine(t) is { } e && what(e)) return e;
        return null;
    }

    bool EventActive() => WaitingEngine(e => e.IsActive) != null;

    bool EventWaitingTap() => WaitingEngine(e => e.IsWaitingTap) != null;

    /// <summary>Reads every page of the running story: OK on each page, waiting out the timed parts.</summary>
    public void ReadEvents()
    {
        for (int guard = 0; guard < 2000; guard++)
        {
            if (EventWaitingTap())
            {
                if (mReader.Find("event.ok") is { } ok && ScreenReader.IsReady(ok)) TapAt(ok, "event.ok");
                else Idle();
            }
            else if (WaitingEngine(e => e.IsWaitingSteps) != null) Idle();
            else return;
        }
    }

    // ---- the finger ------------------------------------------------------------------------------

    public (MessagePopUp? Refusal, ConfirmPopUp? Confirm) Popups() =>
        (mReader.Screens.Find<MessagePopUp>(), mReader.Screens.Find<ConfirmPopUp>());

    public void Idle(int frames = 1) => mFinger.Idle(frames);

    /// <summary>Frames until every open window has finished opening or closing (bounded).</summary>
    public void Settle()
    {
        for (int i = 0; i < 60 && mReader.Screens.Open.Any(w => !w.Object.IsDestroyed && w.State != WndGroupBaseBehaviour.STATE_WAIT); i++) Idle();
        Idle(2);
    }

    public bool Tap(string id) => TapButton(id);

    /// <summary>
    /// Taps the button with this id once it takes presses (waiting while its window opens or it cools
    /// down); false when there is no such button or it is disabled.
    /// </summary>
    public bool TapButton(string id)
    {
        for (int i = 0; i < 90; i++)
        {
            var b = mReader.Find(id);
            if (b == null || (!b.IsEnabled && b.Group is { State: WndGroupBaseBehaviour.STATE_WAIT })) return false;
            if (ScreenReader.IsReady(b))
            {
                TapAt(b, id);
                return true;
            }
            Idle();
        }
        return false;
    }

    public void TapAt(KitButton b, string what)
    {
        var at = b.Collider != null ? ScreenReader.ViewOf(b.Collider) : b.ViewCentre;
        var hit = ScreenReader.HitAt(at);
        // A window on its way out (a page of the story fading) still covers it a moment.
        for (int i = 0; i < 60 && hit != b.Collider && !b.Object.IsDestroyed; i++)
        {
            Idle();
            at = b.Collider != null ? ScreenReader.ViewOf(b.Collider) : b.ViewCentre;
            hit = ScreenReader.HitAt(at);
        }
        if (hit != b.Collider)
            throw new AutoplayFailure($"the button {what} is covered by {hit?.Object.Name ?? "nothing"} at ({at.X:0}, {at.Y:0}): {mReader.Describe()}");
        mLastDeed = "a tap on " + what;
        mFinger.Tap(at);
        Idle(TAP_FRAMES);
    }

    /// <summary>Scrolls the unit list until the entry can be pressed; false when it is not in the list.</summary>
    public bool ShowListEntry(string id)
    {
        for (int i = 0; i < 20; i++)
        {
            // The list slides in; its entries are where they belong once it is still.
            Settle();
            var b = mReader.Find(id);
            if (b == null) return false;
            if (b.Collider?.Enabled != false && ScreenReader.HitAt(ScreenReader.ViewOf(b.Collider!)) == b.Collider) return true;
            // Entries right of the window come in with the right arrow, those left of it with the left one.
            var at = ScreenReader.ViewOf(b.Collider!);
            string arrow = at.X > 144f ? "unitlist.right" : "unitlist.left";
            if (!TapButton(arrow)) return false;
            Idle(10);
        }
        return false;
    }

    /// <summary>
    /// Taps a dungeon cell where it is drawn, dragging the map first if the cell is off screen or covered;
    /// false when no scroll brings it out from under the bars (the map's edge rows), so no player can touch it.
    /// </summary>
    public bool TapCell(int x, int y)
    {
        var tile = WorldView.Current?.TileAt(x, y) ?? throw new AutoplayFailure($"cell ({x}, {y}) has no tile on screen");
        var area = tile.Object.GetComponent<Engine.Scene.BoxTouchArea>() ?? throw new AutoplayFailure($"cell ({x}, {y}) cannot be touched");
        if (!TapWorld(area, $"cell ({x}, {y})", mustReach: false))
        {
            Model.Debug.DebugLogger.SetDebugMessage($"autoplay: cell ({x}, {y}) cannot be reached on screen; the bot's tap there is left out", Model.Debug.DebugLogger.MSG_INFO);
            return false;
        }
        Idle(3);
        return true;
    }

    /// <summary>
    /// Taps a unit's sprite (dragging the map to it when <paramref name="drag"/>); false when it has none on
    /// screen or others cover all of it.
    /// </summary>
    public bool TapUnit(BattleUnit u, bool drag = true)
    {
        if (WorldView.Current?.Sprites.TryGetValue(u, out var sprite) != true || sprite!.Object.GetComponent<Engine.Scene.BoxTouchArea>() is not { } area)
            return false;
        string what = $"{u.getName()} at ({u.getMapX()}, {u.getMapY()})";
        if (!drag)
        {
            // A unit on the move is tapped where it shows now, or not at all.
            if (ReachablePoint(area) is not { } at) return false;
            mLastDeed = "a tap on " + what;
            mFinger.Tap(at);
            Idle(3);
            return true;
        }
        if (!TapWorld(area, what, mustReach: false)) return false;
        Idle(3);
        return true;
    }

    bool TapWorld(Engine.Scene.BoxTouchArea area, string what, bool mustReach = true)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            // A window on its way in or out still catches touches.
            Settle();
            var at = ScreenReader.ViewOf(area);
            if (ReachablePoint(area) is { } free)
            {
                at = free;
                mLastDeed = "a tap on " + what;
                mFinger.Tap(at);
                return true;
            }
            Model.Debug.DebugLogger.SetDebugMessage($"autoplay: {what} at ({at.X:0}, {at.Y:0}) is under {Path(ScreenReader.HitAt(at)?.Object)}; the map is dragged", Model.Debug.DebugLogger.MSG_INFO);
            ScrollToward(at);
        }
        if (!mustReach) return false;
        var last = ScreenReader.ViewOf(area);
        throw new AutoplayFailure($"{what} could not be brought into view (at ({last.X:0}, {last.Y:0}) a tap reaches {Path(ScreenReader.HitAt(last)?.Object)}): {mReader.Describe()}");
    }

    /// <summary>
    /// A point of the touch area that a press reaches (its middle first, then the rest of it: a tall sprite
    /// on the cell below may cover a cell's middle), within the view; none when all of it is covered.
    /// </summary>
    static Vector2? ReachablePoint(Engine.Scene.BoxTouchArea area)
    {
        var c = ScreenReader.ViewOf(area);
        area.Object.GetWorldTransform(out _, out var scale, out _);
        float hw = MathF.Abs(area.Size.X * scale.X) / 2f - 3f, hh = MathF.Abs(area.Size.Y * scale.Y) / 2f - 3f;
        foreach (var (fx, fy) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (0f, -1f), (-1f, -1f), (1f, -1f), (-1f, 0f), (1f, 0f), (0f, 1f), (-1f, 1f), (1f, 1f)])
        {
            var p = new Vector2(c.X + fx * hw, c.Y + fy * hh);
            if (InView(p) && ScreenReader.HitAt(p) == area) return p;
        }
        return null;
    }

    static bool InView(Vector2 p) => p.X >= 4f && p.Y >= 4f && p.X < Finger.VIEW_W - 4f && p.Y < Finger.VIEW_H - 4f;

    /// <summary>Drags the map so that the view point <paramref name="at"/> comes towards the middle of the free map area.</summary>
    void ScrollToward(Vector2 at)
    {
        var start = MapPoint() ?? throw new AutoplayFailure($"no part of the map is free to drag (the middle of the view reaches {Path(ScreenReader.HitAt(new Vector2(144f, 300f))?.Object)}): " + mReader.Describe());
        var target = new Vector2(144f, 230f);
        var delta = target - at;
        float len = delta.Length();
        // One long drag is limited to what fits in the view; a longer way takes several.
        if (len > 180f) delta *= 180f / len;
        // A drag is a scroll only once it went far enough: a short one swings out first.
        var swing = start + new Vector2(0f, start.Y < 244f ? 24f : -24f);
        mLastDeed = $"a drag of the map by ({delta.X:0}, {delta.Y:0})";
        mFinger.Drag([start, swing, start + delta], 4);
        Idle(2);
    }

    static string Path(Engine.Scene.SceneObject? o)
    {
        var names = new List<string>();
        for (; o != null; o = o.Parent) names.Add(o.Name);
        return names.Count == 0 ? "nothing" : string.Join(" < ", names);
    }

    /// <summary>A view point over the map (a tile or a unit), away from the windows; none when every point is covered.</summary>
    Vector2? MapPoint()
    {
        // From the middle outwards, so that a drag has room on every side.
        for (int ring = 0; ring < 8; ring++)
            for (int dy = -ring; dy <= ring; dy++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != ring) continue;
                    var p = new Vector2(144f + dx * 16f, 244f + dy * 24f);
                    if (ScreenReader.HitAt(p)?.Object is { } o && (o.GetComponent<WallBehaviour>() != null || o.GetComponent<MonsterBehaviour>() != null)) return p;
                }
        return null;
    }

    /// <summary>Backs out of the current command, chosen unit, unit card or list, as a player does with the right button.</summary>
    public void LeaveCommand()
    {
        ReadEvents();
        for (int guard = 0; guard < 8; guard++)
        {
            var m = Main;
            if (mReader.Find("card.cancel") is { } cancel)
            {
                if (ScreenReader.IsReady(cancel)) TapAt(cancel, "card.cancel");
                else Idle();
                continue;
            }
            if (mReader.Find("gate.cancel") is { } keepShut)
            {
                // The gate's question is answered "not yet".
                if (ScreenReader.IsReady(keepShut)) TapAt(keepShut, "gate.cancel");
                else Idle();
                continue;
            }
            if (m.MenuType == MAINMENU.MENU_NONE && m.Selected == null && !mReader.IsOpen(ScreenNames.UNIT_SELECT)) return;
            // The right button backs out; where it did not, the command's own button is pressed again.
            if (guard < 2)
            {
                mLastDeed = "a right-click";
                mFinger.RightClick(new Vector2(144f, 244f));
                Idle(TAP_FRAMES);
            }
            else if (m.MenuType == MAINMENU.MENU_NONE || MenuButtonOf(m.MenuType) is not { } own || !TapIfReady(own)) Idle();
        }
    }

    static string? MenuButtonOf(int command) => command switch
    {
        MAINMENU.MENU_DIG or MAINMENU.MENU_WALL or MAINMENU.MENU_SUMMON or MAINMENU.MENU_TRAP or MAINMENU.MENU_TREASURE or MAINMENU.MENU_OPEN => TappingHands.MenuId(command),
        _ => null,
    };

    /// <summary>Closes a window as its back button would (the right button).</summary>
    public void CloseWindow(string name)
    {
        for (int guard = 0; guard < 3 && mReader.IsOpen(name); guard++)
        {
            mLastDeed = "a right-click on " + name;
            mFinger.RightClick(new Vector2(144f, 244f));
            Idle(TAP_FRAMES);
        }
    }

    public void CloseTopWindowByBack()
    {
        var top = mReader.Windows.LastOrDefault();
        if (top == null) return;
        var back = top.Buttons.FirstOrDefault(b => b.BtnType is eBtnType.BTN_BACK or eBtnType.BTN_CLOSE or eBtnType.BTN_CANCEL && ScreenWindow.IsShown(b));
        if (back != null && ScreenReader.IsReady(back)) TapAt(back, back.MenuId ?? back.Label);
        else
        {
            mLastDeed = "a right-click on " + top.WindowName;
            mFinger.RightClick(new Vector2(144f, 244f));
            Idle(TAP_FRAMES);
        }
        Settle();
    }

    public void WaitGone<T>() where T : ScreenWindow
    {
        for (int i = 0; i < 60 && mReader.Screens.Find<T>() is { IsClosing: false }; i++) Idle();
    }

    // ---- the watch over every frame ---------------------------------------------------------------

    string Signature()
    {
        var m = mFrames.Session.Main;
        if (m == null) return "";
        var s = mFrames.Session.Stage;
        var d = s?.getDungeon();
        var sb = new System.Text.StringBuilder();
        // A running battle changes with every world sub-step; the fixed steps are no sign of life, they go on
        // counting while the game is paused and while the dungeon only waits for the player.
        long? world = m.getGameMode() == GrimboMain.MODE_BATTLE ? s?.SubSteps : null;
        sb.Append(m.Scene).Append('/').Append(m.SceneState).Append('/').Append(m.getGameMode()).Append('/').Append(m.Flow)
          .Append('/').Append(m.MenuType).Append('/').Append(m.MenuID).Append('/').Append(m.Selected?.GetHashCode())
          .Append('/').Append(world).Append('/').Append(d?.Soul).Append('/').Append(d?.Coins).Append('/').Append(d?.NumOfUnits)
          .Append('/').Append(d?.Map.Revision).Append('/').Append(m.EventWindow.Shown?.EventText).Append('/').Append(m.ScrollX).Append('/').Append(m.ScrollY);
        foreach (var w in mReader.Screens.Open) sb.Append('|').Append(w.WindowName).Append(w.State);
        return sb.ToString();
    }

    string mPhase = "";

    /// <summary>Each change of scene, mode or post-battle window goes to the log, so that a run can be followed.</summary>
    void NotePhase()
    {
        var m = mFrames.Session.Main;
        if (m == null) return;
        string phase = $"scene {m.Scene} mode {m.getGameMode()} flow {m.Flow} battle {mFrames.Session.Stage?.getBattleState()}";
        if (phase == mPhase) return;
        mPhase = phase;
        Model.Debug.DebugLogger.SetDebugMessage($"autoplay: frame {mFrames.Frames}: {phase}", Model.Debug.DebugLogger.MSG_INFO);
    }

    void AfterFrame()
    {
        NotePhase();
        NoteBattleEnd();
        if (mComponentError != null) throw new AutoplayFailure($"{mComponentError} (after {mLastDeed})");
        string sig = Signature();
        if (sig != mSignature)
        {
            mSignature = sig;
            mStillSince = mFrames.Frames;
            mUnknownFrames = 0;
            return;
        }
        if (mFrames.Frames - mStillSince > STILL_FRAMES)
            throw new AutoplayFailure($"nothing changed for 10 seconds after {mLastDeed}: {mReader.Describe()}");
    }

    sealed class WatchedFrames(Autoplayer player, IFrameDriver inner) : IFrameDriver
    {
        public GameSession Session => inner.Session;
        public long Frames => inner.Frames;
        public bool Picture(string path) => inner.Picture(path);

        public bool Step(in MouseState mouse)
        {
            if (!inner.Step(mouse)) throw new AutoplayFailure("the window was closed");
            player.AfterFrame();
            return true;
        }
    }
}
