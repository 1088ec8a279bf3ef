using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Units;

namespace Grimbo.Model.Dungeon;

/// <summary>
/// The player's side of a stage: souls, coins and mana, the placed units (the lord among them),
/// the capacity, the kinds the player may place, and the map. Placement, removal and revival with
/// their costs and refunds, deposits found by digging, mana in battle, wave rewards, save and load.
/// </summary>
public class Dungeon : IPlacedUnits
{
    public const int TRAP_MAX = 50;
    public const int UNIT_MAX = 100;
    /// <summary>Steps of battle per usable mana point (10 s).</summary>
    public const int MANA_TIME = 300;
    /// <summary>Mana stops at 12 points.</summary>
    public const int MANA_MAX = 3600;

    /// <summary>Event trigger offered when the first mana point of a battle is ready.</summary>
    public const int TRIGGER_MANA_READY = 910;

    /// <summary>Where a placement preview waits before the player picks a cell (off the map).</summary>
    const float OFF_MAP = -3168f;

    static readonly int[] UpgradeIds = [0, 1, 2, 3, 4, 5, 7];

    readonly IBattleStage mEng;
    readonly List<BattleUnit> mPlayerUnits = [];
    BattleUnit? mDummyUnit;
    readonly List<BattleUnit> mUnitSlot = [];
    readonly List<BattleUnit> mTrapSlot = [];
    readonly List<int> mUpgradeSlot = [];
    DungeonMap mMap;
    BattleUnit? mGrimbo;
    bool mIsManaReadyRaised;

    public string StageName { get; set; } = "";
    public int Soul { get; set; }
    public int Coins { get; set; }
    /// <summary>Lord-power charge in steps; one usable point per <see cref="MANA_TIME"/>.</summary>
    public int Mana { get; set; }
    /// <summary>Placed units counted against the capacity: the lord and the units the player summoned.</summary>
    public int NumOfUnits { get; set; }
    public int UnitCapacity { get; set; }
    public int mRetrySoul;
    public int mRetryCoins;

    /// <summary>An empty dungeon of the stage engine.</summary>
    public Dungeon(IBattleStage eng)
    {
        mEng = eng;
        mMap = NewMap(eng);
    }

    static DungeonMap NewMap(IBattleStage eng) => new(eng.Data.AreaMap, eng.Progress);

    public DungeonMap Map => mMap;
    public IReadOnlyList<BattleUnit> PlayerUnits => mPlayerUnits;
    public BattleUnit? DummyUnit => mDummyUnit;
    public int NumOfUnitSlot => mUnitSlot.Count;
    public int NumOfTrapSlot => mTrapSlot.Count;
    public int NumOfUpgradeSlot => mUpgradeSlot.Count;

    public BattleUnit? getPlayerUnit(int i) => Safty.check(mPlayerUnits, i);
    public int getNumOfPlayerUnits() => mPlayerUnits.Count;
    IPlacedUnit IPlacedUnits.getPlacedUnit(int i) => mPlayerUnits[i];
    public BattleUnit? getUnitSlot(int i) => Safty.check(mUnitSlot, i);
    public BattleUnit? getTrapSlot(int i) => Safty.check(mTrapSlot, i);
    public int getUpgradeSlot(int i) => Safty.check(mUpgradeSlot, i);
    public BattleUnit? getGrimbo() => mGrimbo;

    public void addSoul(int n) => Soul += n;
    public void addCoins(int n) => Coins += n;

    WaveData? CurrentStage(IBattleStage eng) =>
        eng.Data.getWaveData(eng.Progress.CurrentStageType, eng.Progress.CurrentStage);

    void ResetUpgradeSlots()
    {
        mUpgradeSlot.Clear();
        mUpgradeSlot.AddRange(UpgradeIds);
    }

    // ---- stage start ---------------------------------------------------------------------

