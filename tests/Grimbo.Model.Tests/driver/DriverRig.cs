using Grimbo.Model.Core;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Tests.Driver;

/// <summary>A touch recogniser the test moves by hand.</summary>
sealed class ScriptedTouch : ITouchInput
{
    public int State = TouchState.TOUCH_WAIT;
    public float Dx, Dy;
    public bool ScrollMode, ScrollWait, OverMap = true;
    public int SceneChanges;

    public void GetInputGesture() { }
    public int GetTouchState() => State;
    public float GetDTouchX() => Dx;
    public float GetDTouchY() => Dy;
    public bool GetIsScrollMode() => ScrollMode;
    public bool GetIsScrollWait() => ScrollWait;
    public bool IsOverMap() => OverMap;

    public void OnSceneChange()
    {
        SceneChanges++;
        State = TouchState.TOUCH_WAIT;
    }
}

/// <summary>Writes what the driver asks of the presentation into one shared journal.</summary>
sealed class JournalPresenter(List<string> journal) : IScenePresenter
{
    public void ClearPools() { }
    public void RebuildRoots(bool keepTiles) => journal.Add(keepTiles ? "rebuild units" : "rebuild all");
    public void CreateView() { }
    public void CloseInfoMsg() { }
    public void CreateFloor(bool isUpdate) => journal.Add("floor " + isUpdate);
    public void CreateMonstersAndTraps() => journal.Add("sprites");
    public void SceneStarted(int scene, int oldScene, int gameMode, bool isUpdate) => journal.Add($"started {scene} from {oldScene}");
}

/// <summary>A stage engine that writes its calls into the journal.</summary>
sealed class JournalStage(List<string> journal) : IStageEngine
{
    public bool StageClear;
    public MapPoint? Entrance0;
    public long SubSteps;
    public long StepCount;

    public void onStartScene(int scene, bool isUpdate) => journal.Add("stage start " + scene);

    public void doOneStep(int speed)
    {
        journal.Add("step");
        StepCount++;
        SubSteps += speed;
    }

    public bool isStageClear() => StageClear;
    public MapPoint? getEntrance(int index) => index == 0 ? Entrance0 : null;
}

sealed class JournalSystems(JournalStage stage, NullPlayerProgress progress) : IGameSystems
{
    public List<NullEventScriptEngine> Engines { get; } = new();
    public void CreateGameData() { }
    public IPlayerProgress CreateUserData() => progress;
    public IStageEngine CreateStageEngine() => stage;
    public IGachaEngine CreateGachaEngine() => new NullGachaEngine();

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn)
    {
        var e = new NullEventScriptEngine(type, filename);
        Engines.Add(e);
        return e;
    }
}

/// <summary>
/// A whole driver with headless ports: the scene host, a journal of what the driver asked for,
/// a scripted touch and in-memory progress. Steps are whole fixed steps.
/// </summary>
sealed class DriverRig : IDisposable
{
    public readonly List<string> Journal = new();
    public readonly HeadlessSceneHost Scenes = new();
    public readonly ScriptedTouch Touch = new();
    public readonly NullPlayerProgress Progress = new();
    public readonly JournalStage Stage;
    public readonly JournalSystems Systems;
    public readonly GameManagerBehaviour Driver;
    public readonly List<int> Music = new();

    sealed class MusicLog(List<int> music) : ISoundCues
    {
        public void PlayBGM(int bgm) => music.Add(bgm);
    }

    public DriverRig()
    {
        DebugLogger.setDebugMode(false);
        Stage = new JournalStage(Journal);
        Systems = new JournalSystems(Stage, Progress);
        Scenes.SceneLoaded += (name, mode) => Journal.Add(mode == SceneLoadMode.Single ? "load " + name : "load +" + name);
        Driver = GameManagerBehaviour.Create(new DriverPorts
        {
            Scenes = Scenes,
            Presenter = new JournalPresenter(Journal),
            Touch = Touch,
            Systems = Systems,
            Sound = new MusicLog(Music),
        }, 576, 976);
        if (!Driver.IsLive) throw new InvalidOperationException("another driver is still running: dispose the last rig first");
    }

    public GrimboMain Main => Driver.Main!;

    /// <summary>
    /// Runs exactly <paramref name="n"/> fixed steps with frames of 1/30 s. Each such frame adds exactly
    /// one step, and the clock rests at 1.0 or, after a scene start, at 0: so no frame runs two.
    /// </summary>
    public void Steps(int n)
    {
        long target = Stage.StepCount + n;
        // A frame runs at most one step here, and only a scene start can make one run none.
        for (int frames = 0; Stage.StepCount < target; frames++)
        {
            if (frames > 2 * n + 2) throw new InvalidOperationException("the clock stopped stepping");
            Driver.Update(1f / 30f);
        }
    }

    /// <summary>From process start to the title scene's first step: the splash's 60 steps and the 31-step fade-out.</summary>
    public void BootToTitle() => Steps(60 + 31);

    /// <summary>Requests <paramref name="scene"/> and runs the fade-out until it has started.</summary>
    public void GoTo(int scene)
    {
        Main.nextScene(scene);
        Steps(31);
    }

    public void Dispose()
    {
        Driver.Shutdown();
        DebugLogger.setDebugMode(false);
        GameTime.SetFrameTime(0f);
    }
}
