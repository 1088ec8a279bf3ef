using System.Numerics;
using Grimbo.Engine.Scene;
using Raylib_cs;

namespace Grimbo.Engine.Backend;

/// <summary>
/// The benchmark's yardstick: the same sprites and texts drawn with plain Raylib calls, no scene tree,
/// no sorting, no animation player.
/// </summary>
public static class BareDraw
{
    public static void Begin(float scale, float ox, float oy) =>
        Raylib.BeginScissorMode((int)ox, (int)oy, (int)MathF.Ceiling(288 * scale), (int)MathF.Ceiling(488 * scale));

    public static void End() => Raylib.EndScissorMode();

    /// <summary>A sprite with its pivot at a view position (view units, y down).</summary>
    public static void Sprite(RaylibGraphics gfx, Sprite s, float viewX, float viewY, float sx, float sy, float scale, float ox, float oy) =>
        gfx.DrawBare(s, ox + viewX * scale, oy + viewY * scale, sx * scale, sy * scale);

    public static void Text(RaylibGraphics gfx, string text, float viewX, float viewY, float size, float scale, float ox, float oy)
    {
        var fonts = gfx.Fonts;
        if (fonts == null) return;
        var baked = fonts.Get((int)MathF.Round(size * scale));
        Raylib.DrawTextEx(baked.Font, text, new Vector2(ox + viewX * scale, oy + viewY * scale), baked.PixelSize, 0f, Color.White);
    }
}
