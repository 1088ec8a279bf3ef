using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Meta;

/// <summary>The game's two analytics senders: an achievement reached, and a rewarded draw watched or declined.</summary>
public sealed class GameAnalytics
{
    public const string EVENT_ACHIEVEMENT = "OnAchievement";
    public const string EVENT_REWARD_GACHA = "OnRewardGacha";
    public const string PARAM_REWARD_GACHA = "reward_gacha";
    public const string PARAM_REWARD_SKIP = "reward_skip";

    readonly IAnalytics mService;
    readonly GameData mData;

    public GameAnalytics(IAnalytics service, GameData data)
    {
        mService = service;
        mData = data;
    }

    /// <summary>"OnAchievement" named by the achievement's own parameter name.</summary>
    public void Send_Achievement(int id)
    {
        var a = mData.getAchievement(id);
        if (a != null) mService.Send(EVENT_ACHIEVEMENT, a.AnalyticsName, 1);
    }

    /// <summary>true: the advert was watched for a draw; false: the draw was declined.</summary>
    public void Send_RewardInfo(bool flag) =>
        mService.Send(EVENT_REWARD_GACHA, flag ? PARAM_REWARD_GACHA : PARAM_REWARD_SKIP, 1);
}

/// <summary>Keeps every event sent, for tests and the tool's summary.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Event, string Parameter, int Value)> Events { get; } = [];

    public void Send(string eventName, string parameterName, int value) => Events.Add((eventName, parameterName, value));
}
