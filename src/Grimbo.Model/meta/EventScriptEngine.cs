using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Meta;

/// <summary>
/// Runs one script file: a trigger starts the event whose start line matches it, and the event then
/// runs line after line, pausing for the player's tap (a NEXT line) or for a number of steps (WAIT).
/// While an event runs its fields describe the message window, which only shows them and reports
/// the taps back.
/// </summary>
public sealed class EventScriptEngine : IEventScriptEngine
{
    public enum eEventType
    {
        STAGE = 0,
        UNIT_TUT = 1,
        TRAP_TUT = 2,
        TUTORIAL = 3,
    }

    /// <summary>Header of the message window at the start of every event.</summary>
    public const string DEFAULT_HEADER = GameTexts.EVENT_HEADER;

    /// <summary>Scene of the message window.</summary>
    public const string WND_EVENT_MSG = "Wnd_EventMsg";

    // Speaker operands with a fixed face and name.
    public const int SPEAKER_UNKNOWN = 98;
    public const int SPEAKER_DEVIL = 99;
    public const int FACE_UNKNOWN = 27;
    public const int FACE_DEVIL = 20;
    public const string NAME_UNKNOWN = GameTexts.NAME_UNKNOWN;
    public const string NAME_DEVIL = GameTexts.NAME_DEVIL;

    /// <summary>Highest game speed a script may set.</summary>
    public const int MAX_SPEED = 3;

    readonly IEventHost? mHost;
    readonly EventScriptData mEvent;
    readonly bool mIsLoaded;
    int mCurrentEventID = -1;
    int mCurrentEventLine = -1;
    bool mIsCreatedWnd;
    int mWaitCounter;
    bool mIsEventSkip;
    bool mIsInterrupt;
    int mLastCommand = EventScript.SCP_NONE;

    /// <summary>An unloaded engine: it takes no trigger.</summary>
    public EventScriptEngine()
    {
        mEvent = new EventScriptData("", EmptyResourceSource.Instance, optional: true);
        EventType = eEventType.STAGE;
    }

    public EventScriptEngine(eEventType type, IEventHost eng, string filename, bool isDebugON)
    {
        EventType = type;
        mHost = eng;
        // A wave may have no story; the tutorials' scripts must be there.
        mEvent = new EventScriptData(filename, eng.Content, optional: type == eEventType.STAGE);
        if (!mEvent.IsComplete)
        {
            DebugLogger.SetDebugMessage("error!! load event script:" + filename + ":the file is damaged", DebugLogger.MSG_ERROR);
            return;
        }
        mWaitCounter = 0;
        Visible = false;
        mIsEventSkip = false;
        var p = eng.Progress;
        if (type == eEventType.STAGE && p.IsSkipEvent(p.CurrentStageType, p.CurrentStage))
        {
            mIsEventSkip = true;
            SkipEvent();
        }
        if (!isDebugON) mIsEventSkip = true;
        mIsLoaded = true;
    }

    public eEventType EventType { get; }
    public EventScriptData Script => mEvent;
    public bool IsLoaded => mIsLoaded;
    public int CurrentEventID => mCurrentEventID;
    public int CurrentEventLine => mCurrentEventLine;
    public int WaitCounter => mWaitCounter;
    public bool IsEventSkip => mIsEventSkip;
    public bool IsInterrupt => mIsInterrupt;
    public bool IsCreatedWnd => mIsCreatedWnd;

    // ---- what the message window reads ------------------------------------------------------

    /// <summary>Speaker portrait, −1 for none.</summary>
    public int FaceID { get; private set; }
    public string CharaName { get; private set; } = " ";

    /// <summary>802 spoken, 810 thought, 811 narration.</summary>
    public int TextType { get; private set; } = EventScript.SCP_TEXT;
    public string EventText { get; private set; } = EventScript.NO_TEXT;
    /// <summary>The running event has said something (a text, thought or narration line ran since it began).</summary>
    public bool HasPage { get; private set; }
    public string EventHeader { get; private set; } = DEFAULT_HEADER;
    public bool Visible { get; private set; }
    public int TutorialImg { get; private set; } = -1;
    public int TutorialBg { get; private set; } = -1;
    public int UnitTutorialImg { get; private set; } = -1;

