using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Game.App.Autoplay;

/// <summary>
/// What must hold after every frame, whatever the player did: no resource below zero, every unit on the
/// grid, no more units than the dungeon's capacity, and a save slot that always decrypts and reads.
/// </summary>
public sealed class Invariants(GameSession session)
{
    byte[]? mLastSlot;

    /// <summary>Frames checked, and save slot versions read back whole.</summary>
    public long Checks { get; private set; }
    public int SlotsRead { get; private set; }

    /// <summary>What is broken now, or none.</summary>
    public string? Check()
    {
        Checks++;
        var stage = session.Stage;
        var progress = session.Progress;
        if (progress != null && progress.Gems < 0) return $"gems below zero ({progress.Gems})";
        if (stage?.getDungeon() is { } d)
        {
            if (d.Soul < 0) return $"souls below zero ({d.Soul})";
            if (d.Coins < 0) return $"coins below zero ({d.Coins})";
            if (d.Mana < 0) return $"mana below zero ({d.Mana})";
            if (d.NumOfUnits > d.UnitCapacity) return $"{d.NumOfUnits} units for a capacity of {d.UnitCapacity}";
            foreach (var u in d.PlayerUnits)
                if (OffGrid(u) is { } where) return $"{u.getName()} is off the grid {where}";
            foreach (var h in stage.Heroes)
                if (h.mIsAlive && !h.IsReturn && OffGrid(h) is { } where) return $"hero {h.getName()} is off the grid {where}";
        }
        return CheckSlot();
    }

    static string? OffGrid(BattleUnit u)
    {
        if (u.getHomeX() is < 0 or >= DungeonMap.DUNGEON_WIDTH || u.getHomeY() is < 0 or >= DungeonMap.DUNGEON_HEIGHT)
            return $"(home {u.getHomeX()}, {u.getHomeY()})";
        if (u.mIsAlive && (u.getMapX() is < 0 or >= DungeonMap.DUNGEON_WIDTH || u.getMapY() is < 0 or >= DungeonMap.DUNGEON_HEIGHT))
            return $"(at {u.getMapX()}, {u.getMapY()})";
        return null;
    }

    string? CheckSlot()
    {
        var storage = session.Options.Storage;
        string name = SaveData.GetSaveFilePath(SaveData.SLOT_AUTO);
        byte[]? bytes = storage.Read(name);
        if (bytes == null || (mLastSlot != null && bytes.AsSpan().SequenceEqual(mLastSlot))) return null;
        mLastSlot = bytes;
        try
        {
            SaveData.FromSlotBytes(bytes, session.Options.Data);
        }
        catch (SaveDataException e)
        {
            return $"the save slot {name} does not read back: {e.Message}";
        }
        SlotsRead++;
        return null;
    }
}
