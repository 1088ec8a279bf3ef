using Grimbo.Engine.Host;
using Grimbo.Game.Ui;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// The game inside the window: each frame the mouse is fed to the finger and the keys, the session
/// steps the model and every object of the scene tree, and the tree is drawn: its pixel art into the
/// view target (scaled up once by the window), its texts and what lies over them at the window's
/// resolution (its own fade layer covers everything, texts included).
/// </summary>
public sealed class GameFrame : IFrameHandler
{
    readonly GameSession mSession;
    readonly UiRuntime mUi;

    public GameFrame(GameSession session, UiRuntime ui)
    {
        mSession = session;
        mUi = ui;
    }

    public GameSession Session => mSession;
    public GameManagerBehaviour? Driver => mSession.Driver;

    public void Start(GameWindow window)
    {
        mUi.StartGraphics(window);
        StartupTimes.Mark("ui");
        // The settings window sizes the window; its full-screen key is remembered too.
        if (mSession.Options.Screens.Display is { } display)
        {
            display.Apply = d =>
            {
                if (d.FullScreen) window.SetFullScreen(true);
                else window.SetViewScale(d.Scale);
            };
            display.NoteFullScreen(window.IsFullScreen);
            window.FullScreenToggled += on => display.NoteFullScreen(on);
        }
        var (w, h) = window.WindowSize;
        mSession.Start(w, h);
    }

    public void Update(float frameSeconds, in MouseState mouse)
    {
        mUi.Feed(mouse);
        mSession.Frame(frameSeconds);
    }

    // The scene tree's pixel art goes into the view target, which the window scales up once; its texts
    // and what lies over them are drawn at the window's resolution.
    public void DrawView(in ViewTransform view) => mUi.DrawView(view);

    public void DrawOverlay(in ViewTransform view) => mUi.DrawOverlay(view);

    // The splash (black, and the logo fading in) looks the same drawn straight into the window.
    public bool DrawsFirstFrameDirect => mSession.Main?.Splash != null;

    public void DrawDirect(in ViewTransform view) => mUi.Draw(view);

    public void OnPause(bool paused) => mSession.Driver?.OnApplicationPause(paused);

    /// <summary>Runs on the quit path before the game shuts down (what is on screen is still there).</summary>
    public Action? BeforeQuit { get; set; }

    public void OnQuit()
    {
        if (mSession.Driver == null) return;
        BeforeQuit?.Invoke();
        mSession.Quit();
        DebugLogger.SetDebugMessage("quit");
        mUi.Dispose();
    }
}
