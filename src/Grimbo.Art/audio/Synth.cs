using System.Globalization;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Audio;

public enum Wave { Square, Triangle, Saw, Sine, Noise }

/// <summary>A small chip-style synthesiser: pulse, triangle, saw, sine and noise voices with envelopes.</summary>
public static class Synth
{
    public const int Rate = Sound.Rate;

    /// <summary>Frequency of a note name like "c5", "f+4", "b-3" (A4 = 440 Hz), or a plain number in Hz.</summary>
    public static bool TryPitch(string s, out double hz)
    {
        hz = 0;
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out hz)) return hz > 0;
        if (s.Length < 2) return false;
        int semi = char.ToLowerInvariant(s[0]) switch { 'c' => 0, 'd' => 2, 'e' => 4, 'f' => 5, 'g' => 7, 'a' => 9, 'b' => 11, _ => -1 };
        if (semi < 0) return false;
        int i = 1;
        if (s[i] is '+' or '#') { semi++; i++; }
        else if (s[i] == '-') { semi--; i++; }
        if (!int.TryParse(s.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave)) return false;
        hz = Midi(12 * (octave + 1) + semi);
        return true;
    }

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// Adds one tone into a buffer: the pitch slides from <paramref name="f0"/> to <paramref name="f1"/>,
    /// with a short attack, an exponential decay (<paramref name="decay"/> per second, 0 = held) and a release.
    /// </summary>
    public static void Tone(float[] buf, int start, int length, Wave wave, double f0, double f1, double vol,
        double duty = 0.5, double vib = 0, double decay = 0, uint seed = 1, int release = -1)
    {
        double phase = 0;
        uint noise = seed * 2654435761u | 1;
        double held = 0, noisePhase = 1;
        int rel = release >= 0 ? release : Math.Min(length / 4, Rate / 60);
        int attack = Math.Min(Rate / 400, Math.Max(1, length / 8));
        double fall = decay > 0 ? Math.Exp(-decay / Rate) : 1, level = 1;
        double vibStep = 2 * Math.PI * vib / Rate;
        for (int i = 0; i < length; i++, level *= fall)
        {
            int o = start + i;
            if ((uint)o >= (uint)buf.Length) { if (o >= buf.Length) break; continue; }
            double t = (double)i / length;
            double f = f0 + (f1 - f0) * t;
            if (vib > 0) f *= 1 + 0.012 * Math.Sin(vibStep * i);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            double v;
            switch (wave)
            {
                // A pulse narrower than half its period carries a DC offset of 2 duty − 1; it is taken out
                // here, so that a quiet pulse does not push the speaker off centre.
                case Wave.Square: v = (phase < duty ? 1 : -1) - (2 * duty - 1); break;
                case Wave.Triangle: v = phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase; break;
                case Wave.Saw: v = 2 * phase - 1; break;
                case Wave.Sine: v = Math.Sin(2 * Math.PI * phase); break;
                default:
                    noisePhase += f / Rate;
                    if (noisePhase >= 1)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                        held = (noise & 0xFFFF) / 32767.5 - 1;
                    }
                    v = held;
                    break;
            }
            double env = i < attack ? (double)i / attack : 1;
            env *= level;
            if (i > length - rel) env *= (double)(length - i) / rel;
            buf[o] += (float)(v * vol * env);
        }
    }

    /// <summary>Highest sample allowed: −1.2 dBFS, a little under the −1 dBFS ceiling after rounding.</summary>
    public const double Ceiling = 0.87;

    /// <summary>Fade at both ends of every clip, in seconds: no clip starts or stops with a click.</summary>
    public const double FadeSeconds = 0.005;

    /// <summary>
    /// Masters a mix to a loudness (dB, <see cref="Loudness"/>): the DC offset is taken out, the mix is
    /// scaled to the target, peaks above the ceiling are held down by a smooth limiter (and the level
    /// is corrected again, a few times), both ends are faded over 5 ms, and it becomes 16-bit samples.
    /// Mixing by loudness, not by peak, is what keeps a click of the interface below the battle music.
    /// </summary>
    public static short[] Master(float[] buf, double targetDb)
    {
        var x = (float[])buf.Clone();
        if (x.Length == 0) return [];
        double mean = 0;
        foreach (var v in x) mean += v;
        mean /= x.Length;
        for (int i = 0; i < x.Length; i++) x[i] -= (float)mean;
        for (int pass = 0; pass < 6; pass++)
        {
            double now = Loudness.Measure(x, Rate);
            if (now <= Loudness.Silence) break;
            double gain = Math.Pow(10, (targetDb - now) / 20);
            if (pass > 0 && Math.Abs(targetDb - now) < 0.1) break;
            for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
            Limit(x, Ceiling);
        }
        int fade = (int)Math.Ceiling(FadeSeconds * Rate) + 2;
        for (int i = 0; i < fade && i < x.Length; i++)
        {
            float g = (float)i / fade;
            x[i] *= g;
            x[x.Length - 1 - i] *= g;
        }
        var o = new short[x.Length];
        for (int i = 0; i < x.Length; i++) o[i] = (short)Math.Clamp(Math.Round(x[i] * 32767), -32767, 32767);
        return o;
    }

    /// <summary>
    /// Holds every sample at or under <paramref name="ceiling"/> with a gain that never jumps: the gain a
    /// sample needs is spread 1 ms to each side and eases back to 1 over about 40 ms in both directions,
    /// so the limiter sounds like a quick fader, not like clipping.
    /// </summary>
    public static void Limit(float[] x, double ceiling)
    {
        int n = x.Length;
        var need = new double[n];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(x[i]);
            need[i] = a > ceiling ? ceiling / a : 1;
            any |= a > ceiling;
        }
        if (!any) return;
        int hold = Rate / 1000;
        var g = new double[n];
        Array.Fill(g, 1.0);
        // Each loud sample lowers the gain of its neighbours within ±hold samples too.
        for (int i = 0; i < n; i++)
        {
            if (need[i] >= 1) continue;
            for (int j = Math.Max(0, i - hold); j <= Math.Min(n - 1, i + hold); j++) g[j] = Math.Min(g[j], need[i]);
        }
        double ease = 1 - Math.Exp(-1.0 / (0.04 * Rate));
        for (int i = 1; i < n; i++) g[i] = Math.Min(g[i], g[i - 1] + (1 - g[i - 1]) * ease);
        for (int i = n - 2; i >= 0; i--) g[i] = Math.Min(g[i], g[i + 1] + (1 - g[i + 1]) * ease);
        for (int i = 0; i < n; i++) x[i] = (float)(x[i] * g[i]);
    }
}

