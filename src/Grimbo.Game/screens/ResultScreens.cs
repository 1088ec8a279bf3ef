using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Screens;

/// <summary>
/// The result of a battle. Won: the banner 「ステージクリア！」 or 「ウェーブクリア！」 drops in, the panel with
/// the lord's level, the wave's experience and spoils fades in, and from the 50th step the experience bar
/// fills chunk by chunk (one chunk a step, the model's <see cref="GrimboMain.ResultPayChunk"/>), pausing on a
/// level-up while it flashes. OK pays the rest up to the next level-up or the end at once
/// (<see cref="GrimboMain.ResultSkip"/>); once all is paid OK closes the window, and when it has faded the
/// model leads on (<see cref="GrimboMain.ResultClose"/>). Lost: the banner 「敗北…」 and the fallen lord,
/// and after 30 steps the defeat's choices.
/// </summary>
public sealed class ResultScreen : ScreenWindow, IPostBattleWindow
{
    /// <summary>Window steps before the bar starts and OK takes presses.</summary>
    public const int BAR_START = 50;
    /// <summary>The window step at which the panel fades in (a win) or the defeat's choices open.</summary>
    public const int PANEL_IN = 30;
    const int PANEL_FADE = 5;
    const int COUNT_MAX = 1000;

    static class Spot
    {
        public static readonly ViewRect Window = new(32f, 205f, 224f, 186f);
        // Game positions where the banner and the picture start (they drop, then rise over the panel).
        public static readonly Vector2 LogoWin = new(40f, 185f), LogoLost = new(40f, 165f);
        public static readonly Vector2 PictureWin = new(144f, 115f), PictureLost = new(144f, 95f);
        public const float LogoW = 208f, LogoH = 40f;
        // In the panel.
        public const float FaceX = 14f, FaceY = 14f;
        public const float LabelX = 74f, NumberX = 204f;
        public const float LevelY = 16f, ExpY = 35f, NextY = 54f;
        public const float BarLabelY = 74f, BarX = 100f, BarY = 76f;
        public const float SpoilsY = 98f;
        public static readonly ViewRect Ok = new(64f, 138f, 96f, 32f);
        public static readonly Vector2 LevelUp = new(150f, 28f);
    }

    static readonly ColorF LabelInk = new(0.78f, 0.86f, 1f, 1f);
    static readonly ColorF LevelUpInk = new(1f, 0.9f, 0.35f, 1f);

    int mCt;
    bool mWon, mCleared, mHasBar;
    bool mAdvance, mAdvanced;
    bool mFinished;
    OneSpriteBehaviour? mDim, mLogo, mPicture, mBar;
    GameTextBehaviour? mLogoText, mLevelUpText;
    NumberBehaviour? mLevel, mNext;
    KitButton? mOk;
    Vector3 mLogo0, mPicture0;
    float mLevelUpShown;

    public bool IsWon => mWon;
    public bool IsStageClear => mCleared;
    public int StepCount => mCt;
    /// <summary>What the banner says.</summary>
    public string Logo => mLogoText?.OriginalText ?? "";

    public bool Shows(PostBattleFlow flow) => flow is PostBattleFlow.Result or PostBattleFlow.GameOver;

    public static ResultScreen Open(ScreenContext ctx)
    {
        var w = Make<ResultScreen>(ctx, "WndResult");
        w.Layout();
        return w;
    }

