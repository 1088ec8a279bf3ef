using System.Runtime.InteropServices;
using System.Security.Cryptography;

#if SAFEFILE_INTERNAL
// The platform layer compiles this file too (it knows nothing of the model): there the types are its own.
namespace Grimbo.Engine.Host;
#else
namespace Grimbo.Model.Persist;
#endif

/// <summary>A file that cannot be used as asked, with a one-line reason that names it.</summary>
#if SAFEFILE_INTERNAL
internal
#else
public
#endif
sealed class FileProblemException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Reading and writing whole files without surprises. A read takes only a regular file (a link is
/// followed to one), never more than the caller's limit: a named pipe would block for ever and a device
/// such as /dev/zero would never end. A write goes to a temporary file created new and exclusive in the
/// same folder (never through a file or link already there), flushed to disk and renamed over the
/// target, so a crash leaves the old file or the new one and nothing is written outside the folder.
/// </summary>
#if SAFEFILE_INTERNAL
internal
#else
public
#endif
static class SafeFile
{
    /// <summary>Temporary files end in this; a name "TARGET.xxxxxxxx.tmp" left by a killed write is stale.</summary>
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>What is at a path, as far as reading it goes.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        Other,
    }

    /// <summary>The whole file, at most <paramref name="maxBytes"/>. Throws <see cref="FileProblemException"/> with the reason.</summary>
    public static byte[] ReadAll(string path, long maxBytes) =>
        ReadOrNull(path, maxBytes) ?? throw new FileProblemException(path + ": no such file");

    /// <summary>The whole file, or null when nothing is at the path. Anything else that keeps it from being read throws <see cref="FileProblemException"/>.</summary>
    public static byte[]? ReadOrNull(string path, long maxBytes)
    {
        if (string.IsNullOrEmpty(path)) throw new FileProblemException("an empty file name");
        if (!Check(path, maxBytes)) return null;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Read one byte past the limit: a file that grew since it was looked at is still refused.
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0)
            {
                buffer.Write(chunk, 0, n);
                total += n;
                if (total > maxBytes) throw TooLarge(path, maxBytes);
            }
            return buffer.ToArray();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not FileProblemException)
        {
            throw new FileProblemException(path + ": " + Reason(e), e);
        }
    }

    /// <summary>
    /// True when <paramref name="path"/> is a regular file no larger than <paramref name="maxBytes"/>; false
    /// when nothing is there. A folder, a pipe or device, a link to nothing or in a loop, an unreadable
    /// file or one too large throws <see cref="FileProblemException"/>.
    /// </summary>
    public static bool Check(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            FileSystemInfo? final;
            try
            {
                final = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                throw new FileProblemException(path + ": the symbolic links loop");
            }
            if (final == null || !(final.Exists || Directory.Exists(final.FullName)))
                throw new FileProblemException(path + ": a symbolic link to nothing (" + info.LinkTarget + ")");
        }
        switch (KindOf(path))
        {
            case Kind.Missing:
                return false;
            case Kind.Directory:
                throw new FileProblemException(path + ": a folder, not a file");
            case Kind.Other:
                throw new FileProblemException(path + ": not a regular file (a pipe, socket or device)");
        }
        long length = new FileInfo(path).Length;
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        return true;
    }

    /// <summary>
    /// <see cref="Check"/> for a caller that hands the path to a loader of its own (a native one): true for a
    /// regular file within the limit, else false with the reason, which is null when nothing is at the path.
    /// </summary>
    public static bool TryCheck(string path, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            return Check(path, maxBytes);
        }
        catch (IOException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>What the path names, links followed.</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        return IsRegular(path) ? Kind.Regular : Kind.Other;
    }

    static FileProblemException TooLarge(string path, long maxBytes) =>
        new(path + ": larger than " + maxBytes.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " bytes, more than such a file can be");

    /// <summary>The OS's words for a failure, without the path it may repeat.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileProblemException => e.Message,
        _ => e.Message,
    };

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> in one rename. The folder must exist.
    /// Throws <see cref="IOException"/> when the disk refuses (full, read-only, no permission, the target a
    /// folder); the old file is then untouched and no temporary file is left.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new FileProblemException(path + ": a folder, not a file");
        string dir = Path.GetDirectoryName(full) ?? throw new FileProblemException(path + ": no folder to write in");
        if (File.Exists(dir)) throw new FileProblemException(dir + ": a file, not a folder");
        if (!Directory.Exists(dir)) throw new FileProblemException(dir + ": no such folder");
        string? temp = null;
        try
        {
            FileStream? fs = null;
            for (int attempt = 0; fs == null; attempt++)
            {
                temp = full + "." + RandomNumberGenerator.GetHexString(8, lowercase: true) + TEMP_SUFFIX;
                try
                {
                    // CreateNew is O_CREAT | O_EXCL: an existing file or link at the name is never opened.
                    fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                }
                catch (IOException) when (attempt < 8 && (File.Exists(temp) || new FileInfo(temp).LinkTarget != null))
                {
                    temp = null;
                }
            }
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp!, full, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not FileProblemException)
        {
            throw new FileProblemException("cannot write " + path + ": " + Reason(e), e);
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    /// <summary>True for a temporary file name: this class's "NAME.0123abcd.tmp", or the older fixed "NAME.tmp".</summary>
    public static bool IsTempName(string fileName) =>
        fileName.Length > TEMP_SUFFIX.Length && fileName.EndsWith(TEMP_SUFFIX, StringComparison.Ordinal);

    /// <summary>Removes the temporary files a killed write left in <paramref name="dir"/>; how many there were.</summary>
    public static int RemoveStaleTemps(string dir)
    {
        if (!Directory.Exists(dir)) return 0;
        int removed = 0;
        foreach (var f in Directory.EnumerateFileSystemEntries(dir, "*" + TEMP_SUFFIX))
        {
            if (!IsTempName(Path.GetFileName(f)) || Directory.Exists(f) && new FileInfo(f).LinkTarget == null) continue;
            if (TryDelete(f)) removed++;
        }
        return removed;
    }

    static bool TryDelete(string path)
    {
        try
        {
            // A link is removed itself, never what it points at.
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // ---- the file's type ----------------------------------------------------------------------

    static bool IsRegular(string path)
    {
        if (OperatingSystem.IsLinux()) return LinuxMode(path) is not int mode || (mode & S_IFMT) == S_IFREG;
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) return DarwinMode(path) is not int m || (m & S_IFMT) == S_IFREG;
        if (OperatingSystem.IsWindows())
        {
            if (path.StartsWith(@"\\.\", StringComparison.Ordinal) || path.StartsWith(@"\\?\", StringComparison.Ordinal)) return false;
            return (File.GetAttributes(path) & FileAttributes.Device) == 0;
        }
        return true;
    }

    const int S_IFMT = 0xF000;
    const int S_IFREG = 0x8000;
    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x0001;

    // statx's record is the same on every Linux architecture: the mode is the 16 bits at offset 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    // Darwin's 64-bit stat: the mode is the 16 bits at offset 4.
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int darwin_stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    /// <summary>The file's mode bits, links followed; null when the call is not there (the caller then trusts the open).</summary>
    static int? LinuxMode(string path)
    {
        try
        {
            var buf = new byte[256];
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buf) != 0) return null;
            return BitConverter.ToUInt16(buf, 28);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    static int? DarwinMode(string path)
    {
        try
        {
            var buf = new byte[256];
            if (darwin_stat(path, buf) != 0) return null;
            return BitConverter.ToUInt16(buf, 4);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }
}
