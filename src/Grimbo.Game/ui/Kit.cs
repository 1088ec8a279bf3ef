using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>The looks of the kit's stretchable buttons.</summary>
public enum ButtonLook
{
    /// <summary>Violet: the ordinary choice.</summary>
    Primary,
    /// <summary>Green: yes, OK, go on.</summary>
    Ok,
    /// <summary>Red: no, cancel, close.</summary>
    Cancel,
    /// <summary>Stone: back, secondary.</summary>
    Plain,
    /// <summary>Gold: the one big action of a screen (start, open the gate).</summary>
    Gold,
}

/// <summary>
/// The generated window kit as the screens use it: its sprite lists by name, the margins the
/// stretchable pieces are sliced with (they match the art's own table), and small makers for the
/// pieces every screen uses (nine-sliced panels, texts with a layer and order).
/// </summary>
public static class Kit
{
    public const string FRAME = "Kit/frame";
    public const string WELL = "Kit/well";
    public const string TITLEBAR = "Kit/titlebar";
    public const string TAB = "Kit/tab";
    public const string ROW = "Kit/row";
    public const string TOOLTIP = "Kit/tooltip";
    public const string BADGE = "Kit/badge";
    public const string BANNER = "Kit/banner";
    public const string SPONSOR = "Kit/sponsor";
    public const string CHECK = "Kit/check";
    public const string SLIDER = "Kit/slider";
    public const string SLIDER_KNOB = "Kit/sliderKnob";
    public const string ARROW = "Kit/arrow";
    public const string KEYCAP = "Kit/keycap";
    public const string DIM = "GUI/BlackBg";

    // Frames of Kit/frame.
    public const int FRAME_WINDOW = 0;
    public const int FRAME_SUB = 1;
    public const int FRAME_CHOSEN = 2;
    public const int FRAME_POPUP = 3;

    // Looks of every kit button list: 0 wait, 1 pressed, 2 hover, 3 disabled.
    public const int LOOK_WAIT = 0;
    public const int LOOK_PRESSED = 1;
    public const int LOOK_HOVER = 2;
    public const int LOOK_DISABLED = 3;

    /// <summary>List name → slice margin in pixels (the art draws its pieces for these).</summary>
    static readonly Dictionary<string, int> sMargins = new(StringComparer.Ordinal)
    {
        [FRAME] = 8, [WELL] = 5, [TITLEBAR] = 7, [TAB] = 6, [ROW] = 6, [TOOLTIP] = 4, [BADGE] = 4,
        [BANNER] = 12, [SPONSOR] = 10, [SLIDER] = 4,
        ["Kit/button/primary"] = 6, ["Kit/button/ok"] = 6, ["Kit/button/cancel"] = 6, ["Kit/button/plain"] = 6, ["Kit/button/gold"] = 6,
    };

    public static string ButtonList(ButtonLook look) => look switch
    {
        ButtonLook.Ok => "Kit/button/ok",
        ButtonLook.Cancel => "Kit/button/cancel",
        ButtonLook.Plain => "Kit/button/plain",
        ButtonLook.Gold => "Kit/button/gold",
        _ => "Kit/button/primary",
    };

    public static SliceBorder Margin(string list) => SliceBorder.All(sMargins.TryGetValue(list, out int m) ? m : 6);

    /// <summary>A sprite of a list; none when the art is not loaded or the index is outside the list.</summary>
    public static Sprite? Get(string list, int index)
    {
        var l = UiContext.Anims?.GetList(list);
        return l != null && index >= 0 && index < l.Count ? l[index] : null;
    }

    /// <summary>A view point (x right, y down, from the top-left of a parent) as a local position.</summary>
    public static Vector3 At(float x, float y, float z = 0f) => new(x, -y, z);

    /// <summary>A nine-sliced piece of <paramref name="size"/> with its top-left at a local position, fading with its window.</summary>
    public static OneSpriteBehaviour? Panel(WndGroupBaseBehaviour? group, SceneObject parent, string list, int index, Vector3 topLeft, Vector2 size, string layer, int order)
    {
        var s = OneSpriteBehaviour.createOneSprite(group, Get(list, index), topLeft, parent, layer, order);
        if (s?.Render is { } r)
        {
            r.Slice = Margin(list);
            r.Size = size;
        }
        return s;
    }