    void Layout()
    {
        var main = Main;
        mWon = main?.ResultWon ?? false;
        mCleared = mWon && (Ctx.Stage?.isStageClear() ?? false);
        mHasBar = main?.ResultHasBar ?? false;
        IsModal = true;
        Frame(Spot.Window, WNDGRP_RESULT, GROUP_EFFECT.NONE, GROUP_EFFECT.FADE, BTN_Z_POPUP_BG, SORDER_POPUPWND - 100, UiTemplates.LAYER_POPUP,
            panel: mWon ? Kit.FRAME : null);
        mIsDoOneStepCall = true;
        mDim = Dim();

        // The banner with the game's own words on it, and the lord's picture.
        var logoAt = mWon ? Spot.LogoWin : Spot.LogoLost;
        mLogo = OneSpriteBehaviour.createOneSprite(this, Kit.Get("WndResult/mSprLogo", mCleared ? 0 : mWon ? 2 : 1),
            Kit.At(logoAt.X - Spot.Window.X, logoAt.Y - Spot.Window.Y, Z_PIECE), Object, Layer, Order + 10);
        mLogoText = Kit.Text(this, mLogo?.Object ?? Object, mCleared ? ScreenTexts.RESULT_STAGE_CLEAR : mWon ? ScreenTexts.RESULT_WAVE_CLEAR : ScreenTexts.RESULT_DEFEAT,
            TextBoxes.ResultLogo.FontSize, Kit.At((Spot.LogoW - TextBoxes.ResultLogo.Width) / 2f, (Spot.LogoH - TextBoxes.ResultLogo.Height) / 2f - 2f, -0.1f),
            new Vector2(TextBoxes.ResultLogo.Width, TextBoxes.ResultLogo.Height), Layer, Order + 11, TextAnchor.MiddleCenter,
            mWon ? null : new ColorF(0.85f, 0.9f, 1f, 1f));
        if (!mWon || mCleared)
        {
            var pic = Kit.Get("WndResult/mSprSlime", mWon ? 0 : 1);
            var at = mWon ? Spot.PictureWin : Spot.PictureLost;
            mPicture = OneSpriteBehaviour.createOneSprite(this, pic, Kit.At(at.X - (pic?.Width ?? 48) / 2f - Spot.Window.X, at.Y - Spot.Window.Y, Z_PIECE),
                Object, Layer, Order + 5);
        }
        mLogo0 = mLogo?.Object.LocalPosition ?? Vector3.Zero;
        mPicture0 = mPicture?.Object.LocalPosition ?? Vector3.Zero;

        if (mWon) Panel();
        SoundManagerBehaviour.get()?.PlayJingle(mWon ? Ui.eBGM.BGM_WIN : Ui.eBGM.BGM_LOSE);
        // Everything starts unseen and comes in on the window's own steps.
        SetColor_Children(1f, 1f, 1f, 0f);
    }

    /// <summary>The panel of a won wave: the lord, his level, the experience and the spoils.</summary>
    void Panel()
    {
        var p = Ctx.Progress;
        var lord = Ctx.Data.getMonster(Unit.UNIT_GRIMBO);
        if (lord != null) Face(lord.FaceID, Spot.FaceX, Spot.FaceY);
        Text(ScreenTexts.RESULT_LEVEL, TextBoxes.ResultLabel, Spot.LabelX, Spot.LevelY, color: LabelInk);
        mLevel = Number(NumberBehaviour.NUM_WHITE, p?.GetUnitLV(Unit.UNIT_GRIMBO) ?? 1, Spot.NumberX, Spot.LevelY + 3f);
        Text(ScreenTexts.RESULT_EXP, TextBoxes.ResultLabel, Spot.LabelX, Spot.ExpY, color: LabelInk);
        Number(NumberBehaviour.NUM_WHITE, Ctx.Stage?.getWaveEngine().getRewardExp() ?? 0, Spot.NumberX, Spot.ExpY + 3f);
        if (mHasBar)
        {
            Text(ScreenTexts.RESULT_NEXT, TextBoxes.ResultLabel, Spot.LabelX, Spot.NextY, color: LabelInk);
            mNext = Number(NumberBehaviour.NUM_WHITE, NeededExp(), Spot.NumberX, Spot.NextY + 3f);
            Text(ScreenTexts.NUMBER_EXP, TextBoxes.ResultLabel, Spot.LabelX, Spot.BarLabelY, color: LabelInk);
            Picture("WndResult/mSprExp", 1, Spot.BarX, Spot.BarY, 2);
            mBar = Picture("WndResult/mSprExp", 0, Spot.BarX + 2f, Spot.BarY + 2f, 3);
            ShowBar(BarFill());
        }
        else
        {
            Text(ScreenTexts.RESULT_LEVEL_MAX, TextBoxes.ResultNote, Spot.FaceX, Spot.BarLabelY, color: LabelInk);
        }
        Spoils();
        mLevelUpText = Text("", TextBoxes.ResultLevelUp, Spot.LevelUp.X - 40f, Spot.LevelUp.Y - 26f, TextAnchor.UpperCenter, LevelUpInk, dOrder: 8);
        mOk = Button(ScreenTexts.OK, Spot.Ok, PressOk, ButtonLook.Ok, eBtnType.BTN_OK, HostKeys.Enter, ScreenTexts.RESULT_OK_TIP, "result.ok",
            sound: eSE.SE_DECIDE, isBack: true);
    }

