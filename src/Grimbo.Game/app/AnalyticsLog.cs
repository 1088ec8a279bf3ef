using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Grimbo.Engine.Host;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// The analytics service of this build: every event becomes one JSON line appended to a file in the
/// state folder, {"time":"…","event":"OnRewardGacha","params":{"reward_skip":1}}. Nothing leaves the
/// machine. The file is kept like the game log: a run starts it afresh and keeps the previous run's as
/// "analytics.log.1", and a file that grows past <see cref="LogFile.MaxBytes"/> is put aside the same way.
/// Writing never throws: an event that cannot be written is dropped.
/// </summary>
public sealed class AnalyticsLog : IAnalytics
{
    public const string FILE_NAME = "analytics.log";

    readonly string mPath;
    readonly Func<DateTimeOffset> mNow;
    readonly long mMaxBytes;
    long mBytes;

    /// <param name="maxBytes">Size past which the file is put aside as ".1"; the game log's by default.</param>
    public AnalyticsLog(string path, Func<DateTimeOffset>? now = null, long maxBytes = LogFile.MaxBytes)
    {
        mPath = path;
        mNow = now ?? (() => DateTimeOffset.Now);
        mMaxBytes = maxBytes;
        PutAside();
    }

    public string Path => mPath;

    /// <summary>One event as its JSON line (without the line break).</summary>
    public static string Line(DateTimeOffset time, string eventName, string parameterName, int value)
    {
        using var ms = new MemoryStream();
        // Readable in a text editor: only what JSON itself needs is escaped (quotes, backslashes, controls).
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz"));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            w.WriteNumber(parameterName, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void Send(string eventName, string parameterName, int value)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(mPath));
            if (dir != null) Directory.CreateDirectory(dir);
            string line = Line(mNow(), eventName, parameterName, value) + "\n";
            File.AppendAllText(mPath, line, new UTF8Encoding(false));
            mBytes += Encoding.UTF8.GetByteCount(line);
            if (mBytes > mMaxBytes) PutAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>The file so far becomes "analytics.log.1" (replacing the one before); the next event starts a new file.</summary>
    void PutAside()
    {
        mBytes = 0;
        try
        {
            if (File.Exists(mPath)) File.Move(mPath, mPath + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
