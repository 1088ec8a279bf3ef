using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Game.Screens;

/// <summary>
/// The report list at the upper left: short lines that slide in for what happens (a hero enters or
/// leaves, a level-up, the dungeon grew, the game saved itself) and the devil's missions with their
/// progress. Battle lines close up when an older one goes; notices stay four seconds; a mission line
/// stays until the mission engine lets the mission go (a done mission shows its done look first).
/// </summary>
public sealed class ReportList : IBattleReport, IBattleView
{
    /// <summary>View height of the first battle line; lines are 18 apart.</summary>
    public const float TOP_Y = 58f;
    public const float LINE_PITCH = 18f;
    /// <summary>Mission and notice lines start this much lower than battle lines.</summary>
    public const float MISSION_Y = 48f;
    /// <summary>Steps a battle line or a notice stays once it has slid in (four seconds).</summary>
    public const int SHOWN_STEPS = 120;

    readonly ScreenContext mCtx;
    readonly List<ReportLine> mLines = new(16);
    // Battle lines that went, kept for the next ones: a fight reports many, a few at a time.
    readonly List<ReportLine> mFree = new(16);
    int mListCounter;

    public ReportList(ScreenContext ctx)
    {
        mCtx = ctx;
        ctx.Meta.MissionLine = (m, restored) => Add(ReportLine.Kind.Mission, m.Text, null, m, ReportSound.SE_INFO, 0, restored);
        ctx.Meta.NoticeLine = (text, delay) => Add(ReportLine.Kind.Notice, text, null, null, ReportSound.SE_INFO, delay, false);
    }

    /// <summary>The lines in the list, oldest first.</summary>
    public IReadOnlyList<ReportLine> Lines => mLines;

    /// <summary>Where the battle's other news goes after the report list has taken the area line.</summary>
    public IBattleView? NextView { get; set; }

    public void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se) =>
        Add(ReportLine.Kind.Battle, info, unit, null, se, delay, false);

    void Add(ReportLine.Kind kind, string text, BattleUnit? unit, Mission? mission, ReportSound se, int delay, bool restored)
    {
        // A scene change took the lines away with it: the next line starts a new list.
        mLines.RemoveAll(l => l.Object.IsDestroyed);
        if (mLines.Count == 0) mListCounter = 0;
        // A notice already on show is not stacked again (the first stage's events end one after another,
        // each with its autosave): the one line says it.
        if (kind == ReportLine.Kind.Notice && ShowsNotice(text)) return;
        float y;
        if (kind == ReportLine.Kind.Battle)
        {
            mListCounter++;
            y = TOP_Y + mListCounter * LINE_PITCH;
        }
        else
        {
            y = TOP_Y + MISSION_Y + mListCounter * LINE_PITCH;
            mListCounter++;
        }
        var line = kind == ReportLine.Kind.Battle ? TakeFree() : null;
        if (line != null) line.Reuse(text, unit, y, delay);
        else line = ReportLine.Make(mCtx, this, kind, text, unit, mission, y, delay, restored);
        mLines.Add(line);
        Model.Debug.DebugLogger.SetDebugMessage($"create report msg:{text}:{mListCounter}");
        var sound = kind switch
        {
            ReportLine.Kind.Mission => eSE.SE_MISSION,
            _ => se == ReportSound.SE_LEVELUP ? eSE.SE_LEVELUP : eSE.SE_INFO,
        };
        SoundManagerBehaviour.get()?.pushSoundTask(sound, kind == ReportLine.Kind.Mission ? 0 : delay);
    }

    bool ShowsNotice(string text)
    {
        foreach (var l in mLines)
            if (l.LineKind == ReportLine.Kind.Notice && !l.IsClosing && l.Message == text) return true;
        return false;
    }

    ReportLine? TakeFree()
    {
        for (int i = mFree.Count - 1; i >= 0; i--)
        {
            var l = mFree[i];
            mFree.RemoveAt(i);
            // A scene change took the kept lines away with it.
            if (!l.Object.IsDestroyed) return l;
        }
        return null;
    }

    /// <summary>A battle line that went waits here for the next one.</summary>
    internal void Keep(ReportLine line) => mFree.Add(line);

    /// <summary>The line before this one in the list (the one it closes up to), or none.</summary>
    internal ReportLine? Previous(ReportLine line)
    {
        int i = mLines.IndexOf(line);
        for (int k = i - 1; k >= 0; k--)
            if (!mLines[k].Object.IsDestroyed) return mLines[k];
        return null;
    }

    /// <summary>A line leaves the list; battle lines and notices give their place back.</summary>
    internal void Leave(ReportLine line, bool givesPlace)
    {
        if (!mLines.Remove(line)) return;
        if (givesPlace) mListCounter = Math.Max(0, mListCounter - 1);
    }

    // ---- the battle's news -------------------------------------------------------------------

    public void AreaUnlocked(int delay)
    {
        Add(ReportLine.Kind.Notice, GameTexts.REPORT_AREA_OPENED, null, null, ReportSound.SE_INFO, delay, false);
        NextView?.AreaUnlocked(delay);
    }

    public void UnitAdded(BattleUnit unit, bool withSummonEffect)
    {
        // The wave's heroes are added as the battle starts: the lines their entries will need are made now.
        EnsureBattleLines(LINES_AT_ONCE);
        NextView?.UnitAdded(unit, withSummonEffect);
    }

    /// <summary>Battle lines that can show at once (a wave's heroes come in every second or so, each line stays four seconds).</summary>
    public const int LINES_AT_ONCE = 12;

    /// <summary>Makes battle lines, put away for reuse, until <paramref name="count"/> are made (shown or kept).</summary>
    void EnsureBattleLines(int count)
    {
        int have = 0;
        for (int i = 0; i < mFree.Count; i++)
            if (!mFree[i].Object.IsDestroyed) have++;
        for (int i = 0; i < mLines.Count; i++)
            if (mLines[i].LineKind == ReportLine.Kind.Battle && !mLines[i].Object.IsDestroyed) have++;
        for (; have < count; have++)
        {
            var line = ReportLine.Make(mCtx, this, ReportLine.Kind.Battle, "", null, null, TOP_Y, 0, false);
            line.MakeFace();
            line.killGroup();
        }
    }
    public void PowerCast(GrimboPower power, BattleUnit? target, int mx, int my) => NextView?.PowerCast(power, target, mx, my);
    public void ResultOpened(bool won) => NextView?.ResultOpened(won);
}

