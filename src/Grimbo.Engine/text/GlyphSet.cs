namespace Grimbo.Engine.Text;

/// <summary>
/// The characters to bake into the font: printable ASCII, the kana, the Japanese punctuation and
/// fullwidth forms from the start, and every character of the texts the game shows as they appear.
/// </summary>
public sealed class GlyphSet
{
    readonly HashSet<int> mSet = new();
    readonly List<int> mOrdered = new();

    public GlyphSet(bool withBase = true)
    {
        if (!withBase) return;
        AddRange(0x20, 0x7e);   // ASCII
        AddRange(0x3000, 0x303f); // CJK symbols and punctuation: 、。「」【】《》
        AddRange(0x3041, 0x3096); // hiragana
        AddRange(0x30a0, 0x30ff); // katakana
        AddRange(0xff01, 0xff5e); // fullwidth ASCII forms
        Add('・'); Add('…'); Add('※'); Add('×'); Add('÷'); Add('→'); Add('←'); Add('↑'); Add('↓');
        Add('★'); Add('☆'); Add('♪'); Add('○'); Add('●'); Add('◆'); Add('■'); Add('□'); Add('▲'); Add('▼'); Add('♥');
        Add('～'); Add('ー'); Add('―'); Add('〜');
    }

    public int Count => mOrdered.Count;

    /// <summary>Grows whenever a character is added (a bake is then out of date).</summary>
    public int Version { get; private set; }

    public bool Contains(int codepoint) => mSet.Contains(codepoint);

    public bool Add(int codepoint)
    {
        if (codepoint < 0x20 || !mSet.Add(codepoint)) return false;
        mOrdered.Add(codepoint);
        Version++;
        return true;
    }

    public void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++) Add(c);
    }

    /// <summary>Adds every character of a text; true when any was new.</summary>
    public bool AddText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool any = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\n' || cp == '\r' || cp == '\t') continue;
            any |= Add(cp);
        }
        return any;
    }

    public int[] ToArray() => mOrdered.ToArray();

    /// <summary>
    /// Adds the Japanese characters found in a data file whose strings are UTF-8 among binary numbers:
    /// every well-formed three-byte sequence that encodes a CJK, kana, punctuation or fullwidth character.
    /// A chance match among the numbers only bakes one glyph more. Returns how many were new.
    /// </summary>
    public int AddUtf8Texts(ReadOnlySpan<byte> data)
    {
        int added = 0;
        for (int i = 0; i + 2 < data.Length; i++)
        {
            byte b0 = data[i];
            if (b0 < 0xe0 || b0 > 0xef) continue;
            byte b1 = data[i + 1], b2 = data[i + 2];
            if ((b1 & 0xc0) != 0x80 || (b2 & 0xc0) != 0x80) continue;
            int cp = ((b0 & 0x0f) << 12) | ((b1 & 0x3f) << 6) | (b2 & 0x3f);
            if (IsJapanese(cp) && Add(cp)) added++;
            i += 2;
        }
        return added;
    }

    static bool IsJapanese(int cp) =>
        (cp >= 0x3000 && cp <= 0x30ff) || (cp >= 0x4e00 && cp <= 0x9fff) || (cp >= 0xff00 && cp <= 0xffef) ||
        (cp >= 0x2010 && cp <= 0x27bf);
}
