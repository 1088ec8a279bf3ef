/*
 * Checks the text and byte form of a save slot by calling SaveData directly. One test fixes what
 * is written: member names, their order and some values. Others read a ready-made encrypted slot
 * or hand-typed JSON and compare the fields that come out. The refusal tests feed in damage at
 * successive layers (file size, Base64, decryption, JSON, field rules) and expect a
 * SaveDataException whose message names the cause. Ids are judged against the shared Master data,
 * so its monster and trap counts decide which are refused.
 */
using System.Text;
using System.Text.Json;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Tests.Persist;

public class SaveSlotFormatTests
{
    static readonly Grimbo.Model.Data.GameData Master = PersistData.Make();

    static SaveDataPack NewPack()
    {
        var p = new SaveDataPack(Master, new FixedCalendar(2026, 12, 23));
        p.init();
        return p;
    }

    /// <summary>
    /// EnumerateObject walks members in the order of the text, so comparing this array with a list
    /// checks the order as well as the names.
    /// </summary>
    static string[] Names(JsonElement e) => e.EnumerateObject().Select(m => m.Name).ToArray();

    // The slot's JSON text is a file format: member names and their order never change.
    [Fact]
    public void Members_are_written_in_the_slot_order_without_white_space()
    {
        var p = NewPack();
        // One unit must exist, because the unit member names are read from mUnits[0] further down.
        p.mDungeonSave.mUnits.Add(new UnitSaveDataPack { mUnitType = 1, mAbuf = 1.25f });
        string json = SaveData.ToJson(p);
        Assert.DoesNotContain(" ", json);
        Assert.DoesNotContain("\n", json);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(["mPack"], Names(doc.RootElement));
        var pack = doc.RootElement.GetProperty("mPack");
        Assert.Equal(
        [
            "Ver", "Gems", "DefaultSpeed", "CurrentStageType", "CurrentStage", "CurrentWave", "UnlockUnits", "UnitPlus",
            "UnitLV", "UnitExp", "IsNewUnits", "IsEndedUnitTut", "UnitLove", "UnlockTraps", "TrapPlus", "TrapLV", "TrapExp",
            "UnlockPowers", "IsNewTraps", "IsEndedTrapTut", "TrapLove", "IsNewPowers", "IsSysUnlock", "UnlockedStage",
            "ClearedStage", "IsEventSkip", "UnlockedStage_Extra", "ClearedStage_Extra", "IsEventSkip_Extra", "EndedEvent",
            "Achievement", "IsAcquiredReward", "rewardGachaCount", "rewardTimeStamp_Y", "rewardTimeStamp_M",
            "rewardTimeStamp_D", "LevelCap", "mDungeonSave", "mMissionSave",
        ], Names(pack));
        var dungeon = pack.GetProperty("mDungeonSave");
        Assert.Equal(["mGameMode", "Soul", "Coins", "NumOfUnits", "UnitCap", "mEntranceX", "mEntranceY", "MineRate", "Area", "mMap", "mMineMap", "mSubMap", "mUnits"], Names(dungeon));
        Assert.Equal(["mUnitType", "mUnitID", "mPosX", "mPosY", "mHomeX", "mHomeY", "mIsNeut", "mLevel", "mAchievements", "mAbuf", "mDbuf"], Names(dungeon.GetProperty("mUnits")[0]));
        Assert.Equal(["CurrentMission", "MissionAchievementLevel", "IsCompletedMission"], Names(pack.GetProperty("mMissionSave")));
        Assert.Contains("\"mAbuf\":1.25", json);
        Assert.StartsWith("{\"mPack\":{\"Ver\":99,\"Gems\":50,\"DefaultSpeed\":1,\"CurrentStageType\":0,\"CurrentStage\":-1,", json);
    }

