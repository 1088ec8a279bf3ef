/*
 * Turns the shape lines of a figure into canvas pixels. Shape.Draw reads Args according to Op:
 * filled shapes go through Cover, which tests pixel centres, while lines and single pixels are
 * placed directly, and both ways end in Put. Place carries the turn and shift of a pose; Bounds
 * gives the unmoved box from which joints and group boxes are worked out. Shapes paint over each
 * other in call order, and Outline.Apply reads the finished alpha, so it has to run after the last
 * shape.
 */
using Grimbo.Art.Imaging;

namespace Grimbo.Art.Sprites;

public enum ShapeOp { Rect, Ellipse, Ring, Poly, Line, Pixels }

/// <summary>Where a shape is drawn: turned <see cref="Rot"/> degrees clockwise about (Jx, Jy), then shifted by (Dx, Dy).</summary>
public readonly struct Place
{
    public readonly float Dx, Dy, Rot, Jx, Jy;
    private readonly float _cos, _sin;

    /// <summary>
    /// Y grows downwards, so a positive turn is clockwise on screen: at 90 degrees a point 1 right
    /// of the joint maps to 1 below it. Without a turn the cosine and sine are exactly 1 and 0.
    /// </summary>
    public Place(float dx, float dy, float rot, float jx, float jy)
    {
        Dx = dx; Dy = dy; Rot = rot; Jx = jx; Jy = jy;
        double r = rot * Math.PI / 180;
        _cos = rot == 0 ? 1 : (float)Math.Cos(r);
        _sin = rot == 0 ? 0 : (float)Math.Sin(r);
    }

    /// <summary>A point of the shape's own space on the canvas.</summary>
    public (float X, float Y) Map(float x, float y)
    {
        float lx = x - Jx, ly = y - Jy;
        return (lx * _cos - ly * _sin + Jx + Dx, lx * _sin + ly * _cos + Jy + Dy);
    }

    /// <summary>A canvas point back in the shape's own space.</summary>
    public (float X, float Y) Unmap(float x, float y)
    {
        // Undoes Map in reverse order: the shift comes off first, then the opposite turn is made
        // about the joint.
        float lx = x - Dx - Jx, ly = y - Dy - Jy;
        return (lx * _cos + ly * _sin + Jx, -lx * _sin + ly * _cos + Jy);
    }
}

/// <summary>One drawing instruction of a shape program.</summary>
public sealed class Shape
{
    public ShapeOp Op;
    public Paint Colour;
    /// <summary>
    /// Rect takes x, y, width, height; ellipse and ring take centre and radii; the others take x,y
    /// pairs. Draw and Bounds index without checking, so the counts enforced by
    /// ShapeProgram.ParseShape must hold.
    /// </summary>
    public float[] Args = [];
    public string? Group;
    /// <summary>
    /// Makes Cover use Colour.Fixed, which for a bare ramp word is the base tone. Lines and pixels
    /// do so regardless.
    /// </summary>
    public bool Flat;
    public string[] Views = [];      // empty = all views
    public string[] NotViews = [];

    /// <summary>
    /// An exclusion wins over an inclusion.
    /// </summary>
    public bool InView(string view) =>
        (Views.Length == 0 || Array.IndexOf(Views, view) >= 0) && Array.IndexOf(NotViews, view) < 0;

    /// <summary>Draws the shape at an offset, shaded by its ramp with the light from the upper left.</summary>
    public void Draw(Canvas c, float ox, float oy) => Draw(c, new Place(ox, oy, 0, 0, 0));

