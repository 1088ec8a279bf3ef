using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Driver;

/// <summary>Where the game stands between the end of a battle and the next wave.</summary>
public enum PostBattleFlow
{
    /// <summary>No result on screen: the game plays.</summary>
    None,
    /// <summary>The result window: the reward experience is paid in chunks (won), or the defeat is shown.</summary>
    Result,
    /// <summary>The love ranking after a stage's last wave.</summary>
    Love,
    /// <summary>The draw window: boxes to open.</summary>
    Draw,
    /// <summary>The announcement of a newly unlocked kind.</summary>
    Unlock,
    /// <summary>The offer of an advert-rewarded draw.</summary>
    RewardOffer,
    /// <summary>The defeat choices.</summary>
    GameOver,
    /// <summary>The treasure menu's paid draws.</summary>
    GachaMenu,
}

/// <summary>What the meta features show: mission report lines and the post-battle windows.</summary>
public interface IMetaView
{
    /// <summary>A mission's report line appears (restored: carried over from before this scene).</summary>
    void MissionShown(Mission mission, bool restored);

    /// <summary>The post-battle window to show changed.</summary>
    void FlowChanged(PostBattleFlow flow);

    /// <summary>The message window opens or closes.</summary>
    void EventWindowChanged(bool open);

    /// <summary>A report line of the progress (the automatic-save notice), <paramref name="delay"/> steps from now.</summary>
    void Report(string text, int delay);
}

public sealed class NullMetaView : IMetaView
{
    public static readonly NullMetaView Instance = new();
    public void MissionShown(Mission mission, bool restored) { }
    public void FlowChanged(PostBattleFlow flow) { }
    public void EventWindowChanged(bool open) { }
    public void Report(string text, int delay) { }
}

// The meta features' side of the central object: it hosts the event scripts and the missions, keeps
// the message window's rules, and carries the player through the result, love ranking, lottery and
// advert windows after a battle. Screens and headless players call the same operations.
public sealed partial class GrimboMain : IEventHost, IMissionHost
{
    /// <summary>The result pays reward experience only while the lord is below this level.</summary>
    public const int RESULT_EXP_LEVEL = 50;

    /// <summary>Chunks the result's OK pays back to back at most.</summary>
    public const int RESULT_SKIP_CHUNKS = 100;

    /// <summary>Ranks the love ranking rewards.</summary>
    public const int LOVE_RANKS = 3;

    public const string WND_EVENT_MSG = EventScriptEngine.WND_EVENT_MSG;
    public const string WND_RESULT = "GUI/WndResult";
    public const string WND_GAMEOVER = "Wnd_GameOverMenu";
    public const string WND_LOVE = "Wnd_Love";
    public const string WND_GACHA = "Wnd_Gacha";
    public const string WND_GACHA_SILVER = "Wnd_GachaSilver";
    public const string WND_UNLOCK = "Wnd_Unlock";

    EventMessageWindow? mEventWindow;
    PostBattleFlow mFlow;
    bool mResultWon;
    bool mResultOpened;
    bool mDrawMissionCounted;
    readonly bool[] mLoveAwarded = new bool[LOVE_RANKS];
    GachaEngine.GACHA_TYPE? mDrawType;

    public IMetaView MetaView { get; set; } = NullMetaView.Instance;

    /// <summary>Where event scripts are read from.</summary>
    public IResourceSource Content { get; set; } = ResourceSource.Current;

    GameData IEventHost.Data => GameData.get();
    UserData IEventHost.Progress => mUserData as UserData ?? throw new InvalidOperationException("event scripts need the player progress");
    int IEventHost.GameMode => mGameMode;

    /// <summary>The world stays paused while a post-battle window is up, whatever an ending event would restore.</summary>
    public bool IsWorldHeld => mFlow != PostBattleFlow.None && mFlow != PostBattleFlow.GachaMenu;

    public MissionEngine? Missions => (mUserData as UserData)?.MissionEngine as MissionEngine;
    public GachaEngine? Lottery => Gacha as GachaEngine;

    /// <summary>The message window's rules (made on first use).</summary>
    public EventMessageWindow EventWindow
    {
        get
        {
            if (mEventWindow != null) return mEventWindow;
            mEventWindow = new EventMessageWindow(GetEventEngine);
            mEventWindow.OpenChanged += open =>
            {
                if (open) mPorts.Scenes.LoadSceneAdditive(WND_EVENT_MSG);
                else mPorts.Scenes.UnloadScene(WND_EVENT_MSG);
                MetaView.EventWindowChanged(open);
            };
            return mEventWindow;
        }
    }

