/*
 * Compiles the game's real content files once in memory and plays the resulting stages through the
 * dungeon model. Start selects a stage by type and index, begins a new game on it and hands back
 * the TestStage whose dungeon the tests drive. One test edits the first story stage, saves it,
 * loads the save into a second dungeon and compares the two cell by cell and unit by unit. The
 * other takes each listed stage through its start, a stretch of battle and the return to creation
 * mode. The compiled GameData is shared by the tests, while each run builds a TestStage of its
 * own.
 */
using Grimbo.Content;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Model.Tests.Dungeon;

/// <summary>The game's own content, compiled once in memory from content/.</summary>
static class ShippedContent
{
    /// <summary>
    /// Compiled on first read, then kept for the whole test run. Lazy also keeps an exception
    /// thrown by Compile, so broken content fails each test that reads Data with the same message
    /// instead of compiling again.
    /// </summary>
    static readonly Lazy<GameData> sData = new(Compile);

    public static GameData Data => sData.Value;

    static GameData Compile()
    {
        // Climbs from the test binaries' folder until a parent holds content/monster.txt; past the
        // drive root Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "monster.txt"))) dir = dir.Parent;
        Assert.True(dir != null, "content/ not found above " + AppContext.BaseDirectory);
        var compiler = ContentCompiler.FromDirectory(Path.Combine(dir!.FullName, "content"));
        Assert.False(compiler.Diag.HasErrors, string.Join("\n", compiler.Diag.ToString()));
        var src = new MemoryResourceSource();
        // Compiled names get the "Data/" prefix here because resources are looked up by that full
        // path, with no file extension.
        foreach (var (name, bytes) in compiler.Output()) src.Add("Data/" + name, bytes);
        return GameData.Load(src);
    }
}

