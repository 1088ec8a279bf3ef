/*
 * Builds the strip of resource counts and buttons over the play screen and keeps it in step with
 * the model. Build makes the window and runs Layout once, which reads the game mode and creates
 * either the speed buttons or the achievements button; the fields of the other set stay null.
 * Layout ends with Refresh, and onUpdate calls it again, so values are polled from the stage, the
 * progress and Main rather than pushed here. Presses go the other way, to Main or its scene
 * loader, and a changed speed shows only when a later Refresh reads it.
 */
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Screens;

/// <summary>
/// The resource bar at the top of the play screen: the stage's name, the souls, coins and gems, and the
/// system button; in the battle the speed buttons (pause, ×1, ×2, ×3, also on Space, 1, 2 and 3), in the
/// creation mode the achievements with their "new" mark.
/// </summary>
public sealed class ResourceBar : ScreenWindow
{
    /// <summary>Frames between two looks at the achievements for a reward not yet taken.</summary>
    public const int PRESENT_CHECK_FRAMES = 30;

    /// <summary>
    /// Achievement and SpeedBase overlap (x 224 to 252), which works only because Layout never
    /// builds both.
    /// </summary>
    static class Spot
    {
        public static readonly ViewRect Bar = new(0f, 0f, 288f, 22f);
        public const float NameX = 6f, NameY = 5f;
        public const float SoulIcon = 107f, SoulNumber = 159f;
        public const float CoinIcon = 166f, CoinNumber = 218f;
        public const float GemIcon = 225f, GemNumber = 280f;
        public const float IconY = 5f, NumberY = 11f;
        public static readonly ViewRect System = new(256f, 25f, 28f, 28f);
        public static readonly ViewRect Achievement = new(224f, 25f, 28f, 28f);
        public static readonly ViewRect SpeedBase = new(104f, 24f, 148f, 30f);
        /// <summary>
        /// For i from 0 to 3 the left edges are 110, 145, 180 and 215; the last button ends at 243,
        /// inside SpeedBase, which ends at 252.
        /// </summary>
        public static ViewRect Speed(int i) => new(110f + i * 35f, 27f, 28f, 20f);
        public const float KeyY = 47f;
    }

    /// <summary>
    /// SpeedKeys, SpeedTips, SpeedButtons and mSpeed share one index, with pause at 0, so reorder
    /// them together.
    /// </summary>
    static readonly HostKeys[] SpeedKeys = [HostKeys.Space, HostKeys.Digit1, HostKeys.Digit2, HostKeys.Digit3];
    static readonly string[] SpeedTips = [ScreenTexts.RES_PAUSE, ScreenTexts.RES_SPEED1, ScreenTexts.RES_SPEED2, ScreenTexts.RES_SPEED3];
    // The model's button numbers of pause, ×1, ×2 and ×3.
    static readonly int[] SpeedButtons = [4, 1, 2, 3];

    NumberBehaviour? mSouls, mCoins, mGems;
    readonly KitButton?[] mSpeed = new KitButton?[4];
    /// <summary>
    /// Starting at -1 makes the first Refresh differ even from a paused speed of 0, so the buttons,
    /// made without pictures, get their looks.
    /// </summary>
    int mShownSpeed = -1;
    OneSpriteBehaviour? mPresentMark;
    AchievementBook? mBook;
    int mFrames;

    /// <summary>Whether the achievements button wears its present mark (a reward waits to be collected).</summary>
    public bool ShowsPresent => mPresentMark is { } m && !m.Object.IsDestroyed && m.Object.ActiveSelf;

    public static void Build(ScreenContext ctx) => Make<ResourceBar>(ctx, "WndResource").Layout();

