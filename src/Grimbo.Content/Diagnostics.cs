namespace Grimbo.Content;

/// <summary>One problem found in content, printed like a compiler message: path(line,col): error: message.</summary>
public sealed record ContentError(string Path, int Line, int Col, string Message)
{
    public override string ToString() => Line > 0
        ? $"{Path}({Line},{Math.Max(1, Col)}): error: {Message}"
        : $"{Path}: error: {Message}";
}

/// <summary>Collects the problems of a whole content build.</summary>
public sealed class Diagnostics
{
    readonly List<ContentError> mErrors = [];

    public IReadOnlyList<ContentError> Errors => mErrors;
    public bool HasErrors => mErrors.Count > 0;

    public void Error(string path, int line, int col, string message) => mErrors.Add(new ContentError(path, line, col, message));
}

/// <summary>A content source file: its lines and where its messages go.</summary>
public sealed class SourceText
{
    public string Path { get; }
    public IReadOnlyList<string> Lines { get; }
    public Diagnostics Diag { get; }

    public SourceText(string path, string text, Diagnostics diag)
    {
        Path = path;
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        Lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        Diag = diag;
    }

    public void Error(int line, int col, string message) => Diag.Error(Path, line, col, message);

    /// <summary>Line numbers (1-based) and texts of the lines that are neither blank nor comments (#).</summary>
    public IEnumerable<(int No, string Text)> ContentLines()
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            var t = Lines[i];
            var trimmed = t.TrimStart(' ', '\t');
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            yield return (i + 1, t);
        }
    }
}

/// <summary>A word of a line and its column (1-based).</summary>
public readonly record struct Token(string Text, int Col);

/// <summary>Small helpers shared by the text formats.</summary>
public static class TextUtil
{
    /// <summary>Splits on runs of spaces and tabs, keeping columns; <paramref name="offset"/> is the column of s[0] minus 1.</summary>
    public static List<Token> Words(string s, int offset = 0)
    {
        var list = new List<Token>();
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && (s[i] == ' ' || s[i] == '\t')) i++;
            if (i >= s.Length) break;
            int start = i;
            while (i < s.Length && s[i] != ' ' && s[i] != '\t') i++;
            list.Add(new Token(s[start..i], offset + start + 1));
        }
        return list;
    }

    /// <summary>Text escapes: \n new line, \t tab, \r carriage return, \s space (for spaces at either end), \\ backslash.</summary>
    public static string Unescape(string s, Action<string>? onError = null)
    {
        if (!s.Contains('\\')) return s;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\' || i + 1 >= s.Length)
            {
                if (c == '\\') onError?.Invoke("a backslash at the end of a text (write \\\\ for one)");
                sb.Append(c);
                continue;
            }
            char n = s[++i];
            switch (n)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 's': sb.Append(' '); break;
                case '\\': sb.Append('\\'); break;
                default:
                    onError?.Invoke($"unknown escape \\{n} (use \\n, \\t or \\\\)");
                    sb.Append('\\').Append(n);
                    break;
            }
        }
        return sb.ToString();
    }

    public static string Escape(string s)
    {
        var e = s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t").Replace("\r", "\\r");
        // Spaces at either end would be trimmed away when the text is read back.
        int lead = e.Length - e.TrimStart(' ').Length;
        if (lead == e.Length) return string.Concat(Enumerable.Repeat("\\s", lead));
        int trail = e.Length - e.TrimEnd(' ').Length;
        return string.Concat(Enumerable.Repeat("\\s", lead)) + e[lead..^trail] + string.Concat(Enumerable.Repeat("\\s", trail));
    }

    public static bool TryInt(string s, out int v) =>
        int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out v);

    public static bool TryFlag(string s, out int v)
    {
        switch (s)
        {
            case "yes": case "true": v = 1; return true;
            case "no": case "false": v = 0; return true;
        }
        return TryInt(s, out v);
    }

    public static string Flag(int v) => v switch { 0 => "no", 1 => "yes", _ => v.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    public static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
