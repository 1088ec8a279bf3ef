/*
 * Pins down the driver's fixed-step clock and the scene changes that run on it. Each test builds a
 * DriverRig, feeds frames to the driver, and reads the outcome from the rig's recorders: the
 * journal, scene host, music list and progress. Frame time collects in DeltaTime, counted in steps
 * of 1/30 s, and the driver steps the stage while more than 1.0 is left. Fades count those same
 * steps, so a scene change takes 31 of them, and BootToTitle has to run before a test asks for a
 * scene of its own.
 */
using Grimbo.Model.Core;
using Grimbo.Model.Driver;
using Grimbo.Model.Tests.Core;

namespace Grimbo.Model.Tests.Driver;

/// <summary>
/// The rig refuses to start while another driver is live. xUnit runs the classes of one collection
/// one after another, and the using declarations shut each driver down before the next test.
/// </summary>
[Collection(nameof(DebugLoggerCollection))]
public class ClockAndSceneTests
{
    /// <summary>
    /// Counts the fixed steps of a single frame. The stage gets one doOneStep call per fixed step
    /// whatever the speed, so StepCount is independent of Speed.
    /// </summary>
    static int StepsOf(DriverRig rig, float frameSeconds)
    {
        long before = rig.Stage.StepCount;
        rig.Driver.Update(frameSeconds);
        return (int)(rig.Stage.StepCount - before);
    }

    [Fact]
    public void A_frame_of_exactly_one_step_waits_and_the_next_runs_one_leaving_one_behind()
    {
        using var rig = new DriverRig();
        // The loop needs strictly more than 1.0 to run. The first frame brings the clock to
        // exactly 1.0 and waits; the second makes it 2.0, runs one step and leaves 1.0. A frame of
        // zero length then adds nothing.
        Assert.Equal(0, StepsOf(rig, 1f / 30f));
        Assert.Equal(1f, rig.Main.DeltaTime);
        Assert.Equal(1, StepsOf(rig, 1f / 30f));
        Assert.Equal(1f, rig.Main.DeltaTime);
        Assert.Equal(0, StepsOf(rig, 0f));
    }

    /// <summary>
    /// The same rule for the shorter frames: 0.1 s is 3 steps, of which 2 run, and 0.02 s is 0.6 of
    /// a step, so none runs.
    /// </summary>
    [Theory]
    // 15 steps accumulated; the loop stops with 1.0 left, so 14 run.
    [InlineData(0.5f, 14)]
    [InlineData(0.1f, 2)]
    [InlineData(0.02f, 0)]
    public void A_long_first_frame_runs_its_whole_steps_back_to_back(float seconds, int steps)
    {
        using var rig = new DriverRig();
        Assert.Equal(steps, StepsOf(rig, seconds));
    }

    [Fact]
    public void Each_fixed_step_asks_the_stage_for_speed_sub_steps()
    {
        using var rig = new DriverRig();
        rig.BootToTitle();
        // Speed is set after the boot because a scene start sets its own. Five steps at speed 2
        // then make 10 sub-steps.
        rig.Main.Speed = 2;
        long before = rig.Stage.SubSteps;
        rig.Steps(5);
        Assert.Equal(10, rig.Stage.SubSteps - before);
    }

    [Fact]
    public void The_splash_asks_for_the_title_on_its_60th_step_and_the_title_starts_31_steps_later()
    {
        using var rig = new DriverRig();
        var main = rig.Main;
        Assert.Equal(["+Splash"], rig.Scenes.History);
        Assert.Equal(GrimboMain.SCENE_NONE, main.Scene);

        // Stops one step short, so the next single step proves that the request falls on the 60th
        // step and not earlier.
        rig.Steps(59);
        Assert.Equal(0, main.SceneState);
        rig.Steps(1);
        Assert.Equal(GrimboMain.STATE_FADEOUT, main.SceneState);
        Assert.Equal(GrimboMain.SCENE_TITLE, main.NextScene);

        // After 30 fade steps the counter has reached 30 but the old scene still stands; the
        // change happens on the 31st. BootToTitle and GoTo depend on these counts.
        rig.Steps(30);
        Assert.Equal(GrimboMain.SCENE_NONE, main.Scene);
        Assert.Equal(30f, main.StateCounter);
        rig.Steps(1);
        Assert.Equal(GrimboMain.SCENE_TITLE, main.Scene);
        Assert.Equal(GrimboMain.MODE_NONE, main.getGameMode());
        Assert.Null(main.Splash);
        Assert.Equal(["MainScene", "Wnd_TitleMenu"], rig.Scenes.LoadedScenes);
        Assert.Equal([eBGM.BGM_TITLE], rig.Music);
    }