    /// <summary>Unit shown playing animations in the window: a monster id below 200, else trap id + 200; −1 for none.</summary>
    public int AnimObjID { get; private set; } = -1;

    /// <summary>Animation names the window's unit plays in order; kept for the engine's whole life.</summary>
    public List<string> AnimNameList { get; } = [];

    /// <summary>Index of a player unit (in the dungeon's unit list) that is to play <see cref="SetAnimName"/> once.</summary>
    public int SetAnimTrg { get; private set; } = -1;
    public string? SetAnimName { get; private set; }

    public int MarkerX { get; private set; } = -1;
    public int MarkerY { get; private set; } = -1;

    /// <summary>
    /// The cell the tutorial points at, −1 for none. Unlike <see cref="MarkerX"/>/<see cref="MarkerY"/>
    /// (which the window resets once it has placed the marker) it lasts while the player is asked to
    /// act on the cell: until a cell command succeeds, another cell is marked, or it is cleared (below).
    /// </summary>
    public int PointX { get; private set; } = -1;
    public int PointY { get; private set; } = -1;

    /// <summary>
    /// The screen button the tutorial points at (<see cref="MarkerTarget"/>), −1 for none. It lasts
    /// until the player uses that button or another one is marked.
    /// </summary>
    /// <remarks>
    /// Both pointers also go when the event that set them ends without handing out a mission (they
    /// only showed something while the window was open), and when a mission is completed (what it
    /// asked for is done; its follow-up points anew).
    /// </remarks>
    public int MarkerBtn { get; private set; } = MarkerTarget.NONE;

    public bool IsActive => mCurrentEventID != -1;

    /// <summary>The event waits for the player's tap (its next line runs on OK).</summary>
    public bool IsWaitingTap => IsActive && mEvent.getScript(mCurrentEventLine)?.Trigger == EventScript.SCP_NEXT;

    /// <summary>The event waits for a number of steps.</summary>
    public bool IsWaitingSteps => IsActive && mWaitCounter > 0;

    public void resetMarker()
    {
        MarkerX = -1;
        MarkerY = -1;
    }

    public void ClearSetAnimName() => SetAnimName = null;

    /// <summary>Both pointers (cell and button) are put away.</summary>
    public void ClearPointers()
    {
        PointX = PointY = -1;
        MarkerBtn = MarkerTarget.NONE;
    }

    /// <summary>The player used a screen button: a marker on it has done its work.</summary>
    public void OnButtonUsed(int target)
    {
        if (target != MarkerTarget.NONE && MarkerBtn == target) MarkerBtn = MarkerTarget.NONE;
    }

    /// <summary>The player acted on a cell (dug, walled, placed, moved): the cell pointer has done its work.</summary>
    public void OnCellUsed() => PointX = PointY = -1;

    /// <summary>The player picked what stands on cell (x, y) (a unit to move): a pointer on that cell has done its work.</summary>
    public void OnCellPicked(int x, int y)
    {
        if (PointX == x && PointY == y) OnCellUsed();
    }

    // ---- triggers ---------------------------------------------------------------------------

    public bool CheckEventTrigger(int trigger) => CheckEventTrigger(trigger, 0);