    public EventScriptEngine? GetEventEngine(EventScriptEngine.eEventType type) => (type switch
    {
        EventScriptEngine.eEventType.STAGE => EventEngine,
        EventScriptEngine.eEventType.UNIT_TUT => UnitTutorial,
        EventScriptEngine.eEventType.TRAP_TUT => TrapTutorial,
        _ => Tutorial,
    }) as EventScriptEngine;

    void IEventHost.ActiveMission(int id) => Missions?.ActiveMission(id);

    void IEventHost.OpenEventWindow(EventScriptEngine engine) => EventWindow.Open(engine);

    /// <summary>
    /// Hooks the meta features into the run: a single scene load discards the message window, and a
    /// game scene brings back the report lines of the missions still active.
    /// </summary>
    public void AttachMeta()
    {
        mMetaAttached = true;
        mPorts.Scenes.SceneLoaded += (name, mode) =>
        {
            if (mode != SceneLoadMode.Single) return;
            if (mGameMode is MODE_CREATION or MODE_BATTLE) Missions?.CreateMissionInfo();
        };
    }

    bool mMetaAttached;

    /// <summary>
    /// A single scene load discarded the message window and the post-battle windows: they are closed
    /// before the new scene starts, so that a story the new scene starts opens its window anew.
    /// </summary>
    void ForgetWindowsOfLastScene()
    {
        if (!mMetaAttached) return;
        mEventWindow?.Forget();
        SetFlow(PostBattleFlow.None);
    }

    // ---- missions ----------------------------------------------------------------------------

    void IMissionHost.OnMissionCompleted(int id) => EventEngine?.CheckEventTrigger(EventScript.SCP_MISSION, id);

    void IMissionHost.MissionShown(Mission mission, bool restored) => MetaView.MissionShown(mission, restored);

    int IMissionHost.CountPlayerUnits(int type, int id)
    {
        var d = Dun;
        if (d == null) return 0;
        int n = 0;
        var units = d.PlayerUnits;
        for (int i = 0; i < units.Count; i++)
            if (units[i].getUnitType() == type && units[i].getUnitID() == id && !units[i].getIsDummy()) n++;
        return n;
    }

    bool IMissionHost.IsDebugPlay => DebugLogger.IS_DEBUG_MODE;

    /// <summary>The stage information window opened: it counts for the missions that ask to look at it.</summary>
    public void OpenStageInfo()
    {
        MarkerUsed(MarkerTarget.STAGE_INFO);
        Progress?.AchieveMission(Data.Mission.MIS_SELECT_INFO);
        Progress?.AchieveMission(Data.Mission.MIS_SELECT_INFO_2);
        Progress?.AchieveMission(Data.Mission.MIS_SELECT_INFO_3);
    }

    /// <summary>The stage information window closed (the story may go on).</summary>
    public void CloseStageInfo()
    {
        EventEngine?.CheckEventTrigger(EventScript.SCP_CLOSE_MENU, MAINMENU.MENU_INFO);
        CurrentSysMenu = SYSMENU.SYSMENU_NONE;
    }

    /// <summary>The achievements window's book.</summary>
    public AchievementBook? AchievementsBook => mUserData is UserData u ? new AchievementBook(GameData.get(), u) : null;

    // ---- the fixed step ----------------------------------------------------------------------

    /// <summary>Once per fixed step, at any speed: the mission lines' clocks, and the result window when a battle has ended.</summary>
    void StepFlow()
    {
        Missions?.DoOneStep();
        if (Stage is not { } stage || mGameMode != MODE_BATTLE) return;
        int state = stage.getBattleState();
        bool ended = state is Battle.StageEngine.BATTLE_END or Battle.StageEngine.BATTLE_GAMEOVER;
        // One result per ended battle: the state stays ended while the screen fades to what follows.
        if (!ended) mResultOpened = false;
        // The battle's fingerprint at the step it ended, whatever the frames of the display did after it.
        if (ended && BattleEndHash == null) BattleEndHash = Battle.StateHash.Of(stage);
        if (!ended || mResultOpened || mFlow != PostBattleFlow.None) return;
        mResultOpened = true;
        mResultWon = state == Battle.StageEngine.BATTLE_END;
        SetFlow(PostBattleFlow.Result);
    }

    public PostBattleFlow Flow => mFlow;

