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
/// The treasure menu (the main menu's treasure command loads it): one draw for 50 gems, ten for 500 once
/// the ten-draw is unlocked, and back. Whether a draw can be chosen is the model's
/// (<see cref="GrimboMain.GachaMenuCanChoose"/>), asked again every step.
/// </summary>
public sealed class GachaMenuScreen : ScreenWindow, IPostBattleWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(20f, 118f, 248f, 250f);
        public static readonly ViewRect TitleBar = new(64f, -9f, 120f, 22f);
        public const float NoteX = 12f, NoteY = 20f;
        public const float GemsX = 12f, GemsY = 56f, GemsNumberX = 230f;
        public static readonly ViewRect Draw1 = new(64f, 84f, 120f, 40f);
        public static readonly ViewRect Draw10 = new(64f, 136f, 120f, 40f);
        public static readonly ViewRect Back = new(74f, 200f, 100f, 30f);
    }

    KitButton? mDraw1, mDraw10;
    NumberBehaviour? mGems;
    bool? mLocked10;

    public bool Shows(PostBattleFlow flow) => flow == PostBattleFlow.GachaMenu;

    public static void Build(ScreenContext ctx) => Make<GachaMenuScreen>(ctx, "WndGachaMenu").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_GACHAMENU, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_POPUPWND - 60, UiTemplates.LAYER_POPUP);
        Backdrop(0.5f);
        mIsDoOneStepCall = true;
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.GACHA_MENU_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        Text(ScreenTexts.GACHA_MENU_NOTE, TextBoxes.GachaNote, Spot.NoteX, Spot.NoteY);
        Panel(Kit.WELL, 0, new ViewRect(Spot.GemsX - 4f, Spot.GemsY - 3f, 232f, 20f));
        Text(ScreenTexts.GACHA_GEMS, TextBoxes.ResultLabel, Spot.GemsX, Spot.GemsY, color: new ColorF(0.78f, 0.86f, 1f, 1f));
        Icon(IconSpriteBehaviour.ICN_GEMS, 0, Spot.GemsNumberX - 60f, Spot.GemsY);
        mGems = Number(NumberBehaviour.NUM_GEM, Ctx.Progress?.Gems ?? 0, Spot.GemsNumberX, Spot.GemsY + 6f);

        // Gems are spent by a click only: an Enter meant for the story's last page must not buy a draw.
        mDraw1 = DrawButton(Spot.Draw1, "WndGachaMenu/mGacha1Spr", 1, ScreenTexts.GACHA_DRAW_1, GachaEngine.COST_SHOT_1, "gacha.draw1", HostKeys.None);
        mDraw10 = DrawButton(Spot.Draw10, "WndGachaMenu/mGacha10Spr", 10, ScreenTexts.GACHA_DRAW_10, GachaEngine.COST_SHOT_10, "gacha.draw10", HostKeys.None);
        Button(ScreenTexts.BACK, Spot.Back, PressBack, ButtonLook.Plain, eBtnType.BTN_BACK, id: "gacha.back", sound: eSE.SE_CANSEL, isBack: true);
        Refresh();
        // Opened from the treasure command: the model now stands at the menu (opened again after a draw it already does).
        if (Main is { } main && main.Flow != PostBattleFlow.GachaMenu) main.GachaMenuOpen();
    }

    KitButton DrawButton(ViewRect at, string list, int id, string label, int cost, string menuId, HostKeys key)
    {
        var b = SpriteButton(at, () => Main?.GachaMenuChoose(id), Kit.Get(list, 0), Kit.Get(list, 1), disabled: Kit.Get(list, 2),
            type: eBtnType.BTN_GACHA, key: key, id: menuId, sound: eSE.SE_DECIDE);
        b.mBtnID = id;
        b.SetLabel(label, TextBoxes.Button.FontSize, topLeft: new Vector3(18f, -3f, -0.01f), area: new Vector2(100f, 20f));
        // The price under the label, with the gem beside it.
        IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_GEMS, 0, new Vector3(44f, -22f, -0.01f), b.Object, Layer, Order + 4);
        NumberBehaviour.createNumber(this, NumberBehaviour.NUM_GEM, cost, new Vector3(58f + 7f * Model.Core.GameMath.Digit(cost), -28f, -0.01f), b.Object, Layer, Order + 4);
        return b;
    }

    public override void onDoOneStep()
    {
        base.onDoOneStep();
        if (!Object.IsDestroyed) Refresh();
    }

    /// <summary>The draws the player can pay for now; the ten-draw shows its lock until it is unlocked.</summary>
    void Refresh()
    {
        var main = Main;
        if (main == null) return;
        mGems?.updateNumbers(ScreenSafety.Count(Ctx.Progress?.Gems ?? 0));
        mDraw1?.SetEnabled(main.GachaMenuCanChoose(1));
        bool locked = Ctx.Progress?.IsUnlockSys(Model.Persist.UserData.SYS_UNLOCK_GACHA_10) != true;
        if (mDraw10 != null && locked != mLocked10)
        {
            mLocked10 = locked;
            mDraw10.SetLooks(Kit.Get("WndGachaMenu/mGacha10Spr", 0), Kit.Get("WndGachaMenu/mGacha10Spr", 1),
                disabled: Kit.Get("WndGachaMenu/mGacha10Spr", locked ? 3 : 2));
            mDraw10.Tooltip = locked ? ScreenTexts.GACHA_LOCKED_10 : null;
        }
        mDraw10?.SetEnabled(main.GachaMenuCanChoose(10));
    }

    void PressBack()
    {
        Close();
        Main?.GachaMenuBack();
    }
}

