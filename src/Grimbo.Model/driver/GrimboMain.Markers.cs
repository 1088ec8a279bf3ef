using Grimbo.Model.Meta;

namespace Grimbo.Model.Driver;

// The tutorial's pointers: which button or cell the scripts ask the player to tap, for the screens
// to mark, and the player's commands putting a pointer away once it has done its work.
public sealed partial class GrimboMain
{
    static readonly EventScriptEngine.eEventType[] sMarkerOrder =
    [
        EventScriptEngine.eEventType.TUTORIAL,
        EventScriptEngine.eEventType.UNIT_TUT,
        EventScriptEngine.eEventType.TRAP_TUT,
        EventScriptEngine.eEventType.STAGE,
    ];

    /// <summary>The screen button a tutorial points at (<see cref="MarkerTarget"/>), or <see cref="MarkerTarget.NONE"/>.</summary>
    public int ButtonMarker
    {
        get
        {
            foreach (var t in sMarkerOrder)
                if (GetEventEngine(t) is { MarkerBtn: >= 0 } e) return e.MarkerBtn;
            return MarkerTarget.NONE;
        }
    }

    /// <summary>The cell a tutorial points at, or none.</summary>
    public (int X, int Y)? CellMarker
    {
        get
        {
            foreach (var t in sMarkerOrder)
                if (GetEventEngine(t) is { PointX: >= 0, PointY: >= 0 } e) return (e.PointX, e.PointY);
            return null;
        }
    }

    void MarkerUsed(int target)
    {
        if (target == MarkerTarget.NONE) return;
        foreach (var t in sMarkerOrder) GetEventEngine(t)?.OnButtonUsed(target);
    }

    void MarkedCellUsed()
    {
        foreach (var t in sMarkerOrder) GetEventEngine(t)?.OnCellUsed();
    }

    void MarkedCellPicked(int x, int y)
    {
        foreach (var t in sMarkerOrder) GetEventEngine(t)?.OnCellPicked(x, y);
    }

    /// <summary>The button the command now selected stands for: a monster or trap chosen in a list is its entry.</summary>
    int CommandTarget()
    {
        var d = Dun;
        int kind = -1;
        if (MenuID >= 0 && d != null && MenuType == MAINMENU.MENU_SUMMON) kind = d.getUnitSlot(MenuID)?.getUnitID() ?? -1;
        if (MenuID >= 0 && d != null && MenuType == MAINMENU.MENU_TRAP) kind = d.getTrapSlot(MenuID)?.getUnitID() ?? -1;
        return MarkerTarget.OfCommand(MenuType, MenuID, kind);
    }
}
