using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// The analytics service of this build: every event becomes one JSON line appended to a file in the
/// state folder, {"time":"…","event":"OnRewardGacha","params":{"reward_skip":1}}. Nothing leaves the
/// machine. Writing never throws: an event that cannot be written is dropped.
/// </summary>
public sealed class AnalyticsLog : IAnalytics
{
    public const string FILE_NAME = "analytics.log";

    readonly string mPath;
    readonly Func<DateTimeOffset> mNow;

    public AnalyticsLog(string path, Func<DateTimeOffset>? now = null)
    {
        mPath = path;
        mNow = now ?? (() => DateTimeOffset.Now);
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
            File.AppendAllText(mPath, Line(mNow(), eventName, parameterName, value) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