/// <summary>
/// The draw window: one closed box per result of the roll the model made (one in the middle, or rows of
/// five arriving one after another). A box opens at a touch and shows the kind it held; the model learns
/// of it when the kind's face comes up (<see cref="GrimboMain.DrawOpenBox"/>). Once every box is open,
/// back (paid draws) or next (the unlock and rewarded draws) can be pressed, and a newly unlocked kind
/// is announced (<see cref="GrimboMain.DrawNextNew"/>).
/// </summary>
public sealed class DrawScreen : ScreenWindow, IPostBattleWindow
{
    /// <summary>Steps before the boxes of a grid idle together.</summary>
    public const int GROUP_WAIT = 90;
    /// <summary>A box alone is drawn larger.</summary>
    const float SINGLE_SCALE = 1.5f;

    static class Spot
    {
        // As wide as the view: a row of five faces (50 each) fits inside the box area's border.
        public static readonly ViewRect Window = new(0f, 96f, 288f, 300f);
        public static readonly ViewRect TitleBar = new(74f, -9f, 140f, 22f);
        public const float HintY = 20f;
        public static readonly ViewRect Well = new(8f, 40f, 272f, 204f);
        // Where the boxes stand: the middle of the box area.
        public static readonly Vector2 Centre = new(144f, 150f);
        public const float Col = 52f, Row = 96f;
        public static readonly ViewRect Button = new(94f, 254f, 100f, 30f);
    }

    readonly List<GachaBox> mBoxes = new();
    GachaEngine.GACHA_TYPE? mDrawType;
    KitButton? mButton;
    GameTextBehaviour? mHint;
    bool mAllOpened;
    int mAnnounceIn = -1;

    /// <summary>Steps between the last face coming up and the announcement of the new kinds.</summary>
    public const int ANNOUNCE_STEPS = 24;

    public bool Shows(PostBattleFlow flow) => flow is PostBattleFlow.Draw or PostBattleFlow.Unlock;
    /// <summary>Steps the boxes of a grid still wait before idling together.</summary>
    public int GroupCounter { get; private set; }
    public IReadOnlyList<GachaBox> Boxes => mBoxes;
    /// <summary>Inside the border of the box area, in view units.</summary>
    public ViewRect BoxArea
    {
        get
        {
            var m = Kit.Margin(Kit.WELL);
            return new(Rect.X + Spot.Well.X + m.Left, Rect.Y + Spot.Well.Y + m.Top, Spot.Well.W - m.Left - m.Right, Spot.Well.H - m.Top - m.Bottom);
        }
    }
    bool IsPaid => mDrawType is GachaEngine.GACHA_TYPE.SHOT_1 or GachaEngine.GACHA_TYPE.SHOT_10;

