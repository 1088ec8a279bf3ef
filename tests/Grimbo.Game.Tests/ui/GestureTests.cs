/*
 * Drives the gesture manager frame by frame with a scripted finger or mouse and checks the touch
 * state, the tap target and the scroll flags it reports. A gesture runs from down through hold to
 * up and then back to wait, and a tap target appears only at the up step. Input set on the finger
 * takes effect at the next frame, so the order of finger calls and frame calls is what each test
 * is really about. Each test builds its own fixture, so no gesture carries over from one to
 * another.
 */
using Grimbo.Game.Ui;
using static Grimbo.Game.Ui.InputGestureManager;

namespace Grimbo.Game.Tests.Ui;

public class GestureTests
{
    [Fact]
    public void A_tap_is_down_hold_up_with_the_target_for_one_frame_then_wait()
    {
        var fx = new UiFixture();
        var btn = fx.Button(100, 100, 50, 30, null);
        var seen = new List<(int, bool)>();
        // Samples after every frame, because the target is reported for a single frame and would
        // be missed by a check at the end.
        void Frame()
        {
            fx.Frame();
            seen.Add((fx.Input.GetTouchState(), fx.Input.GetTouchedObj() == btn.Object));
        }
        fx.Finger.Press(110, 110); Frame();
        Frame(); Frame();
        fx.Finger.Release(); Frame();
        Frame();
        Assert.Equal(new[] { (TOUCH_DOWN, false), (TOUCH_HOLD, false), (TOUCH_HOLD, false), (TOUCH_UP, true), (TOUCH_WAIT, false) }, seen);
        Assert.Equal((110f, 110f), (fx.Input.GetTouchX(), fx.Input.GetTouchY()));
        Assert.Equal((0f, 0f), (fx.Input.GetDTouchX(), fx.Input.GetDTouchY()));
    }

    /// <summary>
    /// A tap needs the press and the release on the same element without leaving it in between. The
    /// element under the finger is tracked separately, so it is still reported when the tap is
    /// cancelled.
    /// </summary>
    [Fact]
    public void Sliding_onto_a_neighbour_or_off_every_area_cancels_the_tap()
    {
        var fx = new UiFixture();
        var a = fx.Button(100, 100, 50, 30, null);
        var b = fx.Button(150, 100, 50, 30, null);
        fx.Finger.Press(110, 110); fx.Frame();
        // The first button spans x 100 to 150 and the second starts at 150, so 160 lies on the
        // neighbour.
        fx.Finger.Move(160, 110); fx.Frame();
        fx.Finger.Release(); fx.Frame();
        Assert.Null(fx.Input.GetTouchedObj());
        Assert.Same(b.Object, fx.Input.GetNowTouched());

        // Lets the release pass into the waiting state before the next press.
        fx.Frame();
        fx.Finger.Press(110, 110); fx.Frame();
        fx.Finger.Move(10, 400); fx.Frame();   // over nothing: the press is cancelled
        // Coming back to the pressed button does not revive the cancelled tap.
        fx.Finger.Move(110, 110); fx.Frame();
        fx.Finger.Release(); fx.Frame();
        Assert.Null(fx.Input.GetTouchedObj());
        Assert.Same(a.Object, fx.Input.GetNowTouched());
    }

    [Theory]
    // distance moved, holding frames before the move (1/30 s each) → scroll
    [InlineData(16f, 1, true)]
    [InlineData(15f, 1, false)]
    [InlineData(16f, 10, true)]   // the 10th hold frame is still inside the window (at most 10/30 s held)
    [InlineData(16f, 11, false)]  // the 11th is not: a still finger became a long press
    public void A_drag_becomes_a_scroll_only_early_and_far_enough(float distance, int holdFrames, bool scroll)
    {
        var fx = new UiFixture();
        fx.Finger.Press(100, 100); fx.Frame();
        // The move itself falls in the last hold frame: with holdFrames 10 the finger rests for 9
        // frames and moves in the 10th, 10/30 s after the press.
        fx.Frames(holdFrames - 1);
        fx.Finger.Move(100, 100 + distance); fx.Frame();
        // Runs well past the decision window, so the result is final: a drag that was too short or
        // too late must not turn into a scroll afterwards.
        fx.Frames(20);
        Assert.Equal(scroll, fx.Input.GetIsScrollMode());
        // The drag distance is reported whether or not the gesture became a scroll.
        Assert.Equal(distance, fx.Input.GetDTouchY());
        fx.Finger.Release(); fx.Frame();
        Assert.Equal(scroll, fx.Input.GetIsScrollMode()); // still set in the release frame
        fx.Frame();
        Assert.False(fx.Input.GetIsScrollMode());
    }