    public bool CheckEventTrigger(int trigger, int sub)
    {
        if (!mIsLoaded || mHost == null) return false;
        if (mIsEventSkip && trigger != EventScript.SCP_CALL_TUT_MONS && trigger != EventScript.SCP_CALL_TUT_TRAP) return false;

        // A completed mission's asks are done, whatever follows it.
        if (trigger == EventScript.SCP_MISSION) ClearPointers();

        if (trigger == EventScript.SCP_NEXT)
        {
            return IsWaitingTap && ExecuteEventScript();
        }
        if (trigger == EventScript.SCP_WAIT)
        {
            // Only the running event's own wait resumes it; a stray wait never starts anything.
            return IsActive && mEvent.getScript(mCurrentEventLine)?.Trigger == EventScript.SCP_WAIT && ExecuteEventScript();
        }

        int mapped = trigger switch
        {
            EventScript.SCP_CALL_TUT => EventScript.SCP_TUTORIAL,
            EventScript.SCP_CALL_TUT_MONS => EventScript.SCP_UNIT_TUTORIAL,
            EventScript.SCP_CALL_TUT_TRAP => EventScript.SCP_TRAP_TUTORIAL,
            _ => trigger,
        };

        int taken = -1;
        for (int i = 0; i < mEvent.getNumOfScripts(); i++)
        {
            var line = mEvent.getScript(i)!;
            if (line.Trigger != mapped) continue;
            // A menu line matches the command now selected, whatever the sender passed along.
            if (mapped == EventScript.SCP_MENU && line.SubTrigger != mHost.MenuType) continue;
            if (TakesArgument(mapped) && line.SubTrigger != sub) continue;
            if (line.Command == EventScript.SCP_EVENT_ID && HasRun(line.Value, trigger)) continue;
            taken = i;
            break;
        }
        if (taken < 0) return false;

        DebugLogger.SetDebugMessage("Start Event id:" + taken + " trigger:" + mapped);
        // A running event keeps its page: a trigger that comes while the player has not read it (the
        // battle won during the opening story, mana charged) is passed over instead of turning the page
        // unread, or ending the event under the open window.
        if (IsActive) return false;
        mCurrentEventID = mEvent.getScript(taken)!.Value;
        mCurrentEventLine = taken;
        bool fromScript = trigger is EventScript.SCP_CALL_TUT or EventScript.SCP_CALL_TUT_MONS or EventScript.SCP_CALL_TUT_TRAP;
        initEvent(!fromScript);
        ExecuteEventScript();
        return true;
    }

    static bool TakesArgument(int trigger) => trigger is EventScript.SCP_MISSION or EventScript.SCP_UNIT_TUTORIAL
        or EventScript.SCP_CLOSE_MENU or EventScript.SCP_TUTORIAL or EventScript.SCP_TRAP_TUTORIAL;

    /// <summary>The event has already run (this wave for the story, ever for a unit's or trap's tutorial).</summary>
    bool HasRun(int eventId, int trigger)
    {
        var p = mHost!.Progress;
        switch (EventType)
        {
            case eEventType.STAGE:
                return p.IsEndedEvent(eventId);
            case eEventType.UNIT_TUT:
                if (trigger == EventScript.SCP_CALL_TUT_MONS) return false;
                return !InRange(eventId, p.IsEndedUnitTut.Count, "unit tutorial") || p.GetFlg_EndedUnitTut(eventId);
            case eEventType.TRAP_TUT:
                if (trigger == EventScript.SCP_CALL_TUT_TRAP) return false;
                return !InRange(eventId, p.IsEndedTrapTut.Count, "trap tutorial") || p.GetFlg_EndedTrapTut(eventId);
            default:
                return false;
        }
    }

    static bool InRange(int id, int count, string what)
    {
        if (id >= 0 && id < count) return true;
        DebugLogger.SetDebugMessage("error!! event script " + what + " id out of range:" + id, DebugLogger.MSG_ERROR);
        return false;
    }

    /// <summary>One simulation step: counts a wait down; its end resumes the event. Runs at any game speed.</summary>
    public void DoOneStep()
    {
        if (mWaitCounter <= 0) return;
        mWaitCounter--;
        if (mWaitCounter == 0) CheckEventTrigger(EventScript.SCP_WAIT, 0);
    }

    // ---- the run loop -----------------------------------------------------------------------

    /// <summary>Runs lines until the event pauses (true) or ends (false).</summary>
    public bool ExecuteEventScript()
    {
        int limit = mEvent.getNumOfScripts();
        for (int n = 0; n < limit; n++)
        {
            var line = mEvent.getScript(mCurrentEventLine);
            if (line == null)
            {
                QuitEvent();
                return false;
            }
            ExecuteEventScript_OneLine(line);
            // A line may have ended this event (a tutorial it called shares nothing with it).
            if (!IsActive) return false;
            mCurrentEventLine++;
            var next = mEvent.getScript(mCurrentEventLine);
            if (next == null)
            {
                QuitEvent();
                return false;
            }
            switch (next.Trigger)
            {
                case EventScript.SCP_AUTO:
                    continue;
                case EventScript.SCP_WAIT:
                    mWaitCounter = Math.Max(0, next.SubTrigger);
                    DebugLogger.SetDebugMessage("Execute Event wait: Wait" + mWaitCounter);
                    if (mWaitCounter == 0) continue;
                    return true;
                case EventScript.SCP_NEXT:
                    DebugLogger.SetDebugMessage("Execute Event wait: Next");
                    // Whoever closed the window while we waited, the player must be able to tap on.
                    mHost?.OpenEventWindow(this);
                    return true;
                default:
                    QuitEvent();
                    return false;
            }
        }
        return false;
    }

