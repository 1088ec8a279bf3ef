using System.Numerics;
using Raylib_cs;

namespace Grimbo.Engine.Host;

/// <summary>An 8-bit-per-channel colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba White = new(255, 255, 255);

    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255) };

    internal Color ToColor() => new(R, G, B, A);
}

/// <summary>
/// The few plain drawing calls the host itself offers: filled rectangles and text in the built-in font,
/// for start-up screens and diagnostics. Inside <see cref="IFrameHandler.DrawView"/> coordinates are view
/// units; inside <see cref="IFrameHandler.DrawOverlay"/> they are window pixels.
/// </summary>
public static class HostDraw
{
    public static void Clear(Rgba colour) => Raylib.ClearBackground(colour.ToColor());

    public static void Rect(float x, float y, float width, float height, Rgba colour) =>
        Raylib.DrawRectangleV(new Vector2(x, y), new Vector2(width, height), colour.ToColor());

    /// <summary>Text in the built-in font (Latin only), <paramref name="size"/> pixels high, top-left at (x, y).</summary>
    public static void DebugText(string text, float x, float y, int size, Rgba colour) =>
        Raylib.DrawText(text, (int)MathF.Round(x), (int)MathF.Round(y), size, colour.ToColor());

    /// <summary>Width in pixels of <paramref name="text"/> in the built-in font.</summary>
    public static int DebugTextWidth(string text, int size) => Raylib.MeasureText(text, size);
}
