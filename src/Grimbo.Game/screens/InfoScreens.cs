using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Units;

namespace Grimbo.Game.Screens;

/// <summary>
/// The stage information of the main menu: the stage's number and name, which wave of how many is
/// next, and the heroes that wave brings, by kind with their numbers. Opening it counts for the
/// devil's missions that ask the player to look at it; closing it lets the story go on.
/// </summary>
public sealed class StageInfoScreen : ScreenWindow
{
    public const int SLOTS_PER_ROW = 6;
    public const int MAX_SLOTS = 12;

    static class Spot
    {
        public static readonly ViewRect Window = new(12f, 100f, 264f, 248f);
        public static readonly ViewRect TitleBar = new(52f, -10f, 160f, 22f);
        public const float NumberX = 16f, NumberY = 22f, NameY = 38f;
        public const float WaveLabelX = 168f, WaveY = 24f, WaveX = 246f;
        public const float HeroesLabelY = 72f;
        public const float SlotX = 16f, SlotY = 92f, SlotPitch = 40f, SlotRowPitch = 48f;
        public static readonly ViewRect Back = new(82f, 204f, 100f, 30f);
    }

    public static void Build(ScreenContext ctx) => Make<StageInfoScreen>(ctx, "WndStageInfo").Layout();

    void Layout()
    {
        IsModal = true;
        // Over the command bar for touches too: while it is open, its backdrop takes the taps meant for the bar.
        Frame(Spot.Window, WNDGRP_GACHAMENU, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_SYSMENU + 20);
        Backdrop(0.35f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.STAGE_INFO_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, WindowTextBoxes.RibbonInk);
        Button(ScreenTexts.BACK, Spot.Back, Back, ButtonLook.Plain, eBtnType.BTN_BACK, HostKeys.Enter, id: "stageinfo.back", sound: eSE.SE_CANSEL, isBack: true);

        var p = Ctx.Progress;
        var main = Main;
        if (p == null || main == null) return;
        int type = p.CurrentStageType, index = p.CurrentStage, wave = p.CurrentWave;
        var stage = Ctx.Data.getWaveData(type, index);
        Text(StageLabels.Number(type, index), TextBoxes.SummaryNumber, Spot.NumberX, Spot.NumberY, color: WindowTextBoxes.Gold);
        Text(stage?.StageName ?? "", TextBoxes.SummaryName, Spot.NumberX, Spot.NameY);
        Text(ScreenTexts.STAGE_INFO_WAVE, WindowTextBoxes.Label, Spot.WaveLabelX, Spot.WaveY, color: WindowTextBoxes.Pale);
        int waves = Math.Max(0, stage?.getNumOfWaveData() ?? 0);
        Text(ScreenSafety.Count(wave + 1) + "/" + waves, WindowTextBoxes.Value, Spot.WaveX - WindowTextBoxes.Value.Width, Spot.WaveY - 2f, TextAnchor.UpperRight);
        Text(ScreenTexts.STAGE_INFO_HEROES, TextBoxes.SummaryHeroes, Spot.NumberX, Spot.HeroesLabelY, color: WindowTextBoxes.Pale);
        HeroSlotRow.Show(this, HeroKinds.OfWave(stage?.getWaveData(wave)), Spot.SlotX, Spot.SlotY, Spot.SlotPitch, Spot.SlotRowPitch, SLOTS_PER_ROW, MAX_SLOTS);
        // Looking at the window is what three of the devil's missions ask for.
        main.OpenStageInfo();
    }

    void Back()
    {
        Close();
        Main?.CloseStageInfo();
    }
}

