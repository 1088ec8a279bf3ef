using System.Text;
using System.Text.RegularExpressions;
using Grimbo.Engine.Text;
using Grimbo.Game.Ui;

namespace Grimbo.Game.Tests.Engine;

/// <summary>The shipped font must have a glyph for every character the game can show.</summary>
public class FontCoverageTests
{
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Grimbo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    static readonly Lazy<TrueTypeCmap> Font = new(() => TrueTypeCmap.Load(Path.Combine(AppContext.BaseDirectory, UiRuntime.DEFAULT_FONT)));

    static readonly Regex StringLiteral = new("\"(?:[^\"\\\\\\n]|\\\\.)*\"", RegexOptions.Compiled);

    /// <summary>Every character outside ASCII in the string literals of one C# file, with its place.</summary>
    static IEnumerable<(int Cp, string Where)> CodeTexts(string file)
    {
        var lines = File.ReadAllLines(file);
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            string trimmed = line.TrimStart();
            if (trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
            foreach (Match m in StringLiteral.Matches(line))
                foreach (var r in m.Value.EnumerateRunes())
                    if (r.Value >= 0x80) yield return (r.Value, $"{file}:{n + 1}");
        }
    }

    static IEnumerable<(int Cp, string Where)> ContentTexts(string file)
    {
        var lines = File.ReadAllLines(file, Encoding.UTF8);
        for (int n = 0; n < lines.Length; n++)
            foreach (var r in lines[n].EnumerateRunes())
                if (r.Value >= 0x80 && r.Value != 0xfeff) yield return (r.Value, $"{file}:{n + 1}");
    }

    static void AssertCovered(IEnumerable<(int Cp, string Where)> texts)
    {
        var missing = texts.Where(t => !Font.Value.Has(t.Cp)).GroupBy(t => t.Cp)
            .Select(g => $"U+{g.Key:X4} '{char.ConvertFromUtf32(g.Key)}' first at {g.First().Where}").ToList();
        Assert.True(missing.Count == 0, "the font lacks:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_character_of_the_code_texts_is_in_the_font()
    {
        var files = Directory.GetFiles(Path.Combine(RepoRoot(), "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));
        var texts = files.SelectMany(CodeTexts).ToList();
        Assert.Contains(texts, t => t.Cp == '【'); // the scan finds the demo's texts
        AssertCovered(texts);
    }

    [SkippableFact]
    public void Every_character_of_the_content_texts_is_in_the_font()
    {
        string content = Path.Combine(RepoRoot(), "content");
        Skip.IfNot(Directory.Exists(content), "no content yet");
        var texts = Directory.GetFiles(content, "*", SearchOption.AllDirectories).SelectMany(ContentTexts).ToList();
        AssertCovered(texts);
    }

    [Fact]
    public void The_font_has_the_symbols_the_screens_use_and_the_check_sees_a_missing_one()
    {
        foreach (char c in "【】《》「」『』（）！？：＋－×÷・…★☆♪→←↑↓〜ー０１２３ＡＢＣ魔王勇者罠召喚")
            Assert.True(Font.Value.Has(c), $"U+{(int)c:X4} {c}");
        Assert.False(Font.Value.Has(0xA000)); // a Yi syllable: the game never shows one, the font has none
    }

    [Fact]
    public void Glyph_set_collects_new_characters_once()
    {
        var set = new GlyphSet();
        int before = set.Count, version = set.Version;
        Assert.True(set.AddText("魔王グリンボ\n"));
        Assert.Equal(before + 2, set.Count); // 魔 and 王; the kana are there from the start
        Assert.False(set.AddText("魔王"));
        Assert.Equal(version + 2, set.Version);

        // Strings of a data file sit among binary numbers.
        var data = new List<byte> { 0, 0, 0, 0, 0xe4, 0xff, 0x12 };
        data.AddRange(Encoding.UTF8.GetBytes("勇者が来た"));
        data.AddRange(new byte[] { 0xef, 0x00, 0x80, 7 });
        Assert.Equal(3, set.AddUtf8Texts(data.ToArray())); // 勇 者 来; the kana are there already, the stray bytes decode to nothing
        Assert.True(set.Contains('勇') && set.Contains('来'));
    }
}
