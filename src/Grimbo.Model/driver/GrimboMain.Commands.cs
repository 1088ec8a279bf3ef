using Grimbo.Model.AI;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Model.Driver;

/// <summary>How a player command ended.</summary>
public enum CommandOutcome
{
    /// <summary>Not applicable now (wrong command, wrong mode, a list still open): nothing changed and nothing is said.</summary>
    Ignored,
    Done,
    /// <summary>Refused; <see cref="CommandResult.Message"/> says why (shown as a short pop-up).</summary>
    Refused,
    /// <summary>Needs the player's answer in confirmation window <see cref="CommandResult.Kind"/>.</summary>
    Confirm,
}

/// <summary>What a command did, for the sounds and effects of the screens.</summary>
public enum CommandEvent
{
    None,
    Dug,
    Walled,
    Placed,
    Moved,
    Selected,
    Unselected,
    PowerCast,
    GateWindow,
}

/// <summary>The outcome of one player command.</summary>
public readonly record struct CommandResult(CommandOutcome Outcome, string? Message = null, int Kind = 0, CommandEvent Event = CommandEvent.None)
{
    public static readonly CommandResult Ignored = new(CommandOutcome.Ignored);
    public static CommandResult Done(CommandEvent e = CommandEvent.None) => new(CommandOutcome.Done, Event: e);
    public static CommandResult Refused(string message) => new(CommandOutcome.Refused, message);
    public static CommandResult Confirm(int kind) => new(CommandOutcome.Confirm, Kind: kind);
    public bool IsDone => Outcome == CommandOutcome.Done;
}

/// <summary>
/// What the commands show while the player works: the instruction line, the unit list and the unit
/// card. Refusals and confirmations come back in <see cref="CommandResult"/> as well.
/// </summary>
public interface ICommandView
{
    /// <summary>An information message ("InfoMsg") at a game position.</summary>
    void InfoMessage(string text, float gameX, float gameY);

    /// <summary>The information window of a unit ("GUI/WndGroupBase").</summary>
    void OpenUnitInfo(BattleUnit unit);

    /// <summary>A refusal pop-up over cell (x, y), or over the list button when x is −1.</summary>
    void Refusal(string text, int x, int y);

    /// <summary>Confirmation window of a kind for a unit (or none).</summary>
    void OpenConfirm(int kind, BattleUnit? unit);
}

public sealed class NullCommandView : ICommandView
{
    public static readonly NullCommandView Instance = new();
    public void InfoMessage(string text, float gameX, float gameY) { }
    public void OpenUnitInfo(BattleUnit unit) { }
    public void Refusal(string text, int x, int y) { }
    public void OpenConfirm(int kind, BattleUnit? unit) { }
}

/// <summary>The texts of a confirmation window.</summary>
public sealed record ConfirmText(string Text, string? Note, string? CostLabel, int Cost, bool CostInSouls, bool YesNo);

// The player's commands: the main-menu command state, taps, drags and holds on cells and units,
// placing, moving, reviving, removing, lord powers, the gate and the confirmations.
public sealed partial class GrimboMain
{
    public const string MSG_DIG = GameTexts.MSG_DIG;
    public const string MSG_WALL = GameTexts.MSG_WALL;
    public const string MSG_SUMMON = GameTexts.MSG_SUMMON;
    public const string MSG_TRAP = GameTexts.MSG_TRAP;
    public const string MSG_FULL_MONSTER = GameTexts.MSG_FULL_MONSTER;
    public const string MSG_FULL_TRAP = GameTexts.MSG_FULL_TRAP;
    public const string MSG_BOSS = GameTexts.MSG_BOSS;
    public const string MSG_NO_SOUL = GameTexts.MSG_NO_SOUL;
    public const string MSG_NO_COINS = GameTexts.MSG_NO_COINS;
    public const string MSG_CANNOT_DIG = GameTexts.MSG_CANNOT_DIG;
    public const string MSG_CANNOT_WALL = GameTexts.MSG_CANNOT_WALL;
    public const string MSG_NEAR_ENTRANCE = GameTexts.MSG_NEAR_ENTRANCE;
    public const string MSG_CANNOT_PLACE = GameTexts.MSG_CANNOT_PLACE;
    public const string MSG_LOCKED = GameTexts.MSG_LOCKED;

