/*
 * Runs the monkey, a seeded random player, and the invariants checked along with it, first
 * headless and then through the real desktop program. The headless tests get their frames from
 * Start, which seeds the shared random numbers, and quit them in a finally block. One test breaks
 * the game state on purpose to show that the invariants notice. The window tests start the program
 * as a separate process on a virtual display and judge it by its exit code, output and save
 * folder.
 */
using Grimbo.Game.App;
using Grimbo.Game.App.Autoplay;
using Grimbo.Game.Tests.Host;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Game.Tests.App.Autoplay;

/// <summary>The monkey and the invariants it checks, headless; and the monkey in the real window.</summary>
public class MonkeyTests
{
    /// <summary>
    /// Game data and art are read from the folder of the built desktop program, so that must have
    /// been built first.
    /// </summary>
    static string DesktopDir => Path.GetDirectoryName(DesktopProgram.AssemblyPath)!;
    /// <summary>
    /// Loaded by whichever test needs it first and then shared. No lock is needed, as xUnit runs
    /// the tests of one class one after another.
    /// </summary>
    static GameData? sData;

    /// <summary>
    /// Seeds the global random numbers before the game starts, so that two calls with the same seed
    /// and equal storage begin alike. The caller must call Quit on the result.
    /// </summary>
    static HeadlessFrames Start(IStorage storage, ulong seed)
    {
        DebugLogger.Init();
        DebugLogger.setDebugMode(false);
        Model.Core.GameMath.Seed(seed);
        sData ??= GameData.Load(new FolderResourceSource(DesktopDir));
        return HeadlessFrames.Start(sData, storage, Path.Combine(DesktopDir, "Art"));
    }

    [Fact]
    public void A_seeded_monkey_breaks_nothing_and_does_the_same_again()
    {
        var reports = new List<MonkeyReport>();
        var slots = new List<int>();
        for (int run = 0; run < 2; run++)
        {
            // Both runs get a new empty storage and the same seed; a save left by the first would
            // make the second start differently.
            var frames = Start(new MemoryStorage(), 3);
            try
            {
                var monkey = new Monkey(frames, 1500, seed: 3);
                reports.Add(monkey.Run());
                slots.Add(monkey.Invariants.SlotsRead);
            }
            finally
            {
                frames.Quit();
            }
        }
        var r = reports[0];
        Assert.Null(r.Failure);
        Assert.Equal(0, r.Exceptions);
        // The full budget was used, so the run did not stop early.
        Assert.Equal(1500, r.Frames);
        // It got past the title: more than one screen, and the game saved on the way.
        Assert.True(r.Screens > 1, r.Line);
        Assert.True(r.Taps > 50, r.Line);
        Assert.Equal(reports[0], reports[1]);
        // The count of save slots read is kept by the invariants, so it is compared apart from the
        // reports.
        Assert.Equal(slots[0], slots[1]);
    }

    [Fact]
    public void From_a_stage_past_the_missions_the_monkey_opens_a_gate_and_fights()
    {
        DebugLogger.Init();
        DebugLogger.setDebugMode(false);
        // Career needs the data before Start is called, so it is loaded here too.
        sData ??= GameData.Load(new FolderResourceSource(DesktopDir));
        var (storage, error) = Monkey.Career(sData, new FolderResourceSource(DesktopDir), 0, 2, 0, seed: 1);
        Assert.Null(error);
        Assert.True(storage!.Exists(SaveData.GetSaveFilePath(SaveData.SLOT_AUTO)), "the career left no save");
        // Start seeds again, so the monkey's random numbers do not depend on what the career drew.
        var frames = Start(storage, 1);
        try
        {
            var monkey = new Monkey(frames, FROM_FRAMES, seed: 1) { FrontFirst = true };
            var r = monkey.Run();
            Assert.Null(r.Failure);
            Assert.True(r.Battles >= 1, r.Line + " " + r.BattlesLine);
        }
        finally
        {
            frames.Quit();
        }
        // A stage or wave out of range comes back as an error text, not as an exception.
        Assert.Equal("no stage 0:99 in the game's data", Monkey.Career(sData, new FolderResourceSource(DesktopDir), 0, 99, 0, 1).Error);
        Assert.StartsWith("stage 0:2 has waves 0 to ", Monkey.Career(sData, new FolderResourceSource(DesktopDir), 0, 2, 99, 1).Error);
    }

    /// <summary>
    /// Has to be long enough for the monkey to reach at least one battle from the career's save.
    /// </summary>
    const int FROM_FRAMES = 6000;