    [Fact]
    public void The_new_scene_starts_inside_the_step_that_ended_the_fade_so_no_world_step_comes_between()
    {
        using var rig = new DriverRig();
        rig.BootToTitle();
        rig.Progress.CurrentStage = 0;
        rig.Main.nextScene(GrimboMain.SCENE_BATTLE);
        // Stops just before the fade's last step and then empties the journal, so that it holds
        // only what the 31st step does.
        rig.Steps(30);
        rig.Journal.Clear();
        rig.Steps(1);

        // The step that ran the fade's last tick, then the whole load and start, and nothing else.
        Assert.Equal("step", rig.Journal[0]);
        Assert.Equal("load MainScene", rig.Journal[1]);
        Assert.DoesNotContain("step", rig.Journal.Skip(1));
        Assert.Contains("stage start 3", rig.Journal);
        Assert.Equal(GrimboMain.STATE_FADEIN, rig.Main.SceneState);
        // The start also empties the accumulator: the next frame of one step only refills it.
        Assert.Equal(0f, rig.Main.DeltaTime);
    }

    [Fact]
    public void Fades_complete_while_the_game_is_paused()
    {
        using var rig = new DriverRig();
        rig.BootToTitle();
        var main = rig.Main;
        main.Speed = 0;
        long sub = rig.Stage.SubSteps;
        main.nextScene(GrimboMain.SCENE_STAGESELECT);
        // The argument is what the layer shows now, and it is chosen to differ from the expected
        // value. The result must therefore come from the fade's counter: 0 at the start and 15 /
        // 30 = 0.5 halfway.
        Assert.Equal(0f, main.FadeAlpha(0.5f));
        rig.Steps(15);
        Assert.Equal(0.5f, main.FadeAlpha(0f));
        rig.Steps(16);
        Assert.Equal(GrimboMain.SCENE_STAGESELECT, main.Scene);
        // Fixed steps go on during a pause, but they reach the stage with speed 0, so no sub-step
        // is added.
        Assert.Equal(rig.Stage.SubSteps, sub);
        Assert.Equal(1f, main.FadeAlpha(0f));

        // The scene start has set the speed again, so the pause is repeated to cover the fade-in
        // too. It also needs 31 steps: 30 bring the alpha to 0 and the next enters the main state.
        main.Speed = 0;
        rig.Steps(30);
        Assert.Equal(GrimboMain.STATE_FADEIN, main.SceneState);
        Assert.Equal(0f, main.FadeAlpha(1f));
        rig.Steps(1);
        Assert.Equal(GrimboMain.STATE_MAIN, main.SceneState);
        // In the main state the layer keeps whatever it last showed.
        Assert.Equal(0.25f, main.FadeAlpha(0.25f));
    }

    [Fact]
    public void A_cleared_stage_at_the_next_stage_scene_ends_at_stage_select_with_old_scene_8_and_an_auto_save()
    {
        using var rig = new DriverRig();
        rig.BootToTitle();
        rig.Progress.CurrentStage = 3;
        // The clear flag decides where the next-stage scene leads: set, it ends at stage select;
        // unset, as in the following test, creation goes on.
        rig.Stage.StageClear = true;
        rig.Journal.Clear();
        rig.GoTo(GrimboMain.SCENE_NEXTSTAGE);

        var main = rig.Main;
        // The redirect happens inside the same scene start. Scene becomes stage select while
        // OldScene keeps the scene that was asked for, and the stage engine is started with the
        // final scene, 7.
        Assert.Equal(GrimboMain.SCENE_STAGESELECT, main.Scene);
        Assert.Equal(GrimboMain.SCENE_NEXTSTAGE, main.OldScene);
        Assert.Equal(GrimboMain.MODE_CREATION, main.getGameMode());
        Assert.Equal(1, rig.Progress.StageClears);
        Assert.Equal([(SaveMode.MODE_AUTO, 30)], rig.Progress.AutoSaves);
        Assert.Contains("stage start 7", rig.Journal);
        // A cleared stage is a new layout: every tile is rebuilt.
        Assert.Contains("rebuild all", rig.Journal);
        Assert.Equal(["MainScene", "Wnd_StageSelect"], rig.Scenes.LoadedScenes);
        Assert.Equal(eBGM.BGM_TITLE, rig.Music[^1]);
    }