    public const string WND_UNIT_SELECT = "Wnd_UnitSelect";
    public const string WND_GACHA_MENU = "Wnd_GachaMenu";
    public const string WND_GATE_OPEN = "Wnd_GateOpen";
    public const string WND_SYS_MENU = "Wnd_SysMenu";
    public const string WND_BATTLE_MENU = "Wnd_BattleMenu";

    // Event triggers the commands raise.
    public const int TRIGGER_MENU = 905;
    public const int TRIGGER_MENU_LEFT = 909;
    public const int TRIGGER_UNIT_PLACED = 908;
    public const int TRIGGER_TRAP_PLACED = 913;

    /// <summary>Confirmation kinds.</summary>
    public const int CONFIRM_REVIVE = 2;
    public const int CONFIRM_REMOVE = 4;
    public const int CONFIRM_UNREACHABLE = 5;
    public const int CONFIRM_TITLE = 6;
    public const int CONFIRM_STAGESELECT = 7;
    public const int CONFIRM_RETRY = 8;
    public const int CONFIRM_CREATION = 9;
    public const int CONFIRM_MISSIONS = 10;

    /// <summary>Game positions of the instruction lines.</summary>
    const float INFO_Y = 408f;
    const float INFO_Y_LIST = 336f;

    public ICommandView CommandView { get; set; } = NullCommandView.Instance;

    /// <summary>A mission of the devil is active (the placing tutorials then wait). By default the progress's mission engine answers.</summary>
    public Func<bool> IsMissionActive
    {
        get => mIsMissionActive ?? (() => Missions?.IsMissionActive() == true);
        set => mIsMissionActive = value;
    }

    Func<bool>? mIsMissionActive;
    Func<bool>? mCanOpenGateMission;

    /// <summary>Every active mission is done, so the gate may open. By default the progress's mission engine answers.</summary>
    public Func<bool> CanOpenGate_Mission
    {
        get => mCanOpenGateMission ?? (() => Missions?.CanOpenGate_Mission() != false);
        set => mCanOpenGateMission = value;
    }

    /// <summary>The selected unit as a unit in play.</summary>
    public BattleUnit? Selected => SelectedUnit as BattleUnit;

    /// <summary>A finger is holding a unit (press and hold).</summary>
    public bool IsHoldingUnit { get; private set; }

    StageEngine? Stage => mStageEngine as StageEngine;
    Dungeon.Dungeon? Dun => Stage?.getDungeon();
    UserData? Progress => Stage?.UserData;

    static bool IsList(int type, int id) => (type == MAINMENU.MENU_SUMMON || type == MAINMENU.MENU_TRAP) && id == -1;

    void Flag(BattleUnit? u, bool zone, int rng)
    {
        var d = Dun;
        if (d == null || u == null) return;
        d.Map.setFlg_updateMap(d, u.getMapX(), u.getMapY(), zone, rng);
    }

    void Flag(int x, int y, bool zone, int rng)
    {
        var d = Dun;
        d?.Map.setFlg_updateMap(d, x, y, zone, rng);
    }

    void Mission(int type) => Progress?.AchieveMission(type);

    // ---- the command state -------------------------------------------------------------------

