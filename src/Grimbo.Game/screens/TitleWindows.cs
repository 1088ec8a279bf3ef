/*
 * Lays out two modal windows, the settings and the credits; a static Build makes the window and
 * then runs its Layout, which creates the widgets. In the settings, a press changes the shared
 * config or desktop settings at once, then redraws the affected buttons from the stored value, and
 * closing writes both to disk. The credits window builds its credits and licence widgets together
 * and switches between them by activating one list of scene objects and deactivating the other.
 * There mPage holds the state: −1 means the credits, 0 and up a licence page, and the close button
 * acts on it.
 */
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.App;
using Grimbo.Game.Ui;
using Grimbo.Model.Persist;

namespace Grimbo.Game.Screens;

/// <summary>
/// The settings: the music and effect volumes as ten cells each (minus, a level button per cell, plus),
/// heard at once; on the desktop also the window's size and full screen. Closing writes the settings
/// file (and the desktop settings beside it).
/// </summary>
public sealed class ConfigScreen : ScreenWindow
{
    static class Spot
    {
        public static readonly ViewRect Window = new(14f, 84f, 260f, 308f);
        public static readonly ViewRect TitleBar = new(50f, -10f, 160f, 22f);
        /// <summary>
        /// A volume row's label stands at BgmY or SeY and its cells RowDy lower, so the music cells
        /// are at 22 + 20 = 42.
        /// </summary>
        public const float LabelX = 14f, BgmY = 22f, SeY = 84f, RowDy = 20f;
        /// <summary>
        /// Cell k starts at 42 + (k − 1) × 17. The tenth spans 195 to 207, just left of the plus
        /// button at 216; an eleventh would overlap it.
        /// </summary>
        public const float MinusX = 12f, CellX = 42f, CellPitch = 17f, PlusX = 216f;
        /// <summary>
        /// Scale button s starts at 12 + (s − 1) × 48, so three fit before the Fit button at 156
        /// and a fourth would land on it.
        /// </summary>
        public const float WindowY = 148f, ScaleY = 170f, ScalePitch = 48f;
        public static readonly ViewRect Scale = new(12f, 0f, 44f, 24f);
        public static readonly ViewRect Fit = new(156f, 0f, 92f, 24f);
        public static readonly ViewRect Full = new(14f, 208f, 16f, 16f);
        public const float FullLabelX = 36f, NoteY = 232f;
        public static readonly ViewRect Close = new(80f, 264f, 100f, 30f);
        /// <summary>
        /// Used when there are no desktop settings: the button moves up to where that section would
        /// begin, and still ends 14 units above the bottom of the shortened window (192 − 178, as
        /// 308 − 294 in the full one).
        /// </summary>
        public static readonly ViewRect CloseOnly = new(80f, 148f, 100f, 30f);
    }

    /// <summary>
    /// Filled by VolumeRow; index k − 1 holds the cell for level k.
    /// </summary>
    readonly KitButton?[] mBgmCells = new KitButton?[ConfigData.VOL_MAX];
    readonly KitButton?[] mSeCells = new KitButton?[ConfigData.VOL_MAX];
    /// <summary>
    /// Pairs each size button with the scale it selects, Fit included under SCALE_FIT. Stays empty
    /// without desktop settings.
    /// </summary>
    readonly List<(KitButton Button, int Scale)> mScales = new();
    KitButton? mFull;

    public static void Build(ScreenContext ctx) => Make<ConfigScreen>(ctx, "WndConfig").Layout();

    /// <summary>
    /// Looked up through the context at each use and null when there is no progress; the volume
    /// rows then read 0 and their changes are dropped.
    /// </summary>
    ConfigData? Config => Ctx.Progress?.Config;
    DesktopSettings? Display => Ctx.Options.Display;

