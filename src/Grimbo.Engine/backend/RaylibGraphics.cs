using System.Numerics;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Engine.Text;
using Raylib_cs;

namespace Grimbo.Engine.Backend;

/// <summary>
/// Draws the scene tree with Raylib at the output resolution: sprites nearest-neighbour at the view's
/// scale with their pivots on whole view pixels (exactly as if the 288 × 488 view were upscaled), texts
/// baked at the pixel size they are shown at, all in one sorted pass clipped to the view's area.
/// </summary>
public sealed unsafe class RaylibGraphics : ITextureSource, IGraphicsDevice, IDrawContext, IDisposable
{
    const float HALF_W = 144f, HALF_H = 244f;
    public const int VIEW_WIDTH = 288, VIEW_HEIGHT = 488;

    readonly List<Texture2D> mTextures = new() { default };
    readonly List<Texture2D> mSilhouettes = new() { default };
    // The pixels of textures not yet on the graphics card (see Add), by texture id; none once sent.
    readonly List<Image> mPending = new() { default };
    int mWindowThread = -1;
    readonly List<Action<byte[], int, int>> mCaptures = new();
    readonly FontCache? mFonts;
    float mScale = 1f, mOffsetX, mOffsetY;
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
        return Add(image);
    }

    public TextureRef CreateTexture(int width, int height, byte[] rgba)
    {
        var image = Raylib.GenImageColor(width, height, Color.Blank);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        fixed (byte* src = rgba)
            Buffer.MemoryCopy(src, image.Data, (long)width * height * 4, Math.Min(rgba.Length, width * height * 4));
        return Add(image);
    }

    /// <summary>
    /// Makes a texture from <paramref name="image"/>, which it takes over. On the window's thread, once
    /// <see cref="AttachToWindow"/> was called, it goes to the graphics card at once. Elsewhere (the start-up
    /// thread, while the window is still opening) only the pixels are kept, and the texture goes up the first
    /// time it is drawn: decoding is the slow part, and it needs no window.
    /// </summary>
    TextureRef Add(Image image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        lock (mTextures)
        {
            mTextures.Add(default);
            mSilhouettes.Add(default);
            mPending.Add(image);
            int id = mTextures.Count - 1;
            if (OnWindowThread) Upload(id);
            return new TextureRef(id, image.Width, image.Height);
        }
    }

    bool OnWindowThread => mWindowThread == Environment.CurrentManagedThreadId;

    /// <summary>From now on the calling thread is the window's, where textures go up to the graphics card.</summary>
    public void AttachToWindow() => mWindowThread = Environment.CurrentManagedThreadId;

    /// <summary>Sends a texture's kept pixels to the graphics card (window thread only) and frees them.</summary>
    void Upload(int id)
    {
        var image = mPending[id];
        if (image.Data == null) return;
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.UnloadImage(image);
        mPending[id] = default;
        mTextures[id] = tex;
    }

    /// <summary>
    /// The white silhouette of a texture's pixels, added on top for colour-add blends and highlights. Most
    /// textures never need one, so it is made from the texture the first time it is drawn.
    /// </summary>
    void MakeSilhouette(int id)
    {
        var image = Raylib.LoadImageFromTexture(mTextures[id]);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        byte* p = (byte*)image.Data;
        for (int i = 0, n = image.Width * image.Height; i < n; i++)
        {
            p[i * 4] = 255; p[i * 4 + 1] = 255; p[i * 4 + 2] = 255;
        }
        var sil = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(sil, TextureFilter.Point);
        Raylib.UnloadImage(image);
        mSilhouettes[id] = sil;
    }

    /// <summary>The texture (or its silhouette) to draw, made or sent up first when it is not yet; none for an unknown id.</summary>
    Texture2D Texture(int id, bool silhouette = false)
    {
        if (id <= 0 || id >= mTextures.Count || !OnWindowThread) return default;
        if (mTextures[id].Id == 0 && mPending[id].Data != null)
            lock (mTextures) Upload(id);
        if (!silhouette) return mTextures[id];
        if (mSilhouettes[id].Id == 0 && mTextures[id].Id != 0) MakeSilhouette(id);
        return mSilhouettes[id];
    }

    public void UnloadTexture(TextureRef texture)
    {
        if (texture.Id <= 0 || texture.Id >= mTextures.Count) return;
        lock (mTextures) FreePending(texture.Id);
        if (mTextures[texture.Id].Id == 0) return;
        Raylib.UnloadTexture(mTextures[texture.Id]);
        if (mSilhouettes[texture.Id].Id != 0) Raylib.UnloadTexture(mSilhouettes[texture.Id]);
        mTextures[texture.Id] = default;
        mSilhouettes[texture.Id] = default;
    }

    // ---- the frame ----

    /// <summary>
    /// Draws the world into the current target with a view-to-target mapping (scale and offset in pixels),
    /// clipped to the view. Call inside BeginDrawing (after the view was blitted) or a texture mode.
    /// </summary>
    public void DrawWorld(SceneWorld world, float scale, float offsetX, float offsetY, bool buildList = true)
    {
        mFonts?.Prepare();
        mScale = scale;
        mOffsetX = offsetX;
        mOffsetY = offsetY;
        if (buildList) world.BuildDrawList();
        Raylib.BeginScissorMode((int)offsetX, (int)offsetY, (int)MathF.Ceiling(VIEW_WIDTH * scale), (int)MathF.Ceiling(VIEW_HEIGHT * scale));
        world.DrawSorted(this);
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
        var tex = Texture(id);
        if (tex.Id == 0) return;
        float s = mScale;
        // The pivot lands on a whole view pixel, as in the upscaled view.
        float vx = MathF.Floor(position.X + HALF_W + 0.5f), vy = MathF.Floor(HALF_H - position.Y + 0.5f);
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        bool fx = scale.X < 0f, fy = scale.Y < 0f;
        float w = sprite.Width * sx, h = sprite.Height * sy;
        var src = new Rectangle(sprite.X, sprite.Y, fx ? -sprite.SourceWidth : sprite.SourceWidth, fy ? -sprite.SourceHeight : sprite.SourceHeight);
        var dst = new Rectangle(mOffsetX + vx * s, mOffsetY + vy * s, w * s, h * s);
        var origin = new Vector2((fx ? sprite.Width - sprite.PivotX : sprite.PivotX) * sx * s, (fy ? sprite.Height - sprite.PivotY : sprite.PivotY) * sy * s);
        if (blend == ColorBlend.Multiply) tint = new ColorF(tint.r * blendColor.r, tint.g * blendColor.g, tint.b * blendColor.b, tint.a);
        Raylib.DrawTexturePro(tex, src, dst, origin, -rotation, ToColor(tint));
        if (blend != ColorBlend.Add && blend != ColorBlend.Brighten) return;
        var add = blend == ColorBlend.Add ? blendColor
            : new ColorF(MathF.Max(0f, blendColor.r * 2f - 1f), MathF.Max(0f, blendColor.g * 2f - 1f), MathF.Max(0f, blendColor.b * 2f - 1f), 1f);
        if (add.r <= 0f && add.g <= 0f && add.b <= 0f) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawTexturePro(Texture(id, silhouette: true), src, dst, origin, -rotation, ToColor(new ColorF(add.r, add.g, add.b, tint.a)));
        Raylib.EndBlendMode();
    }

    /// <summary>One plain DrawTexturePro of a sprite at a window position (the benchmark's bare path).</summary>
    public void DrawBare(Sprite sprite, float x, float y, float sx, float sy)
    {
        var tex = Texture(sprite.Texture.Id);
        Raylib.DrawTexturePro(tex, new Rectangle(sprite.X, sprite.Y, sprite.SourceWidth, sprite.SourceHeight),
            new Rectangle(x, y, sprite.Width * sx, sprite.Height * sy), new Vector2(sprite.PivotX * sx, sprite.PivotY * sy), 0f, Color.White);
    }

    // Reused line buffer: laying out a text allocates nothing.
    readonly LineLayout mLines = new();

    /// <summary>The baked font's advances, for the line breaker (a struct: no allocation per text).</summary>
    readonly struct BakedAdvance(FontCache.Baked baked) : IGlyphAdvance
    {
        public float Advance(int codepoint) => RaylibGraphics.Advance(baked, codepoint);
    }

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

        // The whole text is laid out, so that a line revealed letter by letter never jumps to the next.
        int lines = LineBreaker.Break(str, str.Length, rectW + 0.5f, new BakedAdvance(baked), mLines);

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
                    TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => left + (rectW - mLines.Width(l)) / 2f,
                    TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => left + rectW - mLines.Width(l),
                    _ => left,
                };
                x = MathF.Round(x);
                float y = MathF.Round(y0 + l * lineH);
                for (int i = mLines.Start(l), e = Math.Min(mLines.End(l), len); i < e; i++)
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

    static int Codepoint(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    internal static float Advance(FontCache.Baked b, int cp)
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

    void FreePending(int id)
    {
        if (mPending[id].Data != null) Raylib.UnloadImage(mPending[id]);
        mPending[id] = default;
    }

    public void Dispose()
    {
        for (int i = 1; i < mTextures.Count; i++)
        {
            FreePending(i);
            if (mTextures[i].Id != 0) Raylib.UnloadTexture(mTextures[i]);
            if (mSilhouettes[i].Id != 0) Raylib.UnloadTexture(mSilhouettes[i]);
        }
        mTextures.Clear();
        mSilhouettes.Clear();
        mPending.Clear();
        if (mCaptureTarget.Id != 0) Raylib.UnloadRenderTexture(mCaptureTarget);
        mFonts?.Dispose();
    }
}
