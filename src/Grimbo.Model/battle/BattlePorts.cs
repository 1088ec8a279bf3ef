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

    /// <summary>A small shake of the screen.</summary>
    void StartShake();

    /// <summary>The unit the player has selected, if any.</summary>
    BattleUnit? SelectedUnit { get; }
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
    public int Shakes { get; private set; }
    public void StartShake() => Shakes++;
    public BattleUnit? SelectedUnit { get; set; }
}

public sealed class NullBattleView : IBattleView
{
    public static readonly NullBattleView Instance = new();
    public void UnitAdded(BattleUnit unit, bool withSummonEffect) { }
    public void PowerCast(GrimboPower power, BattleUnit? target, int mx, int my) { }
    public void ResultOpened(bool won) { }
    public void AreaUnlocked(int delay) { }
}
