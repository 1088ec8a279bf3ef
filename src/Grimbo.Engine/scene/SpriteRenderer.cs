namespace Grimbo.Engine.Scene;

/// <summary>
/// Draws one sprite at its object's pivot with a tint (colour and opacity). A material may add a
/// colour on top (the highlight of a pressed or flashing sprite).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    public bool FlipX { get; set; }
    public Material? Material { get; set; }

    public override void Draw(IDrawContext context)
    {
        var sprite = Sprite;
        if (sprite == null || Color.a <= 0f) return;
        Object.GetWorldTransform(out var pos, out var scale, out var rot);
        if (FlipX) scale.X = -scale.X;
        var m = Material;
        if (m != null && m.Blend != ColorBlend.None)
            context.DrawSprite(sprite, new(pos.X, pos.Y), scale, rot, Color, m.Blend, m.Color);
        else
            context.DrawSprite(sprite, new(pos.X, pos.Y), scale, rot, Color, ColorBlend.None, default);
    }
}

/// <summary>A drawing material: how its colour combines with the sprite.</summary>
public sealed class Material
{
    public string Name { get; }
    public ColorBlend Blend { get; }
    public ColorF Color { get; set; }

    public Material(string name, ColorBlend blend, ColorF color)
    {
        Name = name; Blend = blend; Color = color;
    }

    public Material Clone() => new(Name, Blend, Color);
}
