using Grimbo.Game.Screens;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Tests.Screens;

/// <summary>A new game's first lessons on the screens: the arrows stand where the story points and go when the player has done it.</summary>
public class TutorialMarkerScreenTests
{
    static TutorialMarkers Markers() => TutorialMarkers.Current ?? throw new Xunit.Sdk.XunitException("no tutorial markers in the world");

    [Fact]
    public void The_first_story_marks_the_gate_then_the_dig_button_a_wall_to_dig_and_a_corridor_to_wall_up()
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
        // A tap where the arrow points digs that wall (a wall is drawn 16 units up, over the cell below it).
        var (wx, wy) = m.Cell!.Value;
        h.TapAt(m.CellPoint!.Value);
        h.Frames(2);
        Assert.False(h.Screens.Stage!.getDungeon().Map.isWall(wx, wy), $"the tap under the arrow did not dig ({wx}, {wy})");

        // The same for the corridor to wall up, whose lower half lies under the top of the wall below it.
        var map = h.Screens.Stage!.getDungeon().Map;
        foreach (var (x, y) in new[] { (wx - 1, wy), (wx - 2, wy) })
        {
            h.TapAt(h.CellPoint(x, y));
            h.Frames(3);
        }
        h.ReadEvents();
        h.Tap("menu.wall");
        h.ReadEvents();
        h.Frames(2);
        Assert.True(m.Cell is { } road && !map.isWall(road.X, road.Y) && map.isWall(road.X, road.Y + 1), "no corridor over a wall marked");
        var (rx, ry) = m.Cell!.Value;
        h.TapAt(m.CellPoint!.Value);
        h.Frames(2);
        Assert.True(map.isWall(rx, ry), $"the tap under the arrow did not wall up ({rx}, {ry})");

        // The slime to summon is an entry of the summon list: marked there while the list is up, and on
        // the command that opens it once the list is shut.
        h.ReadEvents();
        h.Tap("menu.summon");
        h.ReadEvents();
        h.Frames(2);
        var entry = h.Button("unitlist.monster.0");
        Assert.True(m.ButtonAnchor is { } e && MathF.Abs(e.X - entry.ViewCentre.X) < 1f, $"the arrow is not on the slime's entry: {m.ButtonAnchor}");
        h.Key(Grimbo.Engine.Host.HostKeys.Escape);
        h.Frames(20);
        var summon = h.Button("menu.summon");
        Assert.True(m.ButtonAnchor is { } o && MathF.Abs(o.X - summon.ViewCentre.X) < 1f && o.Y < summon.ViewCentre.Y,
            $"with the list shut the arrow is not on the summon command: {m.ButtonAnchor}");
    }

    [Fact]
    public void The_treasure_lesson_marks_the_command_then_the_single_draw_of_the_treasure_menu()
    {
        using var h = new GameHarness();
        h.UntilScene(GrimboMain.SCENE_TITLE);
        var p = h.Session.Progress!;
        p.StartStage(0, 0);
        p.NextWave();
        p.NextWave();
        h.Main.nextScene(GrimboMain.SCENE_NEWGAME);
        h.UntilScene(GrimboMain.SCENE_NEWGAME);
        var m = Markers();

        h.ReadEvents();
        h.Frames(2);
        var treasure = h.Button("menu.treasure");
        Assert.True(m.ButtonAnchor is { } a && MathF.Abs(a.X - treasure.ViewCentre.X) < 1f, $"the arrow is not on the treasure command: {m.ButtonAnchor}");
        h.Tap("menu.treasure");
        h.ReadEvents();
        h.Frames(20);
        var one = h.Button("gacha.draw1");
        Assert.True(m.ButtonAnchor is { } b && MathF.Abs(b.X - one.ViewCentre.X) < 1f && b.Y < one.ViewCentre.Y,
            $"the arrow is not on the single draw: {m.ButtonAnchor}\n{h.Listing}");
    }
}
