using System.Diagnostics;
using System.Numerics;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Backend;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;

namespace Grimbo.Game.Demo;

/// <summary>
/// <c>--bench-draw N</c>: N animated sprites with text (and a window with buttons) drawn through our layer,
/// and the same N sprites and texts with bare Raylib calls, frame about frame (so that both meet the same machine); the median
/// frame time of 300 frames of each, and the managed memory a frame of ours allocates. Prints one line last:
/// <c>bench-draw n=N ours_ms=X bare_ms=Y ratio=R alloc_bytes_per_frame=A</c>.
/// </summary>
public sealed class BenchDrawFrame : IFrameHandler
{
    public const int WARMUP = 60;
    public const int MEASURED = 300;
    const int TEXTS = 20;

    readonly int mCount;
    readonly StandaloneUiGame mGame = new();
    readonly UiRuntime mUi;
    readonly Action<string> mPrint;
    GameWindow? mWindow;
    DemoArt? mArt;
    SpriteAnimation[] mAnims = Array.Empty<SpriteAnimation>();
    Vector2[] mPos = Array.Empty<Vector2>();
    readonly string[] mLabels = new string[TEXTS];
    readonly double[] mOurs = new double[MEASURED];
    readonly double[] mBare = new double[MEASURED];
    // Our layer's own work in a frame: the update of every object, and collecting and sorting the draw list.
    readonly double[] mUpdateMs = new double[MEASURED];
    readonly double[] mSortMs = new double[MEASURED];
    double mUpdate, mSort;
    int mFrame;
    long mLast;
    float mBareTime;

    public BenchDrawFrame(int count, Action<string> print)
    {
        mCount = count;
        mPrint = print;
        mUi = new UiRuntime(mGame);
    }

    // Even frames are ours, odd frames bare.
    bool Ours => (mFrame & 1) == 0;
    long mAllocAt;
    long mAllocOurs;
    int mOursCount, mBareCount;

    public void Start(GameWindow window)
    {
        mWindow = window;
        mUi.StartGraphics(window, withAudio: false);
        mArt = new DemoArt(UiContext.Graphics);
        mArt.Register(UiContext.Anims!);
        var rnd = new Random(12345);
        mAnims = new SpriteAnimation[mCount];
        mPos = new Vector2[mCount];
        for (int i = 0; i < mCount; i++)
        {
            var o = mUi.World.CreateObject("s" + i);
            mPos[i] = new Vector2(8 + rnd.NextSingle() * 272f, 24 + rnd.NextSingle() * 456f);
            o.LocalPosition = new Vector3(mPos[i].X - 144f, 244f - mPos[i].Y, GrimboZ(mPos[i].Y));
            var a = o.AddComponent(new SpriteAnimation { Set = mArt.Slime });
            a.Play("stand", 0, 0.5f + rnd.NextSingle());
            a.Advance(rnd.NextSingle() * 16f);
            mAnims[i] = a;
        }
        for (int i = 0; i < TEXTS; i++)
        {
            mLabels[i] = "スライム" + (i + 1) + "号 HP" + (100 - i);
            var t = mUi.World.CreateObject("t" + i);
            t.LocalPosition = new Vector3(-140 + (i % 2) * 144, 230 - (i / 2) * 44, -100f);
            t.AddComponent(new TextRenderer { Text = mLabels[i], FontSize = 12, RectSize = new Vector2(140, 16), SortingLayerName = UiTemplates.LAYER_BUTTON });
        }
        // A window with buttons and a revealing text, so that the UI scripts run in our frames too.
        var wo = UiContext.Instantiate("GUI/WndGroupBase")!;
        var wnd = wo.GetComponent<WndGroupBaseBehaviour>()!;
        wo.GetComponent<SpriteRenderer>()!.Sprite = mArt.Panel;
        wnd.SetUpWndGroup(WndGroupBaseBehaviour.WNDGRP_MSGPOPUP, new Vector3(-120, -40, -10), WndGroupBaseBehaviour.GROUP_EFFECT.POPUP, WndGroupBaseBehaviour.GROUP_EFFECT.FADE);
        var canvas = UiContext.Instantiate("GUI/GameCanvas")!.GetComponent<GameCanvasBehaviour>()!;
        canvas.SetUp(Vector3.Zero, wnd, wo, WndGroupBaseBehaviour.SORDER_SUBMENU + 2);
        var body = canvas.createText("", 12, new Vector2(10, -10), new Vector2(220, 80))!;
        body.IsEscapement = true;
        body.Text = "ベンチマークの窓：二千匹のスライムの上で、文字が一つずつ現れます。【計測中】";
        for (int i = 0; i < 2; i++)
            BtnBehaviour.createBtn(eBtnType.BTN_OK, wo, wnd, mArt.ButtonWait, mArt.ButtonSelect, new Vector3(10 + i * 116, -108, -1), 104, 32,
                UiTemplates.LAYER_BUTTON, WndGroupBaseBehaviour.SORDER_SUBMENU + 1, wnd);
        mLast = Stopwatch.GetTimestamp();
    }

