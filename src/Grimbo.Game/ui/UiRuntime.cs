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
/// mouse before the gestures are read, <see cref="Tick"/> after the driver stepped, <see cref="Draw"/> in
/// the host's overlay pass (output resolution, so text stays crisp).
/// </summary>
public sealed class UiRuntime : IDisposable
{
    public const string DEFAULT_FONT = "assets/fonts/VL-Gothic-Regular.ttf";

    readonly HostPointer mPointer = new();
    readonly GlyphSet mGlyphs = new();
    RaylibGraphics? mGraphics;
    RaylibAudio? mAudio;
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
    /// What needs no window, so that it can be done while the window opens: the characters to bake, the
    /// font file, the drawing backend and the animation library (textures made now go up to the graphics
    /// card when first drawn), the audio device and its clips. <see cref="StartGraphics"/> does it when
    /// nobody did.
    /// </summary>
    public void PrepareResources(bool withAudio = true)
    {
        if (mPrepared) return;
        mPrepared = true;
        // Opening the audio device can take a while on a desktop with a sound server: it gets a thread of
        // its own, and says what it has to say once it is back.
        var audioSaid = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var audio = withAudio ? Task.Run(() => new RaylibAudio(audioSaid.Enqueue)) : null;
        CollectDataTexts(Path.Combine(AppContext.BaseDirectory, "Data"));
        FontCache? fonts = null;
        foreach (var path in new[] { FontPath, Path.Combine(AppContext.BaseDirectory, DEFAULT_FONT) })
        {
            try
            {
                fonts = new FontCache(path, mGlyphs) { Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO) };
                FontPath = path;
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                DebugLogger.SetDebugMessage("font: cannot use " + path + ": " + e.Message, DebugLogger.MSG_ERROR);
            }
        }
        mGraphics = new RaylibGraphics(fonts) { Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO) };
        UiContext.Graphics = mGraphics;
        UiContext.Anims = new AnimLibrary(ArtFolder, mGraphics) { Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_ERROR) };
        if (audio != null)
        {
            mAudio = audio.GetAwaiter().GetResult();
            mAudio.Log = m => DebugLogger.SetDebugMessage(m, DebugLogger.MSG_INFO);
            foreach (var m in audioSaid) mAudio.Log(m);
            Sound.LoadClips(mAudio, Path.Combine(ArtFolder, "Sound"));
        }
    }

    /// <summary>Once the window exists: its size, and the drawing backend on the window's thread.</summary>
    public void StartGraphics(GameWindow window, bool withAudio = true)
    {
        PrepareResources(withAudio);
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
                added += mGlyphs.AddUtf8Texts(File.ReadAllBytes(f));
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
