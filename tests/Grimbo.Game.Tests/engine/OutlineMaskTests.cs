using Grimbo.Engine.Backend;

namespace Grimbo.Game.Tests.Engine;

public class OutlineMaskTests
{
    static byte[] Mask(byte[] glyph, int w, int h, int width)
    {
        var outline = new byte[(w + 2 * width) * (h + 2 * width)];
        FontCache.OutlineMask(glyph, w, h, width, outline);
        return outline;
    }

    [Fact]
    public void A_dot_outlined_is_the_eight_dots_around_it_at_the_width_and_not_itself()
    {
        // One opaque pixel: its eight copies moved by two pixels, nothing where the dot itself is.
        var m = Mask([255], 1, 1, 2);
        int ow = 5;
        var covered = new List<(int, int)>();
        for (int y = 0; y < ow; y++)
            for (int x = 0; x < ow; x++)
                if (m[y * ow + x] != 0) covered.Add((x, y));
        Assert.Equal([(0, 0), (2, 0), (4, 0), (0, 2), (4, 2), (0, 4), (2, 4), (4, 4)], covered);
        Assert.All(covered, p => Assert.Equal(255, m[p.Item2 * ow + p.Item1]));
    }

    [Fact]
    public void Copies_that_overlap_cover_what_drawing_them_one_over_the_other_covers()
    {
        // Two half-covered pixels side by side, outlined one pixel wide: the middle of the top row is
        // reached by the copies moved down-right and down-left, 1 − (1 − ½)(1 − ½) = ¾.
        var m = Mask([128, 128], 2, 1, 1);
        int ow = 4;
        Assert.Equal((int)((1 - (1 - 128 / 255f) * (1 - 128 / 255f)) * 255 + 0.5f), m[0 * ow + 1]);
        // A pixel only one copy reaches keeps that copy's coverage.
        Assert.Equal(128, m[0 * ow + 0]);
        // The glyph's own pixels are covered by the sideways copies of their neighbour only.
        Assert.Equal(128, m[1 * ow + 1]);
    }
}
