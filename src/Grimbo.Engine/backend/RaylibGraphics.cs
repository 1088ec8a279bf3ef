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

    readonly List<Texture2D> mTextures = new() { default };
    readonly List<Texture2D> mSilhouettes = new() { default };
    // Where a texture's pixels and its silhouette's are within the texture drawn from (a page, or its own).
    readonly List<Placing> mPlaces = new() { default };
    readonly List<(Texture2D Tex, ShelfPacker Packer)> mPages = new();

    readonly record struct Placing(int X, int Y, int SilX, int SilY, bool Paged, bool MayShare);
    // While the pages are held (see HoldPages), the images that will go onto them, by texture id: they are
    // drawn from textures of their own meanwhile.
    readonly Dictionary<int, Image> mAwaitingPage = new();
    bool mPagesHeld;
    // The pixels of textures not yet on the graphics card (see Add), by texture id; none once sent.
    readonly List<Image> mPending = new() { default };
    int mWindowThread = -1;
    readonly List<Action<byte[], int, int>> mCaptures = new();
    readonly FontCache? mFonts;
    float mScale = 1f, mOffsetX, mOffsetY, mClipRight = VIEW_WIDTH, mClipBottom = VIEW_HEIGHT;
    RenderTexture2D mCaptureTarget;

    public Action<string>? Log { get; set; }

    public RaylibGraphics(FontCache? fonts) => mFonts = fonts;

    public FontCache? Fonts => mFonts;

    // ---- textures ----

    /// <summary>No picture of the game comes near this; the native loader gets only a regular file within it.</summary>
    public const long MAX_IMAGE_BYTES = 64 * 1024 * 1024;

    public TextureRef LoadTexture(string path)
    {
        if (!Host.SafeFile.TryCheck(path, MAX_IMAGE_BYTES, out var problem))
        {
            Log?.Invoke(problem == null ? "file not found :" + path : "error!! image " + problem);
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
        // Small ones (a solid square, an edge glow) are drawn among the art; big ones (thumbnails) are
        // made again and again and keep textures of their own.
        return Add(image, width <= SMALL_TEXTURE && height <= SMALL_TEXTURE);
    }

    /// <summary>
    /// Makes a texture from <paramref name="image"/>, which it takes over. On the window's thread, once
    /// <see cref="AttachToWindow"/> was called, it goes to the graphics card at once. Elsewhere (the start-up
    /// thread, while the window is still opening) only the pixels are kept, and the texture goes up the first
    /// time it is drawn: decoding is the slow part, and it needs no window.
    /// </summary>
    TextureRef Add(Image image, bool mayShare = true)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        lock (mTextures)
        {
            mTextures.Add(default);
            mSilhouettes.Add(default);
            mPlaces.Add(new Placing(0, 0, 0, 0, false, mayShare));
            mPending.Add(image);
            int id = mTextures.Count - 1;
            if (OnWindowThread) Upload(id);
            return new TextureRef(id, image.Width, image.Height);
        }
    }

    bool OnWindowThread => mWindowThread == Environment.CurrentManagedThreadId;

    /// <summary>From now on the calling thread is the window's, where textures go up to the graphics card.</summary>
    public void AttachToWindow()
    {
        mWindowThread = Environment.CurrentManagedThreadId;
        // The first call of a native function makes its call stub, on the managed heap: the additive
        // blend of the flashes is made here, not in the first frame with a flash.
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Sends a texture's kept pixels to the graphics card (window thread only) and frees them: onto a
    /// page with room for it and its silhouette, else as a texture of its own.
    /// </summary>
    void Upload(int id)
    {
        var image = mPending[id];
        if (image.Data == null) return;
        if (mPlaces[id].MayShare && mPagesHeld)
        {
            // Drawn from a texture of its own until the pages open; its pixels wait for the page.
            mTextures[id] = OwnTexture(image);
            mAwaitingPage[id] = image;
            mPending[id] = default;
            return;
        }
        if (mPlaces[id].MayShare && TryPage(image, out var pageTex, out var place))
        {
            Raylib.UnloadImage(image);
            mPending[id] = default;
            mTextures[id] = pageTex;
            mSilhouettes[id] = pageTex;
            mPlaces[id] = place;
            return;
        }
        mTextures[id] = OwnTexture(image);
        Raylib.UnloadImage(image);
        mPending[id] = default;
    }

    static Texture2D OwnTexture(Image image)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }

    /// <summary>
    /// Whether the texture pages wait (true until <see cref="OpenPages"/>): images go up as textures of
    /// their own meanwhile. A page is a 4096 × 4096 texture, and making one costs a software renderer
    /// more than a whole frame, so a start holds them until its first frame is on the screen.
    /// </summary>
    public bool PagesHeld => mPagesHeld;

    /// <summary>Textures go up as textures of their own until <see cref="OpenPages"/>.</summary>
    public void HoldPages() => mPagesHeld = true;

    /// <summary>
    /// Moves every image that went up while the pages were held onto the pages (window thread), and sends
    /// later ones there directly. Does nothing when the pages are open already.
    /// </summary>
    public void OpenPages()
    {
        if (!mPagesHeld || !OnWindowThread) return;
        lock (mTextures)
        {
            mPagesHeld = false;
            // In the order they were made, as they would have gone onto the pages.
            var ids = new int[mAwaitingPage.Count];
            mAwaitingPage.Keys.CopyTo(ids, 0);
            Array.Sort(ids);
            foreach (int id in ids)
            {
                var image = mAwaitingPage[id];
                if (TryPage(image, out var pageTex, out var place))
                {
                    Raylib.UnloadTexture(mTextures[id]);
                    if (mSilhouettes[id].Id != 0) Raylib.UnloadTexture(mSilhouettes[id]);
                    mTextures[id] = pageTex;
                    mSilhouettes[id] = pageTex;
                    mPlaces[id] = place;
                }
                Raylib.UnloadImage(image);
            }
            mAwaitingPage.Clear();
        }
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

    /// <summary>
    /// Puts an image and its white silhouette side by side on a page with room for both (a new page when
    /// none has); false when the image is too big for a page.
    /// </summary>
    bool TryPage(Image image, out Texture2D pageTex, out Placing place)
    {
        pageTex = default;
        place = default;
        int w = image.Width, h = image.Height;
        int cellW = 2 * (w + 2 * GUTTER + GAP), cellH = h + 2 * GUTTER + GAP;
        if (cellW > PAGE_SIZE || cellH > PAGE_SIZE) return false;
        int page = -1, x = 0, y = 0;
        for (int i = 0; i < mPages.Count && page < 0; i++)
            if (mPages[i].Packer.TryPlace(cellW, cellH, out x, out y)) page = i;
        if (page < 0)
        {
            uint texId = Rlgl.LoadTexture(null, PAGE_SIZE, PAGE_SIZE, PixelFormat.UncompressedR8G8B8A8, 1);
            if (texId == 0) return false;
            var tex = new Texture2D { Id = texId, Width = PAGE_SIZE, Height = PAGE_SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            var packer = new ShelfPacker(PAGE_SIZE, PAGE_SIZE);
            mPages.Add((tex, packer));
            page = mPages.Count - 1;
            if (!packer.TryPlace(cellW, cellH, out x, out y)) return false;
        }
        pageTex = mPages[page].Tex;
        int silX = x + w + 2 * GUTTER + GAP;
        byte* src = (byte*)image.Data;
        // Outside the managed heap: an atlas framed is megabytes, wanted for a moment.
        byte* dst = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)((w + 2 * GUTTER) * (h + 2 * GUTTER) * 4));
        try
        {
            Frame(src, w, h, dst, silhouette: false);
            Raylib.UpdateTextureRec(pageTex, new Rectangle(x, y, w + 2 * GUTTER, h + 2 * GUTTER), dst);
            Frame(src, w, h, dst, silhouette: true);
            Raylib.UpdateTextureRec(pageTex, new Rectangle(silX, y, w + 2 * GUTTER, h + 2 * GUTTER), dst);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(dst);
        }
        place = new Placing(x + GUTTER, y + GUTTER, silX + GUTTER, y + GUTTER, true, true);
        return true;
    }

    /// <summary>
    /// Copies w × h RGBA pixels inside a one-pixel frame that repeats their edge, as they are (or as their
    /// white silhouette: white with the same alpha).
    /// </summary>
    static void Frame(byte* src, int w, int h, byte* dst, bool silhouette)
    {
        int fw = w + 2 * GUTTER;
        uint* d = (uint*)dst;
        uint* s = (uint*)src;
        for (int row = 0; row < h + 2 * GUTTER; row++)
        {
            uint* from = s + Math.Clamp(row - GUTTER, 0, h - 1) * w;
            uint* to = d + row * fw;
            Buffer.MemoryCopy(from, to + GUTTER, (long)w * 4, (long)w * 4);
            to[0] = from[0];
            to[fw - 1] = from[w - 1];
            if (!silhouette) continue;
            // RGBA in memory: the alpha is the highest byte of the little-endian word.
            for (int i = 0; i < fw; i++) to[i] |= 0x00FFFFFFu;
        }
    }

    /// <summary>Texture pages made so far.</summary>
    public int PageCount => mPages.Count;

    /// <summary>The texture (or its silhouette) to draw, made or sent up first when it is not yet; none for an unknown id.</summary>
    Texture2D Texture(int id, bool silhouette = false)
    {
        if (id <= 0 || id >= mTextures.Count || !OnWindowThread) return default;
        if (mTextures[id].Id == 0 && mPending[id].Data != null)
            lock (mTextures) Upload(id);
        if (!silhouette) return mTextures[id];
        if (mSilhouettes[id].Id == 0 && mTextures[id].Id != 0 && !mPlaces[id].Paged) MakeSilhouette(id);
        return mSilhouettes[id];
    }

    public void UnloadTexture(TextureRef texture)
    {
        if (texture.Id <= 0 || texture.Id >= mTextures.Count) return;
        lock (mTextures)
        {
            FreePending(texture.Id);
            if (mAwaitingPage.Remove(texture.Id, out var kept)) Raylib.UnloadImage(kept);
        }
        if (mTextures[texture.Id].Id == 0) return;
        // A place on a page stays taken: only small images go there, made once for the run.
        if (!mPlaces[texture.Id].Paged)
        {
            Raylib.UnloadTexture(mTextures[texture.Id]);
            if (mSilhouettes[texture.Id].Id != 0) Raylib.UnloadTexture(mSilhouettes[texture.Id]);
        }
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
        if (buildList) world.BuildDrawList();
        mFonts?.Prepare();
        DrawRange(world, 0, world.DrawCount, scale, offsetX, offsetY);
    }

    // Which drawings after the first text go into the view target with the pixel art (by draw-list index).
    readonly OverlaySplit mSplit = new();
    bool[] mInView = new bool[256];
    // While the split is made, drawing only measures: the area the current drawing would cover, in view pixels.
    bool mMeasuring;
    float mMeasureScale = 1f;
    ViewBounds mMeasured;
    bool mMeasuredText;

    const int PICK_ALL = 0, PICK_VIEW = 1, PICK_OVER = 2;

    /// <summary>
    /// The first part of the window's frame, inside the 288 × 488 view target: builds the draw list and
    /// draws, one pixel per view pixel, everything before the first text and whatever after it lies under
    /// no text (see <see cref="OverlaySplit"/>). <paramref name="windowScale"/> is the scale the texts will
    /// be laid out at, over the scaled view.
    /// </summary>
    public void DrawWorldView(SceneWorld world, float windowScale)
    {
        world.BuildDrawList();
        mFonts?.Prepare();
        SplitAfterFirstText(world, windowScale);
        DrawRange(world, 0, world.FirstTextIndex, 1f, 0f, 0f);
        DrawRange(world, world.FirstTextIndex, world.DrawCount, 1f, 0f, 0f, PICK_VIEW);
    }

    /// <summary>The rest of the window's frame at the window's resolution, after the view target was scaled into it: the texts and what lies over them.</summary>
    public void DrawWorldOverlay(SceneWorld world, float scale, float offsetX, float offsetY)
    {
        mFonts?.Prepare();
        DrawRange(world, world.FirstTextIndex, world.DrawCount, scale, offsetX, offsetY, PICK_OVER);
    }

    void SplitAfterFirstText(SceneWorld world, float windowScale)
    {
        int first = world.FirstTextIndex, n = world.DrawCount;
        if (mInView.Length < n) mInView = new bool[Math.Max(n, mInView.Length * 2)];
        mSplit.Begin();
        if (first >= n) return;
        mMeasuring = true;
        mMeasureScale = windowScale;
        mScale = 1f;
        mOffsetX = mOffsetY = 0f;
        mClipRight = VIEW_WIDTH;
        mClipBottom = VIEW_HEIGHT;
        try
        {
            for (int i = first; i < n; i++)
            {
                mMeasured = ViewBounds.Empty;
                mMeasuredText = false;
                world.GetDrawn(i).Draw(this);
                mInView[i] = mSplit.Next(mMeasured, mMeasuredText);
            }
        }
        finally
        {
            mMeasuring = false;
        }
    }

    // The fonts are prepared once per pass by the caller (the split measures texts before the view is drawn).
    void DrawRange(SceneWorld world, int from, int to, float scale, float offsetX, float offsetY, int pick = PICK_ALL)
    {
        mScale = scale;
        mOffsetX = offsetX;
        mOffsetY = offsetY;
        mClipRight = offsetX + VIEW_WIDTH * scale;
        mClipBottom = offsetY + VIEW_HEIGHT * scale;
        if (from >= to) return;
        Raylib.BeginScissorMode((int)offsetX, (int)offsetY, (int)MathF.Ceiling(VIEW_WIDTH * scale), (int)MathF.Ceiling(VIEW_HEIGHT * scale));
        if (pick == PICK_ALL) world.DrawSorted(this, from, to);
        else
        {
            bool inView = pick == PICK_VIEW;
            for (int i = from; i < to; i++)
                if (mInView[i] == inView) world.GetDrawn(i).Draw(this);
        }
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
        Texture2D tex = default;
        if (!mMeasuring)
        {
            tex = Texture(id);
            if (tex.Id == 0) return;
        }
        float s = mScale;
        // The pivot lands on a whole view pixel, as in the upscaled view.
        float vx = MathF.Floor(position.X + HALF_W + 0.5f), vy = MathF.Floor(HALF_H - position.Y + 0.5f);
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        bool fx = scale.X < 0f, fy = scale.Y < 0f;
        float w = sprite.Width * sx, h = sprite.Height * sy;
        var dst = new Rectangle(mOffsetX + vx * s, mOffsetY + vy * s, w * s, h * s);
        var origin = new Vector2((fx ? sprite.Width - sprite.PivotX : sprite.PivotX) * sx * s, (fy ? sprite.Height - sprite.PivotY : sprite.PivotY) * sy * s);
        if (Outside(dst.X, dst.Y, dst.Width, dst.Height, origin, rotation, mOffsetX, mOffsetY, mClipRight, mClipBottom)) return;
        if (mMeasuring)
        {
            // Measured at one pixel per view pixel (see SplitAfterFirstText).
            mMeasured = mMeasured.Union(Bounds(dst.X, dst.Y, dst.Width, dst.Height, origin, rotation));
            return;
        }
        var place = mPlaces[id];
        var src = new Rectangle(place.X + sprite.X, place.Y + sprite.Y, fx ? -sprite.SourceWidth : sprite.SourceWidth, fy ? -sprite.SourceHeight : sprite.SourceHeight);
        if (blend == ColorBlend.Multiply) tint = new ColorF(tint.r * blendColor.r, tint.g * blendColor.g, tint.b * blendColor.b, tint.a);
        Raylib.DrawTexturePro(tex, src, dst, origin, -rotation, ToColor(tint));
        if (blend != ColorBlend.Add && blend != ColorBlend.Brighten) return;
        var add = blend == ColorBlend.Add ? blendColor
            : new ColorF(MathF.Max(0f, blendColor.r * 2f - 1f), MathF.Max(0f, blendColor.g * 2f - 1f), MathF.Max(0f, blendColor.b * 2f - 1f), 1f);
        if (add.r <= 0f && add.g <= 0f && add.b <= 0f) return;
        src.X = place.SilX + sprite.X;
        src.Y = place.SilY + sprite.Y;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawTexturePro(Texture(id, silhouette: true), src, dst, origin, -rotation, ToColor(new ColorF(add.r, add.g, add.b, tint.a)));
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// True when a w × h picture placed with its origin at (x, y) and turned by <paramref name="rotation"/>
    /// degrees about it cannot touch the area from (left, top) to (right, bottom).
    /// </summary>
    public static bool Outside(float x, float y, float w, float h, Vector2 origin, float rotation, float left, float top, float right, float bottom)
    {
        var b = Bounds(x, y, w, h, origin, rotation);
        return b.X1 <= left || b.Y1 <= top || b.X0 >= right || b.Y0 >= bottom;
    }

    /// <summary>
    /// What a w × h picture placed with its origin at (x, y) and turned by <paramref name="rotation"/> degrees
    /// about it may cover: its rectangle, or when turned the square around the circle through its farthest corner.
    /// </summary>
    public static ViewBounds Bounds(float x, float y, float w, float h, Vector2 origin, float rotation)
    {
        if (rotation == 0f) return new ViewBounds(x - origin.X, y - origin.Y, x - origin.X + w, y - origin.Y + h);
        float dx = MathF.Max(MathF.Abs(origin.X), MathF.Abs(w - origin.X)), dy = MathF.Max(MathF.Abs(origin.Y), MathF.Abs(h - origin.Y));
        float r = MathF.Sqrt(dx * dx + dy * dy);
        return new ViewBounds(x - r, y - r, x + r, y + r);
    }

    /// <summary>One plain DrawTexturePro of a sprite at a window position (the benchmark's bare path).</summary>
    public void DrawBare(Sprite sprite, float x, float y, float sx, float sy)
    {
        var tex = Texture(sprite.Texture.Id);
        var place = mPlaces[sprite.Texture.Id];
        Raylib.DrawTexturePro(tex, new Rectangle(place.X + sprite.X, place.Y + sprite.Y, sprite.SourceWidth, sprite.SourceHeight),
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
        // Measured (see SplitAfterFirstText) as it will be drawn: laid out at the window's scale.
        bool measure = mMeasuring;
        if (measure) mMeasuredText = true;
        float s = measure ? mMeasureScale : mScale;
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
        // The outline of each glyph is one picture (its eight moved copies laid together), drawn first.
        var outlines = drawOutline ? mFonts.OutlineOf(baked, outline) : null;
        // An outline's picture holds its glyph's, so measuring needs the outlines' pass alone.
        for (int pass = drawOutline ? 0 : 1; pass < (measure && drawOutline ? 1 : 2); pass++)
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
                    var dst = pass == 0 ? OutlineRect(font, outlines!, gi, x, y) : GlyphRect(font, gi, x, y);
                    if (measure) mMeasured = mMeasured.Union(new ViewBounds(dst.X / s, dst.Y / s, (dst.X + dst.Width) / s, (dst.Y + dst.Height) / s));
                    else if (pass == 0) Raylib.DrawTexturePro(outlines!.Texture, outlines.Recs[gi], dst, Vector2.Zero, 0f, edge);
                    else Raylib.DrawTexturePro(font.Texture, GlyphSource(font, gi), dst, Vector2.Zero, 0f, fill);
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

    // Where a glyph's outline picture goes (its eight moved copies laid together reach back by the outline's width).
    static Rectangle OutlineRect(Font font, FontCache.Outlines outlines, int gi, float x, float y)
    {
        var g = font.Glyphs[gi];
        var src = outlines.Recs[gi];
        float back = font.GlyphPadding + outlines.Width;
        return new Rectangle(x + g.OffsetX - back, y + g.OffsetY - back, src.Width, src.Height);
    }

    static Rectangle GlyphSource(Font font, int gi)
    {
        var r = font.Recs[gi];
        float pad = font.GlyphPadding;
        return new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
    }

    static Rectangle GlyphRect(Font font, int gi, float x, float y)
    {
        var g = font.Glyphs[gi];
        var r = font.Recs[gi];
        float pad = font.GlyphPadding;
        return new Rectangle(x + g.OffsetX - pad, y + g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad);
    }

    void FreePending(int id)
    {
        if (mPending[id].Data != null) Raylib.UnloadImage(mPending[id]);
        mPending[id] = default;
    }

    public void Dispose()
    {
        // Art still being read on another thread may add a texture meanwhile: it waits for the lock.
        lock (mTextures)
        {
            for (int i = 1; i < mTextures.Count; i++)
            {
                FreePending(i);
                if (mPlaces[i].Paged) continue;
                if (mTextures[i].Id != 0) Raylib.UnloadTexture(mTextures[i]);
                if (mSilhouettes[i].Id != 0) Raylib.UnloadTexture(mSilhouettes[i]);
            }
            foreach (var image in mAwaitingPage.Values) Raylib.UnloadImage(image);
            mAwaitingPage.Clear();
            foreach (var (tex, _) in mPages) Raylib.UnloadTexture(tex);
            mPages.Clear();
            mTextures.Clear();
            mSilhouettes.Clear();
            mPlaces.Clear();
            mPending.Clear();
        }
        if (mCaptureTarget.Id != 0) Raylib.UnloadRenderTexture(mCaptureTarget);
        mFonts?.Dispose();
    }
}