    public static void Build(ScreenContext ctx) => Make<DrawScreen>(ctx, "WndGacha").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_GACHAMENU, GROUP_EFFECT.FADE, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_POPUPWND - 50, UiTemplates.LAYER_POPUP);
        Backdrop(0.6f);
        mIsDoOneStepCall = true;
        var main = Main;
        mDrawType = main?.DrawType;
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        string title = mDrawType switch
        {
            GachaEngine.GACHA_TYPE.SHOT_UNLOCK => ScreenTexts.DRAW_TITLE_UNLOCK,
            GachaEngine.GACHA_TYPE.SHOT_REWARD => ScreenTexts.DRAW_TITLE_REWARD,
            _ => ScreenTexts.DRAW_TITLE_PAID,
        };
        Text(title, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f, TextAnchor.UpperCenter,
            new ColorF(0.16f, 0.1f, 0.2f, 1f));
        mHint = Text(ScreenTexts.DRAW_HINT, TextBoxes.GachaNote with { Lines = 1 }, (Spot.Window.W - TextBoxes.GachaNote.Width) / 2f, Spot.HintY,
            TextAnchor.UpperCenter, new ColorF(1f, 0.92f, 0.7f, 1f));
        Panel(Kit.WELL, 0, Spot.Well);

        var results = main?.DrawResults ?? [];
        bool single = results.Count == 1;
        for (int i = 0; i < results.Count; i++)
        {
            Vector2 at = single ? Spot.Centre : new Vector2(Spot.Centre.X + Spot.Col * (i % 5) - 2f * Spot.Col, Spot.Centre.Y - Spot.Row / 2f + Spot.Row * (i / 5 % 2));
            var box = GachaBox.Create(this, i, results[i], at, single ? 0 : 1 + 5 * i, single ? SINGLE_SCALE : 1f);
            if (box != null) mBoxes.Add(box);
        }
        if (!single) GroupCounter = GROUP_WAIT;

        // Paid draws go back to the menu; the unlock and rewarded draws go on.
        mButton = IsPaid
            ? Button(ScreenTexts.BACK, Spot.Button, PressBack, ButtonLook.Plain, eBtnType.BTN_BACK, id: "draw.back", sound: eSE.SE_CANSEL, isBack: true)
            : Button(ScreenTexts.DRAW_NEXT, Spot.Button, PressNext, ButtonLook.Gold, eBtnType.BTN_NEXT, HostKeys.Enter, id: "draw.next", isBack: true);
        mButton.SetEnabled(false);
        CheckAllOpened();
    }

    public override void onDoOneStep()
    {
        base.onDoOneStep();
        if (Object.IsDestroyed) return;
        if (GroupCounter > 0) GroupCounter--;
        CheckAllOpened();
    }

    /// <summary>Boxes take touches only while the window is fully open and not going.</summary>
    public bool TakesTouches => State == STATE_WAIT && !IsClosing && Main?.SceneState != GrimboMain.STATE_FADEOUT;

    /// <summary>A box's kind has come up: the model marks the result opened.</summary>
    internal void Opened(int index) => Main?.DrawOpenBox(index);

    void CheckAllOpened()
    {
        var main = Main;
        if (main == null) return;
        if (!mAllOpened && main.DrawAllOpened)
        {
            mAllOpened = true;
            mButton?.SetEnabled(true);
            if (mHint != null) mHint.Text = ScreenTexts.DRAW_DONE;
            mAnnounceIn = IsPaid ? -1 : ANNOUNCE_STEPS;
        }
        // A new kind of an unlock or rewarded draw is announced over the open boxes, once its face has been seen.
        if (mAnnounceIn > 0 && --mAnnounceIn == 0) main.DrawNextNew();
    }

    void PressBack() => Main?.DrawBack();

    void PressNext()
    {
        // Next before the announcement came: the new kinds are announced first.
        if (mAnnounceIn > 0)
        {
            mAnnounceIn = -1;
            if (Main?.DrawNextNew() != null) return;
        }
        Main?.DrawFinish();
    }
}

