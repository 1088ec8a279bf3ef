namespace Grimbo.Model.Dungeon;

/// <summary>
/// The dungeon as stored in a save slot: resources, the three persistent map layers (27 × 45,
/// column by column, index x × 45 + y) and the player's units in list order. Member names and
/// order are those of the slot's JSON text.
/// </summary>
public sealed class DungeonSaveDataPack
{
    public int mGameMode { get; set; }
    public int Soul { get; set; }
    public int Coins { get; set; }
    public int NumOfUnits { get; set; }
    public int UnitCap { get; set; } = 20;
    public List<int> mEntranceX { get; set; } = [];
    public List<int> mEntranceY { get; set; } = [];
    public int MineRate { get; set; }
    public int Area { get; set; } = 1;
    public List<int> mMap { get; set; } = [];
    public List<int> mMineMap { get; set; } = [];
    /// <summary>The base sub map (fixed zones, entrances and gates); the zones of units are rebuilt on load.</summary>
    public List<int> mSubMap { get; set; } = [];
    public List<UnitSaveDataPack> mUnits { get; set; } = [];

    public void Copy(DungeonSaveDataPack pack)
    {
        mGameMode = pack.mGameMode;
        Soul = pack.Soul;
        Coins = pack.Coins;
        NumOfUnits = pack.NumOfUnits;
        UnitCap = pack.UnitCap;
        mEntranceX = [.. pack.mEntranceX];
        mEntranceY = [.. pack.mEntranceY];
        MineRate = pack.MineRate;
        Area = pack.Area;
        mMap = [.. pack.mMap];
        mMineMap = [.. pack.mMineMap];
        mSubMap = [.. pack.mSubMap];
        mUnits = [];
        foreach (var u in pack.mUnits)
        {
            var c = new UnitSaveDataPack();
            c.Copy(u);
            mUnits.Add(c);
        }
    }
}

/// <summary>One player unit in a save slot. Damage, effects, morale and AI state are not stored.</summary>
public sealed class UnitSaveDataPack
{
    public int mUnitType { get; set; }
    public int mUnitID { get; set; }
    /// <summary>World units, truncated.</summary>
    public int mPosX { get; set; }
    public int mPosY { get; set; }
    /// <summary>Home cell.</summary>
    public int mHomeX { get; set; }
    public int mHomeY { get; set; }
    public bool mIsNeut { get; set; }
    public int mLevel { get; set; }
    public int mAchievements { get; set; }
    public float mAbuf { get; set; }
    public float mDbuf { get; set; }

    public void Copy(UnitSaveDataPack pack)
    {
        mUnitType = pack.mUnitType;
        mUnitID = pack.mUnitID;
        mPosX = pack.mPosX;
        mPosY = pack.mPosY;
        mHomeX = pack.mHomeX;
        mHomeY = pack.mHomeY;
        mIsNeut = pack.mIsNeut;
        mLevel = pack.mLevel;
        mAchievements = pack.mAchievements;
        mAbuf = pack.mAbuf;
        mDbuf = pack.mDbuf;
    }
}