/// <summary>
/// Sharing a collection with the other log-using tests keeps xunit from running them in parallel
/// with this class.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class ShippedStageTests
{
    /// <summary>
    /// Yields one (type, index) pair per stage slot, so a failing stage is reported as its own test
    /// case.
    /// </summary>
    public static TheoryData<int, int> Stages()
    {
        var rows = new TheoryData<int, int>();
        for (int i = 0; i < GameData.NUMOF_STAGES; i++) rows.Add(GameData.STAGE_TYPE_STORY, i);
        for (int i = 0; i < GameData.NUMOF_EXTRA_STAGES; i++) rows.Add(GameData.STAGE_TYPE_EXTRA, i);
        for (int i = 0; i < GameData.NUMOF_DEBUG_STAGES; i++) rows.Add(GameData.STAGE_TYPE_DEBUG, i);
        return rows;
    }

    /// <summary>
    /// The stage choice must be in the progress object before NewGame, which builds the dungeon for
    /// the stage selected there.
    /// </summary>
    static TestStage Start(int type, int index)
    {
        var stage = new TestStage(ShippedContent.Data);
        stage.FakeProgress.CurrentStageType = type;
        stage.FakeProgress.CurrentStage = index;
        stage.NewGame();
        return stage;
    }

    /// <summary>
    /// Searches row by row, so the topmost match wins and, within its row, the leftmost. Rows 2 to
    /// 43 and columns 1 to 25 leave out the map's edge, which also lets a predicate look at y + 1
    /// without leaving the 45 rows.
    /// </summary>
    static (int X, int Y) FindCell(DungeonState d, Func<int, int, bool> ok)
    {
        for (int y = 2; y < 44; y++)
            for (int x = 1; x < 26; x++)
                if (ok(x, y)) return (x, y);
        throw new Xunit.Sdk.XunitException("no such cell");
    }

    [Fact]
    public void AShippedStageSurvivesDiggingPlacingAndASaveRoundTrip()
    {
        var stage = Start(GameData.STAGE_TYPE_STORY, 0);
        var d = stage.TheDungeon;
        var lord = d.getGrimbo()!;

        // Dig next to a corridor, wall a corridor cell, place a slime and a spike trap.
        var dig = FindCell(d, (x, y) => d.Map.isPossibleToDig(x, y) && d.Map.isRoH(x, y + 1));
        d.onDig(dig.X, dig.Y);
        // The lord's home cell is ruled out so that the wall does not go up where he stands.
        var wall = FindCell(d, (x, y) => d.Map.isPossibleToCreateWall(x, y) && d.isSettable(x, y) && (x, y) != (lord.getHomeX(), lord.getHomeY()));
        d.Map.createWall(wall.X, wall.Y);
        d.Map.setFlg_updateMap(d, wall.X, wall.Y, true, 3);
        var c1 = FindCell(d, d.isSettable);
        var slime = stage.Place(Unit.MONSTER, Unit.UNIT_GREENSLIME, c1.X, c1.Y);
        // Searches afresh now that the slime is placed, so the cell is judged on the current state
        // of the dungeon.
        var c2 = FindCell(d, d.isSettable);
        var spike = stage.Place(Unit.TRAP, Unit.TRAP_SPIKE, c2.X, c2.Y);
        Assert.Equal(DungeonMap.MAP_ROAD, d.Map.getMap(dig.X, dig.Y));
        Assert.Equal(DungeonMap.MAP_WALL, d.Map.getMap(wall.X, wall.Y));

        var pack = new DungeonSaveDataPack();
        d.save(pack);
        // The new dungeon becomes the stage's own before load runs, so whatever load reaches
        // through the stage belongs to the loaded game. The old one stays in d for comparison.
        var loaded = new DungeonState(stage);
        stage.TheDungeon = loaded;
        loaded.load(pack, stage);
        loaded.StartCreationMode(stage, true);

        Assert.Equal((d.Soul, d.Coins, d.NumOfUnits, d.UnitCapacity, d.Map.Area, d.Map.MineRate),
            (loaded.Soul, loaded.Coins, loaded.NumOfUnits, loaded.UnitCapacity, loaded.Map.Area, loaded.Map.MineRate));
        for (int x = 0; x < DungeonMap.DUNGEON_WIDTH; x++)
        {
            for (int y = 0; y < DungeonMap.DUNGEON_HEIGHT; y++)
            {
                Assert.Equal(d.Map.getMap(x, y), loaded.Map.getMap(x, y));
                Assert.Equal(d.Map.getSubMap(x, y), loaded.Map.getSubMap(x, y));
                Assert.Equal(d.Map.getMineMap(x, y), loaded.Map.getMineMap(x, y));
                Assert.Equal(d.Map.getDecoMap(x, y), loaded.Map.getDecoMap(x, y));
                Assert.Equal(d.Map.getLightLevel(x, y), loaded.Map.getLightLevel(x, y));
            }
        }
        for (int i = 0; i < DungeonMap.GATE_MAX; i++)
            Assert.Equal((d.Map.getEntranceX(i), d.Map.getEntranceY(i)), (loaded.Map.getEntranceX(i), loaded.Map.getEntranceY(i)));
        // Both sequences are compared element by element, so the order of the units has to survive
        // the save as well as their values.
        Assert.Equal(
            d.PlayerUnits.Select(u => (u.getUnitType(), u.getUnitID(), u.getHomeX(), u.getHomeY(), u.getPosX(), u.getPosY(), u.Level, u.IsNeutrality)),
            loaded.PlayerUnits.Select(u => (u.getUnitType(), u.getUnitID(), u.getHomeX(), u.getHomeY(), u.getPosX(), u.getPosY(), u.Level, u.IsNeutrality)));
        Assert.Contains(loaded.PlayerUnits, u => u.getUnitID() == slime.getUnitID() && u.getHomeX() == c1.X && u.getHomeY() == c1.Y);
        Assert.Contains(loaded.PlayerUnits, u => u.getUnitType() == Unit.TRAP && u.getHomeX() == spike.getHomeX());
        // The lord must be the very object at index 0 of the unit list, not a second copy with
        // equal values.
        Assert.Same(loaded.getPlayerUnit(0), loaded.getGrimbo());
    }

    // Every shipped stage: the lord and the ready-placed units stand on free corridor cells, and a
    // creation mode and a battle of 20 s keep every unit on the grid with sound hit points and resources.
    [Theory]
    [MemberData(nameof(Stages))]
    public void EveryStageStartsSoundly(int type, int index)
    {
        var stage = Start(type, index);
        var d = stage.TheDungeon;
        var record = ShippedContent.Data.getWaveData(type, index)!;
        Assert.True(record.Exists, "stage file missing");
        Assert.True(d.Map.getEntranceX(0) >= 0, "stage map has no gate");
        // The extra one is the lord, who is not counted among the stage's initial units.
        Assert.Equal(1 + record.NumOfInitUnit, d.getNumOfPlayerUnits());
        foreach (var u in d.PlayerUnits)
            Assert.True(u.getIsAlive(), $"{u} does not stand on a free corridor cell");

        stage.GameMode = GameModes.MODE_BATTLE;
        d.StartBattleMode(stage);
        // 600 steps make 20 s at 30 steps a second.
        for (int i = 0; i < 600; i++) d.doOneStep(stage);
        stage.GameMode = GameModes.MODE_CREATION;
        d.StartCreationMode(stage, true);
        Assert.True(d.Soul >= 0 && d.Coins >= 0 && d.Mana >= 0);
        foreach (var u in d.PlayerUnits)
        {
            Assert.InRange(u.getMapX(), 0, DungeonMap.DUNGEON_WIDTH - 1);
            Assert.InRange(u.getMapY(), 0, DungeonMap.DUNGEON_HEIGHT - 1);
            // The lower bound is 1, not 0: a unit still listed after the return to creation mode
            // must be alive.
            Assert.InRange(u.getHp(), 1, u.getHpMax());
        }
    }
}
