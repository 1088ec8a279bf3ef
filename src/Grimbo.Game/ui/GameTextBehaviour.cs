/*
 * Shows outlined text whose alpha follows a window's state and counter, and creates such texts
 * under a canvas. The stored colours stay at full strength while the renderer gets scaled copies
 * during a fade. SetUp ties the text to its window, onUpdate drives the fade, onGroupStateChange
 * settles it, and onLateUpdate advances the reveal. For a reveal, set IsEscapement after SetUp,
 * which clears it, and before writing Text, whose setter decides how many characters start
 * visible. GameCanvasBehaviour hands its own window to each text, so its SetUp must come before
 * createText.
 */
using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>
/// A text with an outline that fades with its window and can reveal itself letter by letter
/// (15 characters per second, only while the window is open).
/// </summary>
public class GameTextBehaviour : GameBaseBehaviour
{
    protected string mOriginalText = "";
    protected TextRenderer? mText;
    protected Vector2 mRect = new(100f, 100f);
    protected ColorF mTextColor = ColorF.White;
    protected ColorF mOutLineColor = ColorF.Black;

    /// <summary>Template setting: the window to follow.</summary>
    public SceneObject? in_Group { get; set; }

    public bool IsEscapement { get; set; }
    /// <summary>Reveal time in 30ths of a second.</summary>
    public float EscapementCounter { get; set; }
    /// <summary>
    /// Set when the reveal reaches the last letter or FinishEscapment is called; each write to Text
    /// clears it.
    /// </summary>
    public bool IsFinishedEscapement { get; set; }

    public TextRenderer? Renderer => mText;

    /// <summary>
    /// Only stores the colour. The renderer takes it at the next UpdateColor or fade step, so while
    /// the window waits a change stays unseen until UpdateColor is called.
    /// </summary>
    public ColorF TextColor
    {
        get => mTextColor;
        set => mTextColor = value;
    }

    public ColorF OutLineColor
    {
        get => mOutLineColor;
        set => mOutLineColor = value;
    }

    protected override void Awake()
    {
        base.Awake();
        mText = Object.GetComponent<TextRenderer>();
    }

    protected override void Start()
    {
        // Without a template window, the group and colours given by SetUp stay. With one, the
        // renderer's own colours become the full colours that fades scale from.
        if (in_Group == null) return;
        mGroup = in_Group.GetComponent<WndGroupBaseBehaviour>();
        if (mText != null)
        {
            mTextColor = mText.Color;
            mOutLineColor = mText.OutlineColor;
        }
    }

    public void SetUp(string text, float size, Vector2 vec, WndGroupBaseBehaviour? group, SceneObject? parent, Vector2 area)
    {
        mRect = area;
        if (parent != null) Object.SetParent(parent);
        // vec is the top-left corner of the box, but the object sits at its centre: vec (10, −20)
        // with area (100, 40) gives (60, −40). The parent is set first because the position is
        // relative to it.
        Object.LocalPosition = new Vector3(vec.X + area.X / 2f, vec.Y - area.Y / 2f, 0f);
        mText ??= Object.GetComponent<TextRenderer>();
        mGroup = group;
        mTextColor = ColorF.White;
        mOutLineColor = ColorF.Black;
        IsEscapement = false;
        if (mText != null)
        {
            mText.RectSize = area;
            mText.FontSize = size;
            mText.Outline = true;
            mText.OutlineColor = mOutLineColor;
            mText.Color = mTextColor;
        }
        Text = text;
        if (group != null)
        {
            mOldGroupState = group.State;
            // Hides the text at once in an opening window; otherwise it would stand at full alpha
            // until the first fade step.
            if (group.State == WndGroupBaseBehaviour.STATE_START) ApplyAlpha(0f);
        }
    }

    /// <summary>Writing restarts the reveal; reading gives the text shown.</summary>
    public string Text
    {
        get
        {
            if (mText == null) return "";
            // During a reveal only the visible prefix is returned: "Hello" with two letters
            // showing reads "He". OriginalText gives the whole string.
            int n = mText.VisibleLength;
            return n >= mOriginalText.Length ? mOriginalText : mOriginalText.Substring(0, n);
        }
        set
        {
            mOriginalText = value ?? "";
            EscapementCounter = 0f;
            IsFinishedEscapement = false;
            if (mText == null) return;
            mText.Text = mOriginalText;
            // −1 lifts the limit. A reveal starts from 0 and stays blank until onLateUpdate runs
            // with the window in STATE_WAIT.
            mText.MaxChars = IsEscapement ? 0 : -1;
        }
    }

    public string OriginalText => mOriginalText;

    public void UpdateColor()
    {
        if (mText == null) return;
        mText.Color = mTextColor;
        mText.OutlineColor = mOutLineColor;
    }