    /// <summary>Switches the main-menu command (<see cref="MAINMENU.MENU_BACK"/> restores the previous one).</summary>
    public void setMenu(int type, int id)
    {
        // Digging and walling change the terrain the AI looks across.
        if (MenuType == MAINMENU.MENU_DIG || MenuType == MAINMENU.MENU_WALL) Stage?.RebuildSightWeightMaps();

        int old = MenuType;
        if (type == MAINMENU.MENU_BACK)
        {
            MenuType = OldMenuType;
            MenuID = OldMenuID;
            mPorts.Presenter.CloseInfoMsg();
        }
        else
        {
            if (type != MenuType)
            {
                OldMenuType = MenuType;
                OldMenuID = MenuID;
            }
            MenuType = type;
            MenuID = id;
        }

        if (MenuType != MAINMENU.MENU_UNITSELECT) unselectUnit();
        var sel = Selected;
        if (MenuType == MAINMENU.MENU_UNITSELECT && sel != null && sel.getUnitType() == Unit.MONSTER && sel.getUnitID() == 4)
            Mission(21);
        // A marked button or unit has done its work before the scripts hear of the change.
        MarkerUsed(CommandTarget());
        if (MenuType == MAINMENU.MENU_UNITSELECT && sel != null) MarkedCellPicked(sel.getHomeX(), sel.getHomeY());

        EventEngine?.CheckEventTrigger(TRIGGER_MENU, 0);
        EventEngine?.CheckEventTrigger(TRIGGER_MENU_LEFT, old);

        var stage = Stage;
        var d = Dun;
        switch (MenuType)
        {
            case MAINMENU.MENU_DIG:
                Mission(0);
                CommandView.InfoMessage(MSG_DIG, 0f, INFO_Y);
                break;
            case MAINMENU.MENU_WALL:
                Mission(2);
                CommandView.InfoMessage(MSG_WALL, 0f, INFO_Y);
                break;
            case MAINMENU.MENU_SUMMON when MenuID == -1:
                Mission(4);
                CommandView.InfoMessage(MSG_SUMMON, 0f, INFO_Y_LIST);
                mPorts.Scenes.LoadSceneAdditive(WND_UNIT_SELECT);
                break;
            case MAINMENU.MENU_SUMMON:
            {
                if (stage == null || d == null) break;
                var dummy = d.createMonster(MenuID, stage);
                if (dummy == null) break;
                stage.View.UnitAdded(dummy, false);
                SelectedUnit = dummy;
                Progress?.SetOff_IsNewMonster(dummy.getUnitID());
                CheckNewUnit();
                CommandView.OpenUnitInfo(dummy);
                break;
            }
            case MAINMENU.MENU_TRAP when MenuID == -1:
                Mission(6);
                CommandView.InfoMessage(MSG_TRAP, 0f, INFO_Y_LIST);
                mPorts.Scenes.LoadSceneAdditive(WND_UNIT_SELECT);
                break;
            case MAINMENU.MENU_TRAP:
            {
                if (stage == null || d == null) break;
                d.cancelSummon();
                var dummy = d.createTrap(MenuID, stage);
                if (dummy == null) break;
                stage.View.UnitAdded(dummy, false);
                SelectedUnit = dummy;
                Progress?.SetOff_IsNewTrap(dummy.getUnitID());
                CheckNewTrap();
                CommandView.OpenUnitInfo(dummy);
                break;
            }
            case MAINMENU.MENU_TREASURE:
                Mission(15);
                mPorts.Presenter.CloseInfoMsg();
                mPorts.Scenes.LoadSceneAdditive(WND_GACHA_MENU);
                break;
            case MAINMENU.MENU_OPEN:
                Mission(10);
                Mission(16);
                mPorts.Presenter.CloseInfoMsg();
                break;
            case MAINMENU.MENU_NONE:
                mPorts.Presenter.CloseInfoMsg();
                break;
            case MAINMENU.MENU_GRIMBOPOWER:
                if (MenuID == GrimboPower.POWER_THUNDER) Mission(12);
                break;
            case MAINMENU.MENU_BATTLE:
                mPorts.Presenter.CloseInfoMsg();
                mUserData.AutoSave(SaveMode.MODE_AUTO, 30);
                nextScene(SCENE_BATTLE);
                break;
        }
    }

    /// <summary>The previous command becomes current again, with no further work.</summary>
    public void setMenuBack()
    {
        MenuType = OldMenuType;
        MenuID = OldMenuID;
    }

    /// <summary>Selects a unit (or none): its surroundings are redrawn to show its reach.</summary>
    public void selectUnit(BattleUnit? u)
    {
        var old = Selected;
        if (old != null) Flag(old, false, 6);
        SelectedUnit = u;
        if (u == null) return;
        // The card shows the unit's reach and sight on the map.
        (u.getAIEngine() as AIEngine)?.createDisplayMaps();
        Flag(u, false, 6);
    }

    /// <summary>Ends the selection; in the creation mode a preview is dropped and an unfinished move undone.</summary>
    public void unselectUnit()
    {
        if (mGameMode == MODE_CREATION)
        {
            Dun?.cancelSummon();
            Selected?.canselMove();
        }
        IsHoldingUnit = false;
        selectUnit(null);
    }

    /// <summary>A placement costs nothing the dungeon cannot pay: room left, no second boss, enough souls (monsters) or coins (traps).</summary>
    public bool isPossibleToPaySummonCost(BattleUnit unit)
    {
        var d = Dun;
        if (d == null || !d.IsAbleToSummon() || d.BossCheck(unit)) return false;
        return unit.getUnitType() switch
        {
            Unit.MONSTER => d.Soul >= unit.getCost(),
            Unit.TRAP => d.Coins >= unit.getCost(),
            _ => false,
        };
    }