/// <summary>
/// One treasure box of the draw window, on its own clock of 1/30 s steps: it waits its turn, drops in,
/// idles, opens at a touch, and the kind inside appears; 75 steps later the kind's face comes up (the
/// result counts as opened then) and the figure goes 20 steps after.
/// </summary>
public sealed class GachaBox : GameBaseBehaviour
{
    public enum GACHA_STATE { START = 0, WAIT = 1, OPEN = 2, FACE = 3 }

    /// <summary>Steps from the box opening to the kind's face.</summary>
    public const int FACE_STEPS = 75;
    /// <summary>Steps the figure stays after it appeared.</summary>
    public const int CHARA_STEPS = 95;
    const float SIZE = 48f;

    DrawScreen mWnd = null!;
    GachaEngine.GachaResult mResult = null!;
    int mIndex;
    int mDelay;
    int mCounter;
    string mColour = "bronze";
    Vector2 mAt;
    float mScale = 1f;
    AnimationObj? mBox, mChara;
    bool mArrived;
    BoxTouchArea? mArea;

    public GACHA_STATE State { get; private set; } = GACHA_STATE.START;
    public int Index => mIndex;
    public GachaEngine.GachaResult Result => mResult;
    /// <summary>The box has come and waits for a touch.</summary>
    public bool IsWaiting => State == GACHA_STATE.WAIT;
    /// <summary>The kind's face once it has come up.</summary>
    public OneSpriteBehaviour? Face { get; private set; }
    /// <summary>Where a touch opens it, in view units.</summary>
    public Vector2 ViewCentre => new(mAt.X + mWnd.Rect.X, mAt.Y + mWnd.Rect.Y - (SIZE / 2f - 4f) * mScale);

    /// <summary>Box colour by the kind's rarity: 2 silver, 3 gold, 4 boss, else bronze.</summary>
    public static string ColourOf(int rarity) => rarity switch
    {
        Unit.SILVER => "silver",
        Unit.GOLD => "gold",
        Unit.BOSS => "boss",
        _ => "bronze",
    };

    /// <summary>A box at a point of the window (view units from its top-left; the box stands on it), shown after <paramref name="delay"/> steps.</summary>
    public static GachaBox? Create(DrawScreen wnd, int index, GachaEngine.GachaResult result, Vector2 at, int delay, float scale = 1f)
    {
        var o = wnd.Object.World.CreateObject("GachaBox", wnd.Object);
        o.LocalPosition = Kit.At(at.X, at.Y, ScreenWindow.Z_BUTTON);
        var b = o.AddComponent<GachaBox>();
        b.mWnd = wnd;
        b.mGroup = wnd;
        b.mIndex = index;
        b.mResult = result;
        b.mAt = at;
        b.mDelay = delay;
        b.mColour = ColourOf(RarityOf(result));
        b.mIsDoOneStepCall = true;
        b.mScale = scale;
        // Its touch area covers the box, which stands on its point.
        b.mArea = o.AddComponent<BoxTouchArea>();
        b.mArea.Size = new Vector2(SIZE * scale, SIZE * scale);
        b.mArea.Offset = new Vector2(0f, (SIZE / 2f - 4f) * scale);
        b.mArea.Enabled = false;
        if (delay == 0) b.Arrive();
        return b;
    }

    static Unit? KindOf(GachaEngine.GachaResult r) => r.Type == Unit.TRAP ? GameData.get().getTrap(r.ID) : GameData.get().getMonster(r.ID);
    static int RarityOf(GachaEngine.GachaResult r) => KindOf(r)?.Rarity ?? Unit.BRONZE;

    void Arrive()
    {
        mArrived = true;
        mBox = WindowAnims.Running(AnimationObj.ANIMOBJ.STAGEINFO, "Sys_GachaBox", Object, Vector3.Zero, mWnd.Layer, mWnd.Order + 10, mWnd, mColour + "_1");
        if (mBox != null) mBox.Object.LocalScale = new Vector2(mScale, mScale);
        mArea!.Enabled = true;
        SoundManagerBehaviour.get()?.pushSoundTask(eSE.SE_GACHA_1, 10);
    }