    /// <summary>A fresh dungeon for the stage chosen in the player's progress.</summary>
    public void onNewGame(IBattleStage eng)
    {
        var progress = eng.Progress;
        var stage = CurrentStage(eng);
        mMap = NewMap(eng);
        mPlayerUnits.Clear();
        mDummyUnit = null;

        string path = GameData.MapPath(progress.CurrentStageType, progress.CurrentStage);
        byte[]? bytes = eng.Data.Source.Load(path);
        if (bytes == null) DebugLogger.SetDebugMessage("file not found :" + path, DebugLogger.MSG_ERROR);
        mMap.createDungeon(this, path, bytes, stage?.StartArea ?? 1);

        Soul = stage?.InitSouls ?? 0;
        Coins = stage?.InitCoins ?? 0;
        Mana = 0;
        NumOfUnits = 0;
        UnitCapacity = 25;
        ResetUpgradeSlots();

        createGrimbo(eng);
        CreateInitUnits(eng);

        if (DebugLogger.IS_DEBUG_MODE)
        {
            Soul = 9999;
            Coins = 9999;
        }
    }

    /// <summary>The lord: level 1 at the stage's lord cell; he counts against the capacity.</summary>
    public BattleUnit createGrimbo(IBattleStage eng)
    {
        var stage = CurrentStage(eng);
        int x = (stage?.GrimboPosX ?? 0) * DungeonMap.CHIPSIZE;
        int y = (stage?.GrimboPosY ?? 0) * DungeonMap.CHIPSIZE;
        mGrimbo = new BattleUnit(Unit.MONSTER, Unit.UNIT_GRIMBO, 1, x, y, true, eng, false, false, false);
        mPlayerUnits.Add(mGrimbo);
        NumOfUnits = 1;
        DebugLogger.SetDebugMessage("create grimbo:x" + x + "y:" + y);
        return mGrimbo;
    }

    /// <summary>The stage's ready-placed units: neutral (own level), not counted against the capacity.</summary>
    public void CreateInitUnits(IBattleStage eng)
    {
        var stage = CurrentStage(eng);
        int n = stage?.NumOfInitUnit ?? 0;
        for (int i = 0; i < n; i++)
        {
            int type = stage!.getInitUnitType(i), id = stage.getInitUnit(i);
            int x = stage.getInitUnitPosX(i), y = stage.getInitUnitPosY(i);
            var u = new BattleUnit(type, id, stage.getInitUnitLV(i), x * DungeonMap.CHIPSIZE, y * DungeonMap.CHIPSIZE,
                true, eng, false, true, false);
            mPlayerUnits.Add(u);
            DebugLogger.SetDebugMessage("init unit:" + id + " x:" + x + "y:" + y);
        }
        mMap.updateMap(this);
    }

    /// <summary>Creation mode: every unit back home and healed, temporary units gone, slots and capacity renewed.</summary>
    public void StartCreationMode(IBattleStage eng, bool isUpdate)
    {
        var stage = CurrentStage(eng);
        StageName = (stage?.StageName ?? "") + "-" + (eng.Progress.CurrentWave + 1);
        if (isUpdate) mMap.updateMap(this);
        ResetUnits(eng);
        SetUpMonsterAndTrapList(eng);
        eng.RebuildSightWeightMaps();
        UnitCapacity = (mMap.Area - 1) / 2 * 5 + 25;
    }

    /// <summary>Battle mode: mana from zero, the resources remembered for a retry.</summary>
    public void StartBattleMode(IBattleStage eng)
    {
        Mana = 0;
        mIsManaReadyRaised = false;
        mRetrySoul = Soul;
        mRetryCoins = Coins;
        ResetUnits(eng);
        eng.RebuildSightWeightMaps();
        if (DebugLogger.IS_DEBUG_MODE) Mana = 1500;
    }

