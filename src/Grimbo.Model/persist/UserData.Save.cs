using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Persist;

// Save slots and the settings file.
public sealed partial class UserData
{
    public const string MSG_AUTOSAVE = Grimbo.Model.Data.GameTexts.REPORT_AUTOSAVE;

    // What the player reads when the progress cannot be kept.
    public const string MSG_SAVE_FAILED = "セーブできませんでした。\nここまでの進み具合は保存されていません。";
    public const string MSG_CONFIG_FAILED = "設定を保存できませんでした。\n保存先のフォルダに書き込めません。";
    public const string MSG_KEY_UNUSABLE = "セーブの鍵ファイル（savekey.json）が読めません。\nこのプレイは保存されません。";
    public const string MSG_SLOT_DAMAGED = "セーブデータが壊れていて読めません。\n壊れたデータは残し、最初から始めます。";

    // Why the last load refused its slot (null when it did not), and the damaged slot the player was last
    // told about, so that the same damage found again in one run is not told twice.
    string? mRefusal;
    bool mRefusedKept;
    byte[]? mToldDamage;

    /// <summary>The automatic slot: the developer's play mode keeps its own.</summary>
    public static int AutoSlot => DebugLogger.IS_DEBUG_MODE ? SaveData.SLOT_DEBUG_AUTO : SaveData.SLOT_AUTO;

    /// <summary>Continue: the automatic slot, or a new game when it is missing or unreadable (false then).</summary>
    public bool OnPlayGame()
    {
        mRefusal = null;
        if (loadGame(AutoSlot)) return true;
        if (mRefusal != null) TellDamagedSlot();
        initUserData();
        return false;
    }

