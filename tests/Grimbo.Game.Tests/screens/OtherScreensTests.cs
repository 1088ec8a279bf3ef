/*
 * Drives the windows around the play itself through a game without a real display, by taps and key
 * presses, and compares what a window lists with what the player's data holds behind it. Every
 * test builds its own GameHarness, goes to a scene, and opens the window by its button or straight
 * through Ports.Scenes.LoadSceneAdditive. Windows come and go over several frames, so the tests
 * wait with Until, often for State 2 after opening and for Find to give null after closing. Where
 * files matter, a MemoryStorage is passed in, so that a test can read what was written or start a
 * second game on it.
 */
using Grimbo.Engine.Host;
using Grimbo.Game.App;
using Grimbo.Game.Screens;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;
using Grimbo.Game.Tests.Host;

namespace Grimbo.Game.Tests.Screens;

/// <summary>The settings, credits, information, achievements, save and load windows, tapped through headless.</summary>
public class OtherScreensTests
{
    /// <summary>
    /// Reads the first seven 32-bit integers of the settings file, integer i from byte i * 4, so
    /// ints[2] comes from bytes 8 to 11. A missing file or a length other than FILE_BYTES fails the
    /// test here, before a wrong offset can give a misleading number.
    /// </summary>
    static int[] ConfigInts(IStorage storage)
    {
        var b = storage.Read("config.bytes") ?? throw new Xunit.Sdk.XunitException("no settings file");
        Assert.Equal(ConfigData.FILE_BYTES, b.Length);
        return [.. Enumerable.Range(0, 7).Select(i => BitConverter.ToInt32(b, i * 4))];
    }

    [Fact]
    public void The_settings_volumes_are_heard_at_once_and_written_on_close_and_the_window_size_beside_them()
    {
        var storage = new MemoryStorage();
        var display = new DesktopSettings(storage);
        var applied = new List<(int, bool)>();
        // The harness has no window to resize, so each call is only recorded. The list keeps the
        // order of the calls and both values of each, which the check on applied relies on.
        display.Apply = d => applied.Add((d.Scale, d.FullScreen));
        using var game = new GameHarness(new ScreenOptions { Display = display }, storage);
        game.UntilScene(GrimboMain.SCENE_TITLE);
        var config = game.Main.UserData is UserData u ? u.Config : throw new InvalidOperationException();
        // A sound layer on a silent device, as the window has on a real one.
        var sound = Grimbo.Game.Ui.UiContext.World.CreateObject("Sound").AddComponent<Grimbo.Game.Ui.SoundManagerBehaviour>();

        game.Tap("title.config");
        Assert.NotNull(game.Screens.Find<ConfigScreen>());
        // From the default 5: minus, level 3 (set), level 3 again (one less), plus; the effects: level 10, plus (stays).
        foreach (var id in new[] { "config.bgm.down", "config.bgm.3", "config.bgm.3", "config.bgm.up" }) game.Tap(id);
        // Traced from 5: minus gives 4, level 3 gives 3, level 3 again gives 2 because it was
        // already set, and plus gives 3.
        Assert.Equal(3, config.BGM_Vol);
        // Heard at once: the sound layer plays at the new level.
        Assert.Equal(3 / 30f, sound!.Device.MusicVolume, 4);
        game.Tap("config.se.10");
        game.Tap("config.se.up");
        Assert.Equal(10, config.SE_Vol);
        // Level 1, then minus twice: 1, 0, and 0 again, as the volume does not go below zero. It
        // mirrors the plus at level 10 above, which stays at 10.
        game.Tap("config.bgm.1");
        game.Tap("config.bgm.down");
        game.Tap("config.bgm.down");
        Assert.Equal(0, config.BGM_Vol);
        Assert.Equal(0f, sound.Device.MusicVolume);
        // Leaves the music at 1, a value that is neither the default nor a limit, so finding it in
        // the file and in the next game shows that it was really stored.
        game.Tap("config.bgm.up");

        game.Tap("config.scale.3");
        game.Tap("config.fullscreen");
        // Each tap applies the display at once, and with both values: the full screen tap carries
        // the scale of 3 chosen just before it.
        Assert.Equal([(3, false), (3, true)], applied);

        // Nothing is written before the window closes; then the file holds the levels in its own layout.
        game.Tap("config.close");
        Assert.True(game.Until(() => game.Screens.Find<ConfigScreen>() == null, 60));
        var ints = ConfigInts(storage);
        Assert.Equal(ConfigData.CONFIG_DATA_VER, ints[0]);
        // Integer 2 of the file is the music volume and integer 3 the effects volume; integer 0,
        // checked above, is the layout's version.
        Assert.Equal(1, ints[2]);
        Assert.Equal(10, ints[3]);
        // A new DesktopSettings on the same storage has to read the values back from what was
        // written, which the instance used by the window could not prove.
        var back = new DesktopSettings(storage).Load();
        Assert.Equal((3, true), (back.Scale, back.FullScreen));
        // The first game ends here because a second one starts below on the same storage, and
        // UiContext.World is reached statically. The using disposes it again when the method ends,
        // so Dispose has to bear a second call.
        game.Dispose();

        // The next start plays at the levels set.
        using var again = new GameHarness(storage: storage);
        var sound2 = Grimbo.Game.Ui.UiContext.World.CreateObject("Sound").AddComponent<Grimbo.Game.Ui.SoundManagerBehaviour>();
        again.UntilScene(GrimboMain.SCENE_TITLE);
        // The sound object was made before the title was reached, so it is told to take up the
        // loaded levels before the device is asked. Volumes are divided by 30: level 1 gives 1/30
        // and the top level 10 gives a third.
        sound2.UpdateVolume();
        Assert.Equal((1, 10), (((UserData)again.Main.UserData).Config.BGM_Vol, ((UserData)again.Main.UserData).Config.SE_Vol));
        Assert.Equal((1 / 30f, 10 / 30f), (sound2.Device.MusicVolume, sound2.Device.EffectVolume));
    }

