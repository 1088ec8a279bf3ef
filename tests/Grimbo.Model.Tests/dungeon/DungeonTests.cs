using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using static Grimbo.Model.Dungeon.DungeonMap;

namespace Grimbo.Model.Tests.Dungeon;

[Collection(DebugLogCollection.Name)]
public class DungeonTests
{
    /// <summary>
    /// The shared start for most tests. An InitUnits entry holds type, ID, column, row and level.
    /// </summary>
    static readonly StageSpec Cave = new()
    {
        Souls = 500,
        Coins = 300,
        GrimboX = 13,
        GrimboY = 30,
        InitUnits = [(Unit.MONSTER, 2, 5, 20, 4), (Unit.TRAP, 0, 8, 20, 2)],
        Map = CaveMap(),
        MineRate = 10,
    };

    static string[] CaveMap()
    {
        // The default rows are a shared static array, so the deposits are written into a clone;
        // otherwise row 42 would change for the other tests as well.
        var rows = (string[])StageSpec.DefaultMap.Clone();
        rows[42] = "#####lmsgG#################";
        return rows;
    }

    static TestStage NewGame(StageSpec? spec = null, GameMap<int>? areas = null)
    {
        var stage = new TestStage(new WorldData { Stage = spec ?? Cave, Areas = areas });
        stage.NewGame();
        return stage;
    }

    [Fact]
    public void ANewGameBuildsTheStage()
    {
        DebugLogger.Init();
        var stage = NewGame();
        var d = stage.TheDungeon;
        // NumOfUnits is 1 for the lord alone, while getNumOfPlayerUnits below also includes the
        // two ready-placed units and gives 3.
        Assert.Equal((500, 300, 0, 1, 25), (d.Soul, d.Coins, d.Mana, d.NumOfUnits, d.UnitCapacity));
        Assert.Equal("試練の洞窟-1", d.StageName);
        Assert.Equal([0, 1, 2, 3, 4, 5, 7], Enumerable.Range(0, d.NumOfUpgradeSlot).Select(d.getUpgradeSlot));
        Assert.Equal(3, d.getNumOfPlayerUnits());
        var lord = d.getGrimbo()!;
        Assert.Same(lord, d.getPlayerUnit(0));
        Assert.Equal((0, 13, 30, 1), (lord.getUnitID(), lord.getMapX(), lord.getMapY(), lord.Level));
        Assert.True(lord.getIsAlive());

        // The ready-placed units keep their own level and are not counted.
        var zombie = d.getPlayerUnit(1)!;
        Assert.Equal((Unit.MONSTER, 2, 4, true), (zombie.getUnitType(), zombie.getUnitID(), zombie.Level, zombie.IsNeutrality));
        Assert.Equal((Unit.TRAP, 2), (d.getPlayerUnit(2)!.getUnitType(), d.getPlayerUnit(2)!.Level));

        Assert.Equal(13, d.Map.getEntranceX(0));
        Assert.Equal(MAP_SUB_SOUL_L, d.Map.getMineMap(5, 42));
        Assert.Equal([1], Enumerable.Range(0, d.NumOfUnitSlot).Select(i => d.getUnitSlot(i)!.getUnitID()));
        Assert.Equal(1, stage.SightRebuilds);
        // The log shows the position in pixels at 32 per cell: 13 * 32 = 416 and 30 * 32 = 960.
        Assert.Contains(DebugLogger.Messages, m => m.mMsg == "create grimbo:x416y:960");
        Assert.Contains(DebugLogger.Messages, m => m.mMsg == "init unit:2 x:5y:20");
    }

    [Fact]
    public void AStageWithoutAMapFileGivesSolidEarthAndALogLine()
    {
        DebugLogger.Init();
        var world = new WorldData { Stage = Cave };
        var stage = new TestStage(world);
        stage.FakeProgress.CurrentStage = 4;   // no such stage files: the last stage record is used
        stage.NewGame();
        Assert.True(stage.TheDungeon.Map.isWall(13, 30));
        // File numbers start at 1, so stage index 4 asks for map_5.
        Assert.Contains(DebugLogger.Messages, m => m.mMsg == "file not found :Data/map_5");
    }

