using System.Globalization;
using System.Text;

namespace Grimbo.Engine.Host;

/// <summary>
/// The line-oriented log file. At start the previous run's file is kept as "name.1" and a fresh
/// one begins; while running, the file is rotated the same way once it passes <see cref="MaxBytes"/>,
/// so it never grows without bound. Writing never throws: a log that cannot be written is dropped.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Size at which the running log is rotated.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    readonly string mPath;
    readonly TextWriter? mMirror;
    StreamWriter? mWriter;
    long mBytes;

    /// <param name="path">The log file; its folder is created when missing.</param>
    /// <param name="mirror">Also receives every line (standard error with --verbose), or null.</param>
    public LogFile(string path, TextWriter? mirror = null)
    {
        mPath = path;
        mMirror = mirror;
        Open();
    }

    public string Path => mPath;

    /// <summary>Writes one entry; a multi-line text (a stack trace) keeps its lines indented under the first.</summary>
    public void Write(string level, string text) => Write(level, text.AsSpan());

    /// <summary>
    /// Writes one entry from a buffer. The entry goes out piece by piece, with no string made for it: the
    /// fight logs every blow, and the frames it happens in should not feed the garbage collector.
    /// </summary>
    public void Write(string level, ReadOnlySpan<char> text)
    {
        Span<char> stamp = stackalloc char[32];
        if (!DateTime.Now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)) n = 0;
        stamp = stamp[..n];
        try
        {
            if (mMirror != null) WriteEntry(mMirror, stamp, level, text);
        }
        catch (IOException)
        {
        }
        if (mWriter == null) return;
        try
        {
            mBytes += WriteEntry(mWriter, stamp, level, text);
            mWriter.Flush();
            if (mBytes > MaxBytes)
            {
                mWriter.Dispose();
                mWriter = null;
                Open();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mWriter = null;
        }
    }

    // "stamp level text", each further line of the text indented by four spaces; returns the bytes written (UTF-8).
    static long WriteEntry(TextWriter w, ReadOnlySpan<char> stamp, string level, ReadOnlySpan<char> text)
    {
        w.Write(stamp);
        w.Write(' ');
        w.Write(level);
        w.Write(' ');
        long bytes = stamp.Length + level.Length + 2 + 1;
        var rest = text;
        while (true)
        {
            int i = rest.IndexOf('\n');
            var line = i < 0 ? rest : rest[..i];
            if (i >= 0 && line.Length > 0 && line[^1] == '\r') line = line[..^1];
            w.Write(line);
            bytes += Encoding.UTF8.GetByteCount(line);
            if (i < 0) break;
            w.Write("\n    ");
            bytes += 5;
            rest = rest[(i + 1)..];
        }
        w.WriteLine();
        return bytes;
    }

    void Open()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(mPath));
            if (dir != null) Directory.CreateDirectory(dir);
            if (File.Exists(mPath)) File.Move(mPath, mPath + ".1", overwrite: true);
            mWriter = new StreamWriter(new FileStream(mPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            mBytes = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            mWriter = null;
            try
            {
                mMirror?.WriteLine("log: cannot write " + mPath + ": " + e.Message);
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        mWriter?.Dispose();
        mWriter = null;
    }
}