    /// <summary>What the wave paid into the dungeon: souls, coins and gems.</summary>
    void Spoils()
    {
        var wave = Ctx.Stage?.getWaveEngine().CurrentWave;
        if (wave == null) return;
        Text(ScreenTexts.RESULT_REWARDS, TextBoxes.ResultLabel, Spot.FaceX, Spot.SpoilsY + 8f, color: LabelInk);
        float x = Spot.LabelX;
        (int Icon, int Kind, int Value)[] spoils =
        [
            (IconSpriteBehaviour.ICN_SOUL, NumberBehaviour.NUM_SOUL_L, wave.getRewardSoul()),
            (IconSpriteBehaviour.ICN_COINS, NumberBehaviour.NUM_COINS_L, wave.getRewardCoins()),
            (IconSpriteBehaviour.ICN_GEMS, NumberBehaviour.NUM_SOUL_L, wave.getRewardGems()),
        ];
        foreach (var (icon, kind, value) in spoils)
        {
            Icon(icon, 0, x, Spot.SpoilsY + 6f);
            if (icon == IconSpriteBehaviour.ICN_GEMS) Number(NumberBehaviour.NUM_GEM, value, x + 12f + 7f * Model.Core.GameMath.Digit(ScreenSafety.Count(value)), Spot.SpoilsY + 12f);
            else Number(kind, value, x + 12f, Spot.SpoilsY + 12f);
            x += 44f;
        }
    }

    /// <summary>A dimming sheet behind the result that catches every touch; it darkens on its own clock.</summary>
    OneSpriteBehaviour? Dim()
    {
        var d = Backdrop(0.75f);
        if (d == null) return null;
        // Not part of the window's fade: the result brings it in itself.
        d.IsFade = false;
        return d;
    }

    static int SafeRatioTo(int have, int need) => need <= 0 ? 1 : Math.Clamp(have, 0, need);

    int NeededExp()
    {
        var p = Ctx.Progress;
        var lord = Ctx.Data.getMonster(Unit.UNIT_GRIMBO);
        if (p == null || lord == null) return 0;
        int need = p.GetNextExp(lord);
        return ScreenSafety.Count(need - Math.Max(0, p.GetUnitExp(Unit.UNIT_GRIMBO)));
    }

    /// <summary>How full the bar is: the lord's experience of what the next level needs (a damaged save shows within 0 to 1).</summary>
    float BarFill()
    {
        var p = Ctx.Progress;
        var lord = Ctx.Data.getMonster(Unit.UNIT_GRIMBO);
        if (p == null || lord == null) return 0f;
        int need = p.GetNextExp(lord);
        return need <= 0 ? 1f : SafeRatioTo(p.GetUnitExp(Unit.UNIT_GRIMBO), need) / (float)need;
    }

    void ShowBar(float fill)
    {
        if (mBar == null) return;
        mBar.Object.LocalScale = new Vector2(Math.Clamp(fill, 0f, 1f), 1f);
    }

    // ---- the window's steps -----------------------------------------------------------------------

