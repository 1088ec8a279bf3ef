/*
 * Runs two small scenes that exercise windows, text, buttons, animation and fades. Start registers
 * a builder for each scene and loads the first; a press of the second button goes through
 * DemoWindow.OnNext to RequestScene, which only starts a fade-out. Update then turns frame time
 * into fixed steps, and Step loads the requested scene once the fade-out has run its course, then
 * fades in. The scene state and its counter live in mGame, which the UI runtime also holds.
 */
using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Core;
using static Grimbo.Game.Ui.WndGroupBaseBehaviour;

namespace Grimbo.Game.Demo;

/// <summary>A slime that bounces for as long as it lives.</summary>
public sealed class DemoSlime : AnimationController
{
    /// <summary>Frames of white flash left (a press of the window's first button).</summary>
    public int Flash;

    /// <summary>
    /// Restarts the clip whenever it has ended, which keeps the bounce going. The flash is counted
    /// in calls, not seconds, and the white is added again on each of them.
    /// </summary>
    public override void onLateUpdate()
    {
        if (!isPalying()) playAnim("stand", null);
        if (Flash > 0)
        {
            Flash--;
            setOverBlend_ADD(new ColorF(0.6f, 0.6f, 0.6f, 1f));
        }
    }
}

/// <summary>The test window: counts presses of its first button; its second button changes the scene.</summary>
public sealed class DemoWindow : WndGroupBaseBehaviour
{
    public GameTextBehaviour? CountText;
    public Action? OnNext;
    public readonly List<DemoSlime> Slimes = new();
    public int Count { get; private set; }

    public override void onBtnDown(BtnBehaviour btn)
    {
        switch (btn.BtnType)
        {
            case eBtnType.BTN_OK:
                Count++;
                if (CountText != null) CountText.Text = "押した回数：" + Count + "回";
                btn.StartSprEffect(OneSpriteBehaviour.eSprEffect.EF_HIGHLIGHT);
                // Sets the flash rather than adding to it, so quick presses restart the 8 frames
                // and do not pile up.
                foreach (var s in Slimes) s.Flash = 8;
                break;
            // Both types do the same here; which scene follows was fixed in OnNext when the window
            // was built.
            case eBtnType.BTN_NEXT:
            case eBtnType.BTN_BACK:
                OnNext?.Invoke();
                break;
        }
    }
}

/// <summary>
/// The test scenes of the platform layer, shown by <c>--demo</c>: a window with Japanese text, buttons that
/// react to the mouse, a playing animation, and a fade between two scenes.
/// </summary>
public sealed class DemoFrame : IFrameHandler
{
    public const string SCENE_A = "Demo_Window";
    public const string SCENE_B = "Demo_Second";
    const int STATE_FADEIN = 1, STATE_MAIN = 2, STATE_FADEOUT = 3;

    readonly StandaloneUiGame mGame = new() { SceneState = STATE_FADEIN };
    readonly UiRuntime mUi;
    WorldRoots? mRoots;
    DemoArt? mArt;
    string mNext = SCENE_A;
    /// <summary>
    /// Time not yet used up by Step, in units of 1/30 s.
    /// </summary>
    float mSteps;

    public DemoFrame(string? fontPath = null)
    {
        mUi = new UiRuntime(mGame, fontPath);
    }

    public UiRuntime Ui => mUi;
    /// <summary>
    /// The window of the scene built last. Each scene makes a new one, so its press count starts
    /// again from 0.
    /// </summary>
    public DemoWindow? Window { get; private set; }

