using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Grimbo.Engine.Host;

/// <summary>
/// The desktop window: a resizable window showing the fixed-size view scaled to fit with black bars
/// (nearest-neighbour), and the frame loop that hands each frame's time to the game.
/// </summary>
/// <summary>Runs one frame of a scripted run with this mouse; false once the window is closing.</summary>
public delegate bool FrameStep(in MouseState mouse);

public sealed class GameWindow
{
    readonly HostConfig mConfig;
    RenderTexture2D mTarget;
    volatile bool mQuitRequested;
    bool mMinimised;
    bool mFocused;
    bool mPaused;

    public GameWindow(HostConfig config) => mConfig = config;

    public HostConfig Config => mConfig;

    /// <summary>Frames completed so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// The work of the last completed frame in milliseconds: input, the game's update, drawing the view,
    /// scaling it into the window, flushing the draw batch and presenting; everything but the wait for
    /// the next frame.
    /// </summary>
    public double LastFrameWorkMs { get; private set; }

    /// <summary>Managed bytes the main thread allocated during the last completed frame (its whole work).</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    // Start of the previous frame (Stopwatch ticks): the next frame's time is the distance between starts.
    long mLastFrameStart;

    /// <summary>The current mapping of view units to window pixels.</summary>
    public ViewTransform Transform { get; private set; }

    /// <summary>The window's client size in pixels.</summary>
    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The view target the game draws into; valid between <see cref="IFrameHandler.Start"/> and the end of the run.</summary>
    public RenderTexture2D ViewTarget => mTarget;

    /// <summary>Ends the loop after the current frame, through the same quit path as the close button.</summary>
    public void RequestQuit() => mQuitRequested = true;

    /// <summary>Opens the window, runs frames until it closes, and returns the process exit code.</summary>
    public int Run(IFrameHandler handler) => Run(handler, null);

