using System.Diagnostics;
using Grimbo.Engine.Text;
using Raylib_cs;

namespace Grimbo.Engine.Backend;

/// <summary>
/// The game's font baked at each pixel size in use, with the characters of <see cref="GlyphSet"/>.
/// New characters (a text never shown before) are collected as texts change and baked in before the
/// next frame draws. A codepoint the font lacks bakes as an empty glyph; one not baked draws as "?".
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    public sealed class Baked
    {
        public Font Font;
        public int PixelSize;
        public int Version;
        public float LineHeight;
        public readonly Dictionary<int, int> Index = new();
        public int Question;
    }

    readonly byte[] mData;
    readonly string mType;
    readonly GlyphSet mGlyphs;
    readonly Dictionary<int, Baked> mBaked = new();

    public Action<string>? Log { get; set; }
    public string Path { get; }
    /// <summary>Total time spent baking, in milliseconds.</summary>
    public double BakeMilliseconds { get; private set; }

    public FontCache(string path, GlyphSet glyphs)
    {
        if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            throw new NotSupportedException("font collections (.ttc) load as the built-in font; extract one font first: " + path);
        Path = path;
        mData = Host.SafeFile.ReadAll(path, FontFileCheck.MAX_FILE_BYTES);
        // The native loader trusts every offset in the file: a damaged one would crash inside it.
        if (FontFileCheck.Problem(mData) is { } problem) throw new InvalidDataException(path + ": " + problem);
        mType = System.IO.Path.GetExtension(path).ToLowerInvariant();
        mGlyphs = glyphs;
    }

    public GlyphSet Glyphs => mGlyphs;

    /// <summary>Bakes again every size whose characters are out of date; call before drawing a frame.</summary>
    public void Prepare()
    {
        foreach (var b in mBaked.Values)
            if (b.Version != mGlyphs.Version) Bake(b);
    }

    public Baked Get(int pixelSize)
    {
        if (pixelSize < 4) pixelSize = 4;
        if (mBaked.TryGetValue(pixelSize, out var b)) return b;
        b = new Baked { PixelSize = pixelSize };
        Bake(b);
        mBaked[pixelSize] = b;
        return b;
    }

    void Bake(Baked b)
    {
        var sw = Stopwatch.StartNew();
        if (b.Font.Texture.Id != 0) Raylib.UnloadFont(b.Font);
        var cps = mGlyphs.ToArray();
        b.Font = Raylib.LoadFontFromMemory(mType, mData, b.PixelSize, cps, cps.Length);
        Raylib.SetTextureFilter(b.Font.Texture, TextureFilter.Point);
        b.Version = mGlyphs.Version;
        b.Index.Clear();
        for (int i = 0; i < b.Font.GlyphCount; i++) b.Index[b.Font.Glyphs[i].Value] = i;
        b.Question = b.Index.TryGetValue('?', out int q) ? q : 0;
        b.LineHeight = b.PixelSize * LineBreaker.LINE_HEIGHT;
        sw.Stop();
        BakeMilliseconds += sw.Elapsed.TotalMilliseconds;
        Log?.Invoke($"font: baked {cps.Length} characters at {b.PixelSize} px in {sw.Elapsed.TotalMilliseconds:0.0} ms");
    }

    public void Dispose()
    {
        foreach (var b in mBaked.Values)
            if (b.Font.Texture.Id != 0) Raylib.UnloadFont(b.Font);
        mBaked.Clear();
    }
}
