using System.Text;
using System.Text.Json.Nodes;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Persist;

/// <summary>Counts what the player was told.</summary>
sealed class AlertLog : IStorageAlerts
{
    public List<(StorageFailure What, string Message, string Reason)> Seen { get; } = [];
    public void CannotKeepProgress(StorageFailure what, string message, string reason) => Seen.Add((what, message, reason));
    public int Count(StorageFailure what) => Seen.Count(s => s.What == what);
}

/// <summary>Storage whose reads of one name fail as a folder or an unreadable file at that name does.</summary>
sealed class UnreadableNameStorage(MemoryStorage inner, string name) : IStorage
{
    public bool Exists(string n) => n == name || inner.Exists(n);
    public byte[]? Read(string n) => n == name ? throw new IOException(n + ": a folder, not a file") : inner.Read(n);
    public void Write(string n, ReadOnlySpan<byte> bytes) => inner.Write(n, bytes);
    public bool Delete(string n) => inner.Delete(n);
}

/// <summary>What keeps a player's progress safe: the key, the damaged copies, the bounds on every loaded value.</summary>
[Collection(DebugLogCollection.Name)]
public class SaveSafetyTests
{
    static readonly GameData Master = PersistData.Make();
    static readonly FixedCalendar Today = new(2026, 12, 23);

    /// <summary>A run's first progress: it reads the key of <paramref name="storage"/> as the game's start does.</summary>
    static UserData FirstOfRun(IStorage storage, IProgressHost? host = null)
    {
        UserData.Register(null);
        return new UserData(Master, storage, Today, host ?? new HeldDungeonHost { GameMode = GrimboMain.MODE_CREATION });
    }

    static MemoryStorage WithGoodSlot(int gems)
    {
        var storage = new MemoryStorage();
        var u = FirstOfRun(storage);
        u.Gems = gems;
        Assert.True(u.TrySaveGame(9));
        return storage;
    }

    // A key file that is there but cannot be used must never make the game fall back to another key: with
    // the shipped one the good slot would be refused, and a new game written over it.
    [Theory]
    [InlineData("cut short", "{\"SavePassword\":\"Kp4rZt7wQe2n\",\"SaveSa")]
    [InlineData("misspelled member", "{\"SavePasword\":\"Kp4rZt7wQe2n\",\"SaveSalt\":\"Vh9sLm3xJd6c\"}")]
    [InlineData("missing member", "{\"SaveSalt\":\"Vh9sLm3xJd6c\"}")]
    [InlineData("a folder", null)]
    public void An_unusable_key_file_is_told_and_no_slot_is_read_or_written_in_that_run(string how, string? keyText)
    {
        try
        {
            var good = WithGoodSlot(4321);
            byte[] slot = good.Read("SaveData9")!;
            IStorage storage = good;
            if (keyText != null) good.Write(SaveKeySettings.FILE_NAME, Encoding.UTF8.GetBytes(keyText));
            else storage = new UnreadableNameStorage(good, SaveKeySettings.FILE_NAME);

            using var log = new LogCapture();
            var u = FirstOfRun(storage);
            var alerts = new AlertLog();
            u.UseStorageAlerts(alerts);
            Assert.NotNull(UserData.SaveKeyProblem);
            Assert.Equal(1, alerts.Count(StorageFailure.SaveKey));
            Assert.Equal(1, log.Count("err save key : "));

            Assert.False(u.OnPlayGame());
            Assert.False(u.TrySaveGame(9));
            u.AutoSave(SaveMode.MODE_AUTO, 0);
            Assert.Equal(3, alerts.Count(StorageFailure.SaveKey));
            Assert.Equal(slot, good.Read("SaveData9"));
            Assert.False(good.Exists("SaveData9.damaged"), how);

            // The key repaired, the next run finds the progress as it was.
            good.Delete(SaveKeySettings.FILE_NAME);
            var next = FirstOfRun(good);
            Assert.Null(UserData.SaveKeyProblem);
            Assert.True(next.OnPlayGame());
            Assert.Equal(4321, next.Gems);
        }
        finally
        {
            UserData.Register(null);
            StringEncryptor.Configure(null);
        }
    }

