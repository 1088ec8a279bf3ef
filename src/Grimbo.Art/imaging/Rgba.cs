/*
 * Packs, unpacks, parses and mixes colours held in a single uint. The mixing functions take the
 * channels apart with R, G, B and A and put them together again through Make, which clamps each to
 * 0..255, so no channel can spill into its neighbour. Alpha is straight throughout, which is why
 * Over has to weight and divide.
 */
using System.Globalization;

namespace Grimbo.Art.Imaging;

/// <summary>Colour helpers for packed 0xAABBGGRR values.</summary>
public static class Rgba
{
    public const uint Transparent = 0;
    public const uint White = 0xFFFFFFFF;

    public static uint Make(int r, int g, int b, int a = 255) =>
        (uint)Math.Clamp(r, 0, 255) | ((uint)Math.Clamp(g, 0, 255) << 8) | ((uint)Math.Clamp(b, 0, 255) << 16) | ((uint)Math.Clamp(a, 0, 255) << 24);

    public static int R(uint c) => (int)(c & 0xFF);
    public static int G(uint c) => (int)((c >> 8) & 0xFF);
    public static int B(uint c) => (int)((c >> 16) & 0xFF);
    public static int A(uint c) => (int)(c >> 24);

    public static uint WithAlpha(uint c, int a) => (c & 0xFFFFFF) | ((uint)Math.Clamp(a, 0, 255) << 24);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(string s, out uint c)
    {
        // The result is 0 whenever parsing fails, so callers must look at the return value: 0 is
        // also a valid transparent colour.
        c = 0;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha appended, so both forms read as RRGGBBAA: "#102030"
        // becomes 0x102030FF, and Make then packs it as 0xFF302010.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = Make((int)(v >> 24), (int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
        return true;
    }

    public static string ToHex(uint c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{R(c):x2}{G(c):x2}{B(c):x2}{A(c):x2}");

    public static uint Over(uint dst, uint src)
    {
        int sa = A(src), da = A(dst);
        if (sa == 0) return dst;
        int oa = sa + da * (255 - sa) / 255;
        if (oa == 0) return 0;
        // Weights each colour by its share of the final alpha. White at alpha 128 over opaque
        // black gives oa = 128 + 127 = 255 and a channel of 255 * 128 / 255 = 128.
        int Mix(int s, int d) => (s * sa + d * da * (255 - sa) / 255) / oa;
        return Make(Mix(R(src), R(dst)), Mix(G(src), G(dst)), Mix(B(src), B(dst)), oa);
    }

    /// <summary>
    /// Alpha is multiplied as well, so a tint can fade. Division truncates: 128 by 128 gives 64.
    /// </summary>
    public static uint Multiply(uint c, uint tint) => tint == White ? c :
        Make(R(c) * R(tint) / 255, G(c) * G(tint) / 255, B(c) * B(tint) / 255, A(c) * A(tint) / 255);

    public static uint Lerp(uint a, uint b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        int L(int x, int y) => (int)Math.Round(x + (y - x) * t);
        return Make(L(R(a), R(b)), L(G(a), G(b)), L(B(a), B(b)), L(A(a), A(b)));
    }

    /// <summary>Brightens (k &gt; 0) towards white or darkens (k &lt; 0) towards black.</summary>
    public static uint Shade(uint c, double k) =>
        k >= 0 ? WithAlpha(Lerp(c, White, k), A(c)) : WithAlpha(Lerp(c, 0xFF000000, -k), A(c));
}
