using Grimbo.Model.Data;

namespace Grimbo.Model.Units;

/// <summary>
/// Makes the attacks of a decision, puts them on the stage's list and tells the presentation, which answers
/// with the listener each attack reports its steps to. The model decides what is made, so a battle plays out
/// the same with and without a window.
/// </summary>
public static class AttackFactory
{
    // Start delays (steps) of the blows of a double and a quadruple plain attack; each blow hits at half rate.
    static readonly int[] DoubleDelays = [0, 12];
    static readonly int[] QuadDelays = [6, 26, 46, 66];

    /// <summary>The attacks of <paramref name="attacker"/> carrying <paramref name="skill"/> (−1 a plain attack), in launch order.</summary>
    public static List<Attack> CreateAttack(BattleUnit attacker, int skill, ICombatStage eng)
    {
        var made = new List<Attack>(4);
        if (skill == Skill.SK_ATTACK && attacker.isLearningSkill(Skill.SK_DATK))
            foreach (int d in DoubleDelays) made.Add(Launch(new Attack(0.5f, attacker, d, skill, eng), d, eng));
        else if (skill == Skill.SK_ATTACK && attacker.isLearningSkill(Skill.SK_QUADATK))
            foreach (int d in QuadDelays) made.Add(Launch(new Attack(0.5f, attacker, d, skill, eng), d, eng));
        else
            made.Add(Launch(new Attack(1f, attacker, 0, skill, eng), 0, eng));
        return made;
    }

    /// <summary>An attack without attacker at world position (<paramref name="x"/>, <paramref name="y"/>): the lord's fire (power 2).</summary>
    public static Attack CreateAttack(int skill, float x, float y, int delay, ICombatStage eng) =>
        Launch(new Attack(skill, x, y, delay, eng), delay, eng);

    static Attack Launch(Attack atk, int delay, ICombatStage eng)
    {
        eng.pushAttackList(atk);
        atk.mRecv = eng.CombatView.OnAttackCreated(atk, delay);
        return atk;
    }
}