    void Layout()
    {
        Frame(Spot.Bar, WNDGRP_MAINMENU, GROUP_EFFECT.NONE, GROUP_EFFECT.NONE, BTN_Z_MAINMENU, SORDER_MAINMENU, panelIndex: Kit.FRAME_WINDOW);
        var main = Main;
        // Without a Main this is false, and the achievements layout is built.
        bool battle = main?.getGameMode() == GrimboMain.MODE_BATTLE;
        Text(Ctx.Stage?.getDungeon().StageName ?? "", TextBoxes.StageName, Spot.NameX, Spot.NameY);
        Icon(IconSpriteBehaviour.ICN_SOUL, 0, Spot.SoulIcon, Spot.IconY);
        mSouls = Number(NumberBehaviour.NUM_SOUL, 0, Spot.SoulNumber, Spot.NumberY);
        Icon(IconSpriteBehaviour.ICN_COINS, 0, Spot.CoinIcon, Spot.IconY);
        mCoins = Number(NumberBehaviour.NUM_COINS, 0, Spot.CoinNumber, Spot.NumberY);
        Icon(IconSpriteBehaviour.ICN_GEMS, 0, Spot.GemIcon, Spot.IconY);
        mGems = Number(NumberBehaviour.NUM_GEM, 0, Spot.GemNumber, Spot.NumberY);

        // The system button sends 0 through the same call as the speed buttons, so pause has to
        // send 4 although its speed is 0.
        SpriteButton(Spot.System, () => Main?.pressResourceButton(0), Kit.Get("WndResource/system", 0), Kit.Get("WndResource/system", 1),
            type: eBtnType.BTN_SYSMENU, id: "resource.system", tooltip: battle ? ScreenTexts.RES_PAUSE_MENU : ScreenTexts.RES_SYSTEM);
        if (battle)
        {
            Panel(Kit.WELL, 0, Spot.SpeedBase);
            for (int i = 0; i < 4; i++)
            {
                // A copy for each pass: the lambda would otherwise share i, which is 4 once the
                // loop ends and lies outside SpeedButtons.
                int button = SpeedButtons[i];
                mSpeed[i] = SpriteButton(Spot.Speed(i), () => Main?.pressResourceButton(button), null, null,
                    key: SpeedKeys[i], id: "resource.speed." + button, tooltip: SpeedTips[i]);
                mSpeed[i]!.TouchScaling = false;
                // The key is written under its button too.
                Text(Kit.KeyName(SpeedKeys[i]), TextBoxes.SpeedKey, Spot.Speed(i).X, Spot.KeyY, TextAnchor.UpperCenter, new ColorF(0.85f, 0.8f, 0.7f, 1f));
            }
        }
        else
        {
            SpriteButton(Spot.Achievement, () => Main?.Ports.Scenes.LoadSceneAdditive(ScreenNames.ACHIEVEMENT),
                Kit.Get("WndResource/achievement", 0), Kit.Get("WndResource/achievement", 1), type: eBtnType.BTN_ACHIEVEMENT,
                id: "resource.achievement", tooltip: ScreenTexts.RES_ACHIEVEMENT);
            mPresentMark = Picture("WndResource/mNewSpr", 0, Spot.Achievement.X - 2f, Spot.Achievement.Y - 2f, 5);
            mPresentMark?.Object.SetActive(false);
            mBook = main?.AchievementsBook;
        }
        // The numbers were created as 0, so they are filled here without waiting for the first
        // update.
        Refresh();
    }

    public override void onUpdate()
    {
        base.onUpdate();
        Refresh();
    }

    void Refresh()
    {
        var dun = Ctx.Stage?.getDungeon();
        var p = Ctx.Progress;
        if (dun != null)
        {
            mSouls?.updateNumbers(ScreenSafety.Count(dun.Soul));
            mCoins?.updateNumbers(ScreenSafety.Count(dun.Coins));
        }
        if (p != null) mGems?.updateNumbers(ScreenSafety.Count(p.Gems));
        var main = Main;
        if (main != null && mSpeed[0] != null && main.Speed != mShownSpeed) ShowSpeed(main.Speed);
        // The count rises only when the mark and the book both exist. Testing before the increment
        // puts the first look in Layout's own Refresh (count 0), then at 30, 60 and so on.
        if (mPresentMark != null && mBook != null && mFrames++ % PRESENT_CHECK_FRAMES == 0)
        {
            bool present = mBook.HasPresent();
            if (mPresentMark.Object.ActiveSelf != present) mPresentMark.Object.SetActive(present);
        }
    }

    /// <summary>The button of the running speed (or of the pause) is lit; the others are off.</summary>
    void ShowSpeed(int speed)
    {
        mShownSpeed = speed;
        for (int i = 0; i < 4; i++)
        {
            bool on = i == 0 ? speed == 0 : speed == i;
            var b = mSpeed[i];
            if (b == null) continue;
            // Pictures lie in pairs, off then lit: button 2 uses 4 and 5. The second look is the
            // lit one in either state.
            var look = Kit.Get("WndResource/mSpriteSpeedMenu", 2 * i + (on ? 1 : 0));
            b.SetLooks(look, Kit.Get("WndResource/mSpriteSpeedMenu", 2 * i + 1));
        }
    }
}
