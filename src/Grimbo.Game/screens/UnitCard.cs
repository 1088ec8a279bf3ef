using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Game.Screens;

/// <summary>
/// The unit card at the bottom of the screen, for a kind chosen in the unit list or a unit tapped on
/// the map: face, name, level, HP, attack, defence, range, love, element, the three skills, the price,
/// and in battle the status effects. Holding a skill or an effect shows what it does. In the creation
/// mode a placed unit can be removed, and a fallen one revived (the model asks first). The card goes as
/// soon as its unit is no longer the one being placed or chosen.
/// </summary>
public sealed class UnitCard : ScreenWindow
{
    public const int MAX_EFFECT_BUTTONS = 8;
    /// <summary>Orders above the card's own for the buttons that stand over the instruction line (order 400).</summary>
    const int OVER_INFO = 330;

    static class Spot
    {
        public static readonly ViewRect Card = new(0f, 338f, 288f, 98f);
        public static readonly ViewRect Face = new(8f, 9f, 50f, 50f);
        public static readonly ViewRect Name = new(62f, 9f, 136f, 20f);
        public static readonly ViewRect Level = new(196f, 9f, 62f, 20f);
        public static ViewRect Field(int col, int row) => new(62f + col * 73f, 30f + row * 20f, 72f, 20f);
        public static ViewRect Skill(int i) => new(6f + i * 92f, 71f, 88f, 20f);
        public const float CostIconX = 10f, CostIconY = 46f, CostNumberX = 55f, CostNumberY = 52f;
        public static readonly ViewRect Cancel = new(262f, 5f, 21f, 21f);
        public static readonly ViewRect Remove = new(255f, -35f, 30f, 30f);
        public static readonly ViewRect Revive = new(221f, -35f, 30f, 30f);
        public static ViewRect Effect(int k) => new(8f + 32f * k, -32f, 30f, 30f);
        /// <summary>The description box of a skill (view height 272) and of an effect (252), as wide as the view.</summary>
        public static readonly ViewRect SkillBox = new(0f, 272f - 338f, 288f, 40f);
        public static readonly ViewRect EffectBox = new(0f, 252f - 338f, 288f, 40f);
    }

    /// <summary>The background of the effects that have a button (freeze, stun, buffs, debuffs, zombie, poison, daze, morale, bleeding).</summary>
    static readonly Dictionary<int, int> EffectLooks = new()
    {
        [1] = 3, [4] = 3, [5] = 1, [6] = 1, [7] = 1, [8] = 3, [9] = 2, [10] = 2, [11] = 2, [12] = 3, [14] = 3, [19] = 1, [20] = 2, [24] = 3,
    };

    BattleUnit mUnit = null!;
    NumberBehaviour? mHp, mAtk, mDef, mRange, mLevel, mLove;
    int mAtkKind = -1, mDefKind = -1;
    readonly KitButton?[] mSkills = new KitButton?[Model.Data.Unit.NUMOF_SKILLS];
    readonly List<(int Effect, KitButton Button)> mEffectButtons = new();
    readonly int[] mShownEffects = new int[MAX_EFFECT_BUTTONS + 8];
    int mShownEffectCount = -1;
    InfoBox? mBox;

    /// <summary>The unit the card shows.</summary>
    public BattleUnit ShownUnit => mUnit;
    /// <summary>The description on show while a skill or an effect is held, or none.</summary>
    public string? Description => mBox is { IsShown: true } b ? b.Name : null;

    /// <summary>Opens the card of a unit (the previous card closes: its unit is no longer the chosen one).</summary>
    public static UnitCard Open(ScreenContext ctx, BattleUnit unit)
    {
        foreach (var w in ctx.Open)
            if (w is UnitCard old && !old.IsClosing) old.Close();
        var card = Make<UnitCard>(ctx, "WndUnitInfo");
        card.Layout(unit);
        return card;
    }