    public override void onDoOneStep()
    {
        base.onDoOneStep();
        if (Object.IsDestroyed || IsClosing) return;
        if (mCt < COUNT_MAX) mCt++;
        int c = mCt;
        if (c <= 10)
        {
            mDim?.SetColor(0f, 0f, 0f, c * 0.75f / 10f);
            mPicture?.SetColor(1f, 1f, 1f, c / 10f);
        }
        if (c >= 5 && c <= 15) mLogo?.SetColor_Children(1f, 1f, 1f, (c - 5) / 10f);
        // The banner drops a little, then both rise over the panel.
        Move(mLogo, mLogo0, Math.Clamp(c - 5, 0, 10), Math.Clamp(c - 24, 0, 10));
        Move(mPicture, mPicture0, Math.Clamp(c, 0, 10), Math.Clamp(c - 24, 0, 10));
        if (mWon && c >= PANEL_IN && c <= PANEL_IN + PANEL_FADE) FadeInPanel((c - PANEL_IN) / (float)PANEL_FADE);
        if (!mWon && c == PANEL_IN) Main?.ResultClose();
        if (mWon && c >= BAR_START) ExperienceStep();
    }

    /// <summary>Down one unit a step for <paramref name="down"/> steps, then up four a step for <paramref name="up"/> steps.</summary>
    static void Move(OneSpriteBehaviour? s, Vector3 home, int down, int up)
    {
        if (s == null) return;
        s.Object.LocalPosition = home + new Vector3(0f, -down + 4f * up, 0f);
    }

    void FadeInPanel(float a)
    {
        // The window and its pieces; the banner, the picture and the sheet keep their own.
        var logo = mLogo?.Object;
        var pic = mPicture?.Object;
        var dim = mDim?.Object;
        SetColor(mDefColor.r, mDefColor.g, mDefColor.b, a);
        foreach (var ch in Object.Children)
        {
            if (ch == logo || ch == pic || ch == dim) continue;
            if (ch.GetComponent<GameBaseBehaviour>() is { } b) b.SetColor_Children(1f, 1f, 1f, a);
        }
    }

    /// <summary>One chunk of experience, unless the bar waits for a level-up's flash or has finished.</summary>
    bool ExperienceStep()
    {
        if (mFinished) return false;
        if (!mHasBar || Main is not { } main)
        {
            mFinished = true;
            return false;
        }
        if (mLevelUpShown > 0f) return false;
        if (main.ResultFinished)
        {
            mFinished = true;
            return false;
        }
        bool levelUp = main.ResultPayChunk();
        ShowPaid(levelUp);
        if (main.ResultFinished && !levelUp) mFinished = true;
        return !levelUp;
    }

    void ShowPaid(bool levelUp)
    {
        var p = Ctx.Progress;
        if (levelUp)
        {
            // A full bar and the new level, flashing, while the lord celebrates.
            ShowBar(1f);
            mBar?.StartSprEffect(OneSpriteBehaviour.eSprEffect.EF_HIGHLIGHT);
            mNext?.updateNumbers(0);
            mNext?.StartSprEffect(OneSpriteBehaviour.eSprEffect.EF_HIGHLIGHT);
            mLevel?.updateNumbers(ScreenSafety.Count(p?.GetUnitLV(Unit.UNIT_GRIMBO) ?? 0));
            mLevel?.StartSprEffect(OneSpriteBehaviour.eSprEffect.EF_HIGHLIGHT);
            WindowAnims.PlayOnce(AnimationObj.ANIMOBJ.LEVELUP_GRIMBO, Object, Kit.At(Spot.LevelUp.X, Spot.LevelUp.Y, Z_PIECE - 0.5f), Layer, Order + 20);
            if (mLevelUpText != null)
            {
                mLevelUpText.Text = ScreenTexts.RESULT_LEVEL_UP;
                mLevelUpText.SetColor(1f, 1f, 1f, 1f);
            }
            SoundManagerBehaviour.get()?.pushSoundTask(eSE.SE_LEVELUP, 0);
            // The bar waits as long as the flash lasts.
            mLevelUpShown = 15f;
            return;
        }
        ShowBar(BarFill());
        mNext?.updateNumbers(NeededExp());
    }

