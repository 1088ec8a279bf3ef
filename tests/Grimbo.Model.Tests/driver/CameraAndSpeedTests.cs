using System.Numerics;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Tests.Core;

namespace Grimbo.Model.Tests.Driver;

[Collection(nameof(DebugLoggerCollection))]
public class CameraAndSpeedTests
{
    [Theory]
    [InlineData(10f, 0f, 0f, 0f)]
    [InlineData(-600f, -30f, -576f, -24f)]
    [InlineData(-300f, 1000f, -300f, 928f)]
    [InlineData(-576f, 928f, -576f, 928f)]
    public void The_scroll_stays_on_the_map(float x, float y, float ex, float ey)
    {
        using var rig = new DriverRig();
        rig.Main.ScrollX = x;
        rig.Main.ScrollY = y;
        Assert.Equal((ex, ey), (rig.Main.ScrollX, rig.Main.ScrollY));

        // The developer's mode keeps them too: past the edge there is only black.
        DebugLogger.setDebugMode(true);
        rig.Main.ScrollX = x;
        rig.Main.ScrollY = y;
        Assert.Equal((ex, ey), (rig.Main.ScrollX, rig.Main.ScrollY));
    }

    static DriverRig InCreation()
    {
        var rig = new DriverRig();
        rig.BootToTitle();
        rig.Progress.CurrentStage = 0;
        rig.GoTo(GrimboMain.SCENE_CREATION);
        return rig;
    }

    static void Frame(DriverRig rig, int state, float dx = 0, float dy = 0, bool scroll = true)
    {
        rig.Touch.State = state;
        rig.Touch.Dx = dx;
        rig.Touch.Dy = dy;
        rig.Touch.ScrollMode = scroll;
        rig.Driver.Update(0f);
    }

    [Theory]
    // Dragging right and down moves the world with the finger (x toward 0, y upward in world units).
    [InlineData(-100f, 200f, 40f, 30f, -60f, 170f)]
    [InlineData(-100f, 200f, 500f, 0f, 0f, 200f)]
    [InlineData(-100f, 200f, -900f, 0f, -576f, 200f)]
    [InlineData(-100f, 200f, 0f, 500f, -100f, -24f)]
    [InlineData(-100f, 200f, 0f, -900f, -100f, 928f)]
    public void Dragging_the_map_follows_the_finger_stops_at_the_edges_and_commits_the_clamped_position(
        float x0, float y0, float dx, float dy, float ex, float ey)
    {
        using var rig = InCreation();
        rig.Main.ScrollX = x0;
        rig.Main.ScrollY = y0;
        rig.Driver.Update(0f);
        rig.Main.setScrollTrg(0, 0);
        // Finger down on the map: drag mode, and a running focus scroll gives way.
        Frame(rig, TouchState.TOUCH_DOWN, scroll: false);
        Assert.True(rig.Driver.IsScrollMode);
        Assert.False(rig.Main.isFocusScroll());

        Frame(rig, TouchState.TOUCH_HOLD, dx / 2, dy / 2);
        Frame(rig, TouchState.TOUCH_HOLD, dx, dy);
        Assert.Equal((ex, ey), (rig.Main.ScrollX, rig.Main.ScrollY));
        Assert.Equal(new Vector3(ex, ey, 0), rig.Driver.WorldPosition);

        Frame(rig, TouchState.TOUCH_UP, dx, dy);
        Assert.False(rig.Driver.IsScrollMode);
        Assert.Equal((ex, ey), (rig.Main.ScrollX, rig.Main.ScrollY));
        // The next drag starts from the committed, clamped place.
        Assert.Equal(new Vector3(ex, ey, 0), rig.Driver.DragOrigin);
        Frame(rig, TouchState.TOUCH_DOWN, scroll: false);
        Frame(rig, TouchState.TOUCH_HOLD, 0, 0);
        Assert.Equal((ex, ey), (rig.Main.ScrollX, rig.Main.ScrollY));
    }

