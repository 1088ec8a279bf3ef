namespace Grimbo.Engine.Scene;

/// <summary>
/// Object templates by resource path ("Prefab/OneSprite", "GUI/WndGroupBase", ...): code factories
/// registered under those paths build the object, its components and children under a parent.
/// </summary>
public sealed class Templates
{
    readonly Dictionary<string, Func<SceneWorld, SceneObject?, SceneObject>> mFactories = new(StringComparer.Ordinal);
    readonly List<(string Prefix, Func<SceneWorld, string, SceneObject?, SceneObject?> Factory)> mPrefixed = new();

    /// <summary>A family of templates by path prefix ("Anim/..."): the factory sees the whole path and may decline (none).</summary>
    public void RegisterPrefix(string prefix, Func<SceneWorld, string, SceneObject?, SceneObject?> factory) => mPrefixed.Add((prefix, factory));

    public void Register(string path, Func<SceneWorld, SceneObject?, SceneObject> factory) => mFactories[path] = factory;

    public bool Has(string path) => mFactories.ContainsKey(path);

    public IEnumerable<string> Paths => mFactories.Keys;

    /// <summary>Builds the template under the parent; none when no template has that path.</summary>
    public SceneObject? Instantiate(SceneWorld world, string path, SceneObject? parent)
    {
        if (mFactories.TryGetValue(path, out var f)) return f(world, parent);
        foreach (var (prefix, factory) in mPrefixed)
            if (path.StartsWith(prefix, StringComparison.Ordinal)) return factory(world, path, parent);
        return null;
    }
}
