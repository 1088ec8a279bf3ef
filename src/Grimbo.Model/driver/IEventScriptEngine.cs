namespace Grimbo.Model.Driver;

/// <summary>Kinds of event script: the stage's story and the three tutorials.</summary>
public static class EventType
{
    public const int STAGE = 0;
    public const int UNIT_TUT = 1;
    public const int TRAP_TUT = 2;
    public const int TUTORIAL = 3;
}

/// <summary>Triggers the driver raises on the stage's event engine.</summary>
public static class EventTrigger
{
    public const int SCP_START_CREATION = 901;
    public const int SCP_START_BATTLE = 906;
}

/// <summary>An event-script engine as the driver uses it: offered triggers and stepped once per fixed step.</summary>
public interface IEventScriptEngine
{
    /// <summary>Offers a trigger; true when an event line was taken.</summary>
    bool CheckEventTrigger(int trigger, int sub);

    /// <summary>One fixed step (wait counting); runs while the game is paused too.</summary>
    void DoOneStep();

    /// <summary>An event is running.</summary>
    bool IsActive { get; }
}

/// <summary>An engine with no script: takes no trigger.</summary>
public sealed class NullEventScriptEngine : IEventScriptEngine
{
    public NullEventScriptEngine(int type, string? filename)
    {
        Type = type;
        FileName = filename;
    }

    public int Type { get; }
    public string? FileName { get; }

    /// <summary>Triggers offered and steps run, for tests that follow the driver.</summary>
    public List<int> Triggers { get; } = new();
    public int Steps { get; private set; }

    public bool CheckEventTrigger(int trigger, int sub)
    {
        Triggers.Add(trigger);
        return false;
    }

    public void DoOneStep() => Steps++;

    public bool IsActive => false;
}
