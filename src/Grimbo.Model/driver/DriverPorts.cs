namespace Grimbo.Model.Driver;

/// <summary>
/// Everything outside the driver that it talks to, in one place. Each port defaults to its headless
/// form, so a run with no window, no data and no saves works as it is; the desktop and later
/// subsystems replace the ports they provide.
/// </summary>
public sealed class DriverPorts
{
    public ISceneHost Scenes { get; init; } = new HeadlessSceneHost();
    public IScenePresenter Presenter { get; init; } = NullScenePresenter.Instance;
    public ITouchInput Touch { get; init; } = NullTouchInput.Instance;
    public IGameSystems Systems { get; init; } = new NullGameSystems();
    public ISoundCues Sound { get; init; } = NullSoundCues.Instance;
    public IAdverts Adverts { get; init; } = NullAdverts.Instance;
    public IAnalytics Analytics { get; init; } = NullAnalytics.Instance;
    public ICalendar Calendar { get; init; } = new FixedCalendar(2026, 1, 1);
    public IStorage Storage { get; init; } = new MemoryStorage();
    public IStorageAlerts StorageAlerts { get; init; } = NullStorageAlerts.Instance;
}
