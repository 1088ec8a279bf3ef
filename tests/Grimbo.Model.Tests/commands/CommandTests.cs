/*
 * Exercises the player's commands in creation mode and in battle: menu buttons, taps, drags and
 * holds, confirmations, speed buttons and powers. Each test builds a fresh CommandRig, calls
 * GrimboMain as the input layer would, and checks the returned result, the open menu, the dungeon
 * and the messages recorded by the view. Selection and menu carry over from call to call, so the
 * order of calls within a test matters. TestPlacerOn puts monsters down through the same commands
 * and leaves the menu closed and the soul at 0.
 */
using Grimbo.Model.AI;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Battle;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using static Grimbo.Model.Driver.MAINMENU;

namespace Grimbo.Model.Tests.Commands;

[Collection(DebugLogCollection.Name)]
public class CommandTests
{
    /// <summary>
    /// Used both to define the boss in the test data and to unlock it later, so the two cannot
    /// drift apart.
    /// </summary>
    const int BOSS = 3;

    /// <summary>
    /// Builds data with two waves, the first bringing one hero. On top come a boss costing 50, for
    /// the unit list test, and a single mission that asks for the dig button, for the gate test. A
    /// null map leaves the choice of map to BuildData.
    /// </summary>
    static CommandRig Rig(string[]? map = null, int grimboY = 30) => new(BattleWorld.BuildData(
        [new WaveSpec { Heroes = [new HeroSpec(Time: 3000)] }, new WaveSpec()], map, grimboY: grimboY,
        configure: w =>
        {
            w.Set(Unit.MONSTER, BOSS, new Kind { Name = "ボス", Boss = true, Cost = 50 });
            w.Files[GameData.PATH_MISSION] = new Bin().I(1).I(0, Mission.MIS_SELECT_DIG, 1).S("「掘る」を選ぼう").ToArray();
        }));

    /// <summary>
    /// Type and id are compared together because the id differs by the way a menu was left:
    /// pressing the dig button again gives MENU_NONE with -1, while releasing a held unit gives
    /// MENU_NONE with 0.
    /// </summary>
    static (int, int) Menu(GrimboMain m) => (m.MenuType, m.MenuID);

    [Fact]
    public void TheDigButtonTwiceDigsThenLeavesAndTheSightMapsCatchUpOnLeaving()
    {
        using var rig = Rig();
        var m = rig.Main;
        // Fetched once and read again after leaving the menu, so the test also relies on the sight
        // map being refreshed in place, not replaced by a new one.
        var sight = rig.Eng.getAIMap(false).SightWeightMap;
        Assert.True(m.pressMenuButton(MENU_DIG).IsDone);
        Assert.Equal((MENU_DIG, -1), Menu(m));
        Assert.Equal([GrimboMain.MSG_DIG], rig.View.Infos);

        // 41 * 32 = 1312 is the top edge of row 41, so the tapped cell itself is dug.
        Assert.Equal(CommandEvent.Dug, m.onTouchCell(13, 41, 41 * 32).Event);
        Assert.Equal(DungeonMap.MAP_ROAD, rig.Dungeon.Map.getMap(13, 41));
        // The cell is already road, yet sight has not been recalculated: that waits until the dig
        // menu closes.
        Assert.Equal(AIMap.NOT_REACHED, sight.getMap(13, 41));

        m.pressMenuButton(MENU_DIG);
        Assert.Equal((MENU_NONE, -1), Menu(m));
        Assert.NotEqual(AIMap.NOT_REACHED, sight.getMap(13, 41));
    }