    /// <summary>
    /// The state hash of the battle (<see cref="Battle.StateHash"/>) taken at the end of the fixed step in
    /// which it was won or lost; none while it runs. Viewers and headless runs report this one, so that
    /// they agree however many steps their frames ran past the end.
    /// </summary>
    public ulong? BattleEndHash { get; private set; }

    /// <summary>
    /// The state hash as the last battle began (its units at home, before its first step): two players who
    /// built the same dungeon from the same seed start their battles alike, however long they took over it.
    /// </summary>
    public ulong? BattleStartHash { get; private set; }

    /// <summary>The result window shows a won wave (false: the lord fell).</summary>
    public bool ResultWon => mResultWon;

    void SetFlow(PostBattleFlow flow)
    {
        if (mFlow == flow) return;
        mFlow = flow;
        if (flow != PostBattleFlow.None) Speed = 0;
        MetaView.FlowChanged(flow);
    }

    // ---- result ------------------------------------------------------------------------------

    /// <summary>The result has an experience bar: the wave was won and the lord is below level 50. Without it nothing is paid.</summary>
    public bool ResultHasBar => mResultWon && Progress is { } p && p.GetUnitLV(Unit.UNIT_GRIMBO) < RESULT_EXP_LEVEL;

    /// <summary>Every chunk has been paid (or there is nothing to pay).</summary>
    public bool ResultFinished => !ResultHasBar || (Stage?.RewardExp ?? 0) <= 0;

    /// <summary>Pays one chunk of the reward experience; true when the lord leveled up with it.</summary>
    public bool ResultPayChunk()
    {
        if (mFlow != PostBattleFlow.Result || !ResultHasBar) return false;
        return Stage?.AcquiresRewardExp() ?? false;
    }

    /// <summary>The result's OK while paying: chunks back to back up to the next level-up or the end. True at a level-up.</summary>
    public bool ResultSkip()
    {
        for (int i = 0; i < RESULT_SKIP_CHUNKS && !ResultFinished; i++)
            if (ResultPayChunk()) return true;
        return false;
    }

    /// <summary>
    /// The result closes (once paid): after a stage's last wave the love ranking, else the unlock draw
    /// when the wave unlocks units, else the next wave. A defeat leads to its choices.
    /// </summary>
    public bool ResultClose()
    {
        if (mFlow != PostBattleFlow.Result || !ResultFinished) return false;
        if (!mResultWon)
        {
            SetFlow(PostBattleFlow.GameOver);
            return true;
        }
        if (mStageEngine.isStageClear())
        {
            LoveOpen();
            return true;
        }
        if (IsUnlockDue()) StartUnlockDraw();
        else ToNextWave();
        return true;
    }

    bool IsUnlockDue() => Stage?.getWaveEngine().isUnlockableReward() ?? false;

    void StartUnlockDraw()
    {
        CurrentSysMenu = SYSMENU.SYSMENU_GACHA_UNLOCK;
        DrawOpen();
    }

    void ToNextWave()
    {
        SetFlow(PostBattleFlow.None);
        nextScene(SCENE_NEXTSTAGE);
    }

    // ---- love ranking ------------------------------------------------------------------------

    void LoveOpen()
    {
        Array.Clear(mLoveAwarded);
        Stage?.createRankingList();
        SetFlow(PostBattleFlow.Love);
    }

    /// <summary>The ranked kinds, best first.</summary>
    public IReadOnlyList<Units.BattleUnit> LoveRanking => Stage?.RankingList ?? [];

    /// <summary>Ranks that get love: the first three, as far as units were ranked.</summary>
    public int LoveRanks => Math.Min(LOVE_RANKS, LoveRanking.Count);

    /// <summary>Gives the love of rank <paramref name="rank"/> (1 to 3) once; the amount given, or 0.</summary>
    public int LoveAward(int rank)
    {
        if (mFlow != PostBattleFlow.Love || rank < 1 || rank > LoveRanks || mLoveAwarded[rank - 1]) return 0;
        mLoveAwarded[rank - 1] = true;
        return Stage!.expectLoveReward(rank, LoveRanking[rank - 1]);
    }

    /// <summary>
    /// The ranking's next button: the unlock draw if due, else the rewarded-draw offer if any is left today,
    /// else on. Ranks the window had not rewarded yet get their love first, so a quick press loses nothing.
    /// </summary>
    public bool LoveNext()
    {
        if (mFlow != PostBattleFlow.Love) return false;
        for (int r = 1; r <= LoveRanks; r++) LoveAward(r);
        if (IsUnlockDue())
        {
            StartUnlockDraw();
            return true;
        }
        OfferRewardOrGoOn();
        return true;
    }

