/*
 * Checks the application icon at two levels: the canvases AppIcon.Build draws for each size, and
 * the bytes of the .ico container AppIcon.Ico packs around PNG images. The first test goes through
 * BuildIcons and so reads the real art source folder. The second needs only blank canvases,
 * because it looks at the directory entries and offsets and not at the pictures.
 */
using System.Buffers.Binary;
using Grimbo.Art;
using Grimbo.Art.Icons;
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Tests;

public sealed class AppIconTests
{
    static SortedDictionary<int, Canvas> BuildIcons()
    {
        string src = ArtGenerator.FindSourceDir();
        var palette = Palette.Parse("art/palette.txt", File.ReadAllText(Path.Combine(src, "palette.txt")));
        return AppIcon.Build(src, palette);
    }

    [Fact]
    public void Every_size_is_a_round_badge_and_the_large_ones_enlarge_the_drawn_emblem_exactly()
    {
        var icons = BuildIcons();
        // The keys come out in ascending order, so AppIcon.Sizes has to be listed from small to
        // large as well.
        Assert.Equal(AppIcon.Sizes.Select(s => s.Size), icons.Keys);
        foreach (var (size, drawn) in AppIcon.Sizes)
        {
            var c = icons[size];
            Assert.Equal((size, size), (c.Width, c.Height));
            // A round badge: the corners are see-through, the middle is not.
            Assert.Equal(0, Rgba.A(c.Get(0, 0)));
            Assert.Equal(0, Rgba.A(c.Get(size - 1, size - 1)));
            Assert.Equal(255, Rgba.A(c.Get(size / 2, size / 2)));
            // Only whole multiples can match pixel for pixel: at k = 2, pixels 6 and 7 of a row
            // both repeat pixel 3 of the small icon.
            if (size % drawn != 0 || size == drawn) continue;
            int k = size / drawn;
            var small = icons[drawn];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    Assert.Equal(small.Get(x / k, y / k), c.Get(x, y));
        }
    }

    [Fact]
    public void The_ico_file_lists_each_image_where_it_is()
    {
        var pngs = new[] { (16, Png.Encode(new Canvas(16, 16))), (256, Png.Encode(new Canvas(256, 256))) };
        byte[] ico = AppIcon.Ico(pngs);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < pngs.Length; i++)
        {
            // Entries of 16 bytes follow a 6-byte header, so the second one starts at byte 22.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // 256 is written as 0: the field is one byte.
            Assert.Equal(pngs[i].Item1 == 256 ? 0 : pngs[i].Item1, entry[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(pngs[i].Item2));
        }
        Assert.Equal(6 + 32 + pngs.Sum(p => p.Item2.Length), ico.Length);
    }
}
