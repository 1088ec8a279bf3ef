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
        /// <summary>The glyphs' outlines of the width last asked for (see <see cref="FontCache.OutlineOf"/>).</summary>
        public Outlines? Outline;
    }

    /// <summary>
    /// The outline of every glyph of a baked size as one picture each: the eight copies of the glyph an
    /// outline of <see cref="Width"/> pixels is made of (the glyph moved by the width in every direction),
    /// laid over each other. Drawn in the outline's colour it gives what the eight copies drawn one after
    /// the other give, in one quad instead of eight.
    /// </summary>
    public sealed class Outlines
    {
        public Texture2D Texture;
        /// <summary>By glyph index: the outline's place in <see cref="Texture"/>; it stands <see cref="Width"/> further up and left than the padded glyph.</summary>
        public Rectangle[] Recs = [];
        public int Width;
        public int Version;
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
        GiveBlankGlyphsTheirAdvance(b);
        b.Question = b.Index.TryGetValue('?', out int q) ? q : 0;
        b.LineHeight = b.PixelSize * LineBreaker.LINE_HEIGHT;
        sw.Stop();
        BakeMilliseconds += sw.Elapsed.TotalMilliseconds;
        Log?.Invoke($"font: baked {cps.Length} characters at {b.PixelSize} px in {sw.Elapsed.TotalMilliseconds:0.0} ms");
    }

    TrueTypeMetrics? mMetrics;
    bool mMetricsRead;

    /// <summary>
    /// The native loader gives a glyph without ink (the full-width space) no advance, so a "！　" drew
    /// as "！" with the next character against it: such a glyph takes its advance from the font's metrics,
    /// as the native loader computes it for the Latin space.
    /// </summary>
    unsafe void GiveBlankGlyphsTheirAdvance(Baked b)
    {
        if (!mMetricsRead)
        {
            mMetricsRead = true;
            try { mMetrics = TrueTypeMetrics.Parse(mData); }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException) { Log?.Invoke("font: no metrics for blank glyphs: " + e.Message); }
        }
        if (mMetrics == null || b.Font.Glyphs == null || b.Font.Recs == null) return;
        for (int i = 0; i < b.Font.GlyphCount; i++)
        {
            ref var g = ref b.Font.Glyphs[i];
            if (g.AdvanceX != 0 || b.Font.Recs[i].Width > 0 || !mMetrics.Has(g.Value)) continue;
            g.AdvanceX = (int)mMetrics.Advance(g.Value, b.PixelSize);
        }
    }

    /// <summary>The outlines of a baked size at a width, made the first time they are asked for (again after a new bake).</summary>
    public Outlines OutlineOf(Baked b, int width)
    {
        if (b.Outline is { } o && o.Width == width && o.Version == b.Version && o.Texture.Id != 0) return o;
        var sw = Stopwatch.StartNew();
        if (b.Outline is { Texture.Id: not 0 } old) Raylib.UnloadTexture(old.Texture);
        b.Outline = BakeOutlines(b, width);
        BakeMilliseconds += sw.Elapsed.TotalMilliseconds;
        Log?.Invoke($"font: outlined {b.Font.GlyphCount} characters at {b.PixelSize} px, {width} px wide, in {sw.Elapsed.TotalMilliseconds:0.0} ms");
        return b.Outline;
    }

    // Made once per size: compiled fully at once rather than run unoptimised the one time it runs.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static Outlines BakeOutlines(Baked b, int width)
    {
        var font = b.Font;
        int pad = font.GlyphPadding, n = font.GlyphCount;
        {
            // Where each outline goes: rows on a page as wide as the font's own.
            const int GAP = 1;
            int pageW = Math.Max(256, font.Texture.Width);
            var packer = new ShelfPacker(pageW, 16384);
            var places = new (int X, int Y, int W, int H)[n];
            for (int i = 0; i < n; i++)
            {
                var r = font.Recs[i];
                int w = (int)r.Width + 2 * pad + 2 * width, h = (int)r.Height + 2 * pad + 2 * width;
                if (!packer.TryPlace(w + GAP, h + GAP, out int x, out int y)) throw new InvalidOperationException("the font's outlines do not fit one texture");
                places[i] = (x, y, w, h);
            }
            int pageH = Math.Max(1, packer.UsedHeight);
            var image = Raylib.GenImageColor(pageW, pageH, Color.Blank);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            byte* dst = (byte*)image.Data;
            var glyph = new byte[0];
            var outline = new byte[0];
            var recs = new Rectangle[n];
            for (int i = 0; i < n; i++)
            {
                var r = font.Recs[i];
                int gw = (int)r.Width + 2 * pad, gh = (int)r.Height + 2 * pad;
                if (glyph.Length < gw * gh) glyph = new byte[gw * gh];
                Array.Clear(glyph, 0, gw * gh);
                // The glyph's own picture (the font keeps it, cut from its atlas) inside its padding.
                CoverageOf(font.Glyphs[i].Image, glyph, gw, pad);
                var (px, py, w, h) = places[i];
                if (outline.Length < w * h) outline = new byte[w * h];
                OutlineMask(glyph, gw, gh, width, outline);
                for (int y = 0; y < h; y++)
                {
                    uint* row = (uint*)(dst + ((py + y) * pageW + px) * 4);
                    // RGBA in memory: white, with the outline's coverage in the highest byte.
                    for (int x = 0; x < w; x++) row[x] = 0x00FFFFFFu | (uint)outline[y * w + x] << 24;
                }
                recs[i] = new Rectangle(px, py, w, h);
            }
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            return new Outlines { Texture = tex, Recs = recs, Width = width, Version = b.Version };
        }
    }

    /// <summary>Copies a glyph picture's coverage (its alpha, or its grey for a grey-only picture) into a w-wide buffer at (pad, pad).</summary>
    static void CoverageOf(Image image, byte[] into, int w, int pad)
    {
        byte* p = (byte*)image.Data;
        if (p == null) return;
        int iw = image.Width, ih = image.Height;
        (int size, int channel) = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => (1, 0),
            PixelFormat.UncompressedGrayAlpha => (2, 1),
            PixelFormat.UncompressedR8G8B8A8 => (4, 3),
            _ => (0, 0),
        };
        if (size == 0) return;
        for (int y = 0; y < ih && pad + y < into.Length / w; y++)
            for (int x = 0; x < iw && pad + x < w; x++)
                into[(pad + y) * w + pad + x] = p[(y * iw + x) * size + channel];
    }

    /// <summary>
    /// The outline of a w × h coverage picture at a width: (w + 2·width) × (h + 2·width) coverages, each
    /// what the eight copies of the picture moved by the width (sideways, up, down and on the diagonals)
    /// cover when laid one over the other: 1 − the product of what each leaves uncovered.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void OutlineMask(ReadOnlySpan<byte> glyph, int w, int h, int width, Span<byte> outline)
    {
        int ow = w + 2 * width, oh = h + 2 * width;
        // What each pixel leaves uncovered, multiplied over the copies that reach it; only covered
        // pixels of the glyph reach anything.
        Span<float> open = ow * oh <= 4096 ? stackalloc float[ow * oh] : new float[ow * oh];
        open.Fill(1f);
        for (int gy = 0; gy < h; gy++)
        for (int gx = 0; gx < w; gx++)
        {
            int a = glyph[gy * w + gx];
            if (a == 0) continue;
            float keep = 1f - a / 255f;
            // The copy moved by (dx, dy)·width puts this pixel at (gx, gy) + width + move.
            for (int dy = -1; dy <= 1; dy++)
            {
                int row = (gy + width + dy * width) * ow;
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0) open[row + gx + width + dx * width] *= keep;
            }
        }
        for (int i = 0; i < ow * oh; i++) outline[i] = (byte)Math.Clamp((int)((1f - open[i]) * 255f + 0.5f), 0, 255);
    }

    public void Dispose()
    {
        foreach (var b in mBaked.Values)
        {
            if (b.Font.Texture.Id != 0) Raylib.UnloadFont(b.Font);
            if (b.Outline is { Texture.Id: not 0 } o) Raylib.UnloadTexture(o.Texture);
        }
        mBaked.Clear();
    }
}
