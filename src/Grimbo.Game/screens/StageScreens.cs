/*
 * Lets the player pick a stage and, from its summary, start it. Each screen's static Build makes
 * the window and runs Layout once, which reads stage data and progress from the context and draws
 * everything. Presses change nothing here beyond the window's own state: they go on to Main, which
 * holds the chosen stage that the summary reads while it is laid out. The list also works after
 * Layout, since each late update fades its rows by the scroll position. The label and hero-count
 * helpers keep no state and serve these layouts.
 */
using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Screens;

/// <summary>How the screens write a stage's number: 第1話 for a story stage, EX1 for an extra stage.</summary>
public static class StageLabels
{
    /// <summary>
    /// The index counts from zero and is shown from one, so index 0 of the extra type ends in 1. A
    /// type other than extra gets the story form.
    /// </summary>
    public static string Number(int type, int index) =>
        type == GameData.STAGE_TYPE_EXTRA ? ScreenTexts.EXTRA_PREFIX + (index + 1) : ScreenTexts.STORY_PREFIX + (index + 1) + ScreenTexts.STORY_SUFFIX;

    /// <summary>
    /// A missing stage or name still gives the number, followed by the space.
    /// </summary>
    public static string Title(int type, int index, WaveData? stage) => Number(type, index) + " " + (stage?.StageName ?? "");
}

/// <summary>
/// The stage list: a button for every stage the player has opened, from the first story stage down,
/// dragged up and down when there are more than eight; a stage's summary opens from its button.
/// </summary>
public sealed class StageListScreen : ScreenWindow
{
    /// <summary>
    /// The step from one row's top to the next. Rows are 44 high, so 4 units stay free between
    /// them.
    /// </summary>
    public const float ROW_PITCH = 48f;
    /// <summary>
    /// Sets the list's height: 8 rows of 48 make 384, which reaches from 40 down to 424, just above
    /// the Back button at 436. A ninth row would run over that button.
    /// </summary>
    public const int ROWS_SHOWN = 8;

    static class Spot
    {
        public static readonly ViewRect Window = new(8f, 6f, 272f, 476f);
        public static readonly ViewRect TitleBar = new(56f, 8f, 160f, 22f);
        public const float ListX = 8f, ListY = 40f;
        public const float ListH = ROW_PITCH * ROWS_SHOWN;
        public static readonly ViewRect Row = new(0f, 0f, 256f, 44f);
        public static readonly ViewRect Back = new(8f, 436f, 96f, 30f);
        // On a row.
        public const float TitleX = 12f, TitleY = 6f, LevelY = 25f;
        public const float GemY = 7f, GemNumberX = 246f;
        public const float FaceX = 232f, FaceY = 24f;
        public const float MarkX = -5f, MarkY = -4f;
    }

    ScrollLayerBehaviour? mScroll;
    /// <summary>
    /// Each button with its place in the whole stage order, not its position in this list. Skipped
    /// places make the two differ, and FadeRows needs the place to work out where the row is.
    /// </summary>
    readonly List<(KitButton Button, int Place)> mRows = new();

    public static void Build(ScreenContext ctx) => Make<StageListScreen>(ctx, "WndStageList").Layout();

    public ScrollLayerBehaviour? Scroll => mScroll;

    void Layout()
    {
        Frame(Spot.Window, WNDGRP_SYSMENU, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_SYSMENU_BG, SORDER_SYSMENU);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar);
        Text(ScreenTexts.STAGE_LIST_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        Panel(Kit.WELL, 0, new ViewRect(Spot.ListX - 2f, Spot.ListY - 2f, 260f, Spot.ListH + 2f));
        Button(ScreenTexts.BACK, Spot.Back, () => Main?.StageListBack(), ButtonLook.Plain, eBtnType.BTN_BACK, id: "stagelist.back",
            sound: eSE.SE_CANSEL, isBack: true);

        var main = Main;
        // The frame and the Back button are made before this check, so without Main the window
        // still opens, only with no list.
        if (main == null) return;
        var o = UiContext.Instantiate("GUI/ScrollLayer");
        mScroll = o?.GetComponent<ScrollLayerBehaviour>();
        if (mScroll == null) return;
        mScroll.SetUp(ScrollLayerBehaviour.SCROLL_MODE.SCROLL_STAGESELECT, Kit.At(Spot.ListX, Spot.ListY, Z_PIECE), Object);
        // The list takes drags over its whole area.
        o!.GetComponent<BoxTouchArea>()!.Offset = new Vector2(Spot.Row.W / 2f, -Spot.ListH / 2f);
        // The offset is half a row across and half the list down (128, -192, since y points up
        // here), so a box of 256 by 384 covers the eight shown rows. Both must change together
        // with the row or list size.
        o.GetComponent<BoxTouchArea>()!.Size = new Vector2(Spot.Row.W, Spot.ListH);
        var data = Ctx.Data;
        var p = Ctx.Progress;
        for (int place = 0; place < main.StageListPlaces; place++)
        {
            var (type, index) = GrimboMain.StageOfPlace(place);
            var stage = data.getWaveData(type, index);
            // A skipped place leaves its 48 units empty, because rows are set by place and later
            // ones don't move up. Without progress no row is made at all.
            if (stage is not { Exists: true } || p == null || !p.IsUnlockStage(type, index)) continue;
            AddRow(place, type, index, stage, p.IsClearStage(type, index), o);
        }
    }

