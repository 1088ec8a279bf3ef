/*
 * Covers the mission tracker and the achievement list over a MetaRig. Missions are made active,
 * reported as achieved and watched through the rig's records, while rig.Step moves on the
 * on-screen lines whose timing decides when placed units count and when a done mission leaves.
 * Further tests send the missions through a save slot, feed the tracker damaged data and collect
 * an achievement's reward. A tracker belongs to one stage start or load, so a test that starts a
 * stage or loads has to fetch rig.Missions again.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Meta;

[Collection(DebugLogCollection.Name)]
public class MissionEngineTests
{
    static Mission M(MetaRig rig, int id) => rig.Data.getMission(id)!;

    [Fact]
    public void A_green_slime_counts_for_both_slime_missions_but_only_for_active_ones()
    {
        var rig = new MetaRig();
        var m = rig.Missions;
        m.ActiveMission(Mission.MIS_SUMMON_SLIME2);
        m.AchieveMission(Mission.MIS_SUMMON_SLIME);
        m.AchieveMission(Mission.MIS_SUMMON_SLIME2);
        // Mission 5 was not active when its report came, so it stays at 0; 8 is the second slime
        // mission.
        Assert.Equal((0, 1), (m.getAchievementLevel(M(rig, 5)), m.getAchievementLevel(M(rig, 8))));
        m.ActiveMission(Mission.MIS_SUMMON_SLIME);
        m.AchieveMission(Mission.MIS_SUMMON_SLIME);
        m.AchieveMission(Mission.MIS_SUMMON_SLIME2);
        Assert.Equal((1, 2), (m.getAchievementLevel(M(rig, 5)), m.getAchievementLevel(M(rig, 8))));
        // Each mission is shown once, in the order of activation and not of its ID.
        Assert.Equal([(8, false), (5, false)], rig.Shown);
    }

    [Fact]
    public void A_mission_completes_once_and_keeps_counting()
    {
        var rig = new MetaRig();
        var m = rig.Missions;
        int calls = 0;
        m.OnMissionUpdate.Add(() => calls++);
        // A goal of 3 lets one report of 2 fall short and the next one overshoot.
        var target = rig.Data.Missions.First(x => x.AchievedValue == 3);
        m.ActiveMission(target.ID);
        Assert.Equal(1, calls);
        m.AchieveMission(target.ID, 2);
        Assert.False(m.IsAchievedMisssion(target));
        // The level goes from 2 to 4 and passes the goal of 3; the report after it makes 5 without
        // a second completion.
        m.AchieveMission(target.ID, 2);
        m.AchieveMission(target.ID, 1);
        Assert.Equal([target.ID], rig.Completed);
        // The listener ran once for the activation and once more for the three reports together,
        // so progress alone does not call it each time.
        Assert.Equal((5, true, 2), (m.getAchievementLevel(target), m.IsAchievedMisssion(target), calls));
        // A scene start drops the menu's listeners.
        m.OnSceneStart();
        m.ActiveMission(0);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_gate_waits_until_every_active_mission_is_done()
    {
        var rig = new MetaRig();
        var m = rig.Missions;
        // With no active mission nothing holds the gate.
        Assert.True(m.CanOpenGate_Mission());
        m.ActiveMission(Mission.MIS_SELECT_DIG);
        m.ActiveMission(Mission.MIS_WALL);
        m.AchieveMission(Mission.MIS_SELECT_DIG);
        Assert.False(m.CanOpenGate_Mission());
        // The done mission's line takes it away 20 steps after it saw it done; the other still holds the gate.
        rig.Step(MissionEngine.LINE_OPEN_STEPS + MissionEngine.LINE_DONE_STEPS);
        Assert.Equal([M(rig, Mission.MIS_WALL)], m.CurrentMission);
        Assert.False(m.CanOpenGate_Mission());
        // Debug play opens the gate even with a mission still undone.
        rig.IsDebugPlay = true;
        Assert.True(m.CanOpenGate_Mission());
        rig.IsDebugPlay = false;
        m.AchieveMission(Mission.MIS_WALL);
        // The gate is free as soon as the mission is done, before its line has gone.
        Assert.True(m.CanOpenGate_Mission());
        // The line is already open, so it takes one step to see the mission done and then
        // LINE_DONE_STEPS until it leaves.
        rig.Step(MissionEngine.LINE_DONE_STEPS + 1);
        Assert.False(m.IsMissionActive());
    }

    [Fact]
    public void Units_already_placed_count_once_when_the_line_opens()
    {
        var rig = new MetaRig();
        var m = rig.Missions;
        // These two spikes stand before the mission begins and are counted only when its line has
        // opened.
        rig.Units[(Unit.TRAP, Unit.TRAP_SPIKE)] = 2;
        var spike = M(rig, Mission.MIS_SET_SPIKE);
        m.ActiveMission(Mission.MIS_SET_SPIKE);
        Assert.Equal(0, m.getAchievementLevel(spike));
        // A third spike placed while the line slides in counts by itself, not again when it opens.
        rig.Units[(Unit.TRAP, Unit.TRAP_SPIKE)] = 3;
        m.AchieveMission(Mission.MIS_SET_SPIKE);
        rig.Step(MissionEngine.LINE_OPEN_STEPS - 1);
        // One step before the line is open only the reported third spike counts.
        Assert.Equal(1, m.getAchievementLevel(spike));
        rig.Step();
        // The line adds the 2 spikes that stood at activation to the 1 reported since; adding the
        // 3 standing now would give 4.
        Assert.Equal(3, m.getAchievementLevel(spike));

        rig.Units[(Unit.MONSTER, Unit.UNIT_ZOMBIE)] = 1;
        m.ActiveMission(Mission.MIS_SUMMON_ZOMBIE);
        m.ActiveMission(Mission.MIS_DIG);
        rig.Step(MissionEngine.LINE_OPEN_STEPS);
        // The zombie placed earlier counts for mission 11, while digging, mission 1, has no placed
        // unit to count and stays at 0.
        Assert.Equal((1, 0), (m.getAchievementLevel(M(rig, 11)), m.getAchievementLevel(M(rig, 1))));
    }

    [Fact]
    public void Unknown_ids_are_ignored_and_a_won_wave_ends_every_mission()
    {
        var rig = new MetaRig();
        var m = rig.Missions;
        using (var log = new LogCapture())
        {
            // The first ID past the end and the one below zero are both logged and skipped without
            // an exception.
            m.ActiveMission(Mission.NUMOF_MISSIONS);
            m.ActiveMission(-1);
            Assert.Equal(2, log.Count("error!! ActiveMission"));
        }
        Assert.False(m.IsMissionActive());
        m.AchieveMission(Mission.MIS_DIG);
        // A report for a mission that was never made active leaves its level at 0.
        Assert.Equal(0, m.getAchievementLevel(M(rig, Mission.MIS_DIG)));
        m.ActiveMission(Mission.MIS_DIG);
        m.OnBattleEnd();
        Assert.False(m.IsMissionActive());
        Assert.Empty(m.IsCompletedMission);
    }

    [Fact]
    public void Missions_travel_through_a_save_slot_and_a_damaged_snapshot_is_refused()
    {
        var rig = new MetaRig();
        var m = rig.Missions;
        m.ActiveMission(Mission.MIS_SET_SPIKE);
        m.ActiveMission(Mission.MIS_SELECT_OPEN);
        m.AchieveMission(Mission.MIS_SET_SPIKE, 1);
        // Once missions are in use the list has one entry per mission ID, done or not.
        Assert.Equal(Mission.NUMOF_MISSIONS, m.IsCompletedMission.Count);

        Assert.True(rig.Progress.TrySaveGame(3));
        // Starting another stage brings a fresh tracker, so what is checked after loading can only
        // come from the slot.
        rig.Progress.StartStage(0, 1);
        Assert.False(rig.Missions.IsMissionActive());
        Assert.True(rig.Progress.loadGame(3));
        var back = rig.Missions;
        // Loading makes yet another tracker, and m still refers to the one from before.
        Assert.NotSame(m, back);
        Assert.Equal([Mission.MIS_SET_SPIKE, Mission.MIS_SELECT_OPEN], back.CurrentMission.Select(x => x.ID));
        // The levels run parallel to CurrentMission: 1 for the spike, 0 for the open button.
        Assert.Equal([1, 0], back.MissionAchievementLevel);
        Assert.Equal(m.IsCompletedMission, back.IsCompletedMission);
        // Restored lines were open already: they neither count again nor say so as new.
        rig.Shown.Clear();
        back.CreateMissionInfo();
        Assert.Equal([(7, true), (10, true)], rig.Shown);

        var tracker = new MissionEngine(rig.Data, rig);
        // An unknown mission ID is refused, and so is a level list shorter than the mission list
        // in the next line.
        Assert.Throws<SaveDataException>(() => tracker.load(new MissionSaveDataPack { CurrentMission = [99], MissionAchievementLevel = [0] }));
        Assert.Throws<SaveDataException>(() => tracker.load(new MissionSaveDataPack { CurrentMission = [1], MissionAchievementLevel = [] }));
        // A refused snapshot leaves no mission behind.
        Assert.False(tracker.IsMissionActive());
    }

    [Fact]
    public void Achievements_list_in_three_groups_and_pay_their_gems_once()
    {
        var rig = new MetaRig();
        var u = rig.Progress;
        var book = new AchievementBook(rig.Data, u);
        var d = rig.Data;
        int n = d.NumOfAchievement;
        Assert.True(n >= 3);
        Assert.False(book.HasPresent());
        // Before any goal is reached the order is the sorting number, with the index deciding
        // between equals.
        Assert.Equal(Enumerable.Range(0, n).OrderBy(i => d.getAchievement(i)!.SortingOrder).ThenBy(i => i), book.List());

        // Clearing the first story stage reaches its achievement and tells the analytics once.
        int clear = Enumerable.Range(0, n).First(i => d.getAchievement(i)!.ID == Achievements.ACHIEVE_STAGE_CLEAR && d.getAchievement(i)!.SubID == 0);
        var a = d.getAchievement(clear)!;
        u.StartStage(0, 0);
        u.StageClear();
        Assert.Equal([("OnAchievement", a.AnalyticsName, 1)], rig.Analytics.Events);
        Assert.True(book.HasPresent());
        // A goal that is reached but not yet collected moves to the top.
        Assert.Equal(clear, book.List()[0]);

        int gems = u.Gems;
        // The first tap pays the reward; the second finds it collected, returns the plain text and
        // leaves the gems alone.
        var tap = book.TapEntry(clear)!;
        Assert.Equal((true, a.Name + "の報酬を獲得！", a.Reward), (tap.Collected, tap.Text, tap.Gems));
        Assert.Equal(gems + a.Reward, u.Gems);
        var again = book.TapEntry(clear)!;
        Assert.Equal((false, a.Text), (again.Collected, again.Text));
        Assert.Equal(gems + a.Reward, u.Gems);
        Assert.False(book.HasPresent());
        // Collected goals go last.
        Assert.Equal(clear, book.List()[^1]);
        Assert.Equal("達成度（1/" + a.AchievedValue + "）", book.ProgressText(clear));
        // The index n is one past the last achievement and gives null.
        Assert.Null(book.TapEntry(n));
    }
}
