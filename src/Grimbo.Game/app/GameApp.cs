using Grimbo.Engine.Host;
using Grimbo.Model.Core;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>Start-up of the desktop game: options, folders, the log, the model's ports and the window.</summary>
public static class GameApp
{
    public const string ProgramName = "Grimbo";

    /// <summary>Runs the game and returns the exit code: 0 done, 1 failed, 2 bad command line.</summary>
    public static int Run(string[] args)
    {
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

        var paths = StandardPaths.Resolve(options.SaveDir);
        using var log = new LogFile(paths.LogPath, options.Verbose ? Console.Error : null);
        DebugLogger.SetSink(new LogFileSink(log));
        try
        {
            ulong seed = options.Seed ?? (ulong)Environment.TickCount64;
            GameMath.Seed(seed);
            ViewRandom.Seed(unchecked((int)seed ^ 0x5bd1e995));
            DebugLogger.SetDebugMessage($"start: seed {seed}, data {paths.DataDir}, log {paths.LogPath}", DebugLogger.MSG_INFO);

            var scenes = new SceneDirector();
            var ports = new DriverPorts
            {
                Scenes = scenes,
                Storage = new FileStorageAdapter(new FileStorage(paths.DataDir)),
                Calendar = new LocalCalendar(),
            };
            var window = new GameWindow(new HostConfig
            {
                Frames = options.Frames,
                WindowSize = options.WindowSize,
                ScreenshotPath = options.ScreenshotPath,
                Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO),
            });
            int code = window.Run(new GameFrame(ports, scenes));
            if (code != 0) Console.Error.WriteLine($"{ProgramName}: stopped with errors, see {paths.LogPath}");
            return code;
        }
        finally
        {
            DebugLogger.SetSink(null);
        }
    }
}