    public override void onUpdate()
    {
        base.onUpdate();
        // The sheet goes with the window.
        if (State == STATE_END) mDim?.SetColor(0f, 0f, 0f, 0.75f * Math.Max(0f, EFFECT_END - Counter) / EFFECT_END);
        if (mLevelUpShown <= 0f) return;
        mLevelUpShown -= GameTimeFrames();
        if (mLevelUpShown > 0f) return;
        mLevelUpShown = 0f;
        // After the flash the bar starts again from the new level's beginning.
        ShowBar(BarFill());
        mNext?.updateNumbers(NeededExp());
        if (mLevelUpText != null) mLevelUpText.Text = "";
    }

    static float GameTimeFrames() => Model.Core.GameTime.dFrame();

    // ---- OK ---------------------------------------------------------------------------------------

    void PressOk()
    {
        if (!mWon || mCt < BAR_START) return;
        if (mFinished || (Main?.ResultFinished ?? true))
        {
            // All is paid: nothing more to wait for, not even the last level-up's flash.
            mAdvance = true;
            Close();
            return;
        }
        // The rest of the experience up to the next level-up or the end, at once.
        if (mLevelUpShown > 0f || Main is not { } main) return;
        bool levelUp = main.ResultSkip();
        ShowPaid(levelUp);
        if (main.ResultFinished && !levelUp) mFinished = true;
    }

    /// <summary>The window has faded: the model leads on (love ranking, the unlock draw or the next wave).</summary>
    public override void killGroup()
    {
        bool go = mAdvance && !mAdvanced;
        mAdvanced = true;
        base.killGroup();
        if (go) Main?.ResultClose();
    }
}

/// <summary>
/// The defeat's choices under the fallen lord: fight the wave again, back to the creation mode (both with
/// the resources the battle started with), the stage list, or the title. Each asks first.
/// </summary>
public sealed class GameOverScreen : ScreenWindow, IPostBattleWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(44f, 206f, 200f, 196f);
        public static readonly ViewRect TitleBar = new(40f, -9f, 120f, 20f);
        public const float ButtonX = 20f, ButtonW = 160f, ButtonH = 32f, FirstY = 22f, Pitch = 42f;
    }

    public bool Shows(PostBattleFlow flow) => flow == PostBattleFlow.GameOver;

    public static void Build(ScreenContext ctx) => Make<GameOverScreen>(ctx, "WndGameOverMenu").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_SYSMENU, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_POPUPWND - 80, UiTemplates.LAYER_POPUP);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.GAMEOVER_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 2f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        (string Label, int Kind, Func<GrimboMain, bool> Choose, ButtonLook Look, eBtnType Type, string Id)[] choices =
        [
            (ScreenTexts.GAMEOVER_RETRY, GrimboMain.CONFIRM_RETRY, m => m.GameOverRetry(), ButtonLook.Gold, eBtnType.BTN_RETRY, "gameover.retry"),
            (ScreenTexts.GAMEOVER_CREATION, GrimboMain.CONFIRM_CREATION, m => m.GameOverToCreation(), ButtonLook.Primary, eBtnType.BTN_BACK_CREATE, "gameover.creation"),
            (ScreenTexts.GAMEOVER_STAGE_SELECT, GrimboMain.CONFIRM_STAGESELECT, m => m.GameOverToStageSelect(), ButtonLook.Primary, eBtnType.BTN_STAGE_SELECT, "gameover.stageselect"),
            (ScreenTexts.GAMEOVER_TITLE_SCREEN, GrimboMain.CONFIRM_TITLE, m => m.GameOverToTitle(), ButtonLook.Plain, eBtnType.BTN_BACK_TITLE, "gameover.title"),
        ];
        for (int i = 0; i < choices.Length; i++)
        {
            var (label, kind, choose, look, type, id) = choices[i];
            Button(label, new ViewRect(Spot.ButtonX, Spot.FirstY + i * Spot.Pitch, Spot.ButtonW, Spot.ButtonH),
                () => ConfirmPopUp.Open(Ctx, kind, null, () => { if (Main is { } m) choose(m); }), look, type, id: id,
                key: i == 0 ? HostKeys.Enter : HostKeys.None);
        }
    }

    // The defeat has no way back but its choices: Escape and the right button do nothing here.
    public override bool OnBack() => true;
}