    public void Start(GameWindow window)
    {
        // Has to come first: the art, the animation library and the scene list below are all taken
        // from UiContext after it.
        mUi.StartGraphics(window);
        mArt = new DemoArt(UiContext.Graphics);
        mArt.Register(UiContext.Anims!);
        mRoots = new WorldRoots(mUi.World, mGame);
        var scenes = UiContext.Scenes!;
        scenes.Register(SCENE_A, _ => BuildScene("テストウィンドウ",
            "魔王グリンボのダンジョンへようこそ！【押す】ボタンで《回数》が増え、「次へ」でフェードします。", "押す", "次へ", eBtnType.BTN_NEXT, 1f));
        scenes.Register(SCENE_B, _ => BuildScene("シーン２",
            "フェードを通って次のシーンに来ました。ＡＢＣ１２３、ひらがな・カタカナ・漢字。", "押す", "戻る", eBtnType.BTN_BACK, 0.55f));
        LoadNow(SCENE_A);
        mUi.Sound.PlayBGM(eBGM.BGM_TITLE);
    }

    /// <summary>
    /// Switches scene at once and starts the fade-in from 0. Start calls it directly, so the first
    /// scene has no fade-out before it; later changes come here through Step.
    /// </summary>
    void LoadNow(string scene)
    {
        UiContext.Scenes!.LoadScene(scene, LoadSceneMode.Single);
        mUi.Input.OnSceneChange();
        mRoots!.CreateView();
        mGame.SceneState = STATE_FADEIN;
        mGame.StateCounter = 0f;
    }

