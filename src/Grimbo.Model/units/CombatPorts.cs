using Grimbo.Model.Data;

namespace Grimbo.Model.Units;

/// <summary>An attack's window to its visual effect: told at the end of every step of the attack, also while it waits to start.</summary>
public interface IAtkRecv
{
    void onAtkRecv();
}

/// <summary>
/// What the fighting shows: attack effects, damage numbers, hit flashes and the hit sound, and sprites for
/// units a hit creates. The presentation implements it; <see cref="NullCombatView"/> serves headless runs,
/// so a battle plays out the same with and without a window.
/// </summary>
public interface ICombatView
{
    // Damage-number kinds beyond those of INumberView.
    public const int NUM_DAMAGE_HEAL = 18;
    public const int NUM_DAMAGE_CRI = 19;
    public const int NUM_DAMAGE_GUARD = 20;

    /// <summary>
    /// An attack was launched and is already in the stage's list. Returns the listener the attack tells of
    /// its steps (its visual effect), or none.
    /// </summary>
    /// <param name="delay">The start delay the attack was made with (steps), before the attacker's own attack delay.</param>
    IAtkRecv? OnAttackCreated(Attack atk, int delay);

    /// <summary>A damage or heal number over <paramref name="defender"/>, drawn at <paramref name="scale"/>.</summary>
    void CreateDamage(int kind, int value, float scale, BattleUnit defender);

    /// <summary>The flash of a hit on a unit (<c>Unit.HIT_EFFECT_TYPE</c> value).</summary>
    void CreateHitEffect(int hitType, BattleUnit defender);

    /// <summary>The sound of a damaging hit.</summary>
    void PlayDamageSound();

    /// <summary>A unit made during the battle (a split-off copy) needs its sprite.</summary>
    void CreateUnitView(BattleUnit unit);
}

public sealed class NullCombatView : ICombatView
{
    public static readonly NullCombatView Instance = new();
    public IAtkRecv? OnAttackCreated(Attack atk, int delay) => null;
    public void CreateDamage(int kind, int value, float scale, BattleUnit defender) { }
    public void CreateHitEffect(int hitType, BattleUnit defender) { }
    public void PlayDamageSound() { }
    public void CreateUnitView(BattleUnit unit) { }
}

/// <summary>
/// What attacks and hits need of the stage beyond what units need: the list of attacks in flight, the
/// screen shake, and the combat presentation. The stage engine implements it, and answers the units'
/// <see cref="IBattleStage.CreateAttack"/> with <see cref="AttackFactory.CreateAttack(BattleUnit, int, ICombatStage)"/>
/// and <see cref="IBattleStage.SkillAreaEffect"/> with <see cref="Damage.skill_AreaEffect"/>.
/// </summary>
public interface ICombatStage : IBattleStage
{
    /// <summary>Appends an attack; the stage steps it once per sub-step after the units while it is alive.</summary>
    void pushAttackList(Attack atk);

    /// <summary>A blank attack to launch; a stage that recycles spent attacks hands back one of those.</summary>
    Attack RentAttack() => new();

    /// <summary>A small screen shake (a heavy hitter's blow).</summary>
    void StartShake();

    ICombatView CombatView { get; }
}

/// <summary>Skill parameters read by a skill's code, whether or not the unit at hand holds the skill.</summary>
public static class SkillParams
{
    public static int Power(GameData data, int code) => data.getSkillByID(code)?.getPower() ?? 0;
    public static int Time(GameData data, int code) => data.getSkillByID(code)?.getTime() ?? 0;
    public static int Rate(GameData data, int code) => data.getSkillByID(code)?.getRate() ?? 0;
}