    // Five more places for every two areas opened after the second.
    [Theory]
    [InlineData(1, 25)]
    [InlineData(2, 25)]
    [InlineData(3, 30)]
    [InlineData(4, 30)]
    [InlineData(5, 35)]
    public void CapacityGrowsWithTheOpenAreas(int area, int capacity)
    {
        var stage = NewGame();
        // Setting Area does not change the capacity at once; it is worked out at the start of
        // creation mode. Area 4 gives 25 + 5 * (3 / 2) = 30 in whole numbers.
        stage.TheDungeon.Map.Area = area;
        stage.TheDungeon.StartCreationMode(stage, false);
        Assert.Equal(capacity, stage.TheDungeon.UnitCapacity);
    }

    [Fact]
    public void PlacingPaysAndRemovingRefundsHalf()
    {
        var world = new WorldData { Stage = Cave }
            .Set(Unit.MONSTER, 1, new Kind { Cost = 15 })
            .Set(Unit.TRAP, 0, new Kind { Cost = 31 });
        var stage = new TestStage(world);
        stage.NewGame();
        var d = stage.TheDungeon;

        var slime = stage.Place(Unit.MONSTER, 1, 10, 10);
        var spike = stage.Place(Unit.TRAP, 0, 11, 10);
        // Monsters are paid in souls and traps in coins: 500 - 15 = 485 and 300 - 31 = 269. The
        // two units join the lord in the count.
        Assert.Equal((485, 269, 3), (d.Soul, d.Coins, d.NumOfUnits));
        Assert.Equal((10, 10, true), (slime.getHomeX(), slime.getHomeY(), slime.getIsAlive()));

        d.deleteUnitOrTrap(slime);
        d.deleteUnitOrTrap(spike);
        // Halves are rounded down, so 15 gives back 7 and 31 gives back 15: 485 + 7 = 492 and 269
        // + 15 = 284.
        Assert.Equal((492, 284, 1), (d.Soul, d.Coins, d.NumOfUnits));
        Assert.True(slime.IsDelete);
        // In each entry the first number tells souls, 11, from coins, 12, and the second is the
        // amount shown.
        Assert.Equal([(11, 7, 0), (12, 15, 0)], stage.Numbers);
        Assert.Equal(MAP_UPDATE_ALL, d.Map.getUpdateMap(16, 16));

        // A ready-placed unit was never counted, so removing it leaves the count alone.
        d.deleteUnitOrTrap(d.getPlayerUnit(1)!);
        Assert.Equal(1, d.NumOfUnits);
    }

    [Fact]
    public void APreviewIsOnlyPaidForWhenSummoned()
    {
        var stage = NewGame();
        var d = stage.TheDungeon;
        // Without a cell the preview gets -99 as its home, which is off the grid. It is a dummy
        // and has cost nothing so far.
        var first = d.createMonster(0, stage)!;
        Assert.True(first.getIsDummy());
        Assert.Equal(-99, first.getHomeX());
        var second = d.createMonster(0, 4, 4, stage)!;
        Assert.False(first.mIsAlive);   // the earlier preview is dropped
        d.cancelSummon();
        Assert.False(second.mIsAlive);
        Assert.Equal((500, 1), (d.Soul, d.NumOfUnits));
        // A dungeon without a pending preview has nothing to summon and answers null.
        Assert.Null(new Grimbo.Model.Dungeon.Dungeon(stage).summon());
        Assert.Equal(3, d.getNumOfPlayerUnits());
    }

    [Fact]
    public void CellsForNewUnits()
    {
        var rows = (string[])StageSpec.DefaultMap.Clone();
        rows[10] = "#....o.....................";
        var stage = NewGame(Cave with { Map = rows });
        var d = stage.TheDungeon;
        Assert.True(d.isSettable(4, 10));
        Assert.False(d.isSettable(5, 10));    // pit
        // The gate in column 13 keeps rows 0 to 3 free of units.
        Assert.False(d.isSettable(13, 3));    // entrance
        Assert.False(d.isSettable(0, 10));    // earth
        Assert.False(d.isSettable(5, 20));    // the zombie's home
        var zombie = d.getPlayerUnit(1)!;
        // The overload that takes a unit leaves that unit out of the occupancy check, so it can be
        // put back on its own home cell.
        Assert.True(d.isSettable(zombie, 5, 20));
        zombie.kill();
        Assert.True(d.isSettable(5, 20));     // a fallen unit does not hold its cell
    }