    void BuildScene(string title, string body, string okLabel, string nextLabel, eBtnType next, float light)
    {
        var art = mArt!;
        var world = mUi.World;
        // The floor: 9 × 16 tiles of 32 behind everything.
        var floor = world.CreateObject("Floor");
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 9; x++)
        {
            var t = OneSpriteBehaviour.createOneSprite(art.Backdrop, new Vector3(-144 + x * 32, 244 - y * 32, 90000f), floor)!;
            // Dims red and green to the given light but blue less, for a cooler floor: 1 leaves
            // the tile as drawn, 0.55 gives blue 0.55 + 0.45 × 0.6 = 0.82.
            t.SetColor(light, light, light + (1f - light) * 0.6f, 1f);
        }
        // Two slimes bouncing out of step below the window.
        var slimes = new List<DemoSlime>();
        for (int i = 0; i < 2; i++)
        {
            var holder = world.CreateObject("Slime" + i);
            holder.LocalPosition = new Vector3(-40 + i * 80, -120, 1000f);
            var anim = UiContext.Instantiate(AnimationObj.AnimPath(DemoArt.SLIME_SET), holder)!;
            anim.LocalScale = new Vector2(2f, 2f);
            var slime = holder.AddComponent<DemoSlime>();
            slime.SetUpAnimContloller(anim, "stand", true, true, true);
            slime.PausedObj = false;
            // Only the second slime is slowed; with the same clip and start, equal rates would
            // keep the two in step.
            if (i == 1) anim.GetComponent<Engine.Anim.SpriteAnimation>()!.Rate = 0.7f;
            slimes.Add(slime);
        }
        // The window, popping in.
        var wo = world.CreateObject("Wnd_Test");
        var panel = wo.AddComponent(new SpriteRenderer { Sprite = art.Panel, SortingLayerName = UiTemplates.LAYER_BUTTON, SortingOrder = SORDER_SUBMENU });
        var wnd = wo.AddComponent<DemoWindow>();
        wnd.SetUpWndGroup(WNDGRP_MSGPOPUP, 4f, new Vector3(-120, 190, -10), GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE);
        // The button type doubles as the direction: BTN_NEXT leads to the second scene, BTN_BACK
        // to the first.
        wnd.OnNext = () => RequestScene(next == eBtnType.BTN_NEXT ? SCENE_B : SCENE_A);
        wnd.Slimes.AddRange(slimes);
        _ = panel;
        var canvas = UiContext.Instantiate("GUI/GameCanvas")!.GetComponent<GameCanvasBehaviour>()!;
        // Sorting orders are stacked: panel at SORDER_SUBMENU, buttons one above, texts two above.
        // Labels are canvas texts, so at a lower order the button faces could cover them.
        canvas.SetUp(Vector3.Zero, wnd, wo, SORDER_SUBMENU + 2);
        var titleText = canvas.createText(title, 16, new Vector2(10, -8), new Vector2(220, 22))!;
        titleText.TextColor = new ColorF(1f, 0.85f, 0.4f, 1f);
        titleText.UpdateColor();
        // Created empty so that the real text is assigned with IsEscapement already on.
        var bodyText = canvas.createText("", 12, new Vector2(10, -34), new Vector2(220, 54))!;
        bodyText.IsEscapement = true;
        bodyText.Text = body;
        // The wording repeats what onBtnDown writes, so that the first press changes only the
        // number.
        wnd.CountText = canvas.createText("押した回数：0回", 12, new Vector2(10, -88), new Vector2(220, 16));
        MakeButton(wnd, canvas, eBtnType.BTN_OK, okLabel, new Vector3(10, -108, -1));
        MakeButton(wnd, canvas, next, nextLabel, new Vector3(126, -108, -1));
        Window = wnd;
    }

    /// <summary>
    /// The label is a separate text on the window's canvas, not a child of the button. It lines up
    /// because it gets the same position and the same 104 × 32 box; change one size and the other
    /// must follow.
    /// </summary>
    void MakeButton(DemoWindow wnd, GameCanvasBehaviour canvas, eBtnType type, string label, Vector3 at)
    {
        var art = mArt!;
        BtnBehaviour.createBtn(type, wnd.Object, wnd, art.ButtonWait, art.ButtonSelect, at, 104, 32, UiTemplates.LAYER_BUTTON, SORDER_SUBMENU + 1, wnd);
        var t = canvas.createText(label, 14, new Vector2(at.X, at.Y), new Vector2(104, 32))!;
        t.Renderer!.Alignment = TextAnchor.MiddleCenter;
    }

    void RequestScene(string scene)
    {
        // A second request during the fade-out is dropped, so neither the target nor the counter
        // changes midway. During the fade-in a request is accepted and the fade-out starts from 0.
        if (mGame.SceneState == STATE_FADEOUT) return;
        mNext = scene;
        mGame.SceneState = STATE_FADEOUT;
        mGame.StateCounter = 0f;
    }

    /// <summary>The fade of the scene change in steps of 1/30 s: 30 steps out, load, 30 steps in.</summary>
    void Step()
    {
        if (mGame.SceneState == STATE_FADEOUT)
        {
            // Thirty steps raise the counter from 0 to 30, and the load happens on the step after
            // that. The fade-in below ends the same way.
            if (mGame.StateCounter < 30f) mGame.StateCounter += 1f;
            else LoadNow(mNext);
        }
        else if (mGame.SceneState == STATE_FADEIN)
        {
            if (mGame.StateCounter < 30f) mGame.StateCounter += 1f;
            else mGame.SceneState = STATE_MAIN;
        }
    }

    public void Update(float frameSeconds, in MouseState mouse)
    {
        GameTime.SetFrameTime(frameSeconds);
        mSteps += frameSeconds * 30f;
        // A frame may run no step or several, and the remainder carries over. At 60 frames a
        // second each adds 0.5: the sum reaches 1 without a step, then 1.5 runs one and leaves
        // 0.5. A frame of 0.1 s adds 3 at once.
        while (mSteps > 1f)
        {
            mSteps -= 1f;
            Step();
        }
        // Input is fed and its gesture read before the tick, so objects react to this frame's
        // mouse. Steps ran earlier, so after a load the input already meets the new scene.
        mUi.Feed(mouse);
        mUi.Input.GetInputGesture();
        mUi.Tick(frameSeconds);
    }

    public void DrawView(in ViewTransform view) { }

    public void DrawOverlay(in ViewTransform view) => mUi.Draw(view);

    public void OnPause(bool paused) { }

    public void OnQuit()
    {
        // Reports only the presses of the last window, or 0 if none was built.
        Model.Debug.DebugLogger.SetDebugMessage("demo: window presses " + (Window?.Count ?? 0), Model.Debug.DebugLogger.MSG_INFO);
        mUi.Dispose();
    }
}
