/*
 * Runs the shipped story and tutorial scripts on a MetaRig, without the full game, and checks the
 * missions, ended events, texts and unlocks they leave behind. PlayWave loads the rig for the
 * creation mode and again for the battle, fires the triggers in the order a wave would, and lets
 * Settle finish the script after each one. Settle taps pages and calls PlayerDoes for the open
 * mission in turn until nothing is waiting. The tutorial test leaves PlayWave aside and fires the
 * triggers on three engines of one rig.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Tests.Data;
using static Grimbo.Model.Data.EventScript;

namespace Grimbo.Model.Tests.Meta;

/// <summary>The story and tutorial scripts we ship, played headless from their first trigger to their last line.</summary>
[Collection(DebugLogCollection.Name)]
public class ShippedScriptTests
{
    /// <summary>
    /// Plays one wave's story as a patient player: taps through every page, does what each mission
    /// asks (as the menu, the map and the lottery report it) and waits for its line to go, then fights
    /// the battle (the power gauge fills once) and ends it.
    /// </summary>
    static (MetaRig Rig, List<int> Missions, List<string> Texts) PlayWave(int stage, int wave)
    {
        var rig = new MetaRig();
        rig.Progress.StartStage(0, stage);
        // StartStage begins at wave 0, so wave 2 takes two steps. The skipped waves are not played
        // and their stories do not run.
        for (int w = 0; w < wave; w++) rig.Progress.NextWave();
        var texts = new List<string>();
        var done = new List<int>();

        void Settle()
        {
            // The limit turns a script that never comes to rest into a failed test instead of an
            // endless loop.
            for (int guard = 0; guard < 50; guard++)
            {
                texts.AddRange(rig.TapThrough());
                // Looked up after the tapping, because the pages may have started a mission.
                var m = rig.Missions.CurrentMission.FirstOrDefault(x => !rig.Missions.IsAchievedMisssion(x));
                if (m == null)
                {
                    // Settled means no mission line left and no window open. Otherwise a finished
                    // line is still running out, and what follows it may open another page.
                    if (!rig.Missions.IsMissionActive() && !rig.Window.IsOpen) return;
                    rig.Step(MissionEngine.LINE_DONE_STEPS + 1);
                    continue;
                }
                // The line opens first (and counts what is already there), then the player acts.
                rig.Step(MissionEngine.LINE_OPEN_STEPS);
                while (!rig.Missions.IsAchievedMisssion(m)) PlayerDoes(rig, m.ID);
                // Noted once per mission, however many reports the loop above needed.
                done.Add(m.ID);
                // One step more than the line's closing time, so that it is surely gone before the
                // next round looks.
                rig.Step(MissionEngine.LINE_DONE_STEPS + 1);
            }
            Assert.Fail("the story did not settle");
        }

        rig.Load();
        rig.Stage!.CheckEventTrigger(SCP_START_CREATION);
        Settle();
        // The gate must be free once the creation missions are done, or the battle could not
        // begin.
        Assert.True(rig.Missions.CanOpenGate_Mission());

        // The mode is set before the load and the trigger, so the battle's script starts in battle
        // mode.
        rig.GameMode = GrimboMain.MODE_BATTLE;
        rig.Load();
        rig.Stage!.CheckEventTrigger(SCP_START_BATTLE);
        Settle();
        // The trigger's answer is not checked: a wave without an event for it has nothing to do
        // and settles at once.
        rig.Stage.CheckEventTrigger(SCP_CHARGED_POWER);
        Settle();
        rig.Stage.CheckEventTrigger(SCP_BATTLE_END);
        Settle();
        return (rig, done, texts);
    }

    /// <summary>What the player's action reports to the missions for each task.</summary>
    static void PlayerDoes(MetaRig rig, int mission)
    {
        var m = rig.Missions;
        switch (mission)
        {
            case Mission.MIS_SUMMON_SLIME:
                // A green slime counts for both slime missions.
                m.AchieveMission(Mission.MIS_SUMMON_SLIME);
                m.AchieveMission(Mission.MIS_SUMMON_SLIME2);
                // A missing entry counts as 0, so the first slime stores 1 and a mission that asks
                // for several sees the number grow with each call.
                rig.Units[(Unit.MONSTER, Unit.UNIT_GREENSLIME)] = rig.Units.GetValueOrDefault((Unit.MONSTER, Unit.UNIT_GREENSLIME)) + 1;
                break;
            case Mission.MIS_SELECT_INFO or Mission.MIS_SELECT_INFO_2 or Mission.MIS_SELECT_INFO_3:
                // The stage information window counts for all three.
                m.AchieveMission(Mission.MIS_SELECT_INFO);
                m.AchieveMission(Mission.MIS_SELECT_INFO_2);
                m.AchieveMission(Mission.MIS_SELECT_INFO_3);
                break;
            case Mission.MIS_SELECT_OPEN or Mission.MIS_SELECT_OPEN2:
                m.AchieveMission(Mission.MIS_SELECT_OPEN);
                m.AchieveMission(Mission.MIS_SELECT_OPEN2);
                break;
            default:
                m.AchieveMission(mission);
                break;
        }
    }

    /// <summary>
    /// A script line with SCP_EVENT_ID opens an event and carries the event's ID in its value.
    /// </summary>
    static List<int> EventIds(MetaRig rig) =>
        rig.Stage!.Script.Scripts.Where(l => l.Command == SCP_EVENT_ID).Select(l => l.Value).ToList();

    /// <summary>
    /// Stage, wave and the missions in the order they are done, not in the order of their IDs: in
    /// the first wave 14 comes before 10. An empty list is a wave whose story asks for nothing.
    /// </summary>
    public static TheoryData<int, int, int[]> Waves => new()
    {
        { 0, 0, [0, 1, 2, 3, 4, 5, 6, 7, 9, 14, 10] },
        { 0, 1, [11, 16, 12, 13] },
        { 0, 2, [15, 17, 18] },
        { 1, 0, [21] },
        { 1, 3, [] },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void A_shipped_wave_story_runs_to_its_end_with_every_mission_done(int stage, int wave, int[] missions)
    {
        var (rig, done, texts) = PlayWave(stage, wave);
        Assert.Equal(missions, done);
        // Both sides are sorted, as events may end in another order than the script lists them.
        // Duplicates stay, so an event ended twice fails.
        Assert.Equal(EventIds(rig).Order(), rig.Progress.EndedEvent.Order());
        Assert.DoesNotContain(EventScript.NO_TEXT, texts);
        Assert.True(texts.Count >= EventIds(rig).Count);
        Assert.False(rig.Missions.IsMissionActive());
        Assert.False(rig.Window.IsOpen);
        // A story may change the speed while it runs, but has to hand it back.
        Assert.Equal(rig.Progress.DefaultSpeed, rig.Speed);
    }

    [Fact]
    public void The_first_wave_unlocks_the_building_commands_and_the_first_stage_the_lottery()
    {
        var (rig, _, _) = PlayWave(0, 0);
        foreach (int s in (int[])[2, 3, 4, 5]) Assert.True(rig.Progress.IsUnlockSys(s));
        // Still locked here, so the check on the third wave below shows that the lottery comes
        // later.
        Assert.False(rig.Progress.IsUnlockSys(0));
        var (third, _, _) = PlayWave(0, 2);
        Assert.True(third.Progress.IsUnlockSys(0) && third.Progress.IsUnlockSys(1));
    }

    [Fact]
    public void Every_shipped_tutorial_runs_once_by_its_trigger_and_again_when_called()
    {
        // One rig serves all three engines, so what has already run is remembered through the
        // whole loop.
        var rig = new MetaRig().Load();
        foreach (var (engine, trigger, call) in new[]
                 {
                     (rig.UnitTut!, SCP_UNIT_TUTORIAL, SCP_CALL_TUT_MONS),
                     (rig.TrapTut!, SCP_TRAP_TUTORIAL, SCP_CALL_TUT_TRAP),
                     (rig.Tutorial!, SCP_TUTORIAL, SCP_CALL_TUT),
                 })
        {
            var starts = engine.Script.Scripts.Where(l => l.Command == SCP_EVENT_ID).ToList();
            Assert.NotEmpty(starts);
            foreach (var start in starts)
            {
                Assert.Equal(start.Trigger, trigger);
                // Tutorials under SCP_TUTORIAL are tried only by a call, not by their own trigger.
                if (trigger != SCP_TUTORIAL)
                {
                    Assert.True(engine.CheckEventTrigger(trigger, start.SubTrigger));
                    Assert.NotEmpty(rig.TapThrough());
                    Assert.False(engine.IsActive || rig.Window.IsOpen);
                    // The trigger works once; a second try must find the tutorial already seen.
                    Assert.False(engine.CheckEventTrigger(trigger, start.SubTrigger));
                }
                // As a script line calls it: inside the caller's window, however often.
                rig.Window.Open(rig.Stage!);
                // The call has to start the tutorial even though the trigger above has already
                // used it up.
                Assert.True(engine.CheckEventTrigger(call, start.SubTrigger));
                Assert.True(engine.IsInterrupt);
                Assert.NotEmpty(rig.TapThrough());
                Assert.False(engine.IsActive);
            }
        }
    }
}
