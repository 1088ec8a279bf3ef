using Grimbo.Model.Data;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Driver;

// The developer's save and load screens: the slot list, its confirmation, and where backing out leads.
public sealed partial class GrimboMain
{
    public const string WND_SAVE_LOAD_POPUP = "Wnd_SaveLoadPopUp";

    /// <summary>The manual slots the save and load screens list (SaveData0 up; 8 and 9 are the automatic ones).</summary>
    public const int SAVELOAD_SLOTS = SaveData.SLOT_DEBUG_AUTO;

    public const string SLOT_PREFIX = "Save";

    /// <summary>The slot screens save (else they load).</summary>
    public bool SaveLoadIsSave => CurrentSysMenu is SYSMENU.SYSMENU_SAVE or SYSMENU.SYSMENU_SAVE_COMPLETE;

    /// <summary>"Save" + the slot's number counted from 1.</summary>
    public static string SlotText(int slot) => SLOT_PREFIX + (slot + 1);

    /// <summary>A slot of the list holds a save.</summary>
    public bool SlotExists(int slot) => slot >= 0 && slot < SAVELOAD_SLOTS && SaveData.IsSaveFileExists(mPorts.Storage, slot);

    /// <summary>A slot of the list is chosen: its confirmation opens.</summary>
    public void SaveLoadChoose(int slot)
    {
        if (slot < 0 || slot >= SAVELOAD_SLOTS) return;
        CurrentSaveSlot = slot;
        mPorts.Scenes.LoadSceneAdditive(WND_SAVE_LOAD_POPUP);
    }

    /// <summary>The list's step while it is open: after a save it takes the next choice as a save again.</summary>
    public void SaveLoadStep()
    {
        if (CurrentSysMenu == SYSMENU.SYSMENU_SAVE_COMPLETE) CurrentSysMenu = SYSMENU.SYSMENU_SAVE;
    }

    /// <summary>
    /// The list's back button: on the title nothing more; after a lost battle its choices come back;
    /// elsewhere the system menu opens again.
    /// </summary>
    public void SaveLoadBack()
    {
        if (mScene == SCENE_TITLE) return;
        if (mScene == SCENE_BATTLE && Stage?.getBattleState() == Battle.StageEngine.BATTLE_GAMEOVER)
        {
            mPorts.Scenes.LoadSceneAdditive(WND_GAMEOVER);
            return;
        }
        CurrentSysMenu = SYSMENU.SYSMENU_MENU;
        mPorts.Scenes.LoadSceneAdditive(WND_SYS_MENU);
    }

    /// <summary>The list has gone.</summary>
    public void SaveLoadClosed()
    {
        if (CurrentSysMenu != SYSMENU.SYSMENU_MENU) CurrentSysMenu = SYSMENU.SYSMENU_NONE;
    }

    /// <summary>The confirmation's OK when saving: the chosen slot is written. False when it could not be.</summary>
    public bool SaveLoadConfirmSave()
    {
        if (!SaveLoadIsSave) return false;
        CurrentSaveSlot = Math.Clamp(CurrentSaveSlot, 0, SAVELOAD_SLOTS - 1);
        bool ok = (mUserData as UserData)?.TrySaveGame(CurrentSaveSlot) ?? false;
        CurrentSysMenu = SYSMENU.SYSMENU_SAVE_COMPLETE;
        return ok;
    }

    /// <summary>
    /// The confirmation's OK when loading: the chosen slot is read first, and only a slot that loaded
    /// starts the loaded game's scene. False (and nothing changes) for an empty or unreadable slot.
    /// </summary>
    public bool SaveLoadConfirmLoad()
    {
        if (SaveLoadIsSave || mUserData is not UserData u) return false;
        if (CurrentSaveSlot < 0 || CurrentSaveSlot >= SAVELOAD_SLOTS) return false;
        if (!u.loadGame(CurrentSaveSlot)) return false;
        nextScene(SCENE_LOADGAME);
        return true;
    }
}
