using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.View;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Ui;

/// <summary>
/// The window's scene loading on the scene tree. "MainScene" is the rebuild point: a single load
/// discards every object but the persistent driver object (with its two roots) and every window scene;
/// window scenes ("Wnd_SysMenu", ...) are loaded on top by name and destroyed when unloaded. A scene that
/// has no builder yet is still tracked as loaded. Loads finish, and are reported, within the call.
/// Another host (views not yet on the tree) may be chained to receive the same loads.
/// </summary>
public sealed class WorldSceneHost : ISceneHost
{
    readonly SceneManager mScenes;
    readonly ISceneHost? mChained;
    readonly List<string> mLoaded = new();

    public WorldSceneHost(SceneManager scenes, ISceneHost? chained = null)
    {
        mScenes = scenes;
        mChained = chained;
    }

    public event Action<string, SceneLoadMode>? SceneLoaded;

    public SceneManager Scenes => mScenes;
    public IReadOnlyList<string> LoadedScenes => mLoaded;
    public bool IsLoaded(string name) => mLoaded.Contains(name);

    public void LoadScene(string name)
    {
        mLoaded.Clear();
        mLoaded.Add(name);
        Build(name, LoadSceneMode.Single);
        mChained?.LoadScene(name);
        SceneLoaded?.Invoke(name, SceneLoadMode.Single);
    }

    public void LoadSceneAdditive(string name)
    {
        mLoaded.Add(name);
        Build(name, LoadSceneMode.Additive);
        mChained?.LoadSceneAdditive(name);
        SceneLoaded?.Invoke(name, SceneLoadMode.Additive);
    }

    public void UnloadScene(string name)
    {
        int i = mLoaded.LastIndexOf(name);
        if (i < 0) return;
        mLoaded.RemoveAt(i);
        mScenes.UnloadScene(name);
        mChained?.UnloadScene(name);
    }

    void Build(string name, LoadSceneMode mode)
    {
        if (mScenes.IsRegistered(name))
        {
            mScenes.LoadScene(name, mode);
            return;
        }
        // A single load still discards the old scene even when the new one has nothing of its own yet.
        if (mode == LoadSceneMode.Single)
        {
            mScenes.Register(name, static _ => { });
            mScenes.LoadScene(name, mode);
        }
    }
}

/// <summary>
/// The persistent driver object of the scene tree and the roots under it: <see cref="RootObj"/> keeps
/// what is rebuilt only when the dungeon layout must be redrawn (tiles, gates), <see cref="RootObj_DoUpdate"/>
/// what is rebuilt at every scene start (units, effects, markers). The driver object follows the camera
/// scroll, so the world under it scrolls; behind everything it carries the full-screen touch area a press
/// drags the map through. The five fade layers are made anew after each load.
/// </summary>
public class WorldRoots : IScenePresenter
{
    /// <summary>Depth of the background touch area: behind every other touch area.</summary>
    public const float Z_MAP_BACKGROUND = 100000f;

    readonly SceneWorld mWorld;
    readonly IUiGame mGame;

    public SceneObject Driver { get; }
    public SceneObject RootObj { get; private set; }
    public SceneObject RootObj_DoUpdate { get; private set; }
    public SceneObject mView { get; private set; }
    public SceneObject mView_DoUpdate { get; private set; }
    public List<BlackLayerBehaviour> BlackLayers { get; } = new();

    public WorldRoots(SceneWorld world, IUiGame game)
    {
        mWorld = world;
        mGame = game;
        Driver = world.CreateObject("GameManager");
        UiContext.Roots = this;
        world.DontDestroyOnLoad(Driver);
        var bg = world.CreateObject("MapBackground", Driver);
        bg.LocalPosition = new Vector3(0f, 0f, Z_MAP_BACKGROUND);
        bg.AddComponent<BoxTouchArea>().Size = new Vector2(100000f, 100000f);
        UiContext.MapBackground = bg;
        RootObj = MakeRoot("RootObj");
        RootObj_DoUpdate = MakeRoot("RootObj_DoUpdate");
        mView = MakeView(RootObj);
        mView_DoUpdate = MakeView(RootObj_DoUpdate);
    }

    SceneObject MakeRoot(string name)
    {
        var o = UiContext.Instantiate("Prefab/NullObject", Driver) ?? mWorld.CreateObject(name, Driver);
        o.Name = name;
        return o;
    }

    static SceneObject MakeView(SceneObject root)
    {
        var v = UiContext.Instantiate("Prefab/View", root);
        if (v == null)
        {
            DebugLogger.SetDebugMessage("null!! Prefab/View", DebugLogger.MSG_ERROR);
            v = root.World.CreateObject("View", root);
        }
        return v;
    }

    /// <summary>Places the world at the driver's position (scroll plus shake, world units).</summary>
    public void Place(Vector3 worldPosition) => Driver.LocalPosition = worldPosition;

    public virtual void ClearPools() => PoolsCleared?.Invoke();

    /// <summary>Raised when the recycled effects and numbers must be dropped (the world views keep the pools).</summary>
    public event Action? PoolsCleared;

    public virtual void RebuildRoots(bool keepTiles)
    {
        if (keepTiles)
        {
            DestroyChildren(RootObj_DoUpdate);
            mView_DoUpdate = MakeView(RootObj_DoUpdate);
            DebugLogger.SetDebugMessage("*** check - mapobj not update ***");
            return;
        }
        foreach (var c in Driver.Children)
            if (c != UiContext.MapBackground) c.Destroy();
        RootObj = MakeRoot("RootObj");
        RootObj_DoUpdate = MakeRoot("RootObj_DoUpdate");
        mView = MakeView(RootObj);
        mView_DoUpdate = MakeView(RootObj_DoUpdate);
    }

    static void DestroyChildren(SceneObject o)
    {
        foreach (var c in o.Children) c.Destroy();
    }

    /// <summary>The drawing roots (made with the roots) and the four bars and full-screen fade, kinds 1 to 5.</summary>
    public virtual void CreateView()
    {
        BlackLayers.RemoveAll(b => b.Object.IsDestroyed);
        foreach (var b in BlackLayers) b.Object.Destroy();
        BlackLayers.Clear();
        for (int kind = BlackLayerBehaviour.BLAYER_LEFT; kind <= BlackLayerBehaviour.BLAYER_FADE; kind++)
        {
            var o = UiContext.Instantiate("Prefab/BlackLayer");
            var b = o?.GetComponent<BlackLayerBehaviour>();
            if (b == null) continue;
            b.SetUp(mGame, kind);
            BlackLayers.Add(b);
        }
    }

    public virtual void CloseInfoMsg() => WndGroupBaseBehaviour.closeGroupWidthTag("InfoMsg");

    public virtual void CreateFloor(bool isUpdate) => FloorRequested?.Invoke(isUpdate);
    public virtual void CreateMonstersAndTraps() => UnitsRequested?.Invoke();
    public virtual void SceneStarted(int scene, int oldScene, int gameMode, bool isUpdate) => Started?.Invoke(scene, oldScene, gameMode, isUpdate);

    /// <summary>The world views build the tiles, gates and markers here.</summary>
    public event Action<bool>? FloorRequested;
    /// <summary>The world views build the unit sprites here.</summary>
    public event Action? UnitsRequested;
    public event Action<int, int, int, bool>? Started;
}
