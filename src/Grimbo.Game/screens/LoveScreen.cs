using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Game.Screens;

/// <summary>
/// The love ranking after a stage's last wave: the kinds that fought, best first, each with its deeds and
/// its love; on the window's 30th, 40th and 50th steps the first three ranks receive their love from the
/// model (<see cref="GrimboMain.LoveAward"/>), a heart pops and the number rises. Next leads on
/// (<see cref="GrimboMain.LoveNext"/>), which also gives the love a quick press has not waited for.
/// </summary>
public sealed class LoveScreen : ScreenWindow, IPostBattleWindow
{
    /// <summary>Rows the window has; a longer ranking shows its best kinds only.</summary>
    public const int SLOTS = 5;
    /// <summary>The window steps at which ranks 1, 2 and 3 get their love.</summary>
    public static readonly int[] AwardSteps = [30, 40, 50];

    static class Spot
    {
        // The window as tall as its rows, in the middle of the view.
        public static ViewRect Window(int rows)
        {
            float h = RowY + Math.Max(1, rows) * RowPitch + 58f;
            return new ViewRect(10f, MathF.Round((488f - h) / 2f), 268f, h);
        }
        public static readonly ViewRect TitleBar = new(64f, -9f, 140f, 22f);
        public const float NoteX = 14f, NoteY = 18f;
        public const float RowX = 10f, RowY = 42f, RowPitch = 64f;
        public static readonly ViewRect Row = new(0f, 0f, 248f, 58f);
        public static ViewRect Next(int rows) => new(84f, RowY + Math.Max(1, rows) * RowPitch + 10f, 100f, 32f);
        // On a row.
        public const float RankX = 4f, RankY = 4f;
        public const float UnitX = 50f, UnitY = 50f;
        public const float NameX = 78f, NameY = 5f, SpeechY = 22f;
        public const float LoveIconX = 78f, LoveIconY = 38f, LoveNumberX = 124f, LoveNumberY = 42f;
        public const float DeedsX = 166f, DeedsY = 38f, DeedsNumberX = 238f;
        // The love just given, beside the love it raised.
        public const float PopX = 144f, PopY = 42f;
    }

    static readonly ColorF[] RankInk = [new(1f, 0.84f, 0.3f, 1f), new(0.85f, 0.88f, 0.95f, 1f), new(0.95f, 0.65f, 0.4f, 1f), new(0.8f, 0.8f, 0.85f, 1f)];
    static readonly ColorF SpeechInk = new(1f, 0.92f, 0.8f, 1f);
    static readonly ColorF LabelInk = new(0.78f, 0.86f, 1f, 1f);

    int mPopupCt;
    readonly List<Slot> mSlots = new();

    sealed class Slot
    {
        public required BattleUnit Unit;
        public required float Y;
        public NumberBehaviour? Love;
        public IconSpriteBehaviour? Heart;
        public int Given = -1;
    }

    public bool Shows(PostBattleFlow flow) => flow == PostBattleFlow.Love;
    public int StepCount => mPopupCt;
    /// <summary>The love each shown rank received in this window (−1 while not yet).</summary>
    public IReadOnlyList<int> Given => mSlots.Select(s => s.Given).ToList();

    public static void Build(ScreenContext ctx) => Make<LoveScreen>(ctx, "WndLove").Layout();