    [Fact]
    public void A_wave_not_yet_the_last_continues_in_creation_with_its_scripts_menus_and_start_trigger()
    {
        using var rig = new DriverRig();
        rig.BootToTitle();
        rig.Progress.CurrentStage = 2;
        rig.Progress.CurrentWave = 4;
        rig.Stage.Entrance0 = new MapPoint(5, 10);
        rig.Journal.Clear();
        rig.GoTo(GrimboMain.SCENE_NEXTSTAGE);

        var main = rig.Main;
        Assert.Equal(GrimboMain.SCENE_NEXTSTAGE, main.Scene);
        Assert.Equal(GrimboMain.MODE_CREATION, main.getGameMode());
        Assert.Equal(["MainScene", "Wnd_Resource", "MainMenu_Creation"], rig.Scenes.LoadedScenes);
        Assert.Contains("rebuild units", rig.Journal);
        Assert.Contains("sprites", rig.Journal);
        // Stage and wave count from 0 in the progress but from 1 in the file name, so stage 2 and
        // wave 4 load events_3_5. The filter on FileName leaves out engines created without a
        // script.
        var stageScript = rig.Systems.Engines.Single(e => e.Type == EventType.STAGE && e.FileName != null);
        Assert.Equal("Data/events_3_5", stageScript.FileName);
        Assert.Equal([EventTrigger.SCP_START_CREATION], stageScript.Triggers);
        Assert.Same(stageScript, main.EventEngine);
        // The camera jumps onto entrance 0.
        Assert.Equal((128f - 160f, 320f - 196f), (main.ScrollX, main.ScrollY));
        Assert.False(main.isFocusScroll());
    }

    [Theory]
    // Which scene starts keep the dungeon tiles, and which rebuild them.
    [InlineData(GrimboMain.SCENE_BATTLE, GrimboMain.SCENE_CREATION, false, "rebuild units")]
    [InlineData(GrimboMain.SCENE_CREATION, GrimboMain.SCENE_BATTLE, false, "rebuild units")]
    [InlineData(GrimboMain.SCENE_NEXTSTAGE, GrimboMain.SCENE_BATTLE, false, "rebuild units")]
    [InlineData(GrimboMain.SCENE_CREATION, GrimboMain.SCENE_TITLE, false, "rebuild all")]
    [InlineData(GrimboMain.SCENE_NEWGAME, GrimboMain.SCENE_TITLE, false, "rebuild all")]
    [InlineData(GrimboMain.SCENE_TITLE, GrimboMain.SCENE_BATTLE, false, "rebuild all")]
    [InlineData(GrimboMain.SCENE_NEXTSTAGE, GrimboMain.SCENE_BATTLE, true, "rebuild all")]
    public void Scene_loads_rebuild_the_tiles_only_when_the_layout_may_have_changed(int scene, int from, bool cleared, string expected)
    {
        using var rig = new DriverRig();
        rig.BootToTitle();
        rig.Progress.CurrentStage = 0;
        // BootToTitle already ends on the title, so a row that starts there needs no further
        // change.
        if (from != GrimboMain.SCENE_TITLE) rig.GoTo(from);
        // Set only after the starting scene is reached, so the flag affects just the change under
        // test; clearing the journal likewise drops the entries of the earlier loads.
        rig.Stage.StageClear = cleared;
        rig.Journal.Clear();
        rig.GoTo(scene);
        Assert.Contains(expected, rig.Journal);
        // The floor must be told the same thing as the roots: True when the tiles were thrown
        // away, False when they were kept. A mismatch would leave old tiles under a new floor or
        // no floor at all.
        Assert.Contains("floor " + (expected == "rebuild all"), rig.Journal);
    }

