/*
 * Builds three modal menu windows and passes the player's choice on to the model through Main. For
 * each one, a static Build makes the window and runs its private Layout, which sets the frame,
 * backdrop, title and buttons from the rectangles in its own Spot. Window is placed in the view,
 * while the other rectangles count from the window's corner. Handlers that finish with a window
 * call Close before they call Main; the buttons that lead to a further window leave the menu
 * standing beneath it. Without a Main the windows still lay out, but the choices reach no model.
 */
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Screens;

/// <summary>The gate window: open the gate and start the battle, or not yet.</summary>
public sealed class GateScreen : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(24f, 170f, 240f, 118f);
        /// <summary>
        /// Centred on the window (60 + 120 / 2 = 120, half of 240); the negative Y lets the bar
        /// stick out 9 above the top edge.
        /// </summary>
        public static readonly ViewRect TitleBar = new(60f, -9f, 120f, 20f);
        public const float TextX = 14f, TextY = 22f;
        public static readonly ViewRect Cancel = new(14f, 76f, 96f, 28f);
        public static readonly ViewRect Open = new(130f, 76f, 96f, 28f);
    }

    public static void Build(ScreenContext ctx) => Make<GateScreen>(ctx, "WndGateOpen").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_YN_POPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_POPUPWND, UiTemplates.LAYER_POPUP, panelIndex: Kit.FRAME_POPUP);
        Backdrop(0.45f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        // The text box takes the bar's X and width, so UpperCenter centres the title on the bar
        // whatever its length.
        Text(ScreenTexts.GATE_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        Text(ScreenTexts.GATE_QUESTION, TextBoxes.MenuText, Spot.TextX, Spot.TextY);
        Button(ScreenTexts.GATE_CANCEL, Spot.Cancel, () => Answer(false), ButtonLook.Cancel, eBtnType.BTN_CANCEL, id: "gate.cancel",
            sound: eSE.SE_CANSEL, isBack: true);
        Button(ScreenTexts.GATE_OPEN, Spot.Open, () => Answer(true), ButtonLook.Gold, eBtnType.BTN_OK, HostKeys.Enter, id: "gate.open",
            sound: eSE.SE_DECIDE);
        SoundManagerBehaviour.get()?.pushSoundTask(eSE.SE_INFO, 0);
    }

    /// <summary>
    /// Both answers go to the model, so a refusal must come through here too: Close alone would
    /// take the window away without confirmGate(false) being called.
    /// </summary>
    void Answer(bool open)
    {
        Close();
        Main?.confirmGate(open);
    }
}

