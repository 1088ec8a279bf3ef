using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Screens;

/// <summary>
/// The achievements: every goal with its progress and its gems, the rewards waiting first (marked with
/// a present), then the open goals, then the collected ones in grey. A row with a reward waiting pays
/// it; any other row tells what the goal asks. The rows sort again a moment after a collection.
/// </summary>
public sealed class AchievementScreen : ScreenWindow
{
    /// <summary>View units beyond the list's edge over which a row fades out.</summary>
    public const float FADE_BAND = 23f;
    public const float ROW_PITCH = 40f;
    public const int ROWS_SHOWN = 8;
    /// <summary>Frames after a collection before the rows move to their new places.</summary>
    public const int RESORT_FRAMES = 10;

    static class Spot
    {
        public static readonly ViewRect Window = new(8f, 30f, 272f, 428f);
        public static readonly ViewRect TitleBar = new(56f, -10f, 160f, 22f);
        public const float ListX = 8f, ListY = 24f, ListH = ROW_PITCH * ROWS_SHOWN;
        public static readonly ViewRect Row = new(0f, 0f, 256f, 36f);
        public const float TextX = 10f, TextY = 3f, ProgressY = 20f;
        public const float GemX = 192f, GemY = 11f, NumberX = 246f;
        public const float MarkX = -5f, MarkY = -4f;
        public static readonly ViewRect Back = new(86f, 384f, 100f, 30f);
    }

    sealed class Row
    {
        public required KitButton Button;
        public required int Id;
        public int SortId;
        public GameTextBehaviour? Text, Progress;
        public OneSpriteBehaviour? Mark;
        public bool Greyed;
    }

    ScrollLayerBehaviour? mScroll;
    readonly List<Row> mRows = new();
    AchievementBook? mBook;
    int mUpdateCounter;

    public static void Build(ScreenContext ctx) => Make<AchievementScreen>(ctx, "WndAchievement").Layout();

    public ScrollLayerBehaviour? ScrollLayer => mScroll;