    // ---- the unit list and the main menu -----------------------------------------------------

    /// <summary>The player picks slot <paramref name="slot"/> in the monster (or trap) list.</summary>
    public CommandResult chooseSlot(bool isTrap, int slot)
    {
        var d = Dun;
        if (d == null) return CommandResult.Ignored;
        var unit = isTrap ? d.getTrapSlot(slot) : d.getUnitSlot(slot);
        if (unit == null) return CommandResult.Ignored;
        CommandResult r;
        if (!d.IsAbleToSummon()) r = CommandResult.Refused(isTrap ? MSG_FULL_TRAP : MSG_FULL_MONSTER);
        else if (d.BossCheck(unit)) r = CommandResult.Refused(MSG_BOSS);
        else if (isPossibleToPaySummonCost(unit))
        {
            setMenu(isTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON, slot);
            return CommandResult.Done();
        }
        else r = CommandResult.Refused(isTrap ? MSG_NO_COINS : MSG_NO_SOUL);
        CommandView.Refusal(r.Message!, -1, -1);
        return r;
    }

    /// <summary>The system each main-menu command needs unlocked, or −1 for none.</summary>
    static int SysUnlockOf(int command) => command switch
    {
        MAINMENU.MENU_DIG => Persist.UserData.SYS_UNLOCK_DIG,
        MAINMENU.MENU_WALL => Persist.UserData.SYS_UNLOCK_WALL,
        MAINMENU.MENU_SUMMON => Persist.UserData.SYS_UNLOCK_SUMMON,
        MAINMENU.MENU_TRAP => Persist.UserData.SYS_UNLOCK_TRAP,
        MAINMENU.MENU_TREASURE => Persist.UserData.SYS_UNLOCK_TREASURE,
        _ => -1,
    };

    /// <summary>The button of a main-menu command can be pressed (its system is unlocked).</summary>
    public bool IsMenuButtonEnabled(int command)
    {
        int sys = SysUnlockOf(command);
        return sys < 0 || Progress?.IsUnlockSys(sys) == true;
    }

    /// <summary>A main-menu button: its command, or none when it is the current one; the gate checks the way to the lord.</summary>
    public CommandResult pressMenuButton(int command)
    {
        if (!IsMenuButtonEnabled(command)) return CommandResult.Ignored;
        if (command == MAINMENU.MENU_OPEN) return pressGate();
        if (command == MenuType)
        {
            setMenu(MAINMENU.MENU_NONE, -1);
            return CommandResult.Done();
        }
        setMenu(command, -1);
        return CommandResult.Done();
    }

    /// <summary>The gate button: refused while the lord is cut off or missions are open, else the gate window opens.</summary>
    public CommandResult pressGate()
    {
        if (MenuType == MAINMENU.MENU_OPEN)
        {
            setMenu(MAINMENU.MENU_NONE, -1);
            return CommandResult.Done();
        }
        setMenu(MAINMENU.MENU_OPEN, 0);
        int kind;
        if (Stage?.CanOpenDungeon() != true) kind = CONFIRM_UNREACHABLE;
        else if (CanOpenGate_Mission())
        {
            mPorts.Scenes.LoadSceneAdditive(WND_GATE_OPEN);
            return CommandResult.Done(CommandEvent.GateWindow);
        }
        else kind = CONFIRM_MISSIONS;
        CommandView.OpenConfirm(kind, null);
        return CommandResult.Confirm(kind);
    }

    /// <summary>The gate window's answer: the battle starts, or nothing.</summary>
    public void confirmGate(bool open)
    {
        mPorts.Scenes.UnloadScene(WND_GATE_OPEN);
        setMenu(open ? MAINMENU.MENU_BATTLE : MAINMENU.MENU_NONE, 0);
    }

    /// <summary>A lord-power button: arms the power, or disarms it when it is armed.</summary>
    public CommandResult pressPowerButton(int power)
    {
        if (Progress?.IsUnlockPower(power) != true) return CommandResult.Ignored;
        if (MenuType == MAINMENU.MENU_GRIMBOPOWER && MenuID == power) setMenu(MAINMENU.MENU_NONE, -1);
        else setMenu(MAINMENU.MENU_GRIMBOPOWER, power);
        return CommandResult.Done();
    }

