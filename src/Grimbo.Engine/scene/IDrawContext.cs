using System.Numerics;

namespace Grimbo.Engine.Scene;

/// <summary>How a colour combines with a sprite's own pixels on top of the tint.</summary>
public enum ColorBlend
{
    /// <summary>Tint only.</summary>
    None,
    /// <summary>The blend colour is added to the sprite's colour (hit flashes, pulses).</summary>
    Add,
    /// <summary>The blend colour multiplies the sprite's colour (lighting).</summary>
    Multiply,
    /// <summary>Brightens: colour 0.5 leaves the sprite as it is, 1 doubles it (the highlight material).</summary>
    Brighten,
}

/// <summary>What renderers draw through. World coordinates: origin at the view's centre, y upwards.</summary>
public interface IDrawContext
{
    /// <summary>
    /// Draws a sprite with its pivot at a world position. Rotation in degrees counter-clockwise;
    /// a negative scale mirrors. The blend colour applies with the given blend.
    /// </summary>
    void DrawSprite(Sprite sprite, Vector2 position, Vector2 scale, float rotation, ColorF tint, ColorBlend blend, ColorF blendColor);

    /// <summary>Draws a text element laid out in its rectangle, at the output resolution.</summary>
    void DrawText(TextRenderer text, Vector2 position, Vector2 scale);
}
