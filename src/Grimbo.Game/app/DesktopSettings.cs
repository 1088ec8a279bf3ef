using System.Diagnostics;
using System.Globalization;
using System.Text;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// How the desktop window is shown: the view at 1, 2 or 3 times its size or fitted to the screen, and
/// full screen or not. Kept in "desktop.cfg" beside the settings file (which keeps its own layout), as
/// lines of <c>key=value</c>. The settings window changes it; the window follows at once when it is
/// attached (<see cref="Apply"/>), and the next start opens the same way.
/// </summary>
public sealed class DesktopSettings
{
    public const string FILE_NAME = "desktop.cfg";
    /// <summary>The view fitted to the screen instead of a whole multiple.</summary>
    public const int SCALE_FIT = 0;
    public const int SCALE_MAX = 3;
    public const int SCALE_DEFAULT = 2;

    readonly IStorage mStorage;

    public DesktopSettings(IStorage storage) => mStorage = storage;

    /// <summary>1 to 3 the view's multiple, 0 fitted to the screen.</summary>
    public int Scale { get; private set; } = SCALE_DEFAULT;
    public bool FullScreen { get; private set; }

    /// <summary>Makes the window follow the settings (set by the window once it is open; none headless).</summary>
    public Action<DesktopSettings>? Apply { get; set; }

    /// <summary>What <see cref="Load"/> could not use, as logged; kept for a log that starts after the window opened.</summary>
    public List<string> Problems { get; } = new();

    void Problem(string message)
    {
        Problems.Add(message);
        DebugLogger.SetDebugMessage(message, DebugLogger.MSG_ERROR);
    }

    /// <summary>Reads the file; a missing file keeps the defaults, a broken line is logged and skipped.</summary>
    public DesktopSettings Load()
    {
        byte[]? bytes;
        try
        {
            bytes = mStorage.Read(FILE_NAME);
        }
        catch (IOException e)
        {
            Problem("err LoadDesktopSettings! :" + e.Message);
            return this;
        }
        if (bytes == null) return this;
        int n = 0;
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            string key = eq < 0 ? line : line[..eq].Trim(), value = eq < 0 ? "" : line[(eq + 1)..].Trim();
            bool ok = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v);
            switch (key)
            {
                case "scale" when ok && v is >= SCALE_FIT and <= SCALE_MAX: Scale = v; break;
                case "fullscreen" when ok && v is 0 or 1: FullScreen = v == 1; break;
                default:
                    Problem($"err LoadDesktopSettings! :{FILE_NAME}:{n}: not understood: {line}");
                    break;
            }
        }
        return this;
    }

    /// <summary>Writes the file; a failure is logged and the settings in memory stay.</summary>
    public void Save()
    {
        try
        {
            mStorage.Write(FILE_NAME, Encoding.UTF8.GetBytes(ToText()));
        }
        catch (IOException e)
        {
            DebugLogger.SetDebugMessage("err SaveDesktopSettings! :" + e.Message, DebugLogger.MSG_ERROR);
        }
    }

    public string ToText() =>
        "# how the window opens: scale 1 to 3 (times the view) or 0 (fitted to the screen); fullscreen 0 or 1\n" +
        "scale=" + Scale.ToString(CultureInfo.InvariantCulture) + "\nfullscreen=" + (FullScreen ? 1 : 0) + "\n";

    public void SetScale(int scale)
    {
        if (scale is < SCALE_FIT or > SCALE_MAX) return;
        Scale = scale;
        // A chosen window size means a window.
        FullScreen = false;
        Apply?.Invoke(this);
    }

    public void SetFullScreen(bool on)
    {
        FullScreen = on;
        Apply?.Invoke(this);
    }

    /// <summary>The window was switched by its own key (F11): remember it without applying again.</summary>
    public void NoteFullScreen(bool on) => FullScreen = on;
}

/// <summary>Opens a file or an address in the system's browser, where the platform has a way to.</summary>
public interface IBrowserOpener
{
    bool CanOpen { get; }
    bool Open(string target);
}

/// <summary>No browser (headless runs, tests).</summary>
public sealed class NoBrowser : IBrowserOpener
{
    public static readonly NoBrowser Instance = new();
    public bool CanOpen => false;
    public bool Open(string target) => false;
}

/// <summary>
/// The desktop's opener: xdg-open on Linux and the BSDs (only when it is installed), the shell on
/// Windows, open on macOS. The target is handed over as one argument, never through a shell, and only
/// local files the game ships are opened.
/// </summary>
public sealed class SystemBrowser : IBrowserOpener
{
    readonly string? mCommand;

    public SystemBrowser()
    {
        if (OperatingSystem.IsWindows()) mCommand = "";
        else if (OperatingSystem.IsMacOS()) mCommand = "/usr/bin/open";
        else mCommand = FindOnPath("xdg-open");
    }

    public bool CanOpen => mCommand != null;

    public bool Open(string target)
    {
        if (mCommand == null) return false;
        try
        {
            var info = mCommand.Length == 0
                ? new ProcessStartInfo(target) { UseShellExecute = true }
                : new ProcessStartInfo(mCommand) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (mCommand.Length != 0) info.ArgumentList.Add(target);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            DebugLogger.SetDebugMessage("err OpenBrowser! :" + e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
    }

    static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
