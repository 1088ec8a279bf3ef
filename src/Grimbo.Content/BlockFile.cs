/*
 * Turns block-format text into blocks of key = value entries, and splits an entry's value further
 * into plain words and name=value attributes. Parse makes one pass over the content lines; a
 * malformed line is reported to the source and skipped, so the lines after it are still read.
 * Lines and columns travel with the entries and tokens, columns counted from 1, so that a later
 * check can point at the exact spot.
 */
namespace Grimbo.Content;

/// <summary>One "key = value" line of a block file.</summary>
public sealed record BlockEntry(string Key, string Value, int Line, int KeyCol, int ValueCol);

/// <summary>A block: its [header] (empty for the lines before the first header) and its entries.</summary>
public sealed class Block
{
    public string Header { get; init; } = "";
    public int Line { get; init; }
    public int Col { get; init; }
    public List<BlockEntry> Entries { get; } = [];
}

/// <summary>
/// The block format of the kind and stage files:
/// <code>
/// # comment
/// key = value
/// [HEADER]
/// key = value
/// </code>
/// </summary>
public static class BlockFile
{
    public static List<Block> Parse(SourceText src)
    {
        // Entries before the first header land in this unnamed block, so the result is never empty
        // and blocks[^1] below always exists.
        var blocks = new List<Block> { new() { Header = "", Line = 1, Col = 1 } };
        foreach (var (no, text) in src.ContentLines())
        {
            var t = text.TrimStart(' ', '\t');
            int indent = text.Length - t.Length;
            if (t.StartsWith('['))
            {
                int close = t.IndexOf(']');
                if (close < 0 || t[(close + 1)..].Trim(' ', '\t').Length > 0)
                {
                    src.Error(no, indent + 1, "a header line is written [NAME]");
                    continue;
                }
                // The column is that of the character after the bracket: in "  [ORC]" the indent
                // is 2, the bracket stands in column 3 and the name in column 4.
                blocks.Add(new Block { Header = t[1..close].Trim(), Line = no, Col = indent + 2 });
                continue;
            }
            int eq = text.IndexOf('=');
            if (eq < 0)
            {
                src.Error(no, indent + 1, "expected key = value");
                continue;
            }
            var key = text[..eq].Trim(' ', '\t');
            var rest = text[(eq + 1)..];
            var value = rest.Trim(' ', '\t');
            // For "a = 5", eq is 2 and one blank precedes the value, so the column is 2 + 2 + 1 =
            // 5, where the 5 stands.
            int valueCol = eq + 2 + (rest.Length - rest.TrimStart(' ', '\t').Length);
            if (key.Length == 0)
            {
                src.Error(no, indent + 1, "missing key before =");
                continue;
            }
            blocks[^1].Entries.Add(new BlockEntry(key, value, no, indent + 1, valueCol));
        }
        return blocks;
    }

    /// <summary>Splits "NAME a=1 b=2" into its leading words and its attributes.</summary>
    public static (List<Token> Words, Dictionary<string, Token> Attrs, List<Token> BadAttrs) Attributes(BlockEntry e)
    {
        var words = new List<Token>();
        var attrs = new Dictionary<string, Token>(StringComparer.Ordinal);
        var dup = new List<Token>();
        foreach (var tok in TextUtil.Words(e.Value, e.ValueCol - 1))
        {
            int eq = tok.Text.IndexOf('=');
            // A token that begins with = has no name before it and therefore counts as a word, as
            // does one without any =.
            if (eq <= 0)
            {
                words.Add(tok);
                continue;
            }
            var k = tok.Text[..eq];
            var v = new Token(tok.Text[(eq + 1)..], tok.Col + eq + 1);
            // The first value of a repeated attribute stays; the repeat goes to the third list
            // under its name and column, for the caller to report.
            if (!attrs.TryAdd(k, v)) dup.Add(new Token(k, tok.Col));
        }
        return (words, attrs, dup);
    }
}