    /// <summary>A text in a box (top-left at a local position) with its own layer and order, fading with its window.</summary>
    public static GameTextBehaviour? Text(WndGroupBaseBehaviour? group, SceneObject parent, string text, float fontSize, Vector3 topLeft, Vector2 area,
        string layer, int order, TextAnchor align = TextAnchor.UpperLeft, ColorF? color = null)
    {
        var o = UiContext.Instantiate("GUI/GameText", parent);
        var t = o?.GetComponent<GameTextBehaviour>();
        if (t == null) return null;
        t.SetUp(text, fontSize, new Vector2(topLeft.X, topLeft.Y), group, parent, area);
        o!.LocalPosition = new Vector3(o.LocalPosition.X, o.LocalPosition.Y, topLeft.Z);
        if (t.Renderer is { } r)
        {
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            r.Alignment = align;
        }
        if (color is { } c)
        {
            t.TextColor = c.WithAlpha(t.TextColor.a * c.a);
            // Dark ink (on a gold ribbon) needs no dark outline around it.
            if (c.r + c.g + c.b < 1f && t.Renderer != null) t.Renderer.Outline = false;
            if (group == null || group.State != WndGroupBaseBehaviour.STATE_START) t.UpdateColor();
        }
        return t;
    }

    /// <summary>A word for a key as the tooltips and key caps show it.</summary>
    public static string KeyName(HostKeys key) => key switch
    {
        HostKeys.Escape => "Esc",
        HostKeys.Space => "Space",
        HostKeys.Digit1 => "1",
        HostKeys.Digit2 => "2",
        HostKeys.Digit3 => "3",
        HostKeys.Enter => "Enter",
        _ => "",
    };
}

/// <summary>
/// A button of the kit: the press of <see cref="BtnBehaviour"/> (select look, enlargement, sound, then
/// the delivery to its window 5/30 s later), plus what a mouse user expects: a hover look, the pressed
/// look while the button is held, a disabled look, a label written by the game, a tooltip, a key, and
/// an id that scripts and tests find it by. Its window calls <see cref="OnPress"/>.
/// </summary>
public class KitButton : BtnBehaviour
{
    Sprite? mHoverSprite, mDisabledSprite;
    GameTextBehaviour? mLabel;
    bool mEnabled = true;
    bool mHover;
    bool mHeld;
    Material? mHoverMaterial;
    ColorF mLabelColor = ColorF.White;

    /// <summary>What the button does; its window runs it once per delivered press.</summary>
    public Action? OnPress { get; set; }
    /// <summary>Shown after the pointer rests on the button (with the key, if any).</summary>
    public string? Tooltip { get; set; }
    /// <summary>The key that presses this button while its window is the top one that has it.</summary>
    public HostKeys Key { get; set; }
    /// <summary>The id scripts and tests find the button by ("menu.dig", "title.start", ...).</summary>
    public string? MenuId { get; set; }
    /// <summary>What the button is called when it has no label of its own (a face: the unit's name), for listings.</summary>
    public string? Caption { get; set; }
    /// <summary>Escape and the right button press this button (a window's cancel, back or close).</summary>
    public bool IsBackButton { get; set; }

    public string Label => mLabel?.OriginalText ?? "";
    public GameTextBehaviour? LabelText => mLabel;
    public bool IsEnabled => mEnabled;
    public bool IsHovered => mHover;
    public bool IsHeld => mHeld;

    /// <summary>A kit button of w × h (top-left at a local position) under a window, delivering to it.</summary>
    public static KitButton? Create(WndGroupBaseBehaviour? group, SceneObject parent, eBtnType type, Vector3 topLeft, float w, float h,
        string layer, int order, IBtnReceiver? recv)
    {
        var o = UiContext.Instantiate("GUI/KitButton");
        var b = o?.GetComponent<KitButton>();
        b?.SetUp(type, group, null, null, parent, topLeft, w, h, layer, order, recv);
        return b;
    }

    /// <summary>Takes the four looks of a stretchable kit list (wait, pressed, hover, disabled), nine-sliced to the button's size.</summary>
    public void SetKitLooks(ButtonLook look)
    {
        string list = Kit.ButtonList(look);
        SetLooks(Kit.Get(list, Kit.LOOK_WAIT), Kit.Get(list, Kit.LOOK_PRESSED), Kit.Get(list, Kit.LOOK_HOVER), Kit.Get(list, Kit.LOOK_DISABLED));
        SetSliced(Kit.Margin(list));
    }

