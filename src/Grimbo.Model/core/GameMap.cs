namespace Grimbo.Model.Core;

/// <summary>
/// A fixed-size grid of cells (x, y). Reads outside the grid give the initial value and writes
/// outside are dropped, so neighbour searches never need their own bounds checks.
/// </summary>
public class GameMap<T>
{
    // Column-major like the design (cell (x, y) is column x, row y), flattened for speed: x * height + y.
    protected readonly T[] mMap;
    protected readonly int mWidth;
    protected readonly int mHeight;
    protected readonly T mInitValue;

    public GameMap(T init, int w, int h)
    {
        if (w < 0 || h < 0) throw new ArgumentOutOfRangeException(nameof(w), "grid size must not be negative");
        mWidth = w;
        mHeight = h;
        mInitValue = init;
        mMap = new T[w * h];
        if (!EqualityComparer<T>.Default.Equals(init, default!)) Array.Fill(mMap, init);
    }

    public T InitValue => mInitValue;

    public T getMap(int x, int y)
    {
        if ((uint)x >= (uint)mWidth || (uint)y >= (uint)mHeight) return mInitValue;
        return mMap[x * mHeight + y];
    }

    /// <summary>Value first, then x, y.</summary>
    public void setMap(T value, int x, int y)
    {
        if ((uint)x >= (uint)mWidth || (uint)y >= (uint)mHeight) return;
        mMap[x * mHeight + y] = value;
    }

    public void resetMap(T value) => Array.Fill(mMap, value);

    /// <summary>Copies every cell of <paramref name="map"/> over this grid's own width and height.</summary>
    public void clone(GameMap<T> map)
    {
        if (map.mWidth == mWidth && map.mHeight == mHeight)
        {
            Array.Copy(map.mMap, mMap, mMap.Length);
            return;
        }
        for (int x = 0; x < mWidth; x++)
            for (int y = 0; y < mHeight; y++)
                mMap[x * mHeight + y] = map.getMap(x, y);
    }

    public int getWidth() => mWidth;
    public int getHeight() => mHeight;

    /// <summary>The raw cells, column-major (index x * height + y), for hashing and bulk copies.</summary>
    public ReadOnlySpan<T> Cells => mMap;
}
