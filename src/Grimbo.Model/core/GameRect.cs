namespace Grimbo.Model.Core;

/// <summary>An integer rectangle in grid cells; attack areas are built from these.</summary>
public class GameRect
{
    public int mLeft;
    public int mTop;
    public int mWidth;
    public int mHeight;

    public GameRect(int l, int t, int w, int h) => setRect(l, t, w, h);

    public void setRect(int l, int t, int w, int h)
    {
        mLeft = l;
        mTop = t;
        mWidth = w;
        mHeight = h;
    }

    public void move(int dx, int dy)
    {
        mLeft += dx;
        mTop += dy;
    }

    public int getLeft() => mLeft;
    public int getTop() => mTop;
    public int getWidth() => mWidth;
    public int getHeight() => mHeight;

    /// <summary>True when the two rectangles overlap; rectangles that only touch at an edge count as a hit.</summary>
    public bool hitCheck(GameRect t) =>
        mLeft <= t.mLeft + t.mWidth && t.mLeft <= mLeft + mWidth &&
        mTop <= t.mTop + t.mHeight && t.mTop <= mTop + mHeight;

    public override string ToString() => $"[{mLeft},{mTop} {mWidth}x{mHeight}]";
}
