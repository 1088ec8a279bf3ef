using System.Numerics;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Engine.Text;
using Raylib_cs;

namespace Grimbo.Engine.Backend;

/// <summary>
/// Draws the scene tree with Raylib: sprites nearest-neighbour with their pivots on whole view pixels,
/// texts baked at the pixel size they are shown at, in one sorted order clipped to the view's area.
/// In the window's frame the pixel-art world (everything drawn before the first text) goes into the
/// 288 × 488 view target, which the window scales up once; the texts and whatever is drawn after
/// them follow at the window's resolution, so they stay crisp. The art's images share large texture
/// pages with their white silhouettes, so a frame's sprites draw in few batches, and sprites wholly
/// outside the view are not sent at all.
/// </summary>
public sealed unsafe class RaylibGraphics : ITextureSource, IGraphicsDevice, IDrawContext, IDisposable
{
    const float HALF_W = 144f, HALF_H = 244f;
    public const int VIEW_WIDTH = 288, VIEW_HEIGHT = 488;

    /// <summary>Side of a texture page: every desktop GPU of the last fifteen years takes 4096 × 4096.</summary>
    public const int PAGE_SIZE = 4096;
    /// <summary>Images of a side up to this made at run time share the pages too (bigger ones come and go).</summary>
    public const int SMALL_TEXTURE = 128;
    // Between two images on a page: a copy of each image's edge (as a texture's own edge repeats when
    // sampled past it) and a pixel to spare.
    const int GUTTER = 1, GAP = 1;

    /// <summary>Where a texture's pixels are: its own texture or a place on a page, and its silhouette beside it.</summary>
    readonly record struct TexEntry(Texture2D Tex, int X, int Y, int SilX, int SilY, Texture2D Sil, bool Paged)
    {
        public bool IsValid => Tex.Id != 0;
    }

    readonly List<TexEntry> mTextures = new() { default };
    readonly List<(Texture2D Tex, ShelfPacker Packer)> mPages = new();
    readonly List<Action<byte[], int, int>> mCaptures = new();
    readonly FontCache? mFonts;
    float mScale = 1f, mOffsetX, mOffsetY, mClipRight = VIEW_WIDTH, mClipBottom = VIEW_HEIGHT;
    RenderTexture2D mCaptureTarget;

    public Action<string>? Log { get; set; }

    public RaylibGraphics(FontCache? fonts) => mFonts = fonts;

    public FontCache? Fonts => mFonts;

    // ---- textures ----

