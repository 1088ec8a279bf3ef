using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Game.Screens;

/// <summary>
/// The unit list above the main menu: a strip of the dungeon's monster (or trap) slots, dragged sideways
/// or moved by its arrows, each slot the kind's face with its price and element; a face is greyed while
/// the price cannot be paid, and marked "new" until the kind has been chosen once. Choosing a slot is the
/// model's (a refusal says why); the list closes as soon as the command leaves its list.
/// </summary>
public sealed class UnitListScreen : ScreenWindow
{
    public const float SLOT_PITCH = 52f;
    public const int SLOTS_SHOWN = 5;
    /// <summary>Units an arrow moves the strip.</summary>
    public const float ARROW_STEP = 60f;

    static class Spot
    {
        public static readonly ViewRect Window = new(0f, 364f, 288f, 72f);
        public static readonly ViewRect Left = new(0f, 16f, 16f, 48f);
        public static readonly ViewRect Right = new(272f, 16f, 16f, 48f);
        public const float StripX = 15f, StripY = 12f;
        public const float SlotW = 54f, SlotH = 56f;
        public static readonly ViewRect Capacity = new(206f, 2f, 76f, 11f);
        public const float FaceDX = 2f, FaceDY = 2f;
    }

    bool mIsTrap;
    ScrollLayerBehaviour? mScroll;
    KitButton? mLeft, mRight;
    GameTextBehaviour? mCapacity;
    int mShownPlaced = -1, mShownCapacity = -1;
    readonly List<Slot> mSlots = new();

    sealed class Slot
    {
        public required BattleUnit Unit;
        public required KitButton Face;
        public OneSpriteBehaviour? New;
        public GameTextBehaviour? NewText;
        public bool? Grey;
    }

    public bool IsTrap => mIsTrap;
    public ScrollLayerBehaviour? Scroll => mScroll;

    public static void Build(ScreenContext ctx) => Make<UnitListScreen>(ctx, "WndUnitSelect").Layout();

    void Layout()
    {
        var main = Main;
        mIsTrap = main?.MenuType == MAINMENU.MENU_TRAP;
        Frame(Spot.Window, mIsTrap ? WNDGRP_TRAPSELECT : WNDGRP_UNITSELECT, GROUP_EFFECT.SLIDEUP, GROUP_EFFECT.SLIDEDOWN, BTN_Z_MAINMENU + 0.5f,
            SORDER_SUBMENU, panel: "WndUnitSelect/mSpritesBg", panelIndex: mIsTrap ? 1 : 0);
        if (mRender != null) mRender.Slice = SliceBorder.All(8);
        string arrows = mIsTrap ? "WndUnitSelect/mSpritesSelectTrap" : "WndUnitSelect/mSpritesSelectUnit";
        mLeft = SpriteButton(Spot.Left, () => mScroll?.setAutoScroll(ARROW_STEP), Kit.Get(arrows, 0), Kit.Get(arrows, 2), disabled: Kit.Get(arrows, 1),
            type: mIsTrap ? eBtnType.WND_TRAPSELECT_L : eBtnType.WND_UNITSELECT_L, id: "unitlist.left", tooltip: ScreenTexts.LIST_LEFT, dOrder: 8);
        mRight = SpriteButton(Spot.Right, () => mScroll?.setAutoScroll(-ARROW_STEP), Kit.Get(arrows, 3), Kit.Get(arrows, 5), disabled: Kit.Get(arrows, 4),
            type: mIsTrap ? eBtnType.WND_TRAPSELECT_R : eBtnType.WND_UNITSELECT_R, id: "unitlist.right", tooltip: ScreenTexts.LIST_RIGHT, dOrder: 8);
        mCapacity = Text("", TextBoxes.Capacity with { Width = Spot.Capacity.W }, Spot.Capacity.X, Spot.Capacity.Y, TextAnchor.UpperRight, dOrder: 8);

        var dun = Ctx.Stage?.getDungeon();
        var o = UiContext.Instantiate("GUI/ScrollLayer");
        mScroll = o?.GetComponent<ScrollLayerBehaviour>();
        if (mScroll == null || dun == null) return;
        mScroll.SetUp(mIsTrap ? ScrollLayerBehaviour.SCROLL_MODE.SCROLL_TRAPSELECT : ScrollLayerBehaviour.SCROLL_MODE.SCROLL_UNITSELECT,
            Kit.At(Spot.StripX, Spot.StripY, Z_PIECE), Object);
        // The strip takes drags over its own band only.
        var area = o!.GetComponent<BoxTouchArea>()!;
        area.Offset = new Vector2(SLOT_PITCH * SLOTS_SHOWN / 2f - 2f, -Spot.SlotH / 2f);
        area.Size = new Vector2(SLOT_PITCH * SLOTS_SHOWN + 4f, Spot.SlotH);
        int n = mIsTrap ? dun.NumOfTrapSlot : dun.NumOfUnitSlot;
        for (int s = 0; s < n; s++)
        {
            var u = mIsTrap ? dun.getTrapSlot(s) : dun.getUnitSlot(s);
            if (u != null) AddSlot(s, u, o);
        }
        Refresh();
    }

