using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Grimbo.Engine.Host;

/// <summary>
/// Where the start-up goes: each phase is marked as it ends, with the time since the program began, and
/// the log gets one line with them all once the first frame is on the screen. The window thread and the
/// thread that prepares the game while the window opens are listed apart.
/// </summary>
public static class StartupTimes
{
    /// <summary>
    /// The start-up benchmark puts the moment it launched the program here (a <see cref="Stopwatch"/>
    /// timestamp, the same clock in every process of the machine), so that the summary can tell how long the
    /// runtime took to reach Main.
    /// </summary>
    public const string LaunchVariable = "GRIMBO_LAUNCH_TIMESTAMP";

    static long sStart = Stopwatch.GetTimestamp();
    static double sBeforeMain = double.NaN;
    // A class rather than a tuple: the list's code is then the runtime's own, compiled ahead of time.
    sealed record Entry(string Thread, string Phase, double Ms);

    static readonly List<Entry> sMarks = [];

    /// <summary>Starts the count; call first thing in Main.</summary>
    public static void Begin()
    {
        lock (sMarks)
        {
            sStart = Stopwatch.GetTimestamp();
            sMarks.Clear();
            sBeforeMain = long.TryParse(Environment.GetEnvironmentVariable(LaunchVariable), out long launched) && launched > 0 && launched <= sStart
                ? Stopwatch.GetElapsedTime(launched, sStart).TotalMilliseconds
                : double.NaN;
        }
    }

    /// <summary>The phase that just ended on this thread.</summary>
    public static void Mark(string phase)
    {
        double ms = Stopwatch.GetElapsedTime(sStart).TotalMilliseconds;
        string thread = Thread.CurrentThread.Name ?? "window";
        lock (sMarks) sMarks.Add(new Entry(thread, phase, ms));
    }

    /// <summary>"start-up: first frame at N ms (window: phase T, ...; start-up: phase T, ...)", T since the start.</summary>
    public static string Summary()
    {
        double total = Stopwatch.GetElapsedTime(sStart).TotalMilliseconds;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"start-up: first frame at {total:0.0} ms");
        if (!double.IsNaN(sBeforeMain)) sb.Append(CultureInfo.InvariantCulture, $", {sBeforeMain:0.0} ms after the launch before that");
        sb.Append(" (ends of the phases, ms from the start:");
        lock (sMarks)
        {
            foreach (var thread in sMarks.Select(m => m.Thread).Distinct())
            {
                sb.Append(' ').Append(thread).Append(" thread");
                string sep = " ";
                foreach (var m in sMarks.Where(m => m.Thread == thread))
                {
                    sb.Append(sep).Append(m.Phase).Append(' ').Append(m.Ms.ToString("0.0", CultureInfo.InvariantCulture));
                    sep = ", ";
                }
                sb.Append(';');
            }
        }
        sb.Length--;
        return sb.Append(')').ToString();
    }
}