    [Fact]
    public void ATapLowInAWallCellDigsTheWallBelowIt()
    {
        using var rig = Rig();
        var m = rig.Main;
        var map = rig.Dungeon.Map;
        m.pressMenuButton(MENU_DIG);
        // The height is 20 pixels into a 32-pixel cell, in its lower half, so the dig goes to row
        // 42 and row 41 stays wall.
        m.onTouchCell(13, 41, 41 * 32 + 20);
        Assert.Equal((DungeonMap.MAP_WALL, DungeonMap.MAP_ROAD), (map.getMap(13, 41), map.getMap(13, 42)));
        // The upper half digs the cell itself.
        m.onTouchCell(14, 41, 41 * 32 + 16);
        // An offset of 16 still counts as the upper half, so the change to the cell below comes
        // after 16 and by 20 at the latest.
        Assert.Equal(DungeonMap.MAP_ROAD, map.getMap(14, 41));
    }

    [Fact]
    public void RefusedTapsSayWhyAndDragsStaySilent()
    {
        using var rig = Rig();
        var m = rig.Main;
        var map = rig.Dungeon.Map;
        m.pressMenuButton(MENU_DIG);
        // The same impossible dig is tried as a tap and as a drag: the tap is refused with a
        // message, the drag is ignored.
        Assert.Equal(CommandResult.Refused(GrimboMain.MSG_CANNOT_DIG), m.onTouchCell(5, 5, 5 * 32));
        Assert.Equal(CommandResult.Ignored, m.onTouchCell(5, 5, 5 * 32, isDrag: true));
        m.pressMenuButton(MENU_WALL);
        Assert.Equal(CommandResult.Refused(GrimboMain.MSG_CANNOT_WALL), m.onTouchCell(5, 42, 42 * 32));
        // A drag is silent only about failures; where a wall is allowed it builds one just as a
        // tap does.
        Assert.Equal(CommandEvent.Walled, m.onTouchCell(5, 5, 5 * 32, isDrag: true).Event);
        Assert.Equal(DungeonMap.MAP_WALL, map.getMap(5, 5));

        m.pressMenuButton(MENU_SUMMON);
        m.chooseSlot(false, 0);
        // The entrance lies on a road cell marked in the sub map, so both maps are checked to find
        // it.
        var entrance = FindCell((x, y) => map.getMap(x, y) == DungeonMap.MAP_ROAD && map.getSubMap(x, y) == DungeonMap.MAP_SUB_ENTRANCE);
        Assert.Equal(GrimboMain.MSG_NEAR_ENTRANCE, m.onTouchCell(entrance.X, entrance.Y, 0).Message);
        Assert.Equal(GrimboMain.MSG_CANNOT_PLACE, m.onTouchCell(5, 42, 0).Message);
        // Exactly the four refused taps, in order. The ignored drag over (5, 5) left no entry.
        Assert.Equal([GrimboMain.MSG_CANNOT_DIG, GrimboMain.MSG_CANNOT_WALL, GrimboMain.MSG_NEAR_ENTRANCE, GrimboMain.MSG_CANNOT_PLACE],
            rig.View.Refusals.Select(r => r.Text));
        Assert.Equal((5, 42), (rig.View.Refusals[^1].X, rig.View.Refusals[^1].Y));
    }

    /// <summary>
    /// Searches row by row from the top over 45 rows of 27 cells and returns the first match. It
    /// throws when there is none, so a test stops there instead of going on with a wrong cell.
    /// </summary>
    static (int X, int Y) FindCell(Func<int, int, bool> ok)
    {
        for (int y = 0; y < 45; y++)
            for (int x = 0; x < 27; x++)
                if (ok(x, y)) return (x, y);
        throw new Xunit.Sdk.XunitException("no such cell");
    }