    /// <summary>Only the alpha counts: both stored colours take it and are applied.</summary>
    public override void SetColor(float r, float g, float b, float a)
    {
        // The given alpha replaces the stored one, so later fades scale from it: after a = 0.5, a
        // half-way fade shows 0.25.
        mTextColor = mTextColor.WithAlpha(a);
        mOutLineColor = mOutLineColor.WithAlpha(a);
        UpdateColor();
    }

    /// <summary>
    /// Does not touch the renderer itself: the flag and the 9999 together make the next
    /// onLateUpdate in STATE_WAIT lift the limit instead of counting on.
    /// </summary>
    public void FinishEscapment()
    {
        EscapementCounter = 9999f;
        IsFinishedEscapement = true;
    }

    /// <summary>
    /// Scales from the stored colours, not the renderer's current ones, so calling it every frame
    /// does not compound the fade.
    /// </summary>
    void ApplyAlpha(float k)
    {
        if (mText == null) return;
        mText.Color = mTextColor.WithAlpha(mTextColor.a * k);
        mText.OutlineColor = mOutLineColor.WithAlpha(mOutLineColor.a * k);
    }

    public override void onUpdate()
    {
        if (mGroup == null) return;
        float c = mGroup.Counter;
        switch (mGroup.State)
        {
            case WndGroupBaseBehaviour.STATE_START:
            case WndGroupBaseBehaviour.STATE_ACTIVE:
                // Fades in over a counter of 7: 3.5 gives half of the stored alpha, 7 all of it.
                ApplyAlpha(c / 7f);
                break;
            case WndGroupBaseBehaviour.STATE_END:
            case WndGroupBaseBehaviour.STATE_INACTIVE_EF:
                // The same ramp reversed: counter 0 is full alpha, 7 is invisible.
                ApplyAlpha((7f - c) / 7f);
                break;
        }
    }

    public override void onGroupStateChange(int state)
    {
        if (mText == null) return;
        // onUpdate does nothing in STATE_WAIT, so the full colours are restored here, whatever
        // fraction the last fade step left.
        if (state == WndGroupBaseBehaviour.STATE_WAIT) UpdateColor();
        else if (state == WndGroupBaseBehaviour.STATE_INACTIVE) mText.Enabled = false;
        else if (state == WndGroupBaseBehaviour.STATE_ACTIVE) mText.Enabled = true;
    }

    public override void onLateUpdate()
    {
        if (!IsEscapement || mText == null) return;
        if (mGroup == null || mGroup.State != WndGroupBaseBehaviour.STATE_WAIT) return;
        if (IsFinishedEscapement && EscapementCounter >= 9999f)
        {
            mText.MaxChars = -1;
            return;
        }
        EscapementCounter += dFrame();
        // Half a letter per counter unit, with the first shown at once. For five letters, counter
        // 4 shows 3; counter 8 reaches 5, which is not below the length, so the limit is lifted
        // and the reveal is finished.
        int n = (int)(EscapementCounter * 0.5f) + 1;
        if ((int)(EscapementCounter * 0.5f + 1f) < mOriginalText.Length) mText.MaxChars = n;
        else
        {
            mText.MaxChars = -1;
            IsFinishedEscapement = true;
        }
    }
}

/// <summary>The canvas that holds texts: one sorting layer and order for all of them, following a window.</summary>
public class GameCanvasBehaviour : GameBaseBehaviour
{
    protected int mOrder;
    protected Canvas? mCanvas;

    public Canvas? Canvas => mCanvas;

    protected override void Awake()
    {
        base.Awake();
        mCanvas = Object.GetComponent<Canvas>();
    }

    public void SetUp(Vector3 vec, WndGroupBaseBehaviour? group, SceneObject? parent, int order) =>
        SetUp(vec, group, parent, "ButtonLayer", order);

    public void SetUp(Vector3 vec, WndGroupBaseBehaviour? group, SceneObject? parent, string layer, int order)
    {
        if (parent != null) Object.SetParent(parent);
        Object.LocalPosition = vec;
        // Reuses the canvas found by Awake or already on the object, and adds one only if there is
        // none.
        mCanvas ??= Object.GetComponent<Canvas>() ?? Object.AddComponent<Canvas>();
        mCanvas.SortingLayerName = layer;
        mCanvas.SortingOrder = order;
        mOrder = order;
        mGroup = group;
    }

    /// <summary>
    /// Returns null when the template or its text component is missing. The text takes the window
    /// held at this moment; a later SetUp of the canvas does not pass a new one on.
    /// </summary>
    public GameTextBehaviour? createText(string text, float size, Vector2 pos, Vector2 area)
    {
        var o = UiContext.Instantiate("GUI/GameText", Object);
        var t = o?.GetComponent<GameTextBehaviour>();
        t?.SetUp(text, size, pos, mGroup, Object, area);
        return t;
    }

    public GameTextBehaviour? createText(string text, float size, Vector2 pos) => createText(text, size, pos, new Vector2(100f, 100f));
}