    public TextureRef LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log?.Invoke("file not found :" + path);
            return default;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            Log?.Invoke("error!! image " + path);
            return default;
        }
        try { return Add(image); }
        finally { Raylib.UnloadImage(image); }
    }

    public TextureRef CreateTexture(int width, int height, byte[] rgba)
    {
        var image = Raylib.GenImageColor(width, height, Color.Blank);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        fixed (byte* src = rgba)
            Buffer.MemoryCopy(src, image.Data, (long)width * height * 4, Math.Min(rgba.Length, width * height * 4));
        // Small ones (a solid square, an edge glow) are drawn among the art; big ones (thumbnails) are
        // made again and again and keep textures of their own.
        try { return Add(image, width <= SMALL_TEXTURE && height <= SMALL_TEXTURE); }
        finally { Raylib.UnloadImage(image); }
    }

    TextureRef Add(Image image, bool mayShare = true)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        // The white silhouette of the same pixels: added on top for colour-add blends and highlights.
        var sil = Raylib.ImageCopy(image);
        byte* p = (byte*)sil.Data;
        for (int i = 0, n = w * h; i < n; i++)
        {
            p[i * 4] = 255; p[i * 4 + 1] = 255; p[i * 4 + 2] = 255;
        }
        try
        {
            if (mayShare && TryPage(image, sil, out var entry))
            {
                mTextures.Add(entry);
                return new TextureRef(mTextures.Count - 1, w, h);
            }
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            var silTex = Raylib.LoadTextureFromImage(sil);
            Raylib.SetTextureFilter(silTex, TextureFilter.Point);
            mTextures.Add(new TexEntry(tex, 0, 0, 0, 0, silTex, false));
            return new TextureRef(mTextures.Count - 1, tex.Width, tex.Height);
        }
        finally
        {
            Raylib.UnloadImage(sil);
        }
    }

    /// <summary>Puts an image and its silhouette side by side on a page with room for both; false when none has.</summary>
    bool TryPage(Image image, Image sil, out TexEntry entry)
    {
        entry = default;
        int w = image.Width, h = image.Height;
        int cellW = 2 * (w + 2 * GUTTER + GAP), cellH = h + 2 * GUTTER + GAP;
        if (cellW > PAGE_SIZE || cellH > PAGE_SIZE) return false;
        int page = -1, x = 0, y = 0;
        for (int i = 0; i < mPages.Count && page < 0; i++)
            if (mPages[i].Packer.TryPlace(cellW, cellH, out x, out y)) page = i;
        if (page < 0)
        {
            uint id = Rlgl.LoadTexture(null, PAGE_SIZE, PAGE_SIZE, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return false;
            var tex = new Texture2D { Id = id, Width = PAGE_SIZE, Height = PAGE_SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            var packer = new ShelfPacker(PAGE_SIZE, PAGE_SIZE);
            mPages.Add((tex, packer));
            page = mPages.Count - 1;
            if (!packer.TryPlace(cellW, cellH, out x, out y)) return false;
        }
        var pageTex = mPages[page].Tex;
        int silX = x + w + 2 * GUTTER + GAP;
        Upload(pageTex, image, x, y);
        Upload(pageTex, sil, silX, y);
        entry = new TexEntry(pageTex, x + GUTTER, y + GUTTER, silX + GUTTER, y + GUTTER, pageTex, true);
        return true;
    }

    /// <summary>Copies an RGBA image onto a page at (x, y) inside a one-pixel frame that repeats its edge.</summary>
    static void Upload(Texture2D page, Image image, int x, int y)
    {
        int w = image.Width, h = image.Height, fw = w + 2 * GUTTER, fh = h + 2 * GUTTER;
        var framed = new byte[fw * fh * 4];
        byte* src = (byte*)image.Data;
        fixed (byte* dst = framed)
        {
            for (int row = 0; row < fh; row++)
            {
                int sy = Math.Clamp(row - GUTTER, 0, h - 1);
                for (int col = 0; col < fw; col++)
                {
                    int sx = Math.Clamp(col - GUTTER, 0, w - 1);
                    *(uint*)(dst + (row * fw + col) * 4) = *(uint*)(src + (sy * w + sx) * 4);
                }
            }
            Raylib.UpdateTextureRec(page, new Rectangle(x, y, fw, fh), dst);
        }
    }

    public void UnloadTexture(TextureRef texture)
    {
        if (texture.Id <= 0 || texture.Id >= mTextures.Count || !mTextures[texture.Id].IsValid) return;
        var e = mTextures[texture.Id];
        // A place on a page stays taken: only small images go there, made once for the run.
        if (!e.Paged)
        {
            Raylib.UnloadTexture(e.Tex);
            Raylib.UnloadTexture(e.Sil);
        }
        mTextures[texture.Id] = default;
    }

    /// <summary>Texture pages made so far.</summary>
    public int PageCount => mPages.Count;

    // ---- the frame ----

    /// <summary>
    /// Draws the world into the current target with a view-to-target mapping (scale and offset in pixels),
    /// clipped to the view. Call inside BeginDrawing (after the view was blitted) or a texture mode.
    /// </summary>
    public void DrawWorld(SceneWorld world, float scale, float offsetX, float offsetY, bool buildList = true)
    {
        if (buildList) world.BuildDrawList();
        DrawRange(world, 0, world.DrawCount, scale, offsetX, offsetY);
    }

    /// <summary>
    /// The first part of the window's frame, inside the 288 × 488 view target: builds the draw list and
    /// draws, one pixel per view pixel, everything before the first text.
    /// </summary>
    public void DrawWorldView(SceneWorld world)
    {
        world.BuildDrawList();
        DrawRange(world, 0, world.FirstTextIndex, 1f, 0f, 0f);
    }

    /// <summary>The rest of the window's frame at the window's resolution, after the view target was scaled into it: the texts on.</summary>
    public void DrawWorldOverlay(SceneWorld world, float scale, float offsetX, float offsetY) =>
        DrawRange(world, world.FirstTextIndex, world.DrawCount, scale, offsetX, offsetY);

    void DrawRange(SceneWorld world, int from, int to, float scale, float offsetX, float offsetY)
    {
        mFonts?.Prepare();
        mScale = scale;
        mOffsetX = offsetX;
        mOffsetY = offsetY;
        mClipRight = offsetX + VIEW_WIDTH * scale;
        mClipBottom = offsetY + VIEW_HEIGHT * scale;
        if (from >= to) return;
        Raylib.BeginScissorMode((int)offsetX, (int)offsetY, (int)MathF.Ceiling(VIEW_WIDTH * scale), (int)MathF.Ceiling(VIEW_HEIGHT * scale));
        world.DrawSorted(this, from, to);
        Raylib.EndScissorMode();
    }

    /// <summary>After the frame was drawn: renders the view once more at its own size for the captures asked for.</summary>
    public void CompleteCaptures(SceneWorld world)
    {
        if (mCaptures.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (mCaptureTarget.Id == 0) mCaptureTarget = Raylib.LoadRenderTexture(VIEW_WIDTH, VIEW_HEIGHT);
        float s = mScale, ox = mOffsetX, oy = mOffsetY;
        Raylib.BeginTextureMode(mCaptureTarget);
        Raylib.ClearBackground(Color.Black);
        DrawWorld(world, 1f, 0f, 0f, buildList: false);
        Raylib.EndTextureMode();
        mScale = s; mOffsetX = ox; mOffsetY = oy;
        var image = Raylib.LoadImageFromTexture(mCaptureTarget.Texture);
        // Render textures are stored bottom-up.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var rgba = new byte[image.Width * image.Height * 4];
        fixed (byte* dst = rgba) Buffer.MemoryCopy(image.Data, dst, rgba.Length, rgba.Length);
        int w = image.Width, h = image.Height;
        Raylib.UnloadImage(image);
        var list = mCaptures.ToArray();
        mCaptures.Clear();
        foreach (var a in list) a(rgba, w, h);
    }

    public void RequestViewCapture(Action<byte[], int, int> done) => mCaptures.Add(done);

    // ---- drawing ----

    static Color ToColor(ColorF c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 scale, float rotation, ColorF tint, ColorBlend blend, ColorF blendColor)
    {
        int id = sprite.Texture.Id;
        if (id <= 0 || id >= mTextures.Count) return;
        var e = mTextures[id];
        if (!e.IsValid) return;
        float s = mScale;
        // The pivot lands on a whole view pixel, as in the upscaled view.
        float vx = MathF.Floor(position.X + HALF_W + 0.5f), vy = MathF.Floor(HALF_H - position.Y + 0.5f);
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        bool fx = scale.X < 0f, fy = scale.Y < 0f;
        float w = sprite.Width * sx, h = sprite.Height * sy;
        var dst = new Rectangle(mOffsetX + vx * s, mOffsetY + vy * s, w * s, h * s);
        var origin = new Vector2((fx ? sprite.Width - sprite.PivotX : sprite.PivotX) * sx * s, (fy ? sprite.Height - sprite.PivotY : sprite.PivotY) * sy * s);
        if (Outside(dst, origin, rotation)) return;
        var src = new Rectangle(e.X + sprite.X, e.Y + sprite.Y, fx ? -sprite.SourceWidth : sprite.SourceWidth, fy ? -sprite.SourceHeight : sprite.SourceHeight);
        if (blend == ColorBlend.Multiply) tint = new ColorF(tint.r * blendColor.r, tint.g * blendColor.g, tint.b * blendColor.b, tint.a);
        Raylib.DrawTexturePro(e.Tex, src, dst, origin, -rotation, ToColor(tint));
        if (blend != ColorBlend.Add && blend != ColorBlend.Brighten) return;
        var add = blend == ColorBlend.Add ? blendColor
            : new ColorF(MathF.Max(0f, blendColor.r * 2f - 1f), MathF.Max(0f, blendColor.g * 2f - 1f), MathF.Max(0f, blendColor.b * 2f - 1f), 1f);
        if (add.r <= 0f && add.g <= 0f && add.b <= 0f) return;
        src.X = e.SilX + sprite.X;
        src.Y = e.SilY + sprite.Y;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawTexturePro(e.Sil, src, dst, origin, -rotation, ToColor(new ColorF(add.r, add.g, add.b, tint.a)));
        Raylib.EndBlendMode();
    }

    bool Outside(in Rectangle dst, Vector2 origin, float rotation) =>
        Outside(dst.X, dst.Y, dst.Width, dst.Height, origin, rotation, mOffsetX, mOffsetY, mClipRight, mClipBottom);

    /// <summary>
    /// True when a w × h picture placed with its origin at (x, y) and turned by <paramref name="rotation"/>
    /// degrees about it cannot touch the area from (left, top) to (right, bottom).
    /// </summary>
    public static bool Outside(float x, float y, float w, float h, Vector2 origin, float rotation, float left, float top, float right, float bottom)
    {
        float x0, y0, x1, y1;
        if (rotation == 0f)
        {
            x0 = x - origin.X;
            y0 = y - origin.Y;
            x1 = x0 + w;
            y1 = y0 + h;
        }
        else
        {
            // Turned about its origin: it stays within the circle through its farthest corner.
            float dx = MathF.Max(MathF.Abs(origin.X), MathF.Abs(w - origin.X)), dy = MathF.Max(MathF.Abs(origin.Y), MathF.Abs(h - origin.Y));
            float r = MathF.Sqrt(dx * dx + dy * dy);
            x0 = x - r;
            y0 = y - r;
            x1 = x + r;
            y1 = y + r;
        }
        return x1 <= left || y1 <= top || x0 >= right || y0 >= bottom;
    }

    /// <summary>One plain DrawTexturePro of a sprite at a window position (the benchmark's bare path).</summary>
    public void DrawBare(Sprite sprite, float x, float y, float sx, float sy)
    {
        var e = mTextures[sprite.Texture.Id];
        Raylib.DrawTexturePro(e.Tex, new Rectangle(e.X + sprite.X, e.Y + sprite.Y, sprite.SourceWidth, sprite.SourceHeight),
            new Rectangle(x, y, sprite.Width * sx, sprite.Height * sy), new Vector2(sprite.PivotX * sx, sprite.PivotY * sy), 0f, Color.White);
    }

    // Reused line buffers: laying out a text allocates nothing.
    int[] mLineStart = new int[16], mLineEnd = new int[16];
    float[] mLineWidth = new float[16];

    public void DrawText(TextRenderer text, Vector2 position, Vector2 scale)
    {
        if (mFonts == null) return;
        float s = mScale;
        int px = (int)MathF.Round(text.FontSize * MathF.Abs(scale.Y) * s);
        if (px < 1) return;
        var baked = mFonts.Get(px);
        var font = baked.Font;
        float rectW = text.RectSize.X * MathF.Abs(scale.X) * s, rectH = text.RectSize.Y * MathF.Abs(scale.Y) * s;
        string str = text.Text;
        int len = text.VisibleLength;
        float lineH = baked.LineHeight + text.LineSpacing * s;

        // Lines: break at newlines and where the next character would leave the rectangle.
        int lines = 0, start = 0;
        float width = 0f;
        for (int i = 0; i < len; i++)
        {
            char ch = str[i];
            if (ch == '\n') { AddLine(ref lines, start, i, width); start = i + 1; width = 0f; continue; }
            if (char.IsLowSurrogate(ch)) continue;
            float adv = Advance(baked, Codepoint(str, i));
            // Closing punctuation never starts a line: it hangs at the end of the line before.
            if (width > 0f && width + adv > rectW + 0.5f && !IsClosing(ch)) { AddLine(ref lines, start, i, width); start = i; width = 0f; }
            width += adv;
        }
        AddLine(ref lines, start, len, width);

        var a = text.Alignment;
        float cx = mOffsetX + (position.X + HALF_W) * s, cy = mOffsetY + (HALF_H - position.Y) * s;
        float left = cx - rectW / 2f, top = cy - rectH / 2f;
        float blockH = lines * lineH;
        float y0 = a switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => top + (rectH - blockH) / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => top + rectH - blockH,
            _ => top,
        };
        int outline = Math.Max(1, (int)MathF.Round(s));
        var fill = ToColor(text.Color);
        var edge = ToColor(text.OutlineColor);
        bool drawOutline = text.Outline && text.OutlineColor.a > 0f;
        for (int pass = drawOutline ? 0 : 1; pass < 2; pass++)
        {
            for (int l = 0; l < lines; l++)
            {
                float x = a switch
                {
                    TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => left + (rectW - mLineWidth[l]) / 2f,
                    TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => left + rectW - mLineWidth[l],
                    _ => left,
                };
                x = MathF.Round(x);
                float y = MathF.Round(y0 + l * lineH);
                for (int i = mLineStart[l]; i < mLineEnd[l]; i++)
                {
                    if (char.IsLowSurrogate(str[i]) || str[i] == '\n') continue;
                    int cp = Codepoint(str, i);
                    if (!baked.Index.TryGetValue(cp, out int gi)) gi = baked.Question;
                    if (pass == 0)
                    {
                        for (int oy = -1; oy <= 1; oy++)
                        for (int ox = -1; ox <= 1; ox++)
                            if (ox != 0 || oy != 0) Glyph(font, gi, x + ox * outline, y + oy * outline, edge);
                    }
                    else Glyph(font, gi, x, y, fill);
                    x += font.Glyphs[gi].AdvanceX == 0 ? font.Recs[gi].Width : font.Glyphs[gi].AdvanceX;
                }
            }
        }
    }

    void AddLine(ref int lines, int start, int end, float width)
    {
        if (lines == mLineStart.Length)
        {
            Array.Resize(ref mLineStart, lines * 2);
            Array.Resize(ref mLineEnd, lines * 2);
            Array.Resize(ref mLineWidth, lines * 2);
        }
        mLineStart[lines] = start;
        mLineEnd[lines] = end;
        mLineWidth[lines] = width;
        lines++;
    }

    static bool IsClosing(char c) => "、。，．・：；？！ー…」』）】》〉〕］｝ぁぃぅぇぉっゃゅょァィゥェォッャュョ".IndexOf(c) >= 0;

    static int Codepoint(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    static float Advance(FontCache.Baked b, int cp)
    {
        if (!b.Index.TryGetValue(cp, out int gi)) gi = b.Question;
        var g = b.Font.Glyphs[gi];
        return g.AdvanceX == 0 ? b.Font.Recs[gi].Width : g.AdvanceX;
    }

    static void Glyph(Font font, int gi, float x, float y, Color color)
    {
        var g = font.Glyphs[gi];
        var r = font.Recs[gi];
        float pad = font.GlyphPadding;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(x + g.OffsetX - pad, y + g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    public void Dispose()
    {
        for (int i = 1; i < mTextures.Count; i++)
        {
            var e = mTextures[i];
            if (!e.IsValid || e.Paged) continue;
            Raylib.UnloadTexture(e.Tex);
            Raylib.UnloadTexture(e.Sil);
        }
        mTextures.Clear();
        foreach (var (tex, _) in mPages) Raylib.UnloadTexture(tex);
        mPages.Clear();
        if (mCaptureTarget.Id != 0) Raylib.UnloadRenderTexture(mCaptureTarget);
        mFonts?.Dispose();
    }
}