    [Fact]
    public void TheUnitListRefusesWhatCannotBePlaced()
    {
        using var rig = Rig();
        var m = rig.Main;
        var d = rig.Dungeon;
        rig.Progress.UnlockMonster(BOSS);
        // The list is rebuilt after the unlock so that the boss appears in it, as monster slot 1.
        d.SetUpMonsterAndTrapList(rig.Eng);
        m.pressMenuButton(MENU_SUMMON);

        // Monsters are paid in soul and traps in coins, so each purse is emptied to get its own
        // refusal. Both come when the slot is chosen, before a cell is tapped.
        d.Soul = 0;
        Assert.Equal(GrimboMain.MSG_NO_SOUL, m.chooseSlot(false, 0).Message);
        d.Coins = 0;
        Assert.Equal(GrimboMain.MSG_NO_COINS, m.chooseSlot(true, 0).Message);
        // Enough for the boss's cost of 50, so the later refusal is not about money.
        d.Soul = 1000;
        Assert.True(m.chooseSlot(false, 1).IsDone);
        m.onTouchCell(5, 10, 0);
        // The boss placed a moment ago is still in the dungeon, and a second one is refused.
        Assert.Equal(GrimboMain.MSG_BOSS, m.chooseSlot(false, 1).Message);
        // Setting the capacity to the present count makes the dungeon full. The coins are still 0,
        // yet the trap is refused for lack of room, so the capacity check comes before the price.
        d.UnitCapacity = d.NumOfUnits;
        Assert.Equal(GrimboMain.MSG_FULL_MONSTER, m.chooseSlot(false, 0).Message);
        Assert.Equal(GrimboMain.MSG_FULL_TRAP, m.chooseSlot(true, 0).Message);
        Assert.Equal((MENU_SUMMON, -1), Menu(m));
    }

    [Fact]
    public void PlacingAMonsterPaysAndLeavesTheListOpenAndBackReturnsToIt()
    {
        using var rig = Rig();
        var m = rig.Main;
        var d = rig.Dungeon;
        Assert.True(m.pressMenuButton(MENU_SUMMON).IsDone);
        Assert.True(rig.Scenes.IsLoaded(GrimboMain.WND_UNIT_SELECT));
        // Taken before the slot is chosen, so the comparison after placing covers the whole
        // purchase.
        int souls = d.Soul, units = d.getNumOfPlayerUnits();
        Assert.True(m.chooseSlot(false, 0).IsDone);
        // Choosing a slot selects a dummy unit that stands for the purchase until a cell is
        // tapped; the placed unit is a real one and nothing stays selected.
        var dummy = m.Selected!;
        Assert.True(dummy.getIsDummy());
        Assert.Equal(CommandEvent.Placed, m.onTouchCell(5, 10, 0).Event);
        Assert.Equal((MENU_SUMMON, -1), Menu(m));
        Assert.Null(m.Selected);
        var slime = d.PlayerUnits[^1];
        // One more unit, the cost taken from the soul, and the tapped cell as home, compared in
        // one go.
        Assert.Equal((units + 1, souls - slime.getCost(), 5, 10, false), (d.getNumOfPlayerUnits(), d.Soul, slime.mHomeX, slime.mHomeY, slime.getIsDummy()));

        // From the list, a tap on the unit selects it; back returns to the list.
        Assert.Equal(CommandEvent.Selected, m.onTouchUnit(slime).Event);
        Assert.Equal((MENU_UNITSELECT, 0), Menu(m));
        m.setMenu(MENU_BACK, -1);
        Assert.Equal((MENU_SUMMON, -1), Menu(m));
    }

    [Fact]
    public void DraggingAHeldUnitSkipsTakenHomesAndReleasingKeepsTheLastGoodCell()
    {
        using var rig = Rig();
        var m = rig.Main;
        var place = new TestPlacerOn(rig);
        var a = place.Monster(5, 10);
        place.Monster(7, 10);
        Assert.True(m.onHoldUnit(a).IsDone);
        Assert.Equal((MENU_UNITSELECT, 0), Menu(m));
        // Dragging changes the home cell at once, but the old home follows only on release, as the
        // last check shows.
        Assert.Equal(CommandEvent.Moved, m.onTouchCell(6, 10, 0, isDrag: true).Event);
        // (7, 10) is the other monster's home. The drag over it is skipped without a message and
        // the unit keeps (6, 10).
        Assert.Equal(CommandResult.Ignored, m.onTouchCell(7, 10, 0, isDrag: true));
        Assert.Empty(rig.View.Refusals);
        Assert.Equal((6, 10), (a.mHomeX, a.mHomeY));
        m.onHoldRelease();
        Assert.Equal((MENU_NONE, 0), Menu(m));
        Assert.Equal((6, 10, 6, 10), (a.mHomeX, a.mHomeY, a.mOldHomeX, a.mOldHomeY));
        Assert.Null(m.Selected);
    }

