using System.Globalization;

namespace Grimbo.Game.App;

/// <summary>
/// A run's frame figures: the work of each counted frame in milliseconds (everything but the wait for the
/// next frame, as the window measures it) and the managed bytes the frames allocated.
/// </summary>
public sealed class FrameFigures
{
    readonly List<double> mMs = new(4096);
    long mAllocBytes;

    public int Count => mMs.Count;

    public void Add(double workMs, long allocatedBytes)
    {
        mMs.Add(workMs);
        mAllocBytes += allocatedBytes;
    }

    /// <summary><c>frame-stats frames=F median_ms=X p99_ms=Y alloc_bytes_per_frame=A</c>.</summary>
    public string Line()
    {
        var sorted = mMs.ToArray();
        Array.Sort(sorted);
        double Pct(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        // Rounded up: frames that allocated anything at all never show 0.
        long alloc = sorted.Length == 0 ? 0 : (mAllocBytes + sorted.Length - 1) / sorted.Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats frames={sorted.Length} median_ms={Pct(0.5):0.00} p99_ms={Pct(0.99):0.00} alloc_bytes_per_frame={alloc}");
    }
}