    public override void onDoOneStep()
    {
        if (!mArrived)
        {
            if (--mDelay <= 0) Arrive();
            return;
        }
        mCounter++;
        switch (State)
        {
            case GACHA_STATE.START:
                if (mBox?.Instance != null && !mBox.isPalying())
                {
                    mBox.playAnimOne(mColour + "_2", null);
                    State = GACHA_STATE.WAIT;
                }
                break;
            case GACHA_STATE.WAIT:
                if (mBox != null && !mBox.isPalying() && mWnd.GroupCounter == 0) mBox.playAnimOne(mColour + "_2", null);
                break;
            case GACHA_STATE.OPEN:
                if (mBox != null && mBox.Instance != null && !mBox.isPalying())
                {
                    mBox.Object.Destroy();
                    mBox = null;
                }
                if (mCounter == FACE_STEPS) ShowFace();
                break;
            case GACHA_STATE.FACE:
                if (mCounter >= CHARA_STEPS && mChara != null)
                {
                    mChara.Object.Destroy();
                    mChara = null;
                }
                break;
        }
    }

    public override void onUpdate()
    {
        if (State != GACHA_STATE.WAIT || mInput == null || !mWnd.TakesTouches) return;
        if (mInput.GetTouchedObj() == Object) Open();
    }

    /// <summary>A touch on a waiting box: it opens and the kind inside appears.</summary>
    public bool Open()
    {
        if (State != GACHA_STATE.WAIT || !mWnd.TakesTouches) return false;
        State = GACHA_STATE.OPEN;
        mCounter = 0;
        if (mArea != null) mArea.Enabled = false;
        mBox?.playAnimOne(mColour + "_3", null);
        var se = SoundManagerBehaviour.get();
        se?.pushSoundTask(eSE.SE_GACHA_2, 0);
        se?.pushSoundTask(eSE.SE_GACHA_3, 15);
        mChara = WindowAnims.Running(AnimationObj.ANIMOBJ.STAGEINFO, MonsterBehaviour.AnimSetOf(mResult.Type, mResult.ID), Object,
            Kit.At(-5f * mScale, 10f * mScale, -0.2f), mWnd.Layer, mWnd.Order + 11, mWnd, "gacha");
        if (mChara != null) mChara.Object.LocalScale = new Vector2(mScale, mScale);
        return true;
    }

    /// <summary>The kind's face with its mark (new, or its rarity), a burst of light, and the result counts as opened.</summary>
    void ShowFace()
    {
        State = GACHA_STATE.FACE;
        var kind = KindOf(mResult);
        int layerOrder = mWnd.Order + 15;
        if (kind != null)
        {
            var face = OneSpriteBehaviour.createOneSprite(mWnd, Kit.Get("GUI/CharaFace/mFace", kind.FaceID), Kit.At(-25f, -46f, -0.3f), Object, mWnd.Layer, layerOrder);
            Face = face;
            int mark = mResult.IsNew ? 0 : kind.Rarity switch { Unit.SILVER => 3, Unit.GOLD or Unit.BOSS => 4, _ => 2 };
            var badge = OneSpriteBehaviour.createOneSprite(mWnd, Kit.Get("GUI/CharaFace/mIcons", mark), Kit.At(mark == 0 ? 30f : 36f, -2f, -0.1f),
                face?.Object ?? Object, mWnd.Layer, layerOrder + 1);
            if (mark == 0 && badge != null)
                Kit.Text(mWnd, badge.Object, ScreenTexts.NEW, TextBoxes.Badge.FontSize, Kit.At(0f, -1f, -0.05f), new Vector2(20f, 10f), mWnd.Layer,
                    layerOrder + 2, TextAnchor.MiddleCenter);
            if (face != null)
            {
                // The face names its kind under it: a box alone has the room, a row of five only the face's width.
                var box = mScale > 1f ? TextBoxes.GachaName : TextBoxes.GachaNameSmall;
                Kit.Text(mWnd, face.Object, kind.getName(), box.FontSize, Kit.At(25f - box.Width / 2f, 51f, -0.1f), new Vector2(box.Width, box.Height), mWnd.Layer,
                    layerOrder + 2, TextAnchor.UpperCenter);
            }
        }
        WindowAnims.PlayOnce("Sys_Face_Effect", "effect", Object, Kit.At(2f, -22f, -0.4f), mWnd.Layer, layerOrder + 3);
        SoundManagerBehaviour.get()?.pushSoundTask(eSE.SE_GACHA_4, 0);
        mWnd.Opened(mIndex);
    }
}

