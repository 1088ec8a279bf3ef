namespace Grimbo.Engine.Text;

/// <summary>How wide a character is drawn, in the units of the width a text is broken at.</summary>
public interface IGlyphAdvance
{
    float Advance(int codepoint);
}

/// <summary>The lines of a broken text: each line is the characters [Start, End) of the text and its width.</summary>
public sealed class LineLayout
{
    int[] mStart = new int[16], mEnd = new int[16];
    float[] mWidth = new float[16];

    public int Count { get; private set; }
    public int Start(int line) => mStart[line];
    public int End(int line) => mEnd[line];
    public float Width(int line) => mWidth[line];

    public void Clear() => Count = 0;

    public void Add(int start, int end, float width)
    {
        if (Count == mStart.Length)
        {
            Array.Resize(ref mStart, Count * 2);
            Array.Resize(ref mEnd, Count * 2);
            Array.Resize(ref mWidth, Count * 2);
        }
        mStart[Count] = start;
        mEnd[Count] = end;
        mWidth[Count] = width;
        Count++;
    }

    /// <summary>The lines as strings (for tests and tools; the renderer reads the ranges).</summary>
    public string[] Lines(string text)
    {
        var r = new string[Count];
        for (int i = 0; i < Count; i++) r[i] = text[mStart[i]..mEnd[i]];
        return r;
    }
}

/// <summary>
/// Breaks a text into lines that fit a width, by the usual rules of Japanese typesetting: a line never
/// starts with closing punctuation (。、！？」 and the like), the long-vowel mark or a small kana, and
/// never ends with an opening bracket; runs of Latin letters and digits ("Lv.10", "1/30") and doubled
/// dashes and ellipses stay whole. Where it can, a line ends at a phrase boundary (after punctuation,
/// or where a run of kana gives way to a new word) rather than inside a word. Newlines in the text
/// always break. Pure: the result depends on the text, the width and the advances only.
/// </summary>
public static class LineBreaker
{
    /// <summary>The distance from one line to the next, as a multiple of the font size.</summary>
    public const float LINE_HEIGHT = 1.15f;

    /// <summary>How many characters back from the overflow a phrase boundary is looked for.</summary>
    public const int PHRASE_LOOKBACK = 6;

    const string NoStart =
        "、。，．・：；？！ー…‥―」』）】》〉〕］｝〙〗≫’”ゝゞヽヾ々〻～〜" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ" +
        ")]},.!?:;%";

    const string NoEnd = "「『（【《〈〔［｛〘〖≪‘“([{";

    /// <summary>A line may not start with this character.</summary>
    public static bool IsNoStart(char c) => NoStart.IndexOf(c) >= 0;

    /// <summary>A line may not end with this character.</summary>
    public static bool IsNoEnd(char c) => NoEnd.IndexOf(c) >= 0;

    static bool IsLatin(char c) => c is > ' ' and <= '~' || c is >= '０' and <= '９' || c is >= 'Ａ' and <= 'Ｚ' || c is >= 'ａ' and <= 'ｚ';

    static bool IsHiragana(char c) => c is >= 'ぁ' and <= 'ゖ';

    /// <summary>A space, Latin or full-width: a line may break at it and neither starts nor ends with it.</summary>
    static bool IsSpace(char c) => c is ' ' or '\u3000';

    /// <summary>A break may fall between text[at − 1] and text[at].</summary>
    public static bool CanBreakBefore(string text, int at)
    {
        if (at <= 0 || at >= text.Length) return true;
        char a = text[at - 1], b = text[at];
        if (char.IsLowSurrogate(b)) return false;
        if (IsSpace(a) || IsSpace(b)) return !IsSpace(b) || IsSpace(a);
        if (IsNoStart(b) || IsNoEnd(a)) return false;
        if (IsLatin(a) && IsLatin(b)) return false;
        if (a == b && (a is '…' or '―' or '‥')) return false;
        return true;
    }

    /// <summary>A break here ends a phrase: after punctuation or a closing bracket, or where kana give way to a new word.</summary>
    static bool IsPhraseBoundary(string text, int at)
    {
        char a = text[at - 1], b = text[at];
        if (a is '、' or '。' or '！' or '？' or '」' or '』' or '）' or '…' or '♪' || IsSpace(a)) return true;
        return IsHiragana(a) && !IsHiragana(b) && !IsNoStart(b);
    }

    /// <summary>
    /// Breaks <paramref name="text"/> (its first <paramref name="length"/> characters) at
    /// <paramref name="maxWidth"/> into <paramref name="lines"/>; returns the number of lines.
    /// A single character wider than the width still gets a line of its own.
    /// </summary>
    public static int Break<T>(string text, int length, float maxWidth, T measure, LineLayout lines) where T : IGlyphAdvance
    {
        lines.Clear();
        length = Math.Clamp(length, 0, text.Length);
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start, length - start);
            if (end < 0) end = length;
            BreakSegment(text, start, end, maxWidth, measure, lines);
            if (end >= length) break;
            start = end + 1;
        }
        return lines.Count;
    }

    /// <summary>The lines a text needs at a width.</summary>
    public static int CountLines<T>(string text, float maxWidth, T measure) where T : IGlyphAdvance =>
        Break(text, text.Length, maxWidth, measure, new LineLayout());

    static void BreakSegment<T>(string text, int start, int end, float maxWidth, T measure, LineLayout lines) where T : IGlyphAdvance
    {
        int lineStart = start;
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (char.IsLowSurrogate(c)) continue;
            float adv = measure.Advance(Codepoint(text, i));
            if (width + adv > maxWidth + 0.01f && i > lineStart && !IsSpace(c))
            {
                int b = ChooseBreak(text, lineStart, i);
                lines.Add(lineStart, TrimEnd(text, lineStart, b), Measure(text, lineStart, TrimEnd(text, lineStart, b), measure));
                lineStart = b;
                while (lineStart < i && IsSpace(text[lineStart])) lineStart++;
                width = Measure(text, lineStart, i, measure);
            }
            width += adv;
        }
        // A text that ends in a newline still has its (empty) last line.
        lines.Add(lineStart, TrimEnd(text, lineStart, end), Measure(text, lineStart, TrimEnd(text, lineStart, end), measure));
    }

    /// <summary>Where the line that overflows at <paramref name="over"/> ends: the latest phrase boundary close by, else the latest allowed break, else at the overflow.</summary>
    static int ChooseBreak(string text, int lineStart, int over)
    {
        int allowed = -1;
        for (int b = over; b > lineStart; b--)
        {
            if (!CanBreakBefore(text, b)) continue;
            if (allowed < 0) allowed = b;
            if (over - b > PHRASE_LOOKBACK) break;
            if (IsPhraseBoundary(text, b)) return b;
        }
        return allowed > lineStart ? allowed : over;
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && IsSpace(text[end - 1])) end--;
        return end;
    }

    static float Measure<T>(string text, int from, int to, T measure) where T : IGlyphAdvance
    {
        float w = 0f;
        for (int i = from; i < to; i++)
            if (!char.IsLowSurrogate(text[i])) w += measure.Advance(Codepoint(text, i));
        return w;
    }

    static int Codepoint(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
}
