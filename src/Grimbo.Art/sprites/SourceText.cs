namespace Grimbo.Art.Sprites;

/// <summary>One meaningful line of a source definition: its tokens, without the comment.</summary>
public readonly record struct SourceLine(string File, int Number, string[] Tokens, int Indent)
{
    public ArtSourceException Error(string message) => new(File, Number, message);
}

public static class SourceText
{
    /// <summary>Splits a definition into lines of tokens; "# " starts a comment.</summary>
    public static IEnumerable<SourceLine> Lines(string file, string text)
    {
        int n = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            n++;
            var line = rawLine.TrimEnd('\r');
            int cut = -1;
            for (int i = 0; i < line.Length; i++)
            {
                // A comment is a '#' standing alone (a word of its own); "#a0b0c0" and "#..#" are values.
                if (line[i] != '#') continue;
                bool starts = i == 0 || line[i - 1] is ' ' or '\t';
                bool ends = i + 1 >= line.Length || line[i + 1] is ' ' or '\t';
                if (starts && ends) { cut = i; break; }
            }
            if (cut >= 0) line = line[..cut];
            int indent = line.Length - line.TrimStart().Length;
            var tokens = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length > 0) yield return new SourceLine(file, n, tokens, indent);
        }
    }

    public static float Num(this SourceLine l, string s)
    {
        if (!float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
            throw l.Error($"'{s}' is not a number");
        return v;
    }

    public static int Int(this SourceLine l, string s)
    {
        if (!int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v))
            throw l.Error($"'{s}' is not a whole number");
        return v;
    }
}