    void Layout()
    {
        IsModal = true;
        // The copy is shortened to 192 when the desktop section is left out; Spot.Window itself
        // stays as it is.
        var rect = Display == null ? Spot.Window with { H = 192f } : Spot.Window;
        Frame(rect, WNDGRP_SYSMENU, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE, BTN_Z_POPUP, SORDER_POPUPWND + 30, UiTemplates.LAYER_POPUP);
        Backdrop(0.5f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.CONFIG_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, WindowTextBoxes.RibbonInk);
        VolumeRow(ScreenTexts.CONFIG_BGM, Spot.BgmY, mBgmCells, "config.bgm", () => Config?.BGM_Vol ?? 0, v => { if (Config != null) Config.BGM_Vol = v; });
        VolumeRow(ScreenTexts.CONFIG_SE, Spot.SeY, mSeCells, "config.se", () => Config?.SE_Vol ?? 0, v => { if (Config != null) Config.SE_Vol = v; });
        if (Display is { } d)
        {
            Panel(Kit.WELL, 0, new ViewRect(8f, Spot.WindowY - 6f, 244f, 1f));
            Text(ScreenTexts.CONFIG_WINDOW, WindowTextBoxes.ConfigLabel, Spot.LabelX, Spot.WindowY, color: WindowTextBoxes.Pale);
            for (int s = 1; s <= DesktopSettings.SCALE_MAX; s++)
            {
                // The click handler needs its own copy: a for loop's variable is shared by the
                // lambdas made in it, so they would all see the value left after the loop.
                int scale = s;
                var b = Button(scale + ScreenTexts.CONFIG_SCALE_SUFFIX, Spot.Scale.Offset((s - 1) * Spot.ScalePitch, Spot.ScaleY), () => ChooseScale(scale),
                    ButtonLook.Plain, id: "config.scale." + scale, box: TextBoxes.ButtonSmall);
                mScales.Add((b, scale));
            }
            mScales.Add((Button(ScreenTexts.CONFIG_FIT, Spot.Fit.Offset(0f, Spot.ScaleY), () => ChooseScale(DesktopSettings.SCALE_FIT),
                ButtonLook.Plain, id: "config.scale.fit", box: TextBoxes.ButtonSmall), DesktopSettings.SCALE_FIT));
            // The handler just sets the mode; onUpdate notices the difference and redraws the box
            // and the size buttons, the same path a switch by key takes.
            mFull = CheckBox(Spot.Full, d.FullScreen, on => d.SetFullScreen(on), id: "config.fullscreen", tooltip: ScreenTexts.CONFIG_FULLSCREEN);
            Text(ScreenTexts.CONFIG_FULLSCREEN, TextBoxes.CheckLabel, Spot.FullLabelX, Spot.Full.Y + 2f);
            Text(ScreenTexts.CONFIG_WINDOW_NOTE, WindowTextBoxes.Info, Spot.LabelX, Spot.NoteY, color: WindowTextBoxes.Pale);
            ShowScale();
        }
        Button(ScreenTexts.CLOSE, Display == null ? Spot.CloseOnly : Spot.Close, CloseAndSave, ButtonLook.Cancel, eBtnType.BTN_CLOSE, HostKeys.Enter, id: "config.close",
            sound: eSE.SE_CANSEL, isBack: true);
    }

    /// <summary>
    /// Builds one volume row. The caller passes get and set, so the same code serves music and
    /// effects; cells is the caller's array and is filled here for ShowCells to repaint later.
    /// </summary>
    void VolumeRow(string label, float y, KitButton?[] cells, string id, Func<int> get, Action<int> set)
    {
        Text(label, WindowTextBoxes.ConfigLabel, Spot.LabelX, y, color: WindowTextBoxes.Pale);
        float row = y + Spot.RowDy;
        // Stores first, then reads the value back, so the cells show what was really kept; without
        // a config that is 0 and no cell is lit. The sound manager is told last, once the new
        // value is in place.
        void Change(int v)
        {
            set(v);
            ShowCells(cells, get());
            // Heard at once.
            SoundManagerBehaviour.get()?.UpdateVolume();
        }
        // Raised by 4 so that the 24-high button is centred on the 16-high cells: both have their
        // middle at row + 8.
        SpriteButton(new ViewRect(Spot.MinusX, row - 4f, 24f, 24f), () => Change(ConfigData.VolumeDown(get())),
            Kit.Get("WndConfig/minus", 0), Kit.Get("WndConfig/minus", 1), id: id + ".down", tooltip: ScreenTexts.CONFIG_DOWN);
        for (int k = 1; k <= ConfigData.VOL_MAX; k++)
        {
            int level = k;
            // The handler passes the current volume as well as the pressed level, and VolumeLevel
            // decides the new value from the two.
            var b = SpriteButton(new ViewRect(Spot.CellX + (k - 1) * Spot.CellPitch, row, 12f, 16f), () => Change(ConfigData.VolumeLevel(get(), level)),
                Kit.Get("WndConfig/cell", 0), Kit.Get("WndConfig/cell", 1), id: id + "." + level, tooltip: label + " " + level);
            b.TouchScaling = false;
            cells[k - 1] = b;
        }
        SpriteButton(new ViewRect(Spot.PlusX, row - 4f, 24f, 24f), () => Change(ConfigData.VolumeUp(get())),
            Kit.Get("WndConfig/plus", 0), Kit.Get("WndConfig/plus", 1), id: id + ".up", tooltip: ScreenTexts.CONFIG_UP);
        ShowCells(cells, get());
    }

