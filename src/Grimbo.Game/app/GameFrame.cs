using Grimbo.Engine.Host;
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
    GameManagerBehaviour? mDriver;
    float mFadeAlpha;

    public GameFrame(DriverPorts ports, SceneDirector scenes)
    {
        mPorts = ports;
        mScenes = scenes;
    }

    public GameManagerBehaviour? Driver => mDriver;

    public void Start(GameWindow window)
    {
        var (w, h) = window.WindowSize;
        // The world's views need the driver's GrimboMain, which exists only once the driver does; the
        // splash is loaded during the driver's start, so its view is registered first.
        mScenes.Register(GrimboMain.SCENE_SPLASH, () => new SplashView());
        mScenes.Register(GrimboMain.SCENE_MAIN, () => new MainSceneView(GrimboMain.getMain()!));
        mDriver = GameManagerBehaviour.Create(mPorts, w, h);
    }

    public void Update(float frameSeconds, in MouseState mouse)
    {
        mDriver?.Update(frameSeconds);
        mScenes.Update(frameSeconds, mouse);
    }

    public void DrawView() => mScenes.Draw();

    public void DrawOverlay(in ViewTransform view)
    {
        mScenes.DrawOverlay(view);
        // The scene fade covers everything, the crisp text drawn at window resolution included.
        var main = mDriver?.Main;
        if (main == null) return;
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
    }
}
