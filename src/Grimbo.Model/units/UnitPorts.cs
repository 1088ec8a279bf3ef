using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Units;

/// <summary>A unit's events to its sprite. Raised in this order of declaration's meaning; a missing listener raises nothing.</summary>
public interface IUnitEvent
{
    /// <summary>Placed (false) or revived (true).</summary>
    void OnSummon(bool isRevive);
    void OnLevelUp();
    /// <summary>An effect ran out (not when it was removed early).</summary>
    void OnEffectEnd(int effect);
    /// <param name="dy">Vertical offset of the bubble in world units.</param>
    /// <param name="delay">Steps before it shows.</param>
    void OnSpeech(string speech, int dy, int delay);
    /// <summary>An effect was newly added.</summary>
    void OnEffect(int ef, int dy, int delay);
}

/// <summary>Called after every hit or heal (the status windows refresh their numbers).</summary>
public delegate void OnDamaged();

/// <summary>Called when a unit's effect list changed.</summary>
public delegate void OnEffected();

/// <summary>Sounds that go with a battle report line.</summary>
public enum ReportSound
{
    SE_INFO,
    SE_LEVELUP,
}

/// <summary>The battle report list of the game screen.</summary>
public interface IBattleReport
{
    /// <summary>A battle line with the unit's face; the sound plays after <paramref name="delay"/> steps.</summary>
    void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se);
}

/// <summary>Floating numbers over the dungeon (damage, heals, income).</summary>
public interface INumberView
{
    public const int NUM_DAMAGE = 1;
    public const int NUM_GETSOUL = 11;
    public const int NUM_GETCOINS = 12;
    public const int NUM_DAMAGE_POISON = 15;

    /// <summary>A number of a kind rising over a unit, appearing after <paramref name="delay"/> steps.</summary>
    void CreateOnUnit(int kind, int value, BattleUnit unit, int delay);

    /// <summary>A number of a kind rising from a point in game coordinates.</summary>
    void CreateAt(int kind, int value, float gameX, float gameY);
}

/// <summary>
/// What a unit in play asks of its brain (the unit AI's <c>AIEngine</c>; tests may script their own).
/// </summary>
public interface IUnitAI
{
    /// <summary>Back to the start state (a unit's re-initialisation).</summary>
    void Reset();

    /// <summary>One decision step; may move the unit.</summary>
    void doOneFrame();

    /// <summary>The state machine's current state (12 an opponent is seen, 13 one is in reach).</summary>
    int State { get; }

    /// <summary>Facing of the attack being decided (a <c>BattleUnit.DIR_*</c>).</summary>
    int AttackDir { get; }

    /// <summary>The opponent being attacked, if any.</summary>
    BattleUnit? AttackTarget { get; }

    /// <summary>A hero that has the lord in sight.</summary>
    bool IsSpottingGrimboSama { get; }
}

/// <summary>
/// What units and the dungeon need of the stage that runs them: the game mode, the other side,
/// the path maps' gate flags, the occupancy maps, events, attacks and the presentation seams.
/// The stage engine implements it.
/// </summary>
public interface IBattleStage
{
    GameData Data { get; }
    IDungeonProgress Progress { get; }
    Dungeon.Dungeon getDungeon();

    /// <summary><c>MODE_NONE</c> 0, <c>MODE_CREATION</c> 1 or <c>MODE_BATTLE</c> 2.</summary>
    int GameMode { get; }

    /// <summary>The wave's heroes, in list order.</summary>
    IReadOnlyList<BattleUnit> Heroes { get; }

    /// <summary>Heroes found the gate useless (per path map: flying or walking).</summary>
    bool IsGateClose(bool isFlying, int gate);

    /// <summary>Rebuilds the sight weights of both path maps from the dungeon map.</summary>
    void RebuildSightWeightMaps();

    BattleUnit? getPlayerMap(int x, int y);
    BattleUnit? getEnemyMap(int x, int y);

    /// <summary>Offers an event trigger to the stage's event script.</summary>
    void RaiseEventTrigger(int trigger);

    /// <summary>A new brain for a unit in play.</summary>
    IUnitAI CreateAI(BattleUnit unit);

    /// <summary>Launches the attack a unit decided on (a skill id, or −1 for a plain attack).</summary>
    void CreateAttack(BattleUnit unit, int skill);

    /// <summary>A skill's effect on the units around <paramref name="unit"/>.</summary>
    void SkillAreaEffect(int skill, BattleUnit unit, bool isPlayerSkill);

    IBattleReport Report { get; }
    INumberView Numbers { get; }
}

/// <summary>Game modes, as the driver sets them.</summary>
public static class GameModes
{
    public const int MODE_NONE = 0;
    public const int MODE_CREATION = 1;
    public const int MODE_BATTLE = 2;
}

public sealed class NullBattleReport : IBattleReport
{
    public static readonly NullBattleReport Instance = new();
    public void createBattleInfo(string info, int delay, BattleUnit? unit, ReportSound se) { }
}

public sealed class NullNumberView : INumberView
{
    public static readonly NullNumberView Instance = new();
    public void CreateOnUnit(int kind, int value, BattleUnit unit, int delay) { }
    public void CreateAt(int kind, int value, float gameX, float gameY) { }
}
