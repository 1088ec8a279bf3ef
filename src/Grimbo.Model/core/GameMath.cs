namespace Grimbo.Model.Core;

/// <summary>Arithmetic, direction and random helpers shared by every subsystem.</summary>
public static class GameMath
{
    /// <summary>The four neighbour directions in the order of the last <see cref="initRandomDir"/>; null until then.</summary>
    static (int x, int y)[]? mRandomDirVec2;

    // The four orders a search can visit neighbours in (x right, y down).
    static readonly (int x, int y)[][] DirOrders =
    [
        [(-1, 0), (0, -1), (1, 0), (0, 1)],
        [(1, 0), (0, 1), (-1, 0), (0, -1)],
        [(0, -1), (1, 0), (-1, 0), (0, 1)],
        [(0, 1), (1, 0), (0, -1), (-1, 0)],
    ];

    static RandomSource mRandom = new(1);

    /// <summary>The seeded source every game rule draws from.</summary>
    public static RandomSource Random => mRandom;

    /// <summary>Restarts the game's random sequence from <paramref name="seed"/>.</summary>
    public static void Seed(ulong seed) => mRandom.Reseed(seed);

    /// <summary>Replaces the source (tests, replays).</summary>
    public static void SetRandomSource(RandomSource source) => mRandom = source;

    /// <summary>value × 10^(digit − 1) for digit ≥ 2, else value.</summary>
    public static long pow(long value, int digit)
    {
        for (int i = 1; i < digit; i++) value *= 10;
        return value;
    }

    /// <summary>Decimal digits of a positive value; 1 for 0, 0 for a negative value.</summary>
    public static int Digit(long value)
    {
        if (value < 0) return 0;
        int n = 1;
        while (value >= 10)
        {
            value /= 10;
            n++;
        }
        return n;
    }

    /// <summary>The digit-th decimal digit from the right (1 = units); 0 for digit ≤ 0.</summary>
    public static long digitExtraction(long value, int digit)
    {
        if (digit <= 0) return 0;
        long p = pow(10, digit);          // 10^digit
        long q = pow(1, digit);           // 10^(digit - 1)
        return value % p / q;
    }

    /// <summary>
    /// 0 when i ≤ 0, else trunc(r × 100) mod i for a uniform r in [0, 1]. The grain of 1/100 is part of
    /// every probability in the game: above 100 the result never exceeds 100.
    /// </summary>
    public static int Rand(int i)
    {
        if (i <= 0) return 0;
        float r = mRandom.Value() * 100f;
        return (int)r % i;
    }

    public static int Dist(int x0, int y0, int x1, int y1)
    {
        double dx = x1 - x0, dy = y1 - y0;
        return (int)Math.Sqrt(dx * dx + dy * dy);
    }

    public static float Dist(float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>atan2(y, x), and exactly 0 whenever y is 0 (also for negative x).</summary>
    public static float Dir(float x, float y) => y == 0f ? 0f : MathF.Atan2(y, x);

    public static float ToRadian(float angle) => angle * MathF.PI / 180f;

    public static float ToAngle(float radian)
    {
        float a = radian * 57.29578f;
        if (a < 0f) a += 360f;
        return a;
    }

    /// <summary>Shuffles the neighbour order used to break ties in the AI's map searches.</summary>
    public static void initRandomDir()
    {
        int k = (int)(mRandom.Value() * 100f) % 4;
        mRandomDirVec2 = DirOrders[k];
    }

    /// <summary>Entry i of the current neighbour order; (0, 1) before the first shuffle or for a bad index.</summary>
    public static (int x, int y) RandomDir(int i)
    {
        var t = mRandomDirVec2;
        if (t == null || (uint)i > 3) return (0, 1);
        return t[i];
    }

    /// <summary>
    /// A copy of <paramref name="list"/> ordered by <paramref name="order"/>, largest key first, by a plain
    /// exchange sort that never swaps equal keys: rankings rely on exactly this tie-break.
    /// </summary>
    public static List<T> Sort<T>(IReadOnlyList<T> list, IReadOnlyList<int> order)
    {
        var items = new List<T>(list);
        int n = items.Count;
        var keys = new int[n];
        for (int i = 0; i < n; i++) keys[i] = i < order.Count ? order[i] : 0;
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (keys[i] < keys[j])
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    (items[i], items[j]) = (items[j], items[i]);
                }
            }
        }
        return items;
    }

    public static bool equalEachAarry(int value, int[] list) => Array.IndexOf(list, value) >= 0;
}
