using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;

namespace Grimbo.Game.Screens;

/// <summary>
/// The developer's save and load list (reached with <c>--debug</c>): one row per manual slot with the
/// slot's picture of the dungeon, a row that holds a save in gold; a row opens its confirmation.
/// After a save the list stays and takes the next choice as a save again.
/// </summary>
public sealed class SaveLoadScreen : ScreenWindow
{
    /// <summary>View units beyond the list's edge over which a row fades out.</summary>
    public const float FADE_BAND = 23f;
    public const float ROW_PITCH = 76f;
    public const int ROWS_SHOWN = 4;

    static class Spot
    {
        public static readonly ViewRect Window = new(8f, 16f, 272f, 456f);
        public const float LogoX = 56f, LogoY = 8f;
        public const float InfoY = 46f;
        public const float ListX = 8f, ListY = 66f, ListH = ROW_PITCH * ROWS_SHOWN;
        public static readonly ViewRect Row = new(0f, 0f, 256f, 72f);
        public const float ThumbX = 6f, ThumbY = 4f, SlotX = 188f, SlotY = 8f;
        public static readonly ViewRect Back = new(86f, 414f, 100f, 30f);
    }

    ScrollLayerBehaviour? mScroll;
    readonly List<(KitButton Button, int Slot, OneSpriteBehaviour? Thumb, GameTextBehaviour? Empty)> mRows = new();

    public static void Build(ScreenContext ctx) => Make<SaveLoadScreen>(ctx, "WndSaveLoad").Layout();

