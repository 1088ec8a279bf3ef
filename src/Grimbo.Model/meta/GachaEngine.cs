using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Meta;

/// <summary>
/// The lottery: single and ten draws paid with gems, the unlock draw that hands out a beaten wave's
/// new kinds, and the advert-rewarded draw. A new kind is unlocked at level 1; a kind already owned
/// raises its plus value instead.
/// </summary>
public sealed class GachaEngine : IGachaEngine
{
    public enum GACHA_TYPE
    {
        SHOT_1 = 0,
        SHOT_10 = 1,
        SHOT_UNLOCK = 2,
        SHOT_REWARD = 3,
    }

    public const int COST_SHOT_1 = 50;
    public const int COST_SHOT_10 = 500;

    /// <summary>One drawn kind and whether its box was opened.</summary>
    public sealed class GachaResult
    {
        public GachaResult(int type, int id)
        {
            Type = type;
            ID = id;
        }

        /// <summary>1 monster, 3 trap.</summary>
        public int Type { get; }
        public int ID { get; }
        public bool IsOpened { get; private set; }

        /// <summary>The draw unlocked the kind (its plus value is 0 after the draw).</summary>
        public bool IsNew { get; internal set; }

        public void Open() => IsOpened = true;
    }

    readonly GameData mData;
    readonly UserData mUser;
    readonly Func<WaveDataOne?> mBeatenWave;
    readonly List<GachaResult> mResult = [];
    int mUnlockStep = -1;

    /// <param name="beatenWave">The wave just beaten, whose unit and trap unlocks the unlock draw hands out.</param>
    public GachaEngine(GameData data, UserData user, Func<WaveDataOne?>? beatenWave = null)
    {
        mData = data;
        mUser = user;
        mBeatenWave = beatenWave ?? CurrentWaveOf(data, user);
    }

    /// <summary>The wave the player progress stands at.</summary>
    public static Func<WaveDataOne?> CurrentWaveOf(GameData data, UserData user) =>
        () => data.getWaveData(user.CurrentStageType, user.CurrentStage)?.getWaveData(user.CurrentWave);

    public IReadOnlyList<GachaResult> Result => mResult;
    public int UnlockStep => mUnlockStep;

    public static int CostOf(GACHA_TYPE type) => type switch
    {
        GACHA_TYPE.SHOT_1 => COST_SHOT_1,
        GACHA_TYPE.SHOT_10 => COST_SHOT_10,
        _ => 0,
    };

    /// <summary>Rarity of a draw from r in 0..99: 1 % boss, 3 % gold, 11 % silver, else bronze; rewarded draws are at least silver.</summary>
    public static int RarityOf(GACHA_TYPE type, int r)
    {
        if (r == 0) return Unit.BOSS;
        if (r <= 3) return Unit.GOLD;
        if (type == GACHA_TYPE.SHOT_REWARD || r <= 14) return Unit.SILVER;
        return Unit.BRONZE;
    }

    /// <summary>Every drawable kind of a rarity: monsters in id order, then traps.</summary>
    public List<(int Type, int ID)> Pool(int rarity)
    {
        var pool = new List<(int, int)>();
        foreach (var u in mData.Monsters)
            if (u.Rarity == rarity && u.IsGacha) pool.Add((Unit.MONSTER, u.getUnitID()));
        foreach (var u in mData.Traps)
            if (u.Rarity == rarity && u.IsGacha) pool.Add((Unit.TRAP, u.getUnitID()));
        return pool;
    }

    static int[] RaritiesOf(GACHA_TYPE type) => type == GACHA_TYPE.SHOT_REWARD
        ? [Unit.SILVER, Unit.GOLD, Unit.BOSS]
        : [Unit.BRONZE, Unit.SILVER, Unit.GOLD, Unit.BOSS];

    /// <summary>
    /// The pool to draw from for a drawn rarity: its own, or when it has no kinds the nearest rarity
    /// the draw allows that has some (the lower on a tie), so a draw never comes back empty.
    /// </summary>
    List<(int Type, int ID)> PoolFor(GACHA_TYPE type, int rarity)
    {
        var allowed = RaritiesOf(type);
        for (int d = 0; d <= Unit.BOSS; d++)
        {
            foreach (int r in (int[])[rarity - d, rarity + d])
            {
                if (!allowed.Contains(r)) continue;
                var pool = Pool(r);
                if (pool.Count > 0) return pool;
            }
        }
        return [];
    }

    /// <summary>A random draw of this kind could give something.</summary>
    public bool HasDrawable(GACHA_TYPE type) => RaritiesOf(type).Any(r => Pool(r).Count > 0);

    /// <summary>One random draw, applied to the progress.</summary>
    public GachaResult OneShotGacha(GACHA_TYPE type)
    {
        var result = new GachaResult(Unit.MONSTER, Unit.UNIT_GREENSLIME);
        int r = GameMath.Rand(100);
        var pool = PoolFor(type, RarityOf(type, r));
        if (pool.Count == 0) return result;
        var (t, id) = pool[GameMath.Rand(pool.Count)];
        result = new GachaResult(t, id);
        Apply(result);
        return result;
    }

