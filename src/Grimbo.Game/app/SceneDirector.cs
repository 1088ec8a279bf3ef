using Grimbo.Engine.Host;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// The window's scene host: scene names map to view factories. A load builds the view at once and
/// reports it before returning, exactly like the headless host, so windowed and headless runs step
/// the same. A scene with no view yet is still tracked as loaded (and logged once).
/// </summary>
public sealed class SceneDirector : ISceneHost
{
    readonly Dictionary<string, Func<SceneView>> mFactories = new(StringComparer.Ordinal);
    readonly List<(string Name, SceneView? View)> mLoaded = new();
    readonly HashSet<string> mMissingLogged = new(StringComparer.Ordinal);

    public event Action<string, SceneLoadMode>? SceneLoaded;

    /// <summary>Makes <paramref name="factory"/> the view of scene <paramref name="name"/> (a later call replaces it).</summary>
    public void Register(string name, Func<SceneView> factory) => mFactories[name] = factory;

    public IReadOnlyList<string> LoadedScenes => mLoaded.Select(s => s.Name).ToList();

    public bool IsLoaded(string name) => mLoaded.Exists(s => s.Name == name);

    public void LoadScene(string name)
    {
        foreach (var (_, view) in mLoaded) view?.Unload();
        mLoaded.Clear();
        Add(name);
        SceneLoaded?.Invoke(name, SceneLoadMode.Single);
    }

    public void LoadSceneAdditive(string name)
    {
        Add(name);
        SceneLoaded?.Invoke(name, SceneLoadMode.Additive);
    }

    public void UnloadScene(string name)
    {
        int i = mLoaded.FindLastIndex(s => s.Name == name);
        if (i < 0) return;
        mLoaded[i].View?.Unload();
        mLoaded.RemoveAt(i);
    }

    void Add(string name)
    {
        SceneView? view = null;
        if (mFactories.TryGetValue(name, out var make))
        {
            view = make();
            view.Name = name;
        }
        else if (mMissingLogged.Add(name))
        {
            DebugLogger.SetDebugMessage("scene has no view yet: " + name, DebugLogger.MSG_INFO);
        }
        mLoaded.Add((name, view));
    }

    // Views may load or unload scenes while updating: walk a copy, kept in one buffer so a frame allocates nothing.
    readonly List<SceneView> mWalk = new();

    List<SceneView> Views()
    {
        mWalk.Clear();
        foreach (var (_, view) in mLoaded)
            if (view != null) mWalk.Add(view);
        return mWalk;
    }

    public void Update(float frameSeconds, in MouseState mouse)
    {
        var views = Views();
        for (int i = 0; i < views.Count; i++) views[i].Update(frameSeconds, mouse);
    }

    public void Draw()
    {
        var views = Views();
        for (int i = 0; i < views.Count; i++) views[i].Draw();
    }

    public void DrawOverlay(in ViewTransform view)
    {
        var views = Views();
        for (int i = 0; i < views.Count; i++) views[i].DrawOverlay(view);
    }
}
