using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;

namespace Grimbo.Game.Screens;

/// <summary>
/// The title: the game's name over the dungeon walls, start, settings and credits; with <c>--debug</c>
/// the developer's buttons as well. Each button cools down for two seconds after a press, so a
/// second click cannot start the game twice while the screen fades.
/// </summary>
public sealed class TitleScreen : ScreenWindow
{
    /// <summary>Steps a title button waits after a press.</summary>
    public const float COOL_DOWN = 60f;

    static class Spot
    {
        public static readonly ViewRect Screen = new(0f, 0f, 288f, 488f);
        public const float LogoY = 78f;
        public const float SubtitleY = 148f;
        public static readonly ViewRect Start = new(64f, 236f, 160f, 34f);
        public static readonly ViewRect Config = new(64f, 282f, 160f, 30f);
        public static readonly ViewRect Credit = new(64f, 322f, 160f, 30f);
        public static readonly ViewRect DebugPanel = new(14f, 372f, 260f, 96f);
        public static readonly ViewRect DebugNew = new(22f, 394f, 120f, 24f);
        public static readonly ViewRect DebugGame = new(146f, 394f, 120f, 24f);
        public static readonly ViewRect DebugContinue = new(22f, 424f, 120f, 24f);
        public static readonly ViewRect DebugLoad = new(146f, 424f, 120f, 24f);
    }

    public static void Build(ScreenContext ctx) => Make<TitleScreen>(ctx, "WndTitleMenu").Layout();

    void Layout()
    {
        Frame(Spot.Screen, WNDGRP_SYSMENU, GROUP_EFFECT.FADE, GROUP_EFFECT.FADE, BTN_Z_SYSMENU_BG, SORDER_SYSMENU, panel: null);
        var logo = Kit.Get("Title/logo", 0);
        Picture(logo, (288f - (logo?.Width ?? 164)) / 2f, Spot.LogoY);
        Text(ScreenTexts.TITLE_SUBTITLE, TextBoxes.TitleSubtitle, (288f - TextBoxes.TitleSubtitle.Width) / 2f, Spot.SubtitleY,
            TextAnchor.UpperCenter, new ColorF(1f, 0.86f, 0.45f, 1f));

        Cooled(Button(ScreenTexts.TITLE_START, Spot.Start, () => Main?.TitleStart(), ButtonLook.Gold, eBtnType.BTN_TITLE_NEWGAME,
            HostKeys.Enter, id: "title.start", box: TextBoxes.TitleButton));
        Cooled(Button(ScreenTexts.TITLE_CONFIG, Spot.Config, () => Main?.Ports.Scenes.LoadSceneAdditive(ScreenNames.CONFIG), ButtonLook.Primary,
            eBtnType.BTN_TITLE_CONFIG, id: "title.config", box: TextBoxes.TitleButton));
        Cooled(Button(ScreenTexts.TITLE_CREDIT, Spot.Credit, () => Main?.Ports.Scenes.LoadSceneAdditive(ScreenNames.CREDIT), ButtonLook.Primary,
            eBtnType.BTN_TITLE_CREDIT, id: "title.credit", box: TextBoxes.TitleButton));

        if (!Ctx.Options.DebugButtons) return;
        Panel(Kit.FRAME, Kit.FRAME_SUB, Spot.DebugPanel);
        Text(ScreenTexts.TITLE_DEBUG_NOTE, TextBoxes.ButtonSmall, Spot.DebugPanel.X + 8f, Spot.DebugPanel.Y + 5f, color: new ColorF(0.8f, 0.8f, 0.9f, 1f));
        Cooled(Button(ScreenTexts.TITLE_DEBUG_NEW, Spot.DebugNew, () => Main?.TitleNewGame(), ButtonLook.Plain, eBtnType.BTN_DEBUG,
            id: "title.debug.new", box: TextBoxes.ButtonSmall));
        Cooled(Button(ScreenTexts.TITLE_DEBUG_GAME, Spot.DebugGame, () => Main?.TitleDebugGame(), ButtonLook.Plain, eBtnType.BTN_TITLE_DEBUGGAME,
            id: "title.debug.game", box: TextBoxes.ButtonSmall));
        Cooled(Button(ScreenTexts.TITLE_DEBUG_CONTINUE, Spot.DebugContinue, () => Main?.TitleDebugContinue(), ButtonLook.Plain,
            eBtnType.BTN_DEBUG_CONTINUE, id: "title.debug.continue", box: TextBoxes.ButtonSmall));
        // The load screen opens on top; it has no cool-down of its own.
        Button(ScreenTexts.TITLE_LOAD, Spot.DebugLoad, () => Main?.TitleLoad(), ButtonLook.Plain, eBtnType.BTN_LOAD,
            id: "title.debug.load", box: TextBoxes.ButtonSmall);
    }

    /// <summary>After its press the button waits two seconds before it takes another.</summary>
    static void Cooled(KitButton b)
    {
        var act = b.OnPress;
        b.OnPress = () =>
        {
            act?.Invoke();
            b.TouchCoolDown = COOL_DOWN;
        };
    }
}

/// <summary>The splash: the game's name on black while the splash counts its steps, then the title.</summary>
public sealed class SplashScreen : ScreenWindow
{
    public static void Build(ScreenContext ctx) => Make<SplashScreen>(ctx, "Splash").Layout();

    void Layout()
    {
        Frame(new ViewRect(0f, 0f, 288f, 488f), WNDGRP_NONE, GROUP_EFFECT.FADE, GROUP_EFFECT.NONE, BTN_Z_SYSMENU_BG, SORDER_SYSMENU, panel: null);
        var black = Picture(UiTemplates.BlackSquare, 0f, 0f, 0);
        if (black != null) black.Object.LocalScale = new System.Numerics.Vector2(2.88f, 4.88f);
        var logo = Kit.Get("Title/logo", 0);
        Picture(logo, (288f - (logo?.Width ?? 164)) / 2f, 200f);
    }
}
