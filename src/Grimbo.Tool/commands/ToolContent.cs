using Grimbo.Content;
using Grimbo.Model.Data;

namespace Grimbo.Tool.Commands;

/// <summary>Where the commands that run the game get their master data: compiled files, or content compiled in memory.</summary>
static class ToolContent
{
    /// <summary>
    /// The data files from the compiled folder <paramref name="dataDir"/> (holding Data/), or else compiled from the
    /// content folder <paramref name="content"/> (by default the repository's content/); null after a message on
    /// <paramref name="stderr"/>, each prefixed with <paramref name="who"/>.
    /// </summary>
    public static IResourceSource? LoadSource(string? content, string? dataDir, string who, TextWriter stderr)
    {
        if (dataDir != null)
        {
            if (!Directory.Exists(Path.Combine(dataDir, "Data")))
            {
                stderr.WriteLine("file not found :" + Path.Combine(dataDir, "Data"));
                return null;
            }
            return new FolderResourceSource(dataDir);
        }
        content ??= FindContent();
        if (content == null || !Directory.Exists(content))
        {
            stderr.WriteLine(who + ": no content folder found; give --content DIR or --data DIR");
            return null;
        }
        var compiler = ContentCompiler.FromDirectory(content);
        if (compiler.Diag.HasErrors)
        {
            stderr.WriteLine(compiler.Diag.ToString());
            return null;
        }
        var src = new MemoryResourceSource();
        foreach (var (name, bytes) in compiler.Output()) src.Add("Data/" + name, bytes);
        return src;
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