/// <summary>One line of the report list: a small window that slides in from the left and fades out.</summary>
public sealed class ReportLine : ScreenWindow
{
    public enum Kind { Battle, Mission, Notice }

    const float LEFT = -70f;
    static readonly ColorF DoneInk = new(1f, 0.93f, 0.6f, 1f);

    ReportList mList = null!;
    GameTextBehaviour? mText;
    OneSpriteBehaviour? mIcon;
    float mPosY;
    int mShown;
    int mShownLevel = -1;
    bool mDone, mLeft;

    public Kind LineKind { get; private set; }
    public Mission? Mission { get; private set; }
    public string Message => mText?.OriginalText ?? "";
    public float PosY => mPosY;

    internal static ReportLine Make(ScreenContext ctx, ReportList list, Kind kind, string text, BattleUnit? unit, Mission? mission, float y, int delay, bool restored)
    {
        var w = Make<ReportLine>(ctx, "WndReportList");
        w.Layout(list, kind, text, unit, mission, y, delay, restored);
        return w;
    }

    /// <summary>A battle line put away comes back for a new line: the same window, laid out again with the new text and face.</summary>
    internal void Reuse(string text, BattleUnit? unit, float y, int delay)
    {
        Reopen();
        mShown = 0;
        mLeft = false;
        mPosY = y;
        Frame(new ViewRect(LEFT, y, 232f, 16f), WNDGRP_BATTLEINFO, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_BATTLEINFO,
            panel: "WndReportList/mSprBg", panelIndex: 0, delay: delay, swallowTouches: false);
        if (mRender != null) mRender.Slice = null;
        if (unit != null)
        {
            int face = unit.IsZombied ? 33 : unit.FaceID;
            if (mIcon is IconSpriteBehaviour icon)
            {
                icon.Sprite = icon.PickSprite(IconSpriteBehaviour.ICN_MINI_FACE, face);
                icon.Object.SetActive(true);
            }
            else mIcon = Icon(IconSpriteBehaviour.ICN_MINI_FACE, face, -LEFT, 0f);
        }
        else mIcon?.Object.SetActive(false);
        if (mText != null) mText.Text = text;
        else mText = Text(text, TextBoxes.ReportLine, -LEFT + 20f, 2f);
    }

    /// <summary>A line made ahead gets its face picture too, hidden until a line with a face reuses it.</summary>
    internal void MakeFace()
    {
        mIcon ??= Icon(IconSpriteBehaviour.ICN_MINI_FACE, 0, -LEFT, 0f);
        mIcon?.Object.SetActive(false);
    }

