/*
 * Folds the battle into one running 64-bit value that is passed by reference through each step. Of
 * feeds in the dungeon, engine, attacks and both unit lists, Unit adds the fields of one unit, and
 * both end in Mix, which takes an int byte by byte. The result depends on order, so moving, adding
 * or dropping a Mix call changes the hashes and makes earlier ones incomparable.
 */
using Grimbo.Model.Core;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>
/// A 64-bit FNV-1a hash over what decides the game: every unit's kind, position, hit points, effects and
/// timers, the resources, the battle state, the attacks in flight and the random source. Two runs with the
/// same seed and commands give the same hash; the view's state is left out.
/// </summary>
public static class StateHash
{
    const ulong OFFSET = 14695981039346656037UL;
    const ulong PRIME = 1099511628211UL;

    public static ulong Of(StageEngine eng)
    {
        ulong h = OFFSET;
        var d = eng.getDungeon();
        Mix(ref h, d.Soul);
        Mix(ref h, d.Coins);
        Mix(ref h, d.Mana);
        Mix(ref h, d.NumOfUnits);
        Mix(ref h, eng.getBattleState());
        Mix(ref h, eng.StateCounter);
        Mix(ref h, eng.RewardExp);
        Mix(ref h, eng.AttackList.Count);
        foreach (var a in eng.AttackList)
        {
            Mix(ref h, a.mSkill);
            // Floats go in by their exact bits, so even the smallest rounding difference between
            // two runs shows.
            Mix(ref h, BitConverter.SingleToInt32Bits(a.mPosX));
            Mix(ref h, BitConverter.SingleToInt32Bits(a.mPosY));
            Mix(ref h, a.Delay);
            Mix(ref h, a.Lifespan);
            Mix(ref h, a.IsAlive ? 1 : 0);
        }
        // The count ahead of each list marks where it ends, so a unit changing lists alters the
        // hash.
        Mix(ref h, d.PlayerUnits.Count);
        foreach (var u in d.PlayerUnits) Unit(ref h, u);
        Mix(ref h, eng.Heroes.Count);
        foreach (var u in eng.Heroes) Unit(ref h, u);
        // Reading State draws no number, so hashing leaves the random sequence undisturbed; the
        // low 32 bits go in first, then the high.
        ulong r = GameMath.Random.State;
        Mix(ref h, (int)r);
        Mix(ref h, (int)(r >> 32));
        return h;
    }

    static void Unit(ref ulong h, BattleUnit u)
    {
        Mix(ref h, u.getUnitType());
        Mix(ref h, u.getUnitID());
        Mix(ref h, BitConverter.SingleToInt32Bits(u.mPosX));
        Mix(ref h, BitConverter.SingleToInt32Bits(u.mPosY));
        Mix(ref h, u.mHomeX);
        Mix(ref h, u.mHomeY);
        Mix(ref h, u.mDamage);
        // One bit per flag: alive and active without the others gives 3.
        Mix(ref h, (u.mIsAlive ? 1 : 0) | (u.mIsActive ? 2 : 0) | (u.IsReturn ? 4 : 0) | (u.IsZombied ? 8 : 0));
        Mix(ref h, u.mState);
        Mix(ref h, u.mDir);
        Mix(ref h, u.mActiveCount);
        Mix(ref h, u.mAtkCoolTimeCounter);
        Mix(ref h, u.mHitStop);
        Mix(ref h, u.mTimeCounter);
        Mix(ref h, u.mSkillCounter);
        Mix(ref h, u.WarnCount);
        Mix(ref h, BitConverter.SingleToInt32Bits(u.Moral));
        Mix(ref h, BitConverter.SingleToInt32Bits(u.AtkBuf));
        Mix(ref h, BitConverter.SingleToInt32Bits(u.DefBuf));
        Mix(ref h, u.Achievements);
        Mix(ref h, u.mEffects.Count);
        for (int i = 0; i < u.mEffects.Count; i++)
        {
            Mix(ref h, u.mEffects[i]);
            // An effect without a matching counter counts as 0.
            Mix(ref h, i < u.mEffectCounter.Count ? u.mEffectCounter[i] : 0);
        }
    }

    static void Mix(ref ulong h, int v)
    {
        // Low byte first: 258 goes in as 2, 1, 0, 0.
        uint x = (uint)v;
        for (int i = 0; i < 4; i++)
        {
            h ^= x & 0xFF;
            h *= PRIME;
            x >>= 8;
        }
    }
}