    public bool IsSave { get; private set; }

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_SAVELOAD, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.NONE, BTN_Z_POPUP_BG, SORDER_POPUPWND - 20, UiTemplates.LAYER_POPUP);
        Backdrop(0.6f);
        var main = Main;
        IsSave = main?.SaveLoadIsSave ?? false;
        Picture("WndSaveLoad/mLogoSprites", IsSave ? 0 : 1, Spot.LogoX, Spot.LogoY, 2);
        Text(IsSave ? ScreenTexts.SAVELOAD_SAVE_TITLE : ScreenTexts.SAVELOAD_LOAD_TITLE, TextBoxes.WindowTitle with { Width = 160f }, Spot.LogoX, Spot.LogoY + 9f,
            TextAnchor.UpperCenter, WindowTextBoxes.RibbonInk);
        Text(IsSave ? GameTexts.SAVE_CHOOSE : GameTexts.LOAD_CHOOSE, TextBoxes.WindowTitle, (Spot.Window.W - TextBoxes.WindowTitle.Width) / 2f, Spot.InfoY,
            TextAnchor.UpperCenter);
        Button(ScreenTexts.BACK, Spot.Back, Back, ButtonLook.Plain, eBtnType.BTN_BACK, id: "saveload.back", sound: eSE.SE_CANSEL, isBack: true);
        if (main == null) return;

        Panel(Kit.WELL, 0, new ViewRect(Spot.ListX - 2f, Spot.ListY - 2f, 260f, Spot.ListH + 2f));
        var o = UiContext.Instantiate("GUI/ScrollLayer");
        mScroll = o?.GetComponent<ScrollLayerBehaviour>();
        if (mScroll == null) return;
        mScroll.SetUp(ScrollLayerBehaviour.SCROLL_MODE.SCROLL_NONE, Kit.At(Spot.ListX, Spot.ListY, Z_PIECE), Object);
        mScroll.SetScrollMax(Math.Max(0f, GrimboMain.SAVELOAD_SLOTS * ROW_PITCH - Spot.ListH));
        var area = o!.GetComponent<BoxTouchArea>()!;
        area.Offset = new Vector2(Spot.Row.W / 2f, -Spot.ListH / 2f);
        area.Size = new Vector2(Spot.Row.W, Spot.ListH);
        for (int slot = 0; slot < GrimboMain.SAVELOAD_SLOTS; slot++) AddRow(slot, o);
    }

    void AddRow(int slot, SceneObject list)
    {
        var b = KitButton.Create(this, list, eBtnType.BTN_SAVE, Kit.At(0f, slot * ROW_PITCH, Z_PIECE), Spot.Row.W, Spot.Row.H, Layer, Order + 2, this)!;
        b.mBtnID = slot;
        b.MenuId = "saveload.slot." + slot;
        b.SetSliced(Kit.Margin(Kit.ROW));
        b.OnPress = () => Main?.SaveLoadChoose(slot);
        Adopt(b);
        Kit.Panel(this, b.Object, Kit.WELL, 0, Kit.At(Spot.ThumbX - 1f, Spot.ThumbY - 1f, -0.1f), new Vector2(178f, 66f), Layer, Order + 3);
        Kit.Text(this, b.Object, GrimboMain.SlotText(slot), WindowTextBoxes.SlotText.FontSize, Kit.At(Spot.SlotX, Spot.SlotY, -0.1f),
            new Vector2(WindowTextBoxes.SlotText.Width, WindowTextBoxes.SlotText.Height), Layer, Order + 5);
        mRows.Add((b, slot, null, null));
        ShowRow(mRows.Count - 1);
    }

    /// <summary>A row as its slot stands now: gold with the slot's picture when it holds a save.</summary>
    void ShowRow(int i)
    {
        var (b, slot, thumb, empty) = mRows[i];
        bool exists = Main?.SlotExists(slot) ?? false;
        // An empty slot says so in its picture's place.
        if (!exists && empty == null)
            empty = Kit.Text(this, b.Object, ScreenTexts.SAVELOAD_EMPTY, WindowTextBoxes.SlotText.FontSize, Kit.At(Spot.ThumbX, Spot.ThumbY + 24f, -0.2f),
                new Vector2(176f, WindowTextBoxes.SlotText.Height), Layer, Order + 5, TextAnchor.UpperCenter, WindowTextBoxes.Grey);
        empty?.Object.SetActive(!exists);
        b.SetLooks(Kit.Get(Kit.ROW, exists ? 1 : 0), Kit.Get(Kit.ROW, 2), Kit.Get(Kit.ROW, 1));
        b.SetSliced(Kit.Margin(Kit.ROW));
        thumb?.Object.Destroy();
        thumb = null;
        if (exists && SlotThumbnail.Load(Ctx, slot)?.CreateSprite() is { } sprite)
            thumb = OneSpriteBehaviour.createOneSprite(this, sprite, Kit.At(Spot.ThumbX, Spot.ThumbY, -0.2f), b.Object, Layer, Order + 4);
        mRows[i] = (b, slot, thumb, empty);
    }

    public override void onUpdate()
    {
        base.onUpdate();
        var main = Main;
        if (main == null || State != STATE_WAIT) return;
        if (main.CurrentSysMenu == SYSMENU.SYSMENU_SAVE_COMPLETE)
        {
            main.SaveLoadStep();
            int i = mRows.FindIndex(r => r.Slot == main.CurrentSaveSlot);
            if (i >= 0) ShowRow(i);
        }
        FadeRows();
    }

    /// <summary>Rows fade as they leave the list's window; only rows wholly inside can be pressed.</summary>
    void FadeRows()
    {
        if (mScroll == null) return;
        float s = mScroll.Scroll + mScroll.DScroll;
        foreach (var (b, slot, _, _) in mRows)
        {
            if (b.Object.IsDestroyed) continue;
            float top = slot * ROW_PITCH + s, bottom = top + Spot.Row.H;
            // A row leaving the list fades out over the band beyond its edge (the list does not clip).
            float c = top >= 0f && bottom <= Spot.ListH ? 1f
                : top < 0f ? Math.Clamp((top + FADE_BAND) / FADE_BAND, 0f, 1f)
                : Math.Clamp((Spot.ListH + FADE_BAND - bottom) / FADE_BAND, 0f, 1f);
            if (b.Collider != null) b.Collider.Enabled = c >= 1f;
            b.SetColor_Children(1f, 1f, 1f, c);
        }
    }

    void Back()
    {
        Close();
        Main?.SaveLoadBack();
    }

    protected override void OnClosed() => Main?.SaveLoadClosed();
}

