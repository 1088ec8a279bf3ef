/*
 * Checks that animation sets are read from an art folder and that their clips play with the right
 * timing. Each test makes its own TestArt, which writes a small atlas and a "Slime" set to a
 * temporary folder, puts an AnimLibrary over it and deletes the folder on dispose. FakeTextures
 * takes the place of the texture loader and records what was asked for. Some tests advance a
 * SpriteAnimation by hand, while the controller test runs whole frames through a UiFixture.
 * Failures are read from Library.Log, so a test hooks it before its first request.
 */
using System.Text;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;

namespace Grimbo.Game.Tests.Engine;

sealed class FakeTextures : ITextureSource
{
    /// <summary>
    /// Raised before use, so ids start at 1 and no two textures of one instance share an id.
    /// </summary>
    int mNext;
    public readonly List<string> Loaded = new();
    public TextureRef LoadTexture(string path)
    {
        // Preload reads atlases on other threads, so the list and the counter change under one
        // lock.
        lock (Loaded)
        {
            // Only the file name is kept, because the folder has a random name in each test.
            Loaded.Add(Path.GetFileName(path));
            return new TextureRef(++mNext, 64, 64);
        }
    }
}

/// <summary>A small animation set on disk, in the art generator's format.</summary>
sealed class TestArt : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "grimbo-art-" + Guid.NewGuid().ToString("N"));
    public readonly FakeTextures Textures = new();
    public readonly AnimLibrary Library;

    public TestArt()
    {
        // Creates Folder as well, since CreateDirectory makes missing parents. No units.png is
        // written: FakeTextures never opens the path it gets.
        Directory.CreateDirectory(Path.Combine(Folder, "Anim"));
        File.WriteAllText(Path.Combine(Folder, "units.atlas.json"), """
            { "image": "units.png", "sprites": [
              { "name": "Slime/a", "x": 0, "y": 0, "w": 16, "h": 16, "px": 8, "py": 16 },
              { "name": "Slime/b", "x": 16, "y": 0, "w": 16, "h": 16, "px": 8, "py": 16 } ] }
            """);
        // "stand" lasts 4 + 2 = 6 ticks, and the timing tests rest on these numbers. The part in
        // "dead" gives nothing but its sprite, so that the loader's defaults show.
        File.WriteAllText(Path.Combine(Folder, "Anim", "Slime.anim.json"), """
            { "name": "Slime", "atlas": "units", "anchor": [0, 12], "animations": [
              { "name": "stand", "frames": [
                { "duration": 4, "parts": [ { "sprite": "Slime/a", "x": 0, "y": 0, "sx": 1, "sy": 1, "rot": 0, "alpha": 1, "color": "#ffffffff" } ] },
                { "duration": 2, "parts": [ { "sprite": "Slime/b", "x": 1, "y": -2, "sx": 1, "sy": 1, "rot": 0, "alpha": 0.5, "color": "#ff8080ff", "flipX": true } ] } ] },
              { "name": "dead", "frames": [ { "duration": 3, "parts": [ { "sprite": "Slime/b" } ] } ] } ] }
            """);
        // Atlases are read on request and not here: tests still replace or add atlas files after
        // this line and the library sees the change.
        Library = new AnimLibrary(Folder, Textures);
    }

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind, so that
        // cleaning up does not fail a test that passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class AnimPlayerTests
{
    [Fact]
    public void Loads_the_art_format_and_reports_missing_files_once()
    {
        using var art = new TestArt();
        var log = new List<string>();
        art.Library.Log = log.Add;
        var set = art.Library.GetSet("Slime")!;
        Assert.Equal(new[] { "stand", "dead" }, set.Clips.Select(c => c.Name));
        Assert.Equal(12f, set.Anchor.Y);
        var part = set.Clips[0].Frames[1].Parts[0];
        Assert.Equal(("Slime/b", 1f, -2f, 0.5f, true), (part.Sprite!.Name, part.X, part.Y, part.Alpha, part.FlipX));
        // Green is 0x80, and 128 / 255 = 0.502, which equals 0.5 only when rounded to two
        // decimals.
        Assert.Equal(0.5f, part.Color.g, 2);
        Assert.Equal(1f, set.Clips[1].Frames[0].Parts[0].ScaleX); // defaults
        Assert.Equal(new[] { "units.png" }, art.Textures.Loaded);

        Assert.Null(art.Library.GetSet("Nope"));
        // The second request also gives null but adds no line: the log still has one entry below.
        Assert.Null(art.Library.GetSet("Nope"));
        Assert.Single(log);
        Assert.StartsWith("file not found :", log[0]);
    }

    // The art folder is read as the data is: only regular files, so a pipe or a device at an art file's
    // name is a broken file, told once, and never a start that waits for ever.
    [Fact]
    public async Task A_pipe_or_a_device_at_an_art_file_is_refused_at_once()
    {
        using var art = new TestArt();
        // mkfifo fails if the name is already taken, so the good atlas has to go first.
        File.Delete(Path.Combine(art.Folder, "units.atlas.json"));
        using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(art.Folder, "units.atlas.json"))) mk.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(art.Folder, "lists.json"), "/dev/zero");
        var log = new List<string>();
        art.Library.Log = log.Add;
        // Opening a pipe that has no writer blocks, and /dev/zero never ends. The reads run on a
        // pool thread so that WaitAsync can fail the test after 20 seconds instead of hanging with
        // it.
        var (_, list) = await Task.Run(() => (art.Library.GetSet("Slime"), art.Library.GetList("Icons"))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(list);
        Assert.Contains(log, l => l.StartsWith("error!! atlas ", StringComparison.Ordinal) && l.Contains("not a regular file"));
        Assert.Empty(art.Textures.Loaded);
    }

    [Fact]
    public void Preloading_reads_every_atlas_once_and_says_what_failed_when_it_is_asked_for()
    {
        using var art = new TestArt();
        File.WriteAllText(Path.Combine(art.Folder, "effects.atlas.json"), """{ "image": "effects.png", "sprites": [ { "name": "Hit/a", "x": 0, "y": 0, "w": 8, "h": 8 } ] }""");
        File.WriteAllText(Path.Combine(art.Folder, "broken.atlas.json"), "{ not json");
        // The names come from two atlases, and the null in the middle must keep its place in the
        // list.
        File.WriteAllText(Path.Combine(art.Folder, "lists.json"), """{ "Icons": ["Hit/a", null, "Slime/b"] }""");
        var log = new List<string>();
        art.Library.Log = log.Add;
        art.Library.Preload();
        // The atlases are read on other threads; a failure is told on this one, when the atlas is asked for.
        Assert.Null(art.Library.GetAtlas("broken"));
        Assert.Single(log);
        Assert.StartsWith("error!! atlas ", log[0]);

        // What the first frames ask for is there without reading again.
        var icons = art.Library.GetList("Icons")!;
        Assert.Equal(["Hit/a", null, "Slime/b"], icons.Select(s => s?.Name));
        // Sorted before comparing, since atlases read in parallel may ask for their images in any
        // order. One entry for each image shows that GetList loaded nothing again.
        Assert.Equal(["effects.png", "units.png"], art.Textures.Loaded.Order());
        Assert.Null(art.Library.GetAtlas("broken"));
        Assert.Single(log);
    }

    /// <summary>
    /// Nothing ticks this world, so the animation moves only by the Advance calls of the test.
    /// </summary>
    static SpriteAnimation Player(TestArt art)
    {
        var world = new SceneWorld();
        return world.CreateObject("a").AddComponent(new SpriteAnimation { Set = art.Library.GetSet("Slime") });
    }

    [Theory]
    // ticks advanced, rate, count → (frame, playing)
    [InlineData(3.9f, 1f, 1, 0, true)]
    [InlineData(4f, 1f, 1, 1, true)]
    [InlineData(5.9f, 1f, 1, 1, true)]
    [InlineData(6f, 1f, 1, 1, false)]   // one play ends and holds the last frame
    [InlineData(2.5f, 2f, 1, 1, true)]  // rate 2 runs twice as fast
    [InlineData(3f, 2f, 1, 1, false)]
    [InlineData(6f, 1f, 2, 0, true)]    // a second play starts over
    [InlineData(12f, 1f, 2, 1, false)]
    [InlineData(600f, 1f, 0, 0, true)]  // count 0 plays forever
    public void Frames_follow_durations_rate_and_play_count(float ticks, float rate, int count, int frame, bool playing)
    {
        using var art = new TestArt();
        var p = Player(art);
        p.Play("stand", count, rate);
        // in small pieces, as frames of a real run
        for (float t = 0; t < ticks - 1e-4f; t += 0.5f) p.Advance(Math.Min(0.5f, ticks - t));
        // For example, 2.5 ticks at rate 2 are 5 ticks of the clip, past the 4 of frame 0 and
        // short of the end at 6. At count 0, 600 ticks are exactly 100 plays, so frame 0 shows
        // again.
        Assert.Equal((frame, playing), (p.CurrentFrame, p.IsPlaying));
    }

    [Fact]
    public void Pause_stop_and_keeping_the_play_count()
    {
        using var art = new TestArt();
        var p = Player(art);
        Assert.False(p.Play("missing", 1, 1f));
        p.PlayCount = 3;
        // A count of -1 keeps the PlayCount set before, here 3, so the clip ends after 18 ticks.
        p.Play(0, -1, 1f);
        p.Pause(true);
        p.Advance(100f);
        // A paused animation ignores Advance but still counts as playing.
        Assert.Equal((0, true), (p.CurrentFrame, p.IsPlaying));
        p.Pause(false);
        p.Advance(17f); // three plays of 6 ticks: still in the third
        Assert.True(p.IsPlaying);
        p.Advance(1f);
        Assert.False(p.IsPlaying);
        Assert.Equal("stand", p.CurrentName);
        p.Play(1, -1, 1f);
        p.Stop();
        // Stop ends the play but leaves the chosen clip in place, just as the name stays after a
        // natural end.
        Assert.Equal((1, false), (p.CurrentIndex, p.IsPlaying));
    }

    [Fact]
    public void Controller_plays_once_per_request_and_follows_the_game_speed()
    {
        using var art = new TestArt();
        var fx = new UiFixture();
        UiContext.Anims = art.Library;
        var obj = fx.World.CreateObject("unit");
        var anim = UiContext.Instantiate(AnimationObj.AnimPath("Slime"), obj)!;
        var c = obj.AddComponent<AnimationController>();
        c.SetUpAnimContloller(anim, "stand", true, true, true);
        Assert.Null(c.Instance); // exists from the first frame on
        fx.Frame();
        var inst = c.Instance!;
        Assert.Equal(("stand", true), (inst.CurrentName, inst.IsPlaying));
        Assert.Equal(-12f, -c.Anchor.Y);

        fx.Frames(2);
        int frame = inst.CurrentFrame;
        float t = inst.FrameTime;
        c.playAnimOne("stand", null); // the same play keeps running
        Assert.Equal((frame, t), (inst.CurrentFrame, inst.FrameTime));
        // The set has no clip "gone", so the controller falls back to the second name.
        c.playAnimOne("gone", "dead");
        Assert.Equal("dead", c.AnimName);

        fx.Game.Speed = 0;
        fx.Frame();
        // A game speed of 0 pauses the instance at the next frame, and any other speed becomes its
        // rate, as the 2 below shows.
        Assert.True(inst.IsPaused);
        fx.Frames(10);
        Assert.Equal(("dead", 0), (inst.CurrentName, inst.CurrentFrame));
        fx.Game.Speed = 2;
        fx.Frame();
        Assert.Equal((false, 2f), (inst.IsPaused, inst.Rate));

        c.setOverBlend_ADD(new ColorF(0.5f, 0.5f, 0.5f, 1f));
        // The blend reaches the instance at once, before a frame has run. To keep it longer, a
        // caller has to set it again each frame.
        Assert.Equal(ColorBlend.Add, inst.Blend);
        fx.Frame(); // set during the frame, kept for the frame
        Assert.Equal(ColorBlend.Add, inst.Blend);
        fx.Frame(); // not set again: switched off
        Assert.Equal(ColorBlend.None, inst.Blend);
    }
}
