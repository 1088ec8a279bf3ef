/*
 * Drives UserData through saving, loading and continuing against in-memory storage, and checks
 * what ends up in the slot, the settings file, the log and the live model. Many tests build a
 * model, change it with PlaySome or a few setters, save, and then load into the same or another
 * model. Old and damaged slots are built here and put in storage under the slot's name. The
 * recurring rule is all or nothing: a load that fails leaves progress, missions and dungeon as
 * they were. Automatic saves and continuing use slot 9.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Persist;

/// <summary>A host that can refuse a dungeon, or fail half-way through restoring one.</summary>
sealed class PickyHost : IProgressHost
{
    public HeldDungeonHost Inner { get; } = new() { GameMode = 1 };
    public bool RefuseCheck { get; set; }
    public bool FailLoad { get; set; }
    public int GameMode => Inner.GameMode;
    public bool IsEventRunning => false;
    public void SaveDungeon(DungeonSaveDataPack pack) => Inner.SaveDungeon(pack);

    public void CheckDungeon(DungeonSaveDataPack pack)
    {
        if (RefuseCheck) throw new SaveDataException("the dungeon has no lord");
    }

    public void LoadDungeon(DungeonSaveDataPack pack)
    {
        if (FailLoad)
        {
            // Cleared before the throw so that a second LoadDungeon call succeeds. The model can
            // then put the earlier dungeon back, and the test expects Soul to be 55 again after
            // the failure.
            FailLoad = false;
            // Half of it is in before the failure.
            Inner.Dungeon.Soul = pack.Soul;
            throw new InvalidOperationException("the dungeon could not be rebuilt");
        }
        Inner.LoadDungeon(pack);
    }

    public void ShowReport(string text, int delay) => Inner.ShowReport(text, delay);
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps the log lines of other tests
/// in it out of the counts taken here through LogCapture.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class UserDataSaveTests
{
    static readonly GameData Master = PersistData.Make();
    static readonly FixedCalendar Today = new(2026, 12, 23);

    static UserData NewGame(IStorage storage, IProgressHost? host = null) => new(Master, storage, Today, host);

    static HeldDungeonHost CreationHost() => new() { GameMode = GrimboMain.MODE_CREATION };

    /// <summary>
    /// The divisors 7, 11 and 13 give the three maps different patterns, so a swapped map shows up
    /// in the comparison. Unit positions follow their home cells at 32 per cell with y negated:
    /// home (13, 10) gives 416 and -320. The factors 0.1f and 1.3333334f have no exact binary form,
    /// which tests that floats survive the text.
    /// </summary>
    static DungeonSaveDataPack SomeDungeon()
    {
        var d = new DungeonSaveDataPack { mGameMode = 1, Soul = 321, Coins = 45, NumOfUnits = 2, UnitCap = 24, MineRate = 3, Area = 2, mEntranceX = [4, 20], mEntranceY = [0, 0] };
        for (int i = 0; i < 27 * 45; i++)
        {
            d.mMap.Add(i % 7 == 0 ? 0 : 1);
            d.mMineMap.Add(i % 11);
            d.mSubMap.Add(i % 13 == 0 ? 2 : 0);
        }
        d.mUnits.Add(new UnitSaveDataPack { mUnitType = 1, mUnitID = 0, mPosX = 416, mPosY = -320, mHomeX = 13, mHomeY = 10, mLevel = 4, mAbuf = 1f, mDbuf = 1f });
        d.mUnits.Add(new UnitSaveDataPack { mUnitType = 3, mUnitID = 1, mPosX = 96, mPosY = -64, mHomeX = 3, mHomeY = 2, mIsNeut = true, mLevel = 2, mAchievements = 17, mAbuf = 0.1f, mDbuf = 1.3333334f });
        return d;
    }

    /// <summary>
    /// Moves many fields away from their new-game values, so that a field lost in saving or wrongly
    /// changed by a failed load makes the JSON differ.
    /// </summary>
    static void PlaySome(UserData u)
    {
        u.StartStage(0, 2);
        u.NextWave();
        u.DefaultSpeed = 2;
        u.UnlockMonster(2);
        // The repeat must not list monster 2 twice: loading reduces duplicate ids to one, so the
        // JSON before and after a round trip would differ.
        u.UnlockMonster(2);
        u.UnlockTrap(1);
        u.UnlockPower(1);
        u.AcquiresExp(Unit.MONSTER, 2, 1234);
        u.AddUnitLove(1, 60);
        u.SetOff_IsNewMonster(1);
        u.SetFlg_EndedUnitTut(1);
        u.UnlockSys(UserData.SYS_UNLOCK_DIG);
        u.SetStageUnlock(0, 1, true);
        u.SetStageClear(0, 0, true);
        u.SetStageUnlock(1, 0, true);
        u.SetFlg_EndedEvent(5);
        u.increaseRewardGachaCount();
        u.acquireReward(1);
        u.Gems = 777;
    }

    [Fact]
    public void Save_then_load_into_a_fresh_model_restores_everything()
    {
        var storage = new MemoryStorage();
        var host = CreationHost();
        host.LoadDungeon(SomeDungeon());
        var u = NewGame(storage, host);
        PlaySome(u);
        var missions = new MissionSaveDataPack { CurrentMission = [1, 0], MissionAchievementLevel = [2, 0], IsCompletedMission = [true, false] };
        u.MissionEngine.load(missions);
        Assert.True(u.TrySaveGame(9));
        Assert.Empty(u.mDungeonSave.mUnits);   // snapshots are only filled while saving

        var host2 = new HeldDungeonHost();
        var fresh = NewGame(storage, host2);
        Assert.True(fresh.loadGame(9));
        // This comparison covers the model's own fields. The dungeon and mission snapshots are
        // filled only during a save, so both are compared separately below, through the host and
        // the mission engine.
        Assert.Equal(SaveData.ToJson(u), SaveData.ToJson(fresh));
        Assert.Equal(777, fresh.Gems);
        Assert.Equal((2, 1), (fresh.CurrentStage, fresh.CurrentWave));
        Assert.Equal(SaveData.ToJson(new SaveDataPack { mDungeonSave = SomeDungeon() }), SaveData.ToJson(new SaveDataPack { mDungeonSave = host2.Dungeon }));
        Assert.Equal(1, host2.GameMode);
        var m = new MissionSaveDataPack();
        fresh.MissionEngine.save(m);
        Assert.Equal([1, 0], m.CurrentMission);
        Assert.Equal([2, 0], m.MissionAchievementLevel);
        Assert.Equal([true, false], m.IsCompletedMission);
    }

    /// <summary>
    /// ClearedStage has nine entries, so stage8Cleared sets the last one, index 8. Fields left out
    /// of the text, such as LevelCap and UnitExp, have to be filled in by the load.
    /// </summary>
    static string OldRecord(int ver, bool stage8Cleared) =>
        "{\"mPack\":{\"Ver\":" + ver + ",\"Gems\":40,\"CurrentStageType\":1,\"CurrentStage\":8,\"UnlockUnits\":[1],\"UnitLV\":[1,1,0]," +
        "\"UnlockPowers\":[0],\"ClearedStage\":[true,true,true,true,true,true,true,true," + (stage8Cleared ? "true" : "false") + "]," +
        "\"UnlockedStage_Extra\":[true],\"ClearedStage_Extra\":[true],\"IsEventSkip_Extra\":[true]," +
        "\"rewardGachaCount\":2,\"rewardTimeStamp_Y\":2020,\"rewardTimeStamp_M\":5,\"rewardTimeStamp_D\":6}}";

    static MemoryStorage StorageWith(int slot, string json)
    {
        var s = new MemoryStorage();
        s.Write(SaveData.GetSaveFilePath(slot), System.Text.Encoding.UTF8.GetBytes(StringEncryptor.Encrypt(json)));
        return s;
    }

    [Fact]
    public void An_old_record_gets_the_later_stage_and_power_and_keeps_new_game_values_for_the_later_fields()
    {
        // At Ver 92 a cleared stage 8 opens stage 9 and adds power 3 to the stored [0]. The reward
        // count and date give way to 0 and today's date, the stage type goes from 1 to 0, and the
        // extra stage's flags are dropped, although the text holds values for all of these. Ver
        // itself becomes 99.
        var u = NewGame(StorageWith(9, OldRecord(92, stage8Cleared: true)));
        Assert.True(u.loadGame(9));
        Assert.True(u.IsUnlockStage(0, 9));
        Assert.Equal([0, 3], u.UnlockPowers);
        Assert.Equal((40, 8, 0, 99, 50), (u.Gems, u.CurrentStage, u.CurrentStageType, u.Ver, u.LevelCap));
        Assert.Equal((0, 2026, 12, 23), (u.rewardGachaCount, u.rewardTimeStamp_Y, u.rewardTimeStamp_M, u.rewardTimeStamp_D));
        Assert.False(u.IsUnlockStage(1, 0) || u.IsClearStage(1, 0) || u.IsSkipEvent(1, 0));

        var notCleared = NewGame(StorageWith(9, OldRecord(92, stage8Cleared: false)));
        Assert.True(notCleared.loadGame(9));
        Assert.False(notCleared.IsUnlockStage(0, 9));
        Assert.Equal([0], notCleared.UnlockPowers);

        // The same text at Ver 99 is taken as it stands: stage 9 stays locked, and the reward
        // fields, the stage type and the extra stage's cleared flag are kept.
        var current = NewGame(StorageWith(9, OldRecord(99, stage8Cleared: true)));
        Assert.True(current.loadGame(9));
        Assert.False(current.IsUnlockStage(0, 9));
        Assert.Equal((2, 2020, 1), (current.rewardGachaCount, current.rewardTimeStamp_Y, current.CurrentStageType));
        Assert.True(current.IsClearStage(1, 0));
    }

    [Fact]
    public void A_record_from_fewer_kinds_loads_with_defaults_for_the_new_ones()
    {
        var u = NewGame(StorageWith(9, OldRecord(99, false)));
        Assert.True(u.loadGame(9));
        // The text lists three levels, [1,1,0], while Master has 16 monsters. The list is extended
        // to 16 with level 0 for the added ids, and id 15, the last, counts as new.
        Assert.Equal(16, u.UnitLV.Count);
        Assert.Equal((1, 1, 0, 0), (u.GetUnitLV(0), u.GetUnitLV(1), u.GetUnitLV(2), u.GetUnitLV(15)));
        Assert.True(u.IsNewMonster(15));
    }

    [Fact]
    public void A_reward_save_stores_stage_selection_and_keeps_the_live_stage()
    {
        var storage = new MemoryStorage();
        // Battle mode is chosen because an automatic save would write no slot here; a reward save
        // does.
        var u = NewGame(storage, new HeldDungeonHost { GameMode = GrimboMain.MODE_BATTLE });
        u.StartStage(0, 4);
        u.AutoSave(UserData.SAVEMODE.MODE_REWARD, 0);
        Assert.Equal(4, u.CurrentStage);
        var stored = SaveData.Load(storage, 9, Master);
        Assert.Equal(999, stored.CurrentStage);
        Assert.True(storage.Exists("config.bytes"));
    }

    // Automatic saves happen in creation mode only, never while a stage event runs; the settings are written every time.
    [Theory]
    [InlineData(GrimboMain.MODE_BATTLE, false, 4, false, false)]
    [InlineData(GrimboMain.MODE_NONE, false, 4, false, false)]
    [InlineData(GrimboMain.MODE_CREATION, true, 4, false, false)]
    [InlineData(GrimboMain.MODE_CREATION, false, 4, true, true)]
    [InlineData(GrimboMain.MODE_CREATION, false, 999, true, false)]
    public void Automatic_saves_wait_for_the_creation_mode(int mode, bool eventRunning, int stage, bool saved, bool notice)
    {
        var storage = new MemoryStorage();
        var host = new HeldDungeonHost { GameMode = mode, IsEventRunning = eventRunning };
        var u = NewGame(storage, host);
        u.StartStage(0, stage);
        u.AutoSave(UserData.SAVEMODE.MODE_AUTO, 30);
        Assert.Equal(saved, storage.Exists("SaveData9"));
        // The notice needs a slot written with a stage other than 999; the save at 999 is made
        // silently.
        Assert.Equal(notice ? [("オートセーブしました。", 30)] : [], host.Reports);
        Assert.True(storage.Exists("config.bytes"));
        Assert.Equal(0, u.Config.PLAY_COUNT);
    }

    [Fact]
    public void Pausing_in_battle_writes_the_settings_but_no_slot()
    {
        var storage = new MemoryStorage();
        var u = NewGame(storage, new HeldDungeonHost { GameMode = GrimboMain.MODE_BATTLE });
        u.StartStage(0, 1);
        // What the driver does when the application goes to the background.
        u.AutoSave(UserData.SAVEMODE.MODE_AUTO, 0);
        u.saveConfig(true);
        Assert.False(storage.Exists("SaveData9"));
        // The settings are 32-bit integers, and the play count is the seventh, at byte 24. It is 1
        // although the settings were written twice, since the write inside AutoSave does not add
        // to it.
        Assert.Equal(1, BitConverter.ToInt32(storage.Read("config.bytes")!, 24));
    }

    /// <summary>
    /// The json, types and lengths cases are encrypted properly, so they pass Base64 and decryption
    /// and must be caught while reading the record; the others spoil the encrypted text itself. An
    /// unknown name throws, so a misspelled case cannot pass unnoticed.
    /// </summary>
    static byte[] Damage(byte[] good, string how) => how switch
    {
        "base64" => System.Text.Encoding.ASCII.GetBytes("this is ~not~ base64"),
        "truncated" => good[..(good.Length / 2)],
        "padding" => Flip(good, good.Length - 3),
        "json" => System.Text.Encoding.UTF8.GetBytes(StringEncryptor.Encrypt("{\"mPack\":{\"Gems\":5,")),
        "types" => System.Text.Encoding.UTF8.GetBytes(StringEncryptor.Encrypt("{\"mPack\":{\"Gems\":\"lots\"}}")),
        "lengths" => System.Text.Encoding.UTF8.GetBytes(StringEncryptor.Encrypt("{\"mPack\":{\"EndedEvent\":[" + string.Join(",", new int[5000]) + "]}}")),
        "empty" => [],
        _ => throw new ArgumentException(how),
    };

    /// <summary>
    /// Changes a copy, so the caller's bytes stay good. Choosing between A and B makes sure the
    /// character really changes, even when it was already A.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] = (byte)(c[at] == (byte)'A' ? 'B' : 'A');
        return c;
    }

    [Theory]
    [InlineData("base64", "not Base64")]
    [InlineData("truncated", "does not decrypt")]
    [InlineData("padding", "does not decrypt")]
    [InlineData("json", "broken save text")]
    [InlineData("types", "broken save text")]
    [InlineData("lengths", "5000 entries")]
    [InlineData("empty", "does not decrypt")]
    public void A_damaged_slot_is_refused_kept_aside_and_changes_nothing(string how, string reason)
    {
        var storage = new MemoryStorage();
        var writer = NewGame(storage, CreationHost());
        writer.Gems = 4321;
        writer.saveGame(9);
        byte[] damaged = Damage(storage.Read("SaveData9")!, how);
        storage.Write("SaveData9", damaged);

        var u = NewGame(storage);
        PlaySome(u);
        string before = SaveData.ToJson(u);
        using var log = new LogCapture();
        Assert.False(u.loadGame(9));
        Assert.Equal(before, SaveData.ToJson(u));
        var err = Assert.Single(log.Lines, l => l.Text.StartsWith("err LoadGame! :", StringComparison.Ordinal));
        Assert.Contains(reason, err.Text);
        Assert.Equal(damaged, storage.Read("SaveData9"));
        Assert.Equal(damaged, storage.Read("SaveData9.damaged"));

        // Continuing now begins a new game, as with no save at all.
        Assert.False(u.OnPlayGame());
        Assert.Equal((50, -1), (u.Gems, u.CurrentStage));
    }

    [Fact]
    public void A_dungeon_the_host_refuses_or_fails_on_leaves_the_progress_as_it_was()
    {
        var storage = new MemoryStorage();
        var writer = NewGame(storage, CreationHost());
        writer.Gems = 4321;
        writer.saveGame(9);

        // In the first pass CheckDungeon refuses before anything changes. In the second,
        // LoadDungeon throws after writing the loaded Soul into the host, so the model has to undo
        // a half-done load.
        foreach (bool failLate in (bool[])[false, true])
        {
            var host = new PickyHost { RefuseCheck = !failLate, FailLoad = failLate };
            host.Inner.Dungeon.Soul = 55;
            var u = NewGame(storage, host);
            PlaySome(u);
            var tracker = u.MissionEngine;
            string before = SaveData.ToJson(u);
            using var log = new LogCapture();
            Assert.False(u.loadGame(9));
            Assert.Equal(before, SaveData.ToJson(u));
            // This asks for the same object, not just equal contents: a failed load must not swap
            // in a new mission engine.
            Assert.Same(tracker, u.MissionEngine);
            Assert.Equal(55, host.Inner.Dungeon.Soul);
            Assert.Equal(1, log.Count("err LoadGame! :"));
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_old_slot()
    {
        var storage = new FailingStorage();
        var u = NewGame(storage, CreationHost());
        u.Gems = 100;
        u.saveGame(9);
        byte[] old = storage.Read("SaveData9")!;
        storage.FailWrites = true;
        u.Gems = 200;
        using var log = new LogCapture();
        Assert.False(u.TrySaveGame(9));
        Assert.Equal(1, log.Count("err SaveGame! :"));
        Assert.Equal(old, storage.Read("SaveData9"));
        Assert.Equal(100, SaveData.Load(storage, 9, Master).Gems);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(100)]
    public void Slots_outside_0_to_99_are_refused_with_a_log_line(int slot)
    {
        var storage = new MemoryStorage();
        var u = NewGame(storage, CreationHost());
        using var log = new LogCapture();
        // Unlike SaveData.GetSaveFilePath, which throws for such a number, both calls log the
        // refusal and return. The empty storage shows that no file was written under any name.
        u.saveGame(slot);
        Assert.False(u.loadGame(slot));
        Assert.Empty(storage.Files);
        Assert.Equal(1, log.Count("err SaveGame! :slot " + slot));
        Assert.Equal(1, log.Count("err LoadGame! :slot " + slot));
    }

    [Fact]
    public void Continuing_reads_the_automatic_slot_or_starts_a_new_game()
    {
        var storage = new MemoryStorage();
        var u = NewGame(storage);
        // Gems is set to 9 so that the return to 50 proves a new game began, even though
        // OnPlayGame returns false.
        u.Gems = 9;
        Assert.False(u.OnPlayGame());
        Assert.Equal(50, u.Gems);

        storage.Write("SaveData9", Fixtures.Bytes("handmade_slot.txt"));
        var host = new HeldDungeonHost();
        var v = NewGame(storage, host);
        Assert.True(v.OnPlayGame());
        Assert.Equal((1234, 2, 1), (v.Gems, v.CurrentStage, v.CurrentWave));
        Assert.Equal((420, 3), (host.Dungeon.Soul, host.Dungeon.mUnits.Count));
    }
}