    [Fact]
    public void The_invariants_catch_a_broken_purse_a_stray_unit_an_overfull_dungeon_and_a_damaged_slot()
    {
        var storage = new MemoryStorage();
        var frames = Start(storage, 1);
        try
        {
            var s = frames.Session;
            // Idle lets the game run on without a tap. Both waits below give up after 900 rounds,
            // so a scene that never comes cannot hang the test.
            var finger = new Finger(frames);
            // Into a stage's creation mode, where there is a dungeon to break.
            for (int i = 0; i < 900 && s.Main!.Scene != GrimboMain.SCENE_TITLE; i++) finger.Idle();
            s.Progress!.StartStage(0, 0);
            s.Main!.nextScene(GrimboMain.SCENE_NEWGAME);
            for (int i = 0; i < 900 && s.Main.getGameMode() != GrimboMain.MODE_CREATION; i++) finger.Idle();
            var check = new Invariants(s);
            // The untouched game must pass first, or a fault already there could be taken for one
            // made below.
            Assert.Null(check.Check());
            var d = s.Stage!.getDungeon();

            // Each case names part of the expected message, how to break the state and how to mend
            // it. Mending matters because the next check must report its own fault: souls go to -1
            // and back to 0 before coins go to -5. The damaged slot is not mended, so its bytes
            // are still in storage at the last check.
            var cases = new (string Expected, Action Break, Action Mend)[]
            {
                ("souls below zero", () => d.Soul = -1, () => d.Soul = 0),
                ("coins below zero", () => d.Coins = -5, () => d.Coins = 0),
                ("units for a capacity", () => d.NumOfUnits = d.UnitCapacity + 1, () => d.NumOfUnits = 1),
                ("does not read back", () => storage.Write(SaveData.GetSaveFilePath(SaveData.SLOT_AUTO), "not a slot"u8), () => { }),
            };
            foreach (var (expected, breakIt, mend) in cases)
            {
                breakIt();
                // Check returns null when all is well; the substitute text makes a missed fault
                // readable in the failure.
                Assert.Contains(expected, check.Check() ?? "nothing broken");
                mend();
            }
            var lord = d.getGrimbo()!;
            // The unit is not put back, so this check has to stay last.
            lord.setPos(-200f, 40f);
            Assert.Contains("off the grid", check.Check() ?? "nothing broken");
        }
        finally
        {
            frames.Quit();
        }
    }

    static DesktopProgram.Result RunInWindow(string xvfb, string dir, params string[] args)
    {
        string dotnet = DesktopProgram.Dotnet;
        // The first arguments are for the display wrapper: -a picks a free display number and -s
        // passes on the screen size. The caller's options follow the program's path.
        return DesktopProgram.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", dotnet, DesktopProgram.AssemblyPath,
            .. args, "--save-dir", dir, "--window", "288x488"], TimeSpan.FromMinutes(12));
    }

    [SkippableFact]
    public void In_the_window_20000_frames_of_the_monkey_end_with_no_exception()
    {
        string xvfb = DesktopProgram.Xvfb();
        string dir = Directory.CreateTempSubdirectory("grimbo-monkey-").FullName;
        try
        {
            var r = RunInWindow(xvfb, dir, "--monkey", "20000", "--seed", "1");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.Matches(@"(?m)^monkey frames=20000 taps=\d+ screens=\d+ exceptions=0$", r.StdOut);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void In_the_window_the_monkey_from_a_later_stage_fights_a_battle()
    {
        string xvfb = DesktopProgram.Xvfb();
        string dir = Directory.CreateTempSubdirectory("grimbo-monkey-").FullName;
        try
        {
            var r = RunInWindow(xvfb, dir, "--monkey", "2500", "--seed", "1", "--from", "0:2");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.Contains("monkey: the career up to stage 0:2 wave 0 was played headless", r.StdOut);
            Assert.Matches(@"(?m)^monkey frames=2500 taps=\d+ screens=\d+ exceptions=0$", r.StdOut);
            // The pattern needs a first digit from 1 to 9, so "battles=0" fails.
            Assert.Matches(@"(?m)^monkey battles=[1-9]\d*$", r.StdOut);
            // A folder that already holds a game is not played over.
            var again = RunInWindow(xvfb, dir, "--monkey", "10", "--seed", "1", "--from", "0:2");
            // Relies on the first run having left its save in the same folder.
            Assert.Equal(1, again.ExitCode);
            Assert.Contains("already holds a save", again.StdErr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
