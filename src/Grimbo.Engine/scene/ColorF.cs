/*
 * Holds a colour as four floats that nothing here clamps, and combines colours channel by channel,
 * so multiplying by White changes nothing and by Clear gives all zeros. TryParse builds the same
 * value from hex text, dividing each byte by 255.
 */
namespace Grimbo.Engine.Scene;

/// <summary>A colour of four floats 0..1 (tints, opacities, blend colours).</summary>
public struct ColorF : IEquatable<ColorF>
{
    public float r, g, b, a;

    public ColorF(float r, float g, float b, float a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static ColorF White => new(1f, 1f, 1f, 1f);
    public static ColorF Black => new(0f, 0f, 0f, 1f);
    public static ColorF Clear => new(0f, 0f, 0f, 0f);

    public ColorF WithAlpha(float alpha) => new(r, g, b, alpha);

    public static ColorF operator *(ColorF x, ColorF y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(string? text, out ColorF color)
    {
        // Set before the checks, so text that fails to parse leaves the caller with White, a
        // neutral tint.
        color = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits carry no alpha, so they shift up a byte and gain an opaque one: #ff8000
        // becomes 0xff8000ff, and both lengths unpack alike.
        if (text.Length == 7) v = (v << 8) | 0xff;
        color = new ColorF(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    /// <summary>
    /// Compares exactly, without tolerance: a channel parsed from 80 is 128/255, about 0.502, and
    /// differs from 0.5f.
    /// </summary>
    public bool Equals(ColorF o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is ColorF c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(ColorF x, ColorF y) => x.Equals(y);
    public static bool operator !=(ColorF x, ColorF y) => !x.Equals(y);
    public override string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
