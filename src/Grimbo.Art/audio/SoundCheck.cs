namespace Grimbo.Art.Audio;

/// <summary>The figures a mastered clip is judged by (the sounds command prints them, the tests hold them).</summary>
public readonly record struct SoundCheck(double Loudness, double PeakDb, double DcPercent, double SeamDb)
{
    /// <summary>Length of the stretch at each end of a loop that must not fall quiet.</summary>
    public const double SeamSeconds = 0.5;

    public static SoundCheck Of(Sound s)
    {
        var x = s.Samples;
        if (x.Length == 0) return new(Audio.Loudness.Silence, Audio.Loudness.Silence, 0, Audio.Loudness.Silence);
        long sum = 0;
        int peak = 0;
        foreach (var v in x) { sum += v; peak = Math.Max(peak, Math.Abs((int)v)); }
        double loud = Audio.Loudness.Measure(x, Sound.Rate);
        return new(loud, peak == 0 ? Audio.Loudness.Silence : 20 * Math.Log10(peak / 32768.0),
            Math.Abs(sum / (double)x.Length) / 32768.0 * 100, s.Loop ? QuietestAtSeam(x) : Audio.Loudness.Silence);
    }

    /// <summary>
    /// The level (dB, unweighted mean square) of the quietest 100 ms within half a second on either
    /// side of the loop point: a tune that ends in near-silence plays a gap at every loop.
    /// </summary>
    public static double QuietestAtSeam(short[] x)
    {
        int win = Sound.Rate / 10, span = (int)(SeamSeconds * Sound.Rate);
        double quietest = double.MaxValue;
        foreach (int from in new[] { 0, Math.Max(0, x.Length - span) })
            for (int s = from; s + win <= Math.Min(x.Length, from + span); s += win / 2)
            {
                var f = new float[win];
                for (int i = 0; i < win; i++) f[i] = x[s + i] / 32768f;
                quietest = Math.Min(quietest, Audio.Loudness.RmsDb(f));
            }
        return quietest == double.MaxValue ? Audio.Loudness.Silence : quietest;
    }
}
