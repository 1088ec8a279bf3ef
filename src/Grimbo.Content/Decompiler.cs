/*
 * Decodes binary data files and writes them as text sources that ContentCompiler can read again.
 * Directory drives the work: it loads the skill keys first, then decodes each recognised file, has
 * ToText render the records and places the result at the path from SourceName. Both helpers pick
 * their case from the schema that Schemas.ByResourceName gives for the resource name. Problems
 * found while decoding are collected and returned, and do not stop the run.
 */
namespace Grimbo.Content;

/// <summary>Turns data files back into content sources (the same formats the compiler reads).</summary>
public static class Decompiler
{
    /// <summary>Source file name (relative to the content folder) for a resource name.</summary>
    public static string SourceName(string name)
    {
        var kind = Schemas.ByResourceName(name);
        if (kind == Schemas.StageFile) return Path.Combine("stages", name + ".txt");
        if (kind == Schemas.MapFile) return Path.Combine("maps", name + ".txt");
        if (kind == Schemas.EventFile) return Path.Combine("events", name + ".txt");
        // Only the subfolder and extension are chosen here; the base name must stay equal to the
        // resource name, because the compiler derives the name from it.
        if (kind != null && TableText.For(kind) != null) return name + ".tsv";
        return name + ".txt";
    }

    /// <summary>Text of one decoded file. <paramref name="skillKeys"/> names skill positions for kind files (null: @position).</summary>
    public static string ToText(string name, IReadOnlyList<DataNode> records, IReadOnlyList<string>? skillKeys = null)
    {
        var kind = Schemas.ByResourceName(name) ?? throw new ArgumentException("unknown data file " + name, nameof(name));
        // A position outside the key list yields null instead of throwing: with 3 keys, position 3
        // has no key.
        Func<int, string?>? keyOf = skillKeys == null ? null : p => p >= 0 && p < skillKeys.Count ? skillKeys[p] : null;
        if (kind == Schemas.MonsterFile) return UnitText.Write(records, Names.Monsters, keyOf);
        if (kind == Schemas.HeroFile) return UnitText.Write(records, Names.Heroes, keyOf);
        if (kind == Schemas.TrapFile) return UnitText.Write(records, Names.Traps, keyOf);
        // Stages, maps and areas hold a single record, so an empty list throws here; Directory
        // skips such files beforehand.
        if (kind == Schemas.StageFile) return StageText.Write(records[0]);
        if (kind == Schemas.MapFile) return MapText.WriteMap(records[0]);
        if (kind == Schemas.AreaFile) return MapText.WriteArea(records[0]);
        if (kind == Schemas.EventFile) return EventText.Write(records);
        var layout = TableText.For(kind)!;
        List<string>? keys = kind == Schemas.SkillFile ? TableText.SkillKeys(records)
            : kind == Schemas.PowerFile ? TableText.PowerKeys(records.Count) : null;
        return TableText.Write(layout, records, keys);
    }

    /// <summary>
    /// Decompiles every data file of <paramref name="dataDir"/> into <paramref name="outDir"/>.
    /// Returns the messages of files that did not decode cleanly.
    /// </summary>
    public static List<string> Directory(string dataDir, string outDir)
    {
        var problems = new List<string>();
        // System.IO is spelled out because this method's own name hides the Directory class.
        var files = System.IO.Directory.EnumerateFiles(dataDir, "*" + Grimbo.Model.Data.FolderResourceSource.EXTENSION)
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), File: f))
            .Where(f => Schemas.ByResourceName(f.Name) != null)
            .ToList();
        List<string>? skillKeys = null;
        var skill = files.FirstOrDefault(f => f.Name == "skill");
        // With no skill file, FirstOrDefault gives a default tuple whose File is null, and
        // skillKeys stays null.
        if (skill.File != null)
            skillKeys = TableText.SkillKeys(BinaryCodec.DecodeFile(Schemas.SkillFile, Grimbo.Model.Persist.SafeFile.ReadAll(skill.File, Grimbo.Model.Data.FolderResourceSource.MAX_FILE_BYTES)).Records);
        foreach (var (name, file) in files)
        {
            var decoded = BinaryCodec.DecodeFile(Schemas.ByResourceName(name)!, Grimbo.Model.Persist.SafeFile.ReadAll(file, Grimbo.Model.Data.FolderResourceSource.MAX_FILE_BYTES));
            // A damaged file is reported, yet the records it did yield are still written below.
            if (decoded.Damaged) problems.Add($"{file}: damaged: {decoded.Error}");
            if (decoded.TrailingBytes) problems.Add($"{file}: bytes left after the last record");
            if (decoded.Records.Count == 0 && !Schemas.ByResourceName(name)!.IsTable) continue;
            var target = Path.Combine(outDir, SourceName(name));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, ToText(name, decoded.Records, skillKeys));
        }
        return problems;
    }
}
