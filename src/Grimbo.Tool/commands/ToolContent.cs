using Grimbo.Content;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;

namespace Grimbo.Tool.Commands;

/// <summary>
/// Where the commands that run the game get their master data: compiled files, or content compiled in
/// memory. Data the game could not run with is an error for every such command, never an empty table.
/// </summary>
static class ToolContent
{
    /// <summary>
    /// The data files from the compiled folder <paramref name="dataDir"/> (holding Data/), or else compiled from the
    /// content folder <paramref name="content"/> (by default the repository's content/). Content errors are printed
    /// on <paramref name="stderr"/> as the compiler prints them; a missing folder or a content error throws
    /// <see cref="ToolFailure"/>.
    /// </summary>
    public static IResourceSource LoadSource(string? content, string? dataDir, TextWriter stderr)
    {
        if (dataDir != null)
        {
            string data = Path.Combine(dataDir, "Data");
            if (!Directory.Exists(data)) throw new ToolFailure($"no data folder {data} (--data DIR names the folder that holds Data/)");
            return new FolderResourceSource(dataDir);
        }
        content ??= FindContent();
        if (content == null) throw new ToolFailure("no content folder found; give --content DIR or --data DIR");
        if (!Directory.Exists(content)) throw new ToolFailure("no content folder " + content);
        var compiler = ContentCompiler.FromDirectory(content);
        ReportContentErrors(compiler, stderr);
        var src = new MemoryResourceSource();
        foreach (var (name, bytes) in compiler.Output()) src.Add("Data/" + name, bytes);
        return src;
    }

    /// <summary>Prints the compiler's errors as "path(line,col): error: message" lines and fails, as <c>data check</c> does.</summary>
    public static void ReportContentErrors(ContentCompiler compiler, TextWriter stderr)
    {
        if (!compiler.Diag.HasErrors) return;
        foreach (var e in compiler.Diag.Errors) stderr.WriteLine(e.ToString());
        throw new ToolFailure($"{compiler.Diag.Errors.Count} error(s) in content");
    }

    /// <summary>Every table loaded and checked as the game's start does; what keeps the game from running is a failure naming the files.</summary>
    public static GameData LoadData(IResourceSource source)
    {
        var previous = DebugLogger.Sink;
        DebugLogger.SetSink(NullLogSink.Instance);
        GameData data;
        IReadOnlyList<string> problems;
        try
        {
            data = GameData.Load(source);
            problems = data.getStartupProblems();
        }
        finally
        {
            DebugLogger.SetSink(previous);
        }
        if (problems.Count > 0) throw new ToolFailure("the game data cannot be used:\n" + string.Join("\n", problems));
        return data;
    }

    /// <summary>The content/ folder of the repository around the working directory or the tool itself.</summary>
    public static string? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(c, "monster.txt"))) return c;
            }
        }
        return null;
    }
}