    [Fact]
    public void Each_locked_area_of_the_stage_shows_which_wave_opens_it()
    {
        using var game = new GameHarness();
        // The fourth stage starts in area 3; its first and second waves open the next two areas.
        game.StartStage(0, 3);
        // GetComponent gives null for children that are not area markers, and OfType drops those
        // nulls.
        var markers = game.Session.Roots.RootObj_DoUpdate.Children
            .Select(o => o.GetComponent<BtnAreaUnlockedBehaviour>()).OfType<BtnAreaUnlockedBehaviour>().ToList();
        Assert.Equal([(2, GameTexts.AreaLockCaption(0)), (3, GameTexts.AreaLockCaption(1))], markers.Select(m => (m.Area, m.Caption)));
        // A marker only informs: with its collider off it cannot be hit by a tap.
        Assert.All(markers, m => Assert.False(m.Collider!.Enabled));
        // Positions come from the area table (an index outside it takes the nearest one).
        Assert.Equal(new System.Numerics.Vector2(0f, -480f), BtnAreaUnlockedBehaviour.PositionOf(3));
        Assert.Equal(BtnAreaUnlockedBehaviour.PositionOf(7), BtnAreaUnlockedBehaviour.PositionOf(12));
    }

    [Fact]
    public void The_credits_page_through_the_font_licence_and_close()
    {
        using var game = new GameHarness();
        game.UntilScene(GrimboMain.SCENE_TITLE);
        game.Tap("title.credit");
        var credits = game.Screens.Find<CreditScreen>()!;
        Assert.Contains(game.Listing.Texts, t => t.Contains("VLゴシック", StringComparison.Ordinal));
        // No browser here: the licence is shown in the window.
        Assert.Null(game.Find("credit.open"));
        game.Tap("credit.licence");
        // Page counts the licence's pages from 0; -1 stands for the credits themselves, as the
        // check after Escape shows.
        Assert.Equal(0, credits.Page);
        Assert.True(credits.Pages >= 2);
        Assert.Contains(game.Listing.Texts, t => t.Contains("Redistribution", StringComparison.Ordinal) || t.Contains("Copyright", StringComparison.Ordinal));
        Assert.False(game.Button("credit.prev").IsEnabled);
        game.Tap("credit.next");
        Assert.Equal(1, credits.Page);
        Assert.True(game.Button("credit.prev").IsEnabled);
        // The loop count is bounded by Pages, so a next button that stopped working ends in the
        // failed check below and not in an endless loop.
        for (int i = 0; i < credits.Pages && credits.Page < credits.Pages - 1; i++) game.Tap("credit.next");
        Assert.Equal(credits.Pages - 1, credits.Page);
        Assert.False(game.Button("credit.next").IsEnabled);
        // Close (and Escape) go from the licence back to the credits, then out; the title stays.
        game.Key(HostKeys.Escape);
        Assert.Equal(-1, credits.Page);
        game.Tap("credit.close");
        Assert.True(game.Until(() => game.Screens.Find<CreditScreen>() == null, 60));
        Assert.Equal(GrimboMain.SCENE_TITLE, game.Main.Scene);
        Assert.NotNull(game.Find("title.start"));
    }