    void Layout()
    {
        IsModal = true;
        var ranking = Main?.LoveRanking ?? [];
        int rows = Math.Min(SLOTS, ranking.Count);
        Frame(Spot.Window(rows), WNDGRP_GACHAMENU, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_POPUPWND - 60, UiTemplates.LAYER_POPUP);
        Backdrop(0.6f);
        mIsDoOneStepCall = true;
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.LOVE_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, new ColorF(0.16f, 0.1f, 0.2f, 1f));
        Text(ScreenTexts.LOVE_NOTE, TextBoxes.LoveNote, Spot.NoteX, Spot.NoteY, color: LabelInk);
        var deeds = Ctx.Stage?.AchievementsList;
        for (int k = 0; k < rows; k++)
            AddSlot(k, ranking[k], deeds != null && k < deeds.Count ? deeds[k] : 0);
        Button(ScreenTexts.LOVE_NEXT, Spot.Next(rows), PressNext, ButtonLook.Gold, eBtnType.BTN_NEXT, HostKeys.Enter, id: "love.next", isBack: true);
    }

    void AddSlot(int k, BattleUnit u, int deeds)
    {
        float y = Spot.RowY + k * Spot.RowPitch;
        Panel(Kit.ROW, k == 0 ? 1 : 0, Spot.Row.Offset(Spot.RowX, y), 2);
        float x0 = Spot.RowX;
        Text((k + 1) + ScreenTexts.LOVE_RANK_SUFFIX, TextBoxes.LoveRank, x0 + Spot.RankX, y + Spot.RankY, color: RankInk[Math.Min(k, RankInk.Length - 1)], dOrder: 5);
        // Traps stand lower in their sprites than monsters: they are lifted to stand on the same line.
        WindowAnims.Running(AnimationObj.ANIMOBJ.STAGEINFO, MonsterBehaviour.AnimSetOf(u.getUnitType(), u.getUnitID()), Object,
            Kit.At(x0 + Spot.UnitX, y + Spot.UnitY + (MonsterBehaviour.GetMonsterAnimDPos(u).dy - 24) * 1.5f, Z_PIECE - 0.2f), Layer, Order + 6, this, loop: true);
        Text(u.getName(), TextBoxes.LoveName, x0 + Spot.NameX, y + Spot.NameY, dOrder: 5);
        string? speech = u.GetSpeech(k == 0 ? Unit.UnitSpeech.SPC_RANK_1 : Unit.UnitSpeech.SPC_RANK_2);
        if (!string.IsNullOrEmpty(speech)) Text(speech, TextBoxes.Speech, x0 + Spot.NameX, y + Spot.SpeechY, color: SpeechInk, dOrder: 5);

        var slot = new Slot { Unit = u, Y = y };
        int love = LoveOf(u);
        slot.Heart = Icon(HeartIcon(u), HeartPicture(love), x0 + Spot.LoveIconX, y + Spot.LoveIconY, 5);
        slot.Love = Number(NumberBehaviour.NUM_LOVE, love, x0 + Spot.LoveNumberX, y + Spot.LoveNumberY, 5);
        Text(ScreenTexts.LOVE_DEEDS, TextBoxes.LoveSmall, x0 + Spot.DeedsX, y + Spot.DeedsY + 1f, color: LabelInk, dOrder: 5);
        Number(NumberBehaviour.NUM_ACHIEVE, deeds, x0 + Spot.DeedsNumberX, y + Spot.DeedsY + 4f, 5);
        mSlots.Add(slot);
    }

    /// <summary>The kind's love in the progress: monster love, trap love, none for any other kind (kept within what can be shown).</summary>
    int LoveOf(BattleUnit u)
    {
        var p = Ctx.Progress;
        if (p == null) return 0;
        int v = u.getUnitType() switch
        {
            Unit.MONSTER => p.GetUnitLove(u.getUnitID()),
            Unit.TRAP => p.GetTrapLove(u.getUnitID()),
            _ => 0,
        };
        return ScreenSafety.Count(v);
    }

    /// <summary>A heart fills by twenties; a trap kind without a heart shows its research gear instead.</summary>
    static int HeartIcon(BattleUnit u) => u.getUnitType() != Unit.TRAP || u.IsLove ? IconSpriteBehaviour.ICN_LOVE : IconSpriteBehaviour.ICN_RESEARCH;
    static int HeartPicture(int love) => love <= 0 ? 0 : Math.Min(10, love / 20);

    public override void onDoOneStep()
    {
        base.onDoOneStep();
        if (Object.IsDestroyed || IsClosing) return;
        mPopupCt++;
        int r = Array.IndexOf(AwardSteps, mPopupCt) + 1;
        if (r >= 1 && r <= mSlots.Count) Award(r);
    }

    void Award(int rank)
    {
        var main = Main;
        if (main == null) return;
        var slot = mSlots[rank - 1];
        int amount = main.LoveAward(rank);
        slot.Given = amount;
        if (slot.Unit.getUnitType() is not (Unit.MONSTER or Unit.TRAP)) return;
        float x0 = Spot.RowX;
        var pop = Number(NumberBehaviour.NUM_LOVE_POPUP, amount, x0 + Spot.PopX, slot.Y + Spot.PopY, 12);
        pop?.StartSprEffect(OneSpriteBehaviour.eSprEffect.EF_HIGHLIGHT);
        bool heart = HeartIcon(slot.Unit) == IconSpriteBehaviour.ICN_LOVE;
        WindowAnims.PlayOnce(heart ? AnimationObj.ANIMOBJ.EF_LOVE : AnimationObj.ANIMOBJ.EF_RESEARCH, Object,
            Kit.At(x0 + Spot.LoveIconX + 8f, slot.Y + Spot.LoveIconY + 6f, Z_PIECE - 0.4f), Layer, Order + 11);
        int love = LoveOf(slot.Unit);
        slot.Love?.updateNumbers(love);
        if (slot.Heart != null) slot.Heart.Sprite = slot.Heart.PickSprite(HeartIcon(slot.Unit), HeartPicture(love));
        SoundManagerBehaviour.get()?.pushSoundTask(eSE.SE_GACHA_4, 0);
    }

    void PressNext()
    {
        Close();
        Main?.LoveNext();
    }
}
