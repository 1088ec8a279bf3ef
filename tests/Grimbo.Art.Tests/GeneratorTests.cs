/*
 * Tests the art pipeline piece by piece: the generator's written files, the PNG codec, atlas
 * packing, shape and motion sources, tunes, WAV encoding and badge letters. Only the first test
 * runs the generator on the real art sources; the others feed short texts or small canvases to one
 * stage, so a failure points at that stage. Broken sources must raise ArtSourceException with a
 * message that starts with the path and the line, counted from 1. The tests share no state and can
 * run in any order.
 */
using Grimbo.Art;
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Tests;

public sealed class GeneratorTests
{
    [Fact]
    public void Output_is_the_same_bytes_every_time()
    {
        string src = ArtGenerator.FindSourceDir();
        string a = Path.Combine(Path.GetTempPath(), "grimbo-art-a-" + Guid.NewGuid().ToString("N"));
        string b = Path.Combine(Path.GetTempPath(), "grimbo-art-b-" + Guid.NewGuid().ToString("N"));
        try
        {
            ArtGenerator.Run(src, a);
            ArtGenerator.Run(src, b);
            // Relative, sorted paths make the two folders comparable: their roots differ, and the
            // order in which the file system lists files is not guaranteed.
            var fa = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order().ToList();
            var fb = Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order().ToList();
            Assert.Equal(fa, fb);
            // The name lists are equal by now, so walking the first one covers both folders.
            foreach (var f in fa) Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f + " differs");
            // Two empty runs would also be equal; a file known by name shows that something was
            // written.
            Assert.Contains(Path.Combine("Anim", "Monster_Grimbo.anim.json"), fa);
        }
        finally
        {
            // A run that failed early may not have made its folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(a)) Directory.Delete(a, true);
            if (Directory.Exists(b)) Directory.Delete(b, true);
        }
    }

    [Fact]
    public void Png_round_trips_and_has_valid_chunks()
    {
        var c = new Canvas(5, 3);
        c.Set(0, 0, Rgba.Make(255, 0, 0));
        c.Set(4, 2, Rgba.Make(1, 2, 3, 4));
        var bytes = Png.Encode(c);
        // A PNG chunk's CRC covers its type and data. IEND has no data, so its CRC is the same in
        // every PNG file and can be checked as a constant.
        Assert.Equal(0xAE426082u, Png.Crc("IEND"u8));
        var back = Png.Decode(bytes);
        Assert.Equal(c.Pixels, back.Pixels);
        // Byte 20 is the top byte of the height: 8 bytes of signature, 4 of chunk length, 4 of
        // chunk type and 4 of width come before it.
        bytes[20] ^= 1;   // a flipped bit in the header fails its CRC
        Assert.Throws<InvalidDataException>(() => Png.Decode(bytes));
    }

    [Fact]
    public void Atlas_trims_shares_identical_pictures_and_keeps_pivots()
    {
        var img = new Canvas(10, 10);
        img.Fill(3, 4, 2, 2, Rgba.White);
        var atlas = new AtlasBuilder("t");
        atlas.Add("a", img, 5, 9);
        atlas.Add("b", img, 5, 9);
        atlas.Pack();
        var a = atlas.Get("a");
        // Identical pictures with the same pivot give one shared entry, not two equal ones.
        Assert.Same(a, atlas.Get("b"));
        // Trimming moves the pivot with the picture: the filled square starts at (3, 4), so the
        // pivot (5, 9) becomes (5 - 3, 9 - 4) = (2, 5).
        Assert.Equal((2, 2, 2, 5), (a.Image.Width, a.Image.Height, a.Px, a.Py));
        Assert.Equal(Rgba.White, atlas.Sheet!.Get(a.X, a.Y));
    }

    [Theory]
    [InlineData("size 32\n", 1, "takes 2 value")]
    [InlineData("views front\n* ellipse nosuchcolour 1 2 3 4\n", 2, "unknown colour")]
    [InlineData("views front\n* ellipse red 1 2 3\n", 2, "wrong number")]
    [InlineData("views front\nq rect red 1 2 3 4\n", 2, "unknown view 'q'")]
    [InlineData("views front\n* blob red 1 2\n", 2, "unknown shape")]
    public void Broken_shape_sources_name_file_and_line(string text, int line, string reason)
    {
        var palette = Palette.Parse("p.txt", "outline #000000\nred #ff0000\n");
        var e = Assert.Throws<ArtSourceException>(() => ShapeProgram.Parse("art/units/X.shape", text, palette));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"art/units/X.shape({line}): error:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Left_facing_animations_mirror_the_side_view_and_walks_loop()
    {
        var palette = Palette.Parse("p.txt", "outline #000000\nred #ff0000\n");
        // The motion has two frames of 5: the first takes pose "up", which shifts group a by (0,
        // -2), and the second has no pose. Both directions use this one motion, so they can differ
        // only by their facing.
        var motions = MotionLibrary.Parse("m.txt", "pose up a=0,-2\nmotion step\n  5 pose=up\n  5\nrig r\n  anim move_l motion=step dir=l\n  anim move_r motion=step dir=r\n");
        var p = ShapeProgram.Parse("X.shape", "rig r\n* rect red 10 10 4 4\n* rect red 10 30 2 4 @a\n", palette);
        p.Name = "X";
        var atlases = new Dictionary<string, AtlasBuilder>();
        AtlasBuilder For(string n) => atlases.TryGetValue(n, out var a) ? a : atlases[n] = new AtlasBuilder(n);
        // The test owns the atlases, so it adds the shadow sprite itself before Build runs.
        For("units").Add(AnimBuilder.ShadowSprite, new Canvas(2, 2), 1, 1);
        var set = new AnimBuilder(palette, motions, new Dictionary<string, ShapeProgram> { ["X"] = p }, For).Build(p);
        var l = set.Find("move_l")!;
        var r = set.Find("move_r")!;
        // The last part of a frame is the figure. Left and right use the same side drawings, and
        // only the left one is flipped.
        Assert.True(l.Frames[0].Parts.Last().FlipX);
        Assert.False(r.Frames[0].Parts.Last().FlipX);
        // The posed frame gets a drawing of its own, named with the pose as a suffix; the frame
        // without a pose uses the plain side drawing.
        Assert.Equal("X/side.up", l.Frames[0].Parts.Last().Sprite);
        Assert.Equal("X/side", l.Frames[^1].Parts.Last().Sprite);
    }
}

