/*
 * Immutable record for one story task, built either from explicit values or by reading the next
 * record of a data stream. Both constructors set the same three get-only properties, so a mission
 * cannot change once built. The constants name the ids that code uses to refer to particular
 * missions.
 */
using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>A small task the story gives the player; its id equals its position in the table.</summary>
public sealed class Mission
{
    /// <summary>
    /// Ids run without gaps from 0 to 21, which is why the count below is 22; a new mission with id
    /// 22 needs the count raised to 23.
    /// </summary>
    public const int MIS_SELECT_DIG = 0;
    public const int MIS_DIG = 1;
    public const int MIS_SELECT_WALL = 2;
    public const int MIS_WALL = 3;
    public const int MIS_SELECT_SUMMON = 4;
    public const int MIS_SUMMON_SLIME = 5;
    public const int MIS_SELECT_TRAP = 6;
    public const int MIS_SET_SPIKE = 7;
    public const int MIS_SUMMON_SLIME2 = 8;
    public const int MIS_MOVE_GRIMBO = 9;
    public const int MIS_SELECT_OPEN = 10;
    public const int MIS_SUMMON_ZOMBIE = 11;
    public const int MIS_SELECT_THUNDER = 12;
    public const int MIS_USE_THUNDER = 13;
    public const int MIS_SELECT_INFO = 14;
    public const int MIS_SELECT_TREASURE = 15;
    public const int MIS_SELECT_OPEN2 = 16;
    public const int MIS_GACHA_1 = 17;
    public const int MIS_SUMMON_PUMPKIN = 18;
    public const int MIS_SELECT_INFO_2 = 19;
    public const int MIS_SELECT_INFO_3 = 20;
    public const int MIS_SELECT_LAMIA = 21;

    /// <summary>Number of mission ids the game knows.</summary>
    public const int NUMOF_MISSIONS = 22;

    public int ID { get; }
    public int AchievedValue { get; }
    public string Text { get; }

    public Mission(int id, int achievedValue, string text)
    {
        ID = id;
        AchievedValue = achievedValue;
        Text = text;
    }

    /// <summary>Reads one record: skipped int, id, achieved value, text.</summary>
    public Mission(GameDataStream stream)
    {
        // The value is dropped, but the read moves the stream on to the id; without it, ID would
        // receive this int and the later fields would shift.
        stream.readInt();
        ID = stream.readInt();
        AchievedValue = stream.readInt();
        Text = stream.readString();
        DebugLogger.SetDebugMessage("load mission data:" + ID + " achived value:" + AchievedValue + " text:" + Text);
    }
}
