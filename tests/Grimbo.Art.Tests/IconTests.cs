namespace Grimbo.Art.Tests;

/// <summary>Icons drawn side by side in a window must be told apart at the size they are drawn.</summary>
[Collection("art")]
public sealed class IconTests(ArtFixture art)
{
    [Theory]
    // The 12-pixel skill and effect icons must differ in a handful of pixels; digits and signs are
    // 7 by 9 glyphs, where 0 and 8 differ by their middle bar alone.
    [InlineData("IconSprite/skill", 8)]
    [InlineData("IconSprite/effect", 8)]
    [InlineData("IconSprite/number", 3)]
    [InlineData("IconSprite/string", 3)]
    public void No_two_icons_of_a_list_look_alike(string list, int least)
    {
        var names = art.Output.Lists[list];
        var alike = new List<string>();
        var images = names.Select(n => n is null ? null : art.Output.Atlases.Values.First(a => a.Contains(n)).Get(n).Image).ToList();
        for (int i = 0; i < images.Count; i++)
            for (int j = i + 1; j < images.Count; j++)
            {
                if (images[i] is not { } a || images[j] is not { } b) continue;
                // Pixels of clearly different colour, over the two icons laid on each other.
                int w = Math.Max(a.Width, b.Width), h = Math.Max(a.Height, b.Height), differ = 0;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        if (Distance(a.Get(x, y), b.Get(x, y)) > 48) differ++;
                if (differ < least) alike.Add($"{i} and {j} ({differ} pixels)");
            }
        Assert.True(alike.Count == 0, $"{list}: icons alike: " + string.Join(", ", alike));
    }

    private static int Distance(uint p, uint q)
    {
        int d = 0;
        for (int k = 0; k < 32; k += 8) d = Math.Max(d, Math.Abs((int)((p >> k) & 255) - (int)((q >> k) & 255)));
        return d;
    }
}