    [Fact]
    public void A_slot_written_by_the_independent_tool_reads_in_full()
    {
        var p = SaveData.FromSlotBytes(Fixtures.Bytes("handmade_slot.txt"), Master);
        Assert.Equal((99, 1234, 2, 0, 2, 1), (p.Ver, p.Gems, p.DefaultSpeed, p.CurrentStageType, p.CurrentStage, p.CurrentWave));
        Assert.Equal([1, 2], p.UnlockUnits);
        Assert.Equal([7, 4, 3], p.UnitLV);
        Assert.Equal((2, 2026, 12, 23), (p.rewardGachaCount, p.rewardTimeStamp_Y, p.rewardTimeStamp_M, p.rewardTimeStamp_D));
        var d = p.mDungeonSave;
        Assert.Equal((1, 420, 180, 3, 20, 2, 1), (d.mGameMode, d.Soul, d.Coins, d.NumOfUnits, d.UnitCap, d.MineRate, d.Area));
        Assert.Equal((1215, 1215, 1215), (d.mMap.Count, d.mMineMap.Count, d.mSubMap.Count));
        // Each map is a flat list of 27 * 45 = 1215 cells with a stride of 45, so this is entry
        // 590, and the mine map is read at 5 * 45 + 7 = 232.
        Assert.Equal(0, d.mMap[13 * 45 + 5]);
        Assert.Equal(3, d.mMineMap[5 * 45 + 7]);
        Assert.Equal(3, d.mUnits.Count);
        var u = d.mUnits[1];
        Assert.Equal((1, 2, 32, -96, 13, 10, false, 3, 12, 1.25f, 0.5f), (u.mUnitType, u.mUnitID, u.mPosX, u.mPosY, u.mHomeX, u.mHomeY, u.mIsNeut, u.mLevel, u.mAchievements, u.mAbuf, u.mDbuf));
        Assert.Equal([0, 1], p.mMissionSave.CurrentMission);
        Assert.Equal([1, 0], p.mMissionSave.MissionAchievementLevel);
    }