    [Fact]
    public void CancellingAMoveTakesTheUnitHome()
    {
        using var rig = Rig();
        var m = rig.Main;
        var a = new TestPlacerOn(rig).Monster(5, 10);
        m.onTouchUnit(a);
        m.onTouchCell(9, 12, 0, isDrag: true);
        // No release has confirmed the drag, so the unit can go back to where it began: cell (5,
        // 10), with its position at 5 * 32 = 160 pixels.
        m.canselMove();
        Assert.Equal((5, 10, 5 * 32f), (a.mHomeX, a.mHomeY, a.mPosX));
        Assert.Equal((MENU_NONE, 0), Menu(m));
    }

    [Fact]
    public void RemovingAndRevivingFollowTheirRules()
    {
        using var rig = Rig();
        var m = rig.Main;
        var d = rig.Dungeon;
        var lord = d.getGrimbo()!;
        m.onTouchUnit(lord);
        // The lord can be selected like other units but not removed, and no confirmation is
        // opened.
        Assert.Equal(CommandResult.Ignored, m.requestRemove());
        m.onTouchUnit(lord);

        var a = new TestPlacerOn(rig).Monster(5, 10);
        m.onTouchUnit(a);
        // A living unit has nothing to revive, so the request is ignored until kill is called.
        Assert.Equal(CommandResult.Ignored, m.requestRevive());
        a.kill();
        Assert.Equal(CommandResult.Confirm(GrimboMain.CONFIRM_REVIVE), m.requestRevive());
        int cost = a.getReviveCost();
        // One soul short of the price. The confirm text then becomes a plain notice without yes
        // and no, and accepting it revives nobody and costs nothing.
        d.Soul = cost - 1;
        var shortText = m.getConfirmText(GrimboMain.CONFIRM_REVIVE, a)!;
        Assert.Equal((GameTexts.MSG_NO_SOUL, false), (shortText.Text, shortText.YesNo));
        m.acceptConfirm(GrimboMain.CONFIRM_REVIVE);
        Assert.False(a.mIsAlive);

        m.onTouchUnit(a);
        // The text is worked out from the soul held at that moment, so with the exact price it
        // turns into the question. Accepting spends it all, which is why 0 is expected below.
        d.Soul = cost;
        Assert.Equal(a.getName() + "をよみがえらせますか？", m.getConfirmText(GrimboMain.CONFIRM_REVIVE, a)!.Text);
        m.acceptConfirm(GrimboMain.CONFIRM_REVIVE);
        Assert.Equal((true, 0, (MENU_NONE, -1)), (a.mIsAlive, d.Soul, Menu(m)));

        m.onTouchUnit(a);
        Assert.Equal(CommandResult.Confirm(GrimboMain.CONFIRM_REMOVE), m.requestRemove());
        m.acceptConfirm(GrimboMain.CONFIRM_REMOVE);
        Assert.DoesNotContain(a, d.PlayerUnits);
        // Half the cost comes back, rounded down by whole-number division, so a cost of 25 would
        // give 12. The soul was 0 after the revival, so the refund is all there is.
        Assert.Equal(a.getCost() / 2, d.Soul);
    }

