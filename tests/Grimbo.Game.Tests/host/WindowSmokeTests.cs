namespace Grimbo.Game.Tests.Host;

/// <summary>The desktop program opens its window, runs, takes a screenshot and quits cleanly.</summary>
public class WindowSmokeTests
{
    [SkippableFact]
    public void Runs_120_frames_under_xvfb_and_writes_a_screenshot_that_shows_something()
    {
        string xvfb = DesktopProgram.Xvfb();

        string dir = Directory.CreateTempSubdirectory("grimbo-smoke-").FullName;
        try
        {
            string png = Path.Combine(dir, "out.png");
            var r = DesktopProgram.Run(xvfb!,
                ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Dotnet, DesktopProgram.AssemblyPath,
                 "--frames", "120", "--screenshot", png, "--save-dir", dir, "--seed", "7", "--window", "700x976"],
                TimeSpan.FromMinutes(2));

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{ReadLog(dir)}");
            Assert.True(File.Exists(png), "no screenshot\n" + ReadLog(dir));
            var image = PngImage.Load(png);
            Assert.Equal((700, 976), (image.Width, image.Height));
            var first = image[0, 0];
            bool varied = false;
            for (int y = 0; y < image.Height && !varied; y++)
                for (int x = 0; x < image.Width && !varied; x++)
                    varied = image[x, y] != first;
            Assert.True(varied, "the screenshot is a single colour");

            // The view is scaled by 2 into the middle (576 of 700 pixels), with black bars of 62 pixels
            // either side, and the right way up: the title's gold start button stands below the logo,
            // at view (64, 236) to (224, 270).
            (byte, byte, byte, byte) black = (0, 0, 0, 255);
            Assert.Equal(black, image[0, 500]);
            Assert.Equal(black, image[61, 500]);
            Assert.Equal(black, image[638, 500]);
            Assert.NotEqual(black, image[62, 500]);
            Assert.NotEqual(black, image[637, 500]);
            int gold = 0, all = 0;
            for (int vy = 240; vy < 266; vy += 2)
                for (int vx = 70; vx < 218; vx += 4)
                {
                    var (cr, cg, cb, _) = image[62 + vx * 2, vy * 2];
                    all++;
                    if (cr > 180 && cg > 120 && cb < 140) gold++;
                }
            Assert.True(gold > all / 2, $"the title's start button is not there: {gold} of {all} points gold");
            // The log went to the chosen folder, the run reached the title scene, and the quit path
            // wrote the settings file into the save folder.
            Assert.Contains("sceneloaded", ReadLog(dir));
            Assert.True(File.Exists(Path.Combine(dir, "config.bytes")), "quitting did not save the settings");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A screenshot asked for and not written is a failed run, and says so: never exit 0 with "written" in the log.
    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_says_why()
    {
        string xvfb = DesktopProgram.Xvfb();
        string dir = Directory.CreateTempSubdirectory("grimbo-smoke-").FullName;
        try
        {
            // A file where the screenshot's folder should be: no one can write there, root included.
            File.WriteAllText(Path.Combine(dir, "afile"), "x");
            string png = Path.Combine(dir, "afile", "out.png");
            var r = DesktopProgram.Run(xvfb!,
                ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Dotnet, DesktopProgram.AssemblyPath,
                 "--frames", "5", "--screenshot", png, "--save-dir", dir],
                TimeSpan.FromMinutes(2));
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
            Assert.Contains("Grimbo: could not write the screenshot " + png + ": ", r.StdErr);
            Assert.Contains("screenshot: could not write " + png, ReadLog(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A viewer started beside a running game on the same folder leaves the game's files alone: no lock
    // asked for, the game's log neither rotated nor written, no slot or settings written.
    [SkippableTheory]
    [InlineData("--demo")]
    [InlineData("--watch 0:0 --wave 0")]
    public void A_viewer_beside_a_running_game_touches_none_of_its_files(string viewer)
    {
        string xvfb = DesktopProgram.Xvfb();
        string dir = Directory.CreateTempSubdirectory("grimbo-viewer-").FullName;
        try
        {
            // The running game: it holds the folder and its log is open.
            using var game = new Grimbo.Engine.Host.FileStorage(dir).TryLock();
            Assert.True(game.IsHeld);
            string gameLog = Path.Combine(dir, "grimbo.log");
            File.WriteAllText(gameLog, "the running game's log\n");
            var before = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToList();

            var r = DesktopProgram.Run(xvfb!,
                ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Dotnet, DesktopProgram.AssemblyPath, .. viewer.Split(' '),
                 "--frames", "5", "--save-dir", dir],
                TimeSpan.FromMinutes(2));

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            Assert.Equal("the running game's log\n", File.ReadAllText(gameLog));
            var after = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(before.Append("grimbo-viewer.log").Order(), after);
            Assert.Contains("start: seed", File.ReadAllText(Path.Combine(dir, "grimbo-viewer.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A second game on the same save folder says so in one line and exits before it opens a window or
    // touches the first one's saves and log.
    [Fact]
    public void A_second_game_on_the_same_save_folder_says_so_and_exits_1()
    {
        string dir = Directory.CreateTempSubdirectory("grimbo-second-").FullName;
        try
        {
            using var first = new Grimbo.Engine.Host.FileStorage(dir).TryLock();
            Assert.True(first.IsHeld);
            File.WriteAllText(Path.Combine(dir, "grimbo.log"), "the first game's log\n");

            var r = DesktopProgram.Run(DesktopProgram.Dotnet, [DesktopProgram.AssemblyPath, "--frames", "5", "--save-dir", dir], TimeSpan.FromMinutes(1));

            Assert.Equal(1, r.ExitCode);
            Assert.Equal($"Grimbo: another Grimbo is already running with the saves in {dir}; close it first", r.StdErr.TrimEnd());
            Assert.Equal("the first game's log\n", File.ReadAllText(Path.Combine(dir, "grimbo.log")));
            Assert.Equal(["grimbo.lock", "grimbo.log"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_bad_option_prints_one_error_line_and_the_usage_and_exits_2()
    {
        var r = DesktopProgram.Run(DesktopProgram.Dotnet, [DesktopProgram.AssemblyPath, "--frames", "0", "--bogus"], TimeSpan.FromMinutes(1));

        Assert.Equal(2, r.ExitCode);
        string[] lines = r.StdErr.Split('\n');
        Assert.Equal("Grimbo: unknown option '--bogus'", lines[0].TrimEnd());
        Assert.Contains("--screenshot PATH", r.StdErr);
        Assert.Equal("", r.StdOut);
    }

    static string ReadLog(string dir)
    {
        string log = Path.Combine(dir, "grimbo.log");
        return File.Exists(log) ? File.ReadAllText(log) : "(no log)";
    }
}
