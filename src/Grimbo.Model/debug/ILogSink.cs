namespace Grimbo.Model.Debug;

/// <summary>Where log lines go: the platform's log file, standard error, or nothing in headless runs.</summary>
public interface ILogSink
{
    void Write(int msgType, string text);

    /// <summary>A line formatted into a buffer of the log (see <see cref="DebugLogHandler"/>); a sink that can write characters straight through keeps the fight's log lines free of new strings.</summary>
    void Write(int msgType, ReadOnlySpan<char> text) => Write(msgType, new string(text));
}

/// <summary>Drops every line.</summary>
public sealed class NullLogSink : ILogSink
{
    public static readonly NullLogSink Instance = new();
    public void Write(int msgType, string text) { }
}