/// <summary>
/// The announcement of a newly unlocked kind, over the open boxes: its face and the model's words
/// (<see cref="GachaEngine.UnlockText"/>). OK announces the next new kind, if any, in the same window
/// (<see cref="GrimboMain.DrawNextNew"/>); after the last one the window goes.
/// </summary>
public sealed class UnlockScreen : ScreenWindow, IPostBattleWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(24f, 168f, 240f, 168f);
        public static readonly ViewRect TitleBar = new(60f, -9f, 120f, 22f);
        public const float FaceY = 24f;
        public const float TextY = 82f;
        public static readonly ViewRect Ok = new(70f, 126f, 100f, 28f);
    }

    OneSpriteBehaviour? mFace;
    GameTextBehaviour? mText;

    public bool Shows(PostBattleFlow flow) => flow == PostBattleFlow.Unlock;
    public string Message => mText?.OriginalText ?? "";

    public static void Build(ScreenContext ctx) => Make<UnlockScreen>(ctx, "WndUnlock").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_UNLOCK, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_OVER_BG, SORDER_POPUPWND - 20, UiTemplates.LAYER_POPUP,
            panelIndex: Kit.FRAME_CHOSEN);
        Backdrop(0.35f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.UNLOCK_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        mFace = Face(0, (Spot.Window.W - 50f) / 2f, Spot.FaceY);
        mText = Text("", TextBoxes.UnlockText, (Spot.Window.W - TextBoxes.UnlockText.Width) / 2f, Spot.TextY, TextAnchor.UpperCenter);
        Button(ScreenTexts.OK, Spot.Ok, PressOk, ButtonLook.Ok, eBtnType.BTN_OK, HostKeys.Enter, id: "unlock.ok", sound: eSE.SE_DECIDE, isBack: true);
        Show(Main?.Lottery?.GetUnlockResult());
    }

    void Show(GachaEngine.GachaResult? r)
    {
        var g = Main?.Lottery;
        if (r == null || g == null) return;
        var kind = r.Type == Unit.TRAP ? Ctx.Data.getTrap(r.ID) : Ctx.Data.getMonster(r.ID);
        if (mFace != null) mFace.Sprite = kind == null ? null : Kit.Get("GUI/CharaFace/mFace", kind.FaceID);
        if (mText != null) mText.Text = g.UnlockText(r);
    }

    void PressOk()
    {
        var next = Main?.DrawNextNew();
        if (next == null)
        {
            Close();
            return;
        }
        // The next new kind, popping in again.
        Show(next);
        mState = STATE_START;
        mCounter = 0f;
        setPosition(new Vector3(0f, 28f, 0f));
    }
}