/// <summary>Reads art/sounds.txt (effects) and art/tunes/*.txt (music) and synthesises every clip.</summary>
public static class SoundBank
{
    public static List<Sound> Build(string sourceDir)
    {
        var sounds = new List<Sound>();
        string seFile = Path.Combine(sourceDir, "sounds.txt");
        sounds.AddRange(Effects("art/sounds.txt", File.ReadAllText(seFile)));
        string tunes = Path.Combine(sourceDir, "tunes");
        var texts = new string[Inventory.Music.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            string f = Path.Combine(tunes, Inventory.Music[i] + ".txt");
            if (!File.Exists(f)) throw new ArtSourceException($"art/tunes/{Inventory.Music[i]}.txt", 1, "this tune has no definition");
            texts[i] = File.ReadAllText(f);
        }
        // Tunes are independent of each other, so they are rendered side by side; the result is the same.
        var music = new Sound[texts.Length];
        try
        {
            Parallel.For(0, texts.Length, i => music[i] = Tune.Render(Inventory.Music[i], $"art/tunes/{Inventory.Music[i]}.txt", texts[i]));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0 && e.InnerExceptions[0] is ArtSourceException source)
        {
            throw source;
        }
        sounds.AddRange(music);
        return sounds;
    }

    public static List<Sound> Effects(string file, string text)
    {
        var result = new List<Sound>();
        string? name = null;
        double target = 0;
        var tones = new List<(double Start, Wave Wave, double F0, double F1, double Len, Dictionary<string, double> K)>();
        void Flush()
        {
            if (name is null) return;
            double end = tones.Count == 0 ? 0.01 : tones.Max(t => t.Start + t.Len);
            var buf = new float[(int)(end * Synth.Rate) + 1];
            uint seed = 1;
            foreach (var t in tones)
                Synth.Tone(buf, (int)(t.Start * Synth.Rate), (int)(t.Len * Synth.Rate), t.Wave, t.F0, t.F1,
                    t.K.GetValueOrDefault("vol", 0.6), t.K.GetValueOrDefault("duty", 0.5), t.K.GetValueOrDefault("vib", 0),
                    t.K.GetValueOrDefault("decay", 0), seed++);
            result.Add(new Sound(name, Synth.Master(buf, target), false, target));
        }
        foreach (var l in SourceText.Lines(file, text))
        {
            var t = l.Tokens;
            if (l.Indent == 0)
            {
                if (t[0] != "se" || t.Length != 3 || !t[2].StartsWith("vol=", StringComparison.Ordinal))
                    throw l.Error("a sound starts with 'se <id> vol=<loudness dB>'");
                Flush();
                name = t[1];
                target = Level(l, t[2][4..]);
                if (Array.IndexOf(Inventory.SoundEffects, name) < 0) throw l.Error($"'{name}' is not a sound effect id");
                if (result.Any(r => r.Name == name)) throw l.Error($"'{name}' is defined twice");
                tones.Clear();
                continue;
            }
            if (name is null) throw l.Error("a tone before the first 'se'");
            if (t.Length < 5) throw l.Error("a tone is '<start> <wave> <from> <to> <length> [key=value...]'");
            if (!Enum.TryParse<Wave>(t[1], true, out var wave)) throw l.Error($"unknown wave '{t[1]}'");
            if (!Synth.TryPitch(t[2], out double f0) || !Synth.TryPitch(t[3], out double f1)) throw l.Error("bad pitch");
            var k = new Dictionary<string, double>();
            foreach (var kv in t.Skip(5))
            {
                var p = kv.Split('=');
                if (p.Length != 2) throw l.Error($"'{kv}' is not key=value");
                k[p[0]] = l.Num(p[1]);
            }
            tones.Add((l.Num(t[0]), wave, f0, f1, l.Num(t[4]), k));
        }
        Flush();
        return result;
    }