    [Fact]
    public void The_stage_information_shows_the_wave_and_counts_for_the_missions_and_the_dictionary_shows_a_unit()
    {
        using var game = new GameHarness();
        game.StartStage();
        var p = game.Session.Progress!;
        var missions = (Model.Meta.MissionEngine)p.MissionEngine;
        // The mission has to be active before the window opens, because opening the window is what
        // achieves it.
        missions.ActiveMission(Model.Data.Mission.MIS_SELECT_INFO);
        game.Main.Ports.Scenes.LoadSceneAdditive(ScreenNames.STAGE_INFO);
        Assert.True(game.Until(() => game.Screens.Find<StageInfoScreen>() is { State: 2 }), game.Listing.ToString());
        var info = game.Listing.Windows.Single(w => w.Name == "WndStageInfo");
        Assert.Contains("第1話", info.Texts);
        // The wave is shown counting from 1 although the model counts from 0, so the first wave
        // reads as 1 over the stage's number of waves.
        Assert.Contains("1/" + game.Session.Options.Data.getWaveData(0, 0)!.getNumOfWaveData(), info.Texts);
        Assert.True(missions.IsAchievedMisssion(missions.CurrentMission.First(m => m.ID == Model.Data.Mission.MIS_SELECT_INFO)));
        // The devil talks about the window it asked for, standing clear of it; then it is closed.
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() != null), "the devil says nothing about the window");
        var devil = game.Screens.Find<EventScreen>()!;
        Assert.False(devil.Rect.Overlaps(game.Screens.Find<StageInfoScreen>()!.Rect), $"the message window {devil.Rect} covers the stage information");
        // The devil's message is read away first, so that only the information window is left to
        // hold back the tap on the command bar.
        game.ReadEvents();
        // While it is open the command bar behind it takes no taps.
        game.TapAt(game.Button("menu.dig").ViewCentre);
        // A tap that is held back leaves nothing to wait for, so the frames a tap needs are run
        // out. Without them, MENU_NONE would prove nothing.
        game.Frames(GameHarness.TAP_FRAMES);
        Assert.Equal(MAINMENU.MENU_NONE, game.Main.MenuType);
        game.Tap("stageinfo.back");
        Assert.True(game.Until(() => game.Screens.Find<StageInfoScreen>() == null, 60));
        Assert.Equal(SYSMENU.SYSMENU_NONE, game.Main.CurrentSysMenu);

        // The dictionary of the lord: name, figures and close.
        var lord = game.Session.Stage!.getDungeon().PlayerUnits.First(u => u.getUnitID() == Model.Data.Unit.UNIT_GRIMBO);
        // The dictionary shows the unit in SelectedUnit, so it is set before the window is loaded.
        game.Main.SelectedUnit = lord;
        game.Main.Ports.Scenes.LoadSceneAdditive(ScreenNames.DICTIONARY);
        Assert.True(game.Until(() => game.Screens.Find<DictionaryScreen>() is { State: 2 }), game.Listing.ToString());
        Assert.Contains(lord.getName(), game.Listing.Top!.Texts);
        Assert.Contains(lord.getHpMax().ToString(), game.Listing.Top!.Texts);
        // One skill, one skill box: the empty slots draw no frame.
        static IEnumerable<Grimbo.Engine.Scene.SceneObject> All(Grimbo.Engine.Scene.SceneObject o) => o.Children.SelectMany(All).Prepend(o);
        // All yields the window's object and everything below it, parents first. A skill box is
        // recognised by the name of its frame sprite, so the count is the number of frames drawn.
        int boxes = All(game.Screens.Find<DictionaryScreen>()!.Object)
            .Count(o => o.GetComponent<Grimbo.Engine.Scene.SpriteRenderer>()?.Sprite?.Name == $"{Grimbo.Game.Ui.Kit.FRAME}/{Grimbo.Game.Ui.Kit.FRAME_SUB}");
        Assert.Equal(1, boxes);
        game.Tap("dictionary.close");
        Assert.True(game.Until(() => game.Screens.Find<DictionaryScreen>() == null, 60));
    }

    [Fact]
    public void The_achievements_list_collects_a_waiting_reward_once_and_moves_it_below_the_open_goals()
    {
        using var game = new GameHarness();
        game.UntilScene(GrimboMain.SCENE_TITLE);
        var data = game.Session.Options.Data;
        var p = (UserData)game.Main.UserData;
        // The goal listed last before any progress is achieved: it moves to the top, waiting.
        var book = game.Main.AchievementsBook!;
        int id = book.List()[^1];
        var a = data.getAchievement(id)!;
        // Progress equal to AchievedValue makes the goal count as reached. It is set before the
        // window opens, so the row is already on top in the first order checked.
        p.Achievement[id] = a.AchievedValue;
        int gems = p.Gems;

        game.Main.Ports.Scenes.LoadSceneAdditive(ScreenNames.ACHIEVEMENT);
        Assert.True(game.Until(() => game.Screens.Find<AchievementScreen>() is { State: 2 }), game.Listing.ToString());
        var screen = game.Screens.Find<AchievementScreen>()!;
        Assert.Equal(id, screen.RowOrder[0]);
        game.Tap("achievement." + id);
        Assert.Equal(gems + a.Reward, p.Gems);
        var pop = game.Screens.Find<AchievementPopUp>()!;
        Assert.Equal(Model.Data.GameTexts.RewardCollected(a.Name), pop.Message);
        game.Tap("achievement.ok");
        // Closing the pop-up and moving the row need not end in the same frame, so both are
        // awaited together.
        Assert.True(game.Until(() => screen.RowOrder[^1] == id && game.Screens.Find<AchievementPopUp>() == null, 60));
        // A collected goal only tells what it was (the list dragged to its end, where the row now is).
        Assert.Null(game.Find("achievement." + id));
        // Scroll runs from 0 down to minus ScrollMax, which is the end of the list. setPosition
        // then brings the rows there, and the collected row can be found and tapped again.
        screen.ScrollLayer!.Scroll = -screen.ScrollLayer.ScrollMax;
        screen.ScrollLayer.setPosition();
        game.Tap("achievement." + id);
        // The total is still one reward above the start, so the second tap paid nothing; the
        // pop-up now holds the goal's text in place of the reward message.
        Assert.Equal(gems + a.Reward, p.Gems);
        Assert.Equal(a.Text, game.Screens.Find<AchievementPopUp>()!.Message);
        game.Tap("achievement.ok");
        Assert.True(game.Until(() => game.Screens.Find<AchievementPopUp>() == null, 60));
        game.Tap("achievement.back");
        Assert.True(game.Until(() => game.Screens.Find<AchievementScreen>() == null, 60));
    }

    [Fact]
    public void The_achievements_button_wears_the_present_mark_while_a_reward_waits()
    {
        using var game = new GameHarness();
        game.StartStage();
        var bar = game.Screens.Find<ResourceBar>()!;
        // One frame more than the interval, so that at least one check by the bar falls into the
        // wait, wherever in its interval the bar was when the progress changed.
        int frames = ResourceBar.PRESENT_CHECK_FRAMES + 1;
        game.Frames(frames);
        Assert.False(bar.ShowsPresent);

        var p = (UserData)game.Main.UserData;
        int id = game.Main.AchievementsBook!.List()[^1];
        p.Achievement[id] = game.Session.Options.Data.getAchievement(id)!.AchievedValue;
        game.Frames(frames);
        Assert.True(bar.ShowsPresent);

        game.Tap("resource.achievement");
        Assert.True(game.Until(() => game.Screens.Find<AchievementScreen>() is { State: 2 }), game.Listing.ToString());
        game.Tap("achievement." + id);
        game.Tap("achievement.ok");
        game.Tap("achievement.back");
        Assert.True(game.Until(() => game.Screens.Find<AchievementScreen>() == null, 60));
        game.Frames(frames);
        Assert.False(bar.ShowsPresent);
    }

    [Fact]
    public void The_save_screen_writes_a_slot_the_tool_checks_and_the_load_screen_loads_the_chosen_slot()
    {
        var storage = new MemoryStorage();
        using var game = new GameHarness(new ScreenOptions { DebugButtons = true }, storage);
        game.UntilScene(GrimboMain.SCENE_TITLE);
        game.Tap("title.debug.game");
        game.UntilScene(GrimboMain.SCENE_STAGESELECT);
        var p = (UserData)game.Main.UserData;
        // Stage numbers count from 0, so (0, 2) is the third stage. This only sets the player's
        // data; the NEWGAME scene requested next builds the stage from it.
        p.StartStage(0, 2);
        game.Main.nextScene(GrimboMain.SCENE_NEWGAME);
        game.UntilScene(GrimboMain.SCENE_NEWGAME);
        // Skips the opening story, one event window at a time. The loop ends when no skip button
        // turns up within 60 frames, or after 20 windows at the latest.
        for (int i = 0; i < 20 && game.Until(() => game.Find("event.skip") != null, 60); i++) game.Tap("event.skip");
        game.Until(() => game.Screens.Find<EventScreen>() == null, 120);

        // The system menu's save: the list, slot 3, yes.
        game.Main.CurrentSysMenu = SYSMENU.SYSMENU_SAVE;
        game.Main.Ports.Scenes.LoadSceneAdditive(ScreenNames.SAVE_LOAD);
        // Slot ids and file names count from 0 and captions from 1: slot.2 is shown as Save3 and
        // written to SaveData2.
        game.Tap("saveload.slot.2");
        Assert.Contains("Save3", game.Listing.Top!.Texts);
        game.Tap("saveload.ok");
        Assert.True(game.Until(() => game.Main.CurrentSysMenu == SYSMENU.SYSMENU_SAVE && game.Screens.Find<SaveLoadPopUp>() == null, 60));
        // These bytes are kept for the tool's check at the end of the test.
        var slot = storage.Read("SaveData2")!;
        Assert.Equal(SlotThumbnail.W * SlotThumbnail.H * 4, storage.Read(SlotThumbnail.FileName(2))!.Length);

        // The gems change and are saved into slot 5 by hand; loading slot 3 brings the third stage's save back.
        int gems = p.Gems;
        p.Gems = gems + 777;
        // Index 4 is slot 5. It holds the raised gems, so loading the wrong slot, or keeping the
        // values in memory, would show in the gems compared after the load.
        Assert.True(p.TrySaveGame(4));
        game.Tap("saveload.back");
        Assert.True(game.Until(() => game.Screens.Find<SaveLoadScreen>() == null, 60));
        game.Main.CurrentSysMenu = SYSMENU.SYSMENU_LOAD;
        game.Main.Ports.Scenes.LoadSceneAdditive(ScreenNames.SAVE_LOAD);
        game.Tap("saveload.slot.2");
        Assert.Contains(GameTexts.LOAD_CONFIRM, game.Listing.Top!.Texts);
        game.Tap("saveload.ok");
        game.UntilScene(GrimboMain.SCENE_LOADGAME);
        // p was fetched before the load, so loading has to fill this same object; the 777 added
        // gems are gone again.
        Assert.Equal((0, 2, gems), (p.CurrentStageType, p.CurrentStage, p.Gems));

        // An empty slot says it cannot be loaded and changes nothing.
        game.Main.CurrentSysMenu = SYSMENU.SYSMENU_LOAD;
        game.Main.Ports.Scenes.LoadSceneAdditive(ScreenNames.SAVE_LOAD);
        // Index 3 was never written: this test saved only to indices 2 and 4.
        game.Tap("saveload.slot.3");
        game.Tap("saveload.ok");
        Assert.Equal(GrimboMain.SCENE_LOADGAME, game.Main.Scene);
        Assert.Equal((0, 2), (p.CurrentStageType, p.CurrentStage));
        game.Dispose();

        // The tool's check reads the slot the save screen wrote as a sound save of the third stage.
        string dir = Directory.CreateTempSubdirectory("grimbo-slot").FullName;
        try
        {
            string file = Path.Combine(dir, "SaveData2");
            File.WriteAllBytes(file, slot);
            var o = new StringWriter();
            var e = new StringWriter();
            // The tool runs inside the test process with its own writers, so its exit code and
            // both outputs can be checked. The game data is taken from the folder of the desktop
            // program's assembly.
            int code = Grimbo.Tool.ToolMain.Run(["save", "check", file, "--data", Path.GetDirectoryName(DesktopProgram.AssemblyPath)!], o, e);
            Assert.True(code == 0, o + "\n" + e);
            Assert.Contains("0:2, wave 0", o.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_save_and_load_screens_are_reached_only_with_the_debug_option()
    {
        using var plain = new GameHarness();
        plain.UntilScene(GrimboMain.SCENE_TITLE);
        Assert.Null(plain.Find("title.debug.load"));
        plain.Dispose();

        using var debug = new GameHarness(new ScreenOptions { DebugButtons = true });
        debug.UntilScene(GrimboMain.SCENE_TITLE);
        debug.Tap("title.debug.load");
        Assert.True(debug.Until(() => debug.Screens.Find<SaveLoadScreen>() is { State: 2 }), debug.Listing.ToString());
        Assert.Contains(GameTexts.LOAD_CHOOSE, debug.Listing.Top!.Texts);
        Assert.Equal(GrimboMain.SAVELOAD_SLOTS, debug.Listing.Top!.Buttons.Count(b => b.Id!.StartsWith("saveload.slot.", StringComparison.Ordinal)));
        debug.Tap("saveload.back");
        Assert.True(debug.Until(() => debug.Screens.Find<SaveLoadScreen>() == null, 60));
        Assert.Equal(SYSMENU.SYSMENU_NONE, debug.Main.CurrentSysMenu);
    }

    [Fact]
    public void A_general_tutorial_shows_its_picture_and_a_unit_tutorial_its_unit_walking_and_attacking()
    {
        using var game = new GameHarness();
        game.StartStage();
        // The stage's opening story is read first, so that the event window found next belongs to
        // the topic.
        game.ReadEvents();
        // The area topic (3) is the third picture.
        game.Main.Tutorial!.CheckEventTrigger(EventScript.SCP_CALL_TUT, 3);
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() is { State: 2 }), game.Listing.ToString());
        var ev = game.Screens.Find<EventScreen>()!;
        Assert.Equal(EventScreen.Mode.Picture, ev.ShownMode);
        // Pictures count from 0, so topic 3 gives 2. ShownDemo, further down, equals the number
        // passed to its trigger.
        Assert.Equal(2, ev.ShownPicture);
        game.ReadEvents();

        // The zombie's tutorial: the zombie on its floor, walking, then attacking; the page without a portrait.
        game.Main.UnitTutorial!.CheckEventTrigger(EventScript.SCP_UNIT_TUTORIAL, 2);
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() is { State: 2 }), game.Listing.ToString());
        ev = game.Screens.Find<EventScreen>()!;
        Assert.Equal(EventScreen.Mode.Demo, ev.ShownMode);
        Assert.Equal(2, ev.ShownDemo);
        // Each look sees just one animation, so the names are gathered over up to 300 frames until
        // both have appeared. The set also takes null, for looks at which there is no demo unit.
        var played = new HashSet<string?>();
        Assert.True(game.Until(() => { played.Add(ev.DemoUnit?.AnimName); return played.Contains("move_f") && played.Contains("attack_f"); }, 300),
            string.Join(",", played));
        Assert.False(string.IsNullOrEmpty(ev.DemoPage));
        Assert.DoesNotContain("「", ev.DemoPage);
        game.ReadEvents();
        Assert.Null(game.Screens.Find<EventScreen>());
    }
}