    /// <summary>The first <paramref name="level"/> cells are lit.</summary>
    static void ShowCells(KitButton?[] cells, int level)
    {
        // Level 3 lights indexes 0 to 2; level 0 lights none.
        for (int i = 0; i < cells.Length; i++)
            cells[i]?.SetLooks(Kit.Get("WndConfig/cell", i < level ? 1 : 0), Kit.Get("WndConfig/cell", 1));
    }

    void ChooseScale(int scale)
    {
        Display?.SetScale(scale);
        ShowScale();
    }

    /// <summary>
    /// Marks the size in use in gold. In full screen no button is gold, as the window scale is not
    /// what is on show; hence it must run again when either the scale or the mode changes.
    /// </summary>
    void ShowScale()
    {
        var d = Display;
        if (d == null) return;
        foreach (var (b, s) in mScales) b.SetKitLooks(s == d.Scale && !d.FullScreen ? ButtonLook.Gold : ButtonLook.Plain);
    }

    public override void onUpdate()
    {
        base.onUpdate();
        // Full screen may be switched by its key while the window is open.
        if (Display is { } d && mFull != null && mShownFull != d.FullScreen)
        {
            mShownFull = d.FullScreen;
            mFull.SetLooks(Kit.Get(Kit.CHECK, d.FullScreen ? 1 : 0), Kit.Get(Kit.CHECK, d.FullScreen ? 1 : 0), Kit.Get(Kit.CHECK, d.FullScreen ? 3 : 2));
            ShowScale();
        }
    }

    /// <summary>
    /// Full-screen state last drawn. It starts null, which differs from both true and false, so the
    /// first update draws the box whatever the mode.
    /// </summary>
    bool? mShownFull;

    /// <summary>
    /// The settings already took effect as they were changed; this writes them out. Either part is
    /// skipped when its object is absent.
    /// </summary>
    void CloseAndSave()
    {
        Close();
        Config?.saveConfig(false);
        Display?.Save();
    }
}

/// <summary>
/// The credits: who made the game, that its pictures and sounds are made by its own programs, and the
/// one thing it ships from others, the VL Gothic font, with its licence shown in the window page by
/// page (or opened in the browser, where the system has one).
/// </summary>
public sealed class CreditScreen : ScreenWindow
{
    public const string LICENCE_FILE = "assets/fonts/VL-Gothic-COPYING.txt";
    /// <summary>Lines of the licence on one page of the window.</summary>
    public const int LICENCE_LINES = 34;
    /// <summary>Characters of a licence line before it wraps (the small font's width in the box).</summary>
    public const int LICENCE_COLUMNS = 54;

    static class Spot
    {
        public static readonly ViewRect Window = new(12f, 24f, 264f, 440f);
        public static readonly ViewRect TitleBar = new(52f, -10f, 160f, 22f);
        public const float TextX = 14f, TextY = 22f;
        /// <summary>
        /// Licence and Open share their row with Prev and Next below. They may overlap because the
        /// two pages are not active together.
        /// </summary>
        public static readonly ViewRect Licence = new(14f, 352f, 140f, 28f);
        public static readonly ViewRect Open = new(160f, 352f, 90f, 28f);
        public static readonly ViewRect Prev = new(14f, 352f, 70f, 28f);
        public static readonly ViewRect Next = new(180f, 352f, 70f, 28f);
        public static readonly ViewRect Close = new(82f, 398f, 100f, 30f);
    }

