using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>A long-term goal with a gem reward; the achievement number is the record's position.</summary>
public sealed class Achievements
{
    public const int ACHIEVE_STAGE_CLEAR = 1;
    public const int ACHIEVE_LOVE_MONSTER = 2;
    public const int ACHIEVE_LOVE_TRAP = 3;
    public const int ACHIEVE_STAGE_CLEAR_EX = 4;

    public int Number { get; }
    public int SortingOrder { get; }

    /// <summary>Achievement type (ACHIEVE_*).</summary>
    public int ID { get; }

    /// <summary>Stage index for the stage types, monster or trap id for the love types.</summary>
    public int SubID { get; }

    public string Name { get; }
    public string Text { get; }
    public int AchievedValue { get; }
    public int RewardID { get; }

    /// <summary>Gems awarded when the reward is collected.</summary>
    public int Reward { get; }

    public string AnalyticsName { get; }

    /// <summary>Reads one record: skipped int, order, type, sub id, name, text, target, reward id, gems, analytics name.</summary>
    public Achievements(GameDataStream stream, int number)
    {
        Number = number;
        stream.readInt();
        SortingOrder = stream.readInt();
        ID = stream.readInt();
        SubID = stream.readInt();
        Name = stream.readString();
        Text = stream.readString();
        AchievedValue = stream.readInt();
        RewardID = stream.readInt();
        Reward = stream.readInt();
        AnalyticsName = stream.readString();
        DebugLogger.SetDebugMessage("load Achievement data" + Text);
    }
}