    // The player continued and gets a new game instead: say why, once for each damage found.
    void TellDamagedSlot()
    {
        string name = SaveData.GetSaveFilePath(AutoSlot);
        byte[]? bytes = null;
        try
        {
            bytes = mStorage.Read(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (bytes != null && mToldDamage != null && bytes.AsSpan().SequenceEqual(mToldDamage)) return;
        mToldDamage = bytes;
        string kept = mRefusedKept ? "it is kept as " + DamagedCopies.NameOf(name, 0) : "it could not be kept aside";
        string reason = $"{name} could not be read: {mRefusal}; {kept} and a new game starts";
        DebugLogger.SetDebugMessage("the saved game " + reason, DebugLogger.MSG_INFO);
        Alerts.CannotKeepProgress(StorageFailure.DamagedSlot, MSG_SLOT_DAMAGED, reason);
    }

    /// <summary>
    /// Writes the progress, the dungeon and the missions into <paramref name="slot"/> in one replace.
    /// A failure is logged and leaves the previous slot file as it was.
    /// </summary>
    public void saveGame(int slot) => TrySaveGame(slot);

    /// <summary><see cref="saveGame"/>, telling whether the slot was written.</summary>
    public bool TrySaveGame(int slot)
    {
        if (!SaveData.IsValidSlot(slot))
        {
            DebugLogger.SetDebugMessage("err SaveGame! :slot " + slot + " is outside 0..99", DebugLogger.MSG_ERROR);
            return false;
        }
        DebugLogger.SetDebugMessage("call save game");
        if (sKeyProblem != null)
        {
            // Writing with any other key would make a slot the player's key cannot read.
            DebugLogger.SetDebugMessage("err SaveGame! :the save key cannot be used: " + sKeyProblem, DebugLogger.MSG_ERROR);
            Alerts.CannotKeepProgress(StorageFailure.SaveKey, MSG_KEY_UNUSABLE, sKeyProblem);
            return false;
        }
        try
        {
            BeforeSave();
            Host.SaveDungeon(mDungeonSave);
            mMissionEngine.save(mMissionSave);
            SaveData.Save(mStorage, this, slot);
            return true;
        }
        catch (Exception e)
        {
            DebugLogger.SetDebugMessage("err SaveGame! :" + e.Message, DebugLogger.MSG_ERROR);
            Alerts.CannotKeepProgress(StorageFailure.SaveSlot, MSG_SAVE_FAILED, e.Message);
            return false;
        }
        finally
        {
            // The snapshots live in the record only while a save or load runs.
            BeforeSave();
        }
    }

    /// <summary>
    /// Reads <paramref name="slot"/> into a separate record, checks all of it (progress, dungeon,
    /// missions), and only then replaces the live progress. A slot that cannot be used is logged with
    /// its reason, kept beside the slot as "SaveData&lt;N&gt;.damaged" (earlier damaged copies move on to
    /// ".damaged.1" and so on, never overwritten), and changes nothing.
    /// </summary>
    public bool loadGame(int slot)
    {
        if (!SaveData.IsValidSlot(slot))
        {
            DebugLogger.SetDebugMessage("err LoadGame! :slot " + slot + " is outside 0..99", DebugLogger.MSG_ERROR);
            return false;
        }
        string name = SaveData.GetSaveFilePath(slot);
        if (sKeyProblem != null)
        {
            // A good slot read with the wrong key would look damaged: leave it alone.
            DebugLogger.SetDebugMessage("err LoadGame! :the save key cannot be used: " + sKeyProblem, DebugLogger.MSG_ERROR);
            return false;
        }
        byte[]? bytes;
        try
        {
            bytes = mStorage.Read(name);
        }
        catch (Exception e)
        {
            DebugLogger.SetDebugMessage("err LoadGame! :" + e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
        if (bytes == null) return false;
        DebugLogger.SetDebugMessage("call load game");

        SaveDataPack record;
        IMissionTracker missions;
        try
        {
            record = SaveData.FromSlotBytes(bytes, Data);
            Host.CheckDungeon(record.mDungeonSave);
            missions = NewMissionTracker();
            missions.load(record.mMissionSave);
        }
        catch (Exception e)
        {
            Refuse(slot, bytes, e);
            return false;
        }

        // What to go back to should the dungeon fail half-way through its restore.
        var before = NewRecord();
        before.Copy(this, false);
        var dungeonBefore = new Dungeon.DungeonSaveDataPack();
        try
        {
            Host.SaveDungeon(dungeonBefore);
        }
        catch (Exception e)
        {
            DebugLogger.SetDebugMessage("err LoadGame! :the current dungeon could not be kept: " + e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
        try
        {
            Copy(record, true);
            Host.LoadDungeon(mDungeonSave);
            mMissionEngine = missions;
            return true;
        }
        catch (Exception e)
        {
            Copy(before, false);
            RestoreDungeon(dungeonBefore);
            Refuse(slot, bytes, e);
            return false;
        }
        finally
        {
            BeforeLoad();
        }
    }

    void RestoreDungeon(Dungeon.DungeonSaveDataPack pack)
    {
        try
        {
            Host.LoadDungeon(pack);
        }
        catch (Exception e)
        {
            DebugLogger.SetDebugMessage("err LoadGame! :the dungeon could not be put back: " + e.Message, DebugLogger.MSG_ERROR);
        }
    }

    void Refuse(int slot, byte[] bytes, Exception e)
    {
        mRefusal = e.Message;
        mRefusedKept = false;
        DebugLogger.SetDebugMessage("err LoadGame! :" + e.Message, DebugLogger.MSG_ERROR);
        try
        {
            DamagedCopies.Keep(mStorage, SaveData.GetSaveFilePath(slot), bytes);
            mRefusedKept = true;
        }
        catch (Exception keep)
        {
            DebugLogger.SetDebugMessage("err LoadGame! :could not keep the damaged slot: " + keep.Message, DebugLogger.MSG_ERROR);
        }
    }

    /// <summary>
    /// The automatic save. A reward-mode save stores stage 999 (continuing starts at stage selection)
    /// and keeps the live stage; a normal one saves only in creation mode with no stage event running.
    /// The settings file is written either way.
    /// </summary>
    public void AutoSave(int mode, int delay)
    {
        if (mode == SAVEMODE.MODE_REWARD)
        {
            int stage = CurrentStage;
            CurrentStage = STAGEID_SELECT;
            try
            {
                saveGame(AutoSlot);
            }
            finally
            {
                CurrentStage = stage;
            }
        }
        else if (Host.GameMode == GrimboMain.MODE_CREATION && !Host.IsEventRunning)
        {
            // The report says the game was saved only when it was: a failed save is told as such instead.
            if (TrySaveGame(AutoSlot) && CurrentStage != STAGEID_SELECT) Host.ShowReport(MSG_AUTOSAVE, delay);
        }
        mConfig.saveConfig(false);
    }

    public void saveConfig(bool isQuit) => mConfig.saveConfig(isQuit);

    public bool loadConfig() => mConfig.loadConfig();
}