    [Fact]
    public void The_map_does_not_drag_on_the_title_or_when_the_finger_is_on_something_else()
    {
        using (var rig = new DriverRig())
        {
            rig.BootToTitle();
            Frame(rig, TouchState.TOUCH_DOWN, scroll: false);
            Assert.False(rig.Driver.IsScrollMode);
        }

        using var creation = InCreation();
        creation.Main.ScrollX = -100f;
        creation.Driver.Update(0f);
        creation.Touch.OverMap = false;
        Frame(creation, TouchState.TOUCH_DOWN, scroll: false);
        Frame(creation, TouchState.TOUCH_HOLD, 50, 0);
        Frame(creation, TouchState.TOUCH_UP, 50, 0);
        Assert.Equal(-100f, creation.Main.ScrollX);

        // While the recogniser has not decided yet, the drag waits; a touch that did not become a scroll ends it.
        creation.Touch.OverMap = true;
        Frame(creation, TouchState.TOUCH_DOWN, scroll: false);
        creation.Touch.ScrollWait = true;
        Frame(creation, TouchState.TOUCH_HOLD, 30, 0, scroll: false);
        Assert.True(creation.Driver.IsScrollMode);
        creation.Touch.ScrollWait = false;
        Frame(creation, TouchState.TOUCH_HOLD, 30, 0, scroll: false);
        Assert.False(creation.Driver.IsScrollMode);
        Frame(creation, TouchState.TOUCH_UP, 30, 0);
        Assert.Equal(-100f, creation.Main.ScrollX);
    }

    [Fact]
    public void Focus_on_a_unit_in_the_current_scroll_row_moves_only_sideways_and_snaps_within_one_step()
    {
        using var rig = InCreation();
        var main = rig.Main;
        main.ScrollX = -100f;
        main.ScrollY = 200f;
        // Unit pixel y 372 gives a y target of 200: already there.
        main.focusToPixel(128f + 135f, 372f);
        Assert.Equal(GrimboMain.TRG_SCROLL_Y0, main.TrgScrollY);
        Assert.Equal(-135f, main.TrgScrollX);

        rig.Steps(1);
        Assert.Equal((-110f, 200f), (main.ScrollX, main.ScrollY));
        rig.Steps(2);
        Assert.Equal(-130f, main.ScrollX);
        Assert.True(main.isFocusScroll());
        // 5 left to go, within one step's 10: snaps and ends.
        rig.Steps(1);
        Assert.Equal(-135f, main.ScrollX);
        Assert.False(main.isFocusScroll());
        Assert.Equal(200f, main.ScrollY);
    }

    [Theory]
    // Two-axis focus heads straight for the target and snaps each axis once within a step of it.
    [InlineData(0f, 0f, -300f, 400f)]
    [InlineData(-500f, 900f, -20f, 0f)]
    // Straight to the left on the same row: the camera must go left, not away to the right.
    [InlineData(-100f, 100f, -400f, 100f)]
    [InlineData(-400f, 100f, -100f, 100f)]
    public void Focus_scroll_on_both_axes_reaches_its_target_along_a_straight_line(float x0, float y0, float tx, float ty)
    {
        using var rig = InCreation();
        var main = rig.Main;
        main.ScrollX = x0;
        main.ScrollY = y0;
        main.setScrollTrg(tx, ty);
        float dist = MathF.Sqrt((tx - x0) * (tx - x0) + (ty - y0) * (ty - y0));
        int steps = 0;
        while (main.isFocusScroll() && steps < 200)
        {
            float before = MathF.Sqrt((tx - main.ScrollX) * (tx - main.ScrollX) + (ty - main.ScrollY) * (ty - main.ScrollY));
            rig.Steps(1);
            float after = MathF.Sqrt((tx - main.ScrollX) * (tx - main.ScrollX) + (ty - main.ScrollY) * (ty - main.ScrollY));
            Assert.True(after < before || after == 0f, $"step {steps}: {before} -> {after}");
            steps++;
        }
        Assert.Equal((tx, ty), (main.ScrollX, main.ScrollY));
        Assert.InRange(steps, (int)(dist / 10f), (int)(dist / 10f) + 2);
    }