/// <summary>Hero slots of a window: a plate, the hero standing on it, its count and its element.</summary>
static class HeroSlotRow
{
    public static void Show(ScreenWindow w, IReadOnlyList<(int Id, int Count)> kinds, float x0, float y0, float pitch, float rowPitch, int perRow, int max)
    {
        var data = GameData.get();
        for (int k = 0; k < kinds.Count && k < max; k++)
        {
            var (id, count) = kinds[k];
            var hero = data.getHero(id);
            // A hero kind the data does not know (a damaged table) is left out.
            if (hero == null) continue;
            float x = x0 + (k % perRow) * pitch, y = y0 + (k / perRow) * rowPitch;
            OneSpriteBehaviour.createOneSprite(w, Kit.Get("WndSummary/mBaseTex", 0), Kit.At(x, y, ScreenWindow.Z_PIECE), w.Object, w.Layer, w.Order + 1);
            AnimationObj.CreateUnitAnim_WndObj(AnimationObj.ANIMOBJ.STAGEINFO, MonsterBehaviour.AnimSetOf(Unit.HERO, id), w.Object,
                Kit.At(x + 20f, y + 30f, ScreenWindow.Z_PIECE - 0.1f), w.Layer, w.Order + 3, w, null);
            NumberBehaviour.createNumber(w, NumberBehaviour.NUM_STAGEINFO, ScreenSafety.Count(count), Kit.At(x + 38f, y + 34f, ScreenWindow.Z_PIECE), w.Object, w.Layer, w.Order + 5);
            ElementIconBehaviour.createEleIcon(hero.getElement(), hero.Rarity, w, Kit.At(x - 2f, y - 2f, ScreenWindow.Z_PIECE - 0.2f), w.Object, w.Layer, w.Order + 6);
        }
    }
}