    void OfferRewardOrGoOn()
    {
        var p = Progress;
        p?.checkRewardGachaTime();
        if (p != null && p.canRollRewardGacha()) SetFlow(PostBattleFlow.RewardOffer);
        else ToNextWave();
    }

    // ---- the draw window ---------------------------------------------------------------------

    static GachaEngine.GACHA_TYPE? DrawTypeOf(int sysMenu) => sysMenu switch
    {
        SYSMENU.SYSMENU_GACHA1 => GachaEngine.GACHA_TYPE.SHOT_1,
        SYSMENU.SYSMENU_GACHA10 => GachaEngine.GACHA_TYPE.SHOT_10,
        SYSMENU.SYSMENU_GACHA_UNLOCK => GachaEngine.GACHA_TYPE.SHOT_UNLOCK,
        SYSMENU.SYSMENU_GACHA_REWARD => GachaEngine.GACHA_TYPE.SHOT_REWARD,
        _ => null,
    };

    /// <summary>The draw window opens: it rolls by the system-menu state, and the dungeon's slots take up the new kinds.</summary>
    void DrawOpen()
    {
        mDrawType = DrawTypeOf(CurrentSysMenu);
        mDrawMissionCounted = false;
        if (mDrawType is { } type) Lottery?.Roll(type);
        if (Stage is { } stage) stage.getDungeon().SetUpMonsterAndTrapList(stage);
        CheckNewUnit();
        CheckNewTrap();
        SetFlow(PostBattleFlow.Draw);
    }

    public IReadOnlyList<GachaEngine.GachaResult> DrawResults => Lottery?.Result ?? [];

    /// <summary>The roll the draw window shows (none before the first draw).</summary>
    public GachaEngine.GACHA_TYPE? DrawType => mDrawType;

    /// <summary>A box is opened (the screen does it a moment after the touch).</summary>
    public void DrawOpenBox(int i)
    {
        if (mFlow != PostBattleFlow.Draw || i < 0 || i >= DrawResults.Count) return;
        DrawResults[i].Open();
        if (!DrawAllOpened) return;
        if (mDrawType is GachaEngine.GACHA_TYPE.SHOT_1 or GachaEngine.GACHA_TYPE.SHOT_10)
        {
            CurrentSysMenu = SYSMENU.SYSMENU_GACHA_RESULT;
            if (mDrawType == GachaEngine.GACHA_TYPE.SHOT_1 && !mDrawMissionCounted)
            {
                mDrawMissionCounted = true;
                Progress?.AchieveMission(Data.Mission.MIS_GACHA_1);
            }
        }
    }

    public bool DrawAllOpened => Lottery?.IsOpenedAll() ?? true;

    /// <summary>The next newly unlocked kind to announce, or none (the announcement then closes).</summary>
    public GachaEngine.GachaResult? DrawNextNew()
    {
        if (mFlow is not (PostBattleFlow.Draw or PostBattleFlow.Unlock) || !DrawAllOpened || Lottery is not { } g) return null;
        if (g.NextNewUnlock())
        {
            CurrentSysMenu = SYSMENU.SYSMENU_UNLOCK;
            SetFlow(PostBattleFlow.Unlock);
            return g.GetUnlockResult();
        }
        CurrentSysMenu = SYSMENU.SYSMENU_NEXTSTAGE;
        SetFlow(PostBattleFlow.Draw);
        return null;
    }

    /// <summary>
    /// The draw window's next button (unlock and rewarded draws): after an unlock draw the rewarded
    /// draw is offered if any is left today, after a rewarded draw the game goes on.
    /// </summary>
    public bool DrawFinish()
    {
        if (mFlow is not (PostBattleFlow.Draw or PostBattleFlow.Unlock) || !DrawAllOpened) return false;
        if (mDrawType is not (GachaEngine.GACHA_TYPE.SHOT_UNLOCK or GachaEngine.GACHA_TYPE.SHOT_REWARD)) return false;
        CurrentSysMenu = SYSMENU.SYSMENU_NEXTSTAGE;
        if (mDrawType == GachaEngine.GACHA_TYPE.SHOT_UNLOCK) OfferRewardOrGoOn();
        else ToNextWave();
        return true;
    }

    /// <summary>The draw window's back button (paid draws): back to the treasure menu.</summary>
    public bool DrawBack()
    {
        if (mFlow != PostBattleFlow.Draw || !DrawAllOpened || mDrawType is not (GachaEngine.GACHA_TYPE.SHOT_1 or GachaEngine.GACHA_TYPE.SHOT_10)) return false;
        CurrentSysMenu = SYSMENU.SYSMENU_NONE;
        SetFlow(PostBattleFlow.GachaMenu);
        return true;
    }