    [Fact]
    public void OnlyOneBoss()
    {
        var world = new WorldData { Stage = Cave }.Set(Unit.MONSTER, 8, new Kind { Boss = true }).Set(Unit.MONSTER, 7, new Kind { Boss = true });
        var stage = new TestStage(world);
        stage.NewGame();
        var d = stage.TheDungeon;
        var knight = new BattleUnit(Unit.MONSTER, 8, 1, 0, 0, true, stage);
        var slime = new BattleUnit(Unit.MONSTER, 1, 1, 0, 0, true, stage);
        // A true result means the unit is refused because another boss is already placed. The
        // tested units are never added to the dungeon, so the first check finds no boss.
        Assert.False(d.BossCheck(knight));
        stage.Place(Unit.MONSTER, 7, 10, 10);
        Assert.True(d.BossCheck(knight));
        Assert.False(d.BossCheck(slime));
    }

    [Fact]
    public void ManaChargesInBattleUpToTwelvePointsAndAnnouncesTheFirstOnce()
    {
        var stage = NewGame();
        var d = stage.TheDungeon;
        for (int i = 0; i < 400; i++) d.doOneStep(stage);
        Assert.Equal(0, d.Mana);   // creation mode

        stage.GameMode = GameModes.MODE_BATTLE;
        d.StartBattleMode(stage);
        // A battle step adds 1 mana and a point is 300 mana, so after 299 steps the first point,
        // announced by trigger 910, is still one step away.
        for (int i = 0; i < 299; i++) d.doOneStep(stage);
        Assert.Empty(stage.Triggers);
        Assert.False(d.CanPayPowerCost(0));   // power 0 costs 2 points
        d.doOneStep(stage);
        Assert.Equal([910], stage.Triggers);

        // Now 600 mana are stored, just the 2 points power 0 costs, and using it leaves exactly 0.
        for (int i = 0; i < 300; i++) d.doOneStep(stage);
        Assert.True(d.CanPayPowerCost(0));
        d.useGrimboPower(0);
        Assert.Equal(0, d.Mana);
        // 4000 steps would give 4000 mana, but the charge stops at 12 * 300 = 3600. The climb
        // passes 300 again without a second trigger.
        for (int i = 0; i < 4000; i++) d.doOneStep(stage);
        Assert.Equal(3600, d.Mana);
        Assert.Equal([910], stage.Triggers);   // not again when the charge climbs back
        Assert.False(d.CanPayPowerCost(5));    // no such power

        // Starting a battle makes the announcement available again.
        d.StartBattleMode(stage);
        for (int i = 0; i < 300; i++) d.doOneStep(stage);
        Assert.Equal([910, 910], stage.Triggers);   // once per battle
    }

    [Fact]
    public void TemporaryMonstersTakeAFreeCellAndGoAtTheNextModeStart()
    {
        var stage = NewGame();
        var d = stage.TheDungeon;
        stage.GameMode = GameModes.MODE_BATTLE;
        d.StartBattleMode(stage);

        // Around (10, 10) only (11, 11) is free.
        for (int x = 9; x <= 11; x++)
            for (int y = 9; y <= 11; y++)
                if ((x, y) != (11, 11)) stage.Occupied[(x, y)] = d.getGrimbo()!;
        // The search around the wanted cell finds (11, 11) and makes it the home, but the copy
        // appears at the wanted cell: 10 * 32 = 320.
        var copy = d.createTempMonster(1, 10, 10, stage, false)!;
        Assert.Equal((11, 11, 320f, 320f), (copy.getHomeX(), copy.getHomeY(), copy.mPosX, copy.mPosY));
        Assert.True(copy.getIsAlive());
        Assert.True(copy.IsTemp && copy.IsNeutrality);
        Assert.Equal(1, d.NumOfUnits);

        // With the last free cell taken, an ordinary copy is refused with null. The ghost, made
        // with true as the last argument, ignores occupied cells and gets the wanted one.
        stage.Occupied[(11, 11)] = d.getGrimbo()!;
        Assert.Null(d.createTempMonster(1, 10, 10, stage, false));
        var ghost = d.createTempMonster(15, 10, 10, stage, true)!;
        Assert.Equal((10, 10), (ghost.getHomeX(), ghost.getHomeY()));
        Assert.True(ghost.IsGhost);

        Assert.Equal(5, d.getNumOfPlayerUnits());
        // Drops both temporary units, going from 5 back to the 3 units of the stage.
        d.StartCreationMode(stage, false);
        Assert.Equal(3, d.getNumOfPlayerUnits());
        Assert.DoesNotContain(d.PlayerUnits, u => u.IsTemp);
    }

