using System.Numerics;
using Grimbo.Game.Screens;
using Grimbo.Game.View;
using Grimbo.Model.Battle;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Game.App.Autoplay;

/// <summary>
/// The bot's deeds done with the finger on the screens: a main-menu command is its button, a list entry
/// its face in the unit list, a cell the tile drawn there (the map is dragged until it shows), a unit its
/// sprite, yes the pop-up's yes. What came of a deed is read from the game as a player sees it.
/// </summary>
public sealed class TappingHands(Autoplayer player) : IPlayerHands
{
    /// <summary>The sprite list name of each main-menu command's button ("menu." + name).</summary>
    public static string MenuId(int command) => command switch
    {
        MAINMENU.MENU_DIG => "menu.dig",
        MAINMENU.MENU_WALL => "menu.wall",
        MAINMENU.MENU_SUMMON => "menu.summon",
        MAINMENU.MENU_TRAP => "menu.trap",
        MAINMENU.MENU_TREASURE => "menu.treasure",
        MAINMENU.MENU_OPEN => "menu.gate",
        _ => throw new AutoplayFailure($"no button for command {command}"),
    };

    GrimboMain Main => player.Reader.Main;

    /// <summary>Each deed and what came of it go to the log, for whoever follows a run afterwards.</summary>
    static CommandResult Note(string deed, CommandResult r)
    {
        Model.Debug.DebugLogger.SetDebugMessage($"autoplay: {deed} -> {r.Outcome} {r.Event} {r.Message}", Model.Debug.DebugLogger.MSG_INFO);
        return r;
    }
    Dungeon Dun => player.Stage.getDungeon();

    public CommandResult PressMenuButton(int command)
    {
        // A player reads the page the story put up before doing anything else.
        player.ReadEvents();
        int before = Main.MenuType;
        var popups = player.Popups();
        if (!player.TapButton(MenuId(command))) return CommandResult.Ignored;
        return Note($"menu {command}", Outcome(popups, () => Main.MenuType != before || (before == command) ? CommandResult.Done() : CommandResult.Ignored));
    }

    /// <summary>
    /// What a tap led to: the gate window, a question, a refusal, or what <paramref name="otherwise"/> reads.
    /// </summary>
    CommandResult Outcome((MessagePopUp? Refusal, ConfirmPopUp? Confirm) before, Func<CommandResult> otherwise)
    {
        if (player.Reader.IsOpen(ScreenNames.GATE_OPEN)) return CommandResult.Done(CommandEvent.GateWindow);
        var (refusal, confirm) = player.Popups();
        if (confirm != null && confirm != before.Confirm) return CommandResult.Confirm(confirm.Kind);
        if (refusal != null && refusal != before.Refusal) return CommandResult.Refused(refusal.Message);
        return otherwise();
    }

    public CommandResult ChooseSlot(bool isTrap, int slot)
    {
        player.ReadEvents();
        string id = (isTrap ? "unitlist.trap." : "unitlist.monster.") + slot;
        var popups = player.Popups();
        if (!player.ShowListEntry(id)) return CommandResult.Ignored;
        if (!player.TapButton(id)) return CommandResult.Ignored;
        return Note($"slot {slot} of the {(isTrap ? "traps" : "monsters")}", Outcome(popups, () => Main.MenuID == slot ? CommandResult.Done() : CommandResult.Ignored));
    }

    public CommandResult TouchCell(int x, int y)
    {
        player.ReadEvents();
        var d = Dun;
        int map0 = d.Map.getMap(x, y);
        int units0 = d.PlayerUnits.Count, alive0 = d.NumOfUnits;
        var lord = d.getGrimbo();
        var home0 = lord == null ? (-1, -1) : (lord.getHomeX(), lord.getHomeY());
        var popups = player.Popups();
        if (!player.TapCell(x, y)) return Note($"cell ({x}, {y}) out of reach", CommandResult.Ignored);
        return Note($"cell ({x}, {y}) map {map0}->{d.Map.getMap(x, y)}", Outcome(popups, () =>
        {
            int map1 = d.Map.getMap(x, y);
            // A dug cell becomes a corridor; a wall raised on a corridor is a block.
            if (map0 != DungeonMap.MAP_ROAD && map1 == DungeonMap.MAP_ROAD) return CommandResult.Done(CommandEvent.Dug);
            if (map0 == DungeonMap.MAP_ROAD && map1 is DungeonMap.MAP_WALL or DungeonMap.MAP_BLOCK) return CommandResult.Done(CommandEvent.Walled);
            if (d.PlayerUnits.Count > units0 || d.NumOfUnits > alive0) return CommandResult.Done(CommandEvent.Placed);
            if (lord != null && (lord.getHomeX(), lord.getHomeY()) != home0) return CommandResult.Done(CommandEvent.Moved);
            return CommandResult.Ignored;
        }));
    }

    public CommandResult TouchUnit(BattleUnit unit)
    {
        player.ReadEvents();
        var before = Main.Selected;
        var popups = player.Popups();
        player.TapUnit(unit);
        return Note($"unit {unit.getName()}", Outcome(popups, () =>
        {
            var now = Main.Selected;
            if (now == unit && before != unit) return CommandResult.Done(CommandEvent.Selected);
            if (now == null && before != null) return CommandResult.Done(CommandEvent.Unselected);
            return now == unit ? CommandResult.Done() : CommandResult.Ignored;
        }));
    }

    public CommandResult RequestRemove()
    {
        player.ReadEvents();
        var popups = player.Popups();
        if (!player.TapButton("card.remove")) return CommandResult.Ignored;
        return Outcome(popups, () => CommandResult.Ignored);
    }

    public void AcceptConfirm(int kind)
    {
        player.ReadEvents();
        if (player.Reader.Screens.Find<ConfirmPopUp>() is not { } c || c.Kind != kind)
            throw new AutoplayFailure($"the bot meant to say yes to question {kind}, but {(player.Reader.Screens.Find<ConfirmPopUp>() is { } o ? "question " + o.Kind : "no question")} is open");
        player.TapButton(player.Reader.Find("popup.yes") != null ? "popup.yes" : "popup.ok");
        player.WaitGone<ConfirmPopUp>();
    }

    public void LeaveCommand() => player.LeaveCommand();

    public void SwitchCommand(int command)
    {
        player.ReadEvents();
        if (Main.MenuType == command) return;
        player.TapButton(MenuId(command));
    }

    public void CloseUnitList() => player.CloseWindow(ScreenNames.UNIT_SELECT);
    public void CloseGachaMenu() => player.CloseGachaMenu();
    public void CloseGateWindow()
    {
        if (player.Reader.Find("gate.cancel") != null) player.TapButton("gate.cancel");
    }

    public void LookAtStage(Action? readEvents)
    {
        player.ReadEvents();
        if (!player.TapButton("menu.stageinfo")) return;
        player.Settle();
        readEvents?.Invoke();
        player.CloseTopWindowByBack();
    }
}