    void ResetUnits(IBattleStage eng)
    {
        for (int i = mPlayerUnits.Count - 1; i >= 0; i--)
        {
            var u = mPlayerUnits[i];
            u.Init(eng);
            if (u.IsTemp) mPlayerUnits.RemoveAt(i);
        }
    }

    /// <summary>Souls and coins as they were when the lost battle began.</summary>
    public void OnRetry()
    {
        Soul = mRetrySoul;
        Coins = mRetryCoins;
    }

    /// <summary>One template per unlocked monster and trap kind, in unlock order, with their level-ups applied.</summary>
    public void SetUpMonsterAndTrapList(IBattleStage eng)
    {
        var progress = eng.Progress;
        mUnitSlot.Clear();
        mTrapSlot.Clear();
        for (int i = 0; i < progress.NumOfUnlockMonster(); i++)
            mUnitSlot.Add(SlotUnit(eng, Unit.MONSTER, progress.GetUnlockMonster(i)));
        for (int i = 0; i < progress.NumOfUnlockTrap(); i++)
            mTrapSlot.Add(SlotUnit(eng, Unit.TRAP, progress.GetUnlockTrap(i)));
    }

    static BattleUnit SlotUnit(IBattleStage eng, int type, int id)
    {
        var u = new BattleUnit(type, id, 1, 0, 0, true, eng);
        for (int n = 0; n < 99 && eng.Progress.CheckLevelUp(u); n++) { }
        return u;
    }

    // ---- placing -------------------------------------------------------------------------

    /// <summary>A placement preview of a slot's monster kind, off the map; any earlier preview is dropped.</summary>
    public BattleUnit? createMonster(int slot, IBattleStage eng) => createMonster(slot, OFF_MAP, OFF_MAP, eng);

    /// <summary>The same, standing on cell (x, y).</summary>
    public BattleUnit? createMonster(int slot, int x, int y, IBattleStage eng) =>
        createMonster(slot, x * (float)DungeonMap.CHIPSIZE, y * (float)DungeonMap.CHIPSIZE, eng);

    BattleUnit? createMonster(int slot, float wx, float wy, IBattleStage eng)
    {
        mDummyUnit?.kill();
        var t = getUnitSlot(slot);
        if (t == null) return null;
        mDummyUnit = new BattleUnit(Unit.MONSTER, t.getUnitID(), t.Level, wx, wy, true, eng);
        return mDummyUnit;
    }

    /// <summary>A placement preview of a slot's trap kind, off the map (the command flow cancels any earlier one).</summary>
    public BattleUnit? createTrap(int slot, IBattleStage eng)
    {
        var t = getTrapSlot(slot);
        if (t == null) return null;
        mDummyUnit = new BattleUnit(Unit.TRAP, t.getUnitID(), t.Level, OFF_MAP, OFF_MAP, true, eng);
        return mDummyUnit;
    }

    public void setDummyUnitPos(int x, int y, IBattleStage eng)
    {
        if (mDummyUnit == null) return;
        mDummyUnit.mHomeX = x;
        mDummyUnit.mHomeY = y;
        mDummyUnit.Init(eng);
    }

    /// <summary>
    /// Places the preview and pays for it: souls for a monster, coins otherwise. The command flow has
    /// checked the price and the capacity.
    /// </summary>
    public BattleUnit? summon()
    {
        var u = mDummyUnit;
        if (u == null) return null;
        u.Summon();
        if (u.getUnitType() == Unit.MONSTER) Soul -= u.getCost();
        else Coins -= u.getCost();
        mPlayerUnits.Add(u);
        mDummyUnit = null;
        NumOfUnits += 1;
        u.Speech(Unit.UnitSpeech.SPC_SUMMON);
        return u;
    }

    public void cancelSummon() => mDummyUnit?.kill();

    /// <summary>Pays the revive cost (souls for a monster, coins for a trap) and revives the unit.</summary>
    public void revive(BattleUnit u)
    {
        if (u.getUnitType() == Unit.MONSTER) Soul -= u.getReviveCost();
        else Coins -= u.getReviveCost();
        u.Revive();
    }

