using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Game.Screens;

/// <summary>
/// What the player commands show while the player works: the instruction line, the refusals, the
/// confirmations and the unit card. The texts are the model's; the screens only lay them out.
/// </summary>
public sealed class ScreenCommandView(ScreenContext ctx) : ICommandView
{
    public void InfoMessage(string text, float gameX, float gameY) => InfoMessageWindow.Show(ctx, text, gameX, gameY);

    public void OpenUnitInfo(BattleUnit unit) => UnitCard.Open(ctx, unit);

    public void Refusal(string text, int x, int y)
    {
        Vector2 at;
        if (x < 0 || y < 0) at = ctx.LastPressAt;
        else
        {
            // Over the cell, where the map stands now.
            var main = ctx.Main;
            at = new Vector2(32f * x + 16f + (main?.ScrollX ?? 0f), 32f * y + 4f - (main?.ScrollY ?? 0f));
        }
        MessagePopUp.Show(ctx, text, at);
    }

    public void OpenConfirm(int kind, BattleUnit? unit) => ConfirmPopUp.Open(ctx, kind, unit);
}

/// <summary>
/// The confirmation pop-up: the model's question (with its note and cost) and yes/no, or one button
/// when the model asks for none (OK for the notices, close for a shortage). Modal: a sheet behind it
/// catches every touch, dimmed for the questions that leave the stage.
/// </summary>
public sealed class ConfirmPopUp : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Box = new(16f, 196f, 256f, 116f);
        public const float TextX = 16f, TextY = 14f, NoteY = 54f, CostY = 56f;
        public static readonly ViewRect No = new(24f, 80f, 94f, 24f);
        public static readonly ViewRect Yes = new(138f, 80f, 94f, 24f);
        public static readonly ViewRect Single = new(81f, 80f, 94f, 24f);
    }

    public int Kind { get; private set; }
    Action? mAccept;

    /// <summary>The question of a kind; yes calls the model's <c>acceptConfirm</c>, or <paramref name="accept"/> when a screen asks on its own behalf.</summary>
    public static ConfirmPopUp Open(ScreenContext ctx, int kind, BattleUnit? unit, Action? accept = null)
    {
        var w = Make<ConfirmPopUp>(ctx, "WndPopUp");
        w.mAccept = accept;
        w.Layout(kind, unit);
        return w;
    }

    void Layout(int kind, BattleUnit? unit)
    {
        Kind = kind;
        IsModal = true;
        Frame(Spot.Box, WNDGRP_YN_POPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_OVER, 250, UiTemplates.LAYER_POPUP, panelIndex: Kit.FRAME_POPUP);
        // Leaving the stage, retrying or going back dims the game behind; the others only hold it.
        bool dim = kind is GrimboMain.CONFIRM_TITLE or GrimboMain.CONFIRM_STAGESELECT or GrimboMain.CONFIRM_RETRY or GrimboMain.CONFIRM_CREATION;
        Backdrop(dim ? 0.75f : 0.25f);
        var t = Main?.getConfirmText(kind, unit);
        if (t != null)
        {
            Text(t.Text, TextBoxes.PopUpText, Spot.TextX, Spot.TextY);
            if (t.Note != null) Text(t.Note, TextBoxes.PopUpNote, Spot.TextX, Spot.NoteY, color: new ColorF(1f, 0.8f, 0.55f, 1f));
            if (t.CostLabel != null)
            {
                Text(t.CostLabel, TextBoxes.PopUpCostLabel, Spot.TextX + 4f, Spot.CostY);
                Icon(t.CostInSouls ? IconSpriteBehaviour.ICN_SOUL : IconSpriteBehaviour.ICN_COINS, 0, Spot.TextX + 64f, Spot.CostY);
                Number(t.CostInSouls ? View.NumberBehaviour.NUM_SOUL_L : View.NumberBehaviour.NUM_COINS_L, t.Cost, Spot.TextX + 70f, Spot.CostY + 6f);
            }
        }
        bool yesNo = t?.YesNo ?? true;
        if (yesNo)
        {
            Button(ScreenTexts.NO, Spot.No, Close, ButtonLook.Cancel, eBtnType.BTN_CANCEL, id: "popup.no", sound: eSE.SE_CANSEL, isBack: true);
            Button(ScreenTexts.YES, Spot.Yes, Accept, ButtonLook.Ok, eBtnType.BTN_OK, HostKeys.Enter, id: "popup.yes", sound: eSE.SE_DECIDE);
        }
        else if (kind == GrimboMain.CONFIRM_REVIVE)
        {
            // Short of souls or coins: only a way back.
            Button(ScreenTexts.CLOSE, Spot.Single, Close, ButtonLook.Cancel, eBtnType.BTN_CANCEL, HostKeys.Enter, id: "popup.close", sound: eSE.SE_CANSEL, isBack: true);
        }
        else
        {
            Button(ScreenTexts.OK, Spot.Single, Accept, ButtonLook.Ok, eBtnType.BTN_OK, HostKeys.Enter, id: "popup.ok", sound: eSE.SE_DECIDE, isBack: true);
        }
    }

    void Accept()
    {
        Close();
        if (mAccept != null) mAccept();
        else Main?.acceptConfirm(Kind);
    }
}

