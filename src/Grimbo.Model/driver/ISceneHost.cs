namespace Grimbo.Model.Driver;

/// <summary>How a scene was loaded: replacing everything, or on top of what is loaded.</summary>
public enum SceneLoadMode
{
    Single,
    Additive,
}

/// <summary>
/// Scene loading as the driver sees it: "MainScene" is reloaded in single mode at every scene change
/// (everything but the persistent driver is discarded, window scenes included), the menus and windows
/// are scenes of their own loaded additively by name ("Wnd_TitleMenu", "MainMenu_Creation", ...) and
/// unloaded when they close. A load completes before the call returns, and <see cref="SceneLoaded"/>
/// is raised inside it, so no fixed step can run between a request and the new scene's start.
/// </summary>
public interface ISceneHost
{
    /// <summary>Raised, synchronously, at the end of every load.</summary>
    event Action<string, SceneLoadMode>? SceneLoaded;

    /// <summary>Discards every loaded scene and loads <paramref name="name"/>.</summary>
    void LoadScene(string name);

    /// <summary>Loads <paramref name="name"/> on top of the loaded scenes.</summary>
    void LoadSceneAdditive(string name);

    /// <summary>Closes a scene loaded additively; unknown names are ignored.</summary>
    void UnloadScene(string name);

    bool IsLoaded(string name);

    /// <summary>The loaded scenes, oldest first.</summary>
    IReadOnlyList<string> LoadedScenes { get; }
}

/// <summary>
/// The scene host of runs without a window (tests, the simulator, the tool): it keeps the list of
/// loaded scene names and reports each load at once.
/// </summary>
public sealed class HeadlessSceneHost : ISceneHost
{
    readonly List<string> mLoaded = new();
    readonly List<string> mHistory = new();

    public event Action<string, SceneLoadMode>? SceneLoaded;

    public IReadOnlyList<string> LoadedScenes => mLoaded;

    /// <summary>Every load so far in order, single loads written as "name", additive ones as "+name".</summary>
    public IReadOnlyList<string> History => mHistory;

    public void LoadScene(string name)
    {
        mLoaded.Clear();
        mLoaded.Add(name);
        mHistory.Add(name);
        SceneLoaded?.Invoke(name, SceneLoadMode.Single);
    }

    public void LoadSceneAdditive(string name)
    {
        mLoaded.Add(name);
        mHistory.Add("+" + name);
        SceneLoaded?.Invoke(name, SceneLoadMode.Additive);
    }

    public void UnloadScene(string name) => mLoaded.Remove(name);

    public bool IsLoaded(string name) => mLoaded.Contains(name);
}
