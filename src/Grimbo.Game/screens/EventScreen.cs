using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Screens;

/// <summary>
/// The message window of the story and the tutorials: it draws what the running event says (the page,
/// the speaker's portrait and name, the header) and hands OK and skip to the model's message window,
/// which decides which event takes them and when the window closes. A page of speech or thought is
/// revealed letter by letter; a tap on the window shows it whole.
/// </summary>
public sealed partial class EventScreen : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(8f, 132f, 272f, 128f);
        /// <summary>Where the window stands while another window is open under it.</summary>
        public static readonly ViewRect Low = new(8f, 357f, 272f, 128f);
        public static readonly ViewRect Header = new(10f, -9f, 104f, 18f);
        public static readonly ViewRect Skip = new(206f, -9f, 58f, 18f);
        public const float FaceX = 10f, FaceY = 18f;
        public const float NameY = 70f;
        public const float TextX = 68f, TextY = 20f;
        public const float PlainTextX = 12f;
        public static readonly ViewRect Ok = new(184f, 96f, 78f, 24f);
    }

    /// <summary>Touch depth and sorting order above the pop-ups (−21, 250).</summary>
    public const float Z_EVENT = -30f;
    public const int ORDER_EVENT = 320;

    static readonly ColorF NameColor = new(1f, 0.84f, 0.42f, 1f);
    static readonly ColorF HeaderInk = new(0.16f, 0.1f, 0.2f, 1f);

    GameTextBehaviour? mHeader, mText, mTextWide, mName;
    OneSpriteBehaviour? mFace, mBackdrop;
    KitButton? mOk, mSkip;

    // What is drawn now, to redraw only when the event moves on.
    EventScriptEngine? mShownEngine;
    string? mShownText, mShownHeader, mShownName;
    int mShownFace = int.MinValue, mShownType;
    bool mShownVisible = true;
    bool mGiveWay;

    public static void Build(ScreenContext ctx) => Make<EventScreen>(ctx, "WndEvent").Layout();

    /// <summary>The message as the player reads it (brackets included), revealed or not.</summary>
    public string Message => (mShownFace == -1 ? mTextWide : mText)?.OriginalText ?? "";
    /// <summary>The page (or a unit's tutorial page, which is written wide whoever speaks) is still coming letter by letter.</summary>
    public bool IsRevealing => mText is { IsEscapement: true, IsFinishedEscapement: false } || mTextWide is { IsEscapement: true, IsFinishedEscapement: false };
    public bool IsPageShown => mShownVisible;

    EventMessageWindow? Model => Main?.EventWindow;

    void Layout()
    {
        IsModal = true;
        // The devil may talk about a window the player has opened (the stage information, the treasure
        // menu): the message then stands at the bottom of the view, over the command bar, so that what
        // it explains stays in sight.
        mGiveWay = OtherWindowInTheWay();
        // Over every other window: the story speaks first, whatever it opened beside it (the gate window,
        // a question) waits under it.
        Frame(mGiveWay ? Spot.Low : Spot.Window, WNDGRP_YN_POPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, Z_EVENT, ORDER_EVENT, UiTemplates.LAYER_POPUP);
        mBackdrop = Backdrop(0.35f);
        Panel(Kit.TITLEBAR, 0, Spot.Header, 2);
        mHeader = Text("", TextBoxes.EventHeader, Spot.Header.X + (Spot.Header.W - TextBoxes.EventHeader.Width) / 2f, Spot.Header.Y + 3f,
            TextAnchor.UpperCenter, HeaderInk);
        mFace = Face(EventScriptEngine.FACE_DEVIL, Spot.FaceX, Spot.FaceY);
        mName = Text("", TextBoxes.EventName, Spot.FaceX - 5f, Spot.NameY, TextAnchor.UpperCenter, NameColor);
        mText = Text("", TextBoxes.EventText, Spot.TextX, Spot.TextY);
        mTextWide = Text("", TextBoxes.EventTextWide, Spot.PlainTextX, Spot.TextY);
        mSkip = Button(ScreenTexts.EVENT_SKIP, Spot.Skip, Skip, ButtonLook.Plain, eBtnType.BTN_NEXT, id: "event.skip", box: TextBoxes.ButtonSmall);
        mOk = Button(ScreenTexts.EVENT_NEXT, Spot.Ok, Ok, ButtonLook.Ok, eBtnType.BTN_OK, HostKeys.Enter, id: "event.ok");
        mOk.Tooltip = ScreenTexts.EVENT_NEXT;
        Redraw(force: true);
    }

    /// <summary>
    /// A window the player has open where the message would stand. One that is on its way out does not
    /// count: the stage list and the summary are still there the moment the new game's story begins.
    /// </summary>
    bool OtherWindowInTheWay() =>
        Ctx.Open.Any(w => w != this && !w.Object.IsDestroyed && !w.IsClosing && w.IsModal && w.Rect.Overlaps(Spot.Window));

    public override void onUpdate()
    {
        base.onUpdate();
        // The window the message made way for has gone: the message comes back to its own place.
        if (mGiveWay && !OtherWindowInTheWay())
        {
            mGiveWay = false;
            if (mMode == Mode.Plain) Relayout();
        }
        var input = mInput;
        // A tap anywhere on the window, or on the OK button the moment it reacts, shows the whole page.
        if (input != null && mShownVisible)
        {
            var tapped = input.GetTouchedObj();
            if (tapped != null && (tapped == Object || tapped == mBackdrop?.Object || (mOk != null && tapped == mOk.Object))) FinishReveal();
        }
        Redraw(force: false);
        ShowPictureMode(Model?.Shown);
        StepDemo();
        PlaceMarker();
    }

    /// <summary>Shows the whole page at once.</summary>
    public void FinishReveal()
    {
        mText?.FinishEscapment();
        mTextWide?.FinishEscapment();
    }

    void Ok()
    {
        FinishReveal();
        Model?.Ok();
        Redraw(force: false);
    }

    void Skip() => Model?.Skip();

    void Redraw(bool force)
    {
        var e = Model?.Shown;
        // Before an event's first line of text (or with none running) the page is blank, never the
        // script's "no text" word.
        string text = e is { HasPage: true } ? e.EventText : "";
        string header = e?.EventHeader ?? EventScriptEngine.DEFAULT_HEADER;
        string name = e?.CharaName ?? "";
        int face = e?.FaceID ?? -1;
        int type = e?.TextType ?? EventScript.SCP_TEXT;
        bool visible = e == null || e.Visible;
        if (!force && e == mShownEngine && ReferenceEquals(text, mShownText) && ReferenceEquals(header, mShownHeader)
            && ReferenceEquals(name, mShownName) && face == mShownFace && type == mShownType && visible == mShownVisible) return;
        bool pageChanged = force || e != mShownEngine || !ReferenceEquals(text, mShownText) || face != mShownFace || type != mShownType;
        mShownEngine = e;
        mShownText = text;
        mShownHeader = header;
        mShownName = name;
        mShownFace = face;
        mShownType = type;
        if (mHeader != null) mHeader.Text = header;
        if (pageChanged) ShowPage(text, face, name, type);
        SetShown(visible);
        ShowPictureMode(e);
    }

    void ShowPage(string text, int face, string name, int type)
    {
        bool reveal = type is EventScript.SCP_TEXT or EventScript.SCP_EMOTE;
        string page = text;
        if (text.Length > 0 && face != -1 && type == EventScript.SCP_TEXT) page = "「" + text + "」";
        else if (text.Length > 0 && face != -1 && type == EventScript.SCP_EMOTE) page = "（" + text + "）";
        var shown = face == -1 ? mTextWide : mText;
        var other = face == -1 ? mText : mTextWide;
        if (other != null)
        {
            other.IsEscapement = false;
            other.Text = "";
        }
        if (shown != null)
        {
            shown.IsEscapement = reveal;
            shown.Text = page;
        }
        if (mName != null) mName.Text = face == -1 ? "" : name.Trim();
        if (mFace != null)
        {
            mFace.Sprite = face < 0 ? null : Kit.Get("GUI/CharaFace/mFace", face);
            mFace.Object.SetActive(face >= 0);
        }
    }

    /// <summary>An event may hide the window for a while: its panel, texts and buttons go, and come back with it.</summary>
    void SetShown(bool visible)
    {
        if (visible == mShownVisible && mRender != null && mRender.Enabled == visible) return;
        mShownVisible = visible;
        if (mRender != null) mRender.Enabled = visible;
        if (mCollider2D != null) mCollider2D.Enabled = visible;
        foreach (var c in Object.Children)
        {
            // The portrait stays hidden on a page nobody speaks.
            if (mFace != null && c == mFace.Object) c.SetActive(visible && mShownFace >= 0);
            else c.SetActive(visible);
        }
    }

    /// <summary>
    /// A marker the event asked for is placed by <see cref="TutorialMarkers"/>, which follows the model's
    /// pointers (they outlast this window while the player does what they point at); the window only
    /// tells the event that its marker is up.
    /// </summary>
    void PlaceMarker()
    {
        var e = Model?.Shown;
        if (e == null || e.MarkerX < 0 || e.MarkerY < 0) return;
        Model?.MarkerPlaced();
    }

    public override bool StandsAbove => true;

    // The message window has no cancel: Escape and the right button do nothing while it is up.
    public override bool OnBack() => true;

    public override bool OnKey(HostKeys key)
    {
        // Space reads on too, as the OK button does.
        if (key == HostKeys.Space && mOk != null && IsShown(mOk)) return mOk.Press() || true;
        return base.OnKey(key);
    }
}
