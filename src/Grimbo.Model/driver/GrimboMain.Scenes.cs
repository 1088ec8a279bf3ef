using Grimbo.Model.Debug;

namespace Grimbo.Model.Driver;

// Scene start: the game mode, the stage engine, the scene's menus and the event scripts.
public sealed partial class GrimboMain
{
    /// <summary>Runs when "MainScene" has been loaded for the current scene.</summary>
    public void onStartScene(bool isUpdate)
    {
        ForgetWindowsOfLastScene();
        mDeltaTime = 0f;
        SelectedUnit = null;
        ScrollX = 0f;
        ScrollY = 0f;
        CurrentSysMenu = SYSMENU.SYSMENU_NONE;
        CurrentSysMenu_Select = 0;
        MenuType = MAINMENU.MENU_NONE;
        MenuID = 0;
        OldMenuType = MAINMENU.MENU_NONE;
        OldMenuID = 0;
        mTrgScrollX = TRG_SCROLL_X0;
        mTrgScrollY = TRG_SCROLL_Y0;
        Speed = 1;
        mUserData.OnSceneStart();

        // The splash ends with the first real scene.
        Splash = null;

        switch (mScene)
        {
            case SCENE_TITLE:
                mGameMode = MODE_NONE;
                mStageEngine.onStartScene(SCENE_TITLE, isUpdate);
                CreateFloor(isUpdate);
                mPorts.Scenes.LoadSceneAdditive(WND_TITLE_MENU);
                break;
            case SCENE_BATTLE:
                startBattleMode(isUpdate);
                break;
            case SCENE_STAGESELECT:
                mGameMode = MODE_CREATION;
                mStageEngine.onStartScene(SCENE_STAGESELECT, isUpdate);
                CreateFloor(isUpdate);
                mPorts.Scenes.LoadSceneAdditive(WND_STAGE_SELECT);
                break;
            case SCENE_NEXTSTAGE when mStageEngine.isStageClear():
                // The last wave was won: the stage is recorded and the player is back at the stage list.
                mGameMode = MODE_CREATION;
                Scene = SCENE_STAGESELECT;
                mUserData.StageClear();
                mStageEngine.onStartScene(SCENE_STAGESELECT, isUpdate);
                mUserData.AutoSave(SaveMode.MODE_AUTO, 30);
                CreateFloor(isUpdate);
                mPorts.Scenes.LoadSceneAdditive(WND_STAGE_SELECT);
                break;
            case SCENE_NEXTSTAGE:
            case SCENE_CREATION:
            case SCENE_NEWGAME:
            case SCENE_LOADGAME:
                startCreationMode(isUpdate);
                break;
            default:
                // Scene 0, 6 or beyond 8: nothing to start.
                break;
        }

        CheckNewUnit();
        CheckNewTrap();
        if (mScene != SCENE_TITLE && mScene != SCENE_STAGESELECT) focusToEntrance(true);
        mPorts.Presenter.SceneStarted(mScene, OldScene, mGameMode, isUpdate);
    }

    public void startCreationMode(bool isUpdate)
    {
        mGameMode = MODE_CREATION;
        mStageEngine.onStartScene(mScene, isUpdate);
        if (mUserData.CurrentStage == IPlayerProgress.STAGEID_SELECT)
        {
            // No stage in progress (a load of an empty slot, for one): back to the stage list.
            Scene = SCENE_STAGESELECT;
            CreateFloor(isUpdate);
            mPorts.Scenes.LoadSceneAdditive(WND_STAGE_SELECT);
            return;
        }
        loadEventScript();
        CreateResourceWnd();
        createMonstersAndTraps();
        CreateFloor(isUpdate);
        mPorts.Scenes.LoadSceneAdditive(MAINMENU_CREATION);
        EventEngine?.CheckEventTrigger(EventTrigger.SCP_START_CREATION, 0);
    }

    public void startBattleMode(bool isUpdate)
    {
        BattleEndHash = null;
        Speed = mUserData.DefaultSpeed;
        loadEventScript();
        mGameMode = MODE_BATTLE;
        mStageEngine.onStartScene(mScene, isUpdate);
        createMonstersAndTraps();
        CreateFloor(isUpdate);
        CreateResourceWnd();
        mPorts.Scenes.LoadSceneAdditive(MAINMENU_BATTLE);
        EventEngine?.CheckEventTrigger(EventTrigger.SCP_START_BATTLE, 0);
        if (Stage is { } stage) BattleStartHash = Battle.StateHash.Of(stage);
    }

    /// <summary>The stage's story script (story and extra stages only) and the three tutorial scripts.</summary>
    public void loadEventScript()
    {
        var systems = mPorts.Systems;
        bool debug = DebugLogger.IS_DBUG_EVENT_ON;
        string? stageFile = StageEventFile(mUserData.CurrentStageType, mUserData.CurrentStage, mUserData.CurrentWave);
        if (stageFile != null) EventEngine = systems.CreateEventEngine(EventType.STAGE, stageFile, debug);
        UnitTutorial = systems.CreateEventEngine(EventType.UNIT_TUT, "Data/events_unit_tutorial", debug);
        TrapTutorial = systems.CreateEventEngine(EventType.TRAP_TUT, "Data/events_trap_tutorial", debug);
        Tutorial = systems.CreateEventEngine(EventType.TUTORIAL, "Data/events_tutorial", debug);
    }

    /// <summary>The event file of a stage's wave, or null for a stage type without one.</summary>
    public static string? StageEventFile(int stageType, int stage, int wave) => stageType switch
    {
        0 => "Data/events_" + (stage + 1) + "_" + (wave + 1),
        1 => "Data/events_ex" + (stage + 1) + "_" + (wave + 1),
        _ => null,
    };

    public void CreateFloor(bool isUpdate) => mPorts.Presenter.CreateFloor(isUpdate);

    public void createMonstersAndTraps() => mPorts.Presenter.CreateMonstersAndTraps();

    /// <summary>The resource bar (souls, coins, mana).</summary>
    public void CreateResourceWnd() => mPorts.Scenes.LoadSceneAdditive(WND_RESOURCE);

    public void CheckNewUnit() => IsNewUnit = mUserData.HasNewUnitInSlots();

    public void CheckNewTrap() => IsNewTrap = mUserData.HasNewTrapInSlots();

    /// <summary>Stores the game mode and lets the dungeon store itself into a slot's snapshot.</summary>
    public void save(Dungeon.DungeonSaveDataPack pack)
    {
        pack.mGameMode = mGameMode;
        Stage?.getDungeon().save(pack);
    }

    /// <summary>
    /// A slot was loaded: the game mode it was saved in comes back, the dungeon is restored, and the
    /// unit and trap lists start again from the top.
    /// </summary>
    public void load(Dungeon.DungeonSaveDataPack pack)
    {
        mGameMode = pack.mGameMode;
        if (Stage is { } stage) stage.getDungeon().load(pack, stage);
        UnitSelectScrollPos = 0f;
        TrapSelectScrollPos = 0f;
    }

    /// <summary>Saves the progress into a chosen slot (the save screen).</summary>
    public void onSaveGame(int slot)
    {
        CurrentSaveSlot = slot;
        mUserData.saveGame(slot);
    }

    public void onLoadGame() { }
}
