using Grimbo.Model.Data;

namespace Grimbo.Model.Units;

// Timed status effects, the creature traps' hiding, and the skills a hero uses on entering.
public partial class BattleUnit
{
    public const int EFFECT_NONE = 0;
    public const int EFFECT_FREEZE = 1;
    public const int EFFECT_METAMORPH = 2;
    public const int EFFECT_NULL = 3;
    public const int EFFECT_STUN = 4;
    public const int EFFECT_ATKUP = 5;
    public const int EFFECT_DEFUP = 6;
    public const int EFFECT_SPDUP = 7;
    public const int EFFECT_ZOMBIE = 8;
    public const int EFFECT_ATKDOWN = 9;
    public const int EFFECT_DEFDOWN = 10;
    public const int EFFECT_SPDDOWN = 11;
    public const int EFFECT_POISON = 12;
    public const int EFFECT_REG_STUN = 13;
    public const int EFFECT_DAZE = 14;
    public const int EFFECT_REG_DAZE = 15;
    public const int EFFECT_WAIT = 16;
    public const int EFFECT_SPLIT_WAIT = 17;
    public const int EFFECT_SUMMON_WAIT = 18;
    public const int EFFECT_MORALUP = 19;
    public const int EFFECT_MORALDOWN = 20;
    public const int EFFECT_HIDING = 21;
    public const int EFFECT_PETRIFIED = 22;
    public const int EFFECT_CURSE = 23;
    public const int EFFECT_BLEEDING = 24;
    public const int EFFECT_REVIVE_WAIT = 25;
    public const int EFFECT_REVIVE = 26;

    // AI state in which an opponent is in reach.
    const int AI_STATE_IN_REACH = 13;

    public int NumOfEffectes => mEffects.Count;
    public int getEffect(int i) => (uint)i < (uint)mEffects.Count ? mEffects[i] : EFFECT_NONE;
    public int getEffectCounter(int i) => (uint)i < (uint)mEffectCounter.Count ? mEffectCounter[i] : 0;

    /// <summary>Index of the effect in the list, or −1.</summary>
    public int isEffected(int ef) => mEffects.IndexOf(ef);

    /// <summary>
    /// Starts effect <paramref name="ef"/> for <paramref name="ct"/> steps, or sets the remaining time of one
    /// already running. Undead and unloving kinds shrug off zombie, poison and bleeding; a recent stun or
    /// daze protects against the next one.
    /// </summary>
    public void setEffect(int ef, int ct)
    {
        if (ef is EFFECT_ZOMBIE or EFFECT_POISON or EFFECT_BLEEDING)
        {
            if (isLearningSkill(Skill.SK_UNDEAD) || isLearningSkill(Skill.SK_VAMP) || isLearningSkill(Skill.SK_UNICORN) || !IsLove)
                return;
        }
        if (ef is EFFECT_MORALUP or EFFECT_MORALDOWN && !IsLove) return;
        if (ef == EFFECT_ZOMBIE) IsZombied = true;

        for (int i = 0; i < mEffects.Count; i++)
        {
            if (mEffects[i] == ef)
            {
                mEffectCounter[i] = ct;
                return;
            }
        }
        if (ef == EFFECT_STUN && isEffected(EFFECT_REG_STUN) >= 0) return;
        if (ef == EFFECT_DAZE && isEffected(EFFECT_REG_DAZE) >= 0) return;

        mEffects.Add(ef);
        mEffectCounter.Add(ct);
        mUnitEvent?.OnEffect(ef, 0, 10);
        methodOnEffected?.Invoke();
    }

    /// <summary>Removes an effect silently (no end event, no follow-up).</summary>
    public void deleteEffect(int ef)
    {
        int i = mEffects.IndexOf(ef);
        if (i < 0) return;
        mEffects.RemoveAt(i);
        mEffectCounter.RemoveAt(i);
        if (ef == EFFECT_ZOMBIE) IsZombied = false;
    }

    /// <summary>
    /// One step of every effect: poison and bleeding hurt every 180 steps (at the start count, half way
    /// and at 0), running effects count down, finished ones end with their follow-ups.
    /// </summary>
    public void checkEffect(Dungeon.Dungeon? dun)
    {
        bool removed = false;
        for (int i = 0; i < mEffects.Count; i++)
        {
            int ef = mEffects[i];
            if (ef == EFFECT_NONE) continue;
            if (mIsAlive && ef is EFFECT_POISON or EFFECT_BLEEDING && mEffectCounter[i] % 180 == 0)
            {
                int dmg = mHpMax / 50;
                damaged(dun?.Map, dmg, null, false);
                (mEng?.Numbers ?? NullNumberView.Instance).CreateOnUnit(
                    ef == EFFECT_POISON ? INumberView.NUM_DAMAGE_POISON : INumberView.NUM_DAMAGE, dmg, this, 0);
                // The hit may have changed the list (a lich's revive wait): find the entry again.
                i = mEffects.IndexOf(ef);
                if (i < 0) continue;
            }
            if (mEffectCounter[i] > 0)
            {
                mEffectCounter[i]--;
                continue;
            }
            EndEffect(ef, dun);
            int at = mEffects.IndexOf(ef);
            if (at >= 0)
            {
                mEffects.RemoveAt(at);
                mEffectCounter.RemoveAt(at);
                if (at <= i) i--;
            }
            removed = true;
        }
        if (removed) methodOnEffected?.Invoke();
    }

