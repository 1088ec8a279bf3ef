using Grimbo.Engine.Host;
using Grimbo.Game.Ui;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// The game inside the window: each frame the driver steps the model with the frame's time, then the
/// loaded scenes draw, then the full-screen fade on top.
/// </summary>
public sealed class GameFrame : IFrameHandler
{
    readonly DriverPorts mPorts;
    readonly SceneDirector mScenes;
    readonly UiRuntime? mUi;
    readonly WorldRoots? mRoots;
    GameManagerBehaviour? mDriver;
    float mFadeAlpha;

    public GameFrame(DriverPorts ports, SceneDirector scenes, UiRuntime? ui = null, WorldRoots? roots = null)
    {
        mPorts = ports;
        mScenes = scenes;
        mUi = ui;
        mRoots = roots;
    }

    public GameManagerBehaviour? Driver => mDriver;

    public void Start(GameWindow window)
    {
        mUi?.StartGraphics(window);
        StartupTimes.Mark("ui");
        var (w, h) = window.WindowSize;
        // The world's views need the driver's GrimboMain, which exists only once the driver does; the
        // splash is loaded during the driver's start, so its view is registered first.
        mScenes.Register(GrimboMain.SCENE_SPLASH, () => new SplashView());
        mScenes.Register(GrimboMain.SCENE_MAIN, () => new MainSceneView(GrimboMain.getMain()!));
        mDriver = GameManagerBehaviour.Create(mPorts, w, h);
    }

    public void Update(float frameSeconds, in MouseState mouse)
    {
        mUi?.Feed(mouse);
        mDriver?.Update(frameSeconds);
        if (mDriver != null) mRoots?.Place(mDriver.WorldPosition);
        mScenes.Update(frameSeconds, mouse);
        mUi?.Tick(frameSeconds);
    }

    public void DrawView() => mScenes.Draw();

    public void DrawOverlay(in ViewTransform view)
    {
        mScenes.DrawOverlay(view);
        mUi?.Draw(view);
        // With the scene tree, its own fade layer covers the view (texts included). Without it the scene
        // fade is drawn here, last, so that it covers the crisp text drawn at window resolution too.
        var main = mDriver?.Main;
        if (main == null || mRoots != null) return;
        mFadeAlpha = main.FadeAlpha(mFadeAlpha);
        if (mFadeAlpha <= 0f) return;
        var (x, y, w, h) = view.WindowRect;
        HostDraw.Rect(x, y, w, h, Rgba.Black.WithAlpha(mFadeAlpha));
    }

    public void OnPause(bool paused) => mDriver?.OnApplicationPause(paused);

    public void OnQuit()
    {
        if (mDriver == null) return;
        mDriver.OnApplicationQuit();
        DebugLogger.SetDebugMessage("quit");
        mDriver.Shutdown();
        mUi?.Dispose();
    }
}
