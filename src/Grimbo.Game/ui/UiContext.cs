using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>
/// What the UI classes read from the running game: the speed, the scene fade, the remembered list
/// positions, the list sizes and the volumes. The driver supplies the real one; tests and the demo use
/// <see cref="StandaloneUiGame"/>.
/// </summary>
public interface IUiGame
{
    /// <summary>World sub-steps per fixed step: 0 paused, 1 normal, 2 double.</summary>
    int Speed { get; }
    /// <summary>Scene fade state: 1 fading in, 2 main, 3 fading out (0 before the first scene).</summary>
    int SceneState { get; }
    /// <summary>Steps spent in the current fade, 0..30.</summary>
    float StateCounter { get; }
    float UnitSelectScrollPos { get; set; }
    float TrapSelectScrollPos { get; set; }
    int UnitSlotCount { get; }
    int TrapSlotCount { get; }
    int StageListCount { get; }
    int AchievementCount { get; }
    /// <summary>Music volume setting, 0..30.</summary>
    int BGM_Vol { get; }
    /// <summary>Effect volume setting, 0..30.</summary>
    int SE_Vol { get; }
    bool IsDebugMode { get; }
    /// <summary>0 none, 1 creation, 2 battle.</summary>
    int GameMode { get; }
}

/// <summary>Plain fields standing in for the game.</summary>
public sealed class StandaloneUiGame : IUiGame
{
    public int Speed { get; set; } = 1;
    public int SceneState { get; set; } = 2;
    public float StateCounter { get; set; }
    public float UnitSelectScrollPos { get; set; }
    public float TrapSelectScrollPos { get; set; }
    public int UnitSlotCount { get; set; }
    public int TrapSlotCount { get; set; }
    public int StageListCount { get; set; }
    public int AchievementCount { get; set; }
    public int BGM_Vol { get; set; } = 30;
    public int SE_Vol { get; set; } = 30;
    public bool IsDebugMode { get; set; }
    public int GameMode { get; set; }
}

/// <summary>
/// The UI's shared services: the scene tree, the templates, the animation sets, the gesture recogniser
/// and the game it reads. Set once by the start-up code (and by each test).
/// </summary>
public static class UiContext
{
    static SceneWorld? mWorld;
    static IUiGame mGame = new StandaloneUiGame();

    public static SceneWorld World
    {
        get => mWorld ?? throw new InvalidOperationException("the UI has no scene world");
        set => mWorld = value;
    }

    public static bool HasWorld => mWorld != null;

    public static Templates Templates { get; set; } = new();
    public static AnimLibrary? Anims { get; set; }
    public static InputGestureManager? Input { get; set; }
    public static SceneManager? Scenes { get; set; }
    /// <summary>The driver's full-screen touch area behind everything: a press on it drags the map.</summary>
    public static SceneObject? MapBackground { get; set; }
    /// <summary>The driver object and the world roots, once the game made them.</summary>
    public static WorldRoots? Roots { get; set; }
    public static IGraphicsDevice Graphics { get; set; } = new HeadlessGraphicsDevice();
    /// <summary>The window's size in pixels, recorded at start.</summary>
    public static int ScreenWidth { get; set; } = 288;
    public static int ScreenHeight { get; set; } = 488;
    /// <summary>The game's keys that went down in this frame (fed with the mouse; tests set them).</summary>
    public static Engine.Host.HostKeys KeysPressed { get; set; }
    /// <summary>The right mouse button went down in this frame: back out, as a cancel button would.</summary>
    public static bool RightClick { get; set; }
    /// <summary>The folder where the game keeps saves and settings.</summary>
    public static string DataFolder { get; set; } = ".";

    public static IUiGame Game
    {
        get => mGame;
        set => mGame = value ?? new StandaloneUiGame();
    }

    /// <summary>Starts over with a new world and fresh services (start-up and tests).</summary>
    public static SceneWorld Reset(IUiGame? game = null, Engine.Input.IPointerSource? pointer = null)
    {
        var world = new SceneWorld();
        mWorld = world;
        Templates = new Templates();
        Scenes = new SceneManager(world);
        mGame = game ?? new StandaloneUiGame();
        Anims = null;
        MapBackground = null;
        Roots = null;
        Graphics = new HeadlessGraphicsDevice();
        ScreenWidth = 288;
        ScreenHeight = 488;
        KeysPressed = Engine.Host.HostKeys.None;
        RightClick = false;
        Input = new InputGestureManager(world, pointer ?? new Engine.Input.ScriptedPointer());
        SoundManagerBehaviour.ResetInstance();
        ScrollLayerBehaviour.mTraceObj = null;
        UiTemplates.RegisterAll(Templates);
        return world;
    }

    /// <summary>Instantiates a template; none (and "null!! path" in the log) when it is missing.</summary>
    public static SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        var obj = Templates.Instantiate(World, path, parent);
        if (obj == null) Model.Debug.DebugLogger.SetDebugMessage("null!! " + path, Model.Debug.DebugLogger.MSG_ERROR);
        return obj;
    }
}
