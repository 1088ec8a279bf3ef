namespace Grimbo.Engine.Scene;

/// <summary>
/// A component that draws. Drawing sorts every visible renderer by sorting layer, then sorting order,
/// then depth (larger z first, so smaller z lands on top), then creation order.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Position of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.IndexOf(value);
    }

    protected internal override bool WantsUpdate => false;

    /// <summary>Depth used for sorting; the object's world z unless a renderer says otherwise.</summary>
    public virtual float SortDepth => Object.WorldPosition.Z;

    /// <summary>Draws through the platform's drawing context.</summary>
    public abstract void Draw(IDrawContext context);
}

/// <summary>
/// The named sorting layers, back to front. The game declares its layers once at start; an unknown
/// name sorts as the default layer.
/// </summary>
public static class SortingLayers
{
    public const string DEFAULT = "Default";
    static string[] mNames = { DEFAULT };

    public static void Define(params string[] namesBackToFront)
    {
        if (namesBackToFront.Length == 0 || Array.IndexOf(namesBackToFront, DEFAULT) < 0)
            throw new ArgumentException("the layer list must contain the default layer");
        mNames = (string[])namesBackToFront.Clone();
    }

    public static int IndexOf(string? name)
    {
        if (name != null)
        {
            int i = Array.IndexOf(mNames, name);
            if (i >= 0) return i;
        }
        return Array.IndexOf(mNames, DEFAULT);
    }

    public static string NameOf(int index) => index >= 0 && index < mNames.Length ? mNames[index] : DEFAULT;
}
