namespace Grimbo.Model.Driver;

/// <summary>Save modes of the automatic save.</summary>
public static class SaveMode
{
    public const int MODE_AUTO = 0;
    public const int MODE_REWARD = 1;
}

/// <summary>The player's progress as the driver reads and drives it (the rest belongs to the progress itself).</summary>
public interface IPlayerProgress
{
    /// <summary>Game speed the battle starts at and returns to after an event.</summary>
    int DefaultSpeed { get; set; }

    /// <summary>0 story, 1 extra, 2 developer.</summary>
    int CurrentStageType { get; }

    /// <summary>Current stage index; <see cref="STAGEID_SELECT"/> while no stage is in progress.</summary>
    int CurrentStage { get; }

    int CurrentWave { get; }

    /// <summary>Records the current stage as cleared (its last wave was beaten).</summary>
    void StageClear();

    /// <summary>Saves into the automatic slot when the situation allows, showing the notice after <paramref name="delay"/> steps.</summary>
    void AutoSave(int mode, int delay);

    /// <summary>Saves into a chosen slot.</summary>
    void saveGame(int slot);

    /// <summary>Writes the settings file; <paramref name="isQuit"/> counts a finished play.</summary>
    void saveConfig(bool isQuit);

    /// <summary>Reads the settings file; false when it was missing or short.</summary>
    bool loadConfig();

    /// <summary>Some monster (trap) of the dungeon's slots is marked new.</summary>
    bool HasNewUnitInSlots();
    bool HasNewTrapInSlots();

    /// <summary>A scene starts: the missions drop their screen listeners.</summary>
    void OnSceneStart();

    /// <summary>Where the progress tells the player that it cannot be kept (a failed save, an unusable key).</summary>
    void UseStorageAlerts(IStorageAlerts alerts) { }

    public const int STAGEID_SELECT = 999;
}

/// <summary>Progress kept in memory only: saves are counted, never written.</summary>
public sealed class NullPlayerProgress : IPlayerProgress
{
    public int DefaultSpeed { get; set; } = 1;
    public int CurrentStageType { get; set; }
    public int CurrentStage { get; set; } = IPlayerProgress.STAGEID_SELECT;
    public int CurrentWave { get; set; }

    public int StageClears { get; private set; }
    public List<(int Mode, int Delay)> AutoSaves { get; } = new();
    public List<bool> ConfigSaves { get; } = new();
    public int ConfigLoads { get; private set; }

    public void StageClear() => StageClears++;
    public void AutoSave(int mode, int delay) => AutoSaves.Add((mode, delay));
    public void saveGame(int slot) { }
    public void saveConfig(bool isQuit) => ConfigSaves.Add(isQuit);

    public bool loadConfig()
    {
        ConfigLoads++;
        return false;
    }

    public bool HasNewUnitInSlots() => false;
    public bool HasNewTrapInSlots() => false;
    public void OnSceneStart() { }
}