    /// <summary>Achievement numbers from the top row down.</summary>
    public IReadOnlyList<int> RowOrder => mRows.OrderBy(r => r.SortId).Select(r => r.Id).ToList();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_SYSMENU, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_POPUP_BG, SORDER_POPUPWND - 20, UiTemplates.LAYER_POPUP);
        Backdrop(0.5f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.ACHIEVEMENT_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, WindowTextBoxes.RibbonInk);
        Button(ScreenTexts.BACK, Spot.Back, Close, ButtonLook.Plain, eBtnType.BTN_BACK, id: "achievement.back", sound: eSE.SE_CANSEL, isBack: true);
        mBook = Main?.AchievementsBook;
        if (mBook == null) return;

        Panel(Kit.WELL, 0, new ViewRect(Spot.ListX - 2f, Spot.ListY - 2f, 260f, Spot.ListH + 2f));
        var o = UiContext.Instantiate("GUI/ScrollLayer");
        mScroll = o?.GetComponent<ScrollLayerBehaviour>();
        if (mScroll == null) return;
        mScroll.SetUp(ScrollLayerBehaviour.SCROLL_MODE.SCROLL_ACHIEVEMENT, Kit.At(Spot.ListX, Spot.ListY, Z_PIECE), Object);
        int n = Ctx.Data.NumOfAchievement;
        mScroll.SetScrollMax(Math.Max(0f, n * ROW_PITCH - Spot.ListH));
        var area = o!.GetComponent<BoxTouchArea>()!;
        area.Offset = new Vector2(Spot.Row.W / 2f, -Spot.ListH / 2f);
        area.Size = new Vector2(Spot.Row.W, Spot.ListH);
        for (int id = 0; id < n; id++) AddRow(id, o);
        Sort();
    }

    void AddRow(int id, SceneObject list)
    {
        var a = Ctx.Data.getAchievement(id);
        if (a == null) return;
        var b = KitButton.Create(this, list, eBtnType.BTN_DEFAULT, Kit.At(0f, 0f, Z_PIECE), Spot.Row.W, Spot.Row.H, Layer, Order + 2, this)!;
        b.mBtnID = id;
        b.MenuId = "achievement." + id;
        b.SetLooks(Kit.Get(Kit.ROW, 0), Kit.Get(Kit.ROW, 2), Kit.Get(Kit.ROW, 1));
        b.SetSliced(Kit.Margin(Kit.ROW));
        var row = new Row { Button = b, Id = id };
        b.OnPress = () => Tap(row);
        Adopt(b);
        int gems = ScreenSafety.Count(a.Reward);
        IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_GEMS, 0, Kit.At(Spot.NumberX - 7f * Model.Core.GameMath.Digit(gems) - 14f, Spot.GemY, -0.1f), b.Object, Layer, Order + 4);
        NumberBehaviour.createNumber(this, NumberBehaviour.NUM_GEM, gems, Kit.At(Spot.NumberX, Spot.GemY + 6f, -0.1f), b.Object, Layer, Order + 4);
        var name = TextBoxes.AchievementName;
        row.Text = Kit.Text(this, b.Object, "", name.FontSize, Kit.At(Spot.TextX, Spot.TextY, -0.1f), new Vector2(name.Width, name.Height), Layer, Order + 4);
        row.Progress = Kit.Text(this, b.Object, "", WindowTextBoxes.Label.FontSize, Kit.At(Spot.TextX + 2f, Spot.ProgressY, -0.1f),
            new Vector2(120f, WindowTextBoxes.Label.Height), Layer, Order + 4, color: WindowTextBoxes.Pale);
        mRows.Add(row);
        ShowRow(row);
    }

    /// <summary>A row's words and looks as its achievement stands: a present to collect, open, or collected in grey.</summary>
    void ShowRow(Row row)
    {
        var a = Ctx.Data.getAchievement(row.Id);
        var p = Ctx.Progress;
        if (a == null || p == null || mBook == null) return;
        var group = mBook.GroupOf(row.Id);
        int value = ScreenSafety.Count(p.getAchievementValue(row.Id));
        if (row.Text != null)
        {
            row.Text.Text = a.Name;
            if (row.Progress != null) row.Progress.Text = "(" + Math.Min(value, ScreenSafety.Count(a.AchievedValue)) + "/" + ScreenSafety.Count(a.AchievedValue) + ")";
            var ink = group switch
            {
                AchievementBook.Group.Present => WindowTextBoxes.Present,
                AchievementBook.Group.Collected => WindowTextBoxes.Grey,
                _ => ColorF.White,
            };
            row.Text.TextColor = ink;
            if (State != STATE_START) row.Text.UpdateColor();
        }
        if (group == AchievementBook.Group.Present && row.Mark == null)
            row.Mark = OneSpriteBehaviour.createOneSprite(this, Kit.Get("WndAchievement/mIcons", 0), Kit.At(Spot.MarkX, Spot.MarkY, -0.2f), row.Button.Object, Layer, Order + 6);
        if (group != AchievementBook.Group.Present && row.Mark != null)
        {
            row.Mark.Object.Destroy();
            row.Mark = null;
        }
        row.Greyed = group == AchievementBook.Group.Collected;
    }

    /// <summary>Rows in the book's order: waiting rewards, open goals, collected ones.</summary>
    void Sort()
    {
        if (mBook == null) return;
        var order = mBook.List();
        for (int k = 0; k < order.Count; k++)
        {
            var row = mRows.Find(r => r.Id == order[k]);
            if (row == null) continue;
            row.SortId = k;
            row.Button.Object.LocalPosition = Kit.At(0f, k * ROW_PITCH, Z_PIECE);
        }
    }

    void Tap(Row row)
    {
        var tap = mBook?.TapEntry(row.Id);
        if (tap == null) return;
        if (tap.Collected)
        {
            ShowRow(row);
            mUpdateCounter = RESORT_FRAMES;
        }
        var a = Ctx.Data.getAchievement(row.Id);
        AchievementPopUp.Open(Ctx, tap, tap.Collected ? null : mBook!.ProgressText(row.Id), a?.Name ?? "");
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (mUpdateCounter > 0 && --mUpdateCounter == 0) Sort();
        if (State == STATE_WAIT) FadeRows();
    }

    /// <summary>Rows fade at the list's edges; only rows wholly inside can be pressed (collected rows stay greyed).</summary>
    void FadeRows()
    {
        if (mScroll == null) return;
        float s = mScroll.Scroll + mScroll.DScroll;
        foreach (var row in mRows)
        {
            var b = row.Button;
            if (b.Object.IsDestroyed) continue;
            float top = row.SortId * ROW_PITCH + s, bottom = top + Spot.Row.H;
            // A row leaving the list fades out over the band beyond its edge (the list does not clip).
            float c = top >= 0f && bottom <= Spot.ListH ? 1f
                : top < 0f ? Math.Clamp((top + FADE_BAND) / FADE_BAND, 0f, 1f)
                : Math.Clamp((Spot.ListH + FADE_BAND - bottom) / FADE_BAND, 0f, 1f);
            if (b.Collider != null) b.Collider.Enabled = c >= 1f;
            // Everything on the row fades with it (its texts, the gems, the mark); a collected row stays grey.
            b.SetColor_Children(1f, 1f, 1f, c);
            if (row.Greyed) b.SetColor(0.5f, 0.5f, 0.5f, c);
        }
    }
}