    /// <summary>
    /// Opens the window and hands its frames to <paramref name="script"/> (when given) instead of the
    /// free-running loop: each call of the script's <see cref="FrameStep"/> runs one whole frame (input,
    /// update, drawing, presenting) with the mouse the script gives in place of the real one, and says
    /// whether the window is still open. The script's result is the exit code; the quit path runs after it.
    /// </summary>
    public int Run(IFrameHandler handler, Func<FrameStep, int>? script)
    {
        // Ctrl+C in the terminal and a polite kill end the game like the close button, so it still saves.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        if (!HasDisplay())
        {
            // Raylib cannot recover from a failed start (it crashes), so look before opening.
            mConfig.Log?.Invoke("window: no display (DISPLAY names no X server and WAYLAND_DISPLAY is unset)");
            Console.Error.WriteLine($"{mConfig.Title}: no display to open a window on; on a machine without one, use xvfb-run");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Start(mConfig.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        int scale = Math.Max(1, mConfig.PreferredScale);
        var (w0, h0) = mConfig.WindowSize ?? (mConfig.ViewWidth * scale, mConfig.ViewHeight * scale);
        StartupTimes.Mark("before window");
        Raylib.InitWindow(w0, h0, mConfig.Title);
        StartupTimes.Mark("window");
        RaylibLog.Flush();
        if (!Raylib.IsWindowReady())
        {
            // Nothing was opened, so nothing may be closed either (closing a window that never opened crashes).
            mConfig.Log?.Invoke("window: could not open a window (is a display available?)");
            Console.Error.WriteLine($"{mConfig.Title}: could not open a window (is a display available? on a machine without one, use xvfb-run)");
            return 1;
        }
        try
        {
            SetIcon();
            if (mConfig.WindowSize == null) FitToMonitor(scale);
            Raylib.SetWindowMinSize(mConfig.ViewWidth / 2, mConfig.ViewHeight / 2);
            // Escape is not a way out of the game; the close button and the menus are.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The loop paces itself (after the frame's work, see RunFrame), so that the frame figures can
            // leave out the wait, which the library would otherwise do inside EndDrawing.
            Raylib.SetTargetFPS(0);
            mTarget = Raylib.LoadRenderTexture(mConfig.ViewWidth, mConfig.ViewHeight);
            Raylib.SetTextureFilter(mTarget.Texture, TextureFilter.Point);
            Transform = ViewTransform.Fit(mConfig.ViewWidth, mConfig.ViewHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            mConfig.Log?.Invoke($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} view {mConfig.ViewWidth}x{mConfig.ViewHeight} scale {Transform.Scale:0.###}");

            StartupTimes.Mark("window setup");
            handler.Start(this);
            StartupTimes.Mark("game start");
            bool screenshotOk = true;
            int code = 0;
            if (script != null)
            {
                code = script((in MouseState mouse) =>
                {
                    if (mQuitRequested || Raylib.WindowShouldClose()) return false;
                    Step(handler, mouse, false, ref screenshotOk);
                    return true;
                });
            }
            else
            {
                while (!mQuitRequested && !Raylib.WindowShouldClose())
                {
                    if (mConfig.Frames >= 0 && FrameCount >= mConfig.Frames) break;
                    bool last = mConfig.Frames >= 0 && FrameCount == mConfig.Frames - 1;
                    Step(handler, null, last && mConfig.ScreenshotPath != null, ref screenshotOk);
                }
            }
            handler.OnQuit();
            RaylibLog.Flush();
            return code != 0 ? code : screenshotOk ? 0 : 1;
        }
        finally
        {
            if (mTarget.Id != 0) Raylib.UnloadRenderTexture(mTarget);
            Raylib.CloseWindow();
        }
    }

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display; elsewhere there always is one.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // A DISPLAY left over from another session (an ssh login without forwarding) names no server.
        // Only a local display (":N" or "unix:N") can be checked, by its socket; Xlib must not be touched
        // before the window library starts it.
        var m = System.Text.RegularExpressions.Regex.Match(display, @"^(?:unix)?:(\d+)(?:\.\d+)?$");
        if (!m.Success) return true;
        string socket = "/tmp/.X11-unix/X" + m.Groups[1].Value;
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    void Step(IFrameHandler handler, MouseState? mouse, bool takeScreenshot, ref bool screenshotOk)
    {
        RunFrame(handler, mouse, takeScreenshot, ref screenshotOk);
        FrameCount++;
        if (FrameCount == 1)
        {
            StartupTimes.Mark("first frame");
            mConfig.Log?.Invoke(StartupTimes.Summary());
            mConfig.FirstFrameShown?.Invoke();
        }
    }

    string? mShotNext;
    bool mShotOk = true;

    /// <summary>The next frame is written as PNG to <paramref name="path"/> (a script's picture of what it shows).</summary>
    public void ScreenshotNextFrame(string path) => mShotNext = path;

    /// <summary>Whether the last picture asked for with <see cref="ScreenshotNextFrame"/> was written.</summary>
    public bool LastScreenshotOk => mShotOk;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        mQuitRequested = true;
    }

    void RunFrame(IFrameHandler handler, MouseState? scripted, bool takeScreenshot, ref bool screenshotOk)
    {
        long start = Stopwatch.GetTimestamp();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        double sinceLast = FrameCount == 0 ? 0 : Stopwatch.GetElapsedTime(mLastFrameStart, start).TotalSeconds;
        mLastFrameStart = start;
        RaylibLog.Flush();
        // F11 or Alt+Enter: the view fills the screen (or comes back to its window).
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Raylib.ToggleBorderlessWindowed();

        // Minimising, or losing the focus after having had it, sends the game to the background.
        mMinimised = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused();
        if (focused) mFocused = true;
        // A window that never had the focus (a display without a window manager) is not in the background.
        bool paused = mMinimised || (mFocused && !focused);
        if (paused != mPaused)
        {
            mPaused = paused;
            handler.OnPause(paused);
        }

        Transform = ViewTransform.Fit(mConfig.ViewWidth, mConfig.ViewHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The first frame's time is the time spent opening the window: count it as nothing. A fixed frame
        // time stands for the clock altogether (a script's run is the same on any machine).
        float dt = mConfig.FixedFrameSeconds is { } fixedDt ? fixedDt
            : FrameCount == 0 ? 0f : Math.Clamp((float)sinceLast, 0f, mConfig.MaxFrameSeconds);
        var real = ReadMouse();
        handler.Update(dt, scripted ?? real);

        Raylib.BeginTextureMode(mTarget);
        Raylib.ClearBackground(Color.Black);
        handler.DrawView();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var (x, y, w, h) = Transform.WindowRect;
        // Render textures are stored bottom-up: a negative source height draws them the right way up.
        var source = new Rectangle(0, 0, mConfig.ViewWidth, -mConfig.ViewHeight);
        Raylib.DrawTexturePro(mTarget.Texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, Color.White);
        handler.DrawOverlay(Transform);
        if (takeScreenshot) screenshotOk = WriteScreenshot(mConfig.ScreenshotPath!);
        if (mShotNext != null)
        {
            mShotOk = WriteScreenshot(mShotNext);
            mShotNext = null;
        }
        Raylib.EndDrawing();

        long end = Stopwatch.GetTimestamp();
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double work = Stopwatch.GetElapsedTime(start, end).TotalSeconds;
        LastFrameWorkMs = work * 1000.0;
        if (mConfig.TargetFps > 0 && mConfig.FixedFrameSeconds == null)
        {
            double rest = 1.0 / mConfig.TargetFps - work;
            if (rest > 0) Raylib.WaitTime(rest);
        }
    }

    MouseState ReadMouse()
    {
        Vector2 view = Transform.ToView(Raylib.GetMousePosition());
        return new MouseState(
            view,
            Transform.Contains(view),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetMouseWheelMove())
        {
            RightPressed = Raylib.IsMouseButtonPressed(MouseButton.Right) && Transform.Contains(view),
            Keys = ReadKeys(),
        };
    }

    static HostKeys ReadKeys()
    {
        var k = HostKeys.None;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) k |= HostKeys.Escape;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) k |= HostKeys.Space;
        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1)) k |= HostKeys.Digit1;
        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2)) k |= HostKeys.Digit2;
        if (Raylib.IsKeyPressed(KeyboardKey.Three) || Raylib.IsKeyPressed(KeyboardKey.Kp3)) k |= HostKeys.Digit3;
        // Alt+Enter is the full-screen switch, not the default button.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) k |= HostKeys.Enter;
        return k;
    }

    /// <summary>Hands the icon files that exist to the window, every size at once.</summary>
    unsafe void SetIcon()
    {
        var images = new List<Image>();
        try
        {
            foreach (var path in mConfig.IconFiles)
            {
                if (!File.Exists(path)) continue;
                var image = Raylib.LoadImage(path);
                if (image.Width == 0 || image.Height == 0) continue;
                // The window system wants 32-bit RGBA.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return;
            // Window icons are an X11 and Windows feature; elsewhere the desktop entry or bundle shows one.
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows() && !OperatingSystem.IsFreeBSD()) return;
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            var array = images.ToArray();
            fixed (Image* p = array) Raylib.SetWindowIcons(p, array.Length);
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }

    /// <summary>Opens at the preferred integer scale, or the largest one that fits the screen, or whatever fits.</summary>
    void FitToMonitor(int preferred)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        mConfig.Log?.Invoke($"window: monitor {monitor} is {mw}x{mh}");
        if (mw <= 0 || mh <= 0) return;
        // Leave room for the title bar and a task bar.
        int availW = mw - 16, availH = mh - 40;
        int scale = preferred;
        while (scale > 1 && (mConfig.ViewWidth * scale > availW || mConfig.ViewHeight * scale > availH)) scale--;
        int w = mConfig.ViewWidth * scale, h = mConfig.ViewHeight * scale;
        if (w > mw || h > mh)
        {
            // Not even scale 1 fits (a very small screen): fill the screen height and keep the bars.
            var fit = ViewTransform.Fit(mConfig.ViewWidth, mConfig.ViewHeight, mw, mh);
            w = (int)(mConfig.ViewWidth * fit.Scale);
            h = (int)(mConfig.ViewHeight * fit.Scale);
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Writes what has been drawn this frame, bars included, as PNG. Call before the frame ends.</summary>
    bool WriteScreenshot(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            // Everything queued so far must reach the frame buffer before it is read back.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, path))
                {
                    mConfig.Log?.Invoke("screenshot: could not write " + path);
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            mConfig.Log?.Invoke("screenshot: " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            mConfig.Log?.Invoke("screenshot: could not write " + path + ": " + e.Message);
            return false;
        }
    }
}
