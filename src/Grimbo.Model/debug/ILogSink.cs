namespace Grimbo.Model.Debug;

/// <summary>Where log lines go: the platform's log file, standard error, or nothing in headless runs.</summary>
public interface ILogSink
{
    void Write(int msgType, string text);
}

/// <summary>Drops every line.</summary>
public sealed class NullLogSink : ILogSink
{
    public static readonly NullLogSink Instance = new();
    public void Write(int msgType, string text) { }
}
