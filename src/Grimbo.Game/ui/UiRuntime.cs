using System.Collections.Concurrent;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Audio;
using Grimbo.Engine.Backend;
using Grimbo.Engine.Host;
using Grimbo.Engine.Input;
using Grimbo.Engine.Scene;
using Grimbo.Engine.Text;
using Grimbo.Model.Debug;

namespace Grimbo.Game.Ui;

/// <summary>
/// The UI framework in a window: the scene tree, the finger from the host's mouse, the font, the
/// drawing backend, the animation sets, the audio. Made before the window opens (the tree needs no
/// window); <see cref="StartGraphics"/> runs once the window exists. Each frame: <see cref="Feed"/> the
/// mouse before the gestures are read, <see cref="Tick"/> after the driver stepped, <see cref="DrawView"/>
/// in the host's view pass (the pixel art at the view's resolution) and <see cref="DrawOverlay"/> in its
/// overlay pass (the texts on, at the output resolution, so they stay crisp).
/// </summary>
public sealed class UiRuntime : IDisposable
{
    public const string DEFAULT_FONT = "assets/fonts/VL-Gothic-Regular.ttf";

    readonly HostPointer mPointer = new();
    readonly GlyphSet mGlyphs = new();
    RaylibGraphics? mGraphics;
    RaylibAudio? mAudio;
    (Task<RaylibAudio>? Audio, ConcurrentQueue<string> Said)? mPreparing;
    bool mPrepared;

    public SceneWorld World { get; }
    public InputGestureManager Input => UiContext.Input!;
    public SoundManagerBehaviour Sound { get; }
    public GlyphSet Glyphs => mGlyphs;
    public RaylibGraphics? Graphics => mGraphics;
    /// <summary>Where the generated art and sounds are ("Art" next to the program).</summary>
    public string ArtFolder { get; }
    /// <summary>The font file; another one may be given by a setting.</summary>
    public string FontPath { get; private set; }

    public UiRuntime(IUiGame game, string? fontPath = null, string? artFolder = null)
    {
        World = UiContext.Reset(game, mPointer);
        World.OnComponentError = (c, e) => DebugLogger.SetDebugMessage("error!! " + c.GetType().Name + ": " + e.Message, DebugLogger.MSG_ERROR);
        ArtFolder = artFolder ?? Path.Combine(AppContext.BaseDirectory, "Art");
        FontPath = fontPath ?? Path.Combine(AppContext.BaseDirectory, DEFAULT_FONT);
        TextRenderer.TextChanged += OnTextChanged;
        var snd = UiContext.Instantiate("Prefab/SoundManager")!;
        World.DontDestroyOnLoad(snd);
        Sound = snd.GetComponent<SoundManagerBehaviour>()!;
        var cam = UiContext.Instantiate("Prefab/Camera");
        if (cam != null) World.DontDestroyOnLoad(cam);
    }

    void OnTextChanged(string text) => mGlyphs.AddText(text);