    /// <summary>A loudness target in dB: −60 (barely there) to −6 (as loud as a clip can sensibly be).</summary>
    public static double Level(SourceLine l, string v)
    {
        double db = l.Num(v);
        if (db is < -60 or > -6) throw l.Error($"a loudness of {v} dB is outside −60..−6");
        return db;
    }
}

/// <summary>
/// A tune in a small music-macro language: "tempo N", "vol dB" (its loudness), "loop", then voices
/// "voice &lt;wave&gt; [vol=] [duty=] : notes" and "drums [vol=] : k s h". Notes: a..g with +/- and a length
/// (4 = a quarter, 8 an eighth, a dot adds half), r rests, oN sets the octave, &lt; and &gt; step it, lN sets
/// the default length, | marks bars (ignored).
/// </summary>
public static class Tune
{
    private sealed record Note(double Beat, double Beats, int Midi, char Drum);

    public static Sound Render(string id, string file, string text)
    {
        double tempo = 120;
        bool loop = false;
        double? target = null;
        var voices = new List<(Wave Wave, double Vol, double Duty, bool Drums, List<Note> Notes, double Beats, SourceLine Line)>();
        foreach (var l in SourceText.Lines(file, text))
        {
            var t = l.Tokens;
            switch (t[0])
            {
                case "tempo": tempo = l.Num(t[1]); if (tempo is < 30 or > 300) throw l.Error("tempo must be 30..300"); continue;
                case "loop": loop = true; continue;
                case "vol":
                    if (t.Length != 2) throw l.Error("'vol' takes the tune's loudness in dB, e.g. 'vol -16'");
                    target = SoundBank.Level(l, t[1]);
                    continue;
                case "voice" or "drums":
                    {
                        int colon = Array.IndexOf(t, ":");
                        if (colon < 0) throw l.Error("a voice needs ':' before its notes");
                        bool drums = t[0] == "drums";
                        Wave wave = Wave.Noise;
                        int k0 = 1;
                        if (!drums)
                        {
                            if (t.Length < 2 || !Enum.TryParse(t[1], true, out wave)) throw l.Error("voice needs a wave");
                            k0 = 2;
                        }
                        double vol = 0.3, duty = 0.5;
                        foreach (var kv in t[k0..colon])
                        {
                            var p = kv.Split('=');
                            if (p.Length != 2) throw l.Error($"'{kv}' is not key=value");
                            if (p[0] == "vol") vol = l.Num(p[1]); else if (p[0] == "duty") duty = l.Num(p[1]); else throw l.Error($"unknown voice setting '{p[0]}'");
                        }
                        var (notes, total) = Parse(l, string.Join(' ', t[(colon + 1)..]), drums);
                        voices.Add((wave, vol, duty, drums, notes, total, l));
                        continue;
                    }
                default: throw l.Error($"unknown directive '{t[0]}'");
            }
        }
        if (voices.Count == 0) throw new ArtSourceException(file, 1, "a tune needs at least one voice");
        // A voice's length counts its closing rests: the loop is as long as the longest voice.
        double beats = voices.Max(v => v.Beats);
        // In a loop every voice must come round together; a miscounted bar would drift out of step.
        if (loop)
            foreach (var v in voices)
                if (Math.Abs(v.Beats - beats) > 1e-6)
                    throw v.Line.Error($"this voice lasts {v.Beats:0.##} beats, the longest {beats:0.##}: a looping tune's voices must be equally long");
        if (target is null) throw new ArtSourceException(file, 1, "a tune needs its loudness: 'vol <dB>'");
        double spb = 60.0 / tempo;
        int length = (int)Math.Round(beats * spb * Synth.Rate);
        int tail = Synth.Rate / 2;
        var buf = new float[length + tail];
        uint seed = 7;
        foreach (var v in voices)
            foreach (var n in v.Notes)
            {
                int start = (int)Math.Round(n.Beat * spb * Synth.Rate);
                int len = (int)Math.Round(n.Beats * spb * Synth.Rate);
                if (v.Drums)
                {
                    switch (n.Drum)
                    {
                        case 'k':
                            Synth.Tone(buf, start, Synth.Rate / 8, Wave.Sine, 160, 45, v.Vol * 1.3, decay: 14);
                            break;
                        case 's':
                            Synth.Tone(buf, start, Synth.Rate / 8, Wave.Noise, 7000, 5000, v.Vol * 1.1, decay: 22, seed: seed++);
                            Synth.Tone(buf, start, Synth.Rate / 16, Wave.Triangle, 220, 160, v.Vol * 0.8, decay: 30);
                            break;
                        default:
                            Synth.Tone(buf, start, Synth.Rate / 30, Wave.Noise, 14000, 14000, v.Vol * 0.45, decay: 60, seed: seed++);
                            break;
                    }
                    continue;
                }
                // Notes sound for 90 % of their length, so repeated notes stay apart.
                Synth.Tone(buf, start, (int)(len * 0.9), v.Wave, Synth.Midi(n.Midi), Synth.Midi(n.Midi), v.Vol, v.Duty, decay: v.Wave == Wave.Triangle ? 0 : 1.2);
            }
        float[] outBuf;
        if (loop)
        {
            // Ringing tails wrap around to the start, so the replay is seamless.
            outBuf = new float[length];
            Array.Copy(buf, outBuf, length);
            for (int i = 0; i < tail && i < length; i++) outBuf[i] += buf[length + i];
        }
        else
        {
            int end = buf.Length;
            while (end > length && Math.Abs(buf[end - 1]) < 1e-4) end--;
            outBuf = buf[..end];
        }
        return new Sound(id, Synth.Master(outBuf, target.Value), loop, target.Value);
    }