    /// <summary>Sprites of its own; without a hover sprite the hover brightens it, without a disabled one it greys.</summary>
    public void SetLooks(Sprite? wait, Sprite? select, Sprite? hover = null, Sprite? disabled = null)
    {
        mHoverSprite = hover;
        mDisabledSprite = disabled;
        setBtnSprites(mEnabled ? wait : disabled ?? wait, wait, select);
    }

    public void SetSliced(SliceBorder border)
    {
        if (mRender == null) return;
        mRender.Slice = border;
        mRender.Size = new Vector2(mWidth, mHeight);
    }

    /// <summary>The label, centred on the button unless a box is given.</summary>
    public GameTextBehaviour? SetLabel(string text, float fontSize, ColorF? color = null, Vector3? topLeft = null, Vector2? area = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        mLabelColor = color ?? ColorF.White;
        if (mLabel != null)
        {
            mLabel.Text = text;
            return mLabel;
        }
        var layer = mRender?.SortingLayerName ?? UiTemplates.LAYER_BUTTON;
        int order = (mRender?.SortingOrder ?? 0) + 1;
        mLabel = Kit.Text(mGroup, Object, text, fontSize, topLeft ?? new Vector3(0f, 0f, -0.01f), area ?? new Vector2(mWidth, mHeight), layer, order, align, mLabelColor);
        return mLabel;
    }

    public void SetEnabled(bool on)
    {
        if (mEnabled == on) return;
        mEnabled = on;
        ReactToTouch = on;
        if (!on && mDisabledSprite == null)
        {
            // No disabled picture: the button and its label go grey.
            SetDefColor(0.5f, 0.5f, 0.55f, mDefColor.a);
        }
        else if (on) SetDefColor(1f, 1f, 1f, mDefColor.a);
        if (mGroup == null || mGroup.State == WndGroupBaseBehaviour.STATE_WAIT) SetColor(mDefColor);
        if (mLabel != null)
        {
            mLabel.TextColor = on ? mLabelColor : new ColorF(0.62f, 0.6f, 0.66f, 1f);
            if (mGroup == null || mGroup.State == WndGroupBaseBehaviour.STATE_WAIT) mLabel.UpdateColor();
        }
        if (!on) mSelectCounter = 0f;
        ApplyLook();
    }

    /// <summary>
    /// A press from the keyboard: exactly the path of a tap (feedback, sound, delivery 5/30 s later), so
    /// a key and a click in the same moment act once. False when the button cannot be pressed now.
    /// </summary>
    public bool Press()
    {
        if (!ReactToTouch || !mEnabled || mSelectCounter > 0f || TouchCoolDown > 0f || !Object.ActiveInHierarchy) return false;
        if (mGroup != null && mGroup.State != WndGroupBaseBehaviour.STATE_WAIT) return false;
        OnReactToTouch();
        return true;
    }

    public override void onUpdate()
    {
        base.onUpdate();
        var input = mInput;
        bool open = mGroup == null || mGroup.State == WndGroupBaseBehaviour.STATE_WAIT;
        mHover = mEnabled && open && input != null && input.GetHovered() == Object;
        mHeld = mEnabled && open && input != null && input.GetNowTouched() == Object
            && input.GetTouchState() is InputGestureManager.TOUCH_DOWN or InputGestureManager.TOUCH_HOLD
            && !input.GetIsScrollMode();
        ApplyLook();
    }

    void ApplyLook()
    {
        if (mRender == null) return;
        Sprite? want;
        bool brighten = false;
        if (!mEnabled) want = mDisabledSprite ?? mSprite_Wait;
        else if (mSelectCounter > 0f || mHeld) want = mSprite_Select ?? mSprite_Wait;
        else if (mHover)
        {
            want = mHoverSprite ?? mSprite_Wait;
            brighten = mHoverSprite == null;
        }
        else want = mSprite_Wait;
        if (want != null && mRender.Sprite != want) mRender.Sprite = want;
        if (brighten)
        {
            mHoverMaterial ??= new Material("Hover", ColorBlend.Brighten, new ColorF(0.6f, 0.6f, 0.6f, 1f));
            if (mRender.Material != mHoverMaterial) mRender.Material = mHoverMaterial;
        }
        else if (mRender.Material == mHoverMaterial && mHoverMaterial != null) mRender.Material = null;
    }

