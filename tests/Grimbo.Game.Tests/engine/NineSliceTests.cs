using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Tests.Engine;

/// <summary>A nine-sliced sprite keeps its corners and stretches its edges and middle to the panel's size.</summary>
public class NineSliceTests
{
    sealed class Recorder : IDrawContext
    {
        public readonly List<(Sprite Sprite, Vector2 At, Vector2 Scale)> Calls = new();
        public void DrawSprite(Sprite sprite, Vector2 position, Vector2 scale, float rotation, ColorF tint, ColorBlend blend, ColorF blendColor) =>
            Calls.Add((sprite, position, scale));
        public void DrawText(TextRenderer text, Vector2 position, Vector2 scale) { }
    }

    static (Recorder, SpriteRenderer) Panel(float w, float h, Vector2 objectScale)
    {
        var world = new SceneWorld();
        var o = world.CreateObject("panel");
        o.LocalPosition = new Vector3(-100f, 200f, 0f);
        o.LocalScale = objectScale;
        // A 24 × 24 frame at (10, 20) of its texture, sliced 8 pixels from each side, pivot top-left.
        var sprite = new Sprite("frame", new TextureRef(1, 64, 64), 10, 20, 24, 24, 0f, 0f);
        var r = o.AddComponent(new SpriteRenderer { Sprite = sprite, Slice = SliceBorder.All(8), Size = new Vector2(w, h) });
        return (new Recorder(), r);
    }

    [Fact]
    public void Corners_keep_their_size_and_the_middle_stretches_to_fill_the_panel()
    {
        var (rec, r) = Panel(100f, 60f, Vector2.One);
        r.Draw(rec);
        Assert.Equal(9, rec.Calls.Count);
        // Rows top to bottom (y up), columns left to right.
        float[] xs = [-100f, -92f, 0f - 8f], ys = [200f, 192f, 148f];
        float[] ws = [8f, 84f, 8f], hs = [8f, 44f, 8f];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var (sprite, at, scale) = rec.Calls[row * 3 + col];
                Assert.Equal((10 + new[] { 0, 8, 16 }[col], 20 + new[] { 0, 8, 16 }[row]), (sprite.X, sprite.Y));
                Assert.Equal(new Vector2(xs[col], ys[row]), at);
                Assert.Equal(new Vector2(ws[col] / sprite.Width, hs[row] / sprite.Height), scale);
            }
        // The pieces are made once and drawn again without new ones.
        var first = rec.Calls[4].Sprite;
        rec.Calls.Clear();
        r.Draw(rec);
        Assert.Same(first, rec.Calls[4].Sprite);
    }

    [Theory]
    // A panel narrower than its two margins shrinks them alike and has no middle column.
    [InlineData(12f, 60f, 6)]
    // An enlarged button (pressed, scale 1.2) stretches as a whole: still nine pieces.
    [InlineData(100f, 60f, 9)]
    public void Small_or_scaled_panels_still_cover_exactly_their_size(float w, float h, int pieces)
    {
        var scale = w == 100f ? new Vector2(1.2f, 1.2f) : Vector2.One;
        var (rec, r) = Panel(w, h, scale);
        r.Draw(rec);
        Assert.Equal(pieces, rec.Calls.Count);
        float right = rec.Calls.Max(c => c.At.X + c.Sprite.Width * c.Scale.X);
        float bottom = rec.Calls.Min(c => c.At.Y - c.Sprite.Height * c.Scale.Y);
        Assert.Equal(-100f + w * scale.X, right, 3);
        Assert.Equal(200f - h * scale.Y, bottom, 3);
    }
}
