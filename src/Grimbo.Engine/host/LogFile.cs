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
    public void Write(string level, string text)
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff");
        var sb = new StringBuilder(text.Length + 40);
        sb.Append(stamp).Append(' ').Append(level).Append(' ');
        bool first = true;
        foreach (var line in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!first) sb.Append('\n').Append("    ");
            sb.Append(line);
            first = false;
        }
        string entry = sb.ToString();
        try
        {
            mMirror?.WriteLine(entry);
        }
        catch (IOException)
        {
        }
        if (mWriter == null) return;
        try
        {
            mWriter.WriteLine(entry);
            mWriter.Flush();
            mBytes += Encoding.UTF8.GetByteCount(entry) + 1;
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