    [Fact]
    public void TheGateAsksOnlyWhenTheLordIsReachableAndTheMissionsAreDone()
    {
        // Solid rock with one shaft in column 13, from the entrance in row 0 down to row 20, where
        // the lord is set. The wall built in row 10 therefore cuts the only way to him.
        var rows = new string[45];
        for (int y = 0; y < 45; y++) rows[y] = new string('#', 27);
        rows[0] = "#############A#############";
        for (int y = 1; y <= 20; y++) rows[y] = "#############.#############";
        using var rig = Rig(rows, grimboY: 20);
        var m = rig.Main;
        rig.Dungeon.Map.createWall(13, 10);
        Assert.Equal(CommandResult.Confirm(GrimboMain.CONFIRM_UNREACHABLE), m.pressMenuButton(MENU_OPEN));
        Assert.Equal((MENU_OPEN, 0), Menu(m));
        m.acceptConfirm(GrimboMain.CONFIRM_UNREACHABLE);
        Assert.Equal((MENU_NONE, 0), Menu(m));

        // Opening the shaft again removes the first objection, so the next press reaches the
        // mission check, which is replaced here by a fixed answer.
        rig.Dungeon.onDig(13, 10);
        m.CanOpenGate_Mission = () => false;
        Assert.Equal(CommandResult.Confirm(GrimboMain.CONFIRM_MISSIONS), m.pressMenuButton(MENU_OPEN));
        m.acceptConfirm(GrimboMain.CONFIRM_MISSIONS);
        m.CanOpenGate_Mission = () => true;
        Assert.Equal(CommandEvent.GateWindow, m.pressMenuButton(MENU_OPEN).Event);
        Assert.True(rig.Scenes.IsLoaded(GrimboMain.WND_GATE_OPEN));
        // Three presses gave two questions: the last one passed both checks and opened the gate
        // window.
        Assert.Equal([GrimboMain.CONFIRM_UNREACHABLE, GrimboMain.CONFIRM_MISSIONS], rig.View.Confirms);
        m.confirmGate(true);
        // No frame runs after the answer, so the battle is checked as the requested next scene,
        // not as the current one.
        Assert.Equal(GrimboMain.SCENE_BATTLE, m.NextScene);
    }

    [Fact]
    public void TheDevilsMissionsHoldTheGateUntilTheyAreDone()
    {
        using var rig = Rig();
        var m = rig.Main;
        var missions = (Grimbo.Model.Meta.MissionEngine)rig.Progress.MissionEngine;
        missions.ActiveMission(Mission.MIS_SELECT_DIG);
        Assert.True(m.IsMissionActive());
        Assert.Equal(CommandResult.Confirm(GrimboMain.CONFIRM_MISSIONS), m.pressMenuButton(MENU_OPEN));
        m.acceptConfirm(GrimboMain.CONFIRM_MISSIONS);
        // Pressing the dig button is what the active mission asks for, so it alone completes it
        // and the gate no longer asks.
        m.pressMenuButton(MENU_DIG);
        Assert.Equal(CommandEvent.GateWindow, m.pressMenuButton(MENU_OPEN).Event);
    }

    [Fact]
    public void InBattleAHeldUnitIsOnlySelectedAndTheSpeedButtonsWork()
    {
        using var rig = Rig();
        var m = rig.Main;
        // Placed before the battle because the helper works through the creation mode's summon
        // list.
        var a = new TestPlacerOn(rig).Monster(5, 10);
        rig.StartBattle();
        rig.Frames(5);
        // Seven pixels off its cell, so being put back home would show as 160 instead of 167.
        a.mPosX += 7;
        Assert.True(m.onHoldUnit(a).IsDone);
        Assert.Equal((MENU_UNITSELECT, 0), Menu(m));
        m.onHoldRelease();
        // A fighting unit is not put back on its home cell by the player's finger.
        Assert.Equal(5 * 32f + 7, a.mPosX);
        Assert.Same(a, m.Selected);

        // Button 2 sets the speed and stores it as the default. Button 4 switches between pause
        // and that speed, and button 0 pauses and opens the battle menu; leaving the menu brings
        // speed 2 back.
        m.pressResourceButton(2);
        Assert.Equal((2, 2), (m.Speed, m.UserData.DefaultSpeed));
        m.pressResourceButton(4);
        Assert.Equal(0, m.Speed);
        m.pressResourceButton(4);
        Assert.Equal(2, m.Speed);
        m.pressResourceButton(0);
        Assert.Equal(0, m.Speed);
        Assert.True(rig.Scenes.IsLoaded(GrimboMain.WND_BATTLE_MENU));
        m.SysMenu_PauseOFF();
        Assert.Equal(2, m.Speed);
    }