    [Fact]
    public void DiggingPaysOutTheDeposit()
    {
        var stage = NewGame();
        var d = stage.TheDungeon;
        Assert.True(d.Map.isPossibleToDig(5, 42));
        // The amounts are 30 for a large deposit and 20 for a medium one, paid in souls or coins
        // according to its kind.
        d.onDig(5, 42);   // large souls
        d.onDig(6, 42);   // medium souls
        d.onDig(9, 42);   // large gold
        d.onDig(10, 42);  // nothing
        Assert.Equal((500 + 30 + 20, 300 + 30), (d.Soul, d.Coins));
        Assert.Equal(0, d.Map.getMineMap(5, 42));
        Assert.False(d.Map.isPossibleToDig(5, 42));
        Assert.Equal([(11, 30, 0), (11, 20, 0), (12, 30, 0)], stage.Numbers);
        // An empty cell counts for the dig mission too, so there are four entries but only three
        // numbers shown.
        Assert.Equal([1, 1, 1, 1], stage.FakeProgress.Missions);
    }

    [Fact]
    public void RetryRestoresTheResourcesOfTheBattleStart()
    {
        var stage = NewGame();
        var d = stage.TheDungeon;
        // The snapshot for a retry is taken here, so both later changes, one up and one down, must
        // be undone by OnRetry.
        d.StartBattleMode(stage);
        d.addSoul(120);
        d.Coins -= 200;
        d.OnRetry();
        Assert.Equal((500, 300), (d.Soul, d.Coins));
    }

    [Fact]
    public void ReviveAndWaveRewards()
    {
        var stage = NewGame();
        var d = stage.TheDungeon;
        var slime = stage.Place(Unit.MONSTER, 1, 10, 10);   // cost 100: revives for 20
        slime.kill();
        d.revive(slime);
        Assert.True(slime.getIsAlive());
        // Placing the slime cost 100 souls and reviving it another 20, which leaves the 380 that
        // the reward below is added to.
        Assert.Equal(500 - 100 - 20, d.Soul);
        d.Reward(stage);
        // A wave pays 100 souls, 50 coins and 5 gems.
        Assert.Equal((380 + 100, 300 + 50, 5), (d.Soul, d.Coins, stage.FakeProgress.Gems));
    }

    [Fact]
    public void AModeStartBringsEveryUnitHomeAndBlocksUnitsOnCellsThatAreNoLongerFree()
    {
        var stage = NewGame();
        var d = stage.TheDungeon;
        var slime = stage.Place(Unit.MONSTER, 1, 10, 10);
        // Position, damage and effect are all changed on purpose, so each reset at the mode start
        // is visible: 320 is the home column 10 times 32 pixels.
        slime.mPosX = 500;
        slime.mDamage = 30;
        slime.setEffect(BattleUnit.EFFECT_STUN, 100);
        d.StartBattleMode(stage);
        Assert.Equal((320f, 0, 0), (slime.mPosX, slime.mDamage, slime.NumOfEffectes));
        Assert.True(slime.getIsAlive());

        // The cell is no longer road, so the next mode start must leave the slime inactive instead
        // of standing it in a wall.
        d.Map.createWall(10, 10);   // its home is walled up
        d.StartCreationMode(stage, true);
        Assert.False(slime.getIsActive());
    }