    private static (List<Note>, double) Parse(SourceLine l, string s, bool drums)
    {
        var notes = new List<Note>();
        int octave = 4, i = 0;
        double defLen = 4, beat = 0;
        int ReadInt()
        {
            int st = i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            return st == i ? -1 : int.Parse(s.AsSpan(st, i - st), CultureInfo.InvariantCulture);
        }
        double ReadLength()
        {
            int n = ReadInt();
            double len = 4.0 / (n > 0 ? n : defLen);
            double add = len / 2;
            while (i < s.Length && s[i] == '.') { len += add; add /= 2; i++; }
            return len;
        }
        while (i < s.Length)
        {
            char c = char.ToLowerInvariant(s[i++]);
            switch (c)
            {
                case ' ' or '|': break;
                case 'o': octave = ReadInt(); if (octave is < 0 or > 8) throw l.Error("octave must be 0..8"); break;
                case 'l': { int n = ReadInt(); if (n is not (1 or 2 or 4 or 8 or 16 or 32)) throw l.Error("length must be 1, 2, 4, 8, 16 or 32"); defLen = n; break; }
                case '<': octave--; break;
                case '>': octave++; break;
                case 'r': beat += ReadLength(); break;
                case 'k' or 's' or 'h' when drums:
                    {
                        double len = ReadLength();
                        notes.Add(new Note(beat, len, 0, c));
                        beat += len;
                        break;
                    }
                case >= 'a' and <= 'g' when !drums:
                    {
                        int semi = c switch { 'c' => 0, 'd' => 2, 'e' => 4, 'f' => 5, 'g' => 7, 'a' => 9, _ => 11 };
                        while (i < s.Length && s[i] is '+' or '#' or '-') semi += s[i++] == '-' ? -1 : 1;
                        double len = ReadLength();
                        notes.Add(new Note(beat, len, 12 * (octave + 1) + semi, ' '));
                        beat += len;
                        break;
                    }
                default: throw l.Error($"unexpected '{c}' in the notes");
            }
        }
        return (notes, beat);
    }
}