    /// <summary>(heading, lines) of the credits page.</summary>
    public static readonly (string Heading, string Lines)[] Credits =
    [
        ("制作", "本作の開発チーム\n企画・プログラム・シナリオ・バランス調整"),
        ("グラフィック", "ドット絵、タイル、アイコン、ウィンドウはすべて\n自作の生成プログラムで描いています"),
        ("サウンド", "効果音と BGM はすべて自作のシンセサイザーで\n作っています"),
        ("フォント", "VLゴシック（VL Gothic）\nM+ FONTS、さざなみフォント、Project Vine"),
        ("ライセンス", "VLゴシックは M+ FONTS と BSD-3-Clause の\nライセンスで配布されています"),
    ];

    /// <summary>
    /// Scene objects of each page, for switching a whole page on or off. A widget left out of both
    /// lists, like the close button, stays visible on both.
    /// </summary>
    readonly List<SceneObject> mCreditPage = new();
    readonly List<SceneObject> mLicencePage = new();
    GameTextBehaviour? mLicenceText, mPageText;
    KitButton? mPrev, mNext;
    /// <summary>
    /// Empty until the licence is first shown, then kept for the life of the window, so Pages is 0
    /// before that.
    /// </summary>
    IReadOnlyList<string> mPages = [];
    int mPage = -1;

    public static void Build(ScreenContext ctx) => Make<CreditScreen>(ctx, "WndCredit").Layout();

    /// <summary>The licence page shown, −1 while the credits are shown.</summary>
    public int Page => mPage;
    public int Pages => mPages.Count;

    void Layout()
    {
        IsModal = true;
        Frame(Spot.Window, WNDGRP_YN_POPUP, GROUP_EFFECT.POPUP, GROUP_EFFECT.NONE, BTN_Z_POPUP, SORDER_POPUPWND + 30, UiTemplates.LAYER_POPUP);
        Backdrop(0.5f);
        Panel(Kit.TITLEBAR, 0, Spot.TitleBar, 2);
        Text(ScreenTexts.CREDIT_TITLE, TextBoxes.WindowTitle with { Width = Spot.TitleBar.W }, Spot.TitleBar.X, Spot.TitleBar.Y + 3f,
            TextAnchor.UpperCenter, WindowTextBoxes.RibbonInk);

        float y = Spot.TextY;
        foreach (var (heading, lines) in Credits)
        {
            Keep(mCreditPage, Text(heading, WindowTextBoxes.CreditHeading, Spot.TextX, y, color: WindowTextBoxes.Gold));
            Keep(mCreditPage, Text(lines, WindowTextBoxes.CreditLine, Spot.TextX + 6f, y + 17f));
            // Five entries start at 22, 86, 150, 214 and 278. A sixth would start at 342 and run
            // into the buttons at 352.
            y += 64f;
        }
        var browser = Ctx.Options.Browser;
        // Without a browser button beside it, the licence button is centred: (264 − 140) / 2 = 62.
        Keep(mCreditPage, Button(ScreenTexts.CREDIT_LICENCE, browser.CanOpen ? Spot.Licence : Spot.Licence with { X = (Spot.Window.W - Spot.Licence.W) / 2f },
            ShowLicence, ButtonLook.Primary, id: "credit.licence"));
        // The browser button only where the system has a way to open one.
        if (browser.CanOpen)
            Keep(mCreditPage, Button(ScreenTexts.CREDIT_OPEN, Spot.Open, OpenInBrowser, ButtonLook.Plain, id: "credit.open", box: TextBoxes.ButtonSmall));

        mLicenceText = Text("", WindowTextBoxes.Licence, Spot.TextX - 4f, Spot.TextY - 4f);
        Keep(mLicencePage, mLicenceText);
        mPageText = Text("", WindowTextBoxes.Value with { Width = 80f }, 92f, Spot.Prev.Y + 7f, TextAnchor.UpperCenter, WindowTextBoxes.Pale);
        Keep(mLicencePage, mPageText);
        mPrev = Button(ScreenTexts.CREDIT_PREV, Spot.Prev, () => Turn(-1), ButtonLook.Plain, id: "credit.prev", box: TextBoxes.ButtonSmall);
        mNext = Button(ScreenTexts.CREDIT_NEXT, Spot.Next, () => Turn(+1), ButtonLook.Plain, id: "credit.next", box: TextBoxes.ButtonSmall);
        Keep(mLicencePage, mPrev);
        Keep(mLicencePage, mNext);
        // The window opens on the credits, matching the initial mPage of −1.
        foreach (var o in mLicencePage) o.SetActive(false);

        Button(ScreenTexts.CLOSE, Spot.Close, Back, ButtonLook.Cancel, eBtnType.BTN_CLOSE, HostKeys.Enter, id: "credit.close", sound: eSE.SE_CANSEL, isBack: true);
    }