    public void ExecuteEventScript_OneLine(EventScript line)
    {
        int com = line.Command;
        int val = line.Value;
        DebugLogger.SetDebugMessage("Execute Event com:" + Label(com) + "(" + com + ") val" + (line.HasText ? line.Text : val.ToString()));
        var host = mHost!;
        mLastCommand = com;
        switch (com)
        {
            case EventScript.SCP_FACE:
                // One operand names both the portrait and the name.
                if (Speaker(val) is { } speaker) (FaceID, CharaName) = speaker;
                break;
            case EventScript.SCP_TEXT:
            case EventScript.SCP_EMOTE:
            case EventScript.SCP_NOTE:
                TextType = com;
                EventText = line.Text;
                HasPage = true;
                break;
            case EventScript.SCP_HEADER:
                EventHeader = line.Text;
                break;
            case EventScript.SCP_TUT_IMG:
                TutorialImg = val;
                UnitTutorialImg = -1;
                break;
            case EventScript.SCP_MISSION:
                ActivateMission(val);
                break;
            case EventScript.SCP_VISIBLE:
                Visible = val == EventScript.SCP_TRUE;
                break;
            case EventScript.SCP_UNIT_IMG:
                UnitTutorialImg = val;
                TutorialImg = -1;
                break;
            case EventScript.SCP_SPEED:
                // The event's own speed: the player's chosen default is left alone, so a pause here
                // cannot follow the player into later battles.
                if (val >= 0 && val <= MAX_SPEED) host.Speed = val;
                else DebugLogger.SetDebugMessage("error!! event script speed out of range:" + val, DebugLogger.MSG_ERROR);
                break;
            case EventScript.SCP_SYSUNLOCK:
                UnlockSys(val);
                break;
            case EventScript.SCP_SCROLL_X:
                host.setFocusMapX(val);
                break;
            case EventScript.SCP_SCROLL_Y:
                host.setFocusMapY(val);
                break;
            case EventScript.SCP_RESET_FOCUS:
                host.resetFocus();
                break;
            case EventScript.SCP_UNLOCK_POWER:
                UnlockPower(val);
                break;
            case EventScript.SCP_CREATE_ANIMOBJ:
                AnimObjID = val;
                break;
            case EventScript.SCP_PUSH_ANIMOBJ_ANIM:
                AnimNameList.Add(line.Text);
                break;
            case EventScript.SCP_CALL_TUT:
                host.GetEventEngine(eEventType.TUTORIAL)?.CheckEventTrigger(EventScript.SCP_CALL_TUT, val);
                break;
            case EventScript.SCP_MARKER_X:
                MarkerX = val;
                UpdatePoint(val);
                break;
            case EventScript.SCP_MARKER_Y:
                MarkerY = val;
                UpdatePoint(val);
                break;
            case EventScript.SCP_MARKER_BTN:
                MarkerBtn = val >= 0 ? val : MarkerTarget.NONE;
                break;
            case EventScript.SCP_SCENE_BATTLE:
                host.nextScene(GrimboMain.SCENE_BATTLE);
                break;
            case EventScript.SCP_CALL_TUT_MONS:
                if (InRange(val, host.Data.getNumOfMonsters(), "monster"))
                    host.GetEventEngine(eEventType.UNIT_TUT)?.CheckEventTrigger(EventScript.SCP_CALL_TUT_MONS, val);
                break;
            case EventScript.SCP_CALL_TUT_TRAP:
                if (InRange(val, host.Data.getNumOfTraps(), "trap"))
                    host.GetEventEngine(eEventType.TRAP_TUT)?.CheckEventTrigger(EventScript.SCP_CALL_TUT_TRAP, val);
                break;
            case EventScript.SCP_SETANIM_TRG:
                SetAnimTrg = val;
                break;
            case EventScript.SCP_SETANIM:
                SetAnimName = line.Text;
                break;
            case EventScript.SCP_TUT_BG:
                TutorialBg = val;
                break;
            default:
                // 600, 800, 808 and unknown codes do nothing.
                break;
        }
    }

