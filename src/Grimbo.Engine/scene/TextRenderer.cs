using System.Numerics;

namespace Grimbo.Engine.Scene;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text element: its rectangle (world units) is centred on the object; lines wrap at the rectangle's
/// width. It is drawn at the output resolution so that Japanese stays crisp at any window scale.
/// Its sorting comes from the nearest <see cref="Canvas"/> above it, else from its own fields.
/// </summary>
public sealed class TextRenderer : Renderer
{
    string mText = "";

    public string Text
    {
        get => mText;
        set
        {
            mText = value ?? "";
            Version++;
            TextChanged?.Invoke(mText);
        }
    }

    /// <summary>Raised when the text changes (the font baker collects new characters from it).</summary>
    public static event Action<string>? TextChanged;

    /// <summary>Grows on every change of the text, so that layouts can be cached.</summary>
    public int Version { get; private set; }

    /// <summary>How many characters (UTF-16 units) are shown; negative shows all.</summary>
    public int MaxChars { get; set; } = -1;

    /// <summary>Font size in world units.</summary>
    public float FontSize { get; set; } = 14f;
    public ColorF Color { get; set; } = ColorF.White;
    public bool Outline { get; set; }
    public ColorF OutlineColor { get; set; } = ColorF.Black;
    /// <summary>Layout rectangle in world units.</summary>
    public Vector2 RectSize { get; set; } = new(100f, 100f);
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Extra space between lines, in world units.</summary>
    public float LineSpacing { get; set; }

    public override float SortDepth => float.NegativeInfinity;

    public int EffectiveLayer => Object.GetComponentInParent<Canvas>() is { } c ? c.SortingLayer : SortingLayer;
    public int EffectiveOrder => Object.GetComponentInParent<Canvas>() is { } c ? c.SortingOrder : SortingOrder;

    public int VisibleLength => MaxChars < 0 || MaxChars > mText.Length ? mText.Length : MaxChars;

    public override void Draw(IDrawContext context)
    {
        if (mText.Length == 0 || MaxChars == 0) return;
        if (Color.a <= 0f && (!Outline || OutlineColor.a <= 0f)) return;
        Object.GetWorldTransform(out var pos, out var scale, out _);
        context.DrawText(this, new(pos.X, pos.Y), scale);
    }
}

/// <summary>Gives the texts under it one sorting layer and order; disabling it hides them.</summary>
public sealed class Canvas : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.IndexOf(value);
    }

    protected internal override bool WantsUpdate => false;
}