/// <summary>What a tapped achievement answers: the reward just collected, or the goal, its progress and its gems.</summary>
public sealed class AchievementPopUp : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Box = new(24f, 170f, 240f, 150f);
        public const float TitleY = 12f, TextY = 32f, ProgressY = 84f, RewardY = 104f;
        public static readonly ViewRect Ok = new(70f, 114f, 100f, 26f);
    }

    public static AchievementPopUp Open(ScreenContext ctx, AchievementBook.Tap tap, string? progress, string name)
    {
        var w = Make<AchievementPopUp>(ctx, "WndAchievementPopUp");
        w.Layout(tap, progress, name);
        return w;
    }

    /// <summary>The text shown (the reward line, or the goal's description).</summary>
    public string Message { get; private set; } = "";

    void Layout(AchievementBook.Tap tap, string? progress, string name)
    {
        IsModal = true;
        Message = tap.Text;
        Frame(Spot.Box, WNDGRP_YN_POPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_OVER, SORDER_POPUPWND + 40, UiTemplates.LAYER_POPUP,
            panelIndex: Kit.FRAME_POPUP);
        Backdrop(0.25f);
        if (!tap.Collected) Text(name, TextBoxes.AchievementName, 10f, Spot.TitleY, color: WindowTextBoxes.Gold);
        // The reward line is the name and a fixed ending: it takes two lines of the message box.
        if (tap.Collected) Text(tap.Text, TextBoxes.PopUpText with { Width = TextBoxes.AchievementText.Width }, 10f, Spot.TitleY + 8f);
        else Text(tap.Text, TextBoxes.AchievementText, 10f, Spot.TextY + 6f);
        if (progress != null) Text(progress, TextBoxes.AchievementProgress, 10f, Spot.ProgressY, color: WindowTextBoxes.Pale);
        // The gems: what was just paid, or what the goal pays.
        float y = tap.Collected ? Spot.ProgressY - 10f : Spot.ProgressY;
        if (!tap.Collected) Text(Model.Data.GameTexts.ACHIEVE_REWARD_LABEL, WindowTextBoxes.Label with { Width = 30f }, 150f, y, color: WindowTextBoxes.Pale);
        Icon(IconSpriteBehaviour.ICN_GEMS, 0, tap.Collected ? 96f : 180f, y + 1f);
        Number(NumberBehaviour.NUM_GEM, tap.Gems, tap.Collected ? 140f : 226f, y + 7f);
        Button(ScreenTexts.OK, Spot.Ok, Close, ButtonLook.Ok, eBtnType.BTN_OK, HostKeys.Enter, id: "achievement.ok", sound: eSE.SE_DECIDE, isBack: true);
    }
}
