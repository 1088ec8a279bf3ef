namespace Grimbo.Content;

/// <summary>
/// The game's glossary (<c>content/glossary.tsv</c>): for each of the game's words, the words it
/// replaces. Columns <c>term</c>, <c>avoid</c> (words separated by <c>|</c>; a word written <c>=X</c>
/// matches a whole text, such as a name, equal to X) and <c>note</c>. The content checker refuses a
/// player-facing text of the content that uses an avoided word; the content tests do the same for
/// the texts of the code.
/// </summary>
public sealed class Glossary
{
    public sealed record Entry(string Term, IReadOnlyList<string> Avoid, string Note, int Line);

    readonly List<Entry> mEntries = [];

    public IReadOnlyList<Entry> Entries => mEntries;

    public static Glossary Parse(SourceText src)
    {
        var g = new Glossary();
        int term = -1, avoid = -1, note = -1;
        bool header = true;
        foreach (var (no, line) in src.ContentLines())
        {
            var cells = line.Split('\t').Select(c => c.Trim()).ToArray();
            if (header)
            {
                term = Array.IndexOf(cells, "term");
                avoid = Array.IndexOf(cells, "avoid");
                note = Array.IndexOf(cells, "note");
                if (term < 0 || avoid < 0) src.Error(no, 1, "the glossary's header names the columns term, avoid and note");
                header = false;
                continue;
            }
            if (term < 0 || avoid < 0) break;
            if (cells.Length <= Math.Max(term, avoid) || cells[term].Length == 0)
            {
                src.Error(no, 1, "a glossary line has a term and the words it replaces (tab-separated)");
                continue;
            }
            var words = cells[avoid].Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0) src.Error(no, 1, $"'{cells[term]}' replaces no word");
            g.mEntries.Add(new Entry(cells[term], words, note >= 0 && note < cells.Length ? cells[note] : "", no));
        }
        return g;
    }

    /// <summary>Every avoided word a text uses, with the game's word for it.</summary>
    public IEnumerable<(string Word, string Term)> Offences(string text)
    {
        foreach (var e in mEntries)
        {
            // The game's own word may contain an avoided one (財宝のマス holds 宝のマス): it does not count.
            string rest = text.Replace(e.Term, "\u0001", StringComparison.Ordinal);
            foreach (var w in e.Avoid)
            {
                bool hit = w.Length > 1 && w[0] == '=' ? text == w[1..] : rest.Contains(w, StringComparison.Ordinal);
                if (hit) yield return (w.TrimStart('='), e.Term);
            }
        }
    }
}