    void AddSlot(int s, BattleUnit u, SceneObject strip)
    {
        int slot = s;
        float x = SLOT_PITCH * s;
        // The frame and the masks stay behind the faces; every piece of a slot scrolls with the strip.
        OneSpriteBehaviour.createOneSprite(this, Kit.Get("UnitSelect/mSprites", mIsTrap ? 1 : 0), Kit.At(x, 0f, -0.01f), strip, Layer, Order + 3);
        var face = KitButton.Create(this, strip, eBtnType.FACE_SUMMON, Kit.At(x + Spot.FaceDX, Spot.FaceDY, -0.05f), 50f, 50f, Layer, Order + 5, this)!;
        var sprite = Kit.Get("GUI/CharaFace/mFace", u.IsZombied ? 33 : u.FaceID);
        face.SetLooks(sprite, sprite);
        face.MenuId = (mIsTrap ? "unitlist.trap." : "unitlist.monster.") + slot;
        face.Tooltip = u.getName();
        face.Caption = u.getName();
        face.OnPress = () => Main?.chooseSlot(mIsTrap, slot);
        Adopt(face);
        var f = face.Object;
        int o = Order + 6;
        IconSpriteBehaviour.createIcon(this, mIsTrap ? IconSpriteBehaviour.ICN_COINS : IconSpriteBehaviour.ICN_SOUL, 0, Kit.At(-3f, 37f, -0.01f), f, Layer, o);
        NumberBehaviour.createNumber(this, mIsTrap ? NumberBehaviour.NUM_COINS_L : NumberBehaviour.NUM_SOUL_L, ScreenSafety.Count(u.getCost()),
            Kit.At(3f, 43f, -0.01f), f, Layer, o);
        ElementIconBehaviour.createEleIcon(u.getElement(), u.Rarity, this, Kit.At(36f, 35f, -0.01f), f, Layer, o);
        var badge = OneSpriteBehaviour.createOneSprite(this, Kit.Get("GUI/CharaFace/mIcons", 0), Kit.At(28f, -4f, -0.02f), f, Layer, o + 1);
        var badgeText = Kit.Text(this, f, ScreenTexts.NEW, TextBoxes.Badge.FontSize, Kit.At(28f, -5f, -0.03f), new Vector2(20f, 10f), Layer, o + 2, TextAnchor.MiddleCenter);
        mSlots.Add(new Slot { Unit = u, Face = face, New = badge, NewText = badgeText });
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (State == STATE_WAIT && !IsClosing && Main is { } main && !(main.MenuType == (mIsTrap ? MAINMENU.MENU_TRAP : MAINMENU.MENU_SUMMON) && main.MenuID == -1))
        {
            // The command left the list (a slot was chosen, another button pressed): the list goes.
            Close();
            return;
        }
        Refresh();
    }

    void Refresh()
    {
        var main = Main;
        var dun = Ctx.Stage?.getDungeon();
        var p = Ctx.Progress;
        if (main == null || dun == null) return;
        foreach (var s in mSlots)
        {
            // Grey while the price cannot be paid (or there is no room left for it); the window's fade keeps the tint.
            bool grey = !main.isPossibleToPaySummonCost(s.Unit);
            if (grey != s.Grey)
            {
                s.Grey = grey;
                float k = grey ? 0.5f : 1f;
                s.Face.SetDefColor_Children(k, k, k, 1f);
                if (State == STATE_WAIT) s.Face.ResetDefColor_Children();
            }
            bool isNew = p != null && (mIsTrap ? p.IsNewTrap(s.Unit.getUnitID()) : p.IsNewMonster(s.Unit.getUnitID()));
            if (s.New != null && s.New.Object.ActiveSelf != isNew) s.New.Object.SetActive(isNew);
            if (s.NewText != null && s.NewText.Object.ActiveSelf != isNew) s.NewText.Object.SetActive(isNew);
        }
        // Placed units of the capacity, in the warning colour once full.
        int placed = ScreenSafety.Count(dun.NumOfUnits), cap = ScreenSafety.Count(dun.UnitCapacity);
        if (mCapacity != null && (placed != mShownPlaced || cap != mShownCapacity))
        {
            mShownPlaced = placed;
            mShownCapacity = cap;
            mCapacity.Text = ScreenTexts.LIST_CAPACITY + " " + placed + "/" + cap;
            mCapacity.TextColor = dun.IsAbleToSummon() ? ColorF.White : new ColorF(1f, 0.4f, 0.35f, 1f);
            if (State == STATE_WAIT) mCapacity.UpdateColor();
        }
        if (mScroll != null)
        {
            mLeft?.SetEnabled(mScroll.Scroll < 0f);
            mRight?.SetEnabled(mScroll.Scroll > -mScroll.ScrollMax);
        }
    }
}