    /// <summary>
    /// The resource window's buttons: 0 the system menu (in battle it pauses and opens the battle menu),
    /// 1 to 3 the game speed, 4 pause and resume.
    /// </summary>
    public void pressResourceButton(int button)
    {
        switch (button)
        {
            case 0:
                if (mGameMode == MODE_BATTLE)
                {
                    SysMenu_PauseON();
                    mPorts.Scenes.LoadSceneAdditive(WND_BATTLE_MENU);
                }
                else
                {
                    mPorts.Scenes.LoadSceneAdditive(WND_SYS_MENU);
                }
                break;
            case 1:
            case 2:
            case 3:
                SetSpeed(button);
                break;
            case 4:
                PauseGame();
                break;
        }
    }

    // ---- cells -------------------------------------------------------------------------------

    /// <summary>
    /// A tap (or, with <paramref name="isDrag"/>, a drag) on cell (x, y). <paramref name="mapY"/> is the
    /// touch height in map units (the touch's game y corrected by the vertical scroll); a tap in the lower
    /// half of a cell whose lower neighbour is wall digs that neighbour. Drags do the action silently.
    /// </summary>
    public CommandResult onTouchCell(int x, int y, float mapY, bool isDrag = false)
    {
        var stage = Stage;
        var d = Dun;
        if (stage == null || d == null) return CommandResult.Ignored;
        if (mGameMode == MODE_BATTLE)
        {
            if (isDrag || MenuType != MAINMENU.MENU_GRIMBOPOWER || MenuID != GrimboPower.POWER_SUMMON_DEATH) return CommandResult.Ignored;
            if (!d.CanPayPowerCost(GrimboPower.POWER_SUMMON_DEATH)) return CommandResult.Ignored;
            useGrimboPower(x, y);
            return CommandResult.Done(CommandEvent.PowerCast);
        }
        if (mGameMode != MODE_CREATION) return CommandResult.Ignored;

        var map = d.Map;
        CommandResult r;
        switch (MenuType)
        {
            case MAINMENU.MENU_DIG:
            {
                int ty = y;
                if (mapY - DungeonMap.CHIPSIZE * y > 16f && map.getMap(x, y + 1) == DungeonMap.MAP_WALL) ty = y + 1;
                if (map.isPossibleToDig(x, ty))
                {
                    MarkedCellUsed();
                    d.onDig(x, ty);
                    map.setFlg_updateMap(d, x, ty, true, 3);
                    return CommandResult.Done(CommandEvent.Dug);
                }
                r = CommandResult.Refused(MSG_CANNOT_DIG);
                break;
            }
            case MAINMENU.MENU_WALL:
                if (map.isPossibleToCreateWall(x, y))
                {
                    MarkedCellUsed();
                    map.createWall(x, y);
                    map.setFlg_updateMap(d, x, y, true, 3);
                    return CommandResult.Done(CommandEvent.Walled);
                }
                r = CommandResult.Refused(MSG_CANNOT_WALL);
                break;
            case MAINMENU.MENU_SUMMON when MenuID >= 0:
            case MAINMENU.MENU_TRAP when MenuID >= 0:
            {
                if (isDrag) return CommandResult.Ignored;
                var dummy = d.DummyUnit;
                if (d.isSettable(x, y))
                {
                    if (dummy == null) return CommandResult.Ignored;
                    int have = MenuType == MAINMENU.MENU_SUMMON ? d.Soul : d.Coins;
                    // The price may have risen above the purse since the slot was chosen.
                    if (have < dummy.getCost()) return CommandResult.Ignored;
                    MarkedCellUsed();
                    d.setDummyUnitPos(x, y, stage);
                    summon();
                    return CommandResult.Done(CommandEvent.Placed);
                }
                r = CommandResult.Refused(PlacementRefusal(map, x, y));
                break;
            }
            case MAINMENU.MENU_UNITSELECT:
            {
                var u = Selected;
                if (u == null || !u.mIsAlive) return CommandResult.Ignored;
                if (d.isSettable(u, x, y))
                {
                    Flag(u, false, 6);
                    u.setHomePos(x, y);
                    map.setFlg_updateMap(d, x, y, true, 6);
                    if (!isDrag)
                    {
                        MarkedCellUsed();
                        finishMoving();
                    }
                    return CommandResult.Done(CommandEvent.Moved);
                }
                r = CommandResult.Refused(PlacementRefusal(map, x, y));
                break;
            }
            default:
                return CommandResult.Ignored;
        }
        if (isDrag) return CommandResult.Ignored;
        CommandView.Refusal(r.Message!, x, y);
        return r;
    }

