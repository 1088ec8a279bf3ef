/*
 * Reads one wave from a stage's stream and afterwards serves it by index, unchanged. WaveData
 * constructs these one after another on the same stream, so the constructor has to consume exactly
 * one record: the next wave begins where this one stops. Heroes and unlocks are kept as parallel
 * lists, in which one index means one hero or one unlock. While loading, WaveData asks back for
 * the hero levels and the gem reward to build the stage totals.
 */
using Grimbo.Model.Core;

namespace Grimbo.Model.Data;

/// <summary>One hero wave of a stage: who invades, when and where, what beating it pays and unlocks.</summary>
public sealed class WaveDataOne
{
    public const int UNLOCK_UNIT = 1;
    public const int UNLOCK_POWER = 2;
    public const int UNLOCK_TRAP = 3;
    public const int UNLOCK_AREA = 4;
    public const int UNLOCK_STAGE = 5;
    public const int UNLOCK_STAGE_EXTRA = 6;

    /// <summary>
    /// The nine hero lists grow together, one entry each per hero read, so index i names the same
    /// hero in all of them; a new per-hero value needs its own list and its own read in the loop.
    /// </summary>
    readonly List<int> mHeroID = [];
    readonly List<int> mHeroLevel = [];
    readonly List<int> mGenerateTime = [];
    readonly List<int> mHeroExpRate = [];
    readonly List<int> mHeroSoulRate = [];
    readonly List<int> mHeroCoinRate = [];
    readonly List<int> mHeroGate = [];
    readonly List<int> mHeroLove = [];
    readonly List<int> mHeroPlus = [];
    readonly List<int> mUnlockType = [];
    readonly List<int> mUnlock = [];

    public int mNumOfHeros { get; }
    public int mRewardSouls { get; }
    public int mRewardCoins { get; }
    public int mRewardGems { get; }
    public int mRewardExp { get; }

    /// <summary>Reads one wave record: heroes (skipped int + 9 values each), four rewards, unlock pairs.</summary>
    public WaveDataOne(GameDataStream stream)
    {
        int h = stream.readCount();
        mNumOfHeros = h;
        for (int i = 0; i < h; i++)
        {
            // Read only to move the stream past it; without this call the hero's ID would take
            // this value and the later fields would shift by one.
            stream.readInt();
            mHeroID.Add(stream.readInt());
            mHeroLevel.Add(stream.readInt());
            mGenerateTime.Add(stream.readInt());
            mHeroExpRate.Add(stream.readInt());
            mHeroSoulRate.Add(stream.readInt());
            mHeroCoinRate.Add(stream.readInt());
            mHeroGate.Add(stream.readInt());
            mHeroLove.Add(stream.readInt());
            mHeroPlus.Add(stream.readInt());
        }
        mRewardSouls = stream.readInt();
        mRewardCoins = stream.readInt();
        mRewardGems = stream.readInt();
        mRewardExp = stream.readInt();
        int u = stream.readCount();
        for (int i = 0; i < u; i++)
        {
            // The type comes before the ID in each pair, so a count of 2 reads four ints: type,
            // ID, type, ID.
            mUnlockType.Add(stream.readInt());
            mUnlock.Add(stream.readInt());
        }
    }

    public int getNumOfHeros() => mNumOfHeros;

    // Per hero: the caller passes a valid index (these clamp anyway, so a bad one cannot crash).
    public int getHeroID(int i) => Safty.check(mHeroID, i);
    public int getHeroLevel(int i) => Safty.check(mHeroLevel, i);
    public int getGenerateTime(int i) => Safty.check(mGenerateTime, i);
    public int getHeroExpRate(int i) => Safty.check(mHeroExpRate, i);
    public int getHeroSoulRate(int i) => Safty.check(mHeroSoulRate, i);
    public int getHeroCoinRate(int i) => Safty.check(mHeroCoinRate, i);

    /// <summary>The entrance as stored: 1 to 3 (entrance index + 1).</summary>
    public int getHeroHomeGate(int i) => Safty.check(mHeroGate, i);

    public int getHeroLove(int i) => Safty.check(mHeroLove, i);
    public int getHeroPlus(int i) => Safty.check(mHeroPlus, i);

    public int getRewardSoul() => mRewardSouls;
    public int getRewardCoins() => mRewardCoins;
    public int getRewardGems() => mRewardGems;
    public int getRewardExp() => mRewardExp;

    public int getNumOfUnlock() => mUnlock.Count;
    public int getUnlockID(int i) => Safty.check(mUnlock, i);
    public int getUnlockType(int i) => Safty.check(mUnlockType, i);
}
