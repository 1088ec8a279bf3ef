using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Meta;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>
/// A simple, honest builder for headless runs. It works only through the player's commands: it digs the
/// cheapest way from each gate to the lord, places the dearest monster it can afford on the way, nearest
/// the lord first, sets the traps it can afford at the narrow cells from the gate side first.
/// Locked buttons, the capacity and the purse limit it like any player, and like any player it does what
/// the devil's missions ask (dig, wall, summon, move the lord, look at the stage...) so that the gate opens.
/// </summary>
public sealed class SimBot(GrimboMain main, StageEngine eng, Action? readEvents = null, IPlayerHands? hands = null)
{
    /// <summary>How the bot's choices reach the game: the commands at once, or a finger on the screens.</summary>
    readonly IPlayerHands mHands = hands ?? new DirectHands(main);

    /// <summary>Rounds of mission work before the bot gives up on a mission it cannot do.</summary>
    const int MISSION_ROUNDS = 40;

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
        foreach (var p in paths)
            foreach (var c in p) mWays.Add(c);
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
        mGuard.AddRange(guard);
        // The devil's lessons come first (they spend some of the purse); then the rest is spent on defence.
        FollowMissions();
        // Traps where the way is one cell wide, from the gate side; the monsters take what is left.
        var narrow = new List<(int X, int Y)>();
        foreach (var c in cells)
            if (OpenNeighbours(d.Map, c.X, c.Y) <= 2) narrow.Add(c);
        Traps += Place(true, narrow);
        Monsters += Place(false, guard);
        // A full dungeon still spends its purse: the cheapest unit makes room for a dearer one.
        Monsters += Upgrade(false);
        Traps += Upgrade(true);
    }

    /// <summary>Rounds of replacing before the bot stops, so a purse that never runs dry cannot loop.</summary>
    const int UPGRADE_ROUNDS = 60;

    /// <summary>
    /// When no room is left, removes the cheapest placed monster (or trap) for half its price and sets the
    /// dearest one the purse pays for on its cell, as long as that is a dearer kind; the number replaced.
    /// </summary>
    int Upgrade(bool isTrap)
    {
        var d = eng.getDungeon();
        int type = isTrap ? Unit.TRAP : Unit.MONSTER;
        int replaced = 0;
        for (int round = 0; round < UPGRADE_ROUNDS && !d.IsAbleToSummon(); round++)
        {
            BattleUnit? victim = null;
            foreach (var u in d.PlayerUnits)
            {
                if (u.getUnitType() != type || u.IsNeutrality || u.getIsDummy() || !u.mIsAlive) continue;
                if (u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GRIMBO) continue;
                if (victim == null || u.getCost() < victim.getCost()) victim = u;
            }
            if (victim == null) break;
            int purse = (isTrap ? d.Coins : d.Soul) + victim.getCost() / 2;
            int slot = -1, cost = victim.getCost();
            int n = isTrap ? d.NumOfTrapSlot : d.NumOfUnitSlot;
            for (int s = 0; s < n; s++)
            {
                var u = isTrap ? d.getTrapSlot(s) : d.getUnitSlot(s);
                if (u == null || u.getCost() > purse || u.getCost() <= cost) continue;
                if (u.IsBoss && (victim.IsBoss || d.BossCheck(u))) continue;
                slot = s;
                cost = u.getCost();
            }
            if (slot < 0) break;
            int x = victim.getHomeX(), y = victim.getHomeY();
            mHands.LeaveCommand();
            if (mHands.TouchUnit(victim).Event != CommandEvent.Selected) break;
            if (mHands.RequestRemove().Outcome != CommandOutcome.Confirm) break;
            mHands.AcceptConfirm(GrimboMain.CONFIRM_REMOVE);
            bool placed = mHands.PressMenuButton(isTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON).IsDone
                          && mHands.ChooseSlot(isTrap, slot).IsDone
                          && mHands.TouchCell(x, y).Event == CommandEvent.Placed;
            mHands.LeaveCommand();
            if (!placed) break;
            replaced++;
        }
        return replaced;
    }

    // ---- the devil's missions ------------------------------------------------------------------

    MissionEngine? Missions => eng.UserData.MissionEngine as MissionEngine;

    /// <summary>The first active mission not yet done, or none.</summary>
    Mission? OpenMission()
    {
        var me = Missions;
        if (me == null) return null;
        foreach (var m in me.CurrentMission)
            if (!me.IsAchievedMisssion(m)) return m;
        return null;
    }

    /// <summary>Does what the active missions ask, story page by story page, until none is left or one cannot be done.</summary>
    public void FollowMissions()
    {
        for (int round = 0; round < MISSION_ROUNDS; round++)
        {
            readEvents?.Invoke();
            var m = OpenMission();
            if (m == null) return;
            int before = Missions!.getAchievementLevel(m);
            DoMission(m.ID);
            readEvents?.Invoke();
            if (Missions.CurrentMission.Contains(m) && Missions.getAchievementLevel(m) == before) return;
        }
    }

    /// <summary>
    /// The lessons, and what the headless players add to them as a player would: the first lottery draw
    /// the devil asks for, and room in a full dungeon for a unit he asks to place (the simulator and the
    /// battle viewer, which have no player to open the treasure menu or take a unit away).
    /// </summary>
    public void FollowMissionsAndHelp()
    {
        for (int round = 0; round < HELP_ROUNDS; round++)
        {
            FollowMissions();
            var open = OpenMission();
            if (open == null) return;
            switch (open.ID)
            {
                case Mission.MIS_GACHA_1:
                    DrawOnce(main);
                    break;
                case Mission.MIS_SUMMON_SLIME or Mission.MIS_SUMMON_SLIME2 or Mission.MIS_SUMMON_ZOMBIE or Mission.MIS_SUMMON_PUMPKIN or Mission.MIS_SET_SPIKE:
                    if (!MakeRoom(main, eng.getDungeon())) return;
                    break;
                default:
                    return;
            }
            readEvents?.Invoke();
        }
    }

    const int HELP_ROUNDS = 8;

    /// <summary>A full dungeon: its cheapest unit goes, through the unit card's remove button. False when there was room, or nothing to take away.</summary>
    public static bool MakeRoom(GrimboMain m, Dungeon.Dungeon d)
    {
        if (d.IsAbleToSummon()) return false;
        var spare = d.PlayerUnits
            .Where(u => !u.getIsDummy() && !u.IsTemp && !(u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GRIMBO))
            .OrderBy(u => u.getCost()).FirstOrDefault();
        if (spare == null) return false;
        m.setMenu(MAINMENU.MENU_NONE, 0);
        if (m.onTouchUnit(spare).IsDone && m.requestRemove() is { Outcome: CommandOutcome.Confirm } r) m.acceptConfirm(r.Kind);
        m.setMenu(MAINMENU.MENU_NONE, 0);
        return true;
    }

    /// <summary>One draw from the treasure menu, every box opened, and back to the dungeon.</summary>
    public static void DrawOnce(GrimboMain m)
    {
        m.GachaMenuOpen();
        if (m.GachaMenuChoose(1))
            for (int i = 0; i < m.DrawResults.Count; i++) m.DrawOpenBox(i);
        m.DrawBack();
        m.GachaMenuBack();
    }

    void DoMission(int id)
    {
        var d = eng.getDungeon();
        switch (id)
        {
            case Mission.MIS_SELECT_DIG:
                Toggle(MAINMENU.MENU_DIG);
                break;
            case Mission.MIS_DIG:
                DigAside();
                break;
            case Mission.MIS_SELECT_WALL:
                Toggle(MAINMENU.MENU_WALL);
                break;
            case Mission.MIS_WALL:
                WallAside();
                break;
            case Mission.MIS_SELECT_SUMMON:
                Toggle(MAINMENU.MENU_SUMMON);
                break;
            case Mission.MIS_SELECT_TRAP:
                Toggle(MAINMENU.MENU_TRAP);
                break;
            case Mission.MIS_SELECT_TREASURE:
                Toggle(MAINMENU.MENU_TREASURE);
                break;
            case Mission.MIS_SUMMON_SLIME:
            case Mission.MIS_SUMMON_SLIME2:
                PlaceKind(false, Unit.UNIT_GREENSLIME);
                break;
            case Mission.MIS_SET_SPIKE:
                PlaceKind(true, Unit.TRAP_SPIKE);
                break;
            case Mission.MIS_SUMMON_ZOMBIE:
                PlaceKind(false, Unit.UNIT_ZOMBIE);
                break;
            case Mission.MIS_SUMMON_PUMPKIN:
                PlaceKind(false, 5);
                break;
            case Mission.MIS_MOVE_GRIMBO:
                MoveLord();
                break;
            case Mission.MIS_SELECT_INFO:
            case Mission.MIS_SELECT_INFO_2:
            case Mission.MIS_SELECT_INFO_3:
                mHands.LookAtStage(readEvents);
                break;
            case Mission.MIS_SELECT_LAMIA:
                foreach (var u in d.PlayerUnits)
                {
                    if (u.getUnitType() != Unit.MONSTER || u.getUnitID() != 4) continue;
                    mHands.TouchUnit(u);
                    mHands.LeaveCommand();
                    break;
                }
                break;
            case Mission.MIS_SELECT_OPEN:
            case Mission.MIS_SELECT_OPEN2:
                // Pressing the gate button is the mission; the gate itself is opened afterwards.
                mHands.PressMenuButton(MAINMENU.MENU_OPEN);
                if (main.MenuType == MAINMENU.MENU_OPEN) mHands.LeaveCommand();
                mHands.CloseGateWindow();
                break;
        }
    }

    /// <summary>Presses a menu button and leaves its command again.</summary>
    void Toggle(int command)
    {
        if (!mHands.PressMenuButton(command).IsDone) return;
        mHands.LeaveCommand();
        mHands.CloseUnitList();
        mHands.CloseGachaMenu();
    }

    /// <summary>Walls next to the corridors that are on no way to the lord, nearest the bottom of the map first.</summary>
    List<(int X, int Y)> SideWalls()
    {
        var map = eng.getDungeon().Map;
        var list = new List<(int X, int Y)>();
        for (int y = H - 2; y >= 2; y--)
            for (int x = 1; x < W - 1; x++)
                if (map.isPossibleToDig(x, y) && OpenNeighbours(map, x, y) == 1 && !mWays.Contains((x, y))) list.Add((x, y));
        return list;
    }

    readonly HashSet<(int X, int Y)> mWays = [];
    readonly List<(int X, int Y)> mSideDug = [];

    void DigAside()
    {
        if (!mHands.PressMenuButton(MAINMENU.MENU_DIG).IsDone) return;
        var m = OpenMission();
        int want = m == null ? 0 : m.AchievedValue - Missions!.getAchievementLevel(m);
        foreach (var (x, y) in SideWalls())
        {
            if (want <= 0) break;
            if (mHands.TouchCell(x, y).Event != CommandEvent.Dug) continue;
            mSideDug.Add((x, y));
            Digs++;
            want--;
        }
        mHands.LeaveCommand();
    }

    /// <summary>A wall on a side cell the bot dug (or any corridor cell that keeps the lord reachable).</summary>
    void WallAside()
    {
        if (mSideDug.Count == 0) DigAside();
        if (!mHands.PressMenuButton(MAINMENU.MENU_WALL).IsDone) return;
        var map = eng.getDungeon().Map;
        foreach (var (x, y) in mSideDug)
        {
            if (!map.isPossibleToCreateWall(x, y) || !eng.getDungeon().isSettable(x, y)) continue;
            if (mHands.TouchCell(x, y).Event != CommandEvent.Walled) continue;
            if (eng.CanOpenDungeon()) break;
            // That wall cut the way: dig it again.
            mHands.SwitchCommand(MAINMENU.MENU_DIG);
            mHands.TouchCell(x, y);
            mHands.SwitchCommand(MAINMENU.MENU_WALL);
        }
        mHands.LeaveCommand();
    }

    /// <summary>Places one unit of a kind on the first free cell of the ways, from the lord outwards.</summary>
    void PlaceKind(bool isTrap, int id)
    {
        var d = eng.getDungeon();
        int n = isTrap ? d.NumOfTrapSlot : d.NumOfUnitSlot;
        int slot = -1;
        for (int s = 0; s < n; s++)
            if ((isTrap ? d.getTrapSlot(s) : d.getUnitSlot(s))?.getUnitID() == id) slot = s;
        if (slot < 0) return;
        if (!mHands.PressMenuButton(isTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON).IsDone) return;
        if (mHands.ChooseSlot(isTrap, slot).IsDone)
        {
            foreach (var (x, y) in mGuard)
            {
                if (!d.isSettable(x, y)) continue;
                if (mHands.TouchCell(x, y).Event != CommandEvent.Placed) continue;
                if (isTrap) Traps++;
                else Monsters++;
                break;
            }
        }
        mHands.LeaveCommand();
        mHands.CloseUnitList();
    }

    readonly List<(int X, int Y)> mGuard = [];

    /// <summary>Moves the lord one cell within reach of the gates.</summary>
    void MoveLord()
    {
        var d = eng.getDungeon();
        var lord = d.getGrimbo();
        if (lord == null) return;
        int hx = lord.getHomeX(), hy = lord.getHomeY();
        foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(0, 1), (1, 0), (-1, 0), (0, -1)])
        {
            int x = hx + dx, y = hy + dy;
            if (!d.isSettable(lord, x, y)) continue;
            mHands.LeaveCommand();
            if (mHands.TouchUnit(lord).Event != CommandEvent.Selected) return;
            if (mHands.TouchCell(x, y).Event != CommandEvent.Moved) continue;
            if (eng.CanOpenDungeon()) return;
            // Not from there: back home.
            mHands.TouchUnit(lord);
            mHands.TouchCell(hx, hy);
        }
        mHands.LeaveCommand();
    }

    void Dig(List<List<(int X, int Y)>> paths)
    {
        var map = eng.getDungeon().Map;
        bool needed = false;
        foreach (var p in paths)
            foreach (var (x, y) in p)
                if (map.getMap(x, y) == DungeonMap.MAP_WALL) needed = true;
        if (!needed || !mHands.PressMenuButton(MAINMENU.MENU_DIG).IsDone) return;
        foreach (var p in paths)
            foreach (var (x, y) in p)
                if (map.getMap(x, y) == DungeonMap.MAP_WALL && mHands.TouchCell(x, y).Event == CommandEvent.Dug)
                    Digs++;
        mHands.PressMenuButton(MAINMENU.MENU_DIG);
    }

    int Place(bool isTrap, List<(int X, int Y)> cells)
    {
        int command = isTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON;
        if (!mHands.PressMenuButton(command).IsDone) return 0;
        var d = eng.getDungeon();
        int placed = 0, next = 0;
        while (next < cells.Count)
        {
            int slot = DearestAffordable(isTrap);
            if (slot < 0 || !mHands.ChooseSlot(isTrap, slot).IsDone) break;
            bool done = false;
            while (next < cells.Count && !done)
            {
                var (x, y) = cells[next++];
                if (!d.isSettable(x, y)) continue;
                done = mHands.TouchCell(x, y).Event == CommandEvent.Placed;
            }
            if (!done) break;
            placed++;
        }
        mHands.LeaveCommand();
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
