namespace Grimbo.Model.Data;

/// <summary>One line of a story or tutorial script: when it runs (trigger), what it does (command) and its operand.</summary>
public sealed class EventScript
{
    // Header and flag values.
    public const int SCP_EVENT_ID = 600;
    public const int SCP_TRUE = 701;
    public const int SCP_FALSE = 702;

    // Commands.
    public const int SCP_NONE = 800;
    public const int SCP_FACE = 801;
    public const int SCP_TEXT = 802;
    public const int SCP_HEADER = 803;
    public const int SCP_TUT_IMG = 804;
    public const int SCP_MISSION = 805;
    public const int SCP_VISIBLE = 806;
    public const int SCP_UNIT_IMG = 807;
    public const int SCP_UNLOCK = 808;
    public const int SCP_SPEED = 809;
    public const int SCP_EMOTE = 810;
    public const int SCP_NOTE = 811;
    public const int SCP_SYSUNLOCK = 812;
    public const int SCP_SCROLL_X = 813;
    public const int SCP_SCROLL_Y = 814;
    public const int SCP_RESET_FOCUS = 815;
    public const int SCP_UNLOCK_POWER = 816;
    public const int SCP_CREATE_ANIMOBJ = 817;
    public const int SCP_PUSH_ANIMOBJ_ANIM = 818;
    public const int SCP_CALL_TUT = 819;
    public const int SCP_MARKER_X = 820;
    public const int SCP_MARKER_Y = 821;
    public const int SCP_SCENE_BATTLE = 822;
    public const int SCP_CALL_TUT_MONS = 823;
    public const int SCP_CALL_TUT_TRAP = 824;
    public const int SCP_SETANIM_TRG = 825;
    public const int SCP_SETANIM = 826;
    public const int SCP_TUT_BG = 827;
    /// <summary>Marks a screen button for the player to tap (operand: a <see cref="Meta.MarkerTarget"/> id, −1 clears).</summary>
    public const int SCP_MARKER_BTN = 828;

    // Triggers (805 also serves as the trigger of a completed mission).
    public const int SCP_START_CREATION = 901;
    public const int SCP_AUTO = 902;
    public const int SCP_NEXT = 903;
    public const int SCP_SELECT = 904;
    public const int SCP_MENU = 905;
    public const int SCP_START_BATTLE = 906;
    public const int SCP_WAIT = 907;
    public const int SCP_UNIT_TUTORIAL = 908;
    public const int SCP_CLOSE_MENU = 909;
    public const int SCP_CHARGED_POWER = 910;
    public const int SCP_BATTLE_END = 911;
    public const int SCP_TUTORIAL = 912;
    public const int SCP_TRAP_TUTORIAL = 913;

    /// <summary>Text read when a line carries no string operand.</summary>
    public const string NO_TEXT = "null";

    /// <summary>True for the commands whose operand is a string; every other command has an integer operand.</summary>
    public static bool HasTextOperand(int command) => command is SCP_TEXT or SCP_HEADER or SCP_EMOTE
        or SCP_NOTE or SCP_PUSH_ANIMOBJ_ANIM or SCP_SETANIM;

    readonly string? mText;

    public int AreaID { get; }
    public int Trigger { get; }
    public int SubTrigger { get; }
    public int Command { get; }
    public int Value { get; }

    /// <summary>The string operand, or "null" for a line with an integer operand.</summary>
    public string Text => mText ?? NO_TEXT;

    /// <summary>True when the line carries a string operand.</summary>
    public bool HasText => mText != null;

    public EventScript(int areaId, int trigger, int subTrigger, int command, int value, string? text)
    {
        AreaID = areaId;
        Trigger = trigger;
        SubTrigger = subTrigger;
        Command = command;
        if (HasTextOperand(command)) mText = text ?? "";
        else Value = value;
    }

    /// <summary>Reads one line: skipped int, area, trigger, sub-trigger, command, then a string or an integer by command.</summary>
    public EventScript(GameDataStream stream)
    {
        stream.readInt();
        AreaID = stream.readInt();
        Trigger = stream.readInt();
        SubTrigger = stream.readInt();
        Command = stream.readInt();
        if (HasTextOperand(Command))
        {
            mText = stream.readString();
            Value = 0;
        }
        else
        {
            Value = stream.readInt();
        }
    }
}
