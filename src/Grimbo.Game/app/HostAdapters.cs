/*
 * Connects the model's log and storage interfaces to the desktop's file classes, and its calendar
 * to the system clock. The storage adapter caches nothing, so start-up can wrap one FileStorage
 * twice.
 */
using Grimbo.Engine.Host;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>The debug log's lines into the log file.</summary>
public sealed class LogFileSink(LogFile file) : ILogSink
{
    public void Write(int msgType, string text) => file.Write(Level(msgType), text);

    public void Write(int msgType, ReadOnlySpan<char> text) => file.Write(Level(msgType), text);

    /// <summary>
    /// Every result is five characters wide, so the texts line up; a type other than error or info
    /// gets blanks and is still written.
    /// </summary>
    static string Level(int msgType) => msgType switch
    {
        DebugLogger.MSG_ERROR => "ERROR",
        DebugLogger.MSG_INFO => "INFO ",
        _ => "     ",
    };
}

/// <summary>The model's private storage on disk.</summary>
public sealed class FileStorageAdapter(FileStorage files) : IStorage
{
    public FileStorage Files => files;
    public bool Exists(string name) => files.Exists(name);
    public byte[]? Read(string name) => files.Read(name);
    public void Write(string name, ReadOnlySpan<byte> bytes) => files.Write(name, bytes);
    public bool Delete(string name) => files.Delete(name);
}

/// <summary>Today's date from the machine's local calendar.</summary>
public sealed class LocalCalendar : ICalendar
{
    public (int Year, int Month, int Day) Today()
    {
        // Read once, so the three parts belong to one day even across midnight.
        var d = DateTime.Now;
        return (d.Year, d.Month, d.Day);
    }
}
