/*
 * Checks UserData, the object that holds a player's progress: unlocks, levels, love, achievements,
 * stage flow and the daily count of rewarded draws. Each test starts from NewGame, which joins the
 * shared Master tables to a new storage and a calendar the test can change, then calls UserData
 * directly and reads the result back. Master serves the whole class and must stay unchanged. Debug
 * mode and the log are global too, so the class sits in a collection, whose tests xUnit does not
 * run side by side.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Persist;

sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Event, string Param, int Value)> Sent { get; } = [];
    public void Send(string eventName, string parameterName, int value) => Sent.Add((eventName, parameterName, value));
}

[Collection(DebugLogCollection.Name)]
public class UserDataTests
{
    static readonly GameData Master = PersistData.Make();

    /// <summary>
    /// The storage is new on each call, so nothing one test writes reaches another. A test that
    /// changes the date passes its own calendar, which UserData goes on reading.
    /// </summary>
    static UserData NewGame(FixedCalendar? cal = null, IAnalytics? analytics = null) =>
        new(Master, new MemoryStorage(), cal ?? new FixedCalendar(2026, 12, 23), analytics: analytics);

    static Unit Monster(int id) => Master.getMonster(id)!;
    static Unit Trap(int id) => Master.getTrap(id)!;

    [Fact]
    public void A_new_game_holds_the_lord_the_slime_and_the_spike_trap()
    {
        var u = NewGame();
        Assert.Equal((99, 50, 1, 0, -1, 0, 50), (u.Ver, u.Gems, u.DefaultSpeed, u.CurrentStageType, u.CurrentStage, u.CurrentWave, u.LevelCap));
        Assert.Equal([1], u.UnlockUnits);
        Assert.Equal([0], u.UnlockTraps);
        Assert.Empty(u.UnlockPowers);
        // Level 0 means locked. The lord, monster 0, has level 1 but is missing from UnlockUnits,
        // so a level and a place in that list are separate facts.
        Assert.Equal((1, 1, 0), (u.GetUnitLV(0), u.GetUnitLV(1), u.GetUnitLV(2)));
        Assert.Equal((1, 0), (u.GetTrapLV(0), u.GetTrapLV(1)));
        Assert.Equal((16, 11, 4, 30), (u.UnitLV.Count, u.TrapLV.Count, u.IsNewPowers.Count, u.IsSysUnlock.Count));
        Assert.Equal((10, 1, 5), (u.UnlockedStage.Count, u.UnlockedStage_Extra.Count, u.Achievement.Count));
        Assert.True(u.IsUnlockStage(0, 0));
        Assert.False(u.IsUnlockStage(0, 1) || u.IsUnlockStage(1, 0));
        Assert.True(u.IsNewMonster(5) && !u.GetFlg_EndedUnitTut(5));
        Assert.Equal((2026, 12, 23), (u.rewardTimeStamp_Y, u.rewardTimeStamp_M, u.rewardTimeStamp_D));
        Assert.Equal(1, u.NumOsStageSelectList);
    }

    [Fact]
    public void Drawing_an_owned_kind_raises_its_plus_by_rarity_and_nothing_else()
    {
        var u = NewGame();
        u.UnlockMonster(2);                    // silver, new
        u.AcquiresExp(Unit.MONSTER, 2, 700);
        Assert.Equal((1, 0), (u.GetUnitLV(2), u.GetUnitPlus(2)));
        u.UnlockMonster(2);
        u.UnlockMonster(4);
        u.UnlockMonster(4);                    // gold duplicate
        u.UnlockMonster(1);                    // bronze duplicate
        Assert.Equal([1, 2, 4], u.UnlockUnits);
        // The first unlock gave level 1 and no plus. One repeat then gives 3 for silver, 5 for
        // gold and 1 for bronze, and the 700 experience earned before survives it.
        Assert.Equal((3, 1, 700), (u.GetUnitPlus(2), u.GetUnitLV(2), u.GetUnitExp(2)));
        Assert.Equal((5, 1), (u.GetUnitPlus(4), u.GetUnitPlus(1)));

        // Monster 0 is the lord and cannot be drawn. Trap 0 is an ordinary kind, so an id of 0
        // must not be refused for traps.
        u.UnlockMonster(0);
        Assert.DoesNotContain(0, u.UnlockUnits);
        Assert.False(u.CanUnlockMonster(0));

        u.UnlockTrap(1);
        u.UnlockTrap(1);                       // silver trap
        u.UnlockTrap(0);
        Assert.Equal([0, 1], u.UnlockTraps);
        Assert.Equal((3, 1), (u.GetTrapPlus(1), u.GetTrapPlus(0)));

        u.UnlockPower(2);
        u.UnlockPower(2);
        Assert.Equal([2], u.UnlockPowers);
        Assert.True(u.IsUnlockPower(2) && !u.IsUnlockPower(1));
    }

    // Monster costs: 1 → 100, 7 → 700 (counted as 600), 3 → 0 (free). Level 0 is locked.
    [Theory]
    [InlineData(Unit.MONSTER, 0, 1, 400)]         // the lord: (LV + 1) × 200
    [InlineData(Unit.MONSTER, 1, 1, 3000)]        // (0 × 600000 + 300000) ÷ 100
    [InlineData(Unit.MONSTER, 1, 4, 9000)]        // n = 5: (600000 + 300000) ÷ 100
    [InlineData(Unit.MONSTER, 7, 1, 500)]         // the cost counts at most 600
    [InlineData(Unit.MONSTER, 3, 1, 999999)]      // a free kind never levels by experience
    [InlineData(Unit.MONSTER, 1, 50, 999999)]     // at the level cap
    [InlineData(Unit.MONSTER, 1, 0, 999999)]      // locked
    [InlineData(Unit.TRAP, 2, 9, 12500)]          // trap cost 120, n = 10: (2 × 600000 + 300000) ÷ 120
    public void Next_level_experience(int type, int id, int lv, int expected)
    {
        var u = NewGame();
        var unit = type == Unit.MONSTER ? Monster(id) : Trap(id);
        // The level is written straight into the list, without unlocking. The rows agree with n =
        // LV + 1 and another 600000 for each full five in n: level 1 gives n = 2 and adds none,
        // level 9 gives n = 10 and adds two.
        if (type == Unit.MONSTER) u.UnitLV[id] = lv; else u.TrapLV[id] = lv;
        Assert.Equal(expected, u.GetNextExp(unit));
    }

    [Fact]
    public void A_hero_never_levels() => Assert.Equal(999999, NewGame().GetNextExp(Master.getHero(0)!));

    [Fact]
    public void Level_ups_come_one_per_check_and_spend_the_experience()
    {
        var u = NewGame();
        u.AcquiresExp(Unit.MONSTER, 1, 10000);
        // Each successful check takes the price of one level: 10000 − 3000 = 7000, then 4000, then
        // 1000. At level 4 the price is 9000, so the fourth check fails and ends the loop.
        var seen = new List<(int Lv, int Exp)>();
        while (u.CheckLevelUp(Monster(1))) seen.Add((u.GetUnitLV(1), u.GetUnitExp(1)));
        Assert.Equal([(2, 7000), (3, 4000), (4, 1000)], seen);

        // Level 50 is the LevelCap of a new game. The experience given is far above the 999999
        // that GetNextExp returns there, so that number is no plain price: the check has to refuse
        // the level up itself.
        u.UnitLV[1] = 50;
        u.AcquiresExp(Unit.MONSTER, 1, 5_000_000);
        Assert.False(u.CheckLevelUp(Monster(1)));

        u.UnlockMonster(3);
        u.AcquiresExp(Unit.MONSTER, 3, 5_000_000);
        Assert.False(u.CheckLevelUp(Monster(3)));
        Assert.Equal(1, u.GetUnitLV(3));

        u.AcquiresExp(Unit.TRAP, 0, 3000);     // trap 0 costs 100
        Assert.True(u.CheckLevelUp(Trap(0)));
        Assert.Equal((2, 0), (u.GetTrapLV(0), u.GetTrapExp(0)));
        // Id 0 is a valid trap as well, so experience of another type falling through to the trap
        // list would show here.
        u.AcquiresExp(Unit.HERO, 0, 3000);     // other types are ignored
        Assert.Equal(0, u.GetTrapExp(0));
    }

    [Fact]
    public void Love_stays_within_0_to_100_and_achievements_advance_one_at_a_time()
    {
        var analytics = new RecordingAnalytics();
        var u = NewGame(analytics: analytics);
        // Achievements 1 and 2 both follow the slime's love: 50, then 100 more.
        u.AddUnitLove(1, 40);
        Assert.Equal((40, 40, 0), (u.GetUnitLove(1), u.getAchievementValue(1), u.getAchievementValue(2)));
        u.AddUnitLove(1, 30);
        // Love goes from 40 to 70 and finishes achievement 1 at its goal of 50. The 20 points
        // beyond the goal stay on achievement 1 and are not carried over to achievement 2.
        Assert.Equal((70, 70, 0), (u.GetUnitLove(1), u.getAchievementValue(1), u.getAchievementValue(2)));
        Assert.True(u.isAchieved(1));
        Assert.Equal([("OnAchievement", "a1", 1)], analytics.Sent);
        // Love stops at 100, but every point given still counts: the second tier can be finished.
        u.AddUnitLove(1, 50);
        Assert.Equal((100, 50), (u.GetUnitLove(1), u.getAchievementValue(2)));
        u.AddUnitLove(1, 50);
        Assert.Equal((100, 100), (u.GetUnitLove(1), u.getAchievementValue(2)));
        Assert.True(u.isAchieved(2));
        Assert.Equal([("OnAchievement", "a1", 1), ("OnAchievement", "a2", 1)], analytics.Sent);
        u.AddUnitLove(1, -250);
        Assert.Equal(0, u.GetUnitLove(1));

        u.AddTrapLove(0, 30);
        Assert.True(u.isAchieved(3));
        Assert.False(u.isAcquiredReward(3));
        u.acquireReward(3);
        Assert.Equal((55, true), (u.Gems, u.isAcquiredReward(3)));
    }

    [Fact]
    public void A_stage_is_cleared_once_and_its_story_skipped_on_replays()
    {
        var u = NewGame();
        u.StartStage(GameData.STAGE_TYPE_STORY, 0);
        u.StageClear();
        Assert.True(u.IsClearStage(0, 0) && u.IsSkipEvent(0, 0));
        Assert.Equal(1, u.getAchievementValue(0));
        u.SetSkipEvent(0, 0, false);           // the player turns the story back on
        // The replay neither advances achievement 0 again nor overwrites the player's choice,
        // since the skip flag is set by the first clear.
        u.StageClear();
        Assert.Equal(1, u.getAchievementValue(0));
        Assert.False(u.IsSkipEvent(0, 0));

        u.StartStage(GameData.STAGE_TYPE_EXTRA, 0);
        u.StageClear();
        Assert.True(u.IsClearStage(1, 0) && u.IsSkipEvent(1, 0));
        Assert.False(u.IsClearStage(0, 1));
        Assert.Equal(1, u.getAchievementValue(4));
    }

    [Fact]
    public void Stage_flow_moves_the_wave_and_forgets_the_events_of_the_last()
    {
        var u = NewGame();
        u.StartStage(0, 2);
        var tracker = u.MissionEngine;
        u.SetFlg_EndedEvent(7);
        Assert.True(u.IsEndedEvent(7));
        u.NextWave();
        Assert.Equal((2, 1, false), (u.CurrentStage, u.CurrentWave, u.IsEndedEvent(7)));
        u.SetFlg_EndedEvent(7);
        u.OnStageSelect();
        Assert.Equal((999, 0, false), (u.CurrentStage, u.CurrentWave, u.IsEndedEvent(7)));
        u.StartStage(0, 3);
        Assert.NotSame(tracker, u.MissionEngine);
    }

    [Fact]
    public void New_badges_show_only_for_unlocked_kinds()
    {
        var u = NewGame();
        Assert.True(u.HasNewUnitInSlots() && u.HasNewTrapInSlots());
        // These two are the kinds listed as unlocked in a new game; the badges of locked kinds do
        // not count.
        u.SetOff_IsNewMonster(1);
        u.SetOff_IsNewTrap(0);
        Assert.False(u.HasNewUnitInSlots() || u.HasNewTrapInSlots());
        Assert.True(u.IsNewMonster(2));        // locked kinds keep their badge for when they come
    }

    // The count belongs to one calendar day: a later date starts over, across month and year ends. Setting
    // the clock back keeps the count (and the stamp), or each day back would grant three more draws.
    [Theory]
    [InlineData(2026, 12, 23, 2026, 12, 23, 3)]
    [InlineData(2026, 12, 23, 2026, 12, 24, 0)]
    [InlineData(2026, 1, 31, 2026, 2, 1, 0)]
    [InlineData(2026, 12, 31, 2027, 1, 1, 0)]
    [InlineData(2025, 1, 10, 2025, 2, 1, 0)]
    [InlineData(2025, 1, 10, 2024, 12, 20, 3)]
    [InlineData(2026, 12, 23, 2026, 12, 22, 3)]
    public void The_rewarded_draw_counter_is_per_calendar_day(int y0, int m0, int d0, int y1, int m1, int d1, int kept)
    {
        var cal = new FixedCalendar(y0, m0, d0);
        var u = NewGame(cal);
        for (int i = 0; i < 3; i++) u.increaseRewardGachaCount();
        Assert.False(u.canRollRewardGacha());
        // The year has to decide first, then the month, then the day. January 10 to February 1 is
        // later although the day number falls, and going back from January 2025 to December 2024
        // is earlier although month and day both rise.
        cal.Date = (y1, m1, d1);
        u.checkRewardGachaTime();
        Assert.Equal(kept, u.RewardGachaCount);
        Assert.Equal(kept < 3, u.canRollRewardGacha());
        // The check may clear the count but leaves the stamp alone, even on a later day; the next
        // counted draw moves it.
        Assert.Equal((y0, m0, d0), (u.rewardTimeStamp_Y, u.rewardTimeStamp_M, u.rewardTimeStamp_D));
    }

    // Draws taken while the clock is set back count for the day of the stamp, which never moves back:
    // putting the clock right again grants no fresh three.
    [Fact]
    public void Draws_taken_with_the_clock_set_back_still_count_for_the_real_day()
    {
        var cal = new FixedCalendar(2026, 12, 23);
        var u = NewGame(cal);
        // The stamp is the 23rd from the start of the game, and draws on the 22nd leave it there.
        // Back on the 23rd the day is not newer, so the count stays 3. On the 24th it is cleared,
        // and one draw makes it 1.
        cal.Date = (2026, 12, 22);
        u.checkRewardGachaTime();
        for (int i = 0; i < 3; i++) u.increaseRewardGachaCount();
        Assert.Equal((2026, 12, 23), (u.rewardTimeStamp_Y, u.rewardTimeStamp_M, u.rewardTimeStamp_D));
        cal.Date = (2026, 12, 23);
        u.checkRewardGachaTime();
        Assert.False(u.canRollRewardGacha());
        cal.Date = (2026, 12, 24);
        u.checkRewardGachaTime();
        u.increaseRewardGachaCount();
        Assert.Equal((1, 2026, 12, 24), (u.RewardGachaCount, u.rewardTimeStamp_Y, u.rewardTimeStamp_M, u.rewardTimeStamp_D));
    }

    [Fact]
    public void A_negative_counter_never_allows_a_draw()
    {
        var u = NewGame();
        // A plain test for fewer than three would let −1 through, so the count must also be at
        // least 0.
        u.rewardGachaCount = -1;
        Assert.False(u.canRollRewardGacha());
    }

    [Fact]
    public void The_developers_quick_start_unlocks_everything()
    {
        // Debug mode has to be on before NewGame, because the constructor fills in the quick
        // start.
        DebugLogger.setDebugMode(true);
        try
        {
            var u = NewGame();
            Assert.Equal(5000, u.Gems);
            Assert.Equal([0, 1, 2, 3], u.UnlockPowers);
            Assert.Equal([1, 2, 5, 14, 8, 13, 12, 4, 3, 9, 6, 10, 11, 7], u.UnlockUnits);
            Assert.Equal([0, 10, 9, 7, 5, 1, 2, 3, 6, 4, 8], u.UnlockTraps);
            Assert.All(u.UnitLV, lv => Assert.Equal(45, lv));
            Assert.All(u.TrapPlus, p => Assert.Equal(10, p));
            Assert.All(u.UnitLove, l => Assert.Equal(10, l));
            Assert.True(u.IsNewMonster(7) && !u.GetFlg_EndedTrapTut(3));
            foreach (int s in (int[])[0, 1, 2, 3, 4, 5]) Assert.True(u.IsUnlockSys(s));
            Assert.False(u.IsUnlockSys(6));
            Assert.All(u.UnlockedStage, Assert.True);
            Assert.All(u.IsEventSkip_Extra, Assert.True);
            Assert.Equal(11, u.NumOsStageSelectList);
        }
        finally
        {
            // Done in a finally block, or a failed assertion would leave debug mode on and later
            // new games would start with everything unlocked.
            DebugLogger.setDebugMode(false);
        }
    }

    [Fact]
    public void Bad_ids_are_logged_and_change_nothing()
    {
        var u = NewGame();
        // Capture starts after NewGame, so the lines counted come from the four calls below. 30 is
        // the first index past the 30 system flags, and 16 the first past the 16 unit levels.
        using var log = new LogCapture();
        u.UnlockMonster(99);
        u.UnlockTrap(-1);
        u.UnlockSys(30);
        u.SetFlg_EndedUnitTut(16);
        Assert.Equal([1], u.UnlockUnits);
        Assert.Equal([0], u.UnlockTraps);
        Assert.DoesNotContain(true, u.IsSysUnlock);
        Assert.Equal(4, log.Count("error!! "));
    }
}
