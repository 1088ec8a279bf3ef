using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>
/// A simple, honest builder for headless runs. It works only through the player's commands: it digs the
/// cheapest way from each gate to the lord, places the dearest monster it can afford on the way, nearest
/// the lord first, sets the traps it can afford at the narrow cells from the gate side first, and opens the gate.
/// Locked buttons, the capacity and the purse limit it like any player.
/// </summary>
public sealed class SimBot(GrimboMain main, StageEngine eng)
{
    const int W = DungeonMap.DUNGEON_WIDTH;
    const int H = DungeonMap.DUNGEON_HEIGHT;
    const int FAR = int.MaxValue;

    /// <summary>Commands that did something, for the run's record.</summary>
    public int Digs { get; private set; }
    public int Monsters { get; private set; }
    public int Traps { get; private set; }

    /// <summary>Builds the dungeon in the creation mode.</summary>
    public void Build()
    {
        var d = eng.getDungeon();
        var lord = d.getGrimbo();
        if (lord == null) return;
        var paths = new List<List<(int X, int Y)>>();
        for (int gate = 0; gate < DungeonMap.GATE_MAX; gate++)
        {
            var p = CheapestPath(d.Map, gate, lord.getHomeX(), lord.getHomeY());
            if (p != null) paths.Add(p);
        }
        Dig(paths);
        var cells = new List<(int X, int Y)>();
        foreach (var p in paths)
            foreach (var c in p)
                if (!cells.Contains(c)) cells.Add(c);

        // Monsters guard the lord: the cells of the ways, nearest the lord (the end of each way) first.
        var guard = new List<(int X, int Y)>();
        for (int k = 0; ; k++)
        {
            bool any = false;
            foreach (var p in paths)
            {
                if (k >= p.Count) continue;
                any = true;
                var c = p[p.Count - 1 - k];
                if (!guard.Contains(c)) guard.Add(c);
            }
            if (!any) break;
        }
        // Traps first where the way is one cell wide, from the gate side; the monsters take what is left.
        var narrow = new List<(int X, int Y)>();
        foreach (var c in cells)
            if (OpenNeighbours(d.Map, c.X, c.Y) <= 2) narrow.Add(c);
        Traps = Place(true, narrow);
        Monsters = Place(false, guard);
    }

    /// <summary>Opens the gate; false when the game refused (the lord cut off, missions open).</summary>
    public bool OpenGate()
    {
        var r = main.pressMenuButton(MAINMENU.MENU_OPEN);
        if (r.Event == CommandEvent.GateWindow)
        {
            main.confirmGate(true);
            return true;
        }
        if (r.Outcome == CommandOutcome.Confirm) main.acceptConfirm(r.Kind);
        return false;
    }

    void Dig(List<List<(int X, int Y)>> paths)
    {
        var map = eng.getDungeon().Map;
        bool needed = false;
        foreach (var p in paths)
            foreach (var (x, y) in p)
                if (map.getMap(x, y) == DungeonMap.MAP_WALL) needed = true;
        if (!needed || !main.pressMenuButton(MAINMENU.MENU_DIG).IsDone) return;
        foreach (var p in paths)
            foreach (var (x, y) in p)
                if (map.getMap(x, y) == DungeonMap.MAP_WALL && main.onTouchCell(x, y, y * DungeonMap.CHIPSIZE).Event == CommandEvent.Dug)
                    Digs++;
        main.pressMenuButton(MAINMENU.MENU_DIG);
    }

    int Place(bool isTrap, List<(int X, int Y)> cells)
    {
        int command = isTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON;
        if (!main.pressMenuButton(command).IsDone) return 0;
        var d = eng.getDungeon();
        int placed = 0, next = 0;
        while (next < cells.Count)
        {
            int slot = DearestAffordable(isTrap);
            if (slot < 0 || !main.chooseSlot(isTrap, slot).IsDone) break;
            bool done = false;
            while (next < cells.Count && !done)
            {
                var (x, y) = cells[next++];
                if (!d.isSettable(x, y)) continue;
                done = main.onTouchCell(x, y, y * DungeonMap.CHIPSIZE).Event == CommandEvent.Placed;
            }
            if (!done) break;
            placed++;
        }
        main.setMenu(MAINMENU.MENU_NONE, 0);
        return placed;
    }

    int DearestAffordable(bool isTrap)
    {
        var d = eng.getDungeon();
        int n = isTrap ? d.NumOfTrapSlot : d.NumOfUnitSlot;
        int best = -1, cost = -1;
        for (int s = 0; s < n; s++)
        {
            var u = isTrap ? d.getTrapSlot(s) : d.getUnitSlot(s);
            if (u == null || !main.isPossibleToPaySummonCost(u)) continue;
            if (u.getCost() > cost)
            {
                best = s;
                cost = u.getCost();
            }
        }
        return best;
    }

    static int OpenNeighbours(DungeonMap map, int x, int y)
    {
        int n = 0;
        if (map.isWalkable(x + 1, y, false)) n++;
        if (map.isWalkable(x - 1, y, false)) n++;
        if (map.isWalkable(x, y + 1, false)) n++;
        if (map.isWalkable(x, y - 1, false)) n++;
        return n;
    }

    /// <summary>
    /// The way from a gate to the lord that digs the fewest cells (corridor costs nothing, a diggable wall 1),
    /// from the gate to the lord, or none when the gate is missing or no way can be dug.
    /// </summary>
    static List<(int X, int Y)>? CheapestPath(DungeonMap map, int gate, int tx, int ty)
    {
        int ex = map.getEntranceX(gate), ey = map.getEntranceY(gate);
        if (ex == -1) return null;
        var cost = new int[W * H];
        var from = new int[W * H];
        Array.Fill(cost, FAR);
        var deque = new LinkedList<int>();
        cost[ey * W + ex] = 0;
        from[ey * W + ex] = -1;
        deque.AddFirst(ey * W + ex);
        ReadOnlySpan<(int, int)> dirs = [(0, 1), (1, 0), (-1, 0), (0, -1)];
        while (deque.Count > 0)
        {
            int c = deque.First!.Value;
            deque.RemoveFirst();
            int cx = c % W, cy = c / W;
            if (cx == tx && cy == ty) break;
            foreach (var (dx, dy) in dirs)
            {
                int nx = cx + dx, ny = cy + dy;
                if (nx < 0 || ny < 0 || nx >= W || ny >= H) continue;
                int step;
                if (map.isWalkable(nx, ny, false)) step = 0;
                else if (map.isPossibleToDig(nx, ny)) step = 1;
                else continue;
                int n = ny * W + nx;
                if (cost[c] + step >= cost[n]) continue;
                cost[n] = cost[c] + step;
                from[n] = c;
                if (step == 0) deque.AddFirst(n);
                else deque.AddLast(n);
            }
        }
        int t = ty * W + tx;
        if (cost[t] == FAR) return null;
        var path = new List<(int X, int Y)>();
        for (int c = t; c != -1; c = from[c]) path.Add((c % W, c / W));
        path.Reverse();
        return path;
    }
}