    void Layout(BattleUnit unit)
    {
        mUnit = unit;
        bool trap = unit.getUnitType() == Model.Data.Unit.TRAP;
        Frame(Spot.Card, WNDGRP_UNIT_INFO, GROUP_EFFECT.SLIDEUP, GROUP_EFFECT.SLIDEDOWN, BTN_Z_SYSMENU, SORDER_BATTLEINFO - 10,
            panel: "UnitStatusWnd/mSprWndBg", panelIndex: trap ? 1 : 0);
        if (mRender != null) mRender.Slice = null;
        var main = Main;
        var data = Ctx.Data;
        string fields = trap ? "UnitStatusBtn/mBtn_Traps" : "UnitStatusBtn/mBtn_Units";
        string pressed = fields + "_b";

        // Face (the dictionary opens from it) with the price over its lower corner.
        var face = SpriteButton(Spot.Face, () => Main?.Ports.Scenes.LoadSceneAdditive(ScreenNames.DICTIONARY),
            FaceSprite(unit), FaceSprite(unit), type: eBtnType.FACE_STATUS, id: "card.face");
        face.TouchScaling = false;
        Icon(unit.getUnitType() == Model.Data.Unit.MONSTER ? IconSpriteBehaviour.ICN_SOUL : IconSpriteBehaviour.ICN_COINS, 0, Spot.CostIconX, Spot.CostIconY, 6);
        Number(unit.getUnitType() == Model.Data.Unit.MONSTER ? NumberBehaviour.NUM_SOUL : NumberBehaviour.NUM_COINS, unit.getCost(), Spot.CostNumberX, Spot.CostNumberY, 7);

        Plate(fields, 0, Spot.Name);
        var name = Text(unit.getName(), TextBoxes.CardName, Spot.Name.X + 5f, Spot.Name.Y + 3f);
        if (unit.Plus >= 1)
        {
            // The plus sits after the name.
            float w = Math.Min(TextBoxes.CardName.Width, unit.getName().Length * TextBoxes.CardName.FontSize);
            Number(NumberBehaviour.NUM_PLUS, unit.Plus, Spot.Name.X + 11f + w, Spot.Name.Y + 10f, 6);
        }
        _ = name;
        Plate(fields, 1, Spot.Level);
        mLevel = Number(NumberBehaviour.NUM_STATUS, unit.Level, Spot.Level.X + 56f, Spot.Level.Y + 10f, 6);
        Plate(fields, 2, Spot.Field(0, 0));
        mHp = Number(NumberBehaviour.NUM_STATUS, unit.getHp(), Spot.Field(0, 0).X + 66f, Spot.Field(0, 0).Y + 10f, 6);
        Plate(fields, 3, Spot.Field(1, 0));
        mAtk = Number(NumberBehaviour.NUM_STATUS, 0, Spot.Field(1, 0).X + 66f, Spot.Field(1, 0).Y + 10f, 6);
        Plate(fields, 4, Spot.Field(2, 0));
        mDef = Number(NumberBehaviour.NUM_STATUS, 0, Spot.Field(2, 0).X + 66f, Spot.Field(2, 0).Y + 10f, 6);
        Plate(fields, 5, Spot.Field(0, 1));
        mRange = Number(NumberBehaviour.NUM_STATUS, unit.getAtkRange(), Spot.Field(0, 1).X + 66f, Spot.Field(0, 1).Y + 10f, 6);
        Plate(fields, 6, Spot.Field(1, 1));
        // Love fills a heart by twenties; a trap kind without a heart shows its research instead.
        int love = Math.Max(0, unit.Love);
        bool heart = unit.getUnitType() != Model.Data.Unit.TRAP || unit.IsLove;
        Icon(heart ? IconSpriteBehaviour.ICN_LOVE : IconSpriteBehaviour.ICN_RESEARCH, love < 1 ? 0 : Math.Min(10, love / 20), Spot.Field(1, 1).X + 3f, Spot.Field(1, 1).Y + 4f, 6);
        mLove = Number(NumberBehaviour.NUM_LOVE, love, Spot.Field(1, 1).X + 56f, Spot.Field(1, 1).Y + 10f, 6);
        Plate(fields, 7, Spot.Field(2, 1));
        ElementIconBehaviour.createEleIcon(unit.getElement(), unit.Rarity, this, Kit.At(Spot.Field(2, 1).X + 3f, Spot.Field(2, 1).Y + 3f, Z_PIECE - 0.1f), Object, Layer, Order + 6);
        Text(Model.Data.Unit.getElementName(unit), TextBoxes.CardElement, Spot.Field(2, 1).X + 24f, Spot.Field(2, 1).Y + 4f);

        for (int i = 0; i < Model.Data.Unit.NUMOF_SKILLS; i++) MakeSkill(i, unit, data, fields, pressed);

        Button("", Spot.Cancel, () => Main?.cancelUnitInfo(), ButtonLook.Cancel, eBtnType.BTN_CANCEL, id: "card.cancel",
            tooltip: ScreenTexts.CARD_CLOSE, sound: eSE.SE_CANSEL, isBack: true).SetLooks(Kit.Get("UnitStatusWnd/mSprCancel", 0), Kit.Get("UnitStatusWnd/mSprCancel", 1));

        if (main?.getGameMode() == GrimboMain.MODE_CREATION)
        {
            if (main.UnitCardInstruction(unit) is { } info) Ctx.Commands.InfoMessage(info, 0f, GrimboMain.CARD_INFO_Y);
            if (main.MenuType == MAINMENU.MENU_UNITSELECT)
            {
                bool lord = unit.getUnitType() == Model.Data.Unit.MONSTER && unit.getUnitID() == Model.Data.Unit.UNIT_GRIMBO;
                if (!lord)
                    SpriteButton(Spot.Remove, () => Main?.requestRemove(), Kit.Get("UnitStatusWnd/mBtnDelete", 0), Kit.Get("UnitStatusWnd/mBtnDelete", 1),
                        type: eBtnType.STATUS_BTN_DELETE, id: "card.remove", tooltip: ScreenTexts.CARD_REMOVE, dOrder: OVER_INFO);
                if (!unit.mIsAlive)
                {
                    SpriteButton(Spot.Revive, () => Main?.requestRevive(), Kit.Get("UnitStatusWnd/mBtnRevive", 0), Kit.Get("UnitStatusWnd/mBtnRevive", 1),
                        type: eBtnType.STATUS_BTN_REVIVE, id: "card.revive", tooltip: ScreenTexts.CARD_REVIVE, dOrder: OVER_INFO);
                    // A fallen unit's card is dimmed.
                    var mask = Picture("UnitStatusWnd/mMask", 0, 0f, 0f, 30);
                    mask?.SetDefColor(1f, 1f, 1f, 0.5f);
                }
            }
        }
        // The card goes with the instruction lines when a command closes them; tagged after its own line
        // was opened (opening a line closes every window with the tag).
        Object.Tag = InfoMessageWindow.TAG;
        Refresh();
    }