    /// <summary>Removes a placed unit and refunds half its price.</summary>
    public void deleteUnitOrTrap(BattleUnit u)
    {
        u.Delete();
        if (!mPlayerUnits.Remove(u)) return;
        mMap.setFlg_updateMap(this, u.getMapX(), u.getMapY(), true, 6);
        int refund = u.getCost() / 2;
        if (u.getUnitType() == Unit.MONSTER)
        {
            Soul += refund;
            mEng.Numbers.CreateOnUnit(INumberView.NUM_GETSOUL, refund, u, 0);
        }
        else if (u.getUnitType() == Unit.TRAP)
        {
            Coins += refund;
            mEng.Numbers.CreateOnUnit(INumberView.NUM_GETCOINS, refund, u, 0);
        }
        // Ready-placed and temporary units (neutral) were never counted, so they free no room.
        if (!u.IsNeutrality) NumOfUnits -= 1;
    }

    /// <summary>A new unit may stand on the cell: open corridor outside the entrances, nobody's home.</summary>
    public bool isSettable(int x, int y) => isSettable(null, x, y);

    /// <summary>The same for moving <paramref name="unit"/>, which does not block itself.</summary>
    public bool isSettable(BattleUnit? unit, int x, int y)
    {
        if (mMap.getMap(x, y) != DungeonMap.MAP_ROAD) return false;
        if (mMap.getSubMap(x, y) == DungeonMap.MAP_SUB_ENTRANCE) return false;
        foreach (var u in mPlayerUnits)
            if (u != unit && u.mIsAlive && u.mHomeX == x && u.mHomeY == y) return false;
        return true;
    }

    /// <summary>
    /// A monster made by a skill or a lord power near (x1, y1): on a free walkable cell of the 3 × 3
    /// square (a ghost only on the cell itself). Neutral, temporary and not counted; none if no cell is free.
    /// </summary>
    public BattleUnit? createTempMonster(int id, int x1, int y1, IBattleStage eng, bool IsGhost)
    {
        var cells = new List<(int X, int Y)>(9);
        if (IsGhost)
        {
            cells.Add((x1, y1));
        }
        else
        {
            for (int x = x1 - 1; x <= x1 + 1; x++)
                for (int y = y1 - 1; y <= y1 + 1; y++)
                    if (mMap.isWalkable(x, y, false) && eng.getPlayerMap(x, y) == null && eng.getEnemyMap(x, y) == null)
                        cells.Add((x, y));
        }
        if (cells.Count == 0) return null;
        var (hx, hy) = cells[GameMath.Rand(cells.Count)];
        var u = new BattleUnit(Unit.MONSTER, id, eng.Progress.GetUnitLV(id), x1 * DungeonMap.CHIPSIZE, y1 * DungeonMap.CHIPSIZE,
            true, eng, false, true, true);
        u.mHomeX = hx;
        u.mHomeY = hy;
        // The cell was checked free just now; it must not stay inactive because it starts on a unit's home.
        u.mIsActive = true;
        mPlayerUnits.Add(u);
        return u;
    }

    // ---- per step ------------------------------------------------------------------------

    /// <summary>One world sub-step: every placed unit steps; in battle the mana charges.</summary>
    public void doOneStep(IBattleStage eng)
    {
        for (int i = 0; i < mPlayerUnits.Count; i++) mPlayerUnits[i].doOneFrame(eng);
        if (eng.GameMode != GameModes.MODE_BATTLE) return;
        if (Mana < MANA_MAX) Mana += 1;
        // The first usable point is announced once per battle, not again after casting.
        if (Mana >= MANA_TIME && !mIsManaReadyRaised)
        {
            mIsManaReadyRaised = true;
            eng.RaiseEventTrigger(TRIGGER_MANA_READY);
        }
    }

