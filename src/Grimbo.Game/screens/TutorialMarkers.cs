using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Screens;

/// <summary>
/// A screen that can point the tutorial's marker at something that is no button of its own (the mana
/// gauge): the top centre of what it shows for <paramref name="target"/>, in view units.
/// </summary>
public interface IMarkerAnchors
{
    bool TryGetMarkerAnchor(int target, out Vector2 topCentre);
}

/// <summary>
/// The tutorial's two markers, as the model's pointers say (<see cref="GrimboMain.CellMarker"/>,
/// <see cref="GrimboMain.ButtonMarker"/>): a bouncing arrow over the marked cell, which scrolls with the
/// dungeon, and one over the marked button, above every window (so it shows while the message window
/// explains it). They last while the model keeps its pointers, with or without the message window, and
/// go when the player has done what they point at.
/// </summary>
public sealed class TutorialMarkers(ScreenContext ctx) : Component
{
    /// <summary>Above the pop-ups' own orders.</summary>
    const int ORDER = 900;

    SceneObject? mCellHolder, mButtonHolder;

    /// <summary>The markers of the running game (one per session, on the screens' persistent object).</summary>
    public static TutorialMarkers? Current { get; private set; }

    /// <summary>How much higher the cell arrow stands over a unit, in view units (a figure stands up to 40 high).</summary>
    const float UNIT_LIFT = 24f;

    protected override void Awake() => Current = this;
    (int X, int Y)? mCell;

    /// <summary>The view point (top centre) the button marker stands on, or none while it is hidden.</summary>
    public Vector2? ButtonAnchor { get; private set; }

    /// <summary>The cell the cell marker stands on, or none.</summary>
    public (int X, int Y)? Cell => mCellHolder is { IsDestroyed: false } ? mCell : null;

    /// <summary>The view point the cell marker points at (where the cell is drawn), or none.</summary>
    public Vector2? CellPoint
    {
        get
        {
            if (mCellHolder is not { IsDestroyed: false } h) return null;
            h.GetWorldTransform(out var pos, out _, out _);
            return new Vector2(pos.X + 144f, 244f - pos.Y);
        }
    }

    /// <summary>
    /// The button id of a marker target: the ids the screens give their buttons. A list entry is named
    /// by its slot, found from the kind it holds (<paramref name="slotOf"/>: kind → slot, or −1).
    /// </summary>
    public static string? ButtonId(int target, Func<bool, int, int>? slotOf = null) => target switch
    {
        MarkerTarget.DIG => "menu.dig",
        MarkerTarget.WALL => "menu.wall",
        MarkerTarget.SUMMON => "menu.summon",
        MarkerTarget.TRAP => "menu.trap",
        MarkerTarget.TREASURE => "menu.treasure",
        MarkerTarget.OPEN => "menu.gate",
        MarkerTarget.STAGE_INFO => "menu.stageinfo",
        MarkerTarget.SYSTEM => "resource.system",
        >= MarkerTarget.SPEED_1 and <= MarkerTarget.PAUSE => "resource.speed." + (target - MarkerTarget.BAR),
        MarkerTarget.LOTTERY_ONE => "gacha.draw1",
        MarkerTarget.LOTTERY_TEN => "gacha.draw10",
        >= MarkerTarget.POWER and < MarkerTarget.BAR => "power." + (target - MarkerTarget.POWER),
        >= MarkerTarget.LIST_MONSTER and < MarkerTarget.LIST_TRAP => ListEntry(false, target - MarkerTarget.LIST_MONSTER, slotOf),
        >= MarkerTarget.LIST_TRAP and < 600 => ListEntry(true, target - MarkerTarget.LIST_TRAP, slotOf),
        _ => null,
    };

    static string? ListEntry(bool trap, int kind, Func<bool, int, int>? slotOf)
    {
        int slot = slotOf?.Invoke(trap, kind) ?? -1;
        return slot < 0 ? null : (trap ? "unitlist.trap." : "unitlist.monster.") + slot;
    }

    /// <summary>The dungeon's list slot that holds a kind, or −1.</summary>
    int SlotOf(bool trap, int kind)
    {
        var d = ctx.Stage?.getDungeon();
        if (d == null) return -1;
        int n = trap ? d.NumOfTrapSlot : d.NumOfUnitSlot;
        for (int s = 0; s < n; s++)
            if ((trap ? d.getTrapSlot(s) : d.getUnitSlot(s))?.getUnitID() == kind) return s;
        return -1;
    }

