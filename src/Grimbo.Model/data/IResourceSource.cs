namespace Grimbo.Model.Data;

/// <summary>
/// Where the game's data files come from. A resource is addressed by a path without extension,
/// such as "Data/monster"; the source answers with the raw bytes, or none when there is no such resource.
/// </summary>
public interface IResourceSource
{
    /// <summary>The whole resource, or null when it does not exist or cannot be read.</summary>
    byte[]? Load(string path);
}

/// <summary>The process-wide resource source (the desktop host sets a folder source at start-up).</summary>
public static class ResourceSource
{
    static IResourceSource mCurrent = EmptyResourceSource.Instance;

    public static IResourceSource Current
    {
        get => mCurrent;
        set => mCurrent = value ?? EmptyResourceSource.Instance;
    }
}

/// <summary>Knows no resource at all.</summary>
public sealed class EmptyResourceSource : IResourceSource
{
    public static readonly EmptyResourceSource Instance = new();
    public byte[]? Load(string path) => null;
}

/// <summary>Resources held in memory, keyed by their path; for tests and tools.</summary>
public sealed class MemoryResourceSource : IResourceSource
{
    readonly Dictionary<string, byte[]> mFiles = new(StringComparer.Ordinal);

    public MemoryResourceSource() { }

    public MemoryResourceSource(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        foreach (var kv in files) mFiles[kv.Key] = kv.Value;
    }

    public byte[] this[string path]
    {
        set => mFiles[path] = value;
    }

    public void Add(string path, byte[] data) => mFiles[path] = data;
    public bool Remove(string path) => mFiles.Remove(path);
    public IEnumerable<string> Paths => mFiles.Keys;

    public byte[]? Load(string path) => mFiles.TryGetValue(path, out var d) ? d : null;
}

/// <summary>
/// Resources as files under a folder: "Data/monster" is the file Data/monster.bytes below the root.
/// Paths that would leave the root (rooted paths, "..") are refused.
/// </summary>
public sealed class FolderResourceSource : IResourceSource
{
    /// <summary>File-name extension of a compiled data file.</summary>
    public const string EXTENSION = ".bytes";

    /// <summary>No data file comes near this (the largest is some tens of kilobytes).</summary>
    public const long MAX_FILE_BYTES = 16 * 1024 * 1024;

    readonly string mRoot;

    public FolderResourceSource(string root) => mRoot = Path.GetFullPath(root);

    public string Root => mRoot;

    /// <summary>The file that holds the resource, or null for a path that is not a plain relative path.</summary>
    public string? FileOf(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        foreach (var part in path.Split('/', '\\'))
            if (part.Length == 0 || part == "." || part == "..") return null;
        var full = Path.GetFullPath(Path.Combine(mRoot, path + EXTENSION));
        var rootWithSep = mRoot.EndsWith(Path.DirectorySeparatorChar) ? mRoot : mRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// The file's bytes, or null when there is none. Only a regular file within <see cref="MAX_FILE_BYTES"/> is
    /// read: a folder, pipe, device, dangling link or oversized file at the name throws <see cref="IOException"/>
    /// with the reason, which the loader logs as a missing file.
    /// </summary>
    public byte[]? Load(string path)
    {
        var file = FileOf(path);
        return file == null ? null : Persist.SafeFile.ReadOrNull(file, MAX_FILE_BYTES);
    }
}