    [Fact]
    public void SaveAndLoadGiveBackTheSameDungeon()
    {
        var world = new WorldData { Stage = Cave };
        var stage = new TestStage(world);
        stage.NewGame();
        var d = stage.TheDungeon;
        d.onDig(5, 42);
        d.Map.Dig(5, 41);
        d.Map.createWall(20, 20);
        stage.Place(Unit.MONSTER, 1, 10, 10).Achievements = 77;
        stage.Place(Unit.TRAP, 5, 15, 15);   // a spider: its web is rebuilt on load
        stage.Place(Unit.MONSTER, 14, 20, 30);   // a lich
        d.Map.setFlg_updateMap(d, 10, 10, true, 6);

        var pack = new DungeonSaveDataPack();
        d.save(pack);
        // The saved count of 4 is the lord and the three units placed here; the list has 6 entries
        // because it also holds the two ready-placed ones.
        Assert.Equal((d.Soul, d.Coins, 4, 25, 6), (pack.Soul, pack.Coins, pack.NumOfUnits, pack.UnitCap, pack.mUnits.Count));

        // Loading from a copy of the pack puts Copy under test as well: a field it left out would
        // show up as a difference below.
        var copy = new DungeonSaveDataPack();
        copy.Copy(pack);
        var loaded = new Grimbo.Model.Dungeon.Dungeon(stage);
        // The stage must point at the new dungeon before load runs, so that code reaching the
        // dungeon through the stage does not find the old one.
        stage.TheDungeon = loaded;
        loaded.load(copy, stage);

        Assert.Equal((d.Soul, d.Coins, d.NumOfUnits, d.UnitCapacity), (loaded.Soul, loaded.Coins, loaded.NumOfUnits, loaded.UnitCapacity));
        for (int x = 0; x < 27; x++)
        {
            for (int y = 0; y < 45; y++)
            {
                Assert.Equal(d.Map.getMap(x, y), loaded.Map.getMap(x, y));
                Assert.Equal(d.Map.getSubMap(x, y), loaded.Map.getSubMap(x, y));
                Assert.Equal(d.Map.getMineMap(x, y), loaded.Map.getMineMap(x, y));
                Assert.Equal(d.Map.getDecoMap(x, y), loaded.Map.getDecoMap(x, y));
            }
        }
        Assert.Equal(MAP_SUB_SPIDER_C, loaded.Map.getSubMap(15, 15));
        Assert.Equal(MAP_SUB_KONBAKU_C, loaded.Map.getSubMap(20, 30));
        // The lists are compared in order, because the position in the list matters: the lord is
        // expected at index 0.
        Assert.Equal(
            d.PlayerUnits.Select(u => (u.getUnitType(), u.getUnitID(), u.getHomeX(), u.getHomeY(), u.Level, u.IsNeutrality, u.Achievements)),
            loaded.PlayerUnits.Select(u => (u.getUnitType(), u.getUnitID(), u.getHomeX(), u.getHomeY(), u.Level, u.IsNeutrality, u.Achievements)));
        Assert.Same(loaded.getPlayerUnit(0), loaded.getGrimbo());
        Assert.All(loaded.PlayerUnits, u => Assert.True(u.getIsAlive() && !u.getIsDummy()));
        Assert.Equal(7, loaded.NumOfUpgradeSlot);
    }

    [Fact]
    public void ADamagedSnapshotLoadsWhatItCan()
    {
        var stage = NewGame();
        // The pack has no map lists and no gates, and its first unit has type 2, which is neither
        // a monster nor a trap. That unit is left out, while the second one is loaded and found as
        // the lord.
        var pack = new DungeonSaveDataPack
        {
            Soul = 10,
            mUnits = [new UnitSaveDataPack { mUnitType = 2, mUnitID = 0 }, new UnitSaveDataPack { mUnitType = 1, mUnitID = 0, mHomeX = 3, mHomeY = 3, mPosX = 96, mPosY = 96 }],
        };
        var d = new Grimbo.Model.Dungeon.Dungeon(stage);
        stage.TheDungeon = d;
        d.load(pack, stage);
        Assert.Equal(1, d.getNumOfPlayerUnits());
        Assert.NotNull(d.getGrimbo());
        // Without stored cells the map falls back to solid earth, and the gates stay at -1.
        Assert.True(d.Map.isWall(13, 13));
        Assert.Equal(-1, d.Map.getEntranceX(0));
    }
}
