using Grimbo.Game.Screens;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Tests.Screens;

/// <summary>A new game's first lessons on the screens: the arrows stand where the story points and go when the player has done it.</summary>
public class TutorialMarkerScreenTests
{
    static TutorialMarkers Markers() => TutorialMarkers.Current ?? throw new Xunit.Sdk.XunitException("no tutorial markers in the world");

    [Fact]
    public void The_first_story_marks_the_gate_then_the_dig_button_and_a_wall_to_dig()
    {
        using var h = new GameHarness();
        h.StartStage(skipStory: false);
        var m = Markers();
        var (gx, gy) = Model.Data.GameData.get().LoadStageMap(0, 0).FindGate(0);

        // The goal comes first: a page shows the gate with its arrow before any button is marked.
        Assert.True(h.Until(() => h.Screens.Find<EventScreen>() != null), "no message window");
        for (int i = 0; i < 30 && m.Cell == null; i++) h.Tap("event.ok");
        Assert.Equal((gx, gy + 1), m.Cell);
        Assert.Null(m.ButtonAnchor);

        // The last page of the story marks the dig button of the command bar, and the arrow stays when
        // the window has gone; the button's press takes it away.
        h.ReadEvents();
        h.Frames(2);
        var dig = h.Button("menu.dig");
        Assert.NotNull(m.ButtonAnchor);
        Assert.InRange(m.ButtonAnchor!.Value.X, dig.ViewCentre.X - 1f, dig.ViewCentre.X + 1f);
        Assert.True(m.ButtonAnchor.Value.Y < dig.ViewCentre.Y);
        h.Tap("menu.dig");
        h.Frames(2);
        Assert.Null(m.ButtonAnchor);

        // The mission's follow-up marks a wall; digging it puts the arrow away.
        h.ReadEvents();
        h.Frames(2);
        Assert.True(m.Cell is { } wall && h.Screens.Stage!.getDungeon().Map.isPossibleToDig(wall.X, wall.Y), "no diggable wall marked");

        // The camera has brought the marked wall where it shows, and a tap just under the arrow's tip digs
        // it (under the command's hint or the menu it would not reach the map).
        var map = h.Screens.Stage!.getDungeon().Map;
        var (x, y) = TapUnderTheArrow(h, m);
        Assert.False(map.isPossibleToDig(x, y), "the marked wall was not dug");

        // Two more walls, then the lesson of the wall command marks a dead end of a corridor, whose floor
        // shows only above the wall in front of it: the same tap under the tip builds the wall there.
        h.TapAt(h.CellPoint(x - 1, y)); h.Frames(GameHarness.TAP_FRAMES);
        h.TapAt(h.CellPoint(x - 2, y)); h.Frames(GameHarness.TAP_FRAMES);
        h.Settle();
        h.Tap("menu.wall");
        h.Settle();
        var (wx, wy) = m.Cell ?? throw new Xunit.Sdk.XunitException("no corridor marked for the wall");
        Assert.False(map.isWall(wx, wy));
        TapUnderTheArrow(h, m);
        Assert.True(map.isWall(wx, wy), "the marked corridor got no wall");
    }

    /// <summary>Lets the camera settle, checks the arrow is in the clear part of the view, and taps just under its tip.</summary>
    static (int X, int Y) TapUnderTheArrow(GameHarness h, TutorialMarkers m)
    {
        h.Frames(60);
        var cell = m.Cell!.Value;
        var tip = m.CellTip!.Value;
        Assert.InRange(tip.Y, 40f, 400f);
        h.TapAt(tip + new System.Numerics.Vector2(0f, 4f));
        h.Frames(GameHarness.TAP_FRAMES);
        return cell;
    }
}
