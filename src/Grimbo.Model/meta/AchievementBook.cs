using Grimbo.Model.Data;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Meta;

/// <summary>
/// The achievements as the player meets them: the present badge, the list in its three groups, and
/// a tap that collects a reward once or shows how far the goal is.
/// </summary>
public sealed class AchievementBook
{
    /// <summary>Where an achievement stands in the list.</summary>
    public enum Group
    {
        /// <summary>Achieved, reward waiting.</summary>
        Present = 0,
        Open = 1,
        Collected = 2,
    }

    /// <summary>What a tap shows: the reward pop-up (collected now) or the achievement's pop-up.</summary>
    public sealed record Tap(bool Collected, string Text, int Gems);

    readonly GameData mData;
    readonly UserData mUser;

    public AchievementBook(GameData data, UserData user)
    {
        mData = data;
        mUser = user;
    }

    public Group GroupOf(int id) =>
        !mUser.isAchieved(id) ? Group.Open : mUser.isAcquiredReward(id) ? Group.Collected : Group.Present;

    /// <summary>The resource bar's present badge: some reward is waiting.</summary>
    public bool HasPresent() => Enumerable.Range(0, mData.NumOfAchievement).Any(i => GroupOf(i) == Group.Present);

    /// <summary>Achievement numbers in list order: waiting rewards, then open goals, then collected ones, each by sorting order.</summary>
    public List<int> List() => Enumerable.Range(0, mData.NumOfAchievement)
        .OrderBy(GroupOf)
        .ThenBy(i => mData.getAchievement(i)!.SortingOrder)
        .ThenBy(i => i)
        .ToList();

    /// <summary>How far the goal is ("達成度（progress/target）").</summary>
    public string ProgressText(int id)
    {
        var a = mData.getAchievement(id);
        return a == null ? "" : GameTexts.AchievementProgress(mUser.getAchievementValue(id), a.AchievedValue);
    }

    /// <summary>
    /// Tapping an entry: an achieved goal whose reward is waiting pays its gems (once) and answers with
    /// the reward text; any other entry answers with its description. None for an unknown number.
    /// </summary>
    public Tap? TapEntry(int id)
    {
        if (id < 0 || id >= mData.NumOfAchievement) return null;
        var a = mData.getAchievement(id)!;
        if (GroupOf(id) == Group.Present)
        {
            mUser.acquireReward(id);
            return new Tap(true, GameTexts.RewardCollected(a.Name), a.Reward);
        }
        return new Tap(false, a.Text, a.Reward);
    }
}