    static float GrimboZ(float y) => y * -10f + 90000f;

    public void Update(float frameSeconds, in MouseState mouse)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = (now - mLast) * 1000.0 / Stopwatch.Frequency;
        mLast = now;
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        // What just ended is the frame drawn with the current number: its time, and (for ours) what it allocated.
        int prev = mFrame;
        if (prev >= WARMUP)
        {
            if ((prev & 1) == 0 && mOursCount < MEASURED) { mUpdateMs[mOursCount] = mUpdate; mSortMs[mOursCount] = mSort; mOurs[mOursCount++] = ms; mAllocOurs += alloc - mAllocAt; }
            else if ((prev & 1) == 1 && mBareCount < MEASURED) mBare[mBareCount++] = ms;
        }
        if (mOursCount == MEASURED && mBareCount == MEASURED)
        {
            Finish();
            return;
        }
        mFrame++;
        mAllocAt = GC.GetAllocatedBytesForCurrentThread();
        // A fixed frame time: both paths animate alike whatever the machine's speed.
        const float dt = 1f / 60f;
        GameTime.SetFrameTime(dt);
        long t0 = Stopwatch.GetTimestamp();
        if (Ours) mUi.Tick(dt);
        else mBareTime += dt * 30f;
        mUpdate = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void DrawView(in ViewTransform view) { }

    public void DrawOverlay(in ViewTransform view)
    {
        if (Ours)
        {
            long t0 = Stopwatch.GetTimestamp();
            mUi.World.BuildDrawList();
            mSort = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            mUi.Draw(view, buildList: false);
            return;
        }
        var gfx = mUi.Graphics!;
        float s = view.Scale, ox = view.OffsetX, oy = view.OffsetY;
        var clip = mArt!.Slime.Clips[0];
        BareDraw.Begin(s, ox, oy);
        for (int i = 0; i < mCount; i++)
        {
            // The same frames, chosen by a plain clock.
            var frame = clip.Frames[(int)(mBareTime * (0.5f + (i % 10) * 0.1f) / 6f + i) % clip.Frames.Length];
            foreach (var p in frame.Parts)
                BareDraw.Sprite(gfx, p.Sprite!, mPos[i].X + p.X, mPos[i].Y + p.Y, p.ScaleX, p.ScaleY, s, ox, oy);
        }
        for (int i = 0; i < TEXTS; i++)
            BareDraw.Text(gfx, mLabels[i], 4 + (i % 2) * 144, 6 + (i / 2) * 44, 12, s, ox, oy);
        BareDraw.End();
    }

    void Finish()
    {
        double ours = Median(mOurs), bare = Median(mBare);
        mPrint(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench-draw layer: update_ms={Median(mUpdateMs):0.000} sort_ms={Median(mSortMs):0.000}"));
        long alloc = mAllocOurs / MEASURED;
        mPrint(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench-draw n={mCount} ours_ms={ours:0.000} bare_ms={bare:0.000} ratio={(bare > 0 ? ours / bare : 0):0.00} alloc_bytes_per_frame={alloc}"));
        mWindow?.RequestQuit();
        mOursCount = mBareCount = MEASURED + 1;
    }

    static double Median(double[] v)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c.Length == 0 ? 0 : (c[(c.Length - 1) / 2] + c[c.Length / 2]) / 2;
    }

    public void OnPause(bool paused) { }

    public void OnQuit() => mUi.Dispose();
}
