using Grimbo.Engine.Host;
using Grimbo.Game.Demo;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;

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
            // A run that can be compared with the headless player's: seed 1 unless told otherwise.
            options.Seed ??= 1;
            Console.Out.WriteLine("save-dir " + dir);
        }
        var paths = StandardPaths.Resolve(options.SaveDir);
        var files = new FileStorage(paths.DataDir);
        // One game on one save folder: a second would write over the first's saves and log. The viewers
        // (--watch, --demo, --bench-draw) keep nothing there, take no lock and write a log of their own,
        // so one can run beside a game without touching its files.
        bool plays = !options.Demo && options.BenchDraw == 0 && options.Watch == null;
        string logPath = plays ? paths.LogPath : paths.ViewerLogPath;
        using var folder = plays ? files.TryLock() : null;
        if (folder is { IsBusy: true })
        {
            Console.Error.WriteLine($"{ProgramName}: another {ProgramName} is already running with the saves in {paths.DataDir}; close it first");
            return 1;
        }
        LogFile? log = null;
        // The log, then the seed: the first things of a run, on whichever thread starts the game.
        ulong StartLog()
        {
            log = new LogFile(logPath, options.Verbose ? Console.Error : null);
            DebugLogger.SetSink(new LogFileSink(log));
            ulong seed = options.Seed ?? (ulong)Environment.TickCount64;
            GameMath.Seed(seed);
            ViewRandom.Seed(unchecked((int)seed ^ 0x5bd1e995));
            DebugLogger.SetDebugMessage($"start: seed {seed}, data {paths.DataDir}, log {logPath}", DebugLogger.MSG_INFO);
            return seed;
        }
        try
        {
            if (!plays)
            {
                ulong seed = StartLog();
                if (options.Watch != null) return BattleWatch.Run(options, seed, options.FontPath, m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO));
                return RunPlatformScenes(options);
            }

            // How the window opens: the desktop settings beside config.bytes (a --window size wins).
            var display = new DesktopSettings(new FileStorageAdapter(files)).Load();
            bool automated = Autoplay.AutomationShell.IsAutomated(options);
            var window = new GameWindow(new HostConfig
            {
                Frames = options.BenchStartup ? 1 : options.Frames,
                // A script's run hands the game 1/30 s a frame and never waits for the clock.
                FixedFrameSeconds = automated ? Autoplay.FixedFrame.SECONDS : null,
                // The tour's pictures are the view at twice its size, whatever the settings say.
                WindowSize = options.WindowSize ?? (options.Tour != null ? (576, 976) : null),
                PreferredScale = display.Scale,
                StartFullScreen = display.FullScreen && options.WindowSize == null && options.Tour == null,
                ScreenshotPath = options.ScreenshotPath,
                FirstFrameShown = () =>
                {
                    // The rest of the art is read while the splash shows, and the art drawn so far
                    // moves onto the texture pages.
                    UiContext.Anims?.Preload();
                    if (options.BenchStartup) PrintFirstFrame();
                    (UiContext.Graphics as Engine.Backend.RaylibGraphics)?.OpenPages();
                },
                Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO),
            });
            StartupTimes.Mark("options");
            // The game is put together while the window opens (the log is started there too, and the window
            // says nothing until it is ready); broken data closes the window again.
            bool dataProblem = false;
            GameFrame? game = null;
            int code = window.Run(() =>
            {
                StartLog();
                // The window's settings were read before there was a log to tell what was wrong with them.
                foreach (var problem in display.Problems) DebugLogger.SetDebugMessage(problem, DebugLogger.MSG_ERROR);
                StartupTimes.Mark("log");
                game = PrepareGame(options, paths, files, folder, display);
                dataProblem = game == null;
                if (game != null && options.DumpUi)
                {
                    var screens = game.Session.Screens;
                    game.BeforeQuit = () => Console.Out.Write(Screens.UiListing.Take(screens).ToString());
                }
                return game;
            }, automated ? step => Autoplay.AutomationShell.Run(options, window, game!, step, Console.Out) : null);
            Console.Out.Flush();
            if (code != 0 && !dataProblem)
                Console.Error.WriteLine(log != null ? $"{ProgramName}: stopped with errors, see {paths.LogPath}" : $"{ProgramName}: stopped with errors");
            return code;
        }
        finally
        {
            DebugLogger.SetSink(null);
            log?.Dispose();
        }
    }

    /// <summary>
    /// Everything the game is made of before its first frame: the master data, the scene tree, the session
    /// with its storage, the font, the sound. Null, with the reason on standard error, when the data cannot
    /// be read. Needs no window, so it runs while the window opens.
    /// </summary>
    static GameFrame? PrepareGame(DesktopOptions options, StandardPaths paths, FileStorage files, StorageLock? folder, DesktopSettings display)
    {
        // The sound and the art are read on threads of their own while the data is read.
        var ui = new UiRuntime(new MainUiGame(GrimboMain.getMain), options.FontPath);
        ui.BeginPreparing(preloadArt: true);
        // The splash draws from textures of its own: the first page is made after its first frame.
        ui.Graphics?.HoldPages();
        StartupTimes.Mark("font");
        // The data files are built beside the program (Data/*.bytes).
        var (data, problem) = GameSession.LoadData(new FolderResourceSource(AppContext.BaseDirectory));
        StartupTimes.Mark("data");
        if (problem != null)
        {
            ui.EndPreparing();
            Console.Error.WriteLine($"{ProgramName}: the game data could not be read (see {paths.LogPath}):");
            Console.Error.WriteLine(problem);
            return null;
        }
        var alerts = new StorageAlerts(ProgramName);
        if (folder?.Problem is { } why) DebugLogger.SetDebugMessage($"err save folder : {paths.DataDir}: {why}", DebugLogger.MSG_ERROR);
        else if (folder != null && files.RemoveStaleTemps() is > 0 and var stale)
            DebugLogger.SetDebugMessage($"removed {stale} unfinished writes from the save folder", DebugLogger.MSG_INFO);

        ui.EndPreparing();
        StartupTimes.Mark("sound");
        Screens.StorageAlertView.Create(ui.World, alerts);
        UiContext.DataFolder = paths.DataDir;
        var storage = new FileStorageAdapter(files);
        var session = new GameSession(new SessionOptions
        {
            Data = data,
            Storage = storage,
            StorageAlerts = alerts,
            // The tour's pictures are the same on any day.
            Calendar = options.Tour != null ? new FixedCalendar(2026, 1, 1) : new LocalCalendar(),
            Analytics = new AnalyticsLog(Path.Combine(paths.StateDir, AnalyticsLog.FILE_NAME)),
            Screens = new Screens.ScreenOptions { DebugButtons = options.Debug, Display = display, Browser = new SystemBrowser() },
        }, ui.Sound);
        StartupTimes.Mark("game objects");
        WarmUp(storage);
        StartupTimes.Mark("warm-up");
        return new GameFrame(session, ui);
    }

    /// <summary>
    /// Some library code costs more the first time than its work: the runtime loads and sets it up. The
    /// progress reads its save key settings (JSON) as the game starts, on the window thread, so the same
    /// settings are read once here beforehand, while the window opens; what is read is dropped, and a
    /// problem with the file is left for the progress to report.
    /// </summary>
    static void WarmUp(IStorage storage)
    {
        try
        {
            _ = SaveKeySettings.LoadFor(storage);
        }
        catch (Exception e) when (e is SaveKeyException or IOException or UnauthorizedAccessException)
        {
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