    /// <summary>The button's centre in view coordinates (x right, y down from the view's top-left).</summary>
    public Vector2 ViewCentre
    {
        get
        {
            var p = Object.WorldPosition;
            var s = Object.LocalScale;
            return new Vector2(p.X + 144f + mWidth * s.X / 2f, 244f - p.Y + mHeight * s.Y / 2f);
        }
    }
}

/// <summary>
/// The one tooltip of the game: after the pointer has rested on a button with a tooltip for half a
/// second, a small dark box with the text (and the key that presses the button) appears beside it.
/// </summary>
public sealed class TooltipBehaviour : Component
{
    /// <summary>Frames the pointer rests before the tooltip shows.</summary>
    public const int DELAY_FRAMES = 15;
    const float PAD = 4f;
    public const float FONT_SIZE = 9f;
    public const float MAX_WIDTH = 150f;

    KitButton? mTarget;
    int mRest;
    SpriteRenderer? mBox;
    TextRenderer? mText;
    SceneObject? mTextObj;

    public static TooltipBehaviour Install(SceneWorld world)
    {
        var o = world.CreateObject("Tooltip");
        world.DontDestroyOnLoad(o);
        return o.AddComponent<TooltipBehaviour>();
    }

    /// <summary>The text on show, or none.</summary>
    public string? Shown => mBox != null && mBox.Enabled ? mText?.Text : null;

    protected override void Awake()
    {
        mBox = Object.AddComponent(new SpriteRenderer { SortingLayerName = UiTemplates.LAYER_POPUP, SortingOrder = 900, Enabled = false });
        mTextObj = World.CreateObject("TooltipText", Object);
        mText = mTextObj.AddComponent(new TextRenderer
        {
            SortingLayerName = UiTemplates.LAYER_POPUP, SortingOrder = 901, FontSize = FONT_SIZE, Outline = false,
            Color = new ColorF(1f, 0.97f, 0.88f, 1f), Enabled = false,
        });
    }

    protected override void LateUpdate(float dt)
    {
        var hovered = UiContext.Input?.GetHovered()?.GetComponent<KitButton>();
        if (hovered == null || hovered.Object.IsDestroyed || !hovered.IsHovered || Caption(hovered) == null || hovered.IsHeld)
        {
            mTarget = null;
            mRest = 0;
            Show(false);
            return;
        }
        if (hovered != mTarget)
        {
            mTarget = hovered;
            mRest = 0;
            Show(false);
        }
        if (++mRest < DELAY_FRAMES || (mBox != null && mBox.Enabled)) return;
        Place(hovered);
    }

    static string? Caption(KitButton b)
    {
        string key = Kit.KeyName(b.Key);
        if (string.IsNullOrEmpty(b.Tooltip)) return key.Length == 0 ? null : "[" + key + "]";
        return key.Length == 0 ? b.Tooltip : b.Tooltip + "  [" + key + "]";
    }

    void Place(KitButton b)
    {
        if (mBox == null || mText == null || mTextObj == null) return;
        string caption = Caption(b)!;
        // A rough width: Japanese characters are square, Latin ones about half.
        float w = 0f;
        foreach (char c in caption) w += c < 0x2000 ? FONT_SIZE * 0.55f : FONT_SIZE;
        w = MathF.Min(MAX_WIDTH, w) + 2 * PAD;
        int lines = (int)MathF.Ceiling((w - 2 * PAD) / MAX_WIDTH + 0.01f);
        float h = lines * FONT_SIZE * 1.2f + 2 * PAD;
        var c0 = b.ViewCentre;
        float x = Math.Clamp(c0.X - w / 2f, 2f, 288f - w - 2f);
        float top = b.ViewCentre.Y - b.Height / 2f;
        float y = top - h - 3f;
        if (y < 2f) y = top + b.Height + 3f;
        Object.LocalPosition = new Vector3(x - 144f, 244f - y, -90f);
        mBox.Sprite = Kit.Get(Kit.TOOLTIP, 0);
        mBox.Slice = Kit.Margin(Kit.TOOLTIP);
        mBox.Size = new Vector2(w, h);
        mText.Text = caption;
        mText.RectSize = new Vector2(w - 2 * PAD, h - 2 * PAD);
        mText.Alignment = TextAnchor.MiddleCenter;
        mTextObj.LocalPosition = new Vector3(w / 2f, -h / 2f, -0.1f);
        Show(true);
    }