/// <summary>
/// The offer after a wave: one more box for watching the sponsor card to its end, while today's draws
/// last. The watch button works once the advert service has a card ready
/// (<see cref="GrimboMain.RewardOfferCanWatch"/>); declining goes on to the next wave.
/// </summary>
public sealed class RewardOfferScreen : ScreenWindow, IPostBattleWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(24f, 150f, 240f, 190f);
        public static readonly ViewRect TitleBar = new(50f, -9f, 140f, 22f);
        public const float BoxY = 96f;
        public const float TextX = 8f, TextY = 20f;
        public const float TodayY = 104f;
        public static readonly ViewRect Decline = new(14f, 144f, 100f, 30f);
        public static readonly ViewRect Watch = new(126f, 144f, 100f, 30f);
    }

    KitButton? mWatch;
    GameTextBehaviour? mToday;

    public bool Shows(PostBattleFlow flow) => flow == PostBattleFlow.RewardOffer;

    public static void Build(ScreenContext ctx) => Make<RewardOfferScreen>(ctx, "WndGachaSilver").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_GACHAMENU, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_POPUPWND - 50, UiTemplates.LAYER_POPUP);
        Backdrop(0.6f);
        mIsDoOneStepCall = true;
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.OFFER_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        Text(ScreenTexts.OFFER_TEXT, TextBoxes.GachaNote, Spot.TextX, Spot.TextY);
        // A silver box waits on the window.
        WindowAnims.Running(AnimationObj.ANIMOBJ.STAGEINFO, "Sys_GachaBox", Object, Kit.At(Spot.Window.W / 2f, Spot.BoxY, Z_PIECE - 0.2f), Layer, Order + 6, this, "silver_2", loop: true);
        int used = ScreenSafety.Count(Main?.RewardDrawsToday ?? 0);
        mToday = Text(ScreenTexts.OFFER_TODAY + " " + Math.Min(used, Model.Persist.UserData.REWARD_GACHA_PER_DAY) + "/" + Model.Persist.UserData.REWARD_GACHA_PER_DAY,
            TextBoxes.ResultNote, (Spot.Window.W - TextBoxes.ResultNote.Width) / 2f, Spot.TodayY + 8f, TextAnchor.UpperCenter, new ColorF(0.78f, 0.86f, 1f, 1f));
        Button(ScreenTexts.OFFER_DECLINE, Spot.Decline, PressDecline, ButtonLook.Plain, eBtnType.BTN_BACK, id: "offer.decline", sound: eSE.SE_CANSEL, isBack: true);
        mWatch = Button(ScreenTexts.OFFER_WATCH, Spot.Watch, PressWatch, ButtonLook.Gold, eBtnType.BTN_OK, HostKeys.Enter, id: "offer.watch", sound: eSE.SE_DECIDE);
        Refresh();
    }

    public string Today => mToday?.OriginalText ?? "";

    public override void onDoOneStep()
    {
        base.onDoOneStep();
        if (!Object.IsDestroyed) Refresh();
    }

    // The watch button works as soon as a card is ready, and not while one is on show.
    void Refresh() => mWatch?.SetEnabled((Main?.RewardOfferCanWatch() ?? false) && Ctx.Find<SponsorCardScreen>() == null);

    void PressWatch()
    {
        if (Ctx.Find<SponsorCardScreen>() != null) return;
        Main?.RewardOfferWatch();
        Refresh();
    }

    void PressDecline() => Main?.RewardOfferDecline();
}

/// <summary>Shows the local advert service's sponsor card on the screens.</summary>
public sealed class SponsorCardView(ScreenContext ctx) : ISponsorCardView
{
    public void ShowSponsorCard(SponsorCard card) => SponsorCardScreen.Show(ctx, card);
}

