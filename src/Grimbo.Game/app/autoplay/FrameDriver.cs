using Grimbo.Engine.Anim;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Screens;
using Grimbo.Game.Ui;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App.Autoplay;

/// <summary>
/// One frame of the whole game with a mouse given by code: the window's own frame (input, update,
/// drawing, presenting) or the same frame without a window. What the mouse does enters the game where
/// the real mouse does, through <see cref="GameFrame.Update"/>.
/// </summary>
public interface IFrameDriver
{
    GameSession Session { get; }

    /// <summary>Frames run so far.</summary>
    long Frames { get; }

    /// <summary>Runs one frame with this mouse; false once the window is closing.</summary>
    bool Step(in MouseState mouse);

    /// <summary>Writes the next frame as PNG (false without a window, or when it could not be written).</summary>
    bool Picture(string path);
}

/// <summary>Every frame is 1/30 s of game time, however long it took to draw.</summary>
public static class FixedFrame
{
    public const float SECONDS = 1f / 30f;
}

/// <summary>The window's frames, handed out one by one by the window's scripted loop.</summary>
public sealed class WindowFrames(GameWindow window, GameFrame frame, FrameStep step) : IFrameDriver
{
    /// <summary>Frames of a run not counted in its figures while the start settles (the window opening, the first textures).</summary>
    public const int WARMUP_FRAMES = 60;

    public GameSession Session => frame.Session;
    public long Frames => window.FrameCount;

    /// <summary>When set, every frame after the warm-up is counted here, as the window measured it.</summary>
    public FrameFigures? Figures { get; init; }

    public bool Step(in MouseState mouse)
    {
        bool open = step(mouse);
        if (open && Figures != null && window.FrameCount > WARMUP_FRAMES) Figures.Add(window.LastFrameWorkMs, window.LastFrameAllocatedBytes);
        return open;
    }

    public bool Picture(string path)
    {
        window.ScreenshotNextFrame(path);
        if (!Step(new MouseState(new(-1f, -1f), false, false, false, false, 0f))) return false;
        return window.LastScreenshotOk;
    }
}

/// <summary>The same frames without a window: the scene tree is stepped and nothing is drawn (tests).</summary>
public sealed class HeadlessFrames : IFrameDriver
{
    readonly GameFrame mFrame;
    long mFrames;

    HeadlessFrames(GameFrame frame) => mFrame = frame;

    public GameSession Session => mFrame.Session;
    public long Frames => mFrames;

    public bool Step(in MouseState mouse)
    {
        mFrame.Update(FixedFrame.SECONDS, mouse);
        mFrames++;
        return true;
    }

    public bool Picture(string path) => false;

    /// <summary>The whole game as the window runs it, on <paramref name="storage"/>, with textures that are only numbers.</summary>
    public static HeadlessFrames Start(GameData data, IStorage storage, string artFolder, ScreenOptions? screens = null)
    {
        var ui = new UiRuntime(new MainUiGame(GrimboMain.getMain), artFolder: artFolder);
        UiContext.Anims = new AnimLibrary(artFolder, new BlankTextures());
        var session = new GameSession(new SessionOptions { Data = data, Storage = storage, Screens = screens ?? new ScreenOptions() }, ui.Sound);
        session.Start(288, 488);
        return new HeadlessFrames(new GameFrame(session, ui));
    }

    /// <summary>Ends the run as closing the window would.</summary>
    public void Quit() => mFrame.OnQuit();

    sealed class BlankTextures : ITextureSource
    {
        int mNext;
        public TextureRef LoadTexture(string path) => new(++mNext, 1024, 1024);
    }
}