    [Fact]
    public void Battle_starts_at_the_default_speed_with_its_menu_and_trigger_and_creation_without_a_stage_goes_to_stage_select()
    {
        using var rig = new DriverRig();
        rig.BootToTitle();
        rig.Progress.DefaultSpeed = 2;
        rig.Progress.CurrentStage = 0;
        rig.GoTo(GrimboMain.SCENE_BATTLE);
        Assert.Equal(GrimboMain.MODE_BATTLE, rig.Main.getGameMode());
        Assert.Equal(2, rig.Main.Speed);
        Assert.Equal(["MainScene", "Wnd_Resource", "MainMenu_Battle"], rig.Scenes.LoadedScenes);
        // The cast holds because the rig's systems create only NullEventScriptEngine objects,
        // which record the triggers they are given.
        Assert.Equal([EventTrigger.SCP_START_BATTLE], ((NullEventScriptEngine)rig.Main.EventEngine!).Triggers);
        Assert.Equal(eBGM.BGM_BATTLE, rig.Music[^1]);

        // With this id no stage is chosen, so loading a game ends at stage select. The speed there
        // is 1 although the default is still 2.
        rig.Progress.CurrentStage = IPlayerProgress.STAGEID_SELECT;
        rig.GoTo(GrimboMain.SCENE_LOADGAME);
        Assert.Equal(GrimboMain.SCENE_STAGESELECT, rig.Main.Scene);
        Assert.Equal(GrimboMain.SCENE_LOADGAME, rig.Main.OldScene);
        Assert.Equal(1, rig.Main.Speed);
        Assert.Equal(["MainScene", "Wnd_StageSelect"], rig.Scenes.LoadedScenes);
    }

    [Fact]
    public void Reloading_the_main_scene_never_makes_a_second_driver_or_GrimboMain()
    {
        using var rig = new DriverRig();
        var main = rig.Main;
        Assert.Same(main, GrimboMain.getMain());
        rig.BootToTitle();
        rig.GoTo(GrimboMain.SCENE_STAGESELECT);
        rig.GoTo(GrimboMain.SCENE_TITLE);
        Assert.Same(main, GrimboMain.getMain());
        Assert.Same(rig.Driver, GameManager.getManager());

        // A newcomer (as each reload of the scene would bring) removes itself and makes nothing.
        var second = GameManagerBehaviour.Create(new DriverPorts(), 576, 976);
        Assert.False(second.IsLive);
        Assert.Null(second.Main);
        Assert.Same(main, GrimboMain.getMain());
        Assert.Same(rig.Driver, GameManager.getManager());
        // The title at boot, stage select and the second title each load the main scene once, and
        // the same driver outlives all three.
        Assert.Equal(3, rig.Scenes.History.Count(s => s == "MainScene"));
    }

    [Fact]
    public void Going_to_the_background_or_quitting_auto_saves_then_writes_the_settings_and_resuming_does_nothing()
    {
        using var rig = new DriverRig();
        // A pause value of false means the application is coming back, which must not save.
        rig.Driver.OnApplicationPause(false);
        Assert.Empty(rig.Progress.AutoSaves);
        rig.Driver.OnApplicationPause(true);
        rig.Driver.OnApplicationQuit();
        // Pausing and quitting each add one auto-save and one settings write, so doing both gives
        // two of each. The save's second value is 0 here, unlike the 30 recorded after a cleared
        // stage.
        Assert.Equal([(SaveMode.MODE_AUTO, 0), (SaveMode.MODE_AUTO, 0)], rig.Progress.AutoSaves);
        Assert.Equal([true, true], rig.Progress.ConfigSaves);
        // The settings were read once at start.
        Assert.Equal(1, rig.Progress.ConfigLoads);
    }
}
