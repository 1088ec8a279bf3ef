using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Persist;

/// <summary>
/// The central game object as the player progress sees it when saving and loading: its game mode,
/// whether a stage event is running, the dungeon snapshot and the report list's notices.
/// </summary>
public interface IProgressHost
{
    /// <summary>The central object's game mode (1 = creation mode, the only mode an automatic save happens in).</summary>
    int GameMode { get; }

    /// <summary>A stage event script is running; automatic saves wait for it to end.</summary>
    bool IsEventRunning { get; }

    /// <summary>Stores the game mode and lets the dungeon store its resources, map layers and units.</summary>
    void SaveDungeon(DungeonSaveDataPack pack);

    /// <summary>
    /// Throws <see cref="SaveDataException"/> when <paramref name="pack"/> cannot be restored; called
    /// before anything of a loaded slot is used, so that a refusal changes nothing.
    /// </summary>
    void CheckDungeon(DungeonSaveDataPack pack);

    /// <summary>Restores the game mode and the dungeon from a checked snapshot.</summary>
    void LoadDungeon(DungeonSaveDataPack pack);

    /// <summary>A line for the game screen's report list, shown <paramref name="delay"/> steps from now.</summary>
    void ShowReport(string text, int delay);
}

/// <summary>
/// A host with no live dungeon: keeps the last snapshot loaded and gives it back on save, so a slot
/// survives a load and a save unchanged (headless runs, the tool's slot check).
/// </summary>
public sealed class HeldDungeonHost : IProgressHost
{
    public int GameMode { get; set; }
    public bool IsEventRunning { get; set; }
    public DungeonSaveDataPack Dungeon { get; private set; } = new();

    /// <summary>Report lines asked for, with their delays.</summary>
    public List<(string Text, int Delay)> Reports { get; } = [];

    public void SaveDungeon(DungeonSaveDataPack pack)
    {
        pack.Copy(Dungeon);
        pack.mGameMode = GameMode;
    }

    public void CheckDungeon(DungeonSaveDataPack pack) { }

    public void LoadDungeon(DungeonSaveDataPack pack)
    {
        Dungeon = new DungeonSaveDataPack();
        Dungeon.Copy(pack);
        GameMode = pack.mGameMode;
    }

    public void ShowReport(string text, int delay) => Reports.Add((text, delay));
}

/// <summary>The mission tracker as the player progress owns it: saved and restored with the slot.</summary>
public interface IMissionTracker : IMissionCounter
{
    void save(MissionSaveDataPack pack);

    /// <summary>Restores from a checked snapshot; throws <see cref="SaveDataException"/> for one it cannot use.</summary>
    void load(MissionSaveDataPack pack);

    /// <summary>A scene starts: screen listeners of the old scene are dropped.</summary>
    void OnSceneStart();
}

/// <summary>
/// Carries the missions' saved state unchanged through a load and a save, for runs that have no
/// live mission rules attached.
/// </summary>
public sealed class HeldMissionTracker : IMissionTracker
{
    public MissionSaveDataPack State { get; private set; } = new();

    public void save(MissionSaveDataPack pack) => pack.Copy(State);

    public void load(MissionSaveDataPack pack)
    {
        State = new MissionSaveDataPack();
        State.Copy(pack);
    }

    public void AchieveMission(int type) { }

    public void OnSceneStart() { }
}
