namespace Grimbo.Art.Audio;

/// <summary>
/// How loud a clip sounds, in dB relative to full scale (a full-scale sine reads about −3.7).
/// A simple take on the broadcast loudness measure: the signal is K-weighted (a high-pass at 38 Hz and
/// a +4 dB shelf above 1.5 kHz, as the ear hears it), cut into blocks of 100 ms every 50 ms (a clip
/// shorter than a block is one block), blocks quieter than −70 dB are dropped, then those more than
/// 10 dB below the mean of the rest; the result is −0.691 + 10 log10 of the mean square of what is left.
/// Short blocks keep it fair to a 50 ms click as well as to a two-minute tune.
/// </summary>
public static class Loudness
{
    public const double BlockSeconds = 0.1;
    public const double Silence = -120;

    /// <summary>Loudness of samples in −1..1.</summary>
    public static double Measure(ReadOnlySpan<float> x, int rate)
    {
        if (x.Length == 0) return Silence;
        var w = KWeight(x, rate);
        int block = Math.Min(x.Length, (int)(BlockSeconds * rate));
        int hop = Math.Max(1, block / 2);
        var ms = new List<double>();
        for (int s = 0; s + block <= w.Length; s += hop)
        {
            double sum = 0;
            for (int i = s; i < s + block; i++) sum += w[i] * w[i];
            ms.Add(sum / block);
        }
        static double Lk(double meanSquare) => meanSquare <= 0 ? Silence : -0.691 + 10 * Math.Log10(meanSquare);
        var kept = ms.Where(m => Lk(m) > -70).ToList();
        if (kept.Count == 0) return Silence;
        double relative = Lk(kept.Average()) - 10;
        var gated = kept.Where(m => Lk(m) > relative).ToList();
        return Lk(gated.Count == 0 ? kept.Average() : gated.Average());
    }

    public static double Measure(ReadOnlySpan<short> x, int rate)
    {
        var f = new float[x.Length];
        for (int i = 0; i < x.Length; i++) f[i] = x[i] / 32768f;
        return Measure(f, rate);
    }

    /// <summary>Mean square of samples in −1..1 over a stretch, as dB (no weighting, no gate).</summary>
    public static double RmsDb(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return Silence;
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return sum <= 0 ? Silence : 10 * Math.Log10(sum / x.Length);
    }

    // The two filters of the weighting, designed for the clip's own rate (bilinear transform).
    private static double[] KWeight(ReadOnlySpan<float> x, int rate)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i];
        Biquad(y, HighShelf(rate, 1681.974450955533, 3.999843853973347, 0.7071752369554196));
        Biquad(y, HighPass(rate, 38.13547087602444, 0.5003270373238773));
        return y;
    }

    private static (double B0, double B1, double B2, double A1, double A2) HighShelf(int rate, double fc, double gainDb, double q)
    {
        double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * fc / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double sq = 2 * Math.Sqrt(a) * alpha;
        double b0 = a * ((a + 1) + (a - 1) * cos + sq), b1 = -2 * a * ((a - 1) + (a + 1) * cos), b2 = a * ((a + 1) + (a - 1) * cos - sq);
        double a0 = (a + 1) - (a - 1) * cos + sq, a1 = 2 * ((a - 1) - (a + 1) * cos), a2 = (a + 1) - (a - 1) * cos - sq;
        return (b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0);
    }

    private static (double B0, double B1, double B2, double A1, double A2) HighPass(int rate, double fc, double q)
    {
        double w = 2 * Math.PI * fc / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        return ((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    private static void Biquad(double[] y, (double B0, double B1, double B2, double A1, double A2) c)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x0 = y[i];
            double o = c.B0 * x0 + c.B1 * x1 + c.B2 * x2 - c.A1 * y1 - c.A2 * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = o;
            y[i] = o;
        }
    }
}