    void Show(bool on)
    {
        if (mBox != null) mBox.Enabled = on;
        if (mText != null) mText.Enabled = on;
    }
}

/// <summary>
/// A slider of the kit (the volumes): a track, its filled part and a knob, over whole steps from 0 to
/// <see cref="Max"/>. Pressing or dragging on it moves the knob to the finger; each change is told once.
/// </summary>
public sealed class KitSlider : GameBaseBehaviour
{
    const float KNOB_W = 12f, KNOB_H = 18f, TRACK_H = 10f;

    OneSpriteBehaviour? mFill, mKnob;
    BoxTouchArea? mArea;
    float mWidth;
    bool mDragging;

    public int Max { get; private set; } = 10;
    public int Value { get; private set; }
    public Action<int>? OnChange { get; set; }
    public string? MenuId { get; set; }

    /// <summary>A slider of <paramref name="width"/> with its top-left at a local position under a window.</summary>
    public static KitSlider Create(WndGroupBaseBehaviour? group, SceneObject parent, Vector3 topLeft, float width, int max, int value,
        string layer, int order)
    {
        var o = parent.World.CreateObject("KitSlider", parent);
        o.LocalPosition = topLeft;
        var s = o.AddComponent<KitSlider>();
        s.mGroup = group;
        s.mWidth = width;
        s.Max = Math.Max(1, max);
        Kit.Panel(group, o, Kit.SLIDER, 0, new Vector3(0f, -(KNOB_H - TRACK_H) / 2f, 0f), new Vector2(width, TRACK_H), layer, order);
        s.mFill = Kit.Panel(group, o, Kit.SLIDER, 1, new Vector3(0f, -(KNOB_H - TRACK_H) / 2f, -0.01f), new Vector2(width, TRACK_H), layer, order + 1);
        s.mKnob = OneSpriteBehaviour.createOneSprite(group, Kit.Get(Kit.SLIDER_KNOB, 0), new Vector3(0f, 0f, -0.02f), o, layer, order + 2);
        s.mArea = o.AddComponent<BoxTouchArea>();
        s.mArea.Offset = new Vector2(width / 2f, -KNOB_H / 2f);
        s.mArea.Size = new Vector2(width + KNOB_W, KNOB_H + 6f);
        o.LocalPosition = new Vector3(topLeft.X, topLeft.Y, topLeft.Z - 1f);
        s.SetValue(value, notify: false);
        return s;
    }

    public void SetValue(int value, bool notify = true)
    {
        int v = Math.Clamp(value, 0, Max);
        bool changed = v != Value;
        Value = v;
        float x = mWidth * v / Max;
        if (mKnob != null) mKnob.Object.LocalPosition = new Vector3(x - KNOB_W / 2f, 0f, -0.02f);
        if (mFill?.Render is { } r) r.Size = new Vector2(MathF.Max(TRACK_H, x), TRACK_H);
        if (changed && notify) OnChange?.Invoke(v);
    }

    public override void onUpdate()
    {
        var input = mInput;
        if (input == null || mArea == null) return;
        bool open = mGroup == null || mGroup.State == WndGroupBaseBehaviour.STATE_WAIT;
        int state = input.GetTouchState();
        if (state == InputGestureManager.TOUCH_DOWN) mDragging = open && input.GetNowTouched() == Object;
        if (state is InputGestureManager.TOUCH_UP or InputGestureManager.TOUCH_WAIT) mDragging = false;
        if (mKnob != null) mKnob.Sprite = Kit.Get(Kit.SLIDER_KNOB, mDragging ? 1 : 0);
        if (!mDragging) return;
        // The finger's view x against the track's left end.
        float left = Object.WorldPosition.X + 144f;
        float t = (input.GetTouchX() - left) / mWidth;
        SetValue((int)MathF.Round(Math.Clamp(t, 0f, 1f) * Max));
    }
}