    void Apply(GachaResult result)
    {
        if (result.Type == Unit.TRAP)
        {
            mUser.UnlockTrap(result.ID);
            result.IsNew = mUser.GetTrapPlus(result.ID) == 0;
        }
        else
        {
            mUser.UnlockMonster(result.ID);
            result.IsNew = mUser.GetUnitPlus(result.ID) == 0;
        }
    }

    /// <summary>
    /// Why a roll would be refused, or null when it can go ahead: a paid draw needs the gems, and a
    /// random draw needs some kind it can give.
    /// </summary>
    public string? CheckRoll(GACHA_TYPE type)
    {
        int cost = CostOf(type);
        if (mUser.Gems < cost) return "not enough gems (" + mUser.Gems + " of " + cost + ")";
        bool random = type switch
        {
            GACHA_TYPE.SHOT_1 => mUser.IsUnlockSys(UserData.SYS_UNLOCK_GACHA_10),
            GACHA_TYPE.SHOT_10 or GACHA_TYPE.SHOT_REWARD => true,
            _ => false,
        };
        if (random && !HasDrawable(type)) return "no kind can be drawn";
        return null;
    }

    /// <summary>Performs a roll and returns its results; a refused roll takes nothing and gives no result.</summary>
    public IReadOnlyList<GachaResult> Roll(GACHA_TYPE type)
    {
        mResult.Clear();
        mUnlockStep = -1;
        if (CheckRoll(type) is { } why)
        {
            DebugLogger.SetDebugMessage("error!! gacha refused:" + type + " " + why, DebugLogger.MSG_ERROR);
            return mResult;
        }
        switch (type)
        {
            case GACHA_TYPE.SHOT_1:
                mUser.Gems -= COST_SHOT_1;
                if (mUser.IsUnlockSys(UserData.SYS_UNLOCK_GACHA_10))
                {
                    mResult.Add(OneShotGacha(type));
                }
                else
                {
                    // The first draws, before the ten-draw, always give the pumpkin.
                    var r = new GachaResult(Unit.MONSTER, Unit.UNIT_PUMPKIN);
                    Apply(r);
                    mResult.Add(r);
                }
                mUser.AutoSave(SaveMode.MODE_AUTO, 0);
                break;
            case GACHA_TYPE.SHOT_10:
                mUser.Gems -= COST_SHOT_10;
                for (int i = 0; i < 10; i++) mResult.Add(OneShotGacha(type));
                mUser.AutoSave(SaveMode.MODE_AUTO, 0);
                break;
            case GACHA_TYPE.SHOT_UNLOCK:
                var wave = mBeatenWave();
                for (int i = 0; wave != null && i < wave.getNumOfUnlock(); i++)
                {
                    int ut = wave.getUnlockType(i);
                    if (ut != WaveDataOne.UNLOCK_TRAP && ut != WaveDataOne.UNLOCK_UNIT) continue;
                    var r = new GachaResult(ut == WaveDataOne.UNLOCK_TRAP ? Unit.TRAP : Unit.MONSTER, wave.getUnlockID(i));
                    Apply(r);
                    mResult.Add(r);
                }
                break;
            case GACHA_TYPE.SHOT_REWARD:
                mResult.Add(OneShotGacha(type));
                mUser.increaseRewardGachaCount();
                mUser.AutoSave(SaveMode.MODE_REWARD, 0);
                break;
        }
        foreach (var r in mResult)
            DebugLogger.SetDebugMessage("GachaResult:" + r.ID + "(" + r.Type + "):" + r.IsNew);
        return mResult;
    }

    /// <summary>Moves to the next newly unlocked result; false when there is none.</summary>
    public bool NextNewUnlock()
    {
        for (int i = mUnlockStep + 1; i < mResult.Count; i++)
        {
            if (!mResult[i].IsNew) continue;
            mUnlockStep = i;
            return true;
        }
        mUnlockStep = mResult.Count;
        return false;
    }

    public GachaResult? GetUnlockResult() => mUnlockStep >= 0 && mUnlockStep < mResult.Count ? mResult[mUnlockStep] : null;

    public bool IsOpenedAll() => mResult.All(r => r.IsOpened);

    /// <summary>The name of a result's kind, for the announcement.</summary>
    public string NameOf(GachaResult r) =>
        (r.Type == Unit.TRAP ? mData.getTrap(r.ID) : mData.getMonster(r.ID))?.getName() ?? "";

    /// <summary>The unlock announcement's text.</summary>
    public string UnlockText(GachaResult r) => r.Type == Unit.TRAP ? GameTexts.UnlockTrap(NameOf(r)) : GameTexts.UnlockMonster(NameOf(r));
}
