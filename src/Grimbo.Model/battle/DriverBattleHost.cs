using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>The stage engine's view of the running game: mode, speed, camera and the stage's event script come from the driver.</summary>
public sealed class DriverBattleHost(GrimboMain main) : IBattleHost
{
    /// <summary>The mission rules attach here to hear of a won battle.</summary>
    public Action? BattleEnded { get; set; }

    public int GameMode => main.getGameMode();
    public void Pause() => main.Speed = 0;
    public void FocusToUnit(BattleUnit unit) => main.focusToUnit(unit);
    public void RaiseEventTrigger(int trigger, int sub) => main.EventEngine?.CheckEventTrigger(trigger, sub);
    public void OnBattleEnd() => BattleEnded?.Invoke();
    public void StartShake() => main.Shake.Start(SHAKE_TYPE.SHAKE_S);
    public BattleUnit? SelectedUnit => main.Selected;
}
