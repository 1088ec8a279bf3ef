using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Screens;

/// <summary>
/// The main menu at the bottom of the play screen. In the creation mode: a button per command (dig,
/// wall, summon, trap, treasure, gate) with its lock, its mission mark and the "new" badge, and the stage
/// information button with a hero on it. In the battle mode: the lord's powers with their costs and the
/// mana gauge. It is also the lowest window: Escape and the right button back out of the current command.
/// </summary>
public sealed class MainMenuScreen : ScreenWindow, IMarkerAnchors
{
    /// <summary>One command of the menu: its command, its sprite list, its label and the mission that points at it.</summary>
    public sealed record Command(int Menu, string Art, string Label, int Mission, int Mission2 = -1);

    public static readonly Command[] Commands =
    [
        new(MAINMENU.MENU_DIG, "dig", ScreenTexts.MENU_DIG, Model.Data.Mission.MIS_SELECT_DIG),
        new(MAINMENU.MENU_WALL, "wall", ScreenTexts.MENU_WALL, Model.Data.Mission.MIS_SELECT_WALL),
        new(MAINMENU.MENU_SUMMON, "summon", ScreenTexts.MENU_SUMMON, Model.Data.Mission.MIS_SELECT_SUMMON),
        new(MAINMENU.MENU_TRAP, "trap", ScreenTexts.MENU_TRAP, Model.Data.Mission.MIS_SELECT_TRAP),
        new(MAINMENU.MENU_TREASURE, "treasure", ScreenTexts.MENU_TREASURE, Model.Data.Mission.MIS_SELECT_TREASURE),
        new(MAINMENU.MENU_OPEN, "gate", ScreenTexts.MENU_OPEN, Model.Data.Mission.MIS_SELECT_OPEN, Model.Data.Mission.MIS_SELECT_OPEN2),
    ];

    /// <summary>The lord's powers the menu offers (the others are declared only).</summary>
    public const int POWERS = 4;
    /// <summary>Mana orbs: one per 300 mana, up to the dungeon's 3,600.</summary>
    public const int ORBS = Dungeon.MANA_MAX / GrimboPower.MANA_PER_GAUGE;

    static class Spot
    {
        public static readonly ViewRect Bar = new(0f, 436f, 288f, 52f);
        public static ViewRect Command(int i) => new(4f + i * 47f, 4f, 44f, 44f);
        public const float LabelY = 31f;
        // The "new" badge on a button's upper corner, moved aside while the mission mark is there.
        public const float BadgeX = 27f, BadgeY = -3f, BadgeBesideMission = 13f;
        public static readonly ViewRect StageInfo = new(4f, -410f, 48f, 48f);
        public static ViewRect Power(int i) => new(6f + i * 46f, 6f, 40f, 40f);
        public static Vector2 Orb(int b) => new(197f + ((b - 1) % 6) * 15f, 8f + ((b - 1) / 6) * 18f);
        public static readonly ViewRect DebugSouls = new(60f, -410f, 76f, 20f);
        public static readonly ViewRect DebugCoins = new(60f, -386f, 76f, 20f);
    }

    bool mBattle;
    readonly List<(Command Cmd, KitButton Button, OneSpriteBehaviour? Mission, OneSpriteBehaviour? New, GameTextBehaviour? NewText, Sprite?[] Looks)> mCommands = new();
    readonly List<(int Id, KitButton Button, int Look)> mPowers = new();
    readonly OneSpriteBehaviour?[] mOrbs = new OneSpriteBehaviour?[ORBS + 1];
    readonly int[] mOrbLook = new int[ORBS + 1];
    KitButton? mStageInfo;
    OneSpriteBehaviour? mStageInfoMark;

    public static void BuildCreation(ScreenContext ctx) => Make<MainMenuScreen>(ctx, "WndMainMenu").Layout(battle: false);
    public static void BuildBattle(ScreenContext ctx) => Make<MainMenuScreen>(ctx, "WndMainMenu").Layout(battle: true);

    public bool IsBattle => mBattle;

    void Layout(bool battle)
    {
        mBattle = battle;
        Frame(Spot.Bar, WNDGRP_MAINMENU, GROUP_EFFECT.NONE, GROUP_EFFECT.NONE, BTN_Z_MAINMENU, SORDER_MAINMENU - 1);
        mIsDoOneStepCall = true;
        if (battle) LayoutBattle();
        else LayoutCreation();
    }

