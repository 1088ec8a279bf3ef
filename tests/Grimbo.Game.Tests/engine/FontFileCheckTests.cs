using System.Buffers.Binary;
using Grimbo.Engine.Text;
using Grimbo.Game.App;
using Grimbo.Game.Ui;

namespace Grimbo.Game.Tests.Engine;

/// <summary>A font file is looked over before the native loader gets it: a damaged one would crash the process there.</summary>
public class FontFileCheckTests
{
    static readonly Lazy<byte[]> Shipped = new(() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, UiRuntime.DEFAULT_FONT)));

    static int TableOffset(byte[] f, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(f, 12 + i * 16, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(12 + i * 16 + 8));
        throw new InvalidOperationException(tag);
    }

    [Fact]
    public void The_shipped_font_passes() => Assert.Null(FontFileCheck.Problem(Shipped.Value));

    [Theory]
    [InlineData("cut", "reaches past the end")]
    [InlineData("tiny", "too short to be a font")]
    [InlineData("text", "not a TrueType or OpenType font")]
    [InlineData("head", "'head' table is damaged")]
    [InlineData("loca", "outside the 'glyf' table")]
    public void A_damaged_font_is_refused_with_the_reason(string how, string reason)
    {
        var f = (byte[])Shipped.Value.Clone();
        f = how switch
        {
            "cut" => f[..(f.Length / 2)],
            "tiny" => f[..7],
            "text" => "this is not a font at all, just some text"u8.ToArray(),
            "head" => Poke(f, TableOffset(f, "head") + 12, 0),
            _ => Poke(f, TableOffset(f, "loca") + 8, 0x7fffffff),
        };
        Assert.Contains(reason, FontFileCheck.Problem(f));
    }

    static byte[] Poke(byte[] f, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), value);
        return f;
    }

    // Whatever the damage, the check answers: it never throws and never reads outside the file.
    [Fact]
    public void Random_damage_never_escapes_the_check()
    {
        var rng = new Random(7);
        var font = Shipped.Value;
        for (int i = 0; i < 200; i++)
        {
            var f = (byte[])font.Clone();
            int n = rng.Next(1, 16);
            for (int k = 0; k < n; k++) f[rng.Next(Math.Min(f.Length, 4096))] = (byte)rng.Next(256);
            if (rng.Next(4) == 0) f = f[..rng.Next(f.Length)];
            _ = FontFileCheck.Problem(f);
        }
    }

    // A font that is damaged when the game starts (one given with --font, or the shipped one after a bad
    // copy) is logged and passed over for the next one: it never takes the start-up down.
    [Fact]
    public void A_damaged_font_at_start_is_passed_over_for_the_shipped_one()
    {
        string path = Path.Combine(Path.GetTempPath(), "grimbo-cutfont-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, Shipped.Value[..(Shipped.Value.Length / 2)]);
        try
        {
            var log = new ListLog();
            Grimbo.Model.Debug.DebugLogger.Init();
            Grimbo.Model.Debug.DebugLogger.SetSink(log);
            var ui = new UiRuntime(new StandaloneUiGame(), path);
            ui.BeginPreparing(withAudio: false);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, UiRuntime.DEFAULT_FONT), ui.FontPath);
            Assert.Contains(log.Lines, l => l.StartsWith("font: cannot use " + path, StringComparison.Ordinal) && l.Contains("reaches past the end"));
        }
        finally
        {
            Grimbo.Model.Debug.DebugLogger.SetSink(null);
            File.Delete(path);
        }
    }

    // The texts of the data files are read for the characters to bake before the window shows anything: a
    // pipe there would hold the start for ever, and a link to a device would fill the memory.
    [Fact]
    public async Task The_characters_to_bake_are_read_from_regular_data_files_only()
    {
        string dir = Directory.CreateTempSubdirectory("grimbo-texts-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "good.bytes"), [3, 0, 0, 0, .. "魔王"u8]);
            using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "pipe.bytes"))) mk.WaitForExit();
            File.CreateSymbolicLink(Path.Combine(dir, "zero.bytes"), "/dev/zero");
            var log = new ListLog();
            Grimbo.Model.Debug.DebugLogger.Init();
            Grimbo.Model.Debug.DebugLogger.SetSink(log);
            var ui = new UiRuntime(new StandaloneUiGame());
            // A read that never ends fails the test with a time-out instead of holding the run.
            await Task.Run(() => ui.CollectDataTexts(dir)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(2, log.Lines.Count(l => l.StartsWith("font: cannot read", StringComparison.Ordinal) && l.Contains("not a regular file")));
            Assert.Contains(log.Lines, l => l.StartsWith("font: ", StringComparison.Ordinal) && l.Contains("from 1 data files"));
        }
        finally
        {
            Grimbo.Model.Debug.DebugLogger.SetSink(null);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_font_option_refuses_a_file_that_is_no_font_with_exit_code_2()
    {
        string path = Path.Combine(Path.GetTempPath(), "grimbo-notafont-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllText(path, "not a font");
        try
        {
            var e = Assert.Throws<OptionException>(() => DesktopOptions.Parse(["--font", path]));
            Assert.Contains("cannot be used: ", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
