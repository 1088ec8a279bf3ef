using Grimbo.Model.Debug;

namespace Grimbo.Model.Driver;

/// <summary>
/// The persistent driver's base: the one instance of the process, the screen it started on, the
/// camera's half-height, and the scene loading it does for the game.
/// </summary>
public class GameManager
{
    public const int VIEW_WIDTH = 288;
    public const int VIEW_HEIGHT = 488;

    /// <summary>Half the view height in world units: the camera shows 244 above and below its centre.</summary>
    public const float CAMERA_HALF_HEIGHT = 244f;

    static GameManager? mInstance;

    protected readonly DriverPorts mPorts;
    int mViewWidth, mViewHeight, mScreenWidth, mScreenHeight;
    bool mIsLive;

    protected GameManager(DriverPorts ports) => mPorts = ports;

    public static GameManager? getManager() => mInstance;

    /// <summary>False for a driver that found another one already running: it removed itself and does nothing.</summary>
    public bool IsLive => mIsLive;

    public DriverPorts Ports => mPorts;

    /// <summary>The camera's half-height in world units for the screen it started on (wider for a screen narrower than the view).</summary>
    public float CameraHalfHeight { get; private set; } = CAMERA_HALF_HEIGHT;

    /// <summary>
    /// Sets the driver up for a screen of the given pixel size. The first driver of the process becomes
    /// the one instance; any later one (each reload of "MainScene" brings one) removes itself and
    /// returns false.
    /// </summary>
    public bool InitGameManager(int screenWidth, int screenHeight)
    {
        if (mInstance != null && mInstance != this)
        {
            mIsLive = false;
            return false;
        }
        mInstance = this;
        mIsLive = true;
        mScreenWidth = mViewWidth = screenWidth;
        mScreenHeight = mViewHeight = screenHeight;
        CameraHalfHeight = CAMERA_HALF_HEIGHT;
        if (screenWidth > 0 && screenHeight > 0 && (int)((float)screenWidth / screenHeight * VIEW_HEIGHT) < VIEW_WIDTH)
        {
            // A screen narrower than 288:488: widen the camera's height so the 288-unit width fits.
            CameraHalfHeight = (float)screenHeight / screenWidth * VIEW_WIDTH * 0.5f;
        }
        DebugLogger.Init();
        DebugLogger.SetDebugMessage("screen:" + screenWidth + "x" + screenHeight);
        return true;
    }

    /// <summary>Ends the run: the instance is forgotten, so a new run (or the next test) starts afresh.</summary>
    public virtual void Shutdown()
    {
        if (mInstance == this) mInstance = null;
        mIsLive = false;
    }

    public int GetViewWidth() => mViewWidth;
    public int GetViewHeight() => mViewHeight;
    public int GetScreenWidth() => mScreenWidth;
    public int GetScreenHeight() => mScreenHeight;

    public ITouchInput GetInput() => mPorts.Touch;

    /// <summary>Loads a scene in single mode.</summary>
    public void SceneLoad(string name) => mPorts.Scenes.LoadScene(name);

    /// <summary>Tells the input that the scene changes.</summary>
    public void OnSceneChange() => mPorts.Touch.OnSceneChange();

    /// <summary>The platform's scene-loaded notice; only "MainScene" concerns the driver.</summary>
    public void OnSceneLoaded(string scene, SceneLoadMode mode)
    {
        if (scene == GrimboMain.SCENE_MAIN) onSceneLoaded();
    }

    protected virtual void onSceneLoaded() { }
}
