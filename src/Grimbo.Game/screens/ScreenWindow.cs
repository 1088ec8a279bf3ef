using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Screens;

/// <summary>A rectangle of the view: x right, y down, from a top-left corner, in view units.</summary>
public readonly record struct ViewRect(float X, float Y, float W, float H)
{
    public Vector2 Centre => new(X + W / 2f, Y + H / 2f);
    public ViewRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
    public bool Overlaps(ViewRect o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
}

/// <summary>
/// A screen: a window of the kit with its layout, its buttons and what each of them does. A screen
/// reads the model and calls its operations; it decides nothing the model decides.
/// <para>
/// Layout: <see cref="Frame"/> first (the window's place, size, kind, effects and panel), then the
/// pieces with positions relative to the window's top-left corner in view units (y down). Each press
/// of a button runs its action once, only while the window is fully open, and at most one action a
/// frame; <see cref="Close"/> ends the window's actions at once and plays its exit effect, after which
/// the window's scene (if it has one) is unloaded.
/// </para>
/// </summary>
public abstract class ScreenWindow : WndGroupBaseBehaviour
{
    /// <summary>Local depth steps between the window and its pieces (touch depth: lower wins).</summary>
    public const float Z_PIECE = -0.5f;
    public const float Z_BUTTON = -1f;

    protected ScreenContext Ctx { get; private set; } = null!;
    protected GrimboMain? Main => Ctx.Main;

    readonly List<KitButton> mButtons = new();
    readonly List<BoxTouchArea> mBackdrops = new();
    bool mActed;
    bool mClosing;

    /// <summary>The scene this window was built by, unloaded when the window is gone; none for windows made on request.</summary>
    public string? SceneName { get; private set; }
    public string WindowName => Object.Name;
    /// <summary>The window's base sorting order; its pieces sort just above it.</summary>
    public int Order { get; private set; }
    public string Layer { get; private set; } = UiTemplates.LAYER_BUTTON;
    public ViewRect Rect { get; protected set; }
    /// <summary>The window stands above every other (drawn and answering keys first) whenever it was opened.</summary>
    public virtual bool StandsAbove => false;
    /// <summary>A modal window takes every key and back press while it is on top.</summary>
    public bool IsModal { get; protected set; }
    public bool IsClosing => mClosing || mState == STATE_END;
    public IReadOnlyList<KitButton> Buttons => mButtons;

    /// <summary>Makes a screen's window object (a root of the scene being loaded, if any) and its script.</summary>
    public static T Make<T>(ScreenContext ctx, string name) where T : ScreenWindow, new()
    {
        var o = UiContext.World.CreateObject(name);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxTouchArea>();
        var w = o.AddComponent<T>();
        w.Ctx = ctx;
        w.SceneName = o.SceneName.Length == 0 ? null : o.SceneName;
        ctx.Opened(w);
        return w;
    }

    /// <summary>
    /// The window: where it stands (view rectangle), its kind, entry and exit effects, its touch depth and
    /// sorting order, and its panel (a nine-sliced kit frame, or none). Its touch area covers the panel,
    /// so a tap on the window never reaches the dungeon behind it.
    /// </summary>
    protected void Frame(ViewRect rect, int kind, GROUP_EFFECT efin, GROUP_EFFECT efout, float z, int order,
        string layer = UiTemplates.LAYER_BUTTON, string? panel = Kit.FRAME, int panelIndex = Kit.FRAME_WINDOW, float delay = 0f, bool swallowTouches = true)
    {
        Rect = rect;
        Order = order;
        Layer = layer;
        var home = new Vector3(rect.X - 144f, 244f - rect.Y, z);
        base.SetUp(eBtnType.BTN_DEFAULT, this, panel == null ? null : Kit.Get(panel, panelIndex), null, null, home, rect.W, rect.H, layer, order, this);
        ReactToTouch = false;
        TouchScaling = false;
        if (mRender != null && panel != null)
        {
            mRender.Slice = Kit.Margin(panel);
            mRender.Size = new Vector2(rect.W, rect.H);
        }
        if (!swallowTouches && mCollider2D != null) mCollider2D.Enabled = false;
        SetUpWndGroup(kind, delay, home, efin, efout);
    }

    // ---- pieces ----------------------------------------------------------------------------------

    /// <summary>A button of the kit with a Japanese label and its action.</summary>
    protected KitButton Button(string label, ViewRect at, Action onPress, ButtonLook look = ButtonLook.Primary,
        eBtnType type = eBtnType.BTN_DEFAULT, HostKeys key = HostKeys.None, string? tooltip = null, string? id = null,
        TextBoxes.TextBox? box = null, eSE sound = eSE.SE_SELECT, bool isBack = false, int dOrder = 2)
    {
        var b = NewButton(at, type, dOrder);
        b.SetKitLooks(look);
        b.SetLabel(label, (box ?? TextBoxes.Button).FontSize);
        Configure(b, onPress, key, tooltip, id, sound, isBack);
        return b;
    }

    /// <summary>A button drawn with sprites of its own (command buttons, faces, arrows), optionally with a label.</summary>
    protected KitButton SpriteButton(ViewRect at, Action onPress, Sprite? wait, Sprite? select, Sprite? hover = null, Sprite? disabled = null,
        eBtnType type = eBtnType.BTN_DEFAULT, HostKeys key = HostKeys.None, string? tooltip = null, string? id = null,
        eSE sound = eSE.SE_SELECT, bool isBack = false, int dOrder = 2)
    {
        var b = NewButton(at, type, dOrder);
        b.SetLooks(wait, select, hover, disabled);
        Configure(b, onPress, key, tooltip, id, sound, isBack);
        return b;
    }

    KitButton NewButton(ViewRect at, eBtnType type, int dOrder)
    {
        var b = KitButton.Create(this, Object, type, Kit.At(at.X, at.Y, Z_BUTTON), at.W, at.H, Layer, Order + dOrder, this)
            ?? throw new InvalidOperationException("null!! GUI/KitButton");
        mButtons.Add(b);
        return b;
    }

    static void Configure(KitButton b, Action onPress, HostKeys key, string? tooltip, string? id, eSE sound, bool isBack)
    {
        b.OnPress = onPress;
        b.Key = key;
        b.Tooltip = tooltip;
        b.MenuId = id;
        b.mTouchedSE = sound;
        b.IsBackButton = isBack;
    }

    /// <summary>A check box of the kit; a press turns it over and tells <paramref name="onToggle"/> the new state.</summary>
    protected KitButton CheckBox(ViewRect at, bool on, Action<bool> onToggle, string? id = null, string? tooltip = null)
    {
        KitButton b = null!;
        bool state = on;
        void Show() => b.SetLooks(Kit.Get(Kit.CHECK, state ? 1 : 0), Kit.Get(Kit.CHECK, state ? 1 : 0), Kit.Get(Kit.CHECK, state ? 3 : 2));
        b = SpriteButton(at, () =>
        {
            state = !state;
            Show();
            onToggle(state);
        }, null, null, type: eBtnType.BTN_CHECKBOX, id: id, tooltip: tooltip);
        b.TouchScaling = false;
        Show();
        return b;
    }

    /// <summary>A row of tabs over a panel; the chosen one stands in front, and a press chooses another.</summary>
    protected IReadOnlyList<KitButton> Tabs(IReadOnlyList<string> labels, ViewRect first, float pitch, int chosen, Action<int> onChoose, string? idPrefix = null)
    {
        var tabs = new List<KitButton>();
        int current = chosen;
        void Show()
        {
            for (int i = 0; i < tabs.Count; i++)
                tabs[i].SetLooks(Kit.Get(Kit.TAB, i == current ? 1 : 0), Kit.Get(Kit.TAB, 1), Kit.Get(Kit.TAB, i == current ? 1 : 2));
        }
        for (int i = 0; i < labels.Count; i++)
        {
            int k = i;
            var t = SpriteButton(first.Offset(i * pitch, 0f), () =>
            {
                if (current == k) return;
                current = k;
                Show();
                onChoose(k);
            }, null, null, id: idPrefix == null ? null : idPrefix + i);
            t.SetSliced(Kit.Margin(Kit.TAB));
            t.TouchScaling = false;
            t.SetLabel(labels[i], TextBoxes.ButtonSmall.FontSize);
            tabs.Add(t);
        }
        Show();
        return tabs;
    }

    /// <summary>A slider of the kit (whole steps 0 to max) at a rectangle's left edge, as wide as the rectangle.</summary>
    protected KitSlider Slider(ViewRect at, int max, int value, Action<int> onChange, string? id = null)
    {
        var s = KitSlider.Create(this, Object, Kit.At(at.X, at.Y, Z_BUTTON), at.W, max, value, Layer, Order + 2);
        s.OnChange = onChange;
        s.MenuId = id;
        return s;
    }

    /// <summary>Adds a button made elsewhere (a list entry under a scroll layer) to the window's buttons.</summary>
    protected void Adopt(KitButton b)
    {
        if (!mButtons.Contains(b)) mButtons.Add(b);
    }

    protected void Forget(KitButton b) => mButtons.Remove(b);

    /// <summary>A text in a box of the text table, top-left at (x, y) of the window.</summary>
    protected GameTextBehaviour? Text(string text, TextBoxes.TextBox box, float x, float y, TextAnchor align = TextAnchor.UpperLeft,
        ColorF? color = null, SceneObject? parent = null, int dOrder = 4) =>
        Kit.Text(this, parent ?? Object, text, box.FontSize, Kit.At(x, y, Z_PIECE), new Vector2(box.Width, box.Height), Layer, Order + dOrder, align, color);

    /// <summary>A sprite of a list, top-left at (x, y) of the window (the list sprites' pivot).</summary>
    protected OneSpriteBehaviour? Picture(string list, int index, float x, float y, int dOrder = 1, SceneObject? parent = null) =>
        Picture(Kit.Get(list, index), x, y, dOrder, parent);

    protected OneSpriteBehaviour? Picture(Sprite? sprite, float x, float y, int dOrder = 1, SceneObject? parent = null) =>
        OneSpriteBehaviour.createOneSprite(this, sprite, Kit.At(x, y, Z_PIECE), parent ?? Object, Layer, Order + dOrder);

    /// <summary>A nine-sliced piece of the kit over a rectangle of the window.</summary>
    protected OneSpriteBehaviour? Panel(string list, int index, ViewRect at, int dOrder = 1, SceneObject? parent = null) =>
        Kit.Panel(this, parent ?? Object, list, index, Kit.At(at.X, at.Y, Z_PIECE), new Vector2(at.W, at.H), Layer, Order + dOrder);

    /// <summary>A number of the digit sheets (kinds of <see cref="NumberBehaviour"/>); right-aligned kinds end at x.</summary>
    protected NumberBehaviour? Number(int kind, int value, float x, float y, int dOrder = 4, SceneObject? parent = null) =>
        NumberBehaviour.createNumber(this, kind, ScreenSafety.Count(value), Kit.At(x, y, Z_PIECE), parent ?? Object, Layer, Order + dOrder);

    /// <summary>An icon of the icon sets (soul, coin, gem, mana, element, skill, effect, small face...).</summary>
    protected IconSpriteBehaviour? Icon(int icon, int id, float x, float y, int dOrder = 3, SceneObject? parent = null) =>
        IconSpriteBehaviour.createIcon(this, icon, id, Kit.At(x, y, Z_PIECE), parent ?? Object, Layer, Order + dOrder);

    /// <summary>A 50 × 50 face of a unit kind or speaker; a face the art lacks shows nothing.</summary>
    protected OneSpriteBehaviour? Face(int faceId, float x, float y, int dOrder = 2, SceneObject? parent = null) =>
        Picture("GUI/CharaFace/mFace", faceId, x, y, dOrder, parent);

    /// <summary>A dimming sheet over the whole view behind the window, catching every touch behind it.</summary>
    protected OneSpriteBehaviour? Backdrop(float alpha = 0.6f)
    {
        var b = OneSpriteBehaviour.createOneSprite(this, Kit.Get(Kit.DIM, 0) ?? UiTemplates.BlackSquare,
            new Vector3(-144f - Object.LocalPosition.X - 400f, 244f - Object.LocalPosition.Y + 400f, 0.1f), Object, Layer, Order - 1);
        if (b == null) return null;
        var sprite = b.Render?.Sprite;
        float sw = sprite?.Width ?? 100f, sh = sprite?.Height ?? 100f;
        b.Object.LocalScale = new Vector2(1088f / sw, 1288f / sh);
        b.SetDefColor(0f, 0f, 0f, alpha);
        if (State != STATE_START) b.SetColor(b.DefColor);
        var area = b.Object.AddComponent<BoxTouchArea>();
        area.Offset = new Vector2(sw / 2f, -sh / 2f);
        area.Size = new Vector2(sw, sh);
        mBackdrops.Add(area);
        return b;
    }

    // ---- presses ---------------------------------------------------------------------------------

    public override void onBtnDown(BtnBehaviour btn)
    {
        if (btn is not KitButton b || IsClosing || mActed || !b.IsEnabled) return;
        // The scene is fading out to another: what is on screen now no longer takes orders.
        if (Main?.SceneState == GrimboMain.STATE_FADEOUT) return;
        // One action a window and frame: a click and a key in the same moment, or two buttons pressed
        // together, do not both act.
        mActed = true;
        Ctx.NotePress(b);
        b.OnPress?.Invoke();
    }

    public override void onLateUpdate()
    {
        base.onLateUpdate();
        mActed = false;
    }

    /// <summary>Escape or a right click while this window is the top one: its back or cancel button, if it has one.</summary>
    public virtual bool OnBack()
    {
        if (IsClosing) return IsModal;
        for (int i = mButtons.Count - 1; i >= 0; i--)
        {
            var b = mButtons[i];
            if (b.IsBackButton && IsShown(b)) return b.Press() || true;
        }
        return IsModal;
    }

    /// <summary>A key while this window is on top: the visible button that carries it.</summary>
    public virtual bool OnKey(HostKeys key)
    {
        if (IsClosing) return IsModal;
        foreach (var b in mButtons)
            if (b.Key == key && IsShown(b) && b.IsEnabled) return b.Press() || true;
        return IsModal;
    }

    /// <summary>A button that a player can see and use now.</summary>
    public static bool IsShown(KitButton b) => !b.Object.IsDestroyed && b.Object.ActiveInHierarchy && (b.Render == null || b.Render.Enabled);

    // ---- closing ---------------------------------------------------------------------------------

    /// <summary>Ends the window's actions at once and plays its exit effect; then it is destroyed.</summary>
    public void Close()
    {
        if (IsClosing) return;
        mClosing = true;
        ReleaseBackdrops();
        if (mEffectOUT == GROUP_EFFECT.NONE)
        {
            killGroup();
            return;
        }
        groupClose();
    }

    /// <summary>
    /// For a window kept for reuse instead of destroyed (a pooled line): it leaves the open windows and
    /// hides, as if it was gone; <see cref="Reopen"/> brings it back.
    /// </summary>
    protected void PutAway()
    {
        mClosing = true;
        Ctx.Closed(this);
        Object.SetActive(false);
    }

    /// <summary>A window put away comes back as a newly opened one, to be laid out again.</summary>
    protected void Reopen()
    {
        mClosing = false;
        mActed = false;
        foreach (var a in mBackdrops) a.Enabled = true;
        Object.SetActive(true);
        // It steps and draws after the older windows, as a new one would.
        World.Renew(Object);
        Ctx.Opened(this);
    }

    /// <summary>
    /// A closing window's dimming sheet lets touches through while it fades: a tap on the menu behind it,
    /// right after a pop-up's answer, reaches the menu. The window's own panel still takes a tap on it
    /// (a double click on its button does nothing behind), and its buttons no longer act.
    /// </summary>
    void ReleaseBackdrops()
    {
        foreach (var a in mBackdrops) a.Enabled = false;
    }

    public override void onGroupStateChange(int state)
    {
        base.onGroupStateChange(state);
        // Closed by its tag or by the model rather than by Close().
        if (state == STATE_END) ReleaseBackdrops();
    }

    /// <summary>Runs once when the window goes (closed, or its scene unloaded).</summary>
    protected virtual void OnClosed() { }

    public override void killGroup()
    {
        mClosing = true;
        base.killGroup();
        // The scene goes with its window (a window the model already unloaded is not known any more).
        if (SceneName != null) Main?.Ports.Scenes.UnloadScene(SceneName);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnClosed();
        Ctx.Closed(this);
    }
}

/// <summary>Keeps what a damaged save can put into a screen within what a screen can show.</summary>
public static class ScreenSafety
{
    /// <summary>A counter (souls, coins, gems, counts): never below 0 nor beyond six digits.</summary>
    public static int Count(int v) => Math.Clamp(v, 0, 999999);
}
