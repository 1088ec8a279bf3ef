/*
 * Checks how the report list handles its lines over their life, run through a whole game brought
 * to the title scene. A line leaves both the list and the open windows when its time is up, yet
 * its object is kept, and the next report takes it over with new text. The second test covers
 * repeated notices, which are dropped only while the same text is on show.
 */
using Grimbo.Game.Screens;
using Grimbo.Model.Units;

namespace Grimbo.Game.Tests.Screens;

public class ReportLineReuseTests
{
    [Fact]
    public void A_battle_line_that_went_comes_back_as_the_next_line_with_its_text_in_the_open_windows()
    {
        using var game = new GameHarness();
        game.UntilScene(Grimbo.Model.Driver.GrimboMain.SCENE_TITLE);
        var reports = game.Screens.Reports;
        reports.createBattleInfo("一行目", 0, null, ReportSound.SE_INFO);
        var first = Assert.Single(reports.Lines);
        Assert.Contains(first, game.Screens.Open);
        // Waits for both conditions, since a line must leave the list and the open windows; the
        // 120 extra steps leave room beyond its showing time.
        Assert.True(game.Until(() => reports.Lines.Count == 0 && !game.Screens.Open.Contains(first), ReportList.SHOWN_STEPS + 120));
        Assert.False(first.Object.IsDestroyed);
        Assert.False(first.Object.ActiveSelf);

        reports.createBattleInfo("二行目", 0, null, ReportSound.SE_INFO);
        reports.createBattleInfo("三行目", 0, null, ReportSound.SE_INFO);
        Assert.Same(first, reports.Lines[0]);
        Assert.Equal(["二行目", "三行目"], reports.Lines.Select(l => l.Message));
        Assert.All(reports.Lines, l => Assert.Contains(l, game.Screens.Open));
        // A closing state left over from the first showing would take the reused line away again.
        Assert.False(first.IsClosing);
        // The reused line slides in and closes up as a new one does: the second stands one line below it.
        game.Frames(30);
        Assert.True(first.Object.ActiveSelf);
        Assert.Equal(ReportList.TOP_Y, first.PosY);
        Assert.Equal(ReportList.TOP_Y + ReportList.LINE_PITCH, reports.Lines[1].PosY);
    }

    [Fact]
    public void A_notice_on_show_is_not_stacked_again_but_comes_back_once_it_has_gone()
    {
        using var game = new GameHarness();
        game.UntilScene(Grimbo.Model.Driver.GrimboMain.SCENE_TITLE);
        var reports = game.Screens.Reports;
        // Three equal notices and one different give two lines, not four.
        for (int i = 0; i < 3; i++) game.Screens.Meta.Report(Model.Data.GameTexts.REPORT_AUTOSAVE, 0);
        game.Screens.Meta.Report(Model.Data.GameTexts.REPORT_AREA_OPENED, 0);
        Assert.Equal([Model.Data.GameTexts.REPORT_AUTOSAVE, Model.Data.GameTexts.REPORT_AREA_OPENED], reports.Lines.Select(l => l.Message));
        Assert.True(game.Until(() => reports.Lines.Count == 0, ReportList.SHOWN_STEPS + 120));
        game.Screens.Meta.Report(Model.Data.GameTexts.REPORT_AUTOSAVE, 0);
        Assert.Single(reports.Lines);
    }
}