    void LayoutCreation()
    {
        for (int i = 0; i < Commands.Length; i++)
        {
            var c = Commands[i];
            string list = "BtnMainMenu/" + c.Art;
            var b = SpriteButton(Spot.Command(i), () => Press(c), Kit.Get(list, 0), Kit.Get(list, 1), disabled: Kit.Get(list, 2) ?? Kit.Get(list, 0),
                id: "menu." + c.Art, tooltip: c.Label);
            b.SetLabel(c.Label, TextBoxes.MenuButton.FontSize, topLeft: Kit.At(0f, Spot.LabelY, -0.01f), area: new Vector2(44f, 11f));
            var mission = Picture("BtnMainMenu/mIcons", 1, Spot.Command(i).X + 30f, Spot.Command(i).Y - 4f, 5);
            var badge = Picture("BtnMainMenu/mIcons", 0, Spot.Command(i).X + Spot.BadgeX, Spot.Command(i).Y + Spot.BadgeY, 5);
            var badgeText = badge == null ? null : Text(ScreenTexts.NEW, TextBoxes.Badge with { Width = 16f }, Spot.Command(i).X + Spot.BadgeX, Spot.Command(i).Y + Spot.BadgeY - 1f, TextAnchor.UpperCenter, dOrder: 6);
            mCommands.Add((c, b, mission, badge, badgeText, [Kit.Get(list, 0), Kit.Get(list, 1), Kit.Get(list, 2) ?? Kit.Get(list, 0)]));
        }
        mStageInfo = SpriteButton(Spot.StageInfo, () => Main?.Ports.Scenes.LoadSceneAdditive(ScreenNames.STAGE_INFO),
            Kit.Get("BtnMainMenu/stageinfo", 0), Kit.Get("BtnMainMenu/stageinfo", 1), type: eBtnType.BTN_STAGE_INFO,
            id: "menu.stageinfo", tooltip: ScreenTexts.MENU_STAGE_INFO);
        // The first hero of the game stands on the button.
        AnimationObj.CreateUnitAnim_WndObj(AnimationObj.ANIMOBJ.STAGEINFO, MonsterBehaviour.AnimSetOf(Unit.HERO, Unit.HERO_WOLF), Object,
            Kit.At(Spot.StageInfo.X + 24f, Spot.StageInfo.Y + 40f, Z_BUTTON - 0.5f), Layer, Order + 5, this, null);
        mStageInfoMark = Picture("WndMainMenu/mIcons", 0, Spot.StageInfo.X + 36f, Spot.StageInfo.Y - 4f, 7);
        if (Ctx.Options.DebugButtons)
        {
            Button("+1000 " + ScreenTexts.RES_SOULS, Spot.DebugSouls, () => Main?.DebugGiveResources(1000, 0), ButtonLook.Plain, eBtnType.BTN_DEBUG,
                id: "menu.debug.souls", box: TextBoxes.ButtonSmall);
            Button("+1000 " + ScreenTexts.RES_COINS, Spot.DebugCoins, () => Main?.DebugGiveResources(0, 1000), ButtonLook.Plain, eBtnType.BTN_DEBUG,
                id: "menu.debug.coins", box: TextBoxes.ButtonSmall);
        }
        Refresh();
    }

    void LayoutBattle()
    {
        var data = Ctx.Data;
        for (int id = 0; id < POWERS; id++)
        {
            int power = id;
            string list = PowerList(id);
            var p = data.getPower(id);
            var b = SpriteButton(Spot.Power(id), () => Main?.pressPowerButton(power), Kit.Get(list, 0), Kit.Get(list, 2), disabled: Kit.Get(list, 1),
                type: eBtnType.BTN_POWER, id: "power." + id, tooltip: p?.getName());
            if (p != null)
            {
                Icon(IconSpriteBehaviour.ICN_MANA, 0, Spot.Power(id).X + 24f, Spot.Power(id).Y + 30f, 5);
                Number(NumberBehaviour.NUM_WHITE, p.Cost, Spot.Power(id).X + 40f, Spot.Power(id).Y + 36f, 6);
            }
            mPowers.Add((id, b, -1));
        }
        for (int orb = 1; orb <= ORBS; orb++)
        {
            var at = Spot.Orb(orb);
            mOrbs[orb] = Picture("ManaOrb/mSprMana", 6, at.X, at.Y, 3);
            mOrbLook[orb] = 6;
        }
        Refresh();
    }

    void Press(Command c) => Main?.pressMenuButton(c.Menu);

    public override void onUpdate()
    {
        base.onUpdate();
        Refresh();
    }

