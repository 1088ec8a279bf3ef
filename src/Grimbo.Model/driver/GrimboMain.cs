using Grimbo.Model.Core;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Driver;

/// <summary>
/// The one object that holds a run of the game: the scene and its fades, the game mode and speed, the
/// camera scroll and its focus movement, the shake, and the fixed-step clock that drives the stage.
/// </summary>
public sealed partial class GrimboMain
{
    public const int MODE_NONE = 0;
    public const int MODE_CREATION = 1;
    public const int MODE_BATTLE = 2;

    public const int STATE_FADEIN = 1;
    public const int STATE_MAIN = 2;
    public const int STATE_FADEOUT = 3;

    /// <summary>Steps of a fade.</summary>
    public const float FADE_TIME = 30.0f;

    public const int SCENE_NONE = 0;
    public const int SCENE_TITLE = 1;
    public const int SCENE_CREATION = 2;
    public const int SCENE_BATTLE = 3;
    public const int SCENE_NEWGAME = 4;
    public const int SCENE_LOADGAME = 5;
    // There is no scene 6.
    public const int SCENE_STAGESELECT = 7;
    public const int SCENE_NEXTSTAGE = 8;

    /// <summary>No focus target on this axis.</summary>
    public const float TRG_SCROLL_X0 = -9999.0f;
    public const float TRG_SCROLL_Y0 = -9999.0f;

    /// <summary>Focus-scroll speed, world units per step.</summary>
    public const float DELTA_SCROLL = 10.0f;

    public const float Z_BACKGROUND = 95000.0f;
    public const float Z_EFFECT = 1000.0f;

    /// <summary>Camera scroll limits, world units: 576 = 27 × 32 − 288; 24-unit margin above the top row.</summary>
    public const float SCROLL_X_MIN = -576f;
    public const float SCROLL_X_MAX = 0f;
    public const float SCROLL_Y_MIN = -24f;
    public const float SCROLL_Y_MAX = 928f;

    // Scene names loaded by the driver.
    public const string SCENE_MAIN = "MainScene";
    public const string SCENE_SPLASH = "Splash";
    public const string WND_TITLE_MENU = "Wnd_TitleMenu";
    public const string WND_STAGE_SELECT = "Wnd_StageSelect";
    public const string WND_RESOURCE = "Wnd_Resource";
    public const string MAINMENU_CREATION = "MainMenu_Creation";
    public const string MAINMENU_BATTLE = "MainMenu_Battle";

    static GrimboMain? mMain;

    readonly DriverPorts mPorts;
    readonly GameManager mManager;

    IStageEngine mStageEngine = new NullStageEngine();
    IPlayerProgress mUserData = new NullPlayerProgress();

    /// <summary>Fixed-step accumulator, in steps.</summary>
    float mDeltaTime;
    int mScene;
    int mNextScene;
    int mSceneState;
    float mStateCounter;
    float mScrollX;
    float mScrollY;
    float mTrgScrollX = TRG_SCROLL_X0;
    float mTrgScrollY = TRG_SCROLL_Y0;
    int mGameMode;
    int mOldSpeed;

    /// <summary>The driver stores the instance it made; a second driver never makes another.</summary>
    public GrimboMain(GameManager manager, DriverPorts ports)
    {
        mManager = manager;
        mPorts = ports;
        mMain = this;
    }

    public static GrimboMain? getMain() => mMain;

    /// <summary>Forgets the instance (end of a run, or between tests).</summary>
    internal static void Release(GrimboMain main)
    {
        if (mMain == main) mMain = null;
    }

    public DriverPorts Ports => mPorts;

    public IGachaEngine? Gacha { get; private set; }
    public IStageEngine StageEngine => mStageEngine;
    public IPlayerProgress UserData => mUserData;
    public IEventScriptEngine? EventEngine { get; private set; }
    public IEventScriptEngine? UnitTutorial { get; private set; }
    public IEventScriptEngine? TrapTutorial { get; private set; }
    public IEventScriptEngine? Tutorial { get; private set; }

    /// <summary>The splash's step counter while the splash runs; gone once the title scene starts.</summary>
    public SplashBehaviour? Splash { get; private set; }

    public bool IsNewUnit { get; private set; }
    public bool IsNewTrap { get; private set; }

    /// <summary>World sub-steps per fixed step: 0 paused, 1 normal, 2 double (3 is accepted too).</summary>
    public int Speed { get; set; }

    // Player-command state (the commands themselves are the command rules' business).
    public int MenuType { get; set; }
    public int MenuID { get; set; }
    public int OldMenuType { get; set; }
    public int OldMenuID { get; set; }

    /// <summary>The unit chosen by the player, or none.</summary>
    public object? SelectedUnit { get; set; }

    /// <summary>Remembered scroll positions of the unit and trap lists (view state).</summary>
    public float UnitSelectScrollPos { get; set; }
    public float TrapSelectScrollPos { get; set; }

