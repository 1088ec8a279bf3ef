using System.Diagnostics;
using Grimbo.Art.Audio;
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art;

/// <summary>Everything the generator made, in memory, before it is written out.</summary>
public sealed class ArtOutput
{
    public required Palette Palette { get; init; }
    public required MotionLibrary Motions { get; init; }
    public readonly Dictionary<string, ShapeProgram> Programs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AtlasBuilder> Atlases = new(StringComparer.Ordinal);
    public readonly List<AnimSet> Sets = [];
    /// <summary>Plain sprite lists: list name → sprite names by index (null = an unused slot).</summary>
    public readonly Dictionary<string, List<string?>> Lists = new(StringComparer.Ordinal);
    public readonly List<Sound> Sounds = [];

    public AtlasBuilder Atlas(string name)
    {
        if (!Atlases.TryGetValue(name, out var a)) Atlases[name] = a = new AtlasBuilder(name);
        return a;
    }

    public AnimSet? Set(string name) => Sets.Find(s => s.Name == name);

    /// <summary>Adds a sprite as entry <paramref name="index"/> of a list; its name is "list/index".</summary>
    public void AddListSprite(string atlas, string list, int index, Canvas img, int px, int py, bool trim = false)
    {
        if (!Lists.TryGetValue(list, out var l)) Lists[list] = l = [];
        while (l.Count <= index) l.Add(null);
        string name = list + "/" + index;
        Atlas(atlas).Add(name, img, px, py, trim);
        l[index] = name;
    }

    public void AddSet(AnimSet set)
    {
        if (Set(set.Name) is not null) throw new InvalidOperationException($"animation set '{set.Name}' is made twice");
        Sets.Add(set);
    }
}

/// <summary>
/// The generator: reads the source definitions under art/ and makes every atlas, animation set, sprite
/// list and sound of the game. Deterministic: the same sources give the same bytes.
/// </summary>
public static class ArtGenerator
{
    /// <summary>Bump when the generator's code changes what it draws, so caches and stamps renew.</summary>
    public const int Version = 2;

    /// <summary>Finds the art/ folder: the given one, or the first art/ above the working folder.</summary>
    public static string FindSourceDir(string? given = null)
    {
        if (given is not null)
            return Directory.Exists(given) ? Path.GetFullPath(given) : throw new DirectoryNotFoundException($"art sources not found: {given}");
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "art", "palette.txt"))) return Path.Combine(d.FullName, "art");
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "art", "palette.txt"))) return Path.Combine(d.FullName, "art");
        throw new DirectoryNotFoundException("art sources not found: no art/palette.txt above the working folder");
    }

    public static ArtOutput Generate(string sourceDir, bool sounds = true)
    {
        string Read(string rel) => File.ReadAllText(Path.Combine(sourceDir, rel));
        var palette = Palette.Parse("art/palette.txt", Read("palette.txt"));
        var motions = MotionLibrary.Parse("art/motions.txt", Read("motions.txt"));
        var o = new ArtOutput { Palette = palette, Motions = motions };

        foreach (var folder in new[] { "units", "effects" })
        {
            string dir = Path.Combine(sourceDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.GetFiles(dir, "*.shape").OrderBy(f => f, StringComparer.Ordinal))
            {
                var p = ShapeProgram.Parse($"art/{folder}/{Path.GetFileName(f)}", File.ReadAllText(f), palette);
                if (folder == "effects" && p.Atlas == "units") p.Atlas = "effects";
                if (!o.Programs.TryAdd(p.Name, p)) throw new ArtSourceException(p.File, 1, $"set '{p.Name}' is defined twice");
            }
        }

        // The soft shadow under every figure.
        var shadow = new Canvas(20, 7);
        for (int y = 0; y < 7; y++)
            for (int x = 0; x < 20; x++)
            {
                double dx = (x + 0.5 - 10) / 10, dy = (y + 0.5 - 3.5) / 3.5, d = dx * dx + dy * dy;
                if (d <= 1) shadow.Set(x, y, Rgba.Make(16, 8, 24, d < 0.45 ? 110 : 70));
            }
        o.Atlas("units").Add(AnimBuilder.ShadowSprite, shadow, 10, 4, trim: false);
        o.Atlas("effects").Add(AnimBuilder.ShadowSprite, shadow, 10, 4, trim: false);

        var builder = new AnimBuilder(palette, motions, o.Programs, o.Atlas);
        foreach (var p in o.Programs.Values)
            if (p.Rig is not null || p.Anims.Count > 0)
                o.AddSet(builder.Build(p));

        Tiles.TileArt.Build(o, Read("tiles.txt"));
        Ui.UiArt.Build(o, sourceDir);
        Icons.IconLists.Build(o);
        Tutorial.TutorialArt.Build(o, sourceDir);
        if (sounds) o.Sounds.AddRange(SoundBank.Build(sourceDir));
        return o;
    }

    /// <summary>Writes the output folder: atlases, animation sets, list index, sounds and a stamp.</summary>
    public static void Write(ArtOutput o, string outDir)
    {
        Directory.CreateDirectory(outDir);
        Directory.CreateDirectory(Path.Combine(outDir, "Anim"));
        foreach (var a in o.Atlases.Values)
        {
            Png.Write(a.Pack(), Path.Combine(outDir, a.Name + ".png"));
            File.WriteAllBytes(Path.Combine(outDir, a.Name + ".atlas.json"), a.ToJson());
        }
        foreach (var s in o.Sets) File.WriteAllBytes(Path.Combine(outDir, "Anim", s.Name + ".anim.json"), s.ToJson());
        // A set or sound that is no longer made must not linger from an older run.
        var sets = o.Sets.Select(s => s.Name + ".anim.json").ToHashSet(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(Path.Combine(outDir, "Anim"), "*.anim.json"))
            if (!sets.Contains(Path.GetFileName(f))) File.Delete(f);
        var sounds = o.Sounds.Select(s => s.Name + ".wav").ToHashSet(StringComparer.Ordinal);
        if (o.Sounds.Count > 0 && Directory.Exists(Path.Combine(outDir, "Sound")))
            foreach (var f in Directory.GetFiles(Path.Combine(outDir, "Sound"), "*.wav"))
                if (!sounds.Contains(Path.GetFileName(f))) File.Delete(f);
        File.WriteAllBytes(Path.Combine(outDir, "lists.json"), ListsJson(o));
        if (o.Sounds.Count > 0)
        {
            Directory.CreateDirectory(Path.Combine(outDir, "Sound"));
            foreach (var s in o.Sounds) File.WriteAllBytes(Path.Combine(outDir, "Sound", s.Name + ".wav"), Wav.Encode(s.Samples, Sound.Rate));
        }
    }

    private static byte[] ListsJson(ArtOutput o)
    {
        using var ms = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (name, list) in o.Lists.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(name);
                foreach (var s in list) { if (s is null) w.WriteNullValue(); else w.WriteStringValue(s); }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Generates and writes everything; returns the time it took.</summary>
    public static TimeSpan Run(string sourceDir, string outDir)
    {
        var sw = Stopwatch.StartNew();
        var o = Generate(sourceDir);
        Write(o, outDir);
        Icons.AppIcon.Write(Icons.AppIcon.Build(sourceDir, o.Palette), outDir);
        return sw.Elapsed;
    }
}
