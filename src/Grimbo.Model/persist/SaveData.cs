using System.Text;
using System.Text.Json;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Persist;

/// <summary>
/// One save slot file: the JSON object {"mPack": record}, encrypted by <see cref="StringEncryptor"/>,
/// stored as one line of Base64 text under "SaveData" + slot number. A slot is addressed only by its
/// number, 0 to 99.
/// </summary>
public sealed class SaveData
{
    public const int MIN_SLOT = 0;
    public const int MAX_SLOT = 99;

    /// <summary>The automatic slot of normal play.</summary>
    public const int SLOT_AUTO = 9;

    /// <summary>The automatic slot of the developer's play mode; the manual slots count from 0.</summary>
    public const int SLOT_DEBUG_AUTO = 8;

    /// <summary>A slot file larger than this is not one of ours (a full save is a few tens of kilobytes).</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    const string FILE_PREFIX = "SaveData";
    const string DAMAGED_SUFFIX = ".damaged";

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = false,
        // Members are read exactly as written: "gems" is not "Gems".
        PropertyNameCaseInsensitive = false,
    };

    public SaveDataPack? mPack { get; set; }

    public static bool IsValidSlot(int slot) => slot >= MIN_SLOT && slot <= MAX_SLOT;

    /// <summary>The storage name of <paramref name="slot"/>. Throws for a slot outside 0 to 99.</summary>
    public static string GetSaveFilePath(int slot)
    {
        if (!IsValidSlot(slot)) throw new SaveDataException($"slot {slot} is outside {MIN_SLOT}..{MAX_SLOT}");
        return FILE_PREFIX + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Where a slot that could not be read is kept, so that nothing is lost without trace.</summary>
    public static string GetDamagedFilePath(int slot) => GetSaveFilePath(slot) + DAMAGED_SUFFIX;

    public static bool IsSaveFileExists(IStorage storage, int slot) => IsValidSlot(slot) && storage.Exists(GetSaveFilePath(slot));

    /// <summary>The plain JSON text of <paramref name="pack"/> as a slot holds it.</summary>
    public static string ToJson(SaveDataPack pack) => JsonSerializer.Serialize(new SaveData { mPack = pack }, JsonOptions);

    /// <summary>The slot file's text for <paramref name="pack"/>.</summary>
    public static string ToSlotText(SaveDataPack pack) => StringEncryptor.Encrypt(ToJson(pack));

    /// <summary>
    /// Copies <paramref name="pack"/> into a fresh record and writes it to the slot in one replace.
    /// Throws on any failure; the storage leaves the previous slot file intact then.
    /// </summary>
    public static void Save(IStorage storage, SaveDataPack pack, int slot)
    {
        string name = GetSaveFilePath(slot);
        var fresh = pack.NewRecord();
        fresh.Copy(pack, false);
        storage.Write(name, Encoding.UTF8.GetBytes(ToSlotText(fresh)));
    }

    /// <summary>Reads, decrypts, parses and checks a slot. Throws <see cref="SaveDataException"/> with the reason.</summary>
    public static SaveDataPack Load(IStorage storage, int slot, GameData data)
    {
        string name = GetSaveFilePath(slot);
        byte[] bytes = storage.Read(name) ?? throw new SaveDataException("file not found : " + name);
        return FromSlotBytes(bytes, data);
    }

    /// <summary>The record held by a slot file's bytes, checked against the master data.</summary>
    public static SaveDataPack FromSlotBytes(byte[] bytes, GameData data)
    {
        if (bytes.Length > MAX_FILE_BYTES) throw new SaveDataException($"the slot file is {bytes.Length} bytes, more than a save can be");
        return FromJson(DecryptSlotBytes(bytes), data);
    }

    /// <summary>The plain JSON text of a slot file's bytes.</summary>
    public static string DecryptSlotBytes(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        try
        {
            return StringEncryptor.Decrypt(text);
        }
        catch (FormatException)
        {
            throw new SaveDataException("the slot text is not Base64");
        }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            throw new SaveDataException("the slot does not decrypt (" + e.Message + ")");
        }
        catch (DecoderFallbackException)
        {
            throw new SaveDataException("the decrypted slot is not UTF-8 text");
        }
    }

    /// <summary>Parses the JSON text of a slot and checks it; the result is a separate record, never the live progress.</summary>
    public static SaveDataPack FromJson(string json, GameData data)
    {
        SaveData? slot;
        try
        {
            slot = JsonSerializer.Deserialize<SaveData>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new SaveDataException("broken save text: " + e.Message);
        }
        if (slot == null) throw new SaveDataException("the save text holds no record");
        if (slot.mPack == null) throw new SaveDataException("the save text has no \"mPack\"");
        var notes = SaveDataCheck.Check(slot.mPack, data);
        foreach (var n in notes) DebugLogger.SetDebugMessage("LoadGame: " + n, DebugLogger.MSG_ERROR);
        Adjustments = notes;
        return slot.mPack;
    }

    /// <summary>What the last <see cref="FromJson"/> brought into range, one line each (for the tool's check).</summary>
    public static IReadOnlyList<string> Adjustments { get; private set; } = [];
}

/// <summary>A slot that cannot be used, with the reason.</summary>
public sealed class SaveDataException(string message) : Exception(message);
