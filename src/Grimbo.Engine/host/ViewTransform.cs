using System.Numerics;

namespace Grimbo.Engine.Host;

/// <summary>
/// How the fixed-size view sits in the window: scaled by <see cref="Scale"/> (same on both axes, so the
/// aspect is kept) and offset by the black bars.
/// </summary>
public readonly record struct ViewTransform(float Scale, float OffsetX, float OffsetY, int ViewWidth, int ViewHeight)
{
    /// <summary>
    /// Fits a view into a window of the given pixel size, centred, with bars on the long sides. The scale is a
    /// whole factor whenever the window holds the view at least once, so every view pixel covers the same
    /// number of window pixels and the pixel art stays crisp; only a window smaller than the view scales it
    /// down by a fraction.
    /// </summary>
    public static ViewTransform Fit(int viewWidth, int viewHeight, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ViewTransform(1f, 0f, 0f, viewWidth, viewHeight);
        float scale = MathF.Min(windowWidth / (float)viewWidth, windowHeight / (float)viewHeight);
        if (scale >= 1f) scale = MathF.Floor(scale);
        float w = viewWidth * scale, h = viewHeight * scale;
        // Whole pixels for the offsets keep nearest-neighbour texels from shimmering.
        return new ViewTransform(scale, MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), viewWidth, viewHeight);
    }

    /// <summary>View units to window pixels.</summary>
    public Vector2 ToWindow(Vector2 view) => new(OffsetX + view.X * Scale, OffsetY + view.Y * Scale);

    /// <summary>Window pixels to view units.</summary>
    public Vector2 ToView(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>The view's area in the window, in pixels: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) WindowRect => (OffsetX, OffsetY, ViewWidth * Scale, ViewHeight * Scale);

    /// <summary>Whether the view covers the whole window (no bars are left).</summary>
    public bool FillsWindow(int windowWidth, int windowHeight) =>
        OffsetX <= 0f && OffsetY <= 0f && OffsetX + ViewWidth * Scale >= windowWidth && OffsetY + ViewHeight * Scale >= windowHeight;

    public bool Contains(Vector2 view) => view.X >= 0 && view.Y >= 0 && view.X < ViewWidth && view.Y < ViewHeight;
}