    void EndEffect(int ef, Dungeon.Dungeon? dun)
    {
        if (ef == EFFECT_METAMORPH) finishMetamorph();
        mUnitEvent?.OnEffectEnd(ef);
        switch (ef)
        {
            case EFFECT_STUN:
                setEffect(EFFECT_REG_STUN, 120);
                break;
            case EFFECT_DAZE:
                setEffect(EFFECT_REG_DAZE, 600);
                break;
            case EFFECT_REVIVE_WAIT:
                // A lich rises again when the dungeon can pay for it.
                if (dun != null && mCost / 5 < dun.Soul)
                {
                    dun.revive(this);
                    mDamage = 0;
                    mIsAlive = true;
                    setEffect(EFFECT_REVIVE, 120);
                }
                break;
            case EFFECT_ZOMBIE:
                IsZombied = false;
                break;
        }
    }

    public static bool isBadEffect(int ef) => ef is EFFECT_FREEZE or EFFECT_STUN or EFFECT_ZOMBIE or EFFECT_ATKDOWN
        or EFFECT_DEFDOWN or EFFECT_SPDDOWN or EFFECT_POISON or EFFECT_DAZE or EFFECT_MORALDOWN or EFFECT_PETRIFIED
        or EFFECT_CURSE or EFFECT_BLEEDING;

    public bool isBadEffect()
    {
        foreach (int ef in mEffects)
            if (isBadEffect(ef)) return true;
        return false;
    }

    /// <summary>Removes the first bad effect of the list only.</summary>
    public void deleteBadEffect()
    {
        foreach (int ef in mEffects)
        {
            if (!isBadEffect(ef)) continue;
            deleteEffect(ef);
            return;
        }
    }

    public bool isEffected_CanNotAct()
    {
        foreach (int ef in mEffects)
            if (ef is EFFECT_FREEZE or EFFECT_STUN or EFFECT_DAZE or EFFECT_WAIT or EFFECT_SPLIT_WAIT
                or EFFECT_SUMMON_WAIT or EFFECT_PETRIFIED) return true;
        return false;
    }

    /// <summary>
    /// Stopped for good (a rolling stone that has rolled): it can neither act nor be hit again, so nobody
    /// seeks it out. Chasing or exploring toward it, a hero would stand beside it until its morale ran out.
    /// </summary>
    public bool IsSpent => mState == STATE_STOP;

    static bool IsCreatureTrap(int id) => id is TRAP_MIMIC or TRAP_GARGOYLE or TRAP_SPIDER or TRAP_DRAGON;

    /// <summary>A creature trap that has shown itself can be attacked.</summary>
    public void finishMetamorph()
    {
        if (IsCreatureTrap(mUnitID)) mIsTargetable = true;
    }

    /// <summary>Skills a hero uses once when it enters the dungeon.</summary>
    public void checkEntrySkill(IBattleStage eng)
    {
        if (checkSkill(Skill.SK_MORAL_UP)) setEffect(EFFECT_MORALUP, LearnedSkill(Skill.SK_MORAL_UP)?.getTime() ?? 0);
        if (checkSkill(Skill.SK_MAG_UP)) setEffect(EFFECT_ATKUP, LearnedSkill(Skill.SK_MAG_UP)?.getTime() ?? 0);
        if (checkSkill(Skill.SK_BRAVE))
        {
            int t = LearnedSkill(Skill.SK_BRAVE)?.getTime() ?? 0;
            IReadOnlyList<BattleUnit>? side = mIsPlayerSide ? (mDungeon ?? eng.getDungeon()).PlayerUnits : eng.Heroes;
            for (int i = 0; i < side.Count; i++)
                if (side[i].getIsAlive()) side[i].setEffect(EFFECT_MORALUP, t);
        }
    }

    /// <summary>
    /// The attack decision: 0 no attack, −1 a plain attack, −2 a creature trap hides, else a skill id.
    /// A hidden creature trap springs on the first opponent in reach with its surprise attack.
    /// </summary>
    public int isUsableAttackSkill(int ai_state)
    {
        bool trap = mUnitType == TRAP;
        if (ai_state == AI_STATE_IN_REACH)
        {
            if (mUnitType == HERO) return checkSkill(Skill.SK_EXCALIBUR) ? Skill.SK_EXCALIBUR : Skill.SK_ATTACK;
            if (trap && !mIsTargetable && isEffected(EFFECT_METAMORPH) < 0)
                return mUnitID is TRAP_MIMIC or TRAP_GARGOYLE or TRAP_SPIDER or TRAP_ROLLINGSTONE or TRAP_DRAGON
                    ? Skill.SK_SURPRISE : Skill.SK_ATTACK;
            return Skill.SK_ATTACK;
        }
        if (trap && mIsTargetable && IsCreatureTrap(mUnitID)) return Skill.SK_HIDDEN;
        return Skill.SK_NONE;
    }

    /// <summary>Side effects of the decision on a creature trap: hide, or start showing itself.</summary>
    public void useAttackSkill(int s)
    {
        if (mUnitType != TRAP) return;
        if (s == Skill.SK_HIDDEN)
        {
            if (mUnitID is TRAP_MIMIC or TRAP_DRAGON) mIsTargetable = false;
            else if (mUnitID is TRAP_GARGOYLE or TRAP_SPIDER)
            {
                mIsTargetable = false;
                mIsSight = false;
            }
        }
        else if (s == Skill.SK_SURPRISE)
        {
            if (mUnitID is TRAP_MIMIC or TRAP_DRAGON) setEffect(EFFECT_METAMORPH, 60);
            else if (mUnitID is TRAP_GARGOYLE or TRAP_SPIDER)
            {
                setEffect(EFFECT_METAMORPH, 60);
                mIsSight = true;
            }
        }
    }
}