    [Fact]
    public void Damaged_copies_are_never_overwritten_and_only_the_oldest_beyond_five_is_dropped()
    {
        var storage = WithGoodSlot(10);
        var u = FirstOfRun(storage);
        var written = new List<byte[]>();
        for (int i = 0; i < 7; i++)
        {
            byte[] bad = Encoding.ASCII.GetBytes("damaged slot number " + i);
            storage.Write("SaveData9", bad);
            Assert.False(u.loadGame(9));
            // The same damage found again is kept once.
            Assert.False(u.loadGame(9));
            written.Add(bad);
        }
        for (int age = 0; age < DamagedCopies.MAX_COPIES; age++)
            Assert.Equal(written[^(age + 1)], storage.Read(DamagedCopies.NameOf("SaveData9", age)));
        Assert.False(storage.Exists(DamagedCopies.NameOf("SaveData9", DamagedCopies.MAX_COPIES)));
    }

    // Continuing from a damaged save starts a new game: the player is told so once for that damage, not
    // every time the same slot is found damaged again in the run, and a new damage is told again.
    [Fact]
    public void Continuing_from_a_damaged_save_tells_the_player_once_and_starts_anew()
    {
        var storage = WithGoodSlot(10);
        byte[] bad = Encoding.ASCII.GetBytes("damaged slot");
        storage.Write("SaveData9", bad);
        using var log = new LogCapture();
        var u = FirstOfRun(storage);
        var alerts = new AlertLog();
        u.UseStorageAlerts(alerts);

        Assert.False(u.OnPlayGame());
        Assert.False(u.OnPlayGame());
        var told = Assert.Single(alerts.Seen);
        Assert.Equal((StorageFailure.DamagedSlot, UserData.MSG_SLOT_DAMAGED), (told.What, told.Message));
        Assert.StartsWith("SaveData9 could not be read: ", told.Reason);
        Assert.EndsWith("; it is kept as SaveData9.damaged and a new game starts", told.Reason);
        Assert.Equal(1, log.Count("the saved game SaveData9 could not be read"));
        Assert.Equal(bad, storage.Read("SaveData9.damaged"));

        storage.Write("SaveData9", Encoding.ASCII.GetBytes("damaged again"));
        Assert.False(u.OnPlayGame());
        Assert.Equal(2, alerts.Count(StorageFailure.DamagedSlot));

        // A missing save is simply a new game: nothing to tell.
        storage.Delete("SaveData9");
        Assert.False(u.OnPlayGame());
        Assert.Equal(2, alerts.Seen.Count);
    }

    static string SlotJson(Action<JsonObject> edit)
    {
        var storage = new MemoryStorage();
        var u = FirstOfRun(storage);
        u.StartStage(0, 1);
        var host = (HeldDungeonHost)u.Host;
        var d = new DungeonSaveDataPack { mGameMode = 1, Soul = 10 };
        d.mUnits.Add(new UnitSaveDataPack { mUnitType = 1, mUnitID = 0, mPosX = 64, mPosY = 96, mHomeX = 2, mHomeY = 3, mLevel = 1, mAbuf = 1f, mDbuf = 1f });
        host.LoadDungeon(d);
        Assert.True(u.TrySaveGame(9));
        var root = JsonNode.Parse(SaveData.DecryptSlotBytes(storage.Read("SaveData9")!))!.AsObject();
        edit(root["mPack"]!.AsObject());
        return root.ToJsonString();
    }

    // Values no play can make are brought into range (the reason logged and shown by the tool's check);
    // a speed of a million would keep the battle from ever returning a frame.
    [Theory]
    [InlineData("DefaultSpeed", 1_000_000, "DefaultSpeed", 3)]
    [InlineData("DefaultSpeed", int.MaxValue, "DefaultSpeed", 3)]
    [InlineData("DefaultSpeed", 0, "DefaultSpeed", 1)] // a battle that starts paused, and that its pause button cannot start
    [InlineData("Gems", -5, "Gems", 0)]
    [InlineData("rewardGachaCount", -1, "rewardGachaCount", 3)]
    [InlineData("rewardGachaCount", 99, "rewardGachaCount", 3)]
    [InlineData("CurrentStage", 77, "CurrentStage", UserData.STAGEID_SELECT)]
    [InlineData("rewardTimeStamp_Y", 250000, "rewardTimeStamp_Y", 0)]
    public void Out_of_range_values_load_within_range(string member, int value, string read, int expected)
    {
        string json = SlotJson(p => p[member] = value);
        using var log = new LogCapture();
        var pack = SaveData.FromJson(json, Master);
        var got = (int)JsonNode.Parse(SaveData.ToJson(pack))!["mPack"]![read]!;
        Assert.Equal(expected, got);
        var note = Assert.Single(SaveData.Adjustments);
        Assert.Contains(member, note);
        Assert.Equal(1, log.Count("LoadGame: "));
    }

