namespace Grimbo.Engine.Backend;

/// <summary>A rectangle in view pixels, from (X0, Y0) to (X1, Y1); empty when it has no area.</summary>
public readonly record struct ViewBounds(float X0, float Y0, float X1, float Y1)
{
    public static readonly ViewBounds Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public ViewBounds Union(ViewBounds o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public bool Overlaps(ViewBounds o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
}

/// <summary>
/// Which of the drawings after a frame's first text may still go with the pixel art into the view target,
/// which the window scales up before the texts are drawn over it at its own resolution. A sprite after a
/// text keeps its place in the order only if nothing drawn over the scaled view (a text, or a sprite that
/// had to go there) lies under it, since whatever is drawn over the view ends up on top of everything in
/// it. Most do: a report line's band or a button lies beside the texts before it, not over them, and the
/// fewer pixels the window draws at its own resolution, the cheaper the frame.
/// </summary>
public sealed class OverlaySplit
{
    ViewBounds[] mOver = new ViewBounds[64];
    int mOverCount;

    /// <summary>Starts a frame's split: nothing is over the view yet.</summary>
    public void Begin() => mOverCount = 0;

    /// <summary>
    /// The next drawing in order, with the area it covers and whether it draws text: true when it may go
    /// into the view target, false when it must be drawn over the scaled view. A text always goes over it
    /// (at the view's resolution it would not be crisp); any other drawing that covers nothing goes with the
    /// view (it draws nothing either way).
    /// </summary>
    public bool Next(ViewBounds bounds, bool drawsText)
    {
        if (!drawsText && (bounds.IsEmpty || !UnderTheOverlay(bounds))) return true;
        if (bounds.IsEmpty) return false;
        if (mOverCount == mOver.Length) Array.Resize(ref mOver, mOver.Length * 2);
        mOver[mOverCount++] = bounds;
        return false;
    }

    bool UnderTheOverlay(ViewBounds bounds)
    {
        for (int i = 0; i < mOverCount; i++)
            if (mOver[i].Overlaps(bounds)) return true;
        return false;
    }
}
