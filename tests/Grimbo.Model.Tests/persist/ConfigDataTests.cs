/*
 * Checks that ConfigData keeps the settings in config.bytes as seven 32-bit numbers in a fixed
 * order, and what remains in memory and in storage when the file is missing, short or cannot be
 * written. The tests write through one ConfigData and read the raw bytes or a second object, so a
 * value left in memory cannot pass for a stored one. The volume steps are plain functions and are
 * checked without storage.
 */
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Persist;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so other classes in it cannot add lines to
/// a LogCapture opened here.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class ConfigDataTests
{
    /// <summary>
    /// Four bytes a number, so seven numbers make the 28 bytes.
    /// </summary>
    static byte[] Ints(params int[] v) => v.SelectMany(BitConverter.GetBytes).ToArray();

    [Fact]
    public void Fresh_settings_write_the_28_byte_layout_and_read_back()
    {
        var storage = new MemoryStorage();
        var c = new ConfigData(storage);
        Assert.Equal((5, 5), (c.BGM_Vol, c.SE_Vol));
        // The default level 5 gives a sixth, not a half: the volume is not simply the level
        // divided by ten.
        Assert.Equal(1f / 6f, c.BgmVolume, 5);

        c.Confirm_UnitPos = false;
        c.BGM_Vol = 10;
        c.SE_Vol = 0;
        c.GAME_SPD = 2;
        c.saveConfig(false);
        // After the leading 100 come Confirm_UnitPos 0, BGM_Vol 10, SE_Vol 0, STORYSKIP 1,
        // GAME_SPD 2 and PLAY_COUNT 0. Changing the order would misread files already stored.
        Assert.Equal(Ints(100, 0, 10, 0, 1, 2, 0), storage.Read("config.bytes"));

        var back = new ConfigData(storage);
        Assert.True(back.loadConfig());
        Assert.Equal((false, 10, 0, true, 2, 0), (back.Confirm_UnitPos, back.BGM_Vol, back.SE_Vol, back.STORYSKIP, back.GAME_SPD, back.PLAY_COUNT));
    }

    [Fact]
    public void Only_a_quit_counts_a_play()
    {
        var storage = new MemoryStorage();
        var c = new ConfigData(storage);
        for (int i = 0; i < 3; i++) c.saveConfig(true);
        c.saveConfig(false);
        c.saveConfig(false);
        Assert.Equal(3, c.PLAY_COUNT);
        // The play count is the seventh number, so it starts at byte 6 * 4 = 24.
        Assert.Equal(3, BitConverter.ToInt32(storage.Read("config.bytes")!, 24));
    }

    // Stored files made by an independent tool: any version number is read alike, non-zero flags are true.
    [Theory]
    [InlineData("config_full.bytes", true, false, 8, 2, false, 2, 17)]
    [InlineData("config_other_version.bytes", true, true, 10, 0, true, 1, 3)]
    [InlineData("config_short12.bytes", false, false, 9, 5, true, 1, 0)]
    public void Stored_files_load(string fixture, bool ok, bool confirm, int bgm, int se, bool skip, int spd, int plays)
    {
        var storage = new MemoryStorage();
        storage.Write("config.bytes", Fixtures.Bytes(fixture));
        var c = new ConfigData(storage);
        using var log = new LogCapture();
        Assert.Equal(ok, c.loadConfig());
        // In the short file's row the load fails, yet the volume 9 read before the end stays,
        // while SE_Vol keeps its default 5.
        Assert.Equal((confirm, bgm, se, skip, spd, plays), (c.Confirm_UnitPos, c.BGM_Vol, c.SE_Vol, c.STORYSKIP, c.GAME_SPD, c.PLAY_COUNT));
        Assert.Equal(ok ? 0 : 1, log.Count("err LoadConfig! :"));
    }

    [Fact]
    public void Flags_read_any_non_zero_value_as_true()
    {
        var storage = new MemoryStorage();
        storage.Write("config.bytes", Ints(100, -7, 1, 1, 2, 1, 0));
        // Both flags start as false, so a true can only come from the file.
        var c = new ConfigData(storage) { Confirm_UnitPos = false, STORYSKIP = false };
        Assert.True(c.loadConfig());
        Assert.True(c.Confirm_UnitPos && c.STORYSKIP);
    }

    [Fact]
    public void A_missing_file_keeps_the_values_and_is_no_failure()
    {
        var c = new ConfigData(new MemoryStorage()) { BGM_Vol = 3 };
        using var log = new LogCapture();
        Assert.True(c.loadConfig());
        Assert.Equal(3, c.BGM_Vol);
        // The first start of a game: information, without the stack trace an error would carry.
        Assert.Equal([(DebugLogger.MSG_INFO, "err:file not found:config.bytes")], log.Lines.Where(l => l.Type != DebugLogger.MSG_COMMENT));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_values()
    {
        var storage = new FailingStorage();
        storage.Inner.Write("config.bytes", Ints(100, 1, 4, 4, 1, 1, 9));
        var c = new ConfigData(storage) { BGM_Vol = 7 };
        storage.FailWrites = true;
        using var log = new LogCapture();
        c.saveConfig(true);
        Assert.Equal(1, log.Count("err SaveConfig! :"));
        // The play is counted before the write, so memory goes from 0 to 1 while the stored file
        // still says 9.
        Assert.Equal((7, 1), (c.BGM_Vol, c.PLAY_COUNT));
        Assert.Equal(Ints(100, 1, 4, 4, 1, 1, 9), storage.Inner.Read("config.bytes"));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(5, 4, 6)]
    [InlineData(10, 9, 10)]
    public void Volume_buttons_stay_within_0_to_10(int level, int down, int up)
    {
        // The steps stop at the ends: down from 0 stays 0, up from 10 stays 10.
        Assert.Equal(down, ConfigData.VolumeDown(level));
        Assert.Equal(up, ConfigData.VolumeUp(level));
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(3, 3, 2)]   // pressing the lit top cell turns it off
    [InlineData(1, 1, 0)]
    [InlineData(0, 10, 10)]
    public void A_level_button_sets_its_level_or_the_one_below(int level, int k, int expected) =>
        Assert.Equal(expected, ConfigData.VolumeLevel(level, k));

    [Fact]
    public void An_unfinished_write_is_dropped_on_dispose()
    {
        var storage = new MemoryStorage();
        using (var s = new SaveDataStream(storage))
        {
            // The stream is opened and written but not closed, so leaving the using has to drop
            // the data.
            Assert.True(s.openConfigFileToWrite());
            s.write(100);
        }
        Assert.False(storage.Exists("config.bytes"));
    }
}
