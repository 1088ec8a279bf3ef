using System.Collections;
using Grimbo.Model.Data;

namespace Grimbo.Model.Units;

/// <summary>
/// Makes the attacks of a decision, puts them on the stage's list and tells the presentation, which answers
/// with the listener each attack reports its steps to. The model decides what is made, so a battle plays out
/// the same with and without a window. The attacks come from the stage (<see cref="ICombatStage.RentAttack"/>),
/// which recycles spent ones.
/// </summary>
public static class AttackFactory
{
    // Start delays (steps) of the blows of a double and a quadruple plain attack; each blow hits at half rate.
    static readonly int[] DoubleDelays = [0, 12];
    static readonly int[] QuadDelays = [6, 26, 46, 66];

    /// <summary>The attacks of <paramref name="attacker"/> carrying <paramref name="skill"/> (−1 a plain attack), in launch order.</summary>
    public static LaunchedAttacks CreateAttack(BattleUnit attacker, int skill, ICombatStage eng)
    {
        var made = new LaunchedAttacks();
        if (skill == Skill.SK_ATTACK && attacker.isLearningSkill(Skill.SK_DATK))
            foreach (int d in DoubleDelays) made = made.With(Launch(0.5f, attacker, d, skill, eng));
        else if (skill == Skill.SK_ATTACK && attacker.isLearningSkill(Skill.SK_QUADATK))
            foreach (int d in QuadDelays) made = made.With(Launch(0.5f, attacker, d, skill, eng));
        else
            made = made.With(Launch(1f, attacker, 0, skill, eng));
        return made;
    }

    /// <summary>An attack without attacker at world position (<paramref name="x"/>, <paramref name="y"/>): the lord's fire (power 2).</summary>
    public static Attack CreateAttack(int skill, float x, float y, int delay, ICombatStage eng)
    {
        var atk = eng.RentAttack();
        atk.InitAttack(1f, null, delay, skill, eng, null, x, y);
        return Launch(atk, delay, eng);
    }

    static Attack Launch(float rate, BattleUnit attacker, int delay, int skill, ICombatStage eng)
    {
        var atk = eng.RentAttack();
        atk.InitAttack(rate, attacker, delay, skill, eng, null, 0, 0);
        return Launch(atk, delay, eng);
    }

    static Attack Launch(Attack atk, int delay, ICombatStage eng)
    {
        eng.pushAttackList(atk);
        atk.mRecv = eng.CombatView.OnAttackCreated(atk, delay);
        return atk;
    }
}

/// <summary>The one to four attacks of a decision, in launch order. A value, so a decision allocates nothing.</summary>
public readonly struct LaunchedAttacks : IReadOnlyList<Attack>
{
    public const int MAX = 4;

    readonly Attack? m0, m1, m2, m3;

    LaunchedAttacks(Attack? a0, Attack? a1, Attack? a2, Attack? a3, int count)
    {
        (m0, m1, m2, m3) = (a0, a1, a2, a3);
        Count = count;
    }

    public int Count { get; }

    public Attack this[int index] => (uint)index < (uint)Count
        ? index switch { 0 => m0!, 1 => m1!, 2 => m2!, _ => m3! }
        : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>These and <paramref name="atk"/> after them.</summary>
    public LaunchedAttacks With(Attack atk) => Count switch
    {
        0 => new(atk, null, null, null, 1),
        1 => new(m0, atk, null, null, 2),
        2 => new(m0, m1, atk, null, 3),
        3 => new(m0, m1, m2, atk, 4),
        _ => throw new InvalidOperationException("a decision makes at most " + MAX + " attacks"),
    };

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Attack> IEnumerable<Attack>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(LaunchedAttacks all) : IEnumerator<Attack>
    {
        int mIndex = -1;
        public readonly Attack Current => all[mIndex];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++mIndex < all.Count;
        public void Reset() => mIndex = -1;
        public readonly void Dispose() { }
    }
}
