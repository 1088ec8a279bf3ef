using Grimbo.Engine.Host;
using Grimbo.Game.Demo;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Game.App;

/// <summary>Start-up of the desktop game: options, folders, the log, the model's ports and the window.</summary>
public static class GameApp
{
    public const string ProgramName = "Grimbo";

    /// <summary>Runs the game and returns the exit code: 0 done, 1 failed, 2 bad command line.</summary>
    public static int Run(string[] args)
    {
        StartupTimes.Begin();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"{ProgramName}: {e.Message}");
            Console.Error.Write(DesktopOptions.Usage(ProgramName));
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(DesktopOptions.Usage(ProgramName));
            return 0;
        }

        if (Autoplay.AutomationShell.IsAutomated(options))
        {
            var (dir, why) = Autoplay.AutomationShell.SaveFolder(options);
            if (why != null)
            {
                Console.Error.WriteLine($"{ProgramName}: {why}");
                return 1;
            }
            options.SaveDir = dir;
            Console.Out.WriteLine("save-dir " + dir);
        }
        var paths = StandardPaths.Resolve(options.SaveDir);
        var files = new FileStorage(paths.DataDir);
        // One game on one save folder: a second would write over the first's saves and log.
        bool plays = !options.Demo && options.BenchDraw == 0 && options.Watch == null;
        using var folder = plays ? files.TryLock() : null;
        if (folder is { IsBusy: true })
        {
            Console.Error.WriteLine($"{ProgramName}: another {ProgramName} is already running with the saves in {paths.DataDir}; close it first");
            return 1;
        }
        using var log = new LogFile(paths.LogPath, options.Verbose ? Console.Error : null);
        DebugLogger.SetSink(new LogFileSink(log));
        try
        {
            ulong seed = options.Seed ?? (ulong)Environment.TickCount64;
            GameMath.Seed(seed);
            ViewRandom.Seed(unchecked((int)seed ^ 0x5bd1e995));
            DebugLogger.SetDebugMessage($"start: seed {seed}, data {paths.DataDir}, log {paths.LogPath}", DebugLogger.MSG_INFO);

            if (options.Demo || options.BenchDraw > 0) return RunPlatformScenes(options);
            if (options.Watch != null) return BattleWatch.Run(options, seed, options.FontPath, m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO));

            // The data files are built beside the program (Data/*.bytes).
            StartupTimes.Mark("options and log");
            var (data, problem) = GameSession.LoadData(new FolderResourceSource(AppContext.BaseDirectory));
            StartupTimes.Mark("data");
            if (problem != null)
            {
                Console.Error.WriteLine($"{ProgramName}: the game data could not be read (see {paths.LogPath}):");
                Console.Error.WriteLine(problem);
                return 1;
            }
            var alerts = new StorageAlerts(ProgramName);
            if (folder?.Problem is { } why) DebugLogger.SetDebugMessage($"err save folder : {paths.DataDir}: {why}", DebugLogger.MSG_ERROR);
            else if (folder != null && files.RemoveStaleTemps() is > 0 and var stale)
                DebugLogger.SetDebugMessage($"removed {stale} unfinished writes from the save folder", DebugLogger.MSG_INFO);

            var ui = new UiRuntime(new MainUiGame(GrimboMain.getMain), options.FontPath);
            Screens.StorageAlertView.Create(ui.World, alerts);
            UiContext.DataFolder = paths.DataDir;
            var session = new GameSession(new SessionOptions
            {
                Data = data,
                Storage = new FileStorageAdapter(files),
                StorageAlerts = alerts,
                Calendar = new LocalCalendar(),
                Analytics = new AnalyticsLog(Path.Combine(paths.StateDir, AnalyticsLog.FILE_NAME)),
                Screens = new Screens.ScreenOptions { DebugButtons = options.Debug },
            }, ui.Sound);
            bool automated = Autoplay.AutomationShell.IsAutomated(options);
            var window = new GameWindow(new HostConfig
            {
                Frames = options.BenchStartup ? 1 : options.Frames,
                // A script's run hands the game 1/30 s a frame and never waits for the clock.
                FixedFrameSeconds = automated ? Autoplay.FixedFrame.SECONDS : null,
                WindowSize = options.WindowSize,
                ScreenshotPath = options.ScreenshotPath,
                FirstFrameShown = options.BenchStartup ? PrintFirstFrame : null,
                Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO),
            });
            var frame = new GameFrame(session, ui);
            if (options.DumpUi) frame.BeforeQuit = () => Console.Out.Write(Screens.UiListing.Take(session.Screens).ToString());
            int code = window.Run(frame, Autoplay.AutomationShell.Script(options, window, frame, Console.Out));
            Console.Out.Flush();
            if (code != 0) Console.Error.WriteLine($"{ProgramName}: stopped with errors, see {paths.LogPath}");
            return code;
        }
        finally
        {
            DebugLogger.SetSink(null);
        }
    }

    static void PrintFirstFrame()
    {
        Console.Out.WriteLine("first-frame");
        Console.Out.Flush();
    }

    /// <summary>The platform layer's test scenes (<c>--demo</c>) or the draw benchmark (<c>--bench-draw N</c>).</summary>
    static int RunPlatformScenes(DesktopOptions options)
    {
        bool bench = options.BenchDraw > 0;
        IFrameHandler handler = bench
            ? new BenchDrawFrame(options.BenchDraw, line => Console.Out.WriteLine(line))
            : new DemoFrame(options.FontPath);
        var window = new GameWindow(new HostConfig
        {
            Title = bench ? "Grimbo bench" : "Grimbo demo",
            Frames = options.Frames,
            WindowSize = options.WindowSize,
            ScreenshotPath = options.ScreenshotPath,
            // The benchmark measures frames as fast as they come.
            TargetFps = bench ? 0 : 30,
            Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO),
        });
        int code = window.Run(handler);
        if (code != 0) Console.Error.WriteLine($"{ProgramName}: stopped with errors");
        return code;
    }
}
