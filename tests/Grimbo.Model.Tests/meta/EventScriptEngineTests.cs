/*
 * Plays small event scripts through the engine and checks what the window, the progress and the
 * missions show afterwards. MetaRig acts as the engine's host: it loads the scripts, holds the
 * speed, menu and scene state, and passes steps and window taps on. A trigger starts an event,
 * which runs AUTO lines at once, stops at a NEXT line until a tap and at a WAIT line until its
 * steps are counted, and ends at the next event's start line or the script's end. Separate engines
 * for the stage, general tutorial, unit tutorial and trap tutorial share one window, so many tests
 * settle which of them owns it.
 */
using Grimbo.Model.Debug;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;
using static Grimbo.Model.Data.EventScript;

namespace Grimbo.Model.Tests.Meta;

/// <summary>
/// Tests here count captured log lines, so they share a collection with the other log-using tests
/// and do not run in parallel with them.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class EventScriptEngineTests
{
    const string TestFile = "Data/events_test";

    /// <summary>
    /// Builds a rig whose stage engine has loaded the given text as its script. A start line names
    /// the trigger, its argument and the event's number; each line below it gives the timing, a
    /// step count, the command and the command's argument.
    /// </summary>
    static MetaRig WithScript(string text)
    {
        var rig = new MetaRig(new Dictionary<string, string> { [TestFile] = text });
        rig.Load(TestFile);
        return rig;
    }

    [Fact]
    public void An_event_runs_its_lines_pauses_for_taps_and_for_steps_and_ends_recorded()
    {
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 7
            AUTO 0 FACE 99
            AUTO 0 TEXT 一
            NEXT 0 TEXT 二
            NEXT 0 VISIBLE FALSE
            WAIT 60 VISIBLE TRUE
            AUTO 0 TEXT 三
            NEXT 0 NONE 0
            START_BATTLE 0 EVENT_ID 8
            NEXT 0 TEXT 見えない
            """);
        var e = rig.Stage!;
        // The speed is set to 2 beforehand so that the test can tell the pause (0) and the later
        // return to the player's default (1) from an untouched value.
        rig.Speed = 2;
        // The trigger runs FACE and the first TEXT in one go and stops at the first NEXT line.
        Assert.True(e.CheckEventTrigger(SCP_START_CREATION));
        Assert.True(e.IsActive && e.IsWaitingTap && rig.Window.IsOpen);
        Assert.Equal((0, 20, "悪魔ちゃん", "一", EventScriptEngine.DEFAULT_HEADER), (rig.Speed, e.FaceID, e.CharaName, e.EventText, e.EventHeader));

        Assert.True(rig.Window.Ok());
        Assert.Equal("二", e.EventText);
        // This tap hides the window; the line after it is a WAIT, so the engine goes from waiting
        // for taps to counting steps.
        Assert.True(rig.Window.Ok());
        Assert.True(e.IsWaitingSteps && !e.Visible);

        // The wait counts fixed steps while the world is paused, and ends after exactly 60.
        rig.Step(59);
        // The counter runs down: 60 - 59 leaves 1.
        Assert.Equal(1, e.WaitCounter);
        rig.Step();
        // The last step runs the WAIT line's own command, and the AUTO line behind it runs within
        // the same step.
        Assert.True(e.Visible && e.IsWaitingTap);
        Assert.Equal("三", e.EventText);

        // The last line runs on the tap and is followed by another event's start line: the event ends,
        // is recorded, the speed comes back and an automatic save is asked for.
        Assert.True(rig.Window.Ok());
        Assert.False(e.IsActive);
        Assert.False(rig.Window.IsOpen);
        Assert.Equal(1, rig.Speed);
        Assert.Contains(7, rig.Progress.EndedEvent);
        // The rig's storage holds a file only because the end of the event asked for a save.
        Assert.True(rig.Storage.Files.Count > 0);

        // An event that has run this wave does not run again; a new wave's engine may run it again.
        Assert.False(e.CheckEventTrigger(SCP_START_CREATION));
        // The record of ended events lives in the progress, not in the engine, so the same engine
        // accepts the trigger once NextWave has run.
        rig.Progress.NextWave();
        Assert.True(e.CheckEventTrigger(SCP_START_CREATION));
    }

    [Fact]
    public void Each_command_sets_what_the_window_and_the_game_read()
    {
        var rig = WithScript("""
            MENU 3 EVENT_ID 1
            AUTO 0 FACE 101
            AUTO 0 HEADER 見出し
            AUTO 0 EMOTE 思う
            AUTO 0 TUT_IMG 4
            AUTO 0 TUT_BG 2
            AUTO 0 UNIT_IMG 6
            AUTO 0 CREATE_ANIMOBJ 203
            AUTO 0 PUSH_ANIMOBJ_ANIM Attack
            AUTO 0 PUSH_ANIMOBJ_ANIM Wait
            AUTO 0 SETANIM_TRG 2
            AUTO 0 SETANIM Dead
            AUTO 0 MARKER_X 5
            AUTO 0 MARKER_Y 9
            AUTO 0 SCROLL_X 11
            AUTO 0 SCROLL_Y 30
            AUTO 0 SYSUNLOCK GACHA_10
            AUTO 0 UNLOCK_POWER THUNDER
            AUTO 0 MISSION SELECT_WALL
            AUTO 0 SPEED 2
            NEXT 0 NOTE 語り
            AUTO 0 FACE 203
            AUTO 0 RESET_FOCUS 0
            AUTO 0 SCENE_BATTLE 0
            NEXT 0 FACE -1
            """);
        var e = rig.Stage!;
        var hero = rig.Data.getHero(1)!;
        // Menu lines match the command now selected.
        rig.MenuType = 2;
        // The refusal shows that the rig's selected menu is compared with the script line, not the
        // argument passed: 3 is refused while menu 2 is selected, and 0 is accepted below once
        // menu 3 is.
        Assert.False(e.CheckEventTrigger(SCP_MENU, 3));
        rig.MenuType = 3;
        Assert.True(e.CheckEventTrigger(SCP_MENU, 0));
        // FACE 101 means hero 1: the hundreds pick the table and the rest is the index, so 203
        // further down means trap 3. Face and name both come from that data record.
        Assert.Equal((hero.FaceID, hero.getName()), (e.FaceID, e.CharaName));
        Assert.Equal(("見出し", SCP_EMOTE, "思う"), (e.EventHeader, e.TextType, e.EventText));
        // The unit picture replaced the tutorial picture.
        Assert.Equal((-1, 2, 6, 203), (e.TutorialImg, e.TutorialBg, e.UnitTutorialImg, e.AnimObjID));
        // Pushed animations pile up in script order, whereas SETANIM holds a single name.
        Assert.Equal(["Attack", "Wait"], e.AnimNameList);
        Assert.Equal((2, "Dead", 5, 9, (11, 30)), (e.SetAnimTrg, e.SetAnimName, e.MarkerX, e.MarkerY, rig.Focus));
        Assert.True(rig.Progress.IsUnlockSys(UserData.SYS_UNLOCK_GACHA_10));
        // The script names the power; THUNDER stands for index 0 and, in the skip test, HEALING
        // for index 1.
        Assert.True(rig.Progress.IsUnlockPower(0));
        Assert.True(rig.Missions.IsMissionActive(Mission.MIS_SELECT_WALL));
        // The event's speed is its own: the player's default is left as it was.
        Assert.Equal((2, 1), (rig.Speed, rig.Progress.DefaultSpeed));

        rig.Window.Ok();
        var trap = rig.Data.getTrap(3)!;
        Assert.Equal((SCP_NOTE, "語り", trap.FaceID, trap.getName()), (e.TextType, e.EventText, e.FaceID, e.CharaName));
        // RESET_FOCUS puts both coordinates back to -1, the value for no focus.
        Assert.Equal((-1, -1), rig.Focus);
        // In normal play the battle-scene command does not end the event: the line after it still
        // waits for a tap and runs below. A skip treats this command differently.
        Assert.Equal([GrimboMain.SCENE_BATTLE], rig.Scenes);
        e.resetMarker();
        e.ClearSetAnimName();
        Assert.Equal((-1, -1, null), (e.MarkerX, e.MarkerY, e.SetAnimName));

        rig.Window.Ok();
        // Face -1 stands for no speaker, and the name becomes a single space, not null or empty.
        Assert.Equal((-1, " "), (e.FaceID, e.CharaName));
    }

    [Fact]
    public void Indices_from_a_script_outside_their_tables_are_logged_and_ignored()
    {
        // FACE 99 is valid and sets the speaker first, so the rejected FACE 40 can be seen to
        // leave the earlier face and name in place.
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 FACE 99
            AUTO 0 FACE 40
            AUTO 0 MISSION 22
            AUTO 0 MISSION -1
            AUTO 0 SYSUNLOCK 500
            AUTO 0 UNLOCK_POWER 77
            AUTO 0 SPEED 9
            AUTO 0 CALL_TUT_MONS 99
            NEXT 0 NONE 0
            """);
        // Capturing starts after the script is loaded, so the count covers running the lines only.
        using var log = new LogCapture();
        Assert.True(rig.Stage!.CheckEventTrigger(SCP_START_CREATION));
        Assert.Equal((20, "悪魔ちゃん", 0), (rig.Stage.FaceID, rig.Stage.CharaName, rig.Speed));
        Assert.False(rig.Missions.IsMissionActive());
        Assert.Empty(rig.Progress.UnlockPowers);
        Assert.False(rig.UnitTut!.IsActive);
        // One message for each bad line: FACE 40, two MISSION lines, SYSUNLOCK, UNLOCK_POWER,
        // SPEED and CALL_TUT_MONS.
        Assert.Equal(7, log.Count("error!! event script"));
    }

    [Fact]
    public void Closing_the_window_during_a_wait_brings_it_back_when_the_event_needs_a_tap()
    {
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 TEXT 待って
            WAIT 30 TEXT まだ続く
            NEXT 0 NONE 0
            """);
        var e = rig.Stage!;
        e.CheckEventTrigger(SCP_START_CREATION);
        Assert.True(e.IsWaitingSteps && rig.Window.IsOpen);
        // OK during a wait finds no tap line: the window closes, the event goes on.
        Assert.False(rig.Window.Ok());
        Assert.False(rig.Window.IsOpen);
        Assert.True(e.IsActive);
        // The thirtieth step runs the waiting TEXT line. The next line needs a tap, so the engine
        // must open the window again, or the player could not go on.
        rig.Step(30);
        Assert.True(rig.Window.IsOpen && e.IsWaitingTap);
        Assert.Equal(e, rig.Window.Shown);
        // TapThrough returns the pages it tapped away: just the one set after the wait, whose tap
        // runs the last line and ends the event.
        Assert.Equal(["まだ続く"], rig.TapThrough());
        Assert.False(e.IsActive);
    }

    [Fact]
    public void Skipping_applies_only_the_lasting_effects_and_a_skipped_story_still_unlocks_its_features()
    {
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 TEXT 一
            NEXT 0 SYSUNLOCK TREASURE
            NEXT 0 SPEED 2
            WAIT 10 UNLOCK_POWER HEALING
            NEXT 0 MISSION SELECT_DIG
            START_BATTLE 0 EVENT_ID 2
            NEXT 0 SCENE_BATTLE 0
            NEXT 0 MISSION DIG
            MENU 1 EVENT_ID 3
            AUTO 0 SYSUNLOCK DIG
            NEXT 0 NONE 0
            """);
        rig.Stage!.CheckEventTrigger(SCP_START_CREATION);
        // Skip runs the rest of the event at once, without waiting for the taps or the ten steps
        // still in the script.
        rig.Window.Skip();
        Assert.False(rig.Stage.IsActive || rig.Window.IsOpen);
        // HEALING sits on the WAIT line, so its unlock shows that a skip carries out lines whose
        // wait has not passed.
        Assert.True(rig.Progress.IsUnlockSys(UserData.SYS_UNLOCK_TREASURE) && rig.Progress.IsUnlockPower(1));
        Assert.True(rig.Missions.IsMissionActive(Mission.MIS_SELECT_DIG));
        // SPEED 2 is not a lasting effect: the speed ends at the player's default of 1.
        Assert.Equal(1, rig.Speed);
        // A skipped event counts as ended, just like one played to its last line.
        Assert.Contains(1, rig.Progress.EndedEvent);
        // A cut-short wait does not fire afterwards.
        rig.Step(20);
        Assert.False(rig.Stage.IsActive);

        // The battle-scene command ends the skip at once: what follows it is dropped.
        rig.Stage.CheckEventTrigger(SCP_START_BATTLE);
        Assert.False(rig.Stage.SkipOneEvent());
        Assert.Equal([GrimboMain.SCENE_BATTLE], rig.Scenes);
        Assert.False(rig.Missions.IsMissionActive(Mission.MIS_DIG));

        // A stage whose story is skipped starts nothing, but its script's features are unlocked.
        var skipped = WithScript("""
            START_CREATION 0 EVENT_ID 1
            NEXT 0 SYSUNLOCK WALL
            MENU 1 EVENT_ID 2
            AUTO 0 SYSUNLOCK SUMMON
            NEXT 0 NONE 0
            """);
        // The flag belongs to stage 0, 0 and is set before the script is loaded a second time, so
        // the new engine finds it from the start.
        skipped.Progress.SetSkipEvent(0, 0, true);
        skipped.Load(TestFile);
        Assert.True(skipped.Stage!.IsEventSkip);
        Assert.False(skipped.Stage.CheckEventTrigger(SCP_START_CREATION));
        // SUMMON belongs to a menu event that was never triggered, so the unlocks are taken from
        // the whole script and not from one event.
        Assert.True(skipped.Progress.IsUnlockSys(UserData.SYS_UNLOCK_WALL) && skipped.Progress.IsUnlockSys(UserData.SYS_UNLOCK_SUMMON));
    }

    [Fact]
    public void Skip_during_a_called_tutorial_skips_the_tutorial_before_the_story()
    {
        // The tutorial file is replaced too, so that both scripts hand out a mission and their
        // order can be checked.
        var rig = new MetaRig(new Dictionary<string, string>
        {
            [TestFile] = """
                START_CREATION 0 EVENT_ID 1
                AUTO 0 TEXT 前
                NEXT 0 CALL_TUT 1
                NEXT 0 MISSION DIG
                """,
            ["Data/events_tutorial"] = """
                TUTORIAL 1 EVENT_ID 1
                AUTO 0 TEXT 説明
                NEXT 0 MISSION SELECT_DIG
                NEXT 0 NONE 0
                """,
        }).Load(TestFile);
        rig.Stage!.CheckEventTrigger(SCP_START_CREATION);
        // The tap runs CALL_TUT 1, and the window passes from the story to the tutorial while the
        // story is still unfinished.
        rig.Window.Ok();
        Assert.Equal(rig.Tutorial, rig.Window.Shown);
        rig.Window.Skip();
        Assert.False(rig.Stage.IsActive || rig.Tutorial!.IsActive || rig.Window.IsOpen);
        // The list keeps the order of activation: SELECT_DIG from the tutorial comes before DIG
        // from the story, which proves the order of the two skips.
        Assert.Equal([Mission.MIS_SELECT_DIG, Mission.MIS_DIG], rig.Missions.CurrentMission.Select(m => m.ID));
    }

    [Fact]
    public void A_hidden_window_takes_no_tap_and_no_skip()
    {
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 TEXT 一
            NEXT 0 VISIBLE FALSE
            WAIT 5 VISIBLE TRUE
            AUTO 0 TEXT 二
            NEXT 0 NONE 0
            """);
        var e = rig.Stage!;
        e.CheckEventTrigger(SCP_START_CREATION);
        rig.Window.Ok();
        Assert.True(!e.Visible && e.IsWaitingSteps);
        // While hidden, the window stays open but refuses input; if the tap or skip got through,
        // the five-step pause could be cut short.
        Assert.False(rig.Window.Ok());
        rig.Window.Skip();
        Assert.True(rig.Window.IsOpen && e.IsActive);
        rig.Step(5);
        Assert.True(e.Visible && e.IsWaitingTap);
        Assert.Equal("二", e.EventText);
        // The same call works once the window is visible again, so only the hidden state blocked
        // it.
        rig.Window.Skip();
        Assert.False(e.IsActive || rig.Window.IsOpen);
    }

    [Fact]
    public void A_tutorial_that_begins_while_the_story_counts_steps_is_the_page_shown()
    {
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 TEXT 待つ
            WAIT 30 TEXT 続き
            NEXT 0 NONE 0
            """);
        rig.Stage!.CheckEventTrigger(SCP_START_CREATION);
        Assert.True(rig.Stage.IsWaitingSteps && rig.Window.IsOpen);
        // The story is only counting steps and has no use for a tap, so the tutorial may take over
        // the window.
        Assert.True(rig.UnitTut!.CheckEventTrigger(SCP_UNIT_TUTORIAL, Unit.UNIT_GREENSLIME));
        Assert.Equal(rig.UnitTut, rig.Window.Shown);
        rig.TapThrough();
        Assert.False(rig.UnitTut.IsActive);
        // With the tutorial done, the window goes back to the story, which has not ended.
        Assert.Equal(rig.Stage, rig.Window.Shown);

        // A tutorial that began while the story waited for a tap keeps its first page when that tap ends the story.
        var talk = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 TEXT 話
            NEXT 0 NONE 0
            """);
        talk.Stage!.CheckEventTrigger(SCP_START_CREATION);
        talk.UnitTut!.CheckEventTrigger(SCP_UNIT_TUTORIAL, Unit.UNIT_GREENSLIME);
        var first = talk.UnitTut.EventText;
        // Both engines are active here, and the tap goes to the story. It must not also turn the
        // tutorial's page, or the player would miss the first one, hence the comparison with the
        // text saved above.
        talk.Window.Ok();
        Assert.False(talk.Stage.IsActive);
        Assert.Equal((talk.UnitTut, first), (talk.Window.Shown, talk.UnitTut.EventText));
    }

    [Fact]
    public void Unit_and_trap_tutorials_run_once_unless_a_script_calls_them_inside_its_window()
    {
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 TEXT 物語
            NEXT 0 CALL_TUT_MONS GREENSLIME
            MENU 4 EVENT_ID 2
            NEXT 0 CALL_TUT_TRAP SPIKE
            MENU 5 EVENT_ID 3
            NEXT 0 CALL_TUT 2
            """);
        var slime = rig.UnitTut!;
        Assert.True(slime.CheckEventTrigger(SCP_UNIT_TUTORIAL, Unit.UNIT_GREENSLIME));
        // The slime's tutorial comes from the shipped script and has two pages.
        Assert.Equal(2, rig.TapThrough().Count);
        Assert.True(rig.Progress.GetFlg_EndedUnitTut(Unit.UNIT_GREENSLIME));
        // A finished unit tutorial is flagged in the progress by unit, and the flag turns away a
        // further trigger for that unit.
        Assert.False(slime.CheckEventTrigger(SCP_UNIT_TUTORIAL, Unit.UNIT_GREENSLIME));

        // Called from the story: the tutorial runs again, shares the story's window and neither
        // restores the speed when it ends.
        rig.Stage!.CheckEventTrigger(SCP_START_CREATION);
        // CALL_TUT_MONS passes over that flag, so the tutorial runs although it has already ended
        // once.
        rig.Window.Ok();
        Assert.True(slime.IsActive && slime.IsInterrupt);
        // The call was the last line of event 1, so the story is over while the tutorial it
        // started keeps the window.
        Assert.False(rig.Stage.IsActive);
        Assert.Equal(slime, rig.Window.Shown);
        Assert.True(rig.Window.IsOpen);
        // The speed is set to 0 by hand so that a restore to the default of 1 at the tutorial's
        // end would show.
        rig.Speed = 0;
        rig.TapThrough();
        Assert.Equal(0, rig.Speed);
        Assert.False(slime.IsActive || rig.Window.IsOpen);

        rig.MenuType = 4;
        rig.Stage.CheckEventTrigger(SCP_MENU, 4);
        rig.Window.Ok();
        Assert.True(rig.TrapTut!.IsActive);
        rig.TapThrough();
        // A script names the trap as SPIKE, and its end is recorded in a flag of its own, apart
        // from the unit flags.
        Assert.True(rig.Progress.GetFlg_EndedTrapTut(Unit.TRAP_SPIKE));

        // General tutorials run whenever called, and never wait by themselves.
        for (int i = 0; i < 2; i++)
        {
            // Clearing the ended events lets the story's event 3 fire on the second pass too;
            // without it the trigger would be refused, and the repeat of the general tutorial
            // could not be tested.
            rig.Progress.EndedEvent.Clear();
            rig.MenuType = 5;
            rig.Stage.CheckEventTrigger(SCP_MENU, 5);
            rig.Window.Ok();
            Assert.True(rig.Tutorial!.IsActive);
            Assert.Equal(rig.Tutorial, rig.Window.Shown);
            rig.TapThrough();
            Assert.False(rig.Tutorial.IsActive);
        }
    }

    [Fact]
    public void The_tap_that_ends_a_called_tutorial_moves_the_story_on_and_a_fresh_tutorial_keeps_its_first_page()
    {
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 TEXT 前
            NEXT 0 CALL_TUT 2
            NEXT 0 TEXT 後
            NEXT 0 NONE 0
            MENU 4 EVENT_ID 2
            AUTO 0 TEXT 最後
            NEXT 0 CALL_TUT 2
            """);
        var story = rig.Stage!;
        story.CheckEventTrigger(SCP_START_CREATION);
        rig.Window.Ok();
        Assert.Equal(rig.Tutorial, rig.Window.Shown);
        // Two tutorial pages, then the story's next page: the page before the call is not shown again.
        var pages = rig.TapThrough();
        // Two tutorial pages plus the story's next one make 3; showing the page before the call
        // again would make 4.
        Assert.Equal(3, pages.Count);
        Assert.Equal("後", pages[2]);

        // The story's last line calls the tutorial: its first page waits for a tap of its own.
        rig.MenuType = 4;
        story.CheckEventTrigger(SCP_MENU, 4);
        rig.Window.Ok();
        // The call is the script's last line, so the tap that starts the tutorial also ends the
        // story. That tap must not count for the tutorial as well.
        Assert.False(story.IsActive);
        Assert.True(rig.Tutorial!.IsWaitingTap && rig.Window.IsOpen);
        // This is the opening of general tutorial 2 in the shipped script, so the tutorial is
        // still on its first page.
        Assert.StartsWith("門が二つ以上", rig.Tutorial.EventText);
    }

    [Fact]
    public void An_unloaded_or_damaged_script_takes_no_trigger_and_a_missing_one_has_no_lines()
    {
        // An engine made without a script must answer a trigger with false and not throw.
        Assert.False(new EventScriptEngine().CheckEventTrigger(SCP_START_CREATION));
        var rig = new MetaRig();
        EventScriptEngine missing;
        using (var quiet = new LogCapture())
        {
            // The event type decides how a missing file is logged: the same situation is
            // information for STAGE and an error for TUTORIAL.
            missing = new EventScriptEngine(EventScriptEngine.eEventType.STAGE, rig, "Data/events_9_9", true);
            // Most waves have no story: that is information, not an error; a missing tutorial is one.
            Assert.Contains((DebugLogger.MSG_INFO, "file not found :Data/events_9_9"), quiet.Lines);
            _ = new EventScriptEngine(EventScriptEngine.eEventType.TUTORIAL, rig, "Data/events_none", true);
            Assert.Contains((DebugLogger.MSG_ERROR, "file not found :Data/events_none"), quiet.Lines);
            Assert.DoesNotContain(quiet.Lines, l => l.Type == DebugLogger.MSG_ERROR && l.Text != "file not found :Data/events_none");
        }
        // A missing file counts as loaded with zero lines, unlike the damaged file below, which
        // leaves IsLoaded false. Either way the engine takes no trigger.
        Assert.True(missing.IsLoaded);
        Assert.Equal(0, missing.Script.getNumOfScripts());
        Assert.False(missing.CheckEventTrigger(SCP_START_CREATION));

        var good = ShippedFiles.Script("START_CREATION 0 EVENT_ID 1\nNEXT 0 TEXT 文章の長い行\n");
        // The last three bytes are cut off, so the data ends too early. The shipped files are
        // copied into a new dictionary first, which leaves the shared set as it was.
        var files = new Dictionary<string, byte[]>(ShippedFiles.Files) { [TestFile] = good[..^3] };
        var damaged = new TestHost(rig, new MemoryResourceSource(files));
        using var log = new LogCapture();
        var e = new EventScriptEngine(EventScriptEngine.eEventType.STAGE, damaged, TestFile, true);
        Assert.False(e.IsLoaded);
        Assert.False(e.CheckEventTrigger(SCP_START_CREATION));
        // The damaged file is reported once, under its own path, and neither the load nor the
        // refused trigger throws.
        Assert.Equal(1, log.Count("error!! load event script:" + TestFile));
    }

    /// <summary>The rig's host reading another set of files.</summary>
    sealed class TestHost(MetaRig rig, IResourceSource content) : IEventHost
    {
        public GameData Data => rig.Data;
        public UserData Progress => rig.Progress;
        public IResourceSource Content => content;
        public int Speed { get => rig.Speed; set => rig.Speed = value; }
        public int GameMode => rig.GameMode;
        public int MenuType => 0;
        public bool IsWorldHeld => false;
        public void setFocusMapX(int x) { }
        public void setFocusMapY(int y) { }
        public void resetFocus() { }
        public void nextScene(int scene) { }
        public EventScriptEngine? GetEventEngine(EventScriptEngine.eEventType type) => null;
        public void ActiveMission(int id) { }
        public void OpenEventWindow(EventScriptEngine engine) { }
    }

    [Fact]
    public void An_event_ending_in_battle_restores_the_players_speed_unless_the_world_is_held()
    {
        var rig = WithScript("""
            BATTLE_END 0 EVENT_ID 1
            NEXT 0 TEXT 終わり
            CHARGED_POWER 0 EVENT_ID 2
            NEXT 0 TEXT 満タン
            """);
        rig.GameMode = GrimboMain.MODE_BATTLE;
        // The default is 2 here so that a restored speed differs from both the pause and the rig's
        // usual 1.
        rig.Progress.DefaultSpeed = 2;
        rig.Stage!.CheckEventTrigger(SCP_CHARGED_POWER);
        rig.TapThrough();
        Assert.Equal(2, rig.Speed);

        // While the world is held, the end of an event must leave the speed alone. It is set to 0
        // below, so a restore to 2 would show.
        rig.IsWorldHeld = true;
        rig.Stage.CheckEventTrigger(SCP_BATTLE_END);
        rig.Speed = 0;
        rig.TapThrough();
        Assert.Equal(0, rig.Speed);
    }
    [Fact]
    public void Pointers_last_while_the_player_is_to_act_on_them_and_go_when_used_or_done()
    {
        // Event 1 ends by handing out a mission and event 2 starts from that mission's completion,
        // while event 3 hands out none. That difference decides whether a pointer outlives its
        // event.
        var rig = WithScript("""
            START_CREATION 0 EVENT_ID 1
            AUTO 0 FACE 99
            AUTO 0 MARKER_X 13
            AUTO 0 MARKER_Y 1
            AUTO 0 TEXT 門
            NEXT 0 MARKER_X -1
            AUTO 0 MARKER_BTN DIG
            AUTO 0 TEXT 掘る
            NEXT 0 MISSION SELECT_DIG
            MISSION SELECT_DIG EVENT_ID 2
            AUTO 0 FACE 99
            AUTO 0 MARKER_X 9
            AUTO 0 MARKER_Y 12
            AUTO 0 MARKER_BTN MANA
            AUTO 0 TEXT ゲージ
            NEXT 0 MARKER_BTN NONE
            AUTO 0 TEXT 掘って
            NEXT 0 MISSION DIG
            START_BATTLE 0 EVENT_ID 3
            AUTO 0 FACE 99
            AUTO 0 MARKER_BTN SPEED_2
            AUTO 0 TEXT 速さ
            NEXT 0 NONE 0
            """);
        var e = rig.Stage!;
        e.CheckEventTrigger(SCP_START_CREATION);
        // The cell pointer outlives the window's one-shot marker.
        e.resetMarker();
        // The pointer keeps its cell in PointX and PointY, apart from the MarkerX and MarkerY that
        // resetMarker clears.
        Assert.Equal((13, 1, MarkerTarget.NONE), (e.PointX, e.PointY, e.MarkerBtn));
        rig.Window.Ok();
        // MARKER_X -1 takes the whole cell pointer away: PointY goes to -1 as well, though the
        // script sets no new y.
        Assert.Equal((-1, -1, MarkerTarget.DIG), (e.PointX, e.PointY, e.MarkerBtn));

        // The event hands out a mission: its pointer stays until that button is used.
        rig.Window.Ok();
        Assert.False(e.IsActive);
        // Using a different button leaves the pointer in place; only the button it points at
        // clears it.
        e.OnButtonUsed(MarkerTarget.WALL);
        Assert.Equal(MarkerTarget.DIG, e.MarkerBtn);
        e.OnButtonUsed(MarkerTarget.DIG);
        Assert.Equal(MarkerTarget.NONE, e.MarkerBtn);

        // A completed mission puts the old pointers away before its follow-up points anew.
        e.CheckEventTrigger(SCP_START_CREATION);
        // Completing the mission starts the script's MISSION SELECT_DIG event at once, without a
        // trigger call from the test.
        rig.Missions.AchieveMission(Mission.MIS_SELECT_DIG);
        Assert.Equal((9, 12, MarkerTarget.MANA), (e.PointX, e.PointY, e.MarkerBtn));
        rig.Window.Ok();
        // MARKER_BTN NONE clears the button alone, so the cell pointer at (9, 12) stays.
        Assert.Equal((9, 12, MarkerTarget.NONE), (e.PointX, e.PointY, e.MarkerBtn));
        rig.Window.Ok();
        // Picking (9, 11), a cell other than the one pointed at, keeps the pointer; OnCellUsed
        // below removes it.
        e.OnCellPicked(9, 11);
        Assert.Equal((9, 12), (e.PointX, e.PointY));
        e.OnCellUsed();
        Assert.Equal((-1, -1), (e.PointX, e.PointY));

        // An event that only shows something takes its pointer with it when it ends.
        e.CheckEventTrigger(SCP_START_BATTLE);
        Assert.Equal(MarkerTarget.SPEED_2, e.MarkerBtn);
        // The last line is NONE and no mission was handed out, so the end of the event clears the
        // pointer although its button was not used.
        rig.Window.Ok();
        Assert.Equal(MarkerTarget.NONE, e.MarkerBtn);
    }
}
