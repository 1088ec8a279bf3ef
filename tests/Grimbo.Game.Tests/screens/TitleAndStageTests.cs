using Grimbo.Game.Screens;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Tests.Screens;

/// <summary>From the title through the stage list and the summary into the first stage's creation mode, by taps.</summary>
public class TitleAndStageTests
{
    [Fact]
    public void Title_stage_list_summary_and_the_first_stage_starts_in_the_creation_mode()
    {
        using var game = new GameHarness();
        game.UntilScene(GrimboMain.SCENE_TITLE);
        var title = game.Listing;
        Assert.Contains(ScreenTexts.TITLE_START, title.Buttons.Select(b => b.Label));
        Assert.Contains(ScreenTexts.TITLE_CONFIG, title.Buttons.Select(b => b.Label));
        Assert.Contains(ScreenTexts.TITLE_CREDIT, title.Buttons.Select(b => b.Label));
        // The developer's buttons only come with --debug.
        Assert.DoesNotContain(title.Buttons, b => b.Id!.StartsWith("title.debug", StringComparison.Ordinal));

        // A new player (no save) starts at the stage list, with the first story stage only.
        game.Tap("title.start");
        game.UntilScene(GrimboMain.SCENE_STAGESELECT);
        var list = game.Listing;
        var stages = list.Buttons.Where(b => b.Id!.StartsWith("stagelist.stage.", StringComparison.Ordinal)).ToList();
        var first = Assert.Single(stages);
        Assert.StartsWith("第1話 ", first.Label);

        game.Tap("stagelist.stage.0");
        Assert.True(game.Until(() => game.Screens.Find<SummaryScreen>() is { State: 2 }), game.Listing.ToString());
        var summary = game.Listing.Top!;
        Assert.Contains("第1話", summary.Texts);
        Assert.Contains(ScreenTexts.SUMMARY_HEROES, summary.Texts);
        // A stage never cleared offers no skipping of its story.
        Assert.DoesNotContain(summary.Buttons, b => b.Id == "summary.skip");

        // Back closes the summary and leaves the list; the stage is chosen again and started.
        game.Tap("summary.back");
        Assert.True(game.Until(() => game.Screens.Find<SummaryScreen>() == null));
        Assert.Equal(SYSMENU.SYSMENU_NONE, game.Main.CurrentSysMenu);
        game.Tap("stagelist.stage.0");
        game.Tap("summary.start");
        game.UntilScene(GrimboMain.SCENE_NEWGAME);
        Assert.Equal(GrimboMain.MODE_CREATION, game.Main.getGameMode());
        Assert.Equal((0, 0, 0), (game.Main.UserData.CurrentStageType, game.Main.UserData.CurrentStage, game.Main.UserData.CurrentWave));

        // The story of the first stage starts with its first page on screen.
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() is { State: 2 }), game.Listing.ToString());
        var ev = game.Screens.Find<EventScreen>()!;
        Assert.Contains("よく寝た", ev.Message);
        Assert.NotNull(game.Find("event.ok"));
        Assert.NotNull(game.Find("event.skip"));
    }

    [Fact]
    public void The_debug_buttons_show_with_the_debug_option_and_start_the_developers_play()
    {
        using var game = new GameHarness(new ScreenOptions { DebugButtons = true });
        game.UntilScene(GrimboMain.SCENE_TITLE);
        Assert.NotNull(game.Find("title.debug.game"));
        game.Tap("title.debug.game");
        game.UntilScene(GrimboMain.SCENE_STAGESELECT);
        Assert.True(Model.Debug.DebugLogger.IS_DEBUG_MODE);
        // The quick start opens every stage.
        Assert.True(game.Listing.Buttons.Count(b => b.Id!.StartsWith("stagelist.stage.", StringComparison.Ordinal)) > 1);

        // A cleared stage's summary offers to skip its story; the box turns the stage's flag over each time
        // (the list opens at its end: the fourth stage is among the rows shown).
        var p = game.Session.Progress!;
        p.SetStageClear(0, 3, true);
        bool before = p.IsSkipEvent(0, 3);
        game.Tap("stagelist.stage.3");
        game.Tap("summary.skip");
        Assert.Equal(!before, p.IsSkipEvent(0, 3));
        game.Tap("summary.skip");
        Assert.Equal(before, p.IsSkipEvent(0, 3));
        // Escape backs out of the summary as its back button would.
        game.Key(Grimbo.Engine.Host.HostKeys.Escape);
        Assert.True(game.Until(() => game.Screens.Find<SummaryScreen>() == null, 60));
    }
}
