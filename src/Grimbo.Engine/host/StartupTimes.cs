using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Grimbo.Engine.Host;

/// <summary>
/// Where the start-up goes: each phase is marked as it ends, and the log gets one line with them all
/// once the first frame is on the screen. Times are counted from the start of the program's Main.
/// </summary>
public static class StartupTimes
{
    static long sStart = Stopwatch.GetTimestamp();
    static long sLast = sStart;
    static readonly StringBuilder sPhases = new();

    /// <summary>Starts the count; call first thing in Main.</summary>
    public static void Begin()
    {
        sStart = sLast = Stopwatch.GetTimestamp();
        sPhases.Clear();
    }

    /// <summary>The phase that just ended, with the time since the previous mark.</summary>
    public static void Mark(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        lock (sPhases)
        {
            if (sPhases.Length > 0) sPhases.Append(", ");
            sPhases.Append(phase).Append(' ').Append(Stopwatch.GetElapsedTime(sLast, now).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms");
            sLast = now;
        }
    }

    /// <summary>"first frame after N ms: phase X ms, ..."</summary>
    public static string Summary()
    {
        double total = Stopwatch.GetElapsedTime(sStart).TotalMilliseconds;
        lock (sPhases) return $"start-up: first frame {total.ToString("0.0", CultureInfo.InvariantCulture)} ms after start ({sPhases})";
    }
}
