namespace Grimbo.Art.Audio;

/// <summary>
/// One generated clip: mono 16-bit samples at <see cref="Rate"/>, mastered to the loudness
/// <paramref name="Target"/> (dB, as <see cref="Loudness"/> measures it) that its source names with vol=.
/// </summary>
public sealed record Sound(string Name, short[] Samples, bool Loop, double Target)
{
    public const int Rate = 22050;
}

/// <summary>A WAV writer: RIFF, PCM, 16-bit, mono.</summary>
public static class Wav
{
    public static byte[] Encode(short[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}