    static Sprite? FaceSprite(BattleUnit u) => Kit.Get("GUI/CharaFace/mFace", u.IsZombied ? 33 : u.FaceID);

    void Plate(string list, int index, ViewRect at)
    {
        var p = Picture(list, index, at.X, at.Y, 2);
        _ = p;
    }

    void MakeSkill(int slot, BattleUnit unit, GameData data, string fields, string pressed)
    {
        var skill = unit.getSkill(data, slot);
        var at = Spot.Skill(slot);
        var b = SpriteButton(at, () => { }, Kit.Get(fields, 8), Kit.Get(pressed, 8), type: eBtnType.STATUS_BTN_SK1 + slot, id: "card.skill." + slot);
        b.ScalingTached = new Vector2(1.05f, 1.1f);
        mSkills[slot] = b;
        if (skill == null || skill.getID() == Skill.SK_NONE)
        {
            b.SetEnabled(false);
            return;
        }
        bool learned = unit.isSkillActive(slot);
        var icon = IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_SKILL, skill.getIcon(), Kit.At(2f, 2f, -0.01f), b.Object, Layer, Order + 6);
        var name = Kit.Text(this, b.Object, skill.getName(), TextBoxes.CardSkill.FontSize, Kit.At(20f, 4f, -0.01f),
            new Vector2(TextBoxes.CardSkill.Width, TextBoxes.CardSkill.Height), Layer, Order + 6);
        if (learned) return;
        // Not learned yet: dim, with the level it comes at.
        icon?.SetDefColor(1f, 1f, 1f, 0.5f);
        if (name != null) name.TextColor = new ColorF(1f, 1f, 1f, 0.5f);
        Kit.Text(this, b.Object, ScreenTexts.CARD_LEARN_PREFIX + unit.getSkillLV(slot) + ScreenTexts.CARD_LEARN_SUFFIX, TextBoxes.CardSkillLock.FontSize,
            Kit.At(20f, 11f, -0.02f), new Vector2(TextBoxes.CardSkillLock.Width, TextBoxes.CardSkillLock.Height), Layer, Order + 7,
            TextAnchor.UpperRight, new ColorF(1f, 0.2f, 0.2f, 1f));
    }

    public override void onUpdate()
    {
        base.onUpdate();
        var main = Main;
        if (main == null || IsClosing) return;
        if (!main.IsUnitCardOpen(mUnit))
        {
            mBox?.Hide();
            Close();
            return;
        }
        Refresh();
        ShowDescription();
    }

    /// <summary>The numbers follow the unit (hits, heals, effects); a look is set only when it changes.</summary>
    void Refresh()
    {
        var u = mUnit;
        mHp?.updateNumbers(ScreenSafety.Count(u.getHp()));
        mLevel?.updateNumbers(ScreenSafety.Count(u.Level));
        mRange?.updateNumbers(ScreenSafety.Count(u.getAtkRange()));
        mLove?.updateNumbers(ScreenSafety.Count(u.Love));
        var stage = Ctx.Stage;
        int atk = u.getAtk(stage), baseAtk = u.getBaseAtk();
        SetStat(mAtk, atk, atk > baseAtk ? NumberBehaviour.NUM_STATUS_BUFF : atk < baseAtk ? NumberBehaviour.NUM_STATUS_DEBUF : NumberBehaviour.NUM_STATUS, ref mAtkKind);
        int def = u.getDef(), baseDef = u.getBaseDef();
        SetStat(mDef, def, def > baseDef ? NumberBehaviour.NUM_STATUS_BUFF : def < baseDef ? NumberBehaviour.NUM_STATUS_DEBUF : NumberBehaviour.NUM_STATUS, ref mDefKind);
        if (Main?.getGameMode() == GrimboMain.MODE_BATTLE) RefreshEffects();
    }

    static void SetStat(NumberBehaviour? n, int value, int kind, ref int shownKind)
    {
        if (n == null) return;
        if (kind != shownKind)
        {
            shownKind = kind;
            n.updateNumbers(kind, ScreenSafety.Count(value));
            return;
        }
        n.updateNumbers(ScreenSafety.Count(value));
    }

    /// <summary>The row of effect buttons is made again whenever the unit's effects change.</summary>
    void RefreshEffects()
    {
        var u = mUnit;
        int n = Math.Min(u.NumOfEffectes, mShownEffects.Length);
        bool same = n == mShownEffectCount;
        for (int i = 0; same && i < n; i++) same = mShownEffects[i] == u.getEffect(i);
        if (same) return;
        mShownEffectCount = n;
        for (int i = 0; i < n; i++) mShownEffects[i] = u.getEffect(i);
        mBox?.Hide();
        foreach (var (_, b) in mEffectButtons)
        {
            Forget(b);
            b.Object.Destroy();
        }
        mEffectButtons.Clear();
        for (int i = 0; i < n && mEffectButtons.Count < MAX_EFFECT_BUTTONS; i++)
        {
            int ef = mShownEffects[i];
            if (!EffectLooks.TryGetValue(ef, out int look)) continue;
            var b = SpriteButton(Spot.Effect(mEffectButtons.Count), () => { }, Kit.Get("UnitStatusWnd/mBtnEffects", look), Kit.Get("UnitStatusWnd/mBtnEffects", 0),
                type: eBtnType.STATUS_EFFECT, id: "card.effect." + ef, dOrder: 30);
            b.mBtnID = ef;
            var record = Ctx.Data.getEffect(ef);
            if (record != null) IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_EFFECT, record.ImgID, Kit.At(7f, 7f, -0.01f), b.Object, Layer, Order + 31);
            mEffectButtons.Add((ef, b));
        }
    }

    /// <summary>While a skill or an effect is held, its description shows; it goes when the finger leaves or lifts.</summary>
    void ShowDescription()
    {
        for (int i = 0; i < mSkills.Length; i++)
        {
            var b = mSkills[i];
            if (b == null || !b.IsHeld) continue;
            var skill = mUnit.getSkill(Ctx.Data, i);
            if (skill == null || skill.getID() == Skill.SK_NONE) continue;
            ShowBox(Spot.SkillBox, 1, IconSpriteBehaviour.ICN_SKILL, skill.getIcon(), skill.getName(), skill.getText());
            return;
        }
        foreach (var (ef, b) in mEffectButtons)
        {
            if (!b.IsHeld) continue;
            var record = Ctx.Data.getEffect(ef);
            if (record == null) continue;
            ShowBox(Spot.EffectBox, 0, IconSpriteBehaviour.ICN_EFFECT, record.ImgID, record.Name, record.Text);
            return;
        }
        mBox?.Hide();
    }

    void ShowBox(ViewRect at, int look, int icon, int iconId, string name, string text)
    {
        if (mBox != null && mBox.Name == name && mBox.IsShown) return;
        mBox?.Hide();
        mBox = new InfoBox(this, at, look, icon, iconId, name, text);
        SoundManagerBehaviour.get()?.pushSoundTask(eSE.SE_SELECT, 0);
    }

    /// <summary>A skill's or an effect's description over the card: its icon, its name and what it does.</summary>
    sealed class InfoBox
    {
        readonly SceneObject mRoot;
        public string Name { get; }
        public bool IsShown => !mRoot.IsDestroyed;

        public InfoBox(UnitCard card, ViewRect at, int look, int icon, int iconId, string name, string text)
        {
            Name = name;
            mRoot = card.World.CreateObject("SkillInfo", card.Object);
            mRoot.LocalPosition = Kit.At(at.X, at.Y, -3f);
            int o = card.Order + 40;
            var bg = OneSpriteBehaviour.createOneSprite(card, Kit.Get("SkillInfo/mSprites", look), Vector3.Zero, mRoot, card.Layer, o);
            if (bg?.Render is { } r)
            {
                r.Slice = SliceBorder.All(8);
                r.Size = new Vector2(at.W, at.H);
            }
            IconSpriteBehaviour.createIcon(card, icon, iconId, Kit.At(8f, 4f, -0.1f), mRoot, card.Layer, o + 1);
            Kit.Text(card, mRoot, name, TextBoxes.SkillInfoName.FontSize, Kit.At(28f, 4f, -0.1f),
                new Vector2(TextBoxes.SkillInfoName.Width, TextBoxes.SkillInfoName.Height), card.Layer, o + 2, color: new ColorF(1f, 0.86f, 0.45f, 1f));
            Kit.Text(card, mRoot, text, TextBoxes.SkillInfoText.FontSize, Kit.At(10f, 18f, -0.1f),
                new Vector2(TextBoxes.SkillInfoText.Width, TextBoxes.SkillInfoText.Height), card.Layer, o + 2);
        }

        public void Hide()
        {
            if (!mRoot.IsDestroyed) mRoot.Destroy();
        }
    }

    protected override void OnClosed() => mBox?.Hide();
}