    static string PlacementRefusal(DungeonMap map, int x, int y) =>
        map.getMap(x, y) == DungeonMap.MAP_ROAD && map.getSubMap(x, y) == DungeonMap.MAP_SUB_ENTRANCE ? MSG_NEAR_ENTRANCE : MSG_CANNOT_PLACE;

    // ---- units -------------------------------------------------------------------------------

    bool IsSelectingCommand() =>
        MenuType is MAINMENU.MENU_NONE or MAINMENU.MENU_UNITSELECT or MAINMENU.MENU_DIG or MAINMENU.MENU_WALL
        || IsList(MenuType, MenuID);

    /// <summary>A tap on a unit: casts an armed power on it in battle, else selects it (or, when selected, lets it go).</summary>
    public CommandResult onTouchUnit(BattleUnit u)
    {
        var stage = Stage;
        var d = Dun;
        if (stage == null || d == null) return CommandResult.Ignored;
        if (mGameMode == MODE_BATTLE)
        {
            if (!u.getIsAlive()) return CommandResult.Ignored;
            if (MenuType == MAINMENU.MENU_GRIMBOPOWER)
            {
                var power = mStageEngineData?.getPower(MenuID);
                if (Speed == 0 || power == null) return CommandResult.Ignored;
                int want = u.getIsPlayerSide() ? GrimboPower.TRG_PL : GrimboPower.TRG_EN;
                if (power.getTarget() != want || !d.CanPayPowerCost(MenuID)) return CommandResult.Ignored;
                useGrimboPower(u);
                return CommandResult.Done(CommandEvent.PowerCast);
            }
            if (u != Selected)
            {
                SelectedUnit = u;
                setMenu(MAINMENU.MENU_UNITSELECT, 0);
                focusToUnit(u);
                CommandView.OpenUnitInfo(u);
                return CommandResult.Done(CommandEvent.Selected);
            }
            selectUnit(null);
            setMenuBack();
            mPorts.Presenter.CloseInfoMsg();
            return CommandResult.Done(CommandEvent.Unselected);
        }
        if (mGameMode != MODE_CREATION || !IsSelectingCommand()) return CommandResult.Ignored;
        if (u != Selected)
        {
            SelectInCreation(u);
            return CommandResult.Done(CommandEvent.Selected);
        }
        selectUnit(null);
        setMenuBack();
        mPorts.Presenter.CloseInfoMsg();
        return CommandResult.Done(CommandEvent.Unselected);
    }

    GameData? mStageEngineData => Stage?.Data;

    void SelectInCreation(BattleUnit u)
    {
        selectUnit(u);
        setMenu(MAINMENU.MENU_UNITSELECT, 0);
        CommandView.OpenUnitInfo(u);
        u.setOldHomePos();
        u.Speech(Unit.UnitSpeech.SPC_SELECT);
    }

    /// <summary>
    /// Press and hold on a unit while nothing is selected: selects it and starts a hold; in the creation
    /// mode dragging then moves it and releasing keeps the last accepted cell.
    /// </summary>
    public CommandResult onHoldUnit(BattleUnit u)
    {
        if (Stage == null || Selected != null || !IsSelectingCommand()) return CommandResult.Ignored;
        if (mGameMode == MODE_CREATION)
        {
            SelectInCreation(u);
        }
        else if (mGameMode == MODE_BATTLE)
        {
            // In battle a held unit keeps fighting where it stands: it is only selected.
            if (!u.getIsAlive()) return CommandResult.Ignored;
            SelectedUnit = u;
            setMenu(MAINMENU.MENU_UNITSELECT, 0);
            CommandView.OpenUnitInfo(u);
            u.Speech(Unit.UnitSpeech.SPC_SELECT);
        }
        else
        {
            return CommandResult.Ignored;
        }
        IsHoldingUnit = true;
        return CommandResult.Done(CommandEvent.Selected);
    }

