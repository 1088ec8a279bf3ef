using Grimbo.Game.Screens;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;

namespace Grimbo.Game.App;

/// <summary>What a run of the whole game is made with.</summary>
public sealed record SessionOptions
{
    public required GameData Data { get; init; }
    public IStorage Storage { get; init; } = new MemoryStorage();
    public IStorageAlerts StorageAlerts { get; init; } = NullStorageAlerts.Instance;
    public ICalendar Calendar { get; init; } = new FixedCalendar(2026, 1, 1);
    public IAnalytics Analytics { get; init; } = NullAnalytics.Instance;
    public ScreenOptions Screens { get; init; } = new();
}

/// <summary>
/// The whole game on the scene tree of <see cref="UiContext"/>: the real game systems (stage, event
/// scripts, lottery, missions, progress and saves), the world presentation, every screen, and the
/// driver with every port pointed at them. The desktop window, the battle viewer and the tests that
/// tap through the screens all run this same wiring; only the finger and the drawing differ.
/// </summary>
public sealed class GameSession
{
    /// <summary>Reads every master table from a folder and registers them; the problems that keep the game from running, if any.</summary>
    public static (GameData Data, string? Problem) LoadData(IResourceSource source)
    {
        var data = GameData.Start(source);
        return (data, data.getStartupMessage());
    }

    public GameSession(SessionOptions options, ISoundCues? sound = null)
    {
        var world = UiContext.World;
        var scenes = UiContext.Scenes ?? throw new InvalidOperationException("the UI has no scene manager");
        Options = options;
        Systems = new MetaSystems(options.Data, options.Storage, options.Calendar);
        Roots = new WorldRoots(world, UiContext.Game);
        World = new WorldView(Roots, GrimboMain.getMain);
        Screens = new ScreenContext(GrimboMain.getMain, options.Screens);
        Registry = ScreenRegistry.Install(scenes, Screens, world);
        AreaMarkers.Install(Roots, GrimboMain.getMain);
        // The rewarded draw's advert is our own sponsor card, shown on the screens.
        Adverts = new LocalAdverts(new SponsorCardView(Screens));
        Scenes = new WorldSceneHost(scenes);
        Ports = new DriverPorts
        {
            Scenes = Scenes,
            Presenter = Roots,
            Touch = UiContext.Input ?? throw new InvalidOperationException("the UI has no gesture recogniser"),
            Sound = sound ?? SoundManagerBehaviour.get() ?? (ISoundCues)NullSoundCues.Instance,
            Storage = options.Storage,
            StorageAlerts = options.StorageAlerts,
            Calendar = options.Calendar,
            Adverts = Adverts,
            Analytics = options.Analytics,
            Systems = Systems,
        };
    }

    public SessionOptions Options { get; }
    public MetaSystems Systems { get; }
    public WorldRoots Roots { get; }
    public WorldView World { get; }
    public ScreenContext Screens { get; }
    public ScreenRegistry Registry { get; }
    public LocalAdverts Adverts { get; }
    public WorldSceneHost Scenes { get; }
    public DriverPorts Ports { get; }
    public GameManagerBehaviour? Driver { get; private set; }

    public GrimboMain? Main => Driver?.Main;
    public StageEngine? Stage => Systems.Stage;
    public UserData? Progress => Systems.Progress;

    /// <summary>Makes the driver (which starts the run: the splash, then the title) and points the model's views at the screens.</summary>
    public GameManagerBehaviour Start(int screenWidth, int screenHeight)
    {
        Driver = GameManagerBehaviour.Create(Ports, screenWidth, screenHeight);
        var main = Driver.Main ?? throw new InvalidOperationException("another game is running in this process");
        main.CommandView = Screens.Commands;
        main.MetaView = Screens.Meta;
        // The report lines: the stage's battle lines, and the area line of the battle's news (whose other
        // news the world presentation shows first).
        if (Stage is { } stage)
        {
            stage.Report = Screens.Reports;
            World.Wire();
            World.NextView = Screens.Reports;
        }
        if (UiContext.Game is MainUiGame game)
        {
            // What the lists and the sound read from the running game.
            game.UnitSlots = () => Stage?.getDungeon().NumOfUnitSlot ?? 0;
            game.TrapSlots = () => Stage?.getDungeon().NumOfTrapSlot ?? 0;
            game.StageEntries = () => main.StageListPlaces;
            game.Achievements = () => Options.Data.NumOfAchievement;
            game.Volumes = () => Progress?.Config is { } c
                ? (Math.Clamp(c.BGM_Vol, 0, ConfigData.VOL_MAX), Math.Clamp(c.SE_Vol, 0, ConfigData.VOL_MAX))
                : (ConfigData.VOL_MAX / 2, ConfigData.VOL_MAX / 2);
        }
        // The sound volumes come from the settings file, read while the driver started.
        SoundManagerBehaviour.get()?.UpdateVolume();
        return Driver;
    }

    /// <summary>One displayed frame: the driver steps the model and reads the finger, the world follows the camera, every object updates.</summary>
    public void Frame(float frameSeconds)
    {
        Driver?.Update(frameSeconds);
        if (Driver != null) Roots.Place(Driver.WorldPosition);
        UiContext.World.Tick(frameSeconds);
    }

    public void Quit()
    {
        if (Driver == null) return;
        Driver.OnApplicationQuit();
        Driver.Shutdown();
    }
}
