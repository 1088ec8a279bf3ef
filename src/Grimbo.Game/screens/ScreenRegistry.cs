using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Screens;

/// <summary>The window scenes the game loads by name, and the ones the screens themselves open.</summary>
public static class ScreenNames
{
    public const string TITLE_MENU = GrimboMain.WND_TITLE_MENU;
    public const string STAGE_SELECT = GrimboMain.WND_STAGE_SELECT;
    public const string SUMMARY = "Wnd_Summary";
    public const string EVENT_MSG = EventScriptEngine.WND_EVENT_MSG;
    public const string MAINMENU_CREATION = GrimboMain.MAINMENU_CREATION;
    public const string MAINMENU_BATTLE = GrimboMain.MAINMENU_BATTLE;
    public const string RESOURCE = GrimboMain.WND_RESOURCE;
    public const string UNIT_SELECT = GrimboMain.WND_UNIT_SELECT;
    public const string BATTLE_MENU = GrimboMain.WND_BATTLE_MENU;
    public const string GATE_OPEN = GrimboMain.WND_GATE_OPEN;
    public const string SYS_MENU = GrimboMain.WND_SYS_MENU;

    // Windows of the other screens (information, settings, saves, credits, lottery, results).
    public const string STAGE_INFO = "Wnd_StageInfo";
    public const string ACHIEVEMENT = "Wnd_Achievement";
    public const string CONFIG = "Wnd_Config";
    public const string CREDIT = "Wnd_Credit";
    public const string SAVE_LOAD = "Wnd_SaveLoad";
    public const string SAVE_LOAD_POPUP = GrimboMain.WND_SAVE_LOAD_POPUP;
    public const string DICTIONARY = "Wnd_Dictionary";
    public const string GACHA_MENU = GrimboMain.WND_GACHA_MENU;
    public const string GACHA = GrimboMain.WND_GACHA;
    public const string GACHA_SILVER = GrimboMain.WND_GACHA_SILVER;
    public const string UNLOCK = GrimboMain.WND_UNLOCK;
    public const string LOVE = GrimboMain.WND_LOVE;
    public const string GAMEOVER = GrimboMain.WND_GAMEOVER;
}

/// <summary>
/// Window scene name → the builder that lays the screen out. One line per screen in
/// <see cref="RegisterAll"/>; a scene without a builder loads as an empty scene (and is logged once),
/// so a button may open a screen that is still to be built without breaking anything.
/// </summary>
public sealed class ScreenRegistry
{
    readonly SceneManager mScenes;
    readonly ScreenContext mCtx;
    readonly Dictionary<string, Action<ScreenContext>> mBuilders = new(StringComparer.Ordinal);

    public ScreenRegistry(SceneManager scenes, ScreenContext ctx)
    {
        mScenes = scenes;
        mCtx = ctx;
    }

    public ScreenContext Context => mCtx;
    public IReadOnlyCollection<string> Names => mBuilders.Keys;
    public bool Has(string scene) => mBuilders.ContainsKey(scene);

    /// <summary>Makes <paramref name="build"/> the builder of a window scene (a later call replaces it).</summary>
    public void Register(string scene, Action<ScreenContext> build)
    {
        mBuilders[scene] = build;
        mScenes.Register(scene, _ => build(mCtx));
    }

    /// <summary>Every screen of the game.</summary>
    public void RegisterAll()
    {
        Register(GrimboMain.SCENE_SPLASH, SplashScreen.Build);
        Register(ScreenNames.TITLE_MENU, TitleScreen.Build);
        Register(ScreenNames.STAGE_SELECT, StageListScreen.Build);
        Register(ScreenNames.SUMMARY, SummaryScreen.Build);
        Register(ScreenNames.EVENT_MSG, EventScreen.Build);
        Register(ScreenNames.MAINMENU_CREATION, MainMenuScreen.BuildCreation);
        Register(ScreenNames.MAINMENU_BATTLE, MainMenuScreen.BuildBattle);
        Register(ScreenNames.RESOURCE, ResourceBar.Build);
        Register(ScreenNames.UNIT_SELECT, UnitListScreen.Build);
        Register(ScreenNames.GATE_OPEN, GateScreen.Build);
        Register(ScreenNames.SYS_MENU, SysMenuScreen.Build);
        Register(ScreenNames.BATTLE_MENU, BattleMenuScreen.Build);
        RegisterOthers();
        // After a battle (the result itself is made on request), and the treasure menu.
        Register(ScreenNames.GAMEOVER, GameOverScreen.Build);
        Register(ScreenNames.LOVE, LoveScreen.Build);
        Register(ScreenNames.GACHA_MENU, GachaMenuScreen.Build);
        Register(ScreenNames.GACHA, DrawScreen.Build);
        Register(ScreenNames.UNLOCK, UnlockScreen.Build);
        Register(ScreenNames.GACHA_SILVER, RewardOfferScreen.Build);
    }

    /// <summary>The information, settings, saves, credits and achievements windows.</summary>
    void RegisterOthers()
    {
        Register(ScreenNames.STAGE_INFO, StageInfoScreen.Build);
        Register(ScreenNames.DICTIONARY, DictionaryScreen.Build);
        Register(ScreenNames.ACHIEVEMENT, AchievementScreen.Build);
        Register(ScreenNames.CONFIG, ConfigScreen.Build);
        Register(ScreenNames.CREDIT, CreditScreen.Build);
        Register(ScreenNames.SAVE_LOAD, SaveLoadScreen.Build);
        Register(ScreenNames.SAVE_LOAD_POPUP, SaveLoadPopUp.Build);
    }

    /// <summary>
    /// The screens in a world: the registry with every screen, the key handler and the tooltip on a
    /// persistent object, and the model's screen ports pointed at the screens.
    /// </summary>
    public static ScreenRegistry Install(SceneManager scenes, ScreenContext ctx, SceneWorld world)
    {
        var r = new ScreenRegistry(scenes, ctx);
        r.RegisterAll();
        PostBattleWindows.Install(ctx);
        var keys = world.CreateObject("ScreenInput");
        world.DontDestroyOnLoad(keys);
        keys.AddComponent(new ScreenInput(ctx));
        keys.AddComponent(new TutorialMarkers(ctx));
        TooltipBehaviour.Install(world);
        return r;
    }
}