    /// <summary>The finger is lifted after a hold.</summary>
    public void onHoldRelease()
    {
        if (!IsHoldingUnit) return;
        IsHoldingUnit = false;
        if (MenuType == MAINMENU.MENU_UNITSELECT && mGameMode == MODE_CREATION) finishMoving();
    }

    // ---- placing, moving, reviving, removing -------------------------------------------------

    /// <summary>Places the preview where it stands and pays for it; the list stays open for the next one.</summary>
    public void summon()
    {
        var d = Dun;
        if (d == null) return;
        bool isTrap = MenuType == MAINMENU.MENU_TRAP;
        var u = d.summon();
        if (u != null && Selected != null)
        {
            Flag(u, true, 6);
            int id = u.getUnitID();
            if (u.getUnitType() == Unit.TRAP)
            {
                if (id == 0) Mission(7);
            }
            else
            {
                if (id == 1)
                {
                    Mission(5);
                    Mission(8);
                }
                else if (id == 2) Mission(11);
                else if (id == 5) Mission(18);
            }
        }
        setMenu(isTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON, -1);
        if (u != null && !IsMissionActive())
        {
            if (isTrap) TrapTutorial?.CheckEventTrigger(TRIGGER_TRAP_PLACED, u.getUnitID());
            else UnitTutorial?.CheckEventTrigger(TRIGGER_UNIT_PLACED, u.getUnitID());
        }
    }

    /// <summary>Keeps the new home of the unit being moved.</summary>
    public void finishMoving()
    {
        var u = Selected;
        if (u == null) return;
        int oldX = u.mOldHomeX, oldY = u.mOldHomeY;
        u.setOldHomePos();
        IsHoldingUnit = false;
        unselectUnit();
        setMenu(MAINMENU.MENU_NONE, 0);
        Flag(oldX, oldY, false, 6);
        Flag(u.getHomeX(), u.getHomeY(), true, 6);
        if (u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GRIMBO) Mission(9);
    }

    /// <summary>Undoes the move of the selected unit: back at its previous home.</summary>
    public void canselMove()
    {
        var u = Selected;
        if (u == null) return;
        int dx = u.getMapX(), dy = u.getMapY();
        unselectUnit();
        setMenu(MAINMENU.MENU_NONE, 0);
        Flag(dx, dy, false, 5);
        Flag(u.getHomeX(), u.getHomeY(), true, 5);
    }

    /// <summary>The unit card's revive (repair) button: only a fallen unit, in the creation mode; kind 2 asks, or refuses when the purse is short.</summary>
    public CommandResult requestRevive()
    {
        var u = Selected;
        var d = Dun;
        if (u == null || d == null || mGameMode != MODE_CREATION || u.mIsAlive || u.getIsDummy()) return CommandResult.Ignored;
        CommandView.OpenConfirm(CONFIRM_REVIVE, u);
        return CommandResult.Confirm(CONFIRM_REVIVE);
    }

    /// <summary>The unit card's remove button: every placed unit but the lord, in the creation mode.</summary>
    public CommandResult requestRemove()
    {
        var u = Selected;
        if (u == null || Dun == null || mGameMode != MODE_CREATION || u.getIsDummy() || IsLord(u)) return CommandResult.Ignored;
        CommandView.OpenConfirm(CONFIRM_REMOVE, u);
        return CommandResult.Confirm(CONFIRM_REMOVE);
    }

    static bool IsLord(BattleUnit u) => u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GRIMBO;

    bool CanAffordRevive(BattleUnit u, Dungeon.Dungeon d) =>
        (u.getUnitType() == Unit.MONSTER ? d.Soul : d.Coins) >= u.getReviveCost();

    /// <summary>Revives the selected fallen unit for its revive cost (souls for a monster, coins for a trap).</summary>
    public void revive()
    {
        var u = Selected;
        var d = Dun;
        if (u != null && d != null && !u.mIsAlive && !u.getIsDummy() && CanAffordRevive(u, d))
        {
            d.revive(u);
            Flag(u, true, 6);
        }
        setMenu(MAINMENU.MENU_NONE, -1);
    }

    /// <summary>Removes the selected unit with half its price back; the lord stays.</summary>
    public void deleteUnitOrTrap()
    {
        var u = Selected;
        var d = Dun;
        if (u != null && d != null && !IsLord(u) && !u.getIsDummy()) d.deleteUnitOrTrap(u);
        setMenu(MAINMENU.MENU_NONE, -1);
    }