    [Fact]
    public void Lists_and_the_dungeon_are_bounded_too()
    {
        string json = SlotJson(p =>
        {
            p["UnitLV"]![1] = 999;
            p["UnitLove"]![1] = -4;
            p["UnlockUnits"] = new JsonArray(1, 1);
            var d = p["mDungeonSave"]!.AsObject();
            d["Soul"] = int.MaxValue;
            d["mUnits"]![0]!["mPosX"] = int.MaxValue;
            d["mUnits"]![0]!["mLevel"] = 70000;
            d["mEntranceX"] = new JsonArray(500);
            d["mEntranceY"] = new JsonArray(0);
        });
        var pack = SaveData.FromJson(json, Master);
        Assert.Equal((50, 0), (pack.UnitLV[1], pack.UnitLove[1]));
        Assert.Equal([1], pack.UnlockUnits);
        Assert.Equal(SaveDataCheck.MAX_COUNT, pack.mDungeonSave.Soul);
        Assert.Equal(27 * 32, pack.mDungeonSave.mUnits[0].mPosX);
        Assert.Equal(50, pack.mDungeonSave.mUnits[0].mLevel);
        Assert.Equal((-1, -1), (pack.mDungeonSave.mEntranceX[0], pack.mDungeonSave.mEntranceY[0]));
        Assert.Contains(SaveData.Adjustments, n => n.StartsWith("gate 0 at (500, 0) is off the", StringComparison.Ordinal));
        Assert.Equal(7, SaveData.Adjustments.Count);
    }

    [Fact]
    public void Settings_out_of_range_are_read_in_range_and_a_short_file_is_kept_aside_before_it_is_replaced()
    {
        var storage = new MemoryStorage();
        var bytes = new byte[28];
        int[] values = [100, 1, 5, 2113929221, 1, 1_000_000, -7];
        for (int i = 0; i < 7; i++) BitConverter.GetBytes(values[i]).CopyTo(bytes, i * 4);
        storage.Write("config.bytes", bytes);
        var c = new ConfigData(storage);
        using (var log = new LogCapture())
        {
            Assert.True(c.loadConfig());
            Assert.Equal(3, log.Count("LoadConfig: "));
        }
        Assert.Equal((10, ConfigData.GAME_SPD_MAX, 0), (c.SE_Vol, c.GAME_SPD, c.PLAY_COUNT));
        c.saveConfig(false);
        var back = storage.Read("config.bytes")!;
        Assert.Equal((10, ConfigData.GAME_SPD_MAX, 0), (BitConverter.ToInt32(back, 12), BitConverter.ToInt32(back, 20), BitConverter.ToInt32(back, 24)));

        byte[] cut = back[..13];
        storage.Write("config.bytes", cut);
        Assert.False(new ConfigData(storage).loadConfig());
        Assert.Equal(cut, storage.Read("config.bytes.damaged"));
        new ConfigData(storage).saveConfig(true);
        Assert.Equal(cut, storage.Read("config.bytes.damaged"));
        Assert.Equal(28, storage.Read("config.bytes")!.Length);
    }

    // A failed automatic save is told, and the report list never claims it was made.
    [Fact]
    public void Every_failed_save_is_told_to_the_player()
    {
        var storage = new FailingStorage();
        var host = new HeldDungeonHost { GameMode = GrimboMain.MODE_CREATION };
        var u = FirstOfRun(storage, host);
        u.StartStage(0, 1);
        var alerts = new AlertLog();
        u.UseStorageAlerts(alerts);
        storage.FailWrites = true;
        u.AutoSave(SaveMode.MODE_AUTO, 0);
        u.AutoSave(SaveMode.MODE_AUTO, 0);
        u.saveConfig(true);
        Assert.Equal(2, alerts.Count(StorageFailure.SaveSlot));
        Assert.Equal(3, alerts.Count(StorageFailure.Settings));
        Assert.All(alerts.Seen, a => Assert.Contains("Read-only file system", a.Reason));
        Assert.Equal(UserData.MSG_SAVE_FAILED, alerts.Seen[0].Message);
        Assert.Empty(host.Reports);

        storage.FailWrites = false;
        u.AutoSave(SaveMode.MODE_AUTO, 30);
        Assert.Equal([(UserData.MSG_AUTOSAVE, 30)], host.Reports);
    }
}