/// <summary>
/// The confirmation of a chosen slot: its name and picture and the question; OK saves into the slot
/// (and draws its picture) or loads it. A slot that cannot be loaded says so and nothing changes.
/// </summary>
public sealed class SaveLoadPopUp : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(24f, 150f, 240f, 186f);
        public const float SlotX = 16f, SlotY = 12f;
        public const float ThumbX = 32f, ThumbY = 34f;
        public const float QuestionY = 108f;
        public static readonly ViewRect Cancel = new(16f, 146f, 96f, 28f);
        public static readonly ViewRect Ok = new(128f, 146f, 96f, 28f);
    }

    bool mLoading;

    public static void Build(ScreenContext ctx) => Make<SaveLoadPopUp>(ctx, "WndSavePopUp").Layout();

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_SAVEPOPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP_OVER, SORDER_POPUPWND + 40, UiTemplates.LAYER_POPUP,
            panelIndex: Kit.FRAME_POPUP);
        Backdrop(0.3f);
        var main = Main;
        int slot = main?.CurrentSaveSlot ?? 0;
        bool save = main?.SaveLoadIsSave ?? false;
        Text(GrimboMain.SlotText(slot), WindowTextBoxes.SlotText, Spot.SlotX, Spot.SlotY, color: WindowTextBoxes.Gold);
        Panel(Kit.WELL, 0, new ViewRect(Spot.ThumbX - 1f, Spot.ThumbY - 1f, 178f, 66f));
        // A slot without a picture shows the empty well.
        if (main?.SlotExists(slot) == true && SlotThumbnail.Load(Ctx, slot)?.CreateSprite() is { } sprite) Picture(sprite, Spot.ThumbX, Spot.ThumbY, 2);
        Text(save ? GameTexts.SAVE_CONFIRM : GameTexts.LOAD_CONFIRM, TextBoxes.PopUpText, (Spot.Window.W - TextBoxes.PopUpText.Width) / 2f, Spot.QuestionY);
        Button(ScreenTexts.NO, Spot.Cancel, Close, ButtonLook.Cancel, eBtnType.BTN_CANCEL, id: "saveload.cancel", sound: eSE.SE_CANSEL, isBack: true);
        Button(ScreenTexts.YES, Spot.Ok, save ? Save : Load, ButtonLook.Ok, eBtnType.BTN_OK, HostKeys.Enter, id: "saveload.ok", sound: eSE.SE_DECIDE);
    }

    void Save()
    {
        var main = Main;
        if (main == null) return;
        if (main.SaveLoadConfirmSave()) SlotThumbnail.Save(Ctx, main.CurrentSaveSlot);
        Close();
    }

    void Load()
    {
        if (mLoading || Main is not { } main) return;
        if (main.SaveLoadConfirmLoad())
        {
            // The game is loaded; the window stays as it is while the scene fades out.
            mLoading = true;
            mIsDoOneStepCall = false;
            mState = STATE_STOP;
            return;
        }
        MessagePopUp.Show(Ctx, GameTexts.LOAD_FAILED, Ctx.LastPressAt);
        Close();
    }

    public override bool OnBack() => mLoading || base.OnBack();
}

/// <summary>
/// A save slot's picture: 176 × 64 pixels of the dungeon around the lord (ten rows of cells at six
/// pixels each), drawn from the dungeon itself when the slot is saved and kept beside the slot as
/// "savedata&lt;N&gt;.img" (raw ARGB pixels, no header).
/// </summary>
public static class SlotThumbnail
{
    public const int W = GameTexture.THUMB_WIDTH, H = GameTexture.THUMB_HEIGHT;
    const int CELL = 6, ROWS = 10;

    public static string FileName(int slot) => "savedata" + slot + ".img";

    /// <summary>Draws the current dungeon and writes it for the slot; a failure is logged only.</summary>
    public static void Save(ScreenContext ctx, int slot)
    {
        var dun = ctx.Stage?.getDungeon();
        var storage = ctx.Main?.Ports.Storage;
        if (dun == null || storage == null) return;
        var tex = new GameTexture(Paint(dun), W, H, 0, 0, W, H);
        if (tex.Pixels == null) return;
        try
        {
            storage.Write(FileName(slot), tex.Pixels);
        }
        catch (IOException e)
        {
            Model.Debug.DebugLogger.SetDebugMessage("error!! faild save img file:" + FileName(slot) + "/" + e.Message, Model.Debug.DebugLogger.MSG_ERROR);
        }
    }