    /// <summary>The unit card's cancel button: back to the list being placed from, or to the previous command.</summary>
    public void cancelUnitInfo()
    {
        switch (MenuType)
        {
            case MAINMENU.MENU_SUMMON:
                setMenu(MAINMENU.MENU_SUMMON, -1);
                break;
            case MAINMENU.MENU_TRAP:
                setMenu(MAINMENU.MENU_TRAP, -1);
                break;
            case MAINMENU.MENU_UNITSELECT:
                setMenu(MAINMENU.MENU_BACK, -1);
                break;
        }
    }

    // ---- lord powers -------------------------------------------------------------------------

    /// <summary>The armed power on a unit.</summary>
    public void useGrimboPower(BattleUnit target)
    {
        if (MenuID == GrimboPower.POWER_THUNDER) Mission(13);
        Stage?.useGrimboPower(target, -1, -1, MenuID);
    }

    /// <summary>The armed power on a cell (summon death).</summary>
    public void useGrimboPower(int x, int y)
    {
        if (MenuID == GrimboPower.POWER_THUNDER) Mission(13);
        Stage?.useGrimboPower(null, x, y, MenuID);
    }

    // ---- confirmations -----------------------------------------------------------------------

    /// <summary>The texts of confirmation window <paramref name="kind"/> (for kinds 2 and 4, about <paramref name="unit"/>).</summary>
    public ConfirmText? getConfirmText(int kind, BattleUnit? unit)
    {
        var d = Dun;
        switch (kind)
        {
            case CONFIRM_REVIVE when unit != null && d != null:
            {
                bool monster = unit.getUnitType() == Unit.MONSTER;
                int cost = unit.getReviveCost();
                string label = monster ? GameTexts.LABEL_REVIVE_COST : GameTexts.LABEL_REPAIR_COST;
                if (!CanAffordRevive(unit, d))
                    return new ConfirmText(monster ? GameTexts.MSG_NO_SOUL : GameTexts.MSG_NO_COINS, null, label, cost, monster, false);
                return new ConfirmText(GameTexts.ReviveQuestion(unit.getName(), monster), null, label, cost, monster, true);
            }
            case CONFIRM_REMOVE when unit != null:
                // Half the price comes back in the unit's own currency (souls for monsters, coins for traps).
                return new ConfirmText(GameTexts.RemoveQuestion(unit.getName()), GameTexts.RemoveNote(unit.getUnitType() == Unit.MONSTER), null, 0, false, true);
            case CONFIRM_UNREACHABLE:
                return new ConfirmText(GameTexts.CONFIRM_UNREACHABLE, null, null, 0, false, false);
            case CONFIRM_TITLE:
                return new ConfirmText(GameTexts.CONFIRM_TITLE, null, null, 0, false, true);
            case CONFIRM_STAGESELECT:
                return new ConfirmText(GameTexts.CONFIRM_STAGESELECT, GameTexts.NOTE_STAGESELECT, null, 0, false, true);
            case CONFIRM_RETRY:
                return new ConfirmText(GameTexts.CONFIRM_RETRY, null, null, 0, false, true);
            case CONFIRM_CREATION:
                return new ConfirmText(GameTexts.CONFIRM_CREATION, null, null, 0, false, true);
            case CONFIRM_MISSIONS:
                return new ConfirmText(GameTexts.CONFIRM_MISSIONS, null, null, 0, false, false);
        }
        return null;
    }

    /// <summary>The player accepted confirmation window <paramref name="kind"/>.</summary>
    public void acceptConfirm(int kind)
    {
        switch (kind)
        {
            case CONFIRM_REVIVE:
                revive();
                break;
            case CONFIRM_REMOVE:
                deleteUnitOrTrap();
                break;
            case CONFIRM_UNREACHABLE:
            case CONFIRM_MISSIONS:
                setMenu(MAINMENU.MENU_NONE, 0);
                break;
            case CONFIRM_TITLE:
                nextScene(SCENE_TITLE);
                break;
            case CONFIRM_STAGESELECT:
                nextScene(SCENE_STAGESELECT);
                break;
            case CONFIRM_RETRY:
                Dun?.OnRetry();
                nextScene(SCENE_BATTLE);
                break;
            case CONFIRM_CREATION:
                Dun?.OnRetry();
                nextScene(SCENE_CREATION);
                break;
        }
    }
}
