/*
 * Checks how raw data bytes are read: GameDataStream decodes ints, strings and counts from a
 * buffer or a named resource, and FolderResourceSource finds such resources on disk. Damage is
 * handled in two ways: a short int or an oversized count is logged and replaced by a usable value,
 * while a string that doesn't fit throws. LogCapture keeps the first line of each message, so
 * error texts compare without their stack trace.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Tests.Data;

[Collection(DebugLogCollection.Name)]
public class GameDataStreamTests
{
    [Fact]
    public void Reads_little_endian_ints_and_utf8_strings_from_hand_made_bytes()
    {
        // 0x01020304, -2, then the string "魔" (3 bytes) after a reserved int of 7, then an empty string.
        byte[] bytes =
        [
            0x04, 0x03, 0x02, 0x01,
            0xFE, 0xFF, 0xFF, 0xFF,
            0x07, 0x00, 0x00, 0x00, 0x03, 0x00, 0x00, 0x00, 0xE9, 0xAD, 0x94,
            0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        ];
        var s = new GameDataStream(bytes);
        Assert.Equal(0x01020304, s.readInt());
        Assert.Equal(-2, s.readInt());
        // A string is a reserved int, a length in bytes and then the UTF-8 bytes. The reserved 7
        // is skipped and the length 3 covers one character.
        Assert.Equal("魔", s.readString());
        Assert.Equal("", s.readString());
        Assert.True(s.AtEnd);
    }

    [Fact]
    public void Reading_past_the_end_gives_zeros_and_one_log_line_per_int()
    {
        using var log = new LogCapture();
        var s = new GameDataStream(new byte[] { 5, 0, 0, 0, 9, 9 });
        Assert.Equal(5, s.readInt());
        // The position moves on by 4 even when the read fails, so the next failure is logged at 8
        // and the stream ends at 12, past its 6 bytes.
        Assert.Equal(0, s.readInt()); // only 2 bytes left
        Assert.Equal(0, s.readInt());
        Assert.Equal(12, s.Position);
        Assert.Equal(["error!! read int:4", "error!! read int:8"], log.Lines.Select(l => l.Text));
        Assert.All(log.Lines, l => Assert.Equal(DebugLogger.MSG_ERROR, l.Type));
    }

    [Theory]
    [InlineData(10)] // runs past the end
    [InlineData(-1)] // negative length
    public void A_string_that_does_not_fit_is_a_logged_failure(int length)
    {
        using var log = new LogCapture();
        var bytes = new Bin().I(0, length).Raw(0x41, 0x42).ToArray();
        var s = new GameDataStream(bytes);
        Assert.Throws<GameDataException>(() => s.readString());
        Assert.Equal(1, log.Count("readString:"));
    }

    [Fact]
    public void A_missing_resource_is_logged_and_keeps_the_previous_contents()
    {
        using var log = new LogCapture();
        var src = new MemoryResourceSource();
        src.Add("Data/a", new Bin().I(42).ToArray());
        var s = new GameDataStream(src);
        Assert.True(s.loadStream("Data/a"));
        Assert.False(s.loadStream("Data/none"));
        // The failed load left both the buffer and the read position alone, so the first int of
        // Data/a is still next.
        Assert.Equal(42, s.readInt());
        Assert.Equal(1, log.Count("file not found :Data/none"));
    }

    [Fact]
    public void A_damaged_count_is_limited_to_what_the_file_can_hold()
    {
        using var log = new LogCapture();
        // 12 bytes follow the count, room for three ints, so the huge count is cut to 3 and a loop
        // over it stays short.
        var s = new GameDataStream(new Bin().I(int.MaxValue, 1, 2, 3).ToArray());
        Assert.Equal(3, s.readCount());
        Assert.Equal(1, log.Count("error!! bad count:"));
    }
}

public class FolderResourceSourceTests
{
    [Fact]
    public void Reads_files_below_its_root_and_refuses_paths_that_leave_it()
    {
        var root = Directory.CreateTempSubdirectory("grimbo-res");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Data"));
            File.WriteAllBytes(Path.Combine(root.FullName, "Data", "monster.bytes"), [1, 2, 3]);
            File.WriteAllBytes(Path.Combine(root.FullName, "secret.bytes"), [9]);
            // The root is given with a ".." in it, so it has to be resolved before paths are
            // compared with it.
            var src = new FolderResourceSource(Path.Combine(root.FullName, "Data", ".."));
            // Names come without the ".bytes" extension, which the source adds. Whatever it can't
            // serve gives null, not an exception.
            Assert.Equal([1, 2, 3], src.Load("Data/monster"));
            Assert.Null(src.Load("Data/none"));
            Assert.Null(src.Load("Data/../../secret"));
            Assert.Null(src.Load("/etc/passwd"));
            Assert.Null(src.Load(""));
        }
        finally
        {
            root.Delete(true);
        }
    }
}
