using Grimbo.Model.Data;

namespace Grimbo.Content.Tests;

static class Support
{
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    public static string FixtureText(string name) => File.ReadAllText(Fixture(name));

    public static byte[] FixtureBytes(string name) => File.ReadAllBytes(Fixture(name));

    /// <summary>The repository's content folder (found upwards from the test binaries).</summary>
    public static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Grimbo.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "content");
    }

    /// <summary>Every source of the shipped content, keyed by its path relative to the content folder.</summary>
    public static Dictionary<string, string> ShippedSources()
    {
        var root = ContentDir();
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => ContentCompiler.SourceExtensions.Contains(Path.GetExtension(f)))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText);
    }

    public static MemoryResourceSource AsResources(Dictionary<string, byte[]> output)
    {
        var src = new MemoryResourceSource();
        foreach (var (name, bytes) in output) src.Add("Data/" + name, bytes);
        return src;
    }

    public static SourceText Src(string path, string text, Diagnostics diag) => new(path, text, diag);
}

/// <summary>Tests that load data (and so write to the process-wide log) or swap the log's sink run one at a time.</summary>
[CollectionDefinition("DebugLog")]
public sealed class DebugLogCollection;