/// <summary>
/// A short red message over a cell, a list entry or a button that says why something was refused: it
/// rises into place, stays about a third of a second and fades. Only one is shown at a time.
/// </summary>
public sealed class MessagePopUp : ScreenWindow
{
    const float CHAR_W = 10f;
    const float HEIGHT = 18f;
    const int SHOWN_STEPS = 10;
    const float RISE = 2f / 3f;

    float mFade;
    int mShown;

    public string Message { get; private set; } = "";

    public static MessagePopUp Show(ScreenContext ctx, string text, Vector2 at)
    {
        // The newest refusal replaces the one on show.
        var old = ctx.Find<MessagePopUp>();
        if (old != null) old.Object.Destroy();
        var w = Make<MessagePopUp>(ctx, "WndMsgPopUp");
        w.Layout(text, at);
        return w;
    }

    void Layout(string text, Vector2 at)
    {
        Message = text;
        float width = MathF.Min(280f, text.Length * CHAR_W + 10f);
        float x = Math.Clamp(at.X - width / 2f, 4f, 284f - width);
        float y = Math.Clamp(at.Y - HEIGHT - 4f, 26f, 470f - HEIGHT);
        Frame(new ViewRect(x, y, width, HEIGHT), WNDGRP_MSGPOPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_OVER_BG, 390,
            panel: Kit.TOOLTIP, swallowTouches: false);
        mIsDoOneStepCall = true;
        Text(text, TextBoxes.MessagePopUp with { Width = width - 6f }, 3f, 2f, TextAnchor.UpperCenter, new ColorF(1f, 0.45f, 0.4f, 1f));
    }

    public override void onDoOneStep()
    {
        // Its own clock: about 11 steps rising in, 10 shown, 11 fading out.
        switch (mState)
        {
            case STATE_START:
                mFade += RISE;
                mCounter = Math.Min(EFFECT_END, mFade);
                setPosition(new Vector3(0f, -(EFFECT_END - mCounter), 0f));
                if (mFade >= EFFECT_END)
                {
                    setPosition(Vector3.Zero);
                    mState = STATE_WAIT;
                }
                break;
            case STATE_WAIT:
                if (++mShown > SHOWN_STEPS)
                {
                    mFade = 0f;
                    mCounter = 0f;
                    mState = STATE_END;
                }
                break;
            case STATE_END:
                mFade += RISE;
                mCounter = Math.Min(EFFECT_END, mFade);
                if (mFade >= EFFECT_END) killGroup();
                break;
        }
    }
}

/// <summary>The instruction bar: slides in from the left and stays until the next one or until it is closed.</summary>
public sealed class InfoMessageWindow : ScreenWindow
{
    public const string TAG = "InfoMsg";
    const float HEIGHT = 26f;

    public string Message { get; private set; } = "";

    public static InfoMessageWindow Show(ScreenContext ctx, string text, float gameX, float gameY)
    {
        Ctx0(ctx).Ports.Presenter.CloseInfoMsg();
        var w = Make<InfoMessageWindow>(ctx, "WndInfoMsg");
        w.Layout(text, gameX, gameY);
        return w;
    }

    static GrimboMain Ctx0(ScreenContext ctx) => ctx.Main ?? throw new InvalidOperationException("no game");

    void Layout(string text, float gameX, float gameY)
    {
        Message = text;
        Object.Tag = TAG;
        // The model places the bar by its top edge; the bar ends where the next window begins.
        float y = Math.Clamp(gameY + 2f, 24f, 488f - HEIGHT);
        Frame(new ViewRect(gameX, y, 288f, HEIGHT), WNDGRP_INFO_MSG, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_MAINMENU, 400,
            panelIndex: Kit.FRAME_POPUP, swallowTouches: false);
        Text(text, TextBoxes.InfoMessage, 12f, (HEIGHT - TextBoxes.InfoMessage.Height) / 2f + 1f, TextAnchor.MiddleLeft);
    }
}
