namespace Grimbo.Engine.Host;

/// <summary>
/// The game's private storage: whole files by plain name in one folder. A write goes to a temporary
/// file created new in the folder, flushed to disk and then renamed over the old one, so a crash
/// mid-write leaves either the old file or the new one, never half of each (see <see cref="SafeFile"/>).
/// Names are plain file names: anything that could reach outside the folder is refused. Only regular
/// files are read, none larger than <see cref="MAX_FILE_BYTES"/>.
/// </summary>
public sealed class FileStorage
{
    /// <summary>No file of the storage comes near this (a save is a few tens of kilobytes).</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>The file a running game holds locked, so that a second one does not play on the same saves.</summary>
    public const string LOCK_FILE = "grimbo.lock";

    readonly string mRoot;

    public FileStorage(string root) => mRoot = System.IO.Path.GetFullPath(root);

    public string Root => mRoot;

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The whole file, or null when it does not exist. Throws <see cref="IOException"/> for one that cannot be read.</summary>
    public byte[]? Read(string name) => SafeFile.ReadOrNull(PathOf(name), MAX_FILE_BYTES);

    /// <summary>
    /// Replaces the file atomically. Throws <see cref="IOException"/> when the disk refuses (full, read-only,
    /// no permission, the folder a file); the old file is then untouched.
    /// </summary>
    public void Write(string name, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(name);
        if (File.Exists(mRoot)) throw new FileProblemException("cannot make the save folder " + mRoot + ": a file, not a folder");
        try
        {
            Directory.CreateDirectory(mRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileProblemException("cannot make the save folder " + mRoot + ": " + SafeFile.Reason(e), e);
        }
        SafeFile.WriteAtomic(path, bytes);
    }

    public bool Delete(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>The path of a stored file. Leading slashes are dropped ("/savedata1.img" names "savedata1.img").</summary>
    public string PathOf(string name)
    {
        string n = name.TrimStart('/', '\\');
        if (!IsPlainName(n)) throw new ArgumentException("not a plain storage name: " + name, nameof(name));
        return System.IO.Path.Combine(mRoot, n);
    }

    static bool IsPlainName(string n) =>
        n.Length > 0 && n != "." && n != ".." &&
        n.IndexOfAny(['/', '\\', ':', '\0']) < 0 &&
        n.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Removes the temporary files of writes that were killed before their rename; how many.</summary>
    public int RemoveStaleTemps() => SafeFile.RemoveStaleTemps(mRoot);

    /// <summary>
    /// Takes the folder for this process: <see cref="StorageLock.Taken"/> with the held lock (dispose it at
    /// exit), <see cref="StorageLock.Busy"/> when another process holds it, or <see cref="StorageLock.Unavailable"/>
    /// with the reason when the folder cannot be made or written (saving will then fail and say so).
    /// </summary>
    public StorageLock TryLock()
    {
        string path = System.IO.Path.Combine(mRoot, LOCK_FILE);
        try
        {
            Directory.CreateDirectory(mRoot);
            // A link planted at the name is removed, never followed.
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
            // FileShare.None is an exclusive lock on every platform (flock on Unix): a second process is refused
            // while this one runs, and the lock goes with the process however it ends.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return StorageLock.Taken(fs);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(e))
        {
            return StorageLock.Busy(mRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StorageLock.Unavailable(mRoot, SafeFile.Reason(e));
        }
    }

    static bool IsSharingViolation(IOException e) =>
        // Unix: EWOULDBLOCK from flock (11 on Linux, 35 on macOS); Windows: a sharing or lock violation (32, 33).
        (e.HResult & 0xffff) is 11 or 35 or 32 or 33;
}

/// <summary>The outcome of <see cref="FileStorage.TryLock"/>; dispose to let the folder go.</summary>
public sealed class StorageLock : IDisposable
{
    FileStream? mFile;

    StorageLock(FileStream? file, bool busy, string folder, string? problem)
    {
        mFile = file;
        IsBusy = busy;
        Folder = folder;
        Problem = problem;
    }

    public static StorageLock Taken(FileStream file) => new(file, false, Path.GetDirectoryName(file.Name) ?? "", null);
    public static StorageLock Busy(string folder) => new(null, true, folder, null);
    public static StorageLock Unavailable(string folder, string reason) => new(null, false, folder, reason);

    /// <summary>This process holds the folder.</summary>
    public bool IsHeld => mFile != null;

    /// <summary>Another running game holds the folder.</summary>
    public bool IsBusy { get; }

    public string Folder { get; }

    /// <summary>Why the folder could not be locked at all (it cannot be made or written); null otherwise.</summary>
    public string? Problem { get; }

    public void Dispose()
    {
        mFile?.Dispose();
        mFile = null;
    }
}