    /// <summary>
    /// Draws the shape moved by <paramref name="at"/>: turned about the joint and shifted. The shading
    /// follows the shape (a turned arm keeps its light side), the pixels stay crisp.
    /// </summary>
    public void Draw(Canvas c, Place at)
    {
        switch (Op)
        {
            case ShapeOp.Rect:
                {
                    float x = Args[0], y = Args[1], w = Args[2], h = Args[3];
                    // The far edges are exclusive: x=2, w=4 accepts the centres 2.5 to 5.5, which
                    // is four columns.
                    Cover(c, at, x, y, x + w, y + h, (px, py) => px >= x && px < x + w && py >= y && py < y + h);
                    break;
                }
            case ShapeOp.Ellipse:
            case ShapeOp.Ring:
                {
                    float cx = Args[0], cy = Args[1], rx = Args[2], ry = Args[3];
                    bool ring = Op == ShapeOp.Ring;
                    Cover(c, at, cx - rx, cy - ry, cx + rx, cy + ry, (px, py) =>
                    {
                        float dx = (px - cx) / rx, dy = (py - cy) / ry;
                        if (dx * dx + dy * dy > 1) return false;
                        if (!ring) return true;
                        // The hole is an ellipse with radii one smaller, leaving a band about one
                        // pixel wide. The floor of 0.01 keeps the divisor positive for radii of 1
                        // or less.
                        float ix = (px - cx) / Math.Max(0.01f, rx - 1), iy = (py - cy) / Math.Max(0.01f, ry - 1);
                        return ix * ix + iy * iy > 1;
                    });
                    break;
                }
            case ShapeOp.Poly:
                {
                    int n = Args.Length / 2;
                    var xs = new float[n];
                    var ys = new float[n];
                    for (int i = 0; i < n; i++) { xs[i] = Args[2 * i]; ys[i] = Args[2 * i + 1]; }
                    Cover(c, at, xs.Min(), ys.Min(), xs.Max(), ys.Max(), (px, py) => InsidePoly(xs, ys, px, py));
                    break;
                }
            case ShapeOp.Line:
                {
                    // Consecutive points are joined, so three points give two segments; the path
                    // is not closed.
                    for (int i = 0; i + 3 < Args.Length; i += 2)
                    {
                        var (x0, y0) = at.Map(Args[i], Args[i + 1]);
                        var (x1, y1) = at.Map(Args[i + 2], Args[i + 3]);
                        Line(c, (int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Floor(x1), (int)MathF.Floor(y1));
                    }
                    break;
                }
            case ShapeOp.Pixels:
                for (int i = 0; i + 1 < Args.Length; i += 2)
                {
                    // A pixel turns about its centre.
                    var (x, y) = at.Rot == 0 ? (Args[i] + at.Dx, Args[i + 1] + at.Dy) : at.Map(Args[i] + 0.5f, Args[i + 1] + 0.5f);
                    // Goes back from the turned centre to the pixel's corner. Rounding before the
                    // floor keeps a result such as 6.9999 from landing one pixel short.
                    if (at.Rot != 0) { x -= 0.5f; y -= 0.5f; x = MathF.Round(x); y = MathF.Round(y); }
                    Put(c, (int)MathF.Floor(x), (int)MathF.Floor(y), Colour.Fixed);
                }
                break;
        }
    }

    /// <summary>The box the shape covers before it is moved.</summary>
    public (float X0, float Y0, float X1, float Y1) Bounds()
    {
        // The pose must stay out of this box: ShapeProgram.GroupBox maps the corners itself, and
        // JointOf needs the resting position.
        switch (Op)
        {
            case ShapeOp.Rect: return (Args[0], Args[1], Args[0] + Args[2], Args[1] + Args[3]);
            case ShapeOp.Ellipse or ShapeOp.Ring: return (Args[0] - Args[2], Args[1] - Args[3], Args[0] + Args[2], Args[1] + Args[3]);
            default:
                {
                    float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                    for (int i = 0; i + 1 < Args.Length; i += 2)
                    {
                        x0 = Math.Min(x0, Args[i]); y0 = Math.Min(y0, Args[i + 1]);
                        // A pixel reaches one past its coordinates: 3,4 alone gives the box 3,4 to
                        // 4,5.
                        x1 = Math.Max(x1, Args[i] + (Op == ShapeOp.Pixels ? 1 : 0)); y1 = Math.Max(y1, Args[i + 1] + (Op == ShapeOp.Pixels ? 1 : 0));
                    }
                    return (x0, y0, x1, y1);
                }
        }
    }

    /// <summary>
    /// Walking canvas pixels backwards into the shape leaves no holes when it is turned. The inside
    /// test and the shading both get unmoved coordinates.
    /// </summary>
    private void Cover(Canvas c, Place at, float x0, float y0, float x1, float y1, Func<float, float, bool> inside)
    {
        // The moved box on the canvas; each canvas pixel is looked up in the shape's own space.
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var (cx, cy) in new[] { (x0, y0), (x1, y0), (x0, y1), (x1, y1) })
        {
            var (mx, my) = at.Map(cx, cy);
            bx0 = Math.Min(bx0, mx); by0 = Math.Min(by0, my); bx1 = Math.Max(bx1, mx); by1 = Math.Max(by1, my);
        }
        int ix0 = (int)MathF.Floor(bx0), iy0 = (int)MathF.Floor(by0), ix1 = (int)MathF.Ceiling(bx1), iy1 = (int)MathF.Ceiling(by1);
        // At least 1, so a box without width or height does not divide by zero below.
        float w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                var (px, py) = at.Unmap(x + 0.5f, y + 0.5f);
                if (!inside(px, py)) continue;
                uint col = Colour.Fixed;
                if (Colour.Ramp is { } ramp && !Flat)
                {
                    // Normalised place inside the shape's box, -1..1; the light comes from the upper left.
                    float u = (px - x0) / w * 2 - 1, v = (py - y0) / h * 2 - 1;
                    // Height counts more than twice as much as sideways position. The upper left
                    // corner gives -1.45 (light), the centre 0 (base), the lower right 1.45
                    // (dark).
                    float k = u * 0.45f + v;
                    col = k < -0.62f ? ramp[2] : k > 0.55f ? ramp[0] : ramp[1];
                }
                Put(c, x, y, col);
            }
    }

    private void Put(Canvas c, int x, int y, uint col)
    {
        // Erasing overwrites alpha too, so Outline.Apply later treats the hole as empty.
        if (Colour.Erase) c.Set(x, y, 0);
        else c.Blend(x, y, col);
    }

    private void Line(Canvas c, int x0, int y0, int x1, int y1)
    {
        // Bresenham's line with both ends included: 0,0 to 3,1 puts 0,0 1,0 2,1 and 3,1. Equal
        // ends put one pixel.
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Put(c, x0, y0, Colour.Fixed);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    private static bool InsidePoly(float[] xs, float[] ys, float px, float py)
    {
        // Even-odd rule: each edge crossed to the right of the point flips the result, so the
        // winding direction does not matter. The first condition also skips horizontal edges,
        // which would divide by zero.
        bool inside = false;
        for (int i = 0, j = xs.Length - 1; i < xs.Length; j = i++)
            if ((ys[i] > py) != (ys[j] > py) && px < (xs[j] - xs[i]) * (py - ys[i]) / (ys[j] - ys[i]) + xs[i])
                inside = !inside;
        return inside;
    }
}