    /// <summary>A marker line: a complete pair points at its cell, a negative operand clears the pointer.</summary>
    void UpdatePoint(int val)
    {
        if (val < 0) PointX = PointY = -1;
        else if (MarkerX >= 0 && MarkerY >= 0) (PointX, PointY) = (MarkerX, MarkerY);
    }

    void ActivateMission(int id)
    {
        if (InRange(id, mHost!.Data.NumOfMissions, "mission")) mHost.ActiveMission(id);
    }

    void UnlockSys(int id)
    {
        var p = mHost!.Progress;
        if (InRange(id, p.IsSysUnlock.Count, "system unlock")) p.UnlockSys(id);
    }

    void UnlockPower(int id)
    {
        if (InRange(id, mHost!.Data.getNumOfPower(), "power")) mHost.Progress.UnlockPower(id);
    }

    static string Label(int com) => com switch
    {
        EventScript.SCP_EVENT_ID => "EVENT_ID",
        EventScript.SCP_NONE => "NONE",
        EventScript.SCP_FACE => "FACE",
        EventScript.SCP_TEXT => "TEXT",
        EventScript.SCP_HEADER => "HEADER",
        EventScript.SCP_TUT_IMG => "TUT_IMG",
        EventScript.SCP_MISSION => "MISSION",
        EventScript.SCP_VISIBLE => "VISIBLE",
        EventScript.SCP_UNIT_IMG => "UNIT_IMG",
        EventScript.SCP_UNLOCK => "UNLOCK",
        EventScript.SCP_SPEED => "SPEED",
        EventScript.SCP_EMOTE => "EMOTE",
        EventScript.SCP_NOTE => "NOTE",
        EventScript.SCP_SYSUNLOCK => "SYSUNLOCK",
        EventScript.SCP_SCROLL_X => "SCROLL_X",
        EventScript.SCP_SCROLL_Y => "SCROLL_Y",
        EventScript.SCP_RESET_FOCUS => "RESET_FOCUS",
        EventScript.SCP_UNLOCK_POWER => "UNLOCK_POWER",
        EventScript.SCP_CREATE_ANIMOBJ => "CREATE_ANIMOBJ",
        EventScript.SCP_PUSH_ANIMOBJ_ANIM => "PUSH_ANIMOBJ_ANIM",
        EventScript.SCP_CALL_TUT => "CALL_TUT",
        EventScript.SCP_MARKER_X => "MARKER_X",
        EventScript.SCP_MARKER_Y => "MARKER_Y",
        EventScript.SCP_SCENE_BATTLE => "SCENE_BATTLE",
        EventScript.SCP_CALL_TUT_MONS => "CALL_TUT_MONS",
        EventScript.SCP_CALL_TUT_TRAP => "CALL_TUT_TRAP",
        EventScript.SCP_SETANIM_TRG => "SETANIM_TRG",
        EventScript.SCP_SETANIM => "SETANIM",
        EventScript.SCP_TUT_BG => "TUT_BG",
        EventScript.SCP_MARKER_BTN => "MARKER_BTN",
        _ => "UNKNOWN",
    };

    /// <summary>Every event starts with a fresh window; the world pauses while it runs.</summary>
    public void initEvent(bool isLoadScene)
    {
        mHost!.Speed = 0;
        FaceID = 0;
        EventText = EventScript.NO_TEXT;
        HasPage = false;
        Visible = true;
        TutorialImg = -1;
        TutorialBg = -1;
        mIsCreatedWnd = false;
        mWaitCounter = 0;
        MarkerX = -1;
        MarkerY = -1;
        EventHeader = DEFAULT_HEADER;
        UnitTutorialImg = -1;
        AnimObjID = -1;
        if (isLoadScene) mHost.OpenEventWindow(this);
        mIsInterrupt = !isLoadScene;
    }