/// <summary>
/// The unit dictionary, opened from the face on the unit card: the chosen unit's whole entry. Its cost
/// (souls for a monster, coins for a trap), name, level and figures, each with the kind's enhancement
/// where it adds to it, its element, its three skills with what they do, and the kind's description.
/// </summary>
public sealed class DictionaryScreen : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(10f, 40f, 268f, 412f);
        public const float FaceX = 12f, FaceY = 12f;
        public const float NameX = 70f, NameY = 12f;
        public const float CostX = 70f, CostY = 34f;
        public const float EleX = 150f, EleY = 32f;
        public const float StatsY = 72f, StatsRow = 20f;
        public const float Col1 = 16f, Col2 = 140f, ValueW = 58f;
        public const float SkillsY = 142f, SkillPitch = 52f;
        public const float SkillIconX = 12f, SkillNameX = 34f, SkillTextX = 22f;
        public const float TextY = 304f;
        public static readonly ViewRect Close = new(84f, 372f, 100f, 28f);
    }

    public static void Build(ScreenContext ctx) => Make<DictionaryScreen>(ctx, "WndDictionary").Layout();

    /// <summary>The unit shown (the chosen one when the window opened).</summary>
    public BattleUnit? Unit { get; private set; }

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_DICTIONARY, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_OVER, SORDER_POPUPWND + 60, UiTemplates.LAYER_POPUP);
        Backdrop(0.5f);
        Button(ScreenTexts.CLOSE, Spot.Close, Close, ButtonLook.Cancel, eBtnType.BTN_CLOSE, HostKeys.Enter, id: "dictionary.close", sound: eSE.SE_CANSEL, isBack: true);
        var u = Main?.Selected;
        Unit = u;
        if (u == null) return;

        Panel(Kit.WELL, 0, new ViewRect(Spot.FaceX - 3f, Spot.FaceY - 3f, 56f, 56f));
        Face(u.FaceID, Spot.FaceX, Spot.FaceY);
        int type = u.getUnitType();
        int p = type == Model.Data.Unit.HERO ? 0 : Math.Max(0, u.Plus);
        Text(u.getName(), WindowTextBoxes.DictName, Spot.NameX, Spot.NameY);
        if (p > 0)
            Text("+" + ScreenSafety.Count(p), WindowTextBoxes.Plus, Spot.NameX + Math.Min(WindowTextBoxes.Measure(u.getName(), WindowTextBoxes.DictName.FontSize), WindowTextBoxes.DictName.Width) + 4f, Spot.NameY + 2f,
                color: WindowTextBoxes.PlusInk);
        if (type is Model.Data.Unit.MONSTER or Model.Data.Unit.TRAP)
        {
            bool trap = type == Model.Data.Unit.TRAP;
            Icon(trap ? IconSpriteBehaviour.ICN_COINS : IconSpriteBehaviour.ICN_SOUL, 0, Spot.CostX, Spot.CostY);
            Text(ScreenSafety.Count(u.getCost()).ToString(), WindowTextBoxes.Value with { Width = 60f }, Spot.CostX + 16f, Spot.CostY - 1f,
                color: trap ? WindowTextBoxes.Gold : WindowTextBoxes.SoulInk);
        }
        ElementIconBehaviour.createEleIcon(u.getElement(), u.Rarity, this, Kit.At(Spot.EleX, Spot.EleY, Z_PIECE), Object, Layer, Order + 8);
        Text(Model.Data.Unit.getElementName(u), WindowTextBoxes.Value with { Width = 80f }, Spot.EleX + 20f, Spot.EleY + 1f);

        // The figures, two columns; the enhancement shows beside those it raises.
        Panel(Kit.WELL, 0, new ViewRect(Spot.Col1 - 6f, Spot.StatsY - 6f, 248f, Spot.StatsRow * 3f + 8f));
        Stat(ScreenTexts.DICT_LEVEL, u.Level, 0, Spot.Col1, Spot.StatsY);
        Stat(ScreenTexts.DICT_RANGE, u.getAtkRange(), 0, Spot.Col2, Spot.StatsY);
        Stat(ScreenTexts.DICT_HP, u.getHpMax(), p, Spot.Col1, Spot.StatsY + Spot.StatsRow);
        Stat(ScreenTexts.DICT_ATK, u.getAtk(Ctx.Stage), p, Spot.Col2, Spot.StatsY + Spot.StatsRow);
        Stat(ScreenTexts.DICT_DEF, u.getDef(), p, Spot.Col1, Spot.StatsY + Spot.StatsRow * 2f);
        Stat(ScreenTexts.DICT_COOL, u.getCoolTime(), 0, Spot.Col2, Spot.StatsY + Spot.StatsRow * 2f);

        // The skills the kind has, one box each from the top; an empty slot shows no box (an empty frame
        // read as something missing), and the description follows the last skill.
        int shown = 0;
        for (int slot = 0; slot < Model.Data.Unit.NUMOF_SKILLS; slot++)
        {
            var skill = u.getSkill(slot);
            if (skill == null || skill.getID() == Skill.SK_NONE) continue;
            float y = Spot.SkillsY + shown++ * Spot.SkillPitch;
            Panel(Kit.FRAME, Kit.FRAME_SUB, new ViewRect(Spot.SkillIconX - 6f, y - 6f, 256f, Spot.SkillPitch - 3f));
            Icon(IconSpriteBehaviour.ICN_SKILL, skill.getIcon(), Spot.SkillIconX, y + 2f, 8);
            var nameInk = u.isSkillActive(slot) ? WindowTextBoxes.Gold : WindowTextBoxes.Pale;
            Text(skill.getName(), WindowTextBoxes.SkillName, Spot.SkillNameX, y - 1f, color: nameInk);
            if (!u.isSkillActive(slot))
                Text(GameTexts.SkillLearnedAt(u.getSkillLV(slot)), WindowTextBoxes.Label with { Width = 70f },
                    Spot.SkillIconX + 244f - 76f, y - 1f, TextAnchor.UpperRight, WindowTextBoxes.Pale);
            Text(skill.getText(), TextBoxes.DictionarySkillText, Spot.SkillTextX, y + 16f);
        }
        var text = u.getText();
        if (!string.IsNullOrEmpty(text))
        {
            float ty = Spot.TextY - (Model.Data.Unit.NUMOF_SKILLS - shown) * Spot.SkillPitch;
            Panel(Kit.WELL, 0, new ViewRect(Spot.Col1 - 8f, ty - 5f, 256f, TextBoxes.UnitDescription.Height + 8f));
            Text(text, TextBoxes.UnitDescription, Spot.Col1 - 4f, ty);
        }
    }

    void Stat(string label, int value, int plus, float x, float y)
    {
        Text(label, WindowTextBoxes.Label, x, y, color: WindowTextBoxes.Pale);
        Text(ScreenSafety.Count(value).ToString(), WindowTextBoxes.Value, x + 40f, y - 1f, TextAnchor.UpperRight);
        if (plus > 0) Text("+" + ScreenSafety.Count(plus), WindowTextBoxes.Plus, x + 40f + WindowTextBoxes.Value.Width + 3f, y, color: WindowTextBoxes.PlusInk);
    }
}
