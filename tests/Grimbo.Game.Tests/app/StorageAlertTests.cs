using Grimbo.Game.App;
using Grimbo.Game.Screens;
using Grimbo.Engine.Host;
using Grimbo.Game.Tests.Screens;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Game.Tests.App;

/// <summary>A player is told every time the game cannot keep their progress: in the window and on standard error.</summary>
public class StorageAlertTests
{
    [Fact]
    public void Each_failure_is_one_line_on_standard_error_and_the_notice_shows_it_for_a_few_seconds()
    {
        var fx = new UiFixture();
        var err = new StringWriter();
        var alerts = new StorageAlerts("Grimbo", err);
        var view = StorageAlertView.Create(fx.World, alerts);
        fx.Frames(3);
        Assert.Null(view.Showing);

        alerts.CannotKeepProgress(StorageFailure.SaveSlot, "セーブできませんでした。", "cannot write SaveData9: No space left on device");
        fx.Frame();
        Assert.Equal("セーブできませんでした。", view.Showing);
        fx.Frames(StorageAlertView.SHOW_FRAMES);
        Assert.Null(view.Showing);

        // The same failure again is told again.
        alerts.CannotKeepProgress(StorageFailure.Settings, "設定を保存できませんでした。", "read-only");
        fx.Frame();
        Assert.Equal("設定を保存できませんでした。", view.Showing);
        Assert.Equal(
            ["Grimbo: the game could not be saved: cannot write SaveData9: No space left on device", "Grimbo: the settings could not be saved: read-only"],
            err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        fx.Frames(StorageAlertView.SHOW_FRAMES);

        // A save that fails writes neither the slot nor the settings after it: the window tells the graver one.
        alerts.CannotKeepProgress(StorageFailure.SaveSlot, "セーブできませんでした。", "read-only");
        alerts.CannotKeepProgress(StorageFailure.Settings, "設定を保存できませんでした。", "read-only");
        fx.Frame();
        Assert.Equal("セーブできませんでした。", view.Showing);
        Assert.Equal(4, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        fx.Frames(StorageAlertView.SHOW_FRAMES);

        // A damaged save found at the continue: the new game it gets instead is told too.
        alerts.CannotKeepProgress(StorageFailure.DamagedSlot, "セーブデータが壊れていて読めません。", "SaveData9 could not be read: bad padding; it is kept as SaveData9.damaged and a new game starts");
        fx.Frame();
        Assert.Equal("セーブデータが壊れていて読めません。", view.Showing);
        Assert.EndsWith("Grimbo: the saved game is damaged: SaveData9 could not be read: bad padding; it is kept as SaveData9.damaged and a new game starts",
            err.ToString().TrimEnd());
    }

    // A whole game on a save folder that cannot be written (a file stands where the folder should be, which
    // stops root too): closing the settings and the automatic save of the creation mode are each told in
    // the window and on standard error.
    [Fact]
    public void A_game_on_a_save_folder_that_cannot_be_written_tells_the_player_in_the_window_and_on_standard_error()
    {
        string dir = Directory.CreateTempSubdirectory("grimbo-unwritable-").FullName;
        try
        {
            string folder = Path.Combine(dir, "afile");
            File.WriteAllText(folder, "x");
            var err = new StringWriter();
            var alerts = new StorageAlerts("Grimbo", err);
            using var game = new GameHarness(storage: new FileStorageAdapter(new FileStorage(folder)), alerts: alerts);
            var view = StorageAlertView.Create(Grimbo.Game.Ui.UiContext.World!, alerts);
            game.UntilScene(GrimboMain.SCENE_TITLE);
            Assert.Null(view.Showing);

            game.Tap("title.config");
            game.Tap("config.close");
            Assert.True(game.Until(() => view.Showing != null, 60), "no notice after the settings closed");
            Assert.Equal(UserData.MSG_CONFIG_FAILED, view.Showing);
            Assert.StartsWith($"Grimbo: the settings could not be saved: cannot make the save folder {folder}: a file, not a folder", err.ToString());

            game.StartStage(0, 0);
            Assert.True(game.Until(() => view.Showing == UserData.MSG_SAVE_FAILED, 900), "the failed automatic save was not shown\n" + err);
            Assert.Contains("Grimbo: the game could not be saved: ", err.ToString());
            Assert.All(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("Grimbo: ", l));
            Assert.Equal("x", File.ReadAllText(folder));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
