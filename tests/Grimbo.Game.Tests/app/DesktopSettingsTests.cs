using System.Text;
using Grimbo.Game.App;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Tests.App;

/// <summary>The window's settings file: what the game cannot use keeps the default and is told in the log.</summary>
public class DesktopSettingsTests
{
    // The file is read before the window opens, when the log has not started yet: what was wrong is kept
    // for the log to take once it has.
    [Theory]
    [InlineData("scale=1\nfullscreen=1\n", 1, true, 0)]
    [InlineData("# a note\nscale=0\n", 0, false, 0)]
    [InlineData("scale=99999\nfullscreen=7\n", DesktopSettings.SCALE_DEFAULT, false, 2)]
    [InlineData("scale=-1\nscale=2147483648\ngarbage\n", DesktopSettings.SCALE_DEFAULT, false, 3)]
    public void Values_it_cannot_use_keep_the_default_and_are_kept_for_the_log(string text, int scale, bool fullScreen, int problems)
    {
        var storage = new MemoryStorage();
        storage.Write(DesktopSettings.FILE_NAME, Encoding.UTF8.GetBytes(text));
        var settings = new DesktopSettings(storage).Load();
        Assert.Equal((scale, fullScreen), (settings.Scale, settings.FullScreen));
        Assert.Equal(problems, settings.Problems.Count);
        Assert.All(settings.Problems, p => Assert.StartsWith("err LoadDesktopSettings! :desktop.cfg:", p));
    }
}