    [Theory]
    // A unit in a corner of the map: the camera goes to the map's edge, never past it, and the focus
    // ends there (a target beyond the edge must not keep the focus, and the drag origin, held forever).
    [InlineData(16f, 16f, 0f, -24f)]
    [InlineData(27 * 32f - 16f, 45 * 32f - 16f, -576f, 928f)]
    [InlineData(16f, 45 * 32f - 16f, 0f, 928f)]
    [InlineData(27 * 32f - 16f, 600f, -576f, 600f - 172f)]
    public void Focus_on_a_unit_at_the_map_edge_stops_at_the_edge(float px, float py, float ex, float ey)
    {
        // The developer's mode as well: its battles once showed black above the map.
        foreach (bool debug in (bool[])[false, true])
        {
            using var rig = InCreation();
            DebugLogger.setDebugMode(debug);
            var main = rig.Main;
            main.ScrollX = -300f;
            main.ScrollY = 400f;
            main.focusToPixel(px, py);
            for (int i = 0; i < 200 && main.isFocusScroll(); i++)
            {
                rig.Steps(1);
                // The 288 x 488 view stays on the 27 x 45 cells (and the row of bedrock above them).
                Assert.InRange(-main.ScrollX, 0f, 27 * 32f - 288f);
                Assert.InRange(main.ScrollY, -24f, 45 * 32f - 488f);
            }
            Assert.False(main.isFocusScroll());
            Assert.Equal((ex, ey), (main.ScrollX, main.ScrollY));
        }
    }

    [Fact]
    public void Focus_to_entrance_without_skip_scrolls_and_the_drag_origin_follows_the_focus()
    {
        using var rig = InCreation();
        var main = rig.Main;
        rig.Stage.Entrance0 = new Grimbo.Model.Core.MapPoint(20, 30);
        main.focusToEntrance(false);
        Assert.Equal((128f - 640f, 960f - 196f), (main.TrgScrollX, main.TrgScrollY));
        rig.Steps(3);
        Assert.Equal(new Vector3(main.ScrollX, main.ScrollY, 0), rig.Driver.DragOrigin);
        main.focusToUnit(null);
        Assert.False(main.isFocusScroll());
    }

    [Fact]
    public void A_small_shake_offsets_the_world_for_three_steps_then_ends()
    {
        using var rig = InCreation();
        var main = rig.Main;
        main.ScrollX = -100f;
        main.ScrollY = 100f;
        main.Shake.Start(SHAKE_TYPE.SHAKE_S);
        var seen = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            rig.Steps(1);
            seen.Add(rig.Driver.WorldPosition - new Vector3(-100f, 100f, 0));
        }
        Assert.Equal([new(1, 0, 0), new(0, -1, 0), new(-1, 0, 0), Vector3.Zero, Vector3.Zero], seen);
        Assert.False(main.Shake.IsActive);
        Assert.Equal(4, main.Shake.ct);
        // The last offset stays stored but is not applied.
        Assert.Equal(new Vector3(0, 1, 0), main.Shake.Pos);

        // The larger kinds only count.
        main.Shake.Start(SHAKE_TYPE.SHAKE_M);
        rig.Steps(10);
        Assert.True(main.Shake.IsActive);
        Assert.Equal(10, main.Shake.ct);
        Assert.Equal(Vector3.Zero, main.Shake.Pos);
    }

    [Fact]
    public void Speed_switches_pause_and_system_menu_pause_keep_the_default_speed_apart_from_the_running_one()
    {
        using var rig = new DriverRig();
        var main = rig.Main;
        main.SetSpeed(1);
        Assert.Equal(1, rig.Progress.DefaultSpeed);

        main.PauseGame();
        Assert.Equal(0, main.Speed);
        // Switching while paused changes only the default...
        main.SwitchSpeed();
        Assert.Equal((0, 2), (main.Speed, rig.Progress.DefaultSpeed));
        // ...and the game resumes at it.
        main.PauseGame();
        Assert.Equal(2, main.Speed);
        main.SwitchSpeed();
        Assert.Equal((1, 1), (main.Speed, rig.Progress.DefaultSpeed));

        // A default outside 1..2 is left as it is.
        main.SetGameSpeed(3);
        main.SwitchSpeed();
        Assert.Equal((3, 3), (main.Speed, rig.Progress.DefaultSpeed));

        main.SysMenu_PauseON();
        Assert.Equal(0, main.Speed);
        main.SysMenu_PauseOFF();
        Assert.Equal(3, main.Speed);
    }
}
