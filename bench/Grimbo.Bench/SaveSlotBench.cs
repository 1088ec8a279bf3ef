using BenchmarkDotNet.Attributes;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;

namespace Grimbo.Bench;

/// <summary>
/// One automatic save and one load of a full slot: three 27 × 45 layers and 60 units, encrypted.
/// The game saves at fixed moments (battle start, stage end, gacha), so tens of milliseconds would
/// already be a hitch worth knowing about.
/// </summary>
[MemoryDiagnoser]
public class SaveSlotBench
{
    MemoryStorage mStorage = new();
    UserData mUser = null!;

    [GlobalSetup]
    public void Setup()
    {
        var data = GameData.Load(EmptyResourceSource.Instance);
        var dungeon = new DungeonSaveDataPack { mGameMode = 1, Soul = 900, Coins = 400, NumOfUnits = 60, mEntranceX = [13], mEntranceY = [0] };
        for (int i = 0; i < 27 * 45; i++)
        {
            dungeon.mMap.Add(i % 3);
            dungeon.mMineMap.Add(i % 5);
            dungeon.mSubMap.Add(i % 7);
        }
        for (int i = 0; i < 60; i++)
            dungeon.mUnits.Add(new UnitSaveDataPack { mUnitType = 1 + 2 * (i % 2), mUnitID = i % 10, mPosX = 32 * (i % 27), mPosY = -32 * (i / 27), mHomeX = i % 27, mHomeY = i / 27, mLevel = 12, mAbuf = 1.25f, mDbuf = 0.75f });
        var host = new HeldDungeonHost { GameMode = 1 };
        host.LoadDungeon(dungeon);
        mUser = new UserData(data, mStorage, new FixedCalendar(2026, 12, 23), host);
        mUser.saveGame(9);
    }

    [Benchmark]
    public void Save() => mUser.saveGame(9);

    [Benchmark]
    public bool Load() => mUser.loadGame(9);
}
