using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Persist;

/// <summary>
/// The player's settings, kept in "config.bytes" apart from the save slots so that they survive a
/// new game: seven little-endian 32-bit integers (version, confirm flag, music volume, effect volume,
/// story-skip flag, game speed, play count), 28 bytes.
/// </summary>
public sealed class ConfigData
{
    public const int CONFIG_DATA_VER = 100;

    /// <summary>Volume levels run 0 to 10; a player plays at level ÷ 30 of full volume.</summary>
    public const int VOL_MAX = 10;
    public const float VOL_DIVISOR = 30f;

    /// <summary>The game speeds a player or a script can set (0 paused to 3).</summary>
    public const int GAME_SPD_MAX = 3;

    /// <summary>The file's length: seven integers.</summary>
    public const int FILE_BYTES = 28;

    readonly IStorage mStorage;

    /// <summary>Where a failed write is told to the player.</summary>
    public IStorageAlerts Alerts { get; set; } = NullStorageAlerts.Instance;

    public bool Confirm_UnitPos { get; set; } = true;
    public int BGM_Vol { get; set; } = 5;
    public int SE_Vol { get; set; } = 5;
    public bool STORYSKIP { get; set; } = true;
    public int GAME_SPD { get; set; } = 1;

    /// <summary>How often the application was sent to the background or closed.</summary>
    public int PLAY_COUNT { get; set; }

    public ConfigData(IStorage storage) => mStorage = storage;

    /// <summary>Volume factor of the music player; a level outside 0..10 (a damaged file) plays as the nearest one.</summary>
    public float BgmVolume => Math.Clamp(BGM_Vol, 0, VOL_MAX) / VOL_DIVISOR;

    /// <summary>Volume factor of the effect player.</summary>
    public float SeVolume => Math.Clamp(SE_Vol, 0, VOL_MAX) / VOL_DIVISOR;

    // The settings screen's volume buttons; the screen shows ten cells and calls these.

    /// <summary>The minus button: one level down, never below 0.</summary>
    public static int VolumeDown(int level) => level > 0 ? level - 1 : level;

    /// <summary>The plus button: one level up, never above 10.</summary>
    public static int VolumeUp(int level) => level <= 0 ? 1 : level < VOL_MAX ? level + 1 : level;

    /// <summary>Level button <paramref name="k"/> (1 to 10): sets level k, or k − 1 when it already is k.</summary>
    public static int VolumeLevel(int level, int k) => level == k ? k - 1 : k;

    /// <summary>Writes the file in one replace; <paramref name="isQuit"/> counts a finished play first. Failures are logged only.</summary>
    public void saveConfig(bool isQuit)
    {
        DebugLogger.SetDebugMessage("call save config");
        if (isQuit && PLAY_COUNT < int.MaxValue) PLAY_COUNT++;
        try
        {
            using var s = new SaveDataStream(mStorage);
            if (!s.openConfigFileToWrite()) return;
            s.write(CONFIG_DATA_VER);
            s.write(Confirm_UnitPos ? 1 : 0);
            s.write(BGM_Vol);
            s.write(SE_Vol);
            s.write(STORYSKIP ? 1 : 0);
            s.write(GAME_SPD);
            s.write(PLAY_COUNT);
            s.close();
        }
        catch (Exception e)
        {
            DebugLogger.SetDebugMessage("err SaveConfig! :" + e.Message, DebugLogger.MSG_ERROR);
            Alerts.CannotKeepProgress(StorageFailure.Settings, UserData.MSG_CONFIG_FAILED, e.Message);
        }
    }

    /// <summary>
    /// Reads the file. A missing file keeps the current values and is no failure (true). A short file
    /// keeps what it held and gives false; the version number is not checked. A file of another length
    /// than 28 bytes is kept aside as "config.bytes.damaged" before anything overwrites it. Values outside
    /// what the game can set are brought into range (and logged), so they are never written back.
    /// </summary>
    public bool loadConfig()
    {
        DebugLogger.SetDebugMessage("call load config");
        using var s = new SaveDataStream(mStorage);
        byte[]? bytes;
        try
        {
            bytes = mStorage.Read(s.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLogger.SetDebugMessage("err LoadConfig! :" + e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
        if (bytes == null)
        {
            // The first start has no settings yet: the defaults stand, nothing went wrong.
            DebugLogger.SetDebugMessage("err:file not found:" + s.Path, DebugLogger.MSG_INFO);
            return true;
        }
        if (bytes.Length != FILE_BYTES) KeepAside(s.Path, bytes);
        if (!s.openConfigFileToRead(bytes)) return false;
        try
        {
            s.readInt(); // the version: files of any version are read alike
            Confirm_UnitPos = s.readInt() != 0;
            BGM_Vol = Bounded("BGM_Vol", s.readInt(), 0, VOL_MAX);
            SE_Vol = Bounded("SE_Vol", s.readInt(), 0, VOL_MAX);
            STORYSKIP = s.readInt() != 0;
            GAME_SPD = Bounded("GAME_SPD", s.readInt(), 0, GAME_SPD_MAX);
            PLAY_COUNT = Bounded("PLAY_COUNT", s.readInt(), 0, int.MaxValue);
            s.close();
            return true;
        }
        catch (EndOfStreamException e)
        {
            DebugLogger.SetDebugMessage("err LoadConfig! :" + e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
    }

    /// <summary>The stored value within [min, max]; one out of range is logged with what it became.</summary>
    public static int Bounded(string name, int value, int min, int max)
    {
        int v = Math.Clamp(value, min, max);
        if (v != value) DebugLogger.SetDebugMessage($"LoadConfig: {name} is {value}, outside {min}..{max}: read as {v}", DebugLogger.MSG_ERROR);
        return v;
    }

    void KeepAside(string name, byte[] bytes)
    {
        DebugLogger.SetDebugMessage($"LoadConfig: the file is {bytes.Length} bytes, not {FILE_BYTES}: kept aside as {DamagedCopies.NameOf(name, 0)}", DebugLogger.MSG_ERROR);
        try
        {
            DamagedCopies.Keep(mStorage, name, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLogger.SetDebugMessage("LoadConfig: could not keep the damaged file: " + e.Message, DebugLogger.MSG_ERROR);
        }
    }
}