    /// <summary>
    /// Starts what needs no window, so that it is done while the window opens: the audio device and, when
    /// asked, the art (every atlas read and decoded, see <see cref="AnimLibrary.Preload"/>; textures go up
    /// to the graphics card when first drawn) each on threads of their own, while this thread reads the font
    /// file and collects the characters to bake. The drawing backend and the animation library exist from
    /// here on, but nothing may play a sound until <see cref="EndPreparing"/>, and what the audio has to say
    /// waits for it too. <see cref="StartGraphics"/> does both when nobody did.
    /// </summary>
    public void BeginPreparing(bool withAudio = true, bool preloadArt = false)
    {
        if (mPreparing != null) return;
        var said = new ConcurrentQueue<string>();
        // Opening the audio device can take a while on a desktop with a sound server.
        var audio = withAudio ? Task.Run(() => new RaylibAudio(said.Enqueue)) : null;
        FontCache? fonts = null;
        string? fontProblem = null;
        foreach (var path in new[] { FontPath, Path.Combine(AppContext.BaseDirectory, DEFAULT_FONT) })
        {
            try
            {
                fonts = new FontCache(path, mGlyphs) { Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO) };
                FontPath = path;
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidDataException)
            {
                // A damaged font goes no further than its check: the next one is tried.
                fontProblem = e.Message;
                DebugLogger.SetDebugMessage("font: cannot use " + path + ": " + e.Message, DebugLogger.MSG_ERROR);
            }
        }
        // Without the shipped font no text can be drawn: the player has to hear why the screens are blank.
        if (fonts == null) Console.Error.WriteLine("Grimbo: the game's font cannot be used, so no text is shown (install the game again): " + fontProblem);
        mGraphics = new RaylibGraphics(fonts) { Log = said.Enqueue };
        UiContext.Graphics = mGraphics;
        var anims = new AnimLibrary(ArtFolder, mGraphics) { Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_ERROR) };
        UiContext.Anims = anims;
        // The window kit's atlas, which every screen (the splash too) draws from; the rest is for the
        // caller to start once the first frame is up, so that it does not compete with the start.
        if (preloadArt) anims.Preload("ui");
        mPreparing = (audio, said);
        CollectDataTexts(Path.Combine(AppContext.BaseDirectory, "Data"));
    }

    /// <summary>Waits for what <see cref="BeginPreparing"/> started, and logs what it had to say.</summary>
    public void EndPreparing()
    {
        if (mPreparing is not var (audio, said) || mPrepared) return;
        mPrepared = true;
        if (audio != null) mAudio = audio.GetAwaiter().GetResult();
        mGraphics!.Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO);
        foreach (var m in said) DebugLogger.SetDebugMessage(m, m.StartsWith("error!!", StringComparison.Ordinal) ? DebugLogger.MSG_ERROR : DebugLogger.MSG_INFO);
        if (mAudio != null)
        {
            mAudio.Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO);
            Sound.LoadClips(mAudio, Path.Combine(ArtFolder, "Sound"));
        }
    }

    /// <summary>Once the window exists: its size, and the drawing backend on the window's thread.</summary>
    public void StartGraphics(GameWindow window, bool withAudio = true)
    {
        BeginPreparing(withAudio);
        EndPreparing();
        var (w, h) = window.WindowSize;
        UiContext.ScreenWidth = w;
        UiContext.ScreenHeight = h;
        mGraphics!.AttachToWindow();
    }

    /// <summary>Every character of the master data's texts goes into the first bake, so opening a window bakes nothing.</summary>
    public void CollectDataTexts(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int files = 0, added = 0;
        foreach (var f in Directory.GetFiles(folder, "*.bytes"))
        {
            try
            {
                // Only a regular file of a data file's size: a pipe or device at the name would never end.
                added += mGlyphs.AddUtf8Texts(Grimbo.Model.Persist.SafeFile.ReadAll(f, Grimbo.Model.Data.FolderResourceSource.MAX_FILE_BYTES));
                files++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLogger.SetDebugMessage("font: cannot read " + f + ": " + e.Message, DebugLogger.MSG_ERROR);
            }
        }
        DebugLogger.SetDebugMessage($"font: {added} characters from {files} data files in {sw.Elapsed.TotalMilliseconds:0.0} ms, {mGlyphs.Count} to bake", DebugLogger.MSG_INFO);
    }

    /// <summary>This frame's mouse, before anything reads the gestures.</summary>
    public void Feed(in MouseState mouse)
    {
        mPointer.Feed(mouse);
        UiContext.KeysPressed = mouse.Keys;
        UiContext.RightClick = mouse.RightPressed;
    }

    /// <summary>Every object's per-frame work.</summary>
    public void Tick(float frameSeconds) => World.Tick(frameSeconds);

    /// <summary>The window's view pass: the pixel art of the tree (all before its first text, and what after it lies under no text) into the 288 × 488 view target.</summary>
    public void DrawView(in ViewTransform view) => mGraphics?.DrawWorldView(World, view.Scale);

    /// <summary>The window's overlay pass, after the view was scaled up: the rest of the tree at the output resolution, then any capture.</summary>
    public void DrawOverlay(in ViewTransform view)
    {
        if (mGraphics == null) return;
        mGraphics.DrawWorldOverlay(World, view.Scale, view.OffsetX, view.OffsetY);
        mGraphics.CompleteCaptures(World);
    }

    /// <summary>Draws the whole tree at the output resolution, then any capture asked for.</summary>
    public void Draw(in ViewTransform view, bool buildList = true)
    {
        if (mGraphics == null) return;
        mGraphics.DrawWorld(World, view.Scale, view.OffsetX, view.OffsetY, buildList);
        mGraphics.CompleteCaptures(World);
    }

    public void Dispose()
    {
        TextRenderer.TextChanged -= OnTextChanged;
        mAudio?.Dispose();
        mGraphics?.Dispose();
        mAudio = null;
        mGraphics = null;
    }
}
