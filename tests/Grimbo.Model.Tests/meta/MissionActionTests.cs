/*
 * Checks that the player's real commands, and not direct calls to the tracker, move the missions
 * on. The theory runs once per mission ID: Creation boots a fresh game, the mission is made
 * active, Act performs the matching command and the level must then be exactly 1. Act relies on
 * Cell to find a fitting map cell and on Place to go through the whole way of unlocking, choosing
 * and setting a unit or trap.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Meta;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.Meta;

/// <summary>Each mission is advanced by the player's action it names, through the real commands of a running game.</summary>
[Collection(DebugLogCollection.Name)]
public class MissionActionTests
{
    /// <summary>A new game's first stage in the creation mode, its story skipped so that no mission of its own is active.</summary>
    static StagePlayer Creation()
    {
        var p = new StagePlayer(ShippedFiles.Data, new MemoryResourceSource(ShippedFiles.Files), new PlayOptions());
        // Has to be set before Boot, which starts the stage whose story is to be skipped.
        p.Progress.SetSkipEvent(0, 0, true);
        Assert.Null(p.Boot());
        // Boot alone is not enough: commands are given only once the creation mode has reached its
        // main state.
        Assert.True(p.WaitFor(() => p.Main.getGameMode() == GrimboMain.MODE_CREATION && p.Main.SceneState == GrimboMain.STATE_MAIN));
        return p;
    }

    static (int X, int Y) Cell(StagePlayer p, Func<DungeonMap, int, int, bool> ok)
    {
        // Scans row by row from the top and leaves out the border cells, so the result is the
        // uppermost match and, within its row, the leftmost. Finding none fails the test here
        // instead of returning a false position.
        var map = p.Stage.getDungeon().Map;
        for (int y = 2; y < DungeonMap.DUNGEON_HEIGHT - 1; y++)
            for (int x = 1; x < DungeonMap.DUNGEON_WIDTH - 1; x++)
                if (ok(map, x, y)) return (x, y);
        throw new Xunit.Sdk.XunitException("no such cell");
    }

    /// <summary>
    /// The third argument is the row times the cell size, so row 3 gives 3 * CHIPSIZE.
    /// </summary>
    static void Touch(StagePlayer p, (int X, int Y) c) => p.Main.onTouchCell(c.X, c.Y, c.Y * DungeonMap.CHIPSIZE);

    static BattleUnit? Place(StagePlayer p, bool isTrap, int id)
    {
        // Unlocking comes first and the slot lists are built again after it, since a kind unlocked
        // later would be missing from them.
        var d = p.Stage.getDungeon();
        if (isTrap) p.Progress.UnlockTrap(id);
        else p.Progress.UnlockMonster(id);
        d.SetUpMonsterAndTrapList(p.Stage);
        p.Main.pressMenuButton(isTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON);
        int slots = isTrap ? d.NumOfTrapSlot : d.NumOfUnitSlot;
        // A slot number is a place in the list and not a unit ID, so the slot is searched by its
        // unit; First throws if the kind has none.
        int slot = Enumerable.Range(0, slots).First(s => (isTrap ? d.getTrapSlot(s) : d.getUnitSlot(s))!.getUnitID() == id);
        Assert.True(p.Main.chooseSlot(isTrap, slot).IsDone);
        Touch(p, Cell(p, (_, x, y) => d.isSettable(x, y)));
        // Closes the menu so that a later touch, as on the lamia, is not made with the summon menu
        // still open.
        p.Main.setMenu(MAINMENU.MENU_NONE, 0);
        // Compares the type as well as the ID, because monsters and traps are numbered separately.
        // The result is null if nothing was placed.
        return d.PlayerUnits.LastOrDefault(u => u.getUnitID() == id && u.getUnitType() == (isTrap ? Unit.TRAP : Unit.MONSTER));
    }

    static void Act(StagePlayer p, int mission)
    {
        // A mission ID without a case does nothing here and then fails the level check, so a new
        // mission needs its own case.
        var m = p.Main;
        var d = p.Stage.getDungeon();
        switch (mission)
        {
            case Mission.MIS_SELECT_DIG: m.pressMenuButton(MAINMENU.MENU_DIG); break;
            case Mission.MIS_DIG:
                m.pressMenuButton(MAINMENU.MENU_DIG);
                Touch(p, Cell(p, (map, x, y) => map.isPossibleToDig(x, y)));
                break;
            case Mission.MIS_SELECT_WALL: m.pressMenuButton(MAINMENU.MENU_WALL); break;
            case Mission.MIS_WALL:
                m.pressMenuButton(MAINMENU.MENU_WALL);
                // Both tests are needed to find a cell where the wall can go up.
                Touch(p, Cell(p, (map, x, y) => map.isPossibleToCreateWall(x, y) && d.isSettable(x, y)));
                break;
            case Mission.MIS_SELECT_SUMMON: m.pressMenuButton(MAINMENU.MENU_SUMMON); break;
            case Mission.MIS_SUMMON_SLIME or Mission.MIS_SUMMON_SLIME2: Place(p, false, Unit.UNIT_GREENSLIME); break;
            case Mission.MIS_SELECT_TRAP: m.pressMenuButton(MAINMENU.MENU_TRAP); break;
            case Mission.MIS_SET_SPIKE: Place(p, true, Unit.TRAP_SPIKE); break;
            case Mission.MIS_MOVE_GRIMBO:
            {
                var lord = d.getGrimbo()!;
                Assert.True(m.onHoldUnit(lord).IsDone);
                // A distance sum of 1 means a direct neighbour: with the home at (5, 5) the scan
                // tries (5, 4) first, then (4, 5), (6, 5) and (5, 6).
                var to = Cell(p, (_, x, y) => Math.Abs(x - lord.getHomeX()) + Math.Abs(y - lord.getHomeY()) == 1 && d.isSettable(lord, x, y));
                Touch(p, to);
                break;
            }
            case Mission.MIS_SELECT_OPEN or Mission.MIS_SELECT_OPEN2: m.pressMenuButton(MAINMENU.MENU_OPEN); break;
            case Mission.MIS_SUMMON_ZOMBIE: Place(p, false, Unit.UNIT_ZOMBIE); break;
            case Mission.MIS_SELECT_THUNDER:
                // The power must be unlocked before its button is pressed.
                p.Progress.UnlockPower(GrimboPower.POWER_THUNDER);
                m.pressPowerButton(GrimboPower.POWER_THUNDER);
                break;
            case Mission.MIS_SELECT_INFO or Mission.MIS_SELECT_INFO_2 or Mission.MIS_SELECT_INFO_3:
                m.OpenStageInfo();
                m.CloseStageInfo();
                break;
            case Mission.MIS_SELECT_TREASURE:
                // The treasure button is locked until the story of the third wave opens it.
                Assert.False(m.pressMenuButton(MAINMENU.MENU_TREASURE).IsDone);
                // The refused press above must not count: the final level of 1 covers both
                // presses.
                p.Progress.UnlockSys(Grimbo.Model.Persist.UserData.SYS_UNLOCK_TREASURE);
                m.pressMenuButton(MAINMENU.MENU_TREASURE);
                break;
            case Mission.MIS_GACHA_1:
                m.GachaMenuOpen();
                Assert.True(m.GachaMenuChoose(1));
                // Choosing the draw does not advance the mission yet; opening the box does.
                Assert.Equal(0, p.Missions().getAchievementLevel(ShippedFiles.Data.getMission(mission)!));
                m.DrawOpenBox(0);
                break;
            case Mission.MIS_SUMMON_PUMPKIN: Place(p, false, Unit.UNIT_PUMPKIN); break;
            case Mission.MIS_SELECT_LAMIA:
            {
                var lamia = Place(p, false, Unit.UNIT_LAMIA)!;
                // Summoning the lamia only prepares this mission, and touching it afterwards is
                // the selection.
                Assert.True(m.onTouchUnit(lamia).IsDone);
                break;
            }
        }
    }

    public static TheoryData<int> Missions()
    {
        var rows = new TheoryData<int>();
        // Using the thunder on a hero needs a battle: the whole-stage run covers it.
        for (int id = 0; id < Mission.NUMOF_MISSIONS; id++)
            if (id != Mission.MIS_USE_THUNDER) rows.Add(id);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Each_mission_is_advanced_by_its_action(int id)
    {
        using var p = Creation();
        var me = p.Missions();
        // Comes before the action, because reports for a mission that is not active are ignored.
        me.ActiveMission(id);
        var mission = ShippedFiles.Data.getMission(id)!;
        Act(p, id);
        // Exactly 1 also catches an action that is reported twice.
        Assert.Equal(1, me.getAchievementLevel(mission));
    }
}

static class StagePlayerTestExtensions
{
    public static MissionEngine Missions(this StagePlayer p) => (MissionEngine)p.Progress.MissionEngine;
}
