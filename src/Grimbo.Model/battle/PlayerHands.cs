using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>
/// What a player does with the creation mode, one deed at a time: the builder chooses, the hands do.
/// Headless the deeds are the commands themselves; the autoplayer's hands tap the screens instead, at
/// the button, list entry or cell a player would touch, and tell what came of it.
/// </summary>
public interface IPlayerHands
{
    /// <summary>A main-menu command button (dig, wall, summon, trap, treasure, gate).</summary>
    CommandResult PressMenuButton(int command);
    /// <summary>An entry of the open unit or trap list.</summary>
    CommandResult ChooseSlot(bool isTrap, int slot);
    /// <summary>A tap on a dungeon cell.</summary>
    CommandResult TouchCell(int x, int y);
    /// <summary>A tap on a placed unit.</summary>
    CommandResult TouchUnit(BattleUnit unit);
    /// <summary>The remove button of the open unit card.</summary>
    CommandResult RequestRemove();
    /// <summary>Yes in the open confirmation.</summary>
    void AcceptConfirm(int kind);
    /// <summary>Backs out of the current command, chosen unit or card.</summary>
    void LeaveCommand();
    /// <summary>Goes straight to another command from the current one.</summary>
    void SwitchCommand(int command);
    void CloseUnitList();
    void CloseGachaMenu();
    void CloseGateWindow();
    /// <summary>Opens the stage information, reads what it tells, and closes it.</summary>
    void LookAtStage(Action? readEvents);
}

/// <summary>The deeds as the player's commands, called at once (the headless players).</summary>
public sealed class DirectHands(GrimboMain main) : IPlayerHands
{
    public CommandResult PressMenuButton(int command) => main.pressMenuButton(command);
    public CommandResult ChooseSlot(bool isTrap, int slot) => main.chooseSlot(isTrap, slot);
    public CommandResult TouchCell(int x, int y) => main.onTouchCell(x, y, y * DungeonMap.CHIPSIZE);
    public CommandResult TouchUnit(BattleUnit unit) => main.onTouchUnit(unit);
    public CommandResult RequestRemove() => main.requestRemove();
    public void AcceptConfirm(int kind) => main.acceptConfirm(kind);
    public void LeaveCommand() => main.setMenu(MAINMENU.MENU_NONE, 0);
    public void SwitchCommand(int command) => main.setMenu(command, -1);
    public void CloseUnitList() => main.Ports.Scenes.UnloadScene(GrimboMain.WND_UNIT_SELECT);
    public void CloseGachaMenu() => main.Ports.Scenes.UnloadScene(GrimboMain.WND_GACHA_MENU);
    public void CloseGateWindow() => main.Ports.Scenes.UnloadScene(GrimboMain.WND_GATE_OPEN);

    public void LookAtStage(Action? readEvents)
    {
        main.OpenStageInfo();
        readEvents?.Invoke();
        main.CloseStageInfo();
    }
}
