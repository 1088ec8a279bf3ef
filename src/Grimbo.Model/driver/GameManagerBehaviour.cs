using System.Numerics;
using Grimbo.Model.Core;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Driver;

/// <summary>
/// The persistent driver: owns the <see cref="GrimboMain"/>, runs it once per displayed frame, places
/// the world at the camera scroll and drags the map with the finger. The presentation reads
/// <see cref="WorldPosition"/> to draw the world; the model decides it.
/// </summary>
public sealed class GameManagerBehaviour : GameManager
{
    GrimboMain? mMain;
    Vector3 mPos;
    bool mIsScrollMode;
    bool mEnabled;

    public GameManagerBehaviour(DriverPorts ports) : base(ports) { }

    /// <summary>
    /// Makes the driver for a screen and starts the run: a driver that finds another one running
    /// removes itself (its <see cref="GameManager.IsLive"/> is false) and never makes a second game.
    /// </summary>
    public static GameManagerBehaviour Create(DriverPorts ports, int screenWidth, int screenHeight)
    {
        var d = new GameManagerBehaviour(ports);
        if (!d.InitGameManager(screenWidth, screenHeight)) return d;
        Vec3.Init(d);
        d.mMain = new GrimboMain(d, ports);
        d.OnEnable();
        return d;
    }

    public GrimboMain? Main => mMain;

    /// <summary>Where the world is drawn: the scroll, plus the shake's offset while it runs (world units).</summary>
    public Vector3 WorldPosition { get; private set; }

    /// <summary>The scroll when the current drag began.</summary>
    public Vector3 DragOrigin => mPos;

    public bool IsScrollMode => mIsScrollMode;

    void OnEnable()
    {
        if (mEnabled || mMain == null) return;
        mEnabled = true;
        mPorts.Scenes.SceneLoaded += OnSceneLoaded;
        mMain.init();
        WorldPosition = Vector3.Zero;
        mPos = new Vector3(mMain.ScrollX, mMain.ScrollY, 0f);
        mPorts.Presenter.CloseInfoMsg();
        mPorts.Presenter.CreateView();
        mIsScrollMode = false;
        mMain.UserData.loadConfig();
        mPorts.Adverts.Initialise();
    }

    /// <summary>One displayed frame of <paramref name="frameSeconds"/> real time.</summary>
    public void Update(float frameSeconds)
    {
        if (mMain == null) return;
        GameTime.SetFrameTime(frameSeconds);
        mMain.doOneStep();
        if (mMain.isFocusScroll()) mPos = new Vector3(mMain.ScrollX, mMain.ScrollY, 0f);
        PlaceWorld();
        var input = mPorts.Touch;
        input.GetInputGesture();
        DragMap(input);
    }

    void PlaceWorld()
    {
        var main = mMain!;
        var p = new Vector3(main.ScrollX, main.ScrollY, 0f);
        if (main.Shake.IsActive) p += main.Shake.Pos;
        WorldPosition = p;
    }

    void DragMap(ITouchInput input)
    {
        var main = mMain!;
        switch (input.GetTouchState())
        {
            case TouchState.TOUCH_DOWN:
                if (input.IsOverMap() && main.IsMapScroll())
                {
                    mIsScrollMode = true;
                    main.resetFocus();
                }
                break;
            case TouchState.TOUCH_HOLD:
                if (main.IsMapScroll() && mIsScrollMode && input.GetIsScrollMode() && input.IsOverMap())
                {
                    main.ScrollX = mPos.X + input.GetDTouchX();
                    main.ScrollY = mPos.Y - input.GetDTouchY();
                    WorldPosition = new Vector3(main.ScrollX, main.ScrollY, 0f);
                    break;
                }
                if (input.GetIsScrollMode() || input.GetIsScrollWait()) break;
                mIsScrollMode = false;
                break;
            case TouchState.TOUCH_UP:
                if (mIsScrollMode)
                {
                    mPos.X += input.GetDTouchX();
                    mPos.Y -= input.GetDTouchY();
                    main.ScrollX = mPos.X;
                    main.ScrollY = mPos.Y;
                    // The committed drag start follows the clamped scroll, or the next drag would jump.
                    mPos.X = Math.Clamp(mPos.X, GrimboMain.SCROLL_X_MIN, GrimboMain.SCROLL_X_MAX);
                    mPos.Y = Math.Clamp(mPos.Y, GrimboMain.SCROLL_Y_MIN, GrimboMain.SCROLL_Y_MAX);
                }
                mIsScrollMode = false;
                break;
        }
    }

    protected override void onSceneLoaded()
    {
        var main = mMain;
        if (main == null) return;
        DebugLogger.SetDebugMessage("sceneloaded");
        WorldPosition = Vector3.Zero;
        mPorts.Presenter.ClearPools();

        int scene = main.Scene;
        bool isUpdate;
        if ((scene == GrimboMain.SCENE_NEXTSTAGE && !main.StageEngine.isStageClear()) ||
            scene == GrimboMain.SCENE_BATTLE ||
            (scene == GrimboMain.SCENE_CREATION && main.OldScene == GrimboMain.SCENE_BATTLE))
        {
            // Only units changed: the dungeon tiles stay.
            mPorts.Presenter.RebuildRoots(keepTiles: true);
            DebugLogger.SetDebugMessage("*** check - mapobj not update ***");
            isUpdate = false;
        }
        else
        {
            mPorts.Presenter.RebuildRoots(keepTiles: false);
            isUpdate = true;
        }
        mPorts.Presenter.CreateView();
        main.onStartScene(isUpdate);

        WorldPosition = new Vector3(main.ScrollX, main.ScrollY, 0f);
        mPos = WorldPosition;
        DebugLogger.SetDebugMessage("scorllx:" + main.ScrollX + "y:" + main.ScrollY);

        int bgm = BgmOfScene(main.Scene);
        if (bgm != eBGM.BGM_NONE) mPorts.Sound.PlayBGM(bgm);
    }

    /// <summary>The music a scene plays, or <see cref="eBGM.BGM_NONE"/> to leave the music alone.</summary>
    public static int BgmOfScene(int scene) => scene switch
    {
        GrimboMain.SCENE_CREATION or GrimboMain.SCENE_NEXTSTAGE or GrimboMain.SCENE_NEWGAME or GrimboMain.SCENE_LOADGAME => eBGM.BGM_CREATION,
        GrimboMain.SCENE_BATTLE => eBGM.BGM_BATTLE,
        GrimboMain.SCENE_TITLE or GrimboMain.SCENE_STAGESELECT => eBGM.BGM_TITLE,
        _ => eBGM.BGM_NONE,
    };

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus || mMain == null) return;
        SaveOnLeave();
    }

    /// <summary>The application quits: the same save as going to the background.</summary>
    public void OnApplicationQuit()
    {
        if (mMain == null) return;
        SaveOnLeave();
    }

    void SaveOnLeave()
    {
        mMain!.UserData.AutoSave(SaveMode.MODE_AUTO, 0);
        mMain.UserData.saveConfig(true);
    }

    public override void Shutdown()
    {
        if (mEnabled) mPorts.Scenes.SceneLoaded -= OnSceneLoaded;
        mEnabled = false;
        if (mMain != null) GrimboMain.Release(mMain);
        base.Shutdown();
    }
}
