using Grimbo.Engine.Scene;

namespace Grimbo.Engine.Anim;

/// <summary>Loads texture images for the scene; the drawing backend implements it, tests fake it.</summary>
public interface ITextureSource
{
    /// <summary>Loads an image file as a texture; an invalid reference when it cannot.</summary>
    TextureRef LoadTexture(string path);
}

/// <summary>The sprites of one atlas image, by name and by list index.</summary>
public sealed class Atlas
{
    readonly Dictionary<string, Sprite> mByName = new(StringComparer.Ordinal);
    readonly List<Sprite> mList = new();

    public string Name { get; }
    public TextureRef Texture { get; }

    public Atlas(string name, TextureRef texture)
    {
        Name = name;
        Texture = texture;
    }

    public IReadOnlyList<Sprite> Sprites => mList;

    public void Add(Sprite sprite)
    {
        mByName[sprite.Name] = sprite;
        mList.Add(sprite);
    }

    public Sprite? Get(string name) => mByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>The sprite at a list index; none out of range.</summary>
    public Sprite? Get(int index) => index >= 0 && index < mList.Count ? mList[index] : null;
}