    /// <summary>The slot's picture, or none (logged) when it has none or it is not one of ours.</summary>
    public static GameTexture? Load(ScreenContext ctx, int slot)
    {
        string name = FileName(slot);
        byte[]? argb = null;
        try
        {
            argb = ctx.Main?.Ports.Storage.Read(name);
        }
        catch (IOException e)
        {
            Model.Debug.DebugLogger.SetDebugMessage("error!! faild load img file:" + name + "/" + e.Message, Model.Debug.DebugLogger.MSG_ERROR);
            return null;
        }
        if (argb == null || argb.Length != W * H * 4)
        {
            Model.Debug.DebugLogger.SetDebugMessage("error!! faild load img file:" + name + "/" + (argb == null ? "no file" : "size " + argb.Length), Model.Debug.DebugLogger.MSG_ERROR);
            return null;
        }
        var rgba = new byte[argb.Length];
        for (int i = 0; i < argb.Length; i += 4)
        {
            rgba[i] = argb[i + 1];
            rgba[i + 1] = argb[i + 2];
            rgba[i + 2] = argb[i + 3];
            rgba[i + 3] = argb[i];
        }
        var tex = new GameTexture(rgba, W, H, 0, 0, W, H);
        return tex.HasTexture ? tex : null;
    }

    /// <summary>The picture as RGBA rows, top to bottom: rock, floors, the gates, the units and the lord.</summary>
    public static byte[] Paint(Dungeon dun)
    {
        var px = new byte[W * H * 4];
        void Fill(int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(H, y0 + h); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(W, x0 + w); x++)
                {
                    int i = (y * W + x) * 4;
                    px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
                }
        }
        Fill(0, 0, W, H, (18, 12, 26));
        var map = dun.Map;
        int lordY = DungeonMap.DUNGEON_HEIGHT / 2;
        foreach (var u in dun.PlayerUnits)
            if (u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GRIMBO) lordY = u.getMapY();
        int top = Math.Clamp(lordY - ROWS / 2, 0, Math.Max(0, DungeonMap.DUNGEON_HEIGHT - ROWS));
        int ox = (W - DungeonMap.DUNGEON_WIDTH * CELL) / 2, oy = (H - ROWS * CELL) / 2;
        for (int r = 0; r < ROWS; r++)
            for (int x = 0; x < DungeonMap.DUNGEON_WIDTH; x++)
            {
                int y = top + r;
                int m = map.getMap(x, y), sub = map.getSubMap(x, y);
                var c = m switch
                {
                    DungeonMap.MAP_ROAD => sub switch
                    {
                        DungeonMap.MAP_SUB_GATE => ((byte)190, (byte)60, (byte)60),
                        DungeonMap.MAP_SUB_ENTRANCE => ((byte)150, (byte)118, (byte)96),
                        DungeonMap.MAP_SUB_TREASURE or DungeonMap.MAP_SUB_TREASURE_C => ((byte)176, (byte)150, (byte)70),
                        DungeonMap.MAP_SUB_KONBAKU or DungeonMap.MAP_SUB_KONBAKU_C => ((byte)110, (byte)90, (byte)160),
                        _ => ((byte)150, (byte)124, (byte)98),
                    },
                    DungeonMap.MAP_HOLE => ((byte)8, (byte)6, (byte)10),
                    DungeonMap.MAP_BLOCK => ((byte)40, (byte)30, (byte)36),
                    _ => ((byte)92, (byte)68, (byte)54),
                };
                Fill(ox + x * CELL, oy + r * CELL, CELL, CELL, c);
                // Rock shows a lit top edge, floors a shaded one, so the corridors read at this size.
                if (m == DungeonMap.MAP_WALL) Fill(ox + x * CELL, oy + r * CELL, CELL, 1, (128, 98, 76));
                else if (m == DungeonMap.MAP_ROAD) Fill(ox + x * CELL, oy + r * CELL, CELL, 1, (112, 90, 72));
            }
        foreach (var u in dun.PlayerUnits)
        {
            if (u.getIsDummy()) continue;
            int r = u.getMapY() - top;
            if (r < 0 || r >= ROWS) continue;
            int x = ox + u.getMapX() * CELL, y = oy + r * CELL;
            bool lord = u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GRIMBO;
            if (lord) Fill(x, y, CELL, CELL, (230, 70, 200));
            else if (u.getUnitType() == Unit.TRAP) Fill(x + 1, y + 1, CELL - 2, CELL - 2, (240, 200, 60));
            else Fill(x + 1, y + 1, CELL - 2, CELL - 2, (90, 220, 120));
        }
        // A thin frame round the picture.
        Fill(0, 0, W, 1, (120, 96, 140)); Fill(0, H - 1, W, 1, (120, 96, 140));
        Fill(0, 0, 1, H, (120, 96, 140)); Fill(W - 1, 0, 1, H, (120, 96, 140));
        return px;
    }
}
