using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Grimbo.Engine.Host;

/// <summary>
/// Raylib's own messages (a missing audio device, a shader that failed) go into the game's log
/// instead of the terminal. Raylib may speak from its audio thread, so lines are queued and handed
/// on by the main thread at the start of each frame.
/// </summary>
static unsafe class RaylibLog
{
    static readonly ConcurrentQueue<string> Pending = new();
    static Action<string>? sLog;

    public static void Start(Action<string>? log)
    {
        sLog = log;
        if (log == null) return;
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>Hands queued lines to the log; main thread only.</summary>
    public static void Flush()
    {
        var log = sLog;
        while (Pending.TryDequeue(out var line)) log?.Invoke(line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            string kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => "error",
                TraceLogLevel.Warning => "warning",
                _ => "info",
            };
            Pending.Enqueue("raylib " + kind + ": " + message);
        }
        catch (Exception)
        {
            // An exception must never cross back into native code.
        }
    }
}
