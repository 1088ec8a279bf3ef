namespace Grimbo.Engine.Host;

/// <summary>
/// Where the game keeps its files: saves and settings in the user's data folder, the log in the
/// state folder. Linux follows XDG (~/.local/share/Grimbo, ~/.local/state/Grimbo); Windows uses
/// %APPDATA% and %LOCALAPPDATA%; macOS Application Support and Logs. One folder given on the
/// command line replaces both.
/// </summary>
public sealed record StandardPaths(string DataDir, string StateDir)
{
    public const string AppName = "Grimbo";

    public static StandardPaths Resolve(string? overrideDir, Func<string, string?>? env = null)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            string dir = System.IO.Path.GetFullPath(overrideDir);
            return new StandardPaths(dir, dir);
        }
        env ??= Environment.GetEnvironmentVariable;
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new StandardPaths(System.IO.Path.Combine(roaming, AppName), System.IO.Path.Combine(local, AppName));
        }
        if (OperatingSystem.IsMacOS())
        {
            return new StandardPaths(
                System.IO.Path.Combine(home, "Library", "Application Support", AppName),
                System.IO.Path.Combine(home, "Library", "Logs", AppName));
        }
        // XDG: a relative value is invalid and must be ignored.
        string data = env("XDG_DATA_HOME") is { Length: > 0 } d && System.IO.Path.IsPathRooted(d) ? d : System.IO.Path.Combine(home, ".local", "share");
        string state = env("XDG_STATE_HOME") is { Length: > 0 } s && System.IO.Path.IsPathRooted(s) ? s : System.IO.Path.Combine(home, ".local", "state");
        return new StandardPaths(System.IO.Path.Combine(data, AppName), System.IO.Path.Combine(state, AppName));
    }

    /// <summary>The log file of this run.</summary>
    public string LogPath => System.IO.Path.Combine(StateDir, "grimbo.log");

    /// <summary>
    /// The log of the viewers (--watch, --demo, --bench-draw): they may run beside a game on the same
    /// folders, so they keep their own log and never start the game's afresh.
    /// </summary>
    public string ViewerLogPath => System.IO.Path.Combine(StateDir, "grimbo-viewer.log");
}