    /// <summary>A battle line made on request is kept for the next line rather than destroyed once it has gone.</summary>
    public override void killGroup()
    {
        if (LineKind != Kind.Battle || SceneName != null || Object.IsDestroyed)
        {
            base.killGroup();
            return;
        }
        if (!mLeft)
        {
            mLeft = true;
            mList.Leave(this, givesPlace: true);
        }
        PutAway();
        mList.Keep(this);
    }

    void Layout(ReportList list, Kind kind, string text, BattleUnit? unit, Mission? mission, float y, int delay, bool restored)
    {
        mList = list;
        LineKind = kind;
        Mission = mission;
        mPosY = y;
        bool battle = kind == Kind.Battle;
        float w = battle ? 232f : 248f, h = battle ? 16f : 14f;
        Frame(new ViewRect(LEFT, y, w, h), WNDGRP_BATTLEINFO, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_BATTLEINFO,
            panel: "WndReportList/mSprBg", panelIndex: battle ? 0 : 1, delay: kind == Kind.Mission ? 0f : delay, swallowTouches: false);
        if (mRender != null) mRender.Slice = null;
        if (battle && unit != null) mIcon = Icon(IconSpriteBehaviour.ICN_MINI_FACE, unit.IsZombied ? 33 : unit.FaceID, -LEFT, 0f);
        else if (kind == Kind.Mission) mIcon = Picture("WndReportList/mSprIcons", 0, -LEFT + 2f, 1f, 3);
        var box = battle ? TextBoxes.ReportLine : TextBoxes.ReportMission;
        mText = Text(MissionText(text), box, -LEFT + 20f, battle ? 2f : 1f);
        _ = restored;
    }

    /// <summary>A mission's text, with its progress when it asks for more than one.</summary>
    string MissionText(string text)
    {
        if (Mission is not { } m || m.AchievedValue <= 1) return text;
        int level = Math.Clamp(Main?.Missions?.getAchievementLevel(m) ?? 0, 0, m.AchievedValue);
        mShownLevel = level;
        return m.Text + " " + level + "/" + m.AchievedValue;
    }

    public override void onDoOneStep()
    {
        base.onDoOneStep();
        if (mLeft || mState == STATE_END) return;
        if (LineKind == Kind.Battle)
        {
            // Battle lines close up toward the line before them.
            var prev = mList.Previous(this);
            float target = prev == null ? ReportList.TOP_Y : prev.PosY + ReportList.LINE_PITCH;
            if (mPosY < target) mPosY = Math.Min(target, mPosY + 1f);
            else if (mPosY > target) mPosY = Math.Max(target, mPosY - 1f);
            mPos0 = new System.Numerics.Vector3(mPos0.X, 244f - mPosY, mPos0.Z);
            if (mState == STATE_WAIT) Object.LocalPosition = mPos0;
        }
        if (mState != STATE_WAIT) return;
        if (LineKind == Kind.Mission)
        {
            StepMission();
            return;
        }
        if (++mShown >= ReportList.SHOWN_STEPS) Leave(givesPlace: true);
    }

    void StepMission()
    {
        var missions = Main?.Missions;
        var m = Mission;
        if (m == null || missions == null || !missions.CurrentMission.Contains(m))
        {
            // The mission engine let the mission go.
            Leave(givesPlace: false);
            return;
        }
        int level = missions.getAchievementLevel(m);
        if (m.AchievedValue > 1 && Math.Clamp(level, 0, m.AchievedValue) != mShownLevel && mText != null) mText.Text = MissionText(m.Text);
        if (!mDone && missions.IsAchievedMisssion(m))
        {
            mDone = true;
            if (mRender != null) mRender.Sprite = Kit.Get("WndReportList/mSprBg", 2);
            if (mIcon != null) mIcon.Sprite = Kit.Get("WndReportList/mSprIcons", 1);
            if (mText != null)
            {
                mText.TextColor = DoneInk;
                mText.UpdateColor();
            }
        }
    }

    void Leave(bool givesPlace)
    {
        mLeft = true;
        mList.Leave(this, givesPlace);
        Close();
    }

    protected override void OnClosed()
    {
        if (!mLeft) mList.Leave(this, LineKind != Kind.Mission);
    }

    // Report lines take no keys and no back presses.
    public override bool OnBack() => false;
    public override bool OnKey(Engine.Host.HostKeys key) => false;
}