    [Fact]
    public void PowersNeedTheRightTargetAndARunningGameButDeathComesAlsoWhilePaused()
    {
        using var rig = Rig();
        var m = rig.Main;
        for (int p = 0; p < 4; p++) rig.Progress.UnlockPower(p);
        rig.StartBattle();
        var d = rig.Dungeon;
        var hero = rig.Eng.Heroes[0];
        // Made active by hand, so the powers have a target without waiting for the hero to arrive.
        hero.mIsActive = true;
        // Full mana, so a power that does nothing is held back by its target or the pause, not by
        // its price.
        d.Mana = Grimbo.Model.Dungeon.Dungeon.MANA_MAX;

        m.pressPowerButton(GrimboPower.POWER_HEALING);
        Assert.Equal((MENU_GRIMBOPOWER, GrimboPower.POWER_HEALING), Menu(m));
        // Healing does not accept a hero. The power is not cast and the mana stays full.
        Assert.Equal(CommandResult.Ignored, m.onTouchUnit(hero));
        Assert.Equal(Grimbo.Model.Dungeon.Dungeon.MANA_MAX, d.Mana);

        m.pressPowerButton(GrimboPower.POWER_THUNDER);
        // The same tap that lands later is ignored while the game is paused, and the hero stays
        // unhurt.
        m.PauseGame();
        Assert.Equal(CommandResult.Ignored, m.onTouchUnit(hero));
        Assert.Equal(0, hero.mDamage);

        // Summoning Death takes a cell, not a unit, and works during the pause; the new unit joins
        // at the end of the player's list.
        m.pressPowerButton(GrimboPower.POWER_SUMMON_DEATH);
        Assert.Equal(CommandEvent.PowerCast, m.onTouchCell(5, 10, 0).Event);
        Assert.Equal(Unit.UNIT_DEATH, d.PlayerUnits[^1].getUnitID());

        // The second call ends the pause, so the thunder can now strike. It stays armed after the
        // cast, and the next press of its button puts it away.
        m.PauseGame();
        m.pressPowerButton(GrimboPower.POWER_THUNDER);
        Assert.Equal(CommandEvent.PowerCast, m.onTouchUnit(hero).Event);
        Assert.True(hero.mDamage > 0);
        // The armed power's button disarms it.
        m.pressPowerButton(GrimboPower.POWER_THUNDER);
        Assert.Equal((MENU_NONE, -1), Menu(m));
    }
}

/// <summary>Places units through the player's commands.</summary>
public sealed class TestPlacerOn(CommandRig rig)
{
    public BattleUnit Monster(int x, int y)
    {
        var m = rig.Main;
        // Raises the soul to at least 10000 so the price cannot stop the placement, whatever
        // earlier steps left.
        rig.Dungeon.Soul = Math.Max(rig.Dungeon.Soul, 10000);
        m.pressMenuButton(MENU_SUMMON);
        Assert.True(m.chooseSlot(false, 0).IsDone);
        Assert.Equal(CommandEvent.Placed, m.onTouchCell(x, y, 0).Event);
        // Closes the summon list, which stays open after a placement, so the caller's next tap is
        // not taken as part of it.
        m.setMenu(MENU_NONE, 0);
        // The caller starts from 0 soul and must set what its own test needs.
        rig.Dungeon.Soul = 0;
        // A placed unit is added at the end of the list, so the last entry is the new monster.
        return rig.Dungeon.PlayerUnits[^1];
    }
}
