using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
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
    public int Run(IFrameHandler handler) => Run(() => handler, onSecondThread: false, script: null);

    /// <summary>
    /// Opens the window and runs frames like <see cref="Run(IFrameHandler)"/>, with the handler made by
    /// <paramref name="prepare"/> on a second thread while the window opens: opening a window is most of a
    /// start-up, and most of that is waiting for the display and the graphics driver. The window thread
    /// does nothing else meanwhile (Raylib's own messages wait in their queue), so the game starts exactly
    /// as if <paramref name="prepare"/> had run first; it must not call Raylib's drawing. When it gives
    /// null (it has said why) the window closes again and the exit code is 1. It does not run at all when
    /// there is no display.
    /// </summary>
    public int Run(Func<IFrameHandler?> prepare) => Run(prepare, onSecondThread: true, script: null);

    /// <summary>
    /// Like <see cref="Run(Func{IFrameHandler?})"/>, but the frames are handed to <paramref name="script"/>
    /// (when given) instead of the free-running loop: each call of the script's <see cref="FrameStep"/> runs
    /// one whole frame (input, update, drawing, presenting) with the mouse the script gives in place of the
    /// real one, and says whether the window is still open. The script's result is the exit code; the quit
    /// path runs after it.
    /// </summary>
    public int Run(Func<IFrameHandler?> prepare, Func<FrameStep, int>? script) => Run(prepare, onSecondThread: true, script);

    int Run(Func<IFrameHandler?> prepare, bool onSecondThread, Func<FrameStep, int>? script)
    {
        // Raylib cannot recover from a failed start (it crashes), so look before opening. The check's own
        // connection to the display is held until the window's is made (see LocalSocket.Open).
        var (display, refusal) = CheckDisplay(out var displayProbe);
        if (display != DisplayCheck.Usable)
        {
            if (display == DisplayCheck.Refused)
            {
                string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
                mConfig.Log?.Invoke($"window: the X server of DISPLAY={name} refused the program ({refusal})");
                Console.Error.WriteLine($"{mConfig.Title}: the display {name} does not let this program in ({refusal}); check DISPLAY and XAUTHORITY");
            }
            else
            {
                mConfig.Log?.Invoke("window: no display (DISPLAY names no X server and WAYLAND_DISPLAY is unset)");
                Console.Error.WriteLine($"{mConfig.Title}: no display to open a window on; on a machine without one, use xvfb-run");
            }
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Start(mConfig.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Scale 0 is the view fitted to the screen; it opens at 2 until the monitor is known.
        int scale = mConfig.PreferredScale <= 0 ? 2 : mConfig.PreferredScale;
        var (w0, h0) = mConfig.WindowSize ?? (mConfig.ViewWidth * scale, mConfig.ViewHeight * scale);
        var preparing = onSecondThread ? Preparation.Start(LoadIcons, prepare) : null;
        StartupTimes.Mark("before window");
        Raylib.InitWindow(w0, h0, mConfig.Title);
        displayProbe?.Dispose();
        StartupTimes.Mark("window");
        bool ready = Raylib.IsWindowReady();
        IFrameHandler? handler;
        List<Image> icons;
        try
        {
            (icons, handler) = preparing != null ? preparing.Finish() : (LoadIcons(), prepare());
        }
        catch
        {
            if (ready) Raylib.CloseWindow();
            throw;
        }
        if (!ready || handler == null) FreeIcons(icons);
        StartupTimes.Mark("prepared");
        // Ctrl+C in the terminal and a polite kill end the game like the close button, so it still saves.
        // (Until here there was nothing to save, and the start-up is shorter without setting these up first.)
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        RaylibLog.Flush();
        if (!ready)
        {
            // Nothing was opened, so nothing may be closed either (closing a window that never opened crashes).
            mConfig.Log?.Invoke("window: could not open a window (is a display available?)");
            Console.Error.WriteLine($"{mConfig.Title}: could not open a window (is a display available? on a machine without one, use xvfb-run)");
            return 1;
        }
        try
        {
            if (handler == null) return 1;
            if (mConfig.WindowSize == null)
            {
                if (mConfig.PreferredScale <= 0) FitWindow();
                else FitToMonitor(scale);
            }
            if (mConfig.StartFullScreen) SetFullScreen(true);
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
            mIcons = icons;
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

    /// <summary>The window's icons and the handler, made on their own thread; <see cref="Finish"/> waits for them.</summary>
    sealed class Preparation
    {
        readonly Thread mThread;
        List<Image> mIcons = [];
        IFrameHandler? mHandler;
        ExceptionDispatchInfo? mFailure;

        Preparation(Func<List<Image>> icons, Func<IFrameHandler?> prepare)
        {
            mThread = new Thread(() =>
            {
                try
                {
                    mIcons = icons();
                    mHandler = prepare();
                }
                catch (Exception e)
                {
                    mFailure = ExceptionDispatchInfo.Capture(e);
                }
            })
            { Name = "start-up", IsBackground = true };
        }

        public static Preparation Start(Func<List<Image>> icons, Func<IFrameHandler?> prepare)
        {
            var p = new Preparation(icons, prepare);
            p.mThread.Start();
            return p;
        }

        /// <summary>What was made, once it is; a failure of the preparation is thrown here, on the window thread.</summary>
        public (List<Image> Icons, IFrameHandler? Handler) Finish()
        {
            mThread.Join();
            if (mFailure != null)
            {
                foreach (var image in mIcons) Raylib.UnloadImage(image);
                mFailure.Throw();
            }
            return (mIcons, mHandler);
        }
    }

    // The icons, decoded while the window opened, until the first frame is on the screen.
    List<Image> mIcons = [];

    /// <summary>The first frame has just been handed to the display (before the loop waits for the next one).</summary>
    void OnFirstFrameShown()
    {
        StartupTimes.Mark("first frame");
        mConfig.Log?.Invoke(StartupTimes.Summary());
        mConfig.FirstFrameShown?.Invoke();
        // The icon is for the task bar and the window list: it can wait for the first frame, and sending
        // its pictures to the display takes a few milliseconds.
        SetIcons(mIcons);
    }

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display; elsewhere there always is one.</summary>
    public static bool HasDisplay()
    {
        var (check, _) = CheckDisplay(out var probe);
        probe?.Dispose();
        return check == DisplayCheck.Usable;
    }

    enum DisplayCheck { Usable, Missing, Refused }

    /// <summary>Whether a window can be opened; the reason is the X server's when it refuses.</summary>
    /// <param name="probe">The connection the check made to a local X server, if it made one: close it once the window is open.</param>
    static (DisplayCheck Check, string Reason) CheckDisplay(out Stream? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return (DisplayCheck.Usable, "");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return (DisplayCheck.Usable, "");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return (DisplayCheck.Missing, "");
        // A DISPLAY left over from another session (an ssh login without forwarding) names no server.
        // Only a local display (":N" or "unix:N") can be checked, by its socket; Xlib must not be touched
        // before the window library starts it, so the server is asked in its own protocol.
        if (!LocalDisplayNumber(display, out string number)) return (DisplayCheck.Usable, "");
        probe = LocalSocket.Open("/tmp/.X11-unix/X" + number);
        if (probe == null) return (DisplayCheck.Missing, "");
        var answer = X11Access.Ask(probe, number, X11Access.AuthorityFile(), HostName(), out string reason);
        return (answer == X11Access.Answer.Refused ? DisplayCheck.Refused : DisplayCheck.Usable, reason);
    }

    /// <summary>The machine's name as the X authority file has it (the whole name, domain and all).</summary>
    static string HostName()
    {
        try
        {
            if (File.Exists("/proc/sys/kernel/hostname")) return File.ReadAllText("/proc/sys/kernel/hostname").Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return Environment.MachineName;
    }

    /// <summary>The N of a local display ":N", ":N.S", "unix:N" or "unix:N.S"; false for a remote one.</summary>
    public static bool LocalDisplayNumber(string display, out string number)
    {
        number = "";
        var d = display.AsSpan();
        if (d.StartsWith("unix:")) d = d[4..];
        if (d.Length < 2 || d[0] != ':') return false;
        d = d[1..];
        int dot = d.IndexOf('.');
        var n = dot < 0 ? d : d[..dot];
        var screen = dot < 0 ? ReadOnlySpan<char>.Empty : d[(dot + 1)..];
        if (n.Length == 0 || !IsDigits(n) || (dot >= 0 && (screen.Length == 0 || !IsDigits(screen)))) return false;
        number = n.ToString();
        return true;

        static bool IsDigits(ReadOnlySpan<char> s)
        {
            foreach (char c in s)
                if (c is < '0' or > '9') return false;
            return true;
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        mQuitRequested = true;
    }

    void Step(IFrameHandler handler, MouseState? mouse, bool takeScreenshot, ref bool screenshotOk)
    {
        RunFrame(handler, mouse, takeScreenshot, ref screenshotOk);
        FrameCount++;
    }

    string? mShotNext;
    bool mShotOk = true;

    /// <summary>The next frame is written as PNG to <paramref name="path"/> (a script's picture of what it shows).</summary>
    public void ScreenshotNextFrame(string path) => mShotNext = path;

    /// <summary>Whether the last picture asked for with <see cref="ScreenshotNextFrame"/> was written.</summary>
    public bool LastScreenshotOk => mShotOk;

    void RunFrame(IFrameHandler handler, MouseState? scripted, bool takeScreenshot, ref bool screenshotOk)
    {
        long start = Stopwatch.GetTimestamp();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        double sinceLast = FrameCount == 0 ? 0 : Stopwatch.GetElapsedTime(mLastFrameStart, start).TotalSeconds;
        mLastFrameStart = start;
        RaylibLog.Flush();
        // F11 or Alt+Enter: the view fills the screen (or comes back to its window).
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            FullScreenToggled?.Invoke(IsFullScreen);
        }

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
        // The first frame's time is the time spent opening the window: count it as nothing.
        // A fixed frame time stands for the clock altogether (a script's run is the same on any machine).
        float dt = mConfig.FixedFrameSeconds is { } fixedDt ? fixedDt
            : FrameCount == 0 ? 0f : Math.Clamp((float)sinceLast, 0f, mConfig.MaxFrameSeconds);
        var real = ReadMouse();
        handler.Update(dt, scripted ?? real);

        // The first frame goes straight into the window: the view target's first use costs a software
        // renderer a wait of its own, and the first frame is the one a start waits for.
        bool direct = FrameCount == 0 && handler.DrawsFirstFrameDirect;
        if (!direct)
        {
            Raylib.BeginTextureMode(mTarget);
            Raylib.ClearBackground(Color.Black);
            handler.DrawView(Transform);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        // The bars are black; a view that fills the window leaves none, and its copy overwrites every pixel:
        // clearing first would cost a software renderer a pass over the whole window for nothing.
        if (direct || !Transform.FillsWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.ClearBackground(Color.Black);
        if (direct) handler.DrawDirect(Transform);
        else
        {
            var (x, y, w, h) = Transform.WindowRect;
            // Render textures are stored bottom-up: a negative source height draws them the right way up.
            var source = new Rectangle(0, 0, mConfig.ViewWidth, -mConfig.ViewHeight);
            // Copied as it is: the view's pixels are opaque, though blending left their alpha below one.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(mTarget.Texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            handler.DrawOverlay(Transform);
        }
        if (takeScreenshot) screenshotOk = WriteScreenshot(mConfig.ScreenshotPath!);
        if (mShotNext != null)
        {
            mShotOk = WriteScreenshot(mShotNext);
            mShotNext = null;
        }
        Raylib.EndDrawing();
        if (FrameCount == 0) OnFirstFrameShown();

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
            // A pointer that left the window hovers nothing (the last position inside stays reported).
            Transform.Contains(view) && Raylib.IsCursorOnScreen(),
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

    /// <summary>Decodes the icon files that exist (no window needed); a file that is not a picture is skipped.</summary>
    List<Image> LoadIcons()
    {
        var images = new List<Image>();
        foreach (var path in mConfig.IconFiles)
        {
            // The native loader gets only a regular file of an icon's size: a pipe would hold the start for ever.
            if (!SafeFile.TryCheck(path, 16 * 1024 * 1024, out _)) continue;
            var image = Raylib.LoadImage(path);
            if (image.Width == 0 || image.Height == 0) continue;
            // The window system wants 32-bit RGBA.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images;
    }

    static void FreeIcons(List<Image> images)
    {
        foreach (var image in images) Raylib.UnloadImage(image);
        images.Clear();
    }

    /// <summary>Hands the icons to the window, every size at once, and frees them.</summary>
    static unsafe void SetIcons(List<Image> images)
    {
        try
        {
            if (images.Count == 0) return;
            // Window icons are an X11 and Windows feature; elsewhere the desktop entry or bundle shows one.
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows() && !OperatingSystem.IsFreeBSD()) return;
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            var array = images.ToArray();
            fixed (Image* p = array) Raylib.SetWindowIcons(p, array.Length);
        }
        finally
        {
            FreeIcons(images);
        }
    }

    /// <summary>The window fills the screen without borders (F11 or Alt+Enter switch it too).</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Raised when the player switches full screen by its key.</summary>
    public event Action<bool>? FullScreenToggled;

    public void SetFullScreen(bool on)
    {
        if (on != IsFullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// A window of the view at a whole multiple of its size (1 to 3), or fitted to the screen (0); a
    /// multiple too large for the screen is fitted. Leaves full screen first.
    /// </summary>
    public void SetViewScale(int scale)
    {
        SetFullScreen(false);
        if (scale <= 0) FitWindow();
        else FitToMonitor(scale, strict: true);
    }

    /// <summary>As large as the screen allows with the view's shape, bars included.</summary>
    void FitWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var fit = ViewTransform.Fit(mConfig.ViewWidth, mConfig.ViewHeight, Math.Max(1, mw - 16), Math.Max(1, mh - 40));
        int w = Math.Max(1, (int)(mConfig.ViewWidth * fit.Scale)), h = Math.Max(1, (int)(mConfig.ViewHeight * fit.Scale));
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Opens at the preferred integer scale, or the largest one that fits the screen, or whatever fits.</summary>
    void FitToMonitor(int preferred, bool strict = false)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        mConfig.Log?.Invoke($"window: monitor {monitor} is {mw}x{mh}");
        if (mw <= 0 || mh <= 0) return;
        // Leave room for the title bar and a task bar.
        int availW = mw - 16, availH = mh - 40;
        int scale = preferred;
        if (strict && (mConfig.ViewWidth * scale > availW || mConfig.ViewHeight * scale > availH))
        {
            FitWindow();
            return;
        }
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
                if (!Raylib.ExportImage(image, path)) return ScreenshotFailed(path, "the picture could not be written there");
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
            return ScreenshotFailed(path, e.Message);
        }
    }

    /// <summary>A screenshot that was asked for and not written is told where the one who asked looks.</summary>
    bool ScreenshotFailed(string path, string reason)
    {
        mConfig.Log?.Invoke("screenshot: could not write " + path + ": " + reason);
        Console.Error.WriteLine($"{mConfig.Title}: could not write the screenshot {path}: {reason}");
        return false;
    }
}