/// <summary>
/// The system menu of the creation mode: back to the stage list (or, at the stage list, to the title),
/// after a question; in the developer's play mode also save and load.
/// </summary>
public sealed class SysMenuScreen : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(44f, 150f, 200f, 188f);
        public static readonly ViewRect TitleBar = new(40f, -9f, 120f, 20f);
        public static readonly ViewRect BackTitle = new(24f, 26f, 152f, 30f);
        public static readonly ViewRect Save = new(24f, 64f, 72f, 28f);
        public static readonly ViewRect Load = new(104f, 64f, 72f, 28f);
        public static readonly ViewRect Config = new(24f, 102f, 152f, 30f);
        /// <summary>
        /// Leaves 14 below it: 144 + 30 = 174 of 188. When the save row is missing, both the button
        /// and the window's height lose 38, so the margin stays (136 of 150).
        /// </summary>
        public static readonly ViewRect Close = new(24f, 144f, 152f, 30f);
        // Without the developer's save and load row the window is that row shorter.
        public const float NoSaveRow = 38f;
    }

    public static void Build(ScreenContext ctx) => Make<SysMenuScreen>(ctx, "WndSysMenu").Layout();

    void Layout()
    {
        IsModal = true;
        bool saveRow = DebugLogger.IS_DEBUG_MODE;
        float up = saveRow ? 0f : Spot.NoSaveRow;
        // Half of the lost height goes to Y, which keeps the middle in place: 150 + 188 / 2 = 244
        // with the row, 169 + 150 / 2 = 244 without it.
        var window = saveRow ? Spot.Window : Spot.Window with { Y = Spot.Window.Y + up / 2f, H = Spot.Window.H - up };
        Frame(window, WNDGRP_SYSMENU, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_BG, SORDER_POPUPWND, UiTemplates.LAYER_POPUP);
        Backdrop(0.45f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.SYS_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        // Picks the label only; the button makes the same SysMenuBackToTitle call in both cases.
        // With no Main it reads as false and the title label is shown.
        bool inStage = Main?.IsStageInProgress ?? false;
        Button(inStage ? ScreenTexts.SYS_BACK_STAGE_SELECT : ScreenTexts.SYS_BACK_TITLE_AT_SELECT, Spot.BackTitle, () => Main?.SysMenuBackToTitle(),
            ButtonLook.Primary, eBtnType.BTN_BACK_TITLE, id: "sysmenu.backtitle");
        // Saving by hand and loading belong to the developer's play mode.
        if (saveRow)
        {
            Button(ScreenTexts.SYS_SAVE, Spot.Save, () => SaveLoad(true), ButtonLook.Plain, eBtnType.BTN_SAVE, id: "sysmenu.save");
            Button(ScreenTexts.SYS_LOAD, Spot.Load, () => SaveLoad(false), ButtonLook.Plain, eBtnType.BTN_LOAD, id: "sysmenu.load");
        }
        // The settings open over the menu, which stays.
        Button(ScreenTexts.TITLE_CONFIG, Spot.Config.Offset(0f, -up), () => Main?.Ports.Scenes.LoadSceneAdditive(ScreenNames.CONFIG), ButtonLook.Primary,
            eBtnType.BTN_TITLE_CONFIG, id: "sysmenu.config");
        Button(ScreenTexts.CLOSE, Spot.Close.Offset(0f, -up), Close, ButtonLook.Cancel, eBtnType.BTN_BACK, id: "sysmenu.close", sound: eSE.SE_CANSEL, isBack: true);
    }

    /// <summary>
    /// Serves both buttons: true asks the model for saving, false for loading. Unlike the settings
    /// button, it closes the menu first.
    /// </summary>
    void SaveLoad(bool save)
    {
        Close();
        Main?.OpenSaveLoad(save);
    }
}

/// <summary>The battle's pause menu: fight the wave again, back to the creation mode (both after a question), or go on.</summary>
public sealed class BattleMenuScreen : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(44f, 150f, 200f, 170f);
        public static readonly ViewRect TitleBar = new(40f, -9f, 120f, 20f);
        public static readonly ViewRect Retry = new(24f, 26f, 152f, 30f);
        public static readonly ViewRect BackCreate = new(24f, 64f, 152f, 30f);
        /// <summary>
        /// Set apart from the two buttons that leave the fight: a gap of 30 above it, against 8
        /// between those two.
        /// </summary>
        public static readonly ViewRect Resume = new(24f, 124f, 152f, 32f);
    }

    public static void Build(ScreenContext ctx) => Make<BattleMenuScreen>(ctx, "WndBattleMenu").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_SYSMENU, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_BG, SORDER_POPUPWND, UiTemplates.LAYER_POPUP);
        Backdrop(0.45f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.BATTLE_MENU_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        // The menu is not closed here, so answering no in the confirmation returns the player to
        // it with the pause untouched.
        Button(ScreenTexts.BATTLE_RETRY, Spot.Retry, () => Main?.CommandView.OpenConfirm(GrimboMain.CONFIRM_RETRY, null), ButtonLook.Primary,
            eBtnType.BTN_RETRY, id: "battlemenu.retry");
        Button(ScreenTexts.BATTLE_BACK_CREATE, Spot.BackCreate, () => Main?.CommandView.OpenConfirm(GrimboMain.CONFIRM_CREATION, null), ButtonLook.Primary,
            eBtnType.BTN_BACK_CREATE, id: "battlemenu.creation");
        Button(ScreenTexts.BATTLE_RESUME, Spot.Resume, Resume, ButtonLook.Ok, eBtnType.BTN_BACK, HostKeys.Space, id: "battlemenu.resume",
            isBack: true);
    }

    /// <summary>
    /// SysMenu_PauseOFF is called from here and not by Close, so any new way of going on with the
    /// battle should use this method rather than close the window directly.
    /// </summary>
    void Resume()
    {
        Close();
        Main?.SysMenu_PauseOFF();
    }
}
