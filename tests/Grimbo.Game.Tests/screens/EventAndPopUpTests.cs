using Grimbo.Engine.Host;
using Grimbo.Game.Screens;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Game.Tests.Screens;

/// <summary>The message window's OK and skip, the confirmation pop-up's kinds, and the refusals.</summary>
public class EventAndPopUpTests
{
    [Fact]
    public void OK_reads_the_story_page_by_page_and_skip_ends_it_with_its_unlocks()
    {
        using var game = new GameHarness();
        game.StartStage(skipStory: false);
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() is { State: 2 }));
        var ev = game.Screens.Find<EventScreen>()!;
        string first = ev.Message;
        // A speaker's line is revealed letter by letter and bracketed; a tap on the window shows it whole.
        Assert.StartsWith("「", first);
        Assert.True(ev.IsRevealing);
        game.TapAt(new(40f, 240f));
        Assert.False(ev.IsRevealing);

        game.Tap("event.ok");
        Assert.NotEqual(first, ev.Message);
        Assert.Contains("悪魔ちゃん", game.Listing.Top!.Texts);
        Assert.False(game.Main.IsMenuButtonEnabled(MAINMENU.MENU_DIG));

        // Escape and the right button do not skip a story; skip does, and the building tools it hands out come with it.
        game.Key(HostKeys.Escape, rightClick: true);
        Assert.NotNull(game.Screens.Find<EventScreen>());
        game.Tap("event.skip");
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() == null, 60));
        Assert.True(game.Main.IsMenuButtonEnabled(MAINMENU.MENU_DIG));
        Assert.False(game.Main.EventWindow.IsOpen);
    }

    [Fact]
    public void The_story_begun_from_the_summary_stands_in_its_own_place_not_where_the_summary_was()
    {
        using var game = new GameHarness();
        game.UntilScene(GrimboMain.SCENE_TITLE);
        game.Tap("title.start");
        game.UntilScene(GrimboMain.SCENE_STAGESELECT);
        game.Tap("stagelist.stage.0");
        game.Tap("summary.start");
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() is { State: 2 }), game.Listing.ToString());
        // The summary is on its way out as the story begins: the page does not make way for it.
        var ev = game.Screens.Find<EventScreen>()!;
        Assert.Equal(132f, ev.Rect.Y);
        Assert.Equal(132f, 244f - ev.Object.LocalPosition.Y);
    }

    /// <summary>
    /// The battle's opening story left on its first or its last page, and the battle won at once: the
    /// page stays until it is tapped (the win does not turn it unread, nor end the story under the open
    /// window), the window never shows the script's "no text" word, and it closes once read.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_battle_won_under_an_unread_story_page_turns_no_page_and_shows_no_placeholder(int pagesRead)
    {
        using var game = new GameHarness();
        game.StartStage();
        game.Settle();
        new Grimbo.Model.Battle.SimBot(game.Main, game.Session.Stage!, () => game.ReadEvents(20)).Build();
        game.Settle();
        game.Main.confirmGate(true);
        game.UntilScene(GrimboMain.SCENE_BATTLE);
        Assert.True(game.Until(() => game.Screens.Find<EventScreen>() is { State: 2 }));
        for (int k = 0; k < pagesRead; k++) game.Tap("event.ok");
        var ev = game.Screens.Find<EventScreen>()!;
        string unread = ev.Message;
        Assert.StartsWith("「", unread);

        game.Session.Stage!.debug_StageClear();
        game.Main.SetSpeed(3);
        Assert.True(game.Until(() => game.Main.Flow != PostBattleFlow.None, 600));
        Assert.Equal(unread, ev.Message);
        for (int i = 0; i < 60 && game.Screens.Find<EventScreen>() is { } open; i++)
        {
            Assert.DoesNotContain(EventScript.NO_TEXT, open.Message);
            if (game.Find("event.ok") != null) game.Tap("event.ok");
            else game.Frame();
        }
        Assert.Null(game.Screens.Find<EventScreen>());
        Assert.False(game.Main.EventWindow.IsOpen);
    }

    [Fact]
    public void A_tap_on_the_menu_while_a_pop_up_fades_out_reaches_the_menu_and_a_second_tap_on_the_pop_up_does_nothing()
    {
        using var game = new GameHarness();
        game.StartStage();
        game.Main.CommandView.OpenConfirm(GrimboMain.CONFIRM_TITLE, null);
        game.Tap("popup.no");
        var popUp = game.Screens.Open.OfType<ConfirmPopUp>().Single();
        Assert.True(popUp.IsClosing && !popUp.Object.IsDestroyed, "the pop-up should still be fading out");
        // Where its button was: the fading panel takes the tap, nothing behind it acts.
        game.TapAt(popUp.Buttons[0].ViewCentre);
        Assert.Equal(MAINMENU.MENU_NONE, game.Main.MenuType);
        // Beside it, the menu under the dimming sheet answers at once.
        Assert.False(popUp.Object.IsDestroyed);
        game.TapAt(game.Button("menu.dig").ViewCentre);
        game.Frames(GameHarness.TAP_FRAMES);
        Assert.Equal(MAINMENU.MENU_DIG, game.Main.MenuType);
        Assert.NotEqual(GrimboMain.STATE_FADEOUT, game.Main.SceneState);
    }

    /// <summary>Kind → the buttons the pop-up offers (the texts are the model's own).</summary>
    public static TheoryData<int, bool, string[]> Kinds => new()
    {
        { GrimboMain.CONFIRM_REVIVE, true, [ScreenTexts.NO, ScreenTexts.YES] },
        { GrimboMain.CONFIRM_REVIVE, false, [ScreenTexts.CLOSE] },
        { GrimboMain.CONFIRM_REMOVE, true, [ScreenTexts.NO, ScreenTexts.YES] },
        { GrimboMain.CONFIRM_UNREACHABLE, true, [ScreenTexts.OK] },
        { GrimboMain.CONFIRM_TITLE, true, [ScreenTexts.NO, ScreenTexts.YES] },
        { GrimboMain.CONFIRM_STAGESELECT, true, [ScreenTexts.NO, ScreenTexts.YES] },
        { GrimboMain.CONFIRM_RETRY, true, [ScreenTexts.NO, ScreenTexts.YES] },
        { GrimboMain.CONFIRM_CREATION, true, [ScreenTexts.NO, ScreenTexts.YES] },
        { GrimboMain.CONFIRM_MISSIONS, true, [ScreenTexts.OK] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_confirmation_shows_the_models_texts_with_the_buttons_of_its_kind(int kind, bool affordable, string[] buttons)
    {
        using var game = new GameHarness();
        game.StartStage();
        var dun = game.Session.Stage!.getDungeon();
        // A fallen slime to revive, with or without the souls for it.
        var slime = dun.createMonster(0, game.Session.Stage!)!;
        BattleUnit unit = kind is GrimboMain.CONFIRM_REVIVE or GrimboMain.CONFIRM_REMOVE ? slime : null!;
        if (kind == GrimboMain.CONFIRM_REVIVE) dun.Soul = affordable ? 99999 : 0;

        game.Main.CommandView.OpenConfirm(kind, unit);
        Assert.True(game.Until(() => game.Screens.Find<ConfirmPopUp>() is { State: 2 }));
        var top = game.Listing.Top!;
        Assert.Equal(buttons, top.Buttons.Select(b => b.Label));
        var t = game.Main.getConfirmText(kind, unit)!;
        Assert.Contains(t.Text, top.Texts);
        if (t.Note != null) Assert.Contains(t.Note, top.Texts);
        if (t.CostLabel != null) Assert.Contains(t.CostLabel, top.Texts);

        // The first button refuses (no, close) or accepts a notice (OK); either way the pop-up goes.
        int menu = game.Main.MenuType;
        game.Tap(buttons[0]);
        Assert.True(game.Until(() => game.Screens.Find<ConfirmPopUp>() == null, 60));
        if (buttons[0] == ScreenTexts.OK) Assert.Equal(MAINMENU.MENU_NONE, game.Main.MenuType);
        else Assert.Equal(menu, game.Main.MenuType);
        Assert.NotEqual(GrimboMain.STATE_FADEOUT, game.Main.SceneState);
    }

    [Fact]
    public void Yes_on_the_title_question_leaves_for_the_title_and_a_second_press_in_the_same_moment_does_nothing_more()
    {
        using var game = new GameHarness();
        game.StartStage();
        game.Main.CommandView.OpenConfirm(GrimboMain.CONFIRM_TITLE, null);
        Assert.True(game.Until(() => game.Screens.Find<ConfirmPopUp>() is { State: 2 }));
        // Enter and a click on "no" in the same frame: one action only, the first delivered.
        var no = game.Button(ScreenTexts.NO).ViewCentre;
        UiKeysAndTap(game, HostKeys.Enter, no);
        Assert.True(game.Until(() => game.Screens.Find<ConfirmPopUp>() == null, 60));
        Assert.Equal(GrimboMain.SCENE_TITLE, game.Main.NextScene);
        game.UntilScene(GrimboMain.SCENE_TITLE);
    }

    static void UiKeysAndTap(GameHarness game, HostKeys key, System.Numerics.Vector2 at)
    {
        game.Finger.Press(at.X, at.Y);
        Grimbo.Game.Ui.UiContext.KeysPressed = key;
        game.Frame();
        game.Finger.Release();
        game.Frames(GameHarness.TAP_FRAMES);
    }

    [Fact]
    public void A_refusal_pops_up_over_the_cell_and_a_second_one_replaces_it()
    {
        using var game = new GameHarness();
        game.StartStage();
        game.Main.pressMenuButton(MAINMENU.MENU_DIG);
        // The bedrock at the map's edge cannot be dug.
        var r = game.Main.onTouchCell(0, 5, 5 * 32f + 8f);
        Assert.Equal(CommandOutcome.Refused, r.Outcome);
        game.Frame();
        var pop = game.Screens.Find<MessagePopUp>();
        Assert.NotNull(pop);
        Assert.Equal(r.Message, pop!.Message);
        game.Main.onTouchCell(0, 6, 6 * 32f + 8f);
        game.Frame();
        Assert.Single(game.Screens.Open, w => w is MessagePopUp && !w.Object.IsDestroyed);
        // It rises, stays a moment and goes by itself.
        Assert.True(game.Until(() => game.Screens.Find<MessagePopUp>() == null, 60));
        // The instruction of the dig command stays meanwhile.
        Assert.Contains(game.Screens.Open, w => w is InfoMessageWindow { IsClosing: false });
    }
}
