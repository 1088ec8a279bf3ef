namespace Grimbo.Engine.Scene;

public enum LoadSceneMode
{
    /// <summary>Everything but the objects kept through loads is discarded first.</summary>
    Single,
    /// <summary>The scene's objects join what is there.</summary>
    Additive,
}

/// <summary>
/// Scenes by name: a scene is code that builds objects. Loading completes at once (within the call):
/// a single load discards every object not kept through loads and every additive scene; an additive
/// load adds the scene's objects, which its unloading destroys. Listeners hear of each finished load.
/// </summary>
public sealed class SceneManager
{
    readonly SceneWorld mWorld;
    readonly Dictionary<string, Action<SceneWorld>> mBuilders = new(StringComparer.Ordinal);
    readonly List<string> mLoaded = new();

    public SceneManager(SceneWorld world) => mWorld = world;

    /// <summary>Raised after a scene has been built, with its name and mode.</summary>
    public event Action<string, LoadSceneMode>? SceneLoaded;

    /// <summary>Failure messages ("scene not found: ...") go here.</summary>
    public Action<string>? Log { get; set; }

    public void Register(string name, Action<SceneWorld> build) => mBuilders[name] = build;

    public bool IsRegistered(string name) => mBuilders.ContainsKey(name);

    /// <summary>Loaded scenes, the single one first, then the additive ones in loading order.</summary>
    public IReadOnlyList<string> Loaded => mLoaded;

    public bool IsLoaded(string name) => mLoaded.Contains(name);

    /// <summary>Loads a scene; false (and a log line) when no scene has that name.</summary>
    public bool LoadScene(string name, LoadSceneMode mode)
    {
        if (!mBuilders.TryGetValue(name, out var build))
        {
            Log?.Invoke("scene not found: " + name);
            return false;
        }
        if (mode == LoadSceneMode.Single)
        {
            mWorld.DestroyScene(null);
            mLoaded.Clear();
        }
        else if (mLoaded.Contains(name))
        {
            // Loading a window scene that is open again replaces it.
            mWorld.DestroyScene(name);
            mLoaded.Remove(name);
        }
        mLoaded.Add(name);
        var previous = mWorld.CurrentLoadingScene;
        mWorld.CurrentLoadingScene = name;
        try { build(mWorld); }
        finally { mWorld.CurrentLoadingScene = previous; }
        SceneLoaded?.Invoke(name, mode);
        return true;
    }

    /// <summary>Destroys the objects of an additive scene; false when it is not loaded.</summary>
    public bool UnloadScene(string name)
    {
        if (!mLoaded.Remove(name)) return false;
        mWorld.DestroyScene(name);
        return true;
    }
}