    // ---- the treasure menu -------------------------------------------------------------------

    /// <summary>The treasure menu opens (the main menu's treasure command).</summary>
    public void GachaMenuOpen()
    {
        CurrentSysMenu = SYSMENU.SYSMENU_GACHA_MENU;
        SetFlow(PostBattleFlow.GachaMenu);
    }

    /// <summary>A draw button is usable: 1 while 50 gems are there, 10 once unlocked and while 500 are.</summary>
    public bool GachaMenuCanChoose(int button) => button switch
    {
        1 => Lottery?.CheckRoll(GachaEngine.GACHA_TYPE.SHOT_1) == null,
        10 => Progress?.IsUnlockSys(Persist.UserData.SYS_UNLOCK_GACHA_10) == true && Lottery?.CheckRoll(GachaEngine.GACHA_TYPE.SHOT_10) == null,
        _ => false,
    };

    /// <summary>Chooses a draw (button 1 or 10) and opens the draw window; refused when the button is not usable.</summary>
    public bool GachaMenuChoose(int button)
    {
        if (mFlow != PostBattleFlow.GachaMenu || !GachaMenuCanChoose(button)) return false;
        MarkerUsed(button == 10 ? MarkerTarget.LOTTERY_TEN : MarkerTarget.LOTTERY_ONE);
        CurrentSysMenu = button == 10 ? SYSMENU.SYSMENU_GACHA10 : SYSMENU.SYSMENU_GACHA1;
        DrawOpen();
        return true;
    }

    /// <summary>The treasure menu's back button: the main menu with no command selected.</summary>
    public void GachaMenuBack()
    {
        if (mFlow != PostBattleFlow.GachaMenu) return;
        CurrentSysMenu = SYSMENU.SYSMENU_NONE;
        SetFlow(PostBattleFlow.None);
        Speed = mGameMode == MODE_BATTLE ? mUserData.DefaultSpeed : 1;
        setMenu(MAINMENU.MENU_NONE, 0);
    }

    // ---- the rewarded-draw offer -------------------------------------------------------------

    /// <summary>Draws used today, for the offer's counter.</summary>
    public int RewardDrawsToday => Progress?.RewardGachaCount ?? 0;

    /// <summary>The draw button is usable once an advert is ready.</summary>
    public bool RewardOfferCanWatch() => mFlow == PostBattleFlow.RewardOffer && mPorts.Adverts.IsReady();

    /// <summary>
    /// Shows the advert. Watched to the end, the offer closes into the rewarded draw; skipped or failed,
    /// the offer stays. The outcome may come later (the advert's own callback).
    /// </summary>
    public bool RewardOfferWatch()
    {
        if (!RewardOfferCanWatch()) return false;
        mPorts.Adverts.Show(r =>
        {
            if (r != AdvertResult.Finished || mFlow != PostBattleFlow.RewardOffer) return;
            CurrentSysMenu = SYSMENU.SYSMENU_GACHA_REWARD;
            new GameAnalytics(mPorts.Analytics, GameData.get()).Send_RewardInfo(true);
            DrawOpen();
        });
        return true;
    }

    /// <summary>The offer's back button: the draw is declined and the game goes on.</summary>
    public bool RewardOfferDecline()
    {
        if (mFlow != PostBattleFlow.RewardOffer) return false;
        CurrentSysMenu = SYSMENU.SYSMENU_NONE;
        new GameAnalytics(mPorts.Analytics, GameData.get()).Send_RewardInfo(false);
        ToNextWave();
        return true;
    }

    // ---- defeat ------------------------------------------------------------------------------

    /// <summary>Fight the wave again with the resources it started with.</summary>
    public bool GameOverRetry() => GameOverChoose(CONFIRM_RETRY);

    /// <summary>Back to the creation mode with the resources the battle started with.</summary>
    public bool GameOverToCreation() => GameOverChoose(CONFIRM_CREATION);

    public bool GameOverToStageSelect() => GameOverChoose(CONFIRM_STAGESELECT);

    public bool GameOverToTitle() => GameOverChoose(CONFIRM_TITLE);

    bool GameOverChoose(int kind)
    {
        if (mFlow != PostBattleFlow.GameOver) return false;
        SetFlow(PostBattleFlow.None);
        acceptConfirm(kind);
        return true;
    }
}
