namespace Grimbo.Engine.Host;

/// <summary>
/// The game's private storage: whole files by plain name in one folder. A write goes to a temporary
/// file that is flushed to disk and then renamed over the old one, so a crash mid-write leaves either
/// the old file or the new one, never half of each. Names are plain file names: anything that could
/// reach outside the folder is refused.
/// </summary>
public sealed class FileStorage
{
    readonly string mRoot;

    public FileStorage(string root) => mRoot = System.IO.Path.GetFullPath(root);

    public string Root => mRoot;

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The whole file, or null when it does not exist.</summary>
    public byte[]? Read(string name)
    {
        string path = PathOf(name);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Replaces the file atomically. Throws <see cref="IOException"/> when the disk refuses (full, read-only,
    /// no permission); the old file is then untouched.
    /// </summary>
    public void Write(string name, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(name);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(mRoot);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary is left; the next write replaces it.
            }
            throw e as IOException ?? new IOException("cannot write " + path + ": " + e.Message, e);
        }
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
}