    public bool CanPayPowerCost(int i)
    {
        var p = mEng.Data.getPower(i);
        return p != null && Mana / MANA_TIME >= p.Cost;
    }

    public void useGrimboPower(int i)
    {
        if (!CanPayPowerCost(i)) return;
        Mana -= mEng.Data.getPower(i)!.Cost * MANA_TIME;
    }

    public bool IsAbleToSummon() => NumOfUnits < UnitCapacity;

    /// <summary>At most one boss stands in the dungeon.</summary>
    public bool BossCheck(BattleUnit u)
    {
        if (!u.IsBoss) return false;
        foreach (var p in mPlayerUnits)
            if (p.IsBoss) return true;
        return false;
    }

    /// <summary>The won wave's souls, coins and gems.</summary>
    public void Reward(IBattleStage eng)
    {
        var wave = CurrentStage(eng)?.getWaveData(eng.Progress.CurrentWave);
        if (wave == null) return;
        Soul += wave.getRewardSoul();
        Coins += wave.getRewardCoins();
        eng.Progress.Gems += wave.getRewardGems();
    }

    /// <summary>Digs the cell and pays out what was buried there: the mine rate × 1, 2 or 3.</summary>
    public void onDig(int x, int y)
    {
        int mine = mMap.getMineMap(x, y);
        mMap.Dig(x, y);
        int size = mine switch
        {
            DungeonMap.MAP_SUB_SOUL_S or DungeonMap.MAP_SUB_GOLD_S => 1,
            DungeonMap.MAP_SUB_SOUL_M or DungeonMap.MAP_SUB_GOLD_M => 2,
            DungeonMap.MAP_SUB_SOUL_L or DungeonMap.MAP_SUB_GOLD_L => 3,
            _ => 0,
        };
        if (size == 0) return;
        int find = mMap.MineRate * size;
        bool soul = mine <= DungeonMap.MAP_SUB_SOUL_L;
        mEng.Numbers.CreateAt(soul ? INumberView.NUM_GETSOUL : INumberView.NUM_GETCOINS, find,
            DungeonMap.CHIPSIZE * x + 12, DungeonMap.CHIPSIZE * y - 16);
        mMap.setMineMap(0, x, y);
        if (soul) Soul += find;
        else Coins += find;
    }

    // ---- save and load -------------------------------------------------------------------

    public void save(DungeonSaveDataPack pack)
    {
        mMap.save(pack);
        pack.Soul = Soul;
        pack.Coins = Coins;
        pack.NumOfUnits = NumOfUnits;
        pack.UnitCap = UnitCapacity;
        pack.mUnits = [];
        foreach (var u in mPlayerUnits)
        {
            var up = new UnitSaveDataPack();
            u.save(up);
            pack.mUnits.Add(up);
        }
    }

    /// <summary>Restores the dungeon from a save; the slots are rebuilt at the next creation-mode start.</summary>
    public void load(DungeonSaveDataPack pack, IBattleStage eng)
    {
        mMap = NewMap(eng);
        mMap.load(this, pack);
        Soul = pack.Soul;
        Coins = pack.Coins;
        NumOfUnits = pack.NumOfUnits;
        UnitCapacity = pack.UnitCap;
        mPlayerUnits.Clear();
        mDummyUnit = null;
        mGrimbo = null;
        foreach (var up in pack.mUnits)
        {
            if (up.mUnitType != Unit.MONSTER && up.mUnitType != Unit.TRAP)
            {
                DebugLogger.SetDebugMessage("err load unit : type " + up.mUnitType, DebugLogger.MSG_ERROR);
                continue;
            }
            var u = BattleUnit.load(up, eng);
            mPlayerUnits.Add(u);
            if (up.mUnitType == Unit.MONSTER && up.mUnitID == Unit.UNIT_GRIMBO) mGrimbo = u;
        }
        mMap.updateMap(this);
        ResetUpgradeSlots();
    }
}