/// <summary>
/// Our own sponsor card in place of a rewarded advert: five seconds of the dungeon's own notice, with the
/// seconds left and a bar running down; the skip button appears after two seconds. The card
/// (<see cref="SponsorCard"/>) decides what counts: only a card seen to its end gives the draw. A card
/// whose window goes early (a scene change) counts as not shown.
/// </summary>
public sealed class SponsorCardScreen : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(20f, 96f, 248f, 296f);
        public static readonly ViewRect Label = new(8f, 8f, 72f, 16f);
        public const float HeadlineY = 34f;
        public const float PictureY = 64f;
        public const float TextY = 160f;
        public const float NoteY = 214f;
        public static readonly ViewRect Bar = new(16f, 236f, 216f, 10f);
        public const float LeftY = 250f;
        public static readonly ViewRect Skip = new(160f, 256f, 76f, 26f);
    }

    static readonly ColorF Ink = new(0.14f, 0.2f, 0.24f, 1f);

    SponsorCard mCard = null!;
    OneSpriteBehaviour? mBar;
    GameTextBehaviour? mLeft;
    KitButton? mSkip;
    int mShownSeconds = -1;

    public SponsorCard Card => mCard;

    public static SponsorCardScreen Show(ScreenContext ctx, SponsorCard card)
    {
        var w = Make<SponsorCardScreen>(ctx, "WndSponsorCard");
        w.mCard = card;
        w.Layout();
        return w;
    }

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_YN_POPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_OVER, 300, UiTemplates.LAYER_POPUP,
            panel: Kit.SPONSOR, panelIndex: 0);
        Backdrop(0.8f);
        Panel(Kit.SPONSOR, 1, Spot.Label, 2);
        Text(ScreenTexts.SPONSOR_LABEL, TextBoxes.SponsorSmall with { Width = Spot.Label.W }, Spot.Label.X, Spot.Label.Y + 2f, TextAnchor.UpperCenter);
        Text(ScreenTexts.SPONSOR_HEADLINE, TextBoxes.SponsorHeadline, (Spot.Window.W - TextBoxes.SponsorHeadline.Width) / 2f, Spot.HeadlineY,
            TextAnchor.UpperCenter, new ColorF(0.7f, 0.16f, 0.2f, 1f));
        var lord = Kit.Get("WndResult/mSprSlime", 0);
        Picture(lord, (Spot.Window.W - (lord?.Width ?? 60)) / 2f, Spot.PictureY, 3);
        Text(ScreenTexts.SPONSOR_TEXT, TextBoxes.SponsorText, (Spot.Window.W - TextBoxes.SponsorText.Width) / 2f, Spot.TextY, TextAnchor.UpperCenter, Ink);
        Text(ScreenTexts.SPONSOR_NOTE, TextBoxes.SponsorSmall, (Spot.Window.W - TextBoxes.SponsorSmall.Width) / 2f, Spot.NoteY, TextAnchor.UpperCenter, Ink);
        Panel(Kit.WELL, 0, Spot.Bar, 2);
        mBar = Panel(Kit.SPONSOR, 1, Spot.Bar.Offset(1f, 1f) with { H = Spot.Bar.H - 2f }, 3);
        mLeft = Text("", TextBoxes.SponsorSmall with { Width = 120f }, Spot.Bar.X, Spot.LeftY + 6f, color: Ink);
        mSkip = Button(ScreenTexts.SPONSOR_SKIP, Spot.Skip, PressSkip, ButtonLook.Plain, eBtnType.BTN_CANCEL, id: "sponsor.skip", sound: eSE.SE_CANSEL, isBack: true);
        mSkip.Object.SetActive(false);
        Refresh();
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (IsClosing || mCard == null) return;
        // The card counts the frames' time (each frame capped as the frame loop caps it) from the moment
        // it is fully shown, while the game itself is paused under it.
        if (State == STATE_WAIT) mCard.Tick(Model.Core.GameTime.DeltaSeconds);
        Refresh();
        if (mCard.IsDone) Close();
    }

    void Refresh()
    {
        if (mCard == null) return;
        float left = mCard.Remaining;
        if (mBar?.Render is { } r) r.Size = new Vector2(MathF.Max(4f, (Spot.Bar.W - 2f) * left / SponsorCard.SHOW_SECONDS), Spot.Bar.H - 2f);
        int secs = (int)MathF.Ceiling(left);
        if (secs != mShownSeconds && mLeft != null)
        {
            mShownSeconds = secs;
            mLeft.Text = ScreenTexts.SPONSOR_LEFT_PREFIX + " " + secs + " " + ScreenTexts.SPONSOR_LEFT_SUFFIX;
        }
        if (mSkip != null && mCard.CanSkip && !mSkip.Object.ActiveSelf) mSkip.Object.SetActive(true);
    }

    void PressSkip()
    {
        if (mCard.Skip()) Close();
    }

    // Before the skip button shows, Escape and the right button do nothing.
    public override bool OnBack() => mSkip is { } s && s.Object.ActiveSelf ? base.OnBack() : true;

    protected override void OnClosed()
    {
        // Gone before its end (a scene change): the card was not seen.
        mCard?.Fail();
    }
}