    static void Keep(List<SceneObject> page, Component? c)
    {
        if (c != null) page.Add(c.Object);
    }

    static string LicencePath => Path.Combine(AppContext.BaseDirectory, LICENCE_FILE);

    /// <summary>The licence file cut into pages of the window; a missing file says where it should be.</summary>
    public static IReadOnlyList<string> LicencePages()
    {
        string text;
        try
        {
            // Only a regular file of a licence's size (a pipe at the name would hold the window for ever).
            using var reader = new StreamReader(new MemoryStream(Grimbo.Model.Persist.SafeFile.ReadAll(LicencePath, 1024 * 1024)));
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure becomes a one-page licence, so the paging code needs no special case.
            // ShowLicence keeps it like any other result and does not try the file again in this
            // window. Other exception types pass through.
            return ["(" + LICENCE_FILE + ": " + e.Message + ")"];
        }
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var line = raw.TrimEnd();
            // Long lines wrap at a space, as a reader would.
            while (line.Length > LICENCE_COLUMNS)
            {
                // The search runs backwards from index 54, so a space right after 54 characters
                // counts and the full width is used. The loop condition guarantees that this index
                // exists.
                int cut = line.LastIndexOf(' ', LICENCE_COLUMNS);
                // With no space to break at (−1), or one just at the start (0), the line is cut
                // hard at 54 characters; −1 would make the slice throw and 0 would add an empty
                // line.
                if (cut <= 0) cut = LICENCE_COLUMNS;
                lines.Add(line[..cut]);
                // Drops the space at the break, so continuation lines start at the left edge.
                line = line[cut..].TrimStart();
            }
            lines.Add(line);
        }
        var pages = new List<string>();
        // 35 lines give a page of 34 and a page of 1. Even an empty text splits into one empty
        // line, so there is at least one page and ShowPage can index page 0.
        for (int i = 0; i < lines.Count; i += LICENCE_LINES)
            pages.Add(string.Join("\n", lines.Skip(i).Take(LICENCE_LINES)));
        return pages;
    }

    /// <summary>
    /// Reached from the licence button and from a failed browser start. It opens at the first page,
    /// even if another was being read before.
    /// </summary>
    void ShowLicence()
    {
        if (mPages.Count == 0) mPages = LicencePages();
        foreach (var o in mCreditPage) o.SetActive(false);
        foreach (var o in mLicencePage) o.SetActive(true);
        mPage = 0;
        ShowPage();
    }

    void OpenInBrowser()
    {
        // Where the browser cannot be started after all, the licence shows here.
        if (!Ctx.Options.Browser.Open(LicencePath)) ShowLicence();
    }

    void Turn(int d)
    {
        // Without pages the upper bound below would be −1, and Math.Clamp throws when the maximum
        // is under the minimum.
        if (mPages.Count == 0) return;
        mPage = Math.Clamp(mPage + d, 0, mPages.Count - 1);
        ShowPage();
    }

    /// <summary>
    /// Needs mPage to be a valid index into mPages; ShowLicence and Turn set it before calling.
    /// </summary>
    void ShowPage()
    {
        if (mLicenceText != null) mLicenceText.Text = mPages[mPage];
        if (mPageText != null) mPageText.Text = (mPage + 1) + " / " + mPages.Count;
        // The first page has nothing before it and the last nothing after.
        mPrev?.SetEnabled(mPage > 0);
        // With a single page both buttons end up disabled.
        mNext?.SetEnabled(mPage < mPages.Count - 1);
    }

    /// <summary>Close (or Escape): from the licence back to the credits, from the credits out.</summary>
    void Back()
    {
        if (mPage < 0)
        {
            Close();
            return;
        }
        // The loaded pages are kept, so returning to the licence does not read the file again.
        mPage = -1;
        foreach (var o in mLicencePage) o.SetActive(false);
        foreach (var o in mCreditPage) o.SetActive(true);
    }
}
