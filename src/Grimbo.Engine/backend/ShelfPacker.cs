namespace Grimbo.Engine.Backend;

/// <summary>
/// Places rectangles on a fixed-size page in rows ("shelves"), left to right, a new row under the
/// tallest of the row before when one does not fit. Images come in load order and stay for good, so
/// nothing is ever taken back.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    int mX, mY, mRowHeight;

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The rows used so far, the current one included.</summary>
    public int UsedHeight => mY + mRowHeight;

    /// <summary>The top-left corner of a free w × h place, or false when the page has no room for it.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        int px = mX, py = mY, row = mRowHeight;
        if (px + w > Width)
        {
            // The row is full: the next one starts under its tallest image.
            py += row;
            px = 0;
            row = 0;
        }
        if (py + h > Height) return false;
        (mX, mY, mRowHeight) = (px, py, row);
        x = mX;
        y = mY;
        mX += w;
        mRowHeight = Math.Max(mRowHeight, h);
        return true;
    }
}
