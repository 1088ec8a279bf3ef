/*
 * Gives the meta tests their common ground: the game's content compiled to data files, and a host
 * object for scripts and missions. ShippedFiles compiles the content folder on first use and keeps
 * the result for the whole test run. MetaRig lays optional test scripts over those files, starts
 * the first stage and passes itself as host to the script engines and the mission tracker, whose
 * calls it records or forwards. A test creates the rig, calls Load if it needs scripts, moves time
 * on with Step and answers messages with TapThrough.
 */
using Grimbo.Content;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Tests.Meta;

/// <summary>The shipped content compiled once in memory, as data files by resource path.</summary>
static class ShippedFiles
{
    /// <summary>
    /// Lazy runs Compile once even if several threads ask together. It also keeps a thrown
    /// exception, so an error in the content fails each test that needs the files with the same
    /// message.
    /// </summary>
    static readonly Lazy<(Dictionary<string, byte[]> Files, GameData Data)> sAll = new(Compile);

    public static IReadOnlyDictionary<string, byte[]> Files => sAll.Value.Files;
    public static GameData Data => sAll.Value.Data;

    static (Dictionary<string, byte[]>, GameData) Compile()
    {
        // Climbs from the test's output folder until a folder holds content/monster.txt. Above the
        // root Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "monster.txt"))) dir = dir.Parent;
        Assert.True(dir != null, "content/ not found above " + AppContext.BaseDirectory);
        var compiler = ContentCompiler.FromDirectory(Path.Combine(dir!.FullName, "content"));
        Assert.False(compiler.Diag.HasErrors, compiler.Diag.ToString());
        // The prefix turns the compiler's file names into the resource paths the game asks for,
        // such as Data/events_tutorial.
        var files = compiler.Output().ToDictionary(kv => "Data/" + kv.Key, kv => kv.Value);
        return (files, GameData.Load(new MemoryResourceSource(files)));
    }

    /// <summary>A script written in the content format, compiled to its data file.</summary>
    public static byte[] Script(string text)
    {
        var diag = new Diagnostics();
        var lines = EventText.Parse(new SourceText("test.txt", text, diag));
        // Checked before encoding, so a mistake in a test's script shows up as its parse messages
        // and not as odd behaviour later.
        Assert.False(diag.HasErrors, diag.ToString());
        return BinaryCodec.EncodeFile(Schemas.EventFile, lines);
    }
}

/// <summary>
/// The central object as scripts and missions see it, over the shipped master data and a real
/// player progress: speed, mode, camera target and scene requests are recorded, the four engines
/// and the message window are real.
/// </summary>
sealed class MetaRig : IEventHost, IMissionHost
{
    public MetaRig(IReadOnlyDictionary<string, string>? scripts = null)
    {
        // Works on a copy: a test script replaces or adds an entry by its path without changing
        // the dictionary that other tests share.
        var files = new Dictionary<string, byte[]>(ShippedFiles.Files);
        foreach (var (name, text) in scripts ?? new Dictionary<string, string>()) files[name] = ShippedFiles.Script(text);
        Content = new MemoryResourceSource(files);
        Storage = new MemoryStorage();
        Calendar = new FixedCalendar(2026, 12, 23);
        // Storage and Calendar must be set before this line, whereas Host and Analytics have
        // initializers that run before the constructor body.
        Progress = new UserData(Data, Storage, Calendar, Host, Analytics)
        {
            NewMissionTracker = () => new MissionEngine(ShippedFiles.Data, this),
        };
        // Comes after NewMissionTracker is set, so that the tracker of this stage is one that
        // reports to this rig.
        Progress.StartStage(0, 0);
        // The window gets the lookup method and not the engines, which do not exist until Load has
        // run.
        Window = new EventMessageWindow(GetEventEngine);
    }

    public GameData Data => ShippedFiles.Data;
    public UserData Progress { get; }
    public IResourceSource Content { get; }
    public MemoryStorage Storage { get; }
    public FixedCalendar Calendar { get; }
    public HeldDungeonHost Host { get; } = new() { GameMode = GrimboMain.MODE_CREATION };
    public RecordingAnalytics Analytics { get; } = new();
    public EventMessageWindow Window { get; }
    /// <summary>
    /// Read from Progress at each use, because starting a stage or loading a save replaces the
    /// tracker.
    /// </summary>
    public MissionEngine Missions => (MissionEngine)Progress.MissionEngine;