    void AddRow(int place, int type, int index, WaveData stage, bool cleared, SceneObject list)
    {
        int i = place;
        // The row's top comes from its place, so place 3 sits at 144. FadeRows repeats this sum,
        // and the two must agree or rows would fade and lock at the wrong spots.
        var b = KitButton.Create(this, list, eBtnType.BTN_STAGE_SELECT, Kit.At(0f, i * ROW_PITCH, Z_PIECE), Spot.Row.W, Spot.Row.H, Layer, Order + 2, this)!;
        b.mBtnID = place;
        b.SetLooks(Kit.Get(Kit.ROW, 0), Kit.Get(Kit.ROW, 2), Kit.Get(Kit.ROW, 1));
        b.SetSliced(Kit.Margin(Kit.ROW));
        b.MenuId = "stagelist.stage." + place;
        // The cool-down starts before Main is told, so it already runs while the summary opens.
        // Main is looked up at the press, and the press does nothing more if it is null.
        b.OnPress = () =>
        {
            b.TouchCoolDown = TitleScreen.COOL_DOWN;
            Main?.ChooseStagePlace(place);
        };
        Adopt(b);
        int o = Order + 4;
        Kit.Text(this, b.Object, StageLabels.Title(type, index, stage), TextBoxes.StageTitle.FontSize, Kit.At(Spot.TitleX, Spot.TitleY, -0.1f),
            new Vector2(TextBoxes.StageTitle.Width, TextBoxes.StageTitle.Height), Layer, o);
        // A negative level is written as 0.
        Kit.Text(this, b.Object, ScreenTexts.LEVEL_PREFIX + Math.Max(0, stage.StageLV), TextBoxes.StageLevel.FontSize, Kit.At(Spot.TitleX, Spot.LevelY, -0.1f),
            new Vector2(TextBoxes.StageLevel.Width, TextBoxes.StageLevel.Height), Layer, o, color: new ColorF(0.75f, 0.85f, 1f, 1f));
        // The gems the stage pays, the icon just before the number (digits are 7 units apart).
        int gems = ScreenSafety.Count(stage.RewardGem);
        // Worked back from the number's right end: when Digit gives 3, the icon goes to 246 - 21 -
        // 14 = 211.
        float gemX = Spot.GemNumberX - 7f * Model.Core.GameMath.Digit(gems) - 14f;
        IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_GEMS, 0, Kit.At(gemX, Spot.GemY, -0.1f), b.Object, Layer, o);
        NumberBehaviour.createNumber(this, NumberBehaviour.NUM_GEM, gems, Kit.At(Spot.GemNumberX, Spot.GemY + 6f, -0.1f), b.Object, Layer, o);
        // The kinds the stage's last wave hands out, as small faces (the last one on top).
        var last = stage.getWaveData(stage.getNumOfWaveData() - 1);
        // Counts the faces drawn, not the entries read, so entries skipped below leave no gap in
        // the row of faces.
        int faces = 0;
        for (int k = 0; last != null && k < last.getNumOfUnlock(); k++)
        {
            int ut = last.getUnlockType(k);
            if (ut != Unit.MONSTER && ut != Unit.TRAP) continue;
            var u = ut == Unit.MONSTER ? Ctx.Data.getMonster(last.getUnlockID(k)) : Ctx.Data.getTrap(last.getUnlockID(k));
            if (u == null) continue;
            // Faces run leftwards at 232, 214, 196 and 178. From the fifth on they stay at 178,
            // each over the one before through its nearer z and higher order.
            IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_MINI_FACE, u.FaceID, Kit.At(Spot.FaceX - 18f * Math.Min(faces, 3), Spot.FaceY, -0.1f - 0.01f * faces), b.Object, Layer, o + faces);
            faces++;
        }
        // A mark on the row's corner: a tick once cleared, else "new".
        if (cleared) OneSpriteBehaviour.createOneSprite(this, Kit.Get("BtnStage/mIcons", 2), Kit.At(Spot.MarkX, Spot.MarkY, -0.2f), b.Object, Layer, o + 4);
        else
        {
            OneSpriteBehaviour.createOneSprite(this, Kit.Get("BtnStage/mIcons", 0), Kit.At(Spot.MarkX, Spot.MarkY, -0.2f), b.Object, Layer, o + 4);
            Kit.Text(this, b.Object, ScreenTexts.NEW, TextBoxes.Badge.FontSize, Kit.At(Spot.MarkX, Spot.MarkY, -0.3f),
                new Vector2(16f, 10f), Layer, o + 5, TextAnchor.MiddleCenter);
        }
        mRows.Add((b, place));
    }

    public override void onLateUpdate()
    {
        base.onLateUpdate();
        // In other states the rows keep the colour and collider setting they last had.
        if (mScroll == null || State != STATE_WAIT) return;
        FadeRows();
    }

    /// <summary>Rows fade as they leave the list's window, and only rows wholly inside it can be pressed.</summary>
    void FadeRows()
    {
        // Goes negative as the list moves up: at -48 the row of place 1 has its top at 0, the
        // window's upper edge.
        float s = mScroll!.Scroll + mScroll.DScroll;
        foreach (var (b, place) in mRows)
        {
            // Destroyed buttons stay in mRows, so they are passed over here.
            if (b.Object.IsDestroyed) continue;
            float top = place * ROW_PITCH + s, bottom = top + Spot.Row.H;
            // The visible share of the row, times 0.8 when an edge cuts it. With s at -20, place 0
            // spans -20 to 24 and gets 24 / 44 * 0.8, about 0.44; place 8 starts at 364 and gets
            // 20 / 44 * 0.8, about 0.36.
            float c;
            if (top >= 0f && bottom <= Spot.ListH) c = 1f;
            else if (top < 0f) c = Math.Clamp((bottom - 0f) / Spot.Row.H, 0f, 1f) * 0.8f;
            else c = Math.Clamp((Spot.ListH - top) / Spot.Row.H, 0f, 1f) * 0.8f;
            // The 0.8 keeps a cut row below 1 however little is hidden, so this test holds only
            // for rows wholly inside.
            bool inside = c >= 1f;
            if (b.Collider != null) b.Collider.Enabled = inside;
            b.SetColor_Children(1f, 1f, 1f, c);
        }
    }
}

