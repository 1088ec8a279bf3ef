using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Driver;

// The title and the stage list: what their buttons do, for the screens and the headless players alike.
public sealed partial class GrimboMain
{
    public const string WND_SUMMARY = "Wnd_Summary";
    public const string WND_SAVE_LOAD = "Wnd_SaveLoad";

    /// <summary>Places of the stage list that are story stages; the places after them are the extra stages.</summary>
    public const int STAGE_LIST_STORY_PLACES = GameData.NUMOF_STAGES;

    UserData? Player => mUserData as UserData;

    /// <summary>
    /// The title's start: the automatic save is continued (its stage's creation mode, or the stage list
    /// when it was saved there), else a new game begins at the stage list.
    /// </summary>
    public void TitleStart()
    {
        DebugLogger.setDebugMode(false);
        bool loaded = Player?.OnPlayGame() ?? false;
        nextScene(loaded ? SCENE_LOADGAME : SCENE_STAGESELECT);
    }

    /// <summary>The developer's button: a new game's progress, at the stage list.</summary>
    public void TitleNewGame()
    {
        DebugLogger.setDebugMode(false);
        Player?.initUserData();
        nextScene(SCENE_STAGESELECT);
    }

    /// <summary>The developer's play mode from its quick start (everything unlocked and rich), at the stage list.</summary>
    public void TitleDebugGame()
    {
        DebugLogger.setDebugMode(true);
        Player?.initUserData();
        nextScene(SCENE_STAGESELECT);
    }

    /// <summary>The developer's play mode continued from its own automatic save; false (and nothing happens) without one.</summary>
    public bool TitleDebugContinue()
    {
        DebugLogger.setDebugMode(true);
        if (Player?.OnPlayGame() != true) return false;
        nextScene(SCENE_LOADGAME);
        return true;
    }

    /// <summary>The developer's load screen.</summary>
    public void TitleLoad()
    {
        CurrentSysMenu = SYSMENU.SYSMENU_LOAD;
        DebugLogger.setDebugMode(true);
        mPorts.Scenes.LoadSceneAdditive(WND_SAVE_LOAD);
    }

    // ---- the stage list ----------------------------------------------------------------------

    /// <summary>Places of the stage list: one for each stage the player has opened.</summary>
    public int StageListPlaces => Math.Max(0, Player?.NumOsStageSelectList ?? 0);

    /// <summary>The stage at a place of the list: places below 10 are story stages, the others extra stages.</summary>
    public static (int Type, int Index) StageOfPlace(int place) =>
        place < STAGE_LIST_STORY_PLACES ? (GameData.STAGE_TYPE_STORY, place) : (GameData.STAGE_TYPE_EXTRA, place - STAGE_LIST_STORY_PLACES);

    /// <summary>The stage list's button: the summary of the stage at that place opens.</summary>
    public void ChooseStagePlace(int place)
    {
        if (place < 0 || place >= StageListPlaces) return;
        CurrentSysMenu = SYSMENU.SYSMENU_STAGE_SUMMARY;
        CurrentSysMenu_Select = place;
        mPorts.Scenes.LoadSceneAdditive(WND_SUMMARY);
    }

    /// <summary>The stage the summary shows (from the stage list's choice).</summary>
    public (int Type, int Index) SummaryStage => StageOfPlace(CurrentSysMenu_Select);

    /// <summary>The summary's back button.</summary>
    public void SummaryBack() => CurrentSysMenu = SYSMENU.SYSMENU_NONE;

    /// <summary>The summary's start button: the stage begins as a new game of it.</summary>
    public void SummaryStart()
    {
        var (type, index) = SummaryStage;
        Player?.StartStage(type, index);
        nextScene(SCENE_NEWGAME);
    }

    /// <summary>The summary's check box: the stage's story events are skipped, or shown again.</summary>
    public bool SummaryToggleSkip()
    {
        var (type, index) = SummaryStage;
        var p = Player;
        if (p == null) return false;
        bool skip = !p.IsSkipEvent(type, index);
        p.SetSkipEvent(type, index, skip);
        return skip;
    }

    public const string MSG_CARD_REVIVE = GameTexts.MSG_REVIVE_HINT;
    public const string MSG_CARD_REPAIR = GameTexts.MSG_REPAIR_HINT;
    public const string MSG_CARD_MOVE = GameTexts.MSG_MOVE;
    public const string MSG_CARD_SUMMON = GameTexts.MSG_PLACE_MONSTER;
    public const string MSG_CARD_SET = GameTexts.MSG_PLACE_TRAP;

    /// <summary>Game height of the unit card's instruction line.</summary>
    public const float CARD_INFO_Y = 304f;

    /// <summary>
    /// The instruction the unit card shows in the creation mode (none in battle): how a fallen unit comes
    /// back, where a chosen unit moves, or where the kind being placed goes.
    /// </summary>
    public string? UnitCardInstruction(Units.BattleUnit unit)
    {
        if (mGameMode != MODE_CREATION) return null;
        bool monster = unit.getUnitType() == Unit.MONSTER;
        if (!unit.mIsAlive && !unit.getIsDummy()) return monster ? MSG_CARD_REVIVE : MSG_CARD_REPAIR;
        if (MenuType == MAINMENU.MENU_UNITSELECT) return MSG_CARD_MOVE;
        return monster ? MSG_CARD_SUMMON : MSG_CARD_SET;
    }

    /// <summary>
    /// The unit card stays while its unit is being placed (a chosen slot) or is the chosen unit; in battle
    /// only while the fight runs and the unit lives.
    /// </summary>
    public bool IsUnitCardOpen(Units.BattleUnit unit)
    {
        bool placing = (MenuType == MAINMENU.MENU_SUMMON || MenuType == MAINMENU.MENU_TRAP) && MenuID != -1;
        bool chosen = MenuType == MAINMENU.MENU_UNITSELECT && SelectedUnit == unit;
        if (!placing && !chosen) return false;
        if (mGameMode == MODE_BATTLE && (Stage?.getBattleState() != Battle.StageEngine.BATTLE_MAIN || !unit.getIsAlive())) return false;
        return true;
    }

    /// <summary>The system menu's save or load button (the developer's play mode): the save screen opens in that mode.</summary>
    public void OpenSaveLoad(bool save)
    {
        CurrentSysMenu = save ? SYSMENU.SYSMENU_SAVE : SYSMENU.SYSMENU_LOAD;
        mPorts.Scenes.LoadSceneAdditive(WND_SAVE_LOAD);
    }

    /// <summary>The system menu's back button: the stage list while a stage is being played, else the title (kind 7 or 6).</summary>
    public CommandResult SysMenuBackToTitle()
    {
        int kind = mUserData.CurrentStage != IPlayerProgress.STAGEID_SELECT ? CONFIRM_STAGESELECT : CONFIRM_TITLE;
        CommandView.OpenConfirm(kind, null);
        return CommandResult.Confirm(kind);
    }

    /// <summary>A stage is being played (the system menu leaves for the stage list, not the title).</summary>
    public bool IsStageInProgress => mUserData.CurrentStage != IPlayerProgress.STAGEID_SELECT;

    /// <summary>The developer's buttons of the main menu: souls and coins for trying things out.</summary>
    public void DebugGiveResources(int souls, int coins)
    {
        var d = Stage?.getDungeon();
        if (d == null) return;
        d.addSoul(souls);
        d.addCoins(coins);
    }

    /// <summary>The stage list's back button.</summary>
    public void StageListBack() => nextScene(SCENE_TITLE);
}