    /// <summary>Everything the menu shows follows the model each frame; a look is set only when it changes.</summary>
    void Refresh()
    {
        var main = Main;
        if (main == null) return;
        var missions = main.Missions;
        for (int i = 0; i < mCommands.Count; i++)
        {
            var (c, b, mission, badge, badgeText, looks) = mCommands[i];
            bool unlocked = main.IsMenuButtonEnabled(c.Menu);
            b.SetEnabled(unlocked);
            bool current = main.MenuType == c.Menu;
            // The current command rests in its pressed look.
            if (unlocked) b.SetLooks(looks[current ? 1 : 0], looks[1], null, looks[2]);
            bool asked = unlocked && (Asks(missions, c.Mission) || (c.Mission2 >= 0 && Asks(missions, c.Mission2)));
            Show(mission, asked);
            bool isNew = unlocked && ((c.Menu == MAINMENU.MENU_SUMMON && main.IsNewUnit) || (c.Menu == MAINMENU.MENU_TRAP && main.IsNewTrap));
            Show(badge, isNew);
            if (badgeText != null) badgeText.Object.SetActive(isNew);
            if (isNew && badge != null && badgeText != null)
            {
                float x = Spot.Command(i).X + (asked ? Spot.BadgeBesideMission : Spot.BadgeX);
                var at = Kit.At(x, Spot.Command(i).Y + Spot.BadgeY, Z_PIECE);
                if (badge.Object.LocalPosition != at)
                {
                    badge.Object.LocalPosition = at;
                    badgeText.Object.LocalPosition = new Vector3(x + TextBoxes.Badge.Width / 2f + 1f, badgeText.Object.LocalPosition.Y, badgeText.Object.LocalPosition.Z);
                }
            }
        }
        if (mStageInfoMark != null)
            Show(mStageInfoMark, Asks(missions, Model.Data.Mission.MIS_SELECT_INFO) || Asks(missions, Model.Data.Mission.MIS_SELECT_INFO_2)
                || Asks(missions, Model.Data.Mission.MIS_SELECT_INFO_3));

        var dun = Ctx.Stage?.getDungeon();
        var progress = Ctx.Progress;
        for (int i = 0; i < mPowers.Count; i++)
        {
            var (id, b, look) = mPowers[i];
            bool unlocked = progress?.IsUnlockPower(id) == true;
            b.SetEnabled(unlocked);
            if (!unlocked) continue;
            bool armed = main.MenuType == MAINMENU.MENU_GRIMBOPOWER && main.MenuID == id;
            bool ready = dun?.CanPayPowerCost(id) == true;
            int want = (ready ? 0 : 2) + (armed ? 1 : 0);
            if (want == look) continue;
            string list = PowerList(id);
            // Ready: active and select; short of mana: the cooling looks. An armed power rests in its select look.
            Sprite? wait = Kit.Get(list, ready ? 0 : 3), select = Kit.Get(list, ready ? 2 : 4);
            if (armed) (wait, select) = (select, wait);
            b.SetLooks(wait, select, null, Kit.Get(list, 1));
            mPowers[i] = (id, b, want);
        }
        if (mBattle && dun != null)
        {
            int mana = dun.Mana;
            for (int orb = 1; orb <= ORBS; orb++)
            {
                int look = OrbLook(mana, orb);
                if (look == mOrbLook[orb] || mOrbs[orb] == null) continue;
                mOrbLook[orb] = look;
                mOrbs[orb]!.Sprite = Kit.Get("ManaOrb/mSprMana", look);
            }
        }
    }

    // The powers' look lists by power id, named once: a power's look changes whenever the mana crosses its cost.
    static readonly string[] sPowerLists = [.. Enumerable.Range(0, 16).Select(i => "PowerBtn/" + i)];

    static string PowerList(int id) => (uint)id < (uint)sPowerLists.Length ? sPowerLists[id] : "PowerBtn/" + id;

    /// <summary>The tutorial's marker on the mana gauge stands over the middle of its first row of orbs.</summary>
    public bool TryGetMarkerAnchor(int target, out Vector2 topCentre)
    {
        topCentre = new Vector2(Rect.X + (Spot.Orb(1).X + Spot.Orb(6).X) / 2f + 6f, Rect.Y + Spot.Orb(1).Y);
        return target == Model.Meta.MarkerTarget.MANA && mBattle;
    }

    /// <summary>
    /// The look of orb <paramref name="orb"/> (from 1) at <paramref name="mana"/>: 0 full once its 300 are
    /// there, 6 empty before it starts, and between them one look per 50 (an orb at 250 to 299 already
    /// shows full).
    /// </summary>
    public static int OrbLook(int mana, int orb)
    {
        int m = Math.Max(0, mana);
        if (m / GrimboPower.MANA_PER_GAUGE >= orb) return 0;
        int start = GrimboPower.MANA_PER_GAUGE * (orb - 1);
        if (m > start) return Math.Clamp(5 - (m - start) / 50, 0, 6);
        return 6;
    }

    /// <summary>A mission of the devil asks for this step and is not done yet.</summary>
    static bool Asks(MissionEngine? missions, int id)
    {
        if (missions == null) return false;
        var list = missions.CurrentMission;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ID == id && !missions.IsAchievedMisssion(list[i])) return true;
        return false;
    }

    static void Show(OneSpriteBehaviour? s, bool on)
    {
        if (s != null && s.Object.ActiveSelf != on) s.Object.SetActive(on);
    }

    /// <summary>Escape and the right button back out of the current command, as pressing its button again would.</summary>
    public override bool OnBack()
    {
        var main = Main;
        if (main == null || IsClosing) return false;
        switch (main.MenuType)
        {
            case MAINMENU.MENU_NONE:
                return false;
            case MAINMENU.MENU_UNITSELECT:
            case MAINMENU.MENU_SUMMON when main.MenuID >= 0:
            case MAINMENU.MENU_TRAP when main.MenuID >= 0:
                // A chosen slot or a chosen unit: as the unit card's cancel.
                main.cancelUnitInfo();
                return true;
            default:
                main.setMenu(MAINMENU.MENU_NONE, -1);
                return true;
        }
    }
}