    [Fact]
    public void Members_missing_from_the_text_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        var p = SaveData.FromJson("""{"mPack":{"Gems":9,"Shiny":[1,2],"mDungeonSave":{"Soul":3}},"extra":true}""", Master);
        // Ver comes out as 0, not the 99 a new pack writes, so parsing falls back to the record's
        // bare defaults and not to a new game's values. The nested dungeon record likewise keeps
        // UnitCap 20 and Area 1.
        Assert.Equal((9, 0, 0), (p.Gems, p.Ver, p.UnitLV.Count));
        Assert.Equal((3, 20, 1), (p.mDungeonSave.Soul, p.mDungeonSave.UnitCap, p.mDungeonSave.Area));
    }

    /// <summary>
    /// Builds a JSON array of n zeros, [0,0,0] for 3. The entries are valid, so the length is what
    /// gets refused.
    /// </summary>
    static string Big(int n) => "[" + string.Join(",", Enumerable.Repeat("0", n)) + "]";

    // Every kind of damage a slot can carry is refused with its reason, before any of it is used.
    [Theory]
    [InlineData("{\"mPack\":{\"Gems\":", "broken save text")]
    [InlineData("{\"mPack\":{\"Gems\":\"many\"}}", "broken save text")]
    [InlineData("{\"mPack\":{\"Gems\":1.5}}", "broken save text")]
    [InlineData("{\"mPack\":{\"UnitLV\":[true]}}", "broken save text")]
    [InlineData("[]", "broken save text")]
    [InlineData("null", "holds no record")]
    [InlineData("{}", "no \"mPack\"")]
    [InlineData("{\"mPack\":{\"UnitLV\":null}}", "\"UnitLV\" is null")]
    [InlineData("{\"mPack\":{\"UnlockUnits\":[1,99]}}", "\"UnlockUnits\" holds id 99")]
    [InlineData("{\"mPack\":{\"UnlockTraps\":[-1]}}", "\"UnlockTraps\" holds id -1")]
    [InlineData("{\"mPack\":{\"CurrentStageType\":7}}", "\"CurrentStageType\" is 7")]
    [InlineData("{\"mPack\":{\"mDungeonSave\":null}}", "\"mDungeonSave\" is null")]
    [InlineData("{\"mPack\":{\"mDungeonSave\":{\"mUnits\":[{\"mUnitType\":2}]}}}", "unit 0 has unit type 2")]
    [InlineData("{\"mPack\":{\"mDungeonSave\":{\"mUnits\":[{\"mUnitType\":3,\"mUnitID\":11}]}}}", "unit 0 has unit id 11")]
    [InlineData("{\"mPack\":{\"mDungeonSave\":{\"mUnits\":[{\"mUnitType\":1,\"mHomeX\":27}]}}}", "home off the grid")]
    [InlineData("{\"mPack\":{\"mDungeonSave\":{\"mUnits\":[null]}}}", "unit 0 is null")]
    [InlineData("{\"mPack\":{\"mMissionSave\":{\"CurrentMission\":[0],\"MissionAchievementLevel\":[]}}}", "1 active missions but 0")]
    public void Damaged_records_are_refused(string json, string reason)
    {
        // Two cases sit one past a limit: with 11 traps the ids run from 0 to 10, so 11 is refused
        // for unit type 3, and home column 27 is off a grid whose columns run from 0 to 26.
        var e = Assert.Throws<SaveDataException>(() => SaveData.FromJson(json, Master));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("UnitExp", 5000, "\"UnitExp\" has 5000 entries")]
    [InlineData("mDungeonSave\":{\"mMap", 1216, "\"mMap\" has 1216 entries")]
    public void Absurd_list_lengths_are_refused(string member, int n, string reason)
    {
        // A member name that opens an inner object needs one more brace to close it, giving
        // {"mPack":{"mDungeonSave":{"mMap":[...]}}}. The 1216 zeros are one more than a map's 27 *
        // 45 cells.
        string json = "{\"mPack\":{\"" + member + "\":" + Big(n) + (member.Contains('{') ? "}" : "") + "}}";
        var e = Assert.Throws<SaveDataException>(() => SaveData.FromJson(json, Master));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Damaged_slot_files_are_refused_with_the_reason()
    {
        string good = Fixtures.Text("handmade_slot.txt");
        // The third character from the end is data, never padding, because Base64 ends in at most
        // two = signs.
        byte[] flipped = Encoding.ASCII.GetBytes(good);
        // The last Base64 characters carry the final block: changing one spoils the padding.
        flipped[^3] = (byte)(flipped[^3] == 'A' ? 'B' : 'A');
        // Cutting eight characters removes two whole Base64 groups, so the text still decodes but
        // is no longer a whole number of 16-byte AES blocks. The oversized case is all zero bytes,
        // which are not Base64 either, so its reason shows that the size is tested before
        // decoding.
        var cases = new (byte[] Bytes, string Reason)[]
        {
            (Encoding.ASCII.GetBytes("%%% not base64 %%%"), "not Base64"),
            (Encoding.ASCII.GetBytes(good[..^8]), "does not decrypt"),
            (flipped, "does not decrypt"),
            (Encoding.ASCII.GetBytes(StringEncryptor.Encrypt("{\"mPack\":[")), "broken save text"),
            (new byte[SaveData.MAX_FILE_BYTES + 1], "more than a save can be"),
        };
        foreach (var (bytes, reason) in cases)
        {
            var e = Assert.Throws<SaveDataException>(() => SaveData.FromSlotBytes(bytes, Master));
            Assert.Contains(reason, e.Message);
        }
    }

    [Theory]
    [InlineData(0, "SaveData0")]
    [InlineData(9, "SaveData9")]
    [InlineData(99, "SaveData99")]
    public void Slots_are_named_by_number(int slot, string name) => Assert.Equal(name, SaveData.GetSaveFilePath(slot));

    [Theory]
    [InlineData(-1)]
    [InlineData(100)]
    public void Slots_outside_0_to_99_are_refused(int slot)
    {
        // The same bad number gets two answers: asking for the name throws, while asking whether
        // the file exists just returns false.
        Assert.Throws<SaveDataException>(() => SaveData.GetSaveFilePath(slot));
        Assert.False(SaveData.IsSaveFileExists(new MemoryStorage(), slot));
    }
}
