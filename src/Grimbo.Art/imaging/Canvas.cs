/*
 * Holds a picture as one flat array of packed pixels and offers the drawing steps built on it. Set
 * and Blend are the two pixel writers that most drawing goes through: Set overwrites, colour and
 * alpha alike, while Blend lays a colour over what is there. Both ignore coordinates outside the
 * picture, and Get reads such places as transparent, so callers may draw across the edges without
 * clipping first. Crop, FlipX and Scale return a new canvas and leave this one as it was.
 */
namespace Grimbo.Art.Imaging;

/// <summary>An RGBA picture, 8 bits per channel, straight (not premultiplied) alpha.</summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }   // 0xAABBGGRR (R in the low byte), row-major

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    /// <summary>
    /// Casting to uint turns a negative coordinate into a huge number, so one comparison per axis
    /// rejects both ends: -1 becomes 4294967295, which is never below Width.
    /// </summary>
    public bool Inside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public uint Get(int x, int y) => Inside(x, y) ? Pixels[y * Width + x] : 0u;

    public void Set(int x, int y, uint c)
    {
        if (Inside(x, y)) Pixels[y * Width + x] = c;
    }

    /// <summary>Source-over blend of one pixel.</summary>
    public void Blend(int x, int y, uint c)
    {
        // The bounds test must come before the ref below, since x = Width would otherwise land on
        // the first pixel of the next row.
        if (!Inside(x, y)) return;
        uint sa = c >> 24;
        if (sa == 0) return;
        ref uint d = ref Pixels[y * Width + x];
        // An opaque source replaces the pixel outright, which gives the same result as Rgba.Over
        // without the arithmetic.
        if (sa == 255) { d = c; return; }
        d = Rgba.Over(d, c);
    }

    /// <summary>
    /// Goes through Blend, so a half-transparent colour tints the area and a fully transparent one
    /// changes nothing. Use Clear to overwrite the whole canvas, alpha included.
    /// </summary>
    public void Fill(int x, int y, int w, int h, uint c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Blend(i, j, c);
    }

    public void Clear(uint c) => Array.Fill(Pixels, c);

    /// <summary>Copies a region of another canvas in, blending it over what is here.</summary>
    public void Draw(Canvas src, int dx, int dy, int sx = 0, int sy = 0, int w = -1, int h = -1)
    {
        // A negative size means the full source size, not what is left after sx and sy; the
        // surplus reads as transparent and blends to nothing.
        if (w < 0) w = src.Width;
        if (h < 0) h = src.Height;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                Blend(dx + i, dy + j, src.Get(sx + i, sy + j));
    }

    /// <summary>Copies a region without blending (atlas packing).</summary>
    public void Copy(Canvas src, int dx, int dy, int sx, int sy, int w, int h)
    {
        // Transparent source pixels are written too and erase what was here, as are reads beyond
        // the source's edge.
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                Set(dx + i, dy + j, src.Get(sx + i, sy + j));
    }

    /// <summary>The smallest rectangle holding every visible pixel, or an empty one.</summary>
    public (int X, int Y, int W, int H) OpaqueBounds()
    {
        // The bounds start inside out, so the first visible pixel sets all four. If x1 is still -1
        // at the end, nothing was visible. The ends are inclusive, hence the + 1: columns 3 to 5
        // give a width of 3.
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if ((Pixels[y * Width + x] >> 24) != 0)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        // The constructor refuses a zero size, so an empty region comes back as one transparent
        // pixel.
        var c = new Canvas(Math.Max(1, w), Math.Max(1, h));
        c.Copy(this, 0, 0, x, y, w, h);
        return c;
    }

    public Canvas FlipX()
    {
        var c = new Canvas(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                c.Pixels[y * Width + x] = Pixels[y * Width + Width - 1 - x];
        return c;
    }

    /// <summary>Nearest-neighbour enlargement by a whole factor.</summary>
    public Canvas Scale(int k)
    {
        var c = new Canvas(Width * k, Height * k);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                c.Pixels[y * c.Width + x] = Pixels[(y / k) * Width + x / k];
        return c;
    }

    /// <summary>
    /// Draws <paramref name="src"/> with its pivot (px, py) at (x, y), scaled, rotated clockwise by
    /// <paramref name="rotDeg"/>, optionally mirrored, multiplied by a tint and faded. Nearest-neighbour,
    /// the way the game's player draws pixel art.
    /// </summary>
    public void DrawTransformed(Canvas src, float px, float py, float x, float y, float sx, float sy,
        float rotDeg, bool flipX, uint tint, float alpha)
    {
        if (sx == 0 || sy == 0 || alpha <= 0) return;
        double r = rotDeg * Math.PI / 180.0;
        double cos = Math.Cos(r), sin = Math.Sin(r);
        // Bounds of the transformed sprite.
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var (cx, cy) in new[] { (0.0, 0.0), (src.Width, 0.0), (0.0, src.Height), (src.Width, (double)src.Height) })
        {
            // Forward mapping of a corner: relative to the pivot, then scale and mirror, then
            // rotation, then the move to (x, y). With y pointing down, 90 degrees takes a point on
            // the right to below the pivot, which is clockwise.
            double lx = (cx - px) * sx * (flipX ? -1 : 1), ly = (cy - py) * sy;
            double wx = x + lx * cos - ly * sin, wy = y + lx * sin + ly * cos;
            minX = Math.Min(minX, wx); maxX = Math.Max(maxX, wx);
            minY = Math.Min(minY, wy); maxY = Math.Max(maxY, wy);
        }
        int ix0 = (int)Math.Floor(minX), ix1 = (int)Math.Ceiling(maxX);
        int iy0 = (int)Math.Floor(minY), iy1 = (int)Math.Ceiling(maxY);
        for (int j = iy0; j < iy1; j++)
            for (int i = ix0; i < ix1; i++)
            {
                if (!Inside(i, j)) continue;
                // Walks the target pixels and maps each one back to the source, so enlarging
                // leaves no holes. Sampling at the pixel centre matters when mirrored: with pivot
                // 0 at x = 0, pixel -1 has its centre at -0.5, which maps to 0.5 and so to column
                // 0. Without the half it would pick column 1.
                double wx = i + 0.5 - x, wy = j + 0.5 - y;
                double lx = wx * cos + wy * sin, ly = -wx * sin + wy * cos;
                lx /= sx * (flipX ? -1 : 1);
                ly /= sy;
                int u = (int)Math.Floor(lx + px), v = (int)Math.Floor(ly + py);
                if (!src.Inside(u, v)) continue;
                uint c = Rgba.Multiply(src.Pixels[v * src.Width + u], tint);
                // Fading scales the tinted alpha only, as the colour is not premultiplied. The
                // result is truncated: 255 at alpha 0.5 gives 127.
                uint a = (uint)Math.Clamp((c >> 24) * alpha, 0, 255);
                Blend(i, j, (c & 0xFFFFFF) | (a << 24));
            }
    }
}