    public int CurrentSaveSlot { get; set; }
    public int CurrentSysMenu { get; set; }
    public int CurrentSysMenu_Select { get; set; }

    public Shake Shake { get; private set; } = new();

    /// <summary>The current scene; setting it moves the old value to <see cref="OldScene"/>.</summary>
    public int Scene
    {
        get => mScene;
        set
        {
            OldScene = mScene;
            mScene = value;
        }
    }

    public int OldScene { get; private set; }
    public int NextScene => mNextScene;
    public int SceneState => mSceneState;
    public float StateCounter => mStateCounter;
    public float DeltaTime => mDeltaTime;

    /// <summary>
    /// Camera scroll in world units, clamped to the map in every mode (the developer's too): past the
    /// map's edge there is nothing but black to look at.
    /// </summary>
    public float ScrollX
    {
        get => mScrollX;
        set => mScrollX = Math.Clamp(value, SCROLL_X_MIN, SCROLL_X_MAX);
    }

    public float ScrollY
    {
        get => mScrollY;
        set => mScrollY = Math.Clamp(value, SCROLL_Y_MIN, SCROLL_Y_MAX);
    }

    public float TrgScrollX => mTrgScrollX;
    public float TrgScrollY => mTrgScrollY;

    public int getGameMode() => mGameMode;

    /// <summary>Depth of a sprite at game height <paramref name="y"/>: lower on screen is nearer.</summary>
    public static float GetZ(float y, float pri) => y * -10f + 90000f - pri;

    /// <summary>
    /// Start of a run: the long-lived systems, then the splash, which asks for the title after its 60 steps.
    /// </summary>
    public void init()
    {
        mScene = SCENE_NONE;
        OldScene = SCENE_NONE;
        var systems = mPorts.Systems;
        systems.CreateGameData();
        mUserData = systems.CreateUserData();
        mUserData.UseStorageAlerts(mPorts.StorageAlerts);
        mStageEngine = systems.CreateStageEngine();
        EventEngine = systems.CreateEventEngine(EventType.STAGE, null, DebugLogger.IS_DBUG_EVENT_ON);
        Gacha = systems.CreateGachaEngine();
        Shake = new Shake();
        Speed = 1;
        if (DebugLogger.IS_RELEASE_MODE)
        {
            Splash = new SplashBehaviour(this);
            mPorts.Scenes.LoadSceneAdditive(SCENE_SPLASH);
        }
        else
        {
            nextScene(SCENE_TITLE);
        }
    }

    /// <summary>
    /// Once per displayed frame: adds the frame's time (in steps) and runs one fixed step for each whole
    /// step accumulated. Both tests are strict: exactly 1.0 waits for the next frame.
    /// </summary>
    public void doOneStep()
    {
        mDeltaTime += GameTime.dFrame();
        if (!(mDeltaTime > 1.0f)) return;
        do
        {
            mStageEngine.doOneStep(Speed);
            mDeltaTime -= 1.0f;
            StepFade();
            UnitTutorial?.DoOneStep();
            TrapTutorial?.DoOneStep();
            EventEngine?.DoOneStep();
            mEventWindow?.CloseWhenIdle();
            StepFlow();
            if (Shake.IsActive) Shake.doOneFrame();
            StepFocusScroll();
            Splash?.doOneStep();
        }
        while (mDeltaTime > 1.0f);
    }

    void StepFade()
    {
        if (mSceneState == STATE_FADEOUT)
        {
            if (mStateCounter < FADE_TIME)
            {
                mStateCounter += 1f;
            }
            else
            {
                setScene(mNextScene);
                // The load finishes, and the new scene starts, before this returns.
                mManager.SceneLoad(SCENE_MAIN);
            }
        }
        else if (mSceneState == STATE_FADEIN)
        {
            if (mStateCounter < FADE_TIME) mStateCounter += 1f;
            else mSceneState = STATE_MAIN;
        }
    }

    /// <summary>Asks for a scene change: a 30-step fade-out, then the new scene.</summary>
    public void nextScene(int next)
    {
        mNextScene = next;
        mSceneState = STATE_FADEOUT;
        mStateCounter = 0f;
    }

    public void setScene(int scene)
    {
        mStateCounter = 0f;
        mNextScene = SCENE_NONE;
        mSceneState = STATE_FADEIN;
        Scene = scene;
        mManager.OnSceneChange();
    }

    /// <summary>Opacity of the full-screen fade layer: 1 − counter/30 fading in, counter/30 fading out.</summary>
    public float FadeAlpha(float previous)
    {
        return mSceneState switch
        {
            STATE_FADEIN => 1f - mStateCounter / FADE_TIME,
            STATE_FADEOUT => mStateCounter / FADE_TIME,
            _ => previous,
        };
    }

    public bool IsMapScroll() => mScene != SCENE_TITLE && mScene != SCENE_STAGESELECT;
}
