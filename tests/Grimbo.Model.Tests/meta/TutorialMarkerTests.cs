using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Meta;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Meta;

/// <summary>A new game's first lessons through the real commands: the markers point where the story says, and the player's action puts them away.</summary>
[Collection(DebugLogCollection.Name)]
public class TutorialMarkerTests
{
    [Fact]
    public void The_first_lessons_point_at_the_gate_the_buttons_and_the_cells_they_ask_for()
    {
        using var p = new StagePlayer(ShippedFiles.Data, new MemoryResourceSource(ShippedFiles.Files), new PlayOptions());
        Assert.Null(p.Boot());
        var m = p.Main;
        // Frames only: the story waits for our taps.
        for (int i = 0; i < 2000 && m.GetEventEngine(EventScriptEngine.eEventType.STAGE) is not { IsActive: true }; i++) p.Frame();
        var w = m.EventWindow;
        var (gx, gy) = ShippedFiles.Data.LoadStageMap(0, 0).FindGate(0);

        // The goal first: the story's pages come to the gate with its marker before any button is marked.
        var story = m.GetEventEngine(EventScriptEngine.eEventType.STAGE)!;
        Assert.True(story.IsActive);
        // The screen loads the window as the scene settles.
        if (!w.IsOpen) w.Open(story);
        for (int i = 0; i < 30 && m.CellMarker == null; i++) w.Ok();
        Assert.Equal((gx, gy + 1), m.CellMarker);
        Assert.Equal(MarkerTarget.NONE, m.ButtonMarker);

        // Then the dig button, marked until the player presses it.
        p.TapEvents();
        Assert.Equal(MarkerTarget.DIG, m.ButtonMarker);
        Assert.Null(m.CellMarker);
        m.pressMenuButton(MAINMENU.MENU_WALL);
        Assert.Equal(MarkerTarget.DIG, m.ButtonMarker);
        m.pressMenuButton(MAINMENU.MENU_DIG);
        Assert.Equal(MarkerTarget.NONE, m.ButtonMarker);

        // The mission's follow-up marks a wall to dig; digging puts the marker away.
        p.TapEvents();
        Assert.True(m.CellMarker is { } wall && p.Stage.getDungeon().Map.isPossibleToDig(wall.X, wall.Y), "no diggable wall marked");
        var (x, y) = m.CellMarker!.Value;
        if (m.MenuType != MAINMENU.MENU_DIG) m.pressMenuButton(MAINMENU.MENU_DIG);
        Assert.Equal(CommandEvent.Dug, m.onTouchCell(x, y, y * DungeonMap.CHIPSIZE).Event);
        Assert.Null(m.CellMarker);
    }
}
