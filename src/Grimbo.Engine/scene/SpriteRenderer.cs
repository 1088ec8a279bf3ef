using System.Numerics;

namespace Grimbo.Engine.Scene;

/// <summary>The unscaled margins of a nine-slice sprite, in texture pixels.</summary>
public readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public static SliceBorder All(int n) => new(n, n, n, n);
}

/// <summary>
/// Draws one sprite at its object's pivot with a tint (colour and opacity). A material may add a
/// colour on top (the highlight of a pressed or flashing sprite). With <see cref="Slice"/> set the
/// sprite is drawn as nine slices stretched to <see cref="Size"/>: the corners keep their pixels, the
/// edges stretch along one axis and the middle along both, so one small frame makes panels of any size.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    public bool FlipX { get; set; }
    public Material? Material { get; set; }

    /// <summary>Draw nine-sliced with these margins; none draws the sprite as it is.</summary>
    public SliceBorder? Slice { get; set; }

    /// <summary>The drawn size of a nine-sliced sprite in world units (before the object's scale).</summary>
    public Vector2 Size { get; set; }

    // The nine pieces of the sliced sprite, made once per sprite and border.
    Sprite?[]? mPieces;
    Sprite? mPiecesOf;
    SliceBorder mPiecesBorder;

    public override void Draw(IDrawContext context)
    {
        var sprite = Sprite;
        if (sprite == null || Color.a <= 0f) return;
        Object.GetWorldTransform(out var pos, out var scale, out var rot);
        if (Slice is { } border && CanSlice(sprite, border))
        {
            DrawSliced(context, sprite, border, pos, scale);
            return;
        }
        if (FlipX) scale.X = -scale.X;
        var m = Material;
        if (m != null && m.Blend != ColorBlend.None)
            context.DrawSprite(sprite, new(pos.X, pos.Y), scale, rot, Color, m.Blend, m.Color);
        else
            context.DrawSprite(sprite, new(pos.X, pos.Y), scale, rot, Color, ColorBlend.None, default);
    }

    static bool CanSlice(Sprite s, SliceBorder b) =>
        b.Left >= 0 && b.Top >= 0 && b.Right >= 0 && b.Bottom >= 0 && b.Left + b.Right < s.Width && b.Top + b.Bottom < s.Height;

    void DrawSliced(IDrawContext context, Sprite sprite, SliceBorder b, Vector3 pos, Vector2 scale)
    {
        if (mPieces == null || mPiecesOf != sprite || mPiecesBorder != b) MakePieces(sprite, b);
        float w = MathF.Abs(Size.X * scale.X), h = MathF.Abs(Size.Y * scale.Y);
        if (w <= 0f || h <= 0f) return;
        // The pivot keeps its place in proportion (a top-left pivot is the panel's top-left corner).
        float left = pos.X - sprite.PivotX / sprite.Width * w;
        float top = pos.Y + sprite.PivotY / sprite.Height * h;
        // A panel smaller than its two margins shrinks the margins alike and has no middle.
        float kx = b.Left + b.Right > w ? w / (b.Left + b.Right) : 1f;
        float ky = b.Top + b.Bottom > h ? h / (b.Top + b.Bottom) : 1f;
        float cw0 = b.Left * kx, cw2 = b.Right * kx, cw1 = w - cw0 - cw2;
        float rh0 = b.Top * ky, rh2 = b.Bottom * ky, rh1 = h - rh0 - rh2;
        var m = Material;
        var blend = m != null ? m.Blend : ColorBlend.None;
        var blendColor = m != null ? m.Color : default;
        for (int row = 0; row < 3; row++)
        {
            float rh = row == 0 ? rh0 : row == 1 ? rh1 : rh2;
            if (rh <= 0f) continue;
            float y = top - (row == 0 ? 0f : row == 1 ? rh0 : rh0 + rh1);
            for (int col = 0; col < 3; col++)
            {
                float cw = col == 0 ? cw0 : col == 1 ? cw1 : cw2;
                var piece = mPieces![row * 3 + col];
                if (cw <= 0f || piece == null) continue;
                float x = left + (col == 0 ? 0f : col == 1 ? cw0 : cw0 + cw1);
                context.DrawSprite(piece, new Vector2(x, y), new Vector2(cw / piece.Width, rh / piece.Height), 0f, Color, blend, blendColor);
            }
        }
    }

    void MakePieces(Sprite s, SliceBorder b)
    {
        mPieces = new Sprite?[9];
        mPiecesOf = s;
        mPiecesBorder = b;
        int[] xs = [0, b.Left, s.Width - b.Right, s.Width];
        int[] ys = [0, b.Top, s.Height - b.Bottom, s.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                int pw = xs[col + 1] - xs[col], ph = ys[row + 1] - ys[row];
                if (pw <= 0 || ph <= 0) continue;
                mPieces[row * 3 + col] = new Sprite(s.Name + "#" + (row * 3 + col), s.Texture, s.X + xs[col], s.Y + ys[row], pw, ph, 0f, 0f);
            }
    }
}

/// <summary>A drawing material: how its colour combines with the sprite.</summary>
public sealed class Material
{
    public string Name { get; }
    public ColorBlend Blend { get; }
    public ColorF Color { get; set; }

    public Material(string name, ColorBlend blend, ColorF color)
    {
        Name = name; Blend = blend; Color = color;
    }

    public Material Clone() => new(Name, Blend, Color);
}