    /// <summary>Ends the running event and records that it ran; a top-level event restores the speed and saves.</summary>
    public void QuitEvent()
    {
        if (!IsActive) return;
        var host = mHost!;
        var p = host.Progress;
        switch (EventType)
        {
            case eEventType.STAGE:
                p.SetFlg_EndedEvent(mCurrentEventID);
                break;
            case eEventType.UNIT_TUT:
                p.SetFlg_EndedUnitTut(mCurrentEventID);
                break;
            case eEventType.TRAP_TUT:
                p.SetFlg_EndedTrapTut(mCurrentEventID);
                break;
        }
        mCurrentEventID = -1;
        mCurrentEventLine = -1;
        // A wait cut short by a skip must not fire later.
        mWaitCounter = 0;
        // Pointers stay only while the player is to do what the event's last line asked.
        if (mLastCommand != EventScript.SCP_MISSION) ClearPointers();
        if (mIsInterrupt) return;
        if (!host.IsWorldHeld) host.Speed = host.GameMode == GrimboMain.MODE_BATTLE ? p.DefaultSpeed : 1;
        p.AutoSave(SaveMode.MODE_AUTO, 0);
    }

    // ---- skipping ---------------------------------------------------------------------------

    /// <summary>A skipped story still unlocks every menu feature its script would.</summary>
    public void SkipEvent()
    {
        foreach (var line in mEvent.Scripts)
            if (line.Command == EventScript.SCP_SYSUNLOCK) UnlockSys(line.Value);
    }

    /// <summary>The skip button: the rest of the event is dropped but its lasting effects are applied. Always false.</summary>
    public bool SkipOneEvent()
    {
        if (!IsActive) return false;
        var host = mHost!;
        for (var line = mEvent.getScript(mCurrentEventLine);
             line != null && line.Trigger is EventScript.SCP_AUTO or EventScript.SCP_NEXT or EventScript.SCP_WAIT;
             line = mEvent.getScript(++mCurrentEventLine))
        {
            // The pointers are kept as they would stand: the player still has to do what they point at.
            mLastCommand = line.Command;
            switch (line.Command)
            {
                case EventScript.SCP_MISSION:
                    ActivateMission(line.Value);
                    break;
                case EventScript.SCP_MARKER_BTN:
                    MarkerBtn = line.Value >= 0 ? line.Value : MarkerTarget.NONE;
                    break;
                case EventScript.SCP_MARKER_X:
                    if (line.Value < 0) PointX = PointY = -1;
                    else PointX = line.Value;
                    break;
                case EventScript.SCP_MARKER_Y:
                    if (line.Value < 0) PointX = PointY = -1;
                    else PointY = line.Value;
                    break;
                case EventScript.SCP_SYSUNLOCK:
                    UnlockSys(line.Value);
                    break;
                case EventScript.SCP_UNLOCK_POWER:
                    UnlockPower(line.Value);
                    break;
                case EventScript.SCP_SCENE_BATTLE:
                    host.nextScene(GrimboMain.SCENE_BATTLE);
                    QuitEvent();
                    return false;
            }
        }
        QuitEvent();
        return false;
    }

    // ---- speaker ----------------------------------------------------------------------------

    public void SetFaceID(int value)
    {
        if (Speaker(value) is { } s) FaceID = s.Face;
    }

    public void SetCharaName(int value)
    {
        if (Speaker(value) is { } s) CharaName = s.Name;
    }

    (int Face, string Name)? Speaker(int value)
    {
        var data = mHost!.Data;
        Unit? u;
        switch (value)
        {
            case SPEAKER_UNKNOWN:
                return (FACE_UNKNOWN, NAME_UNKNOWN);
            case SPEAKER_DEVIL:
                return (FACE_DEVIL, NAME_DEVIL);
            case -1:
                return (-1, " ");
            case >= 200:
                if (!InRange(value - 200, data.getNumOfTraps(), "trap")) return null;
                u = data.getTrap(value - 200);
                break;
            case >= 100:
                if (!InRange(value - 100, data.getNumOfHeros(), "hero")) return null;
                u = data.getHero(value - 100);
                break;
            default:
                if (!InRange(value, data.getNumOfMonsters(), "monster")) return null;
                u = data.getMonster(value);
                break;
        }
        return u == null ? null : (u.FaceID, u.getName());
    }
}
