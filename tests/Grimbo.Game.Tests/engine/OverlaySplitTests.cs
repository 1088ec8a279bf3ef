using Grimbo.Engine.Backend;

namespace Grimbo.Game.Tests.Engine;

/// <summary>
/// The drawings after a frame's first text go into the view target with the pixel art unless something
/// already drawn over the scaled view lies under them: then they must go over it too, or they would end up
/// beneath what they cover.
/// </summary>
public class OverlaySplitTests
{
    // A drawing: its area (x, y, width, height in view pixels) and whether it draws text.
    public record struct Item(float X, float Y, float W, float H, bool Text = false)
    {
        public readonly ViewBounds Bounds => new(X, Y, X + W, Y + H);
    }

    public static TheoryData<string, Item[], bool[]> Cases => new()
    {
        // Report lines: each line's band beside (not over) the texts before it goes with the view.
        { "bands beside the texts", [new(0, 0, 288, 18, true), new(0, 18, 288, 18), new(4, 18, 100, 18, true), new(0, 36, 288, 18)], [false, true, false, true] },
        // A window's fade over a text goes over the view, and so does what lies over that fade.
        { "a cover over a text", [new(10, 10, 50, 10, true), new(0, 0, 288, 488), new(200, 400, 20, 20)], [false, false, false] },
        // Edges that only touch are not under each other.
        { "touching edges", [new(0, 0, 10, 10, true), new(10, 0, 10, 10), new(0, 10, 10, 10)], [false, true, true] },
        // A sprite under a sprite that had to go over the view goes there too; one elsewhere does not.
        { "under what went over", [new(0, 0, 20, 20, true), new(10, 10, 20, 20), new(25, 25, 10, 10), new(100, 100, 5, 5)], [false, false, false, true] },
        // A drawing that covers nothing draws nothing in either pass; a text always goes over the view.
        { "empty areas", [new(0, 0, 0, 10), new(0, 0, 0, 0, true), new(0, 0, 30, 30)], [true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drawings_after_the_first_text_go_into_the_view_unless_something_over_it_lies_under_them(string name, Item[] items, bool[] inView)
    {
        var split = new OverlaySplit();
        split.Begin();
        var got = items.Select(i => split.Next(i.Bounds, i.Text)).ToArray();
        Assert.True(inView.SequenceEqual(got), $"{name}: expected [{string.Join(", ", inView)}], got [{string.Join(", ", got)}]");
        // A new frame starts with nothing over the view.
        split.Begin();
        Assert.True(split.Next(new ViewBounds(0, 0, 288, 488), false));
    }
}
