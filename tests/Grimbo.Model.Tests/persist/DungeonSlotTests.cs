/*
 * Saves a played dungeon through UserData and loads it into a second, empty stage, then compares
 * the two. StageHost joins UserData to a TestStage: saving fills the pack from the stage, and
 * loading builds a new dungeon from the pack. Both UserData objects share one storage, the only
 * way from the first stage to the second.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;

namespace Grimbo.Model.Tests.Persist;

/// <summary>The central object's part of a save, over a test stage and its real dungeon.</summary>
sealed class StageHost(TestStage stage) : IProgressHost
{
    public int GameMode => stage.GameMode;
    public bool IsEventRunning => false;

    public void SaveDungeon(DungeonSaveDataPack pack)
    {
        pack.mGameMode = stage.GameMode;
        stage.TheDungeon.save(pack);
    }

    public void CheckDungeon(DungeonSaveDataPack pack) { }

    public void LoadDungeon(DungeonSaveDataPack pack)
    {
        // The mode is set before the dungeon is loaded, and the stage gets the new dungeon only
        // after its load has finished.
        stage.GameMode = pack.mGameMode;
        var d = new Grimbo.Model.Dungeon.Dungeon(stage);
        d.load(pack, stage);
        stage.TheDungeon = d;
    }

    public void ShowReport(string text, int delay) { }
}

[Collection(DebugLogCollection.Name)]
public class DungeonSlotTests
{
    [Fact]
    public void A_played_dungeon_comes_back_from_the_slot_exactly()
    {
        var storage = new MemoryStorage();
        var calendar = new FixedCalendar(2026, 12, 23);
        var stage = new TestStage(new WorldData());
        var d = stage.NewGame();
        d.onDig(13, 2);
        d.Map.createWall(20, 20);
        stage.Place(Unit.MONSTER, 1, 10, 10).Achievements = 77;
        stage.Place(Unit.TRAP, 5, 15, 15);
        d.Soul = 1234;
        var u = new UserData(stage.Data, storage, calendar, new StageHost(stage));
        u.StartStage(0, 0);
        u.AutoSave(UserData.SAVEMODE.MODE_AUTO, 30);
        Assert.True(storage.Exists("SaveData9"));

        var original = new DungeonSaveDataPack();
        d.save(original);

        // Starts in MODE_NONE, so the MODE_CREATION checked below can only come from the save.
        var stage2 = new TestStage(new WorldData()) { GameMode = GrimboMain.MODE_NONE };
        var fresh = new UserData(stage2.Data, storage, calendar, new StageHost(stage2));
        Assert.True(fresh.OnPlayGame());
        Assert.Equal(GrimboMain.MODE_CREATION, stage2.GameMode);
        var back = new DungeonSaveDataPack();
        stage2.TheDungeon.save(back);
        // Comparing the text covers every field that is written to JSON, without naming each one.
        Assert.Equal(Json(original), Json(back));
        Assert.Equal(1234, stage2.TheDungeon.Soul);
        Assert.Equal(77, stage2.TheDungeon.PlayerUnits.Single(p => p.getUnitType() == Unit.MONSTER && p.getUnitID() == 1).Achievements);
    }

    /// <summary>
    /// ToJson takes a whole save, so the dungeon is wrapped in an otherwise fresh pack.
    /// </summary>
    static string Json(DungeonSaveDataPack d) => SaveData.ToJson(new SaveDataPack { mDungeonSave = d });
}
