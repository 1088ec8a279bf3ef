/*
 * Writes freshly generated art to a temporary folder and loads it with the engine's AnimLibrary,
 * so that a disagreement between writer and reader about names or format fails here. Sounds are
 * not generated, as the test reads none. FakeTextures replaces real texture loading but still
 * decodes each PNG, so a missing or broken picture throws.
 */
using Grimbo.Art;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;

namespace Grimbo.Art.Tests;

/// <summary>The written files read back through the animation player's own loader, without a complaint.</summary>
public sealed class PlayerContractTests
{
    private sealed class FakeTextures : ITextureSource
    {
        public readonly List<string> Paths = [];
        public TextureRef LoadTexture(string path)
        {
            Paths.Add(path);
            var png = Imaging.Png.Decode(File.ReadAllBytes(path));
            // The path is added first, so ids start at 1 and each load gets a new one.
            return new TextureRef(Paths.Count, png.Width, png.Height);
        }
    }

    [Fact]
    public void Every_set_and_list_loads_through_the_player()
    {
        string dir = Path.Combine(Path.GetTempPath(), "grimbo-art-c-" + Guid.NewGuid().ToString("N"));
        try
        {
            ArtGenerator.Write(ArtGenerator.Generate(ArtGenerator.FindSourceDir(), sounds: false), dir);
            var log = new List<string>();
            var lib = new AnimLibrary(dir, new FakeTextures()) { Log = log.Add };
            foreach (var (name, anims) in Inventory.AnimationSets)
            {
                var set = lib.GetSet(name);
                Assert.True(set is not null, name + " did not load");
                foreach (var a in anims) Assert.Contains(set!.Clips, c => c.Name == a);
                Assert.All(set!.Clips.SelectMany(c => c.Frames).SelectMany(f => f.Parts), p => Assert.NotNull(p.Sprite));
            }
            foreach (var (list, indices) in Inventory.SpriteLists)
            {
                var l = lib.GetList(list);
                Assert.True(l is not null, list + " did not load");
                foreach (int i in indices) Assert.True(i < l!.Count && l[i] is not null, $"{list}/{i} is missing");
            }
            // Checked last, after the loads above: a complaint fails the test even if each set and
            // list came back complete.
            Assert.Empty(log);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
