using Grimbo.Model.Data;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>
/// What the stage engine needs of the game's driver: the game mode, pausing, the camera, the stage's
/// event script and the mission rules. <see cref="DriverBattleHost"/> serves it from the running game;
/// tests and the simulator may give their own.
/// </summary>
public interface IBattleHost
{
    /// <summary><c>MODE_NONE</c>, <c>MODE_CREATION</c> or <c>MODE_BATTLE</c>.</summary>
    int GameMode { get; }

    /// <summary>Stops the world (speed 0) while the result is shown.</summary>
    void Pause();

    /// <summary>The camera starts scrolling toward a unit.</summary>
    void FocusToUnit(BattleUnit unit);

    /// <summary>Offers a trigger to the stage's event script.</summary>
    void RaiseEventTrigger(int trigger, int sub);

    /// <summary>The missions hear that a won battle ended.</summary>
    void OnBattleEnd();
}

/// <summary>
/// What the battle shows of itself. The stage engine calls it; the presentation draws it and a
/// headless run ignores it.
/// </summary>
public interface IBattleView
{
    /// <summary>A unit appeared that needs a sprite (a hero of the wave, a summoned ghost).</summary>
    void UnitAdded(BattleUnit unit, bool withSummonEffect);

    /// <summary>A lord power was cast on a unit, or on cell (mx, my) when <paramref name="target"/> is none.</summary>
    void PowerCast(GrimboPower power, BattleUnit? target, int mx, int my);

    /// <summary>The result window of a won (<paramref name="won"/>) or lost wave opens.</summary>
    void ResultOpened(bool won);

    /// <summary>The report line "ダンジョンのエリアが広がった！", <paramref name="delay"/> steps from now.</summary>
    void AreaUnlocked(int delay);
}

/// <summary>An attack in flight as the stage advances it, once per world sub-step.</summary>
public interface IAttackInFlight
{
    bool IsAlive { get; }
    void doOneFrame();
}

/// <summary>
/// Turns decisions into attacks and effects: a unit's attack with a skill, an area skill, a lord power's
/// blow on a unit, and an attack of a skill aimed at a point (hellfire). What it makes and wants
/// advanced it pushes into the stage's attack list (<see cref="StageEngine.pushAttackList"/>).
/// </summary>
public interface IAttackLauncher
{
    /// <summary>A unit launches its attack (a skill id, or −1 for a plain attack).</summary>
    void CreateAttack(StageEngine eng, BattleUnit unit, int skill);

    /// <summary>A skill's effect on the units around <paramref name="unit"/>.</summary>
    void SkillAreaEffect(StageEngine eng, int skill, BattleUnit unit, bool isPlayerSkill);

    /// <summary>An attack of <paramref name="skill"/> without an attacker at pixel (px, py), starting after <paramref name="delay"/> steps.</summary>
    void CreateAttackAt(StageEngine eng, int skill, int px, int py, int delay);

    /// <summary>A lord power's effect (damage, healing, status) on one unit.</summary>
    void ApplyPower(StageEngine eng, GrimboPower power, BattleUnit unit);
}

public sealed class NullBattleHost : IBattleHost
{
    public int GameMode { get; set; }
    public int Pauses { get; private set; }
    public List<(int Trigger, int Sub)> Triggers { get; } = [];
    public List<BattleUnit> Focus { get; } = [];
    public int BattleEnds { get; private set; }

    public void Pause() => Pauses++;
    public void FocusToUnit(BattleUnit unit) => Focus.Add(unit);
    public void RaiseEventTrigger(int trigger, int sub) => Triggers.Add((trigger, sub));
    public void OnBattleEnd() => BattleEnds++;
}

public sealed class NullBattleView : IBattleView
{
    public static readonly NullBattleView Instance = new();
    public void UnitAdded(BattleUnit unit, bool withSummonEffect) { }
    public void PowerCast(GrimboPower power, BattleUnit? target, int mx, int my) { }
    public void ResultOpened(bool won) { }
    public void AreaUnlocked(int delay) { }
}

/// <summary>
/// No combat rules attached: decisions to attack and power blows are dropped. Only for runs before the
/// attack rules are wired in.
/// </summary>
public sealed class NullAttackLauncher : IAttackLauncher
{
    public static readonly NullAttackLauncher Instance = new();
    public void CreateAttack(StageEngine eng, BattleUnit unit, int skill) { }
    public void SkillAreaEffect(StageEngine eng, int skill, BattleUnit unit, bool isPlayerSkill) { }
    public void CreateAttackAt(StageEngine eng, int skill, int px, int py, int delay) { }
    public void ApplyPower(StageEngine eng, GrimboPower power, BattleUnit unit) { }
}
