/*
 * Feeds 3000 random frames per seed into the scene driver and checks after each one that the main
 * object is still in a legal state. A frame may first make a random request, such as a scene
 * change, a speed, a pause or a scroll target, and then calls Update once with an uneven time. The
 * checks that follow cover value ranges, the loaded scenes and the game mode, the last two derived
 * from the scene the main object reports.
 */
using Grimbo.Model.Core;
using Grimbo.Model.Driver;
using Grimbo.Model.Tests.Core;

namespace Grimbo.Model.Tests.Driver;

[Collection(nameof(DebugLoggerCollection))]
public class DriverSweepTests
{
    static readonly int[] Scenes =
    [
        GrimboMain.SCENE_TITLE, GrimboMain.SCENE_CREATION, GrimboMain.SCENE_BATTLE, GrimboMain.SCENE_NEWGAME,
        GrimboMain.SCENE_LOADGAME, GrimboMain.SCENE_STAGESELECT, GrimboMain.SCENE_NEXTSTAGE,
    ];

    // The menu scene each scene ends up with on top of "MainScene".
    static readonly Dictionary<int, string[]> Windows = new()
    {
        [GrimboMain.SCENE_TITLE] = ["Wnd_TitleMenu"],
        [GrimboMain.SCENE_STAGESELECT] = ["Wnd_StageSelect"],
        [GrimboMain.SCENE_BATTLE] = ["Wnd_Resource", "MainMenu_Battle"],
        [GrimboMain.SCENE_CREATION] = ["Wnd_Resource", "MainMenu_Creation"],
        [GrimboMain.SCENE_NEWGAME] = ["Wnd_Resource", "MainMenu_Creation"],
        [GrimboMain.SCENE_LOADGAME] = ["Wnd_Resource", "MainMenu_Creation"],
        [GrimboMain.SCENE_NEXTSTAGE] = ["Wnd_Resource", "MainMenu_Creation"],
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_scene_requests_speeds_focus_and_uneven_frames_keep_the_driver_consistent(int seed)
    {
        using var rig = new DriverRig();
        rig.Stage.Entrance0 = new MapPoint(13, 40);
        var dice = new RandomSource((ulong)seed);
        var main = rig.Main;
        // Turns a random value into an index from 0 to n - 1: 0.5 with n = 40 gives 20, and the
        // Min keeps a value of 1 from giving n itself.
        int Pick(int n) => Math.Min(n - 1, (int)(dice.Value() * n));

        for (int frame = 0; frame < 3000; frame++)
        {
            // Seven of the 40 outcomes make a request; on the other 33 the frame just advances,
            // which gives fades time to run on.
            switch (Pick(40))
            {
                case 0: main.nextScene(Scenes[Pick(Scenes.Length)]); break;
                case 1: main.SetSpeed(Pick(4)); break;
                case 2: main.PauseGame(); break;
                case 3: main.setScrollTrg(-Pick(700), Pick(1000) - 50); break;
                case 4: main.Shake.Start(SHAKE_TYPE.SHAKE_S); break;
                case 5: rig.Stage.StageClear = !rig.Stage.StageClear; break;
                case 6: rig.Progress.CurrentStage = Pick(2) == 0 ? IPlayerProgress.STAGEID_SELECT : Pick(10); break;
            }
            // Frames from a thirtieth of a step to the longest the window hands over.
            rig.Driver.Update(dice.Value() * 0.5f);

            Assert.InRange(main.StateCounter, 0f, GrimboMain.FADE_TIME);
            Assert.InRange(main.ScrollX, GrimboMain.SCROLL_X_MIN, GrimboMain.SCROLL_X_MAX);
            Assert.InRange(main.ScrollY, GrimboMain.SCROLL_Y_MIN, GrimboMain.SCROLL_Y_MAX);
            Assert.InRange(main.DeltaTime, 0f, 1f);
            // Windows has no entry for SCENE_NONE, so the lookup below would throw; the range
            // checks above must hold in that state too.
            if (main.Scene == GrimboMain.SCENE_NONE) continue;
            Assert.Contains(main.SceneState, new[] { GrimboMain.STATE_FADEIN, GrimboMain.STATE_MAIN, GrimboMain.STATE_FADEOUT });
            Assert.Equal(["MainScene", .. Windows[main.Scene]], rig.Scenes.LoadedScenes);
            int mode = main.Scene switch
            {
                GrimboMain.SCENE_TITLE => GrimboMain.MODE_NONE,
                GrimboMain.SCENE_BATTLE => GrimboMain.MODE_BATTLE,
                _ => GrimboMain.MODE_CREATION,
            };
            Assert.Equal(mode, main.getGameMode());
        }
        Assert.Same(main, GrimboMain.getMain());
        // Guards against an empty pass: if the requests were ignored, the checks above could
        // succeed without a scene change.
        Assert.True(rig.Scenes.History.Count(h => h == "MainScene") > 20, "the sweep hardly changed scenes");
    }
}