    [Fact]
    public void The_decision_window_is_about_twenty_frames_at_sixty_per_second()
    {
        var fx = new UiFixture();
        fx.Finger.Press(100, 100); fx.Frame(1 / 60f);
        int waiting = 0;
        // The window of 10/30 s is 20 frames of 1/60 s; 40 frames outlast it, so the count is
        // ended by the window and not by the loop. One frame either way is allowed for rounding.
        for (int i = 0; i < 40; i++)
        {
            fx.Frame(1 / 60f);
            if (fx.Input.GetIsScrollWait()) waiting++;
        }
        Assert.InRange(waiting, 19, 21);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_presses_and_releases()
    {
        var fx = new UiFixture();
        var btn = fx.Button(100, 100, 50, 30, null);
        // Both edges arrive before one frame; they are spread over two, down and then up, with no
        // hold between.
        fx.Finger.Press(110, 110);
        fx.Finger.Release();
        fx.Frame();
        Assert.Equal(TOUCH_DOWN, fx.Input.GetTouchState());
        fx.Frame();
        Assert.Equal((TOUCH_UP, true), (fx.Input.GetTouchState(), fx.Input.GetTouchedObj() == btn.Object));
        fx.Frame();
        Assert.Equal(TOUCH_WAIT, fx.Input.GetTouchState());
    }

    [Fact]
    public void A_press_on_a_black_bar_released_over_the_last_tapped_button_is_no_tap()
    {
        var fx = new UiFixture();
        var mouse = new Grimbo.Engine.Input.HostPointer();
        fx.Input.Pointer = mouse;
        var btn = fx.Button(100, 100, 50, 30, null);
        // Pressed and released are edges, true for one frame only, while down tells that the
        // button is held.
        void Frame(float x, bool inView, bool down, bool pressed, bool released)
        {
            mouse.Feed(new Grimbo.Engine.Host.MouseState(new(x, 110), inView, down, pressed, released, 0f));
            fx.Frame();
        }
        // A proper tap first, so that there is an earlier target which the later release could
        // wrongly report again.
        Frame(110, true, true, true, false);
        Frame(110, true, false, false, true);
        Assert.Same(btn.Object, fx.Input.GetTouchedObj());
        Frame(110, true, false, false, false);

        Frame(-20, false, true, true, false);   // pressed outside the view: ignored
        Frame(110, true, true, false, false);
        Frame(110, true, false, false, true);   // released over the button tapped before
        Assert.Null(fx.Input.GetTouchedObj());
        Assert.Equal(TOUCH_WAIT, fx.Input.GetTouchState());
    }

    [Fact]
    public void The_wheel_drags_as_a_scroll_and_never_taps()
    {
        var fx = new UiFixture();
        var btn = fx.Button(100, 100, 50, 30, null);
        // The pointer rests on the button without pressing, so a wheel gesture that ended as a tap
        // would show up as a target.
        fx.Finger.Move(110, 110);
        fx.Finger.Scroll(1); fx.Frame();
        Assert.Equal(TOUCH_DOWN, fx.Input.GetTouchState());
        fx.Finger.Scroll(1); fx.Frame();
        Assert.Equal((TOUCH_HOLD, true), (fx.Input.GetTouchState(), fx.Input.GetIsScrollMode()));
        Assert.Equal(2 * WHEEL_STEP, fx.Input.GetDTouchY());
        bool tapped = false, up = false;
        // The wheel has no release of its own: with no further notches the gesture passes through
        // up and back to wait by itself, within these ten frames.
        for (int i = 0; i < 10; i++)
        {
            fx.Frame();
            tapped |= fx.Input.GetTouchedObj() != null;
            up |= fx.Input.GetTouchState() == TOUCH_UP;
        }
        Assert.True(up);
        Assert.False(tapped);
        Assert.Equal(TOUCH_WAIT, fx.Input.GetTouchState());
        _ = btn;
    }

    [Fact]
    public void A_scene_change_forces_wait_and_drops_the_tap()
    {
        var fx = new UiFixture();
        fx.Button(100, 100, 50, 30, null);
        fx.Finger.Press(110, 110); fx.Frame();
        fx.Finger.Release(); fx.Frame();
        Assert.NotNull(fx.Input.GetTouchedObj());
        // No frame follows, so the state and the target must be cleared by the call itself.
        fx.Input.OnSceneChange();
        Assert.Equal((TOUCH_WAIT, (object?)null), (fx.Input.GetTouchState(), (object?)fx.Input.GetTouchedObj()));
    }
}