    public int Speed { get; set; } = 1;
    public int MenuType { get; set; }
    /// <summary>
    /// Kept in Host alone, so that the progress and the scripts see the same mode.
    /// </summary>
    public int GameMode { get => Host.GameMode; set => Host.GameMode = value; }
    public bool IsWorldHeld { get; set; }
    /// <summary>
    /// The pair (-1, -1) stands for no focus; each setter changes one coordinate and keeps the
    /// other.
    /// </summary>
    public (int X, int Y) Focus { get; private set; } = (-1, -1);
    public List<int> Scenes { get; } = [];
    public List<(int Id, bool Restored)> Shown { get; } = [];
    public List<int> Completed { get; } = [];
    /// <summary>
    /// Filled by the tests as the number of placed units per type and ID; a pair that is missing
    /// counts as 0.
    /// </summary>
    public Dictionary<(int Type, int Id), int> Units { get; } = [];

    public EventScriptEngine? Stage { get; set; }
    public EventScriptEngine? UnitTut { get; set; }
    public EventScriptEngine? TrapTut { get; set; }
    public EventScriptEngine? Tutorial { get; set; }

    /// <summary>Makes the four engines as a scene start does: the stage's story file and the three tutorials.</summary>
    public MetaRig Load(string? stageFile = null)
    {
        var p = Progress;
        // The wave may have no story file; then Stage keeps its value, which is null on a new rig.
        stageFile ??= GrimboMain.StageEventFile(p.CurrentStageType, p.CurrentStage, p.CurrentWave);
        if (stageFile != null) Stage = new EventScriptEngine(EventScriptEngine.eEventType.STAGE, this, stageFile, true);
        UnitTut = new EventScriptEngine(EventScriptEngine.eEventType.UNIT_TUT, this, "Data/events_unit_tutorial", true);
        TrapTut = new EventScriptEngine(EventScriptEngine.eEventType.TRAP_TUT, this, "Data/events_trap_tutorial", true);
        Tutorial = new EventScriptEngine(EventScriptEngine.eEventType.TUTORIAL, this, "Data/events_tutorial", true);
        return this;
    }

    /// <summary>One fixed step of the scripts and the mission lines, as the driver runs it.</summary>
    public void Step(int n = 1)
    {
        // Missions come last, so a mission that a script starts in this step already has its line
        // moved on in the same step.
        for (int i = 0; i < n; i++)
        {
            UnitTut?.DoOneStep();
            TrapTut?.DoOneStep();
            Stage?.DoOneStep();
            Missions.DoOneStep();
        }
    }

    /// <summary>Taps OK until no event waits for a tap; the texts shown before each tap, in order.</summary>
    public List<string> TapThrough(int max = 200)
    {
        // The text is read before Ok, which may bring up the next event. The limit ends a script
        // that keeps asking for taps, and the texts so far are returned without a failure.
        var texts = new List<string>();
        for (int i = 0; i < max && Window.IsOpen && Window.Shown is { IsWaitingTap: true } e; i++)
        {
            texts.Add(e.EventText);
            Window.Ok();
        }
        return texts;
    }

    public void setFocusMapX(int x) => Focus = (x, Focus.Y);
    public void setFocusMapY(int y) => Focus = (Focus.X, y);
    public void resetFocus() => Focus = (-1, -1);
    public void nextScene(int scene) => Scenes.Add(scene);

    public EventScriptEngine? GetEventEngine(EventScriptEngine.eEventType type) => type switch
    {
        EventScriptEngine.eEventType.STAGE => Stage,
        EventScriptEngine.eEventType.UNIT_TUT => UnitTut,
        EventScriptEngine.eEventType.TRAP_TUT => TrapTut,
        _ => Tutorial,
    };

    public void ActiveMission(int id) => Missions.ActiveMission(id);
    public void OpenEventWindow(EventScriptEngine engine) => Window.Open(engine);

    public void OnMissionCompleted(int id)
    {
        // Recorded before the stage script is told, so whatever the script does in answer finds
        // the mission already listed.
        Completed.Add(id);
        Stage?.CheckEventTrigger(EventScript.SCP_MISSION, id);
    }

    public void MissionShown(Mission mission, bool restored) => Shown.Add((mission.ID, restored));
    public int CountPlayerUnits(int type, int id) => Units.GetValueOrDefault((type, id));
    public bool IsDebugPlay { get; set; }
}
