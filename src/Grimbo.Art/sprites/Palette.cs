using Grimbo.Art.Imaging;

namespace Grimbo.Art.Sprites;

/// <summary>
/// The shared palette: named colour ramps of three tones (dark, base, light). Shapes name a ramp and
/// are shaded from it by the light rule (light from the upper left), so every kind is lit alike.
/// </summary>
public sealed class Palette
{
    private readonly Dictionary<string, uint[]> _ramps = new(StringComparer.Ordinal);

    public uint Outline => Tone("outline", 1);

    public IReadOnlyCollection<string> Names => _ramps.Keys;

    public static Palette Parse(string file, string text)
    {
        var p = new Palette();
        foreach (var l in SourceText.Lines(file, text))
        {
            if (l.Tokens.Length is not (2 or 4)) throw l.Error("a ramp is 'name #dark #base #light' or 'name #colour'");
            var tones = new uint[3];
            for (int i = 1; i < l.Tokens.Length; i++)
                if (!Rgba.TryParse(l.Tokens[i], out tones[i - 1])) throw l.Error($"bad colour '{l.Tokens[i]}'");
            if (l.Tokens.Length == 2) tones = [Rgba.Shade(tones[0], -0.3), tones[0], Rgba.Shade(tones[0], 0.3)];
            if (!p._ramps.TryAdd(l.Tokens[0], tones)) throw l.Error($"ramp '{l.Tokens[0]}' is defined twice");
        }
        if (!p._ramps.ContainsKey("outline")) throw new ArtSourceException(file, 1, "the palette needs an 'outline' ramp");
        return p;
    }

    public bool Has(string name) => _ramps.ContainsKey(name);

    /// <summary>Tone 0 dark, 1 base, 2 light.</summary>
    public uint Tone(string name, int tone) =>
        _ramps.TryGetValue(name, out var r) ? r[Math.Clamp(tone, 0, 2)] : throw new KeyNotFoundException($"no colour ramp '{name}'");

    /// <summary>
    /// Resolves a colour word: "#rrggbb[aa]" fixed; "ramp" shaded by the light rule; "ramp.d", "ramp.b",
    /// "ramp.l" one fixed tone; "clear" erases. Returns false for an unknown word.
    /// </summary>
    public bool TryResolve(string word, out Paint paint)
    {
        paint = default;
        if (word == "clear") { paint = new Paint(null, 0, Erase: true); return true; }
        if (word.StartsWith('#')) { if (!Rgba.TryParse(word, out uint c)) return false; paint = new Paint(null, c); return true; }
        int dot = word.IndexOf('.');
        string name = dot < 0 ? word : word[..dot];
        if (!_ramps.TryGetValue(name, out var ramp)) return false;
        if (dot < 0) { paint = new Paint(ramp, ramp[1]); return true; }
        int tone = word[(dot + 1)..] switch { "d" => 0, "b" => 1, "l" => 2, _ => -1 };
        if (tone < 0) return false;
        paint = new Paint(null, ramp[tone]);
        return true;
    }
}

/// <summary>A shape's colour: a ramp to shade from, or one fixed colour, or an eraser.</summary>
public readonly record struct Paint(uint[]? Ramp, uint Fixed, bool Erase = false);