public sealed class SoundTests
{
    [Fact]
    public void Looping_tunes_last_whole_bars_and_jingles_end()
    {
        // 8 bars of 4/4 at 120 beats per minute are 16 s exactly; the loop must not add a ringing tail.
        var loop = Audio.Tune.Render("T", "t.txt", "tempo 120\nvol -16\nloop\nvoice square : l1 c c c c c c c c\n");
        Assert.True(loop.Loop);
        Assert.Equal(16 * Audio.Sound.Rate, loop.Samples.Length);
        var once = Audio.Tune.Render("J", "j.txt", "tempo 120\nvol -16\nvoice triangle : l4 c e g r\n");
        Assert.False(once.Loop);
        // At 120 beats per minute the three notes take 1.5 s and the closing rest brings it to 2
        // s; the range accepts a clip of either length.
        Assert.InRange(once.Samples.Length, Audio.Sound.Rate * 1.3, Audio.Sound.Rate * 2.1);
    }

    [Theory]
    [InlineData("tempo 120\nvoice kazoo : c\n", "voice needs a wave")]
    [InlineData("tempo 120\nvoice square : c x\n", "unexpected 'x'")]
    [InlineData("tempo 120\nvoice square c d\n", "needs ':'")]
    public void Broken_tunes_name_the_line(string text, string reason)
    {
        var e = Assert.Throws<ArtSourceException>(() => Audio.Tune.Render("T", "art/tunes/T.txt", text));
        Assert.StartsWith("art/tunes/T.txt(2): error:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono_pcm()
    {
        var wav = Audio.Wav.Encode([0, 1000, -1000], Audio.Sound.Rate);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header is followed by three samples of 2 bytes each; the third sample, read
        // below, therefore starts at byte 48.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));    // PCM
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));    // mono
        Assert.Equal(Audio.Sound.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
    }
}

public sealed class UiTextTests
{
    [Theory]
    [InlineData("0123456789")]
    [InlineData("NEW!?+-x./")]
    [InlineData("STAGE CLEAR")]
    public void Badge_letters_all_have_glyphs(string text)
    {
        // Every character drawn on a badge or logo has pixels; a missing glyph would leave a gap.
        foreach (char ch in text.Where(c => c != ' '))
        {
            // A new canvas for each letter, so pixels left by the one before cannot hide a missing
            // glyph.
            var c = new Imaging.Canvas(4, 6);
            Ui.UiArt.Label(c, ch.ToString(), 0, 0, Imaging.Rgba.White);
            Assert.True(c.Pixels.Any(p => p != 0), $"no glyph for '{ch}'");
        }
    }
}

public sealed class TuneLoopTests
{
    [Fact]
    public void A_looping_tune_with_a_short_voice_is_refused()
    {
        var e = Assert.Throws<ArtSourceException>(() =>
            Audio.Tune.Render("T", "art/tunes/T.txt", "tempo 120\nloop\nvoice square : l4 c d e f\nvoice triangle : l4 c d e\n"));
        Assert.StartsWith("art/tunes/T.txt(4): error:", e.Message);
    }
}
