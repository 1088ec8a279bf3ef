namespace Grimbo.Model.Driver;

/// <summary>Music pieces; which scene plays which is the driver's rule, how they sound is the sound layer's.</summary>
public static class eBGM
{
    public const int BGM_NONE = -1;
    public const int BGM_CREATION = 0;
    public const int BGM_WIN = 1;
    public const int BGM_LOSE = 2;
    public const int BGM_BATTLE = 3;
    public const int BGM_TITLE = 4;
}

/// <summary>Sounds the model asks for.</summary>
public interface ISoundCues
{
    void PlayBGM(int bgm);
}

public sealed class NullSoundCues : ISoundCues
{
    public static readonly NullSoundCues Instance = new();
    public void PlayBGM(int bgm) { }
}

/// <summary>Outcome of a rewarded advert.</summary>
public enum AdvertResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>The rewarded-advert service. Its game identifier is a setting of the implementation.</summary>
public interface IAdverts
{
    void Initialise();
    bool IsReady();

    /// <summary>Shows an advert; <paramref name="onResult"/> runs later on the main thread.</summary>
    void Show(Action<AdvertResult> onResult);
}

/// <summary>A desktop build has no adverts: never ready, and a show fails at once.</summary>
public sealed class NullAdverts : IAdverts
{
    public static readonly NullAdverts Instance = new();
    public void Initialise() { }
    public bool IsReady() => false;
    public void Show(Action<AdvertResult> onResult) => onResult(AdvertResult.Failed);
}

/// <summary>Named analytics events with one integer parameter.</summary>
public interface IAnalytics
{
    void Send(string eventName, string parameterName, int value);
}

public sealed class NullAnalytics : IAnalytics
{
    public static readonly NullAnalytics Instance = new();
    public void Send(string eventName, string parameterName, int value) { }
}

/// <summary>The local calendar date; the model reads no clock of its own.</summary>
public interface ICalendar
{
    (int Year, int Month, int Day) Today();
}

/// <summary>A fixed date, for headless runs that must repeat exactly.</summary>
public sealed class FixedCalendar : ICalendar
{
    public FixedCalendar(int year, int month, int day) => Date = (year, month, day);

    public (int Year, int Month, int Day) Date { get; set; }

    public (int Year, int Month, int Day) Today() => Date;
}

/// <summary>
/// The game's private storage: whole files by plain name ("SaveData9", "config.bytes"). A write
/// replaces the file atomically; a read of a missing file gives null.
/// </summary>
public interface IStorage
{
    bool Exists(string name);
    byte[]? Read(string name);

    /// <summary>Replaces the file; throws <see cref="IOException"/> when it cannot, leaving the old file intact.</summary>
    void Write(string name, ReadOnlySpan<byte> bytes);

    bool Delete(string name);
}

/// <summary>What could not be kept in the private storage.</summary>
public enum StorageFailure
{
    /// <summary>A save slot could not be written: the progress since the last save would be lost.</summary>
    SaveSlot,

    /// <summary>The settings file could not be written.</summary>
    Settings,

    /// <summary>The save key is present but unusable: no slot is read or written in this run.</summary>
    SaveKey,

    /// <summary>The automatic save could not be read: it is kept aside as a damaged copy and a new game starts.</summary>
    DamagedSlot,
}

/// <summary>
/// Tells the player, every time, that the game cannot keep their progress: the presentation shows a
/// short message in the window and writes the reason on standard error. The model has already logged it.
/// </summary>
public interface IStorageAlerts
{
    /// <param name="what">What could not be kept.</param>
    /// <param name="message">The short text for the player (Japanese).</param>
    /// <param name="reason">The technical reason, one line (for standard error).</param>
    void CannotKeepProgress(StorageFailure what, string message, string reason);
}

/// <summary>Headless runs: the log line is all.</summary>
public sealed class NullStorageAlerts : IStorageAlerts
{
    public static readonly NullStorageAlerts Instance = new();
    public void CannotKeepProgress(StorageFailure what, string message, string reason) { }
}

/// <summary>Storage in memory, for tests and headless runs.</summary>
public sealed class MemoryStorage : IStorage
{
    readonly Dictionary<string, byte[]> mFiles = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => mFiles;

    public bool Exists(string name) => mFiles.ContainsKey(Key(name));
    public byte[]? Read(string name) => mFiles.TryGetValue(Key(name), out var b) ? (byte[])b.Clone() : null;
    public void Write(string name, ReadOnlySpan<byte> bytes) => mFiles[Key(name)] = bytes.ToArray();
    public bool Delete(string name) => mFiles.Remove(Key(name));

    // "/savedata1.img" and "savedata1.img" name the same file, as in the file storage.
    static string Key(string name) => name.TrimStart('/', '\\');
}
