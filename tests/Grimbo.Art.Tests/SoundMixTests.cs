using Grimbo.Art.Audio;

namespace Grimbo.Art.Tests;

/// <summary>Every generated clip is mastered the same way: by loudness, centred, faded, and loops without a gap.</summary>
[Collection("art")]
public sealed class SoundMixTests(ArtFixture art)
{
    public static TheoryData<string> Ids => [.. Inventory.SoundEffects, .. Inventory.Music];

    [Theory]
    [MemberData(nameof(Ids))]
    public void Clip_is_centred_under_the_ceiling_faded_and_at_its_loudness(string id)
    {
        var s = art.Output.Sounds.Single(x => x.Name == id);
        var m = SoundCheck.Of(s);
        Assert.True(m.DcPercent < 1, $"{id}: DC offset {m.DcPercent:0.00} % of full scale");
        Assert.True(m.PeakDb <= -1, $"{id}: a sample reaches {m.PeakDb:0.00} dBFS");
        Assert.InRange(m.Loudness, s.Target - 2, s.Target + 2);

        // Within 5 ms of either end no sample is above a straight fade from silence.
        int n = (int)(0.005 * Sound.Rate);
        for (int i = 0; i < n; i++)
        {
            double bound = 32767.0 * i / n + 64;
            Assert.True(Math.Abs((int)s.Samples[i]) <= bound, $"{id}: sample {i} ({s.Samples[i]}) is not faded in");
            Assert.True(Math.Abs((int)s.Samples[^(i + 1)]) <= bound, $"{id}: sample {i} from the end ({s.Samples[^(i + 1)]}) is not faded out");
        }
    }

    [Fact]
    public void Looping_tunes_do_not_fall_quiet_at_the_seam()
    {
        foreach (var s in art.Output.Sounds.Where(s => s.Loop))
        {
            var m = SoundCheck.Of(s);
            Assert.True(m.SeamDb > m.Loudness - 20, $"{s.Name}: the seam falls to {m.SeamDb:0.0} dB against a loudness of {m.Loudness:0.0}");
        }
        Assert.Contains(art.Output.Sounds, s => s.Loop);
    }

    [Fact]
    public void Interface_sounds_stay_under_the_battle_music()
    {
        double battle = SoundCheck.Of(art.Output.Sounds.Single(s => s.Name == "BGM_BATTLE")).Loudness;
        foreach (var id in new[] { "SE_SELECT", "SE_CANSEL", "SE_DECIDE", "SE_INFO" })
            Assert.True(SoundCheck.Of(art.Output.Sounds.Single(s => s.Name == id)).Loudness < battle, id + " is louder than the battle music");
    }

    [Fact]
    public void Loudness_reads_level_and_ignores_silence_around_a_sound()
    {
        // A 1 kHz sine at full scale reads close to −3 dB (the weighting lifts 1 kHz by a fraction of a dB);
        // the same tone with a second of silence after it reads the same: silent blocks are gated out.
        var tone = new float[Sound.Rate];
        for (int i = 0; i < tone.Length; i++) tone[i] = (float)Math.Sin(2 * Math.PI * 1000 * i / Sound.Rate);
        double full = Loudness.Measure(tone, Sound.Rate);
        Assert.InRange(full, -4, -2.5);
        var padded = new float[tone.Length * 2];
        tone.CopyTo(padded, 0);
        Assert.InRange(Loudness.Measure(padded, Sound.Rate), full - 0.3, full + 0.3);
        // Half the amplitude is 6 dB quieter; a 40 Hz hum of the same level reads quieter than the tone.
        for (int i = 0; i < tone.Length; i++) tone[i] *= 0.5f;
        Assert.InRange(Loudness.Measure(tone, Sound.Rate), full - 6.3, full - 5.7);
        var hum = new float[Sound.Rate];
        for (int i = 0; i < hum.Length; i++) hum[i] = (float)Math.Sin(2 * Math.PI * 40 * i / Sound.Rate);
        Assert.True(Loudness.Measure(hum, Sound.Rate) < full - 1);
    }

    [Fact]
    public void Mastering_a_loud_pulse_limits_it_and_takes_out_its_offset()
    {
        // A narrow pulse pushed to a loud target: without the limiter it would clip, without the
        // DC correction it would sit off centre.
        var buf = new float[Sound.Rate / 2];
        Synth.Tone(buf, 0, buf.Length, Wave.Square, 220, 220, 0.9, duty: 0.125);
        var s = new Sound("T", Synth.Master(buf, -8), false, -8);
        var m = SoundCheck.Of(s);
        Assert.True(m.PeakDb <= -1, $"peak {m.PeakDb:0.00}");
        Assert.True(m.DcPercent < 1, $"dc {m.DcPercent:0.00}");
        Assert.InRange(m.Loudness, -10, -6);
    }

    [Theory]
    [InlineData("se SE_SELECT\n  0 square e6 b6 0.05\n", "vol=<loudness dB>")]
    [InlineData("se SE_SELECT vol=-2\n  0 square e6 b6 0.05\n", "outside")]
    public void A_sound_names_a_sensible_loudness(string text, string reason)
    {
        var e = Assert.Throws<ArtSourceException>(() => SoundBank.Effects("art/sounds.txt", text));
        Assert.StartsWith("art/sounds.txt(1): error:", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
