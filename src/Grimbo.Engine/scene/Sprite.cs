namespace Grimbo.Engine.Scene;

/// <summary>A texture the drawing backend owns, known to the scene by number and size only.</summary>
public readonly record struct TextureRef(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// A rectangle of a texture with a pivot. Sizes are in texture pixels, and one pixel is one world unit
/// at scale 1 (the pixel art is drawn 1:1 into the 288 × 488 view).
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public TextureRef Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pivot in pixels from the sprite's top-left corner.</summary>
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>The texture region drawn; equal to the size except for solid-colour sprites stretched from a tiny texture.</summary>
    public int SourceWidth { get; }
    public int SourceHeight { get; }

    public Sprite(string name, TextureRef texture, int x, int y, int w, int h, float pivotX, float pivotY)
        : this(name, texture, x, y, w, h, pivotX, pivotY, w, h) { }

    public Sprite(string name, TextureRef texture, int x, int y, int w, int h, float pivotX, float pivotY, int sourceWidth, int sourceHeight)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = w; Height = h; PivotX = pivotX; PivotY = pivotY;
        SourceWidth = sourceWidth; SourceHeight = sourceHeight;
    }

    public override string ToString() => Name;
}
