using Grimbo.Model.Dungeon;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Game.View;

/// <summary>
/// Where a flat trap (spike, frost plate, poison drain, pendulum) is drawn in its cell. Walls stand 16
/// units up, so a wall below the cell hides the cell's lower half; a 30-unit plate there would show only
/// its top. On such a cell the plate moves up onto the floor that shows:
/// - in a corridor one cell high it then reaches over the foot of the wall above, so it is drawn in front
///   of that wall, just behind the units of its own row (a unit standing on the trap still covers it);
/// - below an open cell it reaches into that cell's floor, behind every unit, unless one of ours stands
///   there (a trap or a monster above keeps its own cell clear, and the lower plate takes the cut).
/// Anywhere else the plate stays centred in its cell behind every unit.
/// </summary>
public static class FloorTrapLayout
{
    /// <summary>Game units the plate moves up over a wall below: its last row ends on the floor that shows.</summary>
    public const float LIFT = 15f;

    /// <summary>Depth of a plate behind every unit and in front of the floors.</summary>
    public const float Z_FLAT = 90000f;

    /// <summary>How far up the plate of a trap in cell (x, y) is drawn.</summary>
    public static float Lift(DungeonState dun, int x, int y)
    {
        var map = dun.Map;
        if (!map.isWall(x, y + 1)) return 0f;
        if (map.isWall(x, y - 1)) return LIFT;
        for (int i = 0, n = dun.getNumOfPlayerUnits(); i < n; i++)
        {
            var o = dun.getPlayerUnit(i);
            if (o != null && o.getIsActive() && o.getMapX() == x && o.getMapY() == y - 1) return 0f;
        }
        return LIFT;
    }

    /// <summary>The plate's depth for a trap in cell (x, y) at game height <paramref name="posY"/>.</summary>
    public static float Depth(DungeonMap map, int x, int y, float posY) =>
        map.isWall(x, y + 1) && map.isWall(x, y - 1) ? TileComposer.GetZ(posY, -1f) : Z_FLAT;
}