    protected override void Update(float dt)
    {
        var main = ctx.Main;
        FollowCell(main?.CellMarker);
        FollowButton(main == null ? MarkerTarget.NONE : main.ButtonMarker);
    }

    void FollowCell((int X, int Y)? cell)
    {
        // The dungeon's root is rebuilt at every scene start and takes the marker with it.
        if (mCellHolder != null && (mCellHolder.IsDestroyed || cell != mCell))
        {
            if (!mCellHolder.IsDestroyed) mCellHolder.Destroy();
            mCellHolder = null;
        }
        mCell = cell;
        if (cell is not { } c || mCellHolder != null) return;
        var root = UiContext.Roots?.RootObj_DoUpdate;
        if (root == null) return;
        mCellHolder = World.CreateObject("TutorialMarker.Cell", root);
        // Walls stand 16 units up, over the lower half of the cell above them, and take its taps there.
        // The arrow points at what shows of the cell: a wall as it is drawn, and a floor under a wall's
        // top only at its upper half (a tap under the arrow reaches the marked cell, not its neighbour).
        var d = ctx.Stage?.getDungeon();
        var map = d?.Map;
        float py = c.Y * 32f + (map == null ? 16f : map.isWall(c.X, c.Y) ? 0f : map.isWall(c.X, c.Y + 1) ? 8f : 16f);
        // Over one of ours (the lord to move, a monster to wake) the arrow stands above its head, not on its face.
        if (d != null && HasUnitAt(d, c.X, c.Y)) py -= UNIT_LIFT;
        float px = c.X * 32f + 16f;
        mCellHolder.LocalPosition = WorldView.Vec3Pos(px, py, GrimboMain.GetZ(py, 20f));
        AnimationObj.CreateAnim_GameObj(AnimationObj.ANIMOBJ.MARKER, mCellHolder, Vector3.Zero);
    }

    // A loop, not a lambda: a lambda over the cell would make its closure on every frame's call.
    static bool HasUnitAt(Model.Dungeon.Dungeon d, int x, int y)
    {
        for (int i = 0, n = d.getNumOfPlayerUnits(); i < n; i++)
            if (d.getPlayerUnit(i) is { } u && u.getIsActive() && u.getMapX() == x && u.getMapY() == y) return true;
        return false;
    }

    void FollowButton(int target)
    {
        Vector2? at = target == MarkerTarget.NONE ? null : Anchor(target);
        ButtonAnchor = at;
        if (at is not { } p)
        {
            if (mButtonHolder is { IsDestroyed: false }) mButtonHolder.SetActive(false);
            return;
        }
        if (mButtonHolder == null || mButtonHolder.IsDestroyed)
        {
            mButtonHolder = World.CreateObject("TutorialMarker.Button", Object);
            AnimationObj.CreateAnim_WndObj(AnimationObj.ANIMOBJ.MARKER, mButtonHolder, Vector3.Zero, UiTemplates.LAYER_POPUP, ORDER, null);
        }
        mButtonHolder.SetActive(true);
        // The arrow's tip stands on the top edge of the button.
        mButtonHolder.LocalPosition = new Vector3(p.X - 144f, 244f - p.Y, -95f);
    }

    /// <summary>Where the marked target is on screen: the top centre of its button in the top-most window that shows it.</summary>
    Vector2? Anchor(int target)
    {
        string? id = ButtonId(target, SlotOf);
        var open = ctx.Open;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (w.Object.IsDestroyed || w.IsClosing || !w.Object.ActiveInHierarchy) continue;
            if (w is IMarkerAnchors anchors && anchors.TryGetMarkerAnchor(target, out var a)) return a;
            if (id == null) continue;
            foreach (var b in w.Buttons)
            {
                if (b.MenuId != id || !ScreenWindow.IsShown(b)) continue;
                var c = b.ViewCentre;
                return new Vector2(c.X, c.Y - b.Height * b.Object.LocalScale.Y / 2f);
            }
        }
        // An entry of the summon or trap list while that list is shut: the arrow shows the command that
        // opens it, and moves onto the entry once the list is up.
        int opener = target switch
        {
            >= MarkerTarget.LIST_MONSTER and < MarkerTarget.LIST_TRAP => MarkerTarget.SUMMON,
            >= MarkerTarget.LIST_TRAP and < 600 => MarkerTarget.TRAP,
            _ => MarkerTarget.NONE,
        };
        return opener == MarkerTarget.NONE ? null : Anchor(opener);
    }
}
