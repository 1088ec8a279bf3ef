/*
 * Pins down how the desktop program's command line is read: accepted values, defaults, and the
 * exact wording of refusals. The tests hand argument arrays straight to DesktopOptions.Parse and
 * look at the returned options or at the message of the OptionException, so no window or game is
 * started. The last test compares the usage text with the option table, which keeps the help in
 * step when an option is added.
 */
using Grimbo.Game.App;

namespace Grimbo.Game.Tests.App;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_option_parses_in_both_spellings()
    {
        // Values come both as the next argument and after an equals sign, mixed in one call. The
        // seed is the largest ulong, 2^64 - 1, which would overflow a signed parse.
        var o = DesktopOptions.Parse(["--frames", "120", "--screenshot=shot.png", "--seed", "18446744073709551615",
            "--save-dir", "/tmp/g", "--verbose", "--window=800x1000"]);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(ulong.MaxValue, o.Seed);
        Assert.Equal("/tmp/g", o.SaveDir);
        Assert.True(o.Verbose);
        Assert.Equal((800, 1000), o.WindowSize);
        Assert.False(o.Help);
        // Without --frames the value is -1, which cannot be typed, since the option refuses
        // numbers below 0. Zero therefore stays distinct from "not given".
        Assert.Equal(-1, DesktopOptions.Parse([]).Frames);
    }

    /// <summary>
    /// Messages are compared whole, so changing a word in the parser means changing it here. Some
    /// cases fix finer points: "--frames -1" takes "-1" as the value, not as another option;
    /// "--seed 1 --seed=2" counts as a repeat although the spellings differ; and a bad --from gets
    /// a different message for "2" than for "0:2:x", which has a wave part.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("--frames", "option '--frames' needs a value N")]
    [InlineData("--frames -1", "option '--frames' needs a whole number of at least 0, not '-1'")]
    [InlineData("--frames ten", "option '--frames' needs a whole number of at least 0, not 'ten'")]
    [InlineData("--seed -5", "option '--seed' needs a whole number from 0 to 18446744073709551615, not '-5'")]
    [InlineData("--screenshot out.bmp", "option '--screenshot' needs a path ending in .png, not 'out.bmp'")]
    [InlineData("--window 100x100", "option '--window' needs a size like 800x1000 (at least 144x244), not '100x100'")]
    [InlineData("--verbose=yes", "option '--verbose' takes no value")]
    [InlineData("--watch 3:0", "option '--watch' needs a stage like 0:0 (type 0 story, 1 extra, 2 developer; index from 0), not '3:0'")]
    [InlineData("--watch 0:0 --speed 4", "option '--speed' is 1, 2 or 3, not '4'")]
    [InlineData("--wave 2", "options '--wave', '--speed' and '--stats' go with '--watch'")]
    [InlineData("--speed 2", "options '--wave', '--speed' and '--stats' go with '--watch'")]
    [InlineData("--tour shots --stats", "options '--wave', '--speed' and '--stats' go with '--watch'")]
    [InlineData("--seed 1 --seed=2", "option '--seed' given twice")]
    [InlineData("--until 0:2", "option '--until' goes with '--autoplay'")]
    [InlineData("--autoplay --until 0:x", "option '--until' needs a stage like 0:0 (type 0 story, 1 extra, 2 developer; index from 0), not '0:x'")]
    [InlineData("--from 0:2", "option '--from' goes with '--monkey'")]
    [InlineData("--monkey 9 --seed 1 --from 2", "option '--from' needs a stage like 0:0 (type 0 story, 1 extra, 2 developer; index from 0), not '2'")]
    [InlineData("--monkey 9 --seed 1 --from 0:2:x", "option '--from' needs a stage like 0:2 or a stage and wave like 0:2:1, not '0:2:x'")]
    [InlineData("--monkey 100", "option '--monkey' needs '--seed S', so that a run can be repeated")]
    [InlineData("--monkey 0 --seed 1", "option '--monkey' needs a whole number of at least 1, not '0'")]
    [InlineData("--autoplay --monkey 9 --seed 1", "options '--autoplay' and '--monkey' cannot be used together")]
    [InlineData("--watch 0:0 --monkey 5 --seed 1", "options '--watch' and '--monkey' cannot be used together")]
    [InlineData("--autoplay --frames 10", "option '--frames' does not go with '--autoplay', '--monkey' or '--tour', which end by themselves")]
    [InlineData("--tour shots --frames 10", "option '--frames' does not go with '--autoplay', '--monkey' or '--tour', which end by themselves")]
    [InlineData("--autoplay --tour shots", "options '--autoplay' and '--tour' cannot be used together")]
    public void A_wrong_command_line_is_refused_with_one_line_that_says_what_is_wrong(string args, string message)
    {
        // The line is cut at single spaces without any quoting, so a case here cannot hold a value
        // with a space in it.
        var e = Assert.Throws<OptionException>(() => DesktopOptions.Parse(args.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_battle_viewer_takes_a_stage_a_wave_a_speed_and_the_stats_switch()
    {
        // Stage 1:0 becomes the pair (1, 0), type first and index second.
        var o = DesktopOptions.Parse(["--watch", "1:0", "--wave=5", "--speed", "2", "--stats"]);
        Assert.Equal((1, 0), o.Watch);
        Assert.Equal(5, o.Wave);
        Assert.Equal(2, o.Speed);
        Assert.True(o.Stats);
        // The default speed depends on the mode: 1 when watching, 3 when autoplaying.
        Assert.Equal(1, DesktopOptions.Parse(["--watch", "0:0"]).Speed);
        Assert.Equal(3, DesktopOptions.Parse(["--watch", "0:0", "--speed", "3"]).Speed);
        // The autoplayer takes a speed too, the fastest unless told.
        Assert.Equal(3, DesktopOptions.Parse(["--autoplay"]).Speed);
        Assert.Equal(1, DesktopOptions.Parse(["--autoplay", "--speed", "1"]).Speed);
        // and prints the frame figures of the screens it went through.
        Assert.True(DesktopOptions.Parse(["--autoplay", "--stats"]).Stats);
        // The monkey starts at a stage, or at a wave of it.
        var m = DesktopOptions.Parse(["--monkey", "9", "--seed", "1", "--from", "0:2:3"]);
        // "0:2:3" is split into stage (0, 2) and wave 3; the two-part form "1:0" below leaves the
        // wave at 0.
        Assert.Equal(((0, 2), 3), (m.From, m.FromWave));
        Assert.Equal(0, DesktopOptions.Parse(["--monkey", "9", "--seed", "1", "--from", "1:0"]).FromWave);
    }

    [Fact]
    public void The_usage_lists_every_option_of_the_table()
    {
        string usage = DesktopOptions.Usage("Grimbo");
        // Walks the table itself, so a new option is covered without touching this test.
        foreach (var opt in DesktopOptions.Table) Assert.Contains(opt.Name, usage);
    }
}