/// <summary>Outline rule shared by every figure: one dark pixel around the silhouette.</summary>
public static class Outline
{
    public static void Apply(Canvas c, uint outline)
    {
        // Neighbours are read from a copy; otherwise fresh outline pixels would count as figure
        // and the line would spread.
        var src = (uint[])c.Pixels.Clone();
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                if ((src[y * c.Width + x] >> 24) != 0) continue;
                bool edge = false;
                for (int k = 0; k < 4 && !edge; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    // The unsigned casts turn negative coordinates into huge ones, so one
                    // comparison covers both sides. A neighbour with alpha 96 or less draws no
                    // outline.
                    if ((uint)nx < (uint)c.Width && (uint)ny < (uint)c.Height && (src[ny * c.Width + nx] >> 24) > 96) edge = true;
                }
                if (edge) c.Pixels[y * c.Width + x] = outline;
            }
    }

    /// <summary>Every visible pixel replaced by one colour (hit flashes, summon silhouettes).</summary>
    public static Canvas Silhouette(Canvas c, uint colour)
    {
        var s = new Canvas(c.Width, c.Height);
        // The two alphas multiply, so soft edges stay soft: 200 with a colour alpha of 128 gives
        // 100.
        for (int i = 0; i < c.Pixels.Length; i++)
            if ((c.Pixels[i] >> 24) != 0) s.Pixels[i] = Rgba.WithAlpha(colour, (int)(c.Pixels[i] >> 24) * Rgba.A(colour) / 255);
        return s;
    }
}