/// <summary>
/// A stage's summary: its number and name, its story, the heroes that will come (by kind, with their
/// numbers), whether its events are skipped (once it was cleared), and the button that starts it.
/// </summary>
public sealed class SummaryScreen : ScreenWindow
{
    public const int SLOTS_PER_ROW = 6;
    /// <summary>
    /// Two rows of slots, starting at 130 and 178. A third would start at 226 and run into the
    /// check box at 240. Further kinds are not drawn.
    /// </summary>
    public const int MAX_SLOTS = 12;

    static class Spot
    {
        public static readonly ViewRect Window = new(12f, 64f, 264f, 348f);
        public const float NumberX = 16f, NumberY = 14f, NameY = 30f;
        public const float TextX = 16f, TextY = 58f;
        public const float HeroesLabelY = 112f;
        public const float SlotX = 16f, SlotY = 130f, SlotPitch = 40f, SlotRowPitch = 48f;
        public static readonly ViewRect Check = new(16f, 240f, 16f, 16f);
        public const float CheckLabelX = 38f;
        public static readonly ViewRect Back = new(14f, 298f, 100f, 32f);
        public static readonly ViewRect Start = new(132f, 292f, 118f, 38f);
    }

    /// <summary>
    /// Set by the first press of start and not cleared again; it blocks a second start and the back
    /// action.
    /// </summary>
    bool mStarted;

