/*
 * Holds the generated art against Inventory, which names the animations, sprite indices and sounds
 * it must contain, and checks that the art's own references and sizes fit together. Both classes
 * read the one ArtOutput that the "art" collection generates for its tests, so a test must not
 * change it. The animation and sprite tests collect the gaps they find and fail at the end, so one
 * run shows the whole list.
 */
using Grimbo.Art;

namespace Grimbo.Art.Tests;

[Collection("art")]
public sealed class InventoryTests(ArtFixture art)
{
    private readonly ArtOutput _o = art.Output;

    [Fact]
    public void Every_animation_the_code_plays_exists_and_is_finite()
    {
        var missing = new List<string>();
        foreach (var (set, names) in Inventory.AnimationSets)
        {
            var s = _o.Set(set);
            // A missing set is reported once, instead of once for each of its animations.
            if (s is null) { missing.Add(set + " (whole set)"); continue; }
            foreach (var n in names)
            {
                var a = s.Find(n);
                // A missing animation is collected, but one without frames or length fails at
                // once.
                if (a is null) missing.Add(set + ":" + n);
                else Assert.True(a.Frames.Count > 0 && a.Length > 0, $"{set}:{n} has no frames");
            }
        }
        Assert.True(missing.Count == 0, "missing animations: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_sprite_index_the_code_draws_exists()
    {
        var missing = new List<string>();
        foreach (var (list, indices) in Inventory.SpriteLists)
        {
            if (!_o.Lists.TryGetValue(list, out var l)) { missing.Add(list + " (whole list)"); continue; }
            // A list can hold null at an index, so being within its length is not enough.
            foreach (int i in indices)
                if (i >= l.Count || l[i] is null) missing.Add(list + "/" + i);
        }
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_sound_id_has_a_clip_and_jingles_are_short()
    {
        foreach (var id in Inventory.SoundEffects.Concat(Inventory.Music))
        {
            var s = _o.Sounds.Find(x => x.Name == id);
            Assert.True(s is not null, $"no clip for {id}");
            // A clip can have samples and still be inaudible, so its measured loudness must be
            // above -45 too.
            Assert.True(s!.Samples.Length > 0 && Audio.Loudness.Measure(s.Samples, Audio.Sound.Rate) > -45, $"{id} is silent");
        }
        // Runs after the loop above, which has already shown that each id has a clip. Music is
        // left out, as it may be longer than 3 s.
        foreach (var id in Inventory.SoundEffects)
            Assert.True(_o.Sounds.Find(x => x.Name == id)!.Samples.Length < Audio.Sound.Rate * 3, $"{id} is too long for an effect");
    }

    [Fact]
    public void Every_part_names_a_sprite_of_its_atlas()
    {
        foreach (var s in _o.Sets)
        {
            var atlas = _o.Atlases[s.Atlas];
            foreach (var a in s.Animations)
                foreach (var f in a.Frames)
                    foreach (var p in f.Parts)
                        Assert.True(atlas.Contains(p.Sprite), $"{s.Name}:{a.Name} uses {p.Sprite}, not in atlas {s.Atlas}");
        }
    }
}

[Collection("art")]
public sealed class KitSliceTests(ArtFixture art)
{
    [Fact]
    public void Every_sliced_kit_piece_is_larger_than_its_two_margins()
    {
        var o = art.Output;
        foreach (var (list, margin) in Ui.UiArt.Slices)
        {
            Assert.True(o.Lists.TryGetValue(list, out var names), "no list " + list);
            foreach (var name in names!)
            {
                if (name is null) continue;
                var img = o.Atlases[Ui.UiArt.AtlasName].Get(name).Image;
                // A margin is cut from both sides and something must be left between them: with a
                // margin of 4, a width of 8 fails and 9 passes.
                Assert.True(img.Width > 2 * margin && img.Height > 2 * margin, $"{name} is {img.Width}x{img.Height}, too small to slice by {margin}");
            }
        }
    }
}
