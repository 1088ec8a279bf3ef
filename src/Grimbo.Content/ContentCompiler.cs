using Grimbo.Model.Data;

namespace Grimbo.Content;

/// <summary>
/// Compiles the content folder: every source file to its data file, after checking the whole set.
/// A source's resource name is its file name without extension ("stages/wave_1.txt" is "Data/wave_1").
/// </summary>
public sealed class ContentCompiler
{
    /// <summary>Source file extensions the compiler reads; anything else (README.md...) is ignored.</summary>
    public static readonly string[] SourceExtensions = [".txt", ".tsv"];

    public Diagnostics Diag { get; } = new();

    /// <summary>Parsed records by resource name (without "Data/").</summary>
    public Dictionary<string, List<DataNode>> Records { get; } = new(StringComparer.Ordinal);

    /// <summary>Source path of each resource name.</summary>
    public Dictionary<string, string> SourcePaths { get; } = new(StringComparer.Ordinal);

    /// <summary>Skill keys to table positions.</summary>
    public Dictionary<string, int> SkillKeys { get; } = new(StringComparer.Ordinal);

    readonly Dictionary<string, string> mTexts = new(StringComparer.Ordinal);

    /// <summary>The name of the glossary's source: read for the checks, compiled into no data file.</summary>
    public const string GLOSSARY = "glossary";

    /// <summary>The glossary, when the content has one (<c>glossary.tsv</c>).</summary>
    public Glossary? Glossary { get; private set; }

    /// <summary>Source path of the glossary.</summary>
    public string? GlossaryPath { get; private set; }

    /// <summary>No source file comes near this (the largest is some tens of kilobytes).</summary>
    public const long MAX_SOURCE_BYTES = 4 * 1024 * 1024;

    /// <summary>Reads every source file below <paramref name="contentDir"/>; paths in messages are as found on disk.</summary>
    public static ContentCompiler FromDirectory(string contentDir)
    {
        var c = new ContentCompiler();
        if (!Directory.Exists(contentDir))
        {
            c.Diag.Error(contentDir, 0, 0, "content folder not found");
            return c;
        }
        var files = Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories)
            .Where(f => SourceExtensions.Contains(Path.GetExtension(f)))
            .OrderBy(f => f, StringComparer.Ordinal);
        var utf8 = new System.Text.UTF8Encoding(false, true);
        foreach (var f in files)
        {
            string text;
            try
            {
                text = utf8.GetString(Grimbo.Model.Persist.SafeFile.ReadAll(f, MAX_SOURCE_BYTES));
            }
            catch (System.Text.DecoderFallbackException)
            {
                c.Diag.Error(f, 0, 0, "not UTF-8 text (save the file as UTF-8)");
                continue;
            }
            catch (IOException e)
            {
                // A pipe, a device, a link to nothing or an unreadable file among the sources.
                c.Diag.Error(f, 0, 0, "cannot be read: " + e.Message);
                continue;
            }
            c.AddSource(f, text);
        }
        c.Compile();
        return c;
    }

    /// <summary>Compiles sources held in memory (path → text), for tests.</summary>
    public static ContentCompiler FromSources(IEnumerable<KeyValuePair<string, string>> sources)
    {
        var c = new ContentCompiler();
        foreach (var (path, text) in sources) c.AddSource(path, text);
        c.Compile();
        return c;
    }

    void AddSource(string path, string text)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (name == GLOSSARY)
        {
            GlossaryPath = path;
            Glossary = Glossary.Parse(new SourceText(path, text, Diag));
            return;
        }
        if (Schemas.ByResourceName(name) == null)
        {
            Diag.Error(path, 0, 0, $"unknown content file '{name}' (see content/README.md for the file names)");
            return;
        }
        if (SourcePaths.TryGetValue(name, out var other))
        {
            Diag.Error(path, 0, 0, $"duplicate content file '{name}' (also {other})");
            return;
        }
        SourcePaths[name] = path;
        mTexts[name] = text;
    }

    SourceText Src(string name) => new(SourcePaths[name], mTexts[name], Diag);

    void Compile()
    {
        // Skills first: the kind files name skills by key.
        if (mTexts.ContainsKey("skill"))
        {
            var parsed = TableText.Parse(Src("skill"), TableText.Skill);
            Records["skill"] = parsed.Records;
            for (int i = 0; i < parsed.Keys.Count; i++)
            {
                var key = parsed.Keys[i];
                if (key.Length == 0) continue;
                if (!SkillKeys.TryAdd(key, i))
                    Diag.Error(SourcePaths["skill"], parsed.Records[i].Line, 1, $"duplicate skill key '{key}'");
            }
        }
        foreach (var name in mTexts.Keys.OrderBy(n => n, StringComparer.Ordinal))
        {
            if (name == "skill") continue;
            var kind = Schemas.ByResourceName(name)!;
            var src = Src(name);
            if (kind == Schemas.MonsterFile) Records[name] = UnitText.Parse(src, Names.Monsters, SkillKeys, SkillCount);
            else if (kind == Schemas.HeroFile) Records[name] = UnitText.Parse(src, Names.Heroes, SkillKeys, SkillCount);
            else if (kind == Schemas.TrapFile) Records[name] = UnitText.Parse(src, Names.Traps, SkillKeys, SkillCount);
            else if (kind == Schemas.StageFile) Records[name] = [StageText.Parse(src)];
            else if (kind == Schemas.MapFile) Records[name] = [MapText.ParseMap(src)];
            else if (kind == Schemas.AreaFile) Records[name] = [MapText.ParseArea(src)];
            else if (kind == Schemas.EventFile) Records[name] = EventText.Parse(src);
            else
            {
                var layout = TableText.For(kind)!;
                var parsed = TableText.Parse(src, layout);
                Records[name] = parsed.Records;
                if (kind == Schemas.PowerFile)
                    for (int i = 0; i < parsed.Keys.Count; i++)
                        if (parsed.Keys[i] != Names.Powers.Format(i))
                            Diag.Error(src.Path, parsed.Records[i].Line, 1,
                                $"power {i} is {Names.Powers.Format(i)}, not '{parsed.Keys[i]}' (powers are listed in id order)");
            }
        }
        new ContentChecker(this).Check();
    }

    int SkillCount => Records.TryGetValue("skill", out var s) ? s.Count : 0;

    /// <summary>The data files, by resource name; empty when there were errors.</summary>
    public Dictionary<string, byte[]> Output()
    {
        var output = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (Diag.HasErrors) return output;
        foreach (var (name, records) in Records)
            output[name] = BinaryCodec.EncodeFile(Schemas.ByResourceName(name)!, records);
        return output;
    }

    /// <summary>
    /// Writes the data files into <paramref name="outDir"/> as NAME.bytes, removing data files that no
    /// longer have a source (only files named like data files are touched). Returns false (writing nothing) when the content has errors.
    /// </summary>
    public bool WriteTo(string outDir)
    {
        if (Diag.HasErrors) return false;
        Directory.CreateDirectory(outDir);
        var output = Output();
        foreach (var (name, bytes) in output)
        {
            var file = Path.Combine(outDir, name + FolderResourceSource.EXTENSION);
            if (File.Exists(file) && new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) continue;
            Grimbo.Model.Persist.SafeFile.WriteAtomic(file, bytes);
        }
        foreach (var stale in Directory.EnumerateFiles(outDir, "*" + FolderResourceSource.EXTENSION))
        {
            var name = Path.GetFileNameWithoutExtension(stale);
            if (!output.ContainsKey(name) && Schemas.ByResourceName(name) != null) File.Delete(stale);
        }
        return true;
    }
}