    public static void Build(ScreenContext ctx) => Make<SummaryScreen>(ctx, "WndSummary").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_GACHAMENU, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_SYSMENU, SORDER_SYSMENU + 20);
        Backdrop(0.45f);
        var main = Main;
        if (main == null) return;
        // Main must have its summary stage set before Build runs, as the choice is read only here.
        var (type, index) = main.SummaryStage;
        var stage = Ctx.Data.getWaveData(type, index);
        Text(StageLabels.Number(type, index), TextBoxes.SummaryNumber, Spot.NumberX, Spot.NumberY, color: new ColorF(1f, 0.82f, 0.4f, 1f));
        Text(stage?.StageName ?? "", TextBoxes.SummaryName, Spot.NumberX, Spot.NameY);
        Panel(Kit.WELL, 0, new ViewRect(Spot.TextX - 6f, Spot.TextY - 5f, 244f, TextBoxes.SummaryText.Height + 10f));
        Text(stage?.StageSummary ?? "", TextBoxes.SummaryText, Spot.TextX, Spot.TextY);
        Text(ScreenTexts.SUMMARY_HEROES, TextBoxes.SummaryHeroes, Spot.TextX, Spot.HeroesLabelY, color: new ColorF(0.75f, 0.85f, 1f, 1f));
        // With no stage data the texts are blank and the slots are left out, but the buttons are
        // still made.
        if (stage != null) HeroSlots(HeroKinds.OfStage(stage));

        var p = Ctx.Progress;
        if (p != null && p.IsClearStage(type, index))
        {
            // The box opens with the stored setting. A click ignores the value passed in and asks
            // Main to toggle its own.
            CheckBox(Spot.Check, p.IsSkipEvent(type, index), _ => Main?.SummaryToggleSkip(), id: "summary.skip", tooltip: ScreenTexts.SUMMARY_SKIP);
            Text(ScreenTexts.SUMMARY_SKIP, TextBoxes.CheckLabel, Spot.CheckLabelX, Spot.Check.Y + 2f);
        }
        Button(ScreenTexts.BACK, Spot.Back, Back, ButtonLook.Plain, eBtnType.BTN_BACK, id: "summary.back", sound: eSE.SE_CANSEL, isBack: true);
        Button(ScreenTexts.SUMMARY_START, Spot.Start, StartStage, ButtonLook.Gold, eBtnType.BTN_NEXT, HostKeys.Enter, id: "summary.start");
    }

    void HeroSlots(IReadOnlyList<(int Id, int Count)> kinds)
    {
        for (int k = 0; k < kinds.Count && k < MAX_SLOTS; k++)
        {
            var (id, count) = kinds[k];
            // Slots fill left to right, then down: k = 7 is column 1 of row 1, at x = 56 and y =
            // 178.
            float x = Spot.SlotX + (k % SLOTS_PER_ROW) * Spot.SlotPitch, y = Spot.SlotY + (k / SLOTS_PER_ROW) * Spot.SlotRowPitch;
            Picture("WndSummary/mBaseTex", 0, x, y, 1);
            var hero = Ctx.Data.getHero(id);
            AnimationObj.CreateUnitAnim_WndObj(AnimationObj.ANIMOBJ.STAGEINFO, MonsterBehaviour.AnimSetOf(Unit.HERO, id), Object,
                Kit.At(x + 20f, y + 30f, Z_PIECE - 0.1f), Layer, Order + 3, this, null);
            Number(NumberBehaviour.NUM_STAGEINFO, count, x + 38f, y + 34f, 5);
            if (hero != null)
                ElementIconBehaviour.createEleIcon(hero.getElement(), hero.Rarity, this, Kit.At(x - 2f, y - 2f, Z_PIECE - 0.2f), Object, Layer, Order + 6);
        }
    }

    void Back()
    {
        Main?.SummaryBack();
        Close();
    }

    void StartStage()
    {
        if (mStarted) return;
        // Set before Main is called, so a press that arrives during the start returns above.
        mStarted = true;
        // The summary stays as it is while the new game fades in.
        mIsDoOneStepCall = false;
        mState = STATE_STOP;
        Main?.SummaryStart();
    }

    /// <summary>
    /// Once the start has begun this answers true without reaching the base, so going back can't
    /// close the summary under the starting game.
    /// </summary>
    public override bool OnBack() => mStarted || base.OnBack();
}

/// <summary>The heroes of a stage by kind, in the order they first appear, with how many of each come.</summary>
public static class HeroKinds
{
    /// <summary>
    /// One list runs through the waves in order, so a kind that returns later adds to its first
    /// entry. Waves of heroes 5, 5, 7 and then 7, 9 give (5, 2), (7, 2), (9, 1).
    /// </summary>
    public static IReadOnlyList<(int Id, int Count)> OfStage(WaveData stage)
    {
        var list = new List<(int Id, int Count)>();
        for (int w = 0; w < stage.getNumOfWaveData(); w++) Add(list, stage.getWaveData(w));
        return list;
    }

    /// <summary>
    /// A null wave gives an empty list, not null.
    /// </summary>
    public static IReadOnlyList<(int Id, int Count)> OfWave(WaveDataOne? wave)
    {
        var list = new List<(int Id, int Count)>();
        Add(list, wave);
        return list;
    }

    /// <summary>
    /// Changes the caller's list in place, which is how counts carry over from wave to wave.
    /// </summary>
    static void Add(List<(int Id, int Count)> list, WaveDataOne? wave)
    {
        if (wave == null) return;
        for (int i = 0; i < wave.getNumOfHeros(); i++)
        {
            int id = wave.getHeroID(i);
            // Searching the list, rather than using a dictionary, keeps the order of first
            // appearance. The entries are value tuples, so a raised count is stored by replacing
            // the whole entry at its index.
            int k = list.FindIndex(e => e.Id == id);
            if (k < 0) list.Add((id, 1));
            else list[k] = (id, list[k].Count + 1);
        }
    }
}
